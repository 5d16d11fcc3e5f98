namespace Brisvane.Projectiles;

/// <summary>
/// Height of a throw over its progress (0 at launch, 1 at landing), as keys joined by smooth segments. With no
/// keys it is the plain parabola 4x(1 − x): 0 at both ends, 1 at the middle.
/// </summary>
public sealed class ArcCurve
{
    /// <summary>Progress of each key, ascending.</summary>
    public float[] times = [];

    /// <summary>Height of each key.</summary>
    public float[] values = [];

    public float Evaluate(float x)
    {
        int n = Math.Min(times.Length, values.Length);
        if (n == 0)
        {
            return 4f * x * (1f - x);
        }

        if (n == 1 || x <= times[0])
        {
            return values[0];
        }

        if (x >= times[n - 1])
        {
            return values[n - 1];
        }

        int i = 1;
        while (times[i] < x)
        {
            i++;
        }

        // Cubic Hermite with finite-difference tangents: smooth through every key.
        float t0 = times[i - 1];
        float t1 = times[i];
        float span = t1 - t0;
        if (span <= 0f)
        {
            return values[i];
        }

        float s = (x - t0) / span;
        float m0 = Tangent(i - 1, n) * span;
        float m1 = Tangent(i, n) * span;
        float s2 = s * s;
        float s3 = s2 * s;
        return ((2f * s3) - (3f * s2) + 1f) * values[i - 1]
            + (s3 - (2f * s2) + s) * m0
            + ((-2f * s3) + (3f * s2)) * values[i]
            + (s3 - s2) * m1;
    }

    /// <summary>The largest value the curve reaches (sampled).</summary>
    public float Maximum()
    {
        float best = float.NegativeInfinity;
        for (int i = 0; i <= 200; i++)
        {
            best = MathF.Max(best, Evaluate(i / 200f));
        }

        return best;
    }

    private float Tangent(int k, int n)
    {
        int a = Math.Max(0, k - 1);
        int b = Math.Min(n - 1, k + 1);
        float dt = times[b] - times[a];
        return dt <= 0f ? 0f : (values[b] - values[a]) / dt;
    }
}
