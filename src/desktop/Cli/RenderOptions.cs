using System.Globalization;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Cli;

/// <summary>The render command's line: one video, or a guest list.</summary>
public sealed record RenderOptions
{
    public string Theme { get; init; } = "";
    public Dictionary<string, string> Photos { get; init; } = [];
    public Dictionary<string, string> Texts { get; init; } = [];
    public string? Music { get; init; }
    public double? From { get; init; }
    public bool DefaultMusic { get; init; }
    public bool Hd { get; init; } = true;

    /// <summary>Null for the theme's own shape.</summary>
    public VideoShape? Shape { get; init; }

    /// <summary>The files made, each named as --out with its own extension; an MP4 alone unless --format says otherwise.</summary>
    public List<VideoFormat> Formats { get; init; } = [];

    /// <summary>A PNG of the frame halfway through, besides the video.</summary>
    public string? Poster { get; init; }

    /// <summary>Seconds into the theme: --out is then a PNG of that frame, and no video is made.</summary>
    public double? Still { get; init; }

    public IReadOnlyList<VideoFormat> FormatsMade => Formats.Count > 0 ? Formats : [VideoFormat.Mp4];
    public string? Out { get; init; }
    public bool Quiet { get; init; }
    public string DataDir { get; init; } = HostOptions.DefaultDataDir();
    public string? Batch { get; init; }
    public string? OutDir { get; init; }
    /// <summary>Null for <see cref="DefaultJobs"/>, worked out when a batch starts.</summary>
    public int? Jobs { get; init; }
    public (int K, int N) Shard { get; init; } = (0, 1);

    /// <summary>Rows that failed for good are made again.</summary>
    public bool RetryFailed { get; init; }

    /// <summary>A Slurm job array of this many tasks instead of a run here.</summary>
    public int? Slurm { get; init; }
    public string? Partition { get; init; }

    /// <summary>The job script only, into this file, for people who submit it themselves.</summary>
    public string? SlurmScript { get; init; }

    /// <summary>Where a list stands: its output folder.</summary>
    public string? Status { get; init; }
    public bool MergeReports { get; init; }

    /// <summary>Where built bundles are already: given to the workers of a batch, so they build nothing.</summary>
    public string? Bundles { get; init; }

    /// <summary>Progress as "progress F" lines on standard output, for the batch that runs this one.</summary>
    public bool Machine { get; init; }

    public const string Usage =
        "usage: wishreel render --theme T [--photo photo1=FILE] [--text name=Emma ...] [--music SONG [--from S] | --default-music] [--quality hd|sd] [--shape 9:16|4:5|1:1|16:9] [--format mp4|webm|gif ...] [--poster FILE] --out FILE [--quiet]\n" +
        "       wishreel render --theme T [--photo ...] [--text ...] [--shape S] [--quality hd|sd] --still SECONDS --out FILE.png\n" +
        "       wishreel render --theme T --batch guests.csv --out-dir DIR [--jobs N] [--shard K/N] [--retry-failed] [--quality hd|sd] [--shape S] [--format F] [--quiet]\n" +
        "       wishreel render --theme T --batch guests.csv --out-dir DIR --slurm N [--partition P] [--slurm-script FILE] [--jobs N] [--quality hd|sd]\n" +
        "       wishreel render --status DIR [--batch guests.csv] [--merge-reports]";

    /// <summary>
    /// Three jobs for every four cores, and no more than the free memory holds at a gigabyte each.
    /// A job draws a frame and then waits for it to be read back, so on its own it keeps only
    /// about one and a half cores busy: measured with `bench render`, half the cores left a
    /// third of the machine idle.
    /// </summary>
    public static int DefaultJobs() => Math.Clamp(Math.Min(Environment.ProcessorCount * 3 / 4, JobsInMemory()), 1, 32);

    private static int JobsInMemory()
    {
        string text;
        try
        {
            text = MemInfo.Read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return int.MaxValue;
        }
        return MemInfo.Bytes(text, "MemAvailable") is { } bytes ? (int)Math.Max(1, bytes / (1L << 30)) : int.MaxValue;
    }

