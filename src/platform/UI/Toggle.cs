using System.Numerics;

namespace Wishreel.Platform.UI;

/// <summary>An on/off switch; changing the value fires its listeners, setting the same value does not.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            ApplyCheckmark();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without notifying listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ApplyCheckmark();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ApplyCheckmark();
    }

    public override void OnPointerClick(Vector2 canvasPoint) => OnSubmit();

    public override void OnSubmit()
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !IsOn;
    }

    private void ApplyCheckmark()
    {
        if (Checkmark != null)
            Checkmark.Owner.SetActive(_isOn);
    }
}
