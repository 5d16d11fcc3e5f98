using System.Numerics;

namespace Brisvane.Engine.Rendering;

/// <summary>
/// A particle effect: bursts (and optionally a steady stream) of small lit cubes simulated by the engine in a
/// fixed pool, so effects allocate nothing while they play. With <see cref="DestroyWhenDone"/> the object removes
/// itself once every particle has died and nothing more will be emitted.
/// </summary>
public sealed class ParticleEmitter : Component, IRenderListItem
{
    private Particle[] _pool = new Particle[64];
    private float _streamDebt;
    private bool _emitted;

    /// <summary>Live particles are <c>Particles[0..LiveCount)</c>.</summary>
    public ReadOnlySpan<Particle> Particles => new(_pool, 0, LiveCount);

    public int LiveCount { get; private set; }

    /// <summary>Pool size: a burst beyond it keeps the oldest particles and drops the rest. Set before playing.</summary>
    public int Capacity
    {
        get => _pool.Length;
        set
        {
            int size = Math.Max(1, value);
            if (size < LiveCount)
            {
                LiveCount = size;
            }

            Array.Resize(ref _pool, size);
        }
    }

    /// <summary>Spawn spread: particles start within this radius of the object.</summary>
    public float SpawnRadius { get; set; } = 0.15f;

    /// <summary>Fraction of velocity lost per second (air drag).</summary>
    public float Drag { get; set; } = 1.5f;

    /// <summary>Particles stop on the floor (y = 0) instead of falling through it.</summary>
    public bool CollideWithFloor { get; set; } = true;

    /// <summary>Particles per second of the steady stream; 0 for bursts only.</summary>
    public float StreamRate { get; set; }

    /// <summary>What the steady stream emits.</summary>
    public ParticleBurst Stream { get; set; } = new(Color.White, 1f, 0.6f, 0.12f, 0f);

    /// <summary>Self-lit strength of the particles (sparks glow, dust does not).</summary>
    public float Emission { get; set; } = 0.6f;

    /// <summary>Destroy the object when the effect has ended (no live particles and no stream).</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Still showing something or still emitting.</summary>
    public bool IsAlive => LiveCount > 0 || (StreamRate > 0f && IsActiveAndEnabled);

    /// <summary>Has emitted and has nothing left to show: the effect is over.</summary>
    public bool IsDone => _emitted && !IsAlive;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    public void Burst(int count, Color color, float speed, float lifetime, float size, float gravity = 9.8f) =>
        Burst(count, new ParticleBurst(color, speed, lifetime, size, gravity));

    public void Burst(int count, in ParticleBurst burst)
    {
        if (SceneObject is null || SceneObject.IsDestroyed)
        {
            return;
        }

        Vector3 origin = Transform.Position;
        IRandom random = Host.Random;
        for (int i = 0; i < count && LiveCount < _pool.Length; i++)
        {
            Spawn(origin, in burst, random);
        }
    }

    /// <summary>Kills every particle at once (and the stream keeps going if it has a rate).</summary>
    public void Clear() => LiveCount = 0;

    /// <summary>Ages, moves and retires particles, and runs the stream. Called by the particle simulation.</summary>
    internal void Simulate(float dt)
    {
        int i = 0;
        float keep = MathF.Max(0f, 1f - (Drag * dt));
        while (i < LiveCount)
        {
            ref Particle p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap with the last live particle; order does not matter for drawing.
                _pool[i] = _pool[--LiveCount];
                continue;
            }

            // Worked in locals and stored once: writing one component and reading the vector back stalls the load.
            Vector3 velocity = p.Velocity;
            velocity.Y -= p.Gravity * dt;
            velocity *= keep;
            Vector3 position = p.Position + (velocity * dt);
            if (CollideWithFloor && position.Y < p.Size * 0.5f)
            {
                position.Y = p.Size * 0.5f;
                velocity = new Vector3(velocity.X * 0.5f, 0f, velocity.Z * 0.5f);
            }

            p.Velocity = velocity;
            p.Position = position;
            i++;
        }

        if (StreamRate > 0f)
        {
            _streamDebt += StreamRate * dt;
            Vector3 origin = Transform.Position;
            ParticleBurst stream = Stream;
            IRandom random = Host.Random;
            while (_streamDebt >= 1f)
            {
                _streamDebt -= 1f;
                if (LiveCount < _pool.Length)
                {
                    Spawn(origin, in stream, random);
                }
            }
        }
    }

    protected internal override void OnEnable() => RenderRegistry.For(Host).Emitters.Add(this);

    protected internal override void OnDisable() => RenderRegistry.For(Host).Emitters.Remove(this);

    private void Spawn(Vector3 origin, in ParticleBurst burst, IRandom random)
    {
        Vector3 direction = RandomDirection(random, burst.Upward);
        float variation = MathUtil.Clamp01(burst.Variation);
        float speedScale = 1f - (variation * random.Value);
        float lifeScale = 1f - (variation * 0.5f * random.Value);
        _emitted = true;
        ref Particle p = ref _pool[LiveCount++];
        p.Position = origin + (RandomDirection(random, 0f) * (SpawnRadius * random.Value));
        p.Velocity = direction * (burst.Speed * speedScale);
        p.Color = burst.Color;
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, burst.Lifetime * lifeScale);
        p.Size = burst.Size * (1f - (variation * 0.5f * random.Value));
        p.Gravity = burst.Gravity;
    }

    private static Vector3 RandomDirection(IRandom random, float upward)
    {
        // Uniform on the sphere, then pushed toward +y by the upward bias.
        float y = random.Range(-1f, 1f);
        float angle = random.Range(0f, MathF.PI * 2f);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
        var d = new Vector3(ring * MathF.Cos(angle), y, ring * MathF.Sin(angle));
        if (upward > 0f)
        {
            d.Y = MathUtil.LerpUnclamped(d.Y, MathF.Abs(d.Y), MathUtil.Clamp01(upward)) + (upward * 0.5f);
            float length = d.Length();
            d = length > 1e-6f ? d / length : Vector3.UnitY;
        }

        return d;
    }
}
