using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Stats;

/// <summary>
/// The health bar over a unit: sits on a child of the unit, faces the camera, shows the fraction of health left,
/// and appears for two seconds after each loss of health. The "blend" (0 at full health, 1 at none) tints every
/// bar below the component from the healthy colour to the hurt one.
/// </summary>
public sealed class HPBar : Component
{
    /// <summary>The visible root of the bar; switched on and off (the component's own object stays active).</summary>
    public SceneObject? hpBar;

    /// <summary>The fill; its fill fraction is the health left.</summary>
    public WorldBar? barFill;

    public Color healthyColor = new(0.35f, 0.85f, 0.3f);

    public Color hurtColor = new(0.9f, 0.16f, 0.12f);

    private const float ShowTimer = 2f;

    private readonly List<WorldBar> _bars = [];
    private Health? _health;
    private Transform? _mainCameraTransform;
    private float _timeAfterLastShow;

    /// <summary>The last "_Blend" amount written: 0 at full health, 1 at none.</summary>
    public float BlendAmount { get; private set; }

    public bool IsShown => hpBar is { ActiveSelf: true };

    /// <summary>
    /// Builds a bar above <paramref name="unit"/> at <paramref name="height"/> metres: the component's object, the
    /// visible root and its fill. Fields are set before the component is added, so its creation step finds them.
    /// </summary>
    public static HPBar Attach(Transform unit, float height = 2.2f, float width = 1f)
    {
        ArgumentNullException.ThrowIfNull(unit);
        Scene scene = unit.SceneObject.Scene;
        SceneObject holder = scene.CreateObject("HPBar", unit);
        holder.Transform.LocalPosition = new Vector3(0f, height, 0f);
        SceneObject root = scene.CreateObject("Bar", holder.Transform);
        WorldBar fill = root.AddComponent<WorldBar>();
        fill.Size = new Vector2(width, width * 0.14f);
        var bar = new HPBar { hpBar = root, barFill = fill };
        fill.FillColor = bar.healthyColor;
        return holder.AddComponent(bar);
    }

    public void Setup(Health health)
    {
        ArgumentNullException.ThrowIfNull(health);
        Unbind();
        _health = health;
        DeactivateHpBar();
        health.OnHealthChanged += UpdateHPBar;
        health.OnHealthIsZero += DestroyBar;
    }

    public void UpdateHPBar()
    {
        if (_health is null || barFill is null)
        {
            return;
        }

        float oldFraction = barFill.Fill;
        float fraction = _health.HealthPoints / _health.MaxHealthPoints;
        barFill.Fill = fraction;

        // Only a loss brings the bar up; healing redraws a hidden bar without showing it.
        if (oldFraction > barFill.Fill)
        {
            SetActiveHPBar();
            _timeAfterLastShow = 0f;
        }

        SetBlendAmount(1f - barFill.Fill);
    }

    /// <summary>The unit died: the bar goes at once, even while the body plays its death effect.</summary>
    public void DestroyBar()
    {
        Unbind();
        SceneObject.Destroy();
    }

    public void SetActiveHPBar() => hpBar?.SetActive(true);

    public void DeactivateHpBar() => hpBar?.SetActive(false);

    public void SetBlendAmount(float amount)
    {
        BlendAmount = amount;
        Color tint = Color.Lerp(healthyColor, hurtColor, amount);
        for (int i = 0; i < _bars.Count; i++)
        {
            _bars[i].FillColor = tint;
        }
    }

    /// <summary>Gathers the bars below the component and hides the bar until the first loss of health.</summary>
    public void Init()
    {
        if (hpBar is null || barFill is null)
        {
            throw new InvalidOperationException($"The health bar on '{SceneObject.Name}' needs its hpBar and barFill set before it is added.");
        }

        _bars.Clear();
        SceneObject.GetComponentsInChildren(_bars);
        DeactivateHpBar();
    }

    protected override void Awake() => Init();

    protected override void Start() => _mainCameraTransform = RenderRegistry.For(Host).MainCamera?.Transform;

    protected override void Update()
    {
        if (_mainCameraTransform is null || _mainCameraTransform.SceneObject.IsDestroyed)
        {
            // The camera may arrive after the unit (or be replaced); picking it up is a lookup, not a scan.
            _mainCameraTransform = RenderRegistry.For(Host).MainCamera?.Transform;
        }

        if (_mainCameraTransform is not null)
        {
            Transform.LookAt(_mainCameraTransform.Position);
        }

        if (IsShown)
        {
            _timeAfterLastShow += Time.DeltaTime;
            if (_timeAfterLastShow > ShowTimer)
            {
                DeactivateHpBar();
            }
        }
    }

    protected override void OnDestroy() => Unbind();

    private void Unbind()
    {
        if (_health is null)
        {
            return;
        }

        _health.OnHealthChanged -= UpdateHPBar;
        _health.OnHealthIsZero -= DestroyBar;
        _health = null;
    }
}
