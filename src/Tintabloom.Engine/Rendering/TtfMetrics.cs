using System.Buffers.Binary;

namespace Tintabloom.Engine.Rendering;

/// <summary>
/// Horizontal metrics read straight from a TrueType file (head, hhea, hmtx, cmap), so that text is measured
/// the same with and without a window. Sizes follow the rasteriser's convention: a font drawn at size S has
/// ascent minus descent equal to S pixels.
/// </summary>
public sealed class TtfMetrics
{
    private readonly byte[] data;
    private readonly Dictionary<int, int> glyphOf = [];
    private readonly ushort[] advances;
    private readonly int unitsHeight;

    /// <summary>Ascender in font units (positive, above the baseline).</summary>
    public int Ascender { get; }

    /// <summary>Descender in font units (negative, below the baseline).</summary>
    public int Descender { get; }

    /// <summary>Extra gap between lines in font units.</summary>
    public int LineGap { get; }

    /// <summary>Parses the tables this class needs; throws <see cref="InvalidDataException"/> on a broken file.</summary>
    public TtfMetrics(byte[] file)
    {
        data = file;
        var tables = ReadTables();
        if (!tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
            throw new InvalidDataException("font lacks hhea, hmtx or cmap");
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        int count = U16(hhea + 34);
        advances = new ushort[count];
        for (int i = 0; i < count; i++) advances[i] = (ushort)U16(hmtx + i * 4);
        unitsHeight = Math.Max(1, Ascender - Descender);
        ReadCmap(cmap);
    }

    /// <summary>Pixels per font unit at the given size.</summary>
    public float ScaleFor(float size) => size / unitsHeight;

    /// <summary>True when the font has a glyph for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Advance width of a codepoint at a size (0 for a missing glyph's box, which uses glyph 0).</summary>
    public float Advance(int codepoint, float size)
    {
        int g = glyphOf.TryGetValue(codepoint, out var v) ? v : 0;
        if (advances.Length == 0) return 0;
        int adv = advances[Math.Min(g, advances.Length - 1)];
        return adv * ScaleFor(size);
    }

    /// <summary>Distance from the top of a line to its baseline at a size.</summary>
    public float AscentAt(float size) => Ascender * ScaleFor(size);

    /// <summary>Distance between baselines at a size.</summary>
    public float LineHeightAt(float size) => (Ascender - Descender + LineGap) * ScaleFor(size);

    private Dictionary<string, int> ReadTables()
    {
        if (data.Length < 12) throw new InvalidDataException("font file too short");
        int n = U16(4);
        var t = new Dictionary<string, int>();
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw new InvalidDataException("font table directory truncated");
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            if (off < 0 || off >= data.Length) throw new InvalidDataException($"font table {tag} out of range");
            t[tag] = off;
        }
        return t;
    }

    private void ReadCmap(int cmap)
    {
        int n = U16(cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12) best12 = sub;
            else if (format == 4 && best4 < 0) best4 = sub;
        }
        if (best12 >= 0) ReadFormat12(best12);
        else if (best4 >= 0) ReadFormat4(best4);
        else throw new InvalidDataException("font has no unicode cmap");
    }

    private void ReadFormat4(int sub)
    {
        int segX2 = U16(sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            int delta = I16(deltas + s * 2);
            int rangePos = ranges + s * 2, range = U16(rangePos);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int g;
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int addr = rangePos + range + 2 * (c - start);
                    if (addr + 1 >= data.Length) continue;
                    g = U16(addr);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) glyphOf[c] = g;
            }
        }
    }

    private void ReadFormat12(int sub)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(sub + 12));
        for (uint i = 0; i < groups; i++)
        {
            int rec = sub + 16 + (int)i * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            for (uint c = start; c <= end && c - start < 0x10000; c++) glyphOf[(int)c] = (int)(glyph + (c - start));
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
}
