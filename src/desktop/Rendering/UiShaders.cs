namespace Wishreel.Desktop.Rendering;

/// <summary>
/// Fragment programs for the UI. Shapes are drawn as distance fields in the shape's own plane, so
/// rounded corners, outlines and shadows stay smooth at any window size, rotation and scale
/// (the offscreen frame has no multisampling). Tints come flat from the first vertex's
/// colour: every quad drawn here has a single one. Every vertex is a point of the flat picture
/// (w is 1), so coordinates are interpolated without the perspective division, which the software
/// driver would otherwise make for each pixel: an eighth of a full-frame picture's cost.
/// </summary>
internal static class UiShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        noperspective out vec2 fragTexCoord;
        flat out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A picture times its tint. Every quad has one tint, so it is not interpolated across the
    /// quad: the software driver then spends about a quarter less per pixel than on the stock shader.
    /// </summary>
    public const string Plain = """
        #version 330
        noperspective in vec2 fragTexCoord;
        flat in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>
    /// A fitted picture times its tint, cut by the alpha of a mask laid over its box. The quad's
    /// coordinates run 0 to 1 across the box; the mask follows them, while the picture is looked up
    /// through its turn inside the box (uTurn: cosine, sine) over the turned box's bounds (uBox: box
    /// width and height, bounds width and height), in its window uUv. uMasked 0 draws it uncut.
    /// Both look-ups are affine in the quad's coordinates, so they are worked out at the corners and
    /// interpolated: worked out for each pixel, they made the software driver take 1.6 times as long
    /// (17.6 against 10.9 ms over a whole HD frame).
    /// </summary>
    public const string MaskedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        noperspective out vec2 maskCoord;
        noperspective out vec2 pictureCoord;
        flat out vec4 fragColor;
        uniform mat4 mvp;
        uniform vec4 uUv;
        uniform vec4 uMaskUv;
        uniform vec4 uBox;
        uniform vec4 uTurn;
        void main()
        {
            vec2 t = vertexTexCoord;
            vec2 d = (t - 0.5) * uBox.xy;
            d.y = -d.y;
            vec2 p = vec2(uTurn.x * d.x + uTurn.y * d.y, -uTurn.y * d.x + uTurn.x * d.y);
            vec2 s = vec2(0.5 + p.x / uBox.z, 0.5 - p.y / uBox.w);
            pictureCoord = mix(uUv.xy, uUv.zw, s);
            maskCoord = mix(uMaskUv.xy, uMaskUv.zw, t);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Masked = """
        #version 330
        noperspective in vec2 maskCoord;
        noperspective in vec2 pictureCoord;
        flat in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D uMask;
        uniform float uMasked;
        void main()
        {
            float cut = uMasked > 0.5 ? texture(uMask, maskCoord).a : 1.0;
            finalColor = texture(texture0, pictureCoord) * fragColor * vec4(1.0, 1.0, 1.0, cut);
        }
        """;

    /// <summary>
    /// A rounded rectangle centred at 0 (y down) with a top-to-bottom gradient, an inner outline,
    /// an optional texture, a soft-shadow mode and a radial fill.
    /// </summary>
    public const string Shape = """
        #version 330
        noperspective in vec2 fragTexCoord;
        flat in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 uQuad;
        uniform vec4 uUv;
        uniform vec2 uHalf;
        uniform float uRadius;
        uniform float uPx;
        uniform vec4 uTop;
        uniform vec4 uBottom;
        uniform float uOutline;
        uniform vec4 uOutlineColor;
        uniform float uBlur;
        uniform vec3 uFill;

        float roundedBox(vec2 p, vec2 b, float r)
        {
            vec2 q = abs(p) - b + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 t = (fragTexCoord - uUv.xy) / (uUv.zw - uUv.xy);
            vec2 p = mix(uQuad.xy, uQuad.zw, t);
            float r = clamp(uRadius, 0.0, min(uHalf.x, uHalf.y));
            float d = roundedBox(p, uHalf, r);
            float g = clamp((p.y + uHalf.y) / max(2.0 * uHalf.y, 0.0001), 0.0, 1.0);
            vec4 c = mix(uTop, uBottom, g) * texture(texture0, fragTexCoord);
            float a;
            if (uBlur > 0.0)
            {
                a = 1.0 - smoothstep(-uBlur, uBlur, d);
                a *= a;
            }
            else
            {
                a = clamp(0.5 - d / uPx, 0.0, 1.0);
                if (uOutline > 0.0)
                {
                    float inner = clamp(0.5 - (d + uOutline) / uPx, 0.0, 1.0);
                    c = mix(uOutlineColor, c, inner);
                }
            }
            if (uFill.x > 0.5)
            {
                const float TAU = 6.28318530718;
                float ang = atan(p.x, -p.y) - uFill.z * TAU * 0.25;
                ang = mod(ang, TAU);
                float edge = (uFill.y * TAU - ang) * max(length(p), 1.0) / uPx;
                a *= uFill.y >= 1.0 ? 1.0 : clamp(edge + 0.5, 0.0, 1.0);
            }
            finalColor = vec4(c.rgb, c.a * a) * fragColor;
        }
        """;

    public const int MaxSegments = 64;

    /// <summary>The union of round-capped strokes (line icons), one quad per icon.</summary>
    public const string Stroke = """
        #version 330
        noperspective in vec2 fragTexCoord;
        flat in vec4 fragColor;
        out vec4 finalColor;
        uniform vec4 uQuad;
        uniform vec4 uSeg[64];
        uniform int uCount;
        uniform float uHalfWidth;
        uniform float uPx;
        uniform vec4 uColor;

        void main()
        {
            vec2 p = mix(uQuad.xy, uQuad.zw, fragTexCoord);
            float d = 1e9;
            for (int i = 0; i < uCount; i++)
            {
                vec2 a = uSeg[i].xy;
                vec2 ba = uSeg[i].zw - a;
                vec2 pa = p - a;
                float h = clamp(dot(pa, ba) / max(dot(ba, ba), 1e-6), 0.0, 1.0);
                d = min(d, length(pa - ba * h));
            }
            float cover = clamp(0.5 - (d - uHalfWidth) / uPx, 0.0, 1.0);
            finalColor = vec4(uColor.rgb, uColor.a * cover) * fragColor;
        }
        """;
}
