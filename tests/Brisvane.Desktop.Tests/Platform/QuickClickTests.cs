using System.Numerics;
using System.Runtime.InteropServices;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Engine;
using Brisvane.Engine.UI;
using Raylib_cs;

namespace Brisvane.Desktop.Tests.Platform;

/// <summary>
/// A click whose press and release both land between two frames, as automation and fast clickers make them: the
/// window library's held state never shows the button down, yet the button under the pointer is pressed once.
/// </summary>
[Collection("Display")]
public sealed partial class QuickClickTests(DisplayServer display)
{
    [DisplayFact]
    public void A_click_shorter_than_a_frame_presses_the_button_under_it_once()
    {
        using GameHost host = TestWindow.NewHost();
        using DesktopApp app = TestWindow.Open(display, host);
        Canvas canvas = host.ActiveScene.CreateObject("Canvas").AddComponent<Canvas>();
        SceneObject obj = host.ActiveScene.CreateObject("Button", canvas.Transform);
        obj.AddComponent<RectTransform>().Stretch();
        obj.AddComponent<Engine.UI.Image>().RaycastTarget = true;
        int clicks = 0;
        obj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        bool everHeld = false;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                app.RunFrame();
                everHeld |= host.Input.PointerHeld;
            }
        }

        Frames(5);
        IntPtr x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            Vector2 window = Raylib.GetWindowPosition();
            _ = XTestFakeMotionEvent(x, -1, (int)window.X + 180, (int)window.Y + 320, 0);
            _ = XFlush(x);
            Frames(5);
            Assert.Equal(0, clicks);

            // Down and up at once, flushed together: both reach the window before its next look at the mouse.
            _ = XTestFakeButtonEvent(x, 1, 1, 0);
            _ = XTestFakeButtonEvent(x, 1, 0, 0);
            _ = XFlush(x);
            Thread.Sleep(50);
            Frames(3);
        }
        finally
        {
            _ = XCloseDisplay(x);
        }

        Assert.False(everHeld, "the press lasted into a frame, so this did not try a click shorter than one");
        Assert.Equal(1, clicks);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
