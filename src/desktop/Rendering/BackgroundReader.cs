using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// Reads closed pictures back from render targets on a thread of its own, through a second GL
/// context that shares the window's textures. The software driver makes any read in the drawing
/// context wait for all drawing queued so far, so a recording read there could never overlap the
/// next frame; a context that draws nothing waits only for the fence of the picture it reads.
/// Reads are done one after another, in the order asked. Where no such context can be made (no
/// GLX, another driver), <see cref="Start"/> gives null and reads stay on the main loop.
/// </summary>
internal sealed unsafe class BackgroundReader : IDisposable
{
    private const int GlxScreen = 0x800C;
    private const int GlxFbconfigId = 0x8013;
    private const int GlxContextMajor = 0x2091;
    private const int GlxContextMinor = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfile = 0x1;
    private const ulong WaitNanoseconds = 30_000_000_000;

    private static int _xErrors;

    private readonly nint _display;
    private readonly nint _context;
    private readonly ILog _log;
    private readonly BlockingCollection<Request> _requests = new();
    private readonly Dictionary<uint, uint> _framebuffers = [];
    private readonly Thread _thread;
    private readonly object _gate = new();
    private int _pending;
    private bool _disposed;
    private bool _packInvert;
    private byte[] _spare = [];

    /// <summary>Where to report the reads' waits and copies; the export benchmark's profile.</summary>
    public Wishreel.Desktop.Recording.StageTimes? Times { get; set; }

    private sealed record Request(uint Texture, int Width, int Height, nint Fence, byte[]? Into, Action? Done);

    private BackgroundReader(nint display, nint context, ILog log)
    {
        _display = display;
        _context = context;
        _log = log;
        _thread = new Thread(Loop) { IsBackground = true, Name = "rendering: read-back" };
    }

