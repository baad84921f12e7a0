using Wishreel.App.Pickers;
using Wishreel.Platform.Engine;

namespace Wishreel.App.Editor;

/// <summary>
/// Connects the editor to the host's song picker: asks for a song, and takes the answer (a path,
/// or "nullvalue" when the picker was closed without one) to the editor's music read.
/// </summary>
public sealed class ToastHelper : Component
{
    /// <summary>The object that takes song picks.</summary>
    public const string ObjectName = "ToastHelper";

    public const string NoValue = "nullvalue";

    public string musicPath1 = "";
    public SceneObject? musicObj;

    /// <summary>True once the picker has answered since the last launch.</summary>
    public static bool isSelected { get => EditorState.Current.isSelected; set => EditorState.Current.isSelected = value; }

    public void onClickDisplayMusic()
    {
        isSelected = false;
        PickAnswers.Await(this, () => Game.Services.Pickers.PickSong(), path => receiveMusicPathFromAndroid(path ?? NoValue));
    }

    public void receiveMusicPathFromAndroid(string musicPath)
    {
        isSelected = true;
        musicPath1 = musicPath ?? "";
        var editor = musicObj?.GetComponent<SelectImageFromGellary>();
        if (musicPath1 == NoValue)
        {
            editor?.OnclickDefaultdialog();
            return;
        }
        try
        {
            editor!.StartRoutine("ReadAudio", musicPath1);
        }
        catch (Exception e)
        {
            Game.Log.Info("Exception:::" + e);
        }
    }

    public void ReceiveFromAndroid(string message)
    {
    }
}
