using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.Progression;
using Brisvane.Progression.Biome;
using Brisvane.Progression.Stage;
using Brisvane.SceneManagment;

namespace Brisvane.OfflineEarns;

/// <summary>
/// Pays for time away and runs the idle lock. Time away is the time the fight was not running: the game closed or
/// in the background, or idle mode (a minute without input stops the fight under the lock panel). Coming back, a
/// check offers coins and experience per minute away, from five minutes up to five hours.
/// <para>Pitfalls; each, missed, pays the same time twice or not at all:</para>
/// <list type="bullet">
/// <item>The stored time marks when the fight last stopped. A check that offers a reward moves it to the check, so
/// the next check (a later slide of the lock panel, another return) measures only from there.</item>
/// <item>While idle the fight is already stopped: pausing or quitting then must not move the stored time later.</item>
/// <item>A crash writes nothing, so while the fight runs the stored time is kept fresh every half minute; a window
/// that only lost focus keeps fighting, and so keeps it fresh too. Before <see cref="Init"/> it is left alone: the
/// start's check has not read it yet.</item>
/// <item>One open offer at a time: a newer check replaces the older offer and takes its minutes over.</item>
/// </list>
/// </summary>
public sealed partial class OfflineEarnSystem : Component
{
    public const string LAST_SESSION_END_TIME = "LastSessionEndTime";
    public const float AFK_TIMER_SECONDS_MAX = 60f;
    public const int MAX_AFK_MINUTES = 300;
    public const int MIN_AFK_MINUTES = 5;

    /// <summary>How often the stored time follows a running fight (real seconds): a crash pays at most this much play.</summary>
    public const float SessionTimeRefreshSeconds = 30f;

    /// <summary>Address of the offline reward popup template (the main screen's).</summary>
    public string offlineRewardPopup = "OfflineRewardPopup";

    /// <summary>Address of the idle lock panel template (the main screen's).</summary>
    public string afkPanel = "AFKPanel";

    // Seconds in double: sixty seconds of 1/60 s frames must add up to sixty, not a hair under.
    private double _afkTimer;
    private double _refreshTimer;
    private OfflineRewardOffer? _offer;
    private StageProgression? _stageProgression;
    private BiomeController? _biomeController;
    private ProgressionSO? _progressionSo;
    private LevelStopHandler? _levelStopHandler;
    private LevelRestartHandler? _levelRestartHandler;
    private IdleLockSetting? _idleLock;
    private bool _isAfk;
    private bool _isInit;
    private bool _leavingAfk;
    private string? _unreadableTime;

    /// <summary>Raised for every new offer, after it replaced the older one.</summary>
    public event Action<OfflineRewardOffer>? OnRewardOffered;

    /// <summary>The lock panel and the reward popup; none until the main screen provides them.</summary>
    public IOfflineEarnScreens? Screens { get; set; }

    /// <summary>
    /// Whether a minute without input starts idle mode. On with a window; off headless, where no player can be idle
    /// and long runs must keep fighting. Tests turn it on.
    /// </summary>
    public bool DetectIdle { get; set; }

    public bool IsAfk => _isAfk;

    public bool IsInit => _isInit;

    /// <summary>Seconds without input so far.</summary>
    public double AfkTimer => _afkTimer;

    /// <summary>The open offer, until it is claimed or replaced.</summary>
    public OfflineRewardOffer? CurrentOffer => _offer;

    /// <summary>The saved "Lock screen when idle" setting, which the settings panel switches.</summary>
    public IdleLockSetting IdleLock => _idleLock ??= new IdleLockSetting();

    public void Init(StageProgression stageProgression, BiomeController biomeController, ProgressionSO progressionSo, LevelStopHandler levelStopHandler, LevelRestartHandler levelRestartHandler)
    {
        ArgumentNullException.ThrowIfNull(stageProgression);
        ArgumentNullException.ThrowIfNull(biomeController);
        ArgumentNullException.ThrowIfNull(progressionSo);
        ArgumentNullException.ThrowIfNull(levelStopHandler);
        ArgumentNullException.ThrowIfNull(levelRestartHandler);
        _stageProgression = stageProgression;
        _biomeController = biomeController;
        _progressionSo = progressionSo;
        _levelStopHandler = levelStopHandler;
        _levelRestartHandler = levelRestartHandler;
        DetectIdle = !Host.Headless;
        _idleLock ??= new IdleLockSetting();
        CheckAfkReward();
        _isInit = true;
    }

