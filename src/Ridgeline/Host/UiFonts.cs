using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using RL = Raylib_cs;
using Ridgeline.Platform;
using Font = Ridgeline.Platform.Font;

namespace Ridgeline.Host;

/// <summary>
/// The interface's fonts: exact metrics from the TrueType files (so layout needs no graphics device)
/// and glyph atlases made by the graphics library, loaded the first time a size bucket is drawn.
/// Each face has two atlases per bucket — Latin (with Latin-1, Latin Extended-A, Cyrillic and common signs) and
/// Arabic (the Arabic block and both presentation-form blocks) — and the Arabic one loads only when an
/// Arabic letter is drawn. Glyphs are placed by the font's own advances, the same numbers layout used.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Glyph cell heights the atlases are cut at; text between them is drawn scaled.</summary>
    private static readonly int[] Buckets = { 16, 24, 32, 48, 64, 96 };

    internal sealed class Atlas
    {
        public RL.Font font;
        public readonly Dictionary<int, int> index = new();
        public bool ok;
    }

    internal sealed class Face
    {
        public required string path;
        public required UiFontMetrics metrics;
        public required int[] latin;
        public required int[] arabic;
        public readonly Atlas?[] latinAtlas = new Atlas?[Buckets.Length];
        public readonly Atlas?[] arabicAtlas = new Atlas?[Buckets.Length];
    }

    private readonly string _fontsDir;
    private readonly Dictionary<string, Face?> _faces = new(StringComparer.Ordinal);
    private bool _disposed;

    public UiFonts(string fontsDir) { _fontsDir = fontsDir; }

    public static bool IsArabic(int cp) => cp is (>= 0x0600 and <= 0x06FF) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF);

    /// <summary>The face for a font; a font whose file cannot be read falls back to the default one (logged once).</summary>
    public Face? FaceFor(Font font)
    {
        if (_faces.TryGetValue(font.fileName, out var face)) return face;
        string path = Path.IsPathRooted(font.fileName) ? font.fileName : Path.Combine(_fontsDir, font.fileName);
        var metrics = UiFontMetrics.Load(path, out var error);
        if (metrics is null)
        {
            Debug.LogError($"Font '{font.fileName}' cannot be used ({path}: {error}); drawing with the default font");
            face = ReferenceEquals(font, Font.Default) ? null : FaceFor(Font.Default);
        }
        else
        {
            face = new Face
            {
                path = path,
                metrics = metrics,
                latin = Present(metrics, LatinRanges),
                arabic = Present(metrics, ArabicRanges),
            };
        }
        _faces[font.fileName] = face;
        return face;
    }

    private static readonly (int from, int to)[] LatinRanges =
    {
        (0x20, 0x7E), (0xA0, 0x17F), (0x0400, 0x045F), (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC), (0x2122, 0x2122),
        (0x2190, 0x2195), (0x2212, 0x2212), (0x25A0, 0x25CF), (0x2605, 0x2606), (0x2713, 0x2717), (0xFFFD, 0xFFFD),
    };

    private static readonly (int from, int to)[] ArabicRanges = { (0x0600, 0x06FF), (0xFB50, 0xFDFF), (0xFE70, 0xFEFF) };

    private static int[] Present(UiFontMetrics m, (int from, int to)[] ranges)
    {
        var list = new List<int>(512);
        foreach (var (from, to) in ranges)
            for (int c = from; c <= to; c++) if (m.Has(c)) list.Add(c);
        return list.ToArray();
    }

    // ---- measuring (layout) ----

    public float MeasureWidth(Font font, float fontSize, ReadOnlySpan<char> text)
    {
        var face = FaceFor(font);
        if (face is null) return EstimatedTextMeasurer.Instance.MeasureWidth(font, fontSize, text);
        float units = 0f;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += Math.Max(1, used);
            units += face.metrics.AdvanceUnits(rune.Value == '\t' ? ' ' : rune.Value);
        }
        return units * fontSize / face.metrics.unitsPerEm;
    }

    public float LineHeight(Font font, float fontSize)
    {
        var face = FaceFor(font);
        return face is null ? EstimatedTextMeasurer.Instance.LineHeight(font, fontSize) : fontSize * face.metrics.LinePerEm;
    }

    // ---- drawing ----

    /// <summary>
    /// Draws a run of text with its line's top-left corner at (x, top) in window pixels (y down),
    /// <paramref name="emPixels"/> being the em size on screen.
    /// </summary>
    public unsafe void DrawRun(Face face, ReadOnlySpan<char> text, float x, float top, float emPixels, RL.Color tint)
    {
        var m = face.metrics;
        float cell = emPixels * m.LinePerEm;
        int bucket = BucketFor(cell);
        float unitsToPixels = emPixels / m.unitsPerEm;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += Math.Max(1, used);
            int cp = rune.Value == '\t' ? ' ' : rune.Value;
            var atlas = AtlasFor(face, IsArabic(cp), bucket);
            if (atlas is null || !atlas.index.TryGetValue(cp, out int g))
            {
                atlas = m.Has(cp) ? null : AtlasFor(face, false, bucket);   // not in the font: draw '?'
                if (atlas is null || !atlas.index.TryGetValue('?', out g)) g = -1;
            }
            if (g >= 0 && atlas is not null)
            {
                var f = atlas.font;
                var info = f.Glyphs[g];
                var rec = f.Recs[g];
                if (rec.Width > 0f && rec.Height > 0f)
                {
                    float k = cell / f.BaseSize;
                    int pad = f.GlyphPadding;
                    var src = new RL.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var dst = new RL.Rectangle(x + (info.OffsetX - pad) * k, top + (info.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                    RL.Raylib.DrawTexturePro(f.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, tint);
                }
            }
            x += m.AdvanceUnits(cp) * unitsToPixels;
        }
    }

    private static int BucketFor(float cellPixels)
    {
        for (int i = 0; i < Buckets.Length; i++) if (Buckets[i] >= cellPixels * 0.95f) return i;
        return Buckets.Length - 1;
    }

    private Atlas? AtlasFor(Face face, bool arabic, int bucket)
    {
        var slots = arabic ? face.arabicAtlas : face.latinAtlas;
        var atlas = slots[bucket];
        if (atlas is not null) return atlas.ok ? atlas : null;
        atlas = Load(face, arabic ? face.arabic : face.latin, Buckets[bucket], arabic ? "Arabic" : "Latin");
        slots[bucket] = atlas;
        return atlas.ok ? atlas : null;
    }

    private unsafe Atlas Load(Face face, int[] codepoints, int size, string set)
    {
        var atlas = new Atlas();
        if (codepoints.Length == 0 || _disposed) return atlas;
        // the atlas packer warns about every glyph taller than the cell (accents, Arabic marks); they
        // are packed whole all the same, so keep those lines out of the console while it works
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        var font = RL.Raylib.LoadFontEx(face.path, size, codepoints, codepoints.Length);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Glyphs == null)
        {
            Debug.LogError($"Font {Path.GetFileName(face.path)}: the {set} glyphs at {size} px could not be made; that text will not show");
            return atlas;
        }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        for (int i = 0; i < font.GlyphCount; i++) atlas.index[font.Glyphs[i].Value] = i;
        atlas.font = font;
        atlas.ok = true;
        return atlas;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var face in _faces.Values)
        {
            if (face is null) continue;
            foreach (var a in face.latinAtlas) if (a is { ok: true }) RL.Raylib.UnloadFont(a.font);
            foreach (var a in face.arabicAtlas) if (a is { ok: true }) RL.Raylib.UnloadFont(a.font);
            Array.Clear(face.latinAtlas);
            Array.Clear(face.arabicAtlas);
        }
    }
}
