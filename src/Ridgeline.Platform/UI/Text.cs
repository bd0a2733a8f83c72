using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One laid-out line: a slice of the text and where its top-left corner sits in the element's space.</summary>
public readonly struct TextLine
{
    public readonly int start;
    public readonly int length;
    public readonly float x;
    /// <summary>Top of the line.</summary>
    public readonly float y;
    public readonly float width;

    public TextLine(int start, int length, float x, float y, float width)
    {
        this.start = start;
        this.length = length;
        this.x = x;
        this.y = y;
        this.width = width;
    }
}

/// <summary>A text's lines for the current rectangle, font and settings.</summary>
public sealed class TextLayout
{
    public readonly List<TextLine> lines = new(4);
    /// <summary>The size used (differs from the text's size under best fit).</summary>
    public int fontSize;
    /// <summary>The font face used (the bold one for bold text).</summary>
    public Font font = Font.Default;
    /// <summary>Height of one line of glyphs.</summary>
    public float glyphHeight;
    /// <summary>Distance from one line's top to the next.</summary>
    public float lineStep;
    /// <summary>The box around the visible lines.</summary>
    public Rect bounds;
    /// <summary>Lines dropped because they did not fit (vertical truncation).</summary>
    public int truncatedLines;
    /// <summary>The string the lines index into.</summary>
    public string text = "";
}

/// <summary>
/// A text drawn in the element's rectangle: wrapped at word boundaries (a word longer than the line
/// breaks between characters), aligned in nine ways, with optional best-fit sizing. Any Unicode text is
/// drawn as given, one glyph after another; right-to-left text arrives already in visual order.
/// </summary>
public class Text : Graphic
{
    private static ITextMeasurer? _measurer;
    private string _text = "";

    public Font font = Font.Default;
    public FontStyle fontStyle = FontStyle.Normal;
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    /// <summary>Truncate drops lines that do not fit (the first line always shows).</summary>
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    /// <summary>Font metrics for every text (a world may set its own on its UISystem); the host sets the
    /// real ones, headless runs estimate.</summary>
    public static ITextMeasurer measurer
    {
        get => _measurer ?? EstimatedTextMeasurer.Instance;
        set => _measurer = value;
    }

    private ITextMeasurer Measurer => _system?.textMeasurer ?? measurer;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    // ---- layout cache ----
    private readonly TextLayout _layout = new();
    private readonly List<(int start, int length, float width)> _raw = new(4);
    private bool _valid;
    private string? _kText;
    private Font? _kFont;
    private FontStyle _kStyle;
    private int _kSize, _kMin, _kMax;
    private TextAnchor _kAlign;
    private HorizontalWrapMode _kH;
    private VerticalWrapMode _kV;
    private float _kSpacing, _kW, _kHgt;
    private bool _kBest;
    private ITextMeasurer? _kMeasurer;
    private bool _warnedFont;

