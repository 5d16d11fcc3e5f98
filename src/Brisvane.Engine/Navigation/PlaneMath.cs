using System.Numerics;

namespace Brisvane.Engine.Navigation;

/// <summary>
/// Dot products in the floor plane, spelled out as two multiplies and an add. <see cref="Vector2.Dot"/> and
/// <see cref="Vector2.LengthSquared"/> compile to a packed dot-product instruction that is much slower on the
/// machines we measure, and the neighbour search and the step run these for every agent every frame.
/// </summary>
internal static class PlaneMath
{
    public static float Dot(Vector2 a, Vector2 b) => (a.X * b.X) + (a.Y * b.Y);

    public static float LengthSquared(Vector2 v) => (v.X * v.X) + (v.Y * v.Y);

    public static float Length(Vector2 v) => MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
}
