namespace Wishreel.Platform.Recording;

/// <summary>
/// Encoders for runs without ffmpeg or a window: each takes frames and sound and counts them, and
/// its finish puts a short summary file at the final path, written beside it and renamed into
/// place, so saving, the gallery copy and the clean-up of old recordings run on real files.
/// </summary>
public class MemoryVideoEncoders : IVideoEncoderFactory
{
    private readonly List<MemoryVideoEncoder> _opened = [];

    /// <summary>Every encoder opened, oldest first.</summary>
    public IReadOnlyList<MemoryVideoEncoder> Opened
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    public MemoryVideoEncoder? Last
    {
        get { lock (_opened) return _opened.Count == 0 ? null : _opened[^1]; }
    }

    public virtual IVideoEncoder Open(RecorderSettings settings, string finalPath)
    {
        settings.Validate();
        var encoder = new MemoryVideoEncoder(settings, finalPath);
        lock (_opened)
            _opened.Add(encoder);
        return encoder;
    }

    public IReadOnlyList<string> RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder))
            return [];
        foreach (var part in Directory.EnumerateFiles(folder, MemoryVideoEncoder.PartPattern))
            File.Delete(part);
        return [];
    }
}
