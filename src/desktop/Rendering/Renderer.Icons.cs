/*
 * Draws a line icon as one quad whose stroke shader gets the segments from IconShapes, converting
 * sizes from local units to the 24-unit icon grid.
 */
using System.Numerics;
using Raylib_cs;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;
using PColor = Wishreel.Platform.Rendering.Color;

namespace Wishreel.Desktop.Rendering;

public sealed partial class Renderer
{
    private const float IconGrid = 24f;

    /// <summary>An icon fills the largest centred square of its rectangle; its stroke is in reference pixels.</summary>
    private void DrawIcon(Icon icon, in Affine xf, Rect r, PColor color)
    {
        if (color.A <= 0.002f)
            return;
        var segments = IconShapes.Of(icon.Kind);
        int count = Math.Min(segments.Length, UiShaders.MaxSegments);
        float side = MathF.Min(r.Width, r.Height);
        if (side <= 0 || count == 0)
            return;
        float unit = side / IconGrid;
        // With y up, top is the square's upper edge.
        float left = r.X + (r.Width - side) / 2, top = r.Y + (r.Height + side) / 2;
        float pxScale = Math.Max(xf.UniformScale, 1e-4f);
        // Window pixels expressed in grid units. With side 48 and scale 2, a unit is 2 and a pixel
        // 0.25; a stroke of 4 gives a half width of 1.
        float gridPerPixel = 1f / (unit * pxScale);
        float halfWidth = Math.Max(icon.StrokeWidth, 1f) / 2f / unit;
        // Grid units added all round so strokes near the edge are not cut off.
        float m = 2f;

        SetMode(DrawMode.Stroke);
        // Uniforms apply to a whole batch, so anything queued must be drawn before they change.
        Flush();
        SetVec4(_stroke, _locSQuad, new Vector4(-m, -m, IconGrid + m, IconGrid + m));
        Raylib.SetShaderValueV(_stroke, _locSSeg, segments.AsSpan(0, count), ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValue(_stroke, _locSCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_stroke, _locSHalfWidth, halfWidth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_stroke, _locSPx, gridPerPixel, ShaderUniformDataType.Float);
        SetColor(_stroke, _locSColor, color);
        // Vertex colour stays white, as the icon's colour travels in a uniform.
        EmitQuad(xf, Rlgl.GetTextureIdDefault(), left - m * unit, top + m * unit, left + side + m * unit, top - side - m * unit,
            0, 0, 1, 1, 255, 255, 255, 255);
    }
}
