namespace Brisvane.Announcers;

/// <summary>Content that is not in the game yet was tapped.</summary>
public sealed class ComingSoonAnnouncement : TextPopAnnouncement
{
    public void Init() => StartPlay();
}
