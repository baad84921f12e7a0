using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Wishreel.Desktop.Cli;

/// <summary>What became of one row: its video, how long it took, its status and error, the attempts that failed and the row's input it was made from.</summary>
public sealed record Outcome(int Row, string Output, double Length, double Seconds, string Status, string Error, int Attempts = 0, string Input = "")
{
    public const string Done = "done", Skipped = "skipped", Failed = "failed", Stopped = "stopped", Left = "left";

    public bool IsMade => Status is Done or Skipped;

    /// <summary>How far a row got, so that of two reports of the same row the furthest counts.</summary>
    public int Rank => Status switch { Done or Skipped => 3, Failed => 2, Stopped => 1, _ => 0 };
}

/// <summary>
/// report.csv and the shards' reports: one line per row. A run rewrites its report after every row
/// (temporary file, flush, rename), so even a run killed outright leaves what it finished.
/// </summary>
public static class BatchReport
{
    private const string Header = "row,output,length,seconds,status,error,attempts,input";

    public static string NameFor((int K, int N) shard) =>
        shard.N == 1 ? "report.csv" : $"report.shard-{shard.K}-of-{shard.N}.csv";

    /// <summary>Every report in the folder: the whole list's and each shard's.</summary>
    public static IEnumerable<string> In(string outDir) =>
        Directory.Exists(outDir)
            ? Directory.EnumerateFiles(outDir, "report*.csv").Where(p => Path.GetFileName(p) is var n && (n == "report.csv" || n.StartsWith("report.shard-", StringComparison.Ordinal))).Order(StringComparer.Ordinal)
            : [];

    /// <summary>A report's rows; one that cannot be read counts as none, as if its run had not begun.</summary>
    public static List<Outcome> Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        var rows = new List<Outcome>();
        foreach (var r in Csv.Parse(text).Skip(1))
        {
            // Reports written before attempts were counted have six columns.
            if (r.Count < 6 || !int.TryParse(r[0], NumberStyles.None, CultureInfo.InvariantCulture, out int row))
                continue;
            double Number(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
            int attempts = r.Count > 6 && int.TryParse(r[6], NumberStyles.None, CultureInfo.InvariantCulture, out var a) ? a : 0;
            rows.Add(new Outcome(row, r[1], Number(r[2]), Number(r[3]), r[4], r[5], attempts, r.Count > 7 ? r[7] : ""));
        }
        return rows;
    }

    /// <summary>The furthest any report in the folder got with each row, by row number.</summary>
    public static Dictionary<int, Outcome> Furthest(string outDir)
    {
        var best = new Dictionary<int, Outcome>();
        foreach (var path in In(outDir))
            foreach (var x in Read(path))
                if (!best.TryGetValue(x.Row, out var had) || x.Rank > had.Rank || (x.Rank == had.Rank && x.Attempts > had.Attempts))
                    best[x.Row] = x;
        return best;
    }

    /// <summary>Writes a report through a temporary file in <paramref name="temp"/> (on the same disk), so readers see the old report or the new one.</summary>
    public static void Write(string path, IEnumerable<Outcome> outcomes, string temp)
    {
        var b = new StringBuilder(Header).Append('\n');
        foreach (var x in outcomes.OrderBy(x => x.Row))
            b.Append(CultureInfo.InvariantCulture, $"{x.Row},{Csv.Field(x.Output)},{x.Length:0.00},{x.Seconds:0.0},{x.Status},{Csv.Field(x.Error)},{x.Attempts},{x.Input}\n");
        var file = Path.Combine(temp, Path.GetFileName(path) + ".tmp");
        using (var s = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            s.Write(Encoding.UTF8.GetBytes(b.ToString()));
            s.Flush(flushToDisk: true);
        }
        File.Move(file, path, overwrite: true);
    }

    /// <summary>
    /// A short digest of a row's values and of the photos and songs it names (their size and time):
    /// a failure counts against a row only while its input is as it was, so a fixed row or a
    /// replaced photo is made again.
    /// </summary>
    public static string InputOf(GuestRow row, string theme, string quality, string baseDir)
    {
        var b = new StringBuilder().Append(theme).Append('\n').Append(quality);
        foreach (var (key, value) in row.Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            b.Append('\n').Append(key).Append('=').Append(value);
            if ((GuestList.IsFileColumn(key) || key == "music") && value.Length > 0)
            {
                var file = new FileInfo(Path.GetFullPath(value, baseDir));
                b.Append(file.Exists ? string.Create(CultureInfo.InvariantCulture, $" {file.Length} {file.LastWriteTimeUtc.Ticks}") : " missing");
            }
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(b.ToString())))[..12];
    }
}
