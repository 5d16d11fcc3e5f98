using System.Runtime.InteropServices;

namespace Brisvane.Desktop.Platform;

/// <summary>
/// Sees the left mouse button go down between two frames even when it is up again by the next one. The window
/// library only keeps the button's latest state, so a click shorter than a frame (fast clickers, automation) leaves
/// no trace in it. On X11 a second connection to the display listens for the raw button events, which arrive
/// whatever the timing; elsewhere, or without the input extension, it sees nothing and the held state decides
/// alone, as before.
/// </summary>
internal sealed partial class ClickWatcher : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int LeftButton = 1;
    private const int AllDevices = 0;

    // XEvent is a union of 24 longs; a generic event's cookie puts its extension at 32, its kind at 36 and its data
    // at 48; a raw event's button is at 56.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieKind = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly IntPtr _event;
    private readonly int _opcode;
    private bool _pressed;

    private ClickWatcher(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>A watcher on the display the window is on, or null where there is none to be had.</summary>
    public static ClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            // Raw events come only from the root window; press and release both, so the queue never holds stale presses.
            Span<byte> mask = stackalloc byte[4];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[(RawButtonPress + 1) >> 3] |= (byte)(1 << ((RawButtonPress + 1) & 7));
            unsafe
            {
                fixed (byte* bits = mask)
                {
                    var select = new EventMask { DeviceId = AllDevices, Length = mask.Length, Mask = (IntPtr)bits };
                    _ = XISelectEvents(display, XDefaultRootWindow(display), ref select, 1);
                }
            }

            _ = XFlush(display);
            return new ClickWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what came since the last call; true if the left button went down meanwhile.</summary>
    public bool TakePress()
    {
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode || XGetEventData(_display, _event) == 0)
            {
                continue;
            }

            IntPtr data = Marshal.ReadIntPtr(_event, CookieData);
            if (Marshal.ReadInt32(_event, CookieKind) == RawButtonPress && Marshal.ReadInt32(data, RawDetail) == LeftButton)
            {
                _pressed = true;
            }

            XFreeEventData(_display, _event);
        }

        bool pressed = _pressed;
        _pressed = false;
        return pressed;
    }

    public void Dispose()
    {
        _ = XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public IntPtr Mask;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
