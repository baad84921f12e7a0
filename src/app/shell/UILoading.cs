using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Shell;

/// <summary>The theme loading screen: its canvas follows "Main Camera", and the back key aborts the load.</summary>
public partial class UILoading : Component
{
    /// <summary>Set when the user aborts a theme load with the back key.</summary>
    public static bool isLoadingExit { get => ShellState.Current.isLoadingExit; set => ShellState.Current.isLoadingExit = value; }

    public Canvas? c;

    protected override void OnEnabled()
    {
        c = Owner.Root.GetComponent<Canvas>();
        if (c != null)
            c.WorldCamera = Game.Find("Main Camera")?.GetComponent<Camera>();
        isLoadingExit = false;
    }

    protected override void OnFrame()
    {
        if (!Game.Input.BackPressed || !ScreenCanvas.IsOpen(Game, CanvasNames.Loading))
            return;
        isLoadingExit = true;
        Game.Screen.Orientation = ScreenOrientation.Portrait;
        AppState.Current.isProcessComplete = false;
        var preview = IThemePreview.On(Game.Find(CanvasNames.Preview));
        preview?.StopLoading();
        ScreenCanvas.Close(Game, CanvasNames.Preview);
        if (preview != null)
            preview.Enabled = false;
        Owner.SetActive(false);
        ScreenCanvas.Open(Game, CanvasNames.Theme);
    }
}
