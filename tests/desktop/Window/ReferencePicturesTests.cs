/*
 * Checks the picture comparison in ReferencePictures.Match on small generated pictures, so no app
 * window is needed. Picture draws a base image, and its edit callback turns the same drawing into
 * a deviating shot. The theory saves the base as the reference in a temp folder, matches the
 * altered shot against it, and on a failure also inspects the files Match leaves behind. The other
 * test asks for a reference that was never written and checks the advice in the message.
 */
using SkiaSharp;
using Wishreel.Tests.Desktop.Support;
using Wishreel.Tests.Platform;

namespace Wishreel.Tests.Desktop.Window;

public sealed class ReferencePicturesTests
{
    /// <summary>A 100x100 picture, a red block on lilac; <paramref name="edit"/> may change each pixel before it is saved.</summary>
    private static string Picture(TempFolder temp, string name, Func<int, int, SKColor, SKColor>? edit = null)
    {
        using var bitmap = new SKBitmap(100, 100);
        for (int y = 0; y < 100; y++)
        {
            for (int x = 0; x < 100; x++)
            {
                var c = x is >= 20 and < 80 && y is >= 20 and < 50 ? new SKColor(255, 90, 110) : new SKColor(240, 236, 250);
                // Without an edit the base colour is kept, so two calls that pass none draw
                // identical pixels.
                bitmap.SetPixel(x, y, edit?.Invoke(x, y, c) ?? c);
            }
        }
        var path = temp.File(name + ".png");
        // Disposed on return, so the PNG is closed before a caller opens it.
        using var file = File.Create(path);
        bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        return path;
    }

    /// <summary>
    /// The altered patch is measured from the lower right corner: 4 x 5 changes 20 pixels and must
    /// pass, 20 x 20 changes 400 and must fail unless that same area is ignored.
    /// </summary>
    [Theory]
    [InlineData(12, 100, 100, true)]  // every pixel a little off: a driver's rounding
    [InlineData(200, 4, 5, true)]     // a few pixels far off: an edge one pixel over
    [InlineData(200, 20, 20, false)]  // a patch of the screen changed
    [InlineData(200, 20, 20, true, true)]  // the same patch where the comparison looks away (a time stamp)
    public void Small_differences_pass_and_a_changed_patch_fails(int by, int width, int height, bool passes, bool ignored = false)
    {
        using var temp = new TempFolder();
        Picture(temp, "screen");
        // On the lilac ground, 200 off takes red from 240 to 40, so the byte cast doesn't wrap.
        var shot = Picture(temp, "shot", (x, y, c) =>
            x >= 100 - width && y >= 100 - height ? new SKColor((byte)(c.Red - by), c.Green, c.Blue) : c);

        var output = Path.Combine(temp.Path, "out");
        var failure = Record.Exception(() => ReferencePictures.Match(shot, "screen", temp.Path, output,
            ignore: ignored ? [new Area(100 - width, 100 - height, width, height)] : []));

        Assert.True(passes == (failure == null), failure?.Message);
        if (!passes)
        {
            Assert.Contains(Path.Combine(output, "screen.actual.png"), failure!.Message);
            Assert.Contains(Path.Combine(output, "screen.diff.png"), failure.Message);
            Assert.True(File.Exists(Path.Combine(output, "screen.actual.png")));
            using var diff = ReferencePictures.Decode(Path.Combine(output, "screen.diff.png"));
            // (95, 95) lies inside the failing 20 x 20 patch, which starts at (80, 80); (5, 5) is
            // untouched, so the diff must mark only the former in pure red.
            Assert.Equal(new SKColor(255, 0, 0), diff.GetPixel(95, 95));
            Assert.NotEqual(new SKColor(255, 0, 0), diff.GetPixel(5, 5));
        }
    }

    [Fact]
    public void A_missing_reference_says_how_to_make_one()
    {
        using var temp = new TempFolder();
        var shot = Picture(temp, "shot");
        var failure = Record.Exception(() => ReferencePictures.Match(shot, "nowhere", temp.Path, temp.Path));
        Assert.Contains("WISHREEL_UPDATE_REFERENCES=1 ./wishreel test", failure!.Message);
    }
}
