namespace Brisvane.Engine.Rendering;

/// <summary>
/// Everything a renderer draws, as flat lists that render components join in <c>OnEnable</c> and leave in
/// <c>OnDisable</c> (which also runs on destroy). One per host, found with <see cref="For"/>; it also owns the
/// particle simulation, which runs once per frame after the late updates.
/// </summary>
public sealed class RenderRegistry
{
    private RenderRegistry(GameHost host)
    {
        Particles = new ParticleSimulation(this);
        host.AddSystem(Timing.FrameSlot.Particles, Particles);
    }

    public RenderList<MeshRenderer> Meshes { get; } = new();

    public RenderList<BlobShadow> Shadows { get; } = new();

    public RenderList<FollowCamera> Cameras { get; } = new();

    public RenderList<WorldBar> Bars { get; } = new();

    public RenderList<WorldText> Texts { get; } = new();

    public RenderList<ParticleEmitter> Emitters { get; } = new();

    /// <summary>The frame system that ages and moves particles.</summary>
    public ParticleSimulation Particles { get; }

    /// <summary>
    /// The camera the 3D scene is drawn through, or null: the last in the list, which is the most recently enabled
    /// one as long as no camera was disabled since (the game keeps one game camera, so this rarely matters).
    /// </summary>
    public FollowCamera? MainCamera => Cameras.Count == 0 ? null : Cameras[Cameras.Count - 1];

    /// <summary>The host's registry, created (with its particle simulation) on first use.</summary>
    public static RenderRegistry For(GameHost host)
    {
        if (!host.TryGetService(out RenderRegistry? registry))
        {
            registry = new RenderRegistry(host);
            host.SetService(registry);
        }

        return registry!;
    }
}
