/*
 * Runs the downloader and its versioned bundle cache against a loopback server whose files and
 * responses each test can alter. A fetch goes through the downloader, which opens a cached version
 * if there is one and otherwise downloads, checks and stores it; the tests then look at the
 * operation, the cache's version list and the files on disk. Each test has its own temporary
 * folder for the log, the cache and local files. The server must be started before any address is
 * built, and the log must be closed before the folder is deleted.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Cache;
using Wishreel.Platform.Content.Downloads;
using Wishreel.Platform.Logging;

namespace Wishreel.Tests.Platform.Content;

/// <summary>The versioned cache and downloads against the real loopback server, good and bad.</summary>
public sealed class DownloadCacheTests : IAsyncLifetime, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("wishreel-cache-").FullName;
    private readonly Logger _log;
    private LoopbackContent _content = null!;
    private ContentDownloader _downloads = null!;

    public DownloadCacheTests() => _log = new Logger(Path.Combine(_data, "log.txt"), toConsole: false);

    public async Task InitializeAsync()
    {
        _content = await LoopbackContent.StartAsync();
        _downloads = NewDownloader();
    }

    // Completion is posted; with no game loop here, it runs at once on the worker.
    private ContentDownloader NewDownloader() => new(new BundleCache(Path.Combine(_data, "bundles"), _log), _log, a => a());

    /// <summary>
    /// Blocking here cannot hold up the operation, because completion runs on the worker and not on
    /// this thread. Progress must be 1 even for an operation that failed; success is for the caller
    /// to check through Error.
    /// </summary>
    private static T Finish<T>(T op) where T : ContentOperation
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!op.IsDone && DateTime.UtcNow < until)
            Thread.Sleep(2);
        Assert.True(op.IsDone, $"{op.Url} did not finish");
        Assert.Equal(1f, op.Progress);
        return op;
    }

    private BundleRequest Fetch(string name, uint version) => Finish(_downloads.GetBundle(_content.Url(name), version));

    [Fact]
    public void A_cached_version_opens_without_the_network_and_a_new_version_downloads()
    {
        _content.Put(ContentFixtures.Thumbnails("love", 2));
        var first = Fetch("_love", 2);
        Assert.Null(first.Error);
        Assert.False(first.FromCache);
        // Each thumbnail is stored as two assets under one name, so two thumbnails give four
        // names.
        Assert.Equal(["0", "0", "1", "1"], first.Bundle!.GetAllAssetNames());
        first.Bundle.Unload(false);

        // With the server's file gone, only the cached copy can answer. The request count staying
        // at one shows that the server was not even asked.
        File.Delete(Path.Combine(_content.BundlesFolder, "_love"));
        var again = Fetch("_love", 2);
        Assert.True(again.FromCache);
        Assert.NotNull(again.Bundle!.LoadAsset<Wishreel.Platform.Engine.SceneObject>("1"));
        Assert.Equal(1, _content.Requests("_love"));

        // Version 3 is not cached and can no longer be downloaded, so it fails. The failure must
        // not cost the older version its place.
        var newer = Fetch("_love", 3);
        Assert.NotNull(newer.Error);
        Assert.Equal([2u], _downloads.Cache.VersionsOf("_love"));
    }

    [Fact]
    public void A_checked_note_vouches_only_for_the_very_file_it_was_written_for()
    {
        _content.Put(ContentFixtures.Thumbnails("love", 2));
        Fetch("_love", 2).Bundle!.Unload(false);
        var cache = _downloads.Cache;
        var path = cache.PathOf("_love", 2);
        Assert.Equal(ContentHash.OfFile(path), cache.CheckedHash("_love", 2));

        // Written again, even with the same bytes: the note no longer speaks for it until it is proved whole again.
        File.WriteAllBytes(path, File.ReadAllBytes(path));
        // The bytes, and so the hash, are unchanged; only the write time tells the two files
        // apart. Moving it back five seconds makes the difference certain even if the rewrite
        // falls within the file system's time resolution.
        File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(-5));
        Assert.Null(cache.CheckedHash("_love", 2));
        // Opening the cached copy proves it whole again and renews the note, without a download.
        var again = Fetch("_love", 2);
        Assert.True(again.FromCache);
        again.Bundle!.Unload(false);
        Assert.Equal(ContentHash.OfFile(path), cache.CheckedHash("_love", 2));

        // An empty, short or unreadable note must count as no note at all, not cause an exception.
        foreach (var note in new[] { "", "12", "not a note at all" })
        {
            File.WriteAllText(path + ".checked", note);
            Assert.Null(cache.CheckedHash("_love", 2));
        }
    }

    /// <summary>
    /// Each name selects a case in the switch below. A name without a case would leave the server
    /// healthy, and the test would fail because the download succeeds.
    /// </summary>
    public static TheoryData<string> Faults => ["404", "500", "truncated", "corrupted", "wrong hash", "down", "escaping entry", "too large for the manifest",
        "stall", "stall after headers", "stall midway", "reset", "chunked past the manifest"];

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_failed_download_reports_an_error_writes_nothing_and_keeps_the_cached_version(string fault)
    {
        var good = ContentFixtures.Thumbnails("bday", 3);
        _content.Put(good);
        // Version 4 is stored while all is well; the fetch that must fail asks for version 5, so
        // the cache cannot answer it.
        var cached = Fetch("_bday", 4);
        Assert.Null(cached.Error);
        cached.Bundle!.Unload(false);

        var bytes = File.ReadAllBytes(Path.Combine(_content.BundlesFolder, "_bday"));
        // The manifest is made from the good bundle before the fault is set up, so whatever is
        // served later is measured against the good one.
        _content.PutManifest(["_bday"]);
        // Half a second keeps the stalling cases short, well inside the twenty seconds that Finish
        // allows.
        _downloads.IdleTimeout = TimeSpan.FromSeconds(0.5);
        _downloads.Manifest = AssetBundleManifest.Parse(ManifestBytes());
        switch (fault)
        {
            case "404":
                File.Delete(Path.Combine(_content.BundlesFolder, "_bday"));
                break;
            case "500":
                _content.Fault = async ctx =>
                {
                    ctx.Response.StatusCode = 500;
                    await ctx.Response.WriteAsync("boom");
                    return true;
                };
                break;
            case "truncated":
                // The server says the full length and then stops: the client must notice.
                _content.Fault = async ctx =>
                {
                    ctx.Response.ContentLength = bytes.Length;
                    await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                    ctx.Abort();
                    return true;
                };
                break;
            case "corrupted":
                var damaged = (byte[])bytes.Clone();
                // One changed byte leaves the length as it was. With the manifest removed as well,
                // the damage has to be found from the bundle itself.
                damaged[damaged.Length / 2] ^= 0x5A;
                _content.Put("_bday", damaged);
                _downloads.Manifest = null;
                break;
            case "wrong hash":
                // This bundle is sound in itself, with four thumbnails instead of three, so only
                // the comparison with the manifest can refuse it.
                _content.Put(ContentFixtures.Thumbnails("bday", 4));
                break;
            case "down":
                await _content.Server.DisposeAsync();
                break;
            case "escaping entry":
                _content.Put("_bday", EscapingBundle());
                _downloads.Manifest = null;
                break;
            case "too large for the manifest":
                // The good bytes come first and 4096 zeros follow, which takes the body past the
                // size the manifest allows.
                _content.Put("_bday", bytes.Concat(new byte[4096]).ToArray());
                break;
            case "stall":
                _content.Fault = async ctx =>
                {
                    // The empty continuation absorbs the cancellation when the client hangs up, so
                    // the handler ends normally instead of throwing.
                    await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                    return true;
                };
                break;
            case "stall after headers":
            case "stall midway":
                bool midway = fault == "stall midway";
                _content.Fault = async ctx =>
                {
                    ctx.Response.ContentLength = bytes.Length;
                    if (midway)
                        await ctx.Response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                    // Flushing sends the headers even when no body has been written, so the client
                    // is already waiting for the body when the silence begins.
                    await ctx.Response.Body.FlushAsync();
                    await Task.Delay(Timeout.Infinite, ctx.RequestAborted).ContinueWith(_ => { });
                    return true;
                };
                break;
            case "reset":
                _content.Fault = ctx =>
                {
                    ctx.Abort();
                    return Task.FromResult(true);
                };
                break;
            case "chunked past the manifest":
                // No length up front: the limit must hold while the body streams.
                _content.Fault = async ctx =>
                {
                    await ctx.Response.Body.WriteAsync(bytes);
                    // Up to 64 pieces of 64 KiB, 4 MiB in all, follow the genuine bytes. The loop
                    // stops early once the client has hung up.
                    for (int i = 0; i < 64 && !ctx.RequestAborted.IsCancellationRequested; i++)
                        await ctx.Response.Body.WriteAsync(new byte[64 * 1024]);
                    return true;
                };
                break;
        }

        var failed = Fetch("_bday", 5);
        Assert.NotNull(failed.Error);
        Assert.Null(failed.Bundle);
        Assert.Equal([4u], _downloads.Cache.VersionsOf("_bday"));
        // Unfinished downloads are kept in this folder, so it must be empty again after a failure.
        Assert.Empty(Directory.GetFiles(Path.Combine(_data, "bundles", ".incoming")));
        // The hostile entry climbs two levels. From a folder directly inside "bundles" that leads
        // here, so the file's absence shows that nothing was written outside the cache.
        Assert.False(File.Exists(Path.Combine(_data, "escape.txt")));

        // The old version must open from disk in every case, even when the server has been shut
        // down.
        var stillThere = Fetch("_bday", 4);
        Assert.True(stillThere.FromCache);
        Assert.Equal(3, stillThere.Bundle!.Index.Assets.Count / 2);
    }

    [Fact]
    public void A_slow_trickle_that_never_goes_quiet_for_the_idle_time_still_arrives()
    {
        var bytes = ContentFixtures.Thumbnails("kids", 2).ToBytes();
        _content.Fault = async ctx =>
        {
            // Ten pieces 450 ms apart: the whole outlasts the idle limit, no gap comes near it, even
            // when the rest of the suite keeps the machine busy.
            ctx.Response.ContentLength = bytes.Length;
            // Rounding up keeps it to ten pieces at most: 1000 bytes give a piece of 101, so nine
            // full pieces and a last one of 91. Ten waits of 450 ms make 4.5 seconds, longer than
            // the idle limit of 3.
            int piece = bytes.Length / 10 + 1;
            for (int at = 0; at < bytes.Length; at += piece)
            {
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(at, Math.Min(piece, bytes.Length - at)));
                await ctx.Response.Body.FlushAsync();
                await Task.Delay(450);
            }
            return true;
        };
        _downloads.IdleTimeout = TimeSpan.FromSeconds(3);
        var request = Fetch("_kids", 4);
        Assert.Null(request.Error);
        Assert.Equal([4u], _downloads.Cache.VersionsOf("_kids"));
    }

    public static TheoryData<string> Trickles => ["from the first byte", "after a fast start", "with no length given"];

    /// <summary>
    /// A server that sends a hundred bytes every tenth of a second (1 KB/s, as an 8.5 MB music
    /// bundle once came) never goes quiet for the idle time, yet the download ends as too slow once
    /// a whole rate window brings too little, the server sees it hang up, and nothing is cached.
    /// </summary>
    [Theory]
    [MemberData(nameof(Trickles))]
    public void A_trickle_that_keeps_the_idle_timer_quiet_is_cut_off_as_too_slow(string trickle)
    {
        // At 100 bytes every tenth of a second this body would take 8500 seconds, so the operation
        // can only finish in time by being cut off.
        var body = new byte[8_500_000];
        using var hungUp = new ManualResetEventSlim();
        _content.Fault = async ctx =>
        {
            // Without a length the body is sent in chunks, and the client cannot know how much is
            // still to come.
            if (trickle != "with no length given")
                ctx.Response.ContentLength = body.Length;
            int at = 0;
            // 256 KiB arrive at once and the trickle starts after them. A good average since the
            // beginning must not hide how slow the rest is.
            if (trickle == "after a fast start")
            {
                at = 256 << 10;
                await ctx.Response.Body.WriteAsync(body.AsMemory(0, at));
            }
            try
            {
                for (; at < body.Length; at += 100)
                {
                    await ctx.Response.Body.WriteAsync(body.AsMemory(at, 100), ctx.RequestAborted);
                    await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
                    await Task.Delay(100, ctx.RequestAborted);
                }
            }
            catch (OperationCanceledException)
            {
                // The writes and the delay are cancelled through RequestAborted, so reaching this
                // point means that the client closed the connection.
                hungUp.Set();
            }
            return true;
        };
        // The idle limit is well past the rate window, so it is the rate that cuts the trickle off,
        // even where a busy machine leaves a gap of a second between two pieces.
        _downloads.IdleTimeout = TimeSpan.FromSeconds(8);
        _downloads.RateWindow = TimeSpan.FromSeconds(2);

        var request = Fetch("audiobundle", 7);

        Assert.Equal(DownloadFailure.TooSlow, request.Failure);
        Assert.Contains("KB/s", request.Error);
        // The server notices the closed connection a little later than the client gives up, hence
        // a wait and not an immediate check.
        Assert.True(hungUp.Wait(TimeSpan.FromSeconds(10)), "the trickle goes on after the download gave up");
        Assert.Empty(_downloads.Cache.VersionsOf("audiobundle"));
        Assert.Empty(Directory.GetFiles(Path.Combine(_data, "bundles"), "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_whole_cache_cannot_be_cleared_while_a_bundle_from_it_is_loaded_and_one_name_clears_all_its_versions()
    {
        _content.Put(ContentFixtures.Thumbnails("kids", 1));
        _content.Put(ContentFixtures.Thumbnails("love", 1));
        // This bundle stays loaded while the two fetched after it are unloaded, so it alone stands
        // in the way of clearing the whole cache.
        var kids = Fetch("_kids", 4).Bundle!;
        Fetch("_kids", 5).Bundle!.Unload(false);
        Fetch("_love", 2).Bundle!.Unload(false);

        // A refused clear must be all or nothing: both versions of "_kids" are still listed,
        // including version 5, which nobody has loaded.
        Assert.False(_downloads.Cache.ClearAll());
        Assert.Equal(2, _downloads.Cache.VersionsOf("_kids").Count);

        // Clearing by name goes through although version 4 is still loaded, and it leaves other
        // names alone.
        Assert.True(_downloads.Cache.ClearCache("_kids"));
        Assert.Empty(_downloads.Cache.VersionsOf("_kids"));
        Assert.Equal([2u], _downloads.Cache.VersionsOf("_love"));

        kids.Unload(true);
        Assert.True(_downloads.Cache.ClearAll());
        Assert.Empty(_downloads.Cache.VersionsOf("_love"));
    }

    [Fact]
    public void Plain_downloads_and_file_reads_deliver_bytes_and_the_manifest_bundle_bypasses_the_cache()
    {
        _content.PutManifest([]);
        // No version is given here, and that is what keeps the bundle out of the cache.
        var manifest = Finish(_downloads.GetBundle(_content.Url("catalogue")));
        Assert.NotNull(manifest.Bundle!.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName));
        Assert.Empty(_downloads.Cache.VersionsOf("catalogue"));

        var local = Path.Combine(_data, "song.wav");
        File.WriteAllBytes(local, ContentFixtures.Wav());
        var read = Finish(_downloads.Get(new Uri(local).AbsoluteUri));
        Assert.Equal(File.ReadAllBytes(local), read.Data);

        var config = Finish(_downloads.Get(_content.ConfigAddress));
        Assert.Contains("PhotoOfRoad2", config.Text);

        // An unsupported scheme and a missing file are both told through the operation's Error;
        // the call itself does not throw.
        Assert.NotNull(Finish(_downloads.Get("ftp://127.0.0.1/x")).Error);
        Assert.NotNull(Finish(_downloads.Get(new Uri(Path.Combine(_data, "missing.wav")).AbsoluteUri)).Error);
    }

    /// <summary>
    /// Takes the manifest straight from the server's folder on disk, as the first asset of the
    /// catalogue bundle, so no request is made and no fault can interfere.
    /// </summary>
    private byte[] ManifestBytes()
    {
        using var archive = BundleArchive.Open(Path.Combine(_content.BundlesFolder, "catalogue"), verifyContent: false);
        return archive.ReadBytes(archive.Index.Assets[0]);
    }

    /// <summary>
    /// The index and the entry agree on path and size (three bytes), so the climbing path is what
    /// is wrong with the archive.
    /// </summary>
    private static byte[] EscapingBundle()
    {
        using var ms = new MemoryStream();
        // The zip must be disposed before the bytes are taken, because its central directory is
        // written only then; leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var s = zip.CreateEntry("index.json").Open())
                s.Write("""{"format":1,"name":"_bday","assets":[{"name":"e","type":"text","path":"../../escape.txt","size":3}]}"""u8);
            using (var s = zip.CreateEntry("../../escape.txt").Open())
                s.Write("bad"u8);
        }
        return ms.ToArray();
    }

    public async Task DisposeAsync()
    {
        _downloads.Dispose();
        // The "down" case has already disposed the server, so disposing it a second time may
        // throw. That must not fail the test.
        try
        {
            await _content.DisposeAsync();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        // The log file lies inside the folder, so it is closed before the folder is deleted.
        _log.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
