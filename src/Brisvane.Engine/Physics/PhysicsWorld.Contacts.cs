
namespace Brisvane.Engine.Physics;

/// <summary>
/// Trigger contacts. Pitfalls this guards against:
/// - handlers run game code that may disable, destroy or create colliders, so contacts are found and diffed
///   first and only then reported, from a list nobody else touches;
/// - a collider that stops (disabled, deactivated, destroyed) must end its contacts at once, with exits, before
///   its id can be reused by a new collider;
/// - objects already being destroyed hear nothing more.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> _stepEvents = [];
    private readonly List<ContactEvent> _releaseEvents = [];
    private HashSet<long> _contacts = [];
    private HashSet<long> _found = [];

    /// <summary>
    /// Room for <paramref name="contacts"/> trigger contacts at once, made at load: triggers that sit in a crowd
    /// (burning ground, a lightning patch) then grow no set in the middle of a fight when the crowd is densest.
    /// </summary>
    public void ReserveContacts(int contacts)
    {
        _contacts.EnsureCapacity(contacts);
        _found.EnsureCapacity(contacts);
        _stepEvents.EnsureCapacity(contacts);
        _releaseEvents.EnsureCapacity(contacts);
    }

    /// <summary>True when the two colliders' trigger contact is current.</summary>
    public bool AreTouching(Collider a, Collider b) =>
        a.World == this && b.World == this && _contacts.Contains(PairKey(a.Id, b.Id));

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void FindContacts()
    {
        _found.Clear();
        for (int t = 0; t < _triggers.Count; t++)
        {
            Collider trigger = _triggers[t];
            if (!trigger.IsStatic)
            {
                Bring(trigger);
            }

            GatherCandidates(trigger.Shape.BoundsMin, trigger.Shape.BoundsMax);
            int mask = _layerMasks[trigger.Layer];
            for (int i = 0; i < _candidates.Count; i++)
            {
                Collider other = _candidates[i];
                if (other == trigger || other.SceneObject == trigger.SceneObject)
                {
                    continue;
                }

                // Two triggers meet in the loop of the one with the smaller id only.
                if (other.IsTrigger && other.Id < trigger.Id)
                {
                    continue;
                }

                if ((mask & other.LayerBit) != 0 && trigger.Shape.Overlaps(other.Shape))
                {
                    _found.Add(PairKey(trigger.Id, other.Id));
                }
            }
        }

        _stepEvents.Clear();
        foreach (long key in _contacts)
        {
            if (!_found.Contains(key))
            {
                _stepEvents.Add(new ContactEvent(_slots[(int)(key >> 32)]!, _slots[(int)key]!, key, enter: false));
            }
        }

        foreach (long key in _found)
        {
            if (!_contacts.Contains(key))
            {
                _stepEvents.Add(new ContactEvent(_slots[(int)(key >> 32)]!, _slots[(int)key]!, key, enter: true));
            }
        }

        (_contacts, _found) = (_found, _contacts);
    }

    private void DispatchStepEvents()
    {
        // Exits were queued before enters.
        for (int i = 0; i < _stepEvents.Count; i++)
        {
            ContactEvent e = _stepEvents[i];
            if (e.Enter && !_contacts.Contains(e.Key))
            {
                // Ended by a handler (a collider was disabled) before its turn came.
                continue;
            }

            Send(e.A, e.B, e.Enter);
            if (e.Enter && !_contacts.Contains(e.Key))
            {
                continue;
            }

            Send(e.B, e.A, e.Enter);
        }

        _stepEvents.Clear();
    }

    /// <summary>Ends every contact of a collider that leaves the world, reporting exits when asked.</summary>
    private void ReleaseContacts(Collider c, bool notify)
    {
        if (_contacts.Count == 0)
        {
            return;
        }

        int start = _releaseEvents.Count;
        int id = c.Id;
        foreach (long key in _contacts)
        {
            int a = (int)(key >> 32);
            int b = (int)key;
            if (a == id || b == id)
            {
                _releaseEvents.Add(new ContactEvent(c, _slots[a == id ? b : a]!, key, enter: false));
            }
        }

        int end = _releaseEvents.Count;
        for (int i = start; i < end; i++)
        {
            _contacts.Remove(_releaseEvents[i].Key);
        }

        if (notify)
        {
            // Handlers may release more colliders; those append past `end` and trim back to it.
            for (int i = start; i < end; i++)
            {
                ContactEvent e = _releaseEvents[i];
                Send(e.A, e.B, enter: false);
                Send(e.B, e.A, enter: false);
            }
        }

        _releaseEvents.RemoveRange(start, _releaseEvents.Count - start);
    }

    /// <summary>Calls every live, enabled component of <paramref name="self"/>'s object with the other collider.</summary>
    private void Send(Collider self, Collider other, bool enter)
    {
        SceneObject obj = self.SceneObject;
        if (obj.IsDestroyPending || obj.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    c.OnTriggerEnter(other);
                }
                else
                {
                    c.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                Host.ReportFailure(e, $"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{obj.Name}'");
            }
        }
    }

    private readonly struct ContactEvent(Collider a, Collider b, long key, bool enter)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly long Key = key;
        public readonly bool Enter = enter;
    }
}