    /// <summary>Pays the open offer (the popup's buttons); false when there is none, as after a first press.</summary>
    public bool EarnReward()
    {
        if (_offer is not { IsOpen: true } offer)
        {
            return false;
        }

        _offer = null;
        offer.Claim();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Offline reward collected for {offer.Minutes} minutes away: {offer.Rewards[0].Amount:0.##} coins and {offer.Rewards[1].Amount:0.##} experience."));
        return true;
    }

    protected override void Update()
    {
        if (!_isInit)
        {
            return;
        }

        if (_isAfk)
        {
            WatchForReturn();
            return;
        }

        _refreshTimer += Time.UnscaledDeltaTime;
        if (_refreshTimer >= SessionTimeRefreshSeconds)
        {
            _refreshTimer = 0;
            SessionTimeText.Write(Host.Prefs, LAST_SESSION_END_TIME, Host.Clock.UtcNow);
        }

        CountIdleTime();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveLastSessionTime();
        }
        else if (_isInit)
        {
            CheckAfkReward();
        }
    }

    protected override void OnApplicationQuit() => SaveLastSessionTime();

    /// <summary>The fight stops now (pause, quit): time away counts from here, unless it already stopped earlier.</summary>
    private void SaveLastSessionTime()
    {
        if (!_isInit || _isAfk)
        {
            return;
        }

        WriteNow(Host.Clock.UtcNow);
    }

    private void WriteNow(DateTime utc)
    {
        IPreferenceStore store = Host.Prefs;
        SessionTimeText.Write(store, LAST_SESSION_END_TIME, utc);
        store.WriteNow();
        _refreshTimer = 0;
    }

    private void CheckAfkReward()
    {
        IPreferenceStore store = Host.Prefs;
        if (!store.HasKey(LAST_SESSION_END_TIME))
        {
            return;
        }

        string text = store.GetString(LAST_SESSION_END_TIME);
        if (!SessionTimeText.TryRead(text, out DateTime stored))
        {
            if (text != _unreadableTime)
            {
                _unreadableTime = text;
                Log.Warning($"The saved end of the last session, \"{text}\", is not a time the game can read: no offline reward for it.");
            }

            return;
        }

        DateTime now = Host.Clock.UtcNow;
        double away = (now - stored).TotalMinutes;

        // A clock set back gives a negative time, which pays nothing.
        int minutes = away >= MAX_AFK_MINUTES ? MAX_AFK_MINUTES : (int)away;
        if (minutes >= MIN_AFK_MINUTES)
        {
            SetAfkReward(minutes, now);
        }
    }

    private void SetAfkReward(int afkMinutes, DateTime now)
    {
        // The older offer was for an earlier stretch of time: its minutes carry over rather than being lost.
        int minutes = afkMinutes;
        if (_offer is { IsOpen: true } older)
        {
            minutes = Math.Min(MAX_AFK_MINUTES, older.Minutes + afkMinutes);
            _offer = null;
            older.Replace();
        }

        int completed = _stageProgression!.StageCompletedCount;
        float coins = _progressionSo!.MonsterPrice.GetMonsterCost(completed) * minutes;
        float experience = _progressionSo.MonsterExperience.GetMonsterExp(completed) * minutes;
        var offer = new OfflineRewardOffer(minutes, MAX_AFK_MINUTES, _biomeController!.BiomeLevel, _stageProgression.StageNumber, coins, experience);
        _offer = offer;

        // This stretch is on offer now: the next check measures from here.
        WriteNow(now);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Offline reward offered for {minutes} minutes away: {coins:0.##} coins and {experience:0.##} experience."));
        OnRewardOffered?.Invoke(offer);
        Screens?.ShowRewardPopup(this, offer);
    }
}
