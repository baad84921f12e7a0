using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Recording;

/// <summary>
/// Records the template's render camera and music for the template's length less its closing
/// 2.3 s, then hands over to the play and share screen. One recording per visit to the editor.
/// </summary>
public sealed partial class ReplayCam : Component
{
    /// <summary>The template's last 2.3 s are its outro and are not recorded.</summary>
    public const float UnrecordedTail = 2.3f;

    public AudioSource? microphoneSource;
    public SceneObject? shareObj;
    public Mp4Recorder? videoRecorder;
    public IRecordingClock? recordingClock;
    public CameraInput? cameraInput;
    public AudioInput? audioInput;
    public string strpath = "";
    public Camera? main;
    public SceneObject? camMain;
    public float MaxRecordTimeSec;
    public float timer;
    public float seconds;
    public Slider? RecSlider;
    public SceneObject? canvPlayPauseExit;
    public static bool isRecStart { get => RecordingState.Current.isRecStart; set => RecordingState.Current.isRecStart = value; }

    public ContainerDetail? c1;

    /// <summary>The recording screen over the template while it records (its bar is <see cref="RecSlider"/>).</summary>
    public SceneObject? recordingScreen;

    /// <summary>"0:12 left" on the recording screen.</summary>
    public Text? txtTimeLeft;

    /// <summary>
    /// Raised once on the main loop when no video came of the save, with a message for the user;
    /// nothing is left at the final path or in the gallery then.
    /// </summary>
    public event Action<string>? RecordingFailed;

    /// <summary>Raised on the main loop once the finished file is at its final path.</summary>
    public event Action? VideoSaved;

    /// <summary>The new video's first frame, for the play and share screen.</summary>
    public Texture2D? Poster { get; private set; }

    /// <summary>True once the finished file is in place and <see cref="strpath"/> names it.</summary>
    public bool IsFileReady => strpath.Length > 0;

    /// <summary>Frames in the finished file.</summary>
    public long FramesRecorded { get; private set; }

    private Routine? _stopTimer;
    private long _startFrame = -1;
    private bool _failed;

    protected override void OnStarted()
    {
        main = Game.FindWithTag(Tags.CameraRig)?.GetComponent<Camera>();
        camMain = Game.Find("MainCamera");
    }

    public void StartRecording()
    {
        DeletePersistanceExtraVideo();
        c1 = Game.Find("ObjInputScript")?.GetComponent<ContainerDetail>();
        microphoneSource = c1?.audioSource;
        MaxRecordTimeSec = (c1?.SecGap ?? 0f) - UnrecordedTail;
        RecordingButton.IsRecording = false;
        Game.Screen.SleepTimeout = SleepTimeouts.NeverSleep;
        _failed = false;
        strpath = "";
        try
        {
            isRecStart = true;
            main ??= Game.FindWithTag(Tags.CameraRig)?.GetComponent<Camera>();
            if (c1 == null || main == null || microphoneSource == null)
                throw new RecordingException("This theme has nothing to record: its camera or its music is missing.");
            recordingClock = new RealtimeClock();
            bool hd = ChooseHd();
            var (width, height) = ShapeLayout.Of(c1).Size(hd);
            Shape = (hd, width, height);
            videoRecorder = Game.Services.Recording.CreateRecorder(width, height, VideoQuality.FrameRate,
                Game.Audio.SampleRate, Game.Audio.Channels, OnReplay, VideoQuality.VideoBitRate, VideoQuality.KeyFrameInterval);
            videoRecorder.Failed += OnRecorderFailed;
            cameraInput = new CameraInput(videoRecorder, recordingClock, [main]);
            audioInput = new AudioInput(videoRecorder, recordingClock, microphoneSource, mute: false);
            // Game time adds up single-precision steps, so the stop falls half a frame early to
            // land on the step that ends the last whole frame of the recording's length.
            _stopTimer = StartRoutine(StopAfter((VideoQuality.FramesFor(MaxRecordTimeSec) - 0.5) / VideoQuality.FrameRate));
            // A retry after a failed recording counts from the start again.
            timer = 0;
            seconds = 0;
            if (RecSlider != null)
            {
                RecSlider.MaxValue = MaxRecordTimeSec;
                RecSlider.Value = 0;
            }
            _startFrame = Game.Time.FrameCount;
            recordingScreen?.SetActive(true);
            ShowTimeLeft();
        }
        catch (Exception e)
        {
            Game.Log.Info("Exception::" + e.Message);
            Fail(e is RecordingException ? e.Message : "The recording could not start: " + e.Message);
        }
    }

    private bool ChooseHd() => VideoQuality.IsHd(Game.Prefs);

    /// <summary>The recording's quality and size, as its start chose them.</summary>
    public (bool Hd, int Width, int Height) Shape { get; private set; }

