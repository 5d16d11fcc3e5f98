using System.Numerics;

namespace Brisvane.Engine.Rendering;

/// <summary>One live particle of an emitter's pool (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Gravity;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float LifeFraction => Lifetime <= 0f ? 1f : Age / Lifetime;

    /// <summary>Size after shrinking toward the end of life.</summary>
    public readonly float CurrentSize => Size * (1f - (LifeFraction * LifeFraction));
}

/// <summary>What one burst emits.</summary>
public readonly record struct ParticleBurst(Color Color, float Speed, float Lifetime, float Size, float Gravity = 9.8f)
{
    /// <summary>Fraction of each particle's speed and lifetime that is randomised (0 = all alike).</summary>
    public float Variation { get; init; } = 0.4f;

    /// <summary>0 throws in every direction, 1 only upward (a hemisphere), values between lean upward.</summary>
    public float Upward { get; init; } = 0.5f;
}
