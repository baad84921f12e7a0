using System.Numerics;
using Raylib_cs;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.Desktop.Rendering;

public sealed partial class Renderer
{
    private readonly List<Camera> _cameras = [];
    private readonly List<(Component Item, int Order, int Index)> _worldItems = [];
    private bool _blending = true;

    /// <summary>
    /// Projects world points for one camera. The camera looks along its +z axis with y up; sprites
    /// sit at z = 0 in front of a camera placed at negative z. Orthographic size is half the view height.
    /// </summary>
    private struct CameraProjection : IPointMap
    {
        public Matrix4x4 View;
        public Matrix4x4 Model;
        public bool Orthographic;
        public float PixelsPerUnit;
        public float Focal;
        public float CentreX;
        public float CentreY;

        /// <summary>The viewport in target pixels: what lies wholly outside it is not drawn.</summary>
        public Vector4 Port;

        public readonly Vector2 Map(Vector2 p) => Project(Vector3.Transform(new Vector3(p, 0), Model));

        public readonly Vector2 Project(Vector3 world)
        {
            var v = Vector3.Transform(world, View);
            if (Orthographic)
                return new Vector2(CentreX + v.X * PixelsPerUnit, CentreY - v.Y * PixelsPerUnit);
            float z = Math.Max(v.Z, 1e-3f);
            return new Vector2(CentreX + v.X / z * Focal, CentreY - v.Y / z * Focal);
        }
    }

    /// <summary>Cameras in ascending depth; returns whether one of them cleared the frame.</summary>
    private bool RenderCameras(Game game)
    {
        _cameras.Clear();
        _worldItems.Clear();
        int index = 0;
        var roots = game.Roots;
        for (int i = 0; i < roots.Count; i++)
            CollectWorld(roots[i], ref index);
        if (_cameras.Count == 0)
            return false;
        // Stable by depth: insertion sort keeps hierarchy order for equal depths.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        _worldItems.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));

        bool frameCleared = false;
        var recorded = SkipWindowFrame ? null : ShownRecording();
        foreach (var camera in _cameras)
        {
            RenderTexture2D target = _frame;
            if (camera.TargetTexture is { } rt)
            {
                if (!rt.IsCreated)
                    rt.Create(this);
                if (rt.Native is not NativeRenderTexture n)
                    continue;
                WaitForReads(n);
                target = n.Target;
            }
            else if (SkipWindowFrame || recorded != null)
            {
                continue;
            }
            else if (camera.ClearFlags == CameraClear.SolidColor)
            {
                frameCleared = true;
            }
            Raylib.BeginTextureMode(target);
            Draws.Break();
            Capture?.Target(target.Texture.Id, target.Texture.Width, target.Texture.Height);
            Rlgl.DisableBackfaceCulling();
            int width = target.Texture.Width, height = target.Texture.Height;
            CameraProjection proj = default;
            var view = ViewportPixels(camera, width, height);
            bool part = view != (0, 0, width, height);
            bool world = camera.DrawsWorld && TryProject(camera, view, out proj);
            // A recording's first camera draws its common layers once for a whole guest list.
            int common = Layers != null && world && !part && camera.ClearFlags == CameraClear.SolidColor
                && camera.TargetTexture is { IsRecording: true } ? CommonLayers() : 0;
            var key = common > 0 ? LayerKey(camera, proj, common, width, height) : default;
            if (common > 0 && TryReadLayers(target, key))
            {
                DrawWorld(ref proj, common);
                SetMode(DrawMode.None);
                Raylib.EndTextureMode();
                continue;
            }
            if (camera.ClearFlags == CameraClear.SolidColor && !(world && !part && FirstItemCovers(camera, ref proj, width, height)))
            {
                var clear = ToRl(camera.BackgroundColor);
                Raylib.ClearBackground(clear);
                Capture?.Fill((uint)(clear.R | clear.G << 8 | clear.B << 16 | clear.A << 24));
            }
            if (part)
            {
                Raylib.BeginScissorMode(view.X, view.Y, view.W, view.H);
                Capture?.Clip(view.X, view.Y, view.W, view.H);
            }
            if (common > 0)
            {
                DrawWorld(ref proj, 0, common);
                KeepLayers(target, key);
                DrawWorld(ref proj, common);
            }
            else if (world)
            {
                DrawWorld(ref proj);
            }
            SetMode(DrawMode.None);
            if (part)
            {
                Raylib.EndScissorMode();
                Capture?.Unclip();
            }
            Raylib.EndTextureMode();
        }
        if (recorded != null)
        {
            CopyToFrame(recorded.Value);
            frameCleared = true;
        }
        return frameCleared;
    }

