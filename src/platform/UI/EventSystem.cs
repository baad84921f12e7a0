/*
 * Turns each frame's input state into calls on UI components. Process drops a dead selection, then
 * handles the pointer, then the keyboard, so a press that moves the selection already decides who
 * gets the same frame's keys. A raycast yields a Graphic, and the component that handles the event
 * is sought from its owner upwards through the parents. Press and drag state lasts from the press
 * to the release, while hover, the last hit and the last pointer position carry over from frame to
 * frame.
 */
using System.Numerics;
using Wishreel.Platform.Engine;
using Wishreel.Platform.Input;

namespace Wishreel.Platform.UI;

/// <summary>
/// Routes the pointer to the topmost widget under it (press, release, click on the same widget,
/// drag, wheel) and the keyboard to the selected object (Tab moves the selection, Enter submits).
/// </summary>
public sealed class EventSystem
{
    /// <summary>
    /// Measured in window pixels from the press point, whatever the canvas scale; moving 6 across
    /// and 8 down is exactly 10 and starts a drag.
    /// </summary>
    private const float DragThreshold = 10f;

    private readonly Game _game;
    private IPointerHandler? _pressed;
    private SceneObject? _pressedObject;
    /// <summary>
    /// Looked up separately from the pressed handler, so it may be an ancestor of it, or be set
    /// when nothing is pressed.
    /// </summary>
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private Vector2 _pressPoint;
    private Vector2 _lastCanvasPoint;
    private Selectable? _hovered;
    /// <summary>
    /// NaN equals nothing, itself included, so the first frame is never taken for a resting pointer
    /// and does a raycast.
    /// </summary>
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private Graphic? _lastHit;

    internal EventSystem(Game game) => _game = game;

    /// <summary>The object that takes keyboard input.</summary>
    public SceneObject? Selected { get; private set; }

    public void Select(SceneObject? obj)
    {
        if (Selected == obj)
            return;
        // The old field is deactivated while it is still the selected object.
        if (Selected?.GetComponent<InputField>() is { } old && old.Owner != obj)
            old.DeactivateInputField();
        Selected = obj;
    }

    /// <summary>The object whose handler would take a press at this window point.</summary>
    public SceneObject? HandlerObjectAt(Vector2 windowPoint)
    {
        var hit = UiOrder.Raycast(_game, windowPoint);
        return hit == null ? null : FindHandlerObject<IPointerHandler>(hit.Owner);
    }

    internal void Process()
    {
        var input = _game.Input;
        // Without this a hidden or destroyed object would go on receiving keys.
        if (Selected != null && (!Selected.ActiveInHierarchy || Selected.IsDestroyed))
            Select(null);
        ProcessPointer(input);
        ProcessKeyboard(input);
    }

    private void ProcessPointer(InputState input)
    {
        var window = input.PointerPosition;
        // A resting pointer with no events keeps last frame's hit; hits are only looked up when they can matter.
        bool quiet = window == _lastPointer && !input.PointerPressed && !input.PointerReleased && input.Wheel == 0 && !input.PointerHeld;
        // A quiet frame reuses a live hit or stays at none; if the remembered graphic has since
        // been disabled, the raycast runs again.
        var hit = quiet && _lastHit is { IsActiveAndEnabled: true } ? _lastHit : quiet && _lastHit == null ? null : UiOrder.Raycast(_game, window);
        _lastPointer = window;
        _lastHit = hit;
        // When the pointer leaves the UI during a press, the pressed object's canvas still
        // converts the point, so drag distances keep their units. With neither, the window point
        // is used as it is.
        var canvas = (hit != null ? Canvas.Of(hit.Owner) : null) ?? (_pressedObject != null ? Canvas.Of(_pressedObject) : null);
        var point = canvas?.FromWindow(window) ?? window;

        UpdateHover(hit);

        if (input.Wheel != 0 && hit != null && FindHandler<IScrollHandler>(hit.Owner) is { } scroll)
            scroll.OnScroll(input.Wheel);

        if (input.PointerPressed)
        {
            _pressPoint = window;
            _lastCanvasPoint = point;
            _dragging = false;
            _pressedObject = hit == null ? null : FindHandlerObject<IPointerHandler>(hit.Owner);
            _pressed = _pressedObject?.Components.OfType<IPointerHandler>().FirstOrDefault();
            _dragTarget = hit == null ? null : FindHandler<IDragHandler>(hit.Owner);
            if (_pressed is Selectable s)
            {
                // A widget that is not interactable drops the press and leaves the selection
                // alone, but the drag target stays, so a scroll view can still be dragged from it.
                if (!s.IsInteractable())
                {
                    _pressed = null;
                    _pressedObject = null;
                }
                else
                {
                    s.IsPressed = true;
                    Select(s.Owner);
                }
            }
            else
            {
                // Pressing empty space or a handler that is not a Selectable clears the selection,
                // which also ends a text field's edit.
                Select(null);
            }
            _pressed?.OnPointerDown(point);
        }

        // The release frame counts too, so the pointer's last movement still reaches the drag
        // target before the drag ends.
        if ((input.PointerHeld || input.PointerReleased) && _dragTarget != null)
        {
            if (!_dragging && Vector2.Distance(window, _pressPoint) >= DragThreshold)
            {
                _dragging = true;
                _dragTarget.OnBeginDrag(point);
                // A widget inside a scroll view gives the press up once the drag begins.
                if (_pressed is Selectable s && !ReferenceEquals(_pressed, _dragTarget))
                    s.IsPressed = false;
            }
            // The delta covers the movement since the last frame only. After straight moves of 4
            // and then 7 pixels the drag starts at 11, and its first delta is the 7, in canvas
            // units.
            if (_dragging)
                _dragTarget.OnDrag(point, point - _lastCanvasPoint);
        }
        _lastCanvasPoint = point;

        if (input.PointerReleased)
        {
            // Copied so the fields can be cleared before OnPointerUp and OnPointerClick run; those
            // handlers then find no press in progress.
            var pressed = _pressed;
            var pressedObject = _pressedObject;
            bool wasDragging = _dragging;
            var dragTarget = _dragTarget;
            if (_dragging)
                _dragTarget?.OnEndDrag(point);
            _pressed = null;
            _pressedObject = null;
            _dragTarget = null;
            _dragging = false;
            if (pressed is Selectable s)
                s.IsPressed = false;
            pressed?.OnPointerUp(point);
            bool sameTarget = hit != null && pressedObject != null && FindHandlerObject<IPointerHandler>(hit.Owner) == pressedObject;
            // A drag cancels the click only when another component took it: a button dragged along
            // with its scroll view does not click, but a widget that is its own drag target still
            // can.
            bool dragConsumed = wasDragging && !ReferenceEquals(pressed, dragTarget);
            // Activity is checked after OnPointerUp, which may have hidden the object.
            if (pressed != null && sameTarget && !dragConsumed && pressedObject!.ActiveInHierarchy)
                pressed.OnPointerClick(point);
        }
    }

