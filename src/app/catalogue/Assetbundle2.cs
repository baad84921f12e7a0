/*
 * Compares the themes the content server offers with the totals stored on the device, then lets
 * the thumbnail loader run. CheckCatalogue starts with the component, reads the manifest, counts
 * bundle names per category and ends in one of three ways: first-run totals stored, nothing
 * changed, or a dialog whose Yes and No handlers finish the job. The ischecked flag, the refresh
 * marks and the manifest live in CatalogueState.Current and are shared with Assetbundleimg. That
 * loader gives up when ischecked is clear and sizes its lists from the stored totals, so both must
 * be settled before StartThumbnails enables it.
 */
using Wishreel.App.Shell;
using Wishreel.App.Shell.AndroidBridge;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>
/// The catalogue check on the category screen: reads the server's manifest (once per run),
/// counts the themes of each category by bundle name, and compares with the stored totals.
/// The first run stores them silently; new or fewer themes raise the update dialog; otherwise
/// the thumbnail loader starts at once.
/// </summary>
public sealed class Assetbundle2 : Component
{
    /// <summary>
    /// Themes counted in the manifest by the latest check, zeroed at its start. They are separate
    /// from the stored totals in Prefs, which change on the first run or on Yes.
    /// </summary>
    public int totinvitation;
    public int totlove;
    public int totprof;
    public int totbday;
    public int totkids;
    public int totemotional;
    public int totfestival;

    /// <summary>
    /// The seven refresh marks tell the thumbnail loader to clear a category's cached bundle before
    /// fetching it. A check clears them and Yes sets them for the categories whose total changed.
    /// </summary>
    public static bool isinvitationup { get => CatalogueState.Current.isinvitationup; set => CatalogueState.Current.isinvitationup = value; }

    public static bool isloveup { get => CatalogueState.Current.isloveup; set => CatalogueState.Current.isloveup = value; }
    public static bool isprofup { get => CatalogueState.Current.isprofup; set => CatalogueState.Current.isprofup = value; }

    public static bool isbdayup { get => CatalogueState.Current.isbdayup; set => CatalogueState.Current.isbdayup = value; }
    public static bool iskidsup { get => CatalogueState.Current.iskidsup; set => CatalogueState.Current.iskidsup = value; }

    public static bool isemotionalup { get => CatalogueState.Current.isemotionalup; set => CatalogueState.Current.isemotionalup = value; }
    public static bool isfestivalup { get => CatalogueState.Current.isfestivalup; set => CatalogueState.Current.isfestivalup = value; }

    /// <summary>Set once the check has decided; the thumbnail loader runs only while it is set and clears it.</summary>
    public static bool ischecked { get => CatalogueState.Current.ischecked; set => CatalogueState.Current.ischecked = value; }

    /// <summary>
    /// The object that carries the Assetbundleimg component; StartThumbnails looks the loader up on
    /// it.
    /// </summary>
    public SceneObject? assetbundleImg;
    public SceneObject? txtMsg;
    public string strbundlenm = "catalogue";
    public SceneObject? btnLatest;
    public SceneObject? btnLove;
    public SceneObject? btnRomentic;
    public SceneObject? btnBday;
    public SceneObject? btnkids;
    public SceneObject? btnemotional;
    public SceneObject? btnfestival;
    public Slider? sldLoading;

    /// <summary>The server's manifest, read at most once per run.</summary>
    public static AssetBundleManifest? manifest { get => CatalogueState.Current.manifest; set => CatalogueState.Current.manifest = value; }

    public Text? txtThemeUpdate;

    /// <summary>Where a catalogue that could not be read is told, with its Try again.</summary>
    public RetryNotice? problem;

    public const string OfflineToast = "Check internet connection!";

    public SceneObject?[] Buttons => [btnLatest, btnLove, btnRomentic, btnBday, btnkids, btnemotional, btnfestival];

