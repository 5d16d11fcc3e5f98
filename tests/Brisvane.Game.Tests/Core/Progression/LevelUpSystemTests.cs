/*
 * Tests LevelUpSystem through an EconomyScene that supplies the store, counters, analytics and
 * text fields. Experience enters through AddExperience or the debug key, and the tests then read
 * the level, the bar, the trait reward and the saved values. xUnit creates a new instance of the
 * class for each test case, so all of them start from a new scene.
 */
using Brisvane.Engine.Input;
using Brisvane.Game.Tests.Counters;

namespace Brisvane.Game.Tests.Progression;

[Collection("Statics")]
public sealed class LevelUpSystemTests : IDisposable
{
    private readonly EconomyScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private Brisvane.Progression.LevelUp.LevelUpSystem LevelUp => _scene.LevelUp!;

    [Fact]
    public void A_new_game_shows_level_one_and_needs_the_first_level_s_experience()
    {
        Assert.Equal("Lv.1", LevelUp.levelTextMesh!.Value);
        // 374 × 1.34 = 501.16, which the bar text shows as 501.
        Assert.Equal(501.16f, LevelUp.ExperienceMax, 2);
        Assert.Equal("0/501", LevelUp.barTextMesh!.Value);
        Assert.Equal(0f, LevelUp.barSlider!.FillAmount);
    }

    [Fact]
    public void Experience_below_the_need_fills_the_bar()
    {
        LevelUp.AddExperience(250.58f);

        Assert.Equal(0, LevelUp.Level);
        Assert.Equal(0.5f, LevelUp.barSlider!.FillAmount, 4);
        Assert.Equal("250/501", LevelUp.barTextMesh!.Value); // whole points, rounded down
    }

    [Fact]
    public void Exactly_the_need_levels_up_once_pays_and_reports_the_new_level()
    {
        LevelUp.AddExperience(LevelUp.ExperienceMax);

        Assert.Equal(1, LevelUp.Level);
        Assert.Equal(0f, LevelUp.CurrentExperience);
        Assert.Equal("Lv.2", LevelUp.levelTextMesh!.Value);
        Assert.Equal(5f, _scene.Value(ResourceType.TraitValue));
        // Also proves that a single level-up sends no second event of any kind.
        var levelEvent = Assert.Single(_scene.Analytics.Events);
        Assert.Equal("player_level", levelEvent.Name);
        // The event carries the zero-based level, while the label shows that level plus one.
        Assert.Equal(1, levelEvent["player_level"]);

        // (374 + 0) × (1.35 × 2) for level 1
        Assert.Equal(1009.8f, LevelUp.ExperienceMax, 2);
        Assert.Equal("0/1k", LevelUp.barTextMesh!.Value);
    }

    [Fact]
    public void Several_levels_worth_raises_one_level_and_keeps_the_rest_for_the_next_addition()
    {
        // Saved first because ExperienceMax changes with the level: 4 × 501.16 = 2004.64, of which
        // 1503.48 is left after one level.
        float need = LevelUp.ExperienceMax;
        LevelUp.AddExperience(4 * need);

        Assert.Equal(1, LevelUp.Level);
        Assert.Equal(3 * need, LevelUp.CurrentExperience, 2);
        Assert.Equal(1f, LevelUp.barSlider!.FillAmount); // more than full until the next addition

        // The rest already exceeds the next need of 1009.8, so a single point is enough to trigger
        // the second level.
        LevelUp.AddExperience(1f);
        Assert.Equal(2, LevelUp.Level);
        // Two levels at 5 trait points each.
        Assert.Equal(10f, _scene.Value(ResourceType.TraitValue));
    }

    [Fact]
    public void Level_and_experience_are_saved_under_their_keys()
    {
        LevelUp.AddExperience(LevelUp.ExperienceMax + 12.5f);

        Assert.Equal("1", _scene.Store.GetString("PlayerLevel"));
        Assert.Equal(12.5f, float.Parse(_scene.Store.GetString("PlayerCurrentExperience"), System.Globalization.CultureInfo.InvariantCulture), 3);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_V_key_levels_up_only_in_debug_mode(bool debug, int expectedLevel)
    {
        _scene.Host.DebugMode = debug;
        // A frame with the key up comes first, so the next frame sees a fresh press.
        _scene.Host.RunFrame(0.02);

        _scene.Host.Input.SetKey(Key.V, true);
        _scene.Host.RunFrame(0.02);
        _scene.Host.RunFrame(0.02); // held, not pressed again

        Assert.Equal(expectedLevel, LevelUp.Level);
        if (debug)
        {
            Assert.Equal(-501.16f, LevelUp.CurrentExperience, 2); // paid for with experience not yet earned
        }
    }
}
