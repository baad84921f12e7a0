using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell.AndroidBridge;

/// <summary>
/// The app's calls into its host plugins, by class and method name as the plugins expose them.
/// The activity argument is read first from the player activity's "currentActivity". Photo and
/// song picks go through the game's typed pickers instead.
/// </summary>
public static class HostPlugins
{
    private static object? Activity(Game game) =>
        game.Bridge.GetClass(HostBridge.PlayerActivityClass).GetStatic<object?>("currentActivity");

    /// <summary>Opens the share chooser for a video; the caller guards it.</summary>
    public static void LaunchShareActivity(Game game, string fullPath) =>
        game.Bridge.GetClass(HostClassNames.Media).CallStatic("launchShareActivity", Activity(game), fullPath);

    /// <summary>Total memory as the plugin answers it ("N.NN GB").</summary>
    public static string GetTotalRam(Game game)
    {
        var memory = game.Bridge.GetClass(HostClassNames.Memory);
        memory.New();
        return memory.CallStatic<string>("getTotalRAM") ?? "";
    }

    /// <summary>A short toast, posted to the activity's UI thread; without an activity nothing shows.</summary>
    public static void ShowToast(Game game, string message)
    {
        var activity = Activity(game);
        if (activity is not IHostObject host)
            return;
        host.Call("runOnUiThread", new Action(() =>
        {
            var toast = game.Bridge.GetClass(HostClassNames.Toast).CallStatic<IHostObject>("makeText", activity, message, 0);
            toast.Call("show");
        }));
    }
}
