using Wishreel.Platform.Engine;

namespace Wishreel.App.Catalogue;

/// <summary>The category screen's controller; its shared choice of category lives here.</summary>
public partial class UICategory : Component
{
    /// <summary>The category the user chose last, 0..6.</summary>
    public static int selectCategory;

    /// <summary>The same choice as a display name; it picks the download-key base and the category scene.</summary>
    public static string selectCatstring = "";

    /// <summary>Set when the back key leaves the category screen for the main menu.</summary>
    public static bool isBackFromCat;
}
