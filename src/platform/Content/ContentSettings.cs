using System.Text.Json;
using System.Text.Json.Serialization;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Storage;

namespace Wishreel.Platform.Content;

/// <summary>
/// The data folder's "content.json": "remoteConfig" ({"remoteConfig": "https://…/config.json"}),
/// which the command line's --remote-config and the WISHREEL_REMOTE_CONFIG variable override,
/// and "downloadIdleSeconds", how long a download may receive nothing before it counts as failed.
/// </summary>
public sealed record ContentSettings
{
    public const string FileName = "content.json";

    public const double DefaultIdleSeconds = 20;

    /// <summary>Slower than 8 KB/s over 30 s is a trickle, not a download: it fails as too slow.</summary>
    public const long MinimumBytesPerSecond = 8 << 10;

    public const double RateWindowSeconds = 30;

    [JsonPropertyName("remoteConfig")] public string? RemoteConfig { get; init; }

    [JsonPropertyName("downloadIdleSeconds")] public double DownloadIdleSeconds { get; init; } = DefaultIdleSeconds;

    /// <summary>The idle limit of downloads, the default where the file's value makes no sense.</summary>
    [JsonIgnore]
    public TimeSpan IdleTimeout => TimeSpan.FromSeconds(DownloadIdleSeconds is > 0 and <= 3600 ? DownloadIdleSeconds : DefaultIdleSeconds);

    public static ContentSettings Load(string dataFolder, ILog log)
    {
        const string otherwise = "no remote configuration address from it";
        using var doc = SettingsFile.Read(dataFolder, FileName, log, otherwise);
        if (doc == null)
            return new ContentSettings();
        try
        {
            return doc.Deserialize<ContentSettings>() ?? new ContentSettings();
        }
        catch (JsonException e)
        {
            log.Warning($"{Path.Combine(dataFolder, FileName)} could not be read ({e.Message}); {otherwise}.");
            return new ContentSettings();
        }
    }
}
