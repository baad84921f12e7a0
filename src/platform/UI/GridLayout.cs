using System.Numerics;
using Wishreel.Platform.Engine;

namespace Wishreel.Platform.UI;

/// <summary>
/// Lays its active children out in cells, row by row from the top-left, with a fixed column
/// count or as many columns as fit. With <see cref="FitHeight"/> it grows to hold every row,
/// which is what a scroll view's content needs.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }

    /// <summary>Left, top, right, bottom.</summary>
    public Vector4 Padding { get; set; }

    /// <summary>0 means as many columns as fit the width.</summary>
    public int ColumnCount { get; set; }

    public bool FitHeight { get; set; }

    /// <summary>Centres the rows horizontally inside the padding.</summary>
    public bool CenterRows { get; set; } = true;

    protected override void OnCreated() => Layout();

    protected override void OnLateFrame() => Layout();

    public void Layout()
    {
        if (Rect == null)
            return;
        var items = Owner.Children.Where(c => c.ActiveSelf && c.Rect != null).ToList();
        float innerWidth = Rect.Width - Padding.X - Padding.Z;
        int columns = ColumnCount > 0
            ? ColumnCount
            : Math.Max(1, (int)((innerWidth + Spacing.X) / (CellSize.X + Spacing.X)));
        int rows = (items.Count + columns - 1) / columns;
        if (FitHeight)
        {
            float height = Padding.Y + Padding.W + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            Rect.SetSizeWithCurrentAnchors(horizontal: false, height);
        }
        float rowWidth = columns * CellSize.X + (columns - 1) * Spacing.X;
        float startX = Padding.X + (CenterRows ? Math.Max(0, (innerWidth - rowWidth) / 2f) : 0);
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i].Rect!;
            int col = i % columns;
            int row = i / columns;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 1);
            r.SizeDelta = CellSize;
            r.AnchoredPosition = new Vector2(startX + col * (CellSize.X + Spacing.X), -(Padding.Y + row * (CellSize.Y + Spacing.Y)));
        }
    }
}
