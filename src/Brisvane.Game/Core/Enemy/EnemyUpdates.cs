using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Brisvane.Engine;
using Brisvane.Engine.Timing;
using Brisvane.Interfaces;

namespace Brisvane.Enemys;

/// <summary>
/// Runs every enemy's per-frame step (its state, then its animator) in one tight loop early in the frame,
/// instead of two component updates per enemy: with hundreds in play the per-component dispatch cost more than
/// the work. Enemies join when they are set up and active, and leave when they go out of play or are hidden.
/// During the loop their target (the hero, the same for all) is asked once whether it is gone or dead and where
/// it stands, and again only after a blow landed on it.
/// </summary>
public sealed class EnemyUpdates : IFrameSystem
{
    private readonly List<Enemy> _enemies = new(256);
    private bool _ticking;
    private bool _viewValid;
    private IUnit? _viewed;
    private bool _viewedGone;
    private bool _viewedDead;
    private Vector3 _viewedPosition;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Ask(IUnit? target, out bool dead, out Vector3 position)
    {
        if (target.IsGone())
        {
            dead = false;
            position = default;
            return false;
        }

        dead = target!.IsDead();
        position = target.GetPosition();
        return true;
    }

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
        host.AddSystem(FrameSlot.Units, updates);
        return updates;
    }

    // The fight's per-frame loops are compiled fully optimised on first use: a game that keeps meeting new code holds
    // back tiered compilation's promotion, and they would run unoptimised code for most of the first minute.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tick(Time time)
    {
        float dt = time.DeltaTime;
        Exception? failure = null;
        _ticking = true;
        _viewValid = false;
        try
        {
            // Indexed from the end: a step may take its own enemy (or, through a blast, others) out of the list.
            for (int i = _enemies.Count - 1; i >= 0; i--)
            {
                if (i >= _enemies.Count)
                {
                    continue;
                }

                Enemy enemy = _enemies[i];
                PrefetchAhead(i);
                try
                {
                    enemy.Step(dt);
                }
                catch (Exception e)
                {
                    // One faulty enemy must not freeze the others; the first failure still reaches the host.
                    failure ??= e;
                    _viewValid = false;
                }
            }
        }
        finally
        {
            _ticking = false;
            _viewed = null;
        }

        if (failure is not null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
    }

    /// <summary>
    /// Each enemy is a handful of objects spread over the heap: the enemy eight steps ahead is asked for early, and
    /// the transform, agent and animator of the one four steps ahead (whose own object was asked for four steps ago).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PrefetchAhead(int i)
    {
        List<Enemy> enemies = _enemies;
        if (i >= 8)
        {
            MemoryHint.Prefetch(enemies[i - 8]);
        }

        if (i >= 4)
        {
            Enemy near = enemies[i - 4];
            MemoryHint.Prefetch(near.Transform);
            MemoryHint.Prefetch(near.PathAgent);
            MemoryHint.Prefetch(near.AnimatorController);
        }
    }

    /// <summary>
    /// What an enemy's state needs of its target: false when it is gone, else whether it is dead and where it is.
    /// Inside the loop the answer is shared by every enemy with the same target until <see cref="TargetChanged"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool ViewTarget(IUnit? target, out bool dead, out Vector3 position)
    {
        if (!_ticking)
        {
            return Ask(target, out dead, out position);
        }

        if (!_viewValid || !ReferenceEquals(target, _viewed))
        {
            _viewedGone = !Ask(target, out _viewedDead, out _viewedPosition);
            _viewed = target;
            _viewValid = true;
        }

        dead = _viewedDead;
        position = _viewedPosition;
        return !_viewedGone;
    }

    /// <summary>Something may have hurt, killed or moved a target during the loop: it is asked again.</summary>
    internal void TargetChanged() => _viewValid = false;

    internal void Add(Enemy enemy)
    {
        if (enemy.UpdateSlot >= 0)
        {
            return;
        }

        enemy.UpdateSlot = _enemies.Count;
        enemy.Updates = this;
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
        enemy.Updates = null;
    }
}
