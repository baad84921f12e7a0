using System.Numerics;
using Wishreel.App.Shell;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// The editor's gesture manager: moves, turns and zooms the current slot's photo, only while
/// the gesture gate is open. Leaving the slots turns this object off. Keys do the same as the
/// pointer for keyboard users: arrows move, + and - zoom, [ and ] turn.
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

    public const float MinZoom = 0.5f;
    public const float MaxZoom = 5f;

    public SelectImageFromGellary? editor;

    /// <summary>Each photo's place as the slot fitted it, so a double-click brings it back.</summary>
    private readonly Dictionary<SceneObject, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> _fitted = [];

    protected override void OnStarted()
    {
        if (editor != null)
            editor.PhotoPlaced += Forget;
    }

    protected override void OnDestroyed()
    {
        if (editor != null)
            editor.PhotoPlaced -= Forget;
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

    /// <summary>Moves the photo by a distance in canvas units.</summary>
    public void Move(Vector2 canvasDelta)
    {
        if (!Open(out var photo))
            return;
        float unitsPerCanvas = WorldUnitsPerCanvasUnit();
        var fitted = Fitted(photo);
        var p = photo.Transform.Position + new Vector3(canvasDelta * unitsPerCanvas, 0);
        photo.Transform.Position = Clamp(photo, p, fitted.Position);
    }

    public void Zoom(float factor)
    {
        if (!Open(out var photo))
            return;
        var fitted = Fitted(photo);
        float now = photo.Transform.LocalScale.X / fitted.Scale.X;
        float next = Math.Clamp(now * factor, MinZoom, MaxZoom);
        photo.Transform.LocalScale = fitted.Scale * next;
        photo.Transform.Position = Clamp(photo, photo.Transform.Position, fitted.Position);
    }

    public void Turn(float degrees)
    {
        if (!Open(out var photo))
            return;
        Fitted(photo);
        photo.Transform.Rotate(0, 0, degrees);
    }

    /// <summary>Back to the place the slot fitted the photo to.</summary>
    public void Refit()
    {
        if (!Open(out var photo) || !_fitted.TryGetValue(photo, out var fitted))
            return;
        photo.Transform.Position = fitted.Position;
        photo.Transform.LocalRotation = fitted.Rotation;
        photo.Transform.LocalScale = fitted.Scale;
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

    private bool Open(out SceneObject photo)
    {
        photo = null!;
        if (!SelectImageFromGellary.isButtonPress || !IsActiveAndEnabled || Target is not { } target)
            return false;
        if (target.GetComponent<SpriteRenderer>()?.Sprite == null)
            return false;
        photo = target;
        return true;
    }

    private (Vector3 Position, Quaternion Rotation, Vector3 Scale) Fitted(SceneObject photo)
    {
        if (!_fitted.TryGetValue(photo, out var fitted))
        {
            fitted = (photo.Transform.Position, photo.Transform.LocalRotation, photo.Transform.LocalScale);
            _fitted[photo] = fitted;
        }
        return fitted;
    }

    /// <summary>A new photo in a slot starts from the slot's own fit.</summary>
    private void Forget(int slot)
    {
        if (editor != null && slot >= 0 && slot < editor.image.Length && editor.image[slot] is { } photo && _fitted.TryGetValue(photo, out var fitted))
        {
            photo.Transform.Position = fitted.Position;
            photo.Transform.LocalRotation = fitted.Rotation;
            photo.Transform.LocalScale = fitted.Scale;
            _fitted.Remove(photo);
        }
    }

    /// <summary>Keeps the photo's centre within half its drawn size of where the slot put it, so it never leaves its frame.</summary>
    private static Vector3 Clamp(SceneObject photo, Vector3 wanted, Vector3 home)
    {
        var sprite = photo.GetComponent<SpriteRenderer>()!.Sprite!;
        var scale = photo.Transform.LossyScale;
        float halfW = sprite.Region.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X) / 2;
        float halfH = sprite.Region.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y) / 2;
        return new Vector3(Math.Clamp(wanted.X, home.X - halfW, home.X + halfW), Math.Clamp(wanted.Y, home.Y - halfH, home.Y + halfH), wanted.Z);
    }

    /// <summary>World units per canvas unit, through the editor's camera.</summary>
    private float WorldUnitsPerCanvasUnit()
    {
        var canvas = editor?.GetComponent<Canvas>();
        var camera = editor?.c?.Maincam?.GetComponent<Camera>() ?? canvas?.WorldCamera;
        if (canvas == null || camera == null || canvas.CanvasSize.Y <= 0)
            return 0.01f;
        return 2 * camera.OrthographicSize / canvas.CanvasSize.Y;
    }
}
