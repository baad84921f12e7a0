/*
 * Checks that a market link becomes the store's web page for the same id, while an https link
 * passes through unchanged.
 */
using Wishreel.Desktop.Hosting;

namespace Wishreel.Tests.Desktop.Hosting;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("market://details?id=com.vandrel.cards", "https://play.google.com/store/apps/details?id=com.vandrel.cards")]
    [InlineData("https://wishreel.app/terms", "https://wishreel.app/terms")]
    public void Store_app_links_become_their_web_page(string link, string opened) =>
        Assert.Equal(opened, XdgUrlOpener.ForDesktop(link));
}
