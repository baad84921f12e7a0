using Wishreel.Platform.Audio;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Input;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Network;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Storage;
using Wishreel.Platform.UI;

namespace Wishreel.Platform.Engine;

/// <summary>
/// One running game: its top-level objects, clocks, scenes, routines, input and the services
/// a component can reach. A host (the window, or a headless test host) calls <see cref="Step"/>
/// once per frame; everything else happens inside that call, on the caller's thread.
/// </summary>
public sealed partial class Game
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _stepScratch = [];
    private readonly List<SceneObject> _objectScratch = [];
    private readonly List<SceneObject> _rootScratch = [];

    public Game(GameServices services, SceneList scenes)
    {
        Services = services;
        Scenes = scenes;
        Routines = new RoutineScheduler(this);
        EventSystem = new EventSystem(this);
        MakeCurrent();
        services.Bind(this);
    }

    public GameServices Services { get; }
    public SceneList Scenes { get; }
    public GameTime Time { get; } = new();
    public RoutineScheduler Routines { get; }
    public InputState Input { get; } = new();
    public EventSystem EventSystem { get; }
    public Physics.TriggerSystem Triggers { get; } = new();
    public ScreenInfo Screen => Services.Screen;

    public ILog Log => Services.Log;
    public PreferenceStore Prefs => Services.Prefs;
    public HostBridge Bridge => Services.Bridge;
    public INetworkStatus Network => Services.Network;
    public AudioMixer Audio => Services.Audio;
    public IGraphicsDevice Graphics => Services.Graphics;
    public ToastQueue Toasts => Services.Toasts;

    /// <summary>Raised by <see cref="Mark"/>: moments a benchmark measures between (a tap, a preview playing).</summary>
    public event Action<string>? Marked;

    /// <summary>Notes a named moment for whoever measures; nothing happens without a listener.</summary>
    public void Mark(string name) => Marked?.Invoke(name);

    /// <summary>Set once anything asked the application to quit; the host ends the loop.</summary>
    public bool QuitRequested => _quitRequested;

    // A stop signal asks from its own thread.
    private volatile bool _quitRequested;

    public void Quit()
    {
        if (!_quitRequested)
            Log.Info("Application quit requested.");
        _quitRequested = true;
    }

    /// <summary>
    /// Raised once by the host on the main loop as the application ends, whichever way it ends
    /// (quit, the window closed, a stop signal): the last chance to write what must not be lost.
    /// </summary>
    public event Action? Quitting;

    private bool _quitting;

    /// <summary>Tells <see cref="Quitting"/>'s listeners; the host calls it once, after the last frame.</summary>
    public void EndRun()
    {
        if (_quitting)
            return;
        _quitting = true;
        foreach (var listener in Quitting?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                Log.Error("At the end of the run: " + e.Message);
            }
        }
    }

    /// <summary>Asked when the user closes the window; a handler returns false to keep the app open, having asked the user first.</summary>
    public event Func<bool>? Closing;

    /// <summary>True when nothing holds the window's close.</summary>
    public bool AskToClose()
    {
        bool close = true;
        foreach (var handler in Closing?.GetInvocationList() ?? [])
            close &= ((Func<bool>)handler)();
        return close;
    }

    /// <summary>The top-level objects, in layout order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds a detached object (and its tree) at the top level and brings it to life.</summary>
    public SceneObject AddRoot(SceneObject root)
    {
        if (root.Parent != null || root.IsRoot)
            throw new InvalidOperationException($"'{root.Name}' is already placed.");
        AddRootInternal(root, ActiveScene);
        if (root.ActiveInHierarchy)
            Lifecycle.Activate(root);
        return root;
    }

    internal void AddRootInternal(SceneObject root, Scene? scene)
    {
        root.IsRoot = true;
        root.Scene ??= scene;
        root.AttachToGame(this);
        _roots.Add(root);
    }

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal void QueueStart(Component component)
    {
        if (!_pendingStarts.Contains(component))
            _pendingStarts.Add(component);
    }

    /// <summary>
    /// One frame: input, queued messages, starts, fixed steps, UI events, frame steps, routines,
    /// late steps, drawing, then destroys and scene loads asked for during the frame.
    /// </summary>
    public void Step(double realSeconds, FrameInput? input = null) =>
        AsCurrent((realSeconds, input), static (game, frame) => game.StepFrame(frame.realSeconds, frame.input));

    private void StepFrame(double realSeconds, FrameInput? input)
    {
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)realSeconds;
        Time.UnscaledTime += realSeconds;
        Time.DeltaTime = (float)(realSeconds * Time.TimeScale);
        Time.Time += Time.DeltaTime;
        Input.BeginFrame(input ?? FrameInput.Empty, Screen);

        DeliverMessages();
        RunPendingStarts();
        RunFixedSteps();
        RunPendingStarts();
        EventSystem.Process();
        RunStep(static c => c.RunFrame(), "frame");
        Routines.Resume();
        RunStep(static c => c.RunLateFrame(), "late frame");
        Services.Renderer?.Render(this);
        EndOfFrame();
    }

    private void RunFixedSteps()
    {
        Time.FixedAccumulator += Math.Min(Time.DeltaTime, Time.MaximumDeltaTime);
        double step = Time.FixedDeltaTime;
        // A small tolerance keeps 1/50 s frames at exactly one fixed step each despite rounding.
        while (Time.FixedAccumulator >= step - 1e-7)
        {
            Time.FixedAccumulator -= step;
            Time.FixedTime += step;
            RunStep(static c => c.RunFixedStep(), "fixed", keepSnapshot: true);
            // The volumes are those live when the step began; their positions are read now.
            Triggers.Step(this, _stepScratch);
            _stepScratch.Clear();
            RunPendingStarts();
        }
        if (Time.FixedAccumulator < 0)
            Time.FixedAccumulator = 0;
    }

    private void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            var batch = _pendingStarts.ToArray();
            _pendingStarts.Clear();
            foreach (var c in batch)
            {
                if (c.IsStarted || !c.IsActiveAndEnabled)
                    continue;
                c.IsStarted = true;
                Lifecycle.Guard(c, "start", c.RunStarted);
            }
        }
    }

    private void RunStep(Action<Component> step, string name, bool keepSnapshot = false)
    {
        CollectLiveComponents(_stepScratch);
        foreach (var c in _stepScratch)
        {
            if (!c.IsActiveAndEnabled || !c.IsStarted)
                continue;
            try
            {
                step(c);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{c.Owner.Name}' failed in its {name} step: {e}");
            }
        }
        if (!keepSnapshot)
            _stepScratch.Clear();
    }

    /// <summary>Every enabled component on an active object, in hierarchy order.</summary>
    public void CollectLiveComponents(List<Component> into)
    {
        _objectScratch.Clear();
        _rootScratch.Clear();
        _rootScratch.AddRange(_roots);
        foreach (var root in _rootScratch)
            root.CollectPreorder(_objectScratch, activeOnly: true);
        _rootScratch.Clear();
        foreach (var o in _objectScratch)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i].IsActiveAndEnabled)
                    into.Add(components[i]);
            }
        }
        _objectScratch.Clear();
    }

    /// <summary>Active objects in hierarchy order, for searches and drawing.</summary>
    public List<SceneObject> ActiveObjects()
    {
        var list = new List<SceneObject>();
        foreach (var root in _roots)
            root.CollectPreorder(list, activeOnly: true);
        return list;
    }

    private void EndOfFrame()
    {
        FlushDestroys();
        RunSceneLoads();
    }
}
