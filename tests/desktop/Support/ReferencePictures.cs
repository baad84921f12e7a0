using SkiaSharp;

namespace Wishreel.Tests.Desktop.Support;

/// <summary>
/// Compares a screenshot with its reference picture in tests/desktop/references. Pixels may
/// differ a little (a software GL driver rounds differently under load), and a few may differ
/// a lot (an anti-aliased edge one pixel over); more than that is a changed screen. On a
/// mismatch the actual picture and a diff (changed pixels red over a faded copy) go to
/// TestResults/pictures and the failure names them. With WISHREEL_UPDATE_REFERENCES=1 the
/// shot becomes the new reference instead.
/// </summary>
internal static class ReferencePictures
{
    public const string UpdateVariable = "WISHREEL_UPDATE_REFERENCES";

    public static string Folder => Path.Combine(RepoFolders.Root, "tests", "desktop", "references");

    public static string OutputFolder => Path.Combine(RepoFolders.Root, "TestResults", "pictures");

    /// <param name="name">The reference's name without ".png", e.g. "main-menu".</param>
    /// <param name="channelTolerance">How far one channel of a pixel may be off and still count as the same.</param>
    /// <param name="maxChangedFraction">The share of pixels that may be off by more.</param>
    /// <param name="ignore">Areas left out of the comparison, in the shot's pixels: text that differs every run, such as a file's time stamp.</param>
    public static void Match(string shot, string name, int channelTolerance = 24, double maxChangedFraction = 0.003, params Area[] ignore) =>
        Match(shot, name, Folder, OutputFolder, channelTolerance, maxChangedFraction, ignore);

    internal static void Match(string shot, string name, string folder, string outputFolder, int channelTolerance = 24, double maxChangedFraction = 0.003,
        params Area[] ignore)
    {
        Assert.True(File.Exists(shot), $"the screenshot {shot} was not written");
        var reference = Path.Combine(folder, name + ".png");
        if (Environment.GetEnvironmentVariable(UpdateVariable) == "1")
        {
            Directory.CreateDirectory(folder);
            File.Copy(shot, reference, overwrite: true);
            return;
        }
        Assert.True(File.Exists(reference),
            $"no reference picture {reference}; make it with {UpdateVariable}=1 ./wishreel test and look at it before committing it");

        using var actual = Decode(shot);
        using var expected = Decode(reference);
        if (actual.Width != expected.Width || actual.Height != expected.Height)
        {
            var kept = Keep(shot, name, outputFolder);
            Assert.Fail($"{name}: the screen is {actual.Width}x{actual.Height} but its reference is {expected.Width}x{expected.Height}; actual picture: {kept}");
        }

        var (changed, diff) = Compare(expected, actual, channelTolerance, ignore);
        using (diff)
        {
            long total = (long)actual.Width * actual.Height;
            if (changed <= total * maxChangedFraction)
                return;
            var keptActual = Keep(shot, name, outputFolder);
            var diffPath = Path.Combine(outputFolder, name + ".diff.png");
            using (var file = File.Create(diffPath))
                diff.Encode(file, SKEncodedImageFormat.Png, 100);
            Assert.Fail($"{name}: {changed} of {total} pixels ({100.0 * changed / total:0.##} %) differ from {reference} by more than {channelTolerance}; "
                + $"{100 * maxChangedFraction:0.##} % may. Actual: {keptActual}; diff: {diffPath}. "
                + $"If the screen changed on purpose, refresh with {UpdateVariable}=1 ./wishreel test.");
        }
    }

    /// <summary>Pixels off by more than the tolerance in any channel, and a picture that shows where.</summary>
    internal static (long Changed, SKBitmap Diff) Compare(SKBitmap expected, SKBitmap actual, int channelTolerance, params Area[] ignore)
    {
        var diff = new SKBitmap(new SKImageInfo(actual.Width, actual.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var a = expected.GetPixelSpan();
        var b = actual.GetPixelSpan();
        var d = diff.GetPixelSpan();
        long changed = 0;
        for (int i = 0; i < b.Length; i += 4)
        {
            int x = i / 4 % actual.Width, y = i / 4 / actual.Width;
            if (Ignored(ignore, x, y))
            {
                (d[i], d[i + 1], d[i + 2], d[i + 3]) = ((byte)150, (byte)170, (byte)230, (byte)255);
                continue;
            }
            int off = Math.Max(Math.Max(Math.Abs(a[i] - b[i]), Math.Abs(a[i + 1] - b[i + 1])), Math.Max(Math.Abs(a[i + 2] - b[i + 2]), Math.Abs(a[i + 3] - b[i + 3])));
            if (off > channelTolerance)
            {
                changed++;
                (d[i], d[i + 1], d[i + 2], d[i + 3]) = ((byte)255, (byte)0, (byte)0, (byte)255);
            }
            else
            {
                byte grey = (byte)(191 + (b[i] + b[i + 1] + b[i + 2]) / 12);
                (d[i], d[i + 1], d[i + 2], d[i + 3]) = (grey, grey, grey, (byte)255);
            }
        }
        return (changed, diff);
    }

    private static bool Ignored(Area[] ignore, int x, int y)
    {
        foreach (var area in ignore)
        {
            if (area.Contains(x, y))
                return true;
        }
        return false;
    }

    /// <summary>Decoded as straight RGBA bytes, whatever the file's own layout.</summary>
    internal static SKBitmap Decode(string path)
    {
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException($"{path} is not a picture");
        var info = codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Unpremul);
        return SKBitmap.Decode(codec, info) ?? throw new InvalidDataException($"{path} could not be decoded");
    }

    private static string Keep(string shot, string name, string outputFolder)
    {
        Directory.CreateDirectory(outputFolder);
        var kept = Path.Combine(outputFolder, name + ".actual.png");
        File.Copy(shot, kept, overwrite: true);
        return kept;
    }
}

/// <summary>A rectangle of pixels, from its top-left corner.</summary>
internal readonly record struct Area(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
