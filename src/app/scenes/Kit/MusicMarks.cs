/*
 * Computes the music panel's sprites pixel by pixel when the class is first initialised, and keeps
 * them in static properties. DrawButton and DrawSwitch describe a picture as a function from pixel
 * position to colour and alpha; Draw runs it over the texture. The shape helpers return signed
 * distances turned into coverage from 0 to 1, which is what softens the edges.
 */
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Scenes.Kit;

/// <summary>
/// The music panel's pictures, drawn once with soft edges: the round play and pause buttons, and
/// the theme-music switch on and off.
/// </summary>
public static class MusicMarks
{
    public const int ButtonSize = 160;

    public static Sprite Play { get; } = DrawButton("musicPlay", pause: false);

    public static Sprite Pause { get; } = DrawButton("musicPause", pause: true);

    public static Sprite SwitchOn { get; } = DrawSwitch("switchOn", on: true);

    public static Sprite SwitchOff { get; } = DrawSwitch("switchOff", on: false);

    private static Sprite DrawButton(string name, bool pause)
    {
        int n = ButtonSize;
        // Pixel positions run from 0 to 159, so the centre is 79.5. The radius of 78 leaves room
        // for the soft rim inside the texture.
        float c = (n - 1) / 2f, radius = n / 2f - 2;
        return Draw(name, n, n, (x, y) =>
        {
            float disc = Cover(radius - Distance(x, y, c, c));
            // Max joins the two pause bars, each 18 by 60. The play triangle reaches from c - 18
            // to c + 34, which puts its centroid close to the disc's centre.
            float mark = pause
                ? Math.Max(Box(x, y, c - 22, c, 9, 30), Box(x, y, c + 22, c, 9, 30))
                : Triangle(x, y, c - 18, c - 34, c - 18, c + 34, c + 34, c);
            return mark > 0 ? Blend(Palette.Primary, Palette.Surface, mark, disc) : (Palette.Primary, disc);
        });
    }

    private static Sprite DrawSwitch(string name, bool on)
    {
        const int w = 136, h = 80;
        float r = h / 2f - 2, knobX = on ? w - h / 2f : h / 2f, cy = (h - 1) / 2f;
        var track = on ? Palette.Secondary : Palette.DisabledInk;
        return Draw(name, w, h, (x, y) =>
        {
            // Clamping x to 40..96 gives the nearest point on the pill's middle line. At x = 10
            // the distance is taken from 40, which rounds the end; at x = 70 only the height
            // counts.
            float px = Math.Clamp(x, h / 2f, w - h / 2f);
            float pill = Cover(r - Distance(x, y, px, cy));
            float knob = Cover(r - 8 - Distance(x, y, knobX, cy));
            return Blend(track, Palette.Surface, knob, pill);
        });
    }

    /// <summary>
    /// Mixes the colours by the mark's coverage and passes alpha through, so only the outer shape
    /// decides transparency.
    /// </summary>
    private static (Color, float) Blend(Color under, Color over, float overCover, float alpha)
    {
        var c = new Color(
            under.R + (over.R - under.R) * overCover,
            under.G + (over.G - under.G) * overCover,
            under.B + (over.B - under.B) * overCover);
        return (c, alpha);
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    /// <summary>
    /// Spreads an edge over one pixel: a distance of 0 gives 0.5, while 0.5 or more inside gives 1.
    /// </summary>
    private static float Cover(float signedDistance) => Math.Clamp(signedDistance + 0.5f, 0, 1);

    private static float Box(float x, float y, float cx, float cy, float halfW, float halfH) =>
        Math.Min(Cover(halfW - Math.Abs(x - cx)), Cover(halfH - Math.Abs(y - cy)));

    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float qx, float qy)
    {
        // The smallest signed distance to the three edges, positive inside.
        static float Edge(float x, float y, float x0, float y0, float x1, float y1)
        {
            float dx = x1 - x0, dy = y1 - y0;
            return ((x - x0) * dy - (y - y0) * dx) / MathF.Sqrt(dx * dx + dy * dy);
        }
        // The third corner shows which side of the first edge is inside, so the corners may be
        // given in either direction. No two may coincide, because Edge divides by the edge's
        // length.
        float s = Edge(qx, qy, ax, ay, bx, by) > 0 ? 1 : -1;
        float d = Math.Min(s * Edge(x, y, ax, ay, bx, by), Math.Min(s * Edge(x, y, bx, by, qx, qy), s * Edge(x, y, qx, qy, ax, ay)));
        return Cover(d);
    }

    private static Sprite Draw(string name, int width, int height, Func<float, float, (Color Color, float Alpha)> shade)
    {
        var texture = new Texture2D(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (color, alpha) = shade(x, y);
                var (r, g, b, _) = color.ToBytes();
                int i = (y * width + x) * 4;
                texture.Pixels[i] = r;
                texture.Pixels[i + 1] = g;
                texture.Pixels[i + 2] = b;
                // Alpha comes from the shade function alone; the colour's own alpha is dropped.
                // The cast truncates, so 0.5 is stored as 127.
                texture.Pixels[i + 3] = (byte)(Math.Clamp(alpha, 0, 1) * 255);
            }
        }
        return new Sprite(texture) { Name = name };
    }
}
