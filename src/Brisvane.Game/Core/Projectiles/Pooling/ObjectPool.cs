using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Projectiles;

/// <summary>
/// Reusable instances of one template. Shots, hit effects and trails come and go every few frames, so they are
/// parked (deactivated) instead of destroyed and woken again at the next use. Objects destroyed behind the pool's
/// back (a scene teardown) are skipped.
/// </summary>
public sealed class ObjectPool
{
    private readonly Func<SceneObject> _create;
    private readonly Stack<PooledObject> _free = new();

    /// <param name="create">Makes one new, active instance.</param>
    public ObjectPool(string name, Func<SceneObject> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        Name = name;
        _create = create;
    }

    public string Name { get; }

    /// <summary>Instances made so far (in use or parked).</summary>
    public int CreatedCount { get; private set; }

    public int FreeCount => _free.Count;

    /// <summary>An active instance at the given pose: a parked one when there is one, else a new one.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        while (_free.Count > 0)
        {
            PooledObject parked = _free.Pop();
            if (parked.IsDestroyed || parked.SceneObject.IsDestroyPending)
            {
                continue;
            }

            parked.IsParked = false;
            Transform t = parked.Transform;
            t.Position = position;
            t.Rotation = rotation;
            parked.SceneObject.SetActive(true);
            return parked.SceneObject;
        }

        SceneObject made = Make();
        made.Transform.Position = position;
        made.Transform.Rotation = rotation;
        return made;
    }

    /// <summary>
    /// Makes parked instances until <paramref name="count"/> exist, at load: the first busy moments of a fight then
    /// wake resting ones instead of building them mid-frame.
    /// </summary>
    public void Reserve(int count)
    {
        _free.EnsureCapacity(count);
        while (CreatedCount < count)
        {
            SceneObject made = Make();
            Park(made.GetComponent<PooledObject>()!);
        }
    }

    private SceneObject Make()
    {
        SceneObject made = _create();
        PooledObject marker = made.GetComponent<PooledObject>() ?? made.AddComponent<PooledObject>();
        marker.Pool = this;
        CreatedCount++;
        return made;
    }

    internal void Park(PooledObject pooled)
    {
        if (pooled.IsParked)
        {
            return;
        }

        pooled.IsParked = true;
        pooled.SceneObject.SetActive(false);
        _free.Push(pooled);
    }
}
