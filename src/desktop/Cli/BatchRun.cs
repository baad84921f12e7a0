/*
 * Makes a batch in two passes over this shard's share of the guest list. The first pass, on the
 * calling thread, settles each row it can without recording (bad input, video already there,
 * failed for good earlier) and queues the others with their worker arguments already checked. Then
 * a fixed number of slot threads drain the queue, each keeping one worker for many rows and
 * holding a row's lock while it works on it. The slots share the queue, the counters, the progress
 * shares and the report, whose entries are addressed by a row's position in the shard. Once all
 * slots have joined, the report is finished and the exit code is taken from it.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Cli;

/// <summary>
/// One video per row of a guest list, each by its own run of the app (a worker), so a row that
/// fails takes nothing else down; at most --jobs workers at once. Only the rows left are made:
/// a row whose video is there is skipped, a row that failed for good is reported as it was.
/// </summary>
public static class BatchRun
{
    /// <summary>A row whose recording fails this often is failed for good; bad input is at once.</summary>
    public const int MaxAttempts = 3;

    /// <summary>
    /// At is the row's position in this shard's list, the index into outcomes and shares, not its
    /// row number. Attempts counts the failures before this try, including those of earlier runs.
    /// </summary>
    private sealed record Work(int At, GuestRow Row, string Output, List<string> Args, int Attempts);

    public static int Run(RenderOptions o, string bundles)
    {
        var csv = Path.GetFullPath(o.Batch!);
        var list = GuestList.Read(csv);
        var baseDir = Path.GetDirectoryName(csv)!;
        var folder = new BatchFolder(o.OutDir!);
        try
        {
            // Create comes first because the note of the list is written inside the folder it
            // makes.
            folder.Create();
            folder.Remember(csv);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RenderException(RenderExit.Output, $"{folder.OutDir}: {e.Message}");
        }
        var outDir = folder.OutDir;
        // Deals rows out in turn: with N = 3, K = 1 takes rows 2, 5 and 8, so shards with the same
        // N never share a row.
        var mine = list.Rows.Where(r => (r.Number - 1) % o.Shard.N == o.Shard.K).ToList();
        // Read before this run writes its own report, which may replace one of those read here. It
        // covers every shard's report, so a changed split still finds a row's history.
        var earlier = BatchReport.Furthest(outDir);
        var tools = new FfmpegTools();
        var outcomes = new Outcome[mine.Count];
        var todo = new ConcurrentQueue<Work>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < mine.Count; i++)
        {
            var row = mine[i];
            var output = Path.Combine(outDir, OutputName(row, o));
            var name = Path.GetFileName(output);
            // The quality in force is part of the digest, so changing it on the command line also
            // clears a row's failure count.
            var input = BatchReport.InputOf(row, o.Theme, row.Get("quality") ?? (o.Hd ? "hd" : "sd"), baseDir);
            Outcome Failed(string error) => new(row.Number, name, 0, 0, Outcome.Failed, error, MaxAttempts, input);
            // The first row to claim an output name keeps it and later ones fail. A row with a
            // problem is refused before it claims a name.
            if (row.Problem != null || !names.Add(output))
            {
                outcomes[i] = Failed(row.Problem ?? $"{name} is already the output of another row");
                continue;
            }
            // Asked before the earlier reports are consulted, so a video that is there counts even
            // if a report says its row failed.
            if (Finished(tools, output) is { } length)
            {
                outcomes[i] = new Outcome(row.Number, name, length, 0, Outcome.Skipped, "", 0, input);
                continue;
            }
            int attempts = 0;
            string error = "";
            // Earlier attempts count only for the same output name and the same input, and not
            // when a retry was asked for; otherwise the row starts again from 0.
            if (earlier.TryGetValue(row.Number, out var was) && was.Output == name && was.Input == input && !o.RetryFailed)
            {
                if (was.Status == Outcome.Failed)
                {
                    // No time was spent on the row in this run.
                    outcomes[i] = was with { Seconds = 0 };
                    continue;
                }
                (attempts, error) = (was.Attempts, was.Error);
            }
            try
            {
                // Building the arguments also checks them, so a missing photo or a bad column
                // fails the row here, before a worker is started for it.
                todo.Enqueue(new Work(i, row, output, WorkerArgs(o, bundles, list, row, baseDir, output), attempts));
                // Keeps the earlier attempts and error while the row waits, so a run that ends
                // early does not lose the count.
                outcomes[i] = new Outcome(row.Number, name, 0, 0, Outcome.Left, error, attempts, input);
            }
            catch (RenderException e)
            {
                outcomes[i] = Failed(e.Message);
            }
        }

        using var stop = new StopSignals();
        using var scratch = new BatchScratch(folder.Temp);
        var report = new ShardReport(Path.Combine(outDir, BatchReport.NameFor(o.Shard)), outcomes, scratch.Folder, folder.Locks);
        report.Write();
        // Taken before the slots start, because the queue shrinks and retries go back into it. It
        // is the divisor for progress: of 4 queued rows, two made and one half done give 2.5 / 4 =
        // 0.625.
        int count = todo.Count;
        var shares = new double[mine.Count];
        var bar = new ProgressBar($"{count} videos", o.Quiet);
        var gate = new object();
        void Progress()
        {
            lock (gate)
                bar.Report(count == 0 ? 1 : Math.Min(1, shares.Sum() / count));
        }
        // Never more slots than queued rows; with none queued the cap is 1, and that slot finds
        // the queue empty and ends.
        int jobs = Math.Min(o.Jobs ?? RenderOptions.DefaultJobs(), Math.Max(1, count));
        using var layers = count > 1 ? LayerFolder.TryMake() : null;
        var cores = BatchWorker.CoresFor(jobs);
        var glThreads = BatchWorker.GlThreadsFor(jobs, o.Hd);
        int made = 0, others = 0;
        void Slot(int slot)
        {
            BatchWorker? worker = null;
            int started = 0;
            try
            {
                while (!stop.IsStopRequested && todo.TryDequeue(out var w))
                {
                    var was = outcomes[w.At];
                    // Held to the end of this pass of the loop, so the row's result is in the
                    // report before the lock is let go.
                    using var held = RowLock.TryTake(folder.Locks, w.Output);
                    if (held == null)
                    {
                        Interlocked.Increment(ref others);
                        // The row stays left, and this error text is what later keeps it from
                        // being marked as stopped.
                        report.Set(w.At, was with { Error = ShardReport.HeldElsewhere });
                        continue;
                    }
                    // Another run may have made it while this one waited.
                    if (Finished(tools, w.Output) is { } length)
                    {
                        report.Set(w.At, was with { Length = length, Status = Outcome.Skipped, Error = "" });
                        continue;
                    }
                    // A run killed while it copied the video leaves its temporary file.
                    RenderCommand.TryDelete(RenderCommand.PartialOf(w.Output));
                    // With no worker yet both tests are false, and the first one is made below.
                    if (worker is { IsUsable: false } || worker?.Made >= RowsPerWorker)
                    {
                        worker.Dispose();
                        worker = null;
                    }
                    // The rising number gives each replacement its own scratch folder: worker0-0,
                    // then worker0-1.
                    worker ??= new BatchWorker(scratch.For($"worker{slot}-{started++}"), cores, glThreads, layers?.Folder, stop.Token);
                    shares[w.At] = 0;
                    // The first argument is the "render" command word, which is not passed to a
                    // running worker.
                    var x = worker.Render(w.Row, w.Output, w.Args.Skip(1), f =>
                    {
                        shares[w.At] = f;
                        Progress();
                    }, stop.Token) with { Input = was.Input, Attempts = w.Attempts };
                    if (x.Status == Outcome.Done)
                        Interlocked.Increment(ref made);
                    if (x.Status == Outcome.Failed)
                    {
                        // Bad input would fail the same way again, so it uses up all attempts at
                        // once. Otherwise a row that came in with 1 leaves with 2 and is queued
                        // again, and the next failure makes 3 and stands.
                        int attempts = worker.LastFailure == RenderExit.BadInput ? MaxAttempts : w.Attempts + 1;
                        x = x with { Attempts = attempts };
                        // Another try on a fresh worker; the report says why the last one failed meanwhile.
                        if (attempts < MaxAttempts)
                        {
                            x = x with { Status = Outcome.Left };
                            todo.Enqueue(w with { Attempts = attempts });
                        }
                    }
                    // A row to be tried again gives back its share, so the bar can move backwards.
                    shares[w.At] = x.Status == Outcome.Left ? 0 : 1;
                    report.Set(w.At, x);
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
        // Rows another run holds stay left, since stopping this run says nothing about them.
        var done = report.Finish(x => x.Status == Outcome.Left && x.Error != ShardReport.HeldElsewhere && stop.IsStopRequested
            ? x with { Status = Outcome.Stopped, Error = "stopped before it was made" } : x);
        // Includes failures carried over from earlier runs, so the exit code reports them even
        // when this run made everything it tried.
        int failed = done.Count(x => x.Status == Outcome.Failed);
        if (!o.Quiet)
        {
            var b = new StringBuilder().Append(CultureInfo.InvariantCulture, $"wishreel: {made} made, {done.Count(x => x.Status == Outcome.Skipped)} already there, {failed} failed");
            if (others > 0)
                b.Append(CultureInfo.InvariantCulture, $", {others} being made by another run");
            Console.Error.WriteLine(b.Append($"; report in {report.Path}").ToString());
        }
        // A stop outranks failed rows, as the batch is not complete.
        if (stop.IsStopRequested)
            return (int)RenderExit.Interrupted;
        return failed > 0 ? (int)RenderExit.BadInput : 0;
    }

    /// <summary>A worker makes this many videos and then makes way for a fresh one, so nothing one run holds on to grows without end.</summary>
    private const int RowsPerWorker = 20;

    /// <summary>The row's own out column as a bare file name, else its number, with the extension of its first format.</summary>
    public static string OutputName(GuestRow row, RenderOptions? o = null)
    {
        var ext = VideoFormats.Extension(FormatsOf(row, o)[0]);
        var name = row.Get("out");
        if (name == null)
            return $"row{row.Number:000}{ext}";
        // Only a name inside the output folder: a list must not write elsewhere.
        name = Path.GetFileName(name);
        // "anna" becomes "anna.mp4" for an MP4 row, while "anna.MP4" is kept as it is.
        return name.EndsWith(ext, StringComparison.OrdinalIgnoreCase) ? name : name + ext;
    }

    /// <summary>The row's format column, else the command's formats; a bad column reads as the command's, and is refused when the row's arguments are made.</summary>
    private static IReadOnlyList<VideoFormat> FormatsOf(GuestRow row, RenderOptions? o)
    {
        IReadOnlyList<VideoFormat> made = o?.FormatsMade ?? [VideoFormat.Mp4];
        try
        {
            return row.Get("format") is { } formats ? RenderOptions.FormatsOf(formats, RenderExit.BadInput) : made;
        }
        catch (RenderException)
        {
            return made;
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
            // A WebM gives its length for the file only, not for its picture.
            double length = info.Video is { } v ? (v.Duration > 0 ? v.Duration : info.Duration) : 0;
            // A file without a usable length counts as not made, so its row is recorded again.
            return length > 0 ? length : null;
        }
        catch (Exception e) when (e is RecordingException or IOException or TimeoutException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Throws a RenderException for input that cannot work, which the caller turns into a failed
    /// row. "render" must stay first, because the slot drops the first word.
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
            // Paths in the list are relative to the list's own folder; the worker gets the full
            // path.
            var path = Path.GetFullPath(music, baseDir);
            if (!File.Exists(path))
                throw new RenderException(RenderExit.BadInput, $"music: no song at '{music}'");
            args.AddRange(["--music", path]);
            // Round-trip format in the invariant culture, so the value keeps its precision and a
            // decimal point whatever the locale.
            if (row.Get("from") is { } from)
                args.AddRange(["--from", RenderOptions.Seconds(from, "from", RenderExit.BadInput).ToString("R", CultureInfo.InvariantCulture)]);
        }
        else if (row.Get("from") != null)
            throw new RenderException(RenderExit.BadInput, "from: a start in the song needs a music column");
        // Columns the list does not keep for itself go to the theme as photos or texts; an empty
        // one is not passed at all.
        foreach (var column in list.Header.Where(h => !GuestList.OwnColumns.Contains(h)))
        {
            var value = row.Get(column);
            if (value == null)
                continue;
            if (GuestList.IsFileColumn(column))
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
}
