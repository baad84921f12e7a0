using System.Text.Json;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Storage;

namespace Wishreel.Platform.Social;

/// <summary>
/// The social network's identity and addresses, from "social.json" in the data folder or the file
/// named by --social-config: {"appId": "...", "graphBase": "...", "authBase": "...",
/// "dialogBase": "...", "fallbackAppLink": "...", "sharePhoto": "..."} ("clientId" may stand for
/// "appId"). Without an app identity and the three bases nothing is configured. Addresses must be
/// https, or http on the loopback host only, so a token never travels in the clear.
/// </summary>
public sealed record SocialSettings
{
    public const string FileName = "social.json";

    public const string DefaultFallbackAppLink = "https://wishreel.app/get";
    public const string DefaultSharePhoto = "https://wishreel.app/share.png";

    public string AppId { get; init; } = "";
    public Uri? GraphBase { get; init; }
    public Uri? AuthBase { get; init; }
    public Uri? DialogBase { get; init; }
    public string FallbackAppLink { get; init; } = DefaultFallbackAppLink;
    public string SharePhoto { get; init; } = DefaultSharePhoto;

    /// <summary>
    /// The app link and photo are not tested, as they have defaults. Dialog and
    /// LogInWithReadPermissions check this before they use a base address as non-null.
    /// </summary>
    public bool IsConfigured => AppId.Length > 0 && GraphBase != null && AuthBase != null && DialogBase != null;

    /// <summary>
    /// Its AppId is empty, so IsConfigured is false; one instance can be shared because the
    /// properties are init-only.
    /// </summary>
    public static SocialSettings None { get; } = new();

    /// <summary>The data folder's "social.json"; none configured when it is absent.</summary>
    public static SocialSettings Load(string dataFolder, ILog log) => LoadFile(Path.Combine(dataFolder, FileName), log);

    public static SocialSettings LoadFile(string path, ILog log)
    {
        path = Path.GetFullPath(path);
        using var doc = SettingsFile.Read(Path.GetDirectoryName(path)!, Path.GetFileName(path), log, "sharing to the network stays off");
        if (doc == null)
            return None;
        try
        {
            var root = doc.RootElement;
            var settings = new SocialSettings
            {
                AppId = (Text(root, "appId") ?? Text(root, "clientId")) is { } id && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') ? id : "",
                GraphBase = Address(root, "graphBase", log),
                AuthBase = Address(root, "authBase", log),
                DialogBase = Address(root, "dialogBase", log),
                FallbackAppLink = Address(root, "fallbackAppLink", log)?.ToString() ?? DefaultFallbackAppLink,
                SharePhoto = Address(root, "sharePhoto", log)?.ToString() ?? DefaultSharePhoto,
            };
            if (!settings.IsConfigured)
                log.Warning($"{path} lacks a usable appId, graphBase, authBase or dialogBase; sharing to the network stays off.");
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Warning($"{path} could not be read ({e.Message}); sharing to the network stays off.");
            return None;
        }
    }

    /// <summary>
    /// A value of another type reads as missing: an appId written as the number 123 gives null.
    /// </summary>
    private static string? Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static Uri? Address(JsonElement root, string key, ILog log)
    {
        // A missing or empty address is passed over without a warning here; only one that is
        // present and refused is logged below.
        if (Text(root, key) is not { Length: > 0 } text)
            return null;
        if (IsSafe(text, out var uri))
            return uri;
        log.Warning($"The address {key} in {FileName} is neither https nor loopback http; it is not used.");
        return null;
    }

    /// <summary>https anywhere, plain http only to this machine.</summary>
    public static bool IsSafe(string text, out Uri? uri) =>
        Uri.TryCreate(text, UriKind.Absolute, out uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
}
