/*
 * Runs ffmpeg and ffprobe as child processes, to decide whether this machine can make videos and
 * to read what a media file holds. The first read of Problem runs Check, and its answer is kept
 * for the life of the object; EnsureUsable turns that answer into an exception. Probe does not
 * consult Problem: it starts ffprobe itself and hands the JSON to MediaInfo.Parse. Check and Probe
 * both launch their programs through Run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Recording;

/// <summary>
/// Where ffmpeg and ffprobe are, and whether they are fit for recording and playing. Checked once
/// per path; a missing or old ffmpeg gives a message that names the package to install.
/// </summary>
public sealed partial class FfmpegTools
{
    public const int MinimumMajorVersion = 4;
    public const string InstallHint = "install the Debian package \"ffmpeg\" (sudo apt-get install ffmpeg)";

    /// <summary>
    /// Filled by Check on first use, so constructing the object starts no process. Lazy's default
    /// mode runs Check once even when several threads ask together, and an ffmpeg installed later
    /// is noticed only by a new instance.
    /// </summary>
    private readonly Lazy<string?> _problem;

    public FfmpegTools(string ffmpeg = "ffmpeg", string ffprobe = "ffprobe")
    {
        Ffmpeg = ffmpeg;
        Ffprobe = ffprobe;
        _problem = new Lazy<string?>(Check);
    }

    public string Ffmpeg { get; }
    public string Ffprobe { get; }

    /// <summary>Why videos cannot be made or played here, or null when they can.</summary>
    public string? Problem => _problem.Value;

    /// <summary>
    /// FfmpegEncoders.Open calls this before it creates an encoder, so an unfit ffmpeg fails with
    /// an installation hint. After the first call it costs no process start.
    /// </summary>
    public void EnsureUsable()
    {
        if (Problem is { } problem)
            throw new RecordingException(problem);
    }

    /// <summary>
    /// Tests in order: ffmpeg starts, its version, its H.264 encoder, then ffprobe. The first
    /// failure becomes the message; null means that all passed.
    /// </summary>
    private string? Check()
    {
        string version;
        try
        {
            // Process.Start throws Win32Exception when the program does not exist, which is why
            // that type is caught below.
            version = Run(Ffmpeg, ["-hide_banner", "-version"], 10_000).Output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or TimeoutException)
        {
            return $"Videos need ffmpeg, which was not found ({Ffmpeg}); {InstallHint}.";
        }
        var match = VersionPattern().Match(version);
        if (!match.Success || int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) < MinimumMajorVersion)
        {
            // Text the pattern does not match is refused too; the message then quotes the first
            // line of the output instead of the version.
            var found = match.Success ? match.Groups[0].Value : version.Split('\n')[0];
            return $"Videos need ffmpeg {MinimumMajorVersion} or newer, but found \"{found.Trim()}\"; {InstallHint}.";
        }
        try
        {
            var encoders = Run(Ffmpeg, ["-hide_banner", "-encoders"], 10_000).Output;
            // The spaces on both sides make this match the whole name, so a listing with only
            // libx264rgb does not pass.
            if (!encoders.Contains(" libx264 ", StringComparison.Ordinal))
                return $"This ffmpeg cannot encode H.264 (no libx264); {InstallHint}.";
            Run(Ffprobe, ["-hide_banner", "-version"], 10_000);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or TimeoutException)
        {
            return $"Videos need ffprobe, which was not found ({Ffprobe}); {InstallHint}.";
        }
        return null;
    }

    /// <summary>Streams of a media file as ffprobe sees them, packets counted; throws <see cref="RecordingException"/> when it is unreadable.</summary>
    public MediaInfo Probe(string path, bool countPackets)
    {
        var args = new List<string> { "-v", "error" };
        if (countPackets)
            args.Add("-count_packets");
        // ffprobe gives nb_read_packets only when asked to count; otherwise MediaStream.Packets
        // ends up 0.
        args.AddRange(["-show_entries", "stream=codec_type,codec_name,width,height,avg_frame_rate,nb_read_packets,sample_rate,channels,duration:format=duration", "-of", "json", path]);
        var (code, output, error) = Run(Ffprobe, args, 60_000);
        // ffprobe starts its error with the path; that prefix and the final full stop are cut so
        // the text fits inside the brackets.
        if (code != 0)
            throw new RecordingException($"{Path.GetFileName(path)} is not a readable video ({FirstLine(error).Replace(path + ": ", "", StringComparison.Ordinal).TrimEnd('.')}).");
        return MediaInfo.Parse(output);
    }

    internal static (int Code, string Output, string Error) Run(string file, IEnumerable<string> args, int timeoutMs)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new IOException($"{file} did not start");
        p.StandardInput.Close();
        // Both pipes must be drained at once: a child that fills the stderr pipe would block, and
        // the stdout read below would never end.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not answer within {timeoutMs / 1000} s");
        }
        return (p.ExitCode, stdout, stderr.Result);
    }

    internal static string FirstLine(string text)
    {
        // Takes the last non-blank line, trimmed: "a\nb\n" gives "b".
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        return string.IsNullOrEmpty(line) ? "no details" : line;
    }

    /// <summary>
    /// Group 1 is the major version, with an optional n before it: "ffmpeg version n4.4" gives 4.
    /// </summary>
    [GeneratedRegex(@"ffmpeg version n?(\d+)\.(\d+)")]
    private static partial Regex VersionPattern();
}

/// <summary>What ffprobe reported about a file.</summary>
public sealed record MediaInfo(double Duration, MediaStream? Video, MediaStream? Audio)
{
    public static MediaInfo Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        MediaStream? video = null, audio = null;
        if (root.TryGetProperty("streams", out var streams))
        {
            foreach (var s in streams.EnumerateArray())
            {
                var stream = new MediaStream(
                    Str(s, "codec_name"),
                    Int(s, "width"),
                    Int(s, "height"),
                    Rate(Str(s, "avg_frame_rate")),
                    Int(s, "nb_read_packets"),
                    Int(s, "sample_rate"),
                    Int(s, "channels"),
                    Num(Str(s, "duration")));
                // The first stream of each kind wins; later ones and other kinds are ignored, and
                // a kind that is absent stays null.
                switch (Str(s, "codec_type"))
                {
                    case "video" when video == null: video = stream; break;
                    case "audio" when audio == null: audio = stream; break;
                }
            }
        }
        double duration = root.TryGetProperty("format", out var f) ? Num(Str(f, "duration")) : double.NaN;
        return new MediaInfo(duration, video, audio);
    }

    /// <summary>
    /// Accepts JSON strings and bare numbers alike, so 1920 and "1920" both reach Int as the same
    /// text. A missing property gives empty text, which Int turns into 0 and Num into NaN.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText()) : "";

    private static int Int(JsonElement e, string name) =>
        int.TryParse(Str(e, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    private static double Num(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN;

    /// <summary>
    /// Frame rates come as fractions: "30000/1001" gives about 29.97. "0/0" skips the division and
    /// falls to Num, which gives NaN.
    /// </summary>
    private static double Rate(string s)
    {
        var parts = s.Split('/');
        if (parts.Length == 2 && double.TryParse(parts[0], CultureInfo.InvariantCulture, out var n) && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var d) && d != 0)
            return n / d;
        return Num(s);
    }
}

/// <summary>
/// Unknown whole numbers are 0 and unknown rates or durations NaN, so test those with double.IsNaN;
/// comparing with == is always false.
/// </summary>
public sealed record MediaStream(string Codec, int Width, int Height, double FrameRate, int Packets, int SampleRate, int Channels, double Duration);
