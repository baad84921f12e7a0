using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>
/// The no-internet message: made when first shown, it freezes scaled time (waits, animations,
/// timelines) and offers only the exit.
/// </summary>
public sealed class UIInternetConnection : Component
{
    protected override void OnCreated() => Game.Time.TimeScale = 0;

    public void OnClickExit()
    {
        Game.Time.TimeScale = 1;
        Game.Quit();
    }
}
