namespace Wishreel.Platform.Audio;

/// <summary>An audio file longer than the caller would hold; decoding stopped at <see cref="Limit"/> seconds.</summary>
public sealed class AudioTooLongException(string message, double limit) : AudioDecodeException(message)
{
    public double Limit { get; } = limit;
}
