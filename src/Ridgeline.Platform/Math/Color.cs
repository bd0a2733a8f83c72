/*
 * Holds colours in two forms: Color with float channels for arithmetic, and Color32 with one byte
 * per channel for compact storage. Implicit conversions join them, and going to bytes clamps and
 * rounds, so it can lose detail. Color32.Lerp and Color.ToHex both rely on that: the first blends
 * as floats and converts back, the second converts to bytes before printing. Hex text is read by
 * TryParseHex, which FromHex wraps with a visible fallback colour. Color has a tolerant == beside
 * an exact Equals, while in Color32 both are exact.
 */
using System;
using System.Globalization;

namespace Ridgeline.Platform;

/// <summary>An RGBA colour with float channels, nominally 0..1 (values above 1 are allowed for glow).</summary>
public struct Color : IEquatable<Color>, IFormattable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    public static Color yellow => new(1f, 1f, 0f, 1f);
    public static Color cyan => new(0f, 1f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Channels are numbered in the order r, g, b, a.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => r,
            1 => g,
            2 => b,
            3 => a,
            _ => throw new IndexOutOfRangeException($"Color index must be 0..3, got {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: r = value; break;
                case 1: g = value; break;
                case 2: b = value; break;
                case 3: a = value; break;
                default: throw new IndexOutOfRangeException($"Color index must be 0..3, got {index}");
            }
        }
    }

    /// <summary>Perceived brightness (Rec. 709 weights).</summary>
    public readonly float grayscale => 0.2126f * r + 0.7152f * g + 0.0722f * b;
    /// <summary>
    /// Leaves alpha out, and is above 1 for glowing colours.
    /// </summary>
    public readonly float maxColorComponent => MathF.Max(MathF.Max(r, g), b);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// With t outside 0..1 this runs past the end colours: from 0 to 1 at t = 1.5 a channel becomes
    /// 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    /// <summary>
    /// The operators treat alpha like the other channels and clamp nothing: white + white has alpha
    /// 2, and white * 0.5f is half transparent as well as darker.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public static Color operator -(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color operator *(Color a, float f) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator *(float f, Color a) => new(a.r * f, a.g * f, a.b * f, a.a * f);
    public static Color operator /(Color a, float f) => new(a.r / f, a.g / f, a.b / f, a.a / f);

    /// <summary>Equal when every channel is within about 1e-5.</summary>
    public static bool operator ==(Color x, Color y)
    {
        // Compares the squared distance over all four channels with 1e-5 squared, which saves a
        // square root. The differences add up, so two channels that are each 0.9e-5 apart already
        // make the colours unequal (1.62e-10).
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public static bool operator !=(Color x, Color y) => !(x == y);

    /// <summary>
    /// Channels are copied in order without scaling or clamping, so values above 1 survive the trip
    /// both ways.
    /// </summary>
    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Colour from hue, saturation and value, all 0..1 (hue wraps). Alpha is 1.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Wraps the hue and spreads it over six sectors, so h = 1 gives red just as h = 0 does.
        h = Mathf.Repeat(h, 1f) * 6f;
        s = Mathf.Clamp01(s);
        v = Mathf.Clamp01(v);
        int sector = (int)h;
        // Were h to reach 6, sector 5 with f = 1 would still give red at full saturation, whereas
        // sector 6 with f = 0 would give magenta.
        if (sector > 5) sector = 5;
        float f = h - sector;
        // p is the lowest channel, q falls across the sector and t rises. For h = 0.25, s = 1, v =
        // 1: h becomes 1.5, sector 1, f = 0.5, q = 0.5, and the result is (0.5, 1, 0).
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>Hue (0..1), saturation and value of a colour; grey gives hue 0 and saturation 0.</summary>
    public static void RGBToHSV(Color rgb, out float h, out float s, out float v)
    {
        float max = MathF.Max(rgb.r, MathF.Max(rgb.g, rgb.b));
        float min = MathF.Min(rgb.r, MathF.Min(rgb.g, rgb.b));
        float delta = max - min;
        v = max;
        // The test avoids dividing by zero for black.
        s = max > 0f ? delta / max : 0f;
        // Without a spread between channels there is no hue, and the divisions below would be 0 /
        // 0.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        float hue;
        // Exact comparison works because max is a copy of one of the channels. Red sits at 0,
        // green at 2 and blue at 4 on a circle of 6.
        if (max == rgb.r) hue = (rgb.g - rgb.b) / delta;
        else if (max == rgb.g) hue = 2f + (rgb.b - rgb.r) / delta;
        else hue = 4f + (rgb.r - rgb.g) / delta;
        // Reds that lean to blue come out negative and are wrapped: (1, 0, 0.5) gives -0.5, then
        // -0.083, then about 0.917.
        h = Mathf.Repeat(hue / 6f, 1f);
    }

    /// <summary>
    /// Parses "#RRGGBB" or "#RRGGBBAA" (hex digits in either case; the '#' may be left out).
    /// Returns false and gives clear for anything else.
    /// </summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        // Set first so that each failing return below leaves clear in the out parameter.
        color = clear;
        if (hex is null) return false;
        ReadOnlySpan<char> s = hex.AsSpan();
        // Drops a single '#'. Spaces are not trimmed, and the short form "#0f8" fails the length
        // test.
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        int rr = HexByte(s[0], s[1]), gg = HexByte(s[2], s[3]), bb = HexByte(s[4], s[5]);
        int aa = s.Length == 8 ? HexByte(s[6], s[7]) : 255;
        // HexByte reports a bad digit as -1, so a negative value means the text was not hex.
        if (rr < 0 || gg < 0 || bb < 0 || aa < 0) return false;
        color = new Color(rr / 255f, gg / 255f, bb / 255f, aa / 255f);
        return true;
    }

    /// <summary>
    /// Parses "#RRGGBB" or "#RRGGBBAA". Bad input is logged and gives magenta, so it shows on screen;
    /// use <see cref="TryParseHex"/> to handle it yourself.
    /// </summary>
    public static Color FromHex(string? hex)
    {
        if (TryParseHex(hex, out Color c)) return c;
        Debug.LogWarning($"Color: \"{hex ?? "null"}\" is not a colour (expected #RRGGBB or #RRGGBBAA); using magenta");
        return magenta;
    }

    /// <summary>"#RRGGBB", or "#RRGGBBAA" when alpha is not 1. Channels are clamped to 0..1.</summary>
    public readonly string ToHex()
    {
        // Converting first means alpha is judged as a byte: 0.999 rounds to 255 and is left out of
        // the text.
        Color32 c = this;
        return c.a == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{c.r:X2}{c.g:X2}{c.b:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }

    private static int HexByte(char hi, char lo)
    {
        // Joins two digits, the high one first: "80" is 8 * 16 + 0 = 128. One bad digit makes the
        // whole byte -1.
        int h = HexDigit(hi), l = HexDigit(lo);
        return h < 0 || l < 0 ? -1 : h * 16 + l;
    }

    private static int HexDigit(char c)
    {
        if (c >= '0' && c <= '9') return c - '0';
        if (c >= 'a' && c <= 'f') return c - 'a' + 10;
        if (c >= 'A' && c <= 'F') return c - 'A' + 10;
        return -1;
    }

    /// <summary>Exact comparison, for dictionaries; use == for the tolerant one.</summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    /// <summary>
    /// Hashes the exact channels to agree with Equals; colours that are only equal by == may hash
    /// differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => ToString("F3", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        // A missing provider means the invariant culture, not the current one, so decimals are
        // printed with a point on any machine.
        formatProvider ??= CultureInfo.InvariantCulture;
        if (string.IsNullOrEmpty(format)) format = "F3";
        return $"RGBA({r.ToString(format, formatProvider)}, {g.ToString(format, formatProvider)}, {b.ToString(format, formatProvider)}, {a.ToString(format, formatProvider)})";
    }
}

/// <summary>An RGBA colour with byte channels (textures, vertex colours).</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Channels are clamped to 0..1 and rounded to the nearest step.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1, and ToByte brings the byte back: 128 / 255 * 255 +
    /// 0.5 truncates to 128.
    /// </summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    private static byte ToByte(float f)
    {
        if (!(f > 0f)) return 0; // also NaN
        if (f >= 1f) return 255;
        // The cast truncates, so adding 0.5 rounds to nearest: 0.5 gives 127.5 + 0.5 = 128. The
        // checks above keep the result within a byte.
        return (byte)(f * 255f + 0.5f);
    }

    /// <summary>
    /// Both ends become Color and the result is converted back, so t is clamped and the channels
    /// rounded: 0 to 255 at 0.5 gives 128.
    /// </summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => Color.Lerp(a, b, t);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r}, {g}, {b}, {a})");
}
