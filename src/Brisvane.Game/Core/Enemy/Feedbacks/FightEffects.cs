using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Enemys.Feedbacks;

/// <summary>
/// The fight's shared effect objects in the active scene: the damage-number pool and one particle emitter that
/// every hit and death burst borrows. Made on first use and again after a scene change.
/// </summary>
public sealed class FightEffects
{
    private const int EmitterCapacity = 3072;

    private FightEffects(Scene scene)
    {
        Scene = scene;
        SceneObject root = scene.CreateObject("FightEffects");
        SceneObject emitterObject = scene.CreateObject("Bursts", root.Transform);
        Emitter = emitterObject.AddComponent<ParticleEmitter>();
        Emitter.Capacity = EmitterCapacity;
        Emitter.SpawnRadius = 0.25f;
        Emitter.Drag = 2.2f;
        Emitter.Emission = 0.7f;
        DamageNumbers = root.AddComponent<DamageNumbers>();
        Root = root;
    }

    public Scene Scene { get; }

    public SceneObject Root { get; }

    public ParticleEmitter Emitter { get; }

    public DamageNumbers DamageNumbers { get; }

    public static FightEffects For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.TryGetService(out FightEffects? effects) && effects is not null && effects.Scene == host.ActiveScene
            && !effects.Root.IsDestroyed && !effects.Root.IsDestroyPending)
        {
            return effects;
        }

        effects = new FightEffects(host.ActiveScene);
        host.SetService(effects);
        return effects;
    }

    /// <summary>Throws <paramref name="count"/> particles from <paramref name="position"/>.</summary>
    public void Emit(Vector3 position, int count, in ParticleBurst burst)
    {
        if (count <= 0)
        {
            return;
        }

        Emitter.Transform.Position = position;
        Emitter.Burst(count, burst);
    }
}
