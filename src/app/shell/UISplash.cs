using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>The splash over the menu at the first main-menu load of a run; later loads hide its cover at once.</summary>
public sealed class UISplash : Component
{
    public static bool issplashScreen { get => ShellState.Current.issplashScreen; set => ShellState.Current.issplashScreen = value; }

    public int duration = 2;
    public SceneObject? imgImage;

    protected override void OnEnabled()
    {
        if (issplashScreen)
        {
            imgImage?.SetActive(false);
            return;
        }
        imgImage?.SetActive(true);
        ScreenCanvas.Open(Game, CanvasNames.Splash);
        StartRoutine(CloseLater());
    }

    private IEnumerator<Wait> CloseLater()
    {
        yield return Wait.Seconds(duration);
        issplashScreen = true;
        ScreenCanvas.Close(Game, CanvasNames.Splash);
        imgImage?.SetActive(false);
    }
}
