using Wishreel.Platform.Engine;

namespace Wishreel.App.Shell;

/// <summary>The store panel over the main menu: links to our other apps; back closes only this panel.</summary>
public sealed class UIAppstore : Component
{
    public void onclickredirectToPlaystore(string packageNM) => Game.Services.Urls.Open(AppLinks.StoreLink(packageNM));

    public void onclickBack() => Owner.SetActive(false);

    protected override void OnFrame()
    {
        if (Game.Input.BackPressed && ScreenCanvas.IsOpen(Game, CanvasNames.Appstore))
            Owner.SetActive(false);
    }
}

/// <summary>One app on the store panel: its button runs the panel's link with this package id.</summary>
public sealed class StoreAppButton : Component
{
    public string packageNM = "";
    public UIAppstore? store;

    public void onclickredirectToPlaystore() => store?.onclickredirectToPlaystore(packageNM);
}
