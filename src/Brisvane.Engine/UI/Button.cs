using System.Numerics;

namespace Brisvane.Engine.UI;

/// <summary>
/// A pressable widget: <see cref="OnClick"/> runs when the pointer is pressed and released over it while it is
/// interactable. Optional press feedback scales it by <see cref="PressedScale"/> while held.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Vector3 _scaleBeforePress;
    private bool _scaled;

    public UIEvent OnClick { get; } = new();

    /// <summary>Scale while held, relative to the scale at the press (1: no feedback).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Clicks from code (keyboard shortcuts, tests): runs the listeners when interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable())
        {
            return false;
        }

        OnClick.Invoke(ReportFailure);
        return true;
    }

    void IPointerDownHandler.OnPointerDown(in PointerEvent e)
    {
        IsPressed = true;
        if (PressedScale != 1f)
        {
            _scaleBeforePress = Transform.LocalScale;
            _scaled = true;
            Transform.LocalScale = _scaleBeforePress * PressedScale;
        }
    }

    void IPointerUpHandler.OnPointerUp(in PointerEvent e) => Release();

    void IPointerClickHandler.OnPointerClick(in PointerEvent e) => Click();

    protected internal override void OnDisable()
    {
        Release();
        base.OnDisable();
    }

    private void Release()
    {
        IsPressed = false;
        if (_scaled)
        {
            _scaled = false;
            Transform.LocalScale = _scaleBeforePress;
        }
    }
}
