/*
 * Checks RollingTextEffect, which shows changing random-looking characters before settling on a
 * target text or number. Roller puts it beside an empty or given Text and steps once; each test
 * then calls StartCounting and steps until isRolling turns false. The final text appears in the
 * frame that clears the flag, so loops that inspect rolling characters leave that frame out.
 */
using System.Numerics;
using UIAddons;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.UiEffects;

public class RollingTextEffectTests
{
    /// <summary>
    /// The characters accepted while rolling: digits and capitals up to Y, with no Z.
    /// </summary>
    private const string Rolling = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXY";

    private static (RollingTextEffect Roll, Text Text) Roller(Stage stage, string shown = "")
    {
        var text = new Text { Value = shown };
        var roll = new RollingTextEffect();
        stage.Ui("Count", null, text, roll);
        stage.Step();
        return (roll, text);
    }

    [Fact]
    public void Five_characters_settle_one_by_one_in_the_last_third()
    {
        using var stage = new Stage();
        var (roll, text) = Roller(stage);
        int calls = 0;
        // Lower-case letters never roll, so a character equal to its target has been revealed.
        roll.StartCounting("hello", 2f, false, true, EffectEndType.Callback, () => calls++, 0);

        // Zero means not settled yet; frames count from 1, so no real time is zero.
        var settledAt = new double[5];
        for (int frame = 1; roll.isRolling; frame++)
        {
            stage.Step();
            if (!roll.isRolling)
                break;
            for (int k = 0; k < 5; k++)
            {
                // Keeps only the first frame in which the character matches its target.
                if (settledAt[k] == 0 && text.Value[k] == "hello"[k])
                    settledAt[k] = frame * 0.02;
                if (settledAt[k] == 0)
                    Assert.Contains(text.Value[k], Rolling);
            }
        }

        // The last third of 2 s is shared by five characters, 2/15 s each. Character 0 is due at
        // 1.33 s and character 4 at 1.87 s; the margin of 0.041 s allows for two frames of lag.
        const double step = 2.0 / 15;
        for (int k = 0; k < 5; k++)
            Assert.InRange(settledAt[k], 2 - (5 - k) * step, 2 - (5 - k) * step + 0.041);
        Assert.True(settledAt[0] > 4.0 / 3);
        Assert.Equal("hello", text.Value);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_rolling_number_shows_digits_only_and_lands_on_the_number()
    {
        using var stage = new Stage();
        var (roll, text) = Roller(stage, "0");
        roll.StartCounting(250f, 1f, false, false, EffectEndType.None, null, 0);

        var shown = new HashSet<string>();
        while (roll.isRolling)
        {
            stage.Step();
            // The frame that ends the roll already shows the result, which would not count as a
            // rolling value.
            if (roll.isRolling)
                shown.Add(text.Value);
        }

        // The text has the three digits of "250" from the first rolled frame, although it started
        // as the single digit "0".
        Assert.All(shown, s => Assert.Matches("^[0-9]{3}$", s));
        // More than five different values prove that the digits really change.
        Assert.True(shown.Count > 5);
        Assert.Equal("250", text.Value);
    }

    [Fact]
    public void The_delay_keeps_the_old_text_for_as_many_frames_as_it_holds_fixed_steps()
    {
        using var stage = new Stage(frameTime: 0.01);
        var (roll, text) = Roller(stage, "Hi");
        roll.StartCounting("BYE", 0.5f, false, false, EffectEndType.None, null, 0.1f);

        Assert.Equal("Hi", text.Value);
        // 0.1 s is five fixed steps at one frame each; the sixth frame is the first to roll,
        // already at the target's length of three.
        stage.Step(5);
        Assert.Equal("Hi", text.Value);
        stage.Step();
        Assert.Equal(3, text.Value.Length);
        Assert.NotEqual("Hi", text.Value);
    }

    [Fact]
    public void The_scale_grows_then_is_restored_exactly()
    {
        using var stage = new Stage();
        var (roll, text) = Roller(stage);
        var start = new Vector3(1.1f, 1.1f, 1f);
        text.Transform.LocalScale = start;
        // The third argument turns on the scaling; the other tests pass false.
        roll.StartCounting("WIN", 1f, true, false, EffectEndType.None, null, 0);

        float peak = 0;
        while (roll.isRolling)
        {
            stage.Step();
            peak = MathF.Max(peak, text.Transform.LocalScale.X);
        }

        // The scale peaks at 1.2 times its starting value, 1.32 here, not at a fixed 1.2.
        Assert.Equal(1.1f * 1.2f, peak, 2);
        // Compared exactly, so the stored scale must be put back and not reached by shrinking in
        // steps.
        Assert.Equal(start, text.Transform.LocalScale);
    }
}
