using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Scenes;

/// <summary>
/// Build index 1, the hub: every screen canvas of the main-menu scene, in drawing order. The main
/// menu comes before the store panel, so a back press while the store is open is seen by the
/// menu first and only closes the store.
/// </summary>
public static partial class MainMenuScene
{
    public static SceneDefinition Definition { get; } = new(SceneNames.MainMenu, Build);

    private static IEnumerable<SceneObject> Build(Game game)
    {
        yield return new SceneObject("Main Camera").With(new Camera { Depth = 0, BackgroundColor = Palette.SurfaceTinted });

        var menu = new UIMainmenu();
        yield return Ui.ScreenCanvas(CanvasNames.MainMenu, 0, MainMenu(menu), open: true);
        yield return Placeholder(CanvasNames.Category, 10, "Categories", "Pick an occasion to see its themes.", CanvasNames.MainMenu);
        yield return Placeholder(CanvasNames.Theme, 20, "Themes", "The themes of the chosen category.", CanvasNames.Category);
        yield return Placeholder(CanvasNames.Preview, 30, "Preview", "The chosen theme plays here.", CanvasNames.Theme);
        yield return Placeholder(CanvasNames.Setting, 40, "Settings", "Video quality and information.", CanvasNames.MainMenu);
        yield return Placeholder(CanvasNames.HowToUse, 40, "How to use", "Seven steps from a theme to your video.", CanvasNames.MainMenu);
        yield return Placeholder(CanvasNames.Loading, 50, "Loading", "Getting your theme ready.", CanvasNames.Theme);
        yield return Ui.ScreenCanvas(CanvasNames.Touch, 60, TouchOverlay());
        yield return Ui.ScreenCanvas(CanvasNames.Appstore, 70, StorePanel());
        yield return Ui.ScreenCanvas(CanvasNames.TermsOfUse, 80, Terms(menu));
        yield return Ui.ScreenCanvas(CanvasNames.Rate, 80, RateUs());
        yield return Placeholder(CanvasNames.Dialog, 90, "New themes", "New themes are ready to download.", CanvasNames.Category);
        yield return Placeholder(CanvasNames.Error, 100, "Something went wrong", "The theme catalogue could not be read.", "");
        yield return Ui.ScreenCanvas(CanvasNames.InternetMsg, 110, InternetMessage());
        yield return Ui.ScreenCanvas(CanvasNames.Thanks, 120, Thanks());
        yield return Ui.ScreenCanvas(CanvasNames.Splash, 130, Splash(out var cover));
        yield return SplashController(cover);
    }
}
