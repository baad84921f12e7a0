/*
 * Checks the order and timing of the gesture hint: a short wait, the zoom step, the move step,
 * then the hint hides itself. Build makes a bare hint from empty clips, so only their lengths
 * matter, and the tests advance the headless host's clock and read which objects are active.
 */
using Wishreel.App.Preview;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;

namespace Wishreel.Tests.App.Preview;

public class GestureAnimationTests
{
    /// <summary>
    /// The component gets its clips and targets before the hint joins the game as a root, so it is
    /// complete when its first frame runs.
    /// </summary>
    private static (SceneObject Hint, SceneObject Zoom, SceneObject Move) Build(AppHost app, float zoomLength, float moveLength)
    {
        var hint = new SceneObject("Hint");
        var zoom = new SceneObject("Zoom");
        var move = new SceneObject("Move");
        hint.Add(zoom);
        hint.Add(move);
        hint.AddComponent(new GestureAnimation
        {
            zoomout = zoom,
            position = move,
            zoomoutClip = new AnimationClip("z", [], zoomLength),
            posClip = new AnimationClip("p", [], moveLength),
            ParentObj = hint,
        });
        app.Game.AddRoot(hint);
        return (hint, zoom, move);
    }

    [Fact]
    public void The_hint_shows_zoom_then_move_then_hides_and_runs_again_when_shown()
    {
        using var app = new AppHost().Accepted();
        var (hint, zoom, move) = Build(app, 1f, 0.5f);
        Assert.False(zoom.ActiveSelf || move.ActiveSelf);

        // If the wait is d, below 0.5 s, zoom runs from d to d + 1 and move until d + 1.5. The
        // checks at 0.5, 1.5 and 2.0 s therefore each fall just after a change.
        app.Host.RunFor(0.5);
        Assert.True(zoom.ActiveSelf);
        Assert.False(move.ActiveSelf);
        app.Host.RunFor(1.0);
        Assert.False(zoom.ActiveSelf);
        Assert.True(move.ActiveSelf);
        app.Host.RunFor(0.5);
        Assert.False(hint.ActiveSelf || zoom.ActiveSelf || move.ActiveSelf);

        hint.SetActive(true);
        Assert.False(zoom.ActiveSelf || move.ActiveSelf);
        app.Host.RunFor(0.5);
        Assert.True(zoom.ActiveSelf);
    }

    [Fact]
    public void Clips_of_no_length_end_their_steps_at_the_next_frames_and_a_pause_holds_the_hint()
    {
        using var app = new AppHost().Accepted();
        // Time is stopped before the hint is built, so not even the opening wait can pass during
        // the 2 s run.
        app.Game.Time.TimeScale = 0;
        var (hint, zoom, _) = Build(app, 0f, 0f);
        app.Host.RunFor(2);
        Assert.True(hint.ActiveSelf);
        Assert.False(zoom.ActiveSelf);

        app.Game.Time.TimeScale = 1;
        // The 0.42 s covers the opening wait; the four single frames then let both empty clips
        // end.
        app.Host.RunFor(0.42);
        app.Host.Step(4);
        Assert.False(hint.ActiveSelf);
    }
}
