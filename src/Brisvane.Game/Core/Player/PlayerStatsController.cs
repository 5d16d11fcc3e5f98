using Brisvane.Interfaces;

namespace Brisvane.Player;

/// <summary>
/// Turns the hero's base values and every registered modifier source into the seven stats the hero fights with.
/// Sources count in registration order: flat values first, then the percentage sum. A source's change recomputes
/// only the stat it names, pushes all seven to the hero, announces the gain in power and raises
/// <see cref="OnTotalPowerChanged"/>. Lives as long as the game scene; each new hero is attached to it.
/// All arithmetic is in 32-bit floats, in the order written, so shown power matches across builds.
/// </summary>
public sealed class PlayerStatsController
{
    private readonly PlayerDefaultStats _playerDefaultStats;
    private readonly IPowerUpAnnouncer? _announcementSystem;
    private readonly PlayerStats _playerUpgradedStats = new();
    private readonly List<IValueStatModifier> _valueStatsModifiers = [];
    private readonly List<IPercentStatModifier> _percentStatModifiers = [];
    private readonly List<Modifier> _modifiers = [];
    private readonly Action _updateCurrentPower;
    private readonly Action<PlayerStat> _updatePlayerStats;
    private PlayerController? _playerController;
    private float _previousPower;

    /// <param name="announcementSystem">Shows the gain in power after each change; none shows nothing.</param>
    public PlayerStatsController(PlayerDefaultStats playerDefaultStats, IPowerUpAnnouncer? announcementSystem = null)
    {
        ArgumentNullException.ThrowIfNull(playerDefaultStats);
        _playerDefaultStats = playerDefaultStats;
        _announcementSystem = announcementSystem;
        _updateCurrentPower = UpdateCurrentPower;
        _updatePlayerStats = UpdatePlayerStats;
    }

    /// <summary>Raised after every change a source reports (the hero panel and the upgrade screen redraw the power).</summary>
    public event Action? OnTotalPowerChanged;

    /// <summary>The computed stats: the one instance the hero is given and reads from.</summary>
    public PlayerStats PlayerStats => _playerUpgradedStats;

    /// <summary>The hero the stats are pushed to; none until the first hero is attached.</summary>
    public PlayerController? PlayerController => _playerController;

    /// <summary>Attaches the hero and pushes the computed stats to it; nothing is announced.</summary>
    public void SetPlayerController(PlayerController playerController)
    {
        ArgumentNullException.ThrowIfNull(playerController);
        _playerController = playerController;
        playerController.ChangePlayerStats(_playerUpgradedStats);
    }

    /// <summary>
    /// Registers a source (it implements <see cref="IValueStatModifier"/>, <see cref="IPercentStatModifier"/> or
    /// both) and recomputes every stat. Nothing is pushed to the hero and nothing is announced.
    /// </summary>
    public void AddModifier(Modifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);

        // Counting a source twice would double its contribution.
        if (_modifiers.Contains(modifier))
        {
            throw new InvalidOperationException($"The modifier source {modifier.GetType().Name} is already registered.");
        }

        _modifiers.Add(modifier);
        modifier.OnBeforeModifierUpdated += _updateCurrentPower;
        modifier.OnModifierUpdated += _updatePlayerStats;
        if (modifier is IValueStatModifier valueModifier)
        {
            _valueStatsModifiers.Add(valueModifier);
        }

        if (modifier is IPercentStatModifier percentModifier)
        {
            _percentStatModifiers.Add(percentModifier);
        }

        CalculatePlayerStats();
    }

    /// <summary>Recomputes all seven stats into <see cref="PlayerStats"/> without pushing or raising anything.</summary>
    public void CalculatePlayerStats()
    {
        for (PlayerStat stat = PlayerStat.Health; stat <= PlayerStat.MovementSpeed; stat++)
        {
            _playerUpgradedStats.ChangeStat(stat, CalculateSingleStat(stat));
        }
    }

    /// <summary>
    /// The stat from its flat value v and percent fraction p. A flat value of exactly 0 takes the percent sum as
    /// points. Critical damage and spell cooldown take the percent sum as their multiplier (their trait source
    /// returns the base percentage grown by its levels), critical chance adds it as points, the rest as a bonus.
    /// </summary>
    public float CalculateSingleStat(PlayerStat stat)
    {
        float v = GetStatValue(stat);
        float p = GetStatPercent(stat);
        if (v == 0f)
        {
            return p * 100f;
        }

        return stat switch
        {
            PlayerStat.CritDamage or PlayerStat.SpellCooldown => v * p,
            PlayerStat.CritChance => v + (p * 100f),
            _ => v + (v * p),
        };
    }

    /// <summary>The base value plus the flat amounts of the value sources; only four stats take flat amounts.</summary>
    public float GetStatValue(PlayerStat stat)
    {
        float value = _playerDefaultStats.GetPlayerDefaultStat(stat);
        if (stat is PlayerStat.Health or PlayerStat.Attack or PlayerStat.CritChance or PlayerStat.CritDamage)
        {
            for (int i = 0; i < _valueStatsModifiers.Count; i++)
            {
                value += _valueStatsModifiers[i].GetValue(stat);
            }
        }

        return value;
    }

    /// <summary>The percentage points of every percent source, summed and turned into a fraction (12 points → 0.12).</summary>
    public float GetStatPercent(PlayerStat stat)
    {
        float percent = 0f;
        for (int i = 0; i < _percentStatModifiers.Count; i++)
        {
            percent += _percentStatModifiers[i].GetStatPercent(stat);
        }

        return percent / 100f;
    }

    /// <summary>The hero's total power, computed from the sources' current contributions (not the stored stats).</summary>
    public float GetPlayerTotalPower()
    {
        float attack = CalculateSingleStat(PlayerStat.Attack);
        float critChance = CalculateSingleStat(PlayerStat.CritChance);
        float critDamage = CalculateSingleStat(PlayerStat.CritDamage);
        float critFactor = ((critChance / 100f) * (critDamage + 1f) / 100f) + 1f;
        float damagePower = (attack * critFactor) * 5f;
        float health = CalculateSingleStat(PlayerStat.Health);
        return health + (damagePower + damagePower);
    }

    /// <summary>A source is about to change: keep the power it leaves behind.</summary>
    public void UpdateCurrentPower() => _previousPower = GetPlayerTotalPower();

    /// <summary>A source changed <paramref name="stat"/>: recompute and push it, announce the gain, tell the screens.</summary>
    public void UpdatePlayerStats(PlayerStat stat)
    {
        ChangePlayerStat(stat);
        float current = GetPlayerTotalPower();
        _announcementSystem?.AnnouncePowerUp(_previousPower, current);
        OnTotalPowerChanged?.Invoke();
    }

    /// <summary>
    /// Recomputes one stat and pushes all seven to the hero; the other six keep their last computed values. With
    /// no live hero (before the first one, or after a level stop removed it) the value is kept for the next hero.
    /// </summary>
    public void ChangePlayerStat(PlayerStat stat)
    {
        _playerUpgradedStats.ChangeStat(stat, CalculateSingleStat(stat));
        if (_playerController is { IsDestroyed: false } hero)
        {
            hero.ChangePlayerStats(_playerUpgradedStats);
        }
    }
}
