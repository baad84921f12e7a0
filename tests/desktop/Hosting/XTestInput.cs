using System.Runtime.InteropServices;

namespace Wishreel.Tests.Desktop.Hosting;

/// <summary>
/// Input sent to an X display as a device or a window manager would send it: keys through the
/// XTest extension, and a window manager's close (WM_DELETE_WINDOW) to a named window.
/// </summary>
internal static class XTestInput
{
    private const ulong XkEscape = 0xff1b;
    private const int ClientMessage = 33;

    /// <summary>Moves the pointer to (x, y) on the screen, then presses and releases Escape with nothing between the two.</summary>
    public static void TapEscapeAt(int x, int y, string? displayName = null)
    {
        var display = Open(displayName);
        try
        {
            XTestFakeMotionEvent(display, -1, x, y, 0);
            XSync(display, 0);
            Thread.Sleep(300);
            byte code = XKeysymToKeycode(display, XkEscape);
            XTestFakeKeyEvent(display, code, 1, 0);
            XTestFakeKeyEvent(display, code, 0, 0);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>Asks the top-level window called <paramref name="title"/> to close, as a window manager's close button does; false when there is none.</summary>
    public static bool CloseWindow(string title, string? displayName = null)
    {
        var display = Open(displayName);
        try
        {
            var root = XDefaultRootWindow(display);
            if (XQueryTree(display, root, out _, out _, out var children, out uint count) == 0)
                return false;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var window = (nint)Marshal.ReadInt64(children, i * 8);
                    if (XFetchName(display, window, out var name) == 0 || name == 0)
                        continue;
                    bool match = Marshal.PtrToStringUTF8(name) == title;
                    XFree(name);
                    if (!match)
                        continue;
                    SendDelete(display, window);
                    XSync(display, 0);
                    return true;
                }
            }
            finally
            {
                if (children != 0)
                    XFree(children);
            }
            return false;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>A ClientMessage of WM_PROTOCOLS carrying WM_DELETE_WINDOW, laid out as the 64-bit XClientMessageEvent.</summary>
    private static void SendDelete(nint display, nint window)
    {
        var ev = new long[24];
        ev[0] = ClientMessage;
        ev[3] = display;
        ev[4] = window;
        ev[5] = XInternAtom(display, "WM_PROTOCOLS", 0);
        ev[6] = 32;
        ev[7] = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        XSendEvent(display, window, 0, 0, ev);
    }

    private static nint Open(string? name)
    {
        var display = XOpenDisplay(name);
        if (display == 0)
            throw new InvalidOperationException($"no X display {name ?? Environment.GetEnvironmentVariable("DISPLAY")} to send input to");
        return display;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(nint display, nint window, out nint name);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nint window, int propagate, long mask, long[] ev);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}
