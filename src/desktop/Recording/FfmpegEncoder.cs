using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.IO.Pipes;
using System.Runtime.InteropServices;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Recording;

/// <summary>
/// One recording through an ffmpeg process. Frames go RGBA -> YUV 4:2:0 on a converter thread,
/// then through the process's standard input; audio goes as float PCM through a named pipe.
/// Each pipe has its own writer thread and stderr is drained, so no side can stall the other.
/// ffmpeg writes a hidden ".partial" file beside the final one; only a file that ffprobe finds
/// complete is renamed into place.
/// </summary>
public sealed class FfmpegEncoder : IVideoEncoder
{
    public const string PartialSuffix = ".partial";
    public const string FifoFolderPrefix = "wishreel-rec-";
    private const int PipeBytes = 1 << 20;

    private readonly RecorderSettings _s;
    private readonly FfmpegTools _tools;
    private readonly ILog _log;
    private readonly string _finalPath;
    private readonly string _tempPath;
    private readonly string _fifoFolder;
    private readonly string _fifoPath;
    private readonly Process _process;
    private readonly Stream _videoPipe;
    private readonly int _rgbaBytes;
    private readonly int _yuvBytes;
    private readonly BlockingCollection<byte[]> _freeRgba;
    private readonly BlockingCollection<byte[]> _freeYuv;
    private readonly BlockingCollection<byte[]> _toConvert;
    private readonly BlockingCollection<byte[]> _toWrite;
    private readonly BlockingCollection<float[]> _audio = new();
    private readonly Thread _converter;
    private readonly Thread _videoWriter;
    private readonly Thread _audioWriter;
    private readonly Queue<string> _stderr = new();
    private readonly CancellationTokenSource _abort = new();
    private readonly object _gate = new();
    private readonly CoreSplit? _split;
    private int _rgbaMade;
    private int _yuvMade;
    private long _framesIn;
    private volatile string? _failure;
    private volatile bool _finishing;
    private bool _finished;

    public FfmpegEncoder(FfmpegTools tools, RecorderSettings settings, string finalPath, EncoderOptions options, ILog log)
    {
        _tools = tools;
        _s = settings;
        _log = log;
        _finalPath = finalPath;
        _tempPath = Path.Combine(Path.GetDirectoryName(finalPath)!, "." + Path.GetFileName(finalPath) + PartialSuffix);
        _rgbaBytes = settings.Width * settings.Height * 4;
        _yuvBytes = YuvConverter.FrameBytes(settings.Width, settings.Height);
        _freeRgba = new BlockingCollection<byte[]>(new ConcurrentBag<byte[]>());
        _freeYuv = new BlockingCollection<byte[]>(new ConcurrentBag<byte[]>());
        _toConvert = new BlockingCollection<byte[]>(options.QueuedFrames + 1);
        _toWrite = new BlockingCollection<byte[]>(options.QueuedFrames + 1);
        Options = options;

        _fifoFolder = Path.Combine(Path.GetTempPath(), $"{FifoFolderPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_fifoFolder);
        _fifoPath = Path.Combine(_fifoFolder, "audio.f32");
        try
        {
            NativeMethods.MakeFifo(_fifoPath);
            var psi = new ProcessStartInfo(tools.Ffmpeg)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in Arguments())
                psi.ArgumentList.Add(a);
            _process = Process.Start(psi) ?? throw new IOException("ffmpeg did not start");
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception)
        {
            TryDeleteFolder(_fifoFolder);
            throw new RecordingException($"The recording could not start: {e.Message}; {FfmpegTools.InstallHint}.", e);
        }
        if (options.SplitCores)
            _split = new CoreSplit(_process.Id, settings.FrameRate, log);
        _process.ErrorDataReceived += (_, e) => KeepStderr(e.Data);
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        _videoPipe = _process.StandardInput.BaseStream;
        if (_videoPipe is PipeStream pipe)
            NativeMethods.TryGrowPipe(pipe.SafePipeHandle, PipeBytes);
        else if (_videoPipe is FileStream file)
            NativeMethods.TryGrowPipe(file.SafeFileHandle, PipeBytes);

        _converter = new Thread(ConvertLoop) { IsBackground = true, Name = "recording: convert" };
        _videoWriter = new Thread(WriteVideoLoop) { IsBackground = true, Name = "recording: video pipe" };
        _audioWriter = new Thread(WriteAudioLoop) { IsBackground = true, Name = "recording: audio pipe" };
        _converter.Start();
        _videoWriter.Start();
        _audioWriter.Start();
    }

