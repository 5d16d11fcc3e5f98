using System.Globalization;
using System.Text.Json.Serialization;
using Brisvane.Engine;
using Brisvane.Engine.Assets;
using Brisvane.UI;

namespace Brisvane.Announcers;

/// <summary>
/// Which screen template each announcement kind is made from (content/AnnouncementFactory.json). Every
/// announcement is created on demand in the main screen's overlay layer; one that has left the screen rests here
/// and is shown again for the next request of its kind, so the frequent ones (level-ups, power changes) are made
/// once rather than every time.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AnnouncementFactory : IValidatable
{
    /// <summary>Address of the shipped asset.</summary>
    public const string Address = "AnnouncementFactory";

    [JsonRequired]
    public List<AnnouncementReferences> references = [];

    private readonly Dictionary<AnnouncementType, Stack<BaseAnnouncement>> _resting = [];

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
        SceneObject created = await loader.InstantiateAsync(entry.AnnouncementReference, main.GetOverlayPopupRoot().Transform);
        if (created.GetComponent<BaseAnnouncement>() is { } announcement)
        {
            announcement.Home = this;
            announcement.Kind = type;
        }

        return created;
    }

    /// <summary>Makes an announcement of <paramref name="type"/> ahead of its first request; it rests, hidden, until then.</summary>
    public async Task Prepare(AnnouncementType type)
    {
        SceneObject created = await CreateAnnouncement(type);
        BaseAnnouncement announcement = created.GetComponent<BaseAnnouncement>()
            ?? throw new InvalidOperationException($"The {type} announcement template has no announcement.");
        announcement.Rehearse();

        // Two frames on screen, unseen: laid out and walked once, as its first showing would be.
        await created.Scene.Host.Waits.NextFrame();
        await created.Scene.Host.Waits.NextFrame();
        if (announcement.IsDestroyed || created.IsDestroyed)
        {
            return;
        }

        announcement.EndRehearsal();
        Return(announcement);
    }

    /// <summary>Shows again an announcement of <paramref name="type"/> that has left the screen, if one rests here.</summary>
    public bool TryReuse<T>(AnnouncementType type, out T? announcement)
        where T : BaseAnnouncement
    {
        if (_resting.TryGetValue(type, out Stack<BaseAnnouncement>? resting))
        {
            while (resting.Count > 0)
            {
                BaseAnnouncement candidate = resting.Pop();
                if (candidate is T found && !found.IsDestroyed && !found.SceneObject.IsDestroyed && !found.SceneObject.IsDestroyPending)
                {
                    found.SceneObject.SetActive(true);
                    found.Transform.SetAsLastSibling();
                    announcement = found;
                    return true;
                }
            }
        }

        announcement = null;
        return false;
    }

    /// <summary>An announcement left the screen: it rests, hidden, until its kind is asked for again.</summary>
    internal void Return(BaseAnnouncement announcement)
    {
        if (!_resting.TryGetValue(announcement.Kind, out Stack<BaseAnnouncement>? resting))
        {
            resting = new Stack<BaseAnnouncement>();
            _resting[announcement.Kind] = resting;
        }

        announcement.SceneObject.SetActive(false);
        resting.Push(announcement);
    }
}
