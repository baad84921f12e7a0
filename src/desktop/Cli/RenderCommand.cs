/*
 * Runs the command-line verbs and turns a RenderException into a message on standard error and an
 * exit code. A single render and a batch's worker both end in Make, which drives a RenderRoad
 * through opening the theme, filling its slots, recording and writing out each file. The single
 * render makes a road for one video, while the worker keeps one road for row after row and must
 * call Leave between them. The worker's standard output is a line protocol that BatchWorker.Render
 * reads, so its wording has to change on both sides together.
 */
using System.Globalization;
using System.Text.Json;
using Wishreel.Content;
using Wishreel.Content.Build;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;

namespace Wishreel.Desktop.Cli;

/// <summary>`themes` and `render`: the app's road without a window on the screen.</summary>
public static class RenderCommand
{
    /// <summary>
    /// The count is tested first because an empty list has no args[0]. Run reads args[0] without
    /// that test, so it needs at least one word.
    /// </summary>
    public static bool Handles(IReadOnlyList<string> args) => args.Count > 0 && args[0] is "themes" or "render" or "sheet";

    public static int Run(IReadOnlyList<string> args)
    {
        var rest = args.Skip(1).ToList();
        try
        {
            if (args[0] == "themes")
                return Themes(rest);
            if (args[0] == "sheet")
                return SheetCommand.Run(rest);
            // Only "--serve" standing alone starts the worker; with anything beside it the words
            // go to RenderOptions.Parse.
            return rest is ["--serve"] ? Serve() : Render(RenderOptions.Parse(rest));
        }
        catch (RenderException e)
        {
            Console.Error.WriteLine($"wishreel: {e.Message}");
            if (e.Exit == RenderExit.Usage)
                Console.Error.WriteLine(UsageOf(args[0]));
            return (int)e.Exit;
        }
    }

    public const string ThemesUsage = "usage: wishreel themes [--json] [--data-dir DIR]";

    public static int Help(string command)
    {
        Console.WriteLine(UsageOf(command));
        return 0;
    }

    private static string UsageOf(string command) => command switch
    {
        "themes" => ThemesUsage,
        "sheet" => SheetCommand.Usage,
        _ => RenderOptions.Usage,
    };

    private static int Render(RenderOptions o)
    {
        // The order matters where several options are given. With Status set, Batch only names the
        // list to report on and nothing is rendered; this branch also returns before BundlesFor,
        // so it works without content sources.
        if (o.Status != null)
            return ListStatus.Run(o.Status, o.Batch, o.MergeReports);
        if (o.Slurm != null)
            return SlurmArray.Run(o, BundlesFor(o));
        if (o.Batch != null)
            return BatchRun.Run(o, BundlesFor(o));
        using var stop = new StopSignals();
        try
        {
            var seconds = RenderOne(o, BundlesFor(o), stop.Token);
            if (!o.Quiet)
                Console.Error.WriteLine(o.Still != null ? $"wishreel: {o.Out}" : $"wishreel: {o.Out} ({seconds.ToString("0.0", CultureInfo.InvariantCulture)} s of video)");
            return 0;
        }
        catch (OperationCanceledException)
        {
            Console.Error.WriteLine("wishreel: stopped; no video was written");
            return (int)RenderExit.Interrupted;
        }
    }

    /// <summary>One video from the options' slots into <see cref="RenderOptions.Out"/>; its length in seconds.</summary>
    public static double RenderOne(RenderOptions o, string bundles, CancellationToken stop)
    {
        var work = Directory.CreateTempSubdirectory("wishreel-render-").FullName;
        try
        {
            // The road is declared inside the try, so it is disposed before the finally deletes
            // the folder it works in.
            using var road = new RenderRoad(work, bundles);
            return Make(road, o, stop);
        }
        finally
        {
            RemoveFolder(work);
        }
    }

