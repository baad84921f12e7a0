using System.Numerics;
using Wishreel.App.Catalogue;
using Wishreel.App.Scenes.Kit;
using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Preview;

public static class PreviewLayout
{
    /// <summary>Entries per category group: more than any category's theme count.</summary>
    public const int PreviewEntriesPerCategory = 24;

    /// <summary>
    /// The preview screen: the theme large and centred on a soft backdrop, the category's name
    /// above, Back and the one main action "Use this theme" below, and a short gesture hint.
    /// </summary>
    internal static SceneObject PreviewCanvas(int sortingOrder)
    {
        var script = new PreviewScript { Enabled = false };
        var panel = Node("Panel").With(new bday0Bundle());
        panel.Add(Backdrop());

        // The bars shrink in a wide window, so the stage can take more of it there.
        var stage = Node("Stage").Fill(48, 340, 48, 230).With(new OrientedInsets { Portrait = new(48, 340, 48, 230), Landscape = new(64, 170, 64, 130) });
        stage.Add(Box("Glow", Palette.Secondary.WithAlpha(0.10f), 80).Fill(-24, -24, -24, -24));
        var groups = Node("Themes").Fill();
        var named = new SceneObject[Categories.Count];
        for (int k = 0; k < Categories.Count; k++)
        {
            var group = Node(Categories.All[k].DisplayName).Fill();
            for (int i = 0; i < PreviewEntriesPerCategory; i++)
                group.Add(PreviewEntry(i));
            groups.Add(group);
            named[k] = group;
        }
        stage.Add(groups);
        panel.Add(stage);

        var top = Node("TopBar").Place(Pin.Bottom, 0, PreviewScript.TopBarRest.Y, 1080, 1920 - PreviewScript.TopBarRest.Y);
        top.Add(Label("Caption", "PREVIEW", TypeScale.Caption, Palette.Secondary, TypeScale.BodyBoldFace).Band(top: true, 64, 40));
        var title = Label("txtTitle", "", TypeScale.ScreenTitle, Palette.Ink, TypeScale.TitleFace).Band(top: true, 104, 84);
        top.Add(title);
        top.With(BarSlide("TopBarIn", PreviewScript.TopBarRest + new Vector2(0, 300), PreviewScript.TopBarRest));

        var bottom = Node("BottomBar").Place(Pin.Top, 0, PreviewScript.BottomBarRest.Y, 1080, 1920 + PreviewScript.BottomBarRest.Y);
        var back = Button("btnBack", "Back", script.OnClickBack, ButtonKind.Outlined, IconKind.Back).Place(Pin.Bottom, -300, 120, 336, 132);
        var use = Button("btnSelect", "Use this theme", () => script.OnclickSelect(PreviewScript.themeNo), ButtonKind.Primary, IconKind.Check).Place(Pin.Bottom, 180, 120, 576, 132);
        use.Tag = Tags.SelectBtn;
        bottom.Add(back);
        bottom.Add(use);
        bottom.With(BarSlide("BottomBarIn", PreviewScript.BottomBarRest - new Vector2(0, 460), PreviewScript.BottomBarRest));

        var prev = IconButton("btnPrev", IconKind.Previous, script.OnclickPrev, 112).Place(Pin.Left, 8, 0, 112, 112).Inactive();
        var next = IconButton("btnNxt", IconKind.Next, script.OnclickNext, 112).Place(Pin.Right, -8, 0, 112, 112).Inactive();
        stage.Add(prev);
        stage.Add(next);

        var bars = Node("BarAnimation").With(new PlayAnimation { upPart = top, bottomPart = bottom, Enabled = false });
        // The bars keep their portrait places (the back sequence sets them) and shrink to fit a landscape window.
        var frame = Node("BarFrame").With(new FitInParent());
        frame.Add(top);
        frame.Add(bottom);
        panel.Add(frame);
        panel.Add(bars);
        panel.Add(GestureHint());
        var toast = PreviewToast();
        panel.Add(toast);

        script.categoryObj = groups;
        (script.invitecat, script.lovecat, script.profscat, script.bdaycat, script.kidscat, script.emoticat, script.festivalcat) =
            (named[0], named[1], named[2], named[3], named[4], named[5], named[6]);
        script.btnPrev = prev.GetComponent<Button>();
        script.btnNxt = next.GetComponent<Button>();
        script.txtTitle = title.GetComponent<Text>();
        script.uperPart = top;
        script.btnAnimation = [bottom];
        script.scriptObj = [bars];
        script.ToastMsgObj = toast;
        return ScreenCanvas(CanvasNames.Preview, sortingOrder, panel).With(script);
    }

