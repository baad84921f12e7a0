using System.Numerics;

namespace Wishreel.Content.Themes;

/// <summary>
/// Design pixels to world units. The render camera sees ten units top to bottom, so a portrait
/// frame has 192 design pixels a unit and a landscape one 108; sprites load at 100 pixels a unit.
/// A copy laid out for another shape keeps its theme's pixels a unit, so the camera sees more or less.
/// </summary>
public sealed class ThemeStage(ThemeSource theme)
{
    public const float ViewUnits = 10f;
    public const float SpritePixelsPerUnit = 100f;
    public const float CameraDistance = 10f;

    public ThemeSource Theme { get; } = theme;

    public float PixelsPerUnit { get; } = theme.Frame?.PixelsPerUnit ?? theme.Height / ViewUnits;

    /// <summary>The render camera's half height at zoom 1: the whole frame top to bottom.</summary>
    public float CameraSize => Theme.Height / PixelsPerUnit / 2;

    public Vector3 World(float x, float y) => new((x - Theme.Width / 2) / PixelsPerUnit, (Theme.Height / 2 - y) / PixelsPerUnit, 0);

    public float Units(float designPixels) => designPixels / PixelsPerUnit;

    /// <summary>The scale that shows a picture of <paramref name="texturePixels"/> at <paramref name="designPixels"/>.</summary>
    public float Fit(float designPixels, int texturePixels) => Units(designPixels) * SpritePixelsPerUnit / texturePixels;

    /// <summary>The last moment the recording shows.</summary>
    public float StoryEnd => Theme.Length - ThemeReader.UnrecordedTail;
}
