using Wishreel.Platform.Engine;
using Wishreel.Platform.Logging;

namespace Wishreel.Desktop.Hosting;

/// <summary>Opens links in the user's browser through xdg-open.</summary>
public sealed class XdgUrlOpener(ILog log) : IUrlOpener
{
    /// <summary>Store-app links have no handler on a desktop: their web page serves instead.</summary>
    public const string StoreWebPage = "https://play.google.com/store/apps/details";

    public static string ForDesktop(string url) =>
        url.StartsWith("market://details?", StringComparison.OrdinalIgnoreCase) ? StoreWebPage + url["market://details".Length..] : url;

    public bool Open(string url)
    {
        url = ForDesktop(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            log.Warning($"url: not opening '{url}': only http, https and mailto links are opened");
            return false;
        }
        return XdgOpen.Launch(uri, log);
    }
}
