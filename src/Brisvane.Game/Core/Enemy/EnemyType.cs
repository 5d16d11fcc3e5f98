namespace Brisvane;

/// <summary>Kinds of enemy.</summary>
public enum EnemyType
{
    Common = 0,
    Fat = 1,
    Bomb = 2,
    Runner = 3,
    Boss = 4,
}
