using System.Diagnostics;
using System.Globalization;
using SkiaSharp;
using Wishreel.App;
using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Shell;
using Wishreel.Desktop.Photos;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Hosting;
using Wishreel.Platform.Photos;
using Wishreel.Platform.Rendering;

namespace Wishreel.Bench.Photos;

/// <summary>
/// A pick of a 24 MP camera JPEG to the photo in its slot: the picker's answer goes to the
/// editor, which decodes it off the main loop, reduced for the slot, and puts it into the
/// slot's pictures. Prints the time (median of five picks, main loop paced at 60 Hz) and the
/// resident memory the pick adds at its peak, sampled every millisecond.
/// </summary>
public static class PhotoBench
{
    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("wishreel-bench-photo-").FullName;
        try
        {
            var photo = Path.Combine(folder, "camera.jpg");
            long bytes = WriteCameraJpeg(photo, 6000, 4000);
            using var host = new HeadlessHost(WishreelApp.Scenes(), Path.Combine(folder, "data"), frameTime: 1.0 / 60, services: s => s with { Photos = new SkiaPhotoDecoder() });
            WishreelApp.Configure(host.Game);
            host.Start(1);
            host.Step(2);
            var slot = Template(host.Game);
            host.Game.LoadScene(SceneNames.Editor, LoadMode.Additive);
            host.Step(2);
            var editor = host.Game.Find(CanvasNames.Input)!.GetComponent<SelectImageFromGellary>()!;
            var picture = slot.GetComponent<SpriteRenderer>()!;

            var times = new List<double>();
            long peakAdded = 0;
            for (int run = 0; run < 6; run++)
            {
                picture.Sprite = null;
                SelectImageFromGellary.FreeupMemory();
                long before = Rss();
                long peak = before;
                using var stop = new CancellationTokenSource();
                var sampler = Task.Run(() =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        peak = Math.Max(peak, Rss());
                        Thread.Sleep(1);
                    }
                });
                var clock = Stopwatch.StartNew();
                host.Game.SendMessage(ImageSelection.ObjectName, "receiveImagePathFromAndroid", photo);
                host.RunUntilReal(() => picture.Sprite != null, 30);
                double seconds = clock.Elapsed.TotalSeconds;
                stop.Cancel();
                sampler.Wait();
                if (picture.Sprite == null)
                    throw new InvalidOperationException("the photo never reached its slot");
                // The first pick also loads the codec; it is left out of the figures.
                if (run == 0)
                    continue;
                times.Add(seconds);
                peakAdded = Math.Max(peakAdded, peak - before);
            }
            times.Sort();
            var texture = picture.Sprite!.Texture;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"case=photo-pick source=6000x4000_jpeg file_mb={bytes / 1e6:0.0} shown={texture.Width}x{texture.Height} pick_to_slot_s={times[times.Count / 2]:0.000} pick_to_slot_max_s={times[^1]:0.000} peak_added_mb={peakAdded / 1e6:0} picks={times.Count}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One photo slot in a 4:3 frame, as a theme has it.</summary>
    private static SceneObject Template(Game game)
    {
        var root = new SceneObject("Template");
        var camera = new SceneObject("MainCamera").With(new Camera { OrthographicSize = 9.6f });
        var slot = new SceneObject("Picture") { Tag = Tags.Image }.With(new SpriteRenderer { FitSize = new(8, 6) }, new EnumForImage());
        var input = new SceneObject("InputObj", isRect: true);
        input.Add(new SceneObject("Row0"));
        foreach (var o in new[] { camera, slot, input })
            root.Add(o);
        root.Add(new SceneObject("ObjInputScript").With(new ContainerDetail { InputObj = input, containerObj = [slot], image = [slot], spriteImageObj = [input.GetChild(0)], Maincam = camera, SecGap = 15 }));
        game.AddRoot(root);
        return slot;
    }

    /// <summary>A camera-like JPEG: smooth light with fine grain, so it neither compresses to nothing nor decodes unusually fast.</summary>
    private static long WriteCameraJpeg(string path, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [new SKColor(250, 170, 90), new SKColor(60, 110, 200)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, width, height, sky);
            using var grain = new SKPaint { Shader = SKShader.CreatePerlinNoiseFractalNoise(0.05f, 0.05f, 3, 7), BlendMode = SKBlendMode.Overlay };
            canvas.DrawRect(0, 0, width, height, grain);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 92);
        File.WriteAllBytes(path, data.ToArray());
        return data.Size;
    }

    private static long Rss()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        return 0;
    }
}
