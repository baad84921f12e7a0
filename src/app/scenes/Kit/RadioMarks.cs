using Wishreel.Platform.Rendering;

namespace Wishreel.App.Scenes.Kit;

/// <summary>
/// The pictures of a chosen and an unchosen option: a filled ring with a dot, and a plain ring,
/// drawn once with smooth edges so a choice reads at a glance.
/// </summary>
public static class RadioMarks
{
    public const int Size = 96;

    public static Sprite Checked { get; } = Draw("markChecked", chosen: true);

    public static Sprite Unchecked { get; } = Draw("markUnchecked", chosen: false);

    private static Sprite Draw(string name, bool chosen)
    {
        var texture = new Texture2D(Size, Size) { Name = name };
        var ring = chosen ? Palette.Secondary : Palette.DisabledInk;
        float c = (Size - 1) / 2f, outer = Size / 2f - 2, width = chosen ? 8 : 6, dot = Size * 0.22f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Coverage of the ring band and of the centre dot, each with a one-pixel soft edge.
                float inRing = Math.Clamp(outer - d + 0.5f, 0, 1) * Math.Clamp(d - (outer - width) + 0.5f, 0, 1);
                float inDot = chosen ? Math.Clamp(dot - d + 0.5f, 0, 1) : 0;
                float alpha = Math.Max(inRing, inDot);
                var (r, g, b, _) = ring.ToBytes();
                int i = (y * Size + x) * 4;
                texture.Pixels[i] = r;
                texture.Pixels[i + 1] = g;
                texture.Pixels[i + 2] = b;
                texture.Pixels[i + 3] = (byte)(alpha * 255);
            }
        }
        return new Sprite(texture) { Name = name };
    }
}
