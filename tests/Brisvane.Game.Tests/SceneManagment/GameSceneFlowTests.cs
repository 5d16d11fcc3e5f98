/*
 * Starts the real game without a window and follows its two opening steps. One test uses the
 * harness session and watches the loading curtain from full cover, through the end of the start
 * routine, to clear. The other opens a plain session on the loading scene and checks when it gives
 * way to the game scene. Both advance the game by running frames, so the timings are counted in
 * frames and not in real time.
 */
using Brisvane.App;
using Brisvane.Engine.Audio;
using Brisvane.Engine.UI;
using Brisvane.Game.Tests.App;
using Brisvane.Managers;
using Brisvane.SceneManagment;

namespace Brisvane.Game.Tests.SceneManagment;

/// <summary>The real game started headless: the loading scene, the curtain and the managers in the game scene.</summary>
[Collection("Statics")]
public sealed class GameSceneFlowTests
{
    [Fact]
    public void The_curtain_covers_the_start_at_once_and_lifts_when_the_game_is_ready()
    {
        using GameSession session = SessionHarness.Open();
        session.Start();
        LoadingCurtain curtain = session.Host.ActiveScene.FindComponent<LoadingCurtain>()!;
        Assert.Equal(1f, curtain.Alpha);
        // The curtain must also catch input, or buttons beneath it could be pressed before the
        // managers are ready.
        Assert.True(curtain.canvasGroup!.BlocksRaycasts);

        session.RunUntilStarted();
        // The routine's exception is passed as the message, so a failed start shows its cause.
        Assert.True(session.StartRoutine!.IsCompletedSuccessfully, session.StartRoutine.Exception?.ToString());
        Assert.NotNull(VibrationManager.Instance);
        Assert.True(curtain.Alpha > 0f); // fading, not gone at once

        // Enough frames for the fade that began at the end of the start routine to finish.
        session.RunFrames(70);
        Assert.Equal(0f, curtain.Alpha);
        Assert.False(curtain.canvasGroup.BlocksRaycasts);
        Assert.Equal(GameState.MainMenu, GameManager.Instance!.State);
        Assert.Equal(GameManager.TargetFrameRate, session.Host.Time.TargetFrameRate);
        Assert.Equal(1, SoundManager.Instance!.ClipCount);
        Assert.NotNull(session.Host.ActiveScene.Find(AudioClips.Music));
    }

    [Fact]
    public void The_application_opens_on_the_loading_scene_and_switches_to_the_game_when_the_bar_is_full()
    {
        using GameSession session = GameSession.Open(new GameSessionOptions { Seed = 7, Headless = true });
        session.Start();
        Assert.Equal("Loading", session.Host.ActiveScene.Name);
        Slider bar = session.Host.ActiveScene.FindComponent<Slider>()!;

        // 180 frames take the bar to the end of its fill, just before the switch.
        session.RunFrames(60 * 3);
        Assert.Equal("Loading", session.Host.ActiveScene.Name); // 1 s pop-in + 2 s fill are not over yet
        Assert.InRange(bar.Value, 0.9f, 1f);

        // Half a second more, 210 frames in all, leaves room for the scene change.
        session.RunFrames(30);
        Assert.Equal("Game", session.Host.ActiveScene.Name);
        Assert.NotNull(session.Director.Bootstrap);
    }
}
