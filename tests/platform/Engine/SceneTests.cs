/*
 * Steps the engine by hand, frame by frame, and checks how scenes are loaded and messages
 * delivered. The first scene given to the fixture is the one running at the start, and later ones
 * are reached by name or index. Probes are components that write their lifecycle events to a
 * journal, so the tests can compare exact order. Loads and messages are only requested by a call
 * and take effect during a step, so each test steps the host before looking at the result.
 */
using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;

namespace Wishreel.Tests.Platform.Engine;

public class SceneTests
{
    /// <summary>
    /// The builder makes new objects each time it runs, and the object's name follows from the
    /// scene's: scene "A" holds "AObject".
    /// </summary>
    private static SceneDefinition Scene(string name, Action<List<SceneObject>>? extra = null) => new(name, _ =>
    {
        var list = new List<SceneObject> { new($"{name}Object") };
        extra?.Invoke(list);
        return list;
    });

    [Fact]
    public void A_single_load_replaces_everything_but_survivors_at_the_end_of_the_frame()
    {
        using var f = new EngineFixture(Scene("A"), Scene("B"));
        var keeper = f.Game.AddRoot(new SceneObject("Keeper"));
        keeper.Add(new SceneObject("KeeperChild"));
        f.Game.KeepAcrossLoads(keeper);
        var p = f.Probe("loader", f.Game.AddRoot(new SceneObject("Loader")));
        // Starts as true so that the test also fails if the probe's callback never runs.
        bool sawNewSceneMidFrame = true;
        p.WhenFrame = probe =>
        {
            probe.Game.LoadScene("B");
            sawNewSceneMidFrame = probe.Game.Find("BObject") != null;
            // The callback removes itself, otherwise another frame of the same probe would ask for
            // the load again.
            probe.WhenFrame = null;
        };
        f.Host.Step(2);

        Assert.False(sawNewSceneMidFrame);
        Assert.Equal("B", f.Game.ActiveSceneName);
        Assert.NotNull(f.Game.Find("BObject"));
        Assert.Null(f.Game.Find("AObject"));
        // Being added by hand does not protect a root; only the one marked to be kept survives,
        // and its child with it.
        Assert.Null(f.Game.Find("Loader"));
        Assert.NotNull(f.Game.Find("KeeperChild"));
        Assert.Contains("loader:destroyed", f.Journal);
    }

    [Fact]
    public void An_additive_load_keeps_the_scene_and_does_not_change_the_active_scene()
    {
        using var f = new EngineFixture(Scene("A"), Scene("Editor"));
        f.Game.LoadScene("Editor", LoadMode.Additive);
        f.Host.Step();
        Assert.NotNull(f.Game.Find("AObject"));
        Assert.NotNull(f.Game.Find("EditorObject"));
        Assert.Equal("A", f.Game.ActiveSceneName);
    }

    [Fact]
    public void New_scene_objects_start_before_its_first_frame_and_loads_by_index_work()
    {
        var journal = new List<string>();
        var b = new SceneDefinition("B", _ =>
        {
            var o = new SceneObject("BObject");
            o.AddComponent(new Probe { Label = "b", Journal = journal });
            return [o];
        });
        using var f = new EngineFixture(Scene("A"), b);
        // Indexes count from zero in the order the scenes were given, so 1 is "B".
        Assert.True(f.Game.LoadScene(1));
        f.Host.Step();
        // The load lands at the end of the first step, leaving time only for creating and
        // enabling. Start, fixed update and frame follow in the second step, in that order.
        Assert.Equal(["b:created", "b:enabled"], journal);
        f.Host.Step();
        Assert.Equal(["b:created", "b:enabled", "b:started", "b:fixed", "b:frame"], journal);
    }

    [Fact]
    public void Unknown_scenes_and_marking_a_child_are_refused_with_a_log_line()
    {
        using var f = new EngineFixture(Scene("A"));
        Assert.False(f.Game.LoadScene("Nowhere"));
        Assert.False(f.Game.LoadScene(7));
        var root = f.Game.AddRoot(new SceneObject("Root"));
        var child = root.Add(new SceneObject("Child"));
        f.Game.KeepAcrossLoads(child);
        Assert.False(f.Game.SurvivesLoads(child));
        // The two refused loads are errors, by name and by index. Marking a child is only a
        // warning, so it does not add to this count.
        Assert.Equal(2, f.Host.Log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("top-level"));
    }

    [Fact]
    public void Messages_are_delivered_on_the_next_frame_to_every_one_string_receiver()
    {
        using var f = new EngineFixture();
        var target = f.Game.AddRoot(new SceneObject("Receiver"));
        f.Probe("a", target);
        f.Probe("b", target);
        // Sent from another thread, as a plugin might. Join makes sure the message is queued
        // before the check that it has not been delivered yet.
        var sender = new Thread(() => f.Game.SendMessage("Receiver", "Hello", "plugin"));
        sender.Start();
        sender.Join();
        Assert.DoesNotContain("a:hello plugin", f.Journal);

        f.Game.SendMessage("Nobody", "Hello", "x");
        f.Game.SendMessage("Receiver", "Missing", "x");
        f.Host.Step();
        Assert.Contains("a:hello plugin", f.Journal);
        Assert.Contains("b:hello plugin", f.Journal);
        // One line is for the missing object and one for the missing method; the delivered message
        // logs nothing of the kind.
        Assert.Equal(2, f.Host.Log.Lines.Count(l => l.Message.StartsWith("Message")));
    }
}
