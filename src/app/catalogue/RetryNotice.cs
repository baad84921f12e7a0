using Wishreel.Platform.Content;
using Wishreel.Platform.Content.Downloads;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Catalogue;

/// <summary>
/// A line saying what could not be downloaded and a "Try again" that repeats the step that
/// failed, in the same run: on the main menu for its start-up content (Start and Settings stay
/// unusable while it shows, since nothing behind them could work), on the category screen for
/// thumbnails.
/// </summary>
public sealed class RetryNotice : Component
{
    public const string ServerMessage = "We couldn't reach the theme server. Check your connection and try again.";
    public const string MusicMessage = "We couldn't download the theme music. Check your connection and try again.";
    public const string TutorialMessage = "We couldn't download the app's guide. Check your connection and try again.";
    public const string AddressMessage = "Themes are unavailable right now. Please try again later.";
    public const string ThumbnailsMessage = "Some categories could not be downloaded. Check your connection and try again.";
    public const string CatalogueMessage = "We couldn't read the theme catalogue. Check your connection and try again.";
    public const string LargerMessage = "This download is larger than expected.";
    public const string SlowMessage = "The download is too slow. Check your connection and try again.";

    public SceneObject? panel;
    public Text? txtProblem;
    public SceneObject? btnStart;
    public SceneObject? btnsetting;

    /// <summary>What the problem takes the place of (the loading bar and its texts), shown again when it goes.</summary>
    public SceneObject?[] loadingObjects = [];

    private Action? _retry;

    public bool IsShown => panel?.ActiveSelf == true;

    public void Show(string message, Action retry)
    {
        _retry = retry;
        if (txtProblem != null)
            txtProblem.Value = message;
        DownloadRoom.SetClickable(btnStart, false);
        DownloadRoom.SetClickable(btnsetting, false);
        foreach (var o in loadingObjects)
            o?.SetActive(false);
        panel?.SetActive(true);
    }

    /// <summary>
    /// Tells what went wrong with a failed download: its size or its pace where that was the
    /// trouble, else <paramref name="message"/>. A refusal for size may come of a catalogue read
    /// before the server changed, so its Try again reads the catalogue anew rather than being
    /// refused by the same sizes again.
    /// </summary>
    public void Show(ContentOperation failed, string message, Action retry)
    {
        switch (failed.Failure)
        {
            case DownloadFailure.TooLarge:
                Show(LargerMessage, () =>
                {
                    Assetbundle2.manifest = null;
                    ContentServices.For(Game).Downloads.Manifest = null;
                    retry();
                });
                break;
            case DownloadFailure.TooSlow:
                Show(SlowMessage, retry);
                break;
            default:
                Show(message, retry);
                break;
        }
    }

    public void Hide()
    {
        _retry = null;
        if (!IsShown)
            return;
        panel?.SetActive(false);
        foreach (var o in loadingObjects)
            o?.SetActive(true);
    }

    /// <summary>The "Try again" button.</summary>
    public void onclickRetry()
    {
        var retry = _retry;
        Hide();
        retry?.Invoke();
    }
}
