namespace Wishreel.App.Catalogue;

/// <summary>The catalogue's static state back at its initial values, as for a new process.</summary>
public static class CatalogueFlags
{
    public static void Reset()
    {
        UIHandler.url = "";
        AssetBundle1.URLANDROID = "";
        AssetBundle1.audiobundle = null;
        AssetBundle1.howtousebundle = null;
        AssetBundle1.isStartUpReady = false;
        AssetBundle1.isDispMsg = false;
        Assetbundle2.manifest = null;
        Assetbundle2.ischecked = false;
        for (int k = 0; k < CatalogueCategories.Count; k++)
            Assetbundle2.SetRefreshMark(k, false);
    }
}
