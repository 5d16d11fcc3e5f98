/*
 * Checks the follow camera's mapping between world and screen, its viewport arithmetic and its
 * easing, using a real host and scene. The constructor gives the camera a hero to follow and runs
 * one frame, so each test starts from a camera that has been updated once. Most tests then call
 * the projection methods directly with one portrait screen size, and only the easing test runs
 * further frames. xUnit builds a new instance per test, so moving the hero or the viewport in one
 * test cannot affect another.
 */
using System.Numerics;
using Brisvane.Engine;
using Brisvane.Engine.Rendering;
using Brisvane.Engine.Save;

namespace Brisvane.Engine.Tests.Rendering;

public sealed class FollowCameraTests : IDisposable
{
    private static readonly Vector2 Screen = new(720, 1280);
    private readonly GameHost _host = new(new MemoryPreferenceStore(), new SeededRandom(1));
    private readonly SceneObject _hero;
    private readonly FollowCamera _camera;

    public FollowCameraTests()
    {
        _hero = _host.ActiveScene.CreateObject("hero");
        _camera = _host.ActiveScene.CreateObject("camera").AddComponent<FollowCamera>();
        // The target must be set before the frame below, or that first update would have nothing
        // to follow.
        _camera.Target = _hero.Transform;
        _host.RunFrame(1 / 60.0);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_target_is_at_the_centre_and_world_axes_map_to_screen_directions()
    {
        Assert.True(_camera.WorldToScreen(Vector3.Zero, Screen, out Vector2 centre));
        // The centre is half of 720 by 1280, and the hero still stands at the origin.
        Assert.Equal(360f, centre.X, 1);
        Assert.Equal(640f, centre.Y, 1);

        Assert.True(_camera.WorldToScreen(new Vector3(2, 0, 0), Screen, out Vector2 right));
        Assert.True(right.X > centre.X + 10, "+x is to the right");
        Assert.Equal(centre.Y, right.Y, 1);

        Assert.True(_camera.WorldToScreen(new Vector3(0, 0, 3), Screen, out Vector2 ahead));
        // Pixel Y grows downward, so "up the screen" means a smaller Y.
        Assert.True(ahead.Y < centre.Y - 10, "+z (away from the camera) is up the screen");

        Assert.True(_camera.WorldToScreen(new Vector3(0, 2, 0), Screen, out Vector2 above));
        Assert.True(above.Y < centre.Y, "+y is up the screen");

        Assert.False(_camera.WorldToScreen(_camera.EyePosition - _camera.Transform.Forward, Screen, out _), "behind the camera");
    }

    /// <summary>
    /// Viewport fractions count from the bottom, pixels from the top. In the second row the part
    /// above the screen is cut, leaving 1 - 0.45 = 0.55 of 1280, or 704 pixels from the top. The
    /// last row lies wholly outside, so its size is zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 720f, 1280f)]
    [InlineData(0f, 0.45f, 1f, 1f, 0f, 0f, 720f, 704f)]
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 360f, 640f, 360f, 640f)]
    [InlineData(-1f, -1f, 0.5f, 0.5f, 0f, 1280f, 0f, 0f)]
    public void Viewport_rects_are_bottom_up_and_clipped(float x, float y, float w, float h, float px, float py, float pw, float ph)
    {
        PixelRect rect = new ViewportRect(x, y, w, h).ToPixels(Screen.X, Screen.Y);
        Assert.Equal(new PixelRect(px, py, pw, ph), rect);
    }

    [Fact]
    public void A_raised_viewport_moves_the_target_into_the_upper_part()
    {
        _camera.Viewport = new ViewportRect(0, 0.45f, 1, 1);
        Assert.True(_camera.WorldToScreen(Vector3.Zero, Screen, out Vector2 centre));
        // The visible part is the top 704 pixels, so its middle is at 352; the width is untouched
        // and X stays 360.
        Assert.Equal(352f, centre.Y, 1);
        Assert.Equal(360f, centre.X, 1);
    }

    [Fact]
    public void Screen_to_floor_inverts_world_to_screen()
    {
        _hero.Transform.Position = new Vector3(3, 0, -2);
        _camera.Snap();
        var point = new Vector3(4.5f, 0, 1.25f);
        Assert.True(_camera.WorldToScreen(point, Screen, out Vector2 pixel));
        // A pixel stands for a whole ray, so the point can only come back because the floor height
        // passed here, 0, equals its own Y.
        Assert.True(_camera.ScreenToFloor(pixel, Screen, 0f, out Vector3 back));
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} -> {pixel} -> {back}");
    }

    [Fact]
    public void The_camera_eases_toward_a_moving_target_and_shake_moves_the_image()
    {
        _camera.Smoothing = 5f;
        _hero.Transform.Position = new Vector3(10, 0, 0);
        _host.RunFrame(1 / 60.0);
        float x1 = _camera.Transform.Position.X;
        // After one frame the camera must have started but not arrived: it has 10 units to cover.
        Assert.InRange(x1, 0.1f, 5f);
        for (int i = 0; i < 300; i++)
        {
            _host.RunFrame(1 / 60.0);
        }

        Assert.Equal(10f, _camera.Transform.Position.X, 2);
        Assert.True(Vector3.Distance(_hero.Transform.Position + _camera.Offset, _camera.Transform.Position) < 1e-3f);

        Assert.True(_camera.WorldToScreen(_hero.Transform.Position, Screen, out Vector2 still));
        // No frame runs between the two projections, so the offset has to take effect without an
        // update.
        _camera.ShakeOffset = new Vector3(0.5f, 0, 0);
        Assert.True(_camera.WorldToScreen(_hero.Transform.Position, Screen, out Vector2 shaken));
        Assert.True(shaken.X < still.X - 5, "the camera moved right, so the world moves left");
    }

    [Fact]
    public void Pixels_per_metre_matches_the_projected_size_of_a_metre()
    {
        Vector3 p = new(1, 0.5f, 2);
        Assert.True(_camera.WorldToScreen(p, Screen, out Vector2 a));
        // Stepping along the camera's right axis keeps the depth the same, so the scale at p holds
        // for the whole half metre.
        Assert.True(_camera.WorldToScreen(p + (_camera.Transform.Right * 0.5f), Screen, out Vector2 b));
        Assert.Equal(_camera.PixelsPerMetre(p, Screen) * 0.5f, Vector2.Distance(a, b), 1);
    }
}
