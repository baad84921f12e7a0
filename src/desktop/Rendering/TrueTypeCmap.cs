/*
 * Parses a font's big-endian tables by hand to find which of the given codepoints have a glyph.
 * Covered picks one cmap subtable through TryFindSubtable, then asks Format4 or Format12 about
 * each candidate. Both take the subtable's byte offset from the start of the font and return a
 * glyph index, where 0 means not mapped.
 */
using System.Buffers.Binary;

namespace Wishreel.Desktop.Rendering;

/// <summary>
/// Which codepoints a TrueType font maps to a glyph, read from its cmap table (formats 4 and 12),
/// so missing symbols can come from a fallback face instead of showing as boxes.
/// </summary>
public static class TrueTypeCmap
{
    public static HashSet<int> Covered(ReadOnlySpan<byte> font, IEnumerable<int> candidates)
    {
        var result = new HashSet<int>();
        if (!TryFindSubtable(font, out int sub, out int format))
            return result;
        foreach (int cp in candidates)
        {
            if ((format == 4 ? Format4(font, sub, cp) : Format12(font, sub, cp)) != 0)
                result.Add(cp);
        }
        return result;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);

    private static bool TryFindSubtable(ReadOnlySpan<byte> font, out int subtable, out int format)
    {
        subtable = format = 0;
        if (font.Length < 12)
            return false;
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records follow a 12-byte header, 16 bytes each: tag, checksum, offset, length;
            // hence the offset at +8.
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length)
                return false;
            if (font.Slice(rec, 4).SequenceEqual("cmap"u8))
                cmap = (int)U32(font, rec + 8);
        }
        if (cmap < 0 || cmap + 4 > font.Length)
            return false;
        int count = U16(font, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int offset = cmap + (int)U32(font, rec + 4);
            if (offset + 2 > font.Length)
                continue;
            int f = U16(font, offset);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || f is not (4 or 12))
                continue;
            // The first usable subtable stands, except that format 12 replaces format 4 because it
            // also reaches codepoints above 0xFFFF.
            if (best < 0 || (f == 12 && bestFormat == 4))
            {
                best = offset;
                bestFormat = f;
            }
        }
        subtable = best;
        format = bestFormat;
        return best >= 0;
    }

    private static int Format4(ReadOnlySpan<byte> s, int sub, int cp)
    {
        if (cp > 0xFFFF)
            return 0;
        int segX2 = U16(s, sub + 6);
        // Four parallel arrays, with two padding bytes after the first: a segX2 of 8 puts them at
        // +14, +24, +32 and +40.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2; i += 2)
        {
            int end = U16(s, ends + i);
            // Segments are sorted by end, so the first one ending at or after cp is the only one
            // that can hold it; a later start means a gap.
            if (cp > end)
                continue;
            int start = U16(s, starts + i);
            if (cp < start)
                return 0;
            int delta = (short)U16(s, deltas + i);
            int range = U16(s, ranges + i);
            if (range == 0)
                return (cp + delta) & 0xFFFF;
            // The range offset counts bytes from its own slot, hence ranges + i; glyph entries
            // take two bytes each.
            int at = ranges + i + range + (cp - start) * 2;
            if (at + 2 > s.Length)
                return 0;
            int glyph = U16(s, at);
            // A stored 0 must skip the delta, which would turn a missing glyph into a real index.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int Format12(ReadOnlySpan<byte> s, int sub, int cp)
    {
        uint groups = U32(s, sub + 12);
        for (uint i = 0; i < groups; i++)
        {
            int g = sub + 16 + (int)i * 12;
            uint start = U32(s, g), end = U32(s, g + 4);
            // Glyphs run on from the group's first: start 0x1F600 with glyph 500 gives 502 for
            // 0x1F602.
            if (cp >= start && cp <= end)
                return (int)(U32(s, g + 8) + (uint)cp - start);
        }
        return 0;
    }
}
