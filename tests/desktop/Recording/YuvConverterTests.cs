using Wishreel.Desktop.Recording;

namespace Wishreel.Tests.Desktop.Recording;

public sealed class YuvConverterTests
{
    /// <summary>The vector path gives the plain loop's bytes, whole blocks and leftover columns alike, in one band or many.</summary>
    [Theory]
    [InlineData(2, 2, 0)]
    [InlineData(16, 2, 0)]
    [InlineData(30, 6, 0)]
    [InlineData(540, 8, 0)]
    [InlineData(540, 8, 1)]
    [InlineData(1080, 4, 0)]
    [InlineData(30, 6, 1)]
    public void Vectors_and_the_plain_loop_agree(int width, int height, int bands)
    {
        var random = new Random(width * 31 + height);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        // Extremes too: black, white and pure primaries at the start of the frame.
        byte[][] corners = [[0, 0, 0, 255], [255, 255, 255, 255], [255, 0, 0, 0], [0, 255, 0, 9], [0, 0, 255, 128]];
        for (int i = 0; i < corners.Length && i < width * height; i++)
            corners[i].CopyTo(rgba, i * 4);
        var expected = new byte[YuvConverter.FrameBytes(width, height)];
        var actual = new byte[expected.Length];

        YuvConverter.ConvertPlain(rgba, expected, width, height);
        YuvConverter.Convert(rgba, actual, width, height, bands);

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Grey_stays_neutral_in_limited_range()
    {
        // A black row over a white one: every 2 x 2 square averages to mid grey.
        var rgba = new byte[32 * 2 * 4];
        rgba.AsSpan(rgba.Length / 2).Fill(255);
        for (int i = 3; i < rgba.Length; i += 4)
            rgba[i] = 255;
        var yuv = new byte[YuvConverter.FrameBytes(32, 2)];
        YuvConverter.Convert(rgba, yuv, 32, 2);
        Assert.Equal(16, yuv[0]);
        Assert.Equal(235, yuv[32 + 31]);
        Assert.All(yuv.AsSpan(64).ToArray(), c => Assert.Equal(128, c));
    }
}
