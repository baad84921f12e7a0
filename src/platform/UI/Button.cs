using System.Numerics;

namespace Wishreel.Platform.UI;

/// <summary>Fires <see cref="OnClick"/> on release over the button it was pressed on, while interactable.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; private set; } = new();

    public override void OnPointerClick(Vector2 canvasPoint) => Press();

    public override void OnSubmit() => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }
}
