using Brisvane.Engine;

namespace Brisvane.HCBrisvaneCore;

/// <summary>A component that publishes itself as <see cref="Instance"/> when created; the last one created wins.</summary>
public abstract class StaticInstance<T> : Component
    where T : StaticInstance<T>
{
    static StaticInstance()
    {
        StaticReset.Register(static () =>
        {
            if (!StaticReset.OutlivesScenes(Instance))
            {
                Instance = null;
            }
        });
    }

    public static T? Instance { get; set; }

    /// <summary>True when a live instance other than this one is published (a destroyed one does not count).</summary>
    protected bool HasOtherLiveInstance => Instance is { IsDestroyed: false } existing && !ReferenceEquals(existing, this);

    protected override void Awake() => Instance = (T)this;

    protected override void OnApplicationQuit()
    {
        Instance = null;
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        // A destroyed component must not stay published (a scene teardown without a quit, for example).
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
