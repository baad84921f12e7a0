using Wishreel.App.Shell;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>
/// The thumbnail loader on the category screen, started by the catalogue check: the seven
/// thumbnail bundles in category order through the cache (refetched where the check marked a
/// category), each turned into the array the theme list is built from; each category button
/// becomes usable as its thumbnails arrive.
/// </summary>
public sealed class Assetbundleimg : Component
{
    public string url1 = "_invitation";
    public string url2 = "_love";
    public string url3 = "_profs";
    public string url4 = "_bday";
    public string url5 = "_kids";
    public string url6 = "_emotional";
    public string url7 = "_festival";

    public int i1, i2, i3, i4, i5, i6, i7;

    public SceneObject[]? arrayimg1;
    public SceneObject[]? arrayimg2;
    public SceneObject[]? arrayimg3;
    public SceneObject[]? arrayimg4;
    public SceneObject[]? arrayimg5;
    public SceneObject[]? arrayimg6;
    public SceneObject[]? arrayimg7;

    public SceneObject? btnLatest;
    public SceneObject? btnLove;
    public SceneObject? btnRomentic;
    public SceneObject? btnBday;
    public SceneObject? btnkids;
    public SceneObject? btnemotional;
    public SceneObject? btnfestival;
    public Slider? sldLoading;
    public SceneObject? txtMsg;
    public SceneObject? panelOfSlider;
    public SceneObject? panelOfAnim;

    /// <summary>Where categories whose thumbnails failed are told, with a retry for just those.</summary>
    public RetryNotice? problem;

    public string[] Names => [url1, url2, url3, url4, url5, url6, url7];

    public SceneObject?[] Buttons => [btnLatest, btnLove, btnRomentic, btnBday, btnkids, btnemotional, btnfestival];

    /// <summary>The theme count used for category k's list.</summary>
    public int Count(int k) => k switch
    {
        0 => i1, 1 => i2, 2 => i3, 3 => i4, 4 => i5, 5 => i6, 6 => i7,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    /// <summary>The thumbnails of category k in list order, or null before they are in.</summary>
    public SceneObject[]? Thumbnails(int k) => k switch
    {
        0 => arrayimg1, 1 => arrayimg2, 2 => arrayimg3, 3 => arrayimg4, 4 => arrayimg5, 5 => arrayimg6, 6 => arrayimg7,
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };

    private void SetCategory(int k, int count, SceneObject[]? thumbnails)
    {
        switch (k)
        {
            case 0: i1 = count; arrayimg1 = thumbnails ?? arrayimg1; break;
            case 1: i2 = count; arrayimg2 = thumbnails ?? arrayimg2; break;
            case 2: i3 = count; arrayimg3 = thumbnails ?? arrayimg3; break;
            case 3: i4 = count; arrayimg4 = thumbnails ?? arrayimg4; break;
            case 4: i5 = count; arrayimg5 = thumbnails ?? arrayimg5; break;
            case 5: i6 = count; arrayimg6 = thumbnails ?? arrayimg6; break;
            case 6: i7 = count; arrayimg7 = thumbnails ?? arrayimg7; break;
        }
    }

    protected override void OnStarted() => StartRoutine(LoadThumbnails());

    private IEnumerator<Wait> LoadThumbnails()
    {
        if (sldLoading != null)
            sldLoading.MaxValue = 7;
        var services = ContentServices.For(Game);
        var urls = Names.Select(n => AssetBundle1.URLANDROID + "/" + n).ToArray();
        ContentServices.UnloadUnusedAssets();
        if (!DownloadRoom.IsEnough(Game))
        {
            DownloadRoom.ShowMessage(txtMsg);
            yield break;
        }
        if (!Game.Network.IsReachable)
        {
            ScreenCanvas.Open(Game, CanvasNames.InternetMsg);
            yield break;
        }
        panelOfSlider?.SetActive(true);
        if (!Assetbundle2.ischecked)
            yield break;

        var failed = new List<int>();
        for (int k = 0; k < CatalogueCategories.Count; k++)
        {
            if (Assetbundle2.RefreshMark(k))
                services.Cache.ClearCache(CatalogueCategories.ThumbnailBundle(k));
            var request = services.Downloads.GetBundle(urls[k], CatalogueCategories.ThumbnailVersions[k]);
            yield return Wait.For(request);
            if (sldLoading != null)
                sldLoading.Value += 1;
            if (!TakeThumbnails(k, request))
                failed.Add(k);
        }
        Assetbundle2.ischecked = false;
        panelOfSlider?.SetActive(false);
        panelOfAnim?.SetActive(true);
        OfferRetry(failed, urls);
    }

    /// <summary>The categories that failed, fetched again when the user asks; the others stay as they are.</summary>
    private IEnumerator<Wait> LoadAgain(List<int> categories, string[] urls)
    {
        var services = ContentServices.For(Game);
        var failed = new List<int>();
        foreach (var k in categories)
        {
            var request = services.Downloads.GetBundle(urls[k], CatalogueCategories.ThumbnailVersions[k]);
            yield return Wait.For(request);
            if (!TakeThumbnails(k, request))
                failed.Add(k);
        }
        OfferRetry(failed, urls);
    }

    private void OfferRetry(List<int> failed, string[] urls)
    {
        if (failed.Count > 0 && _lastFailed != null)
            problem?.Show(_lastFailed, RetryNotice.ThumbnailsMessage, () => StartRoutine(LoadAgain(failed, urls)));
    }

    /// <summary>The last thumbnail download that failed: what the notice tells of.</summary>
    private Wishreel.Platform.Content.Downloads.BundleRequest? _lastFailed;

    /// <summary>Turns a loaded thumbnail bundle into category k's list and makes its button usable; false when there was none.</summary>
    private bool TakeThumbnails(int k, Wishreel.Platform.Content.Downloads.BundleRequest request)
    {
        var bundle = request.Bundle;
        if (bundle == null)
        {
            // The category goes without thumbnails; the others still load.
            Game.Log.Error($"Thumbnail bundle {Names[k]} could not be loaded: {request.Error}");
            _lastFailed = request;
            return false;
        }
        bundle.LoadAllAssets();
        int n = Game.Prefs.GetInt(CatalogueCategories.TotalKey(k));
        SceneObject[]? thumbnails = null;
        if (n >= 1)
        {
            thumbnails = CatalogueCategories.ListOrder(n)
                .Select(j => bundle.LoadAsset<SceneObject>(j.ToString(System.Globalization.CultureInfo.InvariantCulture))!)
                .ToArray();
            if (thumbnails.Any(t => t == null))
                Game.Log.Warning($"Thumbnail bundle {Names[k]} has fewer than {n} thumbnails.");
        }
        SetCategory(k, n, thumbnails);
        bundle.Unload(false);
        DownloadRoom.SetClickable(Buttons[k], true);
        return true;
    }
}
