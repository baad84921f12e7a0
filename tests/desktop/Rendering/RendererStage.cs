using Raylib_cs;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Rendering;

/// <summary>A game with the real renderer in a hidden window, for tests that read pictures back.</summary>
public static class RendererStage
{
    /// <summary>Runs <paramref name="body"/> on a game showing <paramref name="root"/>, on a screen of that size; <paramref name="economies"/> off draws as the renderer first did: every picture from a texture of its own, and the whole of its quad.</summary>
    public static void Run(SceneObject root, Action<Game> body, int width = 64, int height = 64, bool economies = true) =>
        Run(root, (game, _) => body(game), width, height, economies);

    /// <summary>As above, with the renderer at hand.</summary>
    public static void Run(SceneObject root, Action<Game, Renderer> body, int width = 64, int height = 64, bool economies = true)
    {
        DesktopApp.RequireDisplay();
        using var temp = new TempFolder();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "readback");
        try
        {
            var log = new Logger(null, toConsole: false);
            var screen = new ScreenInfo(width, height);
            using var renderer = new Renderer(screen, log, Wishreel.App.WishreelApp.RendererColors) { Pages = economies, Trims = economies };
            var game = new GameBuilder(temp.Path, log)
                .With(s => s with { Graphics = renderer, Screen = screen, Renderer = renderer })
                .Build(new SceneList().Add(new SceneDefinition("Stage", _ => [root])));
            game.LoadSceneNow(0);
            body(game, renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
