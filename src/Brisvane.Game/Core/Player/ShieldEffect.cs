/*
 * Shows and hides a bubble and its sparkle stream together; no timer ends the effect, so it runs
 * from Play until Stop is called, with Update pulsing the bubble meanwhile.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Player;

/// <summary>The glowing bubble shown while the hero cannot be hurt (after a teleport).</summary>
public sealed class ShieldEffect : Component
{
    private Vector3 _baseScale = Vector3.One;
    private float _time;

    public MeshRenderer? bubble;
    public ParticleEmitter? sparkles;
    public float sparkleRate = 18f;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        _time = 0f;
        if (bubble is not null)
        {
            bubble.Visible = true;
        }

        if (sparkles is not null)
        {
            sparkles.StreamRate = sparkleRate;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        if (bubble is not null)
        {
            bubble.Visible = false;
        }

        if (sparkles is not null)
        {
            sparkles.StreamRate = 0f;
        }
    }

    protected override void Awake()
    {
        if (bubble is not null)
        {
            // Each pulse scales this captured size, not the current one, so the swings never
            // accumulate.
            _baseScale = bubble.Transform.LocalScale;
        }

        // Starts hidden and without sparkles, however the two parts were set up.
        Stop();
    }

    protected override void Update()
    {
        if (!IsPlaying || bubble is null)
        {
            return;
        }

        _time += Time.DeltaTime;
        // Swings between 0.96 and 1.04, one cycle in about 0.7 s (2π / 9); time 0 gives exactly 1.
        float pulse = 1f + (MathF.Sin(_time * 9f) * 0.04f);
        bubble.Transform.LocalScale = _baseScale * pulse;
    }
}
