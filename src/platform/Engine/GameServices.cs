using Wishreel.Platform.Analytics;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Content;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Network;
using Wishreel.Platform.Photos;
using Wishreel.Platform.Pickers;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Social;
using Wishreel.Platform.Storage;

namespace Wishreel.Platform.Engine;

/// <summary>
/// What a game reaches outside itself, every service in one place. The defaults are the working
/// headless forms; a host builds its services with <see cref="Hosting.GameBuilder"/> and replaces
/// what it has better (a test the same way, with <c>services with { ... }</c>).
/// </summary>
public sealed record GameServices
{
    public required string DataFolder { get; init; }
    public required ILog Log { get; init; }
    public required PreferenceStore Prefs { get; init; }
    public HostBridge Bridge { get; init; } = new();
    public INetworkStatus Network { get; init; } = new SettableNetworkStatus();
    public AudioMixer Audio { get; init; } = new();
    public IGraphicsDevice Graphics { get; init; } = new NullGraphicsDevice();
    public ScreenInfo Screen { get; init; } = new(540, 960);
    public ToastQueue Toasts { get; init; } = new();
    public IUrlOpener Urls { get; init; } = new MemoryUrlOpener();

    /// <summary>The wall clock: recording names, the remote configuration's cache, damaged files set aside.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    public VideoRecording Recording { get; init; } = new(new UnavailableVideoEncoders());
    /// <summary>Unless the host names the user's gallery, copies go to a folder of this run's own data folder.</summary>
    public IVideoGallery Gallery
    {
        get => _gallery ??= new FolderGallery(Path.Combine(DataFolder, "gallery"));
        init => _gallery = value;
    }

    private IVideoGallery? _gallery;
    public IMoviePlayer MoviePlayer { get; init; } = new MemoryMoviePlayer();
    public IVideoShare Share { get; init; } = new MemoryVideoShare();
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
    public UI.ITextComposer Composer { get; init; } = new UI.RuntimeTextComposer();

    /// <summary>Reads songs and bundle clips; the headless form reads WAV only.</summary>
    public IAudioDecoder AudioDecoder { get; init; } = new WavDecoder();

    /// <summary>Decodes the user's photos; the headless form reads PNG only.</summary>
    public IPhotoDecoder Photos { get; init; } = new PngPhotoDecoder();

    /// <summary>Unless the host gives another, events go to "analytics.log" in the data folder.</summary>
    public IAnalytics Analytics
    {
        get => _analytics ??= new FileAnalytics(Path.Combine(DataFolder, AnalyticsServices.DefaultFile), Log);
        init => _analytics = value;
    }

    private IAnalytics? _analytics;

    /// <summary>
    /// Makes the content services when the game is made (they post to its main loop). The default
    /// has no configuration address, so a headless game without content says so and goes on.
    /// </summary>
    public Func<Game, ContentServices> MakeContent { get; init; } = game => new ContentServices(game, remoteConfigAddress: null);

    /// <summary>The bundle cache, downloads, free space and remote configuration of this game.</summary>
    public ContentServices Content => _content ?? throw new InvalidOperationException("The content services are made with the game.");

    private ContentServices? _content;

    /// <summary>Makes the social network's client with the game; the default says sharing is not set up.</summary>
    public Func<Game, ISocialSdk> MakeSocial { get; init; } = game => new UnconfiguredSocialSdk(game.Post, game.Services.Analytics);

    public ISocialSdk Social => _social ?? throw new InvalidOperationException("The social network's client is made with the game.");

    private ISocialSdk? _social;

    /// <summary>Makes the photo and song pickers with the game; the default has none.</summary>
    public Func<Game, IMediaPicker> MakePickers { get; init; } = _ => new NullMediaPicker();

    public IMediaPicker Pickers => _pickers ?? throw new InvalidOperationException("The pickers are made with the game.");

    private IMediaPicker? _pickers;

    /// <summary>Draws a frame after the late steps; null in headless runs.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Called once by the game it belongs to, at the end of its construction.</summary>
    internal void Bind(Game game)
    {
        if (_content != null)
            throw new InvalidOperationException("These services already belong to a game; build new ones for another.");
        _content = MakeContent(game);
        _social = MakeSocial(game);
        _pickers = MakePickers(game);
    }
}
