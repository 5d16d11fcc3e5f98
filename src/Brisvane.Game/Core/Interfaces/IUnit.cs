using System.Numerics;
using System.Runtime.CompilerServices;
using Brisvane.Engine;

namespace Brisvane.Interfaces;

/// <summary>
/// Every fighting unit: the hero and every enemy. Hands, guns, projectiles and spells reach units only
/// through this. A reference may outlive the unit's scene object; test <see cref="IsGone"/> before use.
/// </summary>
public interface IUnit
{
    /// <summary>The unit's attack value.</summary>
    float GetDamage();

    void TakeDamage(float damage);

    void TakeCriticalDamage(float damage);

    /// <summary>The unit's current opponent, or null.</summary>
    IUnit? GetTarget();

    /// <summary>A random opponent, or null.</summary>
    IUnit? GetRandomEnemy();

    /// <summary>The unit's place and facing in the scene.</summary>
    Transform GetUnitTransform();

    Vector3 GetPosition();

    /// <summary>Position + (0, 1, 0): where projectiles aim.</summary>
    Vector3 GetChestPosition();

    bool IsDead();

    void SetImmortal(bool isImmortal);
}

/// <summary>Null-and-destroyed checks for unit references that may outlive their scene object.</summary>
public static class UnitExtensions
{
    /// <summary>True when there is no unit or its scene object has been destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsGone(this IUnit? unit) => unit is null || unit.GetUnitTransform().SceneObject.IsDestroyed;
}
