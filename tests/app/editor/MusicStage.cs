using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.Desktop.Audio;
using Wishreel.Desktop.Plugins;
using Wishreel.Desktop.Recording;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.App.Editor;

/// <summary>
/// The editor on a one-photo template of <see cref="SecGap"/> seconds with its own music source
/// and a 30-second default clip, songs read with ffmpeg, and the desktop song picker on a
/// music folder of the test's own.
/// </summary>
public sealed class MusicStage : IDisposable
{
    public const float SecGap = 12;

    public MusicStage(float secGap = SecGap)
    {
        DefaultClip = AudioClip.FromSamples("Birthday", 44100, 2, new float[44100 * 2 * 30]);
        Stage = new EditorStage("I",
            services: s => s with
            {
                AudioDecoder = new FfmpegAudioDecoder("ffmpeg", s.Audio),
                MakePickers = g => DesktopPickers.For(g, new FfmpegTools(), music: () => Music.Path),
            },
            dress: template =>
            {
                var detail = template.FindChild("ObjInputScript")!.GetComponent<ContainerDetail>()!;
                detail.SecGap = secGap;
                detail.audioSource = template.AddComponent(new AudioSource());
                detail.DefaultaudioClip = DefaultClip;
            });
    }

    public TempFolder Music { get; } = new();
    public EditorStage Stage { get; }
    public AudioClip DefaultClip { get; }
    public Game Game => Stage.Game;
    public SelectImageFromGellary Editor => Stage.Editor;
    public AudioSource Source => Editor.audioSource!;

    /// <summary>The user picks phone music and the picker answers with <paramref name="path"/>; runs until the read is over.</summary>
    public void Pick(string path)
    {
        Editor.OnclickDoneImg();
        Editor.OnClickSelectMusic();
        Stage.App.Host.Step();
        Game.SendMessage(ToastHelper.ObjectName, "receiveMusicPathFromAndroid", path);
        Stage.App.Host.Step(2);
        Assert.True(Stage.App.Host.RunUntilReal(() => Editor.imgMsgAudio is { ActiveSelf: false }, 60));
        Stage.App.Host.Step();
    }

    public bool ErrorShown(out string text)
    {
        text = Editor.txtAudioselfailError?.Value ?? "";
        return Editor.musicselectionfailPanel is { ActiveSelf: true };
    }

    public void Dispose()
    {
        Stage.Dispose();
        Music.Dispose();
    }
}
