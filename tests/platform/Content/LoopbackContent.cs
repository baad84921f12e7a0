/*
 * Runs a ContentServer over a temporary folder for tests that need real HTTP. Tests write bundles
 * into the folder with the Put methods, usually ending with PutManifest, and point a downloader at
 * Url. An intercept sees each request ahead of the server: it records the path, then offers the
 * request to Fault, then passes it on. StartAsync is the only way to get an instance, since Server
 * and the addresses taken from it are unset until it has run.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Wishreel.Content.Build;
using Wishreel.Content.Server;
using Wishreel.Platform.Content;

namespace Wishreel.Tests.Platform.Content;

/// <summary>
/// A real content server on 127.0.0.1 over a temporary folder of bundles, counting requests by
/// path. <see cref="Fault"/> lets a test make the server misbehave (status codes, stalls) per request.
/// </summary>
public sealed class LoopbackContent : IAsyncDisposable
{
    /// <summary>
    /// Filled from server threads while the test thread counts, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _requests = new();

    private LoopbackContent(string folder) => Folder = folder;

    public string Folder { get; }
    public ContentServer Server { get; private set; } = null!;
    public string BundlesFolder => Path.Combine(Folder, ContentServer.BundlesPath);
    public string BundleBase => Server.BundleBase;
    public string ConfigAddress => Server.ConfigAddress;

    /// <summary>Returns true when it answered the request itself.</summary>
    public Func<HttpContext, Task<bool>>? Fault { get; set; }

    public static async Task<LoopbackContent> StartAsync()
    {
        var content = new LoopbackContent(Directory.CreateTempSubdirectory("wishreel-content-").FullName);
        Directory.CreateDirectory(content.BundlesFolder);
        content.Server = await ContentServer.StartAsync(content.Folder, intercept: async (ctx, next) =>
        {
            // Recorded before Fault runs, so requests that a test makes fail or stall are counted
            // too.
            content._requests.Enqueue(ctx.Request.Path.Value ?? "");
            // The delegate is copied to a local once per request, so a test may clear Fault while
            // a request is being handled.
            if (content.Fault is { } fault && await fault(ctx))
                return;
            await next();
        });
        return content;
    }

    public string Url(string name) => BundleBase + "/" + name;

    /// <summary>
    /// The slash makes the whole last segment match: "_love" counts /bundles/_love but not
    /// /bundles/x_love. Case matters.
    /// </summary>
    public int Requests(string name) => _requests.Count(p => p.EndsWith("/" + name, StringComparison.Ordinal));

    public int TotalBundleRequests => _requests.Count(p => p.StartsWith("/bundles/", StringComparison.Ordinal));

    public string Put(BundleWriter bundle) => Put(bundle.Name, bundle.ToBytes());

    public string Put(string name, byte[] bytes)
    {
        var path = Path.Combine(BundlesFolder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The catalogue manifest over the named bundles already in the folder, plus any names listed without files.</summary>
    public AssetBundleManifest PutManifest(IEnumerable<string> bundles, string name = ContentBuilder.ManifestBundle)
    {
        // Names with no file in BundlesFolder are filtered out here, so bundles have to be Put
        // before the manifest is built.
        var writer = ManifestBuilder.Build(name, BundlesFolder, bundles.Where(b => File.Exists(Path.Combine(BundlesFolder, b))));
        Put(writer);
        // Parsed back from the written archive, so the result has been through the same format a
        // client reads.
        return AssetBundleManifest.Parse(ReadManifest(name));
    }

    private byte[] ReadManifest(string name)
    {
        using var archive = BundleArchive.Open(Path.Combine(BundlesFolder, name), verifyContent: false);
        return archive.ReadBytes(archive.Index.Assets[0]);
    }

    /// <summary>The start-up set: music, tutorial, seven thumbnail bundles with the given counts, the themes, and the manifest.</summary>
    public void PutCatalogue(int[] themes, int[]? thumbnails = null, params string[] extraNames)
    {
        Put(ContentFixtures.Audio());
        Put(ContentFixtures.Tutorial());
        var names = new List<string> { "audiobundle", "canvhowtouse" };
        for (int k = 0; k < 7; k++)
        {
            Put(ContentFixtures.Thumbnails(ContentFixtures.Codes[k], (thumbnails ?? themes)[k]));
            names.Add("_" + ContentFixtures.Codes[k]);
            for (int n = 0; n < themes[k]; n++)
            {
                var theme = ContentFixtures.Codes[k] + n;
                Put(ContentFixtures.Theme(theme));
                names.Add(theme);
            }
        }
        foreach (var extra in extraNames)
        {
            Put(ContentFixtures.Theme(extra));
            names.Add(extra);
        }
        PutManifest(names);
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops before its folder goes. A folder that is still in use is left behind
        // rather than failing the test; exceptions other than IOException still surface.
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