    /// <summary>One theme's entry: its render texture, and a play button that brings it back after stepping.</summary>
    private static SceneObject PreviewEntry(int index)
    {
        var entry = Node($"Theme{index}").Fill().Inactive();
        var raw = Node("RawImage").With(new RawImage { CornerRadius = 36, RaycastTarget = false }, new FitTexture());
        entry.Add(raw);
        var play = IconButton("btnPlay", IconKind.Play, () => { }, 180, iconColor: Palette.Primary).Place(Pin.Center, 0, 0, 180, 180).Inactive();
        play.GetComponent<Button>()!.OnClick.Add(() =>
        {
            play.SetActive(false);
            raw.SetActive(true);
        });
        entry.Add(play);
        return entry;
    }

    private static AnimationPlayer BarSlide(string name, Vector2 from, Vector2 to) => new()
    {
        DefaultClip = new AnimationClip(name, [new AnchoredPositionTrack("", new(0, from), new(0.25f, to, Easing.EaseOut))]),
        PlayOnEnable = true,
        Enabled = false,
    };

    /// <summary>
    /// A short hint over the theme, played each time the preview opens: the preview can only be
    /// watched, so it says that, then points at the way on. The holder carries the sequence and
    /// the hint inside it is what hides at the end, so the next opening shows it again.
    /// </summary>
    private static SceneObject GestureHint()
    {
        var holder = Node("GestureHint").Fill();
        var hint = Node("Hint").Place(Pin.Bottom, 0, 380, 760, 112);
        var watchClip = new AnimationClip("Watch", [new ScaleTrack("Icon", new(0, new(1.2f, 1.2f, 1)), new(0.7f, new(0.85f, 0.85f, 1), Easing.EaseInOut), new(1.4f, new(1.2f, 1.2f, 1), Easing.EaseInOut))], 1.6f);
        var useClip = new AnimationClip("UseTheme", [new AnchoredPositionTrack("Icon", new(0, new(50, 8)), new(0.7f, new(50, -8), Easing.EaseInOut), new(1.4f, new(50, 8), Easing.EaseInOut))], 2.0f);
        var watch = HintStep("ZoomOut", IconKind.Play, "Watch how your video will look", watchClip);
        var use = HintStep("Position", IconKind.Check, "Tap \"Use this theme\" to add your photos", useClip);
        hint.Add(watch);
        hint.Add(use);
        holder.Add(hint);
        return holder.With(new GestureAnimation { zoomout = watch, position = use, zoomoutClip = watchClip, posClip = useClip, ParentObj = hint });
    }

    private static SceneObject HintStep(string name, IconKind icon, string text, AnimationClip clip)
    {
        var step = Node(name).Fill().With(new AnimationPlayer { DefaultClip = clip, PlayOnEnable = true, Wrap = WrapMode.Loop });
        // Each step carries its own pill, so nothing shows in the pause before the first one.
        step.Add(Box("Pill", Palette.Ink.WithAlpha(0.78f), 56).Fill());
        step.Add(Glyph("Icon", icon, Palette.Accent, 52).Place(Pin.Left, 50, 0, 52, 52));
        step.Add(Label("Text", text, TypeScale.Body, Palette.Surface, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Fill(left: 140, right: 32));
        return step.Inactive();
    }

    private static SceneObject PreviewToast()
    {
        var toast = Box("ToastMsgObj", Palette.Ink.WithAlpha(0.92f), 56).Place(Pin.Bottom, 0, 520, 820, 112).With(new ToastMsgOff { giveMeLife_inSeconds = 2.5f });
        toast.Add(Glyph("Icon", IconKind.Wifi, Palette.Accent, 52).Place(Pin.Left, 70, 0, 52, 52));
        toast.Add(Label("Text", "No internet connection", TypeScale.Body, Palette.Surface, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Fill(left: 124, right: 40));
        return toast.Inactive();
    }
}
