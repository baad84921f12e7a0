using System.Numerics;
using SkiaSharp;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Content.Themes;

/// <summary>
/// The highlight round the slot being edited: a dashed glowing outline of the photo's frame or
/// the text's box, placed where the slot stands in the editor's still frame.
/// </summary>
public static class ThemeMarkers
{
    public const int SortingOrder = 95;
    private static readonly SKColor Accent = new(0xFF, 0xC2, 0x4B);

    /// <summary>The share of the design size the highlight picture is drawn at; it is a soft line, so it needs no more.</summary>
    private const float Scale = 0.5f;

    public static SceneObject Photo(ThemeStage stage, ThemePictures pictures, PhotoSlot slot, int i)
    {
        float pad = Math.Min(slot.W, slot.H) * 0.1f;
        return Marker(stage, pictures, $"mark-photo{i}", slot.W + 2 * pad, slot.H + 2 * pad, slot, 
            (c, w, h, m) => ThemeFrames.Shape(slot.Frame, m, m, w - 2 * m, h - 2 * m));
    }

    public static SceneObject Text(ThemeStage stage, ThemePictures pictures, TextSlot slot, Vector2 size, int i)
    {
        float w = Math.Min(stage.Theme.Width * 0.96f, size.X + slot.Size * 0.7f), h = size.Y + slot.Size * 0.3f;
        return Marker(stage, pictures, $"mark-text{i}", w, h, slot, (c, bw, bh, m) =>
        {
            var path = new SKPath();
            path.AddRoundRect(new SKRoundRect(new SKRect(m, m, bw - m, bh - m), Math.Min(bh - 2 * m, 60 * Scale)));
            return path;
        });
    }

    private static SceneObject Marker(ThemeStage stage, ThemePictures pictures, string name, float w, float h, PlacedSource slot, Func<SKCanvas, float, float, float, SKPath> shape)
    {
        int pw = Math.Max(16, (int)(w * Scale)), ph = Math.Max(16, (int)(h * Scale));
        var sprite = pictures.Get(name, pw, ph, c =>
        {
            float m = 10;
            using var path = shape(c, pw, ph, m);
            using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, Color = Accent.WithAlpha(110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
            c.DrawPath(path, glow);
            using var dash = SKPathEffect.CreateDash([18, 10], 0);
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Accent, PathEffect = dash, StrokeCap = SKStrokeCap.Round };
            c.DrawPath(path, line);
        });
        var marker = new SceneObject("Highlight").With(new SpriteRenderer { Sprite = sprite, SortingOrder = SortingOrder });
        marker.Transform.LocalPosition = stage.World(slot.X, slot.Y);
        marker.Transform.LocalEulerAngles = new Vector3(0, 0, slot.Rotation);
        marker.Transform.LocalScale = new Vector3(stage.Fit(w, pw) * slot.Scale, stage.Fit(h, ph) * slot.Scale, 1);
        return marker;
    }
}
