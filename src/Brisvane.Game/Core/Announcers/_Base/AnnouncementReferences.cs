namespace Brisvane.Announcers;

/// <summary>One entry of the announcement factory: a kind and the address of its screen template.</summary>
public sealed class AnnouncementReferences
{
    public AnnouncementType AnnouncementType;

    public string AnnouncementReference = "";
}
