using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Interfaces;
using Brisvane.Player.Spells;
using Brisvane.Projectiles;

namespace Brisvane.Enemys.BossSpells;

/// <summary>
/// A boss sends five ground waves. Each round a danger line grows from the boss and swings toward the hero for
/// 2 s, holds for 1.5 s, the hero's spot is taken, and half a second later the wave rolls at it; a second passes
/// before the next round. Destroying the boss stops the rounds at their next check or wait, and its lines go
/// with it.
/// </summary>
public sealed class WaveThrower : PassiveSpell
{
    public const int Waves = 5;
    public const float AimSeconds = 2f;
    public const int HoldMilliseconds = 1500;
    public const int AimedMilliseconds = 500;
    public const int PauseMilliseconds = 1000;

    private readonly ProjectileFactory _projectileFactory;
    private readonly ParticleFactory _particleFactory;
    private readonly int _amountOfCharges = Waves;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private SceneObject? _line;

    public WaveThrower(ProjectileFactory projectileFactory, ParticleFactory particleFactory)
    {
        ArgumentNullException.ThrowIfNull(projectileFactory);
        ArgumentNullException.ThrowIfNull(particleFactory);
        _projectileFactory = projectileFactory;
        _particleFactory = particleFactory;
    }

    public Task? Running { get; private set; }

    /// <summary>The danger line of the current round (it removes itself when its time is up).</summary>
    public SceneObject? Line => _line;

    public override SpellType GetSpellType() => SpellType.WaveThrower;

    public override string GetSkillName() => "Wave";

    public override void CastSpell()
    {
        Running = Throw(_cancellationTokenSource.Token);
        Running.Forget(nameof(WaveThrower));
    }

    public override void CancelAsync()
    {
        if (!_cancellationTokenSource.IsCancellationRequested)
        {
            _cancellationTokenSource.Cancel();
        }

        // A line is a child of the boss; a boss that leaves play rests in its pool, so its line goes now.
        if (_line is { IsDestroyed: false } line && line.ActiveSelf && line.Transform.Parent is not null)
        {
            line.Transform.SetParent(null);
            PooledObject.Release(line);
        }

        _line = null;
    }

    private async Task Throw(CancellationToken token)
    {
        IUnit boss = _spellUser!;
        Waits waits = Host.Waits;
        try
        {
            for (int i = 0; i < _amountOfCharges; i++)
            {
                if (token.IsCancellationRequested)
                {
                    return;
                }

                Transform bossBody = boss.GetUnitTransform();
                SceneObject line = _particleFactory.CreateDangerZoneLine(bossBody.Position, bossBody);
                _line = line;
                IUnit? hero = boss.GetTarget();
                Transform? heroBody = hero.IsGone() ? null : hero!.GetUnitTransform();

                float elapsed = 0f;
                while (elapsed < AimSeconds)
                {
                    if (token.IsCancellationRequested)
                    {
                        return;
                    }

                    if (heroBody is { SceneObject.IsDestroyed: false } && !line.IsDestroyed)
                    {
                        Aim(line.Transform, heroBody.Position, Host.Time.DeltaTime * 2f);
                    }

                    await waits.NextFrame(token);
                    elapsed += Host.Time.DeltaTime;
                }

                await waits.Delay(HoldMilliseconds, token);
                if (heroBody is null || heroBody.SceneObject.IsDestroyed)
                {
                    return;
                }

                Vector3 recorded = heroBody.Position;
                await waits.Delay(AimedMilliseconds, token);
                if (token.IsCancellationRequested)
                {
                    return;
                }

                BaseProjectile wave = _projectileFactory.CreateProjectile(ProjectileType.Wave, boss.GetChestPosition());
                wave.SetTarget(hero!);
                wave.SetupToPosition(recorded, GetDamage(), false);
                await waits.Delay(PauseMilliseconds, token);
            }
        }
        catch (OperationCanceledException)
        {
            // The boss went: the rounds end quietly.
        }
    }

    /// <summary>Turns the line about the vertical toward <paramref name="point"/>, a share <paramref name="t"/> of the way.</summary>
    private static void Aim(Transform line, Vector3 point, float t)
    {
        Vector3 toPoint = point - line.Position;
        toPoint.Y = 0f;
        if (toPoint.LengthSquared() < 1e-6f)
        {
            return;
        }

        Quaternion target = MathUtil.LookRotation(toPoint, Vector3.UnitY);
        line.Rotation = Quaternion.Slerp(line.Rotation, target, MathUtil.Clamp01(t));
    }
}
