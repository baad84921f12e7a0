using Wishreel.Platform.Content.Cache;
using Wishreel.Platform.Content.Downloads;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Remote;

namespace Wishreel.Platform.Content;

/// <summary>
/// What the catalogue reaches for content: the bundle cache and downloader, the free space of
/// the data folder and the remote configuration. Made with the game from its services'
/// <see cref="GameServices.MakeContent"/>, so the host decides the address.
/// </summary>
public sealed class ContentServices : IDisposable
{
    public ContentServices(Game game, string? remoteConfigAddress, IFreeSpace? freeSpace = null, IImageDecoder? images = null, HttpMessageHandler? handler = null)
    {
        var data = game.Services.DataFolder;
        Cache = new BundleCache(Path.Combine(data, "bundles"), game.Log);
        Downloads = new ContentDownloader(Cache, game.Log, game.Post, game.Scenes, images, handler, game.Services.AudioDecoder);
        FreeSpace = freeSpace ?? new DataFolderFreeSpace(data);
        Remote = new RemoteConfig(remoteConfigAddress, game.Log, game.Post, game.Services.Clock);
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

    /// <summary>The game's content services: the same as <c>game.Services.Content</c>.</summary>
    public static ContentServices For(Game game) => game.Services.Content;

    /// <summary>Lets go of assets nothing references any more (the runtime's collector does the freeing).</summary>
    public static void UnloadUnusedAssets() => GC.Collect(1, GCCollectionMode.Optimized, blocking: false);

    public void Dispose()
    {
        Downloads.Dispose();
        Remote.Dispose();
    }
}
