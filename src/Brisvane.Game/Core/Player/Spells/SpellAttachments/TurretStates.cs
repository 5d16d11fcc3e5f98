/*
 * Names two turret states, with Appear as the zero default.
 */
namespace Brisvane.Player.Spells;

public enum TurretStates
{
    Appear = 0,
    Attack = 1,
}
