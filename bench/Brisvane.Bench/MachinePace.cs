using System.Diagnostics;
using System.Numerics;

namespace Brisvane.Bench;

/// <summary>
/// How fast this machine runs a fixed piece of work like the fight's (floating-point steps over a few thousand
/// small structs), timed just before and just after a measurement. Shared and virtual machines change speed by half
/// from one minute to the next with nothing else running; a frame figure that moves with this one moved with the
/// machine, not with the code.
/// </summary>
internal static class MachinePace
{
    private const int Items = 4096;
    private const int Passes = 40;
    private const int Samples = 15;

    /// <summary>Microseconds for one pass of the fixed work, the median of several.</summary>
    public static double Microseconds()
    {
        var positions = new Vector2[Items];
        var velocities = new Vector2[Items];
        for (int i = 0; i < Items; i++)
        {
            positions[i] = new Vector2(i % 64, i / 64);
            velocities[i] = new Vector2(MathF.Sin(i), MathF.Cos(i));
        }

        var samples = new double[Samples];
        float sink = 0f;
        for (int s = 0; s < Samples; s++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int pass = 0; pass < Passes; pass++)
            {
                sink += Step(positions, velocities);
            }

            samples[s] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Passes;
        }

        Array.Sort(samples);
        return sink == float.PositiveInfinity ? double.NaN : samples[Samples / 2];
    }

    private static float Step(Vector2[] positions, Vector2[] velocities)
    {
        float total = 0f;
        for (int i = 0; i < positions.Length; i++)
        {
            Vector2 to = positions[(i * 31) & (Items - 1)] - positions[i];
            float d2 = to.LengthSquared() + 1e-3f;
            Vector2 v = velocities[i] + (to * (0.01f / MathF.Sqrt(d2)));
            (float sin, float cos) = MathF.SinCos(d2);
            velocities[i] = v * 0.99f;
            positions[i] += v * (0.001f * cos);
            total += sin;
        }

        return total;
    }
}
