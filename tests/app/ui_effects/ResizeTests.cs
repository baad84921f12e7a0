/*
 * Checks DynamicResize and the UITools helpers that resize a rectangle or change its anchors.
 * Panel supplies a rectangle with chosen anchors and pivot; a timed resize then adds a
 * DynamicResize that works as the stage steps, while a time of zero applies the size within the
 * call. The tests look at size and position together, since a change of anchors or size can easily
 * shift an element.
 */
using System.Numerics;
using UIAddons;
using Wishreel.Platform.Engine;

namespace Wishreel.Tests.App.UiEffects;

public class ResizeTests
{
    private static SceneObject Panel(Stage stage, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var panel = stage.Ui("Panel");
        var r = panel.Rect!;
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = new Vector2(37, -52);
        // SizeDelta is the size itself when the anchors coincide, here 300 by 120. With anchors
        // apart it is added to the span between them, so a negative value makes the panel smaller
        // than that span.
        r.SizeDelta = anchorMin == anchorMax ? new Vector2(300, 120) : new Vector2(-200, -400);
        return panel;
    }

    private static Vector2[] Corners(RectTransform r) => r.WorldCorners();

    [Fact]
    public void Growing_by_a_hundred_steps_through_whole_sizes_to_the_target()
    {
        using var stage = new Stage(frameTime: 1.0 / 60);
        var panel = Panel(stage, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f));
        var centre = panel.Rect!.WorldCenter;
        int calls = 0;

        UITools.ResizeUIElementAbsolute(panel.Rect, 400, 120, 0.5f, EffectEndType.Callback, () => calls++, 0);
        var resize = panel.GetComponent<DynamicResize>()!;
        var widths = new List<float>();
        // The timer is non-zero while a resize is pending and goes back to 0 at its end, so it
        // serves as the running flag.
        while (resize.timer != 0)
        {
            stage.Step();
            widths.Add(panel.Rect.Width);
        }

        // 100 units over 30 frames are 3.33 a frame, so whole widths appear only if the fraction
        // is cut off.
        Assert.All(widths, w => Assert.Equal(MathF.Truncate(w), w));
        Assert.True(widths.Zip(widths.Skip(1)).All(p => p.Second >= p.First));
        // 0.5 s at 60 frames a second is 30 frames, with room for rounding and for a closing
        // frame.
        Assert.InRange(widths.Count, 30, 32);
        Assert.Equal(400, panel.Rect.Width);
        Assert.Equal(120, panel.Rect.Height);
        // The pivot is in the middle, so growth spreads evenly and the centre stays put.
        Assert.Equal(centre.X, panel.Rect.WorldCenter.X, 3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_resize_that_lands_exactly_on_its_time_still_ends()
    {
        // Frames of 1/8 s add up to exactly 0.5 s.
        using var stage = new Stage(frameTime: 0.125);
        var panel = Panel(stage, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f));
        var resize = panel.AddComponent(new DynamicResize());
        stage.Step();

        // StartResize takes changes, not final sizes: 300 + 100 and 120 - 20 give the 400 by 100
        // expected below. ResizeUIElementAbsolute takes the final size.
        resize.StartResize(0.5f, 100, -20, EffectEndType.Deactivate, null, 0);
        stage.Step(4);
        // The elapsed time equals the duration here and the resize has not ended yet; the next
        // frame has to finish it.
        Assert.Equal(0.5f, resize.currentTime);
        stage.Step();
        Assert.Equal(0, resize.timer);
        Assert.Equal(new Vector2(400, 100), panel.Rect!.Size);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_delay_lasts_as_many_frames_as_it_holds_fixed_steps()
    {
        using var stage = new Stage(frameTime: 0.01);
        var panel = Panel(stage, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f));
        UITools.ResizeUIElementAbsolute(panel.Rect, 500, 120, 1f, EffectEndType.None, null, 0.1f);
        // 0.1 s holds five fixed steps of 0.02 s, and each costs one frame, so the wait is five
        // frames and not the ten that 0.01 s frames would suggest.
        stage.Step(5);
        Assert.Equal(300, panel.Rect!.Width);
        stage.Step();
        // The first moving frame covers 0.01 of the 200 units to grow, which is 2.
        Assert.Equal(302, panel.Rect.Width);
    }

