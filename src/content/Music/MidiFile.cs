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
        int microseconds = (int)Math.Round(60_000_000 / tempo);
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
            WriteVariable(body, 0);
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
