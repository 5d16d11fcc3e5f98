using System.Numerics;

namespace Brisvane.Engine.Rendering;

/// <summary>
/// Scene-wide look: light, sky and fog. A host service (<see cref="For"/>); biomes change it when the arena changes.
/// </summary>
public sealed class RenderSettings
{
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.35f));

    /// <summary>Light that reaches every surface, also those facing away from the sun.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.55f);

    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>Direction the sunlight travels (pointing down into the scene); normalised on set.</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() < 1e-12f ? -Vector3.UnitY : Vector3.Normalize(value);
    }

    public Color SkyTop { get; set; } = new(0.38f, 0.62f, 0.9f);

    public Color SkyBottom { get; set; } = new(0.78f, 0.88f, 0.96f);

    public Color FogColor { get; set; } = new(0.78f, 0.88f, 0.96f);

    /// <summary>Distance from the camera where fog starts; no fog when <see cref="FogEnd"/> ≤ this.</summary>
    public float FogStart { get; set; } = 30f;

    public float FogEnd { get; set; } = 80f;

    /// <summary>Height of the floor that blob shadows are laid on.</summary>
    public float ShadowFloorHeight { get; set; } = 0.02f;

    public static RenderSettings For(GameHost host)
    {
        if (!host.TryGetService(out RenderSettings? settings))
        {
            settings = new RenderSettings();
            host.SetService(settings);
        }

        return settings!;
    }
}
