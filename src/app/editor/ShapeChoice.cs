using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// The save card's choice of shapes: a tile per shape with the theme's small picture in it, the
/// chosen one outlined. Tiles for shapes the open theme has no layout for are hidden.
/// </summary>
public sealed class ShapeChoice : Component
{
    public SelectImageFromGellary? editor;

    /// <summary>One tile per shape, in the order of <see cref="VideoShape.All"/>; child "Picture" shows the theme in it.</summary>
    public SceneObject?[] tiles = [];

    public Color chosen = Color.White;
    public Color other = Color.White;

    private ShapeLayout? _filled;

    protected override void OnFrame()
    {
        if (editor?.c?.Owner.GetComponent<ShapeLayout>() is not { } layout)
            return;
        for (int i = 0; i < tiles.Length && i < VideoShape.All.Count; i++)
        {
            if (tiles[i] is not { } tile)
                continue;
            var shape = VideoShape.All[i];
            if (_filled != layout)
            {
                tile.SetActive(layout.Has(shape));
                if (tile.FindChild("Picture/Raw")?.GetComponent<RawImage>() is { } raw)
                    raw.Texture = layout.PictureOf(shape)?.Texture;
            }
            if (tile.GetComponent<Image>() is { } frame)
            {
                bool on = layout.Current == shape;
                frame.OutlineWidth = on ? 6 : 2;
                frame.OutlineColor = on ? chosen : other;
            }
        }
        _filled = layout;
    }
}
