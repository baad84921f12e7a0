/*
 * Builds the sample content other tests load or serve: encoded pictures, a short tone, and bundles
 * of clips, tutorial pages, thumbnails or a theme. Png and Wav return finished file bytes, and the
 * bundle methods use them where they need assets. Those methods return a BundleWriter rather than
 * a file, so the caller decides whether to write it to disk, put it on a server or take its bytes.
 */
using Wishreel.Content.Music;
using Wishreel.Platform.Audio;
using Wishreel.Platform.Content.Images;
using Wishreel.Platform.Content.Scenes;
using Wishreel.Platform.Content;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.Platform.Content;

/// <summary>Small real bundles for tests: pictures, clips, panels and thumbnails as the catalogue expects them.</summary>
public static class ContentFixtures
{
    public static readonly string[] ClipNames = ["invitation", "love", "Letest", "Birthday", "kids", "emotional", "festival"];

    /// <summary>
    /// Has as many entries as ClipNames and differs in two places: "profs" stands where the clip is
    /// "Letest", and "bday" where it is "Birthday".
    /// </summary>
    public static readonly string[] Codes = ["invitation", "love", "profs", "bday", "kids", "emotional", "festival"];

    public static byte[] Png(byte r, byte g, byte b, int size = 4)
    {
        var t = Texture2D.Solid(new Color(r / 255f, g / 255f, b / 255f), size);
        return PngEncoder.Encode(t);
    }

    /// <summary>A short 16-bit stereo WAV of a soft tone.</summary>
    public static byte[] Wav(double seconds = 0.05, int rate = 44100)
    {
        // The cast drops any part of a frame; the defaults give 0.05 * 44100 = 2205 frames, or
        // 4410 interleaved samples.
        int frames = (int)(seconds * rate);
        var samples = new float[frames * 2];
        for (int i = 0; i < frames; i++)
            samples[2 * i] = samples[2 * i + 1] = 3000f / 32767 * MathF.Sin(i * 2 * MathF.PI * 440 / rate);
        return WavWriter.Pcm16(AudioClip.FromSamples("tone", rate, 2, samples));
    }

    public static BundleWriter Audio()
    {
        var b = new BundleWriter("audiobundle");
        foreach (var name in ClipNames)
            b.Add(name, AssetTypes.Audio, Wav());
        return b;
    }

    /// <summary>The tutorial panel with seven pages, page 1 shown.</summary>
    public static BundleWriter Tutorial()
    {
        var panel = new SceneObject("PanelHowtouse", isRect: true);
        for (int i = 1; i <= 7; i++)
        {
            // Pages are numbered from 1, and all but the first are switched off before being
            // added, so the stored panel opens on "Page1".
            var page = new SceneObject("Page" + i, isRect: true).With(new Text { Value = "Step " + i });
            if (i > 1)
                page.SetActive(false);
            panel.Add(page);
        }
        return new BundleWriter("canvhowtouse").Add("PanelHowtouse", AssetTypes.SceneObject, SceneDocument.Write(panel));
    }

    /// <summary>Thumbnail bundle "_code" with scene objects "0".."count-1", each showing the picture of its number.</summary>
    public static BundleWriter Thumbnails(string code, int count)
    {
        var b = new BundleWriter("_" + code);
        for (int k = 0; k < count; k++)
        {
            var name = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The red value tells thumbnails apart: 0, 40, 80 and so on. The byte cast wraps, so
            // number 7 gets 280 - 256 = 24, and colours repeat only from number 32.
            var png = Png((byte)(k * 40), 100, 200);
            var texture = new PngDecoder().Decode(png, name);
            var thumb = new SceneObject(name, isRect: true).With(new Image { Sprite = new Sprite(texture) { Name = name } });
            // Each number yields two assets of the same name, a texture and the object showing it,
            // so a bundle of 3 thumbnails lists 6 assets. The texture was decoded under that name
            // too, which lets the stored sprite refer to it.
            b.Add(name, AssetTypes.Texture, png).Add(name, AssetTypes.SceneObject, SceneDocument.Write(thumb));
        }
        return b;
    }

    /// <summary>A theme bundle stand-in: only its name matters to the catalogue.</summary>
    public static BundleWriter Theme(string name) => new BundleWriter(name).Add("ObjInputScript", AssetTypes.Text, "template"u8.ToArray());
}
