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
public sealed class RaylibAudioOutput : AudioOutputThread
{
    private const int BufferFrames = 1024;

    private readonly ILog _log;
    private bool _disposed;

    private RaylibAudioOutput(ILog log)
    {
        _log = log;
    }

    public override string Name => "sound device";

    public override bool IsDevice => true;

    /// <summary>Opens the sound device, or returns null when there is none (a failed open leaves nothing to close).</summary>
    public static RaylibAudioOutput? TryOpen(ILog log)
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioOutput(log) : null;
    }

    protected override void ThrowIfClosed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public override void Dispose()
    {
        Stop();
        lock (Gate)
        {
            if (!_disposed)
            {
                _disposed = true;
                Raylib.CloseAudioDevice();
            }
        }
    }

    protected override unsafe void Run(AudioMixer mixer)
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
            while (Running)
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
