using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>Opens an outside page (terms, privacy) in the browser.</summary>
public sealed class LinkButton : Component
{
    public string url = "";

    public void onclickOpenLink()
    {
        if (url.Length > 0)
            Game.Services.Urls.Open(url);
    }
}
