using Brisvane.Engine.Analytics;
using Brisvane.Engine.Save;
using Brisvane.Game.Tests.Progression;
using Brisvane.HCBrisvaneCore;
using Brisvane.Interfaces;
using Brisvane.Player;
using Brisvane.Player.StatsUpgrade;
using Brisvane.Player.Traits;
using Brisvane.Progression;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.Player.Stats;

/// <summary>
/// The two upgrade systems and the stats controller wired as the scene's start wires them, on a given save store
/// (fresh in memory by default), with a new default-stats asset and every trait gaining <see cref="TraitIncrease"/>
/// per level. Points the saved values at the store until disposed; users belong to the "Statics" collection.
/// </summary>
internal sealed class StatSources : IDisposable
{
    public const float TraitIncrease = 2f;

    public StatSources(IPreferenceStore? store = null, PlayerDefaultStats? defaults = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        SavedValues.Store = Store;
        Defaults = defaults ?? new PlayerDefaultStats();
        Progression = CreateProgression();
        EventSender = new EventSender(Analytics);
        Stats = new StatsUpgradeSystem(Progression, Defaults, EventSender);
        Traits = new TraitUpgradeSystem(Progression, Defaults, EventSender);
        Controller = new PlayerStatsController(Defaults, Announcer);
        Controller.AddModifier(Stats);
        Controller.AddModifier(Traits);
    }

    public IPreferenceStore Store { get; }

    public PlayerDefaultStats Defaults { get; }

    public ProgressionSO Progression { get; }

    public RecordingAnalyticsService Analytics { get; } = new();

    public EventSender EventSender { get; }

    public StatsUpgradeSystem Stats { get; }

    public TraitUpgradeSystem Traits { get; }

    public RecordingAnnouncer Announcer { get; } = new();

    public PlayerStatsController Controller { get; }

    /// <summary>The initial progression numbers with a trait row for every stat.</summary>
    public static ProgressionSO CreateProgression() => InitialProgression.Create(
        (PlayerStat.Health, TraitIncrease), (PlayerStat.Attack, TraitIncrease), (PlayerStat.RegenHP, TraitIncrease),
        (PlayerStat.CritChance, TraitIncrease), (PlayerStat.CritDamage, TraitIncrease), (PlayerStat.SpellCooldown, TraitIncrease),
        (PlayerStat.MovementSpeed, TraitIncrease));

    public void Dispose() => SavedValues.Store = null;
}

/// <summary>Keeps every power-up it is asked to show.</summary>
internal sealed class RecordingAnnouncer : IPowerUpAnnouncer
{
    public List<(float Previous, float Current)> Announced { get; } = [];

    public void AnnouncePowerUp(float previousPower, float currentPower) => Announced.Add((previousPower, currentPower));
}

/// <summary>A source whose flat and percent contributions a test sets per stat, and which reports like a real one.</summary>
internal sealed class FakeModifier : Modifier, IValueStatModifier, IPercentStatModifier
{
    private readonly float[] _values = new float[7];
    private readonly float[] _percents = new float[7];

    public void Set(PlayerStat stat, float value = 0f, float percent = 0f)
    {
        _values[(int)stat] = value;
        _percents[(int)stat] = percent;
    }

    /// <summary>Changes the contributions between the before- and after-event, as a real source does.</summary>
    public void Change(PlayerStat reported, Action change)
    {
        OnBeforeModifierChangedEvent();
        change();
        ModifierChangedEvent(reported);
    }

    public float GetValue(PlayerStat stat) => _values[(int)stat];

    public float GetStatPercent(PlayerStat stat) => _percents[(int)stat];
}
