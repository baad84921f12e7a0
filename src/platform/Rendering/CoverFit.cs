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

    /// <summary>
    /// The part of <paramref name="picture"/> a fitted box shows when zoomed in by
    /// <paramref name="zoom"/> (at least 1) and panned by <paramref name="pan"/> (-1 to 1 per axis):
    /// the cover crop made smaller, moved within the picture and never past its edges.
    /// </summary>
    public static Rect Window(Rect picture, float boxAspect, float zoom, System.Numerics.Vector2 pan)
    {
        var crop = Crop(picture, boxAspect);
        float z = Math.Max(1, zoom);
        float w = crop.Width / z, h = crop.Height / z;
        float px = Math.Clamp(pan.X, -1, 1), py = Math.Clamp(pan.Y, -1, 1);
        float cx = picture.X + picture.Width / 2 + px * (picture.Width - w) / 2;
        float cy = picture.Y + picture.Height / 2 + py * (picture.Height - h) / 2;
        return new Rect(cx - w / 2, cy - h / 2, w, h);
    }

    /// <summary>The part of a picture turned by <paramref name="turnDegrees"/> inside a box that the box's bounds show, zoomed and panned.</summary>
    public static Rect Window(Rect picture, System.Numerics.Vector2 box, float turnDegrees, float zoom, System.Numerics.Vector2 pan)
    {
        var bounds = TurnedBounds(box, turnDegrees);
        return Window(picture, bounds.Y > 0 ? bounds.X / bounds.Y : 0, zoom, pan);
    }

    /// <summary>
    /// The bounds, along a picture's own axes, of a box the picture is turned in by
    /// <paramref name="degrees"/>: a cover fit to these keeps the turned picture over every corner
    /// of the box.
    /// </summary>
    public static System.Numerics.Vector2 TurnedBounds(System.Numerics.Vector2 box, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        return new(box.X * c + box.Y * s, box.X * s + box.Y * c);
    }
}
