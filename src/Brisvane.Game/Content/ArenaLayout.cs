using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Navigation;
using Brisvane.Engine.Rendering;

namespace Brisvane.Content;

/// <summary>
/// The root of a built arena: puts its floor and the footprints of its props on the walkable surface once the
/// builder has placed them (<see cref="Apply"/>), sets the biome's light and sky, and takes the surface away again when it goes. The newest arena owns
/// the surface, so an old arena destroyed at the end of a frame does not wipe the one that replaced it.
/// </summary>
public sealed class ArenaLayout : Component
{
    private readonly List<(Vector3 Center, float SizeX, float SizeZ)> _floors = [];
    private readonly List<Footprint> _footprints = [];

    /// <summary>Half the side of the walkable square around the centre.</summary>
    public float WalkableHalfSize { get; private set; }

    public int FootprintCount => _footprints.Count;

    /// <summary>The look of the biome: applied to the scene's render settings when the arena wakes.</summary>
    public ArenaLook Look { get; set; } = ArenaLook.Default;

    public void AddFloor(Vector3 center, float sizeX, float sizeZ)
    {
        _floors.Add((center, sizeX, sizeZ));
        WalkableHalfSize = MathF.Max(WalkableHalfSize, MathF.Min(sizeX, sizeZ) * 0.5f);
    }

    public void AddCircle(Vector3 center, float radius) => _footprints.Add(new Footprint(center, new Vector3(radius), 0f, IsBox: false));

    public void AddBox(Vector3 center, Vector3 size, float yawDegrees) => _footprints.Add(new Footprint(center, size, yawDegrees, IsBox: true));

    /// <summary>Writes the floor and the footprints into the host's surface (the arena now owns it).</summary>
    public void Apply()
    {
        NavSurface surface = NavSurface.For(Host);
        surface.Clear();
        for (int i = 0; i < _floors.Count; i++)
        {
            (Vector3 center, float sizeX, float sizeZ) = _floors[i];
            surface.AddFloor(center, sizeX, sizeZ);
        }

        for (int i = 0; i < _footprints.Count; i++)
        {
            Footprint f = _footprints[i];
            if (f.IsBox)
            {
                surface.AddBoxObstacle(f.Center, f.Size, f.Yaw);
            }
            else
            {
                surface.AddCircleObstacle(f.Center, f.Size.X);
            }
        }

        surface.Bake();
        Host.SetService(new CurrentArena(this));
        Look.ApplyTo(RenderSettings.For(Host));
    }

    protected override void OnDestroy()
    {
        if (Host.TryGetService(out CurrentArena? current) && current!.Layout == this)
        {
            NavSurface.For(Host).Clear();
            Host.SetService(new CurrentArena(null));
        }
    }

    private readonly record struct Footprint(Vector3 Center, Vector3 Size, float Yaw, bool IsBox);

    /// <summary>Which arena owns the walkable surface now.</summary>
    private sealed record CurrentArena(ArenaLayout? Layout);
}

/// <summary>Light, sky and fog of a biome.</summary>
public sealed record ArenaLook(Color Ambient, Color Light, Vector3 LightDirection, Color SkyTop, Color SkyBottom, float FogStart, float FogEnd)
{
    public static readonly ArenaLook Default = new(
        new Color(0.45f, 0.47f, 0.55f), new Color(1f, 0.97f, 0.9f), new Vector3(-0.4f, -1f, 0.35f),
        new Color(0.38f, 0.62f, 0.9f), new Color(0.78f, 0.88f, 0.96f), 40f, 95f);

    public void ApplyTo(RenderSettings settings)
    {
        settings.Ambient = Ambient;
        settings.LightColor = Light;
        settings.LightDirection = LightDirection;
        settings.SkyTop = SkyTop;
        settings.SkyBottom = SkyBottom;
        settings.FogColor = SkyBottom;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
    }
}
