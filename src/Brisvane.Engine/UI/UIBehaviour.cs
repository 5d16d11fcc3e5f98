namespace Brisvane.Engine.UI;

/// <summary>Base of the widget components: each lives on a scene object with a <see cref="UI.RectTransform"/>.</summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? _rect;

    /// <summary>The object's rectangle, added when missing.</summary>
    public RectTransform RectTransform
    {
        get
        {
            // While the object is being destroyed the old rectangle stays (nothing may be added then).
            if (_rect is null || (_rect.IsDestroyed && !SceneObject.IsDestroyPending))
            {
                _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            }

            return _rect;
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    // A graphic or group appearing or going changes what the pointer hits.
    protected internal override void OnEnable() => NotifyChanged();

    protected internal override void OnDisable() => NotifyChanged();

    /// <summary>Tells the UI system something that can change what the pointer hits has changed.</summary>
    private protected void NotifyChanged()
    {
        if (SceneObject is not null && Host.TryGetService(out UISystem? system))
        {
            system!.MarkChanged();
        }
    }
}
