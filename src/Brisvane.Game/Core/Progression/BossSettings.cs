using System.Text.Json.Serialization;

namespace Brisvane.Progression;

/// <summary>How much stronger a boss is than a common enemy of the same stage.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class BossSettings
{
    [JsonRequired]
    public float HPMultiplier { get; set; }

    [JsonRequired]
    public float ATKMultiplier { get; set; }
}
