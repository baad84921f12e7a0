using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by drag and wheel, kept within bounds. The
/// viewport should carry a <see cref="RectMask"/> so content outside it is clipped.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    private Vector2 _velocity;
    private bool _dragging;

    private RectTransform? View => Viewport ?? Rect;

    public void OnBeginDrag(Vector2 canvasPoint)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta)
    {
        var d = Mask(canvasDelta);
        Move(d);
        var dt = Math.Max(Game.Time.UnscaledDeltaTime, 1e-3f);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(Vector2 canvasPoint) => _dragging = false;

    /// <summary>Ends a fling at once, so a position set next is where the list stays.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnScroll(float wheel) => Move(Mask(new Vector2(0, -wheel * ScrollSensitivity)));

    protected override void OnLateFrame()
    {
        if (_dragging || _velocity == Vector2.Zero)
        {
            Clamp();
            return;
        }
        float dt = Game.Time.UnscaledDeltaTime;
        Move(_velocity * dt);
        _velocity *= MathF.Pow(0.135f, dt);
        if (_velocity.LengthSquared() < 25f)
            _velocity = Vector2.Zero;
    }

    /// <summary>0 at the bottom, 1 at the top, as a scroll bar reads.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = Range();
            return range.Y <= 0 ? 1f : 1f - Math.Clamp(Content!.AnchoredPosition.Y / range.Y, 0, 1);
        }
        set
        {
            if (Content == null)
                return;
            var range = Range();
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, (1 - Math.Clamp(value, 0, 1)) * Math.Max(0, range.Y));
        }
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    private void Move(Vector2 delta)
    {
        if (Content == null)
            return;
        Content.AnchoredPosition += delta;
        Clamp();
    }

    /// <summary>How far the content can move: its size beyond the viewport's.</summary>
    private Vector2 Range()
    {
        if (Content == null || View == null)
            return Vector2.Zero;
        var over = Content.Size - View.Size;
        return new Vector2(Math.Max(0, over.X), Math.Max(0, over.Y));
    }

    private void Clamp()
    {
        if (Content == null)
            return;
        var range = Range();
        var p = Content.AnchoredPosition;
        // Content is anchored at the viewport's top: y grows to scroll down, x shrinks to scroll right.
        Content.AnchoredPosition = new Vector2(Math.Clamp(p.X, -range.X, 0), Math.Clamp(p.Y, 0, range.Y));
    }
}
