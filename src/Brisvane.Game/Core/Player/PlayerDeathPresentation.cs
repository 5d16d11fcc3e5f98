using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Navigation;
using Brisvane.Engine.Physics;
using Brisvane.Engine.Rendering;

namespace Brisvane.Player;

/// <summary>
/// The hero's death: it keels over backwards in a burst of sparks, lies still for a moment, and then
/// <see cref="Ended"/> is raised (the hero announces its death). Afterwards the body sinks into the floor and its
/// collider and agent are switched off, so dead heroes neither pile up nor get in the way.
/// </summary>
public sealed class PlayerDeathPresentation : Component
{
    private Quaternion _bodyRestRotation = Quaternion.Identity;
    private Vector3 _bodyRestPosition;
    private float _time;
    private bool _playing;
    private bool _ended;

    /// <summary>The part that falls and sinks (the visible figure).</summary>
    public Transform? body;
    public ParticleEmitter? burst;
    public BlobShadow? shadow;

    public float fallDuration = 0.45f;

    /// <summary>Seconds from the start until <see cref="Ended"/> is raised.</summary>
    public float duration = 1.3f;

    public float sinkDuration = 1.2f;
    public float sinkDepth = 1.8f;

    /// <summary>The presentation has ended (the hero's template binds its death announcement here).</summary>
    public event Action? Ended;

    public bool IsPlaying => _playing;

    public bool HasEnded => _ended;

    public void Play()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _time = 0f;
        if (body is not null)
        {
            _bodyRestRotation = body.LocalRotation;
            _bodyRestPosition = body.LocalPosition;
        }

        burst?.Burst(26, new ParticleBurst(new Color(1f, 0.35f, 0.25f), 5f, 0.8f, 0.14f) { Upward = 0.6f });
        burst?.Burst(14, new ParticleBurst(new Color(0.95f, 0.95f, 1f), 3f, 1.1f, 0.1f, 2f) { Upward = 0.9f });
    }

    protected override void Update()
    {
        if (!_playing)
        {
            return;
        }

        _time += Time.DeltaTime;
        if (body is not null)
        {
            float fall = MathUtil.Clamp01(_time / fallDuration);
            float eased = 1f - ((1f - fall) * (1f - fall) * (1f - fall));
            body.LocalRotation = _bodyRestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI * 0.5f * eased);

            float sink = MathUtil.Clamp01((_time - duration) / sinkDuration);
            body.LocalPosition = _bodyRestPosition + new Vector3(0f, (0.25f * eased) - (sinkDepth * sink * sink), 0f);
        }

        if (!_ended && _time >= duration)
        {
            _ended = true;
            SwitchOffBody();
            Ended?.Invoke();
        }

        if (_time >= duration + sinkDuration)
        {
            _playing = false;
            body?.SceneObject.SetActive(false);
            if (shadow is not null)
            {
                shadow.Enabled = false;
            }
        }
        else if (shadow is not null && _time > duration)
        {
            shadow.Opacity = 0.35f * (1f - MathUtil.Clamp01((_time - duration) / sinkDuration));
        }
    }

    private void SwitchOffBody()
    {
        // The body stays in the scene until the level stops; it must not block agents or soak up blasts.
        if (GetComponent<NavAgent>() is { } agent)
        {
            agent.Enabled = false;
        }

        if (GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = false;
        }
    }
}
