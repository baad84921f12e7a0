using System.Text.Json;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Storage;

namespace Wishreel.App.Shell;

/// <summary>
/// Outside pages the app opens. They are settings: "links.json" in the data folder may replace
/// any of them ({"rateUs": "...", "moreApps": "...", "storeDetails": "...{0}...", "termsOfUse": "...", "privacyPolicy": "..."});
/// these are the values the app ships with.
/// </summary>
public static class AppLinks
{
    public const string FileName = "links.json";

    public const string DefaultRateUs = "https://play.google.com/store/apps/details?id=com.vandrel.kestrovane";
    public const string DefaultMoreApps = "https://play.google.com/store/apps/developer?id=Vandrel";
    public const string DefaultStoreDetails = "market://details?id={0}";
    public const string DefaultTermsOfUse = "https://wishreel.app/terms";
    public const string DefaultPrivacyPolicy = "https://wishreel.app/privacy";

    public static string RateUs { get => Current.RateUs; set => Current.RateUs = value; }

    /// <summary>The maker's developer page on the store.</summary>
    public static string MoreApps { get => Current.MoreApps; set => Current.MoreApps = value; }

    /// <summary>The store app's link form for an app's details page; {0} is the package id.</summary>
    public static string StoreDetails { get => Current.StoreDetails; set => Current.StoreDetails = value; }

    public static string TermsOfUse { get => Current.TermsOfUse; set => Current.TermsOfUse = value; }

    public static string PrivacyPolicy { get => Current.PrivacyPolicy; set => Current.PrivacyPolicy = value; }

    /// <summary>Each game has its own, read from its own data folder.</summary>
    private static Values Current => AppState.Current.Part<Values>();

    private sealed class Values
    {
        public string RateUs = DefaultRateUs;
        public string MoreApps = DefaultMoreApps;
        public string StoreDetails = DefaultStoreDetails;
        public string TermsOfUse = DefaultTermsOfUse;
        public string PrivacyPolicy = DefaultPrivacyPolicy;
    }

    public static string StoreLink(string packageNM) => string.Format(System.Globalization.CultureInfo.InvariantCulture, StoreDetails, Uri.EscapeDataString(packageNM));

    /// <summary>Back to the shipped values, then the settings file's, where it has usable ones.</summary>
    public static void Load(string dataFolder, ILog log)
    {
        (RateUs, MoreApps, StoreDetails, TermsOfUse, PrivacyPolicy) = (DefaultRateUs, DefaultMoreApps, DefaultStoreDetails, DefaultTermsOfUse, DefaultPrivacyPolicy);
        var path = Path.Combine(dataFolder, FileName);
        using var doc = SettingsFile.Read(dataFolder, FileName, log, "the shipped links stay");
        if (doc == null)
            return;
        try
        {
            RateUs = Link(doc, "rateUs", RateUs, log);
            MoreApps = Link(doc, "moreApps", MoreApps, log);
            StoreDetails = Link(doc, "storeDetails", StoreDetails, log);
            TermsOfUse = Link(doc, "termsOfUse", TermsOfUse, log);
            PrivacyPolicy = Link(doc, "privacyPolicy", PrivacyPolicy, log);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Warning($"{path} could not be read ({e.Message}); the shipped links stay.");
        }
    }

    /// <summary>Only web and store links are taken: a settings value never names a local program or file.</summary>
    private static string Link(JsonDocument doc, string key, string fallback, ILog log)
    {
        if (!doc.RootElement.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String)
            return fallback;
        var text = value.GetString() ?? "";
        var probe = text.Replace("{0}", "x", StringComparison.Ordinal);
        if (Uri.TryCreate(probe, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" or "market")
            return text;
        log.Warning($"The link {key} in {FileName} is not a web or store address; the shipped one stays.");
        return fallback;
    }
}
