using System.Numerics;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// The editor's gesture manager: moves, turns and zooms the current slot's photo, only while
/// the gesture gate is open. Leaving the slots turns this object off. Moving and zooming look
/// into the photo through its frame, so the frame stays filled; turning turns the photo inside its
/// frame, whose shape stays put. Keys do
/// the same as the pointer for keyboard users: arrows move, + and - zoom, [ and ] turn.
/// </summary>
public sealed class GestureManager : Component
{
    public const string ObjectName = "GestureManager";

    /// <summary>Zoom factor per wheel notch.</summary>
    public const float ZoomStep = 1.1f;

    /// <summary>Degrees per wheel notch with Shift.</summary>
    public const float TurnStep = 5f;

    /// <summary>Canvas units an arrow key moves the photo.</summary>
    public const float KeyMove = 24f;

    public const float MaxZoom = 5f;

    public SelectImageFromGellary? editor;

    protected override void OnStarted()
    {
        if (editor != null)
            editor.PhotoPlaced += Refit;
    }

    protected override void OnDestroyed()
    {
        if (editor != null)
            editor.PhotoPlaced -= Refit;
    }

    /// <summary>The photo the gestures act on: the current slot's picture, on a photo slot.</summary>
    public SceneObject? Target
    {
        get
        {
            if (editor == null)
                return null;
            int k = SelectImageFromGellary.current;
            if (k < 0 || k >= editor.containerObj.Length || editor.containerObj[k]?.Tag != Tags.Image)
                return null;
            return k < editor.image.Length ? editor.image[k] : null;
        }
    }

    /// <summary>Runs a discrete gesture (a wheel notch, a key) through the gate, as a press and release of the area would.</summary>
    public void Gated(Action<GestureManager> gesture)
    {
        if (!IsActiveAndEnabled)
            return;
        bool was = SelectImageFromGellary.isButtonPress;
        SelectImageFromGellary.isButtonPress = true;
        try
        {
            gesture(this);
        }
        finally
        {
            SelectImageFromGellary.isButtonPress = was;
        }
    }

    /// <summary>
    /// Moves the photo by a distance in canvas units. The frame stays where it is: the photo's
    /// window slides within the picture, so the frame is always filled.
    /// </summary>
    public void Move(Vector2 canvasDelta)
    {
        if (!Open(out var photo))
            return;
        var sprite = photo.Sprite!;
        var box = photo.FitSize;
        if (box.X <= 0 || box.Y <= 0)
            return;
        var window = CoverFit.Window(sprite.Region, box, photo.Turn, photo.Zoom, photo.Pan);
        var bounds = CoverFit.TurnedBounds(box, photo.Turn);
        // Canvas units to picture pixels: through the camera to world units, into the box's own
        // axes, turned with the picture, then the bounds' scale on screen.
        var world = canvasDelta * WorldUnitsPerCanvasUnit();
        var scale = photo.Transform.LossyScale;
        var local = Vector2.Transform(world, Quaternion.Inverse(photo.Transform.Rotation));
        var turned = Vector2.Transform(local, Matrix3x2.CreateRotation(-photo.Turn * MathF.PI / 180));
        float pxPerUnitX = window.Width / (bounds.X * MathF.Abs(scale.X));
        float pxPerUnitY = window.Height / (bounds.Y * MathF.Abs(scale.Y));
        float roomX = (sprite.Region.Width - window.Width) / 2, roomY = (sprite.Region.Height - window.Height) / 2;
        var pan = photo.Pan;
        if (roomX > 0)
            pan.X = Math.Clamp(pan.X - turned.X * pxPerUnitX / roomX, -1, 1);
        if (roomY > 0)
            pan.Y = Math.Clamp(pan.Y + turned.Y * pxPerUnitY / roomY, -1, 1);
        photo.Pan = pan;
    }

    public void Zoom(float factor)
    {
        if (Open(out var photo))
            photo.Zoom = Math.Clamp(photo.Zoom * factor, 1, MaxZoom);
    }

    public void Turn(float degrees)
    {
        if (!Open(out var photo))
            return;
        // The photo turns inside its frame; the frame and its shape stay as the template has them.
        float turn = (photo.Turn + degrees) % 360;
        photo.Turn = turn > 180 ? turn - 360 : turn <= -180 ? turn + 360 : turn;
    }

    /// <summary>Fits the photo to its frame again: whole, centred, upright.</summary>
    public void Refit()
    {
        if (Open(out var photo))
            Reset(photo);
    }

    private void Refit(int slot)
    {
        if (editor != null && slot >= 0 && slot < editor.image.Length && editor.image[slot]?.GetComponent<SpriteRenderer>() is { } photo)
            Reset(photo);
    }

    private void Reset(SpriteRenderer photo)
    {
        photo.Zoom = 1;
        photo.Pan = Vector2.Zero;
        photo.Turn = 0;
    }

    protected override void OnFrame()
    {
        if (Game.EventSystem.Selected?.GetComponent<InputField>() != null)
            return;
        var input = Game.Input;
        var move = Vector2.Zero;
        if (input.GetKeyDown(Key.Left))
            move.X -= KeyMove;
        if (input.GetKeyDown(Key.Right))
            move.X += KeyMove;
        if (input.GetKeyDown(Key.Up))
            move.Y += KeyMove;
        if (input.GetKeyDown(Key.Down))
            move.Y -= KeyMove;
        if (move != Vector2.Zero)
            Gated(m => m.Move(move));
        foreach (char ch in input.Typed)
        {
            switch (ch)
            {
                case '+' or '=':
                    Gated(m => m.Zoom(ZoomStep));
                    break;
                case '-':
                    Gated(m => m.Zoom(1 / ZoomStep));
                    break;
                case '[':
                    Gated(m => m.Turn(TurnStep));
                    break;
                case ']':
                    Gated(m => m.Turn(-TurnStep));
                    break;
            }
        }
    }

    private bool Open(out SpriteRenderer photo)
    {
        photo = null!;
        if (!SelectImageFromGellary.isButtonPress || !IsActiveAndEnabled || Target?.GetComponent<SpriteRenderer>() is not { Sprite: not null } target)
            return false;
        photo = target;
        return true;
    }

    /// <summary>World units per canvas unit, through the editor's camera.</summary>
    private float WorldUnitsPerCanvasUnit()
    {
        var canvas = editor?.GetComponent<Canvas>();
        var camera = editor?.c?.Maincam?.GetComponent<Camera>() ?? canvas?.WorldCamera;
        if (canvas == null || camera == null)
            return 0.01f;
        return TemplateView.WorldPerCanvasUnit(camera, canvas);
    }
}
