using Wishreel.Platform.Engine;

namespace Wishreel.Platform.UI;

/// <summary>
/// Listeners of a widget event (a click, a value change). Listeners are bound methods, so a
/// listener's method name is the operation it runs (OnClickStartbutton, OnClickAccept, ...).
/// </summary>
public sealed class UIEvent : IRemappable
{
    private readonly List<Action> _listeners = [];

    public void Add(Action listener) => _listeners.Add(listener);

    public void Remove(Action listener) => _listeners.Remove(listener);

    public void Clear() => _listeners.Clear();

    public int Count => _listeners.Count;

    /// <summary>Names of the bound operations.</summary>
    public IEnumerable<string> Operations => _listeners.Select(l => l.Method.Name);

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
            l();
    }

    public object CloneRemapped(Func<object?, object?> map)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners)
            copy._listeners.Add((Action)ObjectClonerAccess.Remap(l, map)!);
        return copy;
    }
}

/// <summary>Listeners of a value change.</summary>
public sealed class UIEvent<T> : IRemappable
{
    private readonly List<Action<T>> _listeners = [];

    public void Add(Action<T> listener) => _listeners.Add(listener);

    public void Remove(Action<T> listener) => _listeners.Remove(listener);

    public void Clear() => _listeners.Clear();

    public int Count => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
            l(value);
    }

    public object CloneRemapped(Func<object?, object?> map)
    {
        var copy = new UIEvent<T>();
        foreach (var l in _listeners)
            copy._listeners.Add((Action<T>)ObjectClonerAccess.Remap(l, map)!);
        return copy;
    }
}
