namespace Wishreel.Platform.Bridge;

/// <summary>
/// A host class registered with the <see cref="HostBridge"/> under its Android
/// class name. The desktop registers its own implementations under the names
/// the app already calls, so app code stays the same on every host.
/// </summary>
public interface IHostClass
{
    /// <summary>Calls a static method; throws <see cref="HostBridgeException"/> for a method it does not know.</summary>
    object? CallStatic(string method, object?[] args);

    IHostObject NewInstance(object?[] args);
}
