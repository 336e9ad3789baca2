/*
 * Tells whether a font's bytes hold a glyph for a set of characters. Covers gets a lookup from
 * ReadCmap and tests each codepoint with it; ReadCmap finds the cmap table, picks its best
 * subtable and returns a closure over Format12 or Format4. Numbers are big-endian. Reads past the
 * end of the data throw, which Covers turns into false, while a direct caller of ReadCmap has to
 * expect the exception, from the returned lookup too.
 */
using System.Buffers.Binary;

namespace Fichas.Platform.Raylib;

/// <summary>
/// Just enough of a TrueType/OpenType reader to tell which characters a font file has a glyph for (its cmap),
/// so a font without the Portuguese letters is never chosen.
/// </summary>
public static class TrueTypeFile
{
    /// <summary>Every letter and sign of Latin-1 that Portuguese text and money need.</summary>
    public static IEnumerable<int> RequiredCodepoints()
    {
        // 95 + 64 + 2 codepoints in all. The second range also holds × (0xD7) and ÷ (0xF7), so a
        // font without those is turned down as well.
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xC0; c <= 0xFF; c++) yield return c;
        yield return 0xAA; yield return 0xBA; // ª º
    }

    /// <summary>True when the file parses and has a glyph for each of <paramref name="codepoints"/>.</summary>
    public static bool Covers(byte[] data, IEnumerable<int> codepoints)
    {
        try
        {
            var map = ReadCmap(data);
            // With no codepoints to test, a usable cmap alone gives true.
            return map != null && codepoints.All(c => map(c) != 0);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>A lookup from codepoint to glyph index (0 = missing), or null when the file has no usable cmap.</summary>
    public static Func<int, int>? ReadCmap(byte[] data)
    {
        var font = data.AsSpan();
        int offset = 0;
        if (font.Length < 12) return null;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == 0x74746366) // "ttcf": a collection, take the first font
            offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[12..]);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(font[(offset + 4)..]);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            var rec = font[(offset + 12 + 16 * i)..];
            if (BinaryPrimitives.ReadUInt32BigEndian(rec) == 0x636D6170) // "cmap"
            {
                // Table offsets count from the start of the file, in a collection too, so the
                // font's own offset is not added.
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                break;
            }
        }
        if (cmap < 0) return null;
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            var rec = font[(cmap + 4 + 8 * i)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Subtable offsets, in contrast, count from the start of the cmap table.
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(font[sub..]);
            // Format 12 reaches beyond 0xFFFF and so beats format 4: a font with both (3, 1, 4)
            // and (3, 10, 12) uses the second. Rank 0 is never taken, and a tie keeps the earlier
            // subtable.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 4,
                (3, 1, 4) => 3,
                (0, _, 4) => 2,
                (0, _, 12) => 2,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) return null;
        // A lambda cannot capture a span, so the lookup holds the array.
        var bytes = data;
        int table = best;
        int fmt = BinaryPrimitives.ReadUInt16BigEndian(font[table..]);
        return fmt == 12 ? c => Format12(bytes, table, c) : c => Format4(bytes, table, c);
    }

    private static int Format4(byte[] data, int t, int c)
    {
        if (c > 0xFFFF) return 0;
        var s = data.AsSpan();
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(s[(t + 6)..]);
        // segX2 is the byte length of each parallel array, and two padding bytes follow the ends.
        // With segX2 = 8 the arrays start at t + 14, t + 24, t + 32 and t + 40.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(s[(ends + 2 * i)..]);
            // Segments are sorted by end, so the first one that reaches c is the only candidate; a
            // start above c means a gap.
            if (c > end) continue;
            int start = BinaryPrimitives.ReadUInt16BigEndian(s[(starts + 2 * i)..]);
            if (c < start) return 0;
            int delta = BinaryPrimitives.ReadInt16BigEndian(s[(deltas + 2 * i)..]);
            int rangeAt = ranges + 2 * i;
            int range = BinaryPrimitives.ReadUInt16BigEndian(s[rangeAt..]);
            // Glyph numbers wrap at 65536: c = 65 with delta -29 gives 36.
            if (range == 0) return (c + delta) & 0xFFFF;
            // The range offset counts from the position of its own entry, not from the start of
            // the table.
            int glyphAt = rangeAt + range + 2 * (c - start);
            int glyph = BinaryPrimitives.ReadUInt16BigEndian(s[glyphAt..]);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int Format12(byte[] data, int t, int c)
    {
        var s = data.AsSpan();
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(s[(t + 12)..]);
        for (int i = 0; i < groups; i++)
        {
            var g = s[(t + 16 + 12 * i)..];
            uint start = BinaryPrimitives.ReadUInt32BigEndian(g), end = BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            // A group numbers its glyphs in sequence: with start 0x20 and first glyph 3, 0x41
            // gives 3 + 33 = 36.
            if (c >= start && c <= end) return (int)(BinaryPrimitives.ReadUInt32BigEndian(g[8..]) + (c - start));
        }
        return 0;
    }
}
