using Wishreel.App.Preview;
using Wishreel.App.Recording;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;

namespace Wishreel.App.Editor;

/// <summary>
/// The back key closes what is on top: a dialog, the photo hint, the save card, the music panel;
/// only the bare slots leave the editor, and leaving a changed edit asks first. The draft stays
/// whichever way the user goes.
/// </summary>
public sealed partial class SelectImageFromGellary
{
    /// <summary>"Leave this video?" with Keep editing and Leave.</summary>
    public SceneObject? leaveDialog;

    /// <summary>The back key's step: closes the topmost thing open, and says whether there was one.</summary>
    public bool Back()
    {
        if (isSaving)
            return false;
        if (leaveDialog is { ActiveSelf: true })
            OnClickKeepEditing();
        else if (scriptsObj?.GetComponent<ReplayCam>()?.failDialog is { ActiveSelf: true })
            scriptsObj.GetComponent<ReplayCam>()!.OnClickFailOk();
        else if (musicselectionfailPanel is { ActiveSelf: true })
            OnClickOkErrorOfAudioSelection();
        else if (musicSelDialog is { ActiveSelf: true })
            OnClickmusicClose();
        else if (imgAnimPanel is { ActiveInHierarchy: true })
            OnclickcloseAnimPanel();
        else if (savePanel is { ActiveSelf: true })
            BackToSlots();
        else if (musicSelectPanel is { ActiveSelf: true })
            OnclickBackMusic();
        else if (imgSelectPanel is { ActiveSelf: true })
            OnClickHome();
        else
            return false;
        return true;
    }

    private void BackKey()
    {
        // Escape in an open file browser is its own cancel.
        if (!Game.Input.BackPressed || Pickers.FileBrowser.IsOpen(Game))
            return;
        if (Back())
            Game.Input.Consume(Key.Escape);
    }

    /// <summary>Home: straight out of an untouched theme; a changed one asks first.</summary>
    public void OnClickHome()
    {
        if (HasChanges)
        {
            // The template's own fields sit over the editor's canvas; the dialog hides them while it asks.
            _fieldsUnderDialog = InputObj is { ActiveSelf: true };
            InputObj?.SetActive(false);
            leaveDialog?.SetActive(true);
            return;
        }
        Leave();
    }

    private bool _fieldsUnderDialog;

    public void OnClickKeepEditing()
    {
        leaveDialog?.SetActive(false);
        if (_fieldsUnderDialog)
            InputObj?.SetActive(true);
    }

    public void OnClickLeave()
    {
        leaveDialog?.SetActive(false);
        Leave();
    }

    private void Leave()
    {
        audioSource?.Stop();
        PreviewScript.isPreviewScreen = true;
        Game.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>From the save card back to the slots, as they were.</summary>
    private void BackToSlots()
    {
        InputObj?.SetActive(true);
        imgSelectPanel?.SetActive(true);
        musicSelDialog?.SetActive(false);
        musicSelectPanel?.SetActive(false);
        SetGestures(true);
    }
}
