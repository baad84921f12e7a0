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

    private readonly ContentHost _content;
    private readonly Func<Game> _makeGame;
    private string? _scratch;

    public FirstStartScreen(ScreenInfo screen, Renderer renderer, ContentHost content, ILog log)
    {
        _content = content;
        // Made only when a frame is needed: content that is ready at once (another host's) needs none.
        // Its game keeps its own scratch folder, so nothing of it touches the app's data folder.
        _makeGame = () =>
        {
            _scratch = Directory.CreateTempSubdirectory("wishreel-first-start-").FullName;
            var game = new GameBuilder(_scratch, log)
                .With(s => s with { Graphics = renderer, Screen = screen, Renderer = renderer })
                .Build(new SceneList().Add(FirstStartScene.Definition(Work, Problem)));
            game.LoadSceneNow(0);
            return game;
        };
    }

    /// <summary>What the bar says: the build's share and stage, and how many bundles of how many are made.</summary>
    public static StartupWork? Describe(Wishreel.Content.Build.BuildProgress? building) =>
        building is { } b ? new StartupWork((float)b.Fraction, $"{b.Stage}… {b.Done} of {b.Total}") : null;

    private StartupWork? Work() => Describe(_content.Building);

    private string? Problem() => _content is { IsReady: true, Failure: { } failure } ? failure.Replace(ContentHost.FailurePrefix, "", StringComparison.Ordinal) : null;

    /// <summary>
    /// Shows frames until the content is ready; false when the window was closed first. Content
    /// that could not be prepared leaves the screen saying what failed until the window is closed:
    /// an app started on no content could only wait for ever.
    /// </summary>
    /// <param name="shot">A picture of the screen taken once the bar (or what failed) has shown, for checks.</param>
    /// <param name="framed">Called after each frame shown.</param>
    public bool Run(Renderer renderer, ILog log, string? shot = null, Action? framed = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        int shownWithBar = 0, shownWithProblem = 0;
        bool first = true;
        Game? game = null;
        try
        {
            while (!_content.IsReady || _content.Failure != null)
            {
                if (Raylib.WindowShouldClose())
                    return false;
                game ??= _makeGame();
                double now = clock.Elapsed.TotalSeconds;
                double dt = Math.Clamp(now - last, 0, MaxFrameSeconds);
                last = now;
                game.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                game.Step(dt, FrameInput.Empty);
                renderer.Present();
                Raylib.EndDrawing();
                framed?.Invoke();
                if (first)
                {
                    first = false;
                    _content.MayBuild();
                    log.Info("Window open; preparing the content.");
                }
                // What failed is shot over the bar's picture, so the last picture says how it ended.
                if (shot != null && (Problem() != null ? ++shownWithProblem == 2 : Work() != null && ++shownWithBar == 2))
                    renderer.SaveScreenshot(shot);
            }
            _content.MayBuild();
            log.Info($"The content was ready after {clock.Elapsed.TotalSeconds:0.00} s of the first-start screen.");
            return true;
        }
        finally
        {
            game?.Services.Content.Dispose();
            if (_scratch != null)
            {
                try
                {
                    Directory.Delete(_scratch, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }
}
