namespace Wishreel.Platform.Recording;

/// <summary>The headless form: every recording is refused with a clear reason, and nothing is written.</summary>
public sealed class UnavailableVideoEncoders(string reason = "Video recording needs the desktop window; this run has none.") : IVideoEncoderFactory
{
    public IVideoEncoder Open(RecorderSettings settings, string finalPath) => throw new RecordingException(reason);

    public IReadOnlyList<string> RemoveLeftovers(string folder) => [];
}
