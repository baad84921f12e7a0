namespace Wishreel.Platform.Analytics;

/// <summary>Where usage events go: one event has a name and string parameters.</summary>
public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyDictionary<string, string> parameters);
}