    /// <summary>
    /// Covers a centred panel, one pinned to a corner, one stretched both ways and one stretched
    /// sideways only, each with a different pivot except for the centre's plain case.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2> Layouts => new()
    {
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f) },
        { new(1, 1), new(1, 1), new(1, 0) },
        { new(0, 0), new(1, 1), new(0.2f, 0.7f) },
        { new(0, 0.5f), new(1, 0.5f), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void An_immediate_resize_gives_exactly_the_size_and_keeps_the_pivot_in_place(Vector2 min, Vector2 max, Vector2 pivot)
    {
        using var stage = new Stage();
        var panel = Panel(stage, min, max, pivot);
        var r = panel.Rect!;
        // Taken before the call, because the resize replaces the anchors that the position is
        // worked out from.
        var pivotPoint = r.Position;

        UITools.ResizeUIElementAbsolute(r, 250, 90, 0, EffectEndType.None, null, 0);

        Assert.Equal(new Vector2(250, 90), r.Size);
        // Both anchors end at zero whatever they were, so the new size no longer depends on the
        // parent.
        Assert.Equal(Vector2.Zero, r.AnchorMin);
        Assert.Equal(Vector2.Zero, r.AnchorMax);
        Assert.Equal(pivotPoint.X, r.Position.X, 3);
        Assert.Equal(pivotPoint.Y, r.Position.Y, 3);
    }

    [Fact]
    public void Every_anchor_preset_moves_the_anchors_and_leaves_the_element_where_it_was()
    {
        using var stage = new Stage();
        (Vector2, Vector2)[] expected =
        [
            (new(0, 0), new(1, 1)), (new(0, 1), new(1, 1)), (new(0, 0.5f), new(1, 0.5f)), (new(0, 0), new(1, 0)),
            (new(0, 0), new(0, 1)), (new(0.5f, 0), new(0.5f, 1)), (new(1, 0), new(1, 1)),
            (new(0, 1), new(0, 1)), (new(0.5f, 1), new(0.5f, 1)), (new(1, 1), new(1, 1)),
            (new(0, 0.5f), new(0, 0.5f)), (new(0.5f, 0.5f), new(0.5f, 0.5f)), (new(1, 0.5f), new(1, 0.5f)),
            (new(0, 0), new(0, 0)), (new(0.5f, 0), new(0.5f, 0)), (new(1, 0), new(1, 0)),
        ];
        // The table above is indexed by the enum's numeric value, so its order must match
        // LocalAnchor. This count fails when a preset is added without a row.
        Assert.Equal(16, Enum.GetValues<LocalAnchor>().Length);
        var panel = Panel(stage, new(0.2f, 0.1f), new(0.6f, 0.3f), new(0.3f, 0.6f));
        var r = panel.Rect!;
        var before = Corners(r);

        // The presets are applied one after another to the same panel and always compared with the
        // first corners, so small shifts that add up would show.
        foreach (var anchor in Enum.GetValues<LocalAnchor>())
        {
            UITools.SetElementAnchor(anchor, r);
            Assert.Equal(expected[(int)anchor], (r.AnchorMin, r.AnchorMax));
            var after = Corners(r);
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(before[i].X, after[i].X, 2);
                Assert.Equal(before[i].Y, after[i].Y, 2);
            }
        }
    }

    [Fact]
    public void Without_a_rectangle_nothing_happens()
    {
        using var stage = new Stage();
        UITools.ResizeUIElementAbsolute(null, 10, 10, 1, EffectEndType.Destroy, null, 0);
        // The component sits on a world object with no rectangle, and stepping it must neither
        // throw nor destroy the object.
        var world = stage.World("Prop", new DynamicResize());
        stage.Step(3);
        Assert.False(world.IsDestroyed);
    }
}
