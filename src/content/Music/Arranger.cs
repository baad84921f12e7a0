/*
 * Builds a multi-track MIDI score from a Tune. Render calls Score, which lays the chords out in
 * beats, adds a closing chord and calls one method per part the tune has, each filling its own
 * track. Pitched parts open their channel through Setup; every part sends its notes through Note,
 * which applies swing and variation and turns beats into ticks. The parts share one seeded random
 * generator, so the order in which notes are written affects the result, and an identical rebuild
 * needs a new Arranger for each score.
 */
namespace Wishreel.Content.Music;

/// <summary>
/// Turns a tune into a band: the melody (and its doubling), a voice-led pad, a bass line, an
/// accompaniment pattern and drums, each on its own channel with level, pan and effects sends.
/// Velocities and timing get a small, seeded variation so the parts breathe but rebuild identically.
/// </summary>
public sealed class Arranger(Tune tune)
{
    /// <summary>
    /// Channels count from 0 here, so this is MIDI channel 10, which General MIDI keeps for
    /// percussion.
    /// </summary>
    private const int DrumChannel = 9;
    // Seeded by the clip's name through a hash of its own: the runtime's string hash changes with every process.
    private readonly Random _random = new(StableSeed(tune.Clip));

    /// <summary>
    /// An FNV-1a style hash taken over UTF-16 units, relying on uint multiplication wrapping
    /// around. The mask clears the top bit, so the cast and the XOR give a non-negative seed.
    /// </summary>
    private static int StableSeed(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
            h = (h ^ c) * 16777619;
        return (int)(h & 0x7FFF_FFFF) ^ 0x5EED;
    }

    public byte[] Render() => Score().ToBytes();

    public MidiFile Score()
    {
        var midi = new MidiFile(tune.Tempo, tune.Beats);
        double end = tune.TotalBeats;
        var chords = Timeline(tune.Played.SelectMany(s => s.Chords)).ToList();
        // The tune ends on its first chord, held for two bars: 8 beats when a bar has 4. Reading
        // chords[0] means a tune needs at least one chord.
        var final = chords[0].Chord with { Beats = tune.Beats * 2 };
        chords.Add((end, final));
        // A part the tune leaves null gets no track. Channels are fixed per part, so two parts
        // never overwrite each other's program or volume.
        if (tune.Lead is { } lead)
            Melody(midi.NewTrack(), 0, lead, 0, end);
        if (tune.Lead2 is { } lead2)
            Melody(midi.NewTrack(), 4, lead2, lead2.Octave * 12, end);
        if (tune.Pad is { } pad)
            Pad(midi.NewTrack(), 1, pad, chords);
        if (tune.Bass is { } bass)
            Bass(midi.NewTrack(), 2, bass, chords);
        if (tune.Comp is { } comp)
            Comp(midi.NewTrack(), 3, comp, chords);
        // Pattern "none" skips the whole track, including the closing crash and kick.
        if (tune.Drums is { Pattern: not "none" } drums)
            Drums(midi.NewTrack(), drums, end);
        return midi;
    }

    /// <summary>
    /// Pairs each chord with the sum of the lengths before it: lengths 4, 2, 2 start at 0, 4, 6.
    /// </summary>
    private static IEnumerable<(double Start, ChordSpan Chord)> Timeline(IEnumerable<ChordSpan> spans)
    {
        double t = 0;
        foreach (var c in spans)
        {
            yield return (t, c);
            t += c.Beats;
        }
    }

    /// <summary>
    /// Sends the program change, then controllers 7 (volume), 10 (pan), 91 (reverb) and 93
    /// (chorus), all at tick 0. MIDI data bytes hold 0 to 127; volume and pan are clamped to that,
    /// while the program and the two send levels must already fit.
    /// </summary>
    private void Setup(List<MidiEvent> track, int channel, Part part, int reverb, int chorus)
    {
        byte ch = (byte)channel;
        track.Add(new MidiEvent(0, [(byte)(0xC0 | ch), (byte)part.Program], 0));
        track.Add(new MidiEvent(0, [(byte)(0xB0 | ch), 7, (byte)Math.Clamp(part.Volume, 0, 127)], 0));
        track.Add(new MidiEvent(0, [(byte)(0xB0 | ch), 10, (byte)Math.Clamp(part.Pan, 0, 127)], 0));
        track.Add(new MidiEvent(0, [(byte)(0xB0 | ch), 91, (byte)reverb], 0));
        track.Add(new MidiEvent(0, [(byte)(0xB0 | ch), 93, (byte)chorus], 0));
    }

