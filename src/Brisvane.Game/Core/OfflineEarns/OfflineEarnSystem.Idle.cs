using Brisvane.Engine.Async;
using Brisvane.Engine.Logging;

namespace Brisvane.OfflineEarns;

// Idle mode: a minute without input stops the fight under the lock panel; its slide brings the fight back.
public sealed partial class OfflineEarnSystem
{
    /// <summary>
    /// Leaves idle mode (the lock panel was slid open): restarts the fight, hides the panel, then checks the time
    /// away. A second call while the first runs does nothing. If the restart fails, idle mode stays on.
    /// </summary>
    public Task UnsetGameAFKState() => _isAfk && !_leavingAfk ? LeaveAfk() : Task.CompletedTask;

    /// <summary>Seconds of frame time without input: a paused game (time scale 0) never goes idle.</summary>
    private void CountIdleTime()
    {
        if (!DetectIdle || !IdleLock.Enabled)
        {
            _afkTimer = 0;
            return;
        }

        _afkTimer += Time.DeltaTime;
        if (Host.Input.AnyActivity)
        {
            _afkTimer = 0;
        }
        else if (_afkTimer >= AFK_TIMER_SECONDS_MAX)
        {
            _afkTimer = 0;
            SetGameAFKState().Forget(nameof(OfflineEarnSystem) + ".SetGameAFKState");
        }
    }

    /// <summary>Until the lock panel exists, any key or click while idle brings the fight back.</summary>
    private void WatchForReturn()
    {
        if (Screens is null && Host.Input.AnyActivity)
        {
            UnsetGameAFKState().Forget(nameof(OfflineEarnSystem) + ".UnsetGameAFKState");
        }
    }

    private async Task SetGameAFKState()
    {
        _isAfk = true;
        if (Screens is { } screens)
        {
            try
            {
                await screens.ShowLockPanel(this, _biomeController!.BiomeLevel, _stageProgression!.StageNumber);
            }
            catch (OperationCanceledException)
            {
                // The game is closing and its waits were cancelled: there is no idle mode left to enter.
                _isAfk = false;
                return;
            }
            catch (Exception e)
            {
                // Idle mode without its panel would have no way out: the fight goes on instead.
                _isAfk = false;
                Log.Exception(e, "The idle lock panel did not open; the fight goes on");
                return;
            }
        }
        else
        {
            Log.Info("Idle: the fight stops until a key or a click.");
        }

        _levelStopHandler!.StopLevel();

        // The fight stopped: time away counts from here, and pausing or quitting while idle keeps this time.
        WriteNow(Host.Clock.UtcNow);
    }

    private async Task LeaveAfk()
    {
        _leavingAfk = true;
        try
        {
            await _levelRestartHandler!.RestartLevel();
        }
        finally
        {
            _leavingAfk = false;
        }

        Screens?.HideLockPanel();
        CheckAfkReward();
        _isAfk = false;
        _afkTimer = 0;
        _refreshTimer = 0;
    }
}
