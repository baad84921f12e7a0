using System.Diagnostics;

namespace Wishreel.Platform.Audio;

/// <summary>
/// The output for machines without a sound device: a background thread that
/// consumes the mix at real-time pace and discards it, so the audio clock,
/// scheduled sounds and recordings behave as with a device. After a stall it
/// catches up by at most <see cref="MaxCatchUp"/> and lets the rest go, as a
/// device that underran would.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly TimeSpan Block = TimeSpan.FromMilliseconds(10);

    public static readonly TimeSpan MaxCatchUp = TimeSpan.FromMilliseconds(100);

    private readonly object _gate = new();
    private Thread? _thread;
    private volatile bool _running;

    public string Name => "null";

    public bool IsDevice => false;

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        lock (_gate)
        {
            if (_thread is not null)
            {
                throw new InvalidOperationException("the null audio output is already running");
            }

            _running = true;
            _thread = new Thread(() => Run(mixer)) { IsBackground = true, Name = "audio (null output)" };
            _thread.Start();
        }
    }

    public void Stop()
    {
        Thread? thread;
        lock (_gate)
        {
            thread = _thread;
            _thread = null;
            _running = false;
        }

        thread?.Join();
    }

    public void Dispose() => Stop();

    private void Run(AudioMixer mixer)
    {
        var blockFrames = Math.Max(1, (int)(mixer.SampleRate * Block.TotalSeconds));
        var maxLag = (long)(mixer.SampleRate * MaxCatchUp.TotalSeconds);
        var buffer = new float[blockFrames * mixer.Channels];
        var clock = Stopwatch.StartNew();
        long consumed = 0;

        while (_running)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * mixer.SampleRate);
            if (mixer.ExternallyClocked)
            {
                // Someone else drives the clock; start afresh when they hand it back.
                consumed = due;
                Thread.Sleep(Block);
                continue;
            }

            consumed = Math.Max(consumed, due - maxLag);
            while (consumed + blockFrames <= due && _running)
            {
                mixer.Mix(buffer);
                consumed += blockFrames;
            }

            Thread.Sleep(Block / 2);
        }
    }
}