    private void Note(List<MidiEvent> track, int channel, int pitch, double start, double beats, int velocity)
    {
        // Unplayable notes are dropped before any random number is drawn, so they do not shift the
        // variation of later notes.
        if (pitch is < 0 or > 127 || beats <= 0)
            return;
        // Moves the start by at most 0.01 beat either way; drums stay exactly on the grid.
        double jitter = channel == DrumChannel ? 0 : (_random.NextDouble() - 0.5) * 0.02;
        // Jitter could push a note at beat 0 below zero, hence the floor. The note-off comes at
        // least one tick later, so a very short note still has a length.
        long on = Math.Max(0, MidiFile.Ticks(Swung(start) + jitter));
        long off = Math.Max(on + 1, MidiFile.Ticks(Swung(start + beats)));
        // Varies by -5 to +5, as the upper bound of Next is exclusive. The minimum is 1 because a
        // note-on with velocity 0 means note-off.
        byte v = (byte)Math.Clamp(velocity + _random.Next(-5, 6), 1, 127);
        track.Add(new MidiEvent(on, [(byte)(0x90 | channel), (byte)pitch, v], 1));
        track.Add(new MidiEvent(off, [(byte)(0x80 | channel), (byte)pitch, 0], 0));
    }

    /// <summary>Off-beat eighths land a little late when the tune swings.</summary>
    private double Swung(double beat)
    {
        if (tune.Swing <= 0)
            return beat;
        double whole = Math.Floor(beat), frac = beat - whole;
        // Only positions exactly halfway through a beat move: with Swing 0.3, beat 2.5 becomes
        // 2.65, while 2.25 stays. Note ends pass through here too, so a note ending on an off-beat
        // stretches to meet the next one.
        return Math.Abs(frac - 0.5) < 1e-6 ? whole + 0.5 + tune.Swing * 0.5 : beat;
    }

    /// <summary>
    /// Velocity offset by place in the bar: with 4 beats, beat 8 opens a bar and gets 12, beat 9
    /// gets 4 and beat 9.5 gets -4.
    /// </summary>
    private int Accent(double beat)
    {
        double inBar = beat % tune.Beats;
        return inBar < 1e-6 ? 12 : Math.Abs(inBar % 1) < 1e-6 ? 4 : -4;
    }

    private void Melody(List<MidiEvent> track, int channel, Part part, int transpose, double end)
    {
        Setup(track, channel, part, 70, 20);
        double t = 0;
        var notes = tune.Played.SelectMany(s => s.Melody).ToList();
        for (int i = 0; i < notes.Count; i++)
        {
            var n = notes[i];
            // A null pitch is a rest: nothing sounds, but t still advances below.
            if (n.Pitch is { } p)
            {
                // The last sounding note, even with rests after it, rings two bars longer to lie
                // over the closing chord. Others stop at 94% of their length, which keeps repeated
                // pitches apart.
                bool last = i == notes.Count - 1 || notes.Skip(i + 1).All(x => x.Pitch == null);
                double length = last ? n.Beats + tune.Beats * 2 : n.Beats * 0.94;
                Note(track, channel, p + transpose, t, length, 92 + Accent(t));
            }
            t += n.Beats;
        }
    }

    /// <summary>Chord tones kept near the previous voicing, so the pad moves by small steps.</summary>
    private static int[] Voice(ChordSpan c, int[]? previous, int low, int high)
    {
        // Folds the tones into one octave and drops doubles: root 9 with intervals 0, 3, 7 gives
        // 9, 0, 4.
        var tones = c.Intervals.Select(i => (c.Root + i) % 12).Distinct().ToArray();
        // Without a previous voicing the middle of the range is used, 62 for 53 to 72.
        int centre = previous is { Length: > 0 } ? (int)previous.Average() : (low + high) / 2;
        var voiced = new List<int>();
        foreach (var pc in tones)
        {
            int best = -1;
            for (int p = low; p <= high; p++)
            {
                // Takes the pitch of this class nearest the centre, the lower one on a tie. Around
                // 62, classes 9, 0, 4 become 57, 60, 64. The range must cover 12 semitones or best
                // could stay -1.
                if (p % 12 == pc && (best < 0 || Math.Abs(p - centre) < Math.Abs(best - centre)))
                    best = p;
            }
            voiced.Add(best);
        }
        // Sorted because the arpeggio and the strum walk the voicing from low to high.
        return voiced.Order().ToArray();
    }

