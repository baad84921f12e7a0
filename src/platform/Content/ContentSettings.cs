using System.Text.Json;
using System.Text.Json.Serialization;
using Wishreel.Platform.Logging;

namespace Wishreel.Platform.Content;

/// <summary>
/// Where the app finds its remote configuration: "content.json" in the data folder
/// ({"remoteConfig": "https://…/config.json"}), overridden by the WISHREEL_REMOTE_CONFIG
/// environment variable or a host's flag. Unset means the embedded loopback server decides.
/// </summary>
public sealed record ContentSettings
{
    public const string FileName = "content.json";
    public const string EnvironmentVariable = "WISHREEL_REMOTE_CONFIG";

    [JsonPropertyName("remoteConfig")] public string? RemoteConfig { get; init; }

    public static ContentSettings Load(string dataFolder, ILog log)
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } fromEnv)
            return new ContentSettings { RemoteConfig = fromEnv };
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
            return new ContentSettings();
        try
        {
            return JsonSerializer.Deserialize<ContentSettings>(File.ReadAllBytes(path)) ?? new ContentSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} could not be read ({e.Message}); no remote configuration address from it.");
            return new ContentSettings();
        }
    }
}
