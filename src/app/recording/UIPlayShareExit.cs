using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Recording;

/// <summary>
/// The play and share screen, on the panel of "CanvPlayShareExit": the new video's first frame,
/// Play, Share and Home. Play and Share wait until the file is finished.
/// </summary>
public sealed class UIPlayShareExit : Component
{
    public ReplayCam? Replaycam;
    public AudioSource? audioData;

    /// <summary>Shows the new video's first frame.</summary>
    public RawImage? imgPoster;

    public const string FinishingText = "Finishing your video…";

    /// <summary>Says <see cref="FinishingText"/> until the file is in place.</summary>
    public SceneObject? finishingObj;

    public Button? btnPlay;
    public Button? btnShare;

    /// <summary>The file's name and length once it is ready.</summary>
    public Text? txtDetails;

    /// <summary>The video's quality, size and length.</summary>
    public Text? txtShape;

    protected override void OnEnabled()
    {
        GC.Collect();
        audioData = Owner.GetComponent<AudioSource>();
        if (audioData != null)
        {
            audioData.Stop();
            audioData.Play();
        }
        var canvas = Game.Find(CanvasNames.PlayShareExit);
        if (canvas is { ChildCount: > 1 })
            canvas.GetChild(1).SetActive(true);
        ShowState();
    }

    protected override void OnFrame()
    {
        ShowState();
        // The back key goes home, once the share panel over this screen is closed.
        if (Game.Input.BackPressed && !ScreenCanvas.IsOpen(Game, UIShare.CanvasName))
            OnClickMain();
    }

    private void ShowState()
    {
        bool ready = Replaycam is { IsFileReady: true };
        if (imgPoster != null && Replaycam?.Poster is { } poster && imgPoster.Texture != poster)
            imgPoster.Texture = poster;
        finishingObj?.SetActive(!ready);
        if (btnPlay != null)
            btnPlay.Interactable = ready;
        if (btnShare != null)
            btnShare.Interactable = ready;
        if (txtDetails != null && ready)
            txtDetails.Value = VideoDetails.Describe(Replaycam!.strpath, Replaycam.FramesRecorded);
        if (txtShape != null && Replaycam is { Shape: var (hd, width, height) } && width > 0)
            txtShape.Value = VideoDetails.Shape(hd, width, height, Replaycam.MaxRecordTimeSec);
    }

    public void OnClickPlay() => Replaycam?.OnClickplay();

    public void OnClickShare()
    {
        try
        {
            Replaycam?.OnclcickShare();
        }
        catch (Exception e)
        {
            Game.Log.Info("Exception::" + e.Message);
        }
    }

    public void OnClickMain()
    {
        Game.Time.TimeScale = 1;
        if (Game.Prefs.GetInt(PPs.PPs1stTimeVideoCreate) == 0)
        {
            Game.Prefs.SetInt(PPs.PPs1stTimeVideoCreate, 1);
            Game.Prefs.Save();
        }
        UITheme.isUIThemeSel = false;
        PreviewScript.isPreviewScreen = false;
        UICategory.isBackFromCat = false;
        Game.LoadScene(SceneNames.MainMenu);
    }
}
