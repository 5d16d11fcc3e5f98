using Brisvane.App;
using Brisvane.Engine.Assets;

namespace Brisvane.Game.Tests.App;

/// <summary>Starts the real game (memory or SQLite store) headless and steps it.</summary>
internal static class SessionHarness
{
    public const double Frame = 1.0 / 60.0;

    public static GameSession Open(string? dataDir = null, string? contentRoot = null, ulong seed = 7) =>
        GameSession.Open(new GameSessionOptions
        {
            DataDirectory = dataDir,
            ContentRoot = contentRoot,
            Seed = seed,
            Headless = true,
            SkipLoadingScene = true,
        });

    /// <summary>
    /// Saves a quest count past every tutorial step, as a player who has finished the tutorial has: every feature
    /// opens at the start. Call before <see cref="GameSession.Start"/>.
    /// </summary>
    public static GameSession PastTutorial(this GameSession session)
    {
        var assets = new Brisvane.Engine.Assets.AssetLoader(session.Host);
        assets.RegisterDataAsset<Brisvane.Tutorial.TutorialSO>(Brisvane.Tutorial.TutorialSO.Address);
        int last = assets.LoadDataNow<Brisvane.Tutorial.TutorialSO>(Brisvane.Tutorial.TutorialSO.Address).TutorialSteps.Max(static s => s.QuestID);
        session.Host.Prefs.SetString(Brisvane.QuestSystem.QuestController.QuestCountKey, last.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return session;
    }

    public static void RunFrames(this GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            session.Host.RunFrame(Frame);
        }
    }

    /// <summary>Runs until the start routine ends (or fails), at most <paramref name="maxFrames"/> frames.</summary>
    public static void RunUntilStarted(this GameSession session, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && session.StartRoutine is not { IsCompleted: true }; i++)
        {
            session.Host.RunFrame(Frame);
        }
    }

    /// <summary>Runs until the game asks to quit (a screenshot run's moment came), at most <paramref name="maxFrames"/> frames.</summary>
    public static void RunUntilQuitRequested(this GameSession session, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !session.QuitRequested; i++)
        {
            session.Host.RunFrame(Frame);
        }
    }

    /// <summary>A copy of the shipped content folder, without the given assets.</summary>
    public static string ContentWithout(params string[] addresses)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisvane-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (string file in Directory.GetFiles(AssetLoader.DefaultContentRoot, "*.json"))
        {
            if (Array.IndexOf(addresses, Path.GetFileNameWithoutExtension(file)) < 0)
            {
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            }
        }

        return dir;
    }

    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
