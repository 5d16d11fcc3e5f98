/*
 * Checks summoning from the main screen: the price on the ten-summon button, what is paid, how the
 * summon level grows, how results are revealed, and the odds list. Tests put cards and crystals
 * into the rig's counters, open the popup with OpenSummon and tap its buttons. Payment is then
 * read back from the same counters through Cards and Crystals, and the drawn spells from the rig's
 * inventory. Starting amounts are set before the popup opens.
 */
using Brisvane.Player.Spells;
using Brisvane.Summon.UI;

namespace Brisvane.Game.Tests.UI;

/// <summary>
/// Runs in turn with the other classes of this collection, because they share static state.
/// </summary>
[Collection("Statics")]
public sealed class SummonScreenTests : IDisposable
{
    private readonly MainScreenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private float Cards => _rig.Counters.GetCounterByType(ResourceType.SummonCard).GetFloatValue();

    private float Crystals => _rig.Counters.GetCounterByType(ResourceType.HardValue).GetFloatValue();

    /// <summary>
    /// A ten-summon needs ten cards, and each missing one costs 30 crystals. With 0 cards the price
    /// is 300, with 4 it is x4 plus 6 * 30 = 180, and with 12 the card part stops at x10 and no
    /// crystal part shows.
    /// </summary>
    [Theory]
    [InlineData(0, false, "", true, "300")]
    [InlineData(4, true, "x4", true, "180")]
    [InlineData(12, true, "x10", false, "")]
    public void The_x10_price_shows_the_card_part_and_the_crystal_part_for_the_rest(int cards, bool cardPart, string cardText, bool crystalPart, string crystalText)
    {
        AddCards(cards);
        SummonPanel screen = OpenSummon();
        SummonButton ten = screen.summonPanels[0].summonButton10x;

        Assert.Equal(cardPart, ten.IsCardPartShown);
        if (cardPart)
        {
            Assert.Equal(cardText, ten.CardText);
        }

        Assert.Equal(crystalPart, ten.IsCrystalPartShown);
        if (crystalPart)
        {
            Assert.Equal(crystalText, ten.CrystalText);
        }
    }

    /// <summary>
    /// In the first case 4 cards cover four draws and the other six cost 180, leaving 20 of 200
    /// crystals. In the second, ten of 12 cards pay for everything.
    /// </summary>
    [Theory]
    [InlineData(4, 200, 0, 20)]
    [InlineData(12, 0, 2, 0)]
    public void A_ten_summon_spends_cards_first_and_crystals_for_the_rest(int cards, int crystals, int cardsLeft, int crystalsLeft)
    {
        AddCards(cards);
        AddCrystals(crystals);
        SummonPanel screen = OpenSummon();

        _rig.Tap(screen.summonPanels[0].summonButton10x.Button!);

        Assert.Equal(cardsLeft, Cards);
        Assert.Equal(crystalsLeft, Crystals);
        // Amount leaves out the first copy of a spell, so 1 is added per entry to get the number
        // of draws. Ten draws over three kinds would have amounts summing to 7, plus 3.
        Assert.Equal(10, _rig.Inventory.InventorySpells.Sum(static s => s.Amount + 1));
    }

    [Fact]
    public void A_summon_with_too_few_crystals_spends_no_cards_either_and_draws_nothing()
    {
        AddCards(4);
        // One crystal short of the 180 needed beside 4 cards. The whole price has to be covered
        // before anything is taken, or the cards would be gone with nothing drawn.
        AddCrystals(179);
        SummonPanel screen = OpenSummon();

        _rig.Tap(screen.summonPanels[0].summonButton10x.Button!);
        _rig.Run(2);

        Assert.Equal((4f, 179f), (Cards, Crystals));
        Assert.Empty(_rig.Inventory.InventorySpells);
        Assert.Null(screen.LastResult);
        Assert.Equal(0, screen.summonPanels[0].SummonCount);
    }

