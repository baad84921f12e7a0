using Wishreel.Platform.Audio;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Audio;

/// <summary>Chooses the audio output once at start-up: the sound device when there is one, else the null output.</summary>
public static class AudioOutputs
{
    public static IAudioOutput Open(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            if (RaylibAudioOutput.TryOpen(log) is { } device)
            {
                log.Info("audio: playing on the sound device");
                return device;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"audio: the audio library could not be loaded ({e.Message})");
        }

        log.Info("audio: no sound device, using the null output");
        return new NullAudioOutput();
    }
}
