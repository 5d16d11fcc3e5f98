/*
 * Serves the projectile tests as a target whose hits can be read back afterwards. Create places it
 * in a scene with a capsule collider for shots to find, and the two damage methods only append to
 * their lists. It never attacks, names no target and ignores immortality, so whatever a list holds
 * came from the projectile under test.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Interfaces;

namespace Brisvane.Game.Tests.Projectiles;

/// <summary>A unit that stands where it is put and records normal and critical hits apart.</summary>
internal sealed class RecordingUnit : Component, IUnit
{
    public List<float> Hits { get; } = [];

    public List<float> CriticalHits { get; } = [];

    /// <summary>
    /// Set only by the tests: damage never kills the unit, and a dead one still records hits.
    /// </summary>
    public bool Dead { get; set; }

    public static RecordingUnit Create(Scene scene, Vector3 position, string name = "Unit", int layer = 0)
    {
        SceneObject obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        CapsuleCollider collider = obj.AddComponent<CapsuleCollider>();
        collider.Radius = 0.4f;
        collider.Height = 1.8f;
        // Half the height, so the capsule stands on the unit's position and reaches from 0 to 1.8.
        collider.Center = new Vector3(0f, 0.9f, 0f);
        collider.Layer = layer;
        return obj.AddComponent<RecordingUnit>();
    }

    public float GetDamage() => 1f;

    public void TakeDamage(float damage) => Hits.Add(damage);

    public void TakeCriticalDamage(float damage) => CriticalHits.Add(damage);

    public IUnit? GetTarget() => null;

    public IUnit? GetRandomEnemy() => null;

    public Transform GetUnitTransform() => Transform;

    public Vector3 GetPosition() => Transform.Position;

    public Vector3 GetChestPosition() => Transform.Position + Vector3.UnitY;

    public bool IsDead() => Dead;

    public void SetImmortal(bool isImmortal)
    {
    }
}
