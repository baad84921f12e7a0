using System.Numerics;
using Wishreel.Platform.UI;

namespace Wishreel.Platform.Engine;

/// <summary>An axis-aligned rectangle in local space (x, y is the lower-left corner; y grows upward).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}

/// <summary>
/// The layout of a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// pivot, anchored position and size delta, all in reference pixels with y up. A root canvas takes
/// the scaled screen as its rectangle, so layouts look the same at any window size.
/// </summary>
public sealed class RectTransform : Transform
{
    private float _z;

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// The top of a UI tree: a canvas at the top level, or one inside a world object (a template's
    /// input panel). Its rectangle is the window's, whatever the world object's place.
    /// </summary>
    public bool IsCanvasRoot => Owner.Parent?.Transform is not RectTransform && Owner.GetComponent<Canvas>() != null;

    internal override bool StartsOwnSpace => IsCanvasRoot;

    /// <summary>The size of the rectangle this one is laid out in.</summary>
    public Vector2 ParentSize
    {
        get
        {
            if (Owner.Parent?.Transform is RectTransform parent)
                return parent.Size;
            if (Owner.GetComponent<Canvas>() is { } canvas)
                return canvas.CanvasSize;
            return Vector2.Zero;
        }
    }

    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot && Owner.GetComponent<Canvas>() is { } canvas)
                return canvas.CanvasSize;
            return ParentSize * (AnchorMax - AnchorMin) + SizeDelta;
        }
    }

    /// <summary>The rectangle relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>The point in the parent's local space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            if (Owner.Parent == null || IsCanvasRoot)
                return Vector2.Zero;
            var parentSize = ParentSize;
            var parentPivot = (Owner.Parent.Transform as RectTransform)?.Pivot ?? new Vector2(0.5f, 0.5f);
            var parentMin = -parentSize * parentPivot;
            var anchorMinPos = parentMin + parentSize * AnchorMin;
            var anchorMaxPos = parentMin + parentSize * AnchorMax;
            return Vector2.Lerp(anchorMinPos, anchorMaxPos, Pivot);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + AnchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _z = value.Z;
        }
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parent = ParentSize * (AnchorMax - AnchorMin);
        SizeDelta = horizontal ? new Vector2(size - parent.X, SizeDelta.Y) : new Vector2(SizeDelta.X, size - parent.Y);
    }

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>Corners in world (canvas) space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] WorldCorners()
    {
        var r = Rect;
        var m = WorldMatrix;
        return
        [
            Project(new Vector2(r.X, r.Y), m),
            Project(new Vector2(r.X, r.Y + r.Height), m),
            Project(new Vector2(r.X + r.Width, r.Y + r.Height), m),
            Project(new Vector2(r.X + r.Width, r.Y), m),
        ];
    }

    public Vector2 WorldCenter => Project(Rect.Center, WorldMatrix);

    /// <summary>Whether a point in canvas space lies inside this rectangle, rotation and scale included.</summary>
    public bool ContainsWorldPoint(Vector2 canvasPoint)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(canvasPoint, 0), inverse);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private static Vector2 Project(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        if (other is RectTransform r)
        {
            AnchorMin = r.AnchorMin;
            AnchorMax = r.AnchorMax;
            Pivot = r.Pivot;
            AnchoredPosition = r.AnchoredPosition;
            SizeDelta = r.SizeDelta;
            _z = r._z;
        }
    }
}
