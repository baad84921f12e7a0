using System.Numerics;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;

namespace Wishreel.Tests.Platform.Recording;

/// <summary>The recording flow on the headless host: counting encoders, a stop timer in game time.</summary>
public class HeadlessRecordingTests
{
    private const int Rate = 48000;

    private sealed class Recorder : Component
    {
        public Mp4Recorder? Video;
        public AudioInput? Audio;
        public CameraInput? Cameras;
        public string? Completed;
        public string? Failure;
        public bool Mute;

        public void StartRecording(double seconds)
        {
            var clock = new RealtimeClock();
            var mixer = Game.Audio;
            Video = Game.Services.Recording.CreateRecorder(540, 960, 50, mixer.SampleRate, mixer.Channels, path => Completed = path, 5_909_760, 3f);
            Video.Failed += reason => Failure = reason;
            Cameras = new CameraInput(Video, clock, [Game.Find("Camera")!.GetComponent<Camera>()!]);
            var music = Game.Find("Music")!.GetComponent<AudioSource>()!;
            Audio = new AudioInput(Video, clock, music, Mute);
            music.Play();
            StartRoutine(StopAfter(seconds));
        }

        private IEnumerator<Wait> StopAfter(double seconds)
        {
            yield return Wait.Seconds(seconds);
            Audio!.Dispose();
            Cameras!.Dispose();
            Video!.Dispose();
        }
    }

    private static HeadlessHost Stage()
    {
        var scenes = new SceneList().Add(new SceneDefinition("Stage", _ =>
        {
            var root = new SceneObject("Root");
            root.AddComponent(new Recorder());
            var camera = new SceneObject("Camera");
            camera.AddComponent(new Camera());
            root.Add(camera);
            var music = new SceneObject("Music");
            var samples = new float[Rate * 2 * 2];
            for (int i = 0; i < samples.Length; i++)
                samples[i] = 0.25f * MathF.Sin(i * 0.03f);
            music.AddComponent(new AudioSource { Clip = AudioClip.FromSamples("tone", Rate, 2, samples), Loop = true });
            root.Add(music);
            return [root];
        }));
        var host = new HeadlessHost(scenes, frameTime: 1.0 / 60, encoders: new FaultyEncoders());
        host.Game.Services.Recording.NameKey = "RecordingVideo";
        host.Start();
        return host;
    }

    [Fact]
    public void A_recording_stopped_by_its_timer_has_one_frame_per_step_its_sound_and_a_file_in_place()
    {
        using var host = Stage();
        var recorder = host.Find("Root").GetComponent<Recorder>()!;
        recorder.StartRecording(1.0);

        Assert.True(host.RunUntilReal(() => recorder.Completed != null || recorder.Failure != null));

        var encoder = host.Encoders.Last!;
        Assert.Null(recorder.Failure);
        Assert.Equal(encoder.FinalPath, recorder.Completed);
        Assert.True(File.Exists(recorder.Completed));
        Assert.Equal(50, encoder.Frames);
        Assert.Equal(1.0, encoder.AudioSeconds, 6);
        Assert.InRange(encoder.AudioPeak, 0.2f, 0.26f);
        Assert.Equal(Path.GetFileName(recorder.Completed), host.Game.Prefs.GetString("RecordingVideo"));
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.part"));
        Assert.Null(host.Game.Services.Recording.Active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mute_keeps_the_sound_in_the_recording_and_out_of_the_room(bool mute)
    {
        using var host = Stage();
        var recorder = host.Find("Root").GetComponent<Recorder>()!;
        recorder.Mute = mute;
        recorder.StartRecording(1.0);
        host.Step(10);

        var heard = new float[Rate / 10 * 2];
        int got = host.Game.Audio.ReadMonitor(heard);
        Assert.True(got > 0);
        Assert.Equal(mute, heard.Take(got).All(s => s == 0));
        Assert.True(host.Encoders.Last!.AudioPeak > 0.2f);

        Assert.True(host.RunUntilReal(() => recorder.Completed != null));
        var after = new float[960];
        host.Game.Audio.Mix(after);
        Assert.Contains(after, s => s != 0); // heard again once the recording is over
    }

    [Fact]
    public void A_file_that_cannot_be_finished_is_reported_once_and_nothing_is_left()
    {
        using var host = Stage();
        ((FaultyEncoders)host.Encoders).FailNextFinish = "The disk is full.";
        var recorder = host.Find("Root").GetComponent<Recorder>()!;
        recorder.StartRecording(0.2);

        Assert.True(host.RunUntilReal(() => recorder.Failure != null));

        Assert.Equal("The disk is full.", recorder.Failure);
        Assert.Null(recorder.Completed);
        Assert.True(host.Encoders.Last!.Aborted);
        Assert.Empty(Directory.GetFiles(host.DataFolder, "*.mp4"));
    }
}
