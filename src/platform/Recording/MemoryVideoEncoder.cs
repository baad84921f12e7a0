/*
 * Counts the frames and sound of a recording instead of encoding them, then writes a one-line text
 * summary at the final path. MemoryVideoEncoders.Open creates it; SubmitFrame and SubmitAudio add
 * to the totals until Finish, Abort or Dispose sets _ended, after which both return without
 * counting. Totals are published through Interlocked and Volatile, and the per-tenth peaks under a
 * lock on their list.
 */
using System.Globalization;

namespace Wishreel.Platform.Recording;

/// <summary>One counting recording; the counts are read from any thread.</summary>
public sealed class MemoryVideoEncoder : IVideoEncoder
{
    /// <summary>
    /// Has to match the name Finish builds, because RemoveLeftovers deletes by it: recording_7.mp4
    /// is first written as .recording_7.mp4.part.
    /// </summary>
    internal const string PartPattern = ".recording_*.mp4.part";

    private long _frames;
    private long _audioFrames;
    private float _audioPeak;
    private readonly List<float> _peaks = [];
    /// <summary>
    /// Runs on across SubmitAudio calls, so a tenth can start in one block of samples and end in a
    /// later one.
    /// </summary>
    private long _peakFrames;
    private volatile bool _ended;

    internal MemoryVideoEncoder(RecorderSettings settings, string finalPath)
    {
        Settings = settings;
        FinalPath = finalPath;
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

    /// <summary>The loudest sample of each tenth of a second taken, so a test can see the sound's shape over time.</summary>
    public IReadOnlyList<float> PeaksPerTenth
    {
        get { lock (_peaks) { return _peaks.ToArray(); } }
    }

    public bool Finished { get; private set; }

    public bool Aborted { get; private set; }

    /// <summary>A counting encoder never fails by itself.</summary>
    public string? Failure => null;

    public byte[] RentFrame() => new byte[Settings.Width * Settings.Height * 4];

    public void SubmitFrame(byte[] rgba)
    {
        if (_ended)
            return;
        if (rgba.Length < Settings.Width * Settings.Height * 4)
            throw new ArgumentException($"A frame of {Settings.Width}x{Settings.Height} needs {Settings.Width * Settings.Height * 4} bytes; got {rgba.Length}.");
        Interlocked.Increment(ref _frames);
    }

    public void SubmitAudio(ReadOnlySpan<float> interleaved)
    {
        if (_ended)
            return;
        // With 2 channels, 960 floats are 480 frames; 961 would split a frame and is refused
        // before any total changes.
        if (interleaved.Length % Settings.Channels != 0)
            throw new ArgumentException($"Samples come in whole frames of {Settings.Channels} channel(s).");
        float peak = _audioPeak;
        foreach (var sample in interleaved)
            peak = Math.Max(peak, Math.Abs(sample));
        Volatile.Write(ref _audioPeak, peak);
        TakePeaks(interleaved);
        Interlocked.Add(ref _audioFrames, interleaved.Length / Settings.Channels);
    }

    private void TakePeaks(ReadOnlySpan<float> interleaved)
    {
        int channels = Settings.Channels;
        // At 48000 Hz a new entry opens at frames 0, 4800, 9600 and so on; the floor of 1 avoids a
        // modulus by zero for rates below 10.
        long tenth = Math.Max(1, Settings.SampleRate / 10);
        lock (_peaks)
        {
            for (int i = 0; i < interleaved.Length; i += channels)
            {
                if (_peakFrames++ % tenth == 0)
                    _peaks.Add(0);
                for (int c = 0; c < channels; c++)
                    _peaks[^1] = Math.Max(_peaks[^1], Math.Abs(interleaved[i + c]));
            }
        }
    }

    public void Finish()
    {
        _ended = true;
        var folder = Path.GetDirectoryName(FinalPath)!;
        var part = Path.Combine(folder, "." + Path.GetFileName(FinalPath) + ".part");
        File.WriteAllText(part, string.Create(CultureInfo.InvariantCulture,
            $"null recording {Settings.Width}x{Settings.Height} at {Settings.FrameRate} fps: {Frames} frames, {AudioSeconds:0.###} s of sound\n"));
        // The summary is complete before the rename, so a failed write leaves the final path as it
        // was and Finished false.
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
