namespace Wishreel.Platform.Network;

/// <summary>A network status set by hand: tests and the headless host switch the "internet" on and off with it.</summary>
public sealed class SettableNetworkStatus : INetworkStatus
{
    private volatile bool _isReachable;
    private volatile bool _isKnown = true;

    public SettableNetworkStatus(bool isReachable = true)
    {
        _isReachable = isReachable;
    }

    public bool IsReachable
    {
        get => _isReachable;
        set => _isReachable = value;
    }

    public bool IsKnown
    {
        get => _isKnown;
        set => _isKnown = value;
    }
}
