using Wishreel.App.Shell;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Remote;

namespace Wishreel.App.Catalogue;

/// <summary>
/// On the main-menu scene: wipes the stored state once per installation of this version, then
/// at every load fetches the remote configuration and, once it carries the scrambled content
/// address, enables the help-bundle loader.
/// </summary>
public sealed class UIHandler : Component
{
    public SceneObject? loadingsldObj;
    public SceneObject? loadingTxt;
    public SceneObject? txtMsg;
    public SceneObject? refOfAssetbundle;

    /// <summary>The scrambled content address from the last successful fetch; kept across scene loads.</summary>
    public static string url = "";

    private RemoteConfig Remote => ContentServices.For(Game).Remote;

    protected override void OnCreated()
    {
        var prefs = Game.Prefs;
        if (prefs.GetInt(PlainKeys.ClearDataV5) != 0)
            return;
        prefs.DeleteAll();
        Game.Log.Info(ContentServices.For(Game).Cache.ClearAll() ? "Successfully cleaned the cache." : "Cache is being used.");
        prefs.SetInt(PlainKeys.ClearDataV5, 1);
        prefs.Save();
    }

    protected override void OnStarted()
    {
        if (Game.Prefs.GetInt(PPs.PPsLoadingComplete) == 1)
        {
            loadingsldObj?.SetActive(false);
            loadingTxt?.SetActive(false);
            txtMsg?.SetActive(true);
        }
        else
        {
            txtMsg?.SetActive(false);
        }
        if (!Game.Network.IsReachable)
        {
            ScreenCanvas.Open(Game, CanvasNames.InternetMsg);
            return;
        }
        Remote.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            if (IsDestroyed)
                return;
            if (task.Result == DependencyStatus.Available)
                FetchDataAsync();
            else
                Game.Log.Error("Could not resolve all remote configuration dependencies: " + task.Result);
        });
    }

    public void FetchDataAsync()
    {
        Remote.SetDefaults(new Dictionary<string, string> { ["link_"] = "default local string" });
        Remote.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);
    }

    public void FetchComplete(RemoteTask<bool> fetch)
    {
        if (IsDestroyed)
            return;
        switch (Remote.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                Remote.Activate();
                DisplayData();
                break;
            case LastFetchStatus.Failure:
                Game.Log.Info("Remote configuration fetch failed.");
                break;
            default:
                Game.Log.Info("Remote configuration fetch still pending.");
                break;
        }
    }

    public void DisplayData()
    {
        url = Remote.GetValue("PhotoOfRoad2").StringValue;
        if (url.Length > 0 && refOfAssetbundle?.GetComponent<AssetBundle1>() is { } loader)
            loader.Enabled = true;
    }
}
