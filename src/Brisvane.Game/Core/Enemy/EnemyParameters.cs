namespace Brisvane.Enemys;

/// <summary>One spawned enemy's numbers, taken from the progression tables at spawn time.</summary>
public sealed class EnemyParameters
{
    public EnemyParameters(float healthPoints, float attackDamage, float coinsAmount, float expAmount)
    {
        HP = healthPoints;
        Attack = attackDamage;
        SoftValueAmount = coinsAmount;
        ExpAmount = expAmount;
    }

    /// <summary>Coins paid on death.</summary>
    public float SoftValueAmount { get; set; }

    /// <summary>Experience paid on death.</summary>
    public float ExpAmount { get; set; }

    /// <summary>Starting health.</summary>
    public float HP { get; set; }

    /// <summary>Damage of one melee hit.</summary>
    public float Attack { get; set; }
}
