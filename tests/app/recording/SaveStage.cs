using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.App.Scenes;
using Wishreel.App.Shell;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Tests.App.Preview;
using Wishreel.Tests.Platform.Recording;

namespace Wishreel.Tests.App.Recording;

/// <summary>
/// The fixture theme selected into the editor on the headless host, its music a 20 s tone, ready
/// to record through the counting encoders. Its gallery is a folder of the test's data folder.
/// </summary>
public sealed class SaveStage : IDisposable
{
    public SaveStage(bool landscape = false, bool portrait = true, Func<GameServices, GameServices>? services = null)
    {
        Preview = new PreviewStage(services, Encoders);
        Preview.Themes.Add("bday3", landscape: landscape, portrait: portrait);
        Preview.Open(3, 3);
        Assert.True(Preview.RunUntilPlaying());
        Preview.Script.OnclickSelect(3);
        Host.Step(3);
        Assert.NotNull(Recorder);
        Detail.audioSource!.Clip = Tone(20);
    }

    public PreviewStage Preview { get; }
    public Wishreel.Platform.Hosting.HeadlessHost Host => Preview.App.Host;
    public Game Game => Preview.Game;
    public FaultyEncoders Encoders { get; } = new();
    public ContainerDetail Detail => Game.Find("ObjInputScript")!.GetComponent<ContainerDetail>()!;
    public ReplayCam Recorder => RecordingScreens.Recorder(Game)!;
    public string Gallery => Path.Combine(Host.DataFolder, "gallery");

    public SelectImageFromGellary Editor => Game.Find(CanvasNames.Input)!.GetComponent<SelectImageFromGellary>()!;

    /// <summary>Presses save and runs until the recorder has started (or refused to).</summary>
    public void Save()
    {
        int opened = Encoders.Opened.Count;
        Editor.OnclickSave();
        Assert.True(Host.RunUntil(() => ReplayCam.isRecStart || Encoders.Opened.Count > opened || Recorder.failDialog!.ActiveSelf, 2));
    }

    /// <summary>Saves and runs until the play and share screen shows and the file is in place.</summary>
    public void SaveAndFinish()
    {
        Save();
        Assert.True(Host.RunUntil(() => Preview.App.IsOpen(CanvasNames.PlayShareExit), 60));
        Assert.True(Host.RunUntilReal(() => Recorder.IsFileReady));
    }

    public static AudioClip Tone(double seconds, int rate = 44100)
    {
        int frames = (int)(seconds * rate);
        var samples = new float[frames * 2];
        for (int i = 0; i < frames; i++)
            samples[2 * i] = samples[2 * i + 1] = 0.3f * MathF.Sin(i * 2 * MathF.PI * 440 / rate);
        return AudioClip.FromSamples("tone", rate, 2, samples);
    }

    public void Dispose() => Preview.Dispose();
}
