namespace Brisvane.Engine.Rendering;

/// <summary>
/// Draws one <see cref="MeshShape"/> with the object's <see cref="Transform.LocalToWorld"/>, lit by the scene's
/// light. Figures are built from several of these on child objects.
/// </summary>
public sealed class MeshRenderer : Component, IRenderListItem
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    public Color Color { get; set; } = Color.White;

    /// <summary>Self-lit glow, 0..1: 1 shows <see cref="Color"/> at full strength whatever the light.</summary>
    public float Emission { get; set; }

    /// <summary>Hit flash, 0..1: how far the surface is mixed toward white. Set by the game, eased back by it.</summary>
    public float FlashAmount { get; set; }

    /// <summary>Hides the mesh without disabling the component.</summary>
    public bool Visible { get; set; } = true;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.For(Host).Meshes.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(Host).Meshes.Remove(this);
}
