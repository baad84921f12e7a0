namespace Wishreel.App.Shell;

/// <summary>
/// Outside pages the app opens. They are settings: the desktop host may replace them from its
/// settings file; these are the values the app ships with.
/// </summary>
public static class AppLinks
{
    public static string RateUs { get; set; } = "https://play.google.com/store/apps/details?id=com.vandrel.kestrovane";

    /// <summary>The store app's link form for an app's details page; {0} is the package id.</summary>
    public static string StoreDetails { get; set; } = "market://details?id={0}";

    public static string TermsOfUse { get; set; } = "https://wishreel.app/terms";

    public static string PrivacyPolicy { get; set; } = "https://wishreel.app/privacy";

    public static string StoreLink(string packageNM) => string.Format(System.Globalization.CultureInfo.InvariantCulture, StoreDetails, Uri.EscapeDataString(packageNM));
}
