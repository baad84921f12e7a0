/*
 * Tests the path from the save button to a finished video: the recording itself, its size, the
 * removal of the older file, failure, abort and the screen that follows. The tests build a
 * SaveStage, which runs the app on a headless host with counting encoders, then start a save and
 * step frames. ReplayCam.isRecStart is static and tells whether a recording runs, while the
 * stage's recorder holds the file path, the slider and the fail dialog. The file becomes ready
 * separately from the play and share screen, so tests of finished recordings also wait on
 * IsFileReady before they read totals or folders.
 */
using Wishreel.App.Catalogue;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.App.Scenes;
using Wishreel.App.Shell;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Recording;

public class RecorderTests
{
    [Fact]
    public void A_save_records_the_template_s_length_less_its_outro_then_opens_play_and_share()
    {
        using var stage = new SaveStage();
        stage.Save();
        stage.Host.Step();

        Assert.True(ReplayCam.isRecStart);
        Assert.Equal(SleepTimeouts.NeverSleep, stage.Game.Screen.SleepTimeout);
        Assert.True(stage.Recorder.recordingScreen!.ActiveSelf);
        var settings = stage.Encoders.Last!.Settings;
        // The figures fit together: 1080 × 1920 pixels × 50 frames × 0.057 bits = 5,909,760 bits a
        // second.
        Assert.Equal((1080, 1920, 50, 5_909_760, 3f), (settings.Width, settings.Height, settings.FrameRate, settings.VideoBitRate, settings.KeyFrameInterval));
        var name = stage.Game.Prefs.GetString(PPs.RecordingVideo);
        Assert.Matches(@"^recording_\d{4}_\d\d_\d\d_\d\d_\d\d_\d\d_\d{3}\.mp4$", name);

        // With the single step above this makes 300 frames, which at 50 a second is 6 s of the
        // 12.7 s, so 6.7 s remain and show as 0:07.
        stage.Host.Step(299);
        var slider = stage.Recorder.RecSlider!;
        Assert.Equal(12.7f, slider.MaxValue, 3);
        Assert.InRange(slider.Value, 5.9f, 6.1f);
        Assert.Equal("0:07 left", stage.Recorder.txtTimeLeft!.Value);

        Assert.True(stage.Host.RunUntil(() => stage.App().IsOpen(CanvasNames.PlayShareExit), 30));
        Assert.False(ReplayCam.isRecStart);
        Assert.False(stage.Recorder.recordingScreen.ActiveSelf);
        Assert.Equal(SleepTimeouts.SystemSetting, stage.Game.Screen.SleepTimeout);
        Assert.True(stage.Game.Find(CanvasNames.PlayShareExit)!.GetChild(1).ActiveSelf);
        Assert.True(stage.Host.RunUntilReal(() => stage.Recorder.IsFileReady));

        var encoder = stage.Encoders.Last!;
        // 12.7 s × 50 frames a second = 635, so the count must be exact over the whole length.
        Assert.Equal(635, encoder.Frames);
        Assert.Equal(12.7, encoder.AudioSeconds, 3);
        // The stage's tone swings up to 0.3, so a peak over 0.2 shows that the music reached the
        // encoder and not silence.
        Assert.True(encoder.AudioPeak > 0.2f);
        Assert.Equal(Path.Combine(stage.Host.DataFolder, name), stage.Recorder.strpath);
        Assert.True(File.Exists(stage.Recorder.strpath));
        Assert.True(File.Exists(Path.Combine(stage.Gallery, name)));
        Assert.Contains("Saved recording to: " + stage.Recorder.strpath, File.ReadAllText(Path.Combine(stage.Host.DataFolder, "wishreel.log")));
        // One more frame lets the open screen take up the ready file before its button and texts
        // are read; 12.7 s shows there as 0:13 and as 13 s.
        stage.Host.Step();
        var screen = stage.Game.Find(CanvasNames.PlayShareExit)!.GetChild(0).GetComponent<UIPlayShareExit>()!;
        Assert.True(screen.btnPlay!.Interactable);
        Assert.StartsWith(name + " · ", screen.txtDetails!.Value);
        Assert.EndsWith(" · 0:13", screen.txtDetails.Value);
        Assert.Equal("HD 1080 × 1920 · 13 s", screen.txtShape!.Value);
    }

