/*
 * Builds the game's screens into a test host's scene and checks which screen shows and takes
 * input, first at start-up and then after play is pressed. The constructor builds and runs once,
 * so a test begins with the menu's fade still under way, and tests that need the finished menu run
 * another second. Menu and InGame cast two of the controller's screens to UIHider, whose Group
 * holds the alpha and input flags being asserted. GameManager.Instance is static, and the shared
 * "Statics" collection keeps xUnit from running these tests in parallel with others in it.
 */
using Brisvane.Content.Scenes;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.Managers;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

/// <summary>The game scene's screens as built for play.</summary>
[Collection("Statics")]
public sealed class ScreensTests : IDisposable
{
    private readonly FlowHost _flow = new();
    private readonly GameScreens _screens;

    public ScreensTests()
    {
        // The screens must be in the scene before the first run, since the tests expect the main
        // menu state to be set already.
        _screens = GameScreensBuilder.Build(_flow.Scene);
        _flow.Run();
    }

    public void Dispose() => _flow.Dispose();

    private UIHider Menu => (UIHider)_screens.Controller.mainMenu!;

    private UIHider InGame => (UIHider)_screens.Controller.mainGame!;

    [Fact]
    public void The_game_opens_on_the_main_menu_fading_in_over_a_hidden_frame()
    {
        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);
        Assert.False(Menu.isHidden);
        Assert.True(Menu.Group.Alpha < 1f);

        // One second has to be enough for the fade to end at exactly 1, as no tolerance is given.
        _flow.RunSeconds(1);

        Assert.Equal(1f, Menu.Group.Alpha);
        Assert.Equal(0f, InGame.Group.Alpha);
        Assert.False(InGame.Group.BlocksRaycasts);
        Assert.Equal(0f, _screens.Controller.victoryScreen!.Transform.LocalScale.X);
        Assert.Equal(0f, _screens.Controller.defeatScreen!.Transform.LocalScale.X);
    }

    [Fact]
    public void Pressing_play_hides_the_menu_and_shows_the_game_at_once()
    {
        _flow.RunSeconds(1);
        Button play = Menu.GetComponent<MainMenuUI>()!.playButton!;

        Assert.True(play.Click());

        Assert.Equal(GameState.Game, GameManager.Instance!.State);
        Assert.Equal(0f, Menu.Group.Alpha);
        Assert.False(Menu.Group.Interactable);
        Assert.Equal(1f, InGame.Group.Alpha);
        Assert.True(InGame.Group.Interactable);
        Assert.False(play.IsInteractable()); // a hidden menu takes no more presses
    }

    [Fact]
    public void Enter_presses_play_while_the_menu_shows()
    {
        _flow.RunSeconds(1);
        // Setting the key only changes the input state; the Run after it lets the game read the
        // key and act.
        _flow.Host.Input.SetKey(Engine.Input.Key.Enter, true);
        _flow.Run();

        Assert.Equal(GameState.Game, GameManager.Instance!.State);
    }

    [Fact]
    public void The_frame_has_named_areas_for_the_counters_and_the_menu_and_the_curtain_is_on_top()
    {
        Assert.Equal("TopBar", _screens.TopBar.SceneObject.Name);
        Assert.Equal("BottomMenu", _screens.BottomMenu.SceneObject.Name);
        Assert.Same(_screens.TopBar, _flow.Scene.Find("TopBar")!.GetComponent<RectTransform>());
        Assert.True(_screens.TopBar.Rect.Height > 0);

        Canvas? curtainCanvas = _screens.Curtain.SceneObject.GetComponentInParent<Canvas>();
        IReadOnlyList<Canvas> canvases = UISystem.For(_flow.Host).Canvases;
        // The last canvas in the list is taken as the topmost one.
        Assert.Same(curtainCanvas, canvases[^1]);
    }
}
