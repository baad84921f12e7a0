/*
 * Draws the renderer's quads: it loads four shader programs, keeps track of which one is active,
 * and hands corner positions to raylib's batch. A rounded rectangle goes through DrawShape, which
 * switches program, flushes what is queued, sets the uniforms and ends in EmitQuad; text in this
 * class comes to EmitQuad after choosing the plain program. The active program lives in _mode, so
 * changes go through SetMode to keep that field and raylib in step. LoadShaders has to run before
 * a mode other than None is set, since it fills both the programs and their uniform locations.
 */
using System.Numerics;
using Raylib_cs;
using Wishreel.Platform.Engine;
using PColor = Wishreel.Platform.Rendering.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Wishreel.Desktop.Rendering;

public sealed partial class Renderer
{
    /// <summary>
    /// The primitive number Rlgl.Begin takes for four vertices per shape; EmitQuad supplies exactly
    /// four between Begin and End.
    /// </summary>
    private const int GlQuads = 0x0007;

    /// <summary>Which program draws the next quads; <see cref="None"/> leaves the window library's own.</summary>
    private enum DrawMode
    {
        None,
        Plain,
        Shape,
        Stroke,
        Masked,
    }

    /// <summary>
    /// The mode last begun with raylib. SetMode compares against it, so starting or ending a shader
    /// mode without SetMode would make a later switch be skipped wrongly.
    /// </summary>
    private DrawMode _mode;
    private Shader _plain;
    private Shader _shape;
    private Shader _stroke;
    private Shader _masked;
    /// <summary>
    /// Uniform locations are numbers that hold for one program only: this row belongs to _masked,
    /// the next to _shape, the last to _stroke.
    /// </summary>
    private int _locMUv, _locMMaskUv, _locMMask, _locMBox, _locMTurn, _locMMasked;
    private int _locQuad, _locUv, _locHalf, _locRadius, _locPx, _locTop, _locBottom, _locOutline, _locOutlineColor, _locBlur, _locFill;
    private int _locSQuad, _locSSeg, _locSCount, _locSHalfWidth, _locSPx, _locSColor;

    /// <summary>How a rounded rectangle is filled.</summary>
    private struct ShapeStyle
    {
        public PColor Top;
        public PColor Bottom;
        /// <summary>
        /// Radius, outline and blur are in the rectangle's own local units, not window pixels;
        /// DrawShape passes the size of a pixel separately.
        /// </summary>
        public float Radius;
        public float Outline;
        public PColor OutlineColor;
        public float Blur;
        public bool Radial;
        public float FillAmount;
        public int FillOrigin;
        /// <summary>
        /// Read only when Textured is true; otherwise DrawShape binds raylib's default texture, so
        /// this may stay unset.
        /// </summary>
        public RlTexture Texture;
        public bool Textured;

        /// <summary>Texture coordinates at the rectangle's top-left and bottom-right.</summary>
        public Vector4 Uv;

        /// <summary>
        /// Equal top and bottom colours give a flat fill. Outline, blur and the radial fill stay at
        /// zero, and Textured stays false.
        /// </summary>
        public static ShapeStyle Solid(PColor c, float radius = 0) => new() { Top = c, Bottom = c, Radius = radius, Uv = new Vector4(0, 0, 1, 1) };
    }