    /// <summary>The lines for the current settings and rectangle (recomputed only when one of them changes).</summary>
    public TextLayout GetLayout()
    {
        var r = rectTransform.rect;
        var m = Measurer;
        if (_valid && ReferenceEquals(_kText, _text) && ReferenceEquals(_kFont, font) && _kStyle == fontStyle && _kSize == fontSize
            && _kAlign == alignment && _kH == horizontalOverflow && _kV == verticalOverflow && _kSpacing == lineSpacing
            && _kBest == resizeTextForBestFit && _kMin == resizeTextMinSize && _kMax == resizeTextMaxSize
            && _kW == r.width && _kHgt == r.height && ReferenceEquals(_kMeasurer, m))
            return _layout;
        Build(r, m);
        _valid = true;
        _kText = _text; _kFont = font; _kStyle = fontStyle; _kSize = fontSize; _kAlign = alignment;
        _kH = horizontalOverflow; _kV = verticalOverflow; _kSpacing = lineSpacing; _kBest = resizeTextForBestFit;
        _kMin = resizeTextMinSize; _kMax = resizeTextMaxSize; _kW = r.width; _kHgt = r.height; _kMeasurer = m;
        return _layout;
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var f = Face();
            var m = Measurer;
            float best = 0f;
            int p = 0;
            while (p <= _text.Length)
            {
                int nl = _text.IndexOf('\n', p);
                int end = nl < 0 ? _text.Length : nl;
                best = MathF.Max(best, m.MeasureWidth(f, fontSize, _text.AsSpan(p, end - p).TrimEnd('\r')));
                if (nl < 0) break;
                p = nl + 1;
            }
            return best;
        }
    }

    /// <summary>Height of all the lines wrapped to the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var f = Face();
            var m = Measurer;
            var r = rectTransform.rect;
            Wrap(f, m, fontSize, r.width, horizontalOverflow == HorizontalWrapMode.Wrap);
            int n = _raw.Count;
            float glyph = m.LineHeight(f, fontSize);
            return n == 0 ? 0f : (n - 1) * glyph * lineSpacing + glyph;
        }
    }

    /// <summary>Text draws glyphs, not a mesh: the host reads <see cref="GetLayout"/>.</summary>
    public override void PopulateMesh(UiMesh mesh) => mesh.Clear();

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        float w = preferredWidth;
        rt.sizeDelta = new Vector2(w, rt.sizeDelta.y);
        rt.sizeDelta = new Vector2(w, preferredHeight);
    }

    private Font Face()
    {
        if (font is null)
        {
            if (!_warnedFont) { _warnedFont = true; Debug.LogWarning($"Text on '{name}' has no font; using the default"); }
            return Font.Default.ForStyle(fontStyle);
        }
        return font.ForStyle(fontStyle);
    }

    private void Build(Rect r, ITextMeasurer m)
    {
        var f = Face();
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        int size = Math.Max(1, fontSize);
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize));
            int hi = Math.Max(1, Math.Max(resizeTextMinSize, resizeTextMaxSize));
            size = lo;
            for (int s = hi; s >= lo; s--)
            {
                Wrap(f, m, s, r.width, wrap);
                if (Fits(f, m, s, r, wrap)) { size = s; break; }
            }
        }
        Wrap(f, m, size, r.width, wrap);

        var L = _layout;
        L.lines.Clear();
        L.fontSize = size;
        L.font = f;
        L.text = _text;
        float glyph = m.LineHeight(f, size);
        float step = glyph * lineSpacing;
        L.glyphHeight = glyph;
        L.lineStep = step;
        int n = _raw.Count;
        int visible = n;
        if (verticalOverflow == VerticalWrapMode.Truncate && n > 1)
        {
            int fit = r.height >= glyph && step > 0f ? (int)MathF.Floor((r.height - glyph) / step + 1.0001f) : 1;
            visible = Math.Clamp(fit, 1, n);
        }
        L.truncatedLines = n - visible;
        float blockH = visible == 0 ? 0f : (visible - 1) * step + glyph;
        int va = (int)alignment / 3, ha = (int)alignment % 3;
        float top = va switch
        {
            0 => r.yMax,
            1 => r.center.y + blockH * 0.5f,
            _ => r.yMin + blockH,
        };
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < visible; i++)
        {
            var (start, length, width) = _raw[i];
            float x = ha switch
            {
                0 => r.xMin,
                1 => r.center.x - width * 0.5f,
                _ => r.xMax - width,
            };
            L.lines.Add(new TextLine(start, length, x, top - i * step, width));
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x + width);
        }
        L.bounds = visible == 0 ? new Rect(r.x, top, 0f, 0f) : new Rect(minX, top - blockH, maxX - minX, blockH);
    }

    private bool Fits(Font f, ITextMeasurer m, int size, Rect r, bool wrap)
    {
        float glyph = m.LineHeight(f, size);
        int n = _raw.Count;
        float h = n == 0 ? 0f : (n - 1) * glyph * lineSpacing + glyph;
        if (h > r.height + 0.01f) return false;
        for (int i = 0; i < n; i++) if (_raw[i].width > r.width + 0.01f) return false;
        return true;
    }

    /// <summary>Breaks the text into lines of at most <paramref name="maxWidth"/> into the scratch list.</summary>
    private void Wrap(Font f, ITextMeasurer m, int size, float maxWidth, bool wrap)
    {
        _raw.Clear();
        string s = _text;
        if (s.Length == 0) return;
        int p = 0;
        while (true)
        {
            int nl = s.IndexOf('\n', p);
            int end = nl < 0 ? s.Length : nl;
            int pe = end > p && s[end - 1] == '\r' ? end - 1 : end;
            if (!wrap || maxWidth <= 0f) _raw.Add((p, pe - p, m.MeasureWidth(f, size, s.AsSpan(p, pe - p))));
            else WrapParagraph(s, p, pe, f, m, size, maxWidth);
            if (nl < 0) break;
            p = nl + 1;
        }
    }

    private void WrapParagraph(string s, int ps, int pe, Font f, ITextMeasurer m, int size, float maxWidth)
    {
        int before = _raw.Count;
        int lineStart = ps, lineEnd = ps;
        float lineW = 0f;
        bool hasWord = false;
        int i = ps;
        while (i < pe)
        {
            int spaceStart = i;
            while (i < pe && s[i] == ' ') i++;
            int wordStart = i;
            while (i < pe && s[i] != ' ') i++;
            int wordEnd = i;
            if (wordEnd == wordStart) break;   // trailing spaces do not count
            float spaceW = m.MeasureWidth(f, size, s.AsSpan(spaceStart, wordStart - spaceStart));
            float wordW = m.MeasureWidth(f, size, s.AsSpan(wordStart, wordEnd - wordStart));
            if (hasWord && lineW + spaceW + wordW <= maxWidth + 0.001f)
            {
                lineW += spaceW + wordW;
                lineEnd = wordEnd;
                continue;
            }
            if (hasWord)
            {
                _raw.Add((lineStart, lineEnd - lineStart, lineW));
                hasWord = false;
            }
            // the word starts a line: leading spaces stay only before a paragraph's first word
            int from = spaceStart == ps ? spaceStart : wordStart;
            float w = (from == spaceStart ? spaceW : 0f) + wordW;
            lineStart = from;
            if (w <= maxWidth + 0.001f)
            {
                lineEnd = wordEnd;
                lineW = w;
                hasWord = true;
                continue;
            }
            // longer than a whole line: break between characters
            BreakLong(s, ref lineStart, wordEnd, f, m, size, maxWidth, out lineW);
            lineEnd = wordEnd;
            hasWord = true;
        }
        if (hasWord) _raw.Add((lineStart, lineEnd - lineStart, lineW));
        else if (_raw.Count == before) _raw.Add((ps, 0, 0f));   // an empty paragraph still takes a line
    }

    private void BreakLong(string s, ref int lineStart, int end, Font f, ITextMeasurer m, int size, float maxWidth, out float lastWidth)
    {
        int i = lineStart;
        float w = 0f;
        while (i < end)
        {
            int len = char.IsHighSurrogate(s[i]) && i + 1 < end ? 2 : 1;
            float cw = m.MeasureWidth(f, size, s.AsSpan(i, len));
            if (w + cw > maxWidth + 0.001f && i > lineStart)
            {
                _raw.Add((lineStart, i - lineStart, w));
                lineStart = i;
                w = 0f;
            }
            w += cw;
            i += len;
        }
        lastWidth = w;
    }
}

/// <summary>Draws its element once more behind it, offset and in another colour.</summary>
public class Shadow : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset in reference units; (1, -1) is right and down.</summary>
    public Vector2 effectDistance = new(1f, -1f);
    /// <summary>Multiply the effect's alpha by the element's.</summary>
    public bool useGraphicAlpha = true;

    /// <summary>The offsets to draw the copies at; returns how many.</summary>
    public virtual int GetOffsets(Span<Vector2> into)
    {
        into[0] = effectDistance;
        return 1;
    }

    /// <summary>The copies' colour for an element drawn in <paramref name="graphicColor"/>.</summary>
    public Color ColorFor(Color graphicColor)
    {
        var c = effectColor;
        if (useGraphicAlpha) c.a *= graphicColor.a;
        return c;
    }
}

/// <summary>Draws its element four times behind it, offset to each diagonal, as an outline.</summary>
public class Outline : Shadow
{
    public override int GetOffsets(Span<Vector2> into)
    {
        float x = effectDistance.x, y = effectDistance.y;
        into[0] = new Vector2(x, y);
        into[1] = new Vector2(x, -y);
        into[2] = new Vector2(-x, y);
        into[3] = new Vector2(-x, -y);
        return 4;
    }
}
