namespace Brisvane.Engine.Rendering;

/// <summary>
/// The low-poly shapes the renderer can draw, all unit-sized and centred on the origin: the cube is 1×1×1, the
/// sphere has diameter 1, the cylinder and cone are 1 high with diameter 1 (centred on their mid-height, the
/// cone's tip at +0.5 y), the capsule is 1 high and 0.5 wide (a capsule as wide as it is high would be a sphere),
/// the plane is 1×1 in x–z facing +y. Scale the transform for other sizes.
/// </summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}
