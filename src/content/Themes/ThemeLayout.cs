using System.Drawing;
using System.Numerics;
using System.Text.Json;
using Wishreel.App.Preview;
using Wishreel.App.Recording;

namespace Wishreel.Content.Themes;

/// <summary>
/// Lays a theme out again for another shape, never letterboxed or cropped: the background is
/// painted at the new frame's size, the photos and texts keep their arrangement, centred and
/// scaled to fit the new frame, and spread apart where the frame has room; decorations spread
/// over the frame go with it, small clusters and shapes among the photos and texts are scaled
/// with the group. A place the theme gives
/// for that shape wins over the automatic one.
/// </summary>
public static class ThemeLayout
{
    /// <summary>Nothing important comes nearer an edge than this share of the frame.</summary>
    public const float EdgeShare = 0.04f;

    /// <summary>The automatic layout keeps a little more room than the checks ask.</summary>
    private const float LayoutEdge = 0.05f;

    /// <summary>A decoration or shape smaller than this share of the frame each way is a cluster that goes with the group.</summary>
    private const float ClusterShare = 0.6f;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static VideoShape OwnShape(ThemeSource theme) => VideoShape.Own(theme.IsLandscape);

    /// <summary>The theme laid out for <paramref name="shape"/>: the theme itself in its own shape, else a new copy.</summary>
    public static ThemeSource For(ThemeSource theme, VideoShape shape)
    {
        if (shape == OwnShape(theme) || theme.Frame != null)
            return theme;
        var (w, h) = shape.Frame(1080);
        var copy = JsonSerializer.Deserialize<ThemeSource>(JsonSerializer.SerializeToUtf8Bytes(theme, Json), Json)!;
        copy.Frame = new ShapeFrame(shape.Name, w, h, theme.Height / ThemeStage.ViewUnits);
        var map = Mapping.Of(theme, w, h);

        for (int i = 0; i < theme.Photos.Count; i++)
            Place(theme.Photos[i], copy.Photos[i], map, shape);
        for (int i = 0; i < theme.Texts.Count; i++)
            Place(theme.Texts[i], copy.Texts[i], map, shape);
        for (int i = 0; i < theme.Decorations.Count; i++)
            Decoration(theme, theme.Decorations[i], copy.Decorations[i], map, shape);
        for (int i = 0; i < theme.Background.Shapes.Count; i++)
            Background(theme, theme.Background.Shapes[i], copy.Background.Shapes[i], map, shape);
        for (int i = 0; i < theme.Camera.Count; i++)
            copy.Camera[i] = CameraKey(theme.Camera[i], map);
        return copy;
    }

    private static void Place(PlacedSource from, PlacedSource to, Mapping map, VideoShape shape)
    {
        var (at, scale) = from.Anchor == Anchors.Frame ? (map.Frame(from.X, from.Y), map.FrameScale) : (map.Group(from.X, from.Y), map.Scale);
        from.Shapes.TryGetValue(shape.Name, out var given);
        to.X = given?.X ?? at.X;
        to.Y = given?.Y ?? at.Y;
        to.Scale = given?.Scale ?? scale;
    }

    private static void Decoration(ThemeSource theme, DecorationSource from, DecorationSource to, Mapping map, VideoShape shape)
    {
        bool group = (from.Anchor ?? (IsCluster(theme, from.Area) ? Anchors.Group : Anchors.Frame)) == Anchors.Group;
        Func<float, float, Vector2> move = group ? map.Uniform : map.Frame;
        from.Shapes.TryGetValue(shape.Name, out var given);
        if (from.Area.Count == 4)
        {
            var a = move(from.Area[0], from.Area[1]);
            var b = move(from.Area[2], from.Area[3]);
            to.Area = given?.Area ?? [a.X, a.Y, b.X, b.Y];
        }
        to.Path = given?.Path ?? from.Path.Select(p => p.Count == 2 ? move(p[0], p[1]) is var q ? new List<float> { q.X, q.Y } : p : p).ToList();
        if (group)
            to.Sizes = from.Sizes.Select(s => s * (given?.Scale ?? map.Scale)).ToList();
        else if (given?.Scale is { } scale)
            to.Sizes = from.Sizes.Select(s => s * scale).ToList();
    }

    private static void Background(ThemeSource theme, ShapeSource from, ShapeSource to, Mapping map, VideoShape shape)
    {
        from.Shapes.TryGetValue(shape.Name, out var given);
        // Stars and vignettes are spread over the whole frame by their painters already.
        if (from.Kind is "stars" or "vignette")
            return;
        bool group = (from.Anchor ?? (map.Content.Contains(from.X, from.Y) ? Anchors.Group : Anchors.Frame)) == Anchors.Group;
        var at = group ? map.Uniform(from.X, from.Y) : map.Frame(from.X, from.Y);
        to.X = given?.X ?? at.X;
        to.Y = given?.Y ?? at.Y;
        to.Size = from.Size * (given?.Scale ?? (group ? map.Scale : map.FrameSpread));
    }

