using System.Diagnostics;
using Raylib_cs;
using Wishreel.Desktop.Audio;
using Wishreel.Desktop.Hosting;
using Wishreel.Desktop.Player;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Rendering;
using Wishreel.Desktop.Sharing;
using Wishreel.Platform.Audio;
using Wishreel.App;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Network;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Storage;

namespace Wishreel.Desktop;

/// <summary>
/// The desktop window: opens it, composes the game's services, and runs the frame loop
/// (input, drive script, game step with drawing inside it, blit to the screen).
/// </summary>
public sealed class DesktopHost : IDriveHost, IDisposable
{
    private const double MaxFrameSeconds = 0.1;
    private const int FramesPerSecond = 60;

    private readonly HostOptions _options;
    private readonly Logger _log;
    private Renderer? _renderer;
    private IAudioOutput? _audioOut;
    private HostReachability? _network;
    private Wishreel.Content.ContentHost? _content;
    private Social.DesktopSocial? _social;
    private MoviePlayer? _player;
    private RecordingSession? _recording;
    private Game? _game;
    // The host paces shown frames itself (FramePacer), so the presentation never caps the rate.
    private readonly RecordingPresentation _presentation = new(normalFps: 0);
    private SessionBus? _bus;
    private ScreenSaverInhibitor? _screenSaver;
    private bool _windowOpen;
    private bool _orientationPending;

    public DesktopHost(HostOptions options)
    {
        _options = options;
        Directory.CreateDirectory(options.DataDir);
        _log = new Logger(Path.Combine(options.DataDir, "wishreel.log"));
    }

