using System.Globalization;
using Wishreel.Platform.Analytics;

namespace Wishreel.Platform.Social;

/// <summary>The social SDK's activation and app events, kept in the app's own analytics log.</summary>
public static class SocialEvents
{
    public const string Activated = "app_activated";

    public static void ActivateApp(IAnalytics? analytics) =>
        analytics?.LogEvent(Activated, new Dictionary<string, string>());

    public static void LogAppEvent(IAnalytics? analytics, string name, float value) =>
        analytics?.LogEvent(name, new Dictionary<string, string> { ["value"] = value.ToString("0.0##", CultureInfo.InvariantCulture) });
}
