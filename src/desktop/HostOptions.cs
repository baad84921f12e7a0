using System.Globalization;
using Wishreel.Content.Server;
using Wishreel.Platform.Content;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Remote;

namespace Wishreel.Desktop;

/// <summary>The command line of the desktop app.</summary>
public sealed record HostOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    public string? DriveFile { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? MetricsFile { get; init; }
    /// <summary>False leaves drafts out (<c>--no-drafts</c>), so a benchmark can weigh what keeping them costs.</summary>
    public bool Drafts { get; init; } = true;

    public bool Gallery { get; init; }

    /// <summary>Saves the frame after <see cref="ShotFrames"/> frames and quits: a drive-free screenshot.</summary>
    public string? ShotFile { get; init; }

    /// <summary>A picture of the first-start screen while content is being built, for checks.</summary>
    public string? FirstStartShot { get; init; }
    public int ShotFrames { get; init; } = 30;

    /// <summary>Where the content is described, from --remote-config or else the environment; null lets content.json or the embedded server decide.</summary>
    public Uri? RemoteConfig { get; init; }

    /// <summary>The social network's settings file, in place of the data folder's social.json.</summary>
    public string? SocialConfig { get; init; }

    /// <summary>Runs the stand-in social network on loopback inside the app, for trying sharing.</summary>
    public bool FakeSocial { get; init; }

    /// <summary>How the stand-in network ends a login (<c>--fake-social-login</c>), to try each ending by hand.</summary>
    public string FakeSocialLogin { get; init; } = FakeSocialSwitches.Approve;

    public const string RemoteConfigVariable = "WISHREEL_REMOTE_CONFIG";

    public const string Usage =
        "usage: wishreel [--data-dir DIR] [--remote-config URL] [--size WxH] [--drive FILE] [--metrics FILE] [--gallery] [--shot FILE.png [--shot-frames N]] [--first-start-shot FILE.png] [--social-config FILE | --fake-social [--fake-social-login approve|deny|expire|cut|slow_down]]";

    /// <summary>The address to use: the command line's or the environment's, else the data folder's content.json (a bad one there is logged and left out).</summary>
    public Uri? ResolveRemoteConfig(ILog log)
    {
        // An address already here was checked by Parse, so the file is not read at all.
        if (RemoteConfig != null)
            return RemoteConfig;
        var fromFile = ContentSettings.Load(DataDir, log).RemoteConfig;
        if (string.IsNullOrWhiteSpace(fromFile))
            return null;
        // A bad address in the file does not stop the start: it is logged with the file's path and
        // treated as absent, whereas a bad one from the command line or the environment throws in
        // Parse.
        if (RemoteConfigAddress.TryParse(fromFile, out var address, out var error))
            return address;
        log.Error($"{Path.Combine(DataDir, ContentSettings.FileName)}: {error}");
        return null;
    }

    /// <summary>Parses the arguments; a message describes the first bad one.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args) => Parse(args, Environment.GetEnvironmentVariable(RemoteConfigVariable));

    /// <param name="remoteConfigVariable">The environment's address, which --remote-config overrides.</param>
    public static HostOptions Parse(IReadOnlyList<string> args, string? remoteConfigVariable)
    {
        var o = new HostOptions();
        if (!string.IsNullOrWhiteSpace(remoteConfigVariable))
            o = o with { RemoteConfig = CheckedAddress(remoteConfigVariable, RemoteConfigVariable) };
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
                case "--remote-config": o = o with { RemoteConfig = CheckedAddress(Value(), "--remote-config") }; break;
                case "--metrics": o = o with { MetricsFile = Value() }; break;
                case "--gallery": o = o with { Gallery = true }; break;
                case "--no-drafts": o = o with { Drafts = false }; break;
                case "--social-config": o = o with { SocialConfig = Path.GetFullPath(Value()) }; break;
                case "--fake-social": o = o with { FakeSocial = true }; break;
                case "--fake-social-login":
                    var mode = Value();
                    if (!FakeSocialSwitches.LoginModes.Contains(mode))
                        throw new HostOptionsException($"--fake-social-login wants one of {string.Join(", ", FakeSocialSwitches.LoginModes)}, not '{mode}'");
                    o = o with { FakeSocial = true, FakeSocialLogin = mode };
                    break;
                case "--shot": o = o with { ShotFile = Value() }; break;
                case "--first-start-shot": o = o with { FirstStartShot = Value() }; break;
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

    private static Uri CheckedAddress(string text, string from) =>
        RemoteConfigAddress.TryParse(text, out var address, out var error) ? address! : throw new HostOptionsException($"{from}: {error}");

    public static (int Width, int Height) ParseSize(string text)
    {
        // Either case of x separates the numbers. 720X1280 passes, while 720x, 720x1280x2 and
        // 63x100 all reach the exception.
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
        // A relative XDG_DATA_HOME is ignored like a blank one, so the data folder does not depend
        // on where the app was started.
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Wishreel");
    }
}

/// <summary>
/// A type of its own lets a caller tell bad arguments from other failures; its message names the
/// option or argument at fault.
/// </summary>
public sealed class HostOptionsException(string message) : Exception(message);
