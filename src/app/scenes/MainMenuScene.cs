using Wishreel.App.Social;
using Wishreel.App.Catalogue;
using Wishreel.App.Editor.Drafts;
using Wishreel.App.Preview;
using Wishreel.App.Settings;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Scenes;

/// <summary>
/// Build index 1, the hub: every screen canvas of the main-menu scene, in drawing order. The main
/// menu comes before the store panel, so a back press while the store is open is seen by the
/// menu first and only closes the store. The splash lies under the dialogs and the no-internet
/// message, which must be seen (and answered) whatever else is up.
/// </summary>
public static partial class MainMenuScene
{
    public static SceneDefinition Definition { get; } = new(SceneNames.MainMenu, Build);

    private static IEnumerable<SceneObject> Build(Game game)
    {
        yield return new SceneObject("Main Camera").With(new Camera { Depth = 0, BackgroundColor = Palette.SurfaceTinted, DrawsWorld = false });

        var menu = new UIMainmenu();
        var menuPanel = MainMenuLayout.MainMenu(menu, DraftsLayout.DraftsRow);
        foreach (var loader in CatalogueLayout.StartupLoaders(menu, menuPanel))
            yield return loader;
        var touch = MainMenuLayout.TouchOverlay(out var thumbnailSlider);
        var theme = new UITheme();
        var themes = CatalogueLayout.ThemeScreen(theme);
        var catalogue = CatalogueLayout.Catalogue(new UICategory(), theme, thumbnailSlider, touch.GetComponent<UITouchCanv>()!);
        yield return Ui.ScreenCanvas(CanvasNames.MainMenu, 0, menuPanel, open: true);
        yield return catalogue.Category;
        yield return Ui.ScreenCanvas(CanvasNames.Theme, 20, themes);
        yield return PreviewLayout.PreviewCanvas(30);
        yield return SettingsLayout.SettingsScreen();
        yield return TutorialLayout.TutorialScreen();
        yield return Ui.ScreenCanvas(CanvasNames.Loading, 50, MainMenuLayout.LoadingScreen());
        yield return Ui.ScreenCanvas(CanvasNames.Touch, 60, touch);
        yield return Ui.ScreenCanvas(CanvasNames.Splash, 65, MainMenuLayout.Splash(out var cover));
        yield return Ui.ScreenCanvas(CanvasNames.Appstore, 70, MainMenuLayout.StorePanel());
        yield return Ui.ScreenCanvas(CanvasNames.TermsOfUse, 80, MainMenuLayout.Terms(menu));
        yield return Ui.ScreenCanvas(CanvasNames.Rate, 80, MainMenuLayout.RateUs());
        yield return catalogue.Dialog;
        yield return catalogue.Error;
        yield return Ui.ScreenCanvas(CanvasNames.InternetMsg, 110, MainMenuLayout.InternetMessage());
        yield return Ui.ScreenCanvas(CanvasNames.Thanks, 120, MainMenuLayout.Thanks());
        yield return SocialButtons.LoginCanvas();
        yield return MainMenuLayout.SplashController(cover);
        yield return new SceneObject("FBInit").With(new Social.FB_SDK_init());
    }
}