    private void Pad(List<MidiEvent> track, int channel, Part part, List<(double Start, ChordSpan Chord)> chords)
    {
        Setup(track, channel, part, 90, 40);
        int[]? previous = null;
        foreach (var (start, c) in chords)
        {
            var voicing = Voice(c, previous, 53 + part.Octave * 12, 72 + part.Octave * 12);
            foreach (var p in voicing)
                Note(track, channel, p, start, c.Beats, 64);
            previous = voicing;
        }
    }

    private void Bass(List<MidiEvent> track, int channel, Part part, List<(double Start, ChordSpan Chord)> chords)
    {
        Setup(track, channel, part, 25, 0);
        int baseOctave = 36 + part.Octave * 12;
        foreach (var (start, c) in chords)
        {
            int root = baseOctave + c.Bass;
            // Bass notes more than a fifth above the base drop an octave: at Octave 0, Bass 9
            // gives 45, then 33, while Bass 7 stays at 43.
            if (root > baseOctave + 7)
                root -= 12;
            // Counted from the chord's root, not its bass note, and raised when it would lie below
            // the bass: Root 5 and Bass 5 give 41 and 36, so the fifth becomes 48.
            int fifth = baseOctave + (c.Root + 7) % 12;
            if (fifth < root)
                fifth += 12;
            switch (part.Pattern)
            {
                case "octaves":
                    // The small margin in these loops stops a rounding error in the chord length
                    // from adding an extra step.
                    for (double b = 0; b < c.Beats - 1e-6; b += 0.5)
                        Note(track, channel, (int)(b * 2) % 2 == 0 ? root : root + 12, start + b, 0.42, 96 + Accent(start + b));
                    break;
                case "waltz":
                    Note(track, channel, root, start, Math.Min(1, c.Beats) * 0.9, 96);
                    break;
                case "held":
                    Note(track, channel, root, start, c.Beats * 0.98, 84);
                    break;
                default:
                    // Root and fifth take turns every two beats, the last note cut to fit: a
                    // 3-beat chord has the root for 1.8 beats, then the fifth for 0.9.
                    for (double b = 0; b < c.Beats - 1e-6; b += 2)
                        Note(track, channel, b % 4 < 1e-6 ? root : fifth, start + b, Math.Min(2, c.Beats - b) * 0.9, 96 + Accent(start + b));
                    break;
            }
        }
    }

    private void Comp(List<MidiEvent> track, int channel, Part part, List<(double Start, ChordSpan Chord)> chords)
    {
        Setup(track, channel, part, 60, 25);
        int[]? previous = null;
        foreach (var (start, c) in chords)
        {
            var voicing = Voice(c, previous, 55 + part.Octave * 12, 76 + part.Octave * 12);
            previous = voicing;
            switch (part.Pattern)
            {
                case "arp":
                {
                    // Up through the chord and its octave, one eighth each.
                    var run = voicing.Concat(voicing.Select(p => p + 12)).ToArray();
                    int i = 0;
                    for (double b = 0; b < c.Beats - 1e-6; b += 0.5, i++)
                    {
                        // Goes up and back down without repeating either end. Three tones give a
                        // run of 6 and a cycle of 10: steps 0 to 5 climb, step 6 plays run[4],
                        // step 9 run[1], step 10 starts over. One tone already makes a run of 2,
                        // so the cycle is not zero.
                        int idx = i % (run.Length * 2 - 2);
                        int p = idx < run.Length ? run[idx] : run[run.Length * 2 - 2 - idx];
                        Note(track, channel, p, start + b, 0.9, 70 + Accent(start + b));
                    }
                    break;
                }
                case "strum":
                    for (double b = 0; b < c.Beats - 1e-6; b += 1)
                    {
                        // Each higher tone starts 0.02 beat later, enough that the jitter cannot
                        // swap their order.
                        for (int k = 0; k < voicing.Length; k++)
                            Note(track, channel, voicing[k], start + b + k * 0.02, 0.85, 74 + Accent(start + b));
                    }
                    break;
                case "waltz":
                    // Starts at 1, leaving the chord's first beat to the bass; a one-beat chord
                    // gets nothing.
                    for (double b = 1; b < c.Beats - 1e-6; b += 1)
                    {
                        foreach (var p in voicing)
                            Note(track, channel, p, start + b, 0.7, 66);
                    }
                    break;
                case "pulse":
                    for (double b = 0; b < c.Beats - 1e-6; b += 0.5)
                    {
                        // Off-beat eighths are the louder ones: about 74 against 66 on a plain
                        // beat and 70 at the start of a bar.
                        bool off = (int)Math.Round(b * 2) % 2 == 1;
                        foreach (var p in voicing)
                            Note(track, channel, p, start + b, 0.3, (off ? 76 : 64) + Accent(start + b) / 2);
                    }
                    break;
                default:
                    foreach (var p in voicing)
                        Note(track, channel, p, start, c.Beats * 0.97, 70);
                    break;
            }
        }
    }

