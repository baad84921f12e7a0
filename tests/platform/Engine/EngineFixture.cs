/*
 * Gives engine tests a running headless game and a component that writes down what happens to it.
 * EngineFixture starts a HeadlessHost with 0.02 second frames, and its Probe method attaches
 * probes that all write to the fixture's one Journal, so the order of entries across components
 * can be compared. Tests advance time through Host and then read Journal or Steps.
 */
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;

namespace Wishreel.Tests.Platform.Engine;

/// <summary>Records the steps a component went through, in order, into a shared journal.</summary>
public sealed class Probe : Component
{
    public string Label = "";
    public List<string> Journal = [];
    public Action<Probe>? WhenCreated;
    public Action<Probe>? WhenFrame;

    protected override void OnCreated()
    {
        Journal.Add($"{Label}:created");
        WhenCreated?.Invoke(this);
    }

    protected override void OnEnabled() => Journal.Add($"{Label}:enabled");
    protected override void OnStarted() => Journal.Add($"{Label}:started");
    protected override void OnFixedStep() => Journal.Add($"{Label}:fixed");

    protected override void OnFrame()
    {
        Journal.Add($"{Label}:frame");
        WhenFrame?.Invoke(this);
    }

    protected override void OnDisabled() => Journal.Add($"{Label}:disabled");
    protected override void OnDestroyed() => Journal.Add($"{Label}:destroyed");

    public void Hello(string who) => Journal.Add($"{Label}:hello {who}");

    public void Hi() => Journal.Add($"{Label}:hi");

    /// <summary>
    /// Ticks before it waits, so one entry appears as soon as the routine starts, and it never ends
    /// by itself. The cast unboxes, so the argument must be a double: 1.0 works, a boxed int 1
    /// throws InvalidCastException. Null means one second.
    /// </summary>
    public IEnumerator<Wait> Ticker(object? seconds)
    {
        while (true)
        {
            Journal.Add($"{Label}:tick");
            yield return Wait.Seconds((double)(seconds ?? 1.0));
        }
    }
}

/// <summary>A game with scenes made on the fly and frames of a chosen length.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(params SceneDefinition[] scenes)
    {
        var list = new SceneList();
        foreach (var s in scenes)
            list.Add(s);
        // With no scenes given, one scene without roots is added, so the host still has something
        // to start.
        if (scenes.Length == 0)
            list.Add(new SceneDefinition("Empty", _ => []));
        Host = new HeadlessHost(list, frameTime: 0.02);
        Host.Start();
    }

    public HeadlessHost Host { get; }
    public Game Game => Host.Game;
    public List<string> Journal { get; } = [];

    public Probe Probe(string label, SceneObject on, bool enabled = true)
    {
        // Label, Journal and Enabled are set before AddComponent, so callbacks raised while
        // attaching already see them.
        var p = new Probe { Label = label, Journal = Journal, Enabled = enabled };
        on.AddComponent(p);
        return p;
    }

    /// <summary>Journal entries without the per-frame and fixed-step noise.</summary>
    public List<string> Steps() => Journal.Where(j => !j.EndsWith(":frame") && !j.EndsWith(":fixed")).ToList();

    public void Dispose() => Host.Dispose();
}
