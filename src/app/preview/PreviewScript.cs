using Wishreel.Platform.Engine;

namespace Wishreel.App.Preview;

/// <summary>The preview screen's controller, on the "CanvPreview" canvas itself.</summary>
public partial class PreviewScript : Component
{
    /// <summary>The theme being previewed or edited.</summary>
    public static int themeNo;

    /// <summary>True while the template runs in preview mode; false in input mode.</summary>
    public static bool isPlayPreview;

    /// <summary>Return to the category screen when the main menu is next enabled.</summary>
    public static bool isPreviewScreen;

    /// <summary>Starts the preview of a theme of the selected category.</summary>
    public void OnclickLoadLevel(int level)
    {
        themeNo = level;
        isPlayPreview = true;
        Game.Log.Info($"Preview of {Wishreel.App.Catalogue.UICategory.selectCatstring} theme {level} asked for.");
    }
}
