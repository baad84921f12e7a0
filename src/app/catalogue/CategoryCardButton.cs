using Wishreel.App.Shell;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Catalogue;

/// <summary>
/// A category card on the category screen: records the choice and opens the theme list. The
/// theme list's own controller builds the entries from the thumbnail loader's arrays.
/// </summary>
public sealed class CategoryCardButton : Component
{
    public int categoryIndex;

    public void onclickCategory()
    {
        UICategory.selectCategory = categoryIndex;
        UICategory.selectCatstring = SceneNames.Categories[categoryIndex];
        ScreenCanvas.Close(Game, CanvasNames.Category);
        ScreenCanvas.Open(Game, CanvasNames.Theme);
    }
}
