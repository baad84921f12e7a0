/*
 * Holds the outline of each icon as a list of line segments, worked out once when the type is
 * first used. Build runs Draw for each kind with a fresh Builder, whose chained calls break
 * polylines, arcs and rounded rectangles into plain segments. Renderer.DrawIcon takes the finished
 * array through Of and hands it to the stroke shader. It passes at most UiShaders.MaxSegments of
 * them, so in a longer shape the parts added last are the ones lost.
 */
using System.Numerics;
using Wishreel.Platform.UI;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// The line icons as round-capped segments on a 24-unit grid (y down). Curves are short segments;
/// the round caps make the joins smooth.
/// </summary>
internal static class IconShapes
{
    private static readonly Vector4[][] Shapes = Build();

    /// <summary>
    /// Returns the shared array itself, not a copy, so a caller that changed it would change the
    /// icon from then on.
    /// </summary>
    public static Vector4[] Of(IconKind kind) => Shapes[(int)kind];

    private static Vector4[][] Build()
    {
        // The table is as long as the number of kinds and indexed by their values, so the values
        // must run from 0 without gaps; one outside the table would throw while the type
        // initialises.
        var kinds = Enum.GetValues<IconKind>();
        var all = new Vector4[kinds.Length][];
        foreach (var k in kinds)
        {
            var b = new Builder();
            Draw(k, b);
            all[(int)k] = [.. b.Segments];
        }
        return all;
    }

