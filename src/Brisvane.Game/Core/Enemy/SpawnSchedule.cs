using System.Numerics;
using Brisvane.Engine.Logging;
using Brisvane.Interfaces;

namespace Brisvane.Enemys;

/// <summary>
/// The game's waves: a loop spawns one enemy, then waits the stage's spawn cooldown, until it is cancelled or the
/// hero is gone or dead. A loop is a timer stepped each frame, and a spawn whose template is loaded happens at
/// once, so spawning costs no task, no delay and (from the pool) no allocation.
/// Pitfalls: only the newest loop is reachable (<see cref="Cancel"/> stops that one; an extra debug loop runs on);
/// cancellation only cuts the timed pause, so a loop cancelled while a template loads still adds that one enemy.
/// </summary>
public sealed class SpawnSchedule : IWaveSchedule
{
    private const string LoopFailureMessage = "Routine '" + nameof(EnemySpawner) + ".Spawn' failed";

    // Frame times are floats: a pause of summed frames must still end on the frame that reaches it.
    private const double DueTolerance = 1e-5;

    private readonly EnemySpawner _spawner;
    private readonly List<SpawnLoop> _loops = [];

    // Ended loops, reused by the next wave's loop, so a new stage allocates nothing.
    private readonly Stack<SpawnLoop> _spareLoops = new([new SpawnLoop(), new SpawnLoop()]);
    private SpawnLoop? _newestLoop;

    public SpawnSchedule(EnemySpawner spawner)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        _spawner = spawner;
    }

    public int StandingCrowd => EnemySpawner.PacedCrowd;

    /// <summary>Starts a loop: its first enemy comes at once. It replaces the reachable one.</summary>
    public void Start()
    {
        SpawnLoop loop = _spareLoops.Count > 0 ? _spareLoops.Pop() : new SpawnLoop();
        loop.Cancelled = false;
        loop.Due = 0;
        loop.Pending = null;
        _newestLoop = loop;
        if (Pass(loop))
        {
            _loops.Add(loop);
        }
        else
        {
            _spareLoops.Push(loop);
        }
    }

    public void Cancel()
    {
        if (_newestLoop is not null)
        {
            _newestLoop.Cancelled = true;
        }
    }

    public void OnBossStage()
    {
    }

    /// <summary>Steps every running loop: a cancelled one ends, a due one makes its next pass.</summary>
    public void Step()
    {
        // From the end: a pass may start loops (appended, first pass already made) or end this one.
        double now = _spawner.Host.Time.GameTime;
        for (int i = _loops.Count - 1; i >= 0; i--)
        {
            if (i >= _loops.Count)
            {
                continue;
            }

            SpawnLoop loop = _loops[i];
            if (loop.Pending is { } pending)
            {
                if (!pending.IsCompleted)
                {
                    continue;
                }

                loop.Pending = null;
                if (!pending.IsCompletedSuccessfully)
                {
                    if (pending.Exception is { } failure)
                    {
                        Log.Exception(failure.GetBaseException(), LoopFailureMessage);
                    }

                    EndLoopAt(i);
                    continue;
                }

                loop.Due = now + Pause;
            }

            if (loop.Cancelled || (now >= loop.Due - DueTolerance && !Pass(loop)))
            {
                EndLoopAt(i);
            }
        }
    }

    private double Pause => _spawner.SpawnDelayMilliseconds / 1000.0;

    /// <summary>One pass of a loop: false (it ends) when the hero is gone or dead; otherwise one enemy and the pause.</summary>
    private bool Pass(SpawnLoop loop)
    {
        try
        {
            if (_spawner.Player.IsGone() || _spawner.Player!.IsDead())
            {
                loop.Cancelled = true;
                return false;
            }

            EnemySpawner spawner = _spawner;
            Vector3 position = spawner.GetNearestPointOnNavMesh(spawner.GetRandomSpawnPoint());
            EnemyType kind = spawner.GetRandomEnemy();
            if (!spawner.TrySpawnNow(kind, position, out _))
            {
                // The template is still loading: the pause starts once the enemy is in.
                loop.Pending = spawner.SpawnEnemy(kind, position);
                return true;
            }

            loop.Due = spawner.Host.Time.GameTime + Pause;
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, LoopFailureMessage);
            return false;
        }
    }

    /// <summary>Takes an ended loop (no spawn waits on it any more) out of the running ones and keeps it for the next wave.</summary>
    private void EndLoopAt(int index)
    {
        _spareLoops.Push(_loops[index]);
        _loops.RemoveAt(index);
    }

    /// <summary>A running spawn loop: cancelled, due for its next pass, or waiting for a spawn whose template loads.</summary>
    private sealed class SpawnLoop
    {
        public bool Cancelled;
        public double Due;
        public Task? Pending;
    }
}
