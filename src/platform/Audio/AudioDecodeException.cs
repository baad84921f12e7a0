namespace Wishreel.Platform.Audio;

/// <summary>An audio file that cannot be read or is in a form we do not decode; the message names the file and the reason.</summary>
public class AudioDecodeException : Exception
{
    public AudioDecodeException(string message)
        : base(message)
    {
    }

    public AudioDecodeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
