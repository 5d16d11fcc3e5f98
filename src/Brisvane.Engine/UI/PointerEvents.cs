using System.Numerics;

namespace Brisvane.Engine.UI;

/// <summary>The primary pointer as a widget sees it.</summary>
public readonly record struct PointerEvent(Vector2 ScreenPosition, Vector2 PressScreenPosition, Graphic? Hit, Vector2 Delta);

/// <summary>
/// Receives the press of the primary pointer. The UI system sends a press to the first component up from the hit
/// graphic (itself included) that handles it, and the release to the same component, wherever the pointer is then.
/// </summary>
public interface IPointerDownHandler
{
    void OnPointerDown(in PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(in PointerEvent e);
}

/// <summary>A click: pressed and released over the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(in PointerEvent e);
}

/// <summary>Each frame the pointer moves while held after a press on this handler.</summary>
public interface IDragHandler
{
    void OnDrag(in PointerEvent e);
}

/// <summary>Handlers that can refuse input (a disabled button): refused presses are caught, not passed on.</summary>
public interface IInteractableHandler
{
    bool IsInteractable();
}
