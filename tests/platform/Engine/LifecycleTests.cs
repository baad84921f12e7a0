/*
 * Pins down the order in which the engine calls components, and how activity, destruction, fixed
 * steps, searches and cloning behave. Each test builds its own EngineFixture, attaches probes to a
 * small tree, steps the host and compares the journal. Object changes such as SetActive act at
 * once, whereas starting waits for a step and destruction for the end of the frame, so where Step
 * is called matters.
 */
using Wishreel.Platform.Engine;

namespace Wishreel.Tests.Platform.Engine;

public class LifecycleTests
{
    [Fact]
    public void Activation_runs_created_then_enabled_in_hierarchy_order_and_starts_before_the_first_frame()
    {
        using var f = new EngineFixture();
        var root = new SceneObject("Root");
        var child = root.Add(new SceneObject("Child"));
        var hidden = root.Add(new SceneObject("Hidden"));
        hidden.SetActive(false);
        f.Probe("root", root);
        f.Probe("child", child);
        f.Probe("off", child, enabled: false);
        f.Probe("hidden", hidden);

        f.Game.AddRoot(root);
        // Each object finishes both of its calls before its child begins. The disabled probe is
        // created but not enabled, and the one under the inactive object gets nothing.
        Assert.Equal(["root:created", "root:enabled", "child:created", "child:enabled", "off:created"], f.Journal);

        f.Host.Step();
        // Five entries came from activation; the next two must both be starts, so no frame or
        // fixed step slips in between or ahead.
        Assert.Equal(["root:started", "child:started"], f.Journal.Skip(5).Take(2));
        Assert.DoesNotContain("hidden:created", f.Journal);
        Assert.DoesNotContain("off:started", f.Journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_only_when_the_object_first_activates()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(new SceneObject("Root"));
        var hidden = new SceneObject("Message");
        hidden.SetActive(false);
        f.Probe("msg", hidden);
        hidden.SetParent(root);
        f.Host.Step(3);
        Assert.Empty(f.Journal);

        // Switched on, off and on between two frames: created once, enabled twice, and started
        // once at the next step.
        hidden.SetActive(true);
        hidden.SetActive(false);
        hidden.SetActive(true);
        f.Host.Step();
        Assert.Equal(["msg:created", "msg:enabled", "msg:disabled", "msg:enabled", "msg:started"], f.Steps());
    }

    [Fact]
    public void Disabled_component_starts_once_when_first_enabled_and_keeps_its_routines_while_disabled()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(new SceneObject("Root"));
        var p = f.Probe("p", root, enabled: false);
        f.Host.Step();
        p.Enabled = true;
        f.Host.Step();
        p.StartRoutine(nameof(Probe.Ticker), 0.1);
        p.Enabled = false;
        p.Enabled = true;
        // The first tick comes at StartRoutine; waits of 0.1 then fall due near 0.1 and 0.2
        // seconds, and the next near 0.3 lies beyond the run. That makes three, despite the
        // disable and enable in between.
        f.Host.RunFor(0.25);

        Assert.Equal(1, f.Journal.Count(j => j == "p:started"));
        Assert.Equal(3, f.Journal.Count(j => j == "p:tick"));
        Assert.Equal(["p:created", "p:enabled", "p:started", "p:tick", "p:disabled", "p:enabled", "p:tick", "p:tick"], f.Steps());
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_stops_its_routines()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(new SceneObject("Root"));
        var child = root.Add(new SceneObject("Child"));
        var p = f.Probe("child", child);
        f.Host.Step();
        var routine = p.StartRoutine(nameof(Probe.Ticker), 0.1);

        // Unlike disabling a component, deactivating an ancestor ends the routine. Only the tick
        // from StartRoutine remains, although each half second would have room for several more,
        // and activating again doesn't revive it.
        root.SetActive(false);
        f.Host.RunFor(0.5);
        root.SetActive(true);
        f.Host.RunFor(0.5);

        Assert.False(routine!.IsRunning);
        Assert.Equal(1, f.Journal.Count(j => j == "child:tick"));
        Assert.Contains("child:disabled", f.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_a_destroyed_object_cannot_be_used()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(new SceneObject("Root"));
        var child = root.Add(new SceneObject("Child"));
        var killer = f.Probe("killer", root);
        f.Probe("child", child);
        // Gets both probes started first, so the last four journal entries come from the
        // destruction alone.
        f.Host.Step();
        bool stillThere = false;
        killer.WhenFrame = k =>
        {
            // Destroy is called from inside a frame, and the lookup right after it still finds the
            // child.
            k.Game.Destroy(root);
            stillThere = k.Game.Find("Child") != null;
            k.WhenFrame = null;
        };
        f.Host.Step();

        Assert.True(stillThere);
        Assert.Null(f.Game.Find("Child"));
        Assert.True(child.IsDestroyed);
        var tail = f.Steps().TakeLast(4).ToList();
        // The whole subtree is disabled before any of it is destroyed, parent first in both
        // passes.
        Assert.Equal(["killer:disabled", "child:disabled", "killer:destroyed", "child:destroyed"], tail);
        Assert.Throws<ObjectDisposedException>(() => child.SetActive(false));
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(new SceneObject("Root"));
        f.Probe("p", root);
        f.Host.FrameTime = 0.1;
        // This step only sets a baseline. The next 0.1 second frame holds 0.1 / 0.02 = 5 fixed
        // steps.
        f.Host.Step();
        int before = f.Journal.Count(j => j == "p:fixed");
        f.Host.Step();
        Assert.Equal(5, f.Journal.Count(j => j == "p:fixed") - before);

        f.Game.Time.TimeScale = 0;
        f.Host.Step(3);
        // Three frozen frames add nothing, so the difference is still 5. The fixed step length
        // itself isn't scaled.
        Assert.Equal(5, f.Journal.Count(j => j == "p:fixed") - before);
        Assert.Equal(0f, f.Game.Time.DeltaTime);
        Assert.Equal(0.02f, f.Game.Time.FixedDeltaTime);
    }

    [Fact]
    public void Searches_see_only_active_objects_while_child_access_sees_all()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(new SceneObject("Root"));
        var off = root.Add(new SceneObject("Off") { Tag = "Image" });
        off.SetActive(false);
        root.Add(new SceneObject("On") { Tag = "Image" });

        // Both children carry the same tag and the inactive one was added first, so returning "On"
        // shows that it was skipped and not merely outranked.
        Assert.Null(f.Game.Find("Off"));
        Assert.Equal("On", f.Game.FindWithTag("Image")!.Name);
        Assert.Single(f.Game.FindAllWithTag("Image"));
        Assert.Same(off, root.GetChild(0));
        Assert.Same(off, root.FindChild("Off"));
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        using var f = new EngineFixture();
        var template = new SceneObject("Template");
        var slot = template.Add(new SceneObject("Slot"));
        var p = f.Probe("t", template);
        p.WhenFrame = null;
        var holder = new Holder { Target = slot, Outside = f.Game.AddRoot(new SceneObject("Elsewhere")) };
        template.AddComponent(holder);

        // The template was never added to the game, so it stays inactive, while the copy is live
        // without a call to AddRoot. A reference into the cloned tree moves to the matching copy;
        // one that leads outside is kept as it is.
        var copy = f.Game.Instantiate(template);
        var copied = copy.GetComponent<Holder>()!;

        Assert.NotSame(template, copy);
        Assert.Same(copy.GetChild(0), copied.Target);
        Assert.Same(holder.Outside, copied.Outside);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    /// <summary>
    /// Holds one reference for each case: Target inside the cloned tree, Outside beyond it.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public SceneObject? Outside;
    }
}
