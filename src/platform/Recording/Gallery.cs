namespace Wishreel.Platform.Recording;

/// <summary>Keeps copies of finished videos where the user looks for them.</summary>
public interface IVideoGallery
{
    /// <summary>
    /// Copies the video into the gallery's folder (or its <paramref name="album"/> sub-folder when
    /// one is named) and returns the copy's path. An empty path, or a file that is not there, is
    /// reported in the returned result and nothing is written.
    /// </summary>
    GallerySaveResult Save(string path, string album, bool copy);
}

public sealed record GallerySaveResult(string? SavedPath, string? Error)
{
    public bool Succeeded => Error == null;
}

/// <summary>A gallery that is a folder on disk. Each copy is written beside its final name and renamed into place.</summary>
public sealed class FolderGallery(string folder) : IVideoGallery
{
    public string Folder { get; } = folder;

    public GallerySaveResult Save(string path, string album, bool copy)
    {
        if (string.IsNullOrWhiteSpace(path))
            return new GallerySaveResult(null, "No video to save: the path is empty.");
        if (!File.Exists(path))
            return new GallerySaveResult(null, $"No video to save: {path} does not exist.");
        string temp = "";
        try
        {
            var target = string.IsNullOrWhiteSpace(album) ? Folder : Path.Combine(Folder, album);
            Directory.CreateDirectory(target);
            var final = Path.Combine(target, Path.GetFileName(path));
            if (Path.GetFullPath(final) == Path.GetFullPath(path))
                return new GallerySaveResult(final, null);
            temp = Path.Combine(target, "." + Path.GetFileName(path) + ".part");
            using (var src = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16))
            using (var dst = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                src.CopyTo(dst);
                dst.Flush(flushToDisk: true);
            }
            File.Move(temp, final, overwrite: true);
            if (!copy)
                File.Delete(path);
            return new GallerySaveResult(final, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (temp.Length > 0)
                    File.Delete(temp);
            }
            catch (Exception) { }
            return new GallerySaveResult(null, $"The video could not be saved to {Folder}: {e.Message}");
        }
    }
}
