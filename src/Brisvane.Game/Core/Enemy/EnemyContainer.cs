using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Enemys;

/// <summary>
/// The enemies in play, in order of addition. The hero and both hands query it every frame or physics step,
/// so every scan is a plain indexed loop that allocates nothing. Scans read the positions from a list of the
/// enemies' transforms kept beside the enemies, and check the winner for destruction afterwards (a destroyed entry
/// is rare): each enemy costs one object visited instead of two. The hands' scans of one frame share the positions
/// the first of them read (kept in a flat array): enemies move after the components' updates (the agents' step), a
/// spawn places its unit before adding it, and any addition or removal makes the next scan read the transforms
/// again. Pitfall: code that moves an enemy in play during the fixed updates must not rely on the hands seeing the
/// move before the next frame.
/// </summary>
public sealed class EnemyContainer
{
    private readonly List<Enemy> _enemies = new(256);
    private readonly List<Transform> _transforms = new(256);
    private readonly List<Enemy> _removalScratch = new(256);
    private readonly Action<Enemy> _onEnemyDestroyed;
    private readonly IRandom? _random;
    private Vector3[] _framePositions = new Vector3[256];
    private long _positionsFrame = -1;
    private int _positionsVersion;
    private int _version;

    public EnemyContainer()
        : this(null)
    {
    }

    /// <param name="random">Source for <see cref="GetRandomEnemy"/>; without one the enemies' own host random is used.</param>
    public EnemyContainer(IRandom? random)
    {
        _random = random;
        _onEnemyDestroyed = OnEnemyDestroyed;
    }

    /// <summary>The enemies in play, for scans by index (no enumerator allocation).</summary>
    public IReadOnlyList<Enemy> Enemies => _enemies;

    public int Count => _enemies.Count;

    public Enemy this[int index] => _enemies[index];

    public void AddEnemy(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        _enemies.Add(enemy);
        _transforms.Add(enemy.Transform);
        _version++;

        // Sized with the crowd, so clearing the arena (a stage change) copies into it without growing it.
        if (_removalScratch.Capacity < _enemies.Capacity)
        {
            _removalScratch.Capacity = _enemies.Capacity;
        }
        enemy.OnEnemyDestroyed += _onEnemyDestroyed;
    }

    /// <summary>Removes every enemy from play: no reward, no death events.</summary>
    public void RemoveAllEnemies()
    {
        // Each DestroyEnemy raises OnEnemyDestroyed, which shrinks the real list, so walk a copy.
        // The scratch list may be in use already if a handler clears the arena again; fall back to a new copy then.
        List<Enemy> copy = _removalScratch.Count == 0 ? _removalScratch : new List<Enemy>(_enemies.Count);
        copy.AddRange(_enemies);
        try
        {
            for (int i = 0; i < copy.Count; i++)
            {
                Enemy enemy = copy[i];
                if (!IsGone(enemy))
                {
                    enemy.DestroyEnemy();
                }
            }
        }
        finally
        {
            copy.Clear();
        }

        // An entry whose object was destroyed behind the container's back would never be removed otherwise.
        for (int i = _enemies.Count - 1; i >= 0; i--)
        {
            if (IsGone(_enemies[i]))
            {
                Detach(i);
            }
        }
    }

    /// <summary>The nearest live enemy; on a tie the one added first.</summary>
    public Enemy? GetClosestEnemy(Vector3 fromPosition)
    {
        int best = NearestIndex(fromPosition, skipGone: false);
        if (best >= 0 && IsGone(_enemies[best]))
        {
            best = NearestIndex(fromPosition, skipGone: true);
        }

        return best < 0 ? null : _enemies[best];
    }

    /// <summary>
    /// <see cref="GetClosestEnemy"/> for two points in one pass over the enemies (the same rule: destroyed entries
    /// skipped, a tie goes to the earlier entry), so each enemy's position is read once for both.
    /// </summary>
    public void GetClosestEnemies(Vector3 a, Vector3 b, out Enemy? closestToA, out Enemy? closestToB) =>
        GetClosestEnemies(a, b, -1, out closestToA, out closestToB);

