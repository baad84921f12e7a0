/*
 * Checks theme entrances and exits by building a template directly, without a bundle or a running
 * game, and moving its timeline to chosen moments. Setting Time poses the objects at once, so each
 * check reads colour, position, scale or rotation right after it. The moments come from the
 * theme's own At and Dur values, so retiming a theme file does not break the tests.
 */
using System.Numerics;
using Wishreel.Content.Themes;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Tests.Content.Themes;

/// <summary>The entrances that tell a story in turns, on a built template's own timeline.</summary>
public class SequenceMotionTests
{
    /// <summary>
    /// ThemeStage converts the theme's layout coordinates to world positions, which lets a test
    /// compare a slot's X and Y with a transform.
    /// </summary>
    private static (Timeline Timeline, SceneObject Stage, ThemeStage Layout, ThemeSource Theme) Built(string name)
    {
        var theme = ThemeReader.Read(Path.Combine(ThemeFileTests.RepoThemes(), name + ".json"));
        var root = TemplateBuilder.Build(name, theme, new ThemePictures());
        var stage = root.FindChild("Timeline")!;
        return (stage.GetComponent<Timeline>()!, stage, new ThemeStage(theme), theme);
    }

    [Fact]
    public void A_slideshow_photo_shows_large_in_the_middle_over_the_one_before_then_settles_into_its_place()
    {
        var (timeline, stage, layout, theme) = Built("bday5");
        var slot = theme.Photos[1];
        var photo = stage.FindChild("Photo1")!;
        var picture = photo.GetChild(0).FindChild("Picture")!.GetComponent<SpriteRenderer>()!;

        timeline.Time = slot.Enter!.At + 0.05f;
        Assert.InRange(picture.Color.A, 0f, 0.3f); // still fading in over the one before
        // The fade is over but the move to the slot has not begun, so the photo is opaque, centred
        // and enlarged all at once.
        timeline.Time = slot.Enter.At + SequenceMotion.CrossFade + 0.1f;
        Assert.Equal(1f, picture.Color.A, 2);
        Assert.True(Vector3.Distance(layout.World(theme.Width / 2, theme.Height / 2), photo.Transform.LocalPosition) < 0.01f, "shown in the middle");
        Assert.True(photo.Transform.LocalScale.X > 2, $"shown large, not at {photo.Transform.LocalScale.X}");

        timeline.Time = slot.Enter.At + slot.Enter.Dur + 0.1f;
        Assert.True(Vector3.Distance(layout.World(slot.X, slot.Y), photo.Transform.LocalPosition) < 0.01f, "settled in its place");
        Assert.Equal(1f, photo.Transform.LocalScale.X, 3);
        // Drawn above the photo before it, so the cross-fade covers it.
        var before = stage.FindChild("Photo0")!.GetChild(0).FindChild("Picture")!.GetComponent<SpriteRenderer>()!;
        Assert.True(picture.SortingOrder > before.SortingOrder);
    }

    [Fact]
    public void A_countdown_number_leaves_before_the_next_comes_and_a_flipped_card_turns_face_on()
    {
        var (timeline, stage, _, theme) = Built("bday5");
        var three = theme.Texts[0];
        var text = stage.FindChild("Text0")!.GetChild(0).FindChild("Text")!.GetComponent<TextMesh>()!;
        // Just before its exit the number must still be fully opaque; otherwise the zero alpha
        // checked afterwards could come from a text that never showed.
        timeline.Time = three.Exit!.At - 0.1f;
        Assert.Equal(1f, text.Color.A, 2);
        timeline.Time = three.Exit.At + three.Exit.Dur + 0.05f;
        Assert.Equal(0f, text.Color.A, 2);
        Assert.True(theme.Texts[1].Enter!.At >= three.Exit.At + three.Exit.Dur, "the next number comes after");

        var (cards, cardStage, _, team) = Built("profs5");
        var card = cardStage.FindChild("Photo2")!;
        cards.Time = team.Photos[2].Enter!.At + 0.01f;
        // The X part of the turned unit X axis is the cosine of the turn: under 0.2 means more
        // than about 78 degrees, nearly edge-on, and over 0.99 means within about 8 degrees of
        // facing front. Abs allows a start on either side of edge-on.
        Assert.True(Math.Abs(Vector3.Transform(Vector3.UnitX, card.Transform.LocalRotation).X) < 0.2f, "edge-on as it starts");
        cards.Time = team.Photos[2].Enter!.At + team.Photos[2].Enter!.Dur + 0.05f;
        Assert.True(Vector3.Transform(Vector3.UnitX, card.Transform.LocalRotation).X > 0.99f, "face on once in");
    }
}
