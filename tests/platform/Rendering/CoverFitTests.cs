using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Tests.Platform.Rendering;

public class CoverFitTests
{
    [Theory]
    [InlineData(0, 0, 300, 200, 1f, 50, 0, 200, 200)]     // wide into a square: the sides go
    [InlineData(0, 0, 200, 400, 1f, 0, 100, 200, 200)]    // tall into a square: top and bottom go
    [InlineData(10, 20, 400, 300, 0.75f, 97.5f, 20, 225, 300)] // a part of a sheet keeps its offset
    [InlineData(0, 0, 160, 90, 16f / 9, 0, 0, 160, 90)]    // the same shape: all of it
    [InlineData(0, 0, 100, 100, 0f, 0, 0, 100, 100)]       // no box shape: left whole
    [InlineData(0, 0, 0, 100, 1f, 0, 0, 0, 100)]           // an empty picture: left as it is
    public void The_centred_part_with_the_boxs_shape_is_shown(float x, float y, float w, float h, float aspect, float ex, float ey, float ew, float eh)
    {
        var crop = CoverFit.Crop(new Rect(x, y, w, h), aspect);
        Assert.Equal(new Rect(ex, ey, ew, eh), crop);
    }
}
