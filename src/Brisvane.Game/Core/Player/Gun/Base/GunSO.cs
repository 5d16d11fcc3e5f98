using System.Text.Json.Serialization;

namespace Brisvane.Player.Guns;

/// <summary>One gun of the catalogue: its template (by address) and its settings.</summary>
public sealed class GunSO
{
    [JsonRequired]
    public string GunTemplate { get; set; } = "";

    [JsonRequired]
    public GunSettings GunSettings { get; set; } = new();
}
