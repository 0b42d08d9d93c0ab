using System.Buffers.Binary;

namespace PatrolDrive.Desktop.UI;

/// <summary>
/// The few facts the UI needs from a TrueType file before baking it: which characters it has (its character map)
/// and its vertical metrics, so glyphs of two fonts share one baseline and one size.
/// </summary>
public sealed class TrueTypeInfo
{
    readonly List<(uint start, uint end, uint glyph)> ranges = new(); // format 12 groups or format 4 segments
    readonly byte[] data;
    readonly int cmap4Offset = -1;

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    public TrueTypeInfo(byte[] data)
    {
        this.data = data;
        if (data.Length < 12) throw new InvalidDataException("not a TrueType file: too short");
        int numTables = U16(4);
        int head = -1, hhea = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("not a TrueType file: truncated table directory");
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)U32(rec + 8);
            switch (tag) { case "head": head = offset; break; case "hhea": hhea = offset; break; case "cmap": cmap = offset; break; }
        }
        if (head < 0 || hhea < 0 || cmap < 0) throw new InvalidDataException("not a TrueType file: head, hhea or cmap table missing");
        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);

        // Prefer the full Unicode map (format 12), else the basic plane map (format 4).
        int sub12 = -1, sub4 = -1;
        int n = U16(cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int off = cmap + (int)U32(rec + 4);
            int format = U16(off);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && sub12 < 0) sub12 = off;
            if (format == 4 && sub4 < 0) sub4 = off;
        }
        if (sub12 >= 0)
        {
            uint groups = U32(sub12 + 12);
            for (uint g = 0; g < groups; g++)
            {
                int rec = sub12 + 16 + (int)g * 12;
                ranges.Add((U32(rec), U32(rec + 4), U32(rec + 8)));
            }
        }
        else if (sub4 >= 0)
        {
            // HasGlyph reads this table for every new character while the game runs, so it is checked whole here.
            if (sub4 + 14 > data.Length || sub4 + 16 + 4 * U16(sub4 + 6) > data.Length)
                throw new InvalidDataException("TrueType file is cut short inside its character map");
            cmap4Offset = sub4;
        }
        else throw new InvalidDataException("TrueType file has no Unicode character map");
    }

    public static TrueTypeInfo Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>True when the font has a real glyph (not the missing-glyph box) for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (codepoint < 0) return false;
        uint cp = (uint)codepoint;
        if (cmap4Offset < 0)
        {
            // Groups are sorted by start code.
            int lo = 0, hi = ranges.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var r = ranges[mid];
                if (cp < r.start) hi = mid - 1;
                else if (cp > r.end) lo = mid + 1;
                else return r.glyph + (cp - r.start) != 0;
            }
            return false;
        }
        if (cp > 0xFFFF) return false;
        int t = cmap4Offset;
        int segX2 = U16(t + 6);
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int i = 0; i < segX2; i += 2)
        {
            int end = U16(ends + i);
            if (cp > end) continue;
            int start = U16(starts + i);
            if (cp < start) return false;
            int delta = S16(deltas + i);
            int ro = U16(rangeOffsets + i);
            if (ro == 0) return ((cp + delta) & 0xFFFF) != 0;
            int glyphAt = rangeOffsets + i + ro + (int)(cp - start) * 2;
            if (glyphAt + 1 >= data.Length) return false;
            int glyph = U16(glyphAt);
            return glyph != 0 && ((glyph + delta) & 0xFFFF) != 0;
        }
        return false;
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
