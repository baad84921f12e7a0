namespace Wishreel.Platform.Recording;

/// <summary>
/// Encoders for runs without ffmpeg or a window: each takes frames and sound and counts them, and
/// its finish puts a short summary file at the final path, written beside it and renamed into
/// place, so saving, the gallery copy and the clean-up of old recordings run on real files.
/// </summary>
public class NullVideoEncoders : IVideoEncoderFactory
{
    private readonly List<NullVideoEncoder> _opened = [];

    /// <summary>Every encoder opened, oldest first.</summary>
    public IReadOnlyList<NullVideoEncoder> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    public NullVideoEncoder? Last
    {
        get { lock (_opened) return _opened.Count == 0 ? null : _opened[^1]; }
    }

    public virtual IVideoEncoder Open(RecorderSettings settings, string finalPath)
    {
        settings.Validate();
        var encoder = new NullVideoEncoder(settings, finalPath);
        lock (_opened)
            _opened.Add(encoder);
        return encoder;
    }

    public IReadOnlyList<string> RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder))
            return [];
        foreach (var part in Directory.EnumerateFiles(folder, NullVideoEncoder.PartPattern))
            File.Delete(part);
        return [];
    }
}
