using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Managers;

/// <summary>
/// Haptics for a machine that cannot vibrate: a short, subtle shake of the game camera. The shake is added to the
/// camera's shake offset and taken off again, so other shakes of the same camera add up instead of fighting.
/// Deterministic (no random numbers), so a cosmetic tap never changes the game's random sequence.
/// </summary>
public sealed class ScreenShakeHaptics : Component, IHaptics
{
    // Angular speeds of the two axes: unrelated, so the motion reads as a jolt rather than a circle.
    private const float SpeedX = 97f;
    private const float SpeedY = 131f;

    /// <summary>The camera to shake; found in the scene on first use when not set.</summary>
    public FollowCamera? followCamera;

    private Vector3 _applied;
    private float _amplitude;
    private float _duration;
    private float _elapsed;

    public bool IsShaking => _elapsed < _duration;

    /// <summary>Peak displacement in metres and length in seconds of each preset.</summary>
    public static (float Amplitude, float Duration) Pattern(HapticPreset preset) => preset switch
    {
        HapticPreset.LightImpact => (0.05f, 0.08f),
        HapticPreset.MediumImpact => (0.09f, 0.12f),
        HapticPreset.HeavyImpact => (0.15f, 0.18f),
        HapticPreset.Success => (0.07f, 0.2f),
        HapticPreset.Failure => (0.12f, 0.25f),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "Unknown haptic preset."),
    };

    public void Play(HapticPreset preset)
    {
        (float amplitude, float duration) = Pattern(preset);

        // A tap during a stronger shake does not weaken it.
        float remaining = IsShaking ? _amplitude * (1f - (_elapsed / _duration)) : 0f;
        _amplitude = MathF.Max(amplitude, remaining);
        _duration = duration;
        _elapsed = 0f;
    }

    protected override void LateUpdate()
    {
        if (!IsShaking && _applied == Vector3.Zero)
        {
            return;
        }

        followCamera ??= Scene.FindComponent<FollowCamera>();
        if (followCamera is null || followCamera.IsDestroyed)
        {
            followCamera = null;
            _applied = Vector3.Zero;
            _elapsed = _duration;
            return;
        }

        Vector3 next = Vector3.Zero;
        if (IsShaking)
        {
            // Unscaled: a tap is felt even while the game is paused.
            _elapsed += Time.UnscaledDeltaTime;
            float fade = MathF.Max(0f, 1f - (_elapsed / _duration));
            float a = _amplitude * fade * fade;
            next = new Vector3(MathF.Sin(_elapsed * SpeedX) * a, MathF.Sin((_elapsed * SpeedY) + 1.3f) * a, 0f);
        }

        followCamera.ShakeOffset += next - _applied;
        _applied = next;
    }

    protected override void OnDestroy()
    {
        if (followCamera is { IsDestroyed: false } && _applied != Vector3.Zero)
        {
            followCamera.ShakeOffset -= _applied;
        }

        _applied = Vector3.Zero;
    }
}
