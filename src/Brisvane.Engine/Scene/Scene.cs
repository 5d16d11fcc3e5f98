/*
 * Keeps the root objects and flat component lists of a scene and drives the component lifecycle
 * over them. A component enters through Register, is awoken and enabled through Awaken and
 * RefreshEnabled, and waits in a pending list until RunStarts starts it; the update passes skip it
 * until then. Destroy only queues an object, and ApplyDestroys later runs the callbacks, detaches
 * the objects and purges the lists. Flags on the component (Awoken, EnabledCalled, Started,
 * IsDestroyed) record how far it has come, so repeated calls do no harm. User callbacks run inside
 * a catch that reports to the host.
 */
using System.Diagnostics;
using Brisvane.Engine.Timing;

namespace Brisvane.Engine;

/// <summary>
/// All scene objects of one loaded scene and the per-method lists of their components.
/// Structural changes are safe during iteration: new components are appended and start before their first
/// update; destroys are applied at the end of the frame.
/// </summary>
public sealed class Scene
{
    /// <summary>
    /// List order is the sibling order of parentless transforms; Transform keeps it in step through
    /// AddRoot, RemoveRoot and MoveRoot.
    /// </summary>
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _pendingStart = [];
    /// <summary>
    /// The batch RunStarts is working through, separate from the pending list because a Start may
    /// queue more components meanwhile.
    /// </summary>
    private readonly List<Component> _starting = [];
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _all = [];
    /// <summary>
    /// Set by DestroyNow so that ApplyDestroys scans the lists only after something was really
    /// destroyed.
    /// </summary>
    private bool _listsNeedCompaction;

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    public GameHost Host { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Number of live components (for tests and diagnostics).</summary>
    public int ComponentCount => _all.Count;

    /// <summary>Raised once when the scene is unloaded, after every object was destroyed: reset statics here.</summary>
    public event Action? Unloaded;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        // Every object begins as a root, because SetParent takes a parentless transform out of the
        // root list before attaching it.
        _roots.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent);
        }

        return obj;
    }

    /// <summary>Finds a root or nested object by name (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>First live component of a type anywhere in the scene (setup code only: it scans).</summary>
    public T? FindComponent<T>()
        where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            // Destroyed components stay in the list until ApplyDestroys compacts it, hence the
            // check.
            if (_all[i] is T match && !_all[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyPending || obj.IsDestroyed)
        {
            return;
        }

        // The flag keeps an object from being queued twice. Its components keep running until
        // ApplyDestroys.
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        // The index counts positions after the removal: moving A to 2 in [A, B, C] leaves [B, C],
        // then gives [B, C, A]. Clamping turns the int.MaxValue from SetAsLastSibling into an
        // append.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>
    /// Callbacks must be filled in beforehand, as AddComponent does, since it alone decides which
    /// passes visit the component. Within a pass, components run in registration order.
    /// </summary>
    internal void Register(Component component)
    {
        _all.Add(component);
        if ((component.Callbacks & ComponentCallbacks.Update) != 0)
        {
            _updaters.Add(component);
        }

        if ((component.Callbacks & ComponentCallbacks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(component);
        }

        if ((component.Callbacks & ComponentCallbacks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(component);
        }
    }

    internal void Awaken(Component c)
    {
        if (c.Awoken)
        {
            return;
        }

        // Set before the call, so an Awake that changes active or enabled state cannot awaken the
        // component again. An Awake that throws still counts as done.
        c.Awoken = true;
        Guard(c, static x => x.Awake());

        // Enabling queues the start; a component awoken disabled is queued when it is first enabled.
        RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        // A component whose object was inactive when it was added gets its Awake here or on
        // activation; Awaken then calls back into this method for the enable step.
        if (!c.Awoken)
        {
            if (c.Enabled && c.SceneObject.ActiveInHierarchy)
            {
                Awaken(c);
            }

            return;
        }

        // EnabledCalled remembers the last state reported to the component, so OnEnable and
        // OnDisable alternate and a refresh without a change calls neither.
        bool shouldBeEnabled = c.IsActiveAndEnabled && !c.SceneObject.IsDestroyed;
        if (shouldBeEnabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Guard(c, static x => x.OnEnable());
            // OnEnable may itself have destroyed the component. One that is enabled, disabled and
            // enabled again before its start is queued twice; RunStarts skips the second entry
            // through Started.
            if (!c.Started && !c.IsDestroyed)
            {
                _pendingStart.Add(c);
            }
        }
        else if (!shouldBeEnabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, static x => x.OnDisable());
        }
    }

    internal void RunStarts()
    {
        // Repeats because a Start can add or enable components, and those should start in this
        // call too.
        while (_pendingStart.Count > 0)
        {
            _starting.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _starting.Count; i++)
            {
                Component c = _starting[i];
                if (c.Started || c.IsDestroyed)
                {
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    // Disabled before its start: the enable path queues it again, so it is not carried frame to frame.
                    continue;
                }

                c.Started = true;
                Guard(c, static x => x.Start());
            }

            // Stays true when the queue is empty or holds only inactive components; another round
            // would start none of them.
            bool onlyWaiting = true;
            for (int i = 0; i < _pendingStart.Count; i++)
            {
                if (_pendingStart[i].IsActiveAndEnabled)
                {
                    onlyWaiting = false;
                    break;
                }
            }

            // Must come before the break, or the next call would go through this batch again.
            _starting.Clear();
            if (onlyWaiting)
            {
                break;
            }
        }
    }

    internal void RunUpdates() => Run(_updaters, ComponentCallbacks.Update);

    internal void RunFixedUpdates() => Run(_fixedUpdaters, ComponentCallbacks.FixedUpdate);

    internal void RunLateUpdates() => Run(_lateUpdaters, ComponentCallbacks.LateUpdate);

    internal void ApplyDestroys()
    {
        // Objects destroyed by OnDestroy handlers are handled in the same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            DestroyNow(_pendingDestroy[i]);
        }

        _pendingDestroy.Clear();
        // Purging waits until every queued object is done. The pending starts are purged too, so a
        // component destroyed before its start is dropped.
        if (_listsNeedCompaction)
        {
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _all.RemoveAll(static c => c.IsDestroyed);
            _listsNeedCompaction = false;
        }
    }

    internal void BroadcastPause(bool paused)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            Component c = _all[i];
            if (c.Awoken && !c.IsDestroyed)
            {
                // Has its own try block because the static lambdas given to Guard cannot capture
                // the paused argument.
                try
                {
                    c.OnApplicationPause(paused);
                }
                catch (Exception e)
                {
                    Host.ReportFailure(e, $"{c.GetType().Name}.OnApplicationPause");
                }
            }
        }
    }

    internal void BroadcastQuit()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            Component c = _all[i];
            if (c.Awoken && !c.IsDestroyed)
            {
                Guard(c, static x => x.OnApplicationQuit());
            }
        }
    }

    /// <summary>Destroys every object (persistent ones only when <paramref name="includePersistent"/>).</summary>
    internal void Unload(bool includePersistent)
    {
        foreach (SceneObject root in _roots.ToArray())
        {
            if (includePersistent || !root.Persistent)
            {
                Destroy(root);
            }
        }

        // Destroy has only queued the roots, so they must be destroyed here for Unloaded handlers
        // to run after the OnDestroy calls.
        ApplyDestroys();
        Unloaded?.Invoke();
        // Dropping the handlers keeps a second Unload from raising them again.
        Unloaded = null;
    }

    /// <summary>Moves a root object and its subtree, with the components' registrations, to another scene.</summary>
    internal void MoveTo(Scene target, SceneObject root)
    {
        // Without this return, the root and its components would move to the end of their own
        // lists, changing sibling and update order.
        if (target == this)
        {
            return;
        }

        _roots.Remove(root);
        target._roots.Add(root);
        MoveSubtree(target, root);
    }

    /// <summary>
    /// Only registrations move: the lifecycle flags stay on the component, so Awake, OnEnable and
    /// Start are not repeated. A start still pending is carried over, as Register does not queue
    /// one.
    /// </summary>
    private void MoveSubtree(Scene target, SceneObject obj)
    {
        obj.Scene = target;
        foreach (Component c in obj.Components)
        {
            _all.Remove(c);
            _updaters.Remove(c);
            _fixedUpdaters.Remove(c);
            _lateUpdaters.Remove(c);
            bool pending = _pendingStart.Remove(c);
            target.Register(c);
            if (pending)
            {
                target._pendingStart.Add(c);
            }
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            MoveSubtree(target, obj.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// Tests the object before its children, so a parent wins over a descendant of the same name.
    /// </summary>
    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.Name == name && !obj.IsDestroyed)
        {
            return obj;
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject? found = FindIn(obj.Transform.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            // A faulty component must not stop the frame for everyone else.
            Host.ReportFailure(e, $"{c.GetType().Name} on '{c.SceneObject.Name}'");
        }
    }

    private void Run(List<Component> list, ComponentCallbacks which)
    {
        FrameProfiler profiler = Host.Profiler;
        bool timed = profiler.Enabled;
        // These numbers index the profiler's per-method marker tables and must match the order in
        // FrameProfiler.ComponentMarker.
        int method = which switch { ComponentCallbacks.Update => 0, ComponentCallbacks.FixedUpdate => 1, _ => 2 };

        // Components added during the loop are appended; they run once started (next frame at the latest).
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            // Checked right before each call, because an earlier component in the same pass may
            // have disabled or destroyed this one.
            if (!c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            // Zero means not timed; Stop ignores it.
            long started = timed ? Stopwatch.GetTimestamp() : 0;
            try
            {
                switch (which)
                {
                    case ComponentCallbacks.Update:
                        c.Update();
                        break;
                    case ComponentCallbacks.FixedUpdate:
                        c.FixedUpdate();
                        break;
                    default:
                        c.LateUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                Host.ReportFailure(e, $"{c.GetType().Name}.{which} on '{c.SceneObject.Name}'");
            }

            // Sits after the catch, so an update that throws is still timed.
            if (timed)
            {
                profiler.Stop(profiler.ComponentMarker(c.TypeSlot, method, Host.ComponentSection(method)), started);
            }
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        // A child queued on its own may already have gone with its parent; its second visit ends
        // here.
        if (obj.IsDestroyed)
        {
            return;
        }

        // Children first, so a parent's OnDestroy sees its children already gone.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyNow(obj.Transform.GetChild(i).SceneObject);
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            // OnDisable comes before OnDestroy, and only if OnEnable was called. A component that
            // was never awoken gets neither.
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Guard(c, static x => x.OnDisable());
            }

            if (c.Awoken)
            {
                Guard(c, static x => x.OnDestroy());
            }

            // Set after the callbacks, so during its own OnDestroy the component is still found by
            // GetComponent.
            c.IsDestroyed = true;
        }

        obj.IsDestroyed = true;
        // Children arrive here without passing through Destroy, so their flag is set now.
        obj.IsDestroyPending = true;
        if (obj.Transform.Parent is null)
        {
            _roots.Remove(obj);
        }
        else
        {
            obj.Transform.DetachForDestroy();
        }

        _listsNeedCompaction = true;
    }
}
