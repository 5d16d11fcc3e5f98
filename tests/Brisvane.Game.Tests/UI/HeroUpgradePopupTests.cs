/*
 * Drives the hero upgrade popup on a running main screen and checks what it charges, shows and
 * saves. xUnit makes a new instance of the class for each case, so every case gets its own
 * MainScreenRig with a fresh store, no coins and stats at level 0. Most tests add currency, open
 * the popup through OpenUpgrades, press buttons with the pointer, then compare the upgrade
 * systems, the counters and the row texts. The formatting tests call UpdateUI on a row directly.
 * The rig resets shared statics, so the class belongs to the "Statics" collection, whose tests do
 * not run in parallel with each other.
 */
using System.Globalization;
using Brisvane.Announcers;
using Brisvane.Engine.Save;
using Brisvane.Player.StatsUpgrade.UI;

namespace Brisvane.Game.Tests.UI;

[Collection("Statics")]
public sealed class HeroUpgradePopupTests : IDisposable
{
    private readonly MainScreenRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(Multiplies.x1, 4, 5)]
    [InlineData(Multiplies.x10, 4, 14)]
    [InlineData(Multiplies.x100, 0, 100)]
    public void A_press_charges_the_summed_price_of_the_chosen_levels_and_raises_the_level_by_them(Multiplies multiply, int level, int after)
    {
        if (level > 0)
        {
            _rig.Stats.UpgradeStat(PlayerStat.Attack, level);
        }

        // The number of levels one press should buy: from level 4 to 14 with x10 it is 10.
        int count = after - _rig.Stats.GetStatLevel(PlayerStat.Attack);
        float price = _rig.Progression.PlayerUpgradeCostValues.GetStatCost(_rig.Stats.GetStatLevel(PlayerStat.Attack), count);
        // The 3 spare coins must stay below the price of the next batch, because the last check
        // expects the row to be masked again after the purchase.
        float start = price + 3f;
        _rig.AddCoins(start);
        HeroUpgradePopup popup = _rig.OpenUpgrades();
        // The enum's number picks the button, so the enum and the buttons have to stay in step.
        _rig.Tap(popup.statsMultiplyGroup!.MultiplyButtons[(int)multiply].Button);
        StatsItemUI row = popup.StatRows[PlayerStat.Attack];
        Assert.Equal(price, row.CurrentCost);
        Assert.False(row.IsMasked);

        _rig.Tap(row.itemReferences.enchanceButton!);

        Assert.Equal(after, _rig.Stats.GetStatLevel(PlayerStat.Attack));
        Assert.Equal(start - price, _rig.Coins);
        Assert.Equal("Lv." + (after + 1).ToString(CultureInfo.CurrentCulture), row.itemReferences.itemLevelTextMesh!.Value);
        Assert.True(row.IsMasked, "the next levels are out of reach");
    }

    [Fact]
    public void Ten_levels_from_level_four_cost_the_prices_of_levels_five_to_fourteen()
    {
        var prices = _rig.Progression.PlayerUpgradeCostValues;
        float sum = 0f;
        // The step from level n - 1 to n costs the base price times the coefficient to the power
        // n, so ten levels from level 4 use the exponents 5 to 14.
        for (int n = 5; n <= 14; n++)
        {
            sum += prices.baseStatPrice * MathF.Pow(prices.coefficient, n);
        }

        Assert.Equal(sum, prices.GetStatCost(4, 10), 2);
    }

    [Fact]
    public void A_tap_buys_once_on_release_and_a_one_second_hold_buys_about_nine_times_each_with_a_haptic()
    {
        // Enough coins that the price does not stop the repeated buying below.
        _rig.AddCoins(1_000_000f);
        HeroUpgradePopup popup = _rig.OpenUpgrades();
        HoldButtonAction buy = popup.StatRows[PlayerStat.Health].itemReferences.enchanceButton!;
        // Counted from here, so any haptic played while opening the popup does not matter.
        int haptics = _rig.Haptics.Count;

        // Five frames are about 0.08 seconds, too short for the hold to repeat, so the release
        // makes the single purchase.
        _rig.Hold(buy, frames: 5);
        Assert.Equal(1, _rig.Stats.GetStatLevel(PlayerStat.Health));
        Assert.Equal(haptics + 1, _rig.Haptics.Count);

        _rig.Hold(buy, frames: 60);
        // Takes off the level bought by the short press, leaving what the one-second hold bought.
        int bought = _rig.Stats.GetStatLevel(PlayerStat.Health) - 1;
        Assert.InRange(bought, 8, 10);
        Assert.Equal(haptics + 1 + bought, _rig.Haptics.Count);
    }

    [Fact]
    public void The_chosen_multiplier_is_saved_and_comes_back_when_the_game_starts_again()
    {
        HeroUpgradePopup popup = _rig.OpenUpgrades();
        _rig.Tap(popup.statsMultiplyGroup!.MultiplyButtons[(int)Multiplies.x10].Button);
        Assert.Equal(10, popup.StatsMultiply);
        MemoryPreferenceStore store = _rig.Store;
        // The first rig has to go before the second is built: its Dispose resets the statics and
        // clears SavedValues.Store, which would break a rig already running. The call from the
        // test class's own Dispose then returns at once.
        _rig.Dispose();

        using var restarted = new MainScreenRig(store);
        HeroUpgradePopup again = restarted.OpenUpgrades();

        Assert.Equal(10, again.StatsMultiply);
        // The button of the chosen multiplier is switched off while x1 can be picked again.
        Assert.False(again.statsMultiplyGroup!.MultiplyButtons[(int)Multiplies.x10].Button.SceneObject.ActiveSelf);
        Assert.True(again.statsMultiplyGroup.MultiplyButtons[(int)Multiplies.x1].Button.SceneObject.ActiveSelf);
        Assert.Equal(restarted.Progression.PlayerUpgradeCostValues.GetStatCost(0, 10), again.StatRows[PlayerStat.Health].CurrentCost);
        Assert.True(again.IsStatsTabOpen);
    }

    [Fact]
    public void A_damaged_saved_multiplier_opens_the_popup_at_x1_instead_of_failing_it_forever()
    {
        _rig.Store.SetString(MultiplyButtonsGroup.SaveKey, "7");
        HeroUpgradePopup popup = _rig.OpenUpgrades();

        Assert.Equal(1, popup.StatsMultiply);
        // Reading x1 alone would not show that the popup opened without an error, so the host's
        // failure count is checked too.
        Assert.Equal(0, _rig.Host.FailureCount);
    }

    [Fact]
    public void Masks_follow_the_currency_while_the_popup_stays_open()
    {
        HeroUpgradePopup popup = _rig.OpenUpgrades();
        StatsItemUI stat = popup.StatRows[PlayerStat.Health];
        TraitItemUI trait = popup.TraitRows[PlayerStat.Attack];
        Assert.True(stat.IsMasked);
        Assert.True(trait.IsMasked);

        // Rounded up because a fraction does not count: a price of 10.2 needs 11 coins.
        _rig.AddCoins(MathF.Ceiling(stat.CurrentCost));
        _rig.Counters.AddValue(ResourceType.TraitValue, 1f);
        Assert.False(stat.IsMasked);
        Assert.False(trait.IsMasked);

        // Whole units count: a fraction short of the price masks it again.
        Assert.True(_rig.Counters.TrySpendValue(ResourceType.SoftValue, 0.6f));
        // With a price of 10.2, 11 coins less 0.6 leave 10.4, which counts as 10 and is too
        // little.
        Assert.True(stat.IsMasked);
    }

    [Fact]
    public void Traits_cost_a_trait_point_each_and_the_total_power_in_the_popup_follows_every_stat_change()
    {
        HeroUpgradePopup popup = _rig.OpenUpgrades();
        _rig.Tap(popup.traitsTabButton!);
        Assert.False(popup.IsStatsTabOpen);
        _rig.Counters.AddValue(ResourceType.TraitValue, 2f);
        string before = popup.totalPowerTextMesh[0].Value;

        TraitItemUI attack = popup.TraitRows[PlayerStat.Attack];
        _rig.Tap(attack.itemReferences.enchanceButton!);

        Assert.Equal(1, _rig.Traits.GetTraitLevel(PlayerStat.Attack));
        Assert.Equal(1, _rig.Counters.GetCounterValue(ResourceType.TraitValue));
        // Proves that the trait moved the total; the next check alone would also pass if the power
        // had not changed.
        Assert.NotEqual(before, popup.totalPowerTextMesh[0].Value);
        Assert.Equal(Brisvane.Utils.NumberFormatUtility.FormatNumber(_rig.StatsController.GetPlayerTotalPower()), popup.totalPowerTextMesh[0].Value);

        // A change from elsewhere shows too.
        _rig.Stats.UpgradeStat(PlayerStat.Health, 50);
        Assert.Equal(Brisvane.Utils.NumberFormatUtility.FormatNumber(_rig.StatsController.GetPlayerTotalPower()), popup.totalPowerTextMesh[0].Value);
    }

    [Fact]
    public void An_unaffordable_buy_spends_nothing_and_holding_it_shows_one_not_enough_money_at_a_time()
    {
        HeroUpgradePopup popup = _rig.OpenUpgrades();
        _rig.AddCoins(10f);
        HoldButtonAction buy = popup.StatRows[PlayerStat.Attack].itemReferences.enchanceButton!;

        // The button is held for a second, so the refused purchase must not stack up
        // announcements.
        _rig.Hold(buy, frames: 60);
        Assert.Equal(0, _rig.Stats.GetStatLevel(PlayerStat.Attack));
        Assert.Equal(10f, _rig.Coins);
        Assert.Single(_rig.Shown<NotEnoughMoneyAnnouncement>());

        // Waits until the first announcement has gone, so the one found after the next tap is a
        // new one.
        _rig.RunUntil(() => _rig.Shown<NotEnoughMoneyAnnouncement>().Count == 0, what: "the announcement's end");
        _rig.Tap(buy);
        _rig.Run(2);
        Assert.Single(_rig.Shown<NotEnoughMoneyAnnouncement>());
    }

    /// <summary>
    /// Levels are stored from 0 and shown from 1. A price of 57.5 reads 58, and 999,999 stays in
    /// thousands as 1000k.
    /// </summary>
    [Theory]
    [InlineData(4, 12.34567f, 1234f, "Lv.5", "12.346", "1.2k")]
    [InlineData(0, 100f, 57.5f, "Lv.1", "100", "58")]
    [InlineData(9, 20.5f, 999_999f, "Lv.10", "20.5", "1000k")]
    public void Stat_rows_read_level_plus_one_the_value_to_three_decimals_and_the_short_price(int level, float value, float cost, string levelText, string valueText, string costText)
    {
        HeroUpgradePopup popup = _rig.OpenUpgrades();
        StatsItemUI row = popup.StatRows[PlayerStat.Attack];
        row.UpdateUI(level, value, cost);

        Assert.Equal(levelText, row.itemReferences.itemLevelTextMesh!.Value);
        Assert.Equal(valueText, row.itemReferences.itemCurrentValueTextMesh!.Value);
        Assert.Equal(costText, row.itemReferences.itemCostTextMesh!.Value);
        Assert.Equal("Attack", row.itemReferences.itemIncreaseTextMesh!.Value);
    }

    /// <summary>
    /// The value is already in percent and is not multiplied by 100: 5.5 reads 5.5%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(123f, "123%")]
    [InlineData(5.5f, "5.5%")]
    public void Trait_rows_read_the_value_in_general_form_with_a_percent_sign(float value, string text)
    {
        HeroUpgradePopup popup = _rig.OpenUpgrades();
        TraitItemUI row = popup.TraitRows[PlayerStat.CritChance];
        row.UpdateUI(2, value, 1f);

        Assert.Equal(text, row.itemReferences.itemCurrentValueTextMesh!.Value);
        Assert.Equal("Lv.3", row.itemReferences.itemLevelTextMesh!.Value);
        Assert.Equal("1", row.itemReferences.itemCostTextMesh!.Value);
    }
}
