using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Physics;

/// <summary>
/// A physics shape on a scene object. Enabled colliders take part in <see cref="PhysicsWorld"/> queries and trigger
/// contacts; a trigger (<see cref="IsTrigger"/>) reports OnTriggerEnter/OnTriggerExit to every component of both objects
/// when it starts and stops overlapping another collider. Static colliders (props) are indexed once, not every step.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private bool _isStatic;
    private int _layer;

    internal PhysicsWorld? World;
    internal int Id = -1;
    internal int ListIndex = -1;
    internal int TriggerIndex = -1;
    internal int Stamp;
    internal WorldShape Shape;

    // The transform's version when Shape was read (−1: read it again); a root collider nobody moved keeps its shape.
    internal int ShapeVersion = -1;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports contacts instead of being a solid; queries find it too.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>A static collider (a prop) is indexed when enabled and not re-read each step; call <see cref="SyncStatic"/> after moving one.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value)
            {
                return;
            }

            _isStatic = value;
            World?.OnStaticFlagChanged(this);
        }
    }

    /// <summary>Layer 0–31; queries and layer pairs filter on <c>1 &lt;&lt; Layer</c>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Layer must be between 0 and 31.");
            }

            _layer = value;
        }
    }

    public int LayerBit => 1 << _layer;

    /// <summary>Registered with a physics world (enabled, active and not destroyed).</summary>
    public bool IsRegistered => World is not null;

    /// <summary>Re-reads a static collider's transform after it was moved.</summary>
    public void SyncStatic() => ShapeChanged();

    protected internal sealed override void OnEnable() => PhysicsWorld.For(Host).Register(this);

    protected internal sealed override void OnDisable() => World?.Unregister(this, notify: true);

    /// <summary>World shape for the object's current pose.</summary>
    internal abstract WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>
    /// The shape's centre in the floor plane is the position's and its extent stays the same under any turn about the
    /// vertical (a capsule along the up axis or a sphere, centred on that axis), so the sync may read only the pose.
    /// </summary>
    internal virtual bool ShapeSitsOverPosition => false;

    internal WorldShape ShapeFor(Vector3 position, Quaternion rotation, Vector3 scale) => Compute(position, rotation, scale);

    internal WorldShape ReadShape()
    {
        Transform t = Transform;
        if (t.Parent is null)
        {
            ShapeVersion = t.Version;
            return Compute(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }

        ShapeVersion = -1;
        return Compute(t.Position, t.Rotation, t.LossyScale);
    }

    /// <summary>The shape through the sealed kinds directly, so the per-step loop over colliders inlines it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private WorldShape Compute(Vector3 position, Quaternion rotation, Vector3 scale) => this switch
    {
        CapsuleCollider capsule => capsule.ComputeShape(position, rotation, scale),
        SphereCollider sphere => sphere.ComputeShape(position, rotation, scale),
        _ => ComputeShape(position, rotation, scale),
    };

    /// <summary>Re-reads the shape unless the collider is a root whose transform has not changed since the last read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RefreshShape()
    {
        Transform t = Transform;
        if (ShapeVersion != t.Version || t.Parent is not null)
        {
            Shape = ReadShape();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Vector3 WorldCenter(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_center == Vector3.Zero)
        {
            return position;
        }

        Vector3 offset = _center * scale;
        return position + (rotation.IsIdentity || (IsYawOnly(rotation) && offset.X == 0 && offset.Z == 0) ? offset : Vector3.Transform(offset, rotation));
    }

    /// <summary>A turn about the vertical axis only (walkers): it leaves vertical offsets and the up axis as they are.</summary>
    internal static bool IsYawOnly(Quaternion rotation) => rotation.X == 0 && rotation.Z == 0;

    protected void ShapeChanged()
    {
        ShapeVersion = -1;
        World?.OnShapeChanged(this);
    }
}
