namespace Wishreel.Platform.Bridge;

/// <summary>
/// A handle on one registered host class, the form app code calls plugins
/// through. Every failure surfaces as <see cref="HostBridgeException"/>, so
/// one guard around a plugin call catches them all.
/// </summary>
public sealed class HostClass
{
    private readonly IHostClass _cls;

    internal HostClass(string name, IHostClass cls)
    {
        Name = name;
        _cls = cls;
    }

    public string Name { get; }

    public T CallStatic<T>(string method, params object?[] args) => Convert<T>(Guard(() => _cls.CallStatic(method, args)), $"{Name}.{method}");

    public void CallStatic(string method, params object?[] args) => Guard(() => _cls.CallStatic(method, args));

    public IHostObject New(params object?[] args) => Guard(() => _cls.NewInstance(args));

    public T GetStatic<T>(string field)
    {
        if (_cls is not IHostFields fields)
        {
            throw new HostBridgeException($"{Name} has no static field \"{field}\"");
        }

        return Convert<T>(Guard(() => fields.GetStatic(field)), $"{Name}.{field}");
    }

    private static T Convert<T>(object? value, string what) => value switch
    {
        T typed => typed,
        null when default(T) is null => default!,
        _ => throw new HostBridgeException($"{what} returned {value?.GetType().Name ?? "null"}, not {typeof(T).Name}"),
    };

    private TResult Guard<TResult>(Func<TResult> call)
    {
        try
        {
            return call();
        }
        catch (HostBridgeException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new HostBridgeException($"{Name}: {e.Message}", e);
        }
    }
}
