using System.Numerics;
using Brisvane.Engine.Timing;

namespace Brisvane.Engine.Physics;

/// <summary>
/// The colliders of one host: sphere overlap queries and trigger contacts, indexed by a uniform grid so that a
/// query costs what is near it, not every collider in play. Moving colliders are re-indexed once per fixed step
/// (and by the first query of a frame without a step); static ones only when they change.
/// Queries see colliders where they were at the last sync; <see cref="SyncTransforms"/> forces one.
/// A walker's capsule turned about the vertical sits over its position however it turns, so for such a collider
/// the sync reads only the pose, and the shape for that pose is worked out when a query or a trigger first meets it:
/// with a crowd in play, working out every shape at every step was most of the step.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    /// <summary>Default grid cell: a few unit widths, so a unit-sized query touches about four cells.</summary>
    public const float DefaultCellSize = 2f;

    private readonly Time _time;
    private readonly float _cellSize;
    private readonly List<Collider> _dynamic = [];
    private readonly List<Collider> _static = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _large = [];
    private readonly List<Collider> _candidates = [];
    private readonly List<int> _freeIds = [];
    private readonly CellGrid _dynamicGrid;
    private readonly CellGrid _staticGrid;
    private readonly int[] _layerMasks = new int[32];
    private Collider?[] _slots = new Collider?[64];
    private int _nextId;
    private Moving[] _moving = new Moving[64];

    // Small colliders by their index in _dynamic, the grid's items in the order indexed.
    private int[] _smallItems = new int[64];
    private Vector2[] _smallPoints = new Vector2[64];
    private Vector2[] _staticMins = new Vector2[16];
    private Vector2[] _staticMaxs = new Vector2[16];
    private float _smallMargin;
    private bool _dynamicDirty = true;
    private bool _staticDirty = true;
    private long _syncedFrame = -1;
    private long _syncedStep = -1;
    private int _stamp;
    private readonly int _syncMarker;
    private readonly int _contactsMarker;
    private readonly int _eventsMarker;

    public PhysicsWorld(GameHost host, float cellSize = DefaultCellSize)
    {
        Host = host;
        _time = host.Time;
        _cellSize = cellSize;
        _dynamicGrid = new CellGrid(cellSize);
        _staticGrid = new CellGrid(cellSize, cellsPerItem: 64, minCells: 1 << 14);
        Array.Fill(_layerMasks, ~0);
        FrameProfiler profiler = host.Profiler;
        int self = profiler.Marker(nameof(PhysicsWorld));
        _syncMarker = profiler.Marker("PhysicsWorld.Sync", self);
        _contactsMarker = profiler.Marker("PhysicsWorld.Contacts", self);
        _eventsMarker = profiler.Marker("PhysicsWorld.Events", self);
    }

    public GameHost Host { get; }

    /// <summary>Colliders registered (enabled and active).</summary>
    public int ColliderCount => _dynamic.Count + _static.Count;

    /// <summary>Trigger pairs touching since the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>The host's physics world, created and hooked to the fixed step on first use.</summary>
    public static PhysicsWorld For(GameHost host)
    {
        if (host.TryGetService(out PhysicsWorld? world))
        {
            return world!;
        }

        world = new PhysicsWorld(host);
        host.SetService(world);
        host.AddSystem(FrameSlot.Physics, world);
        return world;
    }

    /// <summary>Stops or restores trigger contacts between two layers (all pairs report by default).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            throw new ArgumentOutOfRangeException(layerA > 31 || layerA < 0 ? nameof(layerA) : nameof(layerB), "Layer must be between 0 and 31.");
        }

        if (ignore)
        {
            _layerMasks[layerA] &= ~(1 << layerB);
            _layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1 << layerB;
            _layerMasks[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_layerMasks[layerA & 31] & (1 << (layerB & 31))) == 0;

    /// <summary>Re-reads every moving collider's pose now.</summary>
    public void SyncTransforms() => Sync();

    /// <summary>
    /// Room for <paramref name="colliders"/> small moving colliders in play at once, made at load: a crowd coming
    /// in later grows no list, slot table or grid in the middle of a fight. Also syncs, so the static index is built now.
    /// </summary>
    public void Reserve(int colliders)
    {
        _dynamic.EnsureCapacity(colliders);
        _candidates.EnsureCapacity(colliders);

        // Few are wide (a boss, a fire field) or triggers, but the first of them must not grow a list mid-fight.
        _large.EnsureCapacity(colliders);
        _triggers.EnsureCapacity(colliders);
        _freeIds.EnsureCapacity(colliders);
        if (_slots.Length < colliders + _static.Count)
        {
            Array.Resize(ref _slots, colliders + _static.Count);
        }

        if (_smallItems.Length < colliders)
        {
            _smallItems = new int[colliders];
            _smallPoints = new Vector2[colliders];
        }

        if (_moving.Length < colliders)
        {
            Array.Resize(ref _moving, colliders);
        }

        _dynamicGrid.Reserve(colliders);
        Sync();
    }

    void IFrameSystem.Tick(Time time) => Step();

    /// <summary>One physics step: re-index moving colliders, then report trigger contacts that began or ended.</summary>
    internal void Step()
    {
        if (_triggers.Count == 0 && _contacts.Count == 0)
        {
            // No contact can begin or end: the colliders are read when a query first needs them.
            return;
        }

        FrameProfiler profiler = Host.Profiler;
        long mark = profiler.Start();
        Sync();
        profiler.Stop(_syncMarker, mark);
        mark = profiler.Start();
        FindContacts();
        profiler.Stop(_contactsMarker, mark);
        mark = profiler.Start();
        DispatchStepEvents();
        profiler.Stop(_eventsMarker, mark);
    }

    internal void Register(Collider c)
    {
        if (c.World == this)
        {
            return;
        }

        c.World = this;
        c.Id = AllocateId();
        _slots[c.Id] = c;
        c.Shape = c.ReadShape();
        AddToList(c);
        if (c.IsTrigger)
        {
            AddTrigger(c);
        }

        MarkDirty(c.IsStatic);
    }

    internal void Unregister(Collider c, bool notify)
    {
        if (c.World != this)
        {
            return;
        }

        RemoveFromList(c.IsStatic ? _static : _dynamic, c);
        if (c.TriggerIndex >= 0)
        {
            RemoveTrigger(c);
        }

        MarkDirty(c.IsStatic);
        ReleaseContacts(c, notify);
        _slots[c.Id] = null;
        _freeIds.Add(c.Id);
        c.Id = -1;
        c.World = null;
    }

    internal void OnShapeChanged(Collider c)
    {
        if (!c.IsStatic && c.ListIndex >= 0)
        {
            // Read in full at the next sync: a new centre or size may no longer sit over the position.
            _moving[c.ListIndex].Follows = false;
        }

        MarkDirty(c.IsStatic);
    }

    internal void OnStaticFlagChanged(Collider c)
    {
        // The flag already holds the new value: move the collider between the lists, keeping its id and contacts.
        RemoveFromList(c.IsStatic ? _dynamic : _static, c);
        AddToList(c);
        _staticDirty = true;
        _dynamicDirty = true;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger && c.TriggerIndex < 0)
        {
            AddTrigger(c);
        }
        else if (!c.IsTrigger && c.TriggerIndex >= 0)
        {
            RemoveTrigger(c);
        }
    }

    private void MarkDirty(bool isStatic)
    {
        if (isStatic)
        {
            _staticDirty = true;
        }
        else
        {
            _dynamicDirty = true;
        }
    }

    private int AllocateId()
    {
        if (_freeIds.Count > 0)
        {
            int id = _freeIds[^1];
            _freeIds.RemoveAt(_freeIds.Count - 1);
            return id;
        }

        if (_nextId == _slots.Length)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
        }

        return _nextId++;
    }

    private void AddToList(Collider c)
    {
        List<Collider> list = c.IsStatic ? _static : _dynamic;
        c.ListIndex = list.Count;
        list.Add(c);
        if (!c.IsStatic)
        {
            if (_moving.Length < list.Count)
            {
                Array.Resize(ref _moving, _moving.Length * 2);
            }

            _moving[c.ListIndex] = new Moving { Transform = c.Transform };
        }
    }

    private void RemoveFromList(List<Collider> list, Collider c)
    {
        int last = list.Count - 1;
        Collider moved = list[last];
        list[c.ListIndex] = moved;
        if (list == _dynamic)
        {
            _moving[c.ListIndex] = _moving[last];
            _moving[last] = default;
        }

        moved.ListIndex = c.ListIndex;
        list.RemoveAt(last);
        c.ListIndex = -1;
    }

    /// <summary>A moving collider's shape for the pose its last sync read, worked out now if the sync left it to be.</summary>
    private void Bring(Collider c)
    {
        ref Moving m = ref _moving[c.ListIndex];
        if (m.Pending)
        {
            c.Shape = c.ShapeFor(m.Position, m.Rotation, m.Scale);
            c.ShapeVersion = m.Version;
            m.Pending = false;
        }
    }

    private void AddTrigger(Collider c)
    {
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int last = _triggers.Count - 1;
        Collider moved = _triggers[last];
        _triggers[c.TriggerIndex] = moved;
        moved.TriggerIndex = c.TriggerIndex;
        _triggers.RemoveAt(last);
        c.TriggerIndex = -1;
    }

    private void EnsureSynced()
    {
        if (_dynamicDirty || _staticDirty || _syncedFrame != _time.FrameCount || _syncedStep != _time.FixedStepCount)
        {
            Sync();
        }
    }

    private void Sync()
    {
        if (_staticDirty)
        {
            RebuildStatic();
        }

        int n = _dynamic.Count;
        if (_smallItems.Length < n)
        {
            int size = Math.Max(n, _smallItems.Length * 2);
            _smallItems = new int[size];
            _smallPoints = new Vector2[size];
        }

        _large.Clear();
        int small = 0;
        float margin = 0;
        float smallLimit = _cellSize * 0.5f;
        Moving[] moving = _moving;
        for (int i = 0; i < n; i++)
        {
            ref Moving m = ref moving[i];
            Transform t = m.Transform;
            Vector2 center;
            float extent;
            if (m.Follows && t.Parent is null && Collider.IsYawOnly(t.LocalRotation) && t.LocalScale == m.Scale)
            {
                // The shape sits over the position: keep the pose, work the shape out when something meets it.
                if (t.Version != m.Version)
                {
                    m.Position = t.LocalPosition;
                    m.Rotation = t.LocalRotation;
                    m.Version = t.Version;
                    m.Pending = true;
                }

                center = new Vector2(m.Position.X, m.Position.Z);
                extent = m.Extent;
            }
            else
            {
                Collider c = _dynamic[i];
                c.RefreshShape();
                center = c.Shape.FlatCenter;
                extent = c.Shape.FlatExtent;
                m.Pending = false;
                m.Follows = c.ShapeSitsOverPosition && t.Parent is null && Collider.IsYawOnly(t.LocalRotation);
                m.Position = t.LocalPosition;
                m.Rotation = t.LocalRotation;
                m.Scale = t.LocalScale;
                m.Extent = extent;
                m.Version = t.Version;
            }

            if (extent <= smallLimit)
            {
                _smallItems[small] = i;
                _smallPoints[small] = center;
                small++;
                margin = MathF.Max(margin, extent);
            }
            else
            {
                Collider c = _dynamic[i];
                Bring(c);
                _large.Add(c);
            }
        }

        // Small colliders are indexed by their centres only; queries widen by the largest of them instead.
        _dynamicGrid.Build(new ReadOnlySpan<Vector2>(_smallPoints, 0, small));
        _smallMargin = margin;
        _dynamicDirty = false;
        _syncedFrame = _time.FrameCount;
        _syncedStep = _time.FixedStepCount;
    }

    private void RebuildStatic()
    {
        int n = _static.Count;
        if (_staticMins.Length < n)
        {
            _staticMins = new Vector2[Math.Max(n, _staticMins.Length * 2)];
            _staticMaxs = new Vector2[_staticMins.Length];
        }

        for (int i = 0; i < n; i++)
        {
            Collider c = _static[i];
            c.Shape = c.ReadShape();
            _staticMins[i] = c.Shape.BoundsMin;
            _staticMaxs[i] = c.Shape.BoundsMax;
        }

        _staticGrid.Build(new ReadOnlySpan<Vector2>(_staticMins, 0, n), new ReadOnlySpan<Vector2>(_staticMaxs, 0, n));
        _staticDirty = false;
    }

    /// <summary>
    /// A moving collider's side of the sync, by its index among the moving ones. While its transform is a root turned
    /// about the vertical only, at the scale of the last full read, a shape that sits over the position (see
    /// <see cref="Collider.ShapeSitsOverPosition"/>) has its centre at the position and keeps its extent, so the sync
    /// takes only the pose here, and <see cref="Bring"/> works the shape out for it when it is needed.
    /// </summary>
    private struct Moving
    {
        public Transform Transform;
        public bool Follows;

        // Shape is not yet worked out for the pose below.
        public bool Pending;
        public Vector3 Scale;
        public float Extent;
        public Vector3 Position;
        public Quaternion Rotation;
        public int Version;
    }

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            _stamp = 0;
            for (int i = 0; i < _static.Count; i++)
            {
                _static[i].Stamp = 0;
            }
        }

        return ++_stamp;
    }
}