    /// <summary>Made on the main loop with the window's context current; null where reads cannot leave it.</summary>
    public static BackgroundReader? Start(ILog log)
    {
        try
        {
            var display = GlxGetCurrentDisplay();
            var shared = GlxGetCurrentContext();
            if (display == 0 || shared == 0)
                return null;
            var context = CreateSharedContext(display, shared);
            if (context == 0)
            {
                log.Info("rendering: no second GL context; frames are read back on the main loop");
                return null;
            }
            var reader = new BackgroundReader(display, context, log);
            var ready = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            reader._thread.Start(ready);
            if (ready.Task.Wait(TimeSpan.FromSeconds(10)) && ready.Task.Result)
                return reader;
            reader.Dispose();
            log.Info("rendering: the read-back context could not be made current; frames are read back on the main loop");
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the picture of <paramref name="texture"/> closed by <paramref name="fence"/> into
    /// <paramref name="into"/>, top row first, then calls <paramref name="done"/> on the reader's thread.
    /// The fence is the reader's to delete.
    /// </summary>
    public void Read(uint texture, int width, int height, nint fence, byte[] into, Action done)
    {
        lock (_gate)
            _pending++;
        _requests.Add(new Request(texture, width, height, fence, into, done));
    }

    /// <summary>Forgets a texture that is being let go of, once every read before it is done.</summary>
    public void Forget(uint texture)
    {
        lock (_gate)
            _pending++;
        _requests.Add(new Request(texture, 0, 0, 0, null, null));
        WaitAll();
    }

    /// <summary>Returns once every read asked for so far is done.</summary>
    public void WaitAll()
    {
        lock (_gate)
        {
            while (_pending > 0)
                Monitor.Wait(_gate);
        }
    }

    private void Loop(object? state)
    {
        var ready = (TaskCompletionSource<bool>)state!;
        if (!GlxMakeContextCurrent(_display, 0, 0, _context))
        {
            ready.SetResult(false);
            return;
        }
        // Drivers without the bottom-up packing mode get their rows turned here.
        while (Gl.GetError() != 0) { }
        Gl.PixelStorei(Gl.PackInvertMesa, 1);
        _packInvert = Gl.GetError() == 0;
        if (_packInvert)
            Gl.PixelStorei(Gl.PackInvertMesa, 0);
        ready.SetResult(true);
        try
        {
            foreach (var r in _requests.GetConsumingEnumerable())
            {
                try
                {
                    if (r.Into == null)
                        ForgetFramebuffer(r.Texture);
                    else
                        ReadOne(r);
                }
                catch (Exception e)
                {
                    _log.Error($"rendering: a frame could not be read back: {e.Message}");
                }
                finally
                {
                    r.Done?.Invoke();
                    lock (_gate)
                    {
                        _pending--;
                        Monitor.PulseAll(_gate);
                    }
                }
            }
        }
        finally
        {
            foreach (var fbo in _framebuffers.Values)
            {
                uint id = fbo;
                Gl.DeleteFramebuffers(1, &id);
            }
            _framebuffers.Clear();
            GlxMakeContextCurrent(_display, 0, 0, 0);
        }
    }

    private void ReadOne(Request r)
    {
        long started = Wishreel.Desktop.Recording.StageTimes.Now;
        if (r.Fence != 0)
        {
            uint waited = Gl.ClientWaitSync(r.Fence, 0, WaitNanoseconds);
            Gl.DeleteSync(r.Fence);
            if (waited is Gl.TimeoutExpired or Gl.WaitFailed)
                _log.Error($"rendering: a frame was not drawn within {WaitNanoseconds / 1_000_000_000} s; reading it as it is");
        }
        if (!_framebuffers.TryGetValue(r.Texture, out var fbo))
        {
            uint id;
            Gl.GenFramebuffers(1, &id);
            Gl.BindFramebuffer(Gl.Framebuffer, id);
            Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, r.Texture, 0);
            if (Gl.CheckFramebufferStatus(Gl.Framebuffer) != Gl.FramebufferComplete)
            {
                Gl.BindFramebuffer(Gl.Framebuffer, 0);
                Gl.DeleteFramebuffers(1, &id);
                throw new InvalidOperationException($"texture {r.Texture} cannot be read from the second context");
            }
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            _framebuffers[r.Texture] = fbo = id;
        }
        Times?.Add("read.wait", started);
        started = Wishreel.Desktop.Recording.StageTimes.Now;
        Gl.BindFramebuffer(Gl.ReadFramebuffer, fbo);
        int stride = r.Width * 4;
        if (_packInvert)
        {
            Gl.PixelStorei(Gl.PackInvertMesa, 1);
            fixed (byte* p = r.Into)
                Gl.ReadPixels(0, 0, r.Width, r.Height, Gl.Rgba, Gl.UnsignedByte, p);
            Gl.PixelStorei(Gl.PackInvertMesa, 0);
        }
        else
        {
            if (_spare.Length < stride * r.Height)
                _spare = new byte[stride * r.Height];
            fixed (byte* p = _spare)
                Gl.ReadPixels(0, 0, r.Width, r.Height, Gl.Rgba, Gl.UnsignedByte, p);
            Renderer.FlipRows(_spare, r.Into, stride, r.Height);
        }
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        Times?.Add("read.copy", started);
    }

    private void ForgetFramebuffer(uint texture)
    {
        if (!_framebuffers.Remove(texture, out var fbo))
            return;
        Gl.DeleteFramebuffers(1, &fbo);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _requests.CompleteAdding();
        if (_thread.IsAlive)
            _thread.Join(TimeSpan.FromSeconds(10));
        GlxDestroyContext(_display, _context);
        _requests.Dispose();
    }

    /// <summary>A core 3.3 context on the window's screen and configuration, sharing its objects; 0 when the server refuses one.</summary>
    private static nint CreateSharedContext(nint display, nint shared)
    {
        if (GlxQueryContext(display, shared, GlxScreen, out int screen) != 0 || GlxQueryContext(display, shared, GlxFbconfigId, out int configId) != 0)
            return 0;
        var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)GlxGetProcAddress("glXCreateContextAttribsARB"u8);
        if (create == null)
            return 0;
        int* wanted = stackalloc int[] { GlxFbconfigId, configId, 0 };
        var configs = GlxChooseFBConfig(display, screen, wanted, out int count);
        if (configs == 0 || count < 1)
            return 0;
        int* attributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfile, 0 };
        // A refused context is an X error, which by default ends the process: count it instead.
        var previous = XSetErrorHandler(&CountXError);
        Interlocked.Exchange(ref _xErrors, 0);
        nint context = create(display, *(nint*)configs, shared, 1, attributes);
        XSync(display, 0);
        XSetErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
        XFree(configs);
        if (Volatile.Read(ref _xErrors) > 0 && context != 0)
        {
            GlxDestroyContext(display, context);
            return 0;
        }
        return context;
    }

    [UnmanagedCallersOnly]
    private static int CountXError(nint display, nint error)
    {
        Interlocked.Increment(ref _xErrors);
        return 0;
    }

    private static nint GlxGetProcAddress(ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name)
            return GlxGetProcAddressArb(p);
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static extern nint GlxGetCurrentDisplay();

    [DllImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    private static extern nint GlxGetCurrentContext();

    [DllImport("libGL.so.1", EntryPoint = "glXQueryContext")]
    private static extern int GlxQueryContext(nint display, nint context, int attribute, out int value);

    [DllImport("libGL.so.1", EntryPoint = "glXChooseFBConfig")]
    private static extern nint GlxChooseFBConfig(nint display, int screen, int* attributes, out int count);

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GlxGetProcAddressArb(byte* name);

    [DllImport("libGL.so.1", EntryPoint = "glXMakeContextCurrent")]
    [return: MarshalAs(UnmanagedType.I1)]
    private static extern bool GlxMakeContextCurrent(nint display, nint draw, nint read, nint context);

    [DllImport("libGL.so.1", EntryPoint = "glXDestroyContext")]
    private static extern void GlxDestroyContext(nint display, nint context);

    [DllImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    private static extern nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [DllImport("libX11.so.6", EntryPoint = "XSync")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6", EntryPoint = "XFree")]
    private static extern int XFree(nint data);
}