    /// <summary>
    /// Choice 0 takes the size that memory suggests, full from 4.5 up and half below it, and choice
    /// 1 takes the other one. So 4.49 gives 540 × 960 with choice 0 and 1080 × 1920 with choice 1.
    /// Landscape swaps the sides, and a theme with neither flag set records as portrait.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 0, false, true, 1080, 1920)]
    [InlineData(4.49f, 0, false, true, 540, 960)]
    [InlineData(4.49f, 1, false, true, 1080, 1920)]
    [InlineData(4.5f, 1, false, true, 540, 960)]
    [InlineData(7.65f, 0, true, false, 1920, 1080)]
    [InlineData(2f, 0, true, false, 960, 540)]
    [InlineData(7.65f, 0, false, false, 1080, 1920)]
    public void The_size_follows_memory_choice_and_orientation(float ram, int choice, bool landscape, bool portrait, int width, int height)
    {
        using var stage = new SaveStage(landscape, portrait);
        stage.Game.Prefs.SetFloat(PPs.PPsRamSize, ram);
        stage.Game.Prefs.SetInt(PPs.PPsVideoRes, choice);
        // The save card says what the save will make before it starts.
        stage.Editor.imgSelectPanel!.SetActive(false);
        stage.Editor.musicSelectPanel!.SetActive(false);
        // The card is read before Save opens an encoder, so it has to work out the size from the
        // preferences by itself.
        stage.Host.Step(2);
        string quality = Math.Max(width, height) == 1920 ? "HD" : "SD";
        Assert.Equal($"{quality} {width} × {height} · 13 s", stage.Editor.savePanel!.FindChild("Card")!.FindChild("txtShape")!.GetComponent<Text>()!.Value);
        stage.Save();
        var settings = stage.Encoders.Last!.Settings;
        Assert.Equal((width, height), (settings.Width, settings.Height));
    }

    /// <summary>
    /// The outro uses up the whole of both lengths, so nothing is left to record. The recording
    /// must then end at once with the slider at 0, yet still hold one encoded frame and yield a
    /// ready file.
    /// </summary>
    [Theory]
    [InlineData(2.3f)]
    [InlineData(1f)]
    public void A_theme_no_longer_than_its_outro_ends_on_the_next_frame(float secGap)
    {
        using var stage = new SaveStage();
        stage.Detail.SecGap = secGap;
        stage.Save();
        stage.Host.Step(2);
        Assert.True(stage.App().IsOpen(CanvasNames.PlayShareExit));
        Assert.Equal(0f, stage.Recorder.RecSlider!.Value);
        Assert.True(stage.Host.RunUntilReal(() => stage.Recorder.IsFileReady));
        Assert.Equal(1, stage.Encoders.Last!.Frames);
    }

    [Fact]
    public void Only_the_newest_recording_stays_in_the_data_folder_and_the_gallery_keeps_both()
    {
        using var stage = new SaveStage();
        var outside = Path.Combine(stage.Host.DataFolder, "notes.mp4");
        File.WriteAllText(outside, "keep");
        // A save deletes the older video that this preference names. The value here climbs out of
        // the data folder and back in to reach notes.mp4, which must survive, so a path in the
        // preference must not lead to a deletion.
        stage.Game.Prefs.SetString(PPs.RecordingVideo, "../" + Path.GetFileName(stage.Host.DataFolder) + "/notes.mp4");
        stage.SaveAndFinish();
        var first = stage.Recorder.strpath;
        Assert.True(File.Exists(outside));

        // File names carry the time down to the millisecond, so moving the clock on keeps the
        // second name different from the first.
        stage.Host.Clock.Advance(TimeSpan.FromSeconds(5));
        // The timeline is stopped and isSaving cleared by hand, so that the same editor can start
        // a second save without being reopened.
        stage.Detail.TimelineObj!.GetComponent<Wishreel.Platform.Animation.Timeline>()!.Stop();
        stage.Editor.isSaving = false;
        stage.Save();
        Assert.False(File.Exists(first));
        // Waits for the recording flag to drop and not for the play and share screen, which the
        // first save has already opened.
        Assert.True(stage.Host.RunUntil(() => !ReplayCam.isRecStart, 30));
        Assert.True(stage.Host.RunUntilReal(() => stage.Recorder.IsFileReady));

        var second = stage.Recorder.strpath;
        Assert.NotEqual(first, second);
        Assert.Equal([Path.GetFileName(second)], Directory.GetFiles(stage.Host.DataFolder, "recording_*.mp4").Select(Path.GetFileName));
        Assert.Equal(2, Directory.GetFiles(stage.Gallery, "recording_*.mp4").Length);
    }

    /// <summary>
    /// The point at which the encoder breaks: on opening, after 100 frames, or while the file is
    /// being finished.
    /// </summary>
    public enum Fault { Refused, DiesMidway, FailsToFinish }

