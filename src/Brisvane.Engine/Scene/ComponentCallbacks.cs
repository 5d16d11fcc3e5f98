/*
 * Finds by reflection which per-frame methods a component type overrides and gives the type a
 * slot, cached together by For; NameOf turns a slot back into the type's name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brisvane.Engine;

/// <summary>
/// Separate bits combine: overriding Update and LateUpdate gives 1 | 4 = 5.
/// </summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>Which per-frame methods a component type overrides, found once per type, and the type's slot for the profiler.</summary>
internal static class ComponentCallbackCache
{
    private static readonly ConcurrentDictionary<Type, (ComponentCallbacks Callbacks, int Slot)> Cache = new();
    private static readonly List<string> Names = [];

    /// <summary>
    /// Threads racing on a new type may both run Scan; one result is kept, and the other's slot
    /// stays in Names, unused.
    /// </summary>
    public static (ComponentCallbacks Callbacks, int Slot) For(Type type) => Cache.GetOrAdd(type, Scan);

    public static string NameOf(int slot)
    {
        lock (Names)
        {
            return Names[slot];
        }
    }

    private static (ComponentCallbacks, int) Scan(Type type)
    {
        int slot;
        // Count and Add share one lock, so the slot is exactly the name's index.
        lock (Names)
        {
            slot = Names.Count;
            Names.Add(type.Name);
        }

        return (ScanCallbacks(type), slot);
    }

    private static ComponentCallbacks ScanCallbacks(Type type)
    {
        ComponentCallbacks result = ComponentCallbacks.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            result |= ComponentCallbacks.Update;
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            result |= ComponentCallbacks.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            result |= ComponentCallbacks.LateUpdate;
        }

        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition check rejects a method that merely hides Component's with "new"; an
        // override inherited from an intermediate class still counts.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
