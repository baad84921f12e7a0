/*
 * Turns pointer input, or values set from code, into one bounded number and draws it by moving
 * anchors. A press or drag runs from SetFromPoint through NormalizedValue and Value to Set, which
 * holds the only write to _value. Set redraws through UpdateVisuals before it notifies, so a
 * listener finds the new value stored and the visuals in step.
 */
using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value in [min, max] shown by a fill rectangle and a handle. Setting a different value, by
/// hand or by code, fires the listeners; setting the same value does not.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Moving a bound sets the value again, so it is pulled into the new range and listeners may
    /// fire. From 0..1 at value 0, MinValue = 10 gives 1, since the range is then 1..10, and
    /// MaxValue = 20 then gives 10.
    /// </summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + (_max - _min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are put in order
        // first.
        var v = Math.Clamp(value, Math.Min(_min, _max), Math.Max(_min, _max));
        if (WholeNumbers)
            v = MathF.Round(v);
        if (v == _value)
        {
            // A bound may have moved under an unchanged value: with minimum 0 and value 1, raising
            // the maximum from 1 to 2 takes the bar from full to half.
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal)
            {
                // At t = 0.25 a reversed fill spans 0.75 to 1, so it grows from the far edge.
                if (reverse) min.X = 1 - t;
                else max.X = t;
            }
            else
            {
                if (reverse) min.Y = 1 - t;
                else max.Y = t;
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            float p = reverse ? 1 - t : t;
            HandleRect.AnchorMin = horizontal ? new Vector2(p, 0) : new Vector2(0, p);
            HandleRect.AnchorMax = horizontal ? new Vector2(p, 1) : new Vector2(1, p);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        UpdateVisuals();
    }

    public override void OnPointerDown(Vector2 canvasPoint) => SetFromPoint(canvasPoint);

    public void OnDrag(Vector2 canvasPoint, Vector2 canvasDelta) => SetFromPoint(canvasPoint);

    private void SetFromPoint(Vector2 canvasPoint)
    {
        // A matrix without an inverse, as with zero scale, cannot map the point back, so the input
        // is dropped.
        if (!IsInteractable() || Rect == null || !System.Numerics.Matrix4x4.Invert(Rect.WorldMatrix, out var inverse))
            return;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0), inverse);
        var r = Rect.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // With r.X = -100 and width 200, local X 50 gives 0.75, or 0.25 once reversed. The floor
        // of 1 prevents a division by zero on an empty rectangle.
        float t = horizontal ? (local.X - r.X) / Math.Max(1, r.Width) : (local.Y - r.Y) / Math.Max(1, r.Height);
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = reverse ? 1 - t : t;
    }
}