    private IEnumerator<Wait> StopAfter(double length)
    {
        yield return Wait.Seconds(length);
        _stopTimer = null;
        StopRecording();
    }

    protected override void OnFrame()
    {
        if (!isRecStart)
            return;
        // The back key answers the close question the safe way: the recording goes on.
        if (IsAskingToClose && Game.Input.BackPressed)
        {
            Game.Input.Consume(Platform.Input.Key.Escape);
            OnClickKeepRecording();
        }
        if (videoRecorder is { Failure: { } failure })
        {
            Fail(failure);
            return;
        }
        // The poster is the frame halfway through: by then a theme's photos and texts are in.
        if (Poster == null && _startFrame >= 0 && Game.Time.FrameCount == _startFrame + 1 + VideoQuality.FramesFor(MaxRecordTimeSec) / 2)
            TakePoster();
        if (!(seconds < MaxRecordTimeSec))
            return;
        try
        {
            timer += Game.Time.DeltaTime;
            seconds = timer % MaxRecordTimeSec;
            if (RecSlider != null)
                RecSlider.Value = seconds;
            ShowTimeLeft();
        }
        catch (Exception e)
        {
            Game.Log.Info("Exception in update::::::::" + e.Message);
        }
    }

    private void ShowTimeLeft()
    {
        if (txtTimeLeft == null)
            return;
        int left = (int)Math.Ceiling(Math.Max(0, MaxRecordTimeSec - seconds) - 1e-3);
        txtTimeLeft.Value = $"{left / 60}:{left % 60:00} left";
    }

    /// <summary>The frame just recorded stays in its texture until the next one is closed.</summary>
    private void TakePoster()
    {
        if (cameraInput is not { LastFrame: var target })
            return;
        var poster = new Texture2D(target.Width, target.Height) { Name = "poster" };
        target.ReadPixels(poster.Pixels);
        poster.MarkChanged();
        Poster = poster;
    }

    public void StopRecording()
    {
        closeDialog?.SetActive(false);
        RecordingButton.IsRecording = false;
        isRecStart = false;
        StopRoutine(_stopTimer);
        _stopTimer = null;
        if (Poster == null)
            TakePoster();
        FramesRecorded = videoRecorder?.FramesWritten ?? 0;
        audioInput?.Dispose();
        cameraInput?.Dispose();
        videoRecorder?.Dispose();
        FramesRecorded = videoRecorder?.FramesWritten ?? FramesRecorded;
        StopRecordingDisp();
    }

    public void StopRecordingDisp()
    {
        Game.Screen.Orientation = ScreenOrientation.Portrait;
        Game.Screen.SleepTimeout = SleepTimeouts.SystemSetting;
        recordingScreen?.SetActive(false);
        camMain?.SetActive(true);
        canvPlayPauseExit?.GetChild(0).SetActive(true);
    }

    public void OnReplay(string path)
    {
        if (_failed)
            return;
        try
        {
            Game.Log.Info("Saved recording to: " + path);
            strpath = path;
            VideoSaved?.Invoke();
            var copy = Game.Services.Gallery.Save(strpath, "", true);
            if (!copy.Succeeded)
            {
                Game.Log.Warning("gallery: " + copy.Error);
                Game.Toasts.Show("Your video is saved, but no copy went to your Videos folder.", 3.0);
            }
        }
        catch (Exception e)
        {
            Game.Log.Info("Exception::" + e.Message);
        }
    }

    /// <summary>
    /// Deletes the previous recording from the data folder; its gallery copy stays. Only a bare
    /// recording name is acted on, so a tampered preference cannot point it at another file.
    /// </summary>
    public void DeletePersistanceExtraVideo()
    {
        var name = Game.Prefs.GetString(PPs.RecordingVideo);
        if (!IsRecordingName(name))
            return;
        var path = Path.Combine(Game.Services.DataFolder, name);
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Game.Log.Info("Exception::" + e.Message);
        }
    }

    internal static bool IsRecordingName(string name) =>
        name.Length > 0 && Path.GetFileName(name) == name && name.StartsWith("recording_", StringComparison.Ordinal)
        && name.EndsWith(".mp4", StringComparison.Ordinal);

    public void OnClickplay()
    {
        Game.Time.TimeScale = 1;
        Game.Services.MoviePlayer.Play(strpath, new Color(0, 0, 0, 1), MovieControlMode.Full, MovieScalingMode.AspectFit);
    }

    public void OnclcickShare()
    {
        Game.Log.Info("click on the share button");
        Game.Time.TimeScale = 1;
        shareObj?.GetComponent<ShareSelection>()?.OnClickShareSelectionOpt(strpath);
    }
}
