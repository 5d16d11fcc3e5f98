namespace Brisvane.Engine;

/// <summary>A node of the scene: a transform, an active flag and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Free-form label the game can use to recognise kinds of objects (e.g. "Player").</summary>
    public string Tag { get; set; } = "";

    public Scene Scene { get; internal set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Set when <see cref="Destroy"/> was called; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when the scene is replaced (objects that live across scene loads).</summary>
    public bool Persistent { get; private set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        return AddComponent(new T());
    }

    /// <summary>Attaches an already constructed component (for components built with constructor data).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.SceneObject = this;
        (component.Callbacks, component.TypeSlot) = ComponentCallbackCache.For(component.GetType());
        _components.Add(component);
        Scene.Register(component);
        if (ActiveInHierarchy)
        {
            Scene.Awaken(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>()
        where T : class
    {
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results);
        }
    }

    /// <summary>Destroys this object, its components and its children at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>Keeps this object (a root) alive when the scene is replaced.</summary>
    public void DontDestroyOnLoad()
    {
        Transform.SetParent(null);
        Persistent = true;
        Scene.Host.AdoptPersistent(this);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RefreshComponent(Component component) => Scene.RefreshEnabled(component);

    private void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;

        // Awake and enable on activation, disable on deactivation, parents before children.
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (now && !c.Awoken)
            {
                Scene.Awaken(c);
            }
            else
            {
                Scene.RefreshEnabled(c);
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
        }
    }

    public override string ToString() => Name;
}
