using Brisvane.Engine.UI;

namespace Brisvane.Announcers;

/// <summary>
/// The root component of every announcement template. An announcement plays its own animation once it is given
/// its data and destroys its screen object when the closing animation ends.
/// </summary>
public abstract class BaseAnnouncement : UIBehaviour
{
    /// <summary>Plays the announcement; when the returned task completes depends on the kind.</summary>
    public abstract Task PlayAnnounce();

    /// <summary>True while the screen object exists and is not about to go at the end of this frame.</summary>
    public bool IsPresent => !IsDestroyed && !SceneObject.IsDestroyed && !SceneObject.IsDestroyPending;

    /// <summary>The closing animation ended: the announcement leaves the screen.</summary>
    protected void Remove()
    {
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }
}
