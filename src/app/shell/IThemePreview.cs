using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>
/// The preview screen as the screens below it reach it: the catalogue opens a theme in it, and
/// the loading screen and the theme loader stop it when a load is given up.
/// </summary>
public interface IThemePreview
{
    bool Enabled { get; set; }

    /// <summary>Starts the preview of theme <paramref name="level"/> of the selected category.</summary>
    void OnclickLoadLevel(int level);

    /// <summary>Stops the theme's bundle load under way.</summary>
    void StopLoading();

    /// <summary>The preview on <paramref name="owner"/>, if it has one.</summary>
    static IThemePreview? On(SceneObject? owner) => owner?.Components.OfType<IThemePreview>().FirstOrDefault();
}
