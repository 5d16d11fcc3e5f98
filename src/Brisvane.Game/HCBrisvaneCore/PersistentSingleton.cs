namespace Brisvane.HCBrisvaneCore;

/// <summary>A <see cref="Singleton{T}"/> that survives scene loads; the copy arriving with a later scene is destroyed.</summary>
public abstract class PersistentSingleton<T> : Singleton<T>
    where T : PersistentSingleton<T>
{
    protected override void Awake()
    {
        if (HasOtherLiveInstance)
        {
            SceneObject.Destroy();
            return;
        }

        base.Awake();
        SceneObject.DontDestroyOnLoad();
    }
}
