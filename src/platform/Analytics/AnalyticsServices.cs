using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Analytics;

/// <summary>The analytics of a game: the same as <c>game.Services.Analytics</c>.</summary>
public static class AnalyticsServices
{
    public const string DefaultFile = "analytics.log";

    public static IAnalytics For(Game game) => game.Services.Analytics;
}
