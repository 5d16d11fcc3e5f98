using Brisvane.Content;
using Brisvane.Content.Scenes;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Save;
using Brisvane.Game.Tests.UI;
using Brisvane.Interfaces;
using Brisvane.Tutorial;

namespace Brisvane.Game.Tests.Tutorial;

/// <summary>
/// The main screen with the tutorial as the game scene places it (padlocks, button ids, hand and hint templates),
/// on the shipped steps unless given others, started on a quest count the test sets. A claim is
/// <see cref="Claim"/>: the count goes up and the word goes out, as the quest controller does after a claim.
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    public TutorialRig(int questCount = 0, TutorialSO? steps = null, MemoryPreferenceStore? store = null)
    {
        Screen = new MainScreenRig(store);
        TutorialTemplates.Register(Screen.Loader);
        Steps = steps ?? Screen.Loader.LoadDataNow<TutorialSO>(TutorialSO.Address);
        Quests = new FakeQuests { QuestCount = questCount };
        Controller = TutorialBuilder.Build(Screen.Main, Screen.Counters);
        Controller.tutorialSo = Steps;
        Controller.Init(Quests, Screen.EventSender, Screen.Announcements);
        Screen.Run();
    }

    public MainScreenRig Screen { get; }

    public TutorialSO Steps { get; }

    public FakeQuests Quests { get; }

    public TutorialController Controller { get; }

    public LockedContent Lock(LockedContentType type) => Controller.simpleLockedContent.Single(c => c.Type == type);

    /// <summary>The features opened so far, as analytics heard them.</summary>
    public List<string> Opened() => [.. Screen.Analytics.Named("open_content").Select(static e => (string)e["step_index"]!)];

    public void Claim()
    {
        Quests.QuestCount++;
        Screen.Do(Quests.Changed);
    }

    /// <summary>Runs until the hand rests on a button of <paramref name="id"/>.</summary>
    public TutorialButton RunUntilHandOn(TutorialButtons id)
    {
        Screen.RunUntil(() => Controller.HandTarget?.ID == id, what: $"the hand on {id}");
        return Controller.HandTarget!;
    }

    public void Dispose() => Screen.Dispose();

    public static TutorialSO AllOpenBut(LockedContentType type, int questID, bool showHint = true, params TutorialButtons[] buttons)
    {
        var steps = new TutorialSO();
        foreach (LockedContentType each in Enum.GetValues<LockedContentType>())
        {
            if (each != LockedContentType.None)
            {
                steps.TutorialSteps.Add(each == type
                    ? new TutorialStep { lockedContentType = each, QuestID = questID, ShowHint = showHint, Description = "Look here.", TutorialButtonsIDS = [.. buttons] }
                    : new TutorialStep { lockedContentType = each, QuestID = 0, Description = "Never shown." });
            }
        }

        steps.Validate();
        return steps;
    }

    internal sealed class FakeQuests : IQuestProgress
    {
        public int QuestCount { get; set; }

        public event Action? OnQuestChanged;

        public void Changed() => OnQuestChanged?.Invoke();
    }
}
