/*
 * Checks buttons, layout, sliders, toggles and the input field inside a running engine without a
 * real window. Each test builds its own small scene under a canvas and acts on it through the
 * host, by setting properties, or with hand-made frame input. Callbacks append to lists, so the
 * asserts see how often and in which order events came as well as the final state.
 */
using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.UI;
using Wishreel.Tests.Platform.Engine;

namespace Wishreel.Tests.Platform.UI;

public class WidgetTests
{
    private static SceneObject Canvas(string name, int order = 0) =>
        new SceneObject(name, isRect: true).With(new Canvas { SortingOrder = order });

    /// <summary>
    /// The button adds its own name to the shared list, so one list tells which buttons fired and
    /// in what order.
    /// </summary>
    private static (SceneObject Obj, Button Button) MakeButton(string name, Vector2 pos, List<string> clicks)
    {
        var obj = new SceneObject(name, isRect: true).With(new Image());
        obj.Rect!.AnchoredPosition = pos;
        obj.Rect.SizeDelta = new Vector2(300, 120);
        var b = obj.AddComponent(new Button());
        b.OnClick.Add(() => clicks.Add(name));
        return (obj, b);
    }

    [Fact]
    public void Clicks_reach_the_topmost_interactable_button_and_only_on_release_over_it()
    {
        using var f = new EngineFixture();
        var clicks = new List<string>();
        var back = Canvas("Back");
        var (under, _) = MakeButton("Under", Vector2.Zero, clicks);
        var (free, freeButton) = MakeButton("Free", new Vector2(0, 400), clicks);
        back.Children.ToString();
        back.Add(under);
        back.Add(free);
        var front = Canvas("Front", 1);
        var cover = new SceneObject("Cover", isRect: true).With(new Image());
        front.Add(cover);
        f.Game.AddRoot(back);
        f.Game.AddRoot(front);
        f.Host.Step();

        // Cover has an image but no button, and its canvas sorts above Back, so it blocks the
        // centre of Under. The host throws in that case and does not click through; Free sits 400
        // units off the centre and stays reachable.
        Assert.Throws<InvalidOperationException>(() => f.Host.Click(under));
        f.Host.Click(free);
        Assert.Equal(["Free"], clicks);

        freeButton.Interactable = false;
        f.Host.Click(free);
        Assert.Equal(["Free"], clicks);

        // Pressed on the button, released elsewhere: no click.
        freeButton.Interactable = true;
        // Built by hand, as the press and the release have to fall on different points in two
        // separate frames.
        var centre = UiOrder.WindowCenter(free.Rect!);
        var down = new FrameInput { PointerPosition = centre, PointerPressed = true, PointerHeld = true };
        f.Game.Step(0.02, down);
        f.Game.Step(0.02, new FrameInput { PointerPosition = new Vector2(5, 5), PointerReleased = true });
        Assert.Equal(["Free"], clicks);
    }

    [Fact]
    public void Layout_follows_anchors_and_the_canvas_scales_the_reference_size_to_the_window()
    {
        using var f = new EngineFixture();
        var canvas = f.Game.AddRoot(Canvas("C"));
        var panel = canvas.Add(new SceneObject("Panel", isRect: true));
        panel.Rect!.Stretch(48, 48, 48, 48);
        var corner = panel.Add(new SceneObject("Corner", isRect: true));
        // Anchors and pivot all sit at the top right, so the box hangs inwards from that corner of
        // the panel.
        corner.Rect!.AnchorMin = corner.Rect.AnchorMax = corner.Rect.Pivot = new Vector2(1, 1);
        corner.Rect.SizeDelta = new Vector2(100, 100);

        Assert.Equal(0.5f, canvas.GetComponent<Canvas>()!.ScaleFactor);
        // The canvas is 1080x1920 units, and 48 off each side leaves 1080 - 96 = 984 by 1920 - 96
        // = 1824.
        Assert.Equal(new Vector2(984, 1824), panel.Rect.Size);
        Assert.Equal(new Vector2(48, 48), panel.Rect.OffsetMin);
        // Window pixels are half of canvas units and y runs down from the top: the 48 margin is 24
        // px and half of the 100 box is 25 px, which puts the centre at (491, 49).
        Assert.Equal(new Vector2(540 - 24 - 25, 24 + 25), UiOrder.WindowCenter(corner.Rect));

        f.Game.Screen.Orientation = Wishreel.Platform.Rendering.ScreenOrientation.LandscapeLeft;
        Assert.Equal(new Vector2(1920, 1080), canvas.GetComponent<Canvas>()!.CanvasSize);
    }

    [Fact]
    public void Slider_and_toggle_clamp_and_notify_only_on_a_change()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(Canvas("C"));
        var slider = root.Add(new SceneObject("S", isRect: true)).AddComponent(new Slider { MaxValue = 7, WholeNumbers = true });
        var toggle = root.Add(new SceneObject("T", isRect: true)).AddComponent(new Toggle());
        var values = new List<float>();
        var flips = new List<bool>();
        slider.OnValueChanged.Add(values.Add);
        toggle.OnValueChanged.Add(flips.Add);

        // 3.4 rounds to 3 and notifies, 3 changes nothing, 12 is held to the maximum 7, and -1 to
        // 0. Four assignments therefore give three calls.
        slider.Value = 3.4f;
        slider.Value = 3;
        slider.Value = 12;
        slider.Value = -1;
        toggle.IsOn = true;
        toggle.IsOn = true;
        // Changes the state from true to false, yet adds nothing to flips.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal([3f, 7f, 0f], values);
        Assert.Equal([true], flips);
    }

    [Fact]
    public void A_clicked_input_field_takes_typing_and_editing_keys()
    {
        using var f = new EngineFixture();
        var root = f.Game.AddRoot(Canvas("C"));
        var obj = root.Add(new SceneObject("Name", isRect: true).With(new Image()));
        obj.Rect!.SizeDelta = new Vector2(600, 120);
        var field = obj.AddComponent(new InputField { CharacterLimit = 8 });
        var edits = new List<string>();
        field.OnEndEdit.Add(edits.Add);
        f.Host.Step();

        // Typed before the click, so no field has focus and the text is lost.
        f.Host.Type("ignored");
        f.Host.Click(obj);
        Assert.True(field.IsFocused);
        // The limit of 8 keeps "Anna Mar". Backspace leaves "Anna Ma", and X at the start fills
        // the freed place: "XAnna Ma", again 8 long.
        f.Host.Type("Anna Marie");
        f.Host.PressKey(Key.Backspace);
        f.Host.PressKey(Key.Home);
        f.Host.Type("X");
        f.Host.PressKey(Key.Enter);

        Assert.Equal("XAnna Ma", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(["XAnna Ma"], edits);
    }
}
