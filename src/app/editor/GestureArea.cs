using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;
using Wishreel.Platform.UI;

namespace Wishreel.App.Editor;

/// <summary>
/// The touch area over the template: pressing it opens the gesture gate and releasing closes it;
/// drags, the wheel and a double-click on it go to the gesture manager.
/// </summary>
public sealed class GestureArea : Component, IPointerHandler, IDragHandler, IScrollHandler
{
    private const double DoubleClickSeconds = 0.4;

    public SelectImageFromGellary? editor;
    private double _lastClick = double.NegativeInfinity;

    private GestureManager? Manager => editor?.gestureManager?.GetComponent<GestureManager>();

    public void OnPointerDown(Vector2 canvasPoint) => editor?.OnClickButtonDown();

    public void OnPointerUp(Vector2 canvasPoint) => editor?.OnClickButtonUp();

    public void OnPointerClick(Vector2 canvasPoint)
    {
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
}
