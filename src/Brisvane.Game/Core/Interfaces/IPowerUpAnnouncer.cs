namespace Brisvane.Interfaces;

/// <summary>
/// Shows the hero's change in total power after a stat change. The announcement system fills this role; tests of
/// the stats alone give the stats controller a recorder or none.
/// </summary>
public interface IPowerUpAnnouncer
{
    void AnnouncePowerUp(float previousPower, float currentPower);
}
