namespace Brisvane.Engine.Rendering;

/// <summary>A dark soft disc on the floor under the object: cheap grounding for every figure.</summary>
public sealed class BlobShadow : Component, IRenderListItem
{
    /// <summary>Radius of the disc in metres (before fading toward its rim).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.35f;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.For(Host).Shadows.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(Host).Shadows.Remove(this);
}
