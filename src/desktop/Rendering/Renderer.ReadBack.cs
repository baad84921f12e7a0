using Raylib_cs;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Rendering;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// Reading pictures back from render targets. A recording closes each frame with
/// <see cref="Drawn"/> and reads it back one frame later: the software driver rasterizes on its
/// own threads, so the read of one frame and the next frame's logic and drawing orders run while
/// the driver still fills the frame after it.
/// </summary>
public sealed partial class Renderer
{
    private const ulong DrawnWaitNanoseconds = 30_000_000_000;

    /// <summary>Set to "main" to read recorded frames back on the main loop, for measuring what the background reader gives.</summary>
    public const string ReadBackVariable = "WISHREEL_READ_BACK";

    private byte[] _readBuffer = [];
    private BackgroundReader? _reader;
    private bool _readerTried;
    private bool _glReadMissing;
    private bool _fencesMissing;
    private bool? _packInvert;

    /// <summary>
    /// Closes the picture drawn into <paramref name="texture"/> so far: the driver is told to draw
    /// it now, and the next read-back of the texture waits for that picture alone, not for what is
    /// drawn after it elsewhere.
    /// </summary>
    public void Drawn(RenderTexture texture)
    {
        if (texture.Native is not NativeRenderTexture n || _glReadMissing || _fencesMissing)
            return;
        Flush();
        try
        {
            ForgetDrawn(n);
            n.Drawn = Gl.FenceSync(Gl.SyncGpuCommandsComplete, 0);
            Gl.Flush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _fencesMissing = true;
        }
    }

    /// <summary>
    /// Reads a closed picture on the background reader, which calls <paramref name="done"/> on its
    /// own thread once the pixels are in; reads of pictures not closed, or with no reader, happen now.
    /// </summary>
    public void ReadPixelsLater(RenderTexture texture, byte[] rgba, Action done)
    {
        if (texture.Native is not NativeRenderTexture { Drawn: not 0 } n || Reader() is not { } reader)
        {
            ReadPixels(texture, rgba);
            done();
            return;
        }
        var fence = n.Drawn;
        n.Drawn = 0;
        Interlocked.Increment(ref n.ReadsPending);
        var t = n.Target.Texture;
        reader.Read(t.Id, t.Width, t.Height, fence, rgba, () =>
        {
            Interlocked.Decrement(ref n.ReadsPending);
            done();
        });
    }

    public void WaitForReads() => _reader?.WaitAll();

    /// <summary>Nothing is drawn into, read from or let go of a texture while the background reader still reads it.</summary>
    private void WaitForReads(NativeRenderTexture n)
    {
        if (Volatile.Read(ref n.ReadsPending) > 0)
            _reader?.WaitAll();
    }

    private BackgroundReader? Reader()
    {
        if (!_readerTried)
        {
            _readerTried = true;
            if (Environment.GetEnvironmentVariable(ReadBackVariable) != "main")
                _reader = BackgroundReader.Start(_log);
        }
        if (_reader != null)
            _reader.Times = Times;
        return _reader;
    }

    public void ReadPixels(RenderTexture texture, Span<byte> rgba)
    {
        if (texture.Native is not NativeRenderTexture n)
        {
            rgba[..(texture.Width * texture.Height * 4)].Clear();
            return;
        }
        WaitForReads(n);
        long started = StageTimes.Now;
        bool closed = n.Drawn != 0;
        if (closed)
        {
            Flush();
            uint waited = Gl.ClientWaitSync(n.Drawn, Gl.SyncFlushCommandsBit, DrawnWaitNanoseconds);
            if (waited is Gl.TimeoutExpired or Gl.WaitFailed)
                _log.Error($"recording: the driver had not drawn a frame after {DrawnWaitNanoseconds / 1_000_000_000} s; reading it as it is");
            ForgetDrawn(n);
            Times?.Add("main.draw-wait", started);
        }
        ReadTarget(n.Target, rgba, drawingWaited: closed);
    }

    private static void ForgetDrawn(NativeRenderTexture n)
    {
        if (n.Drawn == 0)
            return;
        Gl.DeleteSync(n.Drawn);
        n.Drawn = 0;
    }

    /// <summary>Writes the last frame as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        if (!_hasFrame)
        {
            _log.Error($"screenshot: nothing drawn yet for {path}");
            return;
        }
        int w = _frame.Texture.Width, h = _frame.Texture.Height;
        var pixels = new byte[w * h * 4];
        ReadTarget(_frame, pixels);
        try
        {
            Wishreel.Platform.Storage.AtomicFile.Write(path, Wishreel.Platform.Content.Images.PngEncoder.Encode(pixels, w, h));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"screenshot: could not write {path}: {e.Message}");
        }
    }

    /// <summary>
    /// RGBA with row 0 at the top; GL keeps render targets bottom-up. Where the driver can turn
    /// the rows itself while packing, the pixels go straight into <paramref name="rgba"/>;
    /// elsewhere they are read into a spare buffer and flipped from there. The target is bound for
    /// reading only, so the driver's drawing target, and what it still draws there, stays as it is.
    /// </summary>
    private unsafe void ReadTarget(RenderTexture2D target, Span<byte> rgba, bool drawingWaited = false)
    {
        int w = target.Texture.Width, h = target.Texture.Height, stride = w * 4;
        long started = StageTimes.Now;
        Flush();
        if (Times != null && !_glReadMissing && !drawingWaited)
        {
            // Profiling only: waits for the drawing apart from the read-back.
            Gl.Finish();
            Times.Add("main.draw-wait", started);
            started = StageTimes.Now;
        }
        if (!_glReadMissing)
        {
            try
            {
                Gl.BindFramebuffer(Gl.ReadFramebuffer, target.Id);
                if (PackInvert(true))
                {
                    fixed (byte* p = rgba)
                        Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
                    PackInvert(false);
                    Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
                    Times?.Add("main.read", started);
                    return;
                }
                EnsureReadBuffer(stride * h);
                fixed (byte* p = _readBuffer)
                    Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
                Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
            }
            catch (DllNotFoundException)
            {
                Rlgl.DisableFramebuffer();
                _glReadMissing = true;
            }
        }
        if (_glReadMissing)
        {
            EnsureReadBuffer(stride * h);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            new ReadOnlySpan<byte>(image.Data, stride * h).CopyTo(_readBuffer);
            Raylib.UnloadImage(image);
        }
        Times?.Add("main.read", started);
        started = StageTimes.Now;
        FlipRows(_readBuffer, rgba, stride, h);
        Times?.Add("main.flip", started);
    }

    /// <summary>Bottom-up rows, as GL reads them, top row first into <paramref name="topDown"/>.</summary>
    internal static void FlipRows(ReadOnlySpan<byte> bottomUp, Span<byte> topDown, int stride, int rows)
    {
        for (int y = 0; y < rows; y++)
            bottomUp.Slice((rows - 1 - y) * stride, stride).CopyTo(topDown.Slice(y * stride, stride));
    }

    private void EnsureReadBuffer(int bytes)
    {
        if (_readBuffer.Length < bytes)
            _readBuffer = new byte[bytes];
    }

    /// <summary>Turns the driver's bottom-up packing on or off; false where the driver has no such mode.</summary>
    private bool PackInvert(bool on)
    {
        if (_packInvert == false)
            return false;
        if (_packInvert == null)
        {
            while (Gl.GetError() != 0) { }
        }
        Gl.PixelStorei(Gl.PackInvertMesa, on ? 1 : 0);
        _packInvert ??= Gl.GetError() == 0;
        return _packInvert.Value;
    }
}
