using System.Runtime.InteropServices;

namespace Wishreel.Tests.Desktop.Hosting;

/// <summary>Input sent to the X display as a device would send it, through the XTest extension.</summary>
internal static class XTestInput
{
    private const ulong XkEscape = 0xff1b;

    /// <summary>Moves the pointer to (x, y) on the screen, then presses and releases Escape with nothing between the two.</summary>
    public static void TapEscapeAt(int x, int y)
    {
        var display = XOpenDisplay(0);
        if (display == 0)
            throw new InvalidOperationException("no X display to send input to");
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

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}
