using System.Text.Json.Serialization;

namespace Wishreel.App.Editor.Drafts;

/// <summary>One slot of a draft: its key and kind (how a changed theme is matched), and what the user put in it.</summary>
public sealed record DraftSlot(
    [property: JsonPropertyName("key")] string Key,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("photo")] string? Photo = null,
    [property: JsonPropertyName("zoom")] float Zoom = 1,
    [property: JsonPropertyName("panX")] float PanX = 0,
    [property: JsonPropertyName("panY")] float PanY = 0,
    [property: JsonPropertyName("turn")] float Turn = 0,
    [property: JsonPropertyName("text")] string? Text = null)
{
    public const string PhotoKind = "photo";
    public const string TextKind = "text";
}

/// <summary>A picked song and its window's start; no song in a draft means the theme's own music.</summary>
public sealed record DraftMusic(
    [property: JsonPropertyName("song")] string Song,
    [property: JsonPropertyName("start")] float Start);

/// <summary>
/// An edit kept in the data folder so it outlives the editor, the window and the process: the
/// theme and its bundle's version, every slot, the music, the video's shape and the slot the user was on.
/// </summary>
public sealed record Draft(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("theme")] string Theme,
    [property: JsonPropertyName("category")] int Category,
    [property: JsonPropertyName("themeNumber")] int ThemeNumber,
    [property: JsonPropertyName("themeName")] string ThemeName,
    [property: JsonPropertyName("bundleHash")] string BundleHash,
    [property: JsonPropertyName("changedAt")] DateTimeOffset ChangedAt,
    [property: JsonPropertyName("slots")] IReadOnlyList<DraftSlot> Slots,
    [property: JsonPropertyName("music")] DraftMusic? Music,
    [property: JsonPropertyName("currentSlot")] int CurrentSlot)
{
    public const int CurrentFormat = 1;

    [JsonPropertyName("format")]
    public int Format { get; init; } = CurrentFormat;

    /// <summary>The shape chosen for the video ("1:1"); absent in drafts kept before shapes could be chosen.</summary>
    [JsonPropertyName("shape")]
    public string? Shape { get; init; }

    /// <summary>What no longer matches between this draft's slots and a theme's, or null when every key and kind is the same.</summary>
    public string? SlotsDifferFrom(IReadOnlyList<(string Key, string Kind)> theme)
    {
        if (theme.Count != Slots.Count)
            return $"it now has {theme.Count} slots, the draft {Slots.Count}";
        for (int k = 0; k < theme.Count; k++)
        {
            if (theme[k].Key != Slots[k].Key || theme[k].Kind != Slots[k].Kind)
                return $"its slot {k + 1} is now \"{theme[k].Key}\" ({theme[k].Kind}), the draft's \"{Slots[k].Key}\" ({Slots[k].Kind})";
        }
        return null;
    }
}
