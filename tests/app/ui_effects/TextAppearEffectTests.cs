/*
 * Runs the text appear effect on a Stage and counts characters after exact numbers of steps. Slow
 * lines go by a timer, one character per interval, and fast ones by a number of characters per
 * fixed step; two flags on the effect tell which way is running. The tests also cover the delay,
 * the ways of ending, empty input and 3D text.
 */
using UIAddons;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.UiEffects;

public class TextAppearEffectTests
{
    /// <summary>
    /// The text and the effect sit on one object, and a frame passes before the effect is started.
    /// </summary>
    private static (TextAppearEffect Effect, Text Text) Writer(Stage stage)
    {
        var text = new Text();
        var effect = new TextAppearEffect();
        stage.Ui("Line", null, text, effect);
        stage.Step();
        return (effect, text);
    }

    [Fact]
    public void Ten_characters_come_one_per_interval_and_a_space_brings_the_next_at_once()
    {
        using var stage = new Stage();
        var (effect, text) = Writer(stage);
        int calls = 0;
        effect.StartTextAppear("Hi there!!", 1f, 0, EffectEndType.Callback, () => calls++);

        Assert.True(effect.isRunningOnIncrement);
        Assert.False(effect.isRunningOnUpdate);
        // Ten characters in one second get an interval of 1/12 s, about 0.083 s: four steps make
        // 0.08 s, the fifth 0.10 s.
        Assert.Equal(1f / 12, effect.incrementTimer, 5);

        // The timer passes 1/12 s on its fifth step of 0.02 s, so a character comes every sixth step.
        var lengths = new List<int>();
        // lengths[i] is the length after i + 1 steps, so lengths[5] is read after the sixth.
        for (int i = 0; i < 60; i++)
        {
            stage.Step();
            lengths.Add(text.Value.Length);
        }
        Assert.Equal(0, lengths[4]);
        Assert.Equal(1, lengths[5]);
        Assert.Equal(1, lengths[10]);
        Assert.Equal(2, lengths[11]);
        // The third character is the space, at step 18; the "t" follows at step 19 without waiting
        // another six.
        Assert.Equal(3, lengths[17]);
        Assert.Equal(4, lengths[18]);
        Assert.Equal(0, calls);

        stage.Step(60);
        Assert.Equal("Hi there!!", text.Value);
        Assert.False(effect.isRunningOnIncrement);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_hundred_characters_in_a_second_go_two_a_step()
    {
        using var stage = new Stage();
        var (effect, text) = Writer(stage);
        var line = string.Concat(Enumerable.Range(0, 100).Select(i => (char)('a' + i % 26)));
        effect.StartTextAppear(line, 1f, 0, EffectEndType.Deactivate, null);

        Assert.True(effect.isRunningOnUpdate);
        // One second holds 50 fixed steps of 0.02 s, so 100 characters need two a step.
        Assert.Equal(2, effect.charsOnUpdate);
        stage.Step();
        Assert.Equal("ab", text.Value);
        // With the step above this makes 49, so 98 characters; the fiftieth writes the last two
        // and deactivates the object.
        stage.Step(48);
        Assert.Equal(98, text.Value.Length);
        Assert.True(text.Owner.ActiveSelf);
        stage.Step();
        Assert.Equal(line, text.Value);
        Assert.False(effect.isRunningOnUpdate);
        Assert.False(text.Owner.ActiveSelf);
    }

    [Fact]
    public void The_delay_counts_frame_time_at_each_fixed_step()
    {
        // Frames of 0.04 s hold two fixed steps, each taking 0.04 s off the delay.
        using var stage = new Stage(frameTime: 0.04);
        var (effect, text) = Writer(stage);
        effect.StartTextAppear(new string('x', 100), 1f, 0.16f, EffectEndType.None, null);

        // Two frames are four fixed steps, which use up 4 x 0.04 = 0.16 s. The third frame's two
        // steps then write two characters each.
        stage.Step(2);
        Assert.Equal("", text.Value);
        stage.Step();
        Assert.Equal(4, text.Value.Length);
    }

    [Theory]
    [InlineData("", 1f)]
    [InlineData("Now", 0f)]
    public void An_empty_text_or_no_time_still_finishes(string line, float time)
    {
        using var stage = new Stage();
        var (effect, text) = Writer(stage);
        // The old value shows that an empty line is really written over it.
        text.Value = "old";
        int calls = 0;
        effect.StartTextAppear(line, time, 0, EffectEndType.Callback, () => calls++);

        stage.Step();
        Assert.Equal(line, text.Value);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void On_a_3D_text_the_whole_line_stays_and_its_characters_show_one_by_one()
    {
        using var stage = new Stage();
        var mesh = new Wishreel.Platform.Rendering.TextMesh { Text = "old" };
        var effect = new TextAppearEffect();
        stage.World("Line3D", mesh, effect);
        stage.Step();
        int calls = 0;
        effect.StartTextAppear("Hi there!!", 1f, 0, EffectEndType.Callback, () => calls++);

        Assert.Equal(("Hi there!!", 0), (mesh.Text, mesh.CharactersShown));
        stage.Step(6);
        Assert.Equal(("Hi there!!", 1, "H"), (mesh.Text, mesh.CharactersShown, mesh.ShownText));
        stage.Step(120);
        // At the end the count goes from a number to -1, with which the whole line is shown.
        Assert.Equal((-1, "Hi there!!", 1), (mesh.CharactersShown, mesh.ShownText, calls));
    }
}
