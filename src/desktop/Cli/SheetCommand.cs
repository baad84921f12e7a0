using System.Runtime.InteropServices;
using SkiaSharp;
using Wishreel.Content;
using Wishreel.Content.Pictures;
using Wishreel.Platform.Animation;
using Wishreel.Platform.Rendering;

namespace Wishreel.Desktop.Cli;

/// <summary>
/// `sheet --out FILE [--theme a,b] [--photo FILE]`: every theme's frame at its peak, as its render
/// camera draws it with a sample photo in each slot and its own texts, one category a row, in one
/// picture to see the library at a glance.
/// </summary>
public static class SheetCommand
{
    public const string Usage = "usage: wishreel sheet --out FILE [--theme bday0,love1] [--photo FILE] [--data-dir DIR]";

    private const int Cell = 480, Label = 70, Gap = 24;

    /// <summary>Seconds before the story's end where a theme peaks: everything in, the last burst flying.</summary>
    private const float PeakBeforeEnd = 0.9f;

    public static int Run(List<string> args)
    {
        string? output = null, photo = null, only = null, dataDir = null;
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new RenderException(RenderExit.Usage, $"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": output = Path.GetFullPath(Value()); break;
                case "--photo": photo = Path.GetFullPath(Value()); break;
                case "--theme": only = Value(); break;
                case "--data-dir": dataDir = Path.GetFullPath(Value()); break;
                default: throw new RenderException(RenderExit.Usage, $"unknown argument '{args[i]}'");
            }
        }
        if (output == null)
            throw new RenderException(RenderExit.Usage, "sheet needs --out FILE");
        var sources = Environment.GetEnvironmentVariable(EmbeddedContent.SourcesVariable) ?? "";
        photo ??= Path.Combine(sources, "..", "samples", "photo.jpg");
        var o = new RenderOptions { DataDir = dataDir ?? HostOptions.DefaultDataDir() };
        var bundles = RenderCommand.BundlesFor(o);
        var wanted = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        var names = Directory.GetFiles(Path.Combine(sources, "themes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Where(n => RenderRoad.Locate(n) != null && (wanted == null || wanted.Contains(n))).ToList();
        if (wanted != null && wanted.Except(names).FirstOrDefault() is { } missing)
            throw new RenderException(RenderExit.BadInput, $"there is no theme '{missing}'");

        var rows = names.GroupBy(n => RenderRoad.Locate(n)!.Value.Category).OrderBy(g => g.Key)
            .Select(g => g.OrderBy(n => RenderRoad.Locate(n)!.Value.Theme).ToList()).ToList();
        int columns = rows.Max(r => r.Count);
        var info = new SKImageInfo(Gap + columns * (Cell + Gap), Gap + rows.Count * (Cell + Label + Gap), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x16, 0x14, 0x22));
        var work = Directory.CreateTempSubdirectory("wishreel-sheet-").FullName;
        try
        {
            using var road = new RenderRoad(work, bundles);
            for (int r = 0; r < rows.Count; r++)
            {
                for (int c = 0; c < rows[r].Count; c++)
                {
                    var name = rows[r][c];
                    road.Open(name);
                    foreach (var slot in road.Slots().Where(s => s.IsPhoto && File.Exists(photo)))
                        road.PlacePhoto(slot, photo);
                    var title = Content.Themes.ThemeReader.Read(Path.Combine(sources, "themes", name + ".json")).Title;
                    using var frame = Peak(road);
                    float x = Gap + c * (Cell + Gap), y = Gap + r * (Cell + Label + Gap);
                    using (var picture = SKImage.FromBitmap(frame))
                        canvas.DrawImage(picture, x + (Cell - frame.Width) / 2f, y + (Cell - frame.Height) / 2f, new SKSamplingOptions(SKFilterMode.Linear));
                    Drawing.Text(canvas, $"{name}  {title}", x + Cell / 2f, y + Cell + 44, 30, SKColors.White, Drawing.Title, Cell);
                    road.Leave();
                    Console.Error.WriteLine($"sheet: {name}");
                }
            }
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        var temp = output + ".part";
        File.WriteAllBytes(temp, png.ToArray());
        File.Move(temp, output, overwrite: true);
        Console.WriteLine($"sheet: {names.Count} themes in {output}");
        return 0;
    }

    /// <summary>The open theme's render camera at its peak, fitted into a cell.</summary>
    private static SKBitmap Peak(RenderRoad road)
    {
        var detail = road.Editor!.c!;
        int w = detail.isLandscape ? Cell : Cell * 9 / 16, h = detail.isLandscape ? Cell * 9 / 16 : Cell;
        var target = new RenderTexture(w, h, 24);
        var camera = detail.RenderCam!.GetComponent<Camera>()!;
        var (wasOn, wasTarget) = (camera.Enabled, camera.TargetTexture);
        camera.Enabled = true;
        camera.TargetTexture = target;
        // The editor's slot highlights are not part of the video.
        var rows = detail.InputObj;
        bool rowsShown = rows?.ActiveSelf ?? false;
        rows?.SetActive(false);
        var timeline = detail.TimelineObj!.GetComponent<Timeline>()!;
        timeline.Time = Math.Max(0, detail.SecGap - Content.Themes.ThemeReader.UnrecordedTail - PeakBeforeEnd);
        timeline.Evaluate();
        road.Step();
        road.Step();
        var rgba = new byte[w * h * 4];
        target.ReadPixels(rgba);
        (camera.Enabled, camera.TargetTexture) = (wasOn, wasTarget);
        rows?.SetActive(rowsShown);
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        return bitmap;
    }
}
