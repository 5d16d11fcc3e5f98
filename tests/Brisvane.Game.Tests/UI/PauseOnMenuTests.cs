/*
 * Starts a whole headless game session, waits for its main menu and checks that one press of Esc
 * opens the pause panel with its quit button showing.
 */
using Brisvane.App;
using Brisvane.Engine.Input;
using Brisvane.Game.Tests.App;
using Brisvane.Managers;
using Brisvane.UI;

namespace Brisvane.Game.Tests.UI;

[Collection("Statics")]
public sealed class PauseOnMenuTests
{
    [Fact]
    public void Esc_on_the_real_main_menu_opens_the_pause_panel_with_quit()
    {
        using GameSession session = GameSession.Open(new GameSessionOptions { Seed = 7, Headless = true });
        session.Start();
        // Waits for the start routine for at most 480 frames; if it never completes, the state
        // check below fails instead of the test hanging.
        for (int i = 0; i < 60 * 8 && !(session.StartRoutine is { IsCompleted: true }); i++)
        {
            session.Host.RunFrame(SessionHarness.Frame);
        }

        session.RunFrames(90);
        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);
        PauseOverlay overlay = session.Host.ActiveScene.FindComponent<PauseOverlay>()!;

        session.Host.Input.SetKey(Key.Escape, true);
        session.Host.RunFrame(SessionHarness.Frame);
        session.Host.Input.SetKey(Key.Escape, false);
        session.RunFrames(30);

        Assert.True(overlay.IsOpen);
        Assert.True(overlay.quitButton!.SceneObject.ActiveInHierarchy);
    }
}
