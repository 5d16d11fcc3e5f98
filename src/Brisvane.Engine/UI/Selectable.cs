namespace Brisvane.Engine.UI;

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None,

    /// <summary>Multiplies the graphic's colour by the state's colour.</summary>
    ColorTint,
}

/// <summary>
/// Base of the widgets the player presses (buttons, sliders). Interactable only when itself, its object and every
/// canvas group above allow it; a refused press is still caught, so it never reaches what lies underneath.
/// </summary>
public abstract class Selectable : UIBehaviour, IInteractableHandler
{
    private Graphic? _targetGraphic;
    private Action<Exception>? _reportFailure;

    public bool Interactable { get; set; } = true;

    /// <summary>True between a press on this widget and the release.</summary>
    public bool IsPressed { get; internal set; }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The graphic tinted by the state; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintSource == this)
            {
                _targetGraphic.TintSource = null;
            }

            _targetGraphic = value;
            if (value is not null)
            {
                value.TintSource = this;
            }
        }
    }

    /// <summary>Reports listener failures to the host without stopping the frame.</summary>
    protected Action<Exception> ReportFailure => _reportFailure ??= e => Host.ReportFailure(e, $"{GetType().Name} listener on '{SceneObject.Name}'");

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractableAt(SceneObject);

    protected internal override void Awake()
    {
        base.Awake();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
    }

    protected internal override void OnDestroy()
    {
        TargetGraphic = null;
    }
}
