using System.Text.Json;
using Wishreel.Platform.Logging;

namespace Wishreel.Platform.Analytics;

/// <summary>
/// Appends each event as one JSON line (time, name, parameters) to a local log file. A write that
/// fails is logged and dropped: usage figures never stop the app.
/// </summary>
public sealed class FileAnalytics(string path, ILog log) : IAnalytics
{
    private readonly object _gate = new();

    public string Path { get; } = path;

    public void LogEvent(string name, IReadOnlyDictionary<string, string> parameters)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("O"),
            ["event"] = name,
            ["parameters"] = parameters,
        });
        try
        {
            lock (_gate)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
                File.AppendAllText(Path, line + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Analytics event {name} was not written: {e.Message}");
        }
    }
}
