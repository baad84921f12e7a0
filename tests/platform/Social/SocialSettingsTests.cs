/*
 * Checks what SocialSettings.LoadFile makes of a settings file on disk, good or bad, through its
 * IsConfigured flag. Each row is written to a file in its own temporary folder and loaded from
 * there, so a bad file must come back as unconfigured settings and not as an exception.
 */
using Wishreel.Platform.Logging;
using Wishreel.Platform.Social;

namespace Wishreel.Tests.Platform.Social;

public class SocialSettingsTests
{
    [Theory]
    // The README's sample, as a user would copy it.
    [InlineData("""{"appId": "your-client-id", "authBase": "https://auth.example.com/oauth", "graphBase": "https://graph.example.com/v1", "dialogBase": "https://www.example.com"}""", true)]
    [InlineData("""{"clientId": "abc", "authBase": "http://127.0.0.1:9/a", "graphBase": "http://127.0.0.1:9/g", "dialogBase": "http://127.0.0.1:9"}""", true)]
    [InlineData("""{"appId": "abc", "authBase": "http://auth.example.com", "graphBase": "https://g.example.com", "dialogBase": "https://d.example.com"}""", false)]
    [InlineData("""{"appId": "a b", "authBase": "https://a.example.com", "graphBase": "https://g.example.com", "dialogBase": "https://d.example.com"}""", false)]
    [InlineData("""{"appId": "abc"}""", false)]
    [InlineData("not json", false)]
    public void A_settings_file_configures_the_network_only_when_whole_and_safe(string json, bool configured)
    {
        using var temp = new TempFolder();
        var file = temp.File("elsewhere.json");
        File.WriteAllText(file, json);
        Assert.Equal(configured, SocialSettings.LoadFile(file, new Logger(null, false)).IsConfigured);
    }
}
