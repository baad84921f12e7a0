using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.App.Shell;

namespace Wishreel.App.Editor;

/// <summary>
/// The shape the video is made in: chosen on the save card, shown by the editor at once, kept
/// with this video's photos and texts while it is made, and remembered for the next one.
/// </summary>
public sealed partial class SelectImageFromGellary
{
    /// <summary>The chosen shape's name; empty until one is chosen, when the theme's own shape is used.</summary>
    public string videoShape = "";

    /// <summary>The shape the template shows now, which the recording takes.</summary>
    public VideoShape VideoShape => ShapeLayout.Of(c);

    /// <summary>Lays the template out in <paramref name="shape"/>; false when this theme has no layout for it.</summary>
    public bool ChooseShape(VideoShape shape)
    {
        if (isSaving || c?.Owner.GetComponent<ShapeLayout>() is not { } layout || !layout.Apply(shape))
            return false;
        videoShape = shape.Name;
        Game.Prefs.SetString(PlainKeys.VideoShape, shape.Name);
        Game.Prefs.Save();
        return true;
    }

    public void OnClickShapeStory() => ChooseShape(VideoShape.Story);

    public void OnClickShapePost() => ChooseShape(VideoShape.Post);

    public void OnClickShapeSquare() => ChooseShape(VideoShape.Square);

    public void OnClickShapeTv() => ChooseShape(VideoShape.Tv);

    /// <summary>The last shape chosen, for a theme that has it; a theme opens in its own shape otherwise.</summary>
    private void ShowRememberedShape()
    {
        if (VideoShape.Find(Game.Prefs.GetString(PlainKeys.VideoShape)) is { } last && c?.Owner.GetComponent<ShapeLayout>() is { } layout && layout.Apply(last))
            videoShape = last.Name;
    }
}
