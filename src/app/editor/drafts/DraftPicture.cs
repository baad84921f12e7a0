using Wishreel.Platform.Rendering;

namespace Wishreel.App.Editor.Drafts;

/// <summary>
/// A draft's small picture as the edit stands: the template's render camera, idle while the
/// user edits, draws the theme once into a small texture, which is read on the next frame. So
/// a draft's card shows the user's own photos and texts, not the theme as it came.
/// </summary>
internal sealed class DraftPicture
{
    /// <summary>The drawn picture's short side; the card's picture is made from it off the main loop.</summary>
    public const int DrawnShortSide = 360;

    private RenderTexture? _texture;
    private Camera? _camera;

    /// <summary>Has the render camera draw the template this frame; false when it cannot (no render camera, or it is in use).</summary>
    public bool Ask(SelectImageFromGellary editor, IGraphicsDevice graphics)
    {
        if (_camera != null || editor.isSaving || editor.c?.RenderCam?.GetComponent<Camera>() is not { Enabled: false, TargetTexture: null } camera)
            return false;
        var (w, h) = editor.VideoShape.Frame(DrawnShortSide);
        if (_texture == null || _texture.Width != w || _texture.Height != h)
        {
            _texture?.Release();
            _texture = new RenderTexture(w, h, 24) { Name = "DraftPicture" };
            _texture.Create(graphics);
        }
        camera.TargetTexture = _texture;
        camera.Enabled = true;
        _camera = camera;
        return true;
    }

    /// <summary>The picture drawn since <see cref="Ask"/>, or null; the camera is given back as the editor or a save that began meanwhile wants it.</summary>
    public (byte[] Pixels, int Width, int Height)? Take(bool saving)
    {
        if (_camera is not { } camera || _texture == null)
            return null;
        _camera = null;
        if (camera.TargetTexture != _texture)
            return null;
        var pixels = new byte[_texture.Width * _texture.Height * 4];
        _texture.ReadPixels(pixels);
        camera.TargetTexture = null;
        // A save switches the render camera on for itself.
        if (!saving)
            camera.Enabled = false;
        return (pixels, _texture.Width, _texture.Height);
    }

    public void Release(bool saving)
    {
        Take(saving);
        _texture?.Release();
        _texture = null;
    }
}
