using System.Text.Json;
using Wishreel.Platform.Logging;

namespace Wishreel.Platform.Storage;

/// <summary>
/// Reads a settings file the user may put in the data folder (content.json, social.json, ...):
/// nothing when it is not there, and a warning with what stays instead when it cannot be read.
/// </summary>
public static class SettingsFile
{
    /// <param name="otherwise">What holds when the file cannot be read, for the warning: "the shipped links stay".</param>
    public static JsonDocument? Read(string dataFolder, string fileName, ILog log, string otherwise)
    {
        var path = Path.Combine(dataFolder, fileName);
        if (!File.Exists(path))
            return null;
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                return doc;
            doc.Dispose();
            log.Warning($"{path} is not a JSON object; {otherwise}.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} could not be read ({e.Message}); {otherwise}.");
        }
        return null;
    }
}
