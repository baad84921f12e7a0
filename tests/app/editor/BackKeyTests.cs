/*
 * Checks what the Escape key and the leave dialog do in the editor and on the play screen. Each
 * row of the theory brings the editor into one state through its own click handlers, presses
 * Escape and names what is then on top. The other tests follow the leave dialog to both its
 * answers, and Escape from the share panel back to the main menu.
 */
using Wishreel.App.Editor;
using Wishreel.App.Editor.Drafts;
using Wishreel.App.Recording;
using Wishreel.App.Shell;
using Wishreel.Platform.Input;
using Wishreel.Tests.App.Recording;

namespace Wishreel.Tests.App.Editor;

/// <summary>The back key in the editor closes what is on top, and leaves only from the bare slots.</summary>
public sealed class BackKeyTests
{
    /// <summary>Each row: what is open when Escape goes down, then what shows after it.</summary>
    [Theory]
    [InlineData("music dialog", "slots")]
    [InlineData("photo hint", "slots")]
    [InlineData("music error", "music panel")]
    [InlineData("save card", "slots")]
    [InlineData("music panel", "slots")]
    [InlineData("untouched slots", "main menu")]
    [InlineData("changed slots", "leave dialog")]
    [InlineData("leave dialog", "slots")]
    public void Escape_closes_what_is_on_top(string open, string after)
    {
        using var stage = new EditorStage("IT");
        var editor = stage.Editor;
        var host = stage.App.Host;
        // "untouched slots" has no case because the freshly opened editor is already in that
        // state. The music error needs the music panel opened first, since that is what must show
        // again after Escape.
        switch (open)
        {
            case "music dialog":
                editor.OnclickDoneImg();
                break;
            case "photo hint":
                editor.imgAnimPanel!.SetActive(true);
                break;
            case "music error":
                editor.OnClickDefaultmusic();
                editor.OnclickDefaultdialog();
                break;
            case "save card":
                editor.OnClickDefaultmusic();
                editor.OnClickDoneMusic();
                break;
            case "music panel":
                editor.OnClickDefaultmusic();
                break;
            case "changed slots":
            case "leave dialog":
                editor.TextField(1)!.Text = "Emma";
                // Lets a frame pass so the editor can take in the new text before home is pressed;
                // an unchanged editor leaves without asking.
                host.Step();
                if (open == "leave dialog")
                    editor.OnClickHome();
                break;
        }
        host.Step(2);

        host.PressKey(Key.Escape);
        host.Step(2);

        // Leaving takes the input canvas away, so the test returns before it reads the panels that
        // went with it.
        if (after == "main menu")
        {
            Assert.Null(stage.Game.Find(CanvasNames.Input));
            return;
        }
        Assert.NotNull(stage.Game.Find(CanvasNames.Input));
        // Looks from the top down, and the first match wins. If Escape left the error open over
        // the music panel, this would give "something else on top" and not "music panel".
        string shows = editor.leaveDialog!.ActiveSelf ? "leave dialog"
            : editor.musicselectionfailPanel!.ActiveSelf || editor.musicSelDialog!.ActiveSelf || editor.imgAnimPanel!.ActiveSelf || editor.savePanel!.ActiveSelf ? "something else on top"
            : editor.musicSelectPanel!.ActiveSelf ? "music panel"
            : editor.imgSelectPanel!.ActiveSelf ? "slots"
            : "nothing";
        Assert.Equal(after, shows);
    }

    [Fact]
    public void Leave_on_the_dialog_goes_home_and_keep_editing_stays()
    {
        using var stage = new EditorStage("IT");
        stage.Editor.TextField(1)!.Text = "Emma";
        stage.App.Host.Step();
        stage.Editor.OnClickHome();
        Assert.True(stage.Editor.leaveDialog!.ActiveSelf);
        stage.Editor.OnClickKeepEditing();
        Assert.False(stage.Editor.leaveDialog.ActiveSelf);

        // Opens the dialog a second time, which also shows that keeping on editing did not use up
        // the question.
        stage.Editor.OnClickHome();
        stage.Editor.OnClickLeave();
        stage.App.Host.Step(2);
        Assert.Null(stage.Game.Find(CanvasNames.Input));
        // Leaving at once after a change still keeps it.
        Assert.Equal("Emma", Assert.Single(DraftStore.In(stage.Game.Services.DataFolder, stage.Game.Log).List()).Slots[1].Text);
    }

    [Fact]
    public void On_the_play_screen_Escape_closes_the_share_panel_then_goes_home()
    {
        using var stage = new SaveStage();
        stage.SaveAndFinish();
        stage.Host.Step(2);
        // The desktop's share plugin opens this panel; the headless host has none.
        ScreenCanvas.Open(stage.Game, UIShare.CanvasName);
        stage.Host.Step(2);
        Assert.True(stage.Preview.App.IsOpen(UIShare.CanvasName));

        // The first Escape must stop at the share panel: the play screen is still open afterwards,
        // and just the second press goes home.
        stage.Host.PressKey(Key.Escape);
        stage.Host.Step(2);
        Assert.False(stage.Preview.App.IsOpen(UIShare.CanvasName));
        Assert.True(stage.Preview.App.IsOpen(CanvasNames.PlayShareExit));

        stage.Host.PressKey(Key.Escape);
        stage.Host.Step(3);
        Assert.True(stage.Preview.App.IsOpen(CanvasNames.MainMenu));
    }
}
