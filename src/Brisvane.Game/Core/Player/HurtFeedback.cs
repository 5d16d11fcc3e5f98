using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;

namespace Brisvane.Player;

/// <summary>
/// What a hit on the hero looks like: the body flashes and the camera shakes, harder for bigger hits. The shake
/// decays over a fraction of a second and leaves the camera exactly where it was.
/// </summary>
public sealed class HurtFeedback : Component
{
    private readonly List<MeshRenderer> _meshes = [];
    private float _flash;
    private float _shake;
    private FollowCamera? _shakenCamera;
    private float _wobble;
    private Vector3 _applied;

    /// <summary>Root of the meshes that flash (the body).</summary>
    public Transform? flashRoot;
    public float flashAmount = 0.75f;
    public float shakeStrength = 0.22f;
    public float shakeDuration = 0.25f;

    /// <summary>Damage that gives the full shake; smaller hits shake less.</summary>
    public float fullShakeDamage = 10f;

    public float Flash => _flash;

    public float Shake => _shake;

    public void Play(float damage)
    {
        _flash = flashAmount;
        float strength = MathF.Min(1f, 0.35f + (0.65f * damage / MathF.Max(1f, fullShakeDamage)));
        _shake = MathF.Max(_shake, strength);
    }

    protected override void Start()
    {
        _meshes.Clear();
        (flashRoot ?? Transform).SceneObject.GetComponentsInChildren(_meshes);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (_flash > 0f)
        {
            _flash = MathF.Max(0f, _flash - (dt * 5f));
            for (int i = 0; i < _meshes.Count; i++)
            {
                _meshes[i].FlashAmount = _flash;
            }
        }

        if (_shake <= 0f && _applied == Vector3.Zero)
        {
            return;
        }

        _shakenCamera ??= RenderRegistry.For(Host).MainCamera;
        if (_shakenCamera is null || _shakenCamera.IsDestroyed)
        {
            _shakenCamera = null;
            _applied = Vector3.Zero;
            _shake = 0f;
            return;
        }

        Vector3 next = Vector3.Zero;
        _shake = MathF.Max(0f, _shake - (dt / MathF.Max(0.01f, shakeDuration)));
        if (_shake > 0f)
        {
            // Cosmetic: a fast wobble of incommensurate sines, so the shake never draws from the game's random source.
            _wobble += dt;
            float size = shakeStrength * _shake * _shake;
            next = new Vector3(MathF.Sin(_wobble * 61f), MathF.Sin((_wobble * 47f) + 1.3f), MathF.Sin((_wobble * 53f) + 2.1f)) * size;
        }

        // Other shakes (the haptic tap) add to the camera too: only our own share is replaced.
        _shakenCamera.ShakeOffset += next - _applied;
        _applied = next;
    }

    protected override void OnDestroy()
    {
        if (_shakenCamera is { IsDestroyed: false } && _applied != Vector3.Zero)
        {
            _shakenCamera.ShakeOffset -= _applied;
        }

        _applied = Vector3.Zero;
    }
}
