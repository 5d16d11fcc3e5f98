using System.Diagnostics;
using Brisvane.App;
using Brisvane.Engine;
using Brisvane.Engine.Analytics;
using Brisvane.Engine.Assets;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;
using Brisvane.SDK;

namespace Brisvane.SceneManagment;

/// <summary>
/// A throwaway copy of the game, played beside the real one a few milliseconds at a time: its own session
/// (host, scenes, an in-memory save, recorded analytics), Play pressed by itself, then a stretch of the fight.
/// It is there so that the runtime compiles what the game scene and the fight need (the game's methods, the
/// generic collections over its types, the content reader for each data asset) while the loading scene waits,
/// not in the player's first minute. What it plays is thrown away with it.
/// <para>Pitfalls:</para>
/// <list type="bullet">
/// <item>The saved values, analytics and log are process-wide. Each step points them at the rehearsal's own
/// store and analytics, drops its log lines below warnings (a second "Game scene started." would mislead), and
/// puts them back before it returns, so the real game's save and analytics never see it.</item>
/// <item>The game's static instances and events are process-wide too, and stay the rehearsal's between steps.
/// During the loading scene nothing of the real game reads them but the auto-player, which only presses Play
/// on a game manager of its own host.</item>
/// <item>Ending it resets the game's statics, so it must end before the real game scene is built: the
/// loading scene ends it at the latest as it is torn down.</item>
/// <item>Content files are read on the rehearsal's host like the real one's (off the game thread with a
/// window), and their continuations only run inside its steps.</item>
/// </list>
/// </summary>
public sealed class FightRehearsal : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly string? _contentRoot;
    private readonly bool _headless;
    private readonly double _fightSeconds;
    private GameSession? _session;
    private IPreferenceStore? _store;
    private IAnalyticsService? _analytics;
    private List<string>? _assetsToRead;
    private Task? _reading;
    private bool _started;
    private double _fightStartedAt = double.NaN;

    /// <param name="contentRoot">The real game's content folder (null: the one beside the binaries).</param>
    /// <param name="headless">As the real host: with a window, enemy poses are computed and files read off the game thread.</param>
    /// <param name="fightSeconds">Game time of fight after Play is pressed.</param>
    public FightRehearsal(string? contentRoot, bool headless, double fightSeconds)
    {
        _contentRoot = contentRoot;
        _headless = headless;
        _fightSeconds = fightSeconds;
    }

    /// <summary>The rehearsal played its stretch of fight (or could not) and is gone.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Frames the rehearsal's host has run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Why it stopped early, if it did: a failed step or a start routine that failed.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Does the rehearsal's next pieces of work (a frame each, mostly) until <paramref name="budget"/> has passed;
    /// a piece already begun is finished, so a step can run over by one frame's compiling.
    /// </summary>
    public void Step(TimeSpan budget)
    {
        if (IsDone)
        {
            return;
        }

        long deadline = Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);
        using var ambient = new AmbientSwap(this);
        try
        {
            do
            {
                if (!Advance())
                {
                    End();
                    return;
                }
            }
            while (Stopwatch.GetTimestamp() < deadline);
        }
        catch (Exception e)
        {
            Problem = e.GetBaseException().Message;
            End();
        }
    }

    /// <summary>Ends the rehearsal where it is and resets the game's statics; the real game's are put back.</summary>
    public void Dispose()
    {
        if (IsDone)
        {
            return;
        }

        using var ambient = new AmbientSwap(this);
        End();
    }

    /// <summary>One piece of work; false once there is nothing left to do.</summary>
    private bool Advance()
    {
        if (_session is null)
        {
            Open();
            return true;
        }

        GameHost host = _session.Host;
        if (!_started)
        {
            // Each data asset is read on its own first, so the content reader is built type by type in
            // small steps instead of all in the frame that builds the game scene.
            if (_reading is { IsCompleted: false })
            {
                RunFrame(host);
                return true;
            }

            if (_assetsToRead is { Count: > 0 } addresses)
            {
                string address = addresses[^1];
                addresses.RemoveAt(addresses.Count - 1);
                AssetLoader assets = host.GetService<AssetLoader>();
                _reading = host.Run(() => assets.LoadAsync(address));
                return true;
            }

            _started = true;
            _session.Start();
            return true;
        }

        if (_session.StartRoutine is { IsFaulted: true } failed)
        {
            Problem = failed.Exception!.GetBaseException().Message;
            return false;
        }

        if (double.IsNaN(_fightStartedAt) && GameManager.Instance is { State: GameState.Game } manager && manager.Host == host)
        {
            _fightStartedAt = host.Time.GameTime;
        }

        if (!double.IsNaN(_fightStartedAt) && host.Time.GameTime - _fightStartedAt >= _fightSeconds)
        {
            return false;
        }

        RunFrame(host);
        return true;
    }

    private void Open()
    {
        _session = GameSession.Open(new GameSessionOptions
        {
            Seed = 1,
            Headless = _headless,
            AutoPlay = true,
            SkipLoadingScene = true,
            ContentRoot = _contentRoot,
            WarmUp = null,
        });

        // Opening pointed the process-wide saved values and analytics at the rehearsal's own; each step does from now on.
        _store = SavedValues.Store;
        _analytics = Analytics.Service;
        AssetLoader assets = _session.Host.GetService<AssetLoader>();
        _assetsToRead = [];
        foreach (string file in Directory.EnumerateFiles(assets.ContentRoot, "*.json"))
        {
            string address = Path.GetFileNameWithoutExtension(file);
            if (assets.IsRegistered(address))
            {
                _assetsToRead.Add(address);
            }
        }

        _assetsToRead.Sort(StringComparer.Ordinal);
    }

    private void RunFrame(GameHost host)
    {
        host.RunFrame(Frame);
        Frames++;
    }

    private void End()
    {
        IsDone = true;
        GameSession? session = _session;
        _session = null;

        // The session's teardown resets the game's statics and clears the saved values and analytics it set;
        // the swap around this call puts the real game's back afterwards.
        session?.Dispose();
    }

    /// <summary>For the length of a step: the rehearsal's saved values and analytics in, its minor log lines out.</summary>
    private readonly struct AmbientSwap : IDisposable
    {
        private readonly IPreferenceStore? _store;
        private readonly IAnalyticsService? _analytics;
        private readonly LogLevel _logLevel;

        public AmbientSwap(FightRehearsal rehearsal)
        {
            _store = SavedValues.Store;
            _analytics = Analytics.IsConfigured ? Analytics.Service : null;
            _logLevel = Log.MinimumLevel;
            Log.MinimumLevel = _logLevel > LogLevel.Warning ? _logLevel : LogLevel.Warning;
            if (rehearsal._store is not null)
            {
                SavedValues.Store = rehearsal._store;
                Analytics.Service = rehearsal._analytics!;
            }
        }

        public void Dispose()
        {
            SavedValues.Store = _store;
            if (_analytics is null)
            {
                Analytics.Reset();
            }
            else
            {
                Analytics.Service = _analytics;
            }

            Log.MinimumLevel = _logLevel;
        }
    }
}
