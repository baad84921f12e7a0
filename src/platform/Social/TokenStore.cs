namespace Wishreel.Platform.Social;

/// <summary>An access token and when it stops being valid.</summary>
public sealed record StoredToken(string AccessToken, DateTimeOffset ExpiresAt);

/// <summary>The store could not keep or give the token (no service, locked, no answer in time).</summary>
public sealed class TokenStoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Where the access token is kept between runs. Nothing else may hold it. Every call may wait on
/// another process, so callers make them off the main loop.
/// </summary>
public interface ITokenStore
{
    /// <summary>A short name of the store for the log ("secret service", "memory").</summary>
    string Kind { get; }

    /// <summary>Throws <see cref="TokenStoreUnavailableException"/> when the store cannot be read.</summary>
    Task<StoredToken?> LoadAsync(CancellationToken cancel);

    /// <summary>Throws <see cref="TokenStoreUnavailableException"/> when the store refuses the token.</summary>
    Task SaveAsync(StoredToken token, CancellationToken cancel);

    Task DeleteAsync(CancellationToken cancel);
}
