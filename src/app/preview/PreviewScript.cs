using Wishreel.App.Catalogue;
using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Preview;

/// <summary>
/// The preview screen's controller, on the "CanvPreview" canvas, which survives scene loads so
/// the preview stays up while the category scene replaces the main menu. It starts the theme
/// bundle load, puts the template's render texture on the theme's entry once the template
/// exists, and leaves by back (main menu) or select (editor).
/// </summary>
public partial class PreviewScript : Component, IThemePreview
{
    /// <summary>Seven category groups by category index; each holds one entry per theme, each entry a "RawImage" and a "btnPlay".</summary>
    public SceneObject? categoryObj;
    public int NoOfItem;
    public Button? btnPrev;
    public Button? btnNxt;
    public Text? txtTitle;
    public SceneObject? invitecat;
    public SceneObject? lovecat;
    public SceneObject? profscat;
    public SceneObject? bdaycat;
    public SceneObject? kidscat;
    public SceneObject? emoticat;
    public SceneObject? festivalcat;
    public SceneObject?[] btnAnimation = [];
    public SceneObject?[] scriptObj = [];
    public SceneObject? uperPart;
    public SceneObject? ToastMsgObj;
    public ContainerDetail? c1;
    public int tot;
    public int level_;

    /// <summary>The one live controller.</summary>
    public static PreviewScript? PPE_obj { get => PreviewState.Current.PPE_obj; set => PreviewState.Current.PPE_obj = value; }

    /// <summary>The entry shown by the stepping buttons.</summary>
    public static int selectedScene { get => PreviewState.Current.selectedScene; set => PreviewState.Current.selectedScene = value; }

    /// <summary>The theme being previewed or edited.</summary>
    public static int themeNo { get => AppState.Current.themeNo; set => AppState.Current.themeNo = value; }

    /// <summary>True while the template runs in preview mode; false in input mode.</summary>
    public static bool isPlayPreview { get => PreviewState.Current.isPlayPreview; set => PreviewState.Current.isPlayPreview = value; }

    /// <summary>Return to the category screen when the main menu is next enabled.</summary>
    public static bool isPreviewScreen { get => AppState.Current.isPreviewScreen; set => AppState.Current.isPreviewScreen = value; }

    /// <summary>The named groups by category index: the counts come from these.</summary>
    private SceneObject?[] Groups => [invitecat, lovecat, profscat, bdaycat, kidscat, emoticat, festivalcat];

    protected override void OnCreated()
    {
        // Each main-menu load builds a canvas; the first one lives on and later copies go.
        if (PPE_obj is { IsDestroyed: false } live && live != this)
        {
            Game.Destroy(Owner);
            return;
        }
        PPE_obj = this;
        Game.KeepAcrossLoads(Owner);
        // Select leaves its canvas behind without a controller; one more would stay with every video made.
        foreach (var stale in Game.Roots.Where(r => r != Owner && r.Name == Owner.Name && !r.IsDestroyed && r.GetComponent<PreviewScript>() is null or { IsDestroyed: true }).ToList())
            Game.Destroy(stale);
    }

    protected override void OnStarted() => Game.Screen.SleepTimeout = -1;

    protected override void OnEnabled()
    {
        UICategory.isBackFromCat = false;
        UITheme.isUIThemeSel = false;
        StillBars();
    }

    protected override void OnDisabled()
    {
        StillBars();
        DisableAllObject();
    }

    protected override void OnDestroyed()
    {
        if (PPE_obj == this)
            PPE_obj = null;
    }

    private void StillBars()
    {
        SetAnimation(uperPart, false);
        foreach (var bar in btnAnimation)
            SetAnimation(bar, false);
        foreach (var o in scriptObj)
        {
            if (o?.GetComponent<PlayAnimation>() is { } play)
                play.Enabled = false;
        }
    }

    private static void SetAnimation(SceneObject? o, bool enabled)
    {
        if (o?.GetComponent<AnimationPlayer>() is { } animation)
            animation.Enabled = enabled;
    }

