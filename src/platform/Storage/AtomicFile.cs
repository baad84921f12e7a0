namespace Wishreel.Platform.Storage;

/// <summary>Writes that matter: a reader sees the old file or the whole new one, never half.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="temp"/> (by default a hidden name beside
    /// the file), flushed to disk, then renames it over <paramref name="path"/>. A failed write
    /// leaves the old file and no temporary one, and throws.
    /// </summary>
    public static void Write(string path, byte[] bytes, string? temp = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        temp ??= Path.Combine(folder, "." + Path.GetFileName(full) + ".part");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }
}
