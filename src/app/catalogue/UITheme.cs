using Wishreel.Platform.Engine;

namespace Wishreel.App.Catalogue;

/// <summary>The theme list's controller.</summary>
public partial class UITheme : Component
{
    /// <summary>Set when the user leaves the theme list for the category screen.</summary>
    public static bool isUIThemeSel;
}
