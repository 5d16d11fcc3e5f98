namespace Brisvane.HCBrisvaneCore;

/// <summary>A component that must exist once: a later duplicate destroys its own scene object and the first stays.</summary>
public abstract class Singleton<T> : StaticInstance<T>
    where T : Singleton<T>
{
    protected override void Awake()
    {
        if (HasOtherLiveInstance)
        {
            SceneObject.Destroy();
            return;
        }

        base.Awake();
    }
}
