namespace Wishreel.Platform.Bridge;

/// <summary>An instance living on the host side (an activity, a toast, a plugin object), called by method name.</summary>
public interface IHostObject
{
    /// <summary>Calls <paramref name="method"/>; throws <see cref="HostBridgeException"/> for a method it does not know.</summary>
    object? Call(string method, params object?[] args);
}
