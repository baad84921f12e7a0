using Wishreel.Platform.Engine;
using Wishreel.Platform.Recording;
using Wishreel.Platform.UI;

namespace Wishreel.App.Recording;

/// <summary>
/// The desktop's share sheet, on the panel of "CanvShare": the video's name, size and length, and
/// Show in folder, Open with default player, Copy file. The media plugin opens it with a video's path.
/// </summary>
public sealed class UIShare : Component
{
    public const string CanvasName = "CanvShare";

    public Text? txtName;
    public Text? txtDetails;
    public Text? txtStatus;

    /// <summary>The video the sheet is about.</summary>
    public string path = "";

    /// <summary>The media plugin's share request: a one-string message to this canvas.</summary>
    public void OpenShare(string videoPath)
    {
        path = videoPath;
        if (txtName != null)
            txtName.Value = Path.GetFileName(videoPath);
        if (txtDetails != null)
        {
            var replay = Game.FindComponent<ReplayCam>();
            long frames = replay != null && replay.strpath == videoPath ? replay.FramesRecorded : 0;
            var parts = VideoDetails.Describe(videoPath, frames).Split(" · ");
            txtDetails.Value = frames > 0 ? $"{parts[1]} · {parts[2]}" : parts[1];
        }
        if (txtStatus != null)
            txtStatus.Value = "";
        Owner.GetChild(0).SetActive(true);
    }

    public const string ShowingMessage = "Opening your file manager…";

    private bool _showing;

    /// <summary>The file manager is asked over the session bus, which may take seconds: never on the main loop.</summary>
    public void OnClickShowInFolder()
    {
        if (_showing)
            return;
        _showing = true;
        var video = path;
        var share = Game.Services.Share;
        if (txtStatus != null)
            txtStatus.Value = ShowingMessage;
        Task.Run(() => share.ShowInFolder(video)).ContinueWith(t => Game.Post(() =>
        {
            _showing = false;
            Report(t.IsCompletedSuccessfully ? t.Result : ShareOutcome.Failed("No file manager could be opened."));
        }), TaskScheduler.Default);
    }

    public void OnClickOpenWithPlayer() => Report(Game.Services.Share.OpenWithDefaultPlayer(path));

    public void OnClickCopyFile() => Report(Game.Services.Share.CopyFile(path));

    public void OnClickClose() => Owner.GetChild(0).SetActive(false);

    protected override void OnFrame()
    {
        if (Owner.GetChild(0).ActiveInHierarchy && Game.Input.BackPressed)
        {
            OnClickClose();
            // The screen beneath would take the same key as its way home.
            Game.Input.Consume(Platform.Input.Key.Escape);
        }
    }

    private void Report(ShareOutcome outcome)
    {
        if (!outcome.Done)
            Game.Log.Warning("share: " + outcome.Message);
        if (txtStatus != null)
            txtStatus.Value = outcome.Message;
    }
}
