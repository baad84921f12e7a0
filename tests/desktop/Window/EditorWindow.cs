using Wishreel.App.Editor;
using Wishreel.Platform.UI;

namespace Wishreel.Tests.Desktop.Window;

/// <summary>Where the editor shows its template in a window: between its bars, whole, centred.</summary>
internal static class EditorWindow
{
    /// <summary>A template point in design pixels (1080 x 1920, or 1920 x 1080 when wide) in window pixels.</summary>
    public static (float X, float Y) FromDesign(int width, int height, float designX, float designY, bool landscape = false)
    {
        var (left, top, scale) = Template(width, height, landscape);
        return (left + designX * scale, top + designY * scale);
    }

    /// <summary>The template's top-left in window pixels, and window pixels per design pixel.</summary>
    public static (float Left, float Top, float Scale) Template(int width, int height, bool landscape = false)
    {
        var reference = width > height ? Canvas.LandscapeReference : Canvas.PortraitReference;
        float k = Math.Min(width / reference.X, height / reference.Y);
        float cw = width / k, ch = height / k;
        float aspect = landscape ? 16f / 9 : 9f / 16;
        float w = Math.Min(cw - 2 * TemplateView.Margin, (ch - TemplateView.TopBar - TemplateView.ActionCard - 2 * TemplateView.Margin) * aspect);
        float h = w / aspect;
        float top = TemplateView.TopBar + (ch - TemplateView.TopBar - TemplateView.ActionCard - h) / 2;
        return ((cw - w) / 2 * k, top * k, w * k / (landscape ? 1920 : 1080));
    }
}