    /// <summary>Starts the preview of theme <paramref name="level"/> of the selected category.</summary>
    public void OnclickLoadLevel(int level)
    {
        var counts = Groups.Select(g => g?.ChildCount ?? 0).ToArray();
        int category = CategoryPosition(UICategory.selectCatstring);
        tot = counts[category];
        isPlayPreview = true;
        if (txtTitle != null)
            txtTitle.Value = UICategory.selectCatstring ?? "";
        for (int k = 0; k < Categories.Count; k++)
        {
            if (k != category)
                HideEntries(k, counts[k]);
        }
        themeNo = level;
        level_ = level;
        // The screen's own pictures and words (the gesture hint's steps) are readied while the theme loads.
        WarmUp.Prepare(Game.Graphics, Owner);
        var loader = Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<bday0Bundle>() : null;
        if (loader == null)
        {
            Game.Log.Error("The preview panel has no theme bundle loader.");
            return;
        }
        loader.StartRoutine("OnclickLoadBundle");
    }

    public void StopLoading() => (Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<bday0Bundle>() : null)?.StopRoutine("OnclickLoadBundle");

    /// <summary>The first six names by position; anything else is the festival group.</summary>
    private bool _draftWaiting;

    public static int CategoryPosition(string? name) =>
        name != null && Categories.ByDisplayName(name) is { } category ? category.Index : Categories.All[^1].Index;

    protected override void OnFrame()
    {
        if (bday0Bundle.isLoadingFinish)
        {
            c1 = Game.Find("ObjInputScript")?.GetComponent<ContainerDetail>();
            AssignRenderTexture(level_, tot);
            bday0Bundle.isLoadingFinish = false;
            _draftWaiting = IDraftOpening.Installed?.Waiting ?? false;
        }
        else if (_draftWaiting && c1 != null)
        {
            // A continued draft goes on to its editor as soon as its theme is made.
            _draftWaiting = false;
            OnclickSelect(level_);
        }
        if (Game.Input.BackPressed && Owner.ChildCount > 0 && Owner.GetChild(0).ActiveInHierarchy && !ScreenCanvas.IsOpen(Game, CanvasNames.Loading))
            OnClickBack();
    }

    /// <summary>Shows entry <paramref name="level"/> of the selected category with the template's texture and hides the others.</summary>
    public void AssignRenderTexture(int level, int tot)
    {
        var group = GroupChild(UICategory.selectCategory);
        if (group == null)
            return;
        for (int i = 0; i < tot && i < group.ChildCount; i++)
        {
            var entry = group.GetChild(i);
            if (i != level)
            {
                entry.SetActive(false);
                continue;
            }
            entry.SetActive(true);
            if (entry.FindChild("RawImage")?.GetComponent<RawImage>() is not { } raw || c1 == null)
                continue;
            if (c1.isLandscape)
                raw.Texture = UIMainmenu.Lrt;
            if (c1.isPortraits)
                raw.Texture = UIMainmenu.Prt;
        }
    }

    /// <summary>Hides every entry of every category.</summary>
    public void DisableAllObject()
    {
        var counts = Groups.Select(g => g?.ChildCount ?? 0).ToArray();
        for (int k = 0; k < Categories.Count; k++)
            HideEntries(k, counts[k]);
    }

    private void HideEntries(int category, int count)
    {
        if (GroupChild(category) is not { } group)
            return;
        for (int i = 0; i < count && i < group.ChildCount; i++)
            group.GetChild(i).SetActive(false);
    }

    private SceneObject? GroupChild(int category) =>
        categoryObj != null && category >= 0 && category < categoryObj.ChildCount ? categoryObj.GetChild(category) : null;

    /// <summary>Enables the bar animations held by <paramref name="g"/>.</summary>
    public void OnClickPreviewButton(SceneObject g)
    {
        if (g.GetComponent<PlayAnimation>() is { } play)
            play.Enabled = true;
    }
}
