using Brisvane.App;
using Brisvane.Counters;
using Brisvane.Engine.Logging;
using Brisvane.Player.Spells;
using Brisvane.SceneManagment;
using Brisvane.Summon.UI;
using Brisvane.UI;

namespace Brisvane.Game.Tests.App;

/// <summary>The auto-player's spell habits in the real game, headless, pressing only what the screen shows.</summary>
[Collection("Statics")]
public sealed class AutoPlayerSpellTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 29, 0)]
    [InlineData(0, 30, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(4, 179, 1)]
    [InlineData(4, 180, 10)]
    [InlineData(12, 0, 10)]
    public void It_summons_ten_when_cards_and_crystals_pay_for_ten_else_one(int cards, int crystals, int expected) =>
        Assert.Equal(expected, AutoPlayer.AffordableSummons(cards, crystals, 30));

    [Fact]
    public void Given_cards_it_summons_them_all_fills_the_slots_with_the_rarest_spells_and_turns_auto_use_on()
    {
        using CapturingLogSink log = CapturingLogSink.Capture();
        using GameSession session = Open();
        session.Start();
        session.RunUntilStarted();
        Bootstrap game = session.Director.Bootstrap!;
        int summoned = 0;
        game.SummonSystem!.OnSummonMaided += n => summoned += n;
        // Only the spell habits: the gems claimed quests pay would add summons at any moment, and a stream of coins
        // keeps the upgrades' popup open in front of the spell panel.
        session.AutoPlayer!.habits &= ~(AutoPlayer.Habits.ClaimQuests | AutoPlayer.Habits.BuyStats | AutoPlayer.Habits.BuyTraits);
        CountersController.Instance!.AddValue(ResourceType.SummonCard, 40);
        session.RunFrames(60 * 90);

        // A boss may pay cards in the last moments: give the player the few seconds it takes to spend them.
        PlayerSpellsInventory inventory = game.PlayerSpellsInventory!;
        for (int i = 0; i < 60 * 20 && (MainUI.Instance!.ActivePopup is not null || Pending(inventory)); i++)
        {
            session.RunFrames(1);
        }

        Assert.Equal(0, CountersController.Instance.GetCounterValue(ResourceType.SummonCard));
        // Every card went into summons (bosses may have paid more meanwhile), every summon into the inventory.
        Assert.InRange(summoned, 40, 60);
        Assert.Equal(summoned, inventory.InventorySpells.Sum(static s => s.Amount + 1 + CardsSpentOnLevels(s)));
        Assert.Equal(-1, inventory.GetFreeSlot(SpellBar.PassivePlaces));
        int weakestIn = inventory.InventorySpells.Where(static s => s.IsEquiped).Min(AutoPlayer.Strength);
        Assert.All(inventory.InventorySpells.Where(static s => !s.IsEquiped), s => Assert.True(AutoPlayer.Strength(s) <= weakestIn));
        Assert.DoesNotContain(inventory.InventorySpells, static s => s.CanBeUpgraded);
        Assert.True(game.PlayerSpellController!.IsAutoUsingPassiveSpells);
        Assert.Equal(SpellBar.PassivePlaces, game.PlayerSpellController.PassiveSpells.Count);
        Assert.All(game.PlayerSpellController.PassiveSpells, static s => Assert.False(s.SpellUI is null or { IsDestroyed: true }));
        Assert.Null(MainUI.Instance!.ActivePopup);
        Assert.Equal(0, session.Host.FailureCount);
        Assert.DoesNotContain(log.Lines, static l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(AutoPlayer.Moment.SpellPanel)]
    [InlineData(AutoPlayer.Moment.SlotChoice)]
    [InlineData(AutoPlayer.Moment.SpellInfo)]
    [InlineData(AutoPlayer.Moment.SummonScreen)]
    [InlineData(AutoPlayer.Moment.SummonReveal)]
    public void A_screenshot_run_ends_on_the_spell_screen_asked_for(AutoPlayer.Moment moment)
    {
        using GameSession session = Open(moment);
        session.Start();
        session.RunUntilStarted();
        CountersController.Instance!.AddValue(ResourceType.SummonCard, 30);
        session.RunUntilQuitRequested(60 * 90);

        Assert.True(session.QuitRequested, "the moment did not come");
        MainUI main = MainUI.Instance!;
        switch (moment)
        {
            case AutoPlayer.Moment.SpellPanel:
                Assert.False(Assert.IsType<SpellPanelUI>(main.ActivePopup).IsChoosingSlot);
                break;
            case AutoPlayer.Moment.SlotChoice:
                Assert.True(Assert.IsType<SpellPanelUI>(main.ActivePopup).IsChoosingSlot);
                break;
            case AutoPlayer.Moment.SpellInfo:
                Assert.True(Assert.IsType<SpellPanelUI>(main.ActivePopup).spellInfoPopup!.IsShown);
                break;
            case AutoPlayer.Moment.SummonScreen:
                Assert.IsType<SummonPanel>(main.ActivePopup);
                break;
            case AutoPlayer.Moment.SummonReveal:
                Assert.Equal(10, session.Host.ActiveScene.FindComponent<SummonResultPopup>()!.RevealedCount);
                break;
        }
    }

    // Cards that went into the levels a spell has: 3, 5, 7 … for levels 1, 2, 3 ….
    private static int CardsSpentOnLevels(InventorySpell spell)
    {
        int spent = 0;
        for (int level = 0; level < spell.Level; level++)
        {
            spent += 3 + (2 * level);
        }

        return spent;
    }

    private static bool Pending(PlayerSpellsInventory inventory) =>
        CountersController.Instance!.GetCounterValue(ResourceType.SummonCard) > 0 || inventory.InventorySpells.Exists(static s => s.CanBeUpgraded);

    // Every slot open from the start: these are about the spell habits, not about the tutorial opening them.
    private static GameSession Open(AutoPlayer.Moment stopAt = AutoPlayer.Moment.None) =>
        GameSession.Open(new GameSessionOptions
        {
            Seed = 3,
            Headless = true,
            SkipLoadingScene = true,
            AutoPlay = true,
            AutoPlayer = true,
            StopAt = stopAt,
        }).PastTutorial();
}
