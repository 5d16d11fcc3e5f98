/*
 * Converts rotations between Euler degrees and quaternions, and interpolates, wraps and steps
 * plain values. The functions keep no state, so they can be called in any order. Clamp01 bounds
 * the fraction in Lerp and the result of InverseLerp, while LerpUnclamped lets the fraction run
 * past either end.
 */
using System.Numerics;

namespace Brisvane.Engine;

/// <summary>Small vector and rotation helpers the game uses (degrees, y up, forward +z).</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler degrees, applied roll (z), then pitch (x), then yaw (y).</summary>
    public static Quaternion FromEulerDegrees(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * Deg2Rad, euler.X * Deg2Rad, euler.Z * Deg2Rad);

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw y, pitch x, roll z).
        float sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        // Rounding can push the sine slightly past 1, where Asin returns NaN, so such values
        // settle on exactly 90 or -90 degrees.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        float roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>Rotation whose +z axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // A zero forward has no direction and would turn into NaN here, so callers must pass a
        // vector with length.
        forward = Vector3.Normalize(forward);
        Vector3 right = Vector3.Cross(up, forward);
        // When up is parallel to forward their cross product vanishes, as when looking straight
        // up; the x axis then replaces up.
        if (right.LengthSquared() < 1e-12f)
        {
            right = Vector3.Cross(Vector3.UnitX, forward);
        }

        right = Vector3.Normalize(right);
        Vector3 newUp = Vector3.Cross(forward, right);
        // System.Numerics multiplies row vectors, so each row is where one axis lands: the third
        // row sends +z to forward.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The remainder keeps the sign of its input, so -30 stays -30 and then becomes 330. Results
    /// from 359.9995 snap to 0, so a rounding error just below zero doesn't read as a full turn.
    /// </summary>
    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0)
        {
            d += 360f;
        }

        return d >= 359.9995f ? 0f : d;
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Equal ends return 0 instead of dividing by zero; reversed ends work, so 2.5 between 10 and 0
    /// gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        // The zero check matters when maxDistance is negative, since the first test then fails and
        // the division would be by zero.
        return distance <= maxDistance || distance == 0f ? target : current + (delta / distance * maxDistance);
    }

    /// <summary>Distance in the floor plane (x–z), ignoring height.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
