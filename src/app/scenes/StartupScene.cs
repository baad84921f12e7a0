using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Scenes;

/// <summary>Build index 0: the wordmark on the house gradient while the main menu is 3 s away.</summary>
public static class StartupScene
{
    public static SceneDefinition Definition { get; } = new(SceneNames.Startup, Build);

    /// <summary>The wordmark screen; the window's first-start screen is this one with a progress bar under it.</summary>
    public static SceneObject Panel() => Ui.Node("Panel").Children(
        Ui.Backdrop(),
        Brand.Logo("Logo").Place(Pin.Center, 0, 170, 240, 240),
        Ui.Label("Wordmark", "Wishreel", TypeScale.Hero, Palette.Ink, TypeScale.TitleFace).Place(Pin.Center, 0, -60, 900, 190),
        Ui.Label("Tagline", "Greeting videos from your photos", TypeScale.Body, Palette.InkSecondary).Place(Pin.Center, 0, -170, 900, 60));

    private static IEnumerable<SceneObject> Build(Game game)
    {
        yield return new SceneObject("Main Camera").With(new Camera { Depth = -1, BackgroundColor = Palette.SurfaceTinted, DrawsWorld = false });
        yield return Ui.ScreenCanvas("CanvStartup", 0, Panel(), open: true);
        yield return new SceneObject("One").With(new One());
    }
}