    /// <summary>A camera key keeps its zoom; its aim moves as far from the new centre as the group is scaled.</summary>
    private static List<object> CameraKey(List<object> key, Mapping map)
    {
        if (key.Count < 4 || key[2] is not JsonElement { ValueKind: JsonValueKind.Number } x || key[3] is not JsonElement { ValueKind: JsonValueKind.Number } y)
            return key;
        var aim = map.Aim(x.GetSingle(), y.GetSingle());
        var copy = new List<object>(key)
        {
            [2] = JsonSerializer.SerializeToElement(aim.X),
            [3] = JsonSerializer.SerializeToElement(aim.Y),
        };
        return copy;
    }

    private static bool IsCluster(ThemeSource theme, List<float> area) =>
        area.Count == 4 && Math.Abs(area[2] - area[0]) <= theme.Width * ClusterShare && Math.Abs(area[3] - area[1]) <= theme.Height * ClusterShare;

    /// <summary>
    /// Where the group of photos and texts goes: its box centred in the new frame at one scale
    /// that fits it inside the margins, its members spread apart along each axis as far as the
    /// frame has room for (never closer together than the scale, so nothing comes to overlap).
    /// </summary>
    private sealed class Mapping
    {
        public RectangleF Content { get; private init; }
        public float Scale { get; private init; }
        public float FrameScale { get; private init; }
        public float FrameSpread { get; private init; }
        private Vector2 _spread, _from, _to, _frameRatio, _sourceCentre;

        public static Mapping Of(ThemeSource theme, float w, float h)
        {
            var boxes = theme.Photos.Cast<PlacedSource>().Concat(theme.Texts).Where(p => p.Anchor != Anchors.Frame)
                .Select(p => (Place: new Vector2(p.X, p.Y), Box: ThemeExtents.Of(theme, p))).ToList();
            var content = boxes.Count == 0 ? new RectangleF(0, 0, theme.Width, theme.Height) : boxes.Select(b => b.Box).Aggregate(RectangleF.Union);
            float safeW = w * (1 - 2 * LayoutEdge), safeH = h * (1 - 2 * LayoutEdge);
            float scale = Math.Min(1, Math.Min(safeW / Math.Max(1, content.Width), safeH / Math.Max(1, content.Height)));
            var centre = new Vector2(content.X + content.Width / 2, content.Y + content.Height / 2);
            var ratio = new Vector2(w / theme.Width, h / theme.Height);

            float Spread(Func<Vector2, float> axis, Func<RectangleF, float> half, float room, float frameRatio)
            {
                float most = Math.Max(scale, frameRatio);
                foreach (var (_, box) in boxes)
                {
                    // The box's reach from the group's centre, split into the part that spreads and the part that scales.
                    float d = axis(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2)) - axis(centre);
                    float reach = half(box);
                    if (Math.Abs(d) > 0.5f)
                        most = Math.Min(most, (room / 2 - scale * reach) / Math.Abs(d));
                }
                return Math.Max(scale, most);
            }

            return new Mapping
            {
                Content = content,
                Scale = scale,
                FrameScale = Math.Min(1, Math.Min(ratio.X, ratio.Y)),
                FrameSpread = MathF.Sqrt(ratio.X * ratio.Y),
                _spread = new Vector2(Spread(v => v.X, b => b.Width / 2, safeW, ratio.X), Spread(v => v.Y, b => b.Height / 2, safeH, ratio.Y)),
                _from = centre,
                _to = new Vector2(w / 2, h / 2),
                _frameRatio = ratio,
                _sourceCentre = new Vector2(theme.Width / 2, theme.Height / 2),
            };
        }

        public Vector2 Group(float x, float y) => _to + (new Vector2(x, y) - _from) * _spread;

        /// <summary>
        /// Where a decoration or a background shape of the group goes: the group's box scaled as a
        /// whole, not spread, so the pieces of a drawn thing (a tree, its lights, a cluster of
        /// balloons) stay together.
        /// </summary>
        public Vector2 Uniform(float x, float y) => _to + (new Vector2(x, y) - _from) * Scale;

        public Vector2 Frame(float x, float y) => new Vector2(x, y) * _frameRatio;

        public Vector2 Aim(float x, float y) => _to + (new Vector2(x, y) - _sourceCentre) * Scale;
    }
}
