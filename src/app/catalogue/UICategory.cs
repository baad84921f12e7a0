using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>
/// The category screen: seven category buttons that open their theme lists, the hand-over of a
/// chosen theme to the preview, and the way back to the main menu.
/// </summary>
public partial class UICategory : Component
{
    /// <summary>The category the user chose last, 0..6.</summary>
    public static int selectCategory { get => CatalogueState.Current.selectCategory; set => CatalogueState.Current.selectCategory = value; }

    /// <summary>The same choice as a display name; it picks the download-key base and the category scene.</summary>
    public static string selectCatstring { get => CatalogueState.Current.selectCatstring; set => CatalogueState.Current.selectCatstring = value; }

    /// <summary>Set when the back key leaves the category screen for the main menu.</summary>
    public static bool isBackFromCat { get => CatalogueState.Current.isBackFromCat; set => CatalogueState.Current.isBackFromCat = value; }

    public Slider? sldslider;
    public SceneObject? objAssetbundleImg;
    public UITheme? objTheme;

    protected override void OnCreated()
    {
        isBackFromCat = false;
        ScreenCanvas.Open(Game, CanvasNames.Touch);
    }

    protected override void OnEnabled()
    {
        AppState.Current.isPreviewScreen = false;
        ScreenCanvas.Open(Game, CanvasNames.Touch);
    }

    protected override void OnFrame()
    {
        if (!Game.Input.BackPressed || sldslider is not { Value: 7 } || ScreenCanvas.IsOpen(Game, CanvasNames.Touch))
            return;
        isBackFromCat = true;
        Owner.SetActive(false);
        ScreenCanvas.Open(Game, CanvasNames.MainMenu);
    }

    public void btninvitationClick() => OpenCategory(0);
    public void btnloveClick() => OpenCategory(1);
    public void btnprofsClick() => OpenCategory(2);
    public void btnbdayClick() => OpenCategory(3);
    public void btnkidsClick() => OpenCategory(4);
    public void btnemotionalClick() => OpenCategory(5);
    public void btnfestivalClick() => OpenCategory(6);

    private void OpenCategory(int index)
    {
        Owner.SetActive(false);
        selectCatstring = Categories.All[index].DisplayName;
        selectCategory = index;
        ScreenCanvas.Open(Game, CanvasNames.Theme);
        if (objTheme == null)
            return;
        if (index == 6 && (objAssetbundleImg?.GetComponent<Assetbundleimg>()?.i7 ?? 0) <= 0)
            objTheme.OnclickCominsoonText();
        else
            objTheme.Build(index);
    }

    /// <summary>Opens the preview of theme <paramref name="lvl"/> of the selected category, or the no-internet screen.</summary>
    public void canvDisp(int lvl)
    {
        Game.Mark(Marks.ThemeTapped);
        if (!Game.Network.IsReachable)
        {
            ScreenCanvas.Open(Game, CanvasNames.InternetMsg);
            return;
        }
        ScreenCanvas.Close(Game, CanvasNames.Theme);
        ScreenCanvas.Open(Game, CanvasNames.Preview);
        var preview = IThemePreview.On(Game.Find(CanvasNames.Preview));
        if (preview != null)
        {
            preview.Enabled = true;
            preview.OnclickLoadLevel(lvl);
        }
        Owner.SetActive(false);
    }

    public void OnclickinvitationVideo(int selectedVideoNumber) => canvDisp(selectedVideoNumber);
    public void OnclickloveVideo(int selectedVideoNumber) => canvDisp(selectedVideoNumber);
    public void OnclickprofessionalVideo(int selectedVideoNumber) => canvDisp(selectedVideoNumber);
    public void OnclickbirthdayVideo(int selectedVideoNumber) => canvDisp(selectedVideoNumber);
    public void OnclickkidsVideo(int selectedVideoNumber) => canvDisp(selectedVideoNumber);
    public void OnclickemotionalVideo(int selectedVideoNumber) => canvDisp(selectedVideoNumber);
    public void OnclickfestivalVideo(int selectedVideoNumber) => canvDisp(selectedVideoNumber);

    public void OnClickHandAnim() => ScreenCanvas.Open(Game, CanvasNames.Touch);

    public void onclickBack()
    {
        ScreenCanvas.Open(Game, CanvasNames.MainMenu);
        Owner.SetActive(false);
    }
}
