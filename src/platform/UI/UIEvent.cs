using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.UI;

/// <summary>
/// Listeners of a widget event (a click, a value change). Each listener keeps the name of the
/// operation it runs (OnClickStartbutton, OnClickAccept, ...), so a drive script can press a
/// button by what it does: a bound method names itself, and a lambda such as
/// <c>() =&gt; script.OnclickSelect(themeNo)</c> is named by the method it calls.
/// </summary>
public sealed partial class UIEvent : IRemappable
{
    private readonly List<(Action Run, string Operation)> _listeners = [];

    /// <param name="expression">Filled in by the compiler; pass it on when forwarding a listener.</param>
    public void Add(Action listener, [CallerArgumentExpression(nameof(listener))] string? expression = null) =>
        _listeners.Add((listener, OperationName(listener, expression)));

    public void Remove(Action listener)
    {
        int i = _listeners.FindIndex(l => l.Run == listener);
        if (i >= 0)
            _listeners.RemoveAt(i);
    }

    public void Clear() => _listeners.Clear();

    public int Count => _listeners.Count;

    /// <summary>Names of the bound operations.</summary>
    public IEnumerable<string> Operations => _listeners.Select(l => l.Operation);

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
            l.Run();
    }

    public object CloneRemapped(Func<object?, object?> map)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners)
            copy._listeners.Add(((Action)ObjectClonerAccess.Remap(l.Run, map)!, l.Operation));
        return copy;
    }

    /// <summary>
    /// A named method is its own operation. A compiler-made one (a lambda) takes the name of the
    /// first method its source calls; with no call to name, the compiler's name stays.
    /// </summary>
    internal static string OperationName(Delegate listener, string? expression)
    {
        var name = listener.Method.Name;
        if (!name.Contains('<') || expression == null)
            return name;
        var call = FirstCall().Match(expression);
        return call.Success ? call.Groups[1].Value : name;
    }

    [GeneratedRegex(@"=>\s*\{?\s*(?:[\w\]\)]+\s*(?:\?\.|\.))*(\w+)\s*\(")]
    private static partial Regex FirstCall();
}

/// <summary>Listeners of a value change.</summary>
public sealed class UIEvent<T> : IRemappable
{
    private readonly List<(Action<T> Run, string Operation)> _listeners = [];

    public void Add(Action<T> listener, [CallerArgumentExpression(nameof(listener))] string? expression = null) =>
        _listeners.Add((listener, UIEvent.OperationName(listener, expression)));

    public void Remove(Action<T> listener)
    {
        int i = _listeners.FindIndex(l => l.Run == listener);
        if (i >= 0)
            _listeners.RemoveAt(i);
    }

    public void Clear() => _listeners.Clear();

    public int Count => _listeners.Count;

    /// <summary>Names of the bound operations.</summary>
    public IEnumerable<string> Operations => _listeners.Select(l => l.Operation);

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
            l.Run(value);
    }

    public object CloneRemapped(Func<object?, object?> map)
    {
        var copy = new UIEvent<T>();
        foreach (var l in _listeners)
            copy._listeners.Add(((Action<T>)ObjectClonerAccess.Remap(l.Run, map)!, l.Operation));
        return copy;
    }
}
