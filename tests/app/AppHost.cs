using Wishreel.App;
using Wishreel.App.Shell;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Hosting;

namespace Wishreel.Tests.App;

/// <summary>
/// The whole app on the headless host, with the desktop's RAM and toast plugins (the RAM answer
/// settable). Its game has its own app state, so app tests run side by side.
/// </summary>
public sealed class AppHost : IDisposable
{
    /// <param name="configure">Runs on the game before the first scene loads (fakes, preferences).</param>
    /// <param name="services">Replaces services as a host does (content pointed at a test server, a decoder).</param>
    /// <param name="loadsStartUp">True when a content server lets the start-up loader run; otherwise the menu is used as if it had.</param>
    public AppHost(string? dataFolder = null, string ram = "7.65 GB", bool skipStartup = true, Action<Wishreel.Platform.Engine.Game>? configure = null,
        Func<Wishreel.Platform.Engine.GameServices, Wishreel.Platform.Engine.GameServices>? services = null,
        Wishreel.Platform.Recording.MemoryVideoEncoders? encoders = null, bool loadsStartUp = false)
    {
        Ram = ram;
        Host = new HeadlessHost(WishreelApp.Scenes(), dataFolder, frameTime: 1.0 / 50, registerPlugins: (bridge, toasts) =>
        {
            bridge.Register(HostClassNames.Memory, new AnsweringRamClass(() => Ram));
            bridge.Register(HostClassNames.Toast, new ToastClass(toasts));
        }, services: services, encoders: encoders);
        WishreelApp.Configure(Host.Game);
        AppState.Of(Host.Game).isStartUpReady = !loadsStartUp;
        configure?.Invoke(Host.Game);
        Host.Start(skipStartup ? 1 : 0);
        Host.Step();
        // The first menu of a run lies under the splash for its duration.
        if (skipStartup)
            Host.RunUntil(() => UISplash.issplashScreen, 5);
    }

    public string Ram { get; set; }
    public HeadlessHost Host { get; }
    public Wishreel.Platform.Engine.Game Game => Host.Game;

    public bool IsOpen(string canvas) => ScreenCanvas.IsOpen(Game, canvas);

    /// <summary>Accepts the terms so the main menu is free to use.</summary>
    public AppHost Accepted()
    {
        Game.Prefs.SetInt(PlainKeys.Terms, 1);
        Game.Prefs.Save();
        ScreenCanvas.Close(Game, CanvasNames.TermsOfUse);
        Host.Step();
        return this;
    }

    /// <summary>The toasts shown so far, in order, emptying the queue.</summary>
    public List<string> DrainToasts()
    {
        var texts = new List<string>();
        double t = 1e6;
        while (Game.Toasts.Active(t) is [var toast])
        {
            texts.Add(toast.Text);
            t += 1e3;
        }
        return texts;
    }

    public void ReloadMainMenu()
    {
        Game.LoadScene(SceneNames.MainMenu);
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>A RAM plugin whose raw answer the test chooses, so bad answers can be fed to the menu.</summary>
public sealed class AnsweringRamClass(Func<string> answer) : IHostClass
{
    public object? CallStatic(string method, object?[] args) =>
        method == "getTotalRAM" ? answer() : throw new HostBridgeException($"no static method {method}");

    public IHostObject NewInstance(object?[] args) => new Instance();

    private sealed class Instance : IHostObject
    {
        public object? Call(string method, params object?[] args) => null;
    }
}
