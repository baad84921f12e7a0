/*
 * Closes another process's window through Xlib. Send opens its own connection to the display, has
 * Find walk the window tree from the root for a window with the right title and, by PidOf, the
 * right process, then writes a client message byte by byte and sends it. The byte offsets and the
 * 8-byte ids assume the 64-bit layout of Xlib's structures. Memory that Xlib hands out is given
 * back with XFree, and the connection is closed even when an assertion fails.
 */
using System.Runtime.InteropServices;

namespace Wishreel.Tests.Desktop.Support;

/// <summary>
/// Asks a window to close as a window manager does: a WM_DELETE_WINDOW message from the X server's
/// side, which the window library turns into its close request.
/// </summary>
internal static class WindowClose
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <summary>
    /// Closes the window of that title that process <paramref name="pid"/> owns: other tests' apps
    /// may have windows of the same title on the same display.
    /// </summary>
    public static void Send(string title, int pid)
    {
        // A null name makes Xlib use the DISPLAY variable.
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
            Assert.Fail("no X display to send the close to");
        try
        {
            var window = Find(display, XDefaultRootWindow(display), title, pid, XInternAtom(display, "_NET_WM_PID", false));
            if (window == 0)
                Assert.Fail($"no window titled \"{title}\" of process {pid}");
            // As large as Xlib's XEvent union on 64-bit, 24 longs of 8 bytes, because XSendEvent
            // takes a pointer to a whole event. Fields not written below stay zero.
            var ev = new byte[192];
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            // Offsets follow XClientMessageEvent: type at 0, window at 32, message type at 40,
            // format at 48 and data from 56. The format of 32 says the data is made of 32-bit
            // items, though each fills a long in memory.
            BitConverter.TryWriteBytes(ev.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), protocols);
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);
            BitConverter.TryWriteBytes(ev.AsSpan(56), delete);
            // With an empty mask and no propagation, the event goes to the client that created the
            // window.
            XSendEvent(display, window, false, 0, ev);
            // XSendEvent only queues the request; the flush pushes it to the server.
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Searches depth first and returns the first match, or 0, which is never a real window's id.
    /// </summary>
    private static ulong Find(IntPtr display, ulong window, string title, int pid, ulong pidAtom)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            // The comparison works on a managed copy, so the native string can be freed before the
            // result is used.
            bool match = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (match && PidOf(display, window, pidAtom) == pid)
                return window;
        }
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // The children are an array of 8-byte ids: the third, i = 2, is read at offset 16.
                var found = Find(display, (ulong)Marshal.ReadInt64(children, i * 8), title, pid, pidAtom);
                if (found != 0)
                    return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
    }

    /// <summary>The process the window says it belongs to, or -1.</summary>
    private static long PidOf(IntPtr display, ulong window, ulong pidAtom)
    {
        // Xlib's predefined atom for the CARDINAL type. A property of another type comes back with
        // no items and so ends as -1 below.
        const ulong Cardinal = 6;
        // Asks for one 32-bit unit from the start of the property; a result other than 0 means the
        // call failed.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, Cardinal, out _, out int format, out ulong items, out _, out var data) != 0)
            return -1;
        try
        {
            // Format-32 items come as longs.
            return format == 32 && items == 1 && data != IntPtr.Zero ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero)
                XFree(data);
        }
    }

    /// <summary>
    /// Window ids and atoms are C unsigned longs, declared here as ulong, which matches where a C
    /// long has 8 bytes.
    /// </summary>
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, [MarshalAs(UnmanagedType.Bool)] bool delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
}
