using System.Numerics;
using Wishreel.App.Shell;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Preview;

public partial class PreviewScript
{
    /// <summary>Where the bars rest, set again on each way back.</summary>
    public static readonly Vector2 TopBarRest = new(0, 1442);
    public static readonly Vector2 BottomBarRest = new(0, -1472);

    /// <summary>Leaves the preview for the main menu, which reopens the category screen.</summary>
    public void OnClickBack()
    {
        Game.Mark(Marks.PreviewLeft);
        Game.Screen.Orientation = ScreenOrientation.Portrait;
        if (!Game.Network.IsReachable)
            ToastMsgObj?.SetActive(true);
        isPreviewScreen = true;
        if (Owner.ChildCount > 0)
            Owner.GetChild(0).SetActive(false);
        Enabled = false;
        if (uperPart?.Rect is { } top)
            top.AnchoredPosition = TopBarRest;
        foreach (var bar in btnAnimation)
        {
            if (bar?.Rect is { } r)
                r.AnchoredPosition = BottomBarRest;
        }
        Game.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Commits to the previewed theme: the template goes into input mode beside the editor.</summary>
    public void OnclickSelect(int level)
    {
        _ = level;
        // A full collection that finishes before we go on, so the preview's garbage is gone before the editor's work begins.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ContentServices.UnloadUnusedAssets();
        if (!Game.Network.IsReachable)
        {
            ToastMsgObj?.SetActive(true);
            return;
        }
        Game.Destroy(PPE_obj);
        Owner.SetActive(false);
        isPlayPreview = false;
        isPreviewScreen = false;
        if (Game.Find("ObjectScript")?.GetComponent<Obj4Preview>() is { } preview)
            preview.Enabled = false;
        if (Game.Find("Obj4Input")?.GetComponent<Obj4Input>() is { } input)
            input.Enabled = true;
    }
}
