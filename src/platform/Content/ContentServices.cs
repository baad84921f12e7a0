using System.Runtime.CompilerServices;
using Wishreel.Platform.Content.Cache;
using Wishreel.Platform.Content.Downloads;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Remote;

namespace Wishreel.Platform.Content;

/// <summary>
/// What the catalogue reaches for content: the bundle cache and downloader, the free space of
/// the data folder and the remote configuration. A host attaches one to its game at start-up;
/// a game without one gets working defaults under its data folder, reading the configuration
/// address from <see cref="ContentSettings"/>.
/// </summary>
public sealed class ContentServices : IDisposable
{
    private static readonly ConditionalWeakTable<Game, ContentServices> Attached = new();

    public ContentServices(Game game, string? remoteConfigAddress, IFreeSpace? freeSpace = null, IImageDecoder? images = null, HttpMessageHandler? handler = null)
    {
        var data = game.Services.DataFolder;
        Cache = new BundleCache(Path.Combine(data, "bundles"), game.Log);
        Downloads = new ContentDownloader(Cache, game.Log, game.Post, game.Scenes, images, handler, game.Services.AudioDecoder);
        FreeSpace = freeSpace ?? new DataFolderFreeSpace(data);
        Remote = new RemoteConfig(remoteConfigAddress, game.Log, game.Post);
        ScrambleOffset = ContentAddressScramble.DefaultOffset;
        var idle = ContentSettings.Load(data, game.Log).IdleTimeout;
        Downloads.IdleTimeout = idle;
        Remote.IdleTimeout = idle;
    }

    public BundleCache Cache { get; }
    public ContentDownloader Downloads { get; }
    public IFreeSpace FreeSpace { get; set; }
    public RemoteConfig Remote { get; }

    /// <summary>The offset of the scrambled content address; the content tool writes with the same one.</summary>
    public int ScrambleOffset { get; set; }

    public static ContentServices Attach(Game game, ContentServices services)
    {
        Attached.AddOrUpdate(game, services);
        return services;
    }

    /// <summary>The services already attached to a game, without making them.</summary>
    public static ContentServices? Existing(Game game) => Attached.TryGetValue(game, out var services) ? services : null;

    public static ContentServices For(Game game) =>
        Attached.GetValue(game, g => new ContentServices(g, ContentSettings.Load(g.Services.DataFolder, g.Log).RemoteConfig));

    /// <summary>Lets go of assets nothing references any more (the runtime's collector does the freeing).</summary>
    public static void UnloadUnusedAssets() => GC.Collect(1, GCCollectionMode.Optimized, blocking: false);

    public void Dispose()
    {
        Downloads.Dispose();
        Remote.Dispose();
    }
}
