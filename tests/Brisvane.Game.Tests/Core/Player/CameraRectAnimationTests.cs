/*
 * Runs a camera and its framing component in a bare host and checks the viewport as a popup opens
 * and closes, animated or at once.
 */
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Save;

namespace Brisvane.Game.Tests.Player;

[Collection("Statics")]
public sealed class CameraRectAnimationTests
{
    [Fact]
    public void Popup_frames_the_camera_into_the_upper_part_over_a_quarter_second_and_back_at_once()
    {
        using var host = new GameHost(new MemoryPreferenceStore(), new SeededRandom(1));
        SceneObject obj = host.ActiveScene.CreateObject("Camera");
        FollowCamera camera = obj.AddComponent<FollowCamera>();
        CameraRectAnimation framing = obj.AddComponent<CameraRectAnimation>();

        framing.OnPopupOpened();
        host.RunFrame(0.1);
        Assert.InRange(camera.Viewport.Y, 0.05f, 0.4f);
        // Four more frames bring the total to 0.3 s, past the quarter second, so the exact end
        // rectangle is expected.
        for (int i = 0; i < 4; i++)
        {
            host.RunFrame(0.05);
        }

        Assert.Equal(CameraRectAnimation.PopupRect, camera.Viewport);

        framing.OnPopupClosedInstant();
        Assert.Equal(ViewportRect.Full, camera.Viewport);

        // The instant opening gives the animated close a finished frame to start from.
        framing.OnPopupOpenedInstant();
        framing.OnPopupClosed();
        for (int i = 0; i < 6; i++)
        {
            host.RunFrame(0.05);
        }

        Assert.Equal(ViewportRect.Full, camera.Viewport);
    }
}
