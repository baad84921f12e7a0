using System.Numerics;
using PColor = Wishreel.Platform.Rendering.Color;
using Raylib_cs;
using Texture2D = Wishreel.Platform.Rendering.Texture2D;
using Wishreel.App.Shell;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Logging;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.Storage;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Recording;

/// <summary>Window tests that share the one Raylib window run alone, one after another.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>
/// A hidden real window with the real renderer and recorder, and a small scene: a camera, a
/// moving sprite and a looping tone, driven the way the desktop frame loop drives a recording.
/// </summary>
internal sealed class RecordingStage : IDisposable
{
    public const int SampleRate = 44100;

    private readonly TempFolder _temp = new();
    private readonly Renderer _renderer;
    private readonly NullAudioOutput _output = new();

    /// <param name="dress">Changes the small scene before it loads (adds what a test records).</param>
    /// <param name="tools">Another ffmpeg to record through (a fake that misbehaves).</param>
    public RecordingStage(int windowWidth = 180, int windowHeight = 320, Action<SceneObject>? dress = null, FfmpegTools? tools = null, double stallSeconds = 10)
    {
        DesktopApp.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(windowWidth, windowHeight, "recording");
        Log = new Logger(_temp.File("wishreel.log"), toConsole: false);
        var screen = new ScreenInfo(windowWidth, windowHeight);
        _renderer = new Renderer(screen, Log, Wishreel.App.WishreelApp.RendererColors);
        Encoders = new FfmpegEncoders(tools ?? new FfmpegTools(), Log, new EncoderOptions(Preset: "veryfast", EncoderThreads: 4, StallSeconds: stallSeconds));
        var mixer = new AudioMixer(SampleRate, 2);
        _output.Start(mixer);
        Game = new GameBuilder(_temp.Path, Log) { Encoders = Encoders }
            .With(s => s with { Audio = mixer, Graphics = _renderer, Screen = screen, Renderer = _renderer })
            .Build(new SceneList().Add(new SceneDefinition("Stage", _ => [Stage(dress)])));
        Game.Services.Recording.NameKey = PPs.RecordingVideo;
        Game.LoadSceneNow(0);
        Session = new RecordingSession(Game, paceToWallClock: false);
    }

    public Game Game { get; }
    public Logger Log { get; }
    public FfmpegEncoders Encoders { get; }
    public RecordingSession Session { get; }
    public string DataFolder => _temp.Path;
    public Camera Camera => Game.Find("Camera")!.GetComponent<Camera>()!;
    public AudioSource Music => Game.Find("Music")!.GetComponent<AudioSource>()!;

    /// <summary>One pass of the host's frame loop.</summary>
    public void Frame()
    {
        double dt = Session.NextFrameTime(1 / 60.0);
        Game.Step(dt);
        Session.AfterStep();
    }

    /// <summary>Starts a recording the way the recorder screen does: clock, recorder, camera input, audio input.</summary>
    public (Mp4Recorder Recorder, CameraInput Camera, AudioInput Audio) Start(int width, int height, Action<string> onComplete)
    {
        var clock = new RealtimeClock();
        var recorder = Game.Services.Recording.CreateRecorder(width, height, 50, Game.Audio.SampleRate, Game.Audio.Channels, onComplete, 5_909_760, 3f);
        var camera = new CameraInput(recorder, clock, [Camera]);
        var audio = new AudioInput(recorder, clock, Music, mute: false);
        Music.Play();
        return (recorder, camera, audio);
    }

    /// <summary>The window's last frame as a picture.</summary>
    public PngReader.Picture WindowPicture()
    {
        var file = _temp.File($"window-{Guid.NewGuid():N}.png");
        _renderer.SaveScreenshot(file);
        return PngReader.Read(file);
    }

    /// <summary>Steps frames until the task is done, so callbacks posted to the main loop arrive.</summary>
    public void RunUntil(Func<bool> done, double seconds = 60)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < end)
        {
            Frame();
            Thread.Sleep(5);
        }
        Frame();
    }

    private static SceneObject Stage(Action<SceneObject>? dress)
    {
        var root = new SceneObject("Stage");
        var camera = new SceneObject("Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { OrthographicSize = 8, BackgroundColor = PColor.Hex("#7B5CFF") });
        root.Add(camera);
        var sprite = new SceneObject("Ball");
        sprite.AddComponent(new SpriteRenderer { Sprite = new Sprite(Texture2D.Solid(PColor.White), pixelsPerUnit: 1), Color = PColor.Hex("#FFC24B") });
        sprite.AddComponent(new Orbit());
        root.Add(sprite);
        var music = new SceneObject("Music");
        music.AddComponent(new AudioSource { Clip = Tone(4), Loop = true });
        root.Add(music);
        dress?.Invoke(root);
        return root;
    }

    /// <summary>A 440 Hz tone, quiet enough not to clip.</summary>
    public static AudioClip Tone(double seconds)
    {
        int frames = (int)(seconds * SampleRate);
        var samples = new float[frames * 2];
        for (int i = 0; i < frames; i++)
            samples[2 * i] = samples[2 * i + 1] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * i / SampleRate);
        return AudioClip.FromSamples("tone", SampleRate, 2, samples);
    }

    public void Dispose()
    {
        _output.Stop();
        _renderer.Dispose();
        Raylib.CloseWindow();
        Log.Dispose();
        _temp.Dispose();
    }

    private sealed class Orbit : Component
    {
        protected override void OnFrame()
        {
            float t = (float)Game.Time.Time;
            Transform.LocalPosition = new Vector3(4 * MathF.Cos(t * 3), 4 * MathF.Sin(t * 3), 0);
        }
    }
}