    public static RenderOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RenderOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new RenderException(RenderExit.Usage, $"{a} needs a value");
            switch (a)
            {
                case "--theme": o = o with { Theme = Value() }; break;
                case "--photo": Pair(Value(), a, o.Photos); break;
                case "--text": Pair(Value(), a, o.Texts); break;
                case "--music": o = o with { Music = Value() }; break;
                case "--from": o = o with { From = Seconds(Value()) }; break;
                case "--default-music": o = o with { DefaultMusic = true }; break;
                case "--quality": o = o with { Hd = Quality(Value()) }; break;
                case "--shape": o = o with { Shape = ShapeOf(Value()) }; break;
                case "--format": o = o with { Formats = [.. o.Formats, .. FormatsOf(Value()).Where(f => !o.Formats.Contains(f))] }; break;
                case "--poster": o = o with { Poster = Value() }; break;
                case "--still": o = o with { Still = Seconds(Value(), "--still") }; break;
                case "--out": o = o with { Out = Value() }; break;
                case "--quiet": o = o with { Quiet = true }; break;
                case "--data-dir": o = o with { DataDir = Path.GetFullPath(Value()) }; break;
                case "--batch": o = o with { Batch = Value() }; break;
                case "--out-dir": o = o with { OutDir = Value() }; break;
                case "--jobs": o = o with { Jobs = JobsOf(Value()) }; break;
                case "--shard": o = o with { Shard = ShardOf(Value()) }; break;
                case "--bundles": o = o with { Bundles = Value() }; break;
                case "--machine": o = o with { Machine = true, Quiet = true }; break;
                case "--retry-failed": o = o with { RetryFailed = true }; break;
                case "--slurm": o = o with { Slurm = Count(Value(), a, 1000) }; break;
                case "--partition": o = o with { Partition = Value() }; break;
                case "--slurm-script": o = o with { SlurmScript = Value() }; break;
                case "--status": o = o with { Status = Value() }; break;
                case "--merge-reports": o = o with { MergeReports = true }; break;
                default: throw new RenderException(RenderExit.Usage, $"unknown argument '{a}'");
            }
        }
        if (o.Status != null)
            return o;
        if (o.MergeReports)
            throw new RenderException(RenderExit.Usage, "--merge-reports goes with --status DIR");
        if (o.Slurm == null && (o.Partition != null || o.SlurmScript != null))
            throw new RenderException(RenderExit.Usage, "--partition and --slurm-script go with --slurm N");
        if (o.Slurm != null && o.Batch == null)
            throw new RenderException(RenderExit.Usage, "--slurm N goes with --batch");
        if (o.Slurm != null && o.Shard.N > 1)
            throw new RenderException(RenderExit.Usage, "--slurm N makes its own shards; leave out --shard");
        if (o.Partition is { } p && (p.Length == 0 || !p.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ',')))
            throw new RenderException(RenderExit.Usage, $"--partition wants a partition's name, not '{p}'");
        if (o.Theme.Length == 0)
            throw new RenderException(RenderExit.Usage, "--theme is needed (./wishreel themes lists them)");
        if (o.Batch == null && o.Out == null)
            throw new RenderException(RenderExit.Usage, "--out FILE is needed");
        if (o.Batch != null && o.OutDir == null)
            throw new RenderException(RenderExit.Usage, "--batch needs --out-dir DIR");
        if (o.Music != null && o.DefaultMusic)
            throw new RenderException(RenderExit.Usage, "--music and --default-music exclude each other");
        if (o.From != null && o.Music == null)
            throw new RenderException(RenderExit.Usage, "--from needs --music");
        return o;
    }

    public static bool Quality(string text) => text switch
    {
        "hd" => true,
        "sd" => false,
        _ => throw new RenderException(RenderExit.Usage, $"--quality is hd or sd, not '{text}'"),
    };

    public static VideoShape ShapeOf(string text, RenderExit exit = RenderExit.Usage) =>
        VideoShape.Find(text) ?? throw new RenderException(exit, $"--shape is one of {string.Join(", ", VideoShape.All.Select(s => s.Name))}, not '{text}'");

    /// <summary>One format or several joined by '+' or spaces ("mp4+gif").</summary>
    public static List<VideoFormat> FormatsOf(string text, RenderExit exit = RenderExit.Usage)
    {
        var names = text.Split(['+', ' ', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (names.Length == 0)
            throw new RenderException(exit, "--format is mp4, webm or gif");
        return names.Select(n => VideoFormats.Parse(n) ?? throw new RenderException(exit, $"--format is mp4, webm or gif, not '{n}'")).Distinct().ToList();
    }

    public static double Seconds(string text, string name = "--from", RenderExit exit = RenderExit.Usage) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
            ? s : throw new RenderException(exit, $"{name} wants seconds (0 or more), not '{text}'");

    private static int JobsOf(string text) => Count(text, "--jobs", 256);

    private static int Count(string text, string flag, int most) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= most
            ? n : throw new RenderException(RenderExit.Usage, $"{flag} wants a number from 1 to {most}, not '{text}'");

    public static (int K, int N) ShardOf(string text)
    {
        var parts = text.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int k)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n >= 1 && k < n)
            return (k, n);
        throw new RenderException(RenderExit.Usage, $"--shard wants K/N with 0 <= K < N, not '{text}'");
    }

    private static void Pair(string text, string flag, Dictionary<string, string> into)
    {
        int eq = text.IndexOf('=');
        if (eq <= 0)
            throw new RenderException(RenderExit.Usage, $"{flag} wants KEY=VALUE, not '{text}'");
        into[text[..eq]] = text[(eq + 1)..];
    }
}
