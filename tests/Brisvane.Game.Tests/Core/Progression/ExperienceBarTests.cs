/*
 * Checks the text that ExperienceBarUI writes for a given amount of experience, using a bare
 * GameHost that supplies the image and text components.
 */
using Brisvane.Engine;
using Brisvane.Engine.Save;
using Brisvane.Engine.UI;
using Brisvane.Progression.LevelUp;

namespace Brisvane.Game.Tests.Core.Progression;

public sealed class ExperienceBarTests
{
    /// <summary>
    /// Rounding to nearest would show 275.6 of 276 as a full bar before the level is earned.
    /// </summary>
    [Theory]
    [InlineData(275.6f, 276f, "275/276")]
    [InlineData(0.9f, 60f, "0/60")]
    [InlineData(60f, 60f, "60/60")]
    [InlineData(33f, 60f, "33/60")]
    public void The_bar_shows_whole_points_rounded_down(float current, float max, string shown)
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        SceneObject o = host.ActiveScene.CreateObject("bar");
        var bar = new ExperienceBarUI(o.AddComponent<Image>(), o.AddComponent<Text>());
        bar.UpdateBar(current, max);
        Assert.Equal(shown, o.GetComponent<Text>()!.Value);
    }
}
