using System.Globalization;

namespace Brisvane.ClaimedResources;

/// <summary>The icon shown for each resource on counters, reward rows and the reward history.</summary>
public sealed class ResourceIconSO
{
    public List<ResourceIcon> resourceIcons = [];

    /// <summary>The game's one table, shared by every row and counter that does not bring its own.</summary>
    public static ResourceIconSO Default { get; } = CreateDefault();

    /// <summary>The game's icons, drawn in code: one for every resource that is ever shown.</summary>
    public static ResourceIconSO CreateDefault() => new()
    {
        resourceIcons =
        [
            new ResourceIcon { Type = ResourceType.SoftValue, Icon = "coin" },
            new ResourceIcon { Type = ResourceType.HardValue, Icon = "gem" },
            new ResourceIcon { Type = ResourceType.TraitValue, Icon = "trait" },
            new ResourceIcon { Type = ResourceType.Experience, Icon = "xp" },
            new ResourceIcon { Type = ResourceType.SummonCard, Icon = "card" },
        ],
    };

    /// <summary>The first row of the type wins.</summary>
    public string GetIcon(ResourceType type)
    {
        for (int i = 0; i < resourceIcons.Count; i++)
        {
            if (resourceIcons[i].Type == type)
            {
                return resourceIcons[i].Icon;
            }
        }

        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "No resource icon of type:{0}. Check icon SO", type));
    }
}
