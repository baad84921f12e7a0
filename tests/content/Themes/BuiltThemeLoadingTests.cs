/*
 * Builds each theme file into the folder the preview stage loads from, opens it by category and
 * number, and waits until it plays. The checks then go through ContainerDetail, which ties the
 * template's photo and text slots, input fields, timeline and music together, and end at the
 * camera drawing it.
 */
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Content.Themes;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.Tests.App.Preview;

namespace Wishreel.Tests.Content.Themes;

/// <summary>Built theme bundles through the app's own loading: from the bundle to a template playing in the preview.</summary>
public class BuiltThemeLoadingTests
{
    [Theory]
    [InlineData("bday0", 3, 1, 2, false, "Birthday")]
    [InlineData("love0", 1, 2, 2, false, "love")]
    [InlineData("profs0", 2, 1, 3, false, "Letest")]
    [InlineData("invitation1", 0, 2, 3, true, null)] // the stage's music bundle has no invitation tune
    [InlineData("bday3", 3, 3, 2, true, "Birthday2")] // a theme naming its category's second song
    [InlineData("love3", 1, 4, 2, false, "love")] // its own song missing from the bundle: the category's first
    public void A_built_theme_loads_as_a_template_and_plays_its_timeline_and_music(string bundle, int category, int photos, int texts, bool landscape, string? music)
    {
        using var stage = new PreviewStage();
        var file = Path.Combine(ThemeFileTests.RepoThemes(), bundle + ".json");
        var theme = ThemeReader.Read(file);
        // The bundle must be in place before Open, which starts the loading that looks for it.
        ThemeBundles.Build(file, theme).WriteFile(Path.Combine(stage.Themes.Folder, bundle));
        stage.Open(category, ThemeReader.NameOf(file).Number);

        Assert.True(stage.RunUntilPlaying());
        var detail = stage.Game.Find("ObjInputScript")!.GetComponent<ContainerDetail>()!;
        Assert.Equal(photos + texts, detail.containerObj.Length);
        Assert.Equal(Enumerable.Repeat(Tags.Image, photos).Concat(Enumerable.Repeat(Tags.Text, texts)), detail.containerObj.Select(o => o!.Tag));
        Assert.Equal(photos, detail.image.Count(o => o!.GetComponent<SpriteRenderer>()?.Sprite != null && o.GetComponent<EnumForImage>() != null));
        // Slots and input rows share one order, photos first. For bday0, with 1 photo and 2 texts,
        // row 0 must have no InputField and rows 1 and 2 must have one.
        for (int i = 0; i < photos + texts; i++)
        {
            var field = detail.InputObj!.GetChild(i).GetChild(0);
            Assert.Equal(i >= photos, field.ChildCount == 1 && field.GetChild(0).GetComponent<InputField>() != null);
        }
        Assert.False(detail.InputObj!.ActiveSelf);

        Assert.Equal(theme.Length, detail.SecGap);
        var timeline = detail.TimelineObj!.GetComponent<Timeline>()!;
        Assert.True(timeline.IsPlaying);
        Assert.Equal(theme.Length, timeline.Duration, 3);
        Assert.Equal(music, detail.DefaultaudioClip?.Name);
        // With no tune found the template still plays, but silently: a null name goes with a
        // source that is not playing.
        Assert.Equal(music != null, detail.audioSource!.IsPlaying);

        Assert.Equal((landscape, !landscape), (detail.isLandscape, detail.isPortraits));
        var camera = stage.Game.FindWithTag(Tags.CameraRig)!.GetComponent<Camera>()!;
        // The orientation picks the shared render texture, Lrt for landscape and Prt otherwise;
        // Same checks for that very instance, not a similar one.
        Assert.Same(landscape ? UIMainmenu.Lrt : UIMainmenu.Prt, camera.TargetTexture);
        Assert.True(camera.Enabled);
    }
}
