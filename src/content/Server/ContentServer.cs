using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Cache;
using Wishreel.Platform.Remote;

namespace Wishreel.Content.Server;

/// <summary>
/// Serves a folder of built content on 127.0.0.1: the bundles under "/bundles/{name}" and the
/// remote configuration under "/config.json". The configuration's scrambled content address
/// points at this server's own bundles unless the build wrote one for another host.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    public const string BundlesPath = "bundles";
    public const string ConfigPath = "config.json";

    private readonly WebApplication _app;

    private ContentServer(WebApplication app, Uri address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The server's root address, ending in "/".</summary>
    public Uri Address { get; }

    /// <summary>The content base address: bundle URLs are this, "/", and the name.</summary>
    public string BundleBase => new Uri(Address, BundlesPath).ToString();

    public string ConfigAddress => new Uri(Address, ConfigPath).ToString();

    /// <param name="folder">A build output folder (bundles/ and remote-config.json).</param>
    /// <param name="port">0 for any free port.</param>
    /// <param name="intercept">Runs before the content routes; lets tests make the server fail in chosen ways.</param>
    /// <param name="routes">More routes on the same server, such as the fake social network.</param>
    public static Task<ContentServer> StartAsync(string folder, int port = 0, int scrambleOffset = ContentAddressScramble.DefaultOffset,
        Func<HttpContext, Func<Task>, Task>? intercept = null, Action<WebApplication>? routes = null) =>
        StartAsync(Task.FromResult(folder), port, scrambleOffset, intercept, routes);

    /// <summary>
    /// Starts serving before the folder is known: requests wait for it. Getting the server up
    /// takes as long as finding which build to serve, so the two run side by side.
    /// </summary>
    public static async Task<ContentServer> StartAsync(Task<string> folder, int port = 0, int scrambleOffset = ContentAddressScramble.DefaultOffset,
        Func<HttpContext, Func<Task>, Task>? intercept = null, Action<WebApplication>? routes = null)
    {
        var root = FullPath(folder);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.Limits.MaxRequestBodySize = 0;
        });
        builder.Services.Configure<KestrelServerOptions>(o => o.AllowSynchronousIO = false);
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        var app = builder.Build();
        if (intercept != null)
            app.Use(intercept);
        Uri? self = null;
        app.MapGet("/" + BundlesPath + "/{name}", async (string name) =>
        {
            if (!BundleCache.IsValidName(name))
                return Results.NotFound();
            var path = Path.Combine(await root.ConfigureAwait(false), BundlesPath, name);
            return File.Exists(path) ? Results.File(path, "application/octet-stream") : Results.NotFound();
        });
        routes?.Invoke(app);
        app.MapGet("/" + ConfigPath, async () => Results.Bytes(ConfigDocument(await root.ConfigureAwait(false), new Uri(self!, BundlesPath).ToString(), scrambleOffset), "application/json"));
        await app.StartAsync().ConfigureAwait(false);
        var bound = app.Urls.First();
        self = new Uri(bound.EndsWith('/') ? bound : bound + "/");
        return new ContentServer(app, self);
    }

    private static async Task<string> FullPath(Task<string> folder) => Path.GetFullPath(await folder.ConfigureAwait(false));

    /// <summary>The built remote configuration, with the scrambled address of this server's bundles filled in when it has none.</summary>
    public static byte[] ConfigDocument(string root, string bundleBase, int offset)
    {
        var values = new Dictionary<string, string>();
        var built = Path.Combine(root, RemoteConfigFile.FileName);
        if (File.Exists(built))
            values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(built)) ?? [];
        if (!values.ContainsKey(RemoteConfigFile.AddressKey))
            values[RemoteConfigFile.AddressKey] = ContentAddressScramble.Scramble(bundleBase, offset);
        return JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true });
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
