using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Interfaces;
using Brisvane.Projectiles;

namespace Brisvane.Player.Spells;

/// <summary>
/// The hero's dash: 4 m along its facing (nothing checks walls; the agent finds its feet again afterwards), then
/// 2 s of invulnerability with the shield. Two charges.
/// <para>Pitfalls of the invulnerability wait:</para>
/// <list type="bullet">
/// <item>A second dash cancels the first one's wait, but a cancelled wait resumes its routine only later in the
/// frame. Ending the first invulnerability is therefore done here, at once, before the new dash makes the hero
/// invulnerable again; the cancelled routine then ends without touching it.</item>
/// <item>The routine holds its own caster: a hero replaced during the wait is the one made vulnerable again.</item>
/// </list>
/// </summary>
public sealed class TeleportSpell : ActiveSpell
{
    public const int MAX_AMOUNT_OF_CHARGES = 2;
    public const float DashDistance = 4f;
    public const int ImmortalMilliseconds = 2000;

    private readonly ParticleFactory _particleFactory;
    private readonly Action<Vector3, Quaternion>? _leaveStandIn;
    private CancellationTokenSource? _cancellationTokenSource;
    private IUnit? _immortalCaster;

    /// <param name="leaveStandIn">Leaves the substitute where the hero stood; optional.</param>
    public TeleportSpell(ParticleFactory particleFactory, Action<Vector3, Quaternion>? leaveStandIn = null)
    {
        ArgumentNullException.ThrowIfNull(particleFactory);
        _particleFactory = particleFactory;
        _leaveStandIn = leaveStandIn;
        _currentAmountOfCharges = MAX_AMOUNT_OF_CHARGES;
    }

    public override SpellType GetSpellType() => SpellType.Teleport;

    public override int GetMaxChargesAmount() => MAX_AMOUNT_OF_CHARGES;

    public override string GetSkillName() => "Teleport";

    public override void CastSpell()
    {
        if (!TryConsumeCharge())
        {
            return;
        }

        CancelAsync();
        var source = new CancellationTokenSource();
        _cancellationTokenSource = source;
        Teleport(source.Token).Forget(nameof(TeleportSpell));
    }

    public async Task Teleport(CancellationToken token)
    {
        IUnit caster = _spellUser ?? throw new InvalidOperationException("The teleport has no caster.");
        caster.SetImmortal(true);
        _immortalCaster = caster;
        _particleFactory.CreatePoofParticle(caster.GetChestPosition());

        Transform body = caster.GetUnitTransform();
        Vector3 position = body.Position;
        Vector3 facing = body.Forward;
        float length = facing.Length();
        Vector3 direction = length > 0.00001f ? facing / length : Vector3.Zero;
        _leaveStandIn?.Invoke(position, body.Rotation);
        body.Position = position + (direction * DashDistance);
        _particleFactory.CreatePoofParticle(caster.GetChestPosition());

        try
        {
            await Host.Waits.Delay(ImmortalMilliseconds, token);
        }
        catch (OperationCanceledException)
        {
            // Made vulnerable already by the cast that cancelled this wait.
            return;
        }

        if (!token.IsCancellationRequested)
        {
            caster.SetImmortal(false);
            _immortalCaster = null;
        }
    }

    /// <summary>Ends a running invulnerability wait (the next dash does this); the hero is vulnerable again at once.</summary>
    public override void CancelAsync()
    {
        if (_cancellationTokenSource is { IsCancellationRequested: false } source)
        {
            source.Cancel();
            _immortalCaster?.SetImmortal(false);
            _immortalCaster = null;
        }
    }
}
