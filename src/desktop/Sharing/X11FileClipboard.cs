/*
 * Owns the X11 CLIPBOARD selection and answers other programs' requests for its content. SetFile
 * and SetText both go through Claim, which stores the content under the lock, starts the Serve
 * thread if none runs, and waits for that thread to report success or a problem. Serve takes the
 * selection, then polls for requests and lets Answer write the wanted form before it notifies the
 * requestor. X11 keeps no copy of the content, so pasting works only while this thread runs.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Wishreel.Desktop.Sharing;

/// <summary>
/// Puts a file on the X11 clipboard the way file managers do: as a file (text/uri-list and the
/// GNOME form, so it pastes into a chat or a folder) and as its path in text; or plain text alone.
/// The clipboard is served from a thread of its own with its own display connection until another
/// program takes it.
/// </summary>
public sealed class X11FileClipboard : IDisposable
{
    private const int SelectionRequest = 30;
    private const int SelectionNotify = 31;
    private const ulong XaAtom = 4;
    /// <summary>
    /// XaAtom and XaString are atoms predefined by X11, so they need no interning. XaString equals
    /// SelectionNotify in value only: one is an atom, the other an event type.
    /// </summary>
    private const ulong XaString = 31;

    /// <summary>
    /// Guards the fields shared by callers and the serving thread: _thread, _path, _text and
    /// _claim.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// _display, _window and _atoms are set and read on the serving thread alone, so they are used
    /// without the lock.
    /// </summary>
    private IntPtr _display;
    private ulong _window;
    private Thread? _thread;
    private string _path = "";
    /// <summary>
    /// Non-null selects text mode, in which _path is ignored; null means the file at _path is
    /// offered.
    /// </summary>
    private string? _text;
    private Atoms _atoms;
    /// <summary>
    /// The claim waiting to be picked up by Serve. Its result is null on success, else the message
    /// for the exception thrown by Claim.
    /// </summary>
    private TaskCompletionSource<string?>? _claim;

    /// <summary>Offers <paramref name="path"/> on the clipboard; throws when there is no X display to offer it on.</summary>
    public void SetFile(string path) => Claim(Path.GetFullPath(path), null);

    /// <summary>Offers <paramref name="text"/> as text only; throws when there is no X display to offer it on.</summary>
    public void SetText(string text) => Claim("", text);

    /// <summary>
    /// Content and claim are set in one lock, so Serve never sees a new claim with old content. A
    /// running thread is reused: a later copy replaces the content and claims the selection again.
    /// </summary>
    private void Claim(string path, string? text)
    {
        var claim = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            _path = path;
            _text = text;
            _claim = claim;
            if (_thread == null)
            {
                _thread = new Thread(Serve) { IsBackground = true, Name = "clipboard: file" };
                _thread.Start();
            }
        }
        if (!claim.Task.Wait(TimeSpan.FromSeconds(3)))
            throw new InvalidOperationException("the clipboard did not answer");
        if (claim.Task.Result is { } problem)
            throw new InvalidOperationException(problem);
    }

    /// <summary>Every call into the display is made here: Xlib connections are not shared between threads.</summary>
    private void Serve()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            lock (_gate)
            {
                // Clearing _thread in the same lock that reports the problem lets the next Claim
                // start a new thread and try the display again.
                _thread = null;
                _claim?.TrySetResult("there is no X display for the clipboard");
            }
            return;
        }
        _display = display;
        _window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 1, 1, 0, 0, 0);
        _atoms = new Atoms(display);
        // Holds one XEvent, which is 24 longs of 8 bytes on 64-bit Linux. Xlib writes the whole
        // union whatever the event type, so a smaller buffer would be overrun.
        var e = new byte[192];
        while (true)
        {
            TaskCompletionSource<string?>? claim;
            lock (_gate)
            {
                // Taking the claim out of the field makes each one handled once; the loop then
                // goes on serving without claiming again.
                claim = _claim;
                _claim = null;
            }
            if (claim != null)
            {
                XSetSelectionOwner(display, _atoms.Clipboard, _window, 0);
                XFlush(display);
                // XSetSelectionOwner does not report whether it succeeded, so the owner is read
                // back and compared with this window.
                claim.TrySetResult(XGetSelectionOwner(display, _atoms.Clipboard) == _window ? null : "the clipboard could not be taken");
            }
            // XNextEvent blocks on an empty queue, and a new claim would then go unnoticed.
            // Polling with a 15 ms sleep keeps both claims and requests moving.
            if (XPending(display) == 0)
            {
                Thread.Sleep(15);
                continue;
            }
            XNextEvent(display, e);
            if (BitConverter.ToInt32(e, 0) != SelectionRequest)
                continue;
            // Offsets follow XSelectionRequestEvent with 8-byte longs and pointers: type at 0,
            // serial 8, send_event 16, display 24, owner 32, then requestor at 40.
            ulong requestor = BitConverter.ToUInt64(e, 40);
            ulong selection = BitConverter.ToUInt64(e, 48);
            ulong target = BitConverter.ToUInt64(e, 56);
            ulong property = BitConverter.ToUInt64(e, 64);
            ulong time = BitConverter.ToUInt64(e, 72);
            // Older clients may send no property; the X11 convention is then to use the target
            // atom as the property name.
            if (property == 0)
                property = target;
            string path;
            string? text;
            lock (_gate)
                (path, text) = (_path, _text);
            // Property 0 in the reply tells the requestor that the form was refused. A reply is
            // sent either way, so it is not left waiting.
            if (!Answer(requestor, target, property, path, text))
                property = 0;
            // XSelectionEvent has no owner field, so each value sits 8 bytes lower than in the
            // request: requestor at 32 instead of 40.
            var notify = new byte[192];
            BitConverter.GetBytes(SelectionNotify).CopyTo(notify, 0);
            BitConverter.GetBytes(1).CopyTo(notify, 16);
            BitConverter.GetBytes(requestor).CopyTo(notify, 32);
            BitConverter.GetBytes(selection).CopyTo(notify, 40);
            BitConverter.GetBytes(target).CopyTo(notify, 48);
            BitConverter.GetBytes(property).CopyTo(notify, 56);
            BitConverter.GetBytes(time).CopyTo(notify, 64);
            // Sent after Answer has written the property, because the requestor reads it on this
            // event. With an empty mask the event goes to the client that created the window.
            XSendEvent(display, requestor, 0, 0, notify);
            XFlush(display);
        }
    }

    /// <summary>Writes the asked form of the file or text onto the requestor's property; false for a form not offered.</summary>
    private bool Answer(ulong requestor, ulong target, ulong property, string path, string? plain)
    {
        var a = _atoms;
        bool isText = target == a.Utf8 || target == a.TextPlainUtf8 || target == a.TextPlain || target == XaString || target == a.Text;
        if (target == a.Targets)
        {
            // This list is what programs choose from when pasting, so it must match the forms
            // handled below; a new form needs a change in both places.
            long[] targets = plain != null
                ? [(long)a.Targets, (long)a.Utf8, (long)a.TextPlainUtf8, (long)a.TextPlain, (long)XaString, (long)a.Text]
                : [(long)a.Targets, (long)a.UriList, (long)a.GnomeFiles, (long)a.Utf8, (long)a.TextPlainUtf8, (long)a.TextPlain, (long)XaString, (long)a.Text];
            // Xlib expects format 32 data as an array of C longs, 8 bytes each here, and a count
            // of items, not bytes: six targets are 48 bytes with a count of 6.
            var bytes = MemoryMarshal.AsBytes(targets.AsSpan()).ToArray();
            XChangeProperty(_display, requestor, property, XaAtom, 32, 0, bytes, targets.Length);
            return true;
        }
        string? text;
        if (plain != null)
        {
            text = isText ? plain : null;
        }
        else
        {
            var uri = new Uri(path).AbsoluteUri;
            text = target == a.UriList ? uri + "\r\n"
                : target == a.GnomeFiles ? "copy\n" + uri
                : isText ? path
                : null;
        }
        if (text == null)
            return false;
        // The STRING target is defined as Latin-1, so characters outside that set do not survive
        // in this form; the others are sent as UTF-8.
        var data = target == XaString ? Encoding.Latin1.GetBytes(text) : Encoding.UTF8.GetBytes(text);
        // TEXT leaves the encoding to the owner, so the reply must name the real type,
        // UTF8_STRING, instead of repeating the target.
        ulong type = target == a.Text ? a.Utf8 : target;
        XChangeProperty(_display, requestor, property, type, 8, 0, data, data.Length);
        return true;
    }

    /// <summary>The serving thread ends with the process; what was copied stays pasteable until then.</summary>
    public void Dispose() { }

    /// <summary>
    /// Looked up once per connection. Passing false creates a missing atom, so a name no program
    /// has used yet still gets a number to compare with.
    /// </summary>
    private readonly struct Atoms(IntPtr display)
    {
        public readonly ulong Clipboard = XInternAtom(display, "CLIPBOARD", false);
        public readonly ulong Targets = XInternAtom(display, "TARGETS", false);
        public readonly ulong UriList = XInternAtom(display, "text/uri-list", false);
        public readonly ulong GnomeFiles = XInternAtom(display, "x-special/gnome-copied-files", false);
        public readonly ulong Utf8 = XInternAtom(display, "UTF8_STRING", false);
        public readonly ulong TextPlainUtf8 = XInternAtom(display, "text/plain;charset=utf-8", false);
        public readonly ulong TextPlain = XInternAtom(display, "text/plain", false);
        public readonly ulong Text = XInternAtom(display, "TEXT", false);
    }

    /// <summary>
    /// The signatures map C unsigned long, Window, Atom and Time to ulong, which fits 64-bit Linux,
    /// as do the event offsets used in Serve.
    /// </summary>
    private const string LibX11 = "libX11.so.6";

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(LibX11)]
    private static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderColor, ulong background);

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport(LibX11)]
    private static extern int XSetSelectionOwner(IntPtr display, ulong selection, ulong owner, ulong time);

    [DllImport(LibX11)]
    private static extern ulong XGetSelectionOwner(IntPtr display, ulong selection);

    [DllImport(LibX11)]
    private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int elements);

    [DllImport(LibX11)]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte[] e);

    /// <summary>
    /// A byte array is pinned for the call, not copied, so Xlib fills the caller's buffer directly.
    /// </summary>
    [DllImport(LibX11)]
    private static extern int XNextEvent(IntPtr display, byte[] e);

    [DllImport(LibX11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XPending(IntPtr display);
}
