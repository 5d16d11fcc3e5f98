using System.Numerics;
using Brisvane.Engine.Rendering;

namespace Brisvane.Desktop.Rendering;

/// <summary>One mesh to draw this frame, as gathered from the scene: where, what and how it looks.</summary>
public struct MeshInstance
{
    /// <summary><see cref="Level"/> of a sphere ray-cast on a screen quad instead of meshed.</summary>
    public const int Impostor = -1;

    public Matrix4x4 World;
    public Brisvane.Engine.Color Color;
    public float Emission;
    public float Flash;
    public MeshShape Shape;

    /// <summary>Level of detail in <see cref="ShapeMeshes"/> chosen from its size on screen, or <see cref="Impostor"/>.</summary>
    public int Level;
}
