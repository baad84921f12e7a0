/*
 * Draws the toast current at the game's unscaled time as a pill near the window's bottom edge.
 * Slide and fade are worked out from its start and end times on each call, so no animation state
 * is kept here between frames. One text layout both sizes the pill and is drawn inside it.
 */
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using PColor = Wishreel.Platform.Rendering.Color;

namespace Wishreel.Desktop.Rendering;

public sealed partial class Renderer
{
    private const float ToastSlide = 0.25f;
    private const float ToastFade = 0.3f;

    /// <summary>Toasts as pills that slide up from the bottom; drawn last and never hit-tested.</summary>
    private void DrawToasts(Game game)
    {
        if (game.Toasts.Current(game.Time.UnscaledTime) is not { } toast)
            return;
        var s = _screen;
        var reference = s.Width > s.Height ? Canvas.LandscapeReference : Canvas.PortraitReference;
        float k = MathF.Min(s.Width / reference.X, s.Height / reference.Y);
        // Puts the origin at the window's centre with y up, so a negative baseline lies near the
        // bottom.
        var toWindow = new Affine(k, 0, 0, -k, s.Width / 2f, s.Height / 2f);
        float halfHeight = s.Height / 2f / k, halfWidth = s.Width / 2f / k;
        ApplyClip(Clip.Full);

        float baseline = -halfHeight + 150;
        float age = (float)(game.Time.UnscaledTime - toast.Start);
        float left = (float)(toast.End - game.Time.UnscaledTime);
        float enter = Math.Clamp(age / ToastSlide, 0, 1);
        // Cubic ease-out: halfway through the slide 0.5 becomes 0.875, leaving the pill 15 units
        // below its resting place.
        enter = 1 - (1 - enter) * (1 - enter) * (1 - enter);
        float alpha = Math.Clamp(left / ToastFade, 0, 1) * enter;
        if (alpha <= 0)
            return;

        const float size = 36, padX = 56, height = 104;
        // Layout works in multiples of the font size, hence this division.
        var laid = _text.Shape("body", toast.Text).Layout((halfWidth * 2 - 96 - padX * 2) / size, wrap: true);
        float widest = laid.Widest * size;
        float textHeight = size + (laid.Lines.Count - 1) * size * 1.25f;
        // One line needs 36 + 56 = 92, so the 104 minimum holds; two need 81 + 56 = 137, and the
        // pill grows upwards from y.
        float w = widest + padX * 2, h = Math.Max(height, textHeight + 56);
        float y = baseline + (enter - 1) * 120;
        var pill = new Rect(-w / 2, y, w, h);

        var shadow = ShapeStyle.Solid(_colors.ToastShadow with { A = _colors.ToastShadow.A * alpha }, h / 2);
        shadow.Blur = 16;
        DrawShape(toWindow, pill with { Y = pill.Y - 8 }, shadow);
        DrawShape(toWindow, pill, ShapeStyle.Solid(_colors.Toast with { A = _colors.Toast.A * alpha }, h / 2));
        SetMode(DrawMode.Plain);
        var map = toWindow;
        DrawLaid(ref map, laid, size, size * k, new Rect(pill.X + padX, pill.Y, widest, h), TextAnchor.MiddleCenter,
            1.25f, PColor.White with { A = alpha }, TextEdit.None, 1f / k, -1);
    }
}
