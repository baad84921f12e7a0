using Wishreel.App.Pickers;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Editor;

/// <summary>
/// Connects the editor to the host's photo picker: asks for a pick, and takes the answer to the
/// editor's photo read. A pick closed without a photo changes nothing.
/// </summary>
public sealed class ImageSelection : Component
{
    /// <summary>The object that takes photo picks.</summary>
    public const string ObjectName = "ImageSelection";

    public string imageurl = "";
    public SceneObject? imageObj;

    public void OnClickImageSelectionOpt(int flag) =>
        PickAnswers.Await(this, () => Game.Services.Pickers.PickPhoto(flag), path =>
        {
            if (path != null)
                receiveImagePathFromAndroid(path);
        });

    public void receiveImagePathFromAndroid(string imagePath)
    {
        imageurl = imagePath ?? "";
        try
        {
            imageObj!.GetComponent<SelectImageFromGellary>()!.StartRoutine("ReadImage1", imageurl);
        }
        catch (Exception e)
        {
            Game.Log.Info("Exception::" + e);
        }
    }
}
