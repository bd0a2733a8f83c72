/*
 * Reads a whole font file into memory and keeps only the numbers needed to measure text. Load
 * turns read and format failures into null plus a message; Parse finds the tables by tag, and
 * ReadCmap builds the map from codepoint to glyph number. A width is then two lookups, codepoint
 * to glyph and glyph to advance, in font units that the caller scales by font size over
 * unitsPerEm. Nothing is changed after construction.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Ridgeline.Host;

/// <summary>
/// The few tables of a TrueType file that text layout needs: units per em, the vertical extent the
/// glyph atlases are cut to, which codepoints the font has and every glyph's advance. Widths measured
/// from these are exact and need no graphics device.
/// </summary>
internal sealed class UiFontMetrics
{
    public readonly int unitsPerEm;
    public readonly int ascender;
    public readonly int descender;
    private readonly Dictionary<int, ushort> _glyphOf;
    private readonly ushort[] _advance;
    /// <summary>
    /// Advance used for codepoints the font lacks: that of '?', or half an em when '?' is missing
    /// or has no width.
    /// </summary>
    private readonly float _fallbackAdvance;

    private UiFontMetrics(int unitsPerEm, int ascender, int descender, Dictionary<int, ushort> glyphOf, ushort[] advance)
    {
        this.unitsPerEm = unitsPerEm;
        this.ascender = ascender;
        this.descender = descender;
        _glyphOf = glyphOf;
        _advance = advance;
        // Must come after _glyphOf and _advance are set, as AdvanceUnits reads both. If '?' is
        // missing the call returns this field's initial 0, which the next line replaces, for
        // example with 500 at 1000 units per em.
        _fallbackAdvance = AdvanceUnits('?');
        if (_fallbackAdvance <= 0f) _fallbackAdvance = unitsPerEm * 0.5f;
    }

    /// <summary>Height of a glyph line (ascender to descender) per em.</summary>
    public float LinePerEm => (ascender - descender) / (float)unitsPerEm;

    public bool Has(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Advance of a codepoint in font units; a missing one advances like '?'.</summary>
    public float AdvanceUnits(int codepoint)
    {
        if (!_glyphOf.TryGetValue(codepoint, out var g)) return _fallbackAdvance;
        if (_advance.Length == 0) return 0f;
        // A glyph number past the end of the table takes the last advance.
        return _advance[Math.Min(g, _advance.Length - 1)];
    }

    /// <summary>
    /// Returns null and fills error when the file cannot be read or parsed; on success error is
    /// empty. A truncated file shows up as an index out of range during parsing and is reported as
    /// not being a TrueType font.
    /// </summary>
    public static UiFontMetrics? Load(string path, out string error)
    {
        error = "";
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
        try { return Parse(data); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or InvalidDataException)
        {
            error = "not a TrueType font (" + e.Message + ")";
            return null;
        }
    }

    private static UiFontMetrics Parse(byte[] d)
    {
        int numTables = U16(d, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < numTables; i++)
        {
            // The table directory follows a 12-byte header, with 16 bytes per record: the tag
            // first, and at byte 8 the table's offset from the start of the file.
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            int offset = (int)U32(d, rec + 8);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) throw new InvalidDataException("a required table is missing");
        int unitsPerEm = U16(d, head + 18);
        // Zero is rejected because widths and line heights are divided by this value.
        if (unitsPerEm <= 0) throw new InvalidDataException("units per em is zero");
        // Signed, since the descender normally lies below the baseline: 800 and -200 at 1000 units
        // per em make LinePerEm 1.
        int ascender = S16(d, hhea + 4), descender = S16(d, hhea + 6);
        int metricsCount = U16(d, hhea + 34);
        int glyphCount = U16(d, maxp + 4);
        var advance = new ushort[Math.Max(glyphCount, metricsCount)];
        // hmtx holds 4 bytes for each of the first metricsCount glyphs, advance first; later
        // glyphs share the last advance. With metricsCount 3, glyph 5 reads record 2, at hmtx + 8.
        for (int g = 0; g < advance.Length; g++)
            advance[g] = (ushort)U16(d, hmtx + Math.Min(g, metricsCount - 1) * 4);
        var glyphOf = ReadCmap(d, cmap);
        return new UiFontMetrics(unitsPerEm, ascender, descender, glyphOf, advance);
    }

    private static Dictionary<int, ushort> ReadCmap(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            // Format 12 outranks format 4 because it reaches codepoints above 0xFFFF. Unsupported
            // combinations rank -1 and can never win, as bestRank starts there and must be
            // exceeded; on a tie the first subtable stays.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var map = new Dictionary<int, ushort>(4096);
        if (U16(d, best) == 12)
        {
            uint groups = U32(d, best + 12);
            for (uint gi = 0; gi < groups; gi++)
            {
                int g = best + 16 + (int)gi * 12;
                uint start = U32(d, g), end = U32(d, g + 4), glyph = U32(d, g + 8);
                // Skips reversed groups and ones longer than the Unicode range. The order of the
                // tests matters, because the unsigned subtraction would wrap if end were below
                // start.
                if (end < start || end - start > 0x10FFFF) continue;
                // Glyph numbers run on with the codepoints: a group starting at 0x41 with glyph 10
                // maps 0x43 to 12.
                for (uint c = start; c <= end; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
        }
        else
        {
            int segs = U16(d, best + 6) / 2;
            // Four parallel arrays of 2-byte entries, with 2 padding bytes after the first. With 3
            // segments they start at best + 14, 22, 28 and 34.
            int ends = best + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
                int delta = S16(d, deltas + s * 2), rangeOffset = U16(d, ranges + s * 2);
                // 0xFFFF is left out because it marks the closing segment, not a character.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int g;
                    // The sum wraps at 16 bits, so a delta can lower the number: 65 with delta -29
                    // gives glyph 36.
                    if (rangeOffset == 0) g = (c + delta) & 0xFFFF;
                    else
                    {
                        // rangeOffset counts bytes from its own slot in the ranges array, not from
                        // the start of the subtable.
                        g = U16(d, ranges + s * 2 + rangeOffset + (c - start) * 2);
                        if (g != 0) g = (g + delta) & 0xFFFF;
                    }
                    // Glyph 0 stands for a missing character, so it is not stored and Has answers
                    // false.
                    if (g != 0) map[c] = (ushort)g;
                }
            }
        }
        return map;
    }

    /// <summary>
    /// TrueType numbers are stored high byte first. Reading past the array throws, which Load
    /// relies on to detect damaged files.
    /// </summary>
    private static int U16(byte[] d, int at) => (d[at] << 8) | d[at + 1];
    /// <summary>
    /// The cast to short restores the sign: 0xFF38 becomes -200.
    /// </summary>
    private static int S16(byte[] d, int at) => (short)((d[at] << 8) | d[at + 1]);
    private static uint U32(byte[] d, int at) => (uint)((d[at] << 24) | (d[at + 1] << 16) | (d[at + 2] << 8) | d[at + 3]);
}
