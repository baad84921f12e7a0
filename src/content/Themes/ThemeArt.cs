/*
 * Draws one decoration picture of a given kind, colour and pixel size onto a canvas that the
 * caller owns. Paint hands illustration kinds to ThemeIllustrations and looks other names up in a
 * table of painters, made of the methods and short lambdas here and two painters from LightArt.
 * The painters in this class place their points as fractions of the side s, with x running right
 * and y running down, so one drawing serves any size. Later strokes cover earlier ones, so the
 * order of calls inside a painter is its layering, and most reordering changes the picture. The
 * table is the only state held between calls.
 */
using SkiaSharp;
using Wishreel.Content.Pictures;

namespace Wishreel.Content.Themes;

/// <summary>
/// The decoration pieces, drawn as square pictures: each kind in one colour, lit and shaded from
/// it, centred, with room around it for its glow.
/// </summary>
public static class ThemeArt
{
    /// <summary>
    /// Maps a kind's name to its painter, called with the canvas, the side in pixels and the
    /// colour. The default string comparer is used, so names match by exact case. Adding an entry
    /// is enough to make a kind drawable and to list it in Kinds. Bokeh scales the colour's own
    /// alpha for its rim, so an opaque 255 becomes 140 and a translucent colour stays
    /// proportionally fainter.
    /// </summary>
    private static readonly Dictionary<string, Action<SKCanvas, float, SKColor>> Painters = new()
    {
        ["balloon"] = Balloon,
        ["confetti"] = (c, s, k) => { using var p = Drawing.Fill(k); c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.3f, s * 0.38f, s * 0.7f, s * 0.62f), s * 0.04f), p); },
        ["streamer"] = Streamer,
        ["heart"] = (c, s, k) => Shaded(c, s, k, (cv, p) => Drawing.Heart(cv, s / 2, s * 0.52f, s * 0.8f, p)),
        ["star"] = (c, s, k) => Shaded(c, s, k, (cv, p) => Drawing.Star(cv, s / 2, s / 2, s * 0.42f, p)),
        ["sparkle"] = Sparkle,
        ["bokeh"] = (c, s, k) => { using var p = Radial(s, k, k.WithAlpha((byte)(k.Alpha * 0.55f)), 0.45f); c.DrawCircle(s / 2, s / 2, s * 0.45f, p); },
        ["glow"] = (c, s, k) => { using var p = Radial(s, k, k.WithAlpha(0), 0.5f); c.DrawCircle(s / 2, s / 2, s * 0.5f, p); },
        ["lamp"] = Lamp,
        ["rangoli"] = Rangoli,
        ["firework"] = Firework,
        ["planet"] = Planet,
        ["rocket"] = Rocket,
        ["bird"] = Bird,
        ["butterfly"] = Butterfly,
        ["flower"] = Flower,
        ["leaf"] = (c, s, k) => Shaded(c, s, k, (cv, p) => cv.DrawPath(Leaf(s), p)),
        ["petal"] = (c, s, k) => { using var p = Drawing.Fill(k); c.DrawOval(s / 2, s / 2, s * 0.22f, s * 0.34f, p); },
        ["cloud"] = Cloud,
        ["bulb"] = Bulb,
        ["circle"] = (c, s, k) => { using var p = Drawing.Fill(k); c.DrawCircle(s / 2, s / 2, s * 0.48f, p); },
        ["ring"] = (c, s, k) => { using var p = Drawing.Stroke(k, s * 0.07f); c.DrawCircle(s / 2, s / 2, s * 0.44f, p); },
        ["bar"] = (c, s, k) => { using var p = Drawing.Fill(k); c.DrawRoundRect(new SKRoundRect(new SKRect(0, s * 0.44f, s, s * 0.56f), s * 0.06f), p); },
        ["triangle"] = Triangle,
        ["moon"] = Moon,
        ["critter"] = Critter,
        ["trophy"] = Trophy,
        ["cake"] = Cake,
        ["flame"] = Flame,
        ["envelope"] = Envelope,
        ["dino"] = Dino,
        ["egg"] = Egg,
        ["plane"] = Plane,
        ["candle"] = Candle,
        ["leak"] = LightArt.Leak,
        ["lantern"] = LightArt.Lantern,
    };

    /// <summary>
    /// A view of the table's keys, so it follows the table with no second list to keep. Kinds known
    /// only to ThemeIllustrations are not in it, although Paint accepts them.
    /// </summary>
    public static IEnumerable<string> Kinds => Painters.Keys;

    /// <summary>
    /// Draws over whatever the canvas already holds, in the square from 0 to px; nothing is cleared
    /// first.
    /// </summary>
    public static void Paint(string kind, SKColor colour, int px, SKCanvas canvas)
    {
        // Illustrations are tested first, so a name known to both would go to ThemeIllustrations,
        // which is not given the colour. A name that neither side knows makes the dictionary
        // lookup throw KeyNotFoundException.
        if (ThemeIllustrations.IsIllustration(kind))
            ThemeIllustrations.Paint(kind, px, canvas);
        else
            Painters[kind](canvas, px, colour);
    }

    /// <summary>A filled shape with a light from the top-left and a soft edge below.</summary>
    private static void Shaded(SKCanvas c, float s, SKColor k, Action<SKCanvas, SKPaint> shape)
    {
        // The gradient is fixed to the picture and not to the shape: at s = 100 it runs from (20,
        // 10) to (80, 90) and shows the plain colour at (50, 50). Several parts drawn in one call
        // therefore share one light. The paint is disposed on return, so the callback must use it
        // at once and not keep it.
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(s * 0.2f, s * 0.1f), new SKPoint(s * 0.8f, s * 0.9f),
                [Skia.Lighter(k, 0.35f), k, Skia.Darker(k, 0.25f)], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        };
        shape(c, p);
    }

    /// <summary>
    /// The caller disposes the returned paint. The centre is fixed at the middle of the picture,
    /// whatever shape is then filled with it, and radius is a fraction of s. Past that radius Clamp
    /// goes on with the outer colour, so an outer alpha of 0 leaves nothing visible there.
    /// </summary>
    private static SKPaint Radial(float s, SKColor inner, SKColor outer, float radius) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s * radius, [inner, Skia.Mix(inner, outer, 0.6f), outer], [0, 0.55f, 1], SKShaderTileMode.Clamp),
    };

    private static void Balloon(SKCanvas c, float s, SKColor k)
    {
        // The string goes first and starts at 0.66, just where the body ends (centre 0.36 plus
        // half-height 0.3), so moving the body means moving the string and knot too.
        using var str = Drawing.Stroke(SKColors.White.WithAlpha(170), s * 0.012f);
        using var path = new SKPath();
        path.MoveTo(s * 0.5f, s * 0.66f);
        path.CubicTo(s * 0.44f, s * 0.76f, s * 0.56f, s * 0.86f, s * 0.5f, s * 0.99f);
        c.DrawPath(path, str);
        // The gradient's centre lies up and left of the oval's own centre at (0.5, 0.36), which
        // puts the light off-centre and lets the lower right fall into shade.
        using var body = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.4f, s * 0.24f), s * 0.42f, [Skia.Lighter(k, 0.45f), k, Skia.Darker(k, 0.3f)], [0, 0.45f, 1], SKShaderTileMode.Clamp),
        };
        c.DrawOval(s * 0.5f, s * 0.36f, s * 0.25f, s * 0.3f, body);
        using var knot = Drawing.Fill(Skia.Darker(k, 0.15f));
        using var tri = new SKPath();
        // The knot's tip at 0.65 reaches 0.01 into the body, which closes the seam, and its base
        // at 0.7 hides the top of the string.
        tri.MoveTo(s * 0.5f, s * 0.65f);
        tri.LineTo(s * 0.46f, s * 0.7f);
        tri.LineTo(s * 0.54f, s * 0.7f);
        tri.Close();
        c.DrawPath(tri, knot);
        using var shine = Drawing.Fill(SKColors.White.WithAlpha(120));
        // Turning about the shine's own centre tilts it without moving it. Restore puts the matrix
        // back, so that the caller's later drawing is not tilted as well.
        c.Save();
        c.RotateDegrees(-25, s * 0.4f, s * 0.22f);
        c.DrawOval(s * 0.4f, s * 0.22f, s * 0.05f, s * 0.09f, shine);
        c.Restore();
    }

    private static void Streamer(SKCanvas c, float s, SKColor k)
    {
        using var p = Drawing.Stroke(k, s * 0.07f);
        using var path = new SKPath();
        path.MoveTo(s * 0.15f, s * 0.2f);
        // The two curves meet at (0.5, 0.6). The control points on either side, (0.1, 0.55) and
        // (0.85, 0.65), lie almost in line with that point, so the ribbon bends through the join
        // without a corner.
        path.CubicTo(s * 0.9f, s * 0.25f, s * 0.1f, s * 0.55f, s * 0.5f, s * 0.6f);
        path.CubicTo(s * 0.85f, s * 0.65f, s * 0.3f, s * 0.85f, s * 0.8f, s * 0.85f);
        c.DrawPath(path, p);
    }

    private static void Sparkle(SKCanvas c, float s, SKColor k)
    {
        // Half of the colour's own alpha is used, so a translucent colour gets a weaker halo: 255
        // gives 127 and 100 gives 50.
        using (var halo = Radial(s, k.WithAlpha((byte)(k.Alpha * 0.5f)), k.WithAlpha(0), 0.5f))
            c.DrawCircle(s / 2, s / 2, s * 0.5f, halo);
        using var p = Drawing.Fill(Skia.Lighter(k, 0.6f));
        using var path = new SKPath();
        // r is the reach of the four tips and w is how far the control points sit from the centre
        // on both axes. At s = 100 the tips are 46 out, while the middle of each side is only 0.5
        // * 7 + 0.25 * 46 = 15 out on both axes. A larger w makes a fatter star.
        float m = s / 2, r = s * 0.46f, w = s * 0.07f;
        path.MoveTo(m, m - r);
        path.QuadTo(m + w, m - w, m + r, m);
        path.QuadTo(m + w, m + w, m, m + r);
        path.QuadTo(m - w, m + w, m - r, m);
        path.QuadTo(m - w, m - w, m, m - r);
        c.DrawPath(path, p);
    }

    private static void Lamp(SKCanvas c, float s, SKColor k)
    {
        // The halo, flame and dots have fixed colours, and the caller's colour reaches only the
        // bowl.
        using (var halo = Radial(s, SKColor.Parse("#FFD36B").WithAlpha(150), SKColor.Parse("#FF9A3D").WithAlpha(0), 0.5f))
            c.DrawCircle(s / 2, s * 0.42f, s * 0.48f, halo);
        using var flame = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, s * 0.18f), new SKPoint(0, s * 0.56f), [SKColor.Parse("#FFF6C8"), SKColor.Parse("#FFC24B"), SKColor.Parse("#FF6A2B")], [0, 0.5f, 1], SKShaderTileMode.Clamp),
        };
        // The flame's foot is at 0.56, while the bowl's rim curves up to 0.55 in the middle.
        // Drawing the bowl afterwards hides the foot, so the flame seems to rise from inside.
        using var fp = new SKPath();
        fp.MoveTo(s * 0.5f, s * 0.16f);
        fp.CubicTo(s * 0.62f, s * 0.34f, s * 0.6f, s * 0.5f, s * 0.5f, s * 0.56f);
        fp.CubicTo(s * 0.4f, s * 0.5f, s * 0.38f, s * 0.34f, s * 0.5f, s * 0.16f);
        c.DrawPath(fp, flame);
        Shaded(c, s, k, (cv, p) =>
        {
            using var bowl = new SKPath();
            bowl.MoveTo(s * 0.14f, s * 0.58f);
            bowl.QuadTo(s * 0.5f, s * 0.52f, s * 0.86f, s * 0.58f);
            bowl.QuadTo(s * 0.78f, s * 0.86f, s * 0.5f, s * 0.86f);
            bowl.QuadTo(s * 0.22f, s * 0.86f, s * 0.14f, s * 0.58f);
            cv.DrawPath(bowl, p);
        });
        using var dots = Drawing.Fill(SKColor.Parse("#FFE9A8"));
        for (int i = 0; i < 5; i++)
            c.DrawCircle(s * (0.3f + i * 0.1f), s * 0.7f, s * 0.018f, dots);
    }

    private static void Rangoli(SKCanvas c, float s, SKColor k)
    {
        float m = s / 2;
        // The rings take these in order from the outside in, so the caller's colour is the
        // outermost ring. The second entry also colours the centre disc, so reordering the array
        // changes both.
        var colours = new[] { k, SKColor.Parse("#FFC24B"), SKColor.Parse("#FF5A9E"), SKColor.Parse("#2BB6A5"), SKColors.White };
        // Rings run from the outside in: 8, 12, 16 and 20 petals at radii 0.44, 0.34, 0.24 and
        // 0.14 of the side.
        for (int ring = 0; ring < 4; ring++)
        {
            int petals = 8 + ring * 4;
            float r = s * (0.44f - ring * 0.1f);
            using var p = Drawing.Fill(colours[ring % colours.Length]);
            for (int i = 0; i < petals; i++)
            {
                c.Save();
                // Petals are spread evenly round the centre, and each ring starts 11 degrees
                // further on than the last (0, 11, 22, 33), so that the petals do not line up in
                // spokes.
                c.RotateDegrees(360f / petals * i + ring * 11, m, m);
                // The petal is drawn straight above the centre and the rotation carries it into
                // place. Its middle sits 0.05 inside r, so the outer ring covers 0.33 to 0.45 from
                // the centre. Petals widen slightly inwards, from a half-width of 0.028 to 0.04.
                c.DrawOval(m, m - r + s * 0.05f, s * 0.028f + ring * 0.004f * s, s * 0.06f, p);
                c.Restore();
            }
        }
        using (var line = Drawing.Stroke(SKColors.White.WithAlpha(200), s * 0.008f))
        {
            c.DrawCircle(m, m, s * 0.3f, line);
            c.DrawCircle(m, m, s * 0.15f, line);
        }
        using var centre = Drawing.Fill(colours[1]);
        // Drawn last to cover the inner ends of the innermost petals, which reach to 0.03 from the
        // centre.
        c.DrawCircle(m, m, s * 0.07f, centre);
    }

    private static void Firework(SKCanvas c, float s, SKColor k)
    {
        float m = s / 2;
        using (var halo = Radial(s, k.WithAlpha(70), k.WithAlpha(0), 0.5f))
            c.DrawCircle(m, m, s * 0.5f, halo);
        for (int i = 0; i < 24; i++)
        {
            // The 24 rays stand 15 degrees apart, starting at the right and going clockwise
            // because y runs down.
            double a = i * Math.PI * 2 / 24;
            // Even rays are long and odd ones short. Starting at 0.1 instead of the centre keeps
            // the lines from piling up there and leaves the halo visible.
            float r0 = s * 0.1f, r1 = s * (i % 2 == 0 ? 0.44f : 0.34f);
            // Each third ray is lighter. Three and the long-short step of two do not share a
            // factor, so both lengths get light rays: ray 0 is long and light, ray 3 short and
            // light.
            using var p = Drawing.Stroke(i % 3 == 0 ? Skia.Lighter(k, 0.6f) : k, s * 0.016f);
            c.DrawLine(m + (float)Math.Cos(a) * r0, m + (float)Math.Sin(a) * r0, m + (float)Math.Cos(a) * r1, m + (float)Math.Sin(a) * r1, p);
            using var tip = Drawing.Fill(Skia.Lighter(k, 0.7f));
            c.DrawCircle(m + (float)Math.Cos(a) * r1, m + (float)Math.Sin(a) * r1, s * 0.018f, tip);
        }
    }

    private static void Planet(SKCanvas c, float s, SKColor k)
    {
        float m = s / 2;
        using var ring = Drawing.Stroke(Skia.Lighter(k, 0.5f).WithAlpha(220), s * 0.035f);
        // The ring is drawn as two halves of this one oval, with the planet between them. Both
        // halves need the same rectangle and the same turn of -18 degrees, or their ends would not
        // meet at the sides.
        var oval = new SKRect(s * 0.06f, s * 0.4f, s * 0.94f, s * 0.6f);
        c.Save();
        c.RotateDegrees(-18, m, m);
        // Angles start at the right and grow clockwise, so 180 to 360 is the upper half, the part
        // that passes behind the planet.
        c.DrawArc(oval, 180, 180, false, ring);
        c.Restore();
        Shaded(c, s, k, (cv, p) => cv.DrawCircle(m, m, s * 0.28f, p));
        using var band = Drawing.Fill(Skia.Darker(k, 0.18f).WithAlpha(150));
        c.Save();
        // The bands are 0.32 in half-width, wider than the planet's radius of 0.28, and the clip
        // trims them to its edge. The clip must match the disc above, and Restore must lift it
        // before the front of the ring is drawn.
        c.ClipPath(Circle(m, m, s * 0.28f));
        c.DrawOval(m, m + s * 0.08f, s * 0.32f, s * 0.04f, band);
        c.DrawOval(m, m - s * 0.1f, s * 0.32f, s * 0.025f, band);
        c.Restore();
        c.Save();
        c.RotateDegrees(-18, m, m);
        // The lower half, from 0 to 180 degrees, comes after the planet and its bands so that it
        // crosses in front of them.
        c.DrawArc(oval, 0, 180, false, ring);
        c.Restore();
    }

    private static void Rocket(SKCanvas c, float s, SKColor k)
    {
        float m = s / 2;
        using (var flame = Radial(s, SKColor.Parse("#FFE08A"), SKColor.Parse("#FF6A2B").WithAlpha(0), 0.2f))
            c.DrawOval(m, s * 0.82f, s * 0.09f, s * 0.16f, flame);
        using var fin = Drawing.Fill(SKColor.Parse("#FF5A6E"));
        // Both fins are separate closed triangles in one path. They are drawn before the body,
        // which at half height is wider than their inner corners and so hides the joins.
        using (var fins = new SKPath())
        {
            fins.MoveTo(m - s * 0.12f, s * 0.5f);
            fins.LineTo(m - s * 0.24f, s * 0.74f);
            fins.LineTo(m - s * 0.1f, s * 0.7f);
            fins.Close();
            fins.MoveTo(m + s * 0.12f, s * 0.5f);
            fins.LineTo(m + s * 0.24f, s * 0.74f);
            fins.LineTo(m + s * 0.1f, s * 0.7f);
            fins.Close();
            c.DrawPath(fins, fin);
        }
        Shaded(c, s, k, (cv, p) =>
        {
            using var body = new SKPath();
            body.MoveTo(m, s * 0.06f);
            // The right side runs down from the nose and the left side runs back up with the same
            // offsets mirrored about m. Change the two curves together to keep the rocket even.
            body.CubicTo(m + s * 0.2f, s * 0.2f, m + s * 0.16f, s * 0.56f, m + s * 0.11f, s * 0.72f);
            body.LineTo(m - s * 0.11f, s * 0.72f);
            body.CubicTo(m - s * 0.16f, s * 0.56f, m - s * 0.2f, s * 0.2f, m, s * 0.06f);
            cv.DrawPath(body, p);
        });
        using var window = Drawing.Fill(SKColor.Parse("#7FD4FF"));
        using var rim = Drawing.Stroke(SKColor.Parse("#5B5670"), s * 0.02f);
        c.DrawCircle(m, s * 0.34f, s * 0.07f, window);
        c.DrawCircle(m, s * 0.34f, s * 0.07f, rim);
    }

    private static void Bird(SKCanvas c, float s, SKColor k)
    {
        using var p = Drawing.Stroke(k, s * 0.05f);
        using var path = new SKPath();
        // Two arches share the point (0.5, 0.52). The first comes down into it and the second goes
        // up from it, which makes the sharp dip between the wings.
        path.MoveTo(s * 0.1f, s * 0.45f);
        path.QuadTo(s * 0.3f, s * 0.3f, s * 0.5f, s * 0.52f);
        path.QuadTo(s * 0.7f, s * 0.3f, s * 0.9f, s * 0.45f);
        c.DrawPath(path, p);
    }

    private static void Butterfly(SKCanvas c, float s, SKColor k)
    {
        float m = s / 2;
        // The four wings share one Shaded call, so the light falls across the whole insect and the
        // right wings come out darker than the left.
        Shaded(c, s, k, (cv, p) =>
        {
            cv.DrawOval(m - s * 0.2f, s * 0.36f, s * 0.2f, s * 0.17f, p);
            cv.DrawOval(m + s * 0.2f, s * 0.36f, s * 0.2f, s * 0.17f, p);
            cv.DrawOval(m - s * 0.15f, s * 0.62f, s * 0.13f, s * 0.12f, p);
            cv.DrawOval(m + s * 0.15f, s * 0.62f, s * 0.13f, s * 0.12f, p);
        });
        using var spot = Drawing.Fill(SKColors.White.WithAlpha(160));
        c.DrawCircle(m - s * 0.22f, s * 0.34f, s * 0.05f, spot);
        c.DrawCircle(m + s * 0.22f, s * 0.34f, s * 0.05f, spot);
        using var body = Drawing.Fill(SKColor.Parse("#3A2E4A"));
        // The upper wings just touch at the middle, but the lower ones stop 0.02 short of it on
        // each side. The body, 0.03 in half-width and drawn last, closes that gap.
        c.DrawOval(m, s * 0.5f, s * 0.03f, s * 0.2f, body);
    }

    private static void Flower(SKCanvas c, float s, SKColor k)
    {
        float m = s / 2;
        // The gradient is centred on the point the petals turn about, so rotating the canvas
        // leaves it unchanged and the six petals are shaded alike. The slanted light of Shaded
        // would turn with each petal.
        using var petal = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(m, m), s * 0.45f, [Skia.Lighter(k, 0.5f), k], SKShaderTileMode.Clamp),
        };
        for (int i = 0; i < 6; i++)
        {
            c.Save();
            c.RotateDegrees(60 * i, m, m);
            // Before turning, a petal reaches from 0.01 to 0.43 above the centre. The inner ends
            // crowd together there, and the disc of radius 0.1 drawn after the loop covers them.
            c.DrawOval(m, m - s * 0.22f, s * 0.13f, s * 0.21f, petal);
            c.Restore();
        }
        using var centre = Drawing.Fill(SKColor.Parse("#FFC24B"));
        c.DrawCircle(m, m, s * 0.1f, centre);
    }

    /// <summary>
    /// The outline goes down the right side and back up the left with x mirrored about 0.5 (0.9
    /// becomes 0.1, 0.8 becomes 0.2), so the points must be changed in pairs.
    /// </summary>
    private static SKPath Leaf(float s)
    {
        var path = new SKPath();
        path.MoveTo(s * 0.5f, s * 0.06f);
        path.CubicTo(s * 0.9f, s * 0.3f, s * 0.8f, s * 0.8f, s * 0.5f, s * 0.94f);
        path.CubicTo(s * 0.2f, s * 0.8f, s * 0.1f, s * 0.3f, s * 0.5f, s * 0.06f);
        return path;
    }

    private static void Cloud(SKCanvas c, float s, SKColor k)
    {
        // One flat fill serves the three puffs and the rounded base, so in an opaque colour the
        // overlaps vanish and a single outline is left.
        using var p = Drawing.Fill(k);
        c.DrawCircle(s * 0.32f, s * 0.58f, s * 0.17f, p);
        c.DrawCircle(s * 0.5f, s * 0.46f, s * 0.22f, p);
        c.DrawCircle(s * 0.7f, s * 0.56f, s * 0.16f, p);
        c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.16f, s * 0.56f, s * 0.86f, s * 0.72f), s * 0.08f), p);
    }

    private static void Bulb(SKCanvas c, float s, SKColor k)
    {
        using (var halo = Radial(s, k.WithAlpha(140), k.WithAlpha(0), 0.5f))
            c.DrawCircle(s / 2, s / 2, s * 0.5f, halo);
        // The gradient's radius of 0.16 is a little more than the disc's 0.15, so the disc runs
        // from white to nearly the full colour at its edge and blends into the halo.
        using var core = Radial(s, SKColors.White, k, 0.16f);
        c.DrawCircle(s / 2, s / 2, s * 0.15f, core);
    }

    private static void Triangle(SKCanvas c, float s, SKColor k)
    {
        using var p = Drawing.Fill(k);
        using var path = new SKPath();
        // The sides are equal to within a rounding: the base is 0.9 wide and the height is 0.78,
        // close to 0.9 * 0.866.
        path.MoveTo(s * 0.5f, s * 0.08f);
        path.LineTo(s * 0.95f, s * 0.86f);
        path.LineTo(s * 0.05f, s * 0.86f);
        path.Close();
        c.DrawPath(path, p);
    }

    private static void Moon(SKCanvas c, float s, SKColor k)
    {
        using (var halo = Radial(s, k.WithAlpha(90), k.WithAlpha(0), 0.5f))
            c.DrawCircle(s / 2, s / 2, s * 0.5f, halo);
        using var p = Drawing.Fill(k);
        using var moon = Circle(s / 2, s / 2, s * 0.3f);
        // The crescent is the moon less a circle shifted right and up by (0.13, 0.08), which is
        // about 0.153 away. At its thickest, lower left, it measures 0.3 + 0.153 - 0.26 = 0.19 of
        // the side. Cutting the path, instead of painting over it, lets the halo show through the
        // bite.
        using var bite = Circle(s * 0.63f, s * 0.42f, s * 0.26f);
        using var shape = moon.Op(bite, SKPathOp.Difference);
        c.DrawPath(shape, p);
    }

    /// <summary>
    /// Builds a new path for the uses that need one, clipping and cutting, where DrawCircle does
    /// not serve.
    /// </summary>
    private static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>A friendly animal's face, round-eared; its colour makes it a lion cub, a monkey, a koala or a frog.</summary>
    private static void Critter(SKCanvas c, float s, SKColor k)
    {
        // Ears come before the head. Their centres lie about 0.33 from the head's centre, just
        // outside its radius of 0.3, so the head hides nearly half of each ear and they look
        // attached behind it.
        using (var ear = Drawing.Fill(Skia.Darker(k, 0.15f)))
        {
            c.DrawCircle(s * 0.27f, s * 0.32f, s * 0.13f, ear);
            c.DrawCircle(s * 0.73f, s * 0.32f, s * 0.13f, ear);
        }
        using (var inner = Drawing.Fill(Skia.Mix(k, SKColor.Parse("#FFC2D1"), 0.6f)))
        {
            c.DrawCircle(s * 0.27f, s * 0.32f, s * 0.065f, inner);
            c.DrawCircle(s * 0.73f, s * 0.32f, s * 0.065f, inner);
        }
        Shaded(c, s, k, (cv, p) => cv.DrawCircle(s * 0.5f, s * 0.56f, s * 0.3f, p));
        using (var muzzle = Drawing.Fill(Skia.Mix(k, SKColors.White, 0.65f)))
            c.DrawOval(s * 0.5f, s * 0.68f, s * 0.17f, s * 0.12f, muzzle);
        using (var cheek = Drawing.Fill(SKColor.Parse("#FF8AA8").WithAlpha(120)))
        {
            c.DrawCircle(s * 0.31f, s * 0.64f, s * 0.045f, cheek);
            c.DrawCircle(s * 0.69f, s * 0.64f, s * 0.045f, cheek);
        }
        var ink = SKColor.Parse("#2A1E2E");
        using (var white = Drawing.Fill(SKColors.White))
        {
            c.DrawCircle(s * 0.4f, s * 0.5f, s * 0.062f, white);
            c.DrawCircle(s * 0.6f, s * 0.5f, s * 0.062f, white);
        }
        // The pupils sit 0.01 right of and below the eye whites, which gives the face its glance.
        // The same paint draws the nose.
        using (var pupil = Drawing.Fill(ink))
        {
            c.DrawCircle(s * 0.41f, s * 0.51f, s * 0.036f, pupil);
            c.DrawCircle(s * 0.61f, s * 0.51f, s * 0.036f, pupil);
            c.DrawOval(s * 0.5f, s * 0.63f, s * 0.04f, s * 0.028f, pupil);
        }
        // The glints are offset up and right but stay inside the pupils: about 0.021 away plus
        // their radius of 0.012 is under the pupil's 0.036. A bigger offset would lose them
        // against the white of the eye.
        using (var glint = Drawing.Fill(SKColors.White))
        {
            c.DrawCircle(s * 0.425f, s * 0.495f, s * 0.012f, glint);
            c.DrawCircle(s * 0.625f, s * 0.495f, s * 0.012f, glint);
        }
        using var smile = Drawing.Stroke(ink, s * 0.018f);
        smile.StrokeCap = SKStrokeCap.Round;
        using var mouth = new SKPath();
        mouth.MoveTo(s * 0.44f, s * 0.69f);
        mouth.QuadTo(s * 0.5f, s * 0.75f, s * 0.56f, s * 0.69f);
        c.DrawPath(mouth, smile);
    }

    /// <summary>A cup on a stem and a stepped base, lit from the left like polished metal.</summary>
    private static void Trophy(SKCanvas c, float s, SKColor k)
    {
        // The gradient runs level across the picture, and the cup and the upper step of the base
        // share this paint, so their highlights line up in one column.
        using var metal = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(s * 0.25f, 0), new SKPoint(s * 0.75f, 0),
                [Skia.Lighter(k, 0.55f), k, Skia.Darker(k, 0.3f)], [0, 0.45f, 1], SKShaderTileMode.Mirror),
        };
        using (var handle = Drawing.Stroke(Skia.Darker(k, 0.1f), s * 0.045f))
        {
            // Sweeps run clockwise: the left handle goes from the bottom (90) through the left to
            // the top, and the right one from the top (270) through the right to the bottom. The
            // cup is drawn over them.
            c.DrawArc(new SKRect(s * 0.14f, s * 0.16f, s * 0.36f, s * 0.42f), 90, 180, false, handle);
            c.DrawArc(new SKRect(s * 0.64f, s * 0.16f, s * 0.86f, s * 0.42f), 270, 180, false, handle);
        }
        using (var cup = new SKPath())
        {
            cup.MoveTo(s * 0.26f, s * 0.12f);
            cup.LineTo(s * 0.74f, s * 0.12f);
            cup.CubicTo(s * 0.74f, s * 0.42f, s * 0.62f, s * 0.54f, s * 0.54f, s * 0.56f);
            cup.LineTo(s * 0.56f, s * 0.72f);
            cup.LineTo(s * 0.44f, s * 0.72f);
            cup.LineTo(s * 0.46f, s * 0.56f);
            cup.CubicTo(s * 0.38f, s * 0.54f, s * 0.26f, s * 0.42f, s * 0.26f, s * 0.12f);
            cup.Close();
            c.DrawPath(cup, metal);
        }
        c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.34f, s * 0.72f, s * 0.66f, s * 0.8f), s * 0.02f), metal);
        using (var plinth = Drawing.Fill(SKColor.Parse("#3A2A1E")))
            c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.28f, s * 0.8f, s * 0.72f, s * 0.92f), s * 0.02f), plinth);
        using var shine = Drawing.Fill(SKColors.White.WithAlpha(150));
        c.DrawOval(s * 0.36f, s * 0.26f, s * 0.03f, s * 0.09f, shine);
        Drawing.Star(c, s * 0.5f, s * 0.3f, s * 0.08f, shine);
    }

    /// <summary>
    /// A two-tier cake on a plate, iced in white, with five unlit candles on top whose wicks sit at
    /// 0.32 to 0.68 across and 0.22 down, so flames placed there light them one by one.
    /// </summary>
    private static void Cake(SKCanvas c, float s, SKColor k)
    {
        using (var plate = Drawing.Fill(SKColors.White.WithAlpha(230)))
            c.DrawOval(s * 0.5f, s * 0.89f, s * 0.44f, s * 0.05f, plate);
        // Left, top, right and bottom of the tiers, lower one first. The upper tier ends at 0.6,
        // which is 0.02 below the top of the lower, so it covers some of that tier's icing and
        // leaves no gap.
        foreach (var (l, t, r, b) in new[] { (0.12f, 0.58f, 0.88f, 0.88f), (0.24f, 0.37f, 0.76f, 0.6f) })
        {
            Shaded(c, s, k, (cv, p) => cv.DrawRoundRect(new SKRoundRect(new SKRect(s * l, s * t, s * r, s * b), s * 0.03f), p));
            using var icing = Drawing.Fill(SKColor.Parse("#FFF8F0"));
            using var drip = new SKPath();
            drip.MoveTo(s * l, s * (t + 0.03f));
            // An odd count makes the row of drips start and end with a deep one, so both ends of
            // the tier look the same.
            int n = 7;
            for (int i = 0; i < n; i++)
            {
                // Splits the tier's width evenly: the lower tier is 0.76 wide, so each drip is
                // about 0.109. The deep value is a control point that the curve only approaches,
                // so the drips hang to t + 0.055 and t + 0.04.
                float x0 = l + (r - l) * i / n, x1 = l + (r - l) * (i + 1) / n, deep = i % 2 == 0 ? 0.08f : 0.05f;
                drip.QuadTo(s * (x0 + x1) / 2, s * (t + deep), s * x1, s * (t + 0.03f));
            }
            drip.LineTo(s * r, s * t);
            drip.LineTo(s * l, s * t);
            drip.Close();
            // This band covers the tier's top edge and reaches to t + 0.035, just past the line t
            // + 0.03 where the drips meet, so icing and drips read as one piece.
            c.DrawRoundRect(new SKRoundRect(new SKRect(s * l, s * (t - 0.012f), s * r, s * (t + 0.035f)), s * 0.02f), icing);
            c.DrawPath(drip, icing);
        }
        using var dots = Drawing.Fill(SKColor.Parse("#FFC24B"));
        for (int i = 0; i < 9; i++)
            c.DrawCircle(s * (0.17f + i * 0.083f), s * 0.8f, s * 0.012f, dots);
        // One colour for each candle, read by the candle's index, so a sixth candle needs a sixth
        // colour.
        var stripes = new[] { SKColor.Parse("#FF5A6E"), SKColor.Parse("#2BD4C4"), SKColor.Parse("#FFC24B"), SKColor.Parse("#7B5CFF"), SKColor.Parse("#FF8AD8") };
        using var wick = Drawing.Stroke(SKColor.Parse("#3A2A1E"), s * 0.006f);
        for (int i = 0; i < 5; i++)
        {
            // Gives 0.32, 0.41, 0.5, 0.59 and 0.68. Flame pieces are placed to match these
            // positions from outside this method, so moving the candles also means moving the
            // flames.
            float x = s * (0.32f + i * 0.09f);
            using (var stick = Drawing.Fill(stripes[i]))
                c.DrawRoundRect(new SKRoundRect(new SKRect(x - s * 0.014f, s * 0.24f, x + s * 0.014f, s * 0.39f), s * 0.006f), stick);
            // Four stripes, at 0.27, 0.305, 0.34 and 0.375, each rising 0.01 to the right so they
            // seem to wind round the candle. The limit of 0.38 keeps the last one on the stick,
            // which ends at 0.39.
            using (var band = Drawing.Stroke(SKColors.White.WithAlpha(200), s * 0.006f))
                for (float y = 0.27f; y < 0.38f; y += 0.035f)
                    c.DrawLine(x - s * 0.014f, s * (y + 0.01f), x + s * 0.014f, s * y, band);
            c.DrawLine(x, s * 0.22f, x, s * 0.24f, wick);
        }
    }

    /// <summary>A candle flame whose foot is at 0.8 down, in a halo of its colour.</summary>
    private static void Flame(SKCanvas c, float s, SKColor k)
    {
        using (var halo = Radial(s, k.WithAlpha(130), k.WithAlpha(0), 0.5f))
            c.DrawCircle(s / 2, s * 0.6f, s * 0.4f, halo);
        // The white heart is centred low in the flame at 0.68. The tip at 0.3 lies 0.38 away,
        // beyond the gradient's radius of 0.3, so it shows the plain colour.
        using var flame = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.5f, s * 0.68f), s * 0.3f,
                [SKColors.White, Skia.Lighter(k, 0.4f), k], [0, 0.35f, 1], SKShaderTileMode.Clamp),
        };
        using var path = new SKPath();
        path.MoveTo(s * 0.5f, s * 0.3f);
        path.CubicTo(s * 0.6f, s * 0.48f, s * 0.64f, s * 0.58f, s * 0.6f, s * 0.7f);
        // The control points at 0.78 pull this curve down only to 0.76, which is the lowest point
        // of the drawn flame.
        path.CubicTo(s * 0.57f, s * 0.78f, s * 0.43f, s * 0.78f, s * 0.4f, s * 0.7f);
        path.CubicTo(s * 0.36f, s * 0.58f, s * 0.4f, s * 0.48f, s * 0.5f, s * 0.3f);
        path.Close();
        c.DrawPath(path, flame);
    }

    /// <summary>
    /// An open envelope's pocket seen from the front, 0.3 to 0.8 down: what slides out of it shows
    /// above its top edge. The flap is left to a triangle behind.
    /// </summary>
    private static void Envelope(SKCanvas c, float s, SKColor k)
    {
        float l = s * 0.06f, r = s * 0.94f, t = s * 0.3f, b = s * 0.8f, m = s / 2;
        // The full panel is painted first and stays visible only inside the V that the side flaps
        // leave open.
        Shaded(c, s, k, (cv, p) => cv.DrawRect(new SKRect(l, t, r, b), p));
        using (var side = Drawing.Fill(Skia.Darker(k, 0.08f)))
        using (var sides = new SKPath())
        {
            sides.MoveTo(l, t);
            sides.LineTo(m, s * 0.6f);
            sides.LineTo(r, t);
            sides.LineTo(r, b);
            sides.LineTo(l, b);
            sides.Close();
            c.DrawPath(sides, side);
        }
        using (var front = Drawing.Fill(Skia.Lighter(k, 0.12f)))
        using (var fold = new SKPath())
        {
            fold.MoveTo(l, b);
            // The fold's tip at 0.56 rises above the point of the V at 0.6, so it covers the spot
            // where the side flaps meet. The two edge lines below trace the same points and must
            // move with them.
            fold.LineTo(m, s * 0.56f);
            fold.LineTo(r, b);
            fold.Close();
            c.DrawPath(fold, front);
        }
        using var edge = Drawing.Stroke(Skia.Darker(k, 0.2f).WithAlpha(140), s * 0.004f);
        c.DrawLine(l, b, m, s * 0.56f, edge);
        c.DrawLine(m, s * 0.56f, r, b, edge);
    }

    /// <summary>A friendly little dinosaur walking to the right, spikes down its back.</summary>
    private static void Dino(SKCanvas c, float s, SKColor k)
    {
        // Spikes and legs are painted before the body, which hides the feet of the spikes and the
        // tops of the legs. A spike is set by one point: its tip is 0.06 above that and its base
        // 0.04 below.
        using (var spike = Drawing.Fill(Skia.Darker(k, 0.25f)))
            foreach (var (x, y) in new[] { (0.3f, 0.43f), (0.42f, 0.4f), (0.54f, 0.42f), (0.63f, 0.3f) })
            {
                using var tri = new SKPath();
                tri.MoveTo(s * (x - 0.05f), s * (y + 0.04f));
                tri.LineTo(s * x, s * (y - 0.06f));
                tri.LineTo(s * (x + 0.05f), s * (y + 0.04f));
                tri.Close();
                c.DrawPath(tri, spike);
            }
        using (var leg = Drawing.Fill(Skia.Darker(k, 0.12f)))
        {
            c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.31f, s * 0.64f, s * 0.4f, s * 0.86f), s * 0.035f), leg);
            c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.52f, s * 0.64f, s * 0.61f, s * 0.86f), s * 0.035f), leg);
        }
        // Tail, trunk, neck and head overlap and share one paint, so in an opaque colour their
        // joins vanish and the light runs over the whole animal.
        Shaded(c, s, k, (cv, p) =>
        {
            using var tail = new SKPath();
            tail.MoveTo(s * 0.26f, s * 0.5f);
            tail.QuadTo(s * 0.1f, s * 0.62f, s * 0.02f, s * 0.56f);
            tail.QuadTo(s * 0.12f, s * 0.72f, s * 0.3f, s * 0.68f);
            tail.Close();
            cv.DrawPath(tail, p);
            cv.DrawOval(s * 0.45f, s * 0.58f, s * 0.22f, s * 0.15f, p);
            using var neck = new SKPath();
            neck.MoveTo(s * 0.52f, s * 0.48f);
            neck.QuadTo(s * 0.6f, s * 0.4f, s * 0.64f, s * 0.3f);
            neck.LineTo(s * 0.78f, s * 0.36f);
            neck.QuadTo(s * 0.7f, s * 0.5f, s * 0.64f, s * 0.62f);
            neck.Close();
            cv.DrawPath(neck, p);
            cv.DrawOval(s * 0.74f, s * 0.28f, s * 0.14f, s * 0.11f, p);
        });
        using (var belly = Drawing.Fill(Skia.Mix(k, SKColors.White, 0.5f)))
            c.DrawOval(s * 0.47f, s * 0.64f, s * 0.14f, s * 0.07f, belly);
        using (var white = Drawing.Fill(SKColors.White))
            c.DrawCircle(s * 0.77f, s * 0.25f, s * 0.04f, white);
        var ink = SKColor.Parse("#2A1E2E");
        // The pupil sits 0.015 right of the eye's centre, so the animal looks the way it walks.
        using (var pupil = Drawing.Fill(ink))
            c.DrawCircle(s * 0.785f, s * 0.255f, s * 0.022f, pupil);
        using (var cheek = Drawing.Fill(SKColor.Parse("#FF8AA8").WithAlpha(130)))
            c.DrawCircle(s * 0.8f, s * 0.32f, s * 0.025f, cheek);
        using var smile = Drawing.Stroke(ink, s * 0.012f);
        smile.StrokeCap = SKStrokeCap.Round;
        using var mouth = new SKPath();
        mouth.MoveTo(s * 0.8f, s * 0.34f);
        mouth.QuadTo(s * 0.84f, s * 0.36f, s * 0.87f, s * 0.31f);
        c.DrawPath(mouth, smile);
    }

    /// <summary>A cream egg with spots of its colour and a crack across its top.</summary>
    private static void Egg(SKCanvas c, float s, SKColor k)
    {
        // The shell's colours are fixed, and the caller's colour is used only for the spots.
        using (var shell = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.4f, s * 0.35f), s * 0.5f,
                [SKColor.Parse("#FFFDF5"), SKColor.Parse("#F5E9CF"), SKColor.Parse("#D9C7A3")], [0, 0.6f, 1], SKShaderTileMode.Clamp),
        })
        using (var body = new SKPath())
        {
            body.MoveTo(s * 0.5f, s * 0.08f);
            body.CubicTo(s * 0.78f, s * 0.08f, s * 0.86f, s * 0.55f, s * 0.84f, s * 0.66f);
            body.CubicTo(s * 0.8f, s * 0.88f, s * 0.62f, s * 0.95f, s * 0.5f, s * 0.95f);
            body.CubicTo(s * 0.38f, s * 0.95f, s * 0.2f, s * 0.88f, s * 0.16f, s * 0.66f);
            body.CubicTo(s * 0.14f, s * 0.55f, s * 0.22f, s * 0.08f, s * 0.5f, s * 0.08f);
            body.Close();
            c.DrawPath(body, shell);
        }
        // The spots are not clipped to the shell, so a moved or larger one must still fit inside
        // the outline.
        using (var spot = Drawing.Fill(k.WithAlpha(200)))
            foreach (var (x, y, r) in new[] { (0.32f, 0.36f, 0.05f), (0.66f, 0.46f, 0.06f), (0.28f, 0.72f, 0.045f), (0.7f, 0.78f, 0.04f), (0.5f, 0.22f, 0.035f) })
                c.DrawCircle(s * x, s * y, s * r, spot);
        // Round joins keep the crack's sharp zigzag corners from growing pointed spikes.
        using var crack = Drawing.Stroke(SKColor.Parse("#6B5A3E"), s * 0.014f);
        crack.StrokeJoin = SKStrokeJoin.Round;
        using var line = new SKPath();
        line.MoveTo(s * 0.22f, s * 0.4f);
        // Heights of the zigzag's corners, placed 0.085 apart from 0.28 to 0.79, where the shell
        // is almost at its edge. Another entry would carry the crack out past the egg.
        float[] ys = [0.34f, 0.42f, 0.33f, 0.41f, 0.34f, 0.42f, 0.36f];
        for (int i = 0; i < ys.Length; i++)
            line.LineTo(s * (0.28f + i * 0.085f), s * ys[i]);
        c.DrawPath(line, crack);
    }

    /// <summary>A folded paper plane flying to the right, its two wing faces in two shades.</summary>
    private static void Plane(SKCanvas c, float s, SKColor k)
    {
        using (var top = Drawing.Fill(k))
        using (var wing = new SKPath())
        {
            // The three triangles share the nose at (0.92, 0.36) and the crease at (0.36, 0.5), so
            // moving either point means changing it in all of them.
            wing.MoveTo(s * 0.92f, s * 0.36f);
            wing.LineTo(s * 0.08f, s * 0.3f);
            wing.LineTo(s * 0.36f, s * 0.5f);
            wing.Close();
            c.DrawPath(wing, top);
        }
        using (var under = Drawing.Fill(Skia.Darker(k, 0.22f)))
        using (var keel = new SKPath())
        {
            keel.MoveTo(s * 0.92f, s * 0.36f);
            keel.LineTo(s * 0.36f, s * 0.5f);
            keel.LineTo(s * 0.42f, s * 0.68f);
            keel.Close();
            c.DrawPath(keel, under);
        }
        // The near face is drawn last because it overlaps the upper strip of the darker keel,
        // which makes it stand out in front.
        using (var fold = Drawing.Fill(Skia.Lighter(k, 0.3f)))
        using (var near = new SKPath())
        {
            near.MoveTo(s * 0.92f, s * 0.36f);
            near.LineTo(s * 0.36f, s * 0.5f);
            near.LineTo(s * 0.24f, s * 0.6f);
            near.Close();
            c.DrawPath(near, fold);
        }
    }

    /// <summary>A pillar candle of its colour, its wick at 0.3 down so a flame piece above it lights it.</summary>
    private static void Candle(SKCanvas c, float s, SKColor k)
    {
        Shaded(c, s, k, (cv, p) => cv.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.36f, s * 0.34f, s * 0.64f, s * 0.96f), s * 0.03f), p));
        // The pool of wax is as wide as the pillar, 0.36 to 0.64, and straddles its top edge at
        // 0.34, so the flat top looks round. The drips follow so that they seem to run out of it.
        using (var pool = Drawing.Fill(Skia.Lighter(k, 0.25f)))
            c.DrawOval(s * 0.5f, s * 0.345f, s * 0.14f, s * 0.025f, pool);
        using (var drip = Drawing.Fill(Skia.Lighter(k, 0.15f)))
        {
            c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.41f, s * 0.34f, s * 0.445f, s * 0.45f), s * 0.017f), drip);
            c.DrawRoundRect(new SKRoundRect(new SKRect(s * 0.56f, s * 0.34f, s * 0.59f, s * 0.41f), s * 0.015f), drip);
        }
        using var wick = Drawing.Stroke(SKColor.Parse("#3A2A1E"), s * 0.01f);
        // The wick ends at 0.345, the middle of the pool, and is drawn last so that it stands in
        // the wax and not behind it.
        c.DrawLine(s * 0.5f, s * 0.3f, s * 0.5f, s * 0.345f, wick);
    }
}
