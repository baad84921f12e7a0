using System.Diagnostics;
using Wishreel.App.Shell;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Recording;

namespace Wishreel.Tests.Desktop.Recording;

[Collection("window")]
public sealed class RecorderTests
{
    [Fact]
    public void RecordsThreeSecondsExactlyWithItsSound()
    {
        using var stage = new RecordingStage();
        stage.Frame();
        var completed = new List<string>();
        var (recorder, camera, audio) = stage.Start(360, 640, completed.Add);
        var name = Path.GetFileName(recorder.FilePath);
        Assert.Matches(@"^recording_\d{4}_\d{2}_\d{2}_\d{2}_\d{2}_\d{2}_\d{3}\.mp4$", name);
        Assert.Equal(name, stage.Game.Prefs.GetString(PPs.RecordingVideo));

        double startTime = stage.Game.Time.Time;
        for (int i = 0; i < 150; i++)
            stage.Frame();
        // Every recorded step is exactly one frame of game time.
        Assert.Equal(150 / 50.0, stage.Game.Time.Time - startTime, 5);

        audio.Dispose();
        camera.Dispose();
        recorder.Dispose();
        recorder.Dispose();
        stage.RunUntil(() => completed.Count > 0 || recorder.Completion.IsFaulted);

        Assert.Null(recorder.Failure);
        Assert.Equal([recorder.FilePath], completed);
        Assert.Equal(stage.DataFolder, Path.GetDirectoryName(recorder.FilePath));
        var info = new FfmpegTools().Probe(recorder.FilePath, countPackets: true);
        Assert.Equal((360, 640), (info.Video!.Width, info.Video.Height));
        Assert.Equal(50, info.Video.FrameRate, 3);
        Assert.Equal(150, info.Video.Packets);
        Assert.Equal("aac", info.Audio!.Codec);
        Assert.Equal(RecordingStage.SampleRate, info.Audio.SampleRate);
        Assert.Equal(info.Video.Duration, info.Audio.Duration, 0.03);
        Assert.Empty(Directory.GetFiles(stage.DataFolder, "*.partial"));

        // The callback came once; later frames bring nothing more.
        stage.RunUntil(() => false, 0.2);
        Assert.Single(completed);
    }
}
