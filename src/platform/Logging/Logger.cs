using System.Globalization;
using System.Text;

namespace Wishreel.Platform.Logging;

/// <summary>
/// The app's log: timestamped lines to the console and appended to a file.
/// Plugins and the audio thread log from background threads, so every write
/// is serialised. A log file that cannot be opened or written never stops
/// the app; the console keeps the lines.
/// </summary>
public sealed class Logger : ILog, IDisposable
{
    /// <summary>How many recent lines <see cref="Lines"/> keeps.</summary>
    public const int TailCapacity = 2000;

    private readonly object _gate = new();
    private readonly bool _toConsole;
    private readonly Queue<(LogLevel Level, string Message)> _tail = new();
    private StreamWriter? _file;
    private bool _disposed;

    public Logger(string? filePath, bool toConsole = true)
    {
        _toConsole = toConsole;
        if (filePath is not null)
        {
            _file = TryOpen(filePath);
        }
    }

    /// <summary>Raised after each line is written, on the thread that logged it.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>A snapshot of the last <see cref="TailCapacity"/> lines, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
            {
                return _tail.ToArray();
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(LogLevel level, string message)
    {
        message = LogText.Clean(message);
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelText(level)} {message}");

        lock (_gate)
        {
            if (_tail.Count == TailCapacity)
            {
                _tail.Dequeue();
            }

            _tail.Enqueue((level, message));

            if (_toConsole)
            {
                (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
            }

            if (_file is not null && !_disposed)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (IOException)
                {
                    // A full disk must not take the app down; the console still has the line.
                    _file.Dispose();
                    _file = null;
                }
            }
        }

        LineWritten?.Invoke(level, message);
    }

    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "INFO",
    };

    private StreamWriter? TryOpen(string filePath)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (_toConsole)
            {
                Console.Error.WriteLine($"log: cannot open {filePath}: {e.Message}; logging to the console only");
            }

            return null;
        }
    }
}
