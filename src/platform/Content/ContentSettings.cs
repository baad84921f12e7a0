using System.Text.Json;
using System.Text.Json.Serialization;
using Wishreel.Platform.Logging;

namespace Wishreel.Platform.Content;

/// <summary>
/// Where the app finds its remote configuration: "content.json" in the data folder
/// ({"remoteConfig": "https://…/config.json"}), overridden by the WISHREEL_REMOTE_CONFIG
/// environment variable or a host's flag. Unset means the embedded loopback server decides.
/// "downloadIdleSeconds" is how long a download may receive nothing before it counts as failed.
/// </summary>
public sealed record ContentSettings
{
    public const string FileName = "content.json";
    public const string EnvironmentVariable = "WISHREEL_REMOTE_CONFIG";

    public const double DefaultIdleSeconds = 20;

    [JsonPropertyName("remoteConfig")] public string? RemoteConfig { get; init; }

    [JsonPropertyName("downloadIdleSeconds")] public double DownloadIdleSeconds { get; init; } = DefaultIdleSeconds;

    /// <summary>The idle limit of downloads, the default where the file's value makes no sense.</summary>
    [JsonIgnore]
    public TimeSpan IdleTimeout => TimeSpan.FromSeconds(DownloadIdleSeconds is > 0 and <= 3600 ? DownloadIdleSeconds : DefaultIdleSeconds);

    public static ContentSettings Load(string dataFolder, ILog log)
    {
        var fromFile = LoadFile(Path.Combine(dataFolder, FileName), log);
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } fromEnv)
            return fromFile with { RemoteConfig = fromEnv };
        return fromFile;
    }

    private static ContentSettings LoadFile(string path, ILog log)
    {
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
