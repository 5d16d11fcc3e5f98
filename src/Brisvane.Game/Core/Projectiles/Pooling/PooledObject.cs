using Brisvane.Engine;

namespace Brisvane.Projectiles;

/// <summary>Marks an instance that belongs to an <see cref="ObjectPool"/>; releasing parks it instead of destroying it.</summary>
public sealed class PooledObject : Component
{
    internal ObjectPool? Pool { get; set; }

    /// <summary>Deactivated and waiting in its pool.</summary>
    public bool IsParked { get; internal set; }

    /// <summary>Parks a pooled object, or destroys one that came from no pool.</summary>
    public static void Release(SceneObject obj)
    {
        PooledObject? pooled = obj.GetComponent<PooledObject>();
        if (pooled?.Pool is { } pool)
        {
            pool.Park(pooled);
        }
        else
        {
            obj.Destroy();
        }
    }
}
