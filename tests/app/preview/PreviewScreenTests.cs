/*
 * Covers the preview screen's controller: choosing an entry, stepping with Next and Prev, going
 * back, and handing the template to the editor. Tests of the panel alone go through OpenPanel,
 * which loads no theme, so they fill in the controller's fields by hand. Tests that need a playing
 * template use PreviewStage and wait for RunUntilPlaying. The selected category and scene are
 * static and outlive a test, so each test sets the ones it depends on before acting.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Preview;

public class PreviewScreenTests
{
    /// <summary>
    /// "Personality" and the empty text share position 6 with "Festival", so a result of 6 does not
    /// tell whether the text was recognised.
    /// </summary>
    [Theory]
    [InlineData("Invitation", 0)]
    [InlineData("Emotional", 5)]
    [InlineData("Festival", 6)]
    [InlineData("Personality", 6)]
    [InlineData("", 6)]
    public void Category_text_gives_its_position_and_any_other_is_festival(string text, int position) =>
        Assert.Equal(position, PreviewScript.CategoryPosition(text));

    [Theory]
    [InlineData(true, false, "Latest0")]
    [InlineData(false, true, "Latest1")]
    [InlineData(true, true, "Latest1")]
    [InlineData(false, false, null)]
    public void The_entry_gets_the_texture_of_the_template_s_orientation_and_portrait_wins(bool landscape, bool portrait, string? texture)
    {
        using var app = new AppHost().Accepted();
        var script = OpenPanel(app, 3);
        // No theme is loaded here, so the orientation flags come from a detail object made by
        // hand.
        script.c1 = new ContainerDetail { isLandscape = landscape, isPortraits = portrait };
        var group = script.categoryObj!.GetChild(3);

        script.AssignRenderTexture(2, group.ChildCount);

        // Comparing the full list of active indices also proves that the other entries are hidden,
        // not just that entry 2 is shown.
        Assert.Equal([2], Enumerable.Range(0, group.ChildCount).Where(i => group.GetChild(i).ActiveSelf));
        Assert.Equal(texture, group.GetChild(2).FindChild("RawImage")!.GetComponent<RawImage>()!.Texture?.Name);
    }

    [Fact]
    public void A_level_past_the_count_shows_no_entry()
    {
        using var app = new AppHost().Accepted();
        var script = OpenPanel(app, 3);
        script.c1 = new ContainerDetail { isPortraits = true };
        var group = script.categoryObj!.GetChild(3);
        // One entry is shown first, so the test proves that the call hides it rather than that
        // nothing was ever visible.
        group.GetChild(0).SetActive(true);

        // The count itself is the first level out of range, as the last entry sits at count - 1.
        script.AssignRenderTexture(group.ChildCount, group.ChildCount);

        Assert.DoesNotContain(group.Children, e => e.ActiveSelf);
    }

    /// <summary>
    /// With 5 items the last index is 4. From 3 the step lands on 4 and turns Next off; from 4
    /// nothing moves and Next keeps the state it had. No items behaves like being at the end.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1, true)]
    [InlineData(5, 3, 4, false)]
    [InlineData(5, 4, 4, true)]
    [InlineData(0, 0, 0, true)]
    public void Next_steps_and_at_the_end_changes_only_prev(int items, int from, int to, bool nextClickable)
    {
        using var app = new AppHost().Accepted();
        var script = OpenPanel(app, 3);
        script.NoOfItem = items;
        PreviewScript.selectedScene = from;
        // Prev starts off and Next on, so Prev being on afterwards must come from the call, and
        // Next being on means it was left alone.
        script.btnPrev!.Interactable = false;
        script.btnNxt!.Interactable = true;

        script.OnclickNext();

        Assert.Equal(to, PreviewScript.selectedScene);
        Assert.True(script.btnPrev.Interactable);
        Assert.Equal(nextClickable, script.btnNxt.Interactable);
    }

    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(5, 3, 2)]
    [InlineData(0, 0, 0)]
    public void Prev_steps_and_stops_at_the_start(int items, int from, int to)
    {
        using var app = new AppHost().Accepted();
        var script = OpenPanel(app, 3);
        script.NoOfItem = items;
        PreviewScript.selectedScene = from;
        script.btnNxt!.Interactable = false;
        script.btnPrev!.Interactable = true;

        script.OnclickPrev();

        Assert.Equal(to, PreviewScript.selectedScene);
        Assert.True(script.btnNxt.Interactable);
        // When the position did not move, Prev keeps the true set above. After a step it is on
        // only while there is an entry further back: from 3 to 2 leaves it on, since 2 > 0.
        Assert.Equal(from == to || to > 0, script.btnPrev.Interactable);
        // A real step must hide the entry it leaves, with that entry's play button showing again
        // for the next visit, and show the one it reaches. At the start there is no such pair to
        // check.
        if (from != to)
        {
            var left = script.categoryObj!.GetChild(3).GetChild(from);
            Assert.False(left.ActiveSelf);
            Assert.True(left.FindChild("btnPlay")!.ActiveSelf);
            Assert.True(script.categoryObj.GetChild(3).GetChild(to).ActiveSelf);
        }
    }

    [Fact]
    public void DispCategory_shows_only_the_selected_group_and_sets_the_buttons()
    {
        using var app = new AppHost().Accepted();
        var script = OpenPanel(app, 1);
        // The selection is static and may hold another test's value; entry 0 is what makes Prev
        // start off.
        PreviewScript.selectedScene = 0;

        script.DispCategory();

        var groups = script.categoryObj!.Children;
        Assert.Equal([1], Enumerable.Range(0, groups.Count).Where(k => groups[k].ActiveSelf));
        Assert.Equal(groups[1].ChildCount, script.NoOfItem);
        Assert.True(groups[1].GetChild(0).ActiveSelf);
        Assert.False(script.btnPrev!.Interactable);
        Assert.True(script.btnNxt!.Interactable);
    }

    [Fact]
    public void Back_sets_the_bars_and_reopens_the_categories_from_a_fresh_main_menu()
    {
        using var app = new AppHost().Accepted();
        var script = OpenPanel(app, 3);
        // Landscape is set so that the return to portrait is visible, and the network is cut so
        // that the toast appears. Unlike Select, Back goes through even when offline.
        app.Game.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        app.Host.Network.IsReachable = false;

        script.OnClickBack();
        app.Host.Step(2);

        Assert.Equal(ScreenOrientation.Portrait, app.Game.Screen.Orientation);
        Assert.True(script.ToastMsgObj!.ActiveSelf);
        Assert.False(script.Enabled);
        Assert.Equal(PreviewScript.TopBarRest, script.uperPart!.Rect!.AnchoredPosition);
        Assert.Equal(PreviewScript.BottomBarRest, script.btnAnimation[0]!.Rect!.AnchoredPosition);
        Assert.True(app.IsOpen(CanvasNames.Category));
        Assert.False(PreviewScript.isPreviewScreen);
        // Back loads the main menu scene again, yet the controller must be the same object and the
        // only living preview canvas, or references held to it would go stale.
        Assert.Same(script, app.Game.Find(CanvasNames.Preview)!.GetComponent<PreviewScript>());
        Assert.Single(app.Game.Roots, r => r.Name == CanvasNames.Preview && !r.IsDestroyed);
    }

    [Fact]
    public void Enabling_the_controller_stills_the_bars_and_clears_the_catalogue_marks()
    {
        using var app = new AppHost().Accepted();
        var script = app.Game.Find(CanvasNames.Preview)!.GetComponent<PreviewScript>()!;
        // The two static marks and both animations are switched on first, so finding them off
        // afterwards shows that enabling the controller did it.
        UICategory.isBackFromCat = true;
        UITheme.isUIThemeSel = true;
        script.uperPart!.GetComponent<AnimationPlayer>()!.Enabled = true;
        script.scriptObj[0]!.GetComponent<PlayAnimation>()!.Enabled = true;

        OpenPanel(app, 3);

        Assert.False(UICategory.isBackFromCat);
        Assert.False(UITheme.isUIThemeSel);
        Assert.False(script.uperPart.GetComponent<AnimationPlayer>()!.Enabled);
        Assert.False(script.scriptObj[0]!.GetComponent<PlayAnimation>()!.Enabled);
        // The bars are stilled, not lost: a press on the preview button starts their animation
        // again.
        script.OnClickPreviewButton(script.scriptObj[0]!);
        Assert.True(script.uperPart.GetComponent<AnimationPlayer>()!.Enabled);
    }

    [Fact]
    public void Select_puts_the_template_into_input_mode_beside_the_editor()
    {
        using var stage = new PreviewStage();
        // A template for landscape only turns the screen while playing, so the portrait
        // orientation after Select is a real change.
        stage.Themes.Add("bday3", landscape: true, portrait: false);
        stage.Open(3, 3);
        Assert.True(stage.RunUntilPlaying());
        Assert.Equal(ScreenOrientation.LandscapeLeft, stage.Game.Screen.Orientation);
        var canvas = stage.Game.Find(CanvasNames.Preview)!;
        var use = stage.App.Host.Find("//btnSelect").GetComponent<Button>()!;
        // The test calls OnclickSelect itself, so this confirms that the button on screen is wired
        // to the same method.
        Assert.Equal(["OnclickSelect"], use.OnClick.Operations);

        stage.Script.OnclickSelect(3);
        stage.App.Host.Step(2);

        Assert.False(canvas.ActiveSelf);
        Assert.False(PreviewScript.isPlayPreview);
        Assert.Equal(ScreenOrientation.Portrait, stage.Game.Screen.Orientation);
        Assert.NotNull(stage.Game.Find(CanvasNames.Input));
        // The category scene stays active: the editor's canvas opens beside the template, and the
        // editor is known only by the scene name stored in Obj4Input.
        Assert.Equal("Birthday", stage.Game.ActiveSceneName);
        var detail = stage.Game.Find("ObjInputScript")!.GetComponent<ContainerDetail>()!;
        Assert.False(detail.audioSource!.IsPlaying);
        Assert.True(detail.InputObj!.ActiveSelf);
        Assert.False(stage.Game.FindWithTag(Tags.Timeline4Preview)!.GetComponent<Timeline>()!.IsPlaying);
        var input = stage.Game.Find("Obj4Input")!.GetComponent<Obj4Input>()!;
        Assert.Equal(SceneNames.Editor, input.sceneNM?.Name);
        // The first camera track is chosen for editing, whichever one the timeline had reached
        // when it was stopped.
        Assert.True(input.camTracks[0]!.ActiveSelf);
        Assert.False(input.camTracks[1]!.ActiveSelf);
        Assert.False(stage.Game.Find("ObjectScript")!.GetComponent<Obj4Preview>()!.Enabled);
    }

    [Fact]
    public void Select_without_network_keeps_the_preview()
    {
        using var stage = new PreviewStage();
        stage.Themes.Add("bday3");
        stage.Open(3, 3);
        Assert.True(stage.RunUntilPlaying());
        // The network is cut only once the template plays, so the refusal comes from Select and
        // not from loading. The preview must stay as it was, with no input canvas made.
        stage.App.Host.Network.IsReachable = false;

        stage.Script.OnclickSelect(3);
        stage.App.Host.Step();

        Assert.True(stage.Script.ToastMsgObj!.ActiveSelf);
        Assert.True(PreviewScript.isPlayPreview);
        Assert.True(stage.App.IsOpen(CanvasNames.Preview));
        Assert.Null(stage.Game.Find(CanvasNames.Input));
    }

    [Fact]
    public void A_template_marked_neither_way_leaves_the_orientation_and_the_camera()
    {
        using var stage = new PreviewStage();
        stage.Themes.Add("bday3", landscape: false, portrait: false);
        // Set to landscape before opening, so that an unwanted switch to portrait would show.
        stage.Game.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        stage.Open(3, 3);
        Assert.True(stage.RunUntilPlaying());

        Assert.Equal(ScreenOrientation.LandscapeLeft, stage.Game.Screen.Orientation);
        var camera = stage.Game.FindWithTag(Tags.CameraRig)!.GetComponent<Camera>()!;
        // The fixture builds this camera disabled and without a target, so both checks mean that
        // the preview left it untouched.
        Assert.False(camera.Enabled);
        Assert.Null(camera.TargetTexture);
        Assert.Null(stage.Entry(3, 3).FindChild("RawImage")!.GetComponent<RawImage>()!.Texture);
    }

    /// <summary>
    /// Opens the panel for a category without loading a theme. The static selection is set before
    /// the canvas opens and the controller is enabled, and one frame is run so that tests start
    /// from a settled panel.
    /// </summary>
    private static PreviewScript OpenPanel(AppHost app, int category)
    {
        UICategory.selectCategory = category;
        UICategory.selectCatstring = Categories.All[category].DisplayName;
        var script = app.Game.Find(CanvasNames.Preview)!.GetComponent<PreviewScript>()!;
        ScreenCanvas.Open(app.Game, CanvasNames.Preview);
        script.Enabled = true;
        app.Host.Step();
        return script;
    }
}
