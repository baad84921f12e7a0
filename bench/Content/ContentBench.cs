/*
 * Builds the content, serves it from this process and prints `case=` lines of timings. Run starts
 * the app twice without a window on one data folder, so the first start fills what the second
 * finds; their order is what makes them cold and warm. It then times the audio bundle and a
 * made-up 50 MB bundle through downloaders with cache folders of their own. Everything is kept
 * under one temporary folder, removed at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Wishreel.App;
using Wishreel.App.Catalogue;
using Wishreel.App.Shell;
using Wishreel.Content.Build;
using Wishreel.Content.Server;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Cache;
using Wishreel.Platform.Content.Downloads;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Logging;
using Wishreel.Platform.UI;

namespace Wishreel.Bench.Content;

/// <summary>
/// The content figures: cold start (empty data folder) and warm start (everything cached) to
/// all seven category buttons clickable, against the loopback server with the real built
/// content, paced like a 60 Hz window; and the cache's throughput for a 50 MB bundle.
/// </summary>
public static class ContentBench
{
    /// <summary>
    /// Seconds a frame, given to the host as its step and used by Pace as real time, so the app's
    /// clock and the wall clock advance together.
    /// </summary>
    private const double Frame = 1.0 / 60;

    public static int Run(string[] args)
    {
        var root = Directory.CreateTempSubdirectory("wishreel-content-bench-").FullName;
        using var log = new Logger(Path.Combine(root, "bench.log"), toConsole: false);
        try
        {
            // `--sources` wins over `--content`; with neither, the folder is searched for.
            var sources = Arg(args, "--sources") ?? Arg(args, "--content") ?? FindContent();
            var output = Path.Combine(root, "served");
            double buildSeconds;
            // With `--app`, the build is profiled through the wishreel-content.dll beside the app,
            // and launches of the app itself are measured too. Either branch must leave the built
            // content in `output`, which the server below serves.
            if (Arg(args, "--app") is { } app)
            {
                buildSeconds = ContentStartBench.ProfileBuild(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(app))!, "wishreel-content.dll"), sources, output).Wall;
                ContentStartBench.Launches(app, sources, root, int.Parse(Arg(args, "--runs") ?? "3", CultureInfo.InvariantCulture));
            }
            else
            {
                var build = Stopwatch.StartNew();
                new ContentBuilder(sources, output, log).Build();
                buildSeconds = build.Elapsed.TotalSeconds;
            }
            // Declared inside the try, so the server stops before the finally block deletes the
            // folder it serves.
            using var server = ContentServer.StartAsync(output).GetAwaiter().GetResult().AsDisposable();
            var data = Path.Combine(root, "data");
            // Both starts get the same data folder, so swapping or separating them would make the
            // warm figure meaningless.
            var cold = StartToCategories(data, server.Server.ConfigAddress);
            var warm = StartToCategories(data, server.Server.ConfigAddress);
            Console.WriteLine(Line("content-start",
                ("build_s", F(buildSeconds)),
                ("cold_to_start_clickable_s", F(cold.ToStart)), ("cold_to_categories_clickable_s", F(cold.Total)),
                ("warm_to_start_clickable_s", F(warm.ToStart)), ("warm_to_categories_clickable_s", F(warm.Total)),
                ("start_wait_s", F(UIMainmenu.StartWait))));

            var music = Path.Combine(output, ContentServer.BundlesPath, "audiobundle");
            Console.WriteLine(Line("content-music",
                ("audio_bundle_mb", F(new FileInfo(music).Length / 1e6, "0.0")),
                ("audio_bundle_download_s", F(FirstDownload(root, server.Server.BundleBase + "/audiobundle", log)))));

            // Runs after the starts, because it adds a bundle to the folder being served.
            var (download, open) = CacheThroughput(root, output, server.Server, log);
            Console.WriteLine(Line("content-cache-50mb",
                ("download_check_store_mb_per_s", F(50 / download, "0.0")), ("download_check_store_s", F(download)),
                ("cached_open_ms", F(open * 1000, "0.0"))));
            return 0;
        }
        finally
        {
            // A failed clean-up must not hide the figures or an earlier exception.
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One run of the app from launch: seconds until Start is usable, and until every category button is.</summary>
    private static (double ToStart, double Total) StartToCategories(string data, string configAddress)
    {
        // Shared flags outlive a host, and this method runs twice in one process, so the second
        // start must not inherit them from the first.
        SharedFlags.Reset();
        using var host = new HeadlessHost(WishreelApp.Scenes(), data, Frame, registerPlugins: (bridge, toasts) =>
        {
            bridge.Register(HostClassNames.Memory, new TotalRamClass());
            bridge.Register(HostClassNames.Toast, new ToastClass(toasts));
        }, services: s => s with { MakeContent = g => new ContentServices(g, configAddress) });
        WishreelApp.Configure(host.Game);
        // A user who accepted the terms before: the figure is the content chain, not the terms dialog.
        host.Game.Prefs.SetInt(PlainKeys.ClearDataV5, 1);
        host.Game.Prefs.SetInt(PlainKeys.Terms, 1);
        // The clock starts after the host is built and configured, so that set-up is left out
        // while the first frames count.
        var clock = Stopwatch.StartNew();
        host.Start(1);
        // Usable means loaded and not under the splash, as a user sees it.
        bool StartUsable() => AssetBundle1.howtousebundle != null && host.Find("CanvMainMenu/Panel/Startbtn").GetComponent<Button>()!.Interactable
            && !ScreenCanvas.IsOpen(host.Game, CanvasNames.Splash);
        Pace(host, clock, StartUsable);
        // Both results count from launch: the time from the click to usable categories is Total
        // less ToStart.
        double toStart = clock.Elapsed.TotalSeconds;
        host.Click("CanvMainMenu/Panel/Startbtn");
        // Inactive objects are included because the category screen may not be showing yet just
        // after the click.
        var check = host.Game.Find(CanvasNames.Category)!.GetChild(0).GetComponentInChildren<Assetbundleimg>(includeInactive: true)!;
        Pace(host, clock, () => check.Buttons.All(b => b!.GetComponent<Button>()!.Interactable) && ScreenCanvas.IsOpen(host.Game, CanvasNames.Category));
        return (toStart, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Steps frames at 60 Hz of real time until the condition holds.</summary>
    private static void Pace(HeadlessHost host, Stopwatch clock, Func<bool> done)
    {
        // Frames are due at fixed times, not a fixed pause after one another. If a step takes 30
        // ms, the next, due at 16.7 ms, follows without sleep, and the schedule catches up.
        var next = clock.Elapsed.TotalSeconds;
        while (!done())
        {
            // Measured on the caller's clock since launch, so the waits for Start and for the
            // categories share the 180 s.
            if (clock.Elapsed.TotalSeconds > 180)
                throw new TimeoutException("the start-up chain did not finish within 180 s");
            host.Step();
            next += Frame;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>Seconds to download, check and store one bundle into an empty cache, as a first start does.</summary>
    private static double FirstDownload(string root, string url, ILog log)
    {
        // Uses a cache folder of its own, apart from CacheThroughput's, so nothing is stored
        // beforehand. With no game loop here to hand callbacks to, `a => a()` runs them at once.
        using var downloads = new ContentDownloader(new BundleCache(Path.Combine(root, "first-cache"), log), log, a => a());
        var clock = Stopwatch.StartNew();
        var request = downloads.GetBundle(url, 1);
        while (!request.IsDone)
            Thread.Sleep(1);
        // Read before the checks and the unload, so neither adds to the figure.
        double seconds = clock.Elapsed.TotalSeconds;
        if (request.Bundle == null)
            throw new InvalidOperationException(request.Error);
        request.Bundle.Unload(false);
        return seconds;
    }

    /// <summary>
    /// Returns the seconds of a first request, which downloads the bundle, and of a second one for
    /// the same address and version.
    /// </summary>
    private static (double Download, double Open) CacheThroughput(string root, string output, ContentServer server, ILog log)
    {
        // A fixed seed gives the same bytes in each run, and random bytes hardly compress, so the
        // bundle stays near its full size.
        var random = new Random(50);
        // Run divides a literal 50 by the download time, so that number must change with this
        // size.
        var payload = new byte[50 * 1024 * 1024];
        random.NextBytes(payload);
        var bundles = Path.Combine(output, ContentServer.BundlesPath);
        new BundleWriter("bench50").Add("payload", AssetTypes.Text, payload).WriteFile(Path.Combine(bundles, "bench50"));
        // Hash and length are taken from the written file, so the bundle has to be written first.
        // They give the downloader something to check against.
        var manifest = new AssetBundleManifest { Bundles = [new ManifestEntry("bench50", ContentHash.OfFile(Path.Combine(bundles, "bench50")), new FileInfo(Path.Combine(bundles, "bench50")).Length)] };
        using var downloads = new ContentDownloader(new BundleCache(Path.Combine(root, "cache"), log), log, a => a()) { Manifest = manifest };
        var url = server.BundleBase + "/bench50";

        var clock = Stopwatch.StartNew();
        var first = downloads.GetBundle(url, 1);
        while (!first.IsDone)
            Thread.Sleep(1);
        double download = clock.Elapsed.TotalSeconds;
        if (first.Bundle == null)
            throw new InvalidOperationException(first.Error);
        // Lets go of the first bundle before the second request, whose time is meant to be that of
        // opening from the cache.
        first.Bundle.Unload(false);

        clock.Restart();
        var cached = downloads.GetBundle(url, 1);
        while (!cached.IsDone)
            Thread.Sleep(1);
        double open = clock.Elapsed.TotalSeconds;
        cached.Bundle?.Unload(false);
        return (download, open);
    }

    private static string FindContent()
    {
        // Climbs from the program's folder to the first parent holding content/music: from
        // /x/bench/bin it tries that, /x/bench, then /x. Asking for `music` passes over other
        // folders named content. Past the root, `d` is null and the search fails.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "content", "music")))
                return Path.Combine(d.FullName, "content");
        }
        throw new DirectoryNotFoundException("content/ was not found; pass --sources DIR");
    }

    /// <summary>
    /// Null when the name is missing or is the last word; a repeated name gives its first value.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on machines set to a comma, so the lines stay
    /// readable by scripts.
    /// </summary>
    private static string F(double v, string format = "0.000") => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Line("content-music", ("audio_bundle_mb", "3.1")) gives "case=content-music
    /// audio_bundle_mb=3.1". Values are not quoted, so they should hold no spaces.
    /// </summary>
    private static string Line(string name, params (string Key, string Value)[] fields) =>
        $"case={name} " + string.Join(' ', fields.Select(f => $"{f.Key}={f.Value}"));

    /// <summary>
    /// Lets the synchronous Run hold the server in a plain `using`: Dispose blocks until the
    /// asynchronous shutdown has finished.
    /// </summary>
    private sealed class ServerHandle(ContentServer server) : IDisposable
    {
        public ContentServer Server { get; } = server;
        public void Dispose() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static ServerHandle AsDisposable(this ContentServer server) => new(server);
}
