using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Scenes.Kit;

/// <summary>The app's mark: a coral-to-gold rounded square with a play glyph, reused on every brand surface.</summary>
public static class Brand
{
    public static SceneObject Logo(string name)
    {
        var logo = Ui.Box(name, Palette.Primary, 64, Palette.Accent, shadow: 36);
        logo.Add(Ui.Glyph("Play", IconKind.Play, Palette.Surface, 120, 10).Place(Pin.Center, 8, 0, 120, 120));
        return logo;
    }
}
