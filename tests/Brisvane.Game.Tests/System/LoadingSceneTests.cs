/*
 * Checks the loading screen: its percentage text, the order of its animation, the scene change at
 * the end and what it draws. The tests step the scene in quarter-second frames through a FlowHost
 * and read the component's public fields after each step. A log sink, captured for the life of
 * each test, lets them count the missing-slider error, which must be absent in a normal load and
 * appear once when there is no bar.
 */
using Brisvane.App;
using Brisvane.Engine.Logging;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Managers;
using Brisvane.GameSystem;

namespace Brisvane.Game.Tests.GameSystem;

[Collection("Statics")]
public sealed class LoadingSceneTests : IDisposable
{
    /// <summary>
    /// With the 2 s load, each frame fills 0.25 / 2 = 12.5% of the bar, which gives the eighths
    /// expected in the text.
    /// </summary>
    private const double Frame = 0.25;

    private readonly FlowHost _flow = new();
    private readonly CapturingLogSink _log = CapturingLogSink.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _flow.Dispose();
    }

    /// <summary>
    /// Eighths are exact in binary, so they land on true halves: 12.5 goes down to 12 and 37.5 goes
    /// up to 38, the even neighbour each time.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(0.875f, "88%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.996f, "100%")]
    public void The_percentage_rounds_halves_to_even(float value, string expected) =>
        Assert.Equal(expected, LoadingScene.PercentText(value));

    [Fact]
    public void The_title_and_bar_pop_in_then_the_bar_fills_over_its_time_and_the_game_scene_follows()
    {
        _flow.Director.LoadScene(SceneDirector.LoadingSceneIndex);
        LoadingScene loading = _flow.Scene.FindComponent<LoadingScene>()!;
        Assert.Equal(2f, loading.secondsToLoad);
        var texts = new List<string>();
        double? fillStart = null;
        double? halfway = null;
        float largestTitle = 0f;

        // The cap of 40 frames, 10 s, ends the loop if the scene never changes; the scene name
        // check after it then fails.
        for (int frame = 0; frame < 40 && _flow.Scene.Name == "Loading"; frame++)
        {
            _flow.Run(1, Frame);
            if (_flow.Scene.Name != "Loading")
            {
                break;
            }

            largestTitle = MathF.Max(largestTitle, loading.title!.LocalScale.X);
            string text = loading.sliderTextMesh!.Value;
            // Records a text when it differs from the last one, so the list holds the sequence of
            // changes without the repeats from the pop-in.
            if (texts.Count == 0 || texts[^1] != text)
            {
                texts.Add(text);
            }

            if (loading.slider!.Value > 0f)
            {
                // The bar is first seen above zero one frame after it started, so a frame is taken
                // off to get the start.
                fillStart ??= _flow.Host.Time.GameTime - Frame;
                Assert.Equal(1f, loading.title.LocalScale.X, 5); // the pop-in is over before the bar moves
                Assert.Equal(1f, loading.sliderTransform!.LocalScale.X, 5);
            }

            if (text == "50%")
            {
                halfway ??= _flow.Host.Time.GameTime;
            }
        }

        Assert.True(largestTitle > 1f, "the title overshoots as it pops in");
        Assert.Equal(["0%", "12%", "25%", "38%", "50%", "62%", "75%", "88%", "100%"], texts);
        // Half of 2 s is 1 s, with one frame of tolerance on either side.
        Assert.InRange(halfway!.Value - fillStart!.Value, 0.75, 1.25);
        Assert.Equal("Game", _flow.Scene.Name);
        Assert.Equal(0, _log.Count(LogLevel.Error, LoadingScene.MissingSliderMessage));
    }

    [Fact]
    public void Without_a_bar_it_logs_the_error_and_still_switches_scenes()
    {
        // The slider is left unset, and the target is a scene the director can load.
        var loading = new LoadingScene { title = _flow.Scene.CreateObject("Title").Transform, sceneToLoad = SceneDirector.LoadingSceneIndex };
        _flow.Scene.CreateObject("LoadingScene").AddComponent(loading);
        var before = _flow.Scene;

        _flow.RunSeconds(1.5, Frame);

        Assert.Equal(1, _log.Count(LogLevel.Error, LoadingScene.MissingSliderMessage));
        Assert.True(loading.ActivationAllowed);
        // Compares scene objects rather than names, which proves a switch whatever the new scene
        // is called.
        Assert.NotSame(before, _flow.Scene);
    }

    [Fact]
    public void The_loading_scene_looks_like_the_game()
    {
        _flow.Director.LoadScene(SceneDirector.LoadingSceneIndex);
        _flow.Run(1, Frame);
        Canvas canvas = _flow.Scene.FindComponent<Canvas>()!;
        UISystem.For(_flow.Host).UpdateLayout();

        var items = new List<UIDrawItem>();
        UISystem.For(_flow.Host).CollectDrawItems(items);

        Assert.Contains(items, i => i.Graphic is Text { Value: "Brisvane", Bold: true });
        Assert.Contains(items, i => i.Graphic is Image { CornerRadius: > 0 } && i.Rect.SceneObject.Name == "Fill");
        Assert.True(items.Count > 30, "a gradient of many bands behind the title");
        Assert.NotNull(canvas);
    }
}
