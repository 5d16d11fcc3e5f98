using System.Globalization;
using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.UI;

namespace Brisvane.Announcers;

/// <summary>
/// Which screen template each announcement kind is made from (content/AnnouncementFactory.json). Every
/// announcement is created on demand in the main screen's overlay layer.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnnouncementFactory : IValidatable
{
    /// <summary>Address of the shipped asset.</summary>
    public const string Address = "AnnouncementFactory";

    [JsonRequired]
    public List<AnnouncementReferences> references = [];

    /// <summary>The loader the templates come from; set by whoever owns the factory before the first announcement.</summary>
    [JsonIgnore]
    public AssetLoader? Loader { get; set; }

    public void Validate()
    {
        for (int i = 0; i < references.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(references[i].AnnouncementReference))
            {
                throw new AssetFieldException($"{nameof(references)}[{i}].{nameof(AnnouncementReferences.AnnouncementReference)}", "is empty.");
            }
        }
    }

    /// <summary>The first entry of <paramref name="type"/>.</summary>
    public AnnouncementReferences GetReferencesByType(AnnouncementType type)
    {
        for (int i = 0; i < references.Count; i++)
        {
            if (references[i].AnnouncementType == type)
            {
                return references[i];
            }
        }

        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "No announcement reference of type {0}. Check AnnouncementSO", type));
    }

    /// <summary>Creates the announcement of <paramref name="type"/> under the overlay root; completes in a later frame.</summary>
    public async Task<SceneObject> CreateAnnouncement(AnnouncementType type)
    {
        AnnouncementReferences entry = GetReferencesByType(type);
        AssetLoader loader = Loader ?? throw new InvalidOperationException("The announcement factory has no asset loader.");
        MainUI main = MainUI.Instance ?? throw new InvalidOperationException("Announcements need the main screen's overlay layer.");
        return await loader.InstantiateAsync(entry.AnnouncementReference, main.GetOverlayPopupRoot().Transform);
    }
}
