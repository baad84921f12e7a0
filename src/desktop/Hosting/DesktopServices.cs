using Wishreel.Desktop.Audio;
using Wishreel.Desktop.Recording;
using Wishreel.Desktop.Rendering;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Bridge;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Recording;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Desktop.Hosting;

/// <summary>
/// What every game made on this machine draws, sounds, decodes and saves with, whether it runs in
/// the window or makes videos without one; each host adds what only it has.
/// </summary>
public static class DesktopServices
{
    public static GameServices Fill(GameServices s, Renderer renderer, ScreenInfo screen, HostBridge bridge, ToastQueue toasts,
        AudioMixer mixer, FfmpegTools ffmpeg, IVideoGallery gallery) => s with
    {
        Bridge = bridge,
        Audio = mixer,
        Graphics = renderer,
        Screen = screen,
        Toasts = toasts,
        Renderer = renderer,
        Gallery = gallery,
        AudioDecoder = new FfmpegAudioDecoder(ffmpeg.Ffmpeg, mixer),
        Converter = new FfmpegConverter(ffmpeg),
        Composer = new Rendering.Typesetting.IcuTextComposer(),
        Photos = new Photos.SkiaPhotoDecoder(),
        MakePickers = g => Plugins.DesktopPickers.For(g, ffmpeg),
    };
}
