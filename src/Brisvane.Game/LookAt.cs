/*
 * Turns the object toward the target's current position on each update, so a moving target is
 * followed.
 */
using Brisvane.Engine;

namespace Brisvane;

/// <summary>Keeps its object turned toward another transform every frame.</summary>
public sealed class LookAt : Component
{
    public Transform? lookAtTransform;

    public void SetLookAt(Transform target) => lookAtTransform = target;

    protected override void Update()
    {
        Transform? target = lookAtTransform;
        // Without a live target the object keeps its last rotation.
        if (target is null || target.SceneObject.IsDestroyed)
        {
            return;
        }

        Transform.LookAt(target.Position);
    }
}