    [Theory]
    [InlineData(Fault.Refused)]
    [InlineData(Fault.DiesMidway)]
    [InlineData(Fault.FailsToFinish)]
    public void A_recording_that_fails_says_why_and_leaves_no_file(Fault fault)
    {
        using var stage = new SaveStage();
        // The reason given to the encoder for the two faults that carry one. It must reach the
        // user unchanged, while an encoder that dies midway gives no reason and a fixed sentence
        // is shown.
        const string why = "ffmpeg is not installed; install the Debian package \"ffmpeg\".";
        switch (fault)
        {
            case Fault.Refused:
                stage.Encoders.RefuseNextOpen = why;
                break;
            case Fault.DiesMidway:
                stage.Encoders.DieNextAfterFrames = 100;
                break;
            default:
                stage.Encoders.FailNextFinish = why;
                break;
        }
        string? told = null;
        // Subscribed before Save, because a refused open can fail while Save is still running and
        // the event would be missed.
        stage.Recorder.RecordingFailed += m => told = m;
        stage.Save();
        Assert.True(stage.Host.RunUntilReal(() => told != null, 60));

        Assert.Equal(fault == Fault.DiesMidway ? "The video encoder stopped unexpectedly." : why, told);
        Assert.False(ReplayCam.isRecStart);
        Assert.True(stage.Recorder.failDialog!.ActiveSelf);
        Assert.Equal(told, stage.Recorder.txtFailMessage!.Value);
        Assert.False(stage.App().IsOpen(CanvasNames.PlayShareExit));
        Assert.False(stage.Recorder.recordingScreen!.ActiveSelf);
        Assert.Equal(SleepTimeouts.SystemSetting, stage.Game.Screen.SleepTimeout);
        // Further frames run first, so that a file left or made late would show. The leading * in
        // the pattern also catches names with something in front of recording_.
        stage.Host.Step(5);
        Assert.Equal("", stage.Recorder.strpath);
        Assert.Empty(Directory.GetFiles(stage.Host.DataFolder, "*recording_*"));
        Assert.False(Directory.Exists(stage.Gallery) && Directory.EnumerateFileSystemEntries(stage.Gallery).Any());
        // The encoder dies after 100 frames, and the range leaves room for two more before the
        // failure is noticed.
        if (fault == Fault.DiesMidway)
            Assert.InRange(stage.Encoders.Last!.Frames, 100, 102);
    }

    [Fact]
    public void Closing_the_app_mid_recording_leaves_no_video()
    {
        using var stage = new SaveStage();
        stage.Save();
        // Fifty frames are 1 s of the 12.7 s, so the abort falls well inside the recording.
        stage.Host.Step(50);
        // Kept in a local because Active is null after the abort, while Completion still has to be
        // read.
        var recorder = stage.Game.Services.Recording.Active!;

        recorder.Abort();

        // No frame runs between the abort and these checks, so Abort must stop the encoder, fault
        // Completion and remove the files before it returns.
        Assert.True(stage.Encoders.Last!.Aborted);
        Assert.Null(stage.Game.Services.Recording.Active);
        Assert.True(recorder.Completion.IsFaulted);
        Assert.Empty(Directory.GetFiles(stage.Host.DataFolder, "*recording_*"));
        Assert.False(Directory.Exists(stage.Gallery));
    }

    [Fact]
    public void Home_marks_the_first_video_once_and_lands_on_the_main_menu_s_own_panel()
    {
        using var stage = new SaveStage();
        stage.SaveAndFinish();
        var screen = stage.Game.Find(CanvasNames.PlayShareExit)!.GetChild(0).GetComponent<UIPlayShareExit>()!;
        (PreviewScript.isPreviewScreen, UITheme.isUIThemeSel, UICategory.isBackFromCat) = (true, true, true);

        screen.OnClickShare();
        // Play has to work from frozen time too, by setting the scale from 0 back to 1.
        stage.Game.Time.TimeScale = 0;
        screen.OnClickPlay();
        Assert.Equal(1f, stage.Game.Time.TimeScale);
        // A single entry also shows that the share button before it played nothing.
        Assert.Equal([stage.Recorder.strpath], ((Wishreel.Platform.Recording.MemoryMoviePlayer)stage.Game.Services.MoviePlayer).Played);

        screen.OnClickMain();
        stage.Host.Step(3);
        Assert.Equal(1, stage.Game.Prefs.GetInt(PPs.PPs1stTimeVideoCreate));
        // All three flags were set to true above, so this shows that going home clears what
        // earlier browsing left behind.
        Assert.False(PreviewScript.isPreviewScreen || UITheme.isUIThemeSel || UICategory.isBackFromCat);
        Assert.Equal(SceneNames.MainMenu, stage.Game.ActiveSceneName);
        Assert.True(stage.App().IsOpen(CanvasNames.MainMenu));
        Assert.False(stage.App().IsOpen(CanvasNames.Category));
    }
}

/// <summary>
/// Lets the tests write stage.App() to ask which screens are open, since SaveStage itself exposes
/// only the host and the game.
/// </summary>
internal static class SaveStageApp
{
    public static AppHost App(this SaveStage stage) => stage.Preview.App;
}
