using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// The touch area over the template: pressing it opens the gesture gate and releasing closes it;
/// drags, the wheel and a double-click on it go to the gesture manager. A drag with the right
/// button turns the photo: rightwards clockwise, leftwards back.
/// </summary>
public sealed class GestureArea : Component, IPointerHandler, IDragHandler, IScrollHandler
{
    private const double DoubleClickSeconds = 0.4;

    public SelectImageFromGellary? editor;
    private double _lastClick = double.NegativeInfinity;

    /// <summary>Degrees a right-drag turns per canvas unit across.</summary>
    public const float TurnPerUnit = 0.25f;

    private bool _turning;
    private float _turnFromX;

    private GestureManager? Manager => editor?.gestureManager?.GetComponent<GestureManager>();

    /// <summary>The press became a drag: its release is no click, so two quick drags are no double-click.</summary>
    private bool _dragged;

    public void OnPointerDown(Vector2 canvasPoint)
    {
        _dragged = false;
        editor?.OnClickButtonDown();
    }

    public void OnPointerUp(Vector2 canvasPoint) => editor?.OnClickButtonUp();

    public void OnPointerClick(Vector2 canvasPoint)
    {
        if (_dragged)
        {
            _lastClick = double.NegativeInfinity;
            return;
        }
        double now = Game.Time.UnscaledTime;
        if (now - _lastClick <= DoubleClickSeconds)
        {
            Manager?.Gated(m => m.Refit());
            _lastClick = double.NegativeInfinity;
            return;
        }
        _lastClick = now;
    }

    public void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta)
    {
        _dragged = true;
        // The press opened the gate; the drag goes only where it is still open.
        if (SelectImageFromGellary.isButtonPress)
            Manager?.Move(canvasDelta);
    }

    public void OnEndDrag(Vector2 canvasPoint) => editor?.OnClickButtonUp();

    public void OnScroll(float wheel)
    {
        bool turn = Game.Input.GetKey(Key.Shift);
        Manager?.Gated(m =>
        {
            if (turn)
                m.Turn(wheel * GestureManager.TurnStep);
            else
                m.Zoom(MathF.Pow(GestureManager.ZoomStep, wheel));
        });
    }

    protected override void OnFrame()
    {
        var input = Game.Input;
        if (!input.SecondaryHeld)
        {
            if (_turning)
            {
                _turning = false;
                editor?.OnClickButtonUp();
            }
            return;
        }
        float x = Canvas.Of(Owner)?.FromWindow(input.PointerPosition).X ?? input.PointerPosition.X;
        if (!_turning)
        {
            // Only a right press that lands on the template, not on a bar or a button over it.
            if (Game.EventSystem.HandlerObjectAt(input.PointerPosition) != Owner)
                return;
            _turning = true;
            _turnFromX = x;
            editor?.OnClickButtonDown();
            return;
        }
        float dx = x - _turnFromX;
        _turnFromX = x;
        if (dx != 0 && SelectImageFromGellary.isButtonPress)
            Manager?.Turn(-dx * TurnPerUnit);
    }

    protected override void OnDisabled()
    {
        if (_turning)
            editor?.OnClickButtonUp();
        _turning = false;
    }
}
