using Wishreel.App.Shell;
using Wishreel.App.Shell.AndroidBridge;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Downloads;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Remote;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>
/// The help-bundle loader on the main menu, disabled until the remote configuration delivered
/// the scrambled address: it sets the content base address and loads the music and the
/// tutorial bundles once per run; Start and Settings stay unusable until both are in.
/// </summary>
public partial class AssetBundle1
{
    public const uint CacheVersion = 5;

    /// <summary>The music bundle's own version: 6 since its clips are compressed, so a cached copy of the large WAV music is replaced.</summary>
    public const uint AudioCacheVersion = 6;
    /// <summary>The bundles fetched at start-up, before the catalogue's manifest can vouch for them.</summary>
    public static readonly string[] BeforeTheManifest = ["audiobundle", "canvhowtouse"];

    public const double SlowAfterSeconds = SlowNetwork.AfterSeconds;
    public const string SlowMessage = SlowNetwork.Message;

    /// <summary>The music of every category, held for the whole run.</summary>
    public static AssetBundle? audiobundle { get => CatalogueState.Current.audiobundle; set => CatalogueState.Current.audiobundle = value; }

    public Slider? loadingSlider;
    public SceneObject? loadingsldObj;
    public SceneObject? loadingTxt;
    public SceneObject? btnStart;
    public SceneObject? btnsetting;
    public SceneObject? txtMsg;
    public SceneObject? btnhowtouse;
    public string urlaudio = "";
    public string urlhowtouse = "";
    public string url_android = "";

    /// <summary>True once the slow-network toast was shown in the current run of the routine.</summary>
    public static bool isDispMsg { get => CatalogueState.Current.isDispMsg; set => CatalogueState.Current.isDispMsg = value; }

    public SceneObject? txtMsg1;

    /// <summary>Where a failed start-up download is told, with its retry.</summary>
    public RetryNotice? problem;

    /// <summary>The tutorial bundle, held for the whole run.</summary>
    public static AssetBundle? howtousebundle { get => CatalogueState.Current.howtousebundle; set => CatalogueState.Current.howtousebundle = value; }

    private double _elapsed;

    protected override void OnStarted() => StartRoutine(LoadBundles());

    /// <summary>Runs the loading again from the start: a retry, or a new content address.</summary>
    public void Reload()
    {
        StopAllRoutines();
        problem?.Hide();
        StartRoutine(LoadBundles());
    }

    protected override void OnFrame()
    {
        bool loaded = Game.Prefs.GetInt(PPs.PPsLoadingComplete) != 0;
        bool failed = problem?.IsShown == true;
        loadingsldObj?.SetActive(!loaded && !failed);
        loadingTxt?.SetActive(!loaded && !failed);
        txtMsg1?.SetActive(false);
        if (!Game.Network.IsReachable)
            ScreenCanvas.Open(Game, CanvasNames.InternetMsg);
    }