    /// <summary>
    /// <see cref="GetClosestEnemies(Vector3, Vector3, out Enemy?, out Enemy?)"/> from a component's update in frame
    /// <paramref name="frame"/> (−1 outside one): scans of the same frame share the positions read by the first.
    /// </summary>
    internal void GetClosestEnemies(Vector3 a, Vector3 b, long frame, out Enemy? closestToA, out Enemy? closestToB)
    {
        int bestA;
        int bestB;
        if (SharePositions(frame))
        {
            NearestIndices(_framePositions.AsSpan(0, _enemies.Count), a, b, out bestA, out bestB);
        }
        else
        {
            NearestIndices(a, b, skipGone: false, out bestA, out bestB);
        }

        if ((bestA >= 0 && IsGone(_enemies[bestA])) || (bestB >= 0 && IsGone(_enemies[bestB])))
        {
            NearestIndices(a, b, skipGone: true, out bestA, out bestB);
        }

        closestToA = bestA < 0 ? null : _enemies[bestA];
        closestToB = bestB < 0 ? null : _enemies[bestB];
    }

    /// <summary>A uniformly chosen entry (destroyed entries are not skipped), or none when empty.</summary>
    public Enemy? GetRandomEnemy()
    {
        if (_enemies.Count == 0)
        {
            return null;
        }

        IRandom random = _random ?? _enemies[0].Host.Random;
        return _enemies[random.Range(0, _enemies.Count)];
    }

    private int NearestIndex(Vector3 from, bool skipGone)
    {
        int best = -1;
        float bestSqr = float.PositiveInfinity;
        List<Transform> transforms = _transforms;
        for (int i = 0; i < transforms.Count; i++)
        {
            if (skipGone && IsGone(_enemies[i]))
            {
                continue;
            }

            float sqr = Vector3.DistanceSquared(transforms[i].Position, from);
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = i;
            }
        }

        return best;
    }

    /// <summary>True when the flat positions hold this frame's (read now if they did not): false outside a frame.</summary>
    private bool SharePositions(long frame)
    {
        if (frame < 0)
        {
            return false;
        }

        if (frame != _positionsFrame || _positionsVersion != _version)
        {
            ReadPositions();
            _positionsFrame = frame;
            _positionsVersion = _version;
        }

        return true;
    }

    private void ReadPositions()
    {
        List<Transform> transforms = _transforms;
        if (_framePositions.Length < transforms.Count)
        {
            _framePositions = new Vector3[Math.Max(transforms.Count, _framePositions.Length * 2)];
        }

        Vector3[] positions = _framePositions;
        for (int i = 0; i < transforms.Count; i++)
        {
            positions[i] = transforms[i].Position;
        }
    }

    private static void NearestIndices(ReadOnlySpan<Vector3> positions, Vector3 a, Vector3 b, out int bestA, out int bestB)
    {
        bestA = -1;
        bestB = -1;
        float bestSqrA = float.PositiveInfinity;
        float bestSqrB = float.PositiveInfinity;
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = positions[i];
            float da = Vector3.DistanceSquared(p, a);
            if (da < bestSqrA)
            {
                bestSqrA = da;
                bestA = i;
            }

            float db = Vector3.DistanceSquared(p, b);
            if (db < bestSqrB)
            {
                bestSqrB = db;
                bestB = i;
            }
        }
    }

    private void NearestIndices(Vector3 a, Vector3 b, bool skipGone, out int bestA, out int bestB)
    {
        bestA = -1;
        bestB = -1;
        float bestSqrA = float.PositiveInfinity;
        float bestSqrB = float.PositiveInfinity;
        List<Transform> transforms = _transforms;
        for (int i = 0; i < transforms.Count; i++)
        {
            if (skipGone && IsGone(_enemies[i]))
            {
                continue;
            }

            Vector3 p = transforms[i].Position;
            float da = Vector3.DistanceSquared(p, a);
            if (da < bestSqrA)
            {
                bestSqrA = da;
                bestA = i;
            }

            float db = Vector3.DistanceSquared(p, b);
            if (db < bestSqrB)
            {
                bestSqrB = db;
                bestB = i;
            }
        }
    }

    private void OnEnemyDestroyed(Enemy enemy)
    {
        int index = _enemies.IndexOf(enemy);
        if (index >= 0)
        {
            Detach(index);
        }
    }

    private void Detach(int index)
    {
        Enemy enemy = _enemies[index];
        enemy.OnEnemyDestroyed -= _onEnemyDestroyed;
        _enemies.RemoveAt(index);
        _transforms.RemoveAt(index);
        _version++;
    }

    private static bool IsGone(Enemy enemy) => enemy.IsDestroyed || enemy.SceneObject.IsDestroyed;
}
