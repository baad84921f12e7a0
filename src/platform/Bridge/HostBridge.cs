namespace Wishreel.Platform.Bridge;

/// <summary>
/// Host classes by Android class name, as the app's plugin calls expect to
/// find them. The desktop registers its plugins at start-up; the app asks for
/// a class when it makes a call, so a class registered later is still found.
/// </summary>
public sealed class HostBridge
{
    /// <summary>The player activity class whose static field "currentActivity" is <see cref="CurrentActivity"/>.</summary>
    public const string PlayerActivityClass = "host.player.Activity";

    private readonly object _gate = new();
    private readonly Dictionary<string, IHostClass> _classes = new(StringComparer.Ordinal);

    public HostBridge()
    {
        _classes[PlayerActivityClass] = new PlayerActivity(this);
    }

    /// <summary>The activity handed to plugins as their first argument; null until the window is up.</summary>
    public object? CurrentActivity { get; set; }

    /// <summary>Registers <paramref name="cls"/> under <paramref name="className"/>, replacing an earlier one.</summary>
    public void Register(string className, IHostClass cls)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(cls);
        if (className == PlayerActivityClass)
        {
            throw new HostBridgeException($"\"{PlayerActivityClass}\" is provided by the bridge itself; set CurrentActivity instead");
        }

        lock (_gate)
        {
            _classes[className] = cls;
        }
    }

    /// <summary>Returns a handle on a registered class; throws <see cref="HostBridgeException"/> when none is registered.</summary>
    public HostClass GetClass(string className)
    {
        lock (_gate)
        {
            if (_classes.TryGetValue(className, out var cls))
            {
                return new HostClass(className, cls);
            }
        }

        throw new HostBridgeException($"no host class \"{className}\" is registered");
    }

    private sealed class PlayerActivity(HostBridge bridge) : IHostClass, IHostFields
    {
        public object? GetStatic(string field) => field == "currentActivity"
            ? bridge.CurrentActivity
            : throw new HostBridgeException($"{PlayerActivityClass} has no static field \"{field}\"");

        public object? CallStatic(string method, object?[] args) =>
            throw new HostBridgeException($"{PlayerActivityClass} has no static method \"{method}\"");

        public IHostObject NewInstance(object?[] args) =>
            throw new HostBridgeException($"{PlayerActivityClass} cannot be instantiated");
    }
}
