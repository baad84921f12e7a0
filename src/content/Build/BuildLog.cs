using Wishreel.Platform.Logging;

namespace Wishreel.Content.Build;

/// <summary>The content tool's log: plain lines on the console.</summary>
public sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.WriteLine(message);
    public void Warning(string message) => Console.Error.WriteLine("warning: " + message);
    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
