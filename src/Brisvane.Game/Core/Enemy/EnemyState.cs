/*
 * Three enemy states with fixed values; an unset field reads as Idle.
 */
namespace Brisvane.Enemys;

public enum EnemyState
{
    Idle = 0,
    Moving = 1,
    Attacking = 2,
}
