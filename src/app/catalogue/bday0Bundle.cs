using Wishreel.App.Shell;
using Wishreel.App.Shell.AndroidBridge;
using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Downloads;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>
/// The theme bundle loader on the preview's panel: fetches the chosen theme's bundle through the
/// cache under the loading screen, then loads the category scene, whose creator makes the
/// template. The panel's canvas survives loads, so the routine runs on across the scene change.
/// </summary>
public partial class bday0Bundle : Component
{
    public const uint CacheVersion = 2;
    public const double SlowAfterSeconds = SlowNetwork.AfterSeconds;
    public const string SlowMessage = SlowNetwork.Message;
    public const string FailedMessage = "This theme could not be downloaded. Please try again.";

    /// <summary>The name of the theme bundle being loaded.</summary>
    public string urlbday = "";

    /// <summary>The running or last bundle download.</summary>
    public BundleRequest? www10;

    /// <summary>The template has been created from its bundle; the preview consumes it.</summary>
    public static bool isLoadingFinish { get => CatalogueState.Current.isLoadingFinish; set => CatalogueState.Current.isLoadingFinish = value; }

    /// <summary>From the routine's start until the template exists; it gates the progress display.</summary>
    public static bool isProcessComplete { get => AppState.Current.isProcessComplete; set => AppState.Current.isProcessComplete = value; }

    /// <summary>The category's display name when the routine started.</summary>
    public string catName = "";

    /// <summary>The current theme bundle, held until the next theme is opened; the creators read it.</summary>
    public static AssetBundle? testbundleb1 { get => CatalogueState.Current.testbundleb1; set => CatalogueState.Current.testbundleb1 = value; }

    /// <summary>The slow-network toast was shown in this visit of the preview.</summary>
    public static bool isDispMsg { get => CatalogueState.Current.themeIsDispMsg; set => CatalogueState.Current.themeIsDispMsg = value; }

    /// <summary>The loading picture of themes opened before (child 2 of the loading panel).</summary>
    public SceneObject? imgFill1;

    /// <summary>The fill that shows the download of a theme never opened (child 3 of the loading panel).</summary>
    public SceneObject? imgfill2;

    private double _elapsed;

    protected override void OnEnabled() => isDispMsg = false;

    protected override void OnDisabled() => isProcessComplete = false;

    protected override void OnFrame()
    {
        ShowProgress();
        if (!Game.Network.IsReachable && Game.Find(CanvasNames.InternetMsg) != null)
            ScreenCanvas.Open(Game, CanvasNames.InternetMsg);
    }

    private void ShowProgress()
    {
        if (www10 == null || www10.Progress > 1 || !isProcessComplete)
            return;
        var category = Categories.ByDisplayName(UICategory.selectCatstring);
        if (category == null || catName != category.DisplayName)
            return;
        if (Game.Prefs.GetInt(category.DownloadKey(AppState.Current.themeNo)) != 0)
            return;
        imgFill1?.SetActive(false);
        imgfill2?.SetActive(true);
        if (imgfill2?.GetComponent<Image>() is { } fill)
            fill.FillAmount = www10.Progress;
    }

    private IEnumerator<Wait> OnclickLoadBundle()
    {
        _elapsed = 0;
        catName = UICategory.selectCatstring;
        isLoadingFinish = false;
        isProcessComplete = true;
        if (testbundleb1 != null)
        {
            testbundleb1.Unload(true);
            testbundleb1 = null;
        }

        var loading = ScreenCanvas.Panel(Game, CanvasNames.Loading);
        loading?.SetActive(true);
        imgFill1 = loading is { ChildCount: > 2 } ? loading.GetChild(2) : null;
        imgfill2 = loading is { ChildCount: > 3 } ? loading.GetChild(3) : null;

        if (Categories.ByDisplayName(catName) is not { } category)
        {
            Game.Log.Error($"No category is called \"{catName}\"; there is no theme to load.");
            Fail();
            yield break;
        }
        urlbday = category.ThemeBundle(AppState.Current.themeNo);
        var url = AssetBundle1.URLANDROID + "/" + urlbday;
        if (!DownloadRoom.IsEnough(Game))
        {
            // The loading screen stays; its back key leaves it.
            HostPlugins.ShowToast(Game, DownloadRoom.Message);
            yield break;
        }

        // The template takes its category's song from the music bundle when it is made; decoding
        // it here, beside the download, keeps that frame short.
        // Either of the category's songs may be the theme's: both are decoded, the one not named is kept for the next theme.
        var song = AssetBundle1.audiobundle is { IsLoaded: true } music
            ? Task.WhenAll(category.MusicAssets.Select(a => music.Prefetch(a, typeof(Wishreel.Platform.Audio.AudioClip))))
            : Task.CompletedTask;
        www10 = ContentServices.For(Game).Downloads.GetBundle(url, CacheVersion);
        bool opened = false;
        while (!www10.IsDone || (www10.Bundle != null && !song.IsCompleted))
        {
            if (www10.IsDone && !opened)
            {
                opened = true;
                Game.Mark(Marks.ThemeBundleOpened);
            }
            yield return SlowNetwork.WaitFrame(Game, ref _elapsed, ref CatalogueState.Current.themeIsDispMsg);
        }
        if (!opened)
            Game.Mark(Marks.ThemeBundleOpened);
        Game.Mark(Marks.ThemeBundleReady);

        if (www10.Bundle == null)
        {
            Game.Log.Error($"Asset Bundle is NULL: {urlbday}: {www10.Error}");
            Fail();
            yield break;
        }
        testbundleb1 = www10.Bundle;
        loading?.SetActive(false);
        Game.LoadScene(catName);
    }

    /// <summary>
    /// A download that ended without a bundle: back to the theme list rather than a loading
    /// screen that never ends, with the no-internet screen when the network is gone and a toast
    /// otherwise.
    /// </summary>
    private void Fail()
    {
        isProcessComplete = false;
        IDraftOpening.Installed?.LoadFailed(Game);
        ScreenCanvas.Close(Game, CanvasNames.Loading);
        ScreenCanvas.Close(Game, CanvasNames.Preview);
        if (IThemePreview.On(Owner.Root) is { } preview)
            preview.Enabled = false;
        ScreenCanvas.Open(Game, CanvasNames.Theme);
        if (!Game.Network.IsReachable)
            ScreenCanvas.Open(Game, CanvasNames.InternetMsg);
        else
            HostPlugins.ShowToast(Game, FailedMessage);
    }
}
