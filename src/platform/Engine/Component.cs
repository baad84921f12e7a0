using System.Reflection;

namespace Wishreel.Platform.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls its steps in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, the first time its object is active in the hierarchy
/// (even when the component itself is disabled);</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled on an active object;</item>
/// <item><see cref="OnStarted"/> once, before its first fixed or frame step after the first enable;</item>
/// <item><see cref="OnFixedStep"/> per fixed step and <see cref="OnFrame"/> then <see cref="OnLateFrame"/>
/// per frame, while enabled on an active object;</item>
/// <item><see cref="OnDisabled"/> when disabled or when its object leaves the active hierarchy;</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// Deactivating the object stops its routines; disabling only the component does not.
/// Using a destroyed component's object throws.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public RectTransform? Rect => Owner.Rect;

    /// <summary>The live game; only valid while the owner is part of one.</summary>
    public Game Game => Owner.Game ?? throw new InvalidOperationException($"'{Owner.Name}' is not part of a running game.");

    public bool IsCreated { get; internal set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between OnEnabled and OnDisabled.</summary>
    internal bool IsLive { get; set; }

    internal List<Routine> Routines { get; } = [];

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (Owner == null || !Owner.ActiveInHierarchy)
                return;
            if (value)
                Lifecycle.Enable(this);
            else
                Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsLive && !IsDestroyed;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Called on a copy made by instantiation, after its references were remapped.</summary>
    protected virtual void OnCloned() { }

    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunStarted() => OnStarted();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunCloned() => OnCloned();

    /// <summary>Starts a routine that runs synchronously up to its first wait. Fails (logged) on an inactive object.</summary>
    public Routine? StartRoutine(IEnumerator<Wait> body) => Game.Routines.Start(this, body, null);

    /// <summary>Starts the routine method of this component with that name, taking no argument or one.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var method = FindRoutineMethod(methodName);
        if (method == null)
        {
            Game.Log.Error($"Routine '{methodName}' was not found on {GetType().Name} of '{Owner.Name}'.");
            return null;
        }
        var args = method.GetParameters().Length == 0 ? [] : new[] { argument };
        var body = (IEnumerator<Wait>)method.Invoke(this, args)!;
        return Game.Routines.Start(this, body, methodName);
    }

    /// <summary>Stops every routine of this component that was started by that name.</summary>
    public void StopRoutine(string methodName)
    {
        foreach (var r in Routines.ToArray())
        {
            if (r.Name == methodName)
                r.Stop();
        }
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        foreach (var r in Routines.ToArray())
            r.Stop();
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Calls a public or private method of this component by name after that many scaled seconds.</summary>
    public void Invoke(string methodName, double delaySeconds)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null)
        {
            Game.Log.Error($"{GetType().Name} has no method '{methodName}' to invoke.");
            return;
        }
        StartRoutine(InvokeAfter(method, delaySeconds));
    }

    private IEnumerator<Wait> InvokeAfter(MethodInfo method, double delaySeconds)
    {
        yield return Wait.Seconds(delaySeconds);
        method.Invoke(this, null);
    }

    private MethodInfo? FindRoutineMethod(string name)
    {
        for (var t = GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && typeof(IEnumerator<Wait>).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
                    return m;
            }
        }
        return null;
    }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = null!;
        copy.IsCreated = false;
        copy.IsStarted = false;
        copy.IsDestroyed = false;
        copy.IsLive = false;
        copy.SetRoutinesFresh();
        return copy;
    }

    private void SetRoutinesFresh() =>
        typeof(Component).GetField("<Routines>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(this, new List<Routine>());
}
