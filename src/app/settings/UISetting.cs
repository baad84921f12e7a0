/*
 * Lets the user pick SD or HD and keeps the pick as 0 for the recommended quality or 1 for the
 * other one. OnEnabled turns the stored number back into check marks. A tap on the recommended
 * quality is stored at once, while the other one first opens a dialog whose OK button stores it.
 * VideoQuality.IsHd decodes the same number, so the meaning of 0 and 1 must change in both places.
 */
using Wishreel.App.Recording;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Settings;

/// <summary>
/// The settings screen, panel of "CanvSetting": the video quality (stored relative to the
/// device's recommendation), the tutorial, and the store, developer, terms and privacy pages.
/// </summary>
public sealed class UISetting : Component
{
    public SceneObject? img512Size;
    public SceneObject? img1024size;
    public Sprite? imgchecked;
    public Sprite? imgunchecked;
    public SceneObject? panelOfSd;
    public SceneObject? panelOfHD;
    public SceneObject? txtsd;
    public SceneObject? txthd;

    public const string HdRecommended = "HD(Recommended)";
    public const string SdRecommended = "SD(Recommended)";

    private float Ram => Game.Prefs.GetFloat(PPs.PPsRamSize);

    /// <summary>
    /// Computed from the stored RAM figure on each read, so the marks, dialogs and stored values
    /// all follow the same recommendation.
    /// </summary>
    private bool HdIsRecommended => Ram >= VideoQuality.HdMemoryGb;

    protected override void OnEnabled()
    {
        // The number alone does not name a quality: 0 means HD where HD is recommended and SD
        // elsewhere. Only the recommended quality's label is rewritten; the other keeps its text.
        int choice = Game.Prefs.GetInt(PPs.PPsVideoRes);
        if (HdIsRecommended)
        {
            SetText(txthd, HdRecommended);
            if (choice == 0)
                MarkHd();
            if (choice == 1)
                MarkSd();
        }
        else
        {
            SetText(txtsd, SdRecommended);
            if (choice == 0)
                MarkSd();
            else
                MarkHd();
        }
    }

    protected override void OnFrame()
    {
        if (!Game.Input.BackPressed || !ScreenCanvas.IsOpen(Game, CanvasNames.Setting))
            return;
        // A dialog open over the screen is what the back key closes first, so none is left behind
        // to reappear the next time settings open.
        if (panelOfSd is { ActiveSelf: true } || panelOfHD is { ActiveSelf: true })
            HideDialogs();
        else
            OnClickBack();
    }

    public void Onclick512imagesize()
    {
        // SD goes against the recommendation here, so nothing is marked or stored until the
        // dialog's OK. Closing the dialog leaves the earlier choice in place.
        if (HdIsRecommended)
        {
            panelOfSd?.SetActive(true);
            panelOfHD?.SetActive(false);
            return;
        }
        MarkSd();
        Store(0);
    }

    public void Onclick1024imagesize()
    {
        if (HdIsRecommended)
        {
            MarkHd();
            Store(0);
            return;
        }
        panelOfSd?.SetActive(false);
        panelOfHD?.SetActive(true);
    }

    public void onclickOkbtnOfSD()
    {
        MarkSd();
        // SD counts as 1 on a device where HD is recommended and as 0 elsewhere; the HD dialog's
        // OK stores the reverse.
        Store(HdIsRecommended ? 1 : 0);
        HideDialogs();
    }

    public void OnclickCloseOfSD() => HideDialogs();

    public void onclickOkbtnOfHD()
    {
        MarkHd();
        Store(HdIsRecommended ? 0 : 1);
        HideDialogs();
    }

    public void OnclickCloseOfHD() => HideDialogs();

    public void btnOnClickHowToUse()
    {
        // Offline, the message opens and settings stay active beneath it. Online, settings close
        // first, and the tutorial returns here unless the main menu's stored mark is set.
        if (Game.Network.IsReachable)
        {
            Owner.SetActive(false);
            ScreenCanvas.Open(Game, CanvasNames.HowToUse);
        }
        else
        {
            ScreenCanvas.Open(Game, CanvasNames.InternetMsg);
        }
    }

    public void btnOnClickRateus() => Game.Services.Urls.Open(AppLinks.RateUs);

    public void btnOnclickMoreApp() => Game.Services.Urls.Open(AppLinks.MoreApps);

    public void btnOnclicktermsofUse() => Game.Services.Urls.Open(AppLinks.TermsOfUse);

    public void btnOnclickPrivacyPolicy() => Game.Services.Urls.Open(AppLinks.PrivacyPolicy);

    public void OnClickBack()
    {
        Owner.SetActive(false);
        ScreenCanvas.Open(Game, CanvasNames.MainMenu);
    }

    private void MarkSd()
    {
        SetSprite(img512Size, imgchecked);
        SetSprite(img1024size, imgunchecked);
    }

    private void MarkHd()
    {
        SetSprite(img512Size, imgunchecked);
        SetSprite(img1024size, imgchecked);
    }

    /// <summary>
    /// Takes the relative choice, 0 or 1, not a quality, and saves straight away.
    /// </summary>
    private void Store(int value)
    {
        Game.Prefs.SetInt(PPs.PPsVideoRes, value);
        Game.Prefs.Save();
    }

    private void HideDialogs()
    {
        panelOfSd?.SetActive(false);
        panelOfHD?.SetActive(false);
    }

    /// <summary>
    /// Does nothing when the object is missing or has no Image, so an incomplete layout does not
    /// throw.
    /// </summary>
    private static void SetSprite(SceneObject? mark, Sprite? sprite)
    {
        if (mark?.GetComponent<Image>() is { } image)
            image.Sprite = sprite;
    }

    private static void SetText(SceneObject? label, string text)
    {
        if (label?.GetComponent<Text>() is { } t)
            t.Value = text;
    }
}
