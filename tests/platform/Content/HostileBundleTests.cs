/*
 * Feeds the bundle code archives that expand enormously, malformed scene documents, cached files
 * with flipped bytes and addresses full of control characters. Archives and documents are opened
 * straight from disk, while cache damage goes through the downloader and a loopback server, whose
 * request count and file bytes show whether a fresh copy was really fetched. In the damage tests
 * the order matters: fetch once to fill the cache, make the manifest known where it is needed,
 * change the file, then fetch again. Each test works in its own temporary folder.
 */
using System.Text;
using Wishreel.App.Catalogue;
using Wishreel.App.Shell;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Cache;
using Wishreel.Platform.Content.Downloads;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;

namespace Wishreel.Tests.Platform.Content;

/// <summary>Bundles built to hurt, and honest ones damaged later: each is a bundle error, never a crash or a flood of memory.</summary>
public sealed class HostileBundleTests : IAsyncLifetime, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("wishreel-hostile-").FullName;
    private readonly Logger _log;
    private LoopbackContent _content = null!;
    private ContentDownloader _downloads = null!;

    public HostileBundleTests() => _log = new Logger(Path.Combine(_data, "log.txt"), toConsole: false);

    public async Task InitializeAsync()
    {
        _content = await LoopbackContent.StartAsync();
        _downloads = new ContentDownloader(new BundleCache(Path.Combine(_data, "bundles"), _log), _log, a => a());
    }

    public static TheoryData<string> Bombs => ["one entry", "many entries"];

    [Theory]
    [MemberData(nameof(Bombs))]
    public void An_archive_that_would_explode_is_refused_before_it_is_unpacked(string shape)
    {
        // The content is all zeros, which deflate shrinks to a tiny fraction. The first shape is
        // one entry of 8 MiB; the second is 40 entries of 900 KiB, about 35 MiB together, where no
        // single entry is that large and the total has to be noticed.
        var bundle = new BundleWriter("_love");
        if (shape == "one entry")
            bundle.Add("0", AssetTypes.Text, new byte[8 << 20]);
        else
        {
            for (int i = 0; i < 40; i++)
                bundle.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture), AssetTypes.Text, new byte[900 << 10]);
        }
        var path = Path.Combine(_data, "bomb");
        File.WriteAllBytes(path, Squeezed(bundle));

        // Content checking is switched off, so the refusal has to come from opening the archive
        // and not from reading its entries through.
        var e = Assert.Throws<BundleException>(() => BundleArchive.Open(path, verifyContent: false));
        Assert.Contains("inflate", e.Message);
    }

    /// <summary>
    /// Every document is valid JSON with something wrong in it, such as a value of the wrong kind.
    /// The root 3 names an object that does not exist, and the last one nests 5000 arrays to strain
    /// the parser's depth.
    /// </summary>
    public static TheoryData<string> BadDocuments =>
    [
        "[]",
        """{"format":"one","objects":[]}""",
        """{"format":1,"objects":{}}""",
        """{"format":1,"objects":[{"id":0,"name":5}]}""",
        """{"format":1,"objects":[{"id":"0","name":"a"}]}""",
        """{"format":1,"objects":[{"id":0,"name":"a","components":[{"type":7}]}]}""",
        """{"format":1,"objects":[{"id":0,"name":"a"}],"roots":{"a":1}}""",
        """{"format":1,"objects":[{"id":0,"name":"a"}],"roots":[3]}""",
        new string('[', 5000) + new string(']', 5000),
    ];

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_malformed_document_in_a_sound_archive_is_a_logged_bundle_error(string document)
    {
        // The writer builds a proper archive around the bad document, so opening succeeds and the
        // trouble appears only when the asset is loaded.
        var writer = new BundleWriter("_love").Add("0", AssetTypes.SceneObject, Encoding.UTF8.GetBytes(document));
        var path = Path.Combine(_data, "doc");
        writer.WriteFile(path);
        var bundle = AssetBundle.LoadFromFile(path, _log);

        Assert.Null(bundle.LoadAsset<SceneObject>("0"));
        // Loading everything skips the unreadable asset instead of throwing.
        Assert.Empty(bundle.LoadAllAssets());
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be read"));
    }

    public static TheoryData<string, bool> Damage => new()
    {
        { "asset bytes", false },
        { "asset bytes", true },
        { "a local header", false },
        { "the central directory", true },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_cached_copy_damaged_at_rest_is_evicted_and_fetched_again(string where, bool withManifest)
    {
        _content.Put(ContentFixtures.Thumbnails("love", 3));
        if (withManifest)
        {
            _content.PutManifest(["_love"]);
            using var m = BundleArchive.Open(Path.Combine(_content.BundlesFolder, "catalogue"), verifyContent: false);
            _downloads.Manifest = AssetBundleManifest.Parse(m.ReadBytes(m.Index.Assets[0]));
        }
        // This first fetch fills the cache and is the first of the two requests counted at the
        // end.
        Fetch().Bundle!.Unload(false);

        var cached = _downloads.Cache.PathOf("_love", 2);
        var bytes = File.ReadAllBytes(cached);
        // In a zip, offset 26 is the name length in the first local header. The closing record
        // takes the last 22 bytes when there is no comment, so 30 from the end falls in the last
        // central directory entry. A third of the way in stands for asset data.
        int at = where switch
        {
            "a local header" => 26,
            "the central directory" => bytes.Length - 30,
            _ => bytes.Length / 3,
        };
        bytes[at] ^= 0x21;
        File.WriteAllBytes(cached, bytes);

        var again = Fetch();
        Assert.Null(again.Error);
        Assert.False(again.FromCache);
        Assert.NotNull(again.Bundle!.LoadAsset<SceneObject>("2"));
        Assert.Equal(2, _content.Requests("_love"));
        // The damaged file must have been replaced on disk too, not merely bypassed for this one
        // fetch.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_content.BundlesFolder, "_love")), File.ReadAllBytes(cached));
    }

    [Fact]
    public async Task Start_up_bundles_fetched_before_the_manifest_are_held_to_it_once_it_is_known()
    {
        _content.Put(ContentFixtures.Audio());
        _content.Put(ContentFixtures.Tutorial());
        Assert.Null(Fetch("audiobundle", AssetBundle1.AudioCacheVersion).Error);
        Assert.Null(Fetch("canvhowtouse", AssetBundle1.CacheVersion).Error);
        // The server has moved on to another tutorial since.
        _content.Put(new BundleWriter("canvhowtouse").Add("PanelHowtouse", AssetTypes.Text, "newer"u8.ToArray()));
        // The manifest is made after the tutorial was replaced on the server. The cached tutorial
        // therefore no longer matches it, while the cached audio still does.
        KnowManifest(["audiobundle", "canvhowtouse"]);

        // The answer lists the names that were evicted; a copy that matches the manifest stays
        // where it is.
        var evicted = await _downloads.CheckCached(AssetBundle1.BeforeTheManifest);

        Assert.Equal(["canvhowtouse"], evicted);
        Assert.True(_downloads.Cache.Contains("audiobundle", AssetBundle1.AudioCacheVersion));
        Assert.False(_downloads.Cache.Contains("canvhowtouse", AssetBundle1.CacheVersion));
    }

    public static TheoryData<string, string> DamagedKinds => new()
    {
        { "thumbnails", "asset bytes" },
        { "theme", "asset bytes" },
        { "music", "asset bytes" },
        { "music", "a header's time" },
        { "guide", "asset bytes" },
        { "guide", "a header's time" },
    };

    /// <summary>
    /// Each kind of bundle, cached at the version the app asks for it by, then damaged on disk: the
    /// app's recovery (its own check on opening, and the catalogue's check of the start-up bundles)
    /// evicts it and the next fetch brings the server's copy. A header's time is damage only the
    /// manifest's hash sees.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public async Task Every_kind_of_bundle_damaged_in_the_cache_is_evicted_and_fetched_again(string kind, string where)
    {
        var (bundle, version) = kind switch
        {
            "thumbnails" => (ContentFixtures.Thumbnails("love", 3), CatalogueCategories.ThumbnailVersions[1]),
            "theme" => (ContentFixtures.Theme("bday0"), loadScene.CacheVersion),
            "music" => (ContentFixtures.Audio(), AssetBundle1.AudioCacheVersion),
            _ => (ContentFixtures.Tutorial(), AssetBundle1.CacheVersion),
        };
        _content.Put(bundle);
        Fetch(bundle.Name, version).Bundle!.Unload(false);
        // The manifest becomes known only after the first fetch, and it describes the server's
        // undamaged file.
        KnowManifest([bundle.Name]);

        var cached = _downloads.Cache.PathOf(bundle.Name, version);
        var bytes = File.ReadAllBytes(cached);
        // Offset 10 holds the modification time in the first local header. Changing it leaves the
        // asset data and its checksums as they were.
        bytes[where == "asset bytes" ? bytes.Length / 3 : 10] ^= 0x21;
        File.WriteAllBytes(cached, bytes);

        // The result is not looked at, because some kinds may be evicted here and others only when
        // the next fetch opens them. The outcome below must be the same either way.
        await _downloads.CheckCached(AssetBundle1.BeforeTheManifest);
        var again = Fetch(bundle.Name, version);

        Assert.Null(again.Error);
        Assert.False(again.FromCache);
        Assert.Equal(2, _content.Requests(bundle.Name));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_content.BundlesFolder, bundle.Name)), File.ReadAllBytes(cached));
    }

    public static TheoryData<string> HostileAddresses => ["{base}/\u001b[31m\r\nERROR forged{long}", "{base}/bundle\u0007{long}", "not an address\n{long}"];

    [Theory]
    [MemberData(nameof(HostileAddresses))]
    public void A_content_address_with_control_characters_is_told_escaped_and_cut(string shape)
    {
        // The test data is static and exists before the server does, so the base address is filled
        // in here. The long tail adds 20,000 characters, which forces the error text to be cut.
        var url = shape.Replace("{base}", _content.BundleBase).Replace("{long}", new string('x', 20_000));
        var request = _downloads.GetBundle(url, 1);
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)));

        Assert.NotNull(request.Error);
        Assert.DoesNotContain(request.Error, char.IsControl);
        Assert.True(request.Error.Length < 1000, $"{request.Error.Length} characters");
        // The error must say that something was left out, not just stop short.
        Assert.Contains("more characters", request.Error);
    }

    /// <summary>
    /// Call this after putting the bundles it should describe: the manifest reflects what the
    /// server holds at that moment. It is read from disk, so it adds nothing to the request counts.
    /// </summary>
    private void KnowManifest(string[] names)
    {
        _content.PutManifest(names);
        using var m = BundleArchive.Open(Path.Combine(_content.BundlesFolder, "catalogue"), verifyContent: false);
        _downloads.Manifest = AssetBundleManifest.Parse(m.ReadBytes(m.Index.Assets[0]));
    }

    /// <summary>The bundle with an honest index, every entry packed as tightly as deflate goes.</summary>
    private static byte[] Squeezed(BundleWriter bundle)
    {
        using var unpacked = new MemoryStream(bundle.ToBytes());
        using var source = new System.IO.Compression.ZipArchive(unpacked);
        using var ms = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in source.Entries)
            {
                using var from = entry.Open();
                // Both streams are closed at the end of each round, which matters because a zip
                // being created allows only one open entry at a time.
                using var to = zip.CreateEntry(entry.FullName, System.IO.Compression.CompressionLevel.SmallestSize).Open();
                from.CopyTo(to);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The defaults match the name and version that the damage test looks up in the cache. An error
    /// is not checked here, since some callers expect a certain outcome.
    /// </summary>
    private BundleRequest Fetch(string name = "_love", uint version = 2)
    {
        var request = _downloads.GetBundle(_content.Url(name), version);
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20)));
        return request;
    }

    public async Task DisposeAsync()
    {
        _downloads.Dispose();
        await _content.DisposeAsync();
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
