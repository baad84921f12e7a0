namespace Wishreel.Content.Music;

/// <summary>A timed MIDI event on one track: absolute time in ticks, and its bytes.</summary>
public readonly record struct MidiEvent(long Tick, byte[] Data, int Order = 1);

/// <summary>Writes a Standard MIDI File, type 1: a tempo track and one track per part.</summary>
public sealed class MidiFile
{
    public const int TicksPerQuarter = 480;

    private readonly List<List<MidiEvent>> _tracks = [];

    public MidiFile(double tempo, int beatsPerBar)
    {
        int microseconds = _microsecondsPerQuarter = (int)Math.Round(60_000_000 / tempo);
        var conductor = NewTrack();
        conductor.Add(new MidiEvent(0, [0xFF, 0x51, 0x03, (byte)(microseconds >> 16), (byte)(microseconds >> 8), (byte)microseconds], 0));
        conductor.Add(new MidiEvent(0, [0xFF, 0x58, 0x04, (byte)beatsPerBar, 2, 24, 8], 0));
    }

    public List<MidiEvent> NewTrack()
    {
        var t = new List<MidiEvent>();
        _tracks.Add(t);
        return t;
    }

    public static long Ticks(double beats) => (long)Math.Round(beats * TicksPerQuarter);

    /// <summary>Seconds from the start at a tick, at the file's one tempo.</summary>
    public double SecondsAt(long tick) => tick / (double)TicksPerQuarter * _microsecondsPerQuarter / 1e6;

    /// <summary>
    /// The score cut in time into files that can be rendered side by side and summed: each holds every
    /// part's set-up and the notes that start in its span (with their ends, wherever they fall), moved
    /// to start at tick 0, and runs <paramref name="tailTicks"/> past its last note so releases and
    /// reverb ring out. The last one ends where the whole score ends. Notes are paired on and off as
    /// the arranger writes them; a track written otherwise keeps the score whole.
    /// </summary>
    public IReadOnlyList<(long Offset, byte[] Bytes)> Slices(int count, long tailTicks)
    {
        var notes = new List<(int Track, int On)>();
        for (int t = 0; t < _tracks.Count; t++)
        {
            var track = _tracks[t];
            for (int i = 0; i < track.Count; i++)
            {
                if ((track[i].Data[0] & 0xF0) != 0x90)
                    continue;
                if (i + 1 >= track.Count || (track[i + 1].Data[0] & 0xF0) != 0x80 || track[i + 1].Data[1] != track[i].Data[1])
                    return [(0, ToBytes())];
                notes.Add((t, i));
            }
        }
        long end = _tracks.SelectMany(t => t).Select(e => e.Tick).DefaultIfEmpty(0).Max();
        if (count <= 1 || notes.Count == 0)
            return [(0, ToBytes())];
        var slices = new List<(long, byte[])>();
        for (int k = 0; k < count; k++)
        {
            long from = end * k / count, to = k == count - 1 ? long.MaxValue : end * (k + 1) / count;
            var slice = new MidiFile(this);
            long last = 0;
            for (int t = 0; t < _tracks.Count; t++)
            {
                var target = slice._tracks[t];
                target.AddRange(_tracks[t].Where(e => e.Tick == 0 && (e.Data[0] & 0xF0) is not (0x90 or 0x80)));
                foreach (var (track, on) in notes.Where(n => n.Track == t))
                {
                    var (noteOn, noteOff) = (_tracks[t][on], _tracks[t][on + 1]);
                    if (noteOn.Tick < from || noteOn.Tick >= to)
                        continue;
                    target.Add(noteOn with { Tick = noteOn.Tick - from });
                    target.Add(noteOff with { Tick = noteOff.Tick - from });
                    last = Math.Max(last, noteOff.Tick - from);
                }
            }
            slice._endTick = k == count - 1 ? end - from : last + tailTicks;
            slices.Add((from, slice.ToBytes()));
        }
        return slices;
    }

    private MidiFile(MidiFile tempoOf)
    {
        _microsecondsPerQuarter = tempoOf._microsecondsPerQuarter;
        foreach (var _ in tempoOf._tracks)
            NewTrack();
    }

    private readonly int _microsecondsPerQuarter;
    private long _endTick;

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        ms.Write("MThd"u8);
        WriteBig(ms, 6, 4);
        WriteBig(ms, 1, 2);
        WriteBig(ms, _tracks.Count, 2);
        WriteBig(ms, TicksPerQuarter, 2);
        foreach (var track in _tracks)
        {
            using var body = new MemoryStream();
            long last = 0;
            // Note-offs sort before note-ons at the same tick, so repeated notes retrigger cleanly.
            foreach (var e in track.OrderBy(e => e.Tick).ThenBy(e => e.Order))
            {
                WriteVariable(body, e.Tick - last);
                body.Write(e.Data);
                last = e.Tick;
            }
            // The end of track, after the last event or at the chosen end, whichever is later.
            WriteVariable(body, Math.Max(0, _endTick - last));
            body.Write([0xFF, 0x2F, 0x00]);
            ms.Write("MTrk"u8);
            WriteBig(ms, (int)body.Length, 4);
            body.Position = 0;
            body.CopyTo(ms);
        }
        return ms.ToArray();
    }

    private static void WriteBig(Stream s, int value, int bytes)
    {
        for (int i = bytes - 1; i >= 0; i--)
            s.WriteByte((byte)(value >> (8 * i)));
    }

    private static void WriteVariable(Stream s, long value)
    {
        var stack = new Stack<byte>();
        stack.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0)
            stack.Push((byte)((value & 0x7F) | 0x80));
        while (stack.Count > 0)
            s.WriteByte(stack.Pop());
    }
}
