using System.Numerics;
using Brisvane.App;
using Brisvane.Engine;
using Brisvane.Engine.Timing;
using Brisvane.Game.Tests.UI;
using Brisvane.Managers;
using Brisvane.OfflineEarns;
using Brisvane.SceneManagment;

namespace Brisvane.Game.Tests.App;

/// <summary>
/// The real game started headless on a memory store with a clock the test sets (noon, or a given time away since
/// the last session), Play pressed, and a finger that taps and drags widgets through the pointer. Users belong to
/// the "Statics" collection.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public static readonly DateTime Noon = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public GameRig(double? minutesSinceLastSession = null)
    {
        Session = GameSession.Open(new GameSessionOptions { Seed = 7, Headless = true, SkipLoadingScene = true, AutoPlay = true });
        Session.Host.Clock = Clock;
        if (minutesSinceLastSession is { } minutes)
        {
            Session.Host.Prefs.SetString(OfflineEarnSystem.LAST_SESSION_END_TIME,
                Noon.AddMinutes(-minutes).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        }

        Session.Start();
        Session.RunUntilStarted();
        Assert.True(Session.StartRoutine!.IsCompletedSuccessfully, Session.StartRoutine.Exception?.ToString());
    }

    public GameSession Session { get; }

    public ManualClock Clock { get; } = new(Noon);

    public GameHost Host => Session.Host;

    public Bootstrap Game => Session.Director.Bootstrap!;

    public OfflineEarnSystem Offline => Game.offlineEarnSystem!;

    public OfflineEarnScreens Screens => (OfflineEarnScreens)Offline.Screens!;

    public float Coins => Game.countersController!.GetCounterByType(ResourceType.SoftValue).GetFloatValue();

    public float Gems => Game.countersController!.GetCounterByType(ResourceType.HardValue).GetFloatValue();

    /// <summary>Waits for the auto-player's press of Play and the main menu to go.</summary>
    public GameRig InGame()
    {
        RunUntil(() => GameManager.Instance is { State: GameState.Game }, "the game state");
        RunSeconds(0.5);
        return this;
    }

    /// <summary>No enemies from now on, so nothing but what the test presses pays.</summary>
    public GameRig WithoutEnemies()
    {
        Game.Spawner!.StopSpawn();
        Game.EnemyContainer!.RemoveAllEnemies();
        RunSeconds(0.1);
        return this;
    }

    /// <summary>The game in the background for <paramref name="minutes"/>, then back.</summary>
    public void Away(double minutes)
    {
        Host.SetPaused(true);
        Clock.Advance(TimeSpan.FromMinutes(minutes));
        Host.SetPaused(false);
    }

    public void Run(int frames = 1) => Session.RunFrames(frames);

    public void RunSeconds(double seconds) => Session.RunFrames((int)Math.Round(seconds * 60));

    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 30)
    {
        for (int i = 0; i < maxSeconds * 60 && !condition(); i++)
        {
            Run();
        }

        Assert.True(condition(), what + " did not come in time.");
    }

    /// <summary>Presses and lets go of the middle of <paramref name="widget"/>.</summary>
    public void Tap(Component widget)
    {
        Vector2 point = MainScreenRig.ScreenPoint(widget);
        Host.Input.SetPointer(point, held: true);
        Run();
        Host.Input.SetPointer(point, held: false);
        Run();
    }

    /// <summary>Grabs the middle of <paramref name="widget"/>, drags it to <paramref name="to"/> and lets go.</summary>
    public void Drag(Component widget, Vector2 to)
    {
        Host.Input.SetPointer(MainScreenRig.ScreenPoint(widget), held: true);
        Run();
        Host.Input.SetPointer(to, held: true);
        Run();
        Host.Input.SetPointer(to, held: false);
        Run();
    }

    public void Dispose() => Session.Dispose();
}
