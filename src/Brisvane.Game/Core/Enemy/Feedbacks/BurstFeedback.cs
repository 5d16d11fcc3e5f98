using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Enemys.Feedbacks;

/// <summary>
/// A burst of particles from the scene's shared emitter (particles live in world space once born, so one emitter
/// moved to each spot serves every burst and nothing is created per hit).
/// </summary>
public sealed class BurstFeedback : Feedback
{
    private readonly GameHost _host;

    public BurstFeedback(GameHost host, int count, ParticleBurst burst, float height = 1f)
    {
        _host = host;
        Count = count;
        Burst = burst;
        Height = height;
    }

    public int Count { get; set; }

    public ParticleBurst Burst { get; set; }

    public float Height { get; set; }

    /// <summary>Extra particles per doubling of intensity above 1 (critical hits throw more sparks).</summary>
    public int CountPerIntensityDoubling { get; set; }

    public override void Play(Vector3 position, float intensity)
    {
        int count = Count;
        if (CountPerIntensityDoubling > 0 && intensity > 1f)
        {
            count += Math.Min(24, (int)(MathF.Log2(intensity) * CountPerIntensityDoubling));
        }

        FightEffects.For(_host).Emit(position + new Vector3(0f, Height, 0f), count, Burst);
    }
}
