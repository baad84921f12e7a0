using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;

namespace Wishreel.App.Motion;

/// <summary>
/// Shows on its own sprite renderer whatever another renderer shows, so a photo placed in a slot
/// appears in its mirrors on the next frame; a source with no picture clears the mirror.
/// </summary>
public sealed class setSprite : Component
{
    public SpriteRenderer? orgSprite;

    private SpriteRenderer? _own;

    protected override void OnFrame()
    {
        if (orgSprite == null || orgSprite.IsDestroyed)
            return;
        if (_own == null || _own.IsDestroyed)
            _own = GetComponent<SpriteRenderer>();
        if (_own != null)
            _own.Sprite = orgSprite.Sprite;
    }
}
