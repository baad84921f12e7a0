namespace UIAddons;

/// <summary>Anchor presets for <see cref="UITools.SetElementAnchor"/>; layouts store the numbers.</summary>
public enum LocalAnchor
{
    FullStrech = 0,
    TopStrech = 1,
    MiddleStrech = 2,
    BottomStrech = 3,
    LeftStrech = 4,
    CenterStrech = 5,
    RightStrech = 6,
    TopLeft = 7,
    TopCenter = 8,
    TopRight = 9,
    MiddleLeft = 10,
    MiddleCenter = 11,
    MiddleRight = 12,
    BottomLeft = 13,
    BottomCenter = 14,
    BottomRight = 15,
}
