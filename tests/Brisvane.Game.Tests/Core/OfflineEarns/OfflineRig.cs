using System.Globalization;
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Input;
using Brisvane.Engine.Save;
using Brisvane.Engine.Timing;
using Brisvane.Game.Tests.Fixtures;
using Brisvane.Game.Tests.SceneManagment;
using Brisvane.OfflineEarns;
using Brisvane.Progression.Stage;

namespace Brisvane.Game.Tests.OfflineEarns;

/// <summary>
/// The offline earnings on a real fight (hero, spawner, stop and restart handlers) with a clock the test sets. The
/// player has completed 7 stages and stands at stage 1-3; a minute away pays 10 × 8 = 80 coins and 2 × 8 = 16
/// experience. Tests using it belong to the "Statics" collection.
/// </summary>
internal sealed class OfflineRig : IDisposable
{
    public const float CoinsPerMinute = 80f;
    public const float ExperiencePerMinute = 16f;

    public static readonly DateTime Noon = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public OfflineRig(string? storedTime = null, bool withScreens = false)
    {
        Level = new LevelRebuildRig();
        Clock = new ManualClock(Noon);
        Host.Clock = Clock;
        Fight.Progression.MonsterPrice.baseCoin = 10f;
        Fight.Progression.MonsterPrice.coefficient = 1f;
        Fight.Progression.MonsterExperience.baseExp = 4f;
        Fight.Progression.MonsterExperience.coefficient = 0.5f;
        Store.SetString("StageCompletedCount", "7");
        Store.SetString("StageNumber", "2");
        Stage = new StageProgression(Fight.Progression, Fight.EventSender);
        if (storedTime is not null)
        {
            Store.SetString(OfflineEarnSystem.LAST_SESSION_END_TIME, storedTime);
        }

        System = Fight.Scene.CreateObject("OfflineEarnSystem").AddComponent<OfflineEarnSystem>();
        if (withScreens)
        {
            Screens = new RecordingScreens(this);
            System.Screens = Screens;
        }

        System.OnRewardOffered += Offers.Add;
    }

    public LevelRebuildRig Level { get; }

    public FightScene Fight => Level.Fight;

    public GameHost Host => Fight.Host;

    public MemoryPreferenceStore Store => Fight.Store;

    public ManualClock Clock { get; }

    public StageProgression Stage { get; }

    public OfflineEarnSystem System { get; }

    public RecordingScreens? Screens { get; }

    public List<OfflineRewardOffer> Offers { get; } = [];

    public string Stored => Store.GetString(OfflineEarnSystem.LAST_SESSION_END_TIME);

    public float Coins => Fight.Coins;

    public float Experience => Fight.LevelUp!.CurrentExperience;

    /// <summary>A hero is in the arena and not on its way out.</summary>
    public bool FightRuns => Level.CurrentHero is { SceneObject: { IsDestroyed: false, IsDestroyPending: false } };

    public static string Iso(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    public void Init() => System.Init(Stage, Level.Biomes, Fight.Progression, Level.Stop, Level.Restart);

    public void Pause() => Host.SetPaused(true);

    public void Resume() => Host.SetPaused(false);

    /// <summary>Time passes with no frames (the game in the background, or closed).</summary>
    public void Away(double minutes) => Clock.Advance(TimeSpan.FromMinutes(minutes));

    /// <summary>Frames of 0.1 s with no input; the clock keeps pace with them.</summary>
    public void RunSeconds(double seconds)
    {
        int frames = (int)Math.Round(seconds * 10);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(0.1));
            Fight.Run(1, 0.1);
        }
    }

    /// <summary>A frame with the pointer held, then one where it is let go (0.2 s in all).</summary>
    public void Touch()
    {
        Host.Input.SetPointer(new Vector2(100f, 100f), true);
        RunSeconds(0.1);
        Host.Input.SetPointer(new Vector2(100f, 100f), false);
        RunSeconds(0.1);
    }

    /// <summary>A frame with a key held, then one where it is let go (0.2 s in all).</summary>
    public void PressKey()
    {
        Host.Input.SetKey(Key.Space, true);
        RunSeconds(0.1);
        Host.Input.SetKey(Key.Space, false);
        RunSeconds(0.1);
    }

    /// <summary>A minute without input, and a little more for idle mode's start to finish.</summary>
    public void GoIdle()
    {
        System.DetectIdle = true;
        RunSeconds(60.1);
        Assert.True(System.IsAfk, "Idle mode did not begin after a minute without input.");
        Assert.False(FightRuns);
    }

    /// <summary>The lock panel is slid open, and the restart runs to its end.</summary>
    public void Slide()
    {
        Task leaving = Fight.Start(System.UnsetGameAFKState);
        Fight.RunUntil(leaving);
        Assert.False(System.IsAfk);
    }

    public void Dispose()
    {
        Stage.Dispose();
        Level.Dispose();
    }
}

/// <summary>The lock panel and the popup, recording when they were asked for and whether the fight ran then.</summary>
internal sealed class RecordingScreens(OfflineRig rig) : IOfflineEarnScreens
{
    public List<string> Calls { get; } = [];

    public List<OfflineRewardOffer> Popups { get; } = [];

    public Exception? PanelFailure { get; set; }

    public Task ShowLockPanel(OfflineEarnSystem system, int biomeLevel, int stageNumber)
    {
        Calls.Add($"show fight {(rig.FightRuns ? "on" : "off")}");
        return PanelFailure is null ? Task.CompletedTask : Task.FromException(PanelFailure);
    }

    public void HideLockPanel() => Calls.Add($"hide fight {(rig.FightRuns ? "on" : "off")}");

    public void ShowRewardPopup(OfflineEarnSystem system, OfflineRewardOffer offer)
    {
        Calls.Add($"popup {offer.Minutes}");
        Popups.Add(offer);
    }
}