    /// <summary>One video on a road that may have made others before it.</summary>
    public static double Make(RenderRoad road, RenderOptions o, CancellationToken stop)
    {
        var output = Path.GetFullPath(o.Out!);
        var poster = o.Poster != null ? Path.GetFullPath(o.Poster) : null;
        // OfType drops a null poster, and Distinct leaves one folder to create when the poster
        // goes beside the video. Creating them first means an output folder that cannot be made
        // fails the render before the recording is spent.
        foreach (var folder in new[] { output, poster }.OfType<string>().Select(Path.GetDirectoryName).Distinct())
        {
            try
            {
                Directory.CreateDirectory(folder!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new RenderException(RenderExit.Output, $"{folder}: {e.Message}");
            }
        }
        // A still needs no song, recording or conversion, so it leaves here with a length of 0.
        // Music and the extra formats are not looked at on this path.
        if (o.Still is { } still)
        {
            road.Open(o.Theme);
            road.UseShape(o.Shape);
            Fill(road, road.Slots(), o);
            road.Still(still, o.Hd, output);
            return 0;
        }
        double from = o.From ?? 0;
        var song = o.Music != null ? road.ReadSong(Path.GetFullPath(o.Music), from) : null;
        road.Open(o.Theme);
        road.UseShape(o.Shape);
        var slots = road.Slots();
        Fill(road, slots, o);
        if (song != null)
        {
            // UseSong returns the start it really used, which can differ from the one asked for; a
            // difference within a millisecond is not worth a message.
            double start = road.UseSong(song, from);
            if (!o.Quiet && Math.Abs(start - from) > 0.001)
                Console.Error.WriteLine($"wishreel: the song's window starts at {start.ToString("0.#", CultureInfo.InvariantCulture)} s, so that it ends with the song");
        }
        var files = FilesOf(o, output, poster);
        // The recording is most of the work; each other file takes a share after it.
        double recordShare = 1.0 / (1 + 0.5 * files.Count(f => f.Format != VideoFormat.Mp4));
        var bar = new ProgressBar(Path.GetFileName(files[0].Path), o.Quiet);
        // For a machine reader each step's own 0 to 1 is mapped onto the whole render: a step
        // starting at 0.5 with a share of 0.25 reports 0.625 when it is half done. On a console
        // the step's bar gets the unmapped value, so each file's bar runs from 0% to 100%.
        Action<double> Progress(double from, double share, ProgressBar own) => o.Machine
            ? f => Console.WriteLine("progress " + (from + share * f).ToString("0.000", CultureInfo.InvariantCulture))
            : own.Report;
        var recorded = road.Record(o.Hd, Progress(0, recordShare, bar), stop);
        // Probed ahead of the finally that hands the recording to road.Forget, so the length
        // returned at the end does not depend on the file still being there.
        var info = road.Tools.Probe(recorded, countPackets: false);
        // With an MP4 and two other files, recordShare is 1 / (1 + 0.5 * 2) = 0.5 and each of the
        // two gets 0.25. The poster counts as one of the others. With only an MP4 the recording
        // takes the whole share, and Max keeps the division from being by zero.
        double done = recordShare, each = (1 - recordShare) / Math.Max(1, files.Count(f => f.Format != VideoFormat.Mp4));
        try
        {
            foreach (var (format, path) in files)
            {
                if (format == VideoFormat.Mp4)
                {
                    // The recording already is the MP4, so it is copied and not converted. It
                    // stays where it is, as the formats after it are converted from the same file.
                    Place(recorded, path);
                    continue;
                }
                var report = Progress(done, each, new ProgressBar(Path.GetFileName(path), o.Quiet));
                try
                {
                    road.Game.Services.Converter.Convert(recorded, format, path, report, stop);
                }
                catch (Platform.Recording.RecordingException e)
                {
                    // Run catches only RenderException, so the converter's own exception is
                    // translated here; it also gives a batch the Recording code instead of the
                    // general Failed one.
                    throw new RenderException(RenderExit.Recording, e.Message);
                }
                done += each;
            }
        }
        finally
        {
            road.Forget(recorded);
        }
        // The video stream's own duration is preferred; the file's is used when the probe gives no
        // video stream.
        return info.Video?.Duration ?? info.Duration;
    }

    /// <summary>
    /// Every file one render makes: each format under --out's name with its own extension, the MP4
    /// first (a format that then fails leaves it made), then the poster.
    /// </summary>
    public static List<(VideoFormat Format, string Path)> FilesOf(RenderOptions o, string output, string? poster)
    {
        // False sorts before true, which puts the MP4 first, and OrderBy is stable, so the other
        // formats keep the order they were given in. The extension of --out is replaced, while the
        // poster's path is used exactly as given.
        var files = o.FormatsMade.OrderBy(f => f != VideoFormat.Mp4).Select(f => (f, Path.ChangeExtension(output, VideoFormats.Extension(f)))).ToList();
        if (poster != null)
            files.Add((VideoFormat.Poster, poster));
        return files;
    }

    /// <summary>
    /// A batch's worker: guest rows come one a line on standard input (a JSON list of the render
    /// arguments), each answered with its progress lines and then "row done" or "row failed CODE
    /// MESSAGE". The app, its window and the music stay open from row to row; after a failed row
    /// the worker ends, so the next row starts on a fresh app.
    /// </summary>
    private static int Serve()
    {
        // False means the batch has already died, so nobody will read an answer; the worker leaves
        // before it makes a folder or reads a row.
        if (!ParentDeath.Arrange())
            return (int)RenderExit.Interrupted;
        using var stop = new StopSignals();
        var work = Directory.CreateTempSubdirectory("wishreel-render-").FullName;
        // Made with the first row, because the bundles' address arrives among that row's
        // arguments. Later rows use the same road, and their own --bundles value is not looked at.
        RenderRoad? road = null;
        try
        {
            string? line;
            // The loop ends when standard input is closed, which is how BatchWorker.Dispose says
            // there are no more rows; the worker then exits with 0.
            while ((line = Console.In.ReadLine()) != null)
            {
                try
                {
                    var o = RenderOptions.Parse(JsonSerializer.Deserialize<string[]>(line) ?? []);
                    if (road == null)
                        road = new RenderRoad(work, o.Bundles ?? throw new RenderException(RenderExit.Usage, "a worker needs --bundles"));
                    else
                        road.Leave();
                    Make(road, o, stop.Token);
                    // Written only after Make has returned, when every file of the row is in
                    // place. BatchWorker.Render stops reading at the first "row " line, so exactly
                    // one may answer each row.
                    Console.WriteLine("row done");
                }
                catch (RenderException e)
                {
                    // BatchWorker.Failure takes the digits up to the first space as the exit code
                    // and the rest as the message. The reader takes a single line, so line breaks
                    // inside the message are flattened or its tail would be lost.
                    Console.WriteLine($"row failed {(int)e.Exit} {OneLine(e.Message)}");
                    return (int)e.Exit;
                }
                catch (OperationCanceledException)
                {
                    // No "row" line is written for a stop. BatchWorker.Render sees the output end
                    // and goes by its own stop token to report the row as stopped.
                    return (int)RenderExit.Interrupted;
                }
                catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or TimeoutException or Platform.Recording.RecordingException)
                {
                    Console.WriteLine($"row failed {(int)RenderExit.Failed} {OneLine(e.Message)}");
                    return (int)RenderExit.Failed;
                }
            }
            return 0;
        }
        finally
        {
            // The road goes before the folder it works in. It is still null when no row was ever
            // read.
            road?.Dispose();
            RemoveFolder(work);
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private static void RemoveFolder(string folder)
    {
        try
        {
            // A folder already gone raises an IOException too, so a failed removal of this kind
            // does not replace the render's own result or exception.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>Every given key must name a slot; slots not given keep the theme's own photo or text.</summary>
    private static void Fill(RenderRoad road, List<ThemeSlot> slots, RenderOptions o)
    {
        // Slot keys must be unique within a theme, since ToDictionary throws on a repeated one.
        // All keys and texts are checked before the first photo or text is placed, so a wrong key
        // is reported with the theme still unfilled.
        var byKey = slots.ToDictionary(s => s.Key);
        string Known(bool photo) => string.Join(", ", slots.Where(s => s.IsPhoto == photo).Select(s => s.Key));
        foreach (var (key, _) in o.Photos)
            if (!byKey.TryGetValue(key, out var s) || !s.IsPhoto)
                throw new RenderException(RenderExit.BadInput, $"{o.Theme} has no photo slot '{key}' (it has: {Known(true)})");
        foreach (var (key, _) in o.Texts)
            if (!byKey.TryGetValue(key, out var s) || s.IsPhoto)
                throw new RenderException(RenderExit.BadInput, $"{o.Theme} has no text slot '{key}' (it has: {Known(false)})");
        // The lookup cannot miss, as the loop above has matched every text key to a slot. Problem
        // gives null for a text the slot accepts.
        foreach (var (key, value) in o.Texts)
            if (byKey[key].Problem(value) is { } problem)
                throw new RenderException(RenderExit.BadInput, problem);
        foreach (var (key, path) in o.Photos)
            road.PlacePhoto(byKey[key], path);
        foreach (var (key, value) in o.Texts)
            road.PlaceText(byKey[key], value);
    }

    /// <summary>Copies the finished file beside its destination under a temporary name and renames it there, so no half file ever carries the name.</summary>
    private static void Place(string recorded, string output)
    {
        // The temporary file lies in the destination's own folder, so the move is a rename within
        // one file system and not a second copy.
        var temp = PartialOf(output);
        try
        {
            using (var from = File.OpenRead(recorded))
            using (var to = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                from.CopyTo(to);
                // Forces the bytes to disk before the rename, so the final name is not given to
                // content that is still only in the system's cache.
                to.Flush(flushToDisk: true);
            }
            File.Move(temp, output, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new RenderException(RenderExit.Output, $"{output} could not be written: {e.Message}");
        }
    }

    /// <summary>The name a video has beside its destination while it is copied there.</summary>
    internal static string PartialOf(string output) => Path.Combine(Path.GetDirectoryName(output)!, "." + Path.GetFileName(output) + ".part");

    /// <summary>
    /// Failure is swallowed because the callers are already reporting another outcome. File.Delete
    /// does nothing when the file is not there, so it can be called without knowing whether a copy
    /// was begun.
    /// </summary>
    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The bundles' address: given, or built from the content sources into the data folder (only when they changed).</summary>
    public static string BundlesFor(RenderOptions o)
    {
        if (o.Bundles != null)
            return o.Bundles;
        var sources = Environment.GetEnvironmentVariable(EmbeddedContent.SourcesVariable);
        if (string.IsNullOrEmpty(sources) || !Directory.Exists(sources))
            throw new RenderException(RenderExit.Content, $"no content sources ({EmbeddedContent.SourcesVariable} names none); run it through ./wishreel");
        var output = Path.Combine(o.DataDir, "render-content");
        using var log = new Logger(Path.Combine(o.DataDir, "render-content.log"), toConsole: false);
        try
        {
            var builder = new ContentBuilder(sources, output, log);
            builder.Build();
            // Gives callers a file: address in the same form as a given one. BundlesFolder has to
            // be an absolute path, as this Uri constructor rejects a relative one.
            return new Uri(builder.BundlesFolder).AbsoluteUri;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new RenderException(RenderExit.Content, "the content could not be built: " + e.Message);
        }
    }

    private static int Themes(List<string> args)
    {
        // Each known option is taken out of the list as it is read, so whatever is left is
        // unknown. A "--data-dir" with no value after it stays in the list and is refused that
        // way.
        bool json = args.Remove("--json");
        string? dataDir = null;
        int at = args.IndexOf("--data-dir");
        if (at >= 0 && at + 1 < args.Count)
        {
            dataDir = Path.GetFullPath(args[at + 1]);
            args.RemoveRange(at, 2);
        }
        if (args.Count > 0)
            throw new RenderException(RenderExit.Usage, $"unknown argument '{args[0]}'");
        var o = new RenderOptions { DataDir = dataDir ?? HostOptions.DefaultDataDir() };
        var bundles = BundlesFor(o);
        var sources = Environment.GetEnvironmentVariable(EmbeddedContent.SourcesVariable)!;
        // Only themes that RenderRoad.Locate can find are listed. Ordinal order keeps the listing
        // the same under every culture.
        var names = Directory.GetFiles(Path.Combine(sources, "themes"), "*.json").Select(Path.GetFileNameWithoutExtension)
            .Where(n => RenderRoad.Locate(n!) != null).Order(StringComparer.Ordinal).ToList();
        var themes = new List<ThemeListing>();
        var work = Directory.CreateTempSubdirectory("wishreel-themes-").FullName;
        try
        {
            using var road = new RenderRoad(work, bundles);
            foreach (var name in names)
            {
                // One road serves all the themes. Everything a listing needs is read between Open
                // and Leave, while the theme is open.
                road.Open(name!);
                var (length, landscape) = road.Shape();
                themes.Add(new ThemeListing(name!, length, landscape ? "landscape" : "portrait", road.Slots(), road.Shapes()));
                road.Leave();
            }
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException) { }
        }
        // Printed only after every theme has been read, so a failure part way leaves no partial
        // listing, which would be broken JSON, on standard output.
        Console.Write(json ? ThemeListing.Json(themes) : ThemeListing.Table(themes));
        return 0;
    }
}

/// <summary>A theme as `themes` lists it.</summary>
public sealed record ThemeListing(string Name, float Length, string Orientation, List<ThemeSlot> Slots, IReadOnlyList<string> Shapes)
{
    public static string Table(IEnumerable<ThemeListing> themes)
    {
        var b = new System.Text.StringBuilder();
        foreach (var t in themes)
        {
            b.AppendLine(CultureInfo.InvariantCulture, $"{t.Name}  {t.Length:0.#} s  {t.Orientation}  shapes {string.Join(" ", t.Shapes)}");
            // The columns are padded to fixed widths, and TrimEnd removes the blanks left when a
            // slot has no limit. A key longer than 12 characters is not cut; it pushes its line to
            // the right.
            foreach (var s in t.Slots)
                b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  {s.Key,-12} {s.Kind,-6} {(s.IsPhoto ? "file" : s.ContentType.ToString().ToLowerInvariant()),-9} {(s.Limit > 0 ? "limit " + s.Limit : "")}").TrimEnd());
        }
        return b.ToString();
    }

    /// <summary>
    /// Property names are spelled in lower case here because the serializer writes them as they
    /// stand. A photo slot gets the content type "file" and a null default, and the limit is given
    /// even when it is 0, where the table leaves it blank.
    /// </summary>
    public static string Json(IEnumerable<ThemeListing> themes) =>
        JsonSerializer.Serialize(themes.Select(t => new
        {
            name = t.Name,
            length = t.Length,
            orientation = t.Orientation,
            shapes = t.Shapes,
            slots = t.Slots.Select(s => new
            {
                key = s.Key,
                kind = s.Kind,
                label = s.Label,
                contentType = s.IsPhoto ? "file" : s.ContentType.ToString().ToLowerInvariant(),
                limit = s.Limit,
                @default = s.IsPhoto ? null : s.Default,
            }),
        }), new JsonSerializerOptions { WriteIndented = true }) + "\n";
}
