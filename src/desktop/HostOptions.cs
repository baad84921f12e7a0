using System.Globalization;

namespace Wishreel.Desktop;

/// <summary>The command line of the desktop app.</summary>
public sealed record HostOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    public string? DriveFile { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? MetricsFile { get; init; }
    public bool Gallery { get; init; }

    /// <summary>Saves the frame after <see cref="ShotFrames"/> frames and quits: a drive-free screenshot.</summary>
    public string? ShotFile { get; init; }
    public int ShotFrames { get; init; } = 30;

    public const string Usage =
        "usage: wishreel [--data-dir DIR] [--size WxH] [--drive FILE] [--metrics FILE] [--gallery] [--shot FILE.png [--shot-frames N]]";

    /// <summary>Parses the arguments; a message describes the first bad one.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new HostOptionsException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o = o with { DataDir = Path.GetFullPath(Value()) }; break;
                case "--drive": o = o with { DriveFile = Value() }; break;
                case "--metrics": o = o with { MetricsFile = Value() }; break;
                case "--gallery": o = o with { Gallery = true }; break;
                case "--shot": o = o with { ShotFile = Value() }; break;
                case "--shot-frames":
                    var n = Value();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        throw new HostOptionsException($"--shot-frames wants a positive number, not '{n}'");
                    o = o with { ShotFrames = frames };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value());
                    o = o with { Width = w, Height = h };
                    break;
                default:
                    throw new HostOptionsException($"unknown argument '{a}'");
            }
        }
        return o;
    }

    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new HostOptionsException($"--size wants WIDTHxHEIGHT (64 to 16384 each), not '{text}'");
    }

    /// <summary>$XDG_DATA_HOME/Wishreel, else ~/.local/share/Wishreel.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Wishreel");
    }
}

public sealed class HostOptionsException(string message) : Exception(message);