    public int Run()
    {
        IFrameDriver? driver = null;
        try
        {
            if (_options.DriveFile != null)
                driver = DriveScriptDriver.Load(_options.DriveFile);
            else if (_options.ShotFile != null)
                driver = new TimedShot(_options.ShotFile, _options.ShotFrames);
        }
        catch (DriveScriptException e)
        {
            Console.Error.WriteLine($"wishreel: {e.Message}");
            return 2;
        }

        Rendering.Typesetting.TextWarmUp.Start(_log);
        var metrics = _options.MetricsFile == null ? null : new FrameMetrics(_options.MetricsFile);
        // The window shows at once; the content is built and served behind the first-start screen,
        // and the app's start-up chain begins once it is ready. Serving built content starts beside
        // the window's opening; a build waits for the window's first frame.
        _content = Wishreel.Content.ContentHost.Begin(_options.DataDir, _options.ResolveRemoteConfig(_log), _log);
        OpenWindow();
        var screen = new ScreenInfo(_options.Width, _options.Height);
        _renderer = new Renderer(screen, _log, WishreelApp.RendererColors);
        if (!new FirstStartScreen(screen, _renderer, _content, _log).Run(_renderer, _log, _options.FirstStartShot, metrics == null ? null : metrics.WindowFrameDrawn))
            return 0;
        metrics?.Moment("content-ready");
        var game = Compose(screen);
        Wishreel.App.Editor.Drafts.DraftKeeper.KeepDrafts = _options.Drafts;
        if (metrics != null)
            game.Marked += metrics.Mark;
        var poller = new InputPoller();
        var probe = new FrameProbe(_renderer!.Work);
        var pacer = new FramePacer(FramesPerSecond);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int exitCode = 0;

        // One pass of the frame loop; the drive script takes part only until the app is closing.
        void Frame(IFrameDriver? drive)
        {
            double now = clock.Elapsed.TotalSeconds;
            double dt = Math.Clamp(now - last, 0, MaxFrameSeconds);
            last = now;
            long start = Stopwatch.GetTimestamp();
            probe.Begin();

            ApplyOrientation(game.Screen);
            game.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            var input = poller.Poll(pointer: drive?.OwnsPointer != true);
            drive?.BeforeFrame(game, input);
            // The movie player takes the input while it is open; a recording steps in exact frames.
            if (_player is { IsOpen: true })
            {
                _player.Update(input, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                input = FrameInput.Empty;
            }
            dt = _recording!.NextFrameTime(dt);

            bool recording = _recording.IsRecording;
            bool shown = _presentation.BeforeStep(recording, _renderer!);
            if (shown)
                Raylib.BeginDrawing();
            game.Step(dt, input);
            _recording.AfterStep();
            probe.Stepped();
            if (shown)
            {
                _renderer!.Present();
                _player?.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                probe.Presented();
                Raylib.EndDrawing();
            }
            else
            {
                Raylib.PollInputEvents();
            }
            poller.Gather();
            var sample = probe.End();
            // A recording runs as fast as the encoder takes frames. The wait keeps polling the
            // window, so a press and release within it are both seen.
            if (shown && !recording)
                pacer.Wait(start, () =>
                {
                    Raylib.PollInputEvents();
                    poller.Gather();
                });

            if (metrics != null)
            {
                metrics.FrameCost(sample);
                metrics.FrameDrawn(game.ActiveSceneName);
            }
        }

        using (var signals = new Cli.StopSignals())
        {
            while (!game.QuitRequested && !signals.IsStopRequested)
            {
                // The window's close button asks the app first: a recording asks whether to stop and lose it.
                if (poller.TakeCloseRequest() && game.AskToClose())
                    break;
                Frame(driver);
                driver?.AfterFrame(game, this);
                if (driver is { ExitCode: { } code })
                {
                    exitCode = code;
                    break;
                }
            }
            if (signals.IsStopRequested)
                _log.Info("Stopped by a signal.");
            StopRecording();
            FinishRecordings(game, () => Frame(null));
        }

        // Every way out (quit, the window's close, a stop signal) writes what must not be lost.
        game.EndRun();
        metrics?.WriteSummary();
        game.Prefs.Save();
        return exitCode;
    }

    /// <summary>Seconds a closing app waits for a video that is being finished.</summary>
    public const double FinishingWaitSeconds = 10;

    /// <summary>A recording still being fed when the app closes is dropped: no half-made video is left behind.</summary>
    private void StopRecording()
    {
        if (_game?.Services.Recording.Active is not { } recorder)
            return;
        _log.Info($"recording: the app closed while {Path.GetFileName(recorder.FilePath)} was being made; it is dropped");
        recorder.Abort();
    }

    /// <summary>
    /// A recording that stopped is finished in the background; the app stays open for it, its
    /// window saying so, so the file is renamed, copied to the gallery and named in the settings
    /// before the app goes. Past the wait ffmpeg is left to finish alone, and the next start keeps
    /// what it made.
    /// </summary>
    private void FinishRecordings(Game game, Action frame)
    {
        var recording = game.Services.Recording;
        if (!recording.IsFinishing)
            return;
        _log.Info("recording: waiting for the video being finished before closing");
        var waited = Stopwatch.StartNew();
        while (recording.IsFinishing && waited.Elapsed.TotalSeconds < FinishingWaitSeconds)
            frame();
        if (recording.IsFinishing)
        {
            _log.Warning($"recording: the video was not finished within {FinishingWaitSeconds:0} s; the next start keeps it if it completes");
            return;
        }
        // The finished file's completion is posted to the main loop: one more step stores and copies it.
        frame();
        _log.Info($"recording: the video was finished {waited.Elapsed.TotalSeconds:0.0} s after the close");
    }

    public void SaveScreenshot(string path) => _renderer?.SaveScreenshot(path);

    public bool SkipsFrames => _recording is { IsRecording: true };

    public void ShowNextFrame() => _presentation.ShowNext();

    public void Print(string line) => Console.WriteLine(line);

    private void OpenWindow()
    {
        RecordingEnvironment.ChooseGlThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the window only ever shows the finished frame blitted pixel for pixel, and
        // a multisampled window costs the software driver a third of the frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Wishreel");
        _windowOpen = true;
        Raylib.SetWindowMinSize(270, 270);
        // Escape is the app's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame loop's pacer holds the rate, after the swap, so the swap can be measured apart from the wait.
        Raylib.SetTargetFPS(0);
    }

    private Game Compose(ScreenInfo screen)
    {
        var dataDir = _options.DataDir;
        var renderer = _renderer!;
        screen.OrientationChanged += _ => _orientationPending = true;
        var toasts = new ToastQueue();
        var bridge = new HostBridge();
        bridge.Register(HostClassNames.Memory, new TotalRamClass());
        bridge.Register(HostClassNames.Toast, new ToastClass(toasts));
        var mixer = new AudioMixer();
        _audioOut = AudioOutputs.Open(_log);
        _audioOut.Start(mixer);
        _network = new HostReachability(_content!.ReachabilityTarget, TimeSpan.FromSeconds(10));
        var ffmpeg = new FfmpegTools();
        _bus = new SessionBus(_log);
        _screenSaver = new ScreenSaverInhibitor(screen, _bus, _log);

        var builder = new GameBuilder(dataDir, _log) { Encoders = new FfmpegEncoders(ffmpeg, _log) }
            .With(s => DesktopServices.Fill(s, renderer, screen, bridge, toasts, mixer, ffmpeg, new FolderGallery(UserFolders.VideosFolder())) with
            {
                Network = _network,
                Urls = new XdgUrlOpener(_log),
                MoviePlayer = _player = new MoviePlayer(ffmpeg, mixer, _log),
                Clipboard = new WindowClipboard(),
                Share = new DesktopVideoShare(_bus, new X11FileClipboard(), _log),
                MakeContent = g => new Wishreel.Platform.Content.ContentServices(g, _content!.RemoteConfigAddress),
                MakeSocial = g => (_social = new Social.DesktopSocial(g, _options, _log)).SdkFor(g),
            });

        var game = _options.Gallery ? builder.Build(Wishreel.App.Scenes.GalleryScene.Scenes()) : builder.Build(WishreelApp.Scenes());
        if (!_options.Gallery)
            WishreelApp.Configure(game);
        bridge.Register(HostClassNames.Media, new Plugins.MediaClass(game));
        _game = game;
        // The app records as fast as the machine allows, like an export.
        _recording = new RecordingSession(game, paceToWallClock: false);
        game.LoadSceneNow(0);
        return game;
    }

    /// <summary>The app turned the screen: the window takes the swapped size.</summary>
    private void ApplyOrientation(ScreenInfo screen)
    {
        if (!_orientationPending)
            return;
        _orientationPending = false;
        Raylib.SetWindowSize(screen.Width, screen.Height);
    }

    public void Dispose()
    {
        // Closing the window mid-recording leaves no half-made video behind.
        StopRecording();
        _game?.Services.Content.Dispose();
        _audioOut?.Stop();
        _audioOut?.Dispose();
        _network?.Dispose();
        _content?.Dispose();
        _screenSaver?.Dispose();
        _bus?.Dispose();
        _social?.Dispose();
        if (_windowOpen)
        {
            _player?.Dispose();
            _renderer?.Dispose();
            Raylib.CloseWindow();
            _windowOpen = false;
        }
        _log.Dispose();
    }
}
