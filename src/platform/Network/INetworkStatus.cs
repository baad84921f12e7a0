namespace Wishreel.Platform.Network;

/// <summary>Whether the content and configuration host can be reached; read every frame, so it must answer at once.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }

    /// <summary>
    /// False until the first answer is in. Until then <see cref="IsReachable"/> is only a guess,
    /// so a decision that opens the no-internet screen waits for this.
    /// </summary>
    bool IsKnown => true;
}
