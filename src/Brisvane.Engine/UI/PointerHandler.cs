namespace Brisvane.Engine.UI;

/// <summary>
/// Raw press and release for holdable widgets (hold-to-repeat buttons) and "press anywhere" areas: put it on an
/// object with a graphic that catches taps (a transparent image works). Ignores presses when not interactable.
/// </summary>
public sealed class PointerHandler : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IInteractableHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>True between a press on this handler and the release.</summary>
    public bool IsPressed { get; private set; }

    public event Action<PointerEvent>? PointerDown;

    /// <summary>The release of a press that began here, wherever the pointer is then.</summary>
    public event Action<PointerEvent>? PointerUp;

    public event Action<PointerEvent>? Click;

    public event Action<PointerEvent>? Drag;

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractableAt(SceneObject);

    void IPointerDownHandler.OnPointerDown(in PointerEvent e)
    {
        IsPressed = true;
        PointerDown?.Invoke(e);
    }

    void IPointerUpHandler.OnPointerUp(in PointerEvent e)
    {
        IsPressed = false;
        PointerUp?.Invoke(e);
    }

    void IPointerClickHandler.OnPointerClick(in PointerEvent e) => Click?.Invoke(e);

    void IDragHandler.OnDrag(in PointerEvent e) => Drag?.Invoke(e);

    protected internal override void OnDisable() => IsPressed = false;
}
