using Brisvane.Engine.Timing;

namespace Brisvane.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The host calls the lifecycle methods:
/// <see cref="Awake"/> when created (once the object is active), <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// on activity changes, <see cref="Start"/> before the first update, then <see cref="Update"/>,
/// <see cref="FixedUpdate"/> and <see cref="LateUpdate"/>, and <see cref="OnDestroy"/> at the deferred destroy.
/// Only overridden per-frame methods cost anything: the scene keeps a list per method.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal ComponentCallbacks Callbacks;
    internal int TypeSlot;

    private SceneObject _sceneObject = null!;
    private Transform _transform = null!;

    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set
        {
            _sceneObject = value;
            _transform = value.Transform;
        }
    }

    /// <summary>The object's transform (kept here so per-frame code reaches it in one step).</summary>
    public Transform Transform => _transform;

    public Scene Scene => SceneObject.Scene;

    public GameHost Host => SceneObject.Scene.Host;

    public Time Time => SceneObject.Scene.Host.Time;

    /// <summary>True once the component or its object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject is { ActiveInHierarchy: true };

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Destroys this component's scene object at the end of the frame.</summary>
    public void DestroySelf() => SceneObject.Destroy();

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnTriggerEnter(Component other)
    {
    }

    protected internal virtual void OnTriggerExit(Component other)
    {
    }
}
