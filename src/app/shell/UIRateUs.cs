using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>The rate-us dialog, offered once by the main menu.</summary>
public sealed class UIRateUs : Component
{
    public void onClickRateus()
    {
        Owner.SetActive(false);
        Game.Services.Urls.Open(AppLinks.RateUs);
    }

    public void OnclickNotNow() => Owner.SetActive(false);
}
