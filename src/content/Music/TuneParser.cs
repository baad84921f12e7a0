/*
 * Turns the text of one tune into a Tune, line by line. Parse keeps the settings read so far in
 * locals, and chords and melody lines are added to the section opened last. The helpers signal bad
 * notation with a FormatException or a failed index, which Parse rethrows with the source and line
 * number. Section totals and the names in the form can only be judged once all lines are read, so
 * they are checked after the loop, before the Tune is built.
 */
using System.Globalization;

namespace Wishreel.Content.Music;

/// <summary>
/// Reads our notation. Lines: "clip NAME", "tempo BPM", "beats N", "swing 0..0.3", "level -12..0" (dB under the common peak),
/// "lead|lead2|pad|bass|comp PROGRAM VOLUME [PATTERN] [octave=N] [pan=N]", "drums PATTERN VOLUME",
/// comments from a "#" at the line start or after a space,
/// "section NAME", "chords C | Am | F G | ..." (chords of a bar share it equally),
/// "melody C5:1 D5:.5 r:.5 | ..." (note or r, colon, beats), "form A B A". Bars must add up.
/// </summary>
public static class TuneParser
{
    /// <summary>
    /// Semitones above the root, keyed by what follows the root's name; the empty key is a plain
    /// major chord. Each ChordSpan gets the array held here, not a copy, so changing one chord's
    /// intervals would change later chords of that quality.
    /// </summary>
    private static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = [0, 4, 7], ["m"] = [0, 3, 7], ["7"] = [0, 4, 7, 10], ["maj7"] = [0, 4, 7, 11], ["m7"] = [0, 3, 7, 10],
        ["sus4"] = [0, 5, 7], ["sus2"] = [0, 2, 7], ["dim"] = [0, 3, 6], ["add9"] = [0, 4, 7, 14], ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9], ["9"] = [0, 4, 7, 10, 14],
    };

    public static Tune Parse(string text, string source)
    {
        string? clip = null;
        double tempo = 120, swing = 0, level = 0;
        int beats = 4;
        Part? lead = null, lead2 = null, pad = null, bass = null, comp = null, drums = null;
        var sections = new Dictionary<string, Section>();
        var form = new List<string>();
        Section? current = null;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so the number in an error
            // matches the text, starting at 1.
            lineNo++;
            var line = StripComment(raw).Trim();
            if (line.Length == 0)
                continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string rest = line[words[0].Length..].Trim();
            try
            {
                // A repeated setting overrides the earlier one, while chords, melody and form
                // lines add to what is there. Bars are measured with the beats known at that
                // point, so a "beats" line has to come before the chords and melody it governs.
                switch (words[0])
                {
                    case "clip": clip = rest; break;
                    case "tempo": tempo = Num(words[1]); break;
                    case "beats": beats = (int)Num(words[1]); break;
                    case "swing": swing = Num(words[1]); break;
                    case "level":
                        level = Num(words[1]);
                        // InvalidDataException is not in the catch filter below, so this message
                        // goes out as it is, without a line number.
                        if (level is > 0 or < -12)
                            throw new InvalidDataException($"{source}: level {words[1]} dB is outside -12 to 0 (a level above the common peak would clip)");
                        break;
                    case "lead": lead = ParsePart(words); break;
                    case "lead2": lead2 = ParsePart(words); break;
                    case "pad": pad = ParsePart(words); break;
                    case "bass": bass = ParsePart(words); break;
                    case "comp": comp = ParsePart(words); break;
                    // Here the pattern comes before the volume, the reverse of the other parts,
                    // and the program is fixed at 0.
                    case "drums": drums = new Part(0, (int)Num(words[2]), Pattern: words[1]); break;
                    case "section":
                        current = new Section(words[1], [], []);
                        sections[words[1]] = current;
                        break;
                    case "chords":
                        // ParseChords and ParseMelody are lazy iterators; AddRange runs them here,
                        // inside the try, so their errors get a line number too.
                        Require(current).Chords.AddRange(ParseChords(rest, beats));
                        break;
                    case "melody":
                        Require(current).Melody.AddRange(ParseMelody(rest, beats));
                        break;
                    case "form": form.AddRange(words.Skip(1)); break;
                    default: throw new FormatException($"unknown line \"{words[0]}\"");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or KeyNotFoundException)
            {
                // A missing word shows up as IndexOutOfRangeException, so short lines such as a
                // bare "tempo" are reported here as well.
                throw new InvalidDataException($"{source}:{lineNo}: {e.Message}", e);
            }
        }
        foreach (var s in sections.Values)
        {
            double chordBeats = s.Chords.Sum(c => c.Beats), melodyBeats = s.Melody.Sum(m => m.Beats);
            // The tolerance absorbs rounding from divided bars, such as three chords in 4 beats at
            // 1.333… each.
            if (Math.Abs(chordBeats - melodyBeats) > 1e-6)
                throw new InvalidDataException($"{source}: section {s.Name} has {chordBeats} beats of chords and {melodyBeats} of melody");
        }
        foreach (var f in form)
        {
            if (!sections.ContainsKey(f))
                throw new InvalidDataException($"{source}: the form names section {f}, which is not written");
        }
        return new Tune
        {
            Clip = clip ?? throw new InvalidDataException($"{source}: no clip name"),
            Tempo = tempo, Beats = beats, Swing = swing, Level = level,
            Lead = lead, Lead2 = lead2, Pad = pad, Bass = bass, Comp = comp, Drums = drums,
            Sections = sections, Form = form,
        };
    }

    /// <summary>A comment starts with "#" at the line start or after a space; "#" inside a note is a sharp.</summary>
    private static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return line[..i];
        }
        return line;
    }

    private static Section Require(Section? s) => s ?? throw new FormatException("chords or melody before any section");

    /// <summary>
    /// The invariant culture keeps "." the decimal point on every machine. Callers that cast the
    /// result to int drop the fraction, so 3.9 becomes 3.
    /// </summary>
    private static double Num(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static Part ParsePart(string[] words)
    {
        int program = (int)Num(words[1]), volume = (int)Num(words[2]), octave = 0, pan = 64;
        string pattern = "";
        // Options may come in any order after the volume; a word that is neither octave= nor pan=
        // is taken as the pattern, and the last such word wins.
        foreach (var w in words.Skip(3))
        {
            if (w.StartsWith("octave=", StringComparison.Ordinal))
                octave = (int)Num(w[7..]);
            else if (w.StartsWith("pan=", StringComparison.Ordinal))
                pan = (int)Num(w[4..]);
            else
                pattern = w;
        }
        return new Part(program, volume, pan, pattern, octave);
    }

    private static IEnumerable<ChordSpan> ParseChords(string text, int beats)
    {
        foreach (var bar in text.Split('|'))
        {
            var names = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A trailing "|" also makes an empty bar, so it is rejected.
            if (names.Length == 0)
                throw new FormatException("an empty bar of chords");
            foreach (var name in names)
                yield return ParseChord(name, (double)beats / names.Length);
        }
    }

    /// <summary>
    /// "Am7/G" gives root 9, quality "m7" with intervals 0, 3, 7, 10, and bass 7; without a slash
    /// the bass is the root.
    /// </summary>
    public static ChordSpan ParseChord(string name, double beats)
    {
        var parts = name.Split('/');
        var (root, used) = PitchClass(parts[0]);
        var quality = parts[0][used..];
        if (!Qualities.TryGetValue(quality, out var intervals))
            throw new FormatException($"unknown chord \"{name}\"");
        int bass = parts.Length > 1 ? PitchClass(parts[1]).Class : root;
        return new ChordSpan(root, intervals, bass, beats);
    }

    private static (int Class, int Used) PitchClass(string s)
    {
        int pc = s[0] switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"\"{s}\" is not a note"),
        };
        int used = 1;
        if (s.Length > 1 && s[1] == '#') { pc++; used++; }
        else if (s.Length > 1 && s[1] == 'b') { pc--; used++; }
        // Adding 12 first keeps the remainder from going negative: Cb is -1 and becomes 11, while
        // B# is 12 and becomes 0.
        return ((pc + 12) % 12, used);
    }

    private static IEnumerable<MelodyNote> ParseMelody(string text, int beats)
    {
        foreach (var bar in text.Split('|'))
        {
            double sum = 0;
            // Held back until the bar's sum is checked, so no note of a wrong bar is handed out.
            // With 4 beats, "C5:1 D5:.5 r:.5" is refused because it sums to 2.
            var notes = new List<MelodyNote>();
            foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var pieces = token.Split(':');
                double length = Num(pieces[1]);
                int? pitch = pieces[0] == "r" ? null : NotePitch(pieces[0]);
                notes.Add(new MelodyNote(pitch, length));
                sum += length;
            }
            if (Math.Abs(sum - beats) > 1e-6)
                throw new FormatException($"a melody bar \"{bar.Trim()}\" has {sum} beats, not {beats}");
            foreach (var n in notes)
                yield return n;
        }
    }

    /// <summary>Scientific pitch: C4 is MIDI 60.</summary>
    public static int NotePitch(string s)
    {
        // Called for the length of the letter and accidental, and to reject other letters, which
        // is why the last case of the switch below can only be B.
        var (_, used) = PitchClass(s);
        int octave = int.Parse(s[used..], CultureInfo.InvariantCulture);
        // Computed from the letter, so B#/Cb cross the octave line the way they are spelled.
        int natural = s[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11 };
        int shift = used > 1 ? (s[1] == '#' ? 1 : -1) : 0;
        // C4 is 12 * 5 + 0 = 60, Cb4 is 59, and B#4 is 60 + 11 + 1 = 72, the same pitch as C5.
        return 12 * (octave + 1) + natural + shift;
    }
}
