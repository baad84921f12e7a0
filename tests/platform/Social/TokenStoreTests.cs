/*
 * Covers two sides of keeping a login token: clearing away an old token file, and the order in
 * which SecretOrMemoryTokenStore passes work to the store it wraps. For the second, SlowStore
 * saves at once but deletes late, so overlapping calls would end with no token.
 */
using Wishreel.Platform.Logging;
using Wishreel.Platform.Social;

namespace Wishreel.Tests.Platform.Social;

public class TokenStoreTests
{
    [Fact]
    public void The_clear_text_token_file_of_earlier_versions_is_removed_and_nothing_else()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File(OldTokenFile.FileName), """{"AccessToken":"old","ExpiresAt":"2099-01-01T00:00:00+00:00"}""");
        File.WriteAllText(temp.File("prefs.json"), "{}");
        var log = new Logger(null, false);

        Assert.True(OldTokenFile.Remove(temp.Path, log));
        Assert.Equal([temp.File("prefs.json")], Directory.GetFiles(temp.Path));
        // With the file already gone the answer is false, so the result tells whether something
        // was removed.
        Assert.False(OldTokenFile.Remove(temp.Path, log));
    }

    [Fact]
    public async Task A_logout_removal_that_is_slow_cannot_undo_the_next_login()
    {
        var slow = new SlowStore();
        var kept = new SecretOrMemoryTokenStore(slow, new Logger(null, false));
        var token = new StoredToken("next", DateTimeOffset.UtcNow.AddHours(1));

        // Logout, then a login at once: the store is asked in that order and must end with the login.
        var removal = kept.DeleteAsync(CancellationToken.None);
        // The removal is still waiting out its 300 ms here. A save let through now would set Held
        // first, and the late delete would then null it.
        var login = kept.SaveAsync(token, CancellationToken.None);
        await Task.WhenAll(removal, login);
        Assert.Equal(token, slow.Held);
    }

    /// <summary>A secret store whose removal takes a while, as a bus call can.</summary>
    private sealed class SlowStore : ITokenStore
    {
        public StoredToken? Held;

        public string Kind => "slow";

        public Task<StoredToken?> LoadAsync(CancellationToken cancel) => Task.FromResult(Held);

        public Task SaveAsync(StoredToken token, CancellationToken cancel)
        {
            Held = token;
            return Task.CompletedTask;
        }

        public async Task DeleteAsync(CancellationToken cancel)
        {
            await Task.Delay(300, cancel);
            Held = null;
        }
    }
}
