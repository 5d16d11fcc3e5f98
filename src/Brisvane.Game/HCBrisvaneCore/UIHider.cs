using Brisvane.Engine.UI;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// Fades its object's group between a shown and a hidden opacity. The group takes taps only while shown. Changes
/// wait until <see cref="showDelay"/> seconds after the element started (counted once, not per show).
/// </summary>
public sealed class UIHider : UIElement
{
    public bool isHidden;
    public float showDelay;
    public float showTime = 0.25f;
    public bool useUnscaledTime;
    public float showAlpha = 1f;
    public float hideAlpha;

    private CanvasGroup? _canvasGroup;
    private float _showDelayTimer;

    // Hide progress: 0 fully shown, 1 fully hidden.
    private float _currentAlpha;
    private float _alphaChangeSpeed = float.MaxValue;

    /// <summary>Hide progress, 0 shown to 1 hidden.</summary>
    public float HideProgress => _currentAlpha;

    public CanvasGroup Group => _canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    public override void Show() => isHidden = false;

    public override void Hide() => isHidden = true;

    public override void ShowInstantly()
    {
        isHidden = false;
        _currentAlpha = 0f;
        Apply();
    }

    public override void HideInstantly()
    {
        isHidden = true;
        _currentAlpha = 1f;
        Apply();
    }

    public void SetHidden(bool hidden) => isHidden = hidden;

    protected override void Start()
    {
        _ = Group;

        // No show time means "at once"; the largest float rather than infinity keeps a zero frame from making NaN.
        _alphaChangeSpeed = showTime > 0f ? 1f / showTime : float.MaxValue;
        if (isHidden)
        {
            HideInstantly();
        }
    }

    protected override void Update()
    {
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _showDelayTimer += Time.DeltaTime;
        if (_showDelayTimer <= showDelay)
        {
            return;
        }

        float target = isHidden ? 1f : 0f;
        _currentAlpha = Math.Clamp(MoveTowards(_currentAlpha, target, dt * _alphaChangeSpeed), 0f, 1f);
        Apply();
    }

    internal static float MoveTowards(float current, float target, float maxStep) =>
        current < target ? MathF.Min(current + maxStep, target) : MathF.Max(current - maxStep, target);

    private void Apply()
    {
        float s = SmoothStep(1f - _currentAlpha);
        CanvasGroup group = Group;
        group.Alpha = (s * showAlpha) + ((1f - s) * hideAlpha);
        group.Interactable = !isHidden;
        group.BlocksRaycasts = !isHidden;
    }
}
