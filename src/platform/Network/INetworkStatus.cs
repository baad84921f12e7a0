namespace Wishreel.Platform.Network;

/// <summary>Whether the content and configuration host can be reached; read every frame, so it must answer at once.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}
