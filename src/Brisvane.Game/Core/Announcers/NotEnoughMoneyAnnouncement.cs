namespace Brisvane.Announcers;

/// <summary>A purchase could not be paid.</summary>
public sealed class NotEnoughMoneyAnnouncement : TextPopAnnouncement
{
    public void Init() => StartPlay();
}
