using Wishreel.Platform.Bridge;

namespace Wishreel.App.Editor;

/// <summary>The native dialog and toast plugin's four events, as the editor answers them.</summary>
public sealed partial class SelectImageFromGellary
{
    private void SubscribeNativeEvents()
    {
        var native = NativeDialogs.For(Game);
        native.FileChosen = OnSuccess;
        native.FileChoiceFailed = OnFailure;
        native.DialogPositive = Game.Quit;
        native.DialogNegative = () => { };
    }

    public void OnSuccess(string path)
    {
        if (aas == selectedSource.Images)
        {
            NativeDialogs.For(Game).ShowToast("Wait...");
            return;
        }
        try
        {
            StartRoutine("ReadAudio", path);
        }
        catch (Exception e)
        {
            Game.Log.Info("Exception:::" + e.Message);
        }
    }

    public void OnFailure(string err)
    {
        if (aas == selectedSource.Images)
        {
            NativeDialogs.For(Game).ShowToast("Selection Fail.....");
            return;
        }
        NativeDialogs.For(Game).ShowToast("Selection Fail for audio.....");
        OnAudioChoiceFailed();
    }

    /// <summary>The music's fall-back to the default clip after a failed choice in audio mode.</summary>
    partial void OnAudioChoiceFailed();
}
