/*
 * Holds the authored display settings for stat and trait rows, checks their texts and finds the
 * entry for a given stat. HeroUpgradePopup looks up one entry per row while building it and passes
 * the result to that row's Init.
 */
using System.Text.Json.Serialization;
using Brisvane.Engine.Assets;

namespace Brisvane.Player.StatsUpgrade.UI;

/// <summary>How the hero upgrade popup shows each stat and trait row: icon and texts (content/HeroUpgradePopupUI.json).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class HeroUpgradePopupUI : IValidatable
{
    public const string Address = "HeroUpgradePopupUI";

    [JsonRequired]
    public List<StatSettings> StatSettingsList = [];

    [JsonRequired]
    public List<TraitSettings> TraitSettingsList = [];

    /// <summary>
    /// Checks only the increase texts and stops at the first blank one, naming its place from 0: a
    /// blank third trait is reported as TraitSettingsList[2].ItemIncreaseText. Empty lists pass,
    /// and so does a stat with no entry.
    /// </summary>
    public void Validate()
    {
        for (int i = 0; i < StatSettingsList.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(StatSettingsList[i].ItemIncreaseText))
            {
                throw new AssetFieldException($"{nameof(StatSettingsList)}[{i}].{nameof(StatSettings.ItemIncreaseText)}", "is empty.");
            }
        }

        for (int i = 0; i < TraitSettingsList.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(TraitSettingsList[i].ItemIncreaseText))
            {
                throw new AssetFieldException($"{nameof(TraitSettingsList)}[{i}].{nameof(TraitSettings.ItemIncreaseText)}", "is empty.");
            }
        }
    }

    /// <summary>The first entry of the stat, or none.</summary>
    public StatSettings? GetStatSettings(PlayerStat stats)
    {
        for (int i = 0; i < StatSettingsList.Count; i++)
        {
            if (StatSettingsList[i].Stat == stats)
            {
                return StatSettingsList[i];
            }
        }

        // No entry is not an error here; the popup hands the null on to the row.
        return null;
    }

    /// <summary>The first entry of the trait, or none.</summary>
    public TraitSettings? GetTraitSettings(PlayerStat trait)
    {
        for (int i = 0; i < TraitSettingsList.Count; i++)
        {
            // Searched apart from the stat list, so one PlayerStat can have different texts as a
            // stat and as a trait.
            if (TraitSettingsList[i].trait == trait)
            {
                return TraitSettingsList[i];
            }
        }

        return null;
    }
}
