using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Recording;

namespace Wishreel.App.Shell;

/// <summary>
/// The static fields that cross screens and scenes keep their values across scene loads and
/// start from their initial values with each process. Reset puts them back, for a fresh run in
/// the same process (tests).
/// </summary>
public static class SharedFlags
{
    public static void Reset()
    {
        Editor.Drafts.DraftOpening.Reset();
        UICategory.selectCategory = 0;
        UICategory.selectCatstring = "";
        UICategory.isBackFromCat = false;
        UITheme.isUIThemeSel = false;
        PreviewScript.themeNo = 0;
        PreviewScript.isPlayPreview = false;
        PreviewScript.isPreviewScreen = false;
        UILoading.isLoadingExit = false;
        bday0Bundle.isLoadingFinish = false;
        bday0Bundle.isProcessComplete = false;
        AssetBundle1.URLANDROID = "";
        UIMainmenu.Lrt = null;
        UIMainmenu.Prt = null;
        UIMainmenu.memorysize = 0f;
        UISplash.issplashScreen = false;
        UITouchCanv.isLoadComp = false;
        UIInstance.uiInternet = null;
        UIInstance1.uiInternet = null;
        UIInstance2.uiInternet = null;
        UIInstance3.uiInternet = null;
        RecordingButton.IsRecording = false;
        ReplayCam.isRecStart = false;
        CatalogueFlags.Reset();
        PreviewFlags.Reset();
        Editor.Mesh4Age.isMeshAge = false;
        Editor.SelectImageFromGellary.ResetShared();
        Social.FacebookManager._instance = null;
    }
}
