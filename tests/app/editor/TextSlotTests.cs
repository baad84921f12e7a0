/*
 * Opens the editor with a single text slot and follows typed text from the text button to the
 * slot's field and on to a label in the template. The label is bound to the field by
 * TextMeshValue, as a theme's own text would be. A second test moves the slot and checks at which
 * edge of the screen the field's card is placed.
 */
using Wishreel.App.Editor;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.App.Editor;

public class TextSlotTests
{
    [Fact]
    public void The_text_button_opens_the_current_slots_field_and_typing_reaches_the_template()
    {
        // One text slot: only its text button makes done reachable.
        using var s = new EditorStage("T");
        var field = s.Editor.TextField(0)!;
        var label = new Text { Value = "Your name" };
        // The label goes under the template and not under the editor's panels, so hiding those
        // later leaves it active.
        s.Template.Add(new SceneObject("NameText", isRect: true).With(label, new TextMeshValue { inputValue = field }));
        s.App.Host.Step();

        Assert.False(s.Editor.btnDoneImg!.Interactable);
        // One click has three effects to check: the field takes focus, its object becomes the
        // event system's selection, and the done button turns on.
        s.App.Host.Click(s.Editor.btnSelectText!);
        Assert.True(field.IsFocused);
        Assert.Same(field.Owner, s.Game.EventSystem.Selected);
        Assert.True(s.Editor.btnDoneImg.Interactable);

        s.App.Host.Type("Anna");
        Assert.Equal("Anna", label.Value);

        // Escape leaves the field, not the editor.
        s.App.Host.PressKey(Key.Escape);
        s.App.Host.Step(2);
        Assert.False(field.IsFocused);
        Assert.True(s.Editor.imgSelectPanel!.ActiveInHierarchy);

        // The text stays in the template with the editor's panels and the fields hidden, as when recording.
        s.Editor.imgSelectPanel.SetActive(false);
        s.Editor.InputObj!.SetActive(false);
        // The text changes only after the panels are hidden, so the label cannot have received it
        // from an earlier frame.
        field.Text = "Anna & Tomás";
        s.App.Host.Step();
        Assert.Equal("Anna & Tomás", label.Value);
    }

    /// <summary>
    /// A slot low down at -5 sends the card to the top edge: anchor 1 with a negative offset, so it
    /// hangs down into view. A slot at 4 sends it to the bottom edge, with anchor 0 and an offset
    /// that is not negative.
    /// </summary>
    [Theory]
    [InlineData(-5f, true)]
    [InlineData(4f, false)]
    public void The_field_keeps_clear_of_the_text_it_edits(float slotY, bool fieldOnTop)
    {
        using var s = new EditorStage("T");
        s.Editor.containerObj[0]!.Transform.LocalPosition = new System.Numerics.Vector3(0, slotY, 0);
        s.App.Host.Step();
        var card = s.Editor.TextField(0)!.Owner.Rect!;
        Assert.Equal(fieldOnTop ? 1f : 0f, card.AnchorMin.Y);
        Assert.Equal(fieldOnTop, card.AnchoredPosition.Y < 0);
    }
}
