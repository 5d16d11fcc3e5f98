using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Stats;

/// <summary>
/// The health bar over a unit: sits on a child of the unit, shows the fraction of health left, and appears for two
/// seconds after each loss of health. It faces the camera by how it is drawn: a <see cref="WorldBar"/> is drawn
/// flat on the screen over its anchor, so turning the bar's object toward the camera every frame would change
/// nothing a player sees. The "blend" (0 at full health, 1 at none) tints every bar below the component from the
/// healthy colour to the hurt one. Only shown bars cost anything per frame: <see cref="HPBarUpdates"/> runs their
/// timers and a hidden bar is not visited at all. A pooled unit's bar is kept for its next life
/// (<see cref="KeptAfterDeath"/>).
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
    private Action? _onHealthChanged;
    private Action? _onHealthIsZero;
    private float _timeAfterLastShow;

    /// <summary>The last "_Blend" amount written: 0 at full health, 1 at none.</summary>
    public float BlendAmount { get; private set; }

    public bool IsShown => hpBar is { ActiveSelf: true };

    /// <summary>
    /// Set by a pooled unit before its first life: instead of destroying itself at death the bar hides whenever
    /// its unit leaves play, and stays bound to the unit's pool, which the next life refills and binds again.
    /// </summary>
    public bool KeptAfterDeath { get; set; }

    /// <summary>Index in the host's list of shown bars, or −1 when not in it.</summary>
    internal int ShownSlot { get; set; } = -1;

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

    /// <summary>
    /// Binds the bar to a pool and hides it. The pool it is bound to already (a pooled unit's next life, refilled
    /// without an event) stays bound as it is and is redrawn.
    /// </summary>
    public void Setup(Health health)
    {
        ArgumentNullException.ThrowIfNull(health);
        if (ReferenceEquals(health, _health))
        {
            DeactivateHpBar();
            UpdateHPBar();
            return;
        }

        Unbind();
        _health = health;
        DeactivateHpBar();
        _onHealthChanged ??= UpdateHPBar;
        _onHealthIsZero ??= OnHealthIsZero;
        health.OnHealthChanged += _onHealthChanged;
        health.OnHealthIsZero += _onHealthIsZero;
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

    public void SetActiveHPBar()
    {
        if (hpBar is null)
        {
            return;
        }

        hpBar.SetActive(true);
        if (ShownSlot < 0)
        {
            HPBarUpdates.For(Host).Add(this);
        }
    }

    public void DeactivateHpBar()
    {
        hpBar?.SetActive(false);
        if (ShownSlot >= 0)
        {
            HPBarUpdates.For(Host).Remove(this);
        }
    }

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

    /// <summary>One frame of a shown bar, from <see cref="HPBarUpdates"/>: hide after the show time.</summary>
    internal void Tick(float deltaTime)
    {
        _timeAfterLastShow += deltaTime;
        if (_timeAfterLastShow > ShowTimer)
        {
            DeactivateHpBar();
        }
    }

    protected override void Awake() => Init();

    protected override void OnDisable()
    {
        if (KeptAfterDeath)
        {
            DeactivateHpBar();
        }
    }

    protected override void OnDestroy()
    {
        if (ShownSlot >= 0)
        {
            HPBarUpdates.For(Host).Remove(this);
        }

        Unbind();
    }

    private void OnHealthIsZero()
    {
        if (KeptAfterDeath)
        {
            DeactivateHpBar();
        }
        else
        {
            DestroyBar();
        }
    }

    private void Unbind()
    {
        if (_health is null)
        {
            return;
        }

        _health.OnHealthChanged -= _onHealthChanged;
        _health.OnHealthIsZero -= _onHealthIsZero;
        _health = null;
    }
}
