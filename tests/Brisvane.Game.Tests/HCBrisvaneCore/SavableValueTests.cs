/*
 * Follows a SavableValue from loading at construction through assignment, change events and
 * refusal of bad input. Values find their store through the static SavedValues.Store, which the
 * constructor sets and Dispose clears, so the class shares the "Statics" collection to keep from
 * running beside other tests that touch it. The counting store tells a write from a read, while
 * its inner store shows what a frame end has committed. Tests that need earlier data put it in the
 * inner store before constructing the value, because that is when it is read.
 */
using Brisvane.Engine.Logging;
using Brisvane.Engine.Save;
using Brisvane.HCBrisvaneCore;

namespace Brisvane.Game.Tests.HCBrisvaneCore;

[Collection("Statics")]
public sealed class SavableValueTests : IDisposable
{
    private readonly CountingStore _store = new();

    public SavableValueTests()
    {
        SavedValues.Store = _store;
    }

    public void Dispose() => SavedValues.Store = null;

    [Fact]
    public void First_construction_writes_the_default_at_once()
    {
        var stage = new SavableValue<int>("StageCount", 1);

        Assert.Equal(1, stage.Value);
        Assert.Equal("1", _store.GetString("StageCount"));
        Assert.Equal(1, _store.WritesOf("StageCount"));
    }

    [Fact]
    public void Stored_text_wins_over_the_default_and_is_left_as_it_was()
    {
        // Planted through Inner so that it is not counted, leaving the final check to see only
        // writes made by the value itself.
        _store.Inner.SetString("Level", "7");

        var level = new SavableValue<int>("Level", 0);

        Assert.Equal(7, level.Value);
        Assert.Equal("7", _store.GetString("Level"));
        Assert.Equal(0, _store.WritesOf("Level"));
    }

    [Fact]
    public void Every_assignment_persists_and_raises_changed_even_when_equal()
    {
        var sound = new SavableValue<bool>("Sound", true);
        int changes = 0;
        sound.OnChanged += () => changes++;

        sound.Value = false;
        sound.Value = false;

        Assert.Equal(2, changes);
        Assert.Equal(3, _store.WritesOf("Sound")); // the default at construction, then both assignments
        Assert.Equal("false", _store.GetString("Sound"));
    }

    [Fact]
    public void Assignments_stay_in_memory_until_the_frame_ends()
    {
        var coins = new SavableValue<float>("Counter SoftValue value", 0f);
        // Commits the default written at construction, so that the one extra commit expected below
        // belongs to the fifty assignments alone.
        _store.EndFrame();
        int commitsBefore = _store.Inner.Commits;

        for (int i = 1; i <= 50; i++)
        {
            coins.Value = i;
        }

        Assert.Equal(commitsBefore, _store.Inner.Commits);
        _store.EndFrame();
        Assert.Equal(commitsBefore + 1, _store.Inner.Commits);
        Assert.Equal("50.0", _store.Inner.Committed["Counter SoftValue value"]);
    }

    [Fact]
    public void A_value_outlives_its_owner_and_a_restart()
    {
        var first = new SavableValue<uint>("Currency", 0);
        first.Value = 1500;
        _store.EndFrame();

        // A new store filled with only the committed text plays the restart, so the value would be
        // lost without the EndFrame above. The default of 0 differs from 1500, which proves that
        // the text was read.
        SavedValues.Store = new MemoryPreferenceStore(_store.Inner.Committed);
        var again = new SavableValue<uint>("Currency", 0);

        Assert.Equal(1500u, again.Value);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_key_is_refused(string? key)
    {
        // Assert.Throws wants the exact type, so a null key must not surface as the derived
        // ArgumentNullException.
        ArgumentException e = Assert.Throws<ArgumentException>(() => new SavableValue<int>(key!, 0));
        Assert.Contains("empty", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_store_construction_says_what_is_missing()
    {
        SavedValues.Store = null;
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => new SavableValue<int>("Level", 0));
        Assert.Contains("SavedValues.Store", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_without_json_form_is_refused_and_nothing_changes(float bad)
    {
        var xp = new SavableValue<float>("PlayerCurrentExperience", 0f);
        xp.Value = 2.5f;
        int changes = 0;
        xp.OnChanged += () => changes++;

        // The refusal has to come before the value, the stored text or the event is touched; the
        // three checks below would each catch a partial assignment.
        Assert.Throws<ArgumentOutOfRangeException>(() => xp.Value = bad);

        Assert.Equal(2.5f, xp.Value);
        Assert.Equal("2.5", _store.GetString("PlayerCurrentExperience"));
        Assert.Equal(0, changes);
    }

    [Theory]
    [InlineData("-5", false)]
    [InlineData("2147483647", false)]
    [InlineData("100000001", false)]
    [InlineData("100000000", true)]
    [InlineData("0", true)]
    public void A_count_outside_what_play_can_reach_is_kept_aside_and_starts_from_its_default(string stored, bool kept)
    {
        _store.Inner.SetString("PlayerLevel", stored);
        using CapturingLogSink log = CapturingLogSink.Capture();

        // Both ends of the range are inclusive: 0 and 100000000 are kept, while -5 and 100000001
        // are not. 2147483647 is a valid int, so it is the range check that turns it down, not
        // parsing.
        var level = new SavableValue<int>("PlayerLevel", 0, SavedRanges.Count, SavedRanges.CountRange);

        Assert.Equal(kept ? int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture) : 0, level.Value);
        Assert.Equal(kept ? stored : "0", _store.GetString("PlayerLevel"));
        // Refused text is copied to a ".corrupt" key before the default replaces it, so the
        // player's old data can still be recovered.
        Assert.Equal(!kept, _store.HasKey("PlayerLevel.corrupt"));
        Assert.Equal(kept ? 0 : 1, log.Count(LogLevel.Error, "'PlayerLevel'"));
        if (!kept)
        {
            Assert.Equal(stored, _store.GetString("PlayerLevel.corrupt"));
        }
    }

    [Theory]
    [InlineData("-5.0", 0f)]
    [InlineData("50850.0", 50850f)]
    [InlineData("", 0f)]
    public void Coins_below_zero_or_missing_text_start_from_the_default(string stored, float expected)
    {
        _store.Inner.SetString("CounterSoftValue value", stored);
        using CapturingLogSink log = CapturingLogSink.Capture();

        var coins = new SavableValue<float>("CounterSoftValue value", 0f, SavedRanges.Amount, SavedRanges.AmountRange);

        Assert.Equal(expected, coins.Value);
        // Among these rows an expected 0 occurs only where the text was refused, so it doubles as
        // the "was backed up" flag. A row with a valid stored "0.0" would need a flag of its own.
        Assert.Equal(expected == 0f, _store.HasKey("CounterSoftValue value.corrupt"));
    }
}