    private void LoadShaders()
    {
        _plain = Raylib.LoadShaderFromMemory(UiShaders.Vertex, UiShaders.Plain);
        _shape = Raylib.LoadShaderFromMemory(UiShaders.Vertex, UiShaders.Shape);
        _locQuad = Raylib.GetShaderLocation(_shape, "uQuad");
        _locUv = Raylib.GetShaderLocation(_shape, "uUv");
        _locHalf = Raylib.GetShaderLocation(_shape, "uHalf");
        _locRadius = Raylib.GetShaderLocation(_shape, "uRadius");
        _locPx = Raylib.GetShaderLocation(_shape, "uPx");
        _locTop = Raylib.GetShaderLocation(_shape, "uTop");
        _locBottom = Raylib.GetShaderLocation(_shape, "uBottom");
        _locOutline = Raylib.GetShaderLocation(_shape, "uOutline");
        _locOutlineColor = Raylib.GetShaderLocation(_shape, "uOutlineColor");
        _locBlur = Raylib.GetShaderLocation(_shape, "uBlur");
        _locFill = Raylib.GetShaderLocation(_shape, "uFill");

        _masked = Raylib.LoadShaderFromMemory(UiShaders.MaskedVertex, UiShaders.Masked);
        _locMUv = Raylib.GetShaderLocation(_masked, "uUv");
        _locMMaskUv = Raylib.GetShaderLocation(_masked, "uMaskUv");
        _locMMask = Raylib.GetShaderLocation(_masked, "uMask");
        _locMBox = Raylib.GetShaderLocation(_masked, "uBox");
        _locMTurn = Raylib.GetShaderLocation(_masked, "uTurn");
        _locMMasked = Raylib.GetShaderLocation(_masked, "uMasked");
        _stroke = Raylib.LoadShaderFromMemory(UiShaders.Vertex, UiShaders.Stroke);
        _locSQuad = Raylib.GetShaderLocation(_stroke, "uQuad");
        _locSSeg = Raylib.GetShaderLocation(_stroke, "uSeg");
        _locSCount = Raylib.GetShaderLocation(_stroke, "uCount");
        _locSHalfWidth = Raylib.GetShaderLocation(_stroke, "uHalfWidth");
        _locSPx = Raylib.GetShaderLocation(_stroke, "uPx");
        _locSColor = Raylib.GetShaderLocation(_stroke, "uColor");
        // A failed program is logged and nothing is thrown, so the renderer keeps running.
        if (!Raylib.IsShaderValid(_plain) || !Raylib.IsShaderValid(_shape) || !Raylib.IsShaderValid(_stroke) || !Raylib.IsShaderValid(_masked))
            _log.Error("renderer: the UI shaders did not compile; shapes fall back to the default shader");
    }

    private void UnloadShaders()
    {
        Raylib.UnloadShader(_plain);
        Raylib.UnloadShader(_shape);
        Raylib.UnloadShader(_stroke);
        Raylib.UnloadShader(_masked);
    }

    private void SetMode(DrawMode mode)
    {
        // Returning early on the same mode keeps consecutive quads in one batch, because raylib
        // draws what is queued whenever the shader changes.
        if (_mode == mode)
            return;
        Draws.Break();
        if (_mode != DrawMode.None)
            Raylib.EndShaderMode();
        _mode = mode;
        if (mode == DrawMode.Plain)
            Raylib.BeginShaderMode(_plain);
        else if (mode == DrawMode.Shape)
            Raylib.BeginShaderMode(_shape);
        else if (mode == DrawMode.Stroke)
            Raylib.BeginShaderMode(_stroke);
        else if (mode == DrawMode.Masked)
            Raylib.BeginShaderMode(_masked);
    }