    public EncoderOptions Options { get; }

    public string? Failure => _failure;

    /// <summary>The encoder process, for watching its memory.</summary>
    public int ProcessId => _process.Id;

    /// <summary>How the cores were shared with the drawing, once decided.</summary>
    public string? CoreSplitDecision => _split?.Decision;

    private IEnumerable<string> Arguments() => Arguments(_s, Options, "pipe:0", _fifoPath, _tempPath);

    /// <summary>The encoder's command line for raw YUV 4:2:0 video and float PCM audio from the given inputs.</summary>
    public static List<string> Arguments(RecorderSettings s, EncoderOptions options, string videoInput, string audioInput, string output)
    {
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        int gop = Math.Max(1, (int)Math.Round(s.KeyFrameInterval * s.FrameRate));
        return
        [
            "-hide_banner", "-loglevel", "error", "-y",
            // Both inputs are raw with their layout given, so ffmpeg need not read ahead to probe them.
            "-probesize", "32", "-analyzeduration", "0",
            "-f", "rawvideo", "-pix_fmt", "yuv420p", "-video_size", $"{s.Width}x{s.Height}", "-framerate", I(s.FrameRate),
            // A few frames of slack only: at HD each queued frame is 3 MB, and a busy machine fills the queue.
            "-thread_queue_size", I(options.InputQueue), "-i", videoInput,
            "-probesize", "32", "-analyzeduration", "0",
            "-f", "f32le", "-ar", I(s.SampleRate), "-ac", I(s.Channels), "-thread_queue_size", "1024", "-i", audioInput,
            "-map", "0:v:0", "-map", "1:a:0",
            "-c:v", "libx264", "-preset", options.Preset, "-threads", I(options.EncoderThreads),
            "-b:v", I(s.VideoBitRate), "-maxrate", I(s.VideoBitRate), "-bufsize", I(s.VideoBitRate * 2),
            "-g", I(gop), "-keyint_min", I(gop), "-sc_threshold", "0", "-rc-lookahead", I(options.Lookahead),
            "-pix_fmt", "yuv420p", "-colorspace", "bt709", "-color_primaries", "bt709", "-color_trc", "bt709", "-color_range", "tv",
            "-c:a", "aac", "-b:a", "192k",
            "-movflags", "+faststart", "-f", "mp4", output,
        ];
    }

    public byte[] RentFrame()
    {
        long started = StageTimes.Now;
        try
        {
            return TakeFreeFrame();
        }
        finally
        {
            Options.Times?.Add("main.rent", started);
        }
    }

    private byte[] TakeFreeFrame()
    {
        if (_freeRgba.TryTake(out var buffer))
            return buffer;
        if (Interlocked.Increment(ref _rgbaMade) <= Options.QueuedFrames + 1)
            return new byte[_rgbaBytes];
        var waited = Stopwatch.StartNew();
        while (_failure == null)
        {
            if (_freeRgba.TryTake(out buffer, 100))
                return buffer;
            if (waited.Elapsed > Options.StallDeadline)
                Stuck("frames");
        }
        return new byte[_rgbaBytes];
    }

    public void SubmitFrame(byte[] rgba)
    {
        if (_failure != null || _finishing)
            return;
        long started = StageTimes.Now;
        try
        {
            if (!_toConvert.TryAdd(rgba, (int)Options.StallDeadline.TotalMilliseconds, _abort.Token))
            {
                Stuck("frames");
                return;
            }
            long frame = Interlocked.Increment(ref _framesIn);
            _split?.FrameSubmitted(frame);
        }
        catch (Exception e) when (e is OperationCanceledException or InvalidOperationException) { }
        Options.Times?.Add("main.submit", started);
    }

