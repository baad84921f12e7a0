using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Recording;

public sealed partial class ReplayCam
{
    /// <summary>The dialog that says why no video came of the save; its OK closes it.</summary>
    public SceneObject? failDialog;

    public Text? txtFailMessage;

    /// <summary>
    /// Ends a recording that cannot go on or could not be finished: feeding stops, the encoder's
    /// partial file is dropped, the screen goes back to normal, and the editor is told so it can
    /// give the user their theme back as they left it.
    /// </summary>
    private void Fail(string message)
    {
        if (_failed)
            return;
        _failed = true;
        LetGoOfRecorder(drop: false);
        Poster = null;
        Game.Log.Error("recording failed: " + message);
        Game.Screen.Orientation = ScreenOrientation.Portrait;
        Game.Screen.SleepTimeout = SleepTimeouts.SystemSetting;
        recordingScreen?.SetActive(false);
        if (canvPlayPauseExit != null)
        {
            for (int i = 0; i < canvPlayPauseExit.ChildCount; i++)
                canvPlayPauseExit.GetChild(i).SetActive(false);
        }
        camMain?.SetActive(true);
        if (txtFailMessage != null)
            txtFailMessage.Value = message;
        failDialog?.SetActive(true);
        RecordingFailed?.Invoke(message);
    }

    /// <summary>
    /// Stops feeding the recorder and lets go of it and its inputs. A dropped recording is ended
    /// at once with nothing left at its path; otherwise it is finished (and fails) in the background.
    /// </summary>
    private void LetGoOfRecorder(bool drop)
    {
        isRecStart = false;
        RecordingButton.IsRecording = false;
        StopRoutine(_stopTimer);
        _stopTimer = null;
        if (videoRecorder != null)
        {
            videoRecorder.Failed -= OnRecorderFailed;
            if (drop)
                videoRecorder.Abort();
        }
        audioInput?.Dispose();
        cameraInput?.Dispose();
        videoRecorder?.Dispose();
        audioInput = null;
        cameraInput = null;
        videoRecorder = null;
        strpath = "";
    }

    /// <summary>The encoder could not finish the file after the recording stopped.</summary>
    private void OnRecorderFailed(string message) => Fail(message);

    public void OnClickFailOk() => failDialog?.SetActive(false);
}