    public int Count(int k) => k switch
    {
        0 => totinvitation, 1 => totlove, 2 => totprof, 3 => totbday, 4 => totkids, 5 => totemotional, 6 => totfestival,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    /// <summary>
    /// Writes the field that Count(k) reads, so both switches must keep the same index order. An
    /// index outside 0..6 changes nothing here, whereas Count throws.
    /// </summary>
    private void SetCount(int k, int value)
    {
        switch (k)
        {
            case 0: totinvitation = value; break;
            case 1: totlove = value; break;
            case 2: totprof = value; break;
            case 3: totbday = value; break;
            case 4: totkids = value; break;
            case 5: totemotional = value; break;
            case 6: totfestival = value; break;
        }
    }

    public static bool RefreshMark(int k) => k switch
    {
        0 => isinvitationup, 1 => isloveup, 2 => isprofup, 3 => isbdayup, 4 => iskidsup, 5 => isemotionalup, 6 => isfestivalup,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    /// <summary>
    /// The pair of RefreshMark, with the same index order. Yes writes through it and the thumbnail
    /// loader reads through RefreshMark, so a mismatch would refetch the wrong category.
    /// </summary>
    public static void SetRefreshMark(int k, bool value)
    {
        switch (k)
        {
            case 0: isinvitationup = value; break;
            case 1: isloveup = value; break;
            case 2: isprofup = value; break;
            case 3: isbdayup = value; break;
            case 4: iskidsup = value; break;
            case 5: isemotionalup = value; break;
            case 6: isfestivalup = value; break;
        }
    }

    protected override void OnEnabled()
    {
        ContentServices.UnloadUnusedAssets();
        // One step per category: the thumbnail loader adds 1 after each of its seven bundles.
        if (sldLoading != null)
            sldLoading.MaxValue = 7;
        // When one of these flags tells of a return from another screen, the buttons work at once.
        // Otherwise they stay off until the loader's TakeThumbnails switches on the button of a
        // category that has arrived.
        bool returning = UITheme.isUIThemeSel || UICategory.isBackFromCat || AppState.Current.isPreviewScreen || UILoading.isLoadingExit;
        foreach (var b in Buttons)
            DownloadRoom.SetClickable(b, returning);
    }

    /// <summary>
    /// Polls the connection, so losing it while the screen is open also brings up the message,
    /// independently of where the routine stands.
    /// </summary>
    protected override void OnFrame()
    {
        if (!Game.Network.IsReachable)
            ScreenCanvas.Open(Game, CanvasNames.InternetMsg);
    }

    protected override void OnStarted() => StartRoutine(CheckCatalogue());

    /// <summary>
    /// Runs as a routine across frames, and Try again starts it from the top, so it resets its own
    /// counts and marks before counting. An early exit leaves the thumbnail loader untouched.
    /// </summary>
    private IEnumerator<Wait> CheckCatalogue()
    {
        var services = ContentServices.For(Game);
        var manifestUrl = AssetBundle1.URLANDROID + "/" + strbundlenm;
        if (!DownloadRoom.IsEnough(Game))
        {
            DownloadRoom.ShowMessage(txtMsg);
            yield break;
        }
        // Without this reset a second pass would add to the old counts: 12 themes would be counted
        // as 24 and look like an update.
        for (int k = 0; k < CatalogueCategories.Count; k++)
        {
            SetCount(k, 0);
            SetRefreshMark(k, false);
        }
        ischecked = false;
        if (!Game.Network.IsReachable)
        {
            HostPlugins.ShowToast(Game, OfflineToast);
            yield break;
        }
        ContentServices.UnloadUnusedAssets();
        while (!services.Cache.IsReady)
            yield return Wait.NextFrame;

        // A manifest kept from an earlier visit skips the download, but the counting below still
        // runs because the totals were just zeroed.
        if (manifest == null)
        {
            var request = services.Downloads.GetBundle(manifestUrl);
            yield return Wait.For(request);
            var read = request.Bundle?.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
            // The manifest is taken out of the bundle first; unloading with false lets go of the
            // bundle while the manifest stays in use.
            request.Bundle?.Unload(false);
            if (read == null)
            {
                Game.Log.Error($"The catalogue manifest could not be read: {request.Error ?? "no AssetBundleManifest in it"}");
                // Without a content address there is nothing to try again; otherwise the server may come back.
                if (AssetBundle1.URLANDROID.Length == 0 || problem == null)
                    ScreenCanvas.Open(Game, CanvasNames.Error);
                else
                    problem.Show(request, RetryNotice.CatalogueMessage, () => StartRoutine(CheckCatalogue()));
                yield break;
            }
            manifest = read;
            services.Downloads.Manifest = read;
            // The music and the guide came before the manifest could vouch for them.
            _ = services.Downloads.CheckCached(AssetBundle1.BeforeTheManifest);
        }

        // A name counts for the category whose code it begins with. "love12" raises Love, while
        // the thumbnail bundle "_love" begins with an underscore, gives -1 and is skipped.
        foreach (var name in manifest.GetAllAssetBundles())
        {
            int k = CatalogueCategories.CategoryOf(name);
            if (k >= 0)
                SetCount(k, Count(k) + 1);
        }

        var prefs = Game.Prefs;
        // The key reads 0 until the first completed check sets it to 1. Totals are saved before
        // the loader starts because it takes its theme counts from Prefs.
        if (prefs.GetInt(PPs.PPsload1stTimeTheme) == 0)
        {
            ischecked = true;
            prefs.SetInt(PPs.PPsload1stTimeTheme, 1);
            foreach (var k in CatalogueCategories.FirstRunStoreOrder)
                prefs.SetInt(CatalogueCategories.TotalKey(k), Count(k));
            prefs.Save();
            StartThumbnails();
            yield break;
        }

        bool changed = false;
        foreach (var k in CatalogueCategories.UpdateOrder)
        {
            // Differing in either direction is a change: 12 stored against 14 or 11 counted both
            // lead to the dialog.
            if (prefs.GetInt(CatalogueCategories.TotalKey(k)) == Count(k))
                continue;
            changed = true;
            // The line is overwritten per changed category, so the last one in UpdateOrder is
            // named. If Birthday and Kids both changed, the dialog mentions Kids.
            if (txtThemeUpdate != null)
                txtThemeUpdate.Value = $"New Theme available in {CatalogueCategories.DialogNames[k]}...";
        }
        if (!changed)
        {
            ischecked = true;
            StartThumbnails();
            yield break;
        }
        // ischecked stays false while the dialog is open; Yes or No sets it and starts the loader.
        ScreenCanvas.Open(Game, CanvasNames.Dialog);
    }

    /// <summary>
    /// Accepts the new totals. With 12 stored and 14 counted, 14 is saved and the category marked,
    /// so the loader drops the cached bundle and builds 14 thumbnails. Marks and totals must be in
    /// place before StartThumbnails.
    /// </summary>
    public void OnclickYesbtn()
    {
        ischecked = true;
        ScreenCanvas.Close(Game, CanvasNames.Dialog);
        var prefs = Game.Prefs;
        foreach (var k in CatalogueCategories.UpdateOrder)
        {
            if (prefs.GetInt(CatalogueCategories.TotalKey(k)) == Count(k))
                continue;
            prefs.SetInt(CatalogueCategories.TotalKey(k), Count(k));
            prefs.Save();
            SetRefreshMark(k, true);
        }
        StartThumbnails();
    }

    /// <summary>
    /// Leaves totals and marks alone: the loader builds its lists from the old totals, and a later
    /// check finds the same difference and asks again.
    /// </summary>
    public void onclickNobtn()
    {
        ischecked = true;
        ScreenCanvas.Close(Game, CanvasNames.Dialog);
        StartThumbnails();
    }

    public void btnExit() => Game.Quit();

    /// <summary>
    /// The loader is created disabled and does its work from OnStarted, so enabling it is what sets
    /// it going. Set ischecked beforehand.
    /// </summary>
    private void StartThumbnails()
    {
        if (assetbundleImg?.GetComponent<Assetbundleimg>() is { } loader)
            loader.Enabled = true;
        else
            Game.Log.Warning("No thumbnail loader to start.");
    }
}
