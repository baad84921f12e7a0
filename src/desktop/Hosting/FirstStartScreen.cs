using Raylib_cs;
using Wishreel.App.Scenes;
using Wishreel.App.Shell;
using Wishreel.Content;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Rendering;

namespace Wishreel.Desktop.Hosting;

/// <summary>
/// The window's frames before the app starts: the start-up screen, drawn by a game of its own
/// scene, with a bar and a line while the content is built. It lasts until the content is ready,
/// and the app's own start-up chain runs after it.
/// </summary>
public sealed class FirstStartScreen
{
    private const double MaxFrameSeconds = 0.1;

    private ContentHost? _content;
    private readonly Game _game;

    public FirstStartScreen(string dataFolder, ScreenInfo screen, Renderer renderer, ILog log)
    {
        _game = new GameBuilder(dataFolder, log)
            .With(s => s with { Graphics = renderer, Screen = screen, Renderer = renderer })
            .Build(new SceneList().Add(FirstStartScene.Definition(Work)));
        _game.LoadSceneNow(0);
    }

    /// <summary>What the bar says: the build's share and stage, and how many bundles of how many are made.</summary>
    public static StartupWork? Describe(Wishreel.Content.Build.BuildProgress? building) =>
        building is { } b ? new StartupWork((float)b.Fraction, $"{b.Stage}… {b.Done} of {b.Total}") : null;

    private StartupWork? Work() => Describe(_content?.Building);

    /// <summary>Shows frames until the content is ready; false when the window was closed first.</summary>
    /// <param name="begin">Starts getting the content ready; called once the first frame is on screen, so the build does not hold it up.</param>
    /// <param name="shot">A picture of the screen taken once the bar has shown, for checks.</param>
    /// <param name="framed">Called after each frame shown.</param>
    public bool Run(Renderer renderer, ILog log, Func<ContentHost> begin, string? shot = null, Action? framed = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        int shownWithBar = 0;
        while (_content is not { IsReady: true })
        {
            if (Raylib.WindowShouldClose())
                return false;
            double now = clock.Elapsed.TotalSeconds;
            double dt = Math.Clamp(now - last, 0, MaxFrameSeconds);
            last = now;
            _game.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            _game.Step(dt, FrameInput.Empty);
            renderer.Present();
            Raylib.EndDrawing();
            framed?.Invoke();
            if (_content == null)
            {
                _content = begin();
                log.Info(_content.IsReady ? "Window open; the content is ready." : "Window open; preparing the content.");
            }
            if (shot != null && Work() != null && ++shownWithBar == 2)
                renderer.SaveScreenshot(shot);
        }
        log.Info($"The content was ready after {clock.Elapsed.TotalSeconds:0.00} s of the first-start screen.");
        _game.Services.Content.Dispose();
        return true;
    }
}
