/*
 * Draws spells in batches through the summon system and checks the weighted randomizer beneath it.
 * Batch tests run on an InventoryRig, so a draw can be followed into the inventory's amounts, the
 * raised event and the recorded analytics. The ratio test builds a SpellRandomizer directly from
 * its own records and a seeded source, so the expected shares follow from the weights alone.
 */
using Brisvane.Engine;
using Brisvane.Game.Tests.Spells;
using Brisvane.Player.Spells;
using Brisvane.Summon;

namespace Brisvane.Game.Tests.Summon;

[Collection("Statics")]
public sealed class SummonSystemTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void The_first_batch_of_a_new_game_starts_with_the_grenade_and_later_batches_do_not(int size)
    {
        using var rig = new InventoryRig(seed: 5);
        int batches = 0;
        // Sizes are added up rather than overwritten, so a batch of 10 that was reported twice
        // would give 20 and fail.
        rig.Summons.OnSummonMaided += n => batches += n;

        List<SpellInfo> first = rig.Summons.GetSummonedSpellList(size);

        Assert.Equal(size, first.Count);
        Assert.Equal(SpellType.Grenade, first[0].Type);
        Assert.Equal(SpellType.Grenade, rig.Inventory.InventorySpells[0].Type);
        Assert.Equal(size, batches);
        // The size picks the analytics key, and Single also fails the test if the batch sent the
        // event more than once.
        Assert.Equal(size, rig.Fight.Analytics.Named("summon_button").Single()[size == 1 ? "one_summon" : "ten_summon"]);

        // After a restart the flag holds: 200 draws of the shipped catalogue are not all grenades.
        rig.Restart();
        List<SpellInfo> later = rig.Summons.GetSummonedSpellList(200);
        Assert.Contains(later, s => s.Type != SpellType.Grenade);
        // Amount leaves out the first copy of a kind, so adding 1 per entry gives back the number
        // drawn. For a first batch of 10 that is 210, which also shows that the inventory outlived
        // the restart.
        Assert.Equal(size + 200, rig.Inventory.InventorySpells.Sum(s => s.Amount + 1));
    }

    [Fact]
    public void Every_copy_after_the_first_of_a_kind_is_one_card()
    {
        using var rig = new InventoryRig(seed: 11);
        List<SpellInfo> drawn = rig.Summons.GetSummonedSpellList(10);
        drawn.AddRange(rig.Summons.GetSummonedSpellList(10));

        foreach (IGrouping<SpellType, SpellInfo> kind in drawn.GroupBy(s => s.Type))
        {
            Assert.Equal(kind.Count() - 1, rig.Spell(kind.Key).Amount);
        }

        // Distinct yields kinds in order of first appearance, so this also requires the inventory
        // to list them in the order they were first drawn.
        Assert.Equal(drawn.Select(s => s.Type).Distinct(), rig.Inventory.InventorySpells.Select(s => s.Type));
    }

    [Fact]
    public void A_batch_of_0_draws_nothing_but_is_still_reported()
    {
        using var rig = new InventoryRig();
        // Nullable, so that no report at all (null) can be told from a report of 0.
        int? reported = null;
        rig.Summons.OnSummonMaided += n => reported = n;

        Assert.Empty(rig.Summons.GetSummonedSpellList(0));
        Assert.Equal(0, reported);
        Assert.Equal(0, rig.Fight.Analytics.Named("summon_button").Single()["non_countable_summon"]);

        // The grenade is still owed to the first real summon.
        Assert.Equal(SpellType.Grenade, rig.Summons.GetSummonedSpellList(1)[0].Type);
    }

    [Fact]
    public void Weights_1_2_and_7_are_drawn_in_that_ratio_and_weight_0_never()
    {
        SpellInfo[] spells =
        [
            new() { Type = SpellType.Mine, Weight = 1 },
            new() { Type = SpellType.Turret, Weight = 0 },
            new() { Type = SpellType.Molotov, Weight = 2 },
            new() { Type = SpellType.Lightning, Weight = 7 },
        ];
        // The weights add up to 10, so the expected shares are 1/10, 0/10, 2/10 and 7/10.
        var randomizer = new SpellRandomizer([.. spells], new SeededRandom(42));
        const int Draws = 100_000;
        var counts = new Dictionary<SpellType, int>();
        for (int i = 0; i < Draws; i++)
        {
            SpellType kind = randomizer.GetRandomSpell().Type;
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
        }

        // At 100 000 draws one standard deviation of a share is under 0.0015; 0.006 is four of them.
        const double Tolerance = 0.006;
        Assert.InRange(counts[SpellType.Mine] / (double)Draws, 0.1 - Tolerance, 0.1 + Tolerance);
        Assert.InRange(counts[SpellType.Molotov] / (double)Draws, 0.2 - Tolerance, 0.2 + Tolerance);
        Assert.InRange(counts[SpellType.Lightning] / (double)Draws, 0.7 - Tolerance, 0.7 + Tolerance);
        // A kind gets a key only when it is drawn, so a missing key means zero draws.
        Assert.False(counts.ContainsKey(SpellType.Turret));
        Assert.Equal([0.1f, 0f, 0.2f, 0.7f], spells.Select(randomizer.GetChance));
    }

    [Fact]
    public void Only_obtainable_records_are_drawn_and_a_catalogue_of_zero_weights_fails_the_draw_with_a_clear_message()
    {
        using var rig = new InventoryRig();
        Assert.DoesNotContain(rig.Summons.Randomizer.Spells, s => s.Rarity == RarityType.Unobtainable);

        // The only record weighs 0, so the total is 0 and there is nothing to pick; the draw has
        // to throw instead of returning that record.
        var empty = new SpellRandomizer([new SpellInfo { Type = SpellType.Mine, Weight = 0 }], new SeededRandom(1));
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(empty.GetRandomSpell);
        Assert.Contains("weight of 0", e.Message);
    }
}
