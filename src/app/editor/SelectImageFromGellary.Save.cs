using Wishreel.App.Recording;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Editor;

/// <summary>The save: the editor clears the screen for the template's render camera and starts the video.</summary>
public sealed partial class SelectImageFromGellary
{
    /// <summary>The save step's panel: Save and Back, shown once the music is confirmed.</summary>
    public SceneObject? savePanel;

    /// <summary>True from the save press until the recording ends or fails.</summary>
    public bool isSaving;

    private Routine? _saveRoutine;

    public void OnclickSave()
    {
        FreeupMemory();
        GC.Collect();
        Platform.Content.ContentServices.UnloadUnusedAssets();
        isSaving = true;
        savePanel?.SetActive(false);
        imgSelectPanel?.SetActive(false);
        musicSelectPanel?.SetActive(false);
        InputObj?.SetActive(false);
        SetGestures(false);
        audioSource?.Stop();
        if (PLAYaudioSlider != null && audioSource != null)
            PLAYaudioSlider.Value = (float)audioSource.Time;
        SetCameras(recording: true);
        timelineObj = c?.TimelineObj;
        if (Recorder is { } recorder)
        {
            recorder.RecordingFailed -= OnRecordingFailed;
            recorder.RecordingFailed += OnRecordingFailed;
        }
        _saveRoutine = StartRoutine(waitAndOn());
    }

    public IEnumerator<Wait> waitAndOn()
    {
        yield return Wait.Seconds(0.2);
        if (c is { isLandscape: true })
            Game.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        timelineObj?.GetComponent<Timeline>()?.Play();
        scriptsObj?.GetComponent<RecordingButton>()?.StartRecording();
        if (audioSource != null)
        {
            // The video's music is the window the user chose, from its start, fading out as the video ends.
            audioSource.Time = MusicStart;
            audioSource.Play();
            double length = SecGap - ReplayCam.UnrecordedTail;
            audioSource.FadeOut(Game.Audio.Clock + length - FadeSeconds, FadeSeconds);
        }
    }

    public void OnclickBackSave()
    {
        imgSelectPanel?.SetActive(false);
        musicSelDialog?.SetActive(false);
        musicSelectPanel?.SetActive(true);
    }

    private ReplayCam? Recorder => scriptsObj?.GetComponent<ReplayCam>();

    private void SetCameras(bool recording)
    {
        if (c?.Maincam?.GetComponent<Camera>() is { } editorCamera)
            editorCamera.Enabled = !recording;
        if (c?.RenderCam?.GetComponent<Camera>() is { } templateCamera)
            templateCamera.Enabled = recording;
    }

    /// <summary>
    /// No video came of the save: the template goes back to the start of its timeline, silent, on
    /// the save step, with every photo, text and the music choice as the user left them.
    /// </summary>
    private void OnRecordingFailed(string message)
    {
        if (Recorder is { } recorder)
            recorder.RecordingFailed -= OnRecordingFailed;
        StopRoutine(_saveRoutine);
        isSaving = false;
        audioSource?.Stop();
        timelineObj?.GetComponent<Timeline>()?.Stop();
        SetCameras(recording: false);
        Game.Screen.Orientation = ScreenOrientation.Portrait;
        savePanel?.SetActive(true);
    }
}
