/*
 * Does the value arithmetic behind Tweener, which uses Add to turn a relative end into an absolute
 * one, Subtract to get the change from start to end, and AddScaled to get the value of a step.
 * Each operation picks a branch by the type of T, reinterprets its operands through Read,
 * computes, and returns the result as T through Wrap. The last branch takes T to be Color without
 * testing it, so Supported has to be checked first, as both Tweener constructors do.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brisvane.Engine.Tweens;

/// <summary>
/// Arithmetic on the value kinds a tween can animate (float, Vector2, Vector3, Vector4, Color). The type tests are
/// constants for the JIT, so each instantiation compiles to plain arithmetic without boxing.
/// </summary>
internal static class TweenMath<T>
    where T : struct
{
    /// <summary>
    /// A type added here also needs its own branch in Add, Subtract and AddScaled, or its bits
    /// would be read as a Color.
    /// </summary>
    public static readonly bool Supported =
        typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) ||
        typeof(T) == typeof(Vector4) || typeof(T) == typeof(Color);

    public static T Add(T a, T b)
    {
        if (typeof(T) == typeof(float))
        {
            return Wrap(Read<float>(a) + Read<float>(b));
        }

        if (typeof(T) == typeof(Vector2))
        {
            return Wrap(Read<Vector2>(a) + Read<Vector2>(b));
        }

        if (typeof(T) == typeof(Vector3))
        {
            return Wrap(Read<Vector3>(a) + Read<Vector3>(b));
        }

        if (typeof(T) == typeof(Vector4))
        {
            return Wrap(Read<Vector4>(a) + Read<Vector4>(b));
        }

        Color x = Read<Color>(a);
        Color y = Read<Color>(b);
        return Wrap(new Color(x.R + y.R, x.G + y.G, x.B + y.B, x.A + y.A));
    }

    public static T Subtract(T a, T b)
    {
        if (typeof(T) == typeof(float))
        {
            return Wrap(Read<float>(a) - Read<float>(b));
        }

        if (typeof(T) == typeof(Vector2))
        {
            return Wrap(Read<Vector2>(a) - Read<Vector2>(b));
        }

        if (typeof(T) == typeof(Vector3))
        {
            return Wrap(Read<Vector3>(a) - Read<Vector3>(b));
        }

        if (typeof(T) == typeof(Vector4))
        {
            return Wrap(Read<Vector4>(a) - Read<Vector4>(b));
        }

        Color x = Read<Color>(a);
        Color y = Read<Color>(b);
        return Wrap(new Color(x.R - y.R, x.G - y.G, x.B - y.B, x.A - y.A));
    }

    /// <summary>a + d × f.</summary>
    public static T AddScaled(T a, T d, float f)
    {
        // The factor can pass 1: half way through the third incremental loop it is 2 + 0.5, so a
        // start of 10 with a change of 4 gives 20.
        if (typeof(T) == typeof(float))
        {
            return Wrap(Read<float>(a) + (Read<float>(d) * f));
        }

        if (typeof(T) == typeof(Vector2))
        {
            return Wrap(Read<Vector2>(a) + (Read<Vector2>(d) * f));
        }

        if (typeof(T) == typeof(Vector3))
        {
            return Wrap(Read<Vector3>(a) + (Read<Vector3>(d) * f));
        }

        if (typeof(T) == typeof(Vector4))
        {
            return Wrap(Read<Vector4>(a) + (Read<Vector4>(d) * f));
        }

        Color x = Read<Color>(a);
        Color y = Read<Color>(d);
        return Wrap(new Color(x.R + (y.R * f), x.G + (y.G * f), x.B + (y.B * f), x.A + (y.A * f)));
    }

    /// <summary>
    /// Unsafe.As checks nothing, so TOut must be T itself, which the callers' type tests ensure.
    /// </summary>
    private static TOut Read<TOut>(T value)
        where TOut : struct => Unsafe.As<T, TOut>(ref value);

    private static T Wrap<TIn>(TIn value)
        where TIn : struct => Unsafe.As<TIn, T>(ref value);
}
