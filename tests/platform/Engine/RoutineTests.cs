/*
 * Covers how routines start, wait and stop, and delayed calls by method name. Each test runs a
 * Probe on a 0.02 second frame clock and moves it with Step or RunFor, setting TimeScale to tell
 * scaled waits from real ones.
 */
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;

namespace Wishreel.Tests.Platform.Engine;

public class RoutineTests
{
    /// <summary>
    /// Logs on passing each wait, so the last entry shows how far the routine has come. Without a
    /// condition it ends after the one second wait.
    /// </summary>
    private static IEnumerator<Wait> Sequence(List<string> log, Func<bool>? until = null)
    {
        log.Add("begin");
        yield return Wait.NextFrame;
        log.Add("next frame");
        yield return Wait.Seconds(1);
        log.Add("one second");
        if (until != null)
        {
            yield return Wait.Until(until);
            log.Add("condition");
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_its_waits_count_scaled_time()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(new SceneObject("Root"));
        var p = f.Probe("p", root);
        var log = new List<string>();
        bool flag = false;

        var r = p.StartRoutine(Sequence(log, () => flag));
        Assert.Equal(["begin"], log);
        f.Host.Step();
        Assert.Equal(["begin", "next frame"], log);

        f.Game.Time.TimeScale = 0;
        f.Host.RunFor(5);
        Assert.Equal(2, log.Count);

        f.Game.Time.TimeScale = 1;
        // 0.98 seconds is 49 frames, just short of the one second wait; two more frames bring it
        // to 1.02. The five frozen seconds before count for nothing.
        f.Host.RunFor(0.98);
        Assert.Equal(2, log.Count);
        f.Host.Step(2);
        Assert.Equal("one second", log[^1]);

        // The condition is still false for three frames, so the routine stays alive; once the flag
        // is set, one step finishes it.
        f.Host.Step(3);
        Assert.True(r!.IsRunning);
        flag = true;
        f.Host.Step();
        Assert.Equal("condition", log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Real_second_waits_run_on_while_time_is_frozen()
    {
        using var f = new EngineFixture();
        var p = f.Probe("p", f.Game.AddRoot(new SceneObject("Root")));
        bool done = false;
        IEnumerator<Wait> Body()
        {
            yield return Wait.RealSeconds(0.5);
            done = true;
        }
        f.Game.Time.TimeScale = 0;
        p.StartRoutine(Body());
        // Scaled time stands still here, so only a wait on real time can pass its 0.5 seconds
        // within the 0.6 run.
        f.Host.RunFor(0.6);
        Assert.True(done);
    }

    [Fact]
    public void Routines_started_by_name_stop_by_name_and_fail_on_an_inactive_object()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(new SceneObject("Root"));
        var p = f.Probe("p", root);
        var a = p.StartRoutine(nameof(Probe.Ticker), 0.1);
        // Started from an enumerator and not by name, so stopping Ticker by name must leave it
        // running.
        var other = p.StartRoutine(Sequence([]));
        p.StopRoutine(nameof(Probe.Ticker));
        Assert.False(a!.IsRunning);
        Assert.True(other!.IsRunning);

        root.SetActive(false);
        // Starting on an inactive object yields null and a logged error, not an exception.
        Assert.Null(p.StartRoutine(nameof(Probe.Ticker), 0.1));
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("inactive"));
    }

    [Fact]
    public void Invoke_calls_the_method_after_scaled_seconds()
    {
        using var f = new EngineFixture();
        var p = f.Probe("p", f.Game.AddRoot(new SceneObject("Root")));
        p.Invoke(nameof(Probe.Hi), 0.5);
        // Checked on both sides of the 0.5 second delay: at 0.4 nothing has been called, at 0.6 it
        // has.
        f.Host.RunFor(0.4);
        Assert.DoesNotContain("p:hi", f.Journal);
        f.Host.RunFor(0.2);
        Assert.Contains("p:hi", f.Journal);
    }
}
