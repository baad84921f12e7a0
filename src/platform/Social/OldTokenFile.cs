namespace Wishreel.Platform.Social;

/// <summary>Earlier versions kept the token in a clear-text file in the data folder; it is removed on start.</summary>
public static class OldTokenFile
{
    public const string FileName = "social-token.json";

    /// <summary>True when a file was there and is gone now.</summary>
    public static bool Remove(string dataFolder, Logging.ILog log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (!File.Exists(path) && !File.Exists(path + ".tmp"))
                return false;
            File.Delete(path);
            File.Delete(path + ".tmp");
            log.Info("A social login kept in a plain file by an earlier version was removed; log in again to keep it safely.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The old social login file {path} could not be removed: {e.Message}");
            return false;
        }
    }
}
