/*
 * Checks the currency counters that CountersController keeps: their values, the widgets that show
 * them, the rules for adding and spending, and their storage. Each test builds its own
 * EconomyScene without the level-up widget, on a memory store unless it needs a real save. Value
 * reads the exact float, GetCounterValue the whole number, and SoftText the text on the widget, so
 * the tests can tell a wrong balance from a wrong display.
 */
using Brisvane.Counters;
using Brisvane.Engine.Save;
using Brisvane.Engine.UI;
using Brisvane.HCBrisvaneCore;
using Brisvane.Utils;

namespace Brisvane.Game.Tests.Counters;

[Collection("Statics")]
public sealed class CountersTests
{
    [Fact]
    public void A_fresh_game_reads_zero_everywhere_and_shows_three_widgets_with_their_icons()
    {
        using var scene = new EconomyScene(withLevelUp: false);

        foreach (ResourceType type in new[] { ResourceType.SoftValue, ResourceType.TraitValue, ResourceType.HardValue, ResourceType.SummonCard })
        {
            Assert.Equal(0, scene.Counters.GetCounterValue(type));
        }

        var widgets = scene.Counters.Transform.Children;
        // Four resources have a value but only three have a widget; SummonCard is counted without
        // being shown in the strip.
        Assert.Equal(["SoftValueCounter", "TraitCounter", "HardValueCounter"], widgets.Select(w => w.SceneObject.Name));
        Assert.Equal(["coin", "trait", "gem"], widgets.Select(w => w.Find("Icon")!.SceneObject.GetComponent<Image>()!.Icon));
        Assert.All(widgets, w => Assert.Equal("0", w.Find("Value")!.SceneObject.GetComponent<Text>()!.Value));
    }

    [Theory]
    [InlineData(49.5f, 50f, false, 49.5f)]
    [InlineData(50f, 50f, true, 0f)]
    [InlineData(1250f, 50f, true, 1200f)]
    public void Spending(float stored, float price, bool paid, float left)
    {
        // The rows sit on either side of the limit: 49.5 cannot pay 50 and stays whole, exactly 50
        // pays and leaves 0, and 1250 leaves 1200.
        using var scene = new EconomyScene(withLevelUp: false);
        scene.Counters.AddValue(ResourceType.SoftValue, stored);
        int changes = 0;
        // Subscribed after the deposit, so only the spending is counted: one change when paid,
        // none when refused.
        scene.Counters.GetCounterByType(ResourceType.SoftValue).OnValueChanged += () => changes++;

        Assert.Equal(paid, scene.Counters.TrySpendValue(ResourceType.SoftValue, price));

        Assert.Equal(left, scene.Value(ResourceType.SoftValue));
        Assert.Equal(paid ? 1 : 0, changes);
        Assert.Equal(NumberFormatUtility.FormatNumber(left), SoftText(scene));
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 12.9 reads as 12 and 0.99 as 0.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.SummonCard, 12.9f, 12)]
    [InlineData(ResourceType.SoftValue, 0.99f, 0)]
    [InlineData(ResourceType.HardValue, 1500.5f, 1500)]
    public void Whole_value_truncates(ResourceType type, float stored, int expected)
    {
        using var scene = new EconomyScene(withLevelUp: false);
        scene.Counters.AddValue(type, stored);

        Assert.Equal(expected, scene.Counters.GetCounterValue(type));
    }

    /// <summary>
    /// NaN compares false with everything, so a guard written as "amount &lt;= 0" would let it
    /// through; the check has to reject whatever is not greater than 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void Adding_or_removing_nothing_fails_and_changes_nothing(float amount)
    {
        using var scene = new EconomyScene(withLevelUp: false);
        scene.Counters.AddValue(ResourceType.HardValue, 10f);

        var add = Assert.Throws<ArgumentException>(() => scene.Counters.AddValue(ResourceType.HardValue, amount));
        var remove = Assert.Throws<ArgumentException>(() => scene.Counters.TrySpendValue(ResourceType.HardValue, amount));

        Assert.Equal("Adding value to counter must be bigger than 0", add.Message);
        Assert.Equal("Removing value from counter must be bigger than 0", remove.Message);
        Assert.Equal(10f, scene.Value(ResourceType.HardValue));
    }

    /// <summary>
    /// Each lookup adds its own ending to a shared message. The texts are compared in full, with
    /// the type name directly after "type", so any change in wording must be made here too.
    /// </summary>
    public static TheoryData<Action<CountersController>, string> Lookups => new()
    {
        { c => c.GetCounterByType(ResourceType.Experience), "No counter existed of typeExperience." },
        { c => c.GetCounterValue(ResourceType.Experience), "No counter existed of typeExperience. Can't get value" },
        { c => c.AddValue(ResourceType.Experience, 5f), "No counter existed of typeExperience. Can't add value" },
        { c => c.TrySpendValue(ResourceType.Experience, 5f), "No counter existed of typeExperience. Can't remove value" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Experience_has_no_counter(Action<CountersController> call, string message)
    {
        using var scene = new EconomyScene(withLevelUp: false);

        var e = Assert.Throws<ArgumentException>(() => call(scene.Counters));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Values_survive_a_restart_through_the_save_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisvane-counters-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new EconomyScene(SqlitePreferenceStore.Open(dir), withLevelUp: false))
            {
                first.Counters.AddValue(ResourceType.SoftValue, 125.25f);
                first.Counters.AddValue(ResourceType.TraitValue, 5f);
                first.Counters.AddValue(ResourceType.HardValue, 3f);
                first.Counters.AddValue(ResourceType.SummonCard, 2f);
                // 125.25 − 25 leaves 100.25, a fraction that a float and the saved text can both
                // hold exactly.
                Assert.True(first.Counters.TrySpendValue(ResourceType.SoftValue, 25f));
                // A frame is run and the host quits before the scene is disposed, so the values go
                // through the normal shutdown before the folder is opened again.
                first.Host.RunFrame(0.02);
                first.Host.Quit();
            }

            var store = SqlitePreferenceStore.Open(dir);
            // Reads the raw entry before a second scene exists, which pins the key and the number
            // format: a point as the decimal sign, whatever the machine's culture.
            Assert.Equal("100.25", store.GetString("CounterSoftValue value"));
            using var second = new EconomyScene(store, withLevelUp: false);

            Assert.Equal(100.25f, second.Value(ResourceType.SoftValue));
            Assert.Equal(5f, second.Value(ResourceType.TraitValue));
            Assert.Equal(3f, second.Value(ResourceType.HardValue));
            Assert.Equal(2f, second.Value(ResourceType.SummonCard));
            // The widget shows the whole part only, while the counter keeps 100.25.
            Assert.Equal("100", SoftText(second));
            second.Host.Quit();
        }
        finally
        {
            // EconomyScene sets this static in its constructor, so a constructor that throws would
            // leave it pointing at a store in the deleted folder.
            SavedValues.Store = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Goes through the widget's object names, so renaming "SoftValueCounter" or "Value" breaks the
    /// tests that use it.
    /// </summary>
    private static string SoftText(EconomyScene scene) =>
        scene.Counters.Transform.Find("SoftValueCounter")!.Find("Value")!.SceneObject.GetComponent<Text>()!.Value;
}
