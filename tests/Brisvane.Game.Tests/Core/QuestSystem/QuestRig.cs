using System.Globalization;
using System.Numerics;
using Brisvane.ClaimedResources;
using Brisvane.Enemys;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.Player.Stats;
using Brisvane.Interfaces;
using Brisvane.Player;
using Brisvane.Player.StatsUpgrade;
using Brisvane.Player.Traits;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;
using Brisvane.QuestSystem;
using Brisvane.Summon;

namespace Brisvane.Game.Tests.QuestSystem;

/// <summary>
/// The quest controller's collaborators on a headless fight with counters: stage progression and biome controller
/// (starting from the given saved position), the stat and trait levels, a summon source the test drives, a quest area
/// whose cards record what they are shown, and an announcer that records what it is given. Coins per kill are 10 per
/// stage (no coefficient), so the quest reward is easy to read. Tests using it belong to the "Statics" collection.
/// </summary>
internal sealed class QuestRig : IDisposable
{
    public QuestRig(int biomeLevel = 0, int stageNumber = 0, params (string Key, string Value)[] saved)
    {
        Fight = new FightScene();
        Fight.Progression.MonsterPrice.baseCoin = 10f;
        Fight.Progression.MonsterPrice.coefficient = 1f;
        Fight.Store.SetString("Biome_level", biomeLevel.ToString(CultureInfo.InvariantCulture));
        Fight.Store.SetString("StageNumber", stageNumber.ToString(CultureInfo.InvariantCulture));
        foreach ((string key, string value) in saved)
        {
            Fight.Store.SetString(key, value);
        }

        Stage = new StageProgression(Fight.Progression, Fight.EventSender);
        Biomes = new BiomeController(Fight.Progression, new BiomeFactory(), null);
        Biomes.SetStageProgression(Stage);
        Stage.SetBiomeController(Biomes);
        var defaults = new PlayerDefaultStats();
        Stats = new StatsUpgradeSystem(StatSources.CreateProgression(), defaults, Fight.EventSender);
        Traits = new TraitUpgradeSystem(StatSources.CreateProgression(), defaults, Fight.EventSender);
        Hero = Fight.Hero(new Vector3(0f, 0f, 30f));
    }

    public FightScene Fight { get; }

    public StageProgression Stage { get; }

    public BiomeController Biomes { get; }

    public StatsUpgradeSystem Stats { get; }

    public TraitUpgradeSystem Traits { get; }

    public TestUnit Hero { get; }

    public FakeSummons Summons { get; } = new();

    public CardArea Cards { get; } = new();

    public RecordingQuestAnnouncer Announcer { get; } = new();

    public QuestController? Controller { get; private set; }

    public QuestFactory Factory { get; private set; } = new();

    public float Gems => Fight.Counters!.GetCounterByType(ResourceType.HardValue).GetFloatValue();

    /// <summary>The running quest's card.</summary>
    public QuestCard Card => Cards.Made[^1];

    public QuestController Start(params BaseQuestInfo[] quests) => Start(Cards, quests);

    /// <summary>Starts the quests with their cards made in <paramref name="area"/>.</summary>
    public QuestController Start(IQuestCardArea area, params BaseQuestInfo[] quests)
    {
        Factory = new QuestFactory { questInfos = [.. quests] };
        Controller?.Dispose();
        Controller = new QuestController(Factory, area, Announcer, Stage, Fight.Progression, Biomes, Stats, Traits, Summons, Fight.EventSender);
        return Controller;
    }

    /// <summary>An ordinary enemy of <paramref name="type"/> (or a boss) killed by one blow.</summary>
    public void Kill(EnemyType type, bool boss = false)
    {
        Enemy enemy = Fight.Enemy(type, Vector3.Zero, Hero, new EnemyParameters(1f, 1f, 1f, 1f));
        if (boss)
        {
            enemy.SetAsBoss(new Brisvane.Progression.BossSettings { HPMultiplier = 1f, ATKMultiplier = 1f });
        }

        enemy.TakeDamage(100f);
    }

    public void Kill(int count, EnemyType type = EnemyType.Common)
    {
        for (int i = 0; i < count; i++)
        {
            Kill(type);
        }
    }

    public void Dispose()
    {
        Controller?.Dispose();
        Stage.Dispose();
        Biomes.Dispose();
        Fight.Dispose();
    }
}

internal sealed class FakeSummons : ISummonNotifier
{
    public event Action<int>? OnSummonMaided;

    public int Subscribers => OnSummonMaided?.GetInvocationList().Length ?? 0;

    public void Summon(int amount) => OnSummonMaided?.Invoke(amount);
}

internal sealed class CardArea : IQuestCardArea
{
    public List<QuestCard> Made { get; } = [];

    public IQuestUI CreateQuestCard(string templateAddress)
    {
        var card = new QuestCard(templateAddress);
        Made.Add(card);
        return card;
    }
}

/// <summary>A quest card as the real one behaves: first subscriber of its quest, gone after the claim.</summary>
internal sealed class QuestCard(string template) : IQuestUI
{
    private BaseQuest? _quest;

    public string Template { get; } = template;

    public string? Number { get; private set; }

    public string? Description { get; private set; }

    /// <summary>The count text after each refresh, as "{progress}/{target}".</summary>
    public List<string> Shown { get; } = [];

    public string Count => Shown[^1];

    public int Completions { get; private set; }

    public bool ClaimButtonShown { get; private set; }

    public bool Removed { get; private set; }

    /// <summary>Gems the player had when the card heard the claim (the controller pays after the card).</summary>
    public Func<float>? ReadGems { get; set; }

    public float GemsAtClaim { get; private set; } = float.NaN;

    public void Setup(int questID, string description)
    {
        Number = "Quest #" + (questID + 1).ToString(CultureInfo.InvariantCulture);
        Description = description;
    }

    public void Init(BaseQuest quest)
    {
        _quest = quest;
        quest.OnQuestCompleted += OnCompleted;
        quest.OnQuestRewardClaimed += OnClaimed;
    }

    public void UpdateProgress() =>
        Shown.Add(string.Create(CultureInfo.InvariantCulture, $"{_quest!.Progress}/{_quest.ProgressMax}"));

    /// <summary>The claim button.</summary>
    public void Press() => _quest!.ClaimReward();

    private void OnCompleted()
    {
        Completions++;
        ClaimButtonShown = true;
    }

    private void OnClaimed()
    {
        GemsAtClaim = ReadGems?.Invoke() ?? float.NaN;
        Removed = true;
        _quest!.OnQuestCompleted -= OnCompleted;
        _quest.OnQuestRewardClaimed -= OnClaimed;
    }
}

internal sealed class RecordingQuestAnnouncer : IQuestDoneAnnouncer
{
    public List<(ResourceType Type, float Amount)[]> Shown { get; } = [];

    public Func<float>? ReadGems { get; set; }

    public float GemsWhenShown { get; private set; } = float.NaN;

    public void AnnounceQuestDone(List<Reward> rewards)
    {
        GemsWhenShown = ReadGems?.Invoke() ?? float.NaN;
        Shown.Add([.. rewards.Select(r => (r.Type, r.Amount))]);
    }
}
