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

    /// <summary>Where a failed fetch is told, with its retry.</summary>
    public RetryNotice? problem;

    /// <summary>The scrambled content address from the last successful fetch; kept across scene loads.</summary>
    public static string url { get => CatalogueState.Current.url; set => CatalogueState.Current.url = value; }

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

    protected override void OnStarted() => StartRoutine(StartFetch());

    /// <summary>Fetches the configuration again through the live handler of the main menu (a retry).</summary>
    public static void Refetch(Game game)
    {
        if (game.Roots.Select(r => r.GetComponent<UIHandler>()).FirstOrDefault(h => h is { IsDestroyed: false }) is { } handler)
            handler.FetchDataAsync();
    }

    private IEnumerator<Wait> StartFetch()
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
        // A guess made before the first probe answered would let an offline start go unnoticed.
        if (!Game.Network.IsKnown)
            yield return Wait.Until(() => Game.Network.IsKnown);
        if (!Game.Network.IsReachable)
        {
            ScreenCanvas.Open(Game, CanvasNames.InternetMsg);
            yield break;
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
                problem?.Show(RetryNotice.ServerMessage, FetchDataAsync);
                break;
            default:
                Game.Log.Info("Remote configuration fetch still pending.");
                problem?.Show(RetryNotice.ServerMessage, FetchDataAsync);
                break;
        }
    }

    public void DisplayData()
    {
        url = Remote.GetValue("PhotoOfRoad2").StringValue;
        if (refOfAssetbundle?.GetComponent<AssetBundle1>() is not { } loader)
            return;
        if (url.Length == 0)
            problem?.Show(RetryNotice.AddressMessage, FetchDataAsync);
        else if (loader.IsStarted)
            loader.Reload();
        else
            loader.Enabled = true;
    }
}
