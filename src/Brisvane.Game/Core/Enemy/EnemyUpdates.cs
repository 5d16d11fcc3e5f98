using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Brisvane.Engine;
using Brisvane.Engine.Timing;

namespace Brisvane.Enemys;

/// <summary>
/// Runs every enemy's per-frame step (its state, then its animator) in one tight loop early in the frame,
/// instead of two component updates per enemy: with hundreds in play the per-component dispatch cost more than
/// the work. Enemies join when they are set up and active, and leave when they go out of play or are hidden.
/// </summary>
public sealed class EnemyUpdates : IFrameSystem
{
    private readonly List<Enemy> _enemies = new(256);

    private EnemyUpdates(GameHost host)
    {
        Host = host;
    }

    public GameHost Host { get; }

    public int Count => _enemies.Count;

    public static EnemyUpdates For(GameHost host)
    {
        if (host.TryGetService(out EnemyUpdates? updates))
        {
            return updates!;
        }

        updates = new EnemyUpdates(host);
        host.SetService(updates);
        host.AddSystem(FramePhase.EarlyUpdate, updates);
        return updates;
    }

    // The fight's per-frame loops are compiled fully optimised on first use: a game that keeps meeting new code holds
    // back tiered compilation's promotion, and they would run unoptimised code for most of the first minute.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tick(Time time)
    {
        float dt = time.DeltaTime;
        Exception? failure = null;

        // Indexed from the end: a step may take its own enemy (or, through a blast, others) out of the list.
        for (int i = _enemies.Count - 1; i >= 0; i--)
        {
            if (i >= _enemies.Count)
            {
                continue;
            }

            Enemy enemy = _enemies[i];
            try
            {
                enemy.Step(dt);
            }
            catch (Exception e)
            {
                // One faulty enemy must not freeze the others; the first failure still reaches the host.
                failure ??= e;
            }
        }

        if (failure is not null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
    }

    internal void Add(Enemy enemy)
    {
        if (enemy.UpdateSlot >= 0)
        {
            return;
        }

        enemy.UpdateSlot = _enemies.Count;
        _enemies.Add(enemy);
    }

    internal void Remove(Enemy enemy)
    {
        int slot = enemy.UpdateSlot;
        if (slot < 0)
        {
            return;
        }

        int last = _enemies.Count - 1;
        Enemy moved = _enemies[last];
        _enemies[slot] = moved;
        moved.UpdateSlot = slot;
        _enemies.RemoveAt(last);
        enemy.UpdateSlot = -1;
    }
}
