using Brisvane.Engine.Timing;

namespace Brisvane.Engine.Rendering;

/// <summary>Moves every enabled emitter's particles once per frame (game time, so pauses freeze effects).</summary>
public sealed class ParticleSimulation : IFrameSystem
{
    private readonly RenderRegistry _registry;

    internal ParticleSimulation(RenderRegistry registry)
    {
        _registry = registry;
    }

    public void Tick(Time time)
    {
        float dt = time.FrameDeltaTime;
        RenderList<ParticleEmitter> emitters = _registry.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            ParticleEmitter emitter = emitters[i];
            // Most emitters (a unit's hit and death effects) sit idle between bursts.
            if (dt > 0f && (emitter.LiveCount > 0 || emitter.StreamRate > 0f))
            {
                emitter.Simulate(dt);
            }

            if (emitter.DestroyWhenDone && emitter.IsDone && !emitter.SceneObject.IsDestroyPending)
            {
                emitter.SceneObject.Destroy();
            }
        }
    }
}
