namespace Wishreel.Platform.Recording;

/// <summary>The files a finished video can also be had as.</summary>
public enum VideoFormat
{
    Mp4,

    /// <summary>VP9 picture and Opus sound.</summary>
    WebM,

    /// <summary>For chats: 480 pixels on the short side, 15 frames a second, looping, no sound.</summary>
    Gif,

    /// <summary>A PNG of the frame halfway through.</summary>
    Poster,
}

public static class VideoFormats
{
    public static string Extension(VideoFormat format) => format switch
    {
        VideoFormat.WebM => ".webm",
        VideoFormat.Gif => ".gif",
        VideoFormat.Poster => ".png",
        _ => ".mp4",
    };

    /// <summary>mp4, webm or gif, as a guest list or a command line names them; null for anything else.</summary>
    public static VideoFormat? Parse(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "mp4" => VideoFormat.Mp4,
        "webm" => VideoFormat.WebM,
        "gif" => VideoFormat.Gif,
        _ => null,
    };
}

/// <summary>
/// Makes another format from a finished MP4. A conversion runs to its end on the calling thread;
/// nothing carries the output's name until the file is complete, and a failure is a
/// <see cref="RecordingException"/> whose message says what went wrong.
/// </summary>
public interface IVideoConverter
{
    /// <param name="progress">Hears the share done, 0 to 1.</param>
    void Convert(string video, VideoFormat format, string output, Action<double>? progress, CancellationToken stop);
}

/// <summary>The converter of a run that has no video tools.</summary>
public sealed class UnavailableVideoConverter : IVideoConverter
{
    public void Convert(string video, VideoFormat format, string output, Action<double>? progress, CancellationToken stop) =>
        throw new RecordingException("Other formats cannot be made here: this run has no video tools.");
}
