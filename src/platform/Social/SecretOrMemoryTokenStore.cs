namespace Wishreel.Platform.Social;

/// <summary>
/// The secret service when it takes the token; when there is none, or it is locked or does not
/// answer, the token stays in memory for this run and <see cref="KeepsAcrossRuns"/> turns false.
/// It never falls back to a file. Calls run one after another in the order made, so a logout's
/// removal cannot land after the next login's token.
/// </summary>
public sealed class SecretOrMemoryTokenStore(ITokenStore? secrets, Logging.ILog log) : ITokenStore
{
    private readonly MemoryTokenStore _memory = new();
    private readonly SemaphoreSlim _order = new(1, 1);
    private volatile bool _secretsFailed = secrets == null;

    private async Task<T> InOrder<T>(Func<Task<T>> work, CancellationToken cancel)
    {
        await _order.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            return await work().ConfigureAwait(false);
        }
        finally
        {
            _order.Release();
        }
    }

    public string Kind => secrets == null ? _memory.Kind : $"{secrets.Kind} (else {_memory.Kind})";

    /// <summary>False once the secret service is known to be missing or to have refused the token.</summary>
    public bool KeepsAcrossRuns => !_secretsFailed;

    public Task<StoredToken?> LoadAsync(CancellationToken cancel) => InOrder(() => Load(cancel), cancel);

    public Task SaveAsync(StoredToken token, CancellationToken cancel) => InOrder(async () =>
    {
        await Save(token, cancel).ConfigureAwait(false);
        return true;
    }, cancel);

    public Task DeleteAsync(CancellationToken cancel) => InOrder(async () =>
    {
        await Delete(cancel).ConfigureAwait(false);
        return true;
    }, cancel);

    private async Task<StoredToken?> Load(CancellationToken cancel)
    {
        if (await _memory.LoadAsync(cancel).ConfigureAwait(false) is { } held)
            return held;
        if (secrets == null)
            return null;
        try
        {
            return await secrets.LoadAsync(cancel).ConfigureAwait(false);
        }
        catch (TokenStoreUnavailableException e)
        {
            log.Info($"The {secrets.Kind} store could not be read ({e.Message}).");
            return null;
        }
    }

    private async Task Save(StoredToken token, CancellationToken cancel)
    {
        if (secrets != null)
        {
            try
            {
                await secrets.SaveAsync(token, cancel).ConfigureAwait(false);
                _secretsFailed = false;
                await _memory.DeleteAsync(cancel).ConfigureAwait(false);
                return;
            }
            catch (TokenStoreUnavailableException e)
            {
                log.Info($"The {secrets.Kind} store did not take the login ({e.Message}); it is kept for this run only.");
            }
        }
        _secretsFailed = true;
        await _memory.SaveAsync(token, cancel).ConfigureAwait(false);
    }

    private async Task Delete(CancellationToken cancel)
    {
        await _memory.DeleteAsync(cancel).ConfigureAwait(false);
        if (secrets == null)
            return;
        try
        {
            await secrets.DeleteAsync(cancel).ConfigureAwait(false);
        }
        catch (TokenStoreUnavailableException e)
        {
            log.Info($"The {secrets.Kind} store could not forget the login ({e.Message}).");
        }
    }
}
