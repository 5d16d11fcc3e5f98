/*
 * Checks which menu, game, victory and defeat elements the UIController shows or hides for a given
 * game state. The constructor wires a controller to four recording elements that write to one
 * shared list; a test then changes the state on a GameManager and compares the list, in order,
 * with the expected calls. Neither object is handed the other here, so the change arrives only
 * while the controller is enabled.
 */
using Brisvane.Engine;
using Brisvane.Game.Tests.Managers;
using Brisvane.HCBrisvaneCore;
using Brisvane.Managers;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

[Collection("Statics")]
public sealed class UIControllerTests : IDisposable
{
    private readonly FlowHost _flow = new();
    private readonly List<string> _calls = [];
    private readonly UIController _controller;
    private readonly Recorder _menu;
    private readonly Recorder _game;
    private readonly Recorder _victory;
    private readonly Recorder _defeat;

    public UIControllerTests()
    {
        _menu = Element("menu");
        _game = Element("game");
        _victory = Element("victory");
        _defeat = Element("defeat");
        _controller = _flow.Add<UIController>();
        _controller.mainMenu = _menu;
        _controller.mainGame = _game;
        _controller.victoryScreen = _victory;
        _controller.defeatScreen = _defeat;
    }

    public void Dispose() => _flow.Dispose();

    // A manager whose own start never runs, so only the test changes the state.
    private GameManager IdleManager()
    {
        SceneObject holder = _flow.Scene.CreateObject("GameManager");
        holder.SetActive(false);
        return holder.AddComponent<GameManager>();
    }

    private Recorder Element(string name)
    {
        SceneObject holder = _flow.Scene.CreateObject(name);
        // Made inactive before the component is added, so OnEnable writes nothing during set-up
        // and "menu active" appears only once the holder is activated.
        holder.SetActive(false);
        return holder.AddComponent(new Recorder(name, _calls));
    }

    /// <summary>
    /// Each case gets its own controller, so Victory hides the game element although Game was never
    /// entered. Activation must come before showing: "game active" precedes "game ShowInstantly".
    /// </summary>
    [Theory]
    [InlineData(GameState.None, "")]
    [InlineData(GameState.LoadingMainMenu, "")]
    [InlineData(GameState.MainMenu, "menu active, menu Show")]
    [InlineData(GameState.SettingsMenu, "menu HideInstantly")]
    [InlineData(GameState.Game, "menu HideInstantly, game active, game ShowInstantly")]
    [InlineData(GameState.Victory, "game HideInstantly, victory active, victory Show")]
    [InlineData(GameState.Defeat, "game HideInstantly, defeat active, defeat Show")]
    public void Each_state_shows_and_hides_its_groups(GameState state, string expected)
    {
        GameManager manager = IdleManager();

        manager.ChangeState(state);

        Assert.Equal(expected, string.Join(", ", _calls));
    }

    [Fact]
    public void An_unknown_state_is_an_error_and_a_disabled_controller_stops_listening()
    {
        // Calls the controller directly, since 42 needs no manager to reach the branch for
        // undefined values.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _controller.OnGameStateChange((GameState)42));
        Assert.Equal("state", error.ParamName);

        GameManager manager = IdleManager();
        _controller.Enabled = false;
        // Drops earlier entries, so the final check covers only the state change made after
        // disabling.
        _calls.Clear();
        manager.ChangeState(GameState.Game);

        Assert.Empty(_calls);
    }

    private sealed class Recorder(string name, List<string> calls) : UIElement
    {
        public override void Show() => Record("Show");

        public override void Hide() => Record("Hide");

        public override void ShowInstantly() => Record("ShowInstantly");

        public override void HideInstantly() => Record("HideInstantly");

        protected override void OnEnable() => calls.Add($"{name} active");

        private void Record(string what) => calls.Add($"{name} {what}");
    }
}
