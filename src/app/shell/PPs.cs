namespace Wishreel.App.Shell;

/// <summary>
/// Preference key names. Every key is the common prefix followed by a dotted suffix; the values
/// are stored files' keys and never change. Fields are initialised in declaration order, the
/// prefix first.
/// </summary>
public static class PPs
{
    /// <summary>
    /// Must stay above the other fields: a key declared before it would be built from a null prefix
    /// and come out as just its suffix, such as ".loading".
    /// </summary>
    public static readonly string bundlenm = "com.brisquel.ridizaravuvi";

    public static readonly string PPsLoadingComplete = bundlenm + ".loading";
    public static readonly string PPsload1stTimeTheme = bundlenm + ".loadtheme";
    /// <summary>
    /// These seven totals follow the order of SceneNames.Categories. The seven download keys
    /// further down do not, so match the two groups by name, not by position.
    /// </summary>
    public static readonly string PPsTotInvitationTheme = bundlenm + ".totinvitationtheme";
    public static readonly string PPsTotLoveTheme = bundlenm + ".totlovetheme";
    public static readonly string PPsTotProfTheme = bundlenm + ".totproftheme";
    public static readonly string PPsTotBdayTheme = bundlenm + ".totbdaytheme";
    public static readonly string PPsTotKidsTheme = bundlenm + ".totkidstheme";
    public static readonly string PPsTotEmotionalTheme = bundlenm + ".totemotionaltheme";
    public static readonly string PPsTotFestivalTheme = bundlenm + ".totfestivaltheme";
    public static readonly string PPsRamSize = bundlenm + ".ramSize";
    /// <summary>
    /// Holds 0 for the recommended quality or 1 for the other, and is read together with the RAM
    /// figure.
    /// </summary>
    public static readonly string PPsVideoRes = bundlenm + ".videoRes";
    public static readonly string PPs1stTimeVideoCreate = bundlenm + ".videocreate";
    public static readonly string PPsloadrateus = bundlenm + ".loadrateus";
    public static readonly string PPs1stTimeMainmenu = bundlenm + ".firsttimeMM";
    /// <summary>
    /// At 1, the tutorial closes to the main menu and resets this to 0.
    /// </summary>
    public static readonly string PPsredirectFromMM = bundlenm + ".redirectMM";
    public static readonly string PPsLoveThemeDwn = bundlenm + ".lovethemedwn";
    public static readonly string PPsInvitThemeDwn = bundlenm + ".invitthemedwn";
    public static readonly string PPsProfThemeDwn = bundlenm + ".profthemedwn";
    public static readonly string PPsKidsThemeDwn = bundlenm + ".kidsthemedwn";
    public static readonly string PPsEmotThemeDwn = bundlenm + ".emotthemedwn";
    public static readonly string PPsBdayThemeDwn = bundlenm + ".bdaythemedwn";
    public static readonly string PPsfestivalThemeDwn = bundlenm + ".festivalthemedwn";
    public static readonly string RecordingVideo = bundlenm + ".recordpath";
}

/// <summary>The three keys that are plain literals rather than prefixed names.</summary>
public static class PlainKeys
{
    /// <summary>
    /// Without the prefix, these must be unique by their own text.
    /// </summary>
    public const string Terms = "Terms";
    public const string ClearDataV5 = "clearDataV5";
    public const string TotImageSelect = "totImageSelect";

    /// <summary>The shape of the last video made ("1:1"), offered first for the next.</summary>
    public const string VideoShape = "videoShape";
}
