/*
 * Fetches the host's current activity and media class when the component starts, keeps both in
 * fields, and later passes a video's path to the media class's static launchShareActivity. A
 * failed lookup is only logged, so the share call repeats it while either field is null and throws
 * if there is still no media class.
 */
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Recording;

/// <summary>Hands a finished video to the media plugin's share sheet.</summary>
public sealed class ShareSelection : Component
{
    public object? currentActivity;
    public HostClass? playerClass;
    public HostClass? androidClass;

    protected override void OnStarted() => getConnetion();

    public void getConnetion()
    {
        try
        {
            playerClass = Game.Bridge.GetClass(HostBridge.PlayerActivityClass);
            currentActivity = playerClass.GetStatic<object?>("currentActivity");
            // Fetched last, so if an earlier lookup throws on the first try this stays null and
            // the share call tries again.
            androidClass = Game.Bridge.GetClass(HostClassNames.Media);
        }
        catch (HostBridgeException e)
        {
            Game.Log.Info("Exception::" + e.Message);
        }
    }

    /// <summary>Throws <see cref="HostBridgeException"/> when no share sheet is there; the caller guards it.</summary>
    public void OnClickShareSelectionOpt(string strPath)
    {
        Game.Log.Info("store in location::::" + strPath);
        if (androidClass == null || currentActivity == null)
            getConnetion();
        if (androidClass == null)
            throw new HostBridgeException($"no host class \"{HostClassNames.Media}\" is registered");
        androidClass.CallStatic("launchShareActivity", currentActivity, strPath);
    }

    public void receivShareCallbackFromAndroid(string imagePath) { }
}
