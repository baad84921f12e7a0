using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.UI;

namespace Wishreel.App.Preview;

/// <summary>
/// Keeps a raw image at its texture's shape, as large as its parent allows and centred, so a
/// landscape and a portrait theme both show whole and undistorted in the same frame.
/// </summary>
public sealed class FitTexture : Component
{
    protected override void OnLateFrame()
    {
        if (Rect is not { } rect || Owner.GetComponent<RawImage>()?.Texture is not { Width: > 0, Height: > 0 } texture)
            return;
        var room = rect.ParentSize;
        if (room.X <= 0 || room.Y <= 0)
            return;
        float aspect = texture.Width / (float)texture.Height;
        var size = room.X / room.Y > aspect ? new Vector2(room.Y * aspect, room.Y) : new Vector2(room.X, room.X / aspect);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
    }
}
