/*
 * Checks how the links file overrides the built-in links: a web address is taken, while a file
 * address or a number leaves the default.
 */
using Wishreel.App.Shell;
using Wishreel.Platform.Logging;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.App.Shell;

public class AppLinksTests
{
    [Fact]
    public void The_settings_file_replaces_links_but_never_with_a_local_address()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(AppLinks.FileName),
            """{"rateUs": "https://example.org/rate", "storeDetails": "file:///bin/sh?{0}", "termsOfUse": 5}""");
        var log = new Logger(null, toConsole: false);
        AppLinks.Load(folder.Path, log);
        try
        {
            Assert.Equal("https://example.org/rate", AppLinks.RateUs);
            Assert.Equal(AppLinks.DefaultStoreDetails, AppLinks.StoreDetails);
            Assert.Equal(AppLinks.DefaultTermsOfUse, AppLinks.TermsOfUse);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("storeDetails"));

            // An unreadable file brings back the default, so the address loaded before it does not
            // linger.
            File.WriteAllText(folder.File(AppLinks.FileName), "{ not json");
            AppLinks.Load(folder.Path, log);
            Assert.Equal(AppLinks.DefaultRateUs, AppLinks.RateUs);
        }
        finally
        {
            // The links are static, so they are loaded again from another folder even when an
            // assertion fails, to keep example.org out of later tests.
            AppLinks.Load(Path.GetTempPath(), log);
        }
    }
}
