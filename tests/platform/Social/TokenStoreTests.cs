/*
 * Saves tokens through a fallback store whose first choice refuses with an IOException, then
 * follows the file that takes over through replacement, damage and deletion.
 */
using Wishreel.Platform.Logging;
using Wishreel.Platform.Social;

namespace Wishreel.Tests.Platform.Social;

public class TokenStoreTests
{
    private sealed class RefusingStore : ITokenStore
    {
        public string Kind => "refusing";
        /// <summary>
        /// With null here, a token read back through the fallback can only have come from the file.
        /// </summary>
        public StoredToken? Load() => null;
        public void Save(StoredToken token) => throw new IOException("locked");
        public void Delete() { }
    }

    [Fact]
    public void A_refused_save_falls_back_to_the_owner_only_file_which_is_replaced_whole_and_removed_on_logout()
    {
        using var temp = new TempFolder();
        var file = new FileTokenStore(temp.File("token.json"));
        var store = new FallbackTokenStore(new RefusingStore(), file, new Logger(null, false));

        store.Save(new StoredToken("first", DateTimeOffset.UnixEpoch.AddYears(60)));
        store.Save(new StoredToken("second", DateTimeOffset.UnixEpoch.AddYears(60)));
        Assert.Equal("second", store.Load()?.AccessToken);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file.Path));
        // A single file in the folder shows that the second save left no temporary copy behind.
        Assert.Equal([file.Path], Directory.GetFiles(temp.Path));

        File.WriteAllText(file.Path, "{ not json");
        // Unreadable JSON counts as no token and does not throw.
        Assert.Null(store.Load());
        store.Delete();
        Assert.False(File.Exists(file.Path));
    }
}
