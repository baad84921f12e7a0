using Wishreel.Platform.Engine;

namespace Wishreel.Platform.Rendering;

/// <summary>Cover fitting: the part of a picture that fills a box of another shape without stretching.</summary>
public static class CoverFit
{
    /// <summary>The centred part of <paramref name="region"/> with the box's aspect (width over height).</summary>
    public static Rect Crop(Rect region, float boxAspect)
    {
        if (region.Width <= 0 || region.Height <= 0 || !(boxAspect > 0) || float.IsInfinity(boxAspect))
            return region;
        float aspect = region.Width / region.Height;
        if (aspect > boxAspect)
        {
            float w = region.Height * boxAspect;
            return new Rect(region.X + (region.Width - w) / 2, region.Y, w, region.Height);
        }
        float h = region.Width / boxAspect;
        return new Rect(region.X, region.Y + (region.Height - h) / 2, region.Width, h);
    }
}
