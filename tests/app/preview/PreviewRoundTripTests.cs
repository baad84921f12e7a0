/*
 * Repeats the preview's open and leave cycle within one app to catch state that survives from one
 * visit to the next: a hint that stays spent, a second preview canvas, or memory that is not
 * released. The first and last tests use a plain AppHost, while the middle one needs PreviewStage
 * because it plays a real template.
 */
using System.Runtime.CompilerServices;
using Wishreel.App.Shell;

namespace Wishreel.Tests.App.Preview;

/// <summary>What is left behind, and what comes back, when the preview is opened and left again and again in one run.</summary>
public class PreviewRoundTripTests
{
    [Fact]
    public void The_hint_plays_again_each_time_the_preview_opens()
    {
        using var app = new AppHost().Accepted();
        for (int round = 0; round < 2; round++)
        {
            ScreenCanvas.Open(app.Game, CanvasNames.Preview);
            app.Host.Step();
            var hint = app.Host.Find("CanvPreview/Panel/GestureHint/Hint");
            Assert.True(hint.ActiveSelf, $"no hint at opening {round + 1}");
            app.Host.RunFor(0.6);
            Assert.True(hint.FindChild("ZoomOut")!.ActiveSelf);
            // Five seconds outlast the whole hint, so it must have hidden itself before the canvas
            // closes; the next round then shows that opening brings it back.
            app.Host.RunFor(5);
            Assert.False(hint.ActiveSelf);
            ScreenCanvas.Close(app.Game, CanvasNames.Preview);
            app.Host.Step();
        }
    }

    [Fact]
    public void Three_videos_in_a_run_leave_one_preview_canvas()
    {
        using var stage = new PreviewStage();
        stage.Themes.Add("bday3");
        for (int video = 0; video < 3; video++)
        {
            stage.Open(3, 3);
            Assert.True(stage.RunUntilPlaying());
            stage.Script.OnclickSelect(3);
            stage.App.Host.Step(2);
            // Home from the editor.
            stage.Game.LoadScene(SceneNames.MainMenu);
            stage.App.Host.Step(2);
        }
        // Destroyed roots are left out, so the check fails on a second living canvas and also if
        // none is left.
        Assert.Single(stage.Game.Roots, r => r.Name == CanvasNames.Preview && !r.IsDestroyed);
    }

    [Fact]
    public void Select_collects_old_garbage_before_it_goes_on()
    {
        using var app = new AppHost().Accepted();
        var script = app.Game.Find(CanvasNames.Preview)!.GetComponent<Wishreel.App.Preview.PreviewScript>()!;
        // The array is made in a separate method that is not inlined, so no local in this frame
        // can keep it alive.
        var old = OldGarbage();

        script.OnclickSelect(0);

        Assert.False(old.IsAlive);
    }

    /// <summary>An object aged into the oldest generation and then dropped, which only a full collection frees.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference OldGarbage()
    {
        // Each collection that the array survives moves it up a generation, from 0 to 1 to 2. The
        // assertion proves it reached the oldest one; otherwise a lighter collection could free it
        // and the test would prove nothing.
        var o = new byte[1024];
        GC.Collect();
        GC.Collect();
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(o));
        return new WeakReference(o);
    }
}
