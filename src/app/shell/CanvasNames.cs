namespace Wishreel.App.Shell;

/// <summary>The names of the screen canvases, as scenes and bundles provide them.</summary>
public static class CanvasNames
{
    public const string Splash = "CanvSplash";
    public const string MainMenu = "CanvMainMenu";
    public const string TermsOfUse = "CanvTermsOfUse";
    public const string Rate = "CanvRate";
    public const string Thanks = "CanvThanks";
    public const string Appstore = "CanvAppstore";
    public const string Touch = "CanvTouch";
    public const string Category = "CanvCategory";
    public const string Theme = "CanvTheme";
    public const string Preview = "CanvPreview";
    public const string Loading = "CanvLoading";
    public const string Input = "CanvasInput";
    public const string PlayShareExit = "CanvPlayShareExit";
    public const string Setting = "CanvSetting";
    public const string HowToUse = "CanvHowToUse";
    public const string InternetMsg = "CanvInternetMsg";
    public const string Dialog = "CanvDialog";
    public const string Error = "CanvError";
}

/// <summary>Scene names of the build list.</summary>
public static class SceneNames
{
    public const string Startup = "Startup";
    public const string MainMenu = "MainMenu";
    public const string Editor = "CommonPrefab1";

    /// <summary>Category scenes, named after the categories' display names, by category index.</summary>
    public static readonly string[] Categories = ["Invitation", "Love", "Professional", "Birthday", "Kids", "Emotional", "Festival"];
}
