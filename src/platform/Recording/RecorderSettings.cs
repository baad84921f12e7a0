namespace Wishreel.Platform.Recording;

/// <summary>What one recording is made with. Video bit rate in bit/s, key-frame interval in seconds.</summary>
public sealed record RecorderSettings(
    int Width,
    int Height,
    int FrameRate,
    int SampleRate,
    int Channels,
    int VideoBitRate,
    float KeyFrameInterval)
{
    /// <summary>Throws a <see cref="RecordingException"/> naming the first value that cannot be recorded.</summary>
    public void Validate()
    {
        if (Width < 16 || Height < 16 || Width > 8192 || Height > 8192)
            throw new RecordingException($"A video of {Width}x{Height} cannot be recorded; each side must be 16 to 8192 pixels.");
        if (Width % 2 != 0 || Height % 2 != 0)
            throw new RecordingException($"A video of {Width}x{Height} cannot be recorded; both sides must be even.");
        if (FrameRate is < 1 or > 240)
            throw new RecordingException($"A frame rate of {FrameRate} cannot be recorded; use 1 to 240.");
        if (SampleRate is < 8000 or > 192000)
            throw new RecordingException($"An audio sample rate of {SampleRate} Hz cannot be recorded; use 8000 to 192000.");
        if (Channels is not (1 or 2))
            throw new RecordingException($"{Channels} audio channels cannot be recorded; use 1 or 2.");
        if (VideoBitRate < 10_000)
            throw new RecordingException($"A video bit rate of {VideoBitRate} bit/s is too low to record.");
        if (!(KeyFrameInterval > 0) || float.IsInfinity(KeyFrameInterval))
            throw new RecordingException($"A key-frame interval of {KeyFrameInterval} s cannot be recorded; it must be above 0.");
    }

    /// <summary>Audio frames that belong to video frame <paramref name="frame"/>; exact even when the rate does not divide.</summary>
    public int AudioFramesFor(long frame) =>
        (int)(AudioFramesBefore(frame + 1) - AudioFramesBefore(frame));

    /// <summary>Audio frames that belong to the video frames before <paramref name="frame"/>.</summary>
    public long AudioFramesBefore(long frame) => frame * SampleRate / FrameRate;
}

/// <summary>A recording could not be made or finished. The message is meant for the user.</summary>
public sealed class RecordingException(string message, Exception? inner = null) : Exception(message, inner);
