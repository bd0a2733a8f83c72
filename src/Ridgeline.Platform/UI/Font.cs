using System;

namespace Ridgeline.Platform;

/// <summary>
/// A TrueType font by file: a name under the game's assets/fonts folder, or a full path. The host
/// loads the glyphs; the default is DejaVu Sans, which also covers Arabic letters and their
/// presentation forms.
/// </summary>
public sealed class Font : Object
{
    private static readonly Font DefaultBoldFont = new("DejaVuSans-Bold.ttf");
    private static readonly Font DefaultFont = new("DejaVuSans.ttf", DefaultBoldFont);

    /// <summary>File name under assets/fonts, or a full path.</summary>
    public string fileName { get; }

    /// <summary>The font used for bold text (null: this one).</summary>
    public Font? bold { get; }

    public Font(string fileName, Font? bold = null)
    {
        if (string.IsNullOrWhiteSpace(fileName)) throw new ArgumentException("a font needs a file name", nameof(fileName));
        this.fileName = fileName;
        this.bold = bold;
        name = System.IO.Path.GetFileNameWithoutExtension(fileName);
    }

    public static Font Default => DefaultFont;
    public static Font DefaultBold => DefaultBoldFont;

    /// <summary>The face to draw with for a style.</summary>
    public Font ForStyle(FontStyle style) => style is FontStyle.Bold or FontStyle.BoldAndItalic ? bold ?? this : this;
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// Font metrics for laying out text. Sizes are em sizes in the caller's units; widths come back in the
/// same units. The host provides one measuring the real fonts; headless runs use an estimate.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a run of text (no line breaks in it).</summary>
    float MeasureWidth(Font font, float fontSize, ReadOnlySpan<char> text);

    /// <summary>Distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(Font font, float fontSize);
}

/// <summary>Headless estimate: every character 0.55 em wide (spaces 0.3 em), lines 1.16 em apart.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static readonly EstimatedTextMeasurer Instance = new();

    public float MeasureWidth(Font font, float fontSize, ReadOnlySpan<char> text)
    {
        float em = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsLowSurrogate(c)) continue;   // a pair counts once
            em += c == ' ' ? 0.3f : 0.55f;
        }
        return em * fontSize;
    }

    public float LineHeight(Font font, float fontSize) => fontSize * 1.16f;
}
