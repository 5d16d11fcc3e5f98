using Brisvane.Engine;

namespace Brisvane.Projectiles;

/// <summary>
/// The pools of one host by name, so templates built in code can share one pool for a sub-effect (every bullet
/// template points at the same spark pool). Pools make their objects in the host's active scene.
/// </summary>
public sealed class PoolRegistry
{
    private readonly Dictionary<string, ObjectPool> _pools = new(StringComparer.Ordinal);
    private readonly GameHost _host;

    private PoolRegistry(GameHost host)
    {
        _host = host;
    }

    public static PoolRegistry For(GameHost host)
    {
        if (!host.TryGetService(out PoolRegistry? registry))
        {
            registry = new PoolRegistry(host);
            host.SetService(registry);
        }

        return registry!;
    }

    /// <summary>The pool named <paramref name="name"/>, made on first use with <paramref name="build"/> (which builds one object in a scene).</summary>
    public ObjectPool Get(string name, Func<Scene, SceneObject> build)
    {
        if (!_pools.TryGetValue(name, out ObjectPool? pool))
        {
            GameHost host = _host;
            pool = new ObjectPool(name, () => build(host.ActiveScene));
            _pools.Add(name, pool);
        }

        return pool;
    }

    /// <summary>Every pool made so far keeps at least <paramref name="count"/> instances (see <see cref="ObjectPool.Reserve"/>).</summary>
    public void ReserveAll(int count)
    {
        foreach (ObjectPool pool in _pools.Values)
        {
            pool.Reserve(count);
        }
    }
}
