using Wishreel.App.Shell.AndroidBridge;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Catalogue;

/// <summary>The wait of a download: past ten seconds of game time the slow-network toast shows, once.</summary>
public static class SlowNetwork
{
    public const double AfterSeconds = 10;
    public const string Message = "Slow Internet Speed";

    /// <summary>Counts one frame of the wait into <paramref name="elapsed"/>; <paramref name="shown"/> keeps the toast to once.</summary>
    public static Wait WaitFrame(Game game, ref double elapsed, ref bool shown)
    {
        elapsed += game.Time.DeltaTime;
        if (elapsed >= AfterSeconds && !shown)
        {
            shown = true;
            HostPlugins.ShowToast(game, Message);
        }
        return Wait.NextFrame;
    }
}
