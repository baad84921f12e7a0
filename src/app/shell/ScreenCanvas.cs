using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>
/// Screens are top-level canvases found by name at the moment of use; child 0 is the panel,
/// and a screen is open exactly while its panel is active.
/// </summary>
public static class ScreenCanvas
{
    public static SceneObject? Panel(Game game, string canvasName)
    {
        var canvas = game.Find(canvasName);
        if (canvas == null || canvas.ChildCount == 0)
        {
            game.Log.Warning($"Screen canvas '{canvasName}' is not in the scene.");
            return null;
        }
        return canvas.GetChild(0);
    }

    public static void Open(Game game, string canvasName) => Panel(game, canvasName)?.SetActive(true);

    public static void Close(Game game, string canvasName) => Panel(game, canvasName)?.SetActive(false);

    public static bool IsOpen(Game game, string canvasName) =>
        game.Find(canvasName) is { ChildCount: > 0 } canvas && canvas.GetChild(0).ActiveInHierarchy;
}
