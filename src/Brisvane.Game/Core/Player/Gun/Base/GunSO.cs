namespace Brisvane.Player.Guns;

/// <summary>One gun of the catalogue: its template (by address) and its settings.</summary>
public sealed class GunSO
{
    public string GunTemplate { get; set; } = "";

    public GunSettings GunSettings { get; set; } = new();
}
