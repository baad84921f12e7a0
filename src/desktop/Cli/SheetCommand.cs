/*
 * Parses the arguments, picks themes by name, and lays them out on one Skia surface: a row per
 * category, a column per theme. A single RenderRoad is reused for the whole sheet, so each theme
 * goes through the same order: Open, fill its slots, Peak to draw the frame, then Leave before the
 * next Open. The PNG is written only after every cell is drawn, so a theme that throws ends the
 * run with no sheet written.
 */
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
    public const string Usage = "usage: wishreel sheet --out FILE [--theme bday0,love1] [--photo FILE] [--text KEY=VALUE] [--cell PIXELS] [--data-dir DIR]";

    /// <summary>
    /// In pixels: the strip under each cell that holds its name and title, and the space around
    /// cells. With a cell of 480, columns start 504 apart and rows 574 apart.
    /// </summary>
    private const int Label = 70, Gap = 24;

    /// <summary>Seconds before the story's end where a theme peaks: everything in, the last burst flying.</summary>
    private const float PeakBeforeEnd = 0.9f;

    /// <summary>
    /// Returns 0 once the sheet is written; bad arguments, unknown themes and frames that can't be
    /// drawn leave as a RenderException carrying the exit kind.
    /// </summary>
    public static int Run(List<string> args)
    {
        string? output = null, photo = null, only = null, dataDir = null;
        int cell = 480;
        var texts = new Dictionary<string, string>();
        for (int i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it. When nothing
            // follows, i has not moved and the message names the option itself.
            string Value() => i + 1 < args.Count ? args[++i] : throw new RenderException(RenderExit.Usage, $"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": output = Path.GetFullPath(Value()); break;
                case "--photo": photo = Path.GetFullPath(Value()); break;
                case "--theme": only = Value(); break;
                case "--data-dir": dataDir = Path.GetFullPath(Value()); break;
                case "--cell":
                    // NumberStyles.None takes bare digits only, so a sign, space or separator is
                    // refused like a number out of range.
                    if (!int.TryParse(Value(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out cell) || cell is < 120 or > 1920)
                        throw new RenderException(RenderExit.Usage, "--cell takes pixels from 120 to 1920");
                    break;
                case "--text":
                    // Splits at the first '=' only: "name=a=b" sets name to "a=b". An empty value
                    // passes here, an empty key does not.
                    var pair = Value().Split('=', 2);
                    if (pair.Length != 2 || pair[0].Length == 0)
                        throw new RenderException(RenderExit.Usage, "--text takes KEY=VALUE");
                    texts[pair[0]] = pair[1];
                    break;
                default: throw new RenderException(RenderExit.Usage, $"unknown argument '{args[i]}'");
            }
        }
        if (output == null)
            throw new RenderException(RenderExit.Usage, "sheet needs --out FILE");
        // With the variable unset this is empty, and the paths built from it resolve against the
        // current directory.
        var sources = Environment.GetEnvironmentVariable(EmbeddedContent.SourcesVariable) ?? "";
        photo ??= Path.Combine(sources, "..", "samples", "photo.jpg");
        var o = new RenderOptions { DataDir = dataDir ?? HostOptions.DefaultDataDir() };
        var bundles = RenderCommand.BundlesFor(o);
        var wanted = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        var names = Directory.GetFiles(Path.Combine(sources, "themes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Where(n => RenderRoad.Locate(n) != null && (wanted == null || wanted.Contains(n))).ToList();
        // A wanted name is missing if it has no JSON file or RenderRoad can't locate it; only the
        // first such name is reported.
        if (wanted != null && wanted.Except(names).FirstOrDefault() is { } missing)
            throw new RenderException(RenderExit.BadInput, $"there is no theme '{missing}'");

        var rows = names.GroupBy(n => RenderRoad.Locate(n)!.Value.Category).OrderBy(g => g.Key)
            .Select(g => g.OrderBy(n => RenderRoad.Locate(n)!.Value.Theme).ToList()).ToList();
        // The widest category sets the width, and shorter rows end in bare background. Three
        // columns of 480 make 24 + 3 * 504 = 1536 pixels.
        int columns = rows.Max(r => r.Count);
        var info = new SKImageInfo(Gap + columns * (cell + Gap), Gap + rows.Count * (cell + Label + Gap), SKColorType.Rgba8888, SKAlphaType.Premul);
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
                    // A typed text a theme has no slot for, or one its slot refuses, is left as the theme's own.
                    foreach (var slot in road.Slots())
                    {
                        if (slot.IsPhoto && File.Exists(photo))
                            road.PlacePhoto(slot, photo);
                        else if (!slot.IsPhoto && texts.TryGetValue(slot.Key, out var typed) && slot.Problem(typed) == null)
                            road.PlaceText(slot, typed);
                    }
                    var title = Content.Themes.ThemeReader.Read(Path.Combine(sources, "themes", name + ".json")).Title;
                    using var frame = Peak(road, cell);
                    float x = Gap + c * (cell + Gap), y = Gap + r * (cell + Label + Gap);
                    // The frame is narrower or lower than its square cell, so it is centred: 270
                    // by 480 in a cell of 480 starts 105 pixels in.
                    using (var picture = SKImage.FromBitmap(frame))
                        canvas.DrawImage(picture, x + (cell - frame.Width) / 2f, y + (cell - frame.Height) / 2f, new SKSamplingOptions(SKFilterMode.Linear));
                    Drawing.Text(canvas, $"{name}  {title}", x + cell / 2f, y + cell + 44, 30, SKColors.White, Drawing.Title, cell);
                    road.Leave();
                    Console.Error.WriteLine($"sheet: {name}");
                }
            }
        }
        finally
        {
            // The road is disposed by now, as its using ends with the try block. A folder that
            // can't be deleted must not replace the run's own result or error.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // Written beside the output and then renamed over it, so a write that fails partway leaves
        // an earlier sheet as it was.
        var temp = output + ".part";
        File.WriteAllBytes(temp, png.ToArray());
        File.Move(temp, output, overwrite: true);
        Console.WriteLine($"sheet: {names.Count} themes in {output}");
        return 0;
    }

    /// <summary>The open theme's render camera at its peak, fitted into a cell.</summary>
    private static SKBitmap Peak(RenderRoad road, int cell)
    {
        var (length, landscape) = road.Shape();
        // The long side fills the cell and the other is 9/16 of it, rounded down: 480 gives 270,
        // 500 gives 281. Multiplying first matters, since 9 / 16 alone is 0 in whole numbers.
        int w = landscape ? cell : cell * 9 / 16, h = landscape ? cell * 9 / 16 : cell;
        // Counted back from the end of the recorded part, not of the whole timeline; a theme too
        // short for that is drawn at 0.
        var rgba = road.Frame(Math.Max(0, length - Content.Themes.ThemeReader.UnrecordedTail - PeakBeforeEnd), w, h, steps: 2)
            ?? throw new RenderException(RenderExit.Content, "the theme has no camera or timeline to draw");
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        return bitmap;
    }
}
