/*
 * Draws the user interface, canvas by canvas. DrawCanvases first settles which field has focus and
 * which control gets the focus ring, then gathers the canvases in sorting order and walks each
 * one's tree with DrawUiObject. The walk hands transform, opacity and clip down to children, and
 * sends each graphic to the method for its type, which ends in a shape, text, icon or quad. Layout
 * coordinates have y up and window coordinates y down; the flip sits in the canvas transform. The
 * scissor state is tracked in _appliedClip, so clip changes should go through ApplyClip.
 */
using System.Numerics;
using Raylib_cs;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.UI;
using PColor = Wishreel.Platform.Rendering.Color;
using Image = Wishreel.Platform.UI.Image;

namespace Wishreel.Desktop.Rendering;

public sealed partial class Renderer
{
    private const float PressedScale = 0.97f;

    /// <summary>
    /// Refilled each frame and kept between frames to reuse its storage.
    /// </summary>
    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// Last frame's selection, kept only to notice a change.
    /// </summary>
    private SceneObject? _lastSelected;
    private bool _selectedByKeyboard;
    private InputField? _focusedField;
    private Selectable? _ringTarget;

    /// <summary>A window-pixel clip rectangle; Full means no clipping.</summary>
    private readonly record struct Clip(int X, int Y, int W, int H)
    {
        /// <summary>
        /// Recognised by X alone, so its zero size does not mean empty. A default Clip has X = 0
        /// and is an empty clip, not this one.
        /// </summary>
        public static readonly Clip Full = new(int.MinValue, 0, 0, 0);
        public bool IsFull => X == int.MinValue;
    }

    /// <summary>
    /// The clip the scissor is set to now, which may lag behind the walk until something is drawn.
    /// </summary>
    private Clip _appliedClip = Clip.Full;

    private void DrawCanvases(Game game)
    {
        TrackSelection(game);
        CollectCanvases(game);
        foreach (var canvas in _canvases)
        {
            var s = _screen;
            float k = canvas.ScaleFactor;
            // Puts the origin at the window's centre, scales by k and flips y. In a 1920 by 1080
            // window with k = 1.5, the point (100, 50) lands at (1110, 465).
            var toWindow = new Affine(k, 0, 0, -k, s.Width / 2f, s.Height / 2f);
            DrawUiObject(canvas.Owner, toWindow, 1f, Clip.Full);
        }
        // The last object drawn may have left a scissor on, which would cut whatever is drawn
        // next.
        ApplyClip(Clip.Full);
    }

    /// <summary>The focus ring shows only when the keyboard moved the selection there.</summary>
    private void TrackSelection(Game game)
    {
        var selected = game.EventSystem.Selected;
        if (selected != _lastSelected)
        {
            // Judged only in the frame the selection changes, so the answer holds until the next
            // change; a change without Tab pressed in that frame clears it.
            _selectedByKeyboard = selected != null && game.Input.GetKeyDown(Key.Tab);
            _lastSelected = selected;
        }
        // Outside the change test, so a press hides the ring even when the selection stays where
        // it was.
        if (game.Input.PointerPressed)
            _selectedByKeyboard = false;
        _focusedField = selected?.GetComponent<InputField>() is { IsFocused: true } f ? f : null;
        // Worked out anew each frame, so a control that is disabled while selected loses its ring.
        _ringTarget = _selectedByKeyboard && selected?.GetComponent<Selectable>() is { } sel && sel.IsActiveAndEnabled ? sel : null;
    }

    private void CollectCanvases(Game game)
    {
        // Must come first, as the recursive overload only adds to the list.
        _canvases.Clear();
        var roots = game.Roots;
        for (int i = 0; i < roots.Count; i++)
            CollectCanvases(roots[i]);
    }

    /// <summary>Canvases at the top level and inside world objects; a canvas's own tree is not searched further.</summary>
    private void CollectCanvases(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        // An object with a Rect ends the search whether or not it is an active canvas, so UI
        // objects outside a canvas root are not drawn.
        if (o.Rect != null)
        {
            if (o.Rect.IsCanvasRoot && o.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
            {
                // Stable insertion by sorting order keeps hierarchy order for ties.
                int at = _canvases.Count;
                // Moves only past strictly higher orders: with 0 and 5 in the list, another 0 goes
                // between them.
                while (at > 0 && _canvases[at - 1].SortingOrder > c.SortingOrder)
                    at--;
                _canvases.Insert(at, c);
            }
            return;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            CollectCanvases(children[i]);
    }

    /// <summary>
    /// The transform, alpha and clip are passed by value, so changes made here reach this object
    /// and its descendants but not its siblings.
    /// </summary>
    private void DrawUiObject(SceneObject o, Affine toWindow, float alpha, Clip clip)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var components = o.Components;
        // A pass of its own before any drawing, because a group or pressed control may stand after
        // the graphic in the component list and must still affect it.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    break;
                case Selectable { IsPressed: true, IsActiveAndEnabled: true } pressed when o.Rect != null:
                    var centre = o.Rect.WorldCenter;
                    // The shrink is about the control's centre and comes before the window
                    // transform, so children shrink towards the same point.
                    toWindow = Affine.Scale(PressedScale, centre).Then(toWindow);
                    _ = pressed;
                    break;
            }
        }
        // Skips the children as well, since their alpha is multiplied from this one.
        if (alpha <= 0.001f)
            return;

