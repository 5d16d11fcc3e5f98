using System.Numerics;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// Scales its object between <see cref="minScale"/> (hidden) and <see cref="maxScale"/> (shown). Showing
/// overshoots: the scale swells by up to <see cref="bounceKoef"/> in the second part of the way and settles as it
/// arrives. Same timing rules as <see cref="UIHider"/>.
/// </summary>
public sealed class UIScaler : UIElement
{
    public bool isHidden;
    public float showDelay;
    public float showTime = 0.25f;
    public Vector3 minScale = Vector3.Zero;
    public Vector3 maxScale = Vector3.One;
    public float bounceKoef = 0.1f;
    public bool useUnscaledTime;

    private float _showDelayTimer;

    // Hide progress: 0 fully shown, 1 fully hidden.
    private float _showProgress;
    private float _showSpeed = float.MaxValue;

    public float HideProgress => _showProgress;

    /// <summary>The scale for hide progress <paramref name="progress"/> while showing or hiding.</summary>
    public static Vector3 ScaleAt(float progress, bool showing, Vector3 minScale, Vector3 maxScale, float bounceKoef)
    {
        float t = Math.Clamp(1f - progress, 0f, 1f);
        float s = SmoothStep(t);
        Vector3 scale = (s * maxScale) + ((1f - s) * minScale);
        if (showing)
        {
            float b = Math.Clamp((t - 0.25f) / 0.75f, 0f, 1f);
            float bump = b <= 0.5f ? SmoothStep(2f * b) : 1f - SmoothStep((2f * b) - 1f);
            scale *= 1f + (bounceKoef * bump);
        }

        return scale;
    }

    public override void Show() => isHidden = false;

    public override void Hide() => isHidden = true;

    public override void ShowInstantly()
    {
        isHidden = false;
        _showProgress = 0f;
        Apply();
    }

    public override void HideInstantly()
    {
        isHidden = true;
        _showProgress = 1f;
        Apply();
    }

    public void SetHidden(bool hidden) => isHidden = hidden;

    protected override void Start()
    {
        _showSpeed = showTime > 0f ? 1f / showTime : float.MaxValue;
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
        _showProgress = Math.Clamp(UIHider.MoveTowards(_showProgress, target, dt * _showSpeed), 0f, 1f);
        Apply();
    }

    private void Apply() => Transform.LocalScale = ScaleAt(_showProgress, !isHidden, minScale, maxScale, bounceKoef);
}