    /// <summary>
    /// While a recording is made, the picture it was just drawn into, when that is what the
    /// window's cameras would draw again: each of them recorded, over the whole window, in the
    /// recording's shape. Drawing a theme twice in a shown frame holds the recording up.
    /// </summary>
    private RenderTexture2D? ShownRecording()
    {
        RenderTexture? recording = null;
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture != null)
                continue;
            if (camera.RecordedInto is not { } into || (recording != null && into != recording) || camera.Viewport != Camera.FullViewport)
                return null;
            recording = into;
        }
        if (recording?.Native is not NativeRenderTexture n || !_hasFrame)
            return null;
        var t = n.Target.Texture;
        float frameShape = (float)_frame.Texture.Width / _frame.Texture.Height, shape = (float)t.Width / t.Height;
        return Math.Abs(frameShape - shape) <= 0.01f * shape ? n.Target : null;
    }

    private void CopyToFrame(RenderTexture2D picture)
    {
        Raylib.BeginTextureMode(_frame);
        DrawUpright(picture.Texture, _frame.Texture.Width, _frame.Texture.Height);
        Raylib.EndTextureMode();
    }

    private void CollectWorld(SceneObject o, ref int index)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Camera { IsActiveAndEnabled: true } camera:
                    _cameras.Add(camera);
                    break;
                case SpriteRenderer { IsActiveAndEnabled: true, Sprite: not null } sprite:
                    _worldItems.Add((sprite, sprite.SortingOrder, index++));
                    break;
                case TextMesh { IsActiveAndEnabled: true } mesh when mesh.Text.Length > 0:
                    _worldItems.Add((mesh, mesh.SortingOrder, index++));
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            CollectWorld(children[i], ref index);
    }

    /// <summary>The camera's viewport in target pixels, from the top-left.</summary>
    private static (int X, int Y, int W, int H) ViewportPixels(Camera camera, int width, int height)
    {
        var v = camera.Viewport;
        if (v == Camera.FullViewport || !(v.Width > 0 && v.Height > 0))
            return (0, 0, width, height);
        int x0 = Math.Clamp((int)MathF.Round(v.X * width), 0, width), y0 = Math.Clamp((int)MathF.Round(v.Y * height), 0, height);
        int x1 = Math.Clamp((int)MathF.Round((v.X + v.Width) * width), x0, width), y1 = Math.Clamp((int)MathF.Round((v.Y + v.Height) * height), y0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private static bool TryProject(Camera camera, (int X, int Y, int W, int H) port, out CameraProjection proj)
    {
        int height = port.H;
        proj = default;
        if (!Matrix4x4.Invert(camera.Transform.WorldMatrix, out var view))
            return false;
        proj = new CameraProjection
        {
            View = view,
            Orthographic = camera.Orthographic,
            PixelsPerUnit = height / (2 * Math.Max(camera.OrthographicSize, 1e-4f)),
            Focal = height / 2f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f),
            CentreX = port.X + port.W / 2f,
            CentreY = port.Y + port.H / 2f,
            Port = new Vector4(port.X, port.Y, port.X + port.W, port.Y + port.H),
        };
        return true;
    }

    /// <summary>
    /// Whether the first thing drawn is an opaque sprite over every pixel of the target, so the
    /// camera's clear would be painted over anyway. A full-frame clear is a fifth of a photo
    /// frame's cost in the software driver.
    /// </summary>
    private bool FirstItemCovers(Camera camera, ref CameraProjection proj, int width, int height)
    {
        if (_worldItems.Count == 0 || _worldItems[0].Item is not SpriteRenderer sr || !camera.Orthographic || !Opaque(sr))
            return false;
        proj.Model = sr.Transform.WorldMatrix;
        var (tl, bl, br, tr) = SpriteCorners(sr, proj);
        Span<Vector2> quad = [tl, bl, br, tr];
        // Pixel centres at the target's corners inside the quad means all of them are: the quad is convex.
        return Inside(quad, new Vector2(0.5f, 0.5f)) && Inside(quad, new Vector2(width - 0.5f, 0.5f))
            && Inside(quad, new Vector2(width - 0.5f, height - 0.5f)) && Inside(quad, new Vector2(0.5f, height - 0.5f));
    }

    private static bool Inside(ReadOnlySpan<Vector2> quad, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < quad.Length; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % quad.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = cross > 0.01f ? 1 : cross < -0.01f ? -1 : 0;
            if (s == 0 || (sign != 0 && s != sign))
                return false;
            sign = s;
        }
        return true;
    }

    /// <summary>
    /// A sprite's corners on the target: top-left, bottom-left, bottom-right, top-right. A renderer
    /// with a fit box draws that box whatever the sprite's size.
    /// </summary>
    private static (Vector2 TL, Vector2 BL, Vector2 BR, Vector2 TR) SpriteCorners(SpriteRenderer sr, in CameraProjection proj)
    {
        var sprite = sr.Sprite!;
        float w, h, x0, y0;
        if (sr.FitSize is { X: > 0, Y: > 0 } box)
        {
            (w, h) = (box.X, box.Y);
            (x0, y0) = (-w / 2, -h / 2);
        }
        else
        {
            w = sprite.Region.Width / sprite.PixelsPerUnit;
            h = sprite.Region.Height / sprite.PixelsPerUnit;
            x0 = -sprite.Pivot.X * w;
            y0 = -sprite.Pivot.Y * h;
        }
        return (proj.Map(new Vector2(x0, y0 + h)), proj.Map(new Vector2(x0, y0)), proj.Map(new Vector2(x0 + w, y0)), proj.Map(new Vector2(x0 + w, y0 + h)));
    }

    /// <summary>Full alpha in both tint and picture: drawn without blending, and covering what lies below.</summary>
    private static bool Opaque(SpriteRenderer sr) => sr.Mask == null && sr.Color.ToBytes().A == 255 && IsOpaque(sr.Sprite!.Texture);

    /// <summary>The world items from <paramref name="from"/> up to (not with) <paramref name="to"/>, in order.</summary>
    private void DrawWorld(ref CameraProjection proj, int from = 0, int to = int.MaxValue)
    {
        SetMode(DrawMode.Plain);
        for (int i = from; i < Math.Min(to, _worldItems.Count); i++)
        {
            var item = _worldItems[i].Item;
            proj.Model = item.Transform.WorldMatrix;
            if (item is SpriteRenderer sr)
                DrawSprite(sr, ref proj);
            else if (item is TextMesh tm)
            {
                SetBlending(true);
                DrawTextMesh(tm, ref proj);
            }
        }
        SetBlending(true);
    }

    /// <summary>
    /// Opaque sprites are drawn with blending off: the result is the same, and the software
    /// driver then writes the target without reading it back, which is most of a full-frame
    /// photo's cost.
    /// </summary>
    private void SetBlending(bool on)
    {
        if (_blending == on)
            return;
        Flush();
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
        _blending = on;
    }

    private void DrawSprite(SpriteRenderer sr, ref CameraProjection proj)
    {
        var sprite = sr.Sprite!;
        if (!TryGetPicture(sprite.Texture, paged: true, out var picture))
            return;
        bool fitted = sr.FitSize is { X: > 0, Y: > 0 };
        var region = fitted ? CoverFit.Window(sprite.Region, sr.FitSize, sr.Turn, sr.Zoom, sr.Pan) : sprite.Region;
        var uv = picture.Uv(region);
        if (sr.FlipX)
            (uv.X, uv.Z) = (uv.Z, uv.X);
        if (sr.FlipY)
            (uv.Y, uv.W) = (uv.W, uv.Y);
        var (r, g, b, a) = sr.Color.ToBytes();
        // A clear tint leaves the target as it was.
        if (a == 0)
            return;
        var (tl, bl, br, tr) = SpriteCorners(sr, proj);
        if (proj.Orthographic && OutsidePort(proj.Port, tl, bl, br, tr))
            return;
        GpuPicture mask = default;
        bool masked = sr.Mask is { } m && TryGetPicture(m.Texture, paged: true, out mask);
        bool turned = fitted && sr.Turn % 360 != 0;
        if (masked || turned)
        {
            SetBlending(true);
            SetMode(DrawMode.Masked);
            // Each masked quad has its own windows; the batch so far is drawn with the last ones.
            Flush();
            SetVec4(_masked, _locMUv, uv);
            if (masked)
            {
                SetVec4(_masked, _locMMaskUv, mask.Uv(sr.Mask!.Region));
                Raylib.SetShaderValueTexture(_masked, _locMMask, mask.Gpu);
            }
            Raylib.SetShaderValue(_masked, _locMMasked, masked ? 1f : 0f, ShaderUniformDataType.Float);
            // The picture turns inside its box; the box and its mask keep the frame's place.
            var box = fitted ? sr.FitSize : Vector2.One;
            var bounds = CoverFit.TurnedBounds(box, turned ? sr.Turn : 0);
            float angle = (turned ? sr.Turn : 0) * MathF.PI / 180;
            SetVec4(_masked, _locMBox, new Vector4(box.X, box.Y, bounds.X, bounds.Y));
            SetVec4(_masked, _locMTurn, new Vector4(MathF.Cos(angle), MathF.Sin(angle), 0, 0));
            Capture?.Mask(new MaskedQuad(masked, masked ? mask.Gpu.Id : 0, masked ? mask.Uv(sr.Mask!.Region) : default, uv,
                new Vector4(box.X, box.Y, bounds.X, bounds.Y), new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
            EmitQuad(picture.Gpu.Id, tl, bl, br, tr, 0, 0, 1, 1, r, g, b, a);
            Flush();
            SetMode(DrawMode.Plain);
            return;
        }
        bool opaque = Opaque(sr);
        if (Trims && !opaque && !fitted && proj.Orthographic && Shown(sprite.Texture) is { } shown)
        {
            // Only the part of the picture with any alpha is drawn: the rest adds nothing.
            var part = Intersect(region, shown);
            if (part.Width <= 0 || part.Height <= 0)
                return;
            if (part != region)
            {
                float a0 = (part.X - region.X) / region.Width, a1 = (part.X + part.Width - region.X) / region.Width;
                float b0 = (part.Y - region.Y) / region.Height, b1 = (part.Y + part.Height - region.Y) / region.Height;
                var (s0, s1) = sr.FlipX ? (1 - a1, 1 - a0) : (a0, a1);
                var (t0, t1) = sr.FlipY ? (1 - b1, 1 - b0) : (b0, b1);
                Vector2 across = tr - tl, down = bl - tl, origin = tl;
                tl = origin + s0 * across + t0 * down;
                tr = origin + s1 * across + t0 * down;
                bl = origin + s0 * across + t1 * down;
                br = origin + s1 * across + t1 * down;
                uv = new Vector4(Lerp(uv.X, uv.Z, s0), Lerp(uv.Y, uv.W, t0), Lerp(uv.X, uv.Z, s1), Lerp(uv.Y, uv.W, t1));
            }
        }
        SetBlending(!opaque);
        EmitQuad(picture.Gpu.Id, tl, bl, br, tr, uv.X, uv.Y, uv.Z, uv.W, r, g, b, a);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        float x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Whether a quad lies wholly to one side of the viewport.</summary>
    private static bool OutsidePort(Vector4 port, Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)) < port.X
        || Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)) > port.Z
        || Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)) < port.Y
        || Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)) > port.W;

    /// <summary>Text in the world: laid out in font pixels around the object's origin, then projected.</summary>
    private void DrawTextMesh(TextMesh tm, ref CameraProjection proj)
    {
        float worldPerPixel = tm.CharacterSize / 10f;
        var model = proj.Model;
        proj.Model = Matrix4x4.CreateScale(worldPerPixel) * model;
        // Screen pixels per font pixel, measured at the origin, picks the atlas size.
        float screenScale = Vector2.Distance(proj.Map(Vector2.Zero), proj.Map(Vector2.UnitX));
        float size = Math.Max(1, tm.FontSize);
        var shaped = _text.Shape(tm.Font, tm.Text);
        var laid = shaped.Layout(float.PositiveInfinity, wrap: false);
        if (tm.MaxWidth > 0 && laid.Widest * size > tm.MaxWidth && tm.MaxLines > 1)
        {
            // A long message breaks at its spaces first; only what still runs past its lines is drawn smaller.
            var wrapped = shaped.Layout(tm.MaxWidth / size, wrap: true);
            while (wrapped.Lines.Count > tm.MaxLines && size > 8)
            {
                size *= 0.9f;
                wrapped = shaped.Layout(tm.MaxWidth / size, wrap: true);
            }
            laid = wrapped;
        }
        if (tm.MaxWidth > 0 && laid.Widest * size > tm.MaxWidth)
            size = tm.MaxWidth / laid.Widest;
        float widest = laid.Widest * size;
        float height = size + (laid.Lines.Count - 1) * size * 1.2f;
        var box = new Rect(-widest * AnchorX(tm.Anchor), -height * AnchorY(tm.Anchor), widest, height);
        // A reveal leaves out what it has not reached; the rest stands where the whole text puts it.
        int shownEnd = tm.CharactersShown < 0 ? -1 : tm.ShownText.Length;
        if (shownEnd != 0)
            DrawLaid(ref proj, laid, size, size * Math.Max(screenScale, 0.05f), box, tm.Anchor, 1.2f, tm.Color, TextEdit.None, 1f, shownEnd);
        proj.Model = model;
    }

    private static float AnchorX(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };

    private static float AnchorY(TextAnchor a) => a switch
    {
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 0f,
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 1f,
        _ => 0.5f,
    };

}
