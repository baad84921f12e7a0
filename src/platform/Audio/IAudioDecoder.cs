namespace Wishreel.Platform.Audio;

/// <summary>Turns an audio file into a clip. Music picked by the user and sounds in theme bundles both come through here.</summary>
public interface IAudioDecoder
{
    /// <summary>Decodes the whole file; throws <see cref="AudioDecodeException"/> when it is unreadable or unsupported.</summary>
    AudioClip Decode(string path);
}
