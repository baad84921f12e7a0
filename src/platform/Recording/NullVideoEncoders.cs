using System.Globalization;

namespace Wishreel.Platform.Recording;

/// <summary>
/// Encoders for runs without ffmpeg or a window: each takes frames and sound and counts them, and
/// its finish puts a short summary file at the final path, written beside it and renamed into
/// place, so saving, the gallery copy and the clean-up of old recordings run on real files.
/// </summary>
public sealed class NullVideoEncoders : IVideoEncoderFactory
{
    private readonly List<NullVideoEncoder> _opened = [];

    /// <summary>Every encoder opened, oldest first.</summary>
    public IReadOnlyList<NullVideoEncoder> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    public NullVideoEncoder? Last
    {
        get { lock (_opened) return _opened.Count == 0 ? null : _opened[^1]; }
    }

    /// <summary>When set, the next encoder opened fails with this message once it is finished.</summary>
    public string? FailNextFinish { get; set; }

    /// <summary>When set, the next recording is refused with this message, as when ffmpeg is missing.</summary>
    public string? RefuseNextOpen { get; set; }

    /// <summary>When set, the next encoder dies after taking that many frames, as a killed encoder or a full disk does.</summary>
    public int? DieNextAfterFrames { get; set; }

    public IVideoEncoder Open(RecorderSettings settings, string finalPath)
    {
        settings.Validate();
        if (RefuseNextOpen is { } refusal)
        {
            RefuseNextOpen = null;
            throw new RecordingException(refusal);
        }
        var encoder = new NullVideoEncoder(settings, finalPath, FailNextFinish) { DieAfterFrames = DieNextAfterFrames };
        FailNextFinish = null;
        DieNextAfterFrames = null;
        lock (_opened)
            _opened.Add(encoder);
        return encoder;
    }

    public IReadOnlyList<string> RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder))
            return [];
        foreach (var part in Directory.EnumerateFiles(folder, NullVideoEncoder.PartPattern))
            File.Delete(part);
        return [];
    }
}

/// <summary>One counting recording; the counts are read from any thread.</summary>
public sealed class NullVideoEncoder : IVideoEncoder
{
    internal const string PartPattern = ".recording_*.mp4.part";

    private readonly string? _failOnFinish;
    private long _frames;
    private long _audioFrames;
    private float _audioPeak;
    private volatile string? _failure;
    private volatile bool _ended;

    internal NullVideoEncoder(RecorderSettings settings, string finalPath, string? failOnFinish)
    {
        Settings = settings;
        FinalPath = finalPath;
        _failOnFinish = failOnFinish;
    }

    public RecorderSettings Settings { get; }

    public string FinalPath { get; }

    public long Frames => Interlocked.Read(ref _frames);

    /// <summary>Audio frames taken (samples per channel).</summary>
    public long AudioFrames => Interlocked.Read(ref _audioFrames);

    /// <summary>Seconds of sound taken, at the recording's rate.</summary>
    public double AudioSeconds => (double)AudioFrames / Settings.SampleRate;

    /// <summary>The loudest sample taken, so a test can tell sound from silence.</summary>
    public float AudioPeak => Volatile.Read(ref _audioPeak);

    public bool Finished { get; private set; }

    internal int? DieAfterFrames { get; init; }

    public bool Aborted { get; private set; }

    public string? Failure => _failure;

    public byte[] RentFrame() => new byte[Settings.Width * Settings.Height * 4];

    public void SubmitFrame(byte[] rgba)
    {
        if (_ended || _failure != null)
            return;
        if (rgba.Length < Settings.Width * Settings.Height * 4)
            throw new ArgumentException($"A frame of {Settings.Width}x{Settings.Height} needs {Settings.Width * Settings.Height * 4} bytes; got {rgba.Length}.");
        if (Interlocked.Increment(ref _frames) >= DieAfterFrames)
            _failure = "The video encoder stopped unexpectedly.";
    }

    public void SubmitAudio(ReadOnlySpan<float> interleaved)
    {
        if (_ended || _failure != null)
            return;
        if (interleaved.Length % Settings.Channels != 0)
            throw new ArgumentException($"Samples come in whole frames of {Settings.Channels} channel(s).");
        float peak = _audioPeak;
        foreach (var sample in interleaved)
            peak = Math.Max(peak, Math.Abs(sample));
        Volatile.Write(ref _audioPeak, peak);
        Interlocked.Add(ref _audioFrames, interleaved.Length / Settings.Channels);
    }

    public void Finish()
    {
        _ended = true;
        if (_failure != null)
            throw new RecordingException(_failure);
        if (_failOnFinish != null)
        {
            _failure = _failOnFinish;
            throw new RecordingException(_failOnFinish);
        }
        var folder = Path.GetDirectoryName(FinalPath)!;
        var part = Path.Combine(folder, "." + Path.GetFileName(FinalPath) + ".part");
        File.WriteAllText(part, string.Create(CultureInfo.InvariantCulture,
            $"null recording {Settings.Width}x{Settings.Height} at {Settings.FrameRate} fps: {Frames} frames, {AudioSeconds:0.###} s of sound\n"));
        File.Move(part, FinalPath, overwrite: true);
        Finished = true;
    }

    public void Abort()
    {
        _ended = true;
        Aborted = true;
    }

    public void Dispose() => _ended = true;
}