    private static void Draw(IconKind kind, Builder b)
    {
        // A kind without a case here gets an empty array, and DrawIcon then draws nothing.
        switch (kind)
        {
            case IconKind.Back:
                b.Line(19, 12, 5, 12).Poly(11, 6, 5, 12, 11, 18);
                break;
            case IconKind.Next:
                b.Poly(9, 5, 16, 12, 9, 19);
                break;
            case IconKind.Previous:
                b.Poly(15, 5, 8, 12, 15, 19);
                break;
            case IconKind.Home:
                b.Poly(3, 11.5f, 12, 3.5f, 21, 11.5f).Poly(5.5f, 9.5f, 5.5f, 20, 18.5f, 20, 18.5f, 9.5f).Poly(10, 20, 10, 14.5f, 14, 14.5f, 14, 20);
                break;
            case IconKind.Settings:
                b.Circle(12, 12, 3, 14).Circle(12, 12, 7, 28);
                // Eight teeth 45 degrees apart, from radius 7.5 to 9.5, just outside the rim of
                // radius 7.
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    b.Line(12 + 7.5f * MathF.Cos(a), 12 + 7.5f * MathF.Sin(a), 12 + 9.5f * MathF.Cos(a), 12 + 9.5f * MathF.Sin(a));
                }
                break;
            case IconKind.Folder:
                b.Poly(3, 7, 3, 19, 21, 19, 21, 8.5f, 11.5f, 8.5f, 9.5f, 5.5f, 3, 5.5f, 3, 7);
                break;
            case IconKind.Undo:
                // The arc runs from (14, 9) through (19, 14) to (14, 19), so it meets the ends of
                // both lines.
                b.Poly(9, 4.5f, 4.5f, 9, 9, 13.5f).Line(4.5f, 9, 14, 9).Arc(14, 14, 5, -MathF.PI / 2, MathF.PI / 2, 12).Line(14, 19, 8, 19);
                break;
            case IconKind.Redo:
                // Undo mirrored about x = 12. The end angle is below the start, so the arc turns
                // the other way, through (5, 14).
                b.Poly(15, 4.5f, 19.5f, 9, 15, 13.5f).Line(19.5f, 9, 10, 9).Arc(10, 14, 5, -MathF.PI / 2, -MathF.PI * 1.5f, 12).Line(10, 19, 16, 19);
                break;
            case IconKind.Mail:
                b.RoundRect(3, 5.5f, 21, 18.5f, 2).Poly(3.8f, 7, 12, 13, 20.2f, 7);
                break;
            case IconKind.Copy:
                b.Poly(9, 8, 19, 8, 19, 20, 9, 20, 9, 8).Poly(15, 8, 15, 4, 5, 4, 5, 16, 9, 16);
                break;
            case IconKind.Play:
                b.Poly(8, 5, 19, 12, 8, 19, 8, 5);
                break;
            case IconKind.Pause:
                b.Line(9, 5, 9, 19).Line(15, 5, 15, 19);
                break;
            case IconKind.Share:
                b.Circle(18, 5.5f, 2.5f, 10).Circle(6, 12, 2.5f, 10).Circle(18, 18.5f, 2.5f, 10)
                    .Line(8.3f, 10.7f, 15.7f, 6.8f).Line(8.3f, 13.3f, 15.7f, 17.2f);
                break;
            case IconKind.Download:
                b.Line(12, 3.5f, 12, 15).Poly(7, 10, 12, 15, 17, 10).Poly(4, 15, 4, 20, 20, 20, 20, 15);
                break;
            case IconKind.Music:
                b.Poly(9, 18, 9, 5.5f, 20, 3.5f, 20, 16).Line(9, 9, 20, 7).Circle(6.5f, 18, 2.5f, 12).Circle(17.5f, 16, 2.5f, 12);
                break;
            case IconKind.Photo:
                b.RoundRect(3, 4.5f, 21, 19.5f, 2.5f).Poly(3.5f, 17, 9, 11.5f, 14, 16.5f, 16, 14.5f, 20.5f, 19).Circle(16, 9, 1.6f, 10);
                break;
            case IconKind.Text:
                b.Poly(5, 7, 5, 4.5f, 19, 4.5f, 19, 7).Line(12, 4.5f, 12, 19.5f).Line(9, 19.5f, 15, 19.5f);
                break;
            case IconKind.Check:
                b.Poly(4.5f, 12.5f, 9.5f, 17.5f, 19.5f, 6.5f);
                break;
            case IconKind.Help:
                // The hook starts at the left, goes over the top and stops 63 degrees past the
                // right side, near (13.4, 12), where the short line takes over.
                b.Circle(12, 12, 9.5f, 36).Arc(12, 9.3f, 3, MathF.PI, MathF.PI * 2.35f, 12).Line(13.2f, 12, 12, 13.6f).Line(12, 13.6f, 12, 14.2f).Dot(12, 17.4f);
                break;
            case IconKind.Store:
                b.Poly(5, 8.5f, 19, 8.5f, 20, 20.5f, 4, 20.5f, 5, 8.5f).Arc(12, 8.5f, 3.8f, MathF.PI, MathF.PI * 2, 12);
                break;
            case IconKind.Close:
                b.Line(6, 6, 18, 18).Line(18, 6, 6, 18);
                break;
            case IconKind.Star:
                // Ten corners plus the first one again to close the outline, 11 points or 22
                // floats. Even corners lie on the outer radius, odd ones on the inner, 36 degrees
                // apart, starting at the top tip (12, 3.3).
                var star = new float[22];
                for (int i = 0; i <= 10; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    float rr = i % 2 == 0 ? 9.5f : 4.2f;
                    star[i * 2] = 12 + rr * MathF.Cos(a);
                    star[i * 2 + 1] = 12.8f + rr * MathF.Sin(a);
                }
                b.Poly(star);
                break;
            case IconKind.Heart:
                // 33 points, the last falling on the first to close the curve.
                var heart = new float[66];
                for (int i = 0; i <= 32; i++)
                {
                    float t = i / 32f * MathF.PI * 2;
                    float x = 16 * MathF.Pow(MathF.Sin(t), 3);
                    float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                    heart[i * 2] = 12 + x * 0.55f;
                    // The curve's y points up and the grid's down, hence the minus: the notch (t =
                    // 0, y = 5) lands at 8.45 and the tip (t = pi, y = -17) at 20.55.
                    heart[i * 2 + 1] = 11.2f - y * 0.55f;
                }
                b.Poly(heart);
                break;
            case IconKind.Wifi:
                // Angles from 225 to 315 degrees open upwards because y points down. The outer arc
                // spans a little less, which keeps its ends about 3 units from the grid's sides.
                b.Arc(12, 19, 4.5f, MathF.PI * 1.25f, MathF.PI * 1.75f, 6).Arc(12, 19, 9, MathF.PI * 1.25f, MathF.PI * 1.75f, 10)
                    .Arc(12, 19, 13.5f, MathF.PI * 1.27f, MathF.PI * 1.73f, 14).Dot(12, 19);
                break;
        }
    }

    private sealed class Builder
    {
        /// <summary>
        /// X and Y hold a segment's start, Z and W its end.
        /// </summary>
        public List<Vector4> Segments { get; } = [];

        public Builder Line(float x0, float y0, float x1, float y1)
        {
            Segments.Add(new Vector4(x0, y0, x1, y1));
            return this;
        }

        /// <summary>
        /// A segment of no length, which shows only through its round cap.
        /// </summary>
        public Builder Dot(float x, float y) => Line(x, y, x, y);

        /// <summary>
        /// Takes x, y pairs and joins neighbours, so n points give n - 1 segments. The shape stays
        /// open unless the first point is repeated at the end, and fewer than two points add
        /// nothing.
        /// </summary>
        public Builder Poly(params float[] p)
        {
            for (int i = 0; i + 3 < p.Length; i += 2)
                Line(p[i], p[i + 1], p[i + 2], p[i + 3]);
            return this;
        }

        /// <summary>
        /// Angles are in radians and, with y down, grow clockwise on screen. Each step ends at the
        /// angle where the next begins, so the chain has no gaps; a full circle of 12 steps has 30
        /// degrees per segment.
        /// </summary>
        public Builder Arc(float cx, float cy, float r, float from, float to, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                float a0 = from + (to - from) * i / steps, a1 = from + (to - from) * (i + 1) / steps;
                Line(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0), cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1));
            }
            return this;
        }

        public Builder Circle(float cx, float cy, float r, int steps) => Arc(cx, cy, r, 0, MathF.PI * 2, steps);

        /// <summary>
        /// Four sides, each stopping r short of the corners, and four quarter arcs of four
        /// segments, 20 in all. r must be at most half the shorter side, or the sides would run
        /// backwards.
        /// </summary>
        public Builder RoundRect(float x0, float y0, float x1, float y1, float r)
        {
            Line(x0 + r, y0, x1 - r, y0).Line(x1, y0 + r, x1, y1 - r).Line(x1 - r, y1, x0 + r, y1).Line(x0, y1 - r, x0, y0 + r);
            Arc(x1 - r, y0 + r, r, -MathF.PI / 2, 0, 4).Arc(x1 - r, y1 - r, r, 0, MathF.PI / 2, 4);
            Arc(x0 + r, y1 - r, r, MathF.PI / 2, MathF.PI, 4).Arc(x0 + r, y0 + r, r, MathF.PI, MathF.PI * 1.5f, 4);
            return this;
        }
    }
}
