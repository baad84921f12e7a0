using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Wishreel.Desktop.Player;

/// <summary>
/// Decodes a video from a start time into RGBA frames of a given size, on a reader thread that
/// stays a few frames ahead. A seek or a new size is a new decoder.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private readonly Process _process;
    private readonly Thread _reader;
    private readonly BlockingCollection<(double Time, byte[] Rgba)> _frames = new(4);
    private readonly ConcurrentBag<byte[]> _free = [];
    private readonly CancellationTokenSource _stop = new();
    private readonly int _bytes;

    public VideoDecoder(string ffmpeg, string path, double start, double frameRate, int width, int height)
    {
        Width = width;
        Height = height;
        _bytes = width * height * 4;
        var psi = new ProcessStartInfo(ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[]
        {
            "-v", "error", "-ss", start.ToString("0.###", CultureInfo.InvariantCulture), "-i", path, "-map", "0:v:0",
            "-vf", $"scale={width}:{height}:flags=bicubic", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
        })
            psi.ArgumentList.Add(a);
        _process = Process.Start(psi) ?? throw new IOException("the video decoder did not start");
        _process.StandardInput.Close();
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _reader = new Thread(() => Read(start, frameRate)) { IsBackground = true, Name = "player: video" };
        _reader.Start();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>True once every frame was read.</summary>
    public bool Ended => _frames.IsCompleted;

    /// <summary>The newest frame due at <paramref name="time"/>, if one came due since the last call; older due frames are dropped.</summary>
    public bool TryTakeDue(double time, out double frameTime, out byte[]? rgba)
    {
        frameTime = 0;
        rgba = null;
        while (_frames.TryPeek(out var next) && next.Time <= time + 1e-6 && _frames.TryTake(out next))
        {
            if (rgba != null)
                _free.Add(rgba);
            frameTime = next.Time;
            rgba = next.Rgba;
        }
        return rgba != null;
    }

    /// <summary>The next frame whatever its time, waiting up to <paramref name="timeout"/> for it.</summary>
    public bool TryTakeNext(TimeSpan timeout, out double frameTime, out byte[]? rgba)
    {
        frameTime = 0;
        rgba = null;
        try
        {
            if (!_frames.TryTake(out var next, timeout))
                return false;
            (frameTime, rgba) = next;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Whether the next frame is due by <paramref name="time"/>.</summary>
    public bool HasDue(double time) => _frames.TryPeek(out var next) && next.Time <= time;

    public void Return(byte[] rgba) => _free.Add(rgba);

    private void Read(double start, double frameRate)
    {
        var stream = _process.StandardOutput.BaseStream;
        long index = 0;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                if (!_free.TryTake(out var buffer))
                    buffer = new byte[_bytes];
                int got = 0;
                while (got < _bytes)
                {
                    int n = stream.Read(buffer, got, _bytes - got);
                    if (n == 0)
                        return;
                    got += n;
                }
                _frames.Add((start + index / frameRate, buffer), _stop.Token);
                index++;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException) { }
        finally
        {
            _frames.CompleteAdding();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            if (!_process.HasExited)
                _process.Kill();
            _process.WaitForExit(2000);
        }
        catch (InvalidOperationException) { }
        _reader.Join(2000);
        _process.Dispose();
    }
}

/// <summary>Extension of the bounded queue that peeks without taking.</summary>
internal static class QueuePeek
{
    public static bool TryPeek<T>(this BlockingCollection<T> queue, out T item)
    {
        foreach (var x in queue)
        {
            item = x;
            return true;
        }
        item = default!;
        return false;
    }
}
