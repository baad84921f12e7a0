namespace Wishreel.Platform.Social;

/// <summary>The token for this run only.</summary>
public sealed class MemoryTokenStore : ITokenStore
{
    private volatile StoredToken? _token;

    public string Kind => "memory";

    public StoredToken? Current => _token;

    public Task<StoredToken?> LoadAsync(CancellationToken cancel) => Task.FromResult(_token);

    public Task SaveAsync(StoredToken token, CancellationToken cancel)
    {
        _token = token;
        return Task.CompletedTask;
    }

    public Task DeleteAsync(CancellationToken cancel)
    {
        _token = null;
        return Task.CompletedTask;
    }
}