    [Fact]
    public void At_level_0_with_95_counted_a_ten_summon_reaches_level_1_with_5_of_150()
    {
        // The saved count goes into the store before the popup opens, so that the panel starts
        // from it.
        _rig.Store.SetString("Summon countSkillSummon", "95");
        AddCards(10);
        SummonPanel screen = OpenSummon();
        SummonSinglePanel panel = screen.summonPanels[0];
        Assert.Equal("Lv.1", panel.LevelText);
        Assert.Equal(0.95f, panel.LevelProgress, 4);

        _rig.Tap(panel.summonButton10x.Button!);

        // Level 0 takes 100 summons: 95 + 10 = 105 reaches level 1 and carries 5 over. The next
        // level takes 150, so progress is 5/150. The label is one above the level.
        Assert.Equal((1, 5), (panel.SummonLevel, panel.SummonCount));
        Assert.Equal("Lv.2", panel.LevelText);
        Assert.Equal(5f / 150f, panel.LevelProgress, 4);
    }

    [Fact]
    public void A_ten_summon_reveals_the_spells_one_by_one_starting_with_the_grenade_and_summoning_again_replaces_the_result()
    {
        // Eleven cards pay for the ten-summon and leave the 1 shown in the popup, which then pays
        // for the single summon.
        AddCards(11);
        SummonPanel screen = OpenSummon();
        _rig.Tap(screen.summonPanels[0].summonButton10x.Button!);
        SummonResultPopup result = screen.LastResult!;

        // Each item appears 0.1 s after the one before.
        _rig.RunSeconds(0.25);
        // At 0.1 s per item two or three should be out after 0.25 s; the range also allows four,
        // so the exact frame timing does not matter.
        Assert.InRange(result.RevealedCount, 2, 4);
        _rig.RunUntil(() => result.IsRevealDone, what: "the whole reveal");
        Assert.Equal(10, result.RevealedCount);
        Assert.Equal("grenade", result.summonItemsUI[0].Icon);
        Assert.Same(_rig.Main.GetOverlayPopupRoot().Transform, result.Transform.Parent);
        Assert.Equal("1", result.cardsAmountTextMesh!.Value);

        _rig.Tap(result.summonButton1x.Button!);
        _rig.Run();

        // Summoning from the result popup destroys it and opens another, so the old reference must
        // not be used past this point; LastResult holds the new one.
        Assert.True(result.IsDestroyed);
        Assert.NotSame(result, screen.LastResult);
        Assert.Equal(0f, Cards);
        Assert.Equal(11, _rig.Inventory.InventorySpells.Sum(static s => s.Amount + 1));
    }

    [Fact]
    public void The_odds_of_every_obtainable_spell_are_shown_as_percentages_of_the_weights()
    {
        SummonPanel screen = OpenSummon();
        // Spells with no weight cannot be drawn, so they are left out of both the total and the
        // expected rows.
        List<SpellInfo> drawable = _rig.Catalogue.GetObtainableSpells().FindAll(static s => s.Weight > 0);
        float total = drawable.Sum(static s => (float)s.Weight);

        // Compares the rows in order as well as by value, so the odds must follow the catalogue's
        // order.
        Assert.Equal(drawable.Select(s => (s.Name, SummonPanel.FormatChance(s.Weight / total))), screen.Odds);
        Assert.Equal(drawable.Count, screen.oddsParent!.Transform.ChildCount);
        // 40 / 159 is 0.2516, shown with one decimal as 25.2%; a whole percentage such as 10%
        // drops the decimal.
        Assert.Equal("25.2%", SummonPanel.FormatChance(40f / 159f));
        Assert.Equal("10%", SummonPanel.FormatChance(0.1f));
    }

    /// <summary>
    /// Zero leaves the counter untouched, so a case with no cards can call this too.
    /// </summary>
    private void AddCards(int cards)
    {
        if (cards > 0)
        {
            _rig.Counters.AddValue(ResourceType.SummonCard, cards);
        }
    }

    private void AddCrystals(int crystals)
    {
        if (crystals > 0)
        {
            _rig.Counters.AddValue(ResourceType.HardValue, crystals);
        }
    }

    /// <summary>
    /// Taps the open button, waits for the summon popup to become active and then 0.3 s more, so
    /// the returned panel is ready for taps.
    /// </summary>
    private SummonPanel OpenSummon()
    {
        _rig.Tap(_rig.Main.summonPanelOpenButton!);
        _rig.RunUntil(() => _rig.Main.ActivePopup is SummonPanel, what: "the summon popup");
        _rig.RunSeconds(0.3);
        return (SummonPanel)_rig.Main.ActivePopup!;
    }
}