    private void Drums(List<MidiEvent> track, Part part, double end)
    {
        // On the percussion channel the pitch selects an instrument; these are General MIDI key
        // numbers.
        const int kick = 36, snare = 38, stick = 37, clap = 39, hat = 42, openHat = 46, crash = 49, tambourine = 54, shaker = 70, ride = 51;
        track.Add(new MidiEvent(0, [0xB9, 7, (byte)part.Volume], 0));
        track.Add(new MidiEvent(0, [0xB9, 91, 40], 0));
        int beats = tune.Beats;
        for (double bar = 0; bar < end - 1e-6; bar += beats)
        {
            // True in every eighth bar and in the last one; the crash below marks the bar that
            // opens each group of eight.
            bool fill = bar + beats >= end - 1e-6 || ((int)(bar / beats) % 8 == 7);
            if ((int)(bar / beats) % 8 == 0)
                Note(track, DrumChannel, crash, bar, 1, bar == 0 ? 90 : 80);
            for (double b = 0; b < beats - 1e-6; b += 0.5)
            {
                double t = bar + b;
                bool onBeat = Math.Abs(b % 1) < 1e-6;
                int beat = (int)b;
                switch (part.Pattern)
                {
                    case "pop":
                        // && binds before ||, so in a 4-beat bar the kick falls on 0, 2 and 2.5.
                        // Comparing with 2.5 is exact because steps of 0.5 add up without
                        // rounding.
                        if (onBeat && beat % 2 == 0 || b == 2.5) Note(track, DrumChannel, kick, t, 0.25, 100);
                        if (onBeat && beat % 2 == 1) Note(track, DrumChannel, snare, t, 0.25, 92);
                        Note(track, DrumChannel, hat, t, 0.2, onBeat ? 70 : 52);
                        break;
                    case "party":
                        if (onBeat && beat % 2 == 0 || b == 2.5) Note(track, DrumChannel, kick, t, 0.25, 104);
                        if (onBeat && beat % 2 == 1) { Note(track, DrumChannel, snare, t, 0.25, 90); Note(track, DrumChannel, clap, t, 0.25, 84); }
                        Note(track, DrumChannel, onBeat ? hat : openHat, t, 0.2, onBeat ? 66 : 58);
                        break;
                    case "dance":
                        if (onBeat) Note(track, DrumChannel, kick, t, 0.25, 104);
                        if (onBeat && beat % 2 == 1) Note(track, DrumChannel, clap, t, 0.25, 92);
                        if (!onBeat) Note(track, DrumChannel, openHat, t, 0.2, 64);
                        Note(track, DrumChannel, tambourine, t, 0.2, onBeat ? 48 : 66);
                        Note(track, DrumChannel, tambourine, t + 0.25, 0.2, 40);
                        break;
                    case "soft":
                        if (b == 0) Note(track, DrumChannel, kick, t, 0.25, 70);
                        if (onBeat && beat % 2 == 1) Note(track, DrumChannel, stick, t, 0.25, 58);
                        Note(track, DrumChannel, shaker, t, 0.2, onBeat ? 50 : 38);
                        break;
                    case "waltz":
                        if (b == 0) Note(track, DrumChannel, kick, t, 0.25, 78);
                        if (onBeat && beat > 0) Note(track, DrumChannel, ride, t, 0.25, 50);
                        break;
                }
            }
            // The three names form one pattern for "is", so fill is required for each of them.
            if (fill && part.Pattern is "pop" or "party" or "dance")
            {
                // Four sixteenths over the bar's last beat, on top of the groove, rising in
                // velocity: 70, 85, 100, 115 before variation.
                for (double f = beats - 1; f < beats - 1e-6; f += 0.25)
                    Note(track, DrumChannel, snare, bar + f, 0.2, 70 + (int)((f - beats + 1) * 60));
            }
        }
        // Lands with the closing chord, after the last full bar.
        Note(track, DrumChannel, crash, end, 2, 92);
        Note(track, DrumChannel, kick, end, 0.5, 100);
    }
}
