using Brisvane.Engine.Save;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// Where saved values read and write. The game's host setup points it at the host's preference store;
/// tests point it at a fresh in-memory store. Saved values are created from constructors all over the game,
/// so they find the store here rather than having it passed through every owner.
/// </summary>
public static class SavedValues
{
    private static IPreferenceStore? _store;

    /// <summary>The preference store of the running game, or null before start-up.</summary>
    public static IPreferenceStore? Store
    {
        get => _store;
        set => _store = value;
    }

    internal static IPreferenceStore RequireStore() =>
        _store ?? throw new InvalidOperationException("No preference store is set: assign SavedValues.Store at start-up before creating saved values.");
}
