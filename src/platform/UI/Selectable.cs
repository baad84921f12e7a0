using System.Numerics;
using Wishreel.Platform.Rendering;

namespace Wishreel.Platform.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// Base of widgets the pointer and keyboard operate. Its state tints the target graphic so
/// hover, pressed and disabled read at a glance; the renderer also scales a pressed widget a little.
/// </summary>
public abstract class Selectable : Engine.Component, IPointerHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UpdateTint();
        }
    }

    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedTint { get; set; } = new(0.86f, 0.86f, 0.86f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.77f, 0.84f, 0.6f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and inside no canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
            return false;
        for (var o = Owner; o != null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { Interactable: false })
                return false;
        }
        return true;
    }

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled :
        IsPressed ? SelectionState.Pressed :
        IsHovered ? SelectionState.Highlighted :
        Owner?.Game?.EventSystem.Selected == Owner ? SelectionState.Selected : SelectionState.Normal;

    protected override void OnCreated()
    {
        TargetGraphic ??= Owner.GetComponent<Graphic>();
        UpdateTint();
    }

    protected override void OnLateFrame() => UpdateTint();

    protected override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
    }

    private void UpdateTint()
    {
        if (TargetGraphic == null)
            return;
        TargetGraphic.Tint = State switch
        {
            SelectionState.Disabled => DisabledTint,
            SelectionState.Pressed => PressedTint,
            SelectionState.Highlighted or SelectionState.Selected => HighlightedTint,
            _ => NormalTint,
        };
    }

    public virtual void OnPointerDown(Vector2 canvasPoint) { }

    public virtual void OnPointerUp(Vector2 canvasPoint) { }

    public virtual void OnPointerClick(Vector2 canvasPoint) { }

    /// <summary>Enter or Space on the selected widget.</summary>
    public virtual void OnSubmit() { }
}