    private void UpdateHover(Graphic? hit)
    {
        var hovered = hit == null ? null : FindHandler<Selectable>(hit.Owner);
        // Moving between graphics of one widget finds the same Selectable, so its hover state does
        // not flicker.
        if (hovered == _hovered)
            return;
        if (_hovered != null)
            _hovered.IsHovered = false;
        _hovered = hovered;
        if (_hovered != null)
            _hovered.IsHovered = true;
    }

    private void ProcessKeyboard(InputState input)
    {
        // A focused field owns the keyboard for this frame, including the Enter that ends its edit.
        bool editing = Selected?.GetComponent<InputField>() is { IsFocused: true };
        // A keyboard handler that is not a focused field gets the input as well, and Tab, Enter
        // and Space are still handled below.
        if (Selected?.Components.OfType<IKeyboardHandler>().FirstOrDefault() is { } keyboard)
            keyboard.OnKeyboard(input);
        if (editing)
            return;
        if (input.GetKeyDown(Key.Tab))
            MoveSelection(input.GetKey(Key.Shift) ? -1 : 1);
        else if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && Selected?.GetComponent<Selectable>() is { } s && s.IsInteractable())
            s.OnSubmit();
    }

    /// <summary>Tab order: reading order of the interactable widgets on the topmost open screen.</summary>
    private void MoveSelection(int direction)
    {
        var candidates = new List<Selectable>();
        foreach (var g in UiOrder.All(_game))
        {
            // Only a graphic on the widget's own object counts, since parents are not searched. A
            // widget with several graphics is listed once, at the first.
            if (g.Owner.GetComponent<Selectable>() is { } s && s.IsInteractable() && !candidates.Contains(s) && UiOrder.BlocksRaycasts(s.Owner))
                candidates.Add(s);
        }
        if (candidates.Count == 0)
            return;
        var current = Selected?.GetComponent<Selectable>();
        int index = current == null ? -1 : candidates.IndexOf(current);
        // With no current candidate, Tab starts at the first and Shift+Tab at the last. Adding the
        // count keeps the remainder from going negative: of three, 2 forward gives 0, and 0 back
        // gives (0 - 1 + 3) % 3 = 2.
        index = index < 0 ? (direction > 0 ? 0 : candidates.Count - 1) : (index + direction + candidates.Count) % candidates.Count;
        Select(candidates[index].Owner);
    }

    /// <summary>
    /// The object itself is tried first, then each parent; disabled components are passed over, so
    /// an enabled one further up can answer.
    /// </summary>
    private static T? FindHandler<T>(SceneObject o) where T : class
    {
        for (var p = o; p != null; p = p.Parent)
        {
            foreach (var c in p.Components)
            {
                if (c is T t && c.IsActiveAndEnabled)
                    return t;
            }
        }
        return null;
    }

    /// <summary>
    /// The same walk, but it returns the object, which is what press and release are compared by.
    /// </summary>
    private static SceneObject? FindHandlerObject<T>(SceneObject o) where T : class
    {
        for (var p = o; p != null; p = p.Parent)
        {
            foreach (var c in p.Components)
            {
                if (c is T && c.IsActiveAndEnabled)
                    return p;
            }
        }
        return null;
    }
}
