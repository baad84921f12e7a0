namespace Wishreel.Platform.Bridge;

/// <summary>
/// A bridge call that cannot be answered: unknown class, method or field, or
/// wrong arguments. App code guards its plugin calls and logs the message.
/// </summary>
public sealed class HostBridgeException : Exception
{
    public HostBridgeException(string message)
        : base(message)
    {
    }

    public HostBridgeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
