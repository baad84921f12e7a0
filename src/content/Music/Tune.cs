namespace Wishreel.Content.Music;

/// <summary>One instrument part of a tune: a General MIDI program (0-based) and a mix level 0..127.</summary>
public sealed record Part(int Program, int Volume, int Pan = 64, string Pattern = "", int Octave = 0);

/// <summary>A note of the melody: MIDI pitch (or null for a rest) and its length in beats.</summary>
public readonly record struct MelodyNote(int? Pitch, double Beats);

/// <summary>A chord held for some beats: root pitch class, chord tones as semitones above the root, and a bass pitch class.</summary>
public readonly record struct ChordSpan(int Root, int[] Intervals, int Bass, double Beats);

/// <summary>A section: its bars of chords and the melody over them.</summary>
public sealed record Section(string Name, List<ChordSpan> Chords, List<MelodyNote> Melody);

/// <summary>A piece as written in content/music: tempo, metre, the band and the form.</summary>
public sealed record Tune
{
    public required string Clip { get; init; }
    public double Tempo { get; init; } = 120;
    public int Beats { get; init; } = 4;
    public double Swing { get; init; }

    /// <summary>Decibels (0 or below) under the common peak, for a piece that would sound louder than the others there.</summary>
    public double Level { get; init; }
    public Part? Lead { get; init; }
    public Part? Lead2 { get; init; }
    public Part? Pad { get; init; }
    public Part? Bass { get; init; }
    public Part? Comp { get; init; }
    public Part? Drums { get; init; }
    public Dictionary<string, Section> Sections { get; init; } = [];
    public List<string> Form { get; init; } = [];

    public IEnumerable<Section> Played => Form.Select(f => Sections[f]);

    public double TotalBeats => Played.Sum(s => s.Chords.Sum(c => c.Beats));

    public double Seconds => TotalBeats * 60 / Tempo;
}