    /// <summary>A rounded rectangle <paramref name="r"/> (local, y up) drawn through <paramref name="xf"/> into window pixels.</summary>
    private void DrawShape(in Affine xf, Rect r, in ShapeStyle s)
    {
        // An empty or negative rectangle draws nothing, which also keeps the divisions by width
        // and height below away from zero.
        if (r.Width <= 0 || r.Height <= 0)
            return;
        // The floor keeps the pixel size finite when a transform shrinks the shape to nothing: px
        // is at most 10000 local units.
        float pxScale = Math.Max(xf.UniformScale, 1e-4f);
        float px = 1f / pxScale;
        // Widens the quad past the rectangle so soft edges are not cut off. At scale 2 a pixel is
        // 0.5 units and the margin 0.75; with a blur of 10 it is 15.
        float margin = s.Blur > 0 ? s.Blur * 1.5f : 1.5f * px;

        SetMode(DrawMode.Shape);
        // Uniforms apply to a whole draw call, and SetMode does nothing when the previous quad was
        // a shape too. Without this flush, shapes still queued would be drawn with the radius and
        // colours set below.
        Flush();

        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        float x0 = r.X - margin, x1 = r.X + r.Width + margin;
        float yTop = r.Y + r.Height + margin, yBottom = r.Y - margin;

        // Texture coordinates run across the rectangle; the margin extends them past its edges.
        float du = (s.Uv.Z - s.Uv.X) / r.Width, dv = (s.Uv.W - s.Uv.Y) / r.Height;
        // The same texture density carries on into the margin: for a width of 100, coordinates 0
        // to 1 and a margin of 1.5, they run from -0.015 to 1.015.
        float u0 = s.Uv.X - margin * du, u1 = s.Uv.Z + margin * du;
        float v0 = s.Uv.Y - margin * dv, v1 = s.Uv.W + margin * dv;

        // Quad corners relative to the rectangle's centre, with y turned to point down. A 100 by
        // 40 rectangle with a margin of 1.5 gives (-51.5, -21.5, 51.5, 21.5).
        SetVec4(_shape, _locQuad, new Vector4(x0 - cx, cy - yTop, x1 - cx, cy - yBottom));
        SetVec4(_shape, _locUv, new Vector4(u0, v0, u1, v1));
        Raylib.SetShaderValue(_shape, _locHalf, new Vector2(r.Width / 2, r.Height / 2), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shape, _locRadius, s.Radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shape, _locPx, px, ShaderUniformDataType.Float);
        SetColor(_shape, _locTop, s.Top);
        SetColor(_shape, _locBottom, s.Bottom);
        Raylib.SetShaderValue(_shape, _locOutline, s.Outline, ShaderUniformDataType.Float);
        SetColor(_shape, _locOutlineColor, s.OutlineColor);
        Raylib.SetShaderValue(_shape, _locBlur, s.Blur, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shape, _locFill, new Vector3(s.Radial ? 1 : 0, s.FillAmount, s.FillOrigin), ShaderUniformDataType.Vec3);

        // The default texture is a single white pixel, so a shape without a picture can use the
        // same program.
        uint tex = s.Textured ? s.Texture.Id : Rlgl.GetTextureIdDefault();
        // The vertex colour is plain white because the fill colours already went in as uniforms.
        EmitQuad(xf, tex, x0, yTop, x1, yBottom, u0, v0, u1, v1, 255, 255, 255, 255);
    }

    /// <summary>One textured quad: local corners (y up) and texture coordinates at top-left and bottom-right.</summary>
    private void EmitQuad(in Affine xf, uint texture, float x0, float yTop, float x1, float yBottom,
        float u0, float v0, float u1, float v1, byte r, byte g, byte b, byte a)
    {
        // Each corner is mapped by itself, so a rotated or skewed transform carries through to the
        // quad.
        var tl = xf.Map(new Vector2(x0, yTop));
        var bl = xf.Map(new Vector2(x0, yBottom));
        var br = xf.Map(new Vector2(x1, yBottom));
        var tr = xf.Map(new Vector2(x1, yTop));
        EmitQuad(texture, tl, bl, br, tr, u0, v0, u1, v1, r, g, b, a);
    }

    private void EmitQuad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, byte r, byte g, byte b, byte a)
    {
        Draws.Quad(texture);
        // The colour is packed with red in the lowest byte: r 255, g 128, b 0, a 255 becomes
        // 0xFF0080FF. The first argument is false for shapes and strokes, whose look depends on
        // uniforms as well as on the quad.
        Capture?.Quad(_mode is DrawMode.Plain or DrawMode.Masked, texture, tl, bl, br, tr, new Vector4(u0, v0, u1, v1),
            (uint)(r | g << 8 | b << 16 | a << 24), _blending);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(r, g, b, a);
        // Corners go top-left, bottom-left, bottom-right, top-right, and each texture coordinate
        // must be set before the vertex it belongs to.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Sends the quads so far to the driver.</summary>
    private void Flush()
    {
        // Needed before changing anything queued quads still depend on, such as shape uniforms, a
        // page texture about to be unloaded, or a render target about to be read.
        Rlgl.DrawRenderBatchActive();
        Draws.Break();
    }

    private static void SetVec4(Shader shader, int loc, Vector4 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec4);

    private static void SetColor(Shader shader, int loc, PColor c) => SetVec4(shader, loc, new Vector4(c.R, c.G, c.B, c.A));
}
