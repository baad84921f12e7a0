using System.Diagnostics;
using Raylib_cs;
using Wishreel.Desktop.Audio;
using Wishreel.App;
using Wishreel.App.Preview;
using Wishreel.App.Road;
using Wishreel.Desktop.Hosting;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Photos;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Storage;
using Wishreel.Platform.UI;

namespace Wishreel.Desktop.Cli;

/// <summary>
/// The app without its window on the screen: a hidden window, the app's own scenes and recorder,
/// driven as a user would (a theme's preview, its editor, the slots filled, save) and stepped as
/// fast as the machine allows while it records.
/// </summary>
public sealed class RenderRoad : IDisposable
{
    private readonly string _bundles;
    private readonly Logger _log;
    private readonly Renderer _renderer;
    private readonly Game _game;
    private readonly RecordingSession _session;
    private readonly Stopwatch _paced = Stopwatch.StartNew();
    private readonly RecordingPresentation? _glimpses;
    private readonly string _gallery;
    private readonly VideoRoad _road;
    private bool _musicLoaded, _showNext;

    /// <param name="work">A folder of this run alone: preferences, the recording and the log.</param>
    /// <param name="bundles">Where the theme and music bundles are, as an address (file:// or http://).</param>
    /// <param name="glimpses">Show the recording on the hidden window a few times a second, as the app's
    /// window does, so the recording's speed is the app's.</param>
    public RenderRoad(string work, string bundles, bool glimpses = false)
    {
        _glimpses = glimpses ? new RecordingPresentation() : null;
        _bundles = bundles.TrimEnd('/');
        Directory.CreateDirectory(work);
        RecordingEnvironment.ChooseGlThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "Wishreel render");
        _log = new Logger(Path.Combine(work, "wishreel.log"), toConsole: false);
        _gallery = Path.Combine(work, "gallery");
        var ffmpeg = new FfmpegTools();
        Tools = ffmpeg;
        Encoders = new FfmpegEncoders(ffmpeg, _log);
        var screen = new ScreenInfo(540, 960);
        // Off only to measure what the pages and trims save.
        bool economies = Environment.GetEnvironmentVariable(DrawEconomiesVariable) != "off";
        _renderer = new Renderer(screen, _log, WishreelApp.RendererColors) { Pages = economies, Trims = economies, Layers = SharedLayers.FromEnvironment() };
        var toasts = new ToastQueue();
        var bridge = new HostBridge();
        bridge.Register(HostClassNames.Toast, new ToastClass(toasts));
        var mixer = new AudioMixer();
        var builder = new GameBuilder(work, _log) { Encoders = Encoders }
            .With(s => DesktopServices.Fill(s, _renderer, screen, bridge, toasts, mixer, ffmpeg, new FolderGallery(_gallery)));
        _game = builder.Build(WishreelApp.Scenes());
        WishreelApp.Configure(_game);
        bridge.CurrentActivity = new HostActivity(_game.Post);
        bridge.Register(HostClassNames.Media, new Plugins.MediaClass(_game));
        _session = new RecordingSession(_game, paceToWallClock: false);
        _road = new VideoRoad(_game);
        _road.Begin();
        Step();
    }

    public FfmpegTools Tools { get; }

    /// <summary>The recorder's encoders; <see cref="FfmpegEncoders.Last"/> is the running one.</summary>
    public FfmpegEncoders Encoders { get; }

    public Game Game => _game;

    /// <summary>The theme's category and number in it, or null for a name no category has.</summary>
    public static (int Category, int Theme)? Locate(string theme) => VideoRoad.Locate(theme);

    /// <summary>Opens the theme as a tap on its card and then on Select would, up to its editor.</summary>
    public void Open(string theme)
    {
        var (k, n) = Locate(theme) ?? throw new RenderException(RenderExit.BadInput, $"there is no theme '{theme}'");
        if (!_musicLoaded)
        {
            var music = _road.LoadMusic(_bundles);
            Until(() => music.IsDone, 120, "the music bundle");
            _road.UseMusic(music.Bundle ?? throw new RenderException(RenderExit.Content, "the music could not be loaded: " + music.Error));
            _musicLoaded = true;
        }
        _road.OpenPreview(k, n);
        Until(() => _road.PreviewLoaded, 120, $"the theme '{theme}'");
        _road.Select(n);
        Until(() => _road.EditorStarted, 60, "the editor");
    }

    /// <summary>Back to the main menu, as Home does, so another theme can be opened.</summary>
    public void Leave()
    {
        _road.Leave();
        for (int i = 0; i < 3; i++)
            Step();
    }

    /// <summary>The open theme's slots in the editor's order, each with the key the command line names it by.</summary>
    public List<ThemeSlot> Slots()
    {
        int photos = 0;
        var slots = _road.Slots().Select(s => new ThemeSlot(s.Index, s.IsPhoto ? $"photo{++photos}" : s.Kind == "text" ? ThemeSlot.KeyOf(s.Label) : s.Kind,
            s.Kind, s.Label, s.ContentType, s.Limit, s.Default)).ToList();
        return ThemeSlot.Unique(slots);
    }

    /// <summary>Length in seconds and whether the theme is wide, as its template says.</summary>
    public (float Length, bool Landscape) Shape() => _road.Shape();

    /// <summary>The shapes the open theme can be made in, its own first.</summary>
    public IReadOnlyList<string> Shapes() => _road.Shapes();

    /// <summary>Lays the open theme out in <paramref name="shape"/> as the save card does; null for the theme's own shape.</summary>
    public void UseShape(VideoShape? shape)
    {
        if (!_road.UseShape(shape))
            throw new RenderException(RenderExit.Content, $"this build of the theme has no layout in {shape!.Name}; build the content again");
        Step();
    }

    /// <summary>Puts a photo into a slot through the editor's own decoder and placement.</summary>
    public void PlacePhoto(ThemeSlot slot, string path)
    {
        if (!File.Exists(path))
            throw new RenderException(RenderExit.BadInput, $"{slot.Key}: no photo at '{path}'");
        Wishreel.Platform.Rendering.Texture2D texture;
        try
        {
            texture = PhotoServices.For(_game).Decode(path, PhotoServices.MaxSide);
        }
        catch (Exception e) when (e is PhotoDecodeException or IOException or UnauthorizedAccessException)
        {
            throw new RenderException(RenderExit.BadInput, $"{slot.Key}: '{path}' could not be read: {e.Message}");
        }
        texture.Name = Path.GetFileName(path);
        _road.PlacePhoto(slot.Index, texture);
        Step();
    }

    /// <summary>Types a text into its slot's field, after the checks the field would make quietly.</summary>
    public void PlaceText(ThemeSlot slot, string value)
    {
        if (slot.Problem(value) is { } problem)
            throw new RenderException(RenderExit.BadInput, problem);
        _road.PlaceText(new RoadSlot(slot.Index, slot.Kind, slot.Label, slot.ContentType, slot.Limit, slot.Default), value);
        Step();
    }

    /// <summary>
    /// Reads a song through the app's own decoder, before any theme is opened so that a bad one
    /// costs little; a start at or past its end is refused here too.
    /// </summary>
    public AudioClip ReadSong(string path, double from)
    {
        string name = Path.GetFileName(path);
        if (!File.Exists(path))
            throw new RenderException(RenderExit.BadInput, $"music: no song at '{path}'");
        AudioClip song;
        try
        {
            song = _game.Services.AudioDecoder.Decode(path, VideoRoad.MaxSongSeconds);
        }
        catch (AudioTooLongException)
        {
            throw new RenderException(RenderExit.BadInput, $"music: '{name}' is longer than {VideoRoad.MaxSongSeconds / 60:0} minutes; cut it shorter first");
        }
        catch (AudioDecodeException e)
        {
            throw new RenderException(RenderExit.BadInput, $"music: '{name}' could not be read as a song ({e.Message})");
        }
        if (from >= song.Length)
            throw new RenderException(RenderExit.BadInput, $"music: --from {from.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} is past the end of '{name}' ({VideoRoad.Time(song.Length)})");
        return song;
    }

    /// <summary>
    /// Makes a song the video's music as the music panel does, its window from
    /// <paramref name="from"/> seconds (moved back, as the panel moves it, when the window would run
    /// past the song's end); the window's start as the save will use it.
    /// </summary>
    public double UseSong(AudioClip song, double from)
    {
        if (song.Length < _road.Length)
            throw new RenderException(RenderExit.BadInput, $"music: '{song.Name}' lasts {VideoRoad.Time(song.Length)}, shorter than the theme's {_road.Length:0.#} s");
        _road.UseSong(song, from);
        Step();
        return _road.MusicStart;
    }

    /// <summary>Presses Save as the Save button does; the recording then goes on as the road is stepped.</summary>
    public Saving Save(bool hd) => _road.Save(hd);

    /// <summary>
    /// Saves and waits for the recorder's finished file (already probed and in place);
    /// <paramref name="progress"/> hears the share of the video recorded so far.
    /// </summary>
    public string Record(bool hd, Action<double>? progress, CancellationToken stop)
    {
        var saving = Save(hd);
        var limit = Stopwatch.StartNew();
        while (!saving.Finished)
        {
            if (stop.IsCancellationRequested)
            {
                _game.Services.Recording.Active?.Abort();
                throw new OperationCanceledException(stop);
            }
            if (limit.Elapsed.TotalMinutes > 30)
                throw new RenderException(RenderExit.Recording, "the recording did not finish within 30 minutes");
            Step();
            if (saving.Started)
                progress?.Invoke(saving.Share);
        }
        if (saving.Failure != null)
            throw new RenderException(RenderExit.Recording, saving.Failure);
        progress?.Invoke(1);
        return saving.Recorded;
    }

    /// <summary>Removes a finished recording and its gallery copy once the video is in place, so a long run keeps no copies.</summary>
    public void Forget(string recorded)
    {
        RenderCommand.TryDelete(recorded);
        if (Directory.Exists(_gallery))
            foreach (var file in Directory.EnumerateFiles(_gallery, "*", SearchOption.AllDirectories))
                RenderCommand.TryDelete(file);
    }

    /// <summary>
    /// A PNG of the video's frame at <paramref name="seconds"/>, drawn by the template's own camera
    /// at the recording's size in the shape shown now, without recording; the editor's view comes back after.
    /// </summary>
    public void Still(double seconds, bool hd, string file) => Hold(seconds, hd, target =>
    {
        var pixels = new byte[target.Width * target.Height * 4];
        target.ReadPixels(pixels);
        StillPicture.Write(pixels, target.Width, target.Height, file);
    });

    /// <summary>
    /// Holds the video at <paramref name="seconds"/>, its camera drawing into a target of the
    /// recording's size in the shape shown now, for one step and then while <paramref name="use"/>
    /// runs; the editor's view comes back after.
    /// </summary>
    public void Hold(double seconds, bool hd, Action<RenderTexture> use)
    {
        var (width, height) = _road.VideoSize(hd);
        if (!_road.Hold(seconds, width, height, Step, use))
            throw new RenderException(RenderExit.Content, "the theme has no camera or timeline to draw");
    }

    /// <summary>The video's frame at <paramref name="seconds"/> as RGBA, without recording; null when the theme has nothing to draw it with.</summary>
    public byte[]? Frame(double seconds, int width, int height, int steps = 1) => _road.Frame(seconds, width, height, Step, steps);

    /// <summary>The hidden window's renderer, for the benchmarks that draw held frames again.</summary>
    public Renderer Renderer => _renderer;

    /// <summary>Shows the next frame on the hidden window and saves it as a picture.</summary>
    public void Shot(string file)
    {
        _showNext = true;
        Step();
        _renderer.SaveScreenshot(file);
    }

    /// <summary>
    /// One frame of the app. Nobody sees the hidden window, so unless it shows glimpses its frame
    /// is drawn only for a shot: the recorder's camera draws the video either way, and drawing the
    /// window as well costs a third of a row's drawing. A recording steps as fast as the encoder
    /// takes frames; before it, steps keep to 60 a second, so the app's clock runs with the wall's
    /// while bundles load.
    /// </summary>
    public void Step()
    {
        bool recording = _session.IsRecording;
        bool shown = _glimpses?.BeforeStep(recording, _renderer) ?? false;
        shown |= _showNext;
        _showNext = false;
        _renderer.SkipWindowFrame = !shown;
        _renderer.Draws.Counting = recording;
        if (shown)
            Raylib.BeginDrawing();
        _game.Step(_session.NextFrameTime(1.0 / 60));
        _session.AfterStep();
        if (shown)
        {
            _renderer.Present();
            Raylib.EndDrawing();
        }
        else
        {
            Raylib.PollInputEvents();
        }
        if (!recording)
        {
            var wait = TimeSpan.FromSeconds(1.0 / 60) - _paced.Elapsed;
            if (wait > TimeSpan.Zero)
                Thread.Sleep(wait);
        }
        _paced.Restart();
    }

    /// <summary>Steps until <paramref name="done"/>; past the time limit <paramref name="exit"/> says what failed.</summary>
    public void Until(Func<bool> done, double seconds, string what, RenderExit exit = RenderExit.Content)
    {
        var limit = Stopwatch.StartNew();
        while (!done())
        {
            if (limit.Elapsed.TotalSeconds > seconds)
                throw new RenderException(exit, $"{what} did not {(exit == RenderExit.Content ? "load" : "happen")} within {seconds} s");
            Step();
        }
    }

    /// <summary>Reports the drawing's and the recorder's stages to <paramref name="times"/> from now on.</summary>
    public void Profile(StageTimes times)
    {
        _renderer.Times = times;
        Encoders.Times = times;
    }

    /// <summary>Texture changes and draw calls of the frames drawn while recording.</summary>
    public DrawTally Draws => _renderer.Draws;

    /// <summary>Names a file each run appends its recorded frames' draw figures to, for the render benchmark.</summary>
    public const string DrawTallyVariable = "WISHREEL_DRAW_TALLY";

    /// <summary>Set to "off", the renderer draws every picture from a texture of its own and the whole of its quad, for the benchmarks' comparison.</summary>
    public const string DrawEconomiesVariable = "WISHREEL_DRAW_ECONOMIES";

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable(DrawTallyVariable) is { Length: > 0 } tally)
        {
            try
            {
                File.AppendAllText(tally, Draws.Totals() + "\n");
            }
            catch (IOException e)
            {
                _log.Warning($"render: the draw figures could not be written to {tally}: {e.Message}");
            }
        }
        if (_renderer.Layers is { } layers)
            _log.Info($"render: common layers {layers.Read} read, {layers.Kept} kept for the others, {layers.Drawn} drawn alone");
        _game.Services.Recording.Active?.Abort();
        _game.Services.Content.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
        _log.Dispose();
    }
}

/// <summary>What failed, as the process's exit code says it.</summary>
public enum RenderExit
{
    Done = 0,
    Failed = 1,
    Usage = 2,
    BadInput = 3,
    Content = 4,
    Recording = 5,
    Output = 6,
    Interrupted = 130,
}

public sealed class RenderException(RenderExit exit, string message) : Exception(message)
{
    public RenderExit Exit { get; } = exit;
}
