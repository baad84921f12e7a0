namespace Wishreel.Platform.Audio;

/// <summary>Turns an audio file into a clip. Music picked by the user and sounds in theme bundles both come through here.</summary>
public interface IAudioDecoder
{
    /// <summary>
    /// Decodes the whole file; throws <see cref="AudioDecodeException"/> when it is unreadable or
    /// unsupported, and <see cref="AudioTooLongException"/> as soon as it runs past
    /// <paramref name="maxSeconds"/>, so a long file is never held whole.
    /// </summary>
    AudioClip Decode(string path, double maxSeconds = double.PositiveInfinity);

    /// <summary>Decodes audio held in memory, a bundle's clip; <paramref name="name"/> names the clip and the errors.</summary>
    AudioClip Decode(byte[] data, string name);
}
