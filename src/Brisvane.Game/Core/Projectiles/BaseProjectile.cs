using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;
using Brisvane.Interfaces;

namespace Brisvane.Projectiles;

/// <summary>
/// Everything fired or thrown: made by the factory, set up in the same frame, moved every frame, and removed after
/// it has applied its damage. Removal parks the object for the next shot; a trail keeps fading where it was left
/// (the body is hidden at once) and the object is parked when the last trail particle is gone.
/// </summary>
public abstract class BaseProjectile : Component
{
    /// <summary>Below this distance a direction is taken as zero.</summary>
    protected const float Epsilon = 0.00001f;

    // Reaching the chest exactly would leave a homing shot with no direction and no overshoot: count it as a hit.
    private const float ArrivalDistance = 0.0001f;

    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<Collider> _colliders = [];
    private float _trailRate;
    private bool _released;

    public ParticleEmitter? trailRenderer;

    /// <summary>Created at the impact point; optional.</summary>
    public ObjectPool? hitEffect;

    public float moveSpeed = 50f;

    protected float _damage;
    protected IUnit? _target;
    protected bool _isCritical;

    /// <summary>Removed from play (its trail may still be fading).</summary>
    public bool IsReleased => _released || IsDestroyed;

    public float Damage => _damage;

    public bool IsCritical => _isCritical;

    public IUnit? Target => _target;

    public abstract ProjectileType GetProjectileType();

    public virtual void SetupToUnit(IUnit unit, float damage, bool isCritical)
    {
        _target = unit;
        _damage = damage;
        _isCritical = isCritical;
    }

    public virtual void SetupToPosition(Vector3 position, float damage, bool isCritical)
    {
    }

    /// <summary>The per-frame step: a homing shot toward the target's chest.</summary>
    public virtual void MoveToTarget()
    {
        if (_target.IsGone())
        {
            DestroyProjectile();
            return;
        }

        Vector3 position = Transform.Position;
        Vector3 chest = _target!.GetChestPosition();
        Vector3 toChest = chest - position;
        float before = toChest.Length();
        Vector3 direction = before < Epsilon ? Vector3.Zero : toChest / before;
        position += direction * (moveSpeed * Time.DeltaTime);
        Transform.Position = position;

        // Read again: the target may have moved while we moved.
        float after = Vector3.Distance(position, _target.GetChestPosition());
        if (before < after || after < ArrivalDistance)
        {
            HitTarget();
        }
    }

    public virtual void HitTarget()
    {
        if (_target.IsGone())
        {
            DestroyProjectile();
            return;
        }

        Transform.Position = _target!.GetChestPosition();
        if (_isCritical)
        {
            _target.TakeCriticalDamage(_damage);
        }
        else
        {
            _target.TakeDamage(_damage);
        }

        DestroyProjectile();
        hitEffect?.Take(Transform.Position, Quaternion.Identity);
    }

    public void SetTarget(IUnit unit) => _target = unit;

    /// <summary>Removes the projectile from play: the body and its colliders go at once, the trail fades by itself.</summary>
    public void DestroyProjectile()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        _target = null;
        for (int i = 0; i < _meshes.Count; i++)
        {
            _meshes[i].Visible = false;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Enabled = false;
        }

        if (trailRenderer is not null)
        {
            trailRenderer.StreamRate = 0f;
        }

        if (trailRenderer is null || trailRenderer.LiveCount == 0)
        {
            PooledObject.Release(SceneObject);
        }
    }

    /// <summary>Resets per-flight state when the object is (re)launched from its pool.</summary>
    protected virtual void OnLaunch()
    {
    }

    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(_meshes);
        SceneObject.GetComponentsInChildren(_colliders);
        _trailRate = trailRenderer?.StreamRate ?? 0f;
    }

    protected override void OnEnable()
    {
        _released = false;
        _target = null;
        _damage = 0f;
        _isCritical = false;
        for (int i = 0; i < _meshes.Count; i++)
        {
            _meshes[i].Visible = true;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].Enabled = true;
        }

        if (trailRenderer is not null)
        {
            trailRenderer.Clear();
            trailRenderer.StreamRate = _trailRate;
        }

        OnLaunch();
    }

    protected override void Update()
    {
        if (_released)
        {
            // Waiting for the trail left behind to fade.
            if (trailRenderer is null || trailRenderer.LiveCount == 0)
            {
                PooledObject.Release(SceneObject);
            }

            return;
        }

        MoveToTarget();
    }
}
