using Wishreel.Platform.Audio;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Network;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Storage;

namespace Wishreel.Platform.Engine;

/// <summary>
/// What a game reaches outside itself. The host chooses every implementation once at start-up:
/// the desktop window's real ones, or working null forms for headless runs.
/// </summary>
public sealed class GameServices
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
    public IUrlOpener Urls { get; init; } = new LoggedUrlOpener();
    public VideoRecording Recording { get; init; } = new(new UnavailableVideoEncoders());
    /// <summary>Unless the host names the user's gallery, copies go to a folder of this run's own data folder.</summary>
    public IVideoGallery Gallery
    {
        get => _gallery ??= new FolderGallery(Path.Combine(DataFolder, "gallery"));
        init => _gallery = value;
    }

    private IVideoGallery? _gallery;
    public IMoviePlayer MoviePlayer { get; init; } = new NullMoviePlayer();
    public IVideoShare Share { get; init; } = new RecordedVideoShare();
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
    public UI.ITextComposer Composer { get; init; } = new UI.RuntimeTextComposer();

    /// <summary>Reads songs and bundle clips; the headless form reads WAV only.</summary>
    public IAudioDecoder AudioDecoder { get; set; } = new WavDecoder();

    /// <summary>Draws a frame after the late steps; null in headless runs.</summary>
    public IRenderer? Renderer { get; set; }
}

/// <summary>Opens an outside link (store pages, terms) in the user's browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Keeps the links asked for; the headless form of the browser.</summary>
public sealed class LoggedUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url) => _opened.Add(url);
}
