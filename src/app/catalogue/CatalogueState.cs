using Wishreel.App.Shell;
using Wishreel.Platform.Content;

namespace Wishreel.App.Catalogue;

/// <summary>What the catalogue keeps across screens and scenes: the choices made, the loaded bundles and the update marks. One per game.</summary>
public sealed class CatalogueState : IDisposable
{
    public static CatalogueState Current => AppState.Current.Part<CatalogueState>();

    public bool isinvitationup;
    public bool isloveup;
    public bool isprofup;
    public bool isbdayup;
    public bool iskidsup;
    public bool isemotionalup;
    public bool isfestivalup;
    public bool ischecked;
    public AssetBundleManifest? manifest;
    public string url = "";
    public AssetBundle? audiobundle;
    public bool isDispMsg;
    public AssetBundle? howtousebundle;
    public bool isLoadingFinish;
    public AssetBundle? testbundleb1;
    public bool themeIsDispMsg;
    public bool isUIThemeSel;
    public int selectCategory;
    public string selectCatstring = "";
    public bool isBackFromCat;

    /// <summary>A theme bundle still loaded is let go with the state.</summary>
    public void Dispose()
    {
        testbundleb1?.Unload(true);
        testbundleb1 = null;
    }
}
