using Wishreel.Platform.Rendering;

namespace Wishreel.App.Scenes.Kit;

/// <summary>The house colours: calm chrome so the themes and photos carry the colour.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex("#1E1B2E");
    public static readonly Color InkSecondary = Color.Hex("#5B5670");
    public static readonly Color Surface = Color.Hex("#FFFFFF");
    public static readonly Color SurfaceTinted = Color.Hex("#F6F3FF");
    public static readonly Color Blush = Color.Hex("#FFE9EE");
    public static readonly Color Primary = Color.Hex("#FF5A6E");
    public static readonly Color PrimaryPressed = Color.Hex("#E0485C");
    public static readonly Color Secondary = Color.Hex("#7B5CFF");
    public static readonly Color Accent = Color.Hex("#FFC24B");
    public static readonly Color Success = Color.Hex("#2BB673");
    public static readonly Color Danger = Color.Hex("#E5484D");
    public static readonly Color DisabledInk = Color.Hex("#C9C5D6");

    /// <summary>The tinted lilac of quiet buttons, badges and counters.</summary>
    public static readonly Color Lilac = Color.Hex("#EDE8FF");

    /// <summary>The outline of fields and wells.</summary>
    public static readonly Color Outline = Color.Hex("#DCD6EE");
    public static readonly Color DisabledSurface = Color.Hex("#EEEBF5");
    public static readonly Color Scrim = Color.Hex("#1E1B2E", 0.55f);

    /// <summary>Card gradients of the seven categories, by category index.</summary>
    public static readonly (Color From, Color To)[] Categories =
    [
        (Color.Hex("#7B5CFF"), Color.Hex("#B59CFF")),
        (Color.Hex("#FF5A6E"), Color.Hex("#FF9AA8")),
        (Color.Hex("#2F6FED"), Color.Hex("#7FB2FF")),
        (Color.Hex("#FF8A3D"), Color.Hex("#FFC24B")),
        (Color.Hex("#19B5A5"), Color.Hex("#7EE3C9")),
        (Color.Hex("#8E6CC8"), Color.Hex("#E0A8D8")),
        (Color.Hex("#E5484D"), Color.Hex("#FFB23F")),
    ];

    /// <summary>What the renderer draws in the house colours: focus, text selection, toasts.</summary>
    public static readonly UiColors Renderer = new(
        Focus: Secondary, Selection: Secondary with { A = 0.32f }, Toast: Ink.WithAlpha(0.9f), ToastShadow: Ink.WithAlpha(0.25f));
}

/// <summary>The type scale at the 1080-wide reference size.</summary>
public static class TypeScale
{
    public const int Hero = 148;
    public const int ScreenTitle = 64;
    public const int CardTitle = 44;
    public const int Button = 44;
    public const int Body = 36;
    public const int Caption = 28;

    public const string TitleFace = "title";
    public const string ButtonFace = "button";
    public const string BodyFace = "body";
    public const string BodyBoldFace = "bodybold";
    public const string MonoFace = "mono";
}
