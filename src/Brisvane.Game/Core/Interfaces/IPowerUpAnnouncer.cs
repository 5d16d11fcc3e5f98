namespace Brisvane.Interfaces;

/// <summary>
/// Shows the hero's gain in total power after a stat change. The announcement system fills this role; until it
/// exists the stats controller runs without one and nothing is shown.
/// </summary>
public interface IPowerUpAnnouncer
{
    void AnnouncePowerUp(float previousPower, float currentPower);
}
