using Raylib_cs;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Audio;

/// <summary>
/// Plays the mix on the sound device through a Raylib audio stream, fed from
/// its own thread whenever the device has used up a buffer. Use
/// <see cref="TryOpen"/>: a machine without a device gives null and the caller
/// falls back to the null output.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private const int BufferFrames = 1024;

    private readonly ILog _log;
    private readonly object _gate = new();
    private Thread? _thread;
    private volatile bool _running;
    private bool _disposed;

    private RaylibAudioOutput(ILog log)
    {
        _log = log;
    }

    public string Name => "sound device";

    public bool IsDevice => true;

    /// <summary>Opens the sound device, or returns null when there is none (a failed open leaves nothing to close).</summary>
    public static RaylibAudioOutput? TryOpen(ILog log)
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioOutput(log) : null;
    }

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_thread is not null)
            {
                throw new InvalidOperationException("the audio output is already running");
            }

            _running = true;
            _thread = new Thread(() => Run(mixer)) { IsBackground = true, Name = "audio (device)" };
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

    public void Dispose()
    {
        Stop();
        lock (_gate)
        {
            if (!_disposed)
            {
                _disposed = true;
                Raylib.CloseAudioDevice();
            }
        }
    }

    private unsafe void Run(AudioMixer mixer)
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, (uint)mixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            _log.Error("audio: the sound device refused a stream; the audio clock is stopped");
            return;
        }

        var buffer = new float[BufferFrames * mixer.Channels];
        try
        {
            Raylib.PlayAudioStream(stream);
            while (_running)
            {
                if (!Raylib.IsAudioStreamProcessed(stream))
                {
                    Thread.Sleep(2);
                    continue;
                }

                // While the recorder drives the clock the device plays silence, so the clock keeps one driver.
                if (mixer.ExternallyClocked)
                {
                    Array.Clear(buffer);
                }
                else
                {
                    mixer.Mix(buffer);
                }

                fixed (float* data = buffer)
                {
                    Raylib.UpdateAudioStream(stream, data, BufferFrames);
                }
            }
        }
        finally
        {
            Raylib.UnloadAudioStream(stream);
        }
    }
}
