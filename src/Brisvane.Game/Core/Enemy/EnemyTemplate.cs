using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Assets;

namespace Brisvane.Enemys;

/// <summary>
/// A loaded enemy template with its pool of hidden instances. Loading builds one instance at once and checks it
/// carries an <see cref="Enemy"/>; that first instance seeds the pool.
/// </summary>
public sealed class EnemyTemplate
{
    private readonly AssetLoader _loader;
    private readonly TemplateHandle _handle;
    private readonly Stack<Enemy> _pool = new();
    private readonly Action<Enemy> _returnToPool;

    private EnemyTemplate(AssetLoader loader, TemplateHandle handle, Enemy prototype)
    {
        _loader = loader;
        _handle = handle;
        _returnToPool = Return;
        Prototype = prototype;
        Adopt(prototype);
        Return(prototype);
    }

    public string Address => _handle.Address;

    /// <summary>The first instance built at load: its component tells the template's kind and class.</summary>
    public Enemy Prototype { get; }

    public bool IsReleased => _handle.IsReleased;

    public int PooledCount => _pool.Count;

    /// <summary>Instances made from this template and not destroyed, in play or resting in the pool.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>Loads a template and checks it; none (with the instance destroyed) when it has no enemy component.</summary>
    public static async Task<EnemyTemplate?> LoadAsync(AssetLoader loader, string address)
    {
        TemplateHandle handle = await loader.LoadTemplateAsync(address);
        SceneObject first = loader.Instantiate(handle);
        Enemy? enemy = first.GetComponent<Enemy>();
        if (enemy is null)
        {
            first.Destroy();
            loader.Release(handle);
            return null;
        }

        return new EnemyTemplate(loader, handle, enemy);
    }

    /// <summary>An instance at <paramref name="position"/> with no rotation: from the pool when one is resting.</summary>
    public Enemy? Create(Vector3 position)
    {
        if (_handle.IsReleased)
        {
            return null;
        }

        while (_pool.Count > 0)
        {
            Enemy pooled = _pool.Pop();
            if (pooled.SceneObject.IsDestroyed || pooled.SceneObject.IsDestroyPending)
            {
                InstanceCount--;
                continue;
            }

            pooled.InPool = false;
            Place(pooled, position);
            pooled.SceneObject.SetActive(true);
            return pooled;
        }

        SceneObject created = _loader.Instantiate(_handle, position, Quaternion.Identity);
        Enemy? enemy = created.GetComponent<Enemy>();
        if (enemy is null)
        {
            created.Destroy();
            return null;
        }

        Adopt(enemy);
        Place(enemy, position);
        return enemy;
    }

    /// <summary>
    /// Builds resting instances until the template has <paramref name="count"/> in all (in play or pooled), so a
    /// crowd that changes its mix of kinds takes units from the pool instead of building them mid-fight.
    /// </summary>
    public void Reserve(int count)
    {
        _pool.EnsureCapacity(count);
        while (!_handle.IsReleased && InstanceCount < count)
        {
            SceneObject created = _loader.Instantiate(_handle);
            Enemy? enemy = created.GetComponent<Enemy>();
            if (enemy is null)
            {
                created.Destroy();
                return;
            }

            Adopt(enemy);
            Return(enemy);
        }
    }

    /// <summary>Releases the template: resting instances are destroyed, ones still in play are destroyed when they leave it.</summary>
    public void Release()
    {
        if (_handle.IsReleased)
        {
            return;
        }

        _loader.Release(_handle);
        while (_pool.Count > 0)
        {
            Enemy pooled = _pool.Pop();
            if (!pooled.SceneObject.IsDestroyed)
            {
                pooled.SceneObject.Destroy();
            }

            InstanceCount--;
        }
    }

    private void Adopt(Enemy enemy)
    {
        enemy.ReturnToPool = _returnToPool;
        enemy.PrepareForPool();
        InstanceCount++;

        // Made at load, so it is destroyed (and reads as gone) long before the first unit leaves play.
        OutOfPlayMarker.For(enemy.Scene);
    }

    private static void Place(Enemy enemy, Vector3 position)
    {
        Transform t = enemy.Transform;
        t.Position = position;
        t.Rotation = Quaternion.Identity;
        enemy.PathAgent?.Warp(position);
    }

    private void Return(Enemy enemy)
    {
        if (_handle.IsReleased || enemy.SceneObject.Scene != enemy.Host.ActiveScene)
        {
            enemy.ReturnToPool = null;
            enemy.SceneObject.Destroy();
            InstanceCount--;
            return;
        }

        enemy.InPool = true;
        enemy.OutOfPlay = OutOfPlayMarker.For(enemy.Scene);
        enemy.SceneObject.SetActive(false);
        _pool.Push(enemy);
    }
}

/// <summary>One destroyed object per scene whose transform stands in for pooled units (see <see cref="Enemy"/>).</summary>
internal sealed class OutOfPlayMarker
{
    private readonly Transform _transform;

    private OutOfPlayMarker(Scene scene)
    {
        Scene = scene;
        SceneObject marker = scene.CreateObject("OutOfPlay");
        _transform = marker.Transform;
        marker.Destroy();
    }

    public Scene Scene { get; }

    public static Transform For(Scene scene)
    {
        GameHost host = scene.Host;
        if (!host.TryGetService(out OutOfPlayMarker? marker) || marker!.Scene != scene)
        {
            marker = new OutOfPlayMarker(scene);
            host.SetService(marker);
        }

        return marker._transform;
    }
}
