namespace Brisvane.Engine.UI;

/// <summary>
/// A widget that draws something (an <see cref="Image"/> or a <see cref="Text"/>). Graphics are drawn in sibling
/// order, parents before children; those with <see cref="RaycastTarget"/> catch taps (transparent ones too).
/// </summary>
public abstract class Graphic : UIBehaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches taps for itself and the handlers above it.</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>The selectable whose state tints this graphic (pressed, disabled), if any.</summary>
    public Selectable? TintSource { get; internal set; }

    protected internal override void Awake()
    {
        base.Awake();

        // A button added before its image adopts the image when it arrives.
        if (TintSource is null && GetComponent<Selectable>() is { TargetGraphic: null } owner)
        {
            owner.TargetGraphic = this;
        }
    }

    /// <summary>The colour multiplier of the owning selectable's state, white when none.</summary>
    internal Color StateTint(bool groupsInteractable)
    {
        Selectable? s = TintSource;
        if (s is null || s.IsDestroyed || !s.Enabled || s.Transition == SelectableTransition.None)
        {
            return Color.White;
        }

        if (!s.Interactable || !groupsInteractable)
        {
            return s.DisabledColor;
        }

        return s.IsPressed ? s.PressedColor : s.NormalColor;
    }
}
