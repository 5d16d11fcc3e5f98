using Brisvane.Engine.Analytics;

namespace Brisvane.SDK;

/// <summary>
/// The one place that turns the player's progress into analytics events. Every call reports its event and
/// sends at once; parameter values are ints or texts, passed as a stack span so that reporting makes no garbage.
/// </summary>
public sealed class EventSender
{
    public const string OPEN_CONTENT_EVENT_NAME = "open_content";
    public const string COMPLETE_STAGE_EVENT_NAME = "complete_stage";
    public const string PLAYER_LEVEL_EVENT_NAME = "player_level";
    public const string STAT_UPGRADE_EVENT_NAME = "stats_upgrade";
    public const string TRAIT_UPGRADE_EVENT_NAME = "traits_upgrade";
    public const string SUMMON_BUTTON_EVENT_NAME = "summon_button";
    public const string EQUIP_SKILL_EVENT_NAME = "equip_skill";
    public const string UPGRADE_SKILL_EVENT_NAME = "upgrade_skill";
    public const string QUEST_DONE_EVENT_NAME = "quest_done";
    public const string FIRST_START_EVENT_NAME = "first_start";
    public const string FIRST_ENGAGEMENT_EVENT_NAME = "first_engagement";

    private readonly IAnalyticsService? _service;

    /// <summary>Reports to <see cref="Analytics.Service"/>, looked up at each call.</summary>
    public EventSender()
    {
    }

    /// <summary>Reports to the given service (tests).</summary>
    public EventSender(IAnalyticsService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
    }

    private IAnalyticsService Service => _service ?? Analytics.Service;

    public void OpenContent(LockedContentType type) =>
        Send(OPEN_CONTENT_EVENT_NAME, [new AnalyticsParameter("step_index", NameOf(type))]);

    /// <param name="stageNumber">Stages completed before the reported one.</param>
    /// <param name="result">"win" or "lose".</param>
    public void CompleteStage(int stageNumber, string result) =>
        Send(COMPLETE_STAGE_EVENT_NAME, [new AnalyticsParameter("stage_number", stageNumber), new AnalyticsParameter("result", result)]);

    /// <param name="level">The new zero-based level.</param>
    public void PlayerLevelUpgrade(int level) =>
        Send(PLAYER_LEVEL_EVENT_NAME, [new AnalyticsParameter("player_level", level)]);

    public void StatUpgrade(PlayerStat stat, int level) =>
        Send(STAT_UPGRADE_EVENT_NAME, [new AnalyticsParameter(GetStatString(stat), level)]);

    public void TraitUpgrade(PlayerStat stat, int level) =>
        Send(TRAIT_UPGRADE_EVENT_NAME, [new AnalyticsParameter(GetStatString(stat), level)]);

    public void SummonCard(int summonCount)
    {
        string key = summonCount switch
        {
            1 => "one_summon",
            10 => "ten_summon",
            _ => "non_countable_summon",
        };
        Send(SUMMON_BUTTON_EVENT_NAME, [new AnalyticsParameter(key, summonCount)]);
    }

    public void EquipSkill(SpellType type) =>
        Send(EQUIP_SKILL_EVENT_NAME, [new AnalyticsParameter("skill_name", NameOf(type))]);

    public void UpgradeSpell(SpellType type) =>
        Send(UPGRADE_SKILL_EVENT_NAME, [new AnalyticsParameter("skill_name", NameOf(type))]);

    /// <param name="questIndex">Quests completed before this one.</param>
    public void QuestDone(int questIndex) =>
        Send(QUEST_DONE_EVENT_NAME, [new AnalyticsParameter("quest_done", questIndex)]);

    public void FirstStart() => Send(FIRST_START_EVENT_NAME);

    public void FirstEngagement() => Send(FIRST_ENGAGEMENT_EVENT_NAME);

    /// <summary>The short name a stat is reported under.</summary>
    public static string GetStatString(PlayerStat stat) => stat switch
    {
        PlayerStat.Health => "hp",
        PlayerStat.Attack => "atk",
        PlayerStat.RegenHP => "hp_regen",
        PlayerStat.CritChance => "crit_chance",
        PlayerStat.CritDamage => "crit_damage",
        PlayerStat.SpellCooldown => "cooldown",
        PlayerStat.MovementSpeed => "speed",
        _ => "not_found",
    };

    /// <summary>An enum value's name as the runtime keeps it (no new string, no boxing); undefined values show their number.</summary>
    private static string NameOf<T>(T value)
        where T : struct, Enum => Enum.GetName(value) ?? value.ToString();

    private void Send(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        IAnalyticsService service = Service;
        service.ReportEvent(name, parameters);
        service.SendNow();
    }

    private void Send(string name)
    {
        IAnalyticsService service = Service;
        service.ReportEvent(name);
        service.SendNow();
    }
}
