/*
 * Turns a guest list into videos and a CSV report. Run works in three passes: it first settles, on
 * its own thread, which rows fail or are already finished and builds worker arguments for the
 * others; slot threads then take those rows from a shared counter, each through a BatchWorker that
 * it reuses for several rows; at the end the outcomes are put in row order and written out. Each
 * row owns one position in the outcome array, and a position still empty after the threads have
 * joined means the row was never taken. The remaining methods work out names and arguments for a
 * row, or probe for a finished video.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Render;

/// <summary>
/// One video per row of a guest list, each by its own run of the app (a worker), so a row that
/// fails takes nothing else down; at most --jobs workers at once.
/// </summary>
public static class BatchRun
{
    /// <summary>
    /// What became of one row. Status is "failed", "skipped" or "stopped" when set here, and the
    /// summary also counts "done"; Seconds is 0 for rows that no worker took.
    /// </summary>
    public sealed record Outcome(int Row, string Output, double Length, double Seconds, string Status, string Error);

    /// <summary>
    /// Needs both Batch and OutDir set. The exit code puts a stop first, then any failed row;
    /// skipped rows count as success, so running the same command again only makes what is missing.
    /// </summary>
    public static int Run(RenderOptions o, string bundles)
    {
        var csv = Path.GetFullPath(o.Batch!);
        var list = GuestList.Read(csv);
        var baseDir = Path.GetDirectoryName(csv)!;
        var outDir = Path.GetFullPath(o.OutDir!);
        Directory.CreateDirectory(outDir);
        // Row numbers start at 1 and shard indexes at 0: with N = 3 and K = 1 this run takes rows
        // 2, 5, 8 and so on.
        var mine = list.Rows.Where(r => (r.Number - 1) % o.Shard.N == o.Shard.K).ToList();
        var tools = new FfmpegTools();
        var outcomes = new Outcome?[mine.Count];
        var todo = new List<(int At, GuestRow Row, string Output, List<string> Args)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < mine.Count; i++)
        {
            var row = mine[i];
            var output = Path.Combine(outDir, OutputName(row, o));
            // A row with a problem is turned away before its name is added, so it does not block a
            // later good row with the same name. Among good rows the first one keeps the name.
            if (row.Problem != null || !names.Add(output))
            {
                outcomes[i] = new Outcome(row.Number, Path.GetFileName(output), 0, 0, "failed", row.Problem ?? $"{Path.GetFileName(output)} is already the output of another row");
                continue;
            }
            // This comes before the arguments are built, so a row whose video is already there is
            // skipped even if its song or photos have since gone.
            if (Finished(tools, output) is { } length)
            {
                outcomes[i] = new Outcome(row.Number, Path.GetFileName(output), length, 0, "skipped", "");
                continue;
            }
            try
            {
                todo.Add((i, row, output, WorkerArgs(o, bundles, list, row, baseDir, output)));
            }
            catch (RenderException e)
            {
                outcomes[i] = new Outcome(row.Number, Path.GetFileName(output), 0, 0, "failed", e.Message);
            }
        }

        using var stop = new StopSignals();
        using var scratch = new BatchScratch();
        // One fraction per video to be made, averaged for the bar: of four videos, one done and
        // one halfway give 1.5 / 4 = 0.375.
        var shares = new double[todo.Count];
        var bar = new ProgressBar($"{todo.Count} videos", o.Quiet);
        var gate = new object();
        void Progress()
        {
            lock (gate)
                bar.Report(todo.Count == 0 ? 1 : shares.Sum() / todo.Count);
        }
        // Never more slots than videos, but at least one: with nothing to do, a single slot
        // starts, finds no row and ends.
        int jobs = Math.Min(o.Jobs ?? RenderOptions.DefaultJobs(), Math.Max(1, todo.Count));
        var cores = BatchWorker.CoresFor(jobs);
        // Starts at -1 because Interlocked.Increment returns the raised value, so the first slot
        // to ask gets index 0 and no two slots get the same row.
        int next = -1;
        void Slot(int slot)
        {
            BatchWorker? worker = null;
            int started = 0;
            try
            {
                int k;
                while (!stop.IsStopRequested && (k = Interlocked.Increment(ref next)) < todo.Count)
                {
                    var (at, row, output, args) = todo[k];
                    // Both tests are false while there is no worker yet, so a slot's first row
                    // goes straight to creating one.
                    if (worker is { IsUsable: false } || worker?.Made >= RowsPerWorker)
                    {
                        worker.Dispose();
                        worker = null;
                    }
                    // The counter gives each replacement its own scratch name: slot 0 uses
                    // worker0-0, then worker0-1. Skip(1) below drops the leading "render" word
                    // from the arguments.
                    worker ??= new BatchWorker(scratch.For($"worker{slot}-{started++}"), cores, stop.Token);
                    outcomes[at] = worker.Render(row, output, args.Skip(1), f =>
                    {
                        shares[k] = f;
                        Progress();
                    }, stop.Token);
                    // Set whatever the outcome, so a failed row still fills its part of the bar.
                    shares[k] = 1;
                    Progress();
                }
            }
            finally
            {
                worker?.Dispose();
            }
        }
        var slots = Enumerable.Range(0, jobs).Select(slot => new Thread(() => Slot(slot)) { IsBackground = true }).ToList();
        slots.ForEach(t => t.Start());
        slots.ForEach(t => t.Join());
        // Must wait for the joins above, since until then an empty position may belong to a row
        // still being made.
        var done = outcomes.Select((x, i) => x ?? new Outcome(mine[i].Number, OutputName(mine[i], o), 0, 0, "stopped", "stopped before it was made")).ToList();
        WriteReport(Path.Combine(outDir, ReportName(o.Shard)), done);
        int failed = done.Count(x => x.Status == "failed");
        if (!o.Quiet)
            Console.Error.WriteLine($"wishreel: {done.Count(x => x.Status == "done")} made, {done.Count(x => x.Status == "skipped")} already there, {failed} failed; report in {Path.Combine(outDir, ReportName(o.Shard))}");
        if (stop.IsStopRequested)
            return (int)RenderExit.Interrupted;
        return failed > 0 ? (int)RenderExit.BadInput : 0;
    }

    /// <summary>A worker makes this many videos and then makes way for a fresh one, so nothing one run holds on to grows without end.</summary>
    private const int RowsPerWorker = 20;

    /// <summary>
    /// The shard is part of the name so that shards sharing an output folder do not overwrite each
    /// other's report; K = 1 of 3 gives report.shard-1-of-3.csv.
    /// </summary>
    public static string ReportName((int K, int N) shard) =>
        shard.N == 1 ? "report.csv" : $"report.shard-{shard.K}-of-{shard.N}.csv";

    /// <summary>The row's own out column as a bare file name, else its number, with the extension of its first format.</summary>
    private static string OutputName(GuestRow row, RenderOptions o)
    {
        var ext = VideoFormats.Extension(FormatsOf(row, o)[0]);
        var name = row.Get("out");
        if (name == null)
            return $"row{row.Number:000}{ext}";
        // Only a name inside the output folder: a list must not write elsewhere.
        name = Path.GetFileName(name);
        // The extension is compared without case: if it is .mp4, "anna" becomes anna.mp4 while
        // "Anna.MP4" stays as it is.
        return name.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? name : name + ext;
    }

    /// <summary>The row's format column, else the command's formats; a bad column reads as the command's, and is refused when the row's arguments are made.</summary>
    private static IReadOnlyList<VideoFormat> FormatsOf(GuestRow row, RenderOptions o)
    {
        try
        {
            return row.Get("format") is { } formats ? RenderOptions.FormatsOf(formats, RenderExit.BadInput) : o.FormatsMade;
        }
        catch (RenderException)
        {
            return o.FormatsMade;
        }
    }

    /// <summary>The video's length when the file is there and probes as a video; null otherwise.</summary>
    public static double? Finished(FfmpegTools tools, string path)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var info = tools.Probe(path, countPackets: false);
            // A length of zero counts as not finished, as does a failed probe below, so the row is
            // made again.
            return info.Video is { Duration: > 0 } v ? v.Duration : null;
        }
        catch (Exception e) when (e is RecordingException or IOException or TimeoutException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Builds the command line for one row, where a row's own column wins over the command's
    /// option. A bad value throws RenderException, which Run records as that row's failure before
    /// any worker starts.
    /// </summary>
    private static List<string> WorkerArgs(RenderOptions o, string bundles, GuestList list, GuestRow row, string baseDir, string output)
    {
        var args = new List<string> { "render", "--machine", "--theme", o.Theme, "--bundles", bundles, "--out", output, "--data-dir", o.DataDir };
        var quality = row.Get("quality");
        args.AddRange(["--quality", quality ?? (o.Hd ? "hd" : "sd")]);
        if (quality != null)
            RenderOptions.Quality(quality);
        if ((row.Get("shape") is { } shape ? RenderOptions.ShapeOf(shape, RenderExit.BadInput) : o.Shape) is { } chosen)
            args.AddRange(["--shape", chosen.Name]);
        var formats = row.Get("format") is { } named ? RenderOptions.FormatsOf(named, RenderExit.BadInput) : o.FormatsMade;
        args.AddRange(["--format", string.Join('+', formats.Select(f => f.ToString().ToLowerInvariant()))]);
        if (row.Get("music") is { } music)
        {
            // Relative paths are taken from the list's folder, not the current one; an absolute
            // path stays as it is.
            var path = Path.GetFullPath(music, baseDir);
            if (!File.Exists(path))
                throw new RenderException(RenderExit.BadInput, $"music: no song at '{music}'");
            args.AddRange(["--music", path]);
            if (row.Get("from") is { } from)
                args.AddRange(["--from", RenderOptions.Seconds(from, "from", RenderExit.BadInput).ToString("R", CultureInfo.InvariantCulture)]);
        }
        else if (row.Get("from") != null)
            throw new RenderException(RenderExit.BadInput, "from: a start in the song needs a music column");
        // Columns without a fixed meaning fill the theme: names starting with "photo" must point
        // to an existing file, others pass as text, and empty ones are left out. In
        // /lists/guests.csv, a photo1 of a.jpg becomes photo1=/lists/a.jpg.
        foreach (var column in list.Header.Where(h => !GuestList.OwnColumns.Contains(h)))
        {
            var value = row.Get(column);
            if (value == null)
                continue;
            if (column.StartsWith("photo", StringComparison.Ordinal))
            {
                var path = Path.GetFullPath(value, baseDir);
                if (!File.Exists(path))
                    throw new RenderException(RenderExit.BadInput, $"{column}: no photo at '{value}'");
                args.AddRange(["--photo", $"{column}={path}"]);
            }
            else
                args.AddRange(["--text", $"{column}={value}"]);
        }
        return args;
    }

    private static void WriteReport(string path, IEnumerable<Outcome> outcomes)
    {
        var b = new StringBuilder("row,output,length,seconds,status,error\n");
        foreach (var x in outcomes.OrderBy(x => x.Row))
            b.Append(CultureInfo.InvariantCulture, $"{x.Row},{Csv.Field(x.Output)},{x.Length:0.00},{x.Seconds:0.0},{x.Status},{Csv.Field(x.Error)}\n");
        // Written beside the target and then moved over it, so a failed write leaves an earlier
        // report whole.
        var temp = path + ".tmp";
        File.WriteAllText(temp, b.ToString());
        File.Move(temp, path, overwrite: true);
    }
}
