using System.Numerics;

namespace Brisvane.Engine.Rendering;

/// <summary>A bar that always faces the camera (health bars): a back plate and a fill from the left.</summary>
public sealed class WorldBar : Component, IRenderListItem
{
    private float _fill = 1f;

    /// <summary>Filled fraction, clamped to 0..1.</summary>
    public float Fill
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    public Color FillColor { get; set; } = new(0.85f, 0.15f, 0.15f);

    public Color BackColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.75f);

    /// <summary>Width and height in metres at the object's distance.</summary>
    public Vector2 Size { get; set; } = new(1f, 0.14f);

    /// <summary>World offset from the object's position to the bar's centre.</summary>
    public Vector3 Offset { get; set; }

    public bool Visible { get; set; } = true;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    protected internal override void OnEnable() => RenderRegistry.For(Host).Bars.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(Host).Bars.Remove(this);
}
