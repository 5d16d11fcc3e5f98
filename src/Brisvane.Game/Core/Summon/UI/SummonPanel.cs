using System.Globalization;
using Brisvane.Engine;
using Brisvane.Engine.Async;
using Brisvane.Engine.UI;
using Brisvane.Player.Spells;
using Brisvane.UI;

namespace Brisvane.Summon.UI;

/// <summary>
/// The summon screen: its summon panels, and the odds of every spell a summon can bring, worked out from the
/// catalogue's weights so the player knows what a card buys. After a paid summon the result popup opens over the
/// main screen.
/// </summary>
public sealed class SummonPanel : Popup
{
    public List<SummonSinglePanel> summonPanels = [];

    /// <summary>Makes the result popup under the given parent.</summary>
    public Func<Transform, SummonResultPopup>? resultPopupTemplate;

    /// <summary>Makes one odds row (icon, name, chance) under the odds list.</summary>
    public Func<Transform, (Image Icon, Text Name, Text Chance)>? oddsRowTemplate;
    public RectTransform? oddsParent;

    private SummonSystem? _summonSystem;
    private Action<SummonType, int, SummonSinglePanel>? _summon;

    /// <summary>The odds shown, in catalogue order: the spell's name and its chance text.</summary>
    public List<(string Name, string Chance)> Odds { get; } = [];

    /// <summary>The last result popup opened, while it exists.</summary>
    public SummonResultPopup? LastResult { get; private set; }

    /// <summary>A chance as the odds list shows it: a percentage with at most one decimal ("25.2%", "10%").</summary>
    public static string FormatChance(float chance)
    {
        double percent = Math.Round(chance * 100.0, 1, MidpointRounding.AwayFromZero);
        return percent.ToString("0.#", CultureInfo.InvariantCulture) + "%";
    }

    public void Init(SummonSystem summonSystem)
    {
        ArgumentNullException.ThrowIfNull(summonSystem);
        _summonSystem = summonSystem;
        _summon = Summon;
        foreach (SummonSinglePanel panel in summonPanels)
        {
            panel.Init(_summon);
        }

        SpellRandomizer odds = summonSystem.Randomizer;
        foreach (SpellInfo spell in odds.Spells)
        {
            if (spell.Weight <= 0)
            {
                continue;
            }

            string chance = FormatChance(odds.GetChance(spell));
            Odds.Add((spell.Name, chance));
            if (oddsRowTemplate is not null && oddsParent is not null)
            {
                (Image icon, Text name, Text text) = oddsRowTemplate(oddsParent.Transform);
                icon.Icon = spell.IconSprite;
                name.SetText(spell.Name);
                name.Color = Color.Lerp(SpellLooks.FrameColor(spell.Rarity), Color.White, 0.45f);
                text.SetText(chance);
            }
        }
    }

    public void Summon(SummonType type, int count, SummonSinglePanel summonSinglePanel)
    {
        List<SpellInfo> list = _summonSystem!.GetSummonedSpellList(count);
        Transform overlay = (MainUI.Instance?.GetOverlayPopupRoot() ?? RectTransform!).Transform;
        SummonResultPopup popup = (resultPopupTemplate ?? throw new InvalidOperationException("The summon screen has no result popup template."))(overlay);
        LastResult = popup;
        popup.Init(list, summonSinglePanel).Forget(nameof(SummonResultPopup));
    }
}
