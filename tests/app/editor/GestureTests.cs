using System.Numerics;
using Wishreel.App.Editor;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;

namespace Wishreel.Tests.App.Editor;

/// <summary>Moving, zooming and turning the current photo with the pointer, the wheel and keys, only while the gate is open.</summary>
public sealed class GestureTests
{
    /// <summary>The editor with a wide photo (twice as wide as high) in a 4:3 photo slot.</summary>
    private static (EditorStage Stage, SpriteRenderer Photo, GestureManager Manager) Stage(string slots = "I")
    {
        var stage = new EditorStage(slots);
        var photo = stage.Editor.image[0]!.GetComponent<SpriteRenderer>()!;
        stage.Editor.SetSpriteToObj(stage.Editor.SpriteFromTex2D(new Texture2D(200, 100)));
        return (stage, photo, stage.Editor.gestureManager!.GetComponent<GestureManager>()!);
    }

    private static Vector2 TouchCentre(EditorStage stage) => new(270, 500);

    [Fact]
    public void A_drag_on_the_template_slides_the_photo_in_its_frame_and_stops_at_the_edge()
    {
        var (stage, photo, _) = Stage();
        using var _ = stage;
        var at = TouchCentre(stage);

        stage.App.Host.Drag(at, at + new Vector2(30, 0));
        float after = photo.Pan.X;
        stage.App.Host.Drag(at, at + new Vector2(400, 200));

        Assert.True(after < 0, $"pan {after}");
        Assert.Equal(-1, photo.Pan.X);
        // The photo fills its frame's height, so there is no room to move it up or down.
        Assert.Equal(0, photo.Pan.Y);
        Assert.False(SelectImageFromGellary.isButtonPress);
    }

    [Fact]
    public void The_wheel_zooms_shift_turns_keys_do_the_same_and_a_double_click_fits_again()
    {
        var (stage, photo, _) = Stage();
        using var _ = stage;
        var area = stage.Editor.imgSelectPanel!.FindChild("TouchArea")!.GetComponent<GestureArea>()!;

        area.OnScroll(2);
        Assert.Equal(1.21f, photo.Zoom, 3);
        area.OnScroll(-10);
        Assert.Equal(1, photo.Zoom);
        stage.App.Host.Type("++");
        Assert.Equal(1.21f, photo.Zoom, 3);

        stage.App.Host.PressKey(Key.Down, Key.Shift);
        Assert.True(photo.Pan.Y < 0);
        stage.App.Host.Type("[");
        Assert.Equal(GestureManager.TurnStep, photo.Turn, 2);
        // The photo turns inside its frame: the frame's own turn, and so its mask, stays.
        Assert.Equal(0, photo.Transform.LocalEulerAngles.Z, 2);

        var at = TouchCentre(stage);
        stage.App.Host.ClickAt(at);
        stage.App.Host.ClickAt(at);
        Assert.Equal((1f, Vector2.Zero, 0f), (photo.Zoom, photo.Pan, photo.Turn));
    }

    [Fact]
    public void A_right_drag_turns_the_photo_clockwise_rightwards_and_back_leftwards_and_a_drag_then_moves_it_along_the_screen()
    {
        var (stage, photo, _) = Stage();
        using var _ = stage;
        var at = TouchCentre(stage);
        var canvas = stage.Editor.GetComponent<Wishreel.Platform.UI.Canvas>()!;
        float right = 40 * canvas.ScaleFactor;

        stage.App.Host.SecondaryDrag(at, at + new Vector2(right, 0));
        Assert.Equal(-40 * GestureArea.TurnPerUnit, photo.Turn, 1);
        Assert.False(SelectImageFromGellary.isButtonPress);
        stage.App.Host.SecondaryDrag(at, at - new Vector2(right, 0));
        Assert.Equal(0, photo.Turn, 1);

        // Turned a quarter, the photo's long side runs up the screen: a drag up slides it, a drag across cannot.
        stage.App.Host.Type("[[[[[[[[[[[[[[[[[[");
        Assert.Equal(90, photo.Turn, 1);
        stage.App.Host.Type("+");
        stage.App.Host.Drag(at, at + new Vector2(60, 0));
        Assert.Equal(0, photo.Pan.X, 2);
        stage.App.Host.Drag(at, at + new Vector2(0, -60));
        Assert.True(photo.Pan.X != 0, $"pan {photo.Pan} zoom {photo.Zoom} turn {photo.Turn}");
        // Two quick drags are no double-click: the photo keeps its zoom and turn.
        Assert.Equal((1.1f, 90f), (photo.Zoom, photo.Turn));

        // A right press on the bars turns nothing.
        stage.App.Host.SecondaryDrag(new Vector2(270, 20), new Vector2(400, 20));
        Assert.Equal(90, photo.Turn, 1);
    }

    [Fact]
    public void Nothing_moves_while_the_gate_is_closed_or_after_the_slots_are_done()
    {
        var (stage, photo, manager) = Stage();
        using var _ = stage;

        manager.Move(new Vector2(100, 0));
        manager.Zoom(2);
        Assert.Equal((1f, Vector2.Zero), (photo.Zoom, photo.Pan));

        stage.Editor.OnclickDoneImg();
        stage.App.Host.Step();
        stage.App.Host.Type("+");
        stage.App.Host.Drag(TouchCentre(stage), TouchCentre(stage) + new Vector2(100, 0));
        Assert.Equal((1f, Vector2.Zero), (photo.Zoom, photo.Pan));
    }

    [Fact]
    public void A_new_photo_starts_fitted_and_a_text_slot_has_nothing_to_move()
    {
        var (stage, photo, manager) = Stage("IT");
        using var _ = stage;
        manager.Gated(m => m.Zoom(2));
        Assert.Equal(2, photo.Zoom);

        stage.Editor.SetSpriteToObj(stage.Editor.SpriteFromTex2D(new Texture2D(100, 100)));
        Assert.Equal(1, photo.Zoom);

        stage.Editor.OnClickNEXT();
        Assert.Null(manager.Target);
    }
}
