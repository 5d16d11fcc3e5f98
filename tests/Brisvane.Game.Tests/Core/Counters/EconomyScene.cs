using Brisvane.Counters;
using Brisvane.Engine;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Save;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Progression;
using Brisvane.HCBrisvaneCore;
using Brisvane.Progression;
using Brisvane.Progression.LevelUp;
using Brisvane.SDK;

namespace Brisvane.Game.Tests.Counters;

/// <summary>
/// A headless main screen with the counters strip and the level-up widget, on a given save store (fresh in
/// memory by default). Statics are reset on dispose; users belong to the "Statics" collection.
/// </summary>
internal sealed class EconomyScene : IDisposable
{
    public EconomyScene(IPreferenceStore? store = null, ProgressionSO? progression = null, bool withLevelUp = true)
    {
        Store = store ?? new MemoryPreferenceStore();
        SavedValues.Store = Store;
        Host = new GameHost(Store, new SeededRandom(1));
        Progression = progression ?? InitialProgression.Create();

        SceneObject screen = Host.ActiveScene.CreateObject("MainScreen");
        screen.AddComponent<Canvas>();
        Counters = CountersController.CreateStrip(screen.GetComponent<RectTransform>()!);
        Counters.Init();

        if (withLevelUp)
        {
            LevelUp = LevelUpSystem.CreateWidget(screen.GetComponent<RectTransform>()!);
            LevelUp.Init(Progression, new EventSender(Analytics));
        }
    }

    public IPreferenceStore Store { get; }

    public GameHost Host { get; }

    public ProgressionSO Progression { get; }

    public CountersController Counters { get; }

    public LevelUpSystem? LevelUp { get; }

    public RecordingAnalyticsService Analytics { get; } = new();

    public float Value(ResourceType type) => Counters.GetCounterByType(type).GetFloatValue();

    public void Dispose()
    {
        Host.Dispose();
        StaticReset.ResetAll();
        SavedValues.Store = null;
    }
}
