/*
 * Checks PopEffect, which scales an object down to nothing or up to its laid-out size and then
 * runs an end action. Frames last 0.02 s, so the expected scales follow from the frame count, and
 * the end is looked for in the frame after the time is used up.
 */
using System.Numerics;
using UIAddons;
using Wishreel.Platform.Engine;

namespace Wishreel.Tests.App.UiEffects;

public class PopEffectTests
{
    [Fact]
    public void Down_shrinks_linearly_then_deactivates_below_nothing()
    {
        using var stage = new Stage();
        var pop = new PopEffect();
        var card = stage.Ui("Card", null, pop);
        card.Transform.LocalScale = new Vector3(2, 2, 3);
        stage.Step();

        pop.StartPopEffect(PopEffectType.Down, 1f, EffectEndType.None, null, 0);
        // 25 frames are 0.5 s, half the effect, so a scale of 2 has come down to 1. Z is left
        // alone.
        stage.Step(25);
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
        Assert.Equal(3f, card.Transform.LocalScale.Z);
        stage.Step(25);
        Assert.True(card.ActiveSelf);
        // After 50 frames the scale is about zero and the object still active. Frame 51 takes it
        // to about -0.04, and only a scale below zero ends the effect.
        stage.Step();
        Assert.False(card.ActiveSelf);
        Assert.InRange(card.Transform.LocalScale.X, -0.05f, 0f);
        Assert.Equal(PopEffectType.None, pop.effectType);
        Assert.Equal(Vector2.Zero, pop.initScale);
    }

    [Fact]
    public void Up_after_its_delay_ends_exactly_at_full_size_and_calls_back()
    {
        using var stage = new Stage();
        var pop = new PopEffect();
        var card = stage.Ui("Card", null, pop);
        card.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1);
        stage.Step();
        int calls = 0;

        pop.StartPopEffect(PopEffectType.Up, 0.3f, EffectEndType.Callback, () => calls++, 0.1f);
        // The delay of 0.1 s takes five frames, during which the object keeps its full size; it
        // drops to the small starting size only when growth begins.
        stage.Step(5);
        Assert.Equal(new Vector3(1.5f, 0.75f, 1), card.Transform.LocalScale);
        stage.Step();
        Assert.Equal(1.5f * 0.02f / 0.3f, card.Transform.LocalScale.X, 4);

        // Growth needs about 15 frames; the extra ones would expose a second callback or an
        // overshoot.
        stage.Step(20);
        Assert.Equal(new Vector3(1.5f, 0.75f, 1), card.Transform.LocalScale);
        Assert.Equal(1f, pop.percent);
        Assert.Equal(1, calls);
        Assert.True(card.ActiveSelf);
    }

    [Fact]
    public void A_type_set_in_the_layout_pops_from_the_laid_out_scale()
    {
        using var stage = new Stage();
        // There is no StartPopEffect call: the type set beforehand starts the effect in the first
        // step, at 0.02 / 0.2 = 0.1 of the scale.
        var card = stage.Ui("Card", null, new PopEffect { effectType = PopEffectType.Up, effectTime = 0.2f, endAction = EffectEndType.Destroy });
        stage.Step();
        Assert.Equal(0.1f, card.Transform.LocalScale.X, 4);
        stage.Step(8);
        Assert.False(card.IsDestroyed);
        // Two frames, because the tenth lands on the end time itself, where rounding decides
        // whether the effect is over.
        stage.Step(2);
        Assert.True(card.IsDestroyed);
    }
}