        if (o.Rect is { } rect)
        {
            var xf = Affine.FromMatrix(rect.WorldMatrix).Then(toWindow);
            var r = rect.Rect;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic)
                    continue;
                // Set only when there is a graphic to draw, so objects without one do not break
                // the batch.
                ApplyClip(clip);
                var color = graphic.Color.Multiply(graphic.Tint);
                color = color with { A = color.A * alpha };
                switch (graphic)
                {
                    case Image image:
                        DrawImage(image, xf, r, color, alpha);
                        break;
                    case RawImage raw:
                        DrawRawImage(raw, xf, r, color);
                        break;
                    case Text text:
                        DrawText(text, xf, r, color, EditFor(text));
                        break;
                    case Icon icon:
                        DrawIcon(icon, xf, r, color);
                        break;
                }
                // Drawn right after its graphic, so later graphics and children can cover the
                // ring.
                if (_ringTarget != null && _ringTarget.TargetGraphic == graphic)
                    DrawFocusRing(graphic, xf, r, alpha);
            }
            // Comes after the object's own graphics, so the mask cuts only its children. A turned
            // mask clips to its upright bounding box.
            if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
                clip = Intersect(clip, Bounds(xf, r));
        }

        var children = o.Children;
        // Passes toWindow, not xf: each child's WorldMatrix already holds its parents' transforms,
        // which would otherwise apply twice.
        for (int i = 0; i < children.Count; i++)
            DrawUiObject(children[i], toWindow, alpha, clip);
    }

    /// <summary>
    /// Only the focused field's text gets a caret and selection; other texts pass on just their
    /// layout, if they have one. A caret of -1 means none, used while it blinks off or a selection
    /// exists, and clamping covers a text that became shorter than the caret position.
    /// </summary>
    private TextEdit EditFor(Text text)
    {
        if (_focusedField == null || _focusedField.TextComponent != text)
            return text.Layout == null ? TextEdit.None : TextEdit.None with { Layout = text.Layout };
        var f = _focusedField;
        int caret = f.CaretVisible && !f.HasSelection ? Math.Clamp(f.CaretPosition, 0, text.Value.Length) : -1;
        return new TextEdit(caret, f.SelectionStart, f.SelectionEnd, text.Layout);
    }

    /// <summary>
    /// The shadow goes first so the image covers it; then the style gathers gradient, outline,
    /// picture and fill before one DrawShape. The incoming color already holds tint and group
    /// alpha, while the gradient and outline colours start raw and get both here. A clear color
    /// skips everything, shadow and outline included.
    /// </summary>
    private void DrawImage(Image image, in Affine xf, Rect r, PColor color, float groupAlpha)
    {
        if (color.A <= 0.002f)
            return;
        if (image.ShadowBlur > 0)
        {
            var shadow = image.ShadowColor;
            var style = ShapeStyle.Solid(shadow with { A = shadow.A * groupAlpha * color.A }, image.CornerRadius);
            style.Blur = image.ShadowBlur * 0.5f;
            DrawShape(xf, r with { Y = r.Y + image.ShadowOffsetY }, style);
        }

        var s = ShapeStyle.Solid(color, image.CornerRadius);
        if (image.GradientTo is { } to)
        {
            var bottom = to.Multiply(image.Tint);
            s.Bottom = bottom with { A = bottom.A * groupAlpha };
        }
        if (image.OutlineWidth > 0)
        {
            s.Outline = image.OutlineWidth;
            var oc = image.OutlineColor.Multiply(image.Tint);
            s.OutlineColor = oc with { A = oc.A * groupAlpha };
        }

        if (image.Sprite is { } sprite && TryGetGpuTexture(sprite.Texture, out var gpu, out bool bottomUp))
        {
            // Leaves before the final DrawShape, so gradient, outline, corner radius and fill do
            // not apply to a sliced image. Without a border there is nothing to slice, and the
            // sprite is stretched like a simple one.
            if (image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
            {
                DrawSliced(sprite, gpu, bottomUp, xf, r, color);
                return;
            }
            s.Textured = true;
            s.Texture = gpu;
            s.Uv = new GpuPicture(gpu, bottomUp, 0, 0).Uv(sprite.Region);
            float aspect = sprite.Region.Width / Math.Max(1f, sprite.Region.Height);
            // PreserveAspect shrinks the rectangle to the picture; Cover keeps the rectangle and
            // crops the picture. The first wins when both are set.
            if (image.PreserveAspect)
                r = FitAspect(r, aspect);
            else if (image.Cover)
                s.Uv = CoverUv(s.Uv, aspect, r.Width / Math.Max(1e-3f, r.Height));
        }

        // Follows the aspect step, so the fill amount is a share of the fitted rectangle.
        if (image.Type == ImageType.Filled)
        {
            if (image.FillAmount <= 0)
                return;
            // A radial fill keeps the full rectangle and leaves the cut to the shape's style,
            // while a straight fill cuts rectangle and texture window alike, so the picture is
            // uncovered rather than squeezed.
            if (image.FillMethod == FillMethod.Radial360)
            {
                s.Radial = true;
                s.FillAmount = image.FillAmount;
                s.FillOrigin = image.FillOrigin;
            }
            else
            {
                (r, s.Uv) = FillRect(r, s.Uv, image.FillMethod, image.FillOrigin, image.FillAmount);
            }
        }
        DrawShape(xf, r, s);
    }

    private void DrawRawImage(RawImage raw, in Affine xf, Rect r, PColor color)
    {
        if (color.A <= 0.002f)
            return;
        var s = ShapeStyle.Solid(color, raw.CornerRadius);
        // Without a GPU texture the rectangle is still drawn, in plain colour.
        if (raw.Texture is { } texture && TryGetGpuTexture(texture, out var gpu, out bool bottomUp))
        {
            var uv = raw.UvRect;
            s.Textured = true;
            s.Texture = gpu;
            // UvRect counts from the bottom, while Uv holds the top edge in Y and the bottom edge
            // in W. The upper half (0, 0.5, 1, 0.5) becomes V 0 to 0.5 in a top-down texture and 1
            // to 0.5 in a bottom-up one.
            s.Uv = bottomUp
                ? new Vector4(uv.X, uv.Y + uv.Height, uv.X + uv.Width, uv.Y)
                : new Vector4(uv.X, 1 - (uv.Y + uv.Height), uv.X + uv.Width, 1 - uv.Y);
        }
        DrawShape(xf, r, s);
    }

    private void DrawFocusRing(Graphic graphic, in Affine xf, Rect r, float alpha)
    {
        // One window pixel in local units, so the ring looks equally thick at any scale. At scale
        // 2 the gap is 1.5 and the width 2 units, and the ring reaches 3.5 beyond each side.
        float px = 1f / Math.Max(xf.UniformScale, 1e-4f);
        float gap = 3 * px, width = 4 * px;
        float radius = graphic is Image img ? img.CornerRadius : graphic is RawImage raw ? raw.CornerRadius : 8 * px;
        var ring = new Rect(r.X - gap - width, r.Y - gap - width, r.Width + 2 * (gap + width), r.Height + 2 * (gap + width));
        // The radius grows with the ring's distance to keep its curve parallel to the graphic's;
        // square corners stay square.
        var s = ShapeStyle.Solid(PColor.Clear, radius > 0 ? radius + gap + width : 0);
        s.Outline = width;
        s.OutlineColor = _colors.Focus with { A = alpha };
        DrawShape(xf, ring, s);
    }

    /// <summary>Nine patches: corners keep their size, edges and centre stretch.</summary>
    private void DrawSliced(Wishreel.Platform.Rendering.Sprite sprite, Raylib_cs.Texture2D gpu, bool bottomUp, in Affine xf, Rect r, PColor color)
    {
        SetMode(DrawMode.Plain);
        var b = sprite.Border; // left, bottom, right, top in pixels
        // When the borders do not fit, all four shrink by one factor, so corners keep their
        // proportions: 20 + 20 in a width of 30 gives 0.75, or 15 each.
        float shrink = Math.Min(1f, Math.Min(r.Width / Math.Max(1, b.X + b.Z), r.Height / Math.Max(1, b.Y + b.W)));
        float l = b.X * shrink, bo = b.Y * shrink, ri = b.Z * shrink, t = b.W * shrink;
        var reg = sprite.Region;
        float tw = gpu.Width, th = gpu.Height;
        Span<float> xs = [r.X, r.X + l, r.X + r.Width - ri, r.X + r.Width];
        // Runs from the top down, against the y axis, to pair with vs, which counts from the
        // picture's top row.
        Span<float> ys = [r.Y + r.Height, r.Y + r.Height - t, r.Y + bo, r.Y];
        Span<float> us = [reg.X / tw, (reg.X + b.X) / tw, (reg.X + reg.Width - b.Z) / tw, (reg.X + reg.Width) / tw];
        Span<float> vs = [reg.Y / th, (reg.Y + b.W) / th, (reg.Y + reg.Height - b.Y) / th, (reg.Y + reg.Height) / th];
        if (bottomUp)
        {
            for (int i = 0; i < 4; i++)
                vs[i] = 1 - vs[i];
        }
        var (cr, cg, cb, ca) = color.ToBytes();
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Skips patches of no size, such as those of a zero border or a centre squeezed
                // out by the shrink.
                if (xs[col + 1] <= xs[col] || ys[row] <= ys[row + 1])
                    continue;
                EmitQuad(xf, gpu.Id, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1], cr, cg, cb, ca);
            }
        }
    }

    /// <summary>
    /// The largest centred rectangle of this aspect: 200 by 100 with aspect 1 gives 100 by 100,
    /// moved in by 50.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width / Math.Max(1e-3f, r.Height) > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / Math.Max(1e-3f, aspect);
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>Crops the texture's window so it fills the rectangle without stretching.</summary>
    private static Vector4 CoverUv(Vector4 uv, float spriteAspect, float rectAspect)
    {
        // A rectangle wider than the sprite loses top and bottom: aspects 2 and 1 keep half the
        // height, V 0.25 to 0.75. The cut carries the sign of the V range, so a flipped range
        // works too.
        if (rectAspect > spriteAspect)
        {
            float keep = spriteAspect / rectAspect;
            float cut = (uv.W - uv.Y) * (1 - keep) / 2;
            return new Vector4(uv.X, uv.Y + cut, uv.Z, uv.W - cut);
        }
        float keepX = rectAspect / spriteAspect;
        float cutX = (uv.Z - uv.X) * (1 - keepX) / 2;
        return new Vector4(uv.X + cutX, uv.Y, uv.Z - cutX, uv.W);
    }

    /// <summary>
    /// Origin 1 fills from the right or top, other values from the left or bottom. A width of 200
    /// at 0.25 from the right leaves the last 50 units with the last quarter of U.
    /// </summary>
    private static (Rect, Vector4) FillRect(Rect r, Vector4 uv, FillMethod method, int origin, float amount)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            float du = (uv.Z - uv.X) * amount;
            return origin == 1
                ? (new Rect(r.X + r.Width - w, r.Y, w, r.Height), uv with { X = uv.Z - du })
                : (new Rect(r.X, r.Y, w, r.Height), uv with { Z = uv.X + du });
        }
        float h = r.Height * amount;
        float dv = (uv.W - uv.Y) * amount;
        return origin == 1
            ? (new Rect(r.X, r.Y + r.Height - h, r.Width, h), uv with { W = uv.Y + dv })
            : (new Rect(r.X, r.Y, r.Width, h), uv with { Y = uv.W - dv });
    }

    /// <summary>
    /// Maps all four corners, as a turn or flip can make any of them the outermost, and rounds
    /// outwards so pixels partly covered stay visible: 10.4 to 20.2 becomes 10 to 21.
    /// </summary>
    private Clip Bounds(in Affine xf, Rect r)
    {
        var a = xf.Map(new Vector2(r.X, r.Y));
        var b = xf.Map(new Vector2(r.X + r.Width, r.Y));
        var c = xf.Map(new Vector2(r.X, r.Y + r.Height));
        var d = xf.Map(new Vector2(r.X + r.Width, r.Y + r.Height));
        int x0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
        int y0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        int x1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
        int y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        return new Clip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Full is handled first because its numbers are no real rectangle. Clips that do not meet give
    /// a size of zero, not a negative one.
    /// </summary>
    private static Clip Intersect(Clip a, Clip b)
    {
        if (a.IsFull)
            return b;
        if (b.IsFull)
            return a;
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.W, b.X + b.W), y1 = Math.Min(a.Y + a.H, b.Y + b.H);
        return new Clip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void ApplyClip(Clip clip)
    {
        if (clip == _appliedClip)
            return;
        // Quads queued so far belong to the old clip, so the batch is broken before the scissor
        // changes.
        Draws.Break();
        if (!_appliedClip.IsFull)
            Raylib.EndScissorMode();
        if (!clip.IsFull)
            Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
        _appliedClip = clip;
    }
}
