using Wishreel.Platform.Engine;

namespace Wishreel.App.Recording;

public sealed partial class ReplayCam
{
    public const string CloseQuestion = "Your video is being made: stop and lose it?";

    /// <summary>Asks, over the recording, whether closing the window may stop it.</summary>
    public SceneObject? closeDialog;

    /// <summary>True while the window's close waits for the user's answer.</summary>
    public bool IsAskingToClose => closeDialog?.ActiveSelf == true;

    protected override void OnCreated() => Game.Closing += OnWindowClosing;

    protected override void OnDestroyed() => Game.Closing -= OnWindowClosing;

    /// <summary>A recording being made holds the close until the user says to stop it; a finishing one does not (the host waits for it).</summary>
    private bool OnWindowClosing()
    {
        if (!isRecStart || videoRecorder is not { IsDisposed: false })
            return true;
        closeDialog?.SetActive(true);
        return closeDialog == null;
    }

    /// <summary>"Keep recording": the close is forgotten.</summary>
    public void OnClickKeepRecording() => closeDialog?.SetActive(false);

    /// <summary>"Stop and close": the recording is dropped, nothing is left at its path, and the app closes.</summary>
    public void OnClickStopAndClose()
    {
        closeDialog?.SetActive(false);
        isRecStart = false;
        RecordingButton.IsRecording = false;
        StopRoutine(_stopTimer);
        _stopTimer = null;
        if (videoRecorder != null)
        {
            videoRecorder.Failed -= OnRecorderFailed;
            Game.Log.Info($"recording: stopped by closing the window; {Path.GetFileName(videoRecorder.FilePath)} is dropped");
            videoRecorder.Abort();
        }
        audioInput?.Dispose();
        cameraInput?.Dispose();
        videoRecorder = null;
        audioInput = null;
        cameraInput = null;
        strpath = "";
        Game.Quit();
    }
}
