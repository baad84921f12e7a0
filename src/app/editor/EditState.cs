using System.Numerics;
using Wishreel.Platform.Audio;

namespace Wishreel.App.Editor;

/// <summary>What one slot holds: a photo slot's file and how it sits in its frame, or a text slot's text.</summary>
public sealed record SlotEdit(string? PhotoPath, float Zoom, Vector2 Pan, float Turn, string? Text)
{
    public static SlotEdit Photo(string? path, float zoom = 1, Vector2 pan = default, float turn = 0) => new(path, zoom, pan, turn, null);

    public static SlotEdit Typed(string text) => new(null, 1, Vector2.Zero, 0, text);

    public bool SamePose(SlotEdit other) => Zoom == other.Zoom && Pan == other.Pan && Turn == other.Turn;
}

/// <summary>The music choice: a song (with the file it came from) and its window's start, or the theme's own music when <see cref="Song"/> is null.</summary>
public sealed record MusicEdit(AudioClip? Song, string SongPath, float Start)
{
    public static MusicEdit ThemeMusic { get; } = new(null, "", 0);
}

/// <summary>What a change was, so a burst of the same change (a drag, typing) makes one undo step.</summary>
public enum EditKind
{
    None,
    Photo,
    Pose,
    Text,
    Song,
    Window,
    Shape,
}

/// <summary>
/// The user's edit of one theme at one moment: every slot, the music and the video's shape. Undo
/// steps and drafts are these; comparing one with the editor is cheap, so the editor can be
/// watched every frame.
/// </summary>
public sealed class EditState(IReadOnlyList<SlotEdit> slots, MusicEdit music, string shape = "")
{
    public IReadOnlyList<SlotEdit> Slots { get; } = slots;

    public MusicEdit Music { get; } = music;

    /// <summary>The shape's name ("1:1"); empty where none is known, which leaves the template's shape as it is.</summary>
    public string Shape { get; } = shape;

    /// <summary>True when both hold the same photos, poses, texts, music and shape.</summary>
    public bool Same(EditState other) => Difference(other).Kind == EditKind.None;

    /// <summary>The first difference from <paramref name="before"/>: its kind and slot (-1 for the music and the shape).</summary>
    public (EditKind Kind, int Slot) Difference(EditState before)
    {
        int n = Math.Min(Slots.Count, before.Slots.Count);
        for (int i = 0; i < n; i++)
        {
            var now = Slots[i];
            var was = before.Slots[i];
            if (now.PhotoPath != was.PhotoPath)
                return (EditKind.Photo, i);
            if (now.Text != was.Text)
                return (EditKind.Text, i);
            if (!now.SamePose(was))
                return (EditKind.Pose, i);
        }
        if (Slots.Count != before.Slots.Count)
            return (EditKind.Photo, n);
        if (!ReferenceEquals(Music.Song, before.Music.Song) || Music.SongPath != before.Music.SongPath)
            return (EditKind.Song, -1);
        if (Music.Start != before.Music.Start)
            return (EditKind.Window, -1);
        if (Shape != before.Shape && Shape.Length > 0 && before.Shape.Length > 0)
            return (EditKind.Shape, -1);
        return (EditKind.None, -1);
    }
}
