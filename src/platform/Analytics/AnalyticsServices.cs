using System.Runtime.CompilerServices;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Analytics;

/// <summary>
/// The analytics of a game: what a host attached, or by default the file "analytics.log" in the
/// data folder.
/// </summary>
public static class AnalyticsServices
{
    public const string DefaultFile = "analytics.log";

    private static readonly ConditionalWeakTable<Game, IAnalytics> Attached = new();

    public static void Attach(Game game, IAnalytics analytics) => Attached.AddOrUpdate(game, analytics);

    public static IAnalytics For(Game game) =>
        Attached.GetValue(game, g => new FileAnalytics(Path.Combine(g.Services.DataFolder, DefaultFile), g.Log));
}
