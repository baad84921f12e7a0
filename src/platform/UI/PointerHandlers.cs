using System.Numerics;

namespace Wishreel.Platform.UI;

/// <summary>Pointer events, with positions in canvas space (origin at the centre, y up).</summary>
public interface IPointerHandler
{
    void OnPointerDown(Vector2 canvasPoint) { }
    void OnPointerUp(Vector2 canvasPoint) { }

    /// <summary>Released over the same handler it was pressed on.</summary>
    void OnPointerClick(Vector2 canvasPoint) { }
}

/// <summary>Takes drags that start on it or on a child that does not drag itself.</summary>
public interface IDragHandler
{
    void OnBeginDrag(Vector2 canvasPoint) { }
    void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta);
    void OnEndDrag(Vector2 canvasPoint) { }
}

public interface IScrollHandler
{
    void OnScroll(float wheel);
}

/// <summary>Keyboard input for the selected object.</summary>
public interface IKeyboardHandler
{
    void OnKeyboard(Wishreel.Platform.Input.InputState input);
}