    private IEnumerator<Wait> LoadBundles()
    {
        isDispMsg = false;
        _elapsed = 0;
        var services = ContentServices.For(Game);
        var address = ContentAddress(services.ScrambleOffset);
        url_android = address ?? "";
        URLANDROID = url_android;
        urlaudio = url_android + "/audiobundle";
        urlhowtouse = url_android + "/canvhowtouse";
        DownloadRoom.SetClickable(btnStart, false);
        DownloadRoom.SetClickable(btnsetting, false);
        btnhowtouse?.SetActive(false);
        if (address == null)
        {
            // Fetching the configuration again may bring a usable address.
            problem?.Show(RetryNotice.AddressMessage, () => UIHandler.Refetch(Game));
            yield break;
        }
        if (!DownloadRoom.IsEnough(Game))
        {
            DownloadRoom.ShowMessage(txtMsg);
            yield break;
        }
        if (!Game.Network.IsReachable)
            yield break;
        ContentServices.UnloadUnusedAssets();

        if (audiobundle == null)
        {
            if (loadingSlider != null)
                loadingSlider.MaxValue = 2;
            var audio = services.Downloads.GetBundle(urlaudio, AudioCacheVersion);
            while (!audio.IsDone)
                yield return WaitSlowly();
            if (audio.Bundle == null)
            {
                Game.Log.Error($"The music bundle could not be loaded: {audio.Error}");
                problem?.Show(audio, RetryNotice.MusicMessage, Reload);
                yield break;
            }
            audiobundle = audio.Bundle;
            audiobundle.PrepareAudio();
            DropOlderMusic(services);
            AddStep();
        }

        if (howtousebundle != null)
        {
            PlaceTutorial();
            DownloadRoom.SetClickable(btnStart, true);
            DownloadRoom.SetClickable(btnsetting, true);
            yield break;
        }

        var help = services.Downloads.GetBundle(urlhowtouse, CacheVersion);
        while (!help.IsDone)
            yield return WaitSlowly();
        if (help.Bundle == null)
        {
            Game.Log.Error($"The tutorial bundle could not be loaded: {help.Error}");
            problem?.Show(help, RetryNotice.TutorialMessage, Reload);
            yield break;
        }
        howtousebundle = help.Bundle;
        PlaceTutorial();
        AddStep();
        // Both bundles are held by now: an earlier failure of the music stops the routine above.
        Game.Prefs.SetInt(PPs.PPsLoadingComplete, 1);
        Game.Prefs.Save();
        if (loadingSlider != null && loadingSlider.Value >= 2)
        {
            DownloadRoom.SetClickable(btnStart, true);
            DownloadRoom.SetClickable(btnsetting, true);
        }
        if (Game.Prefs.GetInt(PPs.PPs1stTimeMainmenu) == 0)
        {
            btnhowtouse?.SetActive(true);
            Game.Prefs.SetInt(PPs.PPs1stTimeMainmenu, 1);
            Game.Prefs.Save();
        }
        else
        {
            btnhowtouse?.SetActive(false);
        }
    }

    /// <summary>Older copies of the music bundle are of no use once this version is in, and the WAV ones are large.</summary>
    private static void DropOlderMusic(ContentServices services)
    {
        foreach (var version in services.Cache.VersionsOf("audiobundle"))
        {
            if (version < AudioCacheVersion)
                services.Cache.Evict("audiobundle", version);
        }
    }

    /// <summary>The unscrambled content address, or null (logged) when the value gives none or an unusable one.</summary>
    private string? ContentAddress(int offset)
    {
        var address = ContentAddressScramble.Unscramble(UIHandler.url, offset);
        if (address == null)
        {
            Game.Log.Info("The remote value gives no content address.");
            return null;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !ContentServices.For(Game).Remote.AllowsContentAddress(uri))
        {
            Game.Log.Error($"The content address \"{LogText.Outside(address)}\" was refused: a configuration from the network may only name http or https addresses.");
            return null;
        }
        return address.TrimEnd('/');
    }

    private Wait WaitSlowly() => SlowNetwork.WaitFrame(Game, ref _elapsed, ref CatalogueState.Current.isDispMsg);

    private void AddStep()
    {
        if (loadingSlider != null)
            loadingSlider.Value += 1;
    }

    /// <summary>
    /// The tutorial panel goes first under the object tagged "howtouse". The scene is built anew
    /// at every load while the bundle stays held, so a fresh scene gets its copy from the held bundle.
    /// </summary>
    private void PlaceTutorial()
    {
        // The holder is the panel of a closed screen, so inactive objects count too.
        var holder = Game.FindWithTag(Tags.HowToUse) ?? Game.Roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Tag == Tags.HowToUse && !o.IsDestroyed);
        if (holder == null)
        {
            Game.Log.Warning("No object tagged \"howtouse\" to take the tutorial panel.");
            return;
        }
        if (holder.ChildCount > 0 && holder.GetChild(0).Name.StartsWith("PanelHowtouse", StringComparison.Ordinal))
            return;
        var panel = howtousebundle?.LoadAsset<SceneObject>("PanelHowtouse");
        if (panel == null)
        {
            Game.Log.Error("The tutorial bundle holds no \"PanelHowtouse\".");
            return;
        }
        var copy = Game.Instantiate(panel, holder);
        copy.SetAsFirstSibling();
    }
}
