using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Interfaces;

namespace Brisvane.Game.Tests.Spells;

/// <summary>
/// A unit for spell tests, caster or victim: it has the target and the enemies it is told, records every hit with
/// the game time it came at, and counts how it was made immortal.
/// </summary>
internal sealed class SpellUnit : Component, IUnit
{
    public List<(double Time, float Damage)> Hits { get; } = [];

    public List<bool> ImmortalCalls { get; } = [];

    public IUnit? Target { get; set; }

    /// <summary>What <see cref="GetRandomEnemy"/> draws from (in turn, so tests know which comes next).</summary>
    public List<IUnit> Enemies { get; } = [];

    public float Damage { get; set; } = 10f;

    public bool Dead { get; set; }

    public bool Immortal { get; private set; }

    public float TotalDamage => Hits.Sum(static h => h.Damage);

    private int _nextEnemy;

    public static SpellUnit Create(Scene scene, Vector3 position, string name = "Unit", int layer = 0, int colliders = 1)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        for (int i = 0; i < colliders; i++)
        {
            CapsuleCollider collider = obj.AddComponent<CapsuleCollider>();
            collider.Radius = 0.4f;
            collider.Height = 1.8f;
            collider.Center = new Vector3(0f, 0.9f, 0f);
            collider.Layer = layer;
        }

        return obj.AddComponent<SpellUnit>();
    }

    public float GetDamage() => Damage;

    public void TakeDamage(float damage) => Hits.Add((Time.GameTime, damage));

    public void TakeCriticalDamage(float damage) => Hits.Add((Time.GameTime, damage));

    public IUnit? GetTarget() => Target;

    public IUnit? GetRandomEnemy() => Enemies.Count == 0 ? null : Enemies[_nextEnemy++ % Enemies.Count];

    public Transform GetUnitTransform() => Transform;

    public Vector3 GetPosition() => Transform.Position;

    public Vector3 GetChestPosition() => Transform.Position + Vector3.UnitY;

    public bool IsDead() => Dead;

    public void SetImmortal(bool isImmortal)
    {
        Immortal = isImmortal;
        ImmortalCalls.Add(isImmortal);
    }
}
