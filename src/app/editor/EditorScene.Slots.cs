/*
 * Builds the panel the user works in while filling slots, with its controls wired to the editor's
 * operations. SlotPanel lays a transparent touch area first, then the top bar, the action card and
 * the hint, and finally stores the parts the editor changes later in its fields. Pointer input on
 * the touch area goes through GestureArea to the gesture manager, while the buttons call the
 * editor directly. Build must run SlotPanel before the text part, which looks up btnSelectText.
 */
using Wishreel.App.Scenes.Kit;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;
using static Wishreel.App.Scenes.Kit.Ui;

namespace Wishreel.App.Editor;

public static partial class EditorScene
{
    /// <summary>
    /// The slot panel: the template shows large through its middle, where drags, the wheel and
    /// keys reach the current photo; a slim bar above with home, the slot counter and done, and a
    /// card below with previous, the slot's action and next. A text slot's field sits just above
    /// the card, in the template's own input panel.
    /// </summary>
    private static SceneObject SlotPanel(SelectImageFromGellary editor)
    {
        var panel = Node("ImgSelectPanel");

        // Clear but still a raycast target, so presses land here. The insets match what covers the
        // template: 190 for the top bar and 260 for the visible part of the card.
        var touch = Node("TouchArea").Fill(0, 260, 0, 190).With(new Image { Color = Color.Clear, RaycastTarget = true }, new GestureArea { editor = editor });
        panel.Add(touch);

        var top = Box("TopBar", Palette.Surface.WithAlpha(0.94f), 0, shadow: 24).Band(top: true, 0, 190);
        top.Add(IconButton("btnHome", IconKind.Home, editor.OnClickHome, 112).Place(Pin.Left, 40, -10, 112, 112));
        var undo = IconButton("btnUndo", IconKind.Undo, editor.OnClickUndo, 96).Place(Pin.Left, 176, -10, 96, 96);
        var redo = IconButton("btnRedo", IconKind.Redo, editor.OnClickRedo, 96).Place(Pin.Left, 288, -10, 96, 96);
        top.Add(undo);
        top.Add(redo);
        var counter = Box("Counter", Palette.Lilac, 44).Place(Pin.Center, 56, -10, 236, 88);
        counter.Add(Glyph("Icon", IconKind.Photo, Palette.Secondary, 40).Place(Pin.Left, 30, 0, 40, 40));
        // The number is right-aligned and ends at 150, the total left-aligned from 152, so the two
        // read as one, such as 3/12.
        var number = Label("txtImageNum", "1", TypeScale.CardTitle, Palette.Secondary, TypeScale.TitleFace, TextAnchor.MiddleRight).Place(Pin.Left, 78, 0, 72, 80);
        var total = Label("txttotalFrame", "/1", TypeScale.CardTitle, Palette.InkSecondary, TypeScale.TitleFace, TextAnchor.MiddleLeft).Place(Pin.Left, 152, 0, 84, 80);
        counter.Add(number);
        counter.Add(total);
        top.Add(counter);
        var done = Button("btnDoneImg", "Done", editor.OnclickDoneImg, ButtonKind.Primary, IconKind.Check, 104).Place(Pin.Right, -40, -10, 264, 104);
        top.Add(done);
        panel.Add(top);

        // Sits 56 below the bottom edge, so 260 of its 316 show. The buttons' offset of 28, half
        // of that, centres them in the visible part.
        var card = Card("ActionCard", 56).Band(top: false, -56, 316);
        var prev = IconButton("btnPrev", IconKind.Previous, editor.onClickPREV, 120).Place(Pin.Left, 48, 28, 120, 120);
        var next = IconButton("btnNext", IconKind.Next, editor.OnClickNEXT, 120).Place(Pin.Right, -48, 28, 120, 120);
        var photo = Button("btnSelectImage", "Choose photo", editor.OnOpenGallaryButtonClick, ButtonKind.Primary, IconKind.Photo).Place(Pin.Center, 0, 28, 600, 132);
        // Shares the photo button's place and starts hidden, so only one of the two should be
        // active at a time.
        var text = Button("btnSelectText", "Type text", () => { }, ButtonKind.Primary, IconKind.Text).Place(Pin.Center, 0, 28, 600, 132).Inactive();
        // The text part binds its own operation here.
        text.GetComponent<Platform.UI.Button>()!.OnClick.Clear();
        card.Add(prev);
        card.Add(photo);
        card.Add(text);
        card.Add(next);
        panel.Add(card);

        var hint = PhotoHint(editor);
        panel.Add(hint);

        editor.txtImageNum = number.GetComponent<Text>();
        editor.txttotalFrame = total.GetComponent<Text>();
        editor.btnPrev = prev.GetComponent<Platform.UI.Button>();
        editor.btnNext = next.GetComponent<Platform.UI.Button>();
        // These two fields keep the whole object rather than its Button, unlike the previous,
        // next, done, undo and redo fields.
        editor.btnSelectImage = photo;
        editor.btnSelectText = text;
        editor.btnDoneImg = done.GetComponent<Platform.UI.Button>();
        editor.btnUndo = undo.GetComponent<Platform.UI.Button>();
        editor.btnRedo = redo.GetComponent<Platform.UI.Button>();
        editor.imgAnimPanel = hint;
        return panel;
    }

    /// <summary>The hint after the first photos: how to move, zoom and turn the photo with a mouse.</summary>
    private static SceneObject PhotoHint(SelectImageFromGellary editor)
    {
        // Its bottom edge at 300 clears the visible card by 40. It starts hidden, and the back key
        // closes it before the panels beneath.
        var hint = Box("imgAnimPanel", Palette.Ink.WithAlpha(0.84f), 44).Place(Pin.Bottom, 0, 300, 900, 250).Inactive();
        hint.Add(Label("Title", "Place your photo", TypeScale.CardTitle, Palette.Surface, TypeScale.TitleFace, TextAnchor.MiddleLeft).Band(top: true, 28, 64, 48));
        hint.Add(Label("Move", "Drag to move  ·  Wheel to zoom", TypeScale.Body, Palette.Surface, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Band(top: true, 102, 52, 48));
        // The wording must follow GestureArea: a right-drag turns 0.25 degrees per unit, so 360
        // units make a quarter turn, and two clicks within 0.4 seconds refit the photo.
        hint.Add(Label("Turn", "Right-drag or Shift + wheel to turn  ·  Double-click to fit", TypeScale.Caption, Palette.Accent, TypeScale.BodyBoldFace, TextAnchor.MiddleLeft).Band(top: true, 160, 48, 48));
        hint.Add(IconButton("btnCloseHint", IconKind.Close, editor.OnclickcloseAnimPanel, 88).Place(Pin.TopRight, -24, -24, 88, 88));
        return hint;
    }
}
