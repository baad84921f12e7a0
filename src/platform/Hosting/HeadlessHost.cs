using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Network;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Storage;

namespace Wishreel.Platform.Hosting;

/// <summary>
/// A game without a window: frames step with a chosen frame time, and a test clicks, presses keys
/// and types through the same input path the window uses. Real files in a data folder of its own.
/// Recordings run on counting encoders: while one runs, each step is one video frame long, as in
/// the window, but never waits for the clock.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly Logger _log;
    private readonly RecordingSession _recording;
    private FrameInput _next = new();

    /// <param name="services">Replaces services the way a host does, e.g. <c>s =&gt; s with { Photos = decoder }</c>.</param>
    /// <param name="encoders">The counting encoders to record with, when a test brings its own.</param>
    public HeadlessHost(SceneList scenes, string? dataFolder = null, double frameTime = 1.0 / 60, int width = 540, int height = 960,
        Action<HostBridge, ToastQueue>? registerPlugins = null, Func<GameServices, GameServices>? services = null,
        MemoryVideoEncoders? encoders = null)
    {
        Encoders = encoders ?? new MemoryVideoEncoders();
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("wishreel-test-").FullName;
        FrameTime = frameTime;
        _log = new Logger(Path.Combine(DataFolder, "wishreel.log"), toConsole: false);
        var toasts = new ToastQueue();
        var bridge = new HostBridge();
        registerPlugins?.Invoke(bridge, toasts);
        var builder = new GameBuilder(DataFolder, _log) { Encoders = Encoders, Clock = Clock }
            .With(s => s with { Bridge = bridge, Network = Network, Screen = new ScreenInfo(width, height), Toasts = toasts });
        if (services != null)
            builder.With(services);
        Game = builder.Build(scenes);
        _recording = new RecordingSession(Game, paceToWallClock: false);
    }

    public Game Game { get; }
    public string DataFolder { get; }
    public double FrameTime { get; set; }
    public SettableNetworkStatus Network { get; } = new();
    public MemoryVideoEncoders Encoders { get; }
    public MovableClock Clock { get; } = new();
    public Logger Log => _log;

    public void Start(int buildIndex = 0) => Game.LoadSceneNow(buildIndex);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            var input = _next;
            _next = new FrameInput();
            Game.Step(_recording.NextFrameTime(FrameTime), input);
            _recording.AfterStep();
        }
    }

    /// <summary>Steps for that much unscaled time.</summary>
    public void RunFor(double seconds) => Step(Math.Max(1, (int)Math.Ceiling(seconds / FrameTime - 1e-9)));

    /// <summary>Steps until the condition holds; false if it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        double end = Game.Time.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Game.Time.UnscaledTime >= end)
                return false;
            Step();
        }
        return true;
    }

    /// <summary>
    /// Steps until the condition holds while real time passes too, for work done in the
    /// background (downloads, file reads); false if it did not within the real time.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, double realSeconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds >= realSeconds)
                return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public SceneObject Find(string path) =>
        ObjectPaths.Resolve(Game, path, out var error) ?? throw new InvalidOperationException(error);

    /// <summary>Clicks a widget at its centre over two frames; throws when it is covered or inactive.</summary>
    public void Click(string path) => Click(Find(path));

    public void Click(SceneObject target)
    {
        var point = PointerScript.ClickPoint(Game, target, out var error) ?? throw new InvalidOperationException(error);
        PointerScript.Press(_next, point);
        Step();
        PointerScript.Release(_next, point);
        Step();
    }

    /// <summary>Presses a key for one frame, with modifiers (Shift, Control) held.</summary>
    public void PressKey(Key key, params Key[] held)
    {
        _next.KeysDown.Add(key);
        _next.KeysHeld.UnionWith(held);
        Step();
    }

    /// <summary>Presses at one window point, moves to another over a few frames and releases there.</summary>
    public void Drag(System.Numerics.Vector2 fromWindow, System.Numerics.Vector2 toWindow, int steps = 4)
    {
        PointerScript.Press(_next, fromWindow);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            _next.PointerPosition = System.Numerics.Vector2.Lerp(fromWindow, toWindow, i / (float)steps);
            _next.PointerHeld = true;
            Step();
        }
        PointerScript.Release(_next, toWindow);
        Step();
    }

    /// <summary>Holds the secondary (right) button at one window point, moves to another over a few frames and lets go.</summary>
    public void SecondaryDrag(System.Numerics.Vector2 fromWindow, System.Numerics.Vector2 toWindow, int steps = 4)
    {
        for (int i = 0; i <= steps; i++)
        {
            _next.PointerPosition = System.Numerics.Vector2.Lerp(fromWindow, toWindow, i / (float)steps);
            _next.SecondaryHeld = true;
            Step();
        }
        _next.PointerPosition = toWindow;
        Step();
    }

    /// <summary>Presses and releases at a window point.</summary>
    public void ClickAt(System.Numerics.Vector2 window, params Key[] held)
    {
        PointerScript.Press(_next, window);
        _next.KeysHeld.UnionWith(held);
        Step();
        PointerScript.Release(_next, window);
        _next.KeysHeld.UnionWith(held);
        Step();
    }

    /// <summary>Drops files on the window for one frame.</summary>
    public void Drop(params string[] paths)
    {
        _next.Dropped.AddRange(paths);
        Step();
    }

    public void Type(string text)
    {
        _next.Typed += text;
        Step();
    }

    public void Dispose()
    {
        Game.Services.Content.Dispose();
        _log.Dispose();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
