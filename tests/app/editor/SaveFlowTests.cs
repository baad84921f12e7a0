/*
 * Follows a save from the click to the running recorder, and back again when the recorder cannot
 * start. SaveStage supplies the template, its cameras, timeline and music, and encoders that can
 * be told to refuse. The steps fall on different frames, so the tests advance the host and check
 * what has and has not happened yet at each stop.
 */
using Wishreel.App.Recording;
using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using Wishreel.Tests.App.Recording;

namespace Wishreel.Tests.App.Editor;

public class SaveFlowTests
{
    [Theory]
    [InlineData(false, ScreenOrientation.Portrait)]
    [InlineData(true, ScreenOrientation.LandscapeLeft)]
    public void Save_hands_the_screen_to_the_render_camera_then_starts_timeline_music_and_recorder(bool landscape, ScreenOrientation recorded)
    {
        using var stage = new SaveStage(landscape, portrait: !landscape);
        var editor = stage.Editor;
        editor.isDefaulMusic = false;
        // Replaces the stage's slider with one that reaches 20, so the chosen start of 4 lies
        // inside its range.
        editor.StartaudioSlider = new SceneObject("Start", isRect: true).AddComponent(new Slider { MaxValue = 20 });
        editor.StartaudioSlider.Value = 4;
        var timeline = stage.Detail.TimelineObj!.GetComponent<Timeline>()!;

        editor.OnclickSave();
        // After a single frame the panels are gone and the cameras swapped, but the screen is
        // still portrait, even for a landscape template, and neither timeline nor music runs.
        stage.Host.Step();

        Assert.False(editor.imgSelectPanel!.ActiveSelf);
        Assert.False(editor.musicSelectPanel!.ActiveSelf);
        Assert.False(editor.InputObj!.ActiveSelf);
        Assert.False(editor.savePanel!.ActiveSelf);
        Assert.False(stage.Detail.Maincam!.GetComponent<Camera>()!.Enabled);
        Assert.True(stage.Detail.RenderCam!.GetComponent<Camera>()!.Enabled);
        Assert.Equal(ScreenOrientation.Portrait, stage.Game.Screen.Orientation);
        Assert.False(timeline.IsPlaying);
        Assert.False(stage.Detail.audioSource!.IsPlaying);

        Assert.True(stage.Host.RunUntil(() => timeline.IsPlaying, 1));
        Assert.InRange(stage.Game.Time.Time, 0.2, 0.25 + stage.Game.Time.Time - stage.Game.Time.DeltaTime);
        Assert.Equal(recorded, stage.Game.Screen.Orientation);
        Assert.True(stage.Detail.audioSource.IsPlaying);
        // Playback begins at the slider's 4 seconds, not at the start of the clip; the extra 0.05
        // allows for what has played by the time the frame is checked.
        Assert.InRange(stage.Detail.audioSource.Time, 4.0, 4.05);
        // The recorder starts on the frame after the timeline and the music.
        Assert.False(ReplayCam.isRecStart);
        stage.Host.Step();
        Assert.True(ReplayCam.isRecStart);
        Assert.Equal("Emma", stage.Detail.containerObj[1]!.GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void A_recording_that_cannot_start_gives_the_editor_back_as_it_was()
    {
        using var stage = new SaveStage();
        // The refusal comes when the encoder is opened, after the screen has been handed over, so
        // there is a changed state to restore.
        stage.Encoders.RefuseNextOpen = "ffmpeg is missing.";
        var timeline = stage.Detail.TimelineObj!.GetComponent<Timeline>()!;
        stage.Editor.OnclickSave();
        Assert.True(stage.Host.RunUntil(() => stage.Recorder.failDialog!.ActiveSelf, 2));
        stage.Host.Step();

        Assert.False(stage.Editor.isSaving);
        Assert.True(stage.Editor.savePanel!.ActiveSelf);
        Assert.True(stage.Detail.Maincam!.GetComponent<Camera>()!.Enabled);
        Assert.False(stage.Detail.RenderCam!.GetComponent<Camera>()!.Enabled);
        Assert.False(timeline.IsPlaying);
        // The timeline is rewound as well as stopped.
        Assert.Equal(0, timeline.Time);
        Assert.False(stage.Detail.audioSource!.IsPlaying);
        Assert.Equal(ScreenOrientation.Portrait, stage.Game.Screen.Orientation);
        Assert.Equal("Emma", stage.Detail.containerObj[1]!.GetComponent<TextMesh>()!.Text);

        // The dialog is dismissed before going back, and Back then leads from the save panel to
        // the music panel.
        stage.Recorder.OnClickFailOk();
        stage.Editor.OnclickBackSave();
        stage.Host.Step();
        Assert.True(stage.Editor.musicSelectPanel!.ActiveSelf);
        Assert.False(stage.Editor.savePanel.ActiveSelf);
        Assert.False(stage.Recorder.failDialog!.ActiveSelf);
    }
}
