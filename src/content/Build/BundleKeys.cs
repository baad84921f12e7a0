using System.Text.Json;

namespace Wishreel.Content.Build;

/// <summary>
/// Each built bundle's key, kept beside the build, so a later build can tell which of its bundles
/// it may take as they are.
/// </summary>
public static class BundleKeys
{
    public const string FileName = "bundle-keys.json";

    public static Dictionary<string, string> Read(string buildFolder)
    {
        try
        {
            var path = Path.Combine(buildFolder, FileName);
            return File.Exists(path) ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path)) ?? [] : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return [];
        }
    }

    public static void Write(string buildFolder, IReadOnlyDictionary<string, string> keys)
    {
        var path = Path.Combine(buildFolder, FileName);
        var temp = path + ".tmp" + Environment.ProcessId;
        File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(keys, new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, path, overwrite: true);
    }
}
