/*
 * Each test starts a PrivateKeyring of its own and works on it through SecretServiceTokenStore,
 * whose first argument, a data folder's path, tells one login from another. The first test follows
 * a token through save, replacement, reload by a new store and deletion. The second locks the
 * collection and checks that SecretOrMemoryTokenStore then holds the token itself.
 */
using Wishreel.Tests.Desktop.Support;
using Wishreel.Desktop.Social;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Social;

namespace Wishreel.Tests.Desktop.Social;

/// <summary>The login kept in a real secret service (gnome-keyring on a private bus), through an encrypted session.</summary>
public sealed class SecretServiceTokenStoreTests
{
    /// <summary>
    /// The random part makes the text unique, so a hit in a keyring file can only be this token.
    /// Both tests share the one value.
    /// </summary>
    private static readonly StoredToken Token = new("tok-" + Guid.NewGuid().ToString("N"), DateTimeOffset.UtcNow.AddHours(1));

    [Fact]
    public async Task The_token_is_kept_read_back_by_the_next_run_and_forgotten_on_logout()
    {
        using var keyring = new PrivateKeyring();
        using (var store = new SecretServiceTokenStore("/data/one", keyring.Address))
        {
            await store.SaveAsync(Token, CancellationToken.None);
            // A second save for the same folder must replace the first: the load below expects the
            // "-2" token.
            await store.SaveAsync(Token with { AccessToken = Token.AccessToken + "-2" }, CancellationToken.None);
        }
        using (var nextRun = new SecretServiceTokenStore("/data/one", keyring.Address))
        using (var otherFolder = new SecretServiceTokenStore("/data/two", keyring.Address))
        {
            Assert.Equal(Token.AccessToken + "-2", (await nextRun.LoadAsync(CancellationToken.None))?.AccessToken);
            Assert.Null(await otherFolder.LoadAsync(CancellationToken.None));
            await nextRun.DeleteAsync(CancellationToken.None);
            Assert.Null(await nextRun.LoadAsync(CancellationToken.None));
        }
        // The keyring's files on disk hold the token encrypted, never as it is.
        foreach (var file in Directory.GetFiles(keyring.Folder, "*", SearchOption.AllDirectories).Where(f => !f.Contains("/run/", StringComparison.Ordinal)))
            Assert.DoesNotContain(Token.AccessToken, File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_locked_collection_or_no_service_keeps_the_login_in_memory_for_this_run_only()
    {
        using var keyring = new PrivateKeyring();
        var log = new Logger(null, false);
        using var secrets = new SecretServiceTokenStore("/data/locked", keyring.Address);
        // Saved while still unlocked, so that the null loaded below comes from the lock and not
        // from a missing entry.
        await secrets.SaveAsync(Token, CancellationToken.None);
        await keyring.LockDefaultAsync();

        // The two calls differ on a locked collection: saving throws, while loading just returns
        // null.
        await Assert.ThrowsAsync<TokenStoreUnavailableException>(() => secrets.SaveAsync(Token, CancellationToken.None));
        Assert.Null(await secrets.LoadAsync(CancellationToken.None));

        using var noBus = new SecretServiceTokenStore("/data/locked", "");
        foreach (var store in new ITokenStore[] { secrets, noBus })
        {
            var kept = new SecretOrMemoryTokenStore(store, log);
            // The flag starts out true and turns false only when a save has had to fall back to
            // memory.
            Assert.True(kept.KeepsAcrossRuns);
            await kept.SaveAsync(Token, CancellationToken.None);
            Assert.False(kept.KeepsAcrossRuns);
            Assert.Equal(Token, await kept.LoadAsync(CancellationToken.None));
            // A second wrapper over the same store finds nothing, which shows the token lives only
            // in the first wrapper's memory.
            Assert.Null(await new SecretOrMemoryTokenStore(store, log).LoadAsync(CancellationToken.None));
        }
    }
}
