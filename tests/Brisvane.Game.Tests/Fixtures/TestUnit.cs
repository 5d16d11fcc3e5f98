/*
 * Gives enemy tests an IUnit target with no hero logic behind it: damage is only written to a
 * list, and death is a flag the test sets. Create builds the scene object, with a collider if
 * asked, and returns the attached component.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Physics;
using Brisvane.Interfaces;

namespace Brisvane.Game.Tests.Fixtures;

/// <summary>A stand-in hero for enemy tests: stands where it is put and records every hit it takes.</summary>
internal sealed class TestUnit : Component, IUnit
{
    public List<float> Hits { get; } = [];

    /// <summary>
    /// Taking damage does not change this, whatever the total; a test sets it to make IsDead return
    /// true.
    /// </summary>
    public bool Dead { get; set; }

    public float Damage { get; set; } = 1f;

    public float TotalDamage
    {
        get
        {
            float sum = 0f;
            foreach (float h in Hits)
            {
                sum += h;
            }

            return sum;
        }
    }

    public static TestUnit Create(Scene scene, Vector3 position, bool withCollider = true)
    {
        SceneObject obj = scene.CreateObject("TestHero");
        obj.Tag = "Player";
        obj.Transform.Position = position;
        if (withCollider)
        {
            CapsuleCollider collider = obj.AddComponent<CapsuleCollider>();
            collider.Radius = 0.4f;
            collider.Height = 1.8f;
            // Half of the 1.8 height, so the capsule stands on the object's position instead of
            // being centred on it.
            collider.Center = new Vector3(0f, 0.9f, 0f);
        }

        return obj.AddComponent<TestUnit>();
    }

    public float GetDamage() => Damage;

    public void TakeDamage(float damage) => Hits.Add(damage);

    /// <summary>
    /// Recorded just like an ordinary hit, so Hits cannot tell the two apart.
    /// </summary>
    public void TakeCriticalDamage(float damage) => Hits.Add(damage);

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