    public void SubmitAudio(ReadOnlySpan<float> interleaved)
    {
        if (_failure != null || _finishing || interleaved.IsEmpty)
            return;
        try
        {
            _audio.Add(interleaved.ToArray());
        }
        catch (InvalidOperationException) { }
    }

    private void ConvertLoop()
    {
        try
        {
            foreach (var rgba in _toConvert.GetConsumingEnumerable(_abort.Token))
            {
                long started = StageTimes.Now;
                var yuv = RentYuv();
                Options.Times?.Add("convert.wait", started);
                started = StageTimes.Now;
                YuvConverter.Convert(rgba, yuv, _s.Width, _s.Height, Options.ConverterBands);
                Options.Times?.Add("convert.work", started);
                _freeRgba.Add(rgba);
                started = StageTimes.Now;
                _toWrite.Add(yuv, _abort.Token);
                Options.Times?.Add("convert.wait", started);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Fail($"the frame conversion failed: {e.Message}");
        }
        finally
        {
            _toWrite.CompleteAdding();
        }
    }

    private byte[] RentYuv()
    {
        if (_freeYuv.TryTake(out var buffer))
            return buffer;
        if (Interlocked.Increment(ref _yuvMade) <= Options.QueuedFrames + 1)
            return new byte[_yuvBytes];
        return _freeYuv.Take(_abort.Token);
    }

    private void WriteVideoLoop()
    {
        try
        {
            foreach (var yuv in _toWrite.GetConsumingEnumerable(_abort.Token))
            {
                long started = StageTimes.Now;
                _videoPipe.Write(yuv, 0, _yuvBytes);
                Options.Times?.Add("pipe.write", started);
                _freeYuv.Add(yuv);
            }
            _videoPipe.Flush();
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Fail("the video encoder stopped taking frames");
        }
        finally
        {
            try { _videoPipe.Dispose(); } catch (IOException) { }
        }
    }

    private void WriteAudioLoop()
    {
        FileStream? fifo = null;
        try
        {
            // Opening blocks until ffmpeg opens its end; a dead ffmpeg is noticed by Fail, which opens the reader side to release us.
            fifo = new FileStream(_fifoPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
            NativeMethods.TryGrowPipe(fifo.SafeFileHandle, PipeBytes);
            foreach (var chunk in _audio.GetConsumingEnumerable(_abort.Token))
            {
                var raw = MemoryMarshal.AsBytes(chunk.AsSpan());
                fifo.Write(raw);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Fail("the audio encoder stopped taking samples");
        }
        finally
        {
            try { fifo?.Dispose(); } catch (IOException) { }
        }
    }

    private void KeepStderr(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        lock (_stderr)
        {
            _stderr.Enqueue(line);
            if (_stderr.Count > 20)
                _stderr.Dequeue();
        }
    }

    private string StderrTail()
    {
        lock (_stderr)
            return _stderr.Count == 0 ? "" : ": " + string.Join(" | ", _stderr.TakeLast(3));
    }

    private void Fail(string reason, string lead = "The video could not be made")
    {
        lock (_gate)
        {
            if (_failure != null)
                return;
            Thread.Sleep(50); // lets ffmpeg's last words arrive on stderr
            _failure = $"{lead}: {reason}{StderrTail()}.";
        }
        _log.Error($"recording: {_failure}");
        _abort.Cancel();
        ReleaseFifoWriter();
    }

    /// <summary>
    /// An encoder that took nothing for the whole deadline is stuck (alive but no longer reading):
    /// it is killed, which also lets go of a writer blocked in a pipe write.
    /// </summary>
    private void Stuck(string what)
    {
        Fail($"the encoder took no {what} for {Options.StallDeadline.TotalSeconds:0} s and was stopped", "The video could not be finished");
        KillProcess();
    }

    /// <summary>Waits for one of the encoder's threads within the deadline; a stuck encoder is killed so the thread ends.</summary>
    private void Join(Thread thread, string what)
    {
        if (thread.Join(Options.StallDeadline))
            return;
        Stuck(what);
        if (!thread.Join(TimeSpan.FromSeconds(5)))
            _log.Error($"recording: the {thread.Name} thread did not end after the encoder was stopped");
    }

    /// <summary>A writer blocked opening the named pipe is let go by opening its other end.</summary>
    private void ReleaseFifoWriter()
    {
        if (File.Exists(_fifoPath))
            NativeMethods.TouchFifoReader(_fifoPath);
    }

    public void Finish()
    {
        lock (_gate)
        {
            if (_finished)
                return;
            _finished = true;
        }
        _finishing = true;
        _split?.Release();
        _toConvert.CompleteAdding();
        _audio.CompleteAdding();
        Join(_converter, "frames");
        Join(_videoWriter, "frames");
        Join(_audioWriter, "sound");
        if (!_process.WaitForExit(120_000))
        {
            Fail("the encoder did not finish within two minutes");
            KillProcess();
        }
        _process.WaitForExit();
        if (_failure != null)
            throw new RecordingException(_failure);
        if (_process.ExitCode != 0)
        {
            Fail($"the encoder failed (exit code {_process.ExitCode})");
            throw new RecordingException(_failure!);
        }
        long frames = Interlocked.Read(ref _framesIn);
        var info = _tools.Probe(_tempPath, countPackets: true);
        if (info.Video is not { } video || video.Packets != frames || video.Width != _s.Width || video.Height != _s.Height)
            throw new RecordingException($"The video came out incomplete: {info.Video?.Packets ?? 0} of {frames} frames.");
        if (info.Audio is not { Codec: "aac" })
            throw new RecordingException("The video came out without its sound.");
        File.Move(_tempPath, _finalPath, overwrite: true);
        TryDeleteFolder(_fifoFolder);
    }

    public void Abort()
    {
        _finishing = true;
        _split?.Release();
        _abort.Cancel();
        ReleaseFifoWriter();
        _toConvert.CompleteAdding();
        _audio.CompleteAdding();
        KillProcess();
        _converter.Join(5000);
        _videoWriter.Join(5000);
        _audioWriter.Join(5000);
        TryDelete(_tempPath);
        TryDeleteFolder(_fifoFolder);
    }

    private void KillProcess()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        if (!_process.HasExited || File.Exists(_tempPath))
            Abort();
        _process.Dispose();
        _abort.Dispose();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>How hard the encoder works and how much it may queue.</summary>
/// <param name="Times">Where to report each stage's time; the export benchmark's profile.</param>
/// <param name="InputQueue">Frames the encoder process may hold read but not yet encoded.</param>
/// <param name="SplitCores">Whether the cores are shared out between drawing and encoding after the first second (<see cref="CoreSplit"/>).</param>
/// <param name="StallSeconds">How long the encoder may take nothing before it counts as stuck and is stopped.</param>
public sealed record EncoderOptions(string Preset = "veryfast", int EncoderThreads = 8, int Lookahead = 10, int QueuedFrames = 3, int ConverterBands = 0,
    StageTimes? Times = null, int InputQueue = 8, bool SplitCores = true, double StallSeconds = 10)
{
    public TimeSpan StallDeadline => TimeSpan.FromSeconds(StallSeconds);

    /// <summary>
    /// Measured with the export and render benchmarks on a 15-core machine: "veryfast" takes about
    /// half of "faster"'s work per frame (most of the difference is "faster"'s trellis pass), and at
    /// this bit rate the pictures cannot be told apart. x264 gets threads for half the cores: after
    /// the first second <see cref="CoreSplit"/> keeps it to its own share, which for a light theme is
    /// over half of them, and each thread costs about 20 MB at HD. Frames under a megapixel are
    /// converted on the converter's own thread: spread over the cores, the hand-offs cost more
    /// than the work.
    /// </summary>
    public static EncoderOptions For(RecorderSettings settings)
    {
        int threads = Math.Clamp(Environment.ProcessorCount / 2, 2, 16);
        bool small = (long)settings.Width * settings.Height < 1_000_000;
        return new EncoderOptions(Preset: "veryfast", EncoderThreads: threads, ConverterBands: small ? 1 : 0);
    }
}
