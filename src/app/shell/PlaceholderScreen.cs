using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>
/// Stands on a screen whose own controller is not built yet: its back button and the back key
/// close it and open the screen it returns to, so navigation never dead-ends.
/// </summary>
public sealed class PlaceholderScreen : Component
{
    public string returnTo = CanvasNames.MainMenu;

    public void onclickBack()
    {
        Owner.SetActive(false);
        if (returnTo.Length > 0)
            ScreenCanvas.Open(Game, returnTo);
    }

    /// <summary>For screens that offer only an exit.</summary>
    public void onclickQuit() => Game.Quit();

    protected override void OnFrame()
    {
        if (Game.Input.BackPressed && returnTo.Length > 0)
            onclickBack();
    }
}
