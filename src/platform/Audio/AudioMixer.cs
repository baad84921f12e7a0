namespace Wishreel.Platform.Audio;

/// <summary>
/// The one mixer all voices play through. Its clock is the number of frames
/// it has produced since start-up, so scheduled starts and ends, and the
/// recorder's audio, line up to the sample whether a sound device, the null
/// output or the recorder is pulling.
/// </summary>
/// <remarks>
/// <see cref="Mix"/> runs on the output's thread while the main thread plays,
/// seeks and schedules voices; voice state is guarded by one lock inside the
/// mixer. Taps are called from <see cref="Mix"/> after that lock is released.
/// </remarks>
public sealed class AudioMixer
{
    private readonly object _mixGate = new();
    private readonly List<AudioVoice> _voices = [];
    private float _masterVolume = 1f;
    private long _framesProduced;
    private bool _externallyClocked;
    private readonly MonitorBuffer _monitor = new();

    public AudioMixer(int sampleRate = 44100, int channels = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "the mixer is mono or stereo");
        }

        SampleRate = sampleRate;
        Channels = channels;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Frames mixed since start-up.</summary>
    public long FramesProduced => Interlocked.Read(ref _framesProduced);

    /// <summary>The audio clock in seconds: <see cref="FramesProduced"/> / <see cref="SampleRate"/>.</summary>
    public double Clock => (double)FramesProduced / SampleRate;

    /// <summary>Scales the whole mix, 0..1; applied after taps, so recordings do not follow it.</summary>
    public float MasterVolume
    {
        get { lock (Gate) { return _masterVolume; } }
        set { lock (Gate) { _masterVolume = Math.Clamp(value, 0f, 1f); } }
    }

    /// <summary>
    /// Set while the recorder pulls the mix itself in exact spans; outputs
    /// then stop calling <see cref="Mix"/> so the clock has one driver.
    /// </summary>
    public bool ExternallyClocked
    {
        get => Volatile.Read(ref _externallyClocked);
        set
        {
            Volatile.Write(ref _externallyClocked, value);
            _monitor.Clear();
        }
    }

    /// <summary>
    /// While externally clocked, what the recorder mixed is kept briefly so a sound device can
    /// still play it: the music stays audible while it is recorded. Returns the samples copied;
    /// the caller fills the rest with silence.
    /// </summary>
    public int ReadMonitor(Span<float> interleavedOut) => _monitor.Read(interleavedOut);

    internal object Gate { get; } = new();

    public AudioVoice CreateVoice()
    {
        var voice = new AudioVoice(this);
        lock (Gate)
        {
            _voices.Add(voice);
        }

        return voice;
    }

    /// <summary>Stops mixing <paramref name="voice"/>; it keeps its settings but is heard no more.</summary>
    public void Remove(AudioVoice voice)
    {
        lock (Gate)
        {
            _voices.Remove(voice);
        }
    }

    /// <summary>Fills <paramref name="interleavedOut"/> with the next frames of the mix and advances the clock by their count.</summary>
    public void Mix(Span<float> interleavedOut)
    {
        if (interleavedOut.Length % Channels != 0)
        {
            throw new ArgumentException($"the buffer must hold whole frames of {Channels} samples", nameof(interleavedOut));
        }

        var frames = interleavedOut.Length / Channels;
        interleavedOut.Clear();

        lock (_mixGate)
        {
            AudioVoice[] voices;
            float master;
            var first = FramesProduced;
            lock (Gate)
            {
                voices = _voices.ToArray();
                master = _masterVolume;
                foreach (var voice in voices)
                {
                    voice.Render(interleavedOut, first, frames);
                }
            }

            foreach (var voice in voices)
            {
                voice.DeliverTap();
            }

            if (master != 1f)
            {
                foreach (ref var s in interleavedOut)
                {
                    s *= master;
                }
            }

            foreach (ref var s in interleavedOut)
            {
                s = Math.Clamp(s, -1f, 1f);
            }

            Interlocked.Add(ref _framesProduced, frames);
            if (ExternallyClocked)
                _monitor.Write(interleavedOut);
        }
    }

    /// <summary>The output frame at which clock time <paramref name="seconds"/> falls.</summary>
    internal long FrameAt(double seconds) => (long)Math.Round(seconds * SampleRate, MidpointRounding.AwayFromZero);
}
