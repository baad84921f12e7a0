/*
 * Checks when BlinkEffect hides and shows its image and child objects. Blinker lays out an image
 * with the effect and one child, and the tests then step the stage frame by frame. Times are
 * binary fractions such as 0.125 and 0.5, which floats hold exactly, so switches fall on exact
 * frames.
 */
using UIAddons;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.UiEffects;

public class BlinkEffectTests
{
    // One fixed step of 0.125 s per frame, so a 0.5 s interval is four steps.
    private static (BlinkEffect Blink, Image Image, SceneObject Child) Blinker(Stage stage)
    {
        var blink = new BlinkEffect { blinkInterval = 0.5f };
        var image = new Image();
        var hint = stage.Ui("Hint", null, image, blink);
        var child = stage.Ui("Arrow", hint);
        stage.Step();
        return (blink, image, child);
    }

    [Fact]
    public void Image_and_children_switch_every_four_steps_and_come_back_when_stopped()
    {
        using var stage = new Stage(frameTime: 0.125, fixedStep: 0.125f);
        var (blink, image, child) = Blinker(stage);

        blink.isBlinking = true;
        var seen = new List<bool>();
        for (int i = 0; i < 12; i++)
        {
            stage.Step();
            // The image is switched through Enabled and the child through its active state; they
            // must never disagree.
            Assert.Equal(image.Enabled, child.ActiveSelf);
            seen.Add(image.Enabled);
        }
        // The switch shows in the same frame as the fourth step, so only three visible frames come
        // first. Switches fall on frames 4, 8 and 12.
        Assert.Equal([true, true, true, false, false, false, false, true, true, true, true, false], seen);

        // Frame 12 left the object hidden, so stopping here tests that one step brings it back.
        blink.isBlinking = false;
        stage.Step();
        Assert.True(image.Enabled);
        Assert.True(child.ActiveSelf);
        Assert.True(blink.state);
    }

    [Fact]
    public void The_delay_is_counted_in_fixed_steps_before_the_first_switch()
    {
        using var stage = new Stage(frameTime: 0.25, fixedStep: 0.125f);
        var (blink, image, _) = Blinker(stage);

        blink.StartBlinking(0.5f);
        blink.isBlinking = true;
        // Two fixed steps a frame: the delay takes two frames, then four steps to the first switch.
        stage.Step(3);
        // Three frames are six fixed steps: four for the delay and two of the four in the
        // interval. The fourth frame completes it.
        Assert.True(image.Enabled);
        stage.Step();
        Assert.False(image.Enabled);
    }

    [Fact]
    public void Restarting_while_hidden_shows_the_object_again()
    {
        using var stage = new Stage(frameTime: 0.125, fixedStep: 0.125f);
        var (blink, image, child) = Blinker(stage);
        blink.isBlinking = true;
        stage.Step(4);
        Assert.False(image.Enabled);

        blink.StartBlinking(0);
        // Checked without a step in between: the restart itself must show the object.
        Assert.True(image.Enabled);
        Assert.True(child.ActiveSelf);
        blink.isBlinking = false;
        stage.Step();
        Assert.True(image.Enabled);
    }
}
