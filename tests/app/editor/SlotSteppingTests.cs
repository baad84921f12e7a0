/*
 * Checks how the editor moves between a template's slots, what its buttons and counter show at
 * each one, and how it starts up and is left. EditorStage builds the editor from a string with one
 * letter per slot, and the tests call the button handlers directly. The current slot and the press
 * gate are static members of SelectImageFromGellary, while panels and buttons are read from the
 * editor instance.
 */
using Wishreel.App.Editor;
using Wishreel.App.Preview;
using Wishreel.App.Shell;

namespace Wishreel.Tests.App.Editor;

public sealed class SlotSteppingTests
{
    /// <summary>
    /// Each row: the slots, the steps taken (N next, P previous, S the current slot's action),
    /// then what shows: current slot, counter, prev / next / done clickable, photo or text button.
    /// </summary>
    [Theory]
    [InlineData("I", "", 0, "1", false, false, false, "photo")]
    [InlineData("I", "S", 0, "1", false, false, true, "photo")]
    [InlineData("T", "", 0, "1", false, false, false, "text")]
    [InlineData("IT", "P", 0, "1", false, true, false, "photo")]
    [InlineData("IT", "N", 1, "2", true, false, true, "text")]
    [InlineData("IT", "NN", 1, "2", true, false, true, "text")]
    [InlineData("ITI", "NNP", 1, "2", true, true, true, "text")]
    [InlineData("ITI", "NNPP", 0, "1", false, true, true, "photo")]
    [InlineData("ITI", "S", 0, "1", false, true, false, "photo")]
    [InlineData("TI", "NP", 0, "1", false, true, true, "text")]
    // A slot tagged neither keeps the start-up buttons, and shows the text button when stepped to.
    [InlineData("XI", "", 0, "1", false, true, false, "photo")]
    [InlineData("IX", "N", 1, "2", true, false, true, "text")]
    public void Stepping_through_the_slots(string slots, string steps, int current, string counter, bool prev, bool next, bool done, string action)
    {
        using var stage = new EditorStage(slots);
        var editor = stage.Editor;
        // Stepping does not wrap: P on the first slot and N on the last leave the current slot
        // where it is, as the rows IT with P and IT with NN show.
        foreach (char step in steps)
        {
            switch (step)
            {
                case 'N':
                    editor.OnClickNEXT();
                    break;
                case 'P':
                    editor.onClickPREV();
                    break;
                default:
                    editor.OnOpenGallaryButtonClick();
                    break;
            }
        }

        // The index counts from 0 and the counter from 1, so slot 1 of ITI reads "2" and "/3".
        Assert.Equal(current, SelectImageFromGellary.current);
        Assert.Equal(counter, editor.txtImageNum!.Value);
        Assert.Equal("/" + slots.Length, editor.txttotalFrame!.Value);
        Assert.Equal(prev, editor.btnPrev!.Interactable);
        Assert.Equal(next, editor.btnNext!.Interactable);
        // Done opens on reaching the last slot and then stays open: ITI with NNPP is back at slot
        // 0 with Done clickable, while S on slot 0 of the same template leaves it closed.
        Assert.Equal(done, editor.btnDoneImg!.Interactable);
        Assert.Equal(done, editor.btnDoneImg.Owner.FindChild("Label")!.ActiveSelf);
        Assert.Equal(action == "photo", editor.btnSelectImage!.ActiveSelf);
        Assert.Equal(action == "text", editor.btnSelectText!.ActiveSelf);
        // Stepping must hide the picture it leaves as well as show the one it reaches, so all
        // slots are compared.
        for (int k = 0; k < slots.Length; k++)
            Assert.Equal(k == current, editor.spriteImageObj[k]!.ActiveSelf);
    }

    [Fact]
    public void Start_up_takes_the_template_description_and_opens_the_slot_panel()
    {
        using var stage = new EditorStage("ITT");
        var editor = stage.Editor;

        Assert.Same(stage.Detail, editor.c);
        Assert.Same(stage.Detail.InputObj, editor.InputObj);
        Assert.Equal(3, editor.containerObj.Length);
        Assert.Equal(12, editor.SecGap);
        Assert.True(editor.imgSelectPanel!.ActiveSelf);
        Assert.False(editor.musicSelectPanel!.ActiveSelf);
        // The order of the children is fixed too, with the slot panel first and the music panel
        // second.
        Assert.Same(editor.imgSelectPanel, editor.Owner.GetChild(0));
        Assert.Same(editor.musicSelectPanel, editor.Owner.GetChild(1));
        // The editor's canvas is drawn through the template's own main camera.
        Assert.Equal(stage.Detail.Maincam!.GetComponent<Wishreel.Platform.Rendering.Camera>(), editor.GetComponent<Wishreel.Platform.UI.Canvas>()!.WorldCamera);
    }

    [Fact]
    public void Done_closes_the_gate_and_turns_the_gestures_off()
    {
        using var stage = new EditorStage("I");
        var editor = stage.Editor;
        // Opens the gate first, so that finding it closed below is the work of the Done click.
        editor.OnClickButtonDown();
        Assert.True(SelectImageFromGellary.isButtonPress);

        editor.OnclickDoneImg();

        Assert.False(SelectImageFromGellary.isButtonPress);
        Assert.False(editor.gestureManager!.ActiveSelf);
        Assert.True(editor.InputObj!.ActiveSelf);
    }

    [Fact]
    public void Home_and_the_back_key_on_the_slot_panel_go_to_the_category_screen()
    {
        using var stage = new EditorStage("IT");
        // Only the key is pressed, with no button handler called; the two frames after it let the
        // scene change finish.
        stage.App.Host.PressKey(Wishreel.Platform.Input.Key.Escape);
        stage.App.Host.Step(2);

        Assert.Equal(SceneNames.MainMenu, stage.Game.ActiveSceneName);
        // The editor's canvas must be gone from the game, not merely covered by the category
        // screen.
        Assert.Null(stage.Game.Find(CanvasNames.Input));
        Assert.True(stage.App.IsOpen(CanvasNames.Category));
    }
}
