using Wishreel.Platform.Engine;
using Wishreel.Platform.Rendering;
using Wishreel.Platform.UI;

namespace UIAddons;

/// <summary>
/// A segmented progress bar: the slider on the object keeps the value, and the images under its
/// first child light up, one segment per equal share of the slider's maximum.
/// </summary>
public sealed class CustomProgressBar : Component
{
    public Slider? slider;
    public Image?[]? pieces;
    public Transform? grid;
    public int allProgressPieces;
    public Color acitveColor = new(1f, 1f, 1f, 1f);
    public Color inAcitveColor = new(0.28627452f, 0.41568628f, 0.44705883f, 1f);

    protected override void OnCreated()
    {
        slider = GetComponent<Slider>();
        if (slider == null)
        {
            Game.Log.Warning($"UI game object {Owner.Name} has no slider component attached.Custom progress bar won't work");
            return;
        }

        // The segments replace the slider's own fill and handle, and the bar is not dragged.
        RemovePart(slider.FillRect);
        RemovePart(slider.HandleRect);
        slider.FillRect = null;
        slider.HandleRect = null;
        slider.Interactable = false;

        grid = Owner.ChildCount > 0 ? Owner.GetChild(0).Transform : null;
        allProgressPieces = grid?.ChildCount ?? 0;
        pieces = new Image?[allProgressPieces];
        for (int i = 0; i < allProgressPieces; i++)
            pieces[i] = grid!.Owner.GetChild(i).GetComponent<Image>();

        slider.OnValueChanged.Add(UpdateProgress);
    }

    protected override void OnDestroyed() => slider?.OnValueChanged.Remove(UpdateProgress);

    public void UpdateProgress(float newValue)
    {
        if (slider == null || pieces == null)
            return;
        int count = ActiveCount(slider.Value, slider.MaxValue, allProgressPieces);
        for (int i = 0; i < allProgressPieces && i < pieces.Length; i++)
        {
            if (pieces[i] is { } piece)
                piece.Color = i < count ? acitveColor : inAcitveColor;
        }
    }

    /// <summary>Segments lit for a value; the slider's minimum plays no part. A zero maximum lights none.</summary>
    private static int ActiveCount(float value, float max, int pieceCount)
    {
        float share = value / max * pieceCount;
        return float.IsFinite(share) ? (int)share : 0;
    }

    private void RemovePart(RectTransform? part)
    {
        if (part != null && part.Owner != Owner)
            Game.Destroy(part.Owner);
    }
}
