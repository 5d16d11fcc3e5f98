using System.Text.Json;
using System.Text.Json.Serialization;
using Brisvane.Engine.Assets;

namespace Brisvane.QuestSystem;

/// <summary>
/// The authored, ordered list of quests and the reward every quest pays. Quest number n uses entry
/// min(n, last): the last quest repeats for ever.
/// </summary>
public sealed class QuestFactory : IValidatable
{
    public const string Address = "QuestFactory";

    public RewardForQuest RewardForQuest { get; set; } = new();

    /// <summary>Address of the quest card template.</summary>
    public string questUITemplate { get; set; } = "QuestUI";

    [JsonConverter(typeof(QuestInfoListConverter))]
    public List<BaseQuestInfo> questInfos { get; set; } = [];

    public BaseQuestInfo GetQuestInfo(int questNumber) => questInfos[GetQuestIndex(questNumber)];

    /// <summary>The entry quest number <paramref name="questNumber"/> uses: past the end of the list, the last one.</summary>
    public int GetQuestIndex(int questNumber)
    {
        if (questInfos.Count == 0)
        {
            throw new InvalidOperationException("The quest factory has no quests.");
        }

        return Math.Clamp(questNumber, 0, questInfos.Count - 1);
    }

    /// <summary>
    /// A new quest for number <paramref name="questNumber"/>, with its card made in <paramref name="parent"/> and
    /// attached. Without a quest area (no main screen) the quest runs without a card. Not yet initialised.
    /// </summary>
    public BaseQuest CreateQuest(IQuestCardArea? parent, int questNumber)
    {
        int index = GetQuestIndex(questNumber);
        BaseQuestInfo info = questInfos[index];
        IQuestUI? card = parent?.CreateQuestCard(questUITemplate);
        BaseQuest quest = info.GetBaseQuest();

        // A card past the end of the list keeps showing the list's length as its number.
        card?.Setup(index, info.GetDescription());
        quest.SetQuestInfo(info);
        if (card is not null)
        {
            quest.SetUI(card);
        }

        return quest;
    }

    public void AddDefeatAnyEnemyQuest() => questInfos.Add(new DefeatAnyEnemyInfo());

    public void AddDefeatEnemyOfTypeQuest() => questInfos.Add(new DefeatEnemyOfTypeInfo());

    public void AddCompleteStageQuest() => questInfos.Add(new CompleteStage());

    public void AddEnhanceStatQuest() => questInfos.Add(new EnhanceStat());

    public void AddEnhanceTraitQuest() => questInfos.Add(new EnhanceTrait());

    public void AddSummonSpellQuest() => questInfos.Add(new UseSummonSpell());

    public void Validate()
    {
        if (questInfos.Count == 0)
        {
            throw new AssetFieldException("questInfos", "at least one quest is needed.");
        }

        for (int i = 0; i < questInfos.Count; i++)
        {
            if (questInfos[i].ProgressMax <= 0)
            {
                throw new AssetFieldException($"questInfos[{i}]", "the quest's target must be above zero.");
            }
        }

        if (RewardForQuest.HardValueAmount < 0 || RewardForQuest.baseCoinMultiplier < 0)
        {
            throw new AssetFieldException("RewardForQuest", "rewards cannot be negative.");
        }
    }

    /// <summary>Reads each quest by its "Type" (the quest kind's number or name).</summary>
    private sealed class QuestInfoListConverter : JsonConverter<List<BaseQuestInfo>>
    {
        public override List<BaseQuestInfo> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new JsonException("questInfos is a list of quests.");
            }

            var list = new List<BaseQuestInfo>();
            int index = 0;
            foreach (JsonElement item in doc.RootElement.EnumerateArray())
            {
                if (!item.TryGetProperty("Type", out JsonElement typeElement))
                {
                    throw new JsonException($"questInfos[{index}]: each quest needs a \"Type\".");
                }

                QuestType type = typeElement.ValueKind == JsonValueKind.Number
                    ? (QuestType)typeElement.GetInt32()
                    : Enum.Parse<QuestType>(typeElement.GetString()!, ignoreCase: false);
                Type kind = type switch
                {
                    QuestType.DefeatEnemy => typeof(DefeatAnyEnemyInfo),
                    QuestType.DefeatEnemyOfType => typeof(DefeatEnemyOfTypeInfo),
                    QuestType.CompleteStage => typeof(CompleteStage),
                    QuestType.EnhanceStat => typeof(EnhanceStat),
                    QuestType.EnhanceTrait => typeof(EnhanceTrait),
                    QuestType.SummonSpell => typeof(UseSummonSpell),
                    _ => throw new JsonException($"questInfos[{index}]: unknown quest type {type}."),
                };

                var fields = new Dictionary<string, JsonElement>();
                foreach (JsonProperty p in item.EnumerateObject())
                {
                    if (p.Name != "Type")
                    {
                        fields[p.Name] = p.Value;
                    }
                }

                string body = JsonSerializer.Serialize(fields);
                list.Add((BaseQuestInfo)JsonSerializer.Deserialize(body, kind, options)!);
                index++;
            }

            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<BaseQuestInfo> value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Quest lists are authored, not written by the game.");
    }
}
