namespace Wishreel.Platform.Bridge;

/// <summary>A host class that also exposes static fields, read through <see cref="HostClass.GetStatic{T}"/>.</summary>
public interface IHostFields
{
    /// <summary>Reads a static field; throws <see cref="HostBridgeException"/> for a field it does not have.</summary>
    object? GetStatic(string field);
}
