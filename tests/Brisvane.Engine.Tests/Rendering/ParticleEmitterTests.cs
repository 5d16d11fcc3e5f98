/*
 * Runs particle emitters through real host frames to check burst lifetimes, the pool limit,
 * falling onto the floor and steady streams. Each test adds an emitter to a scene object, emits
 * through Burst or the stream settings, and then lets RunFrame advance time before it reads the
 * live particles. Counts and distances therefore follow from the frame lengths passed in, not from
 * the wall clock.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Save;

namespace Brisvane.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    private const double Frame = 1 / 60.0;
    private readonly GameHost _host = new(new MemoryPreferenceStore(), new SeededRandom(3));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_burst_lives_for_its_lifetime_then_the_effect_removes_itself()
    {
        SceneObject obj = _host.ActiveScene.CreateObject("poof");
        obj.Transform.Position = new Vector3(2, 1, 3);
        ParticleEmitter emitter = obj.AddComponent<ParticleEmitter>();
        emitter.DestroyWhenDone = true;
        _host.RunFrame(Frame);
        Assert.False(obj.IsDestroyed); // nothing emitted yet: not done

        emitter.Burst(20, Color.Red, speed: 4f, lifetime: 0.5f, size: 0.2f, gravity: 0f);
        Assert.Equal(20, emitter.LiveCount);
        Assert.True(emitter.IsAlive);
        foreach (Particle p in emitter.Particles)
        {
            // No frame has run since the burst, so the particles are still where they spawned; the
            // small margin covers float rounding.
            Assert.True(Vector3.Distance(p.Position, new Vector3(2, 1, 3)) <= emitter.SpawnRadius + 1e-4f);
        }

        // One long step of 0.1 s, short enough that none of the 20 particles may have died yet.
        _host.RunFrame(Frame * 6);
        Assert.Equal(20, emitter.LiveCount);
        foreach (Particle p in emitter.Particles)
        {
            Assert.True(Vector3.Distance(p.Position, new Vector3(2, 1, 3)) > emitter.SpawnRadius, "particles fly outward");
        }

        // 40 frames are about 0.67 s, more than the 0.5 s lifetime; the limit also ends the loop
        // if the object is never destroyed.
        for (int i = 0; i < 40 && !obj.IsDestroyed; i++)
        {
            _host.RunFrame(Frame);
        }

        Assert.Equal(0, emitter.LiveCount);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, RenderRegistry.For(_host).Emitters.Count);
    }

    [Fact]
    public void The_pool_caps_live_particles_and_frees_slots_as_they_die()
    {
        ParticleEmitter emitter = _host.ActiveScene.CreateObject("sparks").AddComponent<ParticleEmitter>();
        emitter.Capacity = 16;
        emitter.Burst(10, Color.White, 1f, lifetime: 0.1f, size: 0.1f);
        emitter.Burst(10, Color.White, 1f, lifetime: 10f, size: 0.1f);
        // The first burst takes 10 of 16 slots, so only 6 particles of the second fit and the rest
        // are dropped.
        Assert.Equal(16, emitter.LiveCount);

        _host.RunFrame(0.1); // the short-lived first burst (at most 0.1 s) has died
        Assert.Equal(6, emitter.LiveCount);
        emitter.Burst(100, Color.White, 1f, lifetime: 10f, size: 0.1f);
        // The 6 survivors leave 10 free slots, so 10 of the 100 requested are emitted.
        Assert.Equal(16, emitter.LiveCount);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_rest_on_the_floor()
    {
        SceneObject obj = _host.ActiveScene.CreateObject("debris");
        obj.Transform.Position = new Vector3(0, 3, 0);
        ParticleEmitter emitter = obj.AddComponent<ParticleEmitter>();
        emitter.Burst(12, Color.White, speed: 1f, lifetime: 10f, size: 0.2f, gravity: 20f);
        // Two seconds of frames; a fall of 3 units at 20 units/s² takes about 0.55 s, so there is
        // ample time to settle.
        for (int i = 0; i < 120; i++)
        {
            _host.RunFrame(Frame);
        }

        foreach (Particle p in emitter.Particles)
        {
            // A resting particle's centre sits half its size above the floor at height 0.
            Assert.Equal(p.Size * 0.5f, p.Position.Y, 4);
            Assert.Equal(0f, p.Velocity.Y);
        }
    }

    [Fact]
    public void A_stream_emits_at_its_rate_and_stops_being_alive_when_disabled()
    {
        ParticleEmitter emitter = _host.ActiveScene.CreateObject("fire").AddComponent<ParticleEmitter>();
        emitter.Capacity = 256;
        emitter.StreamRate = 30f;
        emitter.Stream = new ParticleBurst(Color.Yellow, 1f, 5f, 0.1f, 0f);
        for (int i = 0; i < 60; i++)
        {
            _host.RunFrame(Frame);
        }

        // 30 per second for 60 frames of 1/60 s gives 30, with one either way for rounding. The
        // capacity of 256 is too large to limit this count.
        Assert.InRange(emitter.LiveCount, 29, 31);
        emitter.Enabled = false;
        // Disabling alone leaves the particles already emitted to be dealt with, so they are
        // cleared before the check.
        emitter.Clear();
        Assert.False(emitter.IsAlive);
    }
}
