using Wishreel.App.Shell.AndroidBridge;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Editor;

/// <summary>
/// Connects the editor to the media plugin's photo picker: asks for a pick, and takes the answer
/// (a message to this object) to the editor's photo read.
/// </summary>
public sealed class ImageSelection : Component
{
    /// <summary>The object the media plugin answers photo picks to.</summary>
    public const string ObjectName = "ImageSelection";

    public string imageurl = "";
    public SceneObject? imageObj;

    public void OnClickImageSelectionOpt(int flag) => HostPlugins.LaunchImageDirectoryList(Game, flag);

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
