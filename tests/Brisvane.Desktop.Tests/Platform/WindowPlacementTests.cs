using Brisvane.Desktop.Platform;

namespace Brisvane.Desktop.Tests.Platform;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 534, 950)] // a laptop screen: the phone shape fits the height
    [InlineData(2560, 1600, 720, 1280)] // a large screen: capped at 720×1280
    [InlineData(1280, 1600, 720, 1280)]
    [InlineData(600, 2000, 570, 1013)] // a narrow portrait screen: the width limits
    public void The_default_window_is_portrait_and_fits_the_screen(int screenW, int screenH, int w, int h)
    {
        (int width, int height) = WindowPlacement.DefaultSize(screenW, screenH);
        Assert.Equal((w, h), (width, height));
        Assert.True(width <= screenW && height <= screenH);
    }

    [Theory]
    [InlineData(100, 100, 720, 1280, 100, 100, 720, 1280)] // already on screen: unchanged
    [InlineData(-5000, 40, 720, 1280, 0, 40, 720, 1280)] // off the left edge: pulled back
    [InlineData(3000, 3000, 720, 1280, 1200, 520, 720, 1280)] // a monitor that went away: pulled into view
    [InlineData(0, 0, 4000, 4000, 0, 0, 1920, 1800)] // larger than the monitor: shrunk to it
    public void Saved_placements_are_moved_back_onto_the_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        (int X, int Y, int Width, int Height) r = WindowPlacement.KeepOnScreen(x, y, w, h, 0, 0, 1920, 1800);
        Assert.Equal((ex, ey, ew, eh), r);
    }
}
