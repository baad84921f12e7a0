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
        Assert.False(OldTokenFile.Remove(temp.Path, log));
    }
}
