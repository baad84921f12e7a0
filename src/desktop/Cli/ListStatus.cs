using System.Globalization;
using System.Text;
using Wishreel.Desktop.Recording;

namespace Wishreel.Desktop.Cli;

/// <summary>
/// `render --status DIR`: where a list stands, however it was run (whole, in shards, by a
/// scheduler), from every report in its folder and the videos there. A row is done when its video
/// is there, failed when a report says it failed for good, stopped or left otherwise.
/// </summary>
public static class ListStatus
{
    public sealed record Row(int Number, string Output, string Status, string Error);

    public static int Run(string outDir, string? csv, bool merge)
    {
        var folder = new BatchFolder(outDir);
        if (!Directory.Exists(folder.OutDir))
            throw new RenderException(RenderExit.BadInput, $"{outDir}: no such folder");
        var rows = Read(folder, csv);
        var counts = string.Join(", ", new[] { Outcome.Done, Outcome.Failed, Outcome.Stopped, Outcome.Left }.Select(s => $"{rows.Count(r => r.Status == s)} {s}"));
        var b = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{outDir}: {rows.Count} rows: {counts}\n");
        foreach (var r in rows.Where(r => r.Status == Outcome.Failed))
            b.Append(CultureInfo.InvariantCulture, $"  failed  row {r.Number} ({r.Output}): {r.Error}\n");
        foreach (var status in new[] { Outcome.Stopped, Outcome.Left })
            if (rows.Where(r => r.Status == status).Select(r => r.Number).ToList() is { Count: > 0 } numbers)
                b.Append(CultureInfo.InvariantCulture, $"  {status,-7} rows {Ranges(numbers)}\n");
        int open = rows.Count(r => r.Status is Outcome.Stopped or Outcome.Left);
        b.Append(open == 0 ? "the list is done\n" : $"{open} rows to make: run the list or its shards again; only these are made\n");
        if (rows.Any(r => r.Status == Outcome.Failed))
            b.Append("failed rows are made again with --retry-failed\n");
        if (merge)
        {
            var path = Path.Combine(folder.OutDir, BatchReport.NameFor((0, 1)));
            folder.Create();
            // A run of the whole list may be writing the same file.
            using var turn = RowLock.Take(folder.Locks, path, TimeSpan.FromSeconds(10));
            var furthest = BatchReport.Furthest(folder.OutDir);
            BatchReport.Write(path, rows.Select(r => furthest.TryGetValue(r.Number, out var x) && x.Output == r.Output
                ? x with { Status = r.Status, Error = r.Error }
                : new Outcome(r.Number, r.Output, 0, 0, r.Status, r.Error)), folder.Temp);
            b.Append(CultureInfo.InvariantCulture, $"merged report in {path}\n");
        }
        Console.Write(b.ToString());
        return 0;
    }

    /// <summary>Every row of the list (the one named, else the one the folder was made from, else those its reports name).</summary>
    public static List<Row> Read(BatchFolder folder, string? csv)
    {
        var furthest = BatchReport.Furthest(folder.OutDir);
        csv ??= folder.List();
        List<(int Number, string Output)> rows = csv != null && File.Exists(csv)
            ? GuestList.Read(csv).Rows.Select(r => (r.Number, BatchRun.OutputName(r))).ToList()
            : furthest.Values.OrderBy(x => x.Row).Select(x => (x.Row, x.Output)).ToList();
        var tools = new FfmpegTools();
        var status = new List<Row>();
        foreach (var (number, output) in rows)
        {
            var x = furthest.TryGetValue(number, out var found) && found.Output == output ? found : null;
            var file = Path.Combine(folder.OutDir, output);
            // A report says done only once the video is in place; a video with no report of it was
            // renamed into place by a run killed before it could write its report.
            if ((x is { IsMade: true } && File.Exists(file)) || (x is not { IsMade: true } && BatchRun.Finished(tools, file) != null))
                status.Add(new Row(number, output, Outcome.Done, ""));
            else if (x is { Status: Outcome.Failed or Outcome.Stopped })
                status.Add(new Row(number, output, x.Status, x.Error));
            else
                status.Add(new Row(number, output, Outcome.Left, x?.Error ?? ""));
        }
        return status;
    }

    /// <summary>Row numbers as runs: "1-4, 7, 9-10".</summary>
    public static string Ranges(IReadOnlyList<int> numbers)
    {
        var parts = new List<string>();
        for (int i = 0; i < numbers.Count;)
        {
            int j = i;
            while (j + 1 < numbers.Count && numbers[j + 1] == numbers[j] + 1)
                j++;
            parts.Add(j == i ? numbers[i].ToString(CultureInfo.InvariantCulture) : $"{numbers[i]}-{numbers[j]}");
            i = j + 1;
        }
        return string.Join(", ", parts);
    }
}
