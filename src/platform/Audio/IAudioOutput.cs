namespace Wishreel.Platform.Audio;

/// <summary>
/// Pulls the mix at the pace of a device (or of real time) and so drives the
/// mixer's clock. Chosen once at start-up; while the mixer is
/// <see cref="AudioMixer.ExternallyClocked"/> an output must not call Mix.
/// </summary>
public interface IAudioOutput : IDisposable
{
    string Name { get; }

    /// <summary>True when sound actually reaches a device.</summary>
    bool IsDevice { get; }

    void Start(AudioMixer mixer);

    void Stop();
}
