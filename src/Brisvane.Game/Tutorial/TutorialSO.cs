using System.Text.Json.Serialization;
using Brisvane.Engine.Assets;

namespace Brisvane.Tutorial;

/// <summary>One guided step: the feature it opens, the quest count that opens it, its hint and the buttons to press in order.</summary>
public sealed class TutorialStep
{
    public bool ShowHint = true;

    public LockedContentType lockedContentType = LockedContentType.None;

    /// <summary>The feature opens once this many quests have been claimed; locked overlays show the number.</summary>
    public int QuestID;

    /// <summary>The hint, typed out letter by letter.</summary>
    public string Description = "";

    public List<TutorialButtons> TutorialButtonsIDS = [];
}

/// <summary>The tutorial's steps (content/TutorialSO.json): one for every feature the game can lock.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TutorialSO : IValidatable
{
    public const string Address = "TutorialSO";

    [JsonRequired]
    public List<TutorialStep> TutorialSteps = [];

    /// <summary>The first step for <paramref name="contentType"/>, or null.</summary>
    public TutorialStep? GetTutorialStep(LockedContentType contentType)
    {
        foreach (TutorialStep step in TutorialSteps)
        {
            if (step.lockedContentType == contentType)
            {
                return step;
            }
        }

        return null;
    }

    public void Validate()
    {
        var seen = new HashSet<LockedContentType>();
        for (int i = 0; i < TutorialSteps.Count; i++)
        {
            string field = $"{nameof(TutorialSteps)}[{i}]";
            TutorialStep step = TutorialSteps[i] ?? throw new AssetFieldException(field, "is empty.");
            if (step.lockedContentType == LockedContentType.None)
            {
                throw new AssetFieldException($"{field}.{nameof(TutorialStep.lockedContentType)}", "is None: a step opens a feature.");
            }

            if (!seen.Add(step.lockedContentType))
            {
                throw new AssetFieldException($"{field}.{nameof(TutorialStep.lockedContentType)}", $"{step.lockedContentType} has a step already; only the first would ever run.");
            }

            AssetChecks.AtLeast($"{field}.{nameof(TutorialStep.QuestID)}", step.QuestID, 0);
            step.Description ??= "";
            for (int b = 0; b < step.TutorialButtonsIDS.Count; b++)
            {
                if (step.TutorialButtonsIDS[b] == TutorialButtons.None)
                {
                    throw new AssetFieldException($"{field}.{nameof(TutorialStep.TutorialButtonsIDS)}[{b}]", "is None: the hand would have nothing to point at.");
                }
            }
        }

        // Every feature the screens can lock needs its step, or the pass over them would stop at it.
        foreach (LockedContentType type in Enum.GetValues<LockedContentType>())
        {
            if (type != LockedContentType.None && !seen.Contains(type))
            {
                throw new AssetFieldException(nameof(TutorialSteps), $"has no step for {type}.");
            }
        }
    }
}
