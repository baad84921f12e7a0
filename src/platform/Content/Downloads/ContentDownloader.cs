using System.Net;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content.Cache;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;

namespace Wishreel.Platform.Content.Downloads;

/// <summary>
/// Fetches bundles and files over http(s) or from "file://" addresses. A cached request by
/// (address, version) opens the cached copy of that name and version without any network;
/// otherwise the file streams to a temporary file, is checked (size and hash against the
/// manifest where it lists the name; paths, sizes and content hash against the bundle's own
/// index) and only then renamed into the cache. A failure leaves the cache as it was.
/// </summary>
public sealed class ContentDownloader : IDisposable
{
    /// <summary>No bundle the manifest does not know may be larger than this.</summary>
    public const long MaxUnlistedBytes = 1L << 30;

    private readonly HttpClient _http;
    private readonly IImageDecoder _images;
    private readonly IAudioDecoder? _audio;
    private readonly ILog _log;
    private readonly Action<Action> _post;
    private readonly SceneList? _scenes;
    private readonly CancellationTokenSource _stop = new();

    public ContentDownloader(BundleCache cache, ILog log, Action<Action> post, SceneList? scenes = null, IImageDecoder? images = null, HttpMessageHandler? handler = null, IAudioDecoder? audio = null)
    {
        Cache = cache;
        _log = log;
        _post = post;
        _scenes = scenes;
        _images = images ?? new PngDecoder();
        _audio = audio;
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, ConnectTimeout = TimeSpan.FromSeconds(15) })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public BundleCache Cache { get; }

    /// <summary>A download that receives nothing for this long (headers or body) fails, so no one waits on a stalled server.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(ContentSettings.DefaultIdleSeconds);

    /// <summary>
    /// A download slower than this over a whole <see cref="RateWindow"/> fails as too slow: a
    /// trickle that keeps the idle timer alive would otherwise take hours.
    /// </summary>
    public long MinimumBytesPerSecond { get; set; } = ContentSettings.MinimumBytesPerSecond;

    public TimeSpan RateWindow { get; set; } = TimeSpan.FromSeconds(ContentSettings.RateWindowSeconds);

    /// <summary>The catalogue manifest once one has been read: the sizes and hashes downloads are held to.</summary>
    public AssetBundleManifest? Manifest { get; set; }

    /// <summary>A bundle through the versioned cache.</summary>
    public BundleRequest GetBundle(string url, uint version)
    {
        var request = new BundleRequest(url, _post);
        Task.Run(() => FetchCached(request, url, version));
        return request;
    }

    /// <summary>A bundle fetched anew and kept in memory only (the catalogue manifest).</summary>
    public BundleRequest GetBundle(string url)
    {
        var request = new BundleRequest(url, _post);
        Task.Run(() => FetchUncached(request, url));
        return request;
    }

    /// <summary>A plain download or file read of any bytes.</summary>
    public DownloadRequest Get(string url, long maxBytes = MaxUnlistedBytes)
    {
        var request = new DownloadRequest(url, _post);
        Task.Run(() => ThroughTempFile(request, url, async temp =>
        {
            await FetchToFile(url, temp, maxBytes, request).ConfigureAwait(false);
            var data = await File.ReadAllBytesAsync(temp, _stop.Token).ConfigureAwait(false);
            return () => request.Finish(null, () => request.Data = data);
        }));
        return request;
    }

    /// <summary>The bundle name an address ends with: its last path segment.</summary>
    public static string NameOf(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.AbsolutePath : url;
        return Uri.UnescapeDataString(path.TrimEnd('/').Split('/')[^1]);
    }

    private async Task FetchCached(BundleRequest request, string url, uint version)
    {
        string name = NameOf(url);
        if (!BundleCache.IsValidName(name))
        {
            request.Finish($"{LogText.Outside(url)}: \"{LogText.Outside(name)}\" is not a bundle name.");
            return;
        }
        if (Cache.Contains(name, version))
        {
            try
            {
                // A copy can be damaged at rest, so it is proved whole against its own index, unless
                // it was proved so before and the file has not changed since (its note says so).
                // Not against the manifest: a version once cached stays in use until the catalogue
                // check asks for it anew, even if the server rebuilt it since.
                var path = Cache.PathOf(name, version);
                bool noted = Cache.CheckedHash(name, version) != null;
                var cachedArchive = BundleArchive.Open(path, verifyContent: !noted);
                if (!noted)
                    Cache.MarkChecked(name, version, ContentHash.OfFile(path));
                Deliver(request, cachedArchive, AssetBundle.DecodePictures(cachedArchive, _images), tracked: true, fromCache: true);
                return;
            }
            catch (Exception e) when (e is BundleException or IOException or UnauthorizedAccessException)
            {
                _log.Warning($"The cached {name} v{version} is damaged ({e.Message}); fetching it again.");
                Cache.Evict(name, version);
            }
        }
        await ThroughTempFile(request, url, async temp =>
        {
            await FetchChecked(url, name, temp, request).ConfigureAwait(false);
            var fileHash = ContentHash.OfFile(temp);
            var stored = Cache.Commit(temp, name, version);
            Cache.MarkChecked(name, version, fileHash);
            var archive = BundleArchive.Open(stored, verifyContent: false);
            var pictures = AssetBundle.DecodePictures(archive, _images);
            return () => Deliver(request, archive, pictures, tracked: true, fromCache: false);
        }).ConfigureAwait(false);
    }

    private Task FetchUncached(BundleRequest request, string url) => ThroughTempFile(request, url, async temp =>
    {
        await FetchChecked(url, NameOf(url), temp, request).ConfigureAwait(false);
        var bytes = await File.ReadAllBytesAsync(temp, _stop.Token).ConfigureAwait(false);
        var archive = BundleArchive.Open(new MemoryStream(bytes, writable: false), verifyContent: false);
        var pictures = AssetBundle.DecodePictures(archive, _images);
        return () => Deliver(request, archive, pictures, tracked: false, fromCache: false);
    });

    /// <summary>
    /// Runs a fetch through a fresh temporary file, which is gone before the request is finished
    /// (a committed file was moved away), so whoever sees the result finds no leftover. Every
    /// failure ends the request, so no routine waits for ever.
    /// </summary>
    private async Task ThroughTempFile(ContentOperation request, string url, Func<string, Task<Action>> fetch)
    {
        string? temp = null;
        Action finish;
        try
        {
            temp = Cache.NewTempFile();
            finish = await fetch(temp).ConfigureAwait(false);
        }
        catch (Exception e) when (IsFetchFailure(e))
        {
            finish = () => request.Finish(Describe(url, e), failure: KindOf(e));
        }
        catch (Exception e)
        {
            _log.Error($"Fetching {LogText.Outside(url)} failed unexpectedly: {e}");
            finish = () => request.Finish(Describe(url, e));
        }
        finally
        {
            DeleteQuietly(temp);
        }
        finish();
    }

    /// <summary>Downloads into the temporary file and proves it whole before anyone uses it.</summary>
    private async Task FetchChecked(string url, string name, string temp, ContentOperation progress)
    {
        var listed = Manifest?.Find(name);
        await FetchToFile(url, temp, listed?.Size ?? MaxUnlistedBytes, progress).ConfigureAwait(false);
        MatchManifest(name, temp);
        using var archive = BundleArchive.Open(temp, verifyContent: true);
        if (archive.Index.Name != name)
            throw new BundleException($"The file at {LogText.Outside(url)} holds the bundle {LogText.Outside(archive.Index.Name)}, not {name}.");
    }

    /// <summary>
    /// Holds a file to the manifest's size and hash where the manifest lists its name (true then);
    /// false when there is nothing to hold it to.
    /// </summary>
    /// <param name="knownHash">The file's hash when it is known already, from the cache's note.</param>
    private bool MatchManifest(string name, string path, string? knownHash = null)
    {
        if (Manifest?.Find(name) is not { } listed)
            return false;
        long size = new FileInfo(path).Length;
        if (size != listed.Size)
            throw new BundleException($"{name} is {size} bytes; the manifest says {listed.Size}.");
        if (!string.Equals(knownHash ?? ContentHash.OfFile(path), listed.Hash, StringComparison.OrdinalIgnoreCase))
            throw new BundleException($"{name} does not match the manifest's hash.");
        return true;
    }

    /// <summary>
    /// Holds cached copies fetched before the manifest was known to it, at every version each is
    /// stored under (music is cached at a version of its own); a copy that does not match is
    /// evicted, so the next fetch brings the right one. Runs in the background; gives the names evicted.
    /// </summary>
    public Task<List<string>> CheckCached(IEnumerable<string> names)
    {
        var list = names.ToList();
        return Task.Run(() =>
        {
            var evicted = new List<string>();
            foreach (var (name, version) in list.SelectMany(n => Cache.VersionsOf(n).Select(v => (n, v))))
            {
                try
                {
                    MatchManifest(name, Cache.PathOf(name, version), Cache.CheckedHash(name, version));
                }
                catch (Exception e) when (e is BundleException or IOException or UnauthorizedAccessException)
                {
                    _log.Warning($"The cached {name} v{version} does not match the catalogue ({e.Message}); it will be fetched again.");
                    Cache.Evict(name, version);
                    evicted.Add(name);
                }
            }
            return evicted;
        });
    }

    private async Task FetchToFile(string url, string temp, long maxBytes, ContentOperation progress)
    {
        // "/catalogue" (no content address yet) would pass as a path on this machine: only written-out addresses count.
        if (!url.Contains("://", StringComparison.Ordinal) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
            throw new BundleException($"\"{LogText.Outside(url)}\" is not an address.");
        if (uri.IsFile)
        {
            var source = new FileInfo(uri.LocalPath);
            if (!source.Exists)
                throw new FileNotFoundException($"{uri.LocalPath} does not exist.");
            if (source.Length > maxBytes)
                throw new OversizedDownloadException($"{source.Name} is {source.Length} bytes, more than the {maxBytes} allowed.");
            await using var input = source.OpenRead();
            await CopyLimited(input, temp, source.Length, maxBytes, progress).ConfigureAwait(false);
            return;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new BundleException($"{LogText.Outside(url)}: only http, https and file addresses are fetched.");
        var idleFor = IdleTimeout;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        idle.CancelAfter(idleFor);
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
            long? length = response.Content.Headers.ContentLength;
            if (length > maxBytes)
                throw new OversizedDownloadException($"The server offers {length} bytes, more than the {maxBytes} allowed.");
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            long copied = await CopyLimited(body, temp, length, maxBytes, progress, idle, idleFor).ConfigureAwait(false);
            if (length is { } expected && copied != expected)
                throw new BundleException($"The download ended after {copied} of {expected} bytes.");
        }
        catch (OperationCanceledException) when (idle.IsCancellationRequested && !_stop.IsCancellationRequested)
        {
            throw new SlowDownloadException($"nothing arrived for {idleFor.TotalSeconds:0.#} s");
        }
    }

    /// <summary>
    /// Copies within the size limit; with an idle timer (a network download), each chunk that
    /// arrives starts it again, and each whole rate window must bring its minimum of bytes.
    /// </summary>
    private async Task<long> CopyLimited(Stream input, string temp, long? length, long maxBytes, ContentOperation progress, CancellationTokenSource? idle = null, TimeSpan idleFor = default)
    {
        var token = idle?.Token ?? _stop.Token;
        await using var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
        var buffer = new byte[1 << 16];
        long total = 0;
        var window = System.Diagnostics.Stopwatch.StartNew();
        long windowStart = 0;
        int n;
        while ((n = await input.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            idle?.CancelAfter(idleFor);
            total += n;
            if (total > maxBytes)
                throw new OversizedDownloadException($"The download passed the {maxBytes} bytes allowed.");
            if (idle != null && window.Elapsed >= RateWindow)
            {
                double rate = (total - windowStart) / window.Elapsed.TotalSeconds;
                if (rate < MinimumBytesPerSecond)
                    throw new SlowDownloadException($"only {rate / 1024:0.#} KB/s arrived over {window.Elapsed.TotalSeconds:0} s");
                windowStart = total;
                window.Restart();
            }
            await output.WriteAsync(buffer.AsMemory(0, n), _stop.Token).ConfigureAwait(false);
            if (length > 0)
                progress.ReportProgress((float)total / length.Value);
        }
        await output.FlushAsync(_stop.Token).ConfigureAwait(false);
        output.Flush(flushToDisk: true);
        return total;
    }

    /// <summary>Hands the bundle over on the main loop, its pictures already decoded here so no frame waits for them.</summary>
    private void Deliver(BundleRequest request, BundleArchive archive, Dictionary<(string, string), object> pictures, bool tracked, bool fromCache)
    {
        request.Finish(null, () =>
        {
            var bundle = new AssetBundle(archive, _images, _log, _scenes, _audio, pictures);
            if (tracked)
                Cache.Track(bundle);
            request.Bundle = bundle;
            request.FromCache = fromCache;
        });
    }

    private static bool IsFetchFailure(Exception e) =>
        e is HttpRequestException or IOException or BundleException or UnauthorizedAccessException or OperationCanceledException or InvalidDataException or TimeoutException;

    private static DownloadFailure KindOf(Exception e) => e switch
    {
        OversizedDownloadException => DownloadFailure.TooLarge,
        SlowDownloadException => DownloadFailure.TooSlow,
        _ => DownloadFailure.Other,
    };

    private static string Describe(string url, Exception e) => e switch
    {
        HttpRequestException h => $"{LogText.Outside(url)}: {h.Message}",
        OperationCanceledException => $"{LogText.Outside(url)}: the download was stopped.",
        _ => $"{LogText.Outside(url)}: {e.Message}",
    };

    private static void DeleteQuietly(string? path)
    {
        if (path == null)
            return;
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _http.Dispose();
    }
}
