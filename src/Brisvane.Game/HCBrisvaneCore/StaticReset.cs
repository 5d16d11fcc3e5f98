using Brisvane.Engine;
using Brisvane.Engine.Logging;

namespace Brisvane.HCBrisvaneCore;

/// <summary>
/// Resets the game's static state (singleton instances, static events) when a scene is torn down, so a
/// rebuilt scene — or the next test — starts clean. Owners register once, usually from a static constructor;
/// the scene teardown and tests call <see cref="ResetAll"/>. A component published statically that lives on
/// across scene loads is kept (see <see cref="OutlivesScenes"/>); once destroyed it is cleared like the rest.
/// </summary>
public static class StaticReset
{
    private static readonly object Gate = new();
    private static Action[] _resets = [];

    /// <summary>Adds a reset action; it runs on every <see cref="ResetAll"/> from now on.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            _resets = [.. _resets, reset];
        }
    }

    /// <summary>True for a live component on an object kept across scene loads: a scene teardown must not unpublish it.</summary>
    public static bool OutlivesScenes(Component? component) =>
        component is { IsDestroyed: false, SceneObject: { IsDestroyPending: false, Persistent: true } };

    /// <summary>Runs every registered reset in registration order. A failing reset is logged and the rest still run.</summary>
    public static void ResetAll()
    {
        Action[] resets = _resets;
        for (int i = 0; i < resets.Length; i++)
        {
            try
            {
                resets[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Static reset failed");
            }
        }
    }
}
