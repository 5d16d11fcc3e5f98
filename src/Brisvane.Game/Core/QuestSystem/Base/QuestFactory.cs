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
        AssetChecks.NotEmpty(nameof(questInfos), questInfos, "at least one quest is needed");
        for (int i = 0; i < questInfos.Count; i++)
        {
            string field = $"{nameof(questInfos)}[{i}]";
            switch (questInfos[i])
            {
                case DefeatAnyEnemyInfo q:
                    AtLeastOne($"{field}.Count", q.Count);
                    break;
                case DefeatEnemyOfTypeInfo q:
                    AtLeastOne($"{field}.Count", q.Count);
                    break;
                case UseSummonSpell q:
                    AtLeastOne($"{field}.Count", q.Count);
                    break;
                case EnhanceStat q:
                    AtLeastOne($"{field}.Value", q.Value);
                    break;
                case EnhanceTrait q:
                    AtLeastOne($"{field}.Value", q.Value);
                    break;
                case CompleteStage q:
                    // One-based, as the player reads them: stage 0 or biome 0 would never come.
                    AtLeastOne($"{field}.Biome", q.Biome);
                    AtLeastOne($"{field}.Stage", q.Stage);
                    break;
            }
        }

        AssetChecks.AtLeast("RewardForQuest.HardValueAmount", RewardForQuest.HardValueAmount, 0);
        AssetChecks.AtLeast("RewardForQuest.baseCoinMultiplier", RewardForQuest.baseCoinMultiplier, 0);
    }

    private static void AtLeastOne(string field, int value) => AssetChecks.AtLeast(field, value, 1);

    /// <summary>
    /// Reads each quest by its "Type" (the quest kind's name or number). Errors carry the quest's own path, so the
    /// loader names the field inside the list ("questInfos[3].EnemyType"), not the list.
    /// </summary>
    private sealed class QuestInfoListConverter : JsonConverter<List<BaseQuestInfo>>
    {
        private const string ListPath = "$." + nameof(questInfos);

        public override List<BaseQuestInfo> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new ContentValueException($"{ContentJsonFault.Quote(doc.RootElement)} is not a list of quests.", ListPath);
            }

            var list = new List<BaseQuestInfo>();
            int index = 0;
            foreach (JsonElement item in doc.RootElement.EnumerateArray())
            {
                string path = $"{ListPath}[{index}]";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new ContentValueException($"{ContentJsonFault.Quote(item)} is not a quest.", path);
                }

                if (!item.TryGetProperty("Type", out JsonElement typeElement))
                {
                    throw new ContentValueException("each quest needs a \"Type\".", path);
                }

                Type kind = KindOf(typeElement, path + ".Type");
                var fields = new Dictionary<string, JsonElement>();
                foreach (JsonProperty p in item.EnumerateObject())
                {
                    if (p.Name != "Type")
                    {
                        fields[p.Name] = p.Value;
                    }
                }

                byte[] body = JsonSerializer.SerializeToUtf8Bytes(fields);
                try
                {
                    list.Add((BaseQuestInfo)JsonSerializer.Deserialize(body, kind, options)!);
                }
                catch (JsonException e)
                {
                    (string? field, string text) = ContentJsonFault.Describe(e, body, kind, options);
                    throw new ContentValueException(text, field is null ? path : $"{path}.{field}");
                }

                index++;
            }

            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<BaseQuestInfo> value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Quest lists are authored, not written by the game.");

        private static Type KindOf(JsonElement type, string path)
        {
            QuestType? known = null;
            if (type.ValueKind == JsonValueKind.String && Enum.TryParse(type.GetString(), ignoreCase: false, out QuestType named)
                && Enum.GetName(named) == type.GetString())
            {
                known = named;
            }
            else if (type.ValueKind == JsonValueKind.Number && type.TryGetInt32(out int number))
            {
                known = (QuestType)number;
            }

            return known switch
            {
                QuestType.DefeatEnemy => typeof(DefeatAnyEnemyInfo),
                QuestType.DefeatEnemyOfType => typeof(DefeatEnemyOfTypeInfo),
                QuestType.CompleteStage => typeof(CompleteStage),
                QuestType.EnhanceStat => typeof(EnhanceStat),
                QuestType.EnhanceTrait => typeof(EnhanceTrait),
                QuestType.SummonSpell => typeof(UseSummonSpell),
                _ => throw new ContentValueException(
                    $"{ContentJsonFault.Quote(type)} is not a known quest type: DefeatEnemy, DefeatEnemyOfType, CompleteStage, EnhanceStat, EnhanceTrait, SummonSpell.", path),
            };
        }
    }
}
