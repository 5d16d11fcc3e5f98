/*
 * Maps a rarity to a frame colour and a display name in two separate switches, so a new rarity
 * needs an arm in each.
 */
using Brisvane.Engine;

namespace Brisvane.Player.Spells;

/// <summary>How a rarity looks on the spell screens: the frame colour behind a spell's icon, and its name.</summary>
public static class SpellLooks
{
    private static readonly Color Grey = Color.FromHex("#6B7080");
    private static readonly Color Green = Color.FromHex("#2F9E44");
    private static readonly Color Blue = Color.FromHex("#1C7ED6");
    private static readonly Color Purple = Color.FromHex("#9C36B5");
    private static readonly Color Gold = Color.FromHex("#E8A317");

    /// <summary>
    /// A rarity without an arm gets Grey, which no listed rarity uses.
    /// </summary>
    public static Color FrameColor(RarityType rarity) => rarity switch
    {
        RarityType.Common => Green,
        RarityType.Uncommon => Blue,
        RarityType.Rare => Purple,
        RarityType.Unic => Gold,
        _ => Grey,
    };

    /// <summary>
    /// Unic is shown as Unique, and a rarity without an arm gives empty text instead of throwing.
    /// </summary>
    public static string RarityName(RarityType rarity) => rarity switch
    {
        RarityType.Common => "Common",
        RarityType.Uncommon => "Uncommon",
        RarityType.Rare => "Rare",
        RarityType.Unic => "Unique",
        _ => "",
    };
}
