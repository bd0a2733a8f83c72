using System;
using System.Globalization;
using System.Text;

namespace Ridgeline.Platform;

/// <summary>The range a whole number read from a file must lie in (both ends included).</summary>
public readonly record struct IntRange(int Min, int Max)
{
    public bool Contains(int value) => value >= Min && value <= Max;

    public int Clamp(int value) => value < Min ? Min : value > Max ? Max : value;

    /// <summary>
    /// <paramref name="value"/> when it lies in the range; otherwise the nearest end, with one warning
    /// naming the file and the key.
    /// </summary>
    public int Check(int value, string file, string key)
    {
        if (Contains(value)) return value;
        int used = Clamp(value);
        LoadedValues.Report(file, key, $"{value.ToString(CultureInfo.InvariantCulture)} is outside {this}; {used.ToString(CultureInfo.InvariantCulture)} is used");
        return used;
    }

    public override string ToString() => Min.ToString(CultureInfo.InvariantCulture) + ".." + Max.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The range a number read from a file must lie in (both ends included).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public bool Contains(float value) => value >= Min && value <= Max;

    /// <summary>The nearest value in the range; not-a-number gives <paramref name="fallback"/>.</summary>
    public float Clamp(float value, float fallback) => float.IsNaN(value) ? fallback : value < Min ? Min : value > Max ? Max : value;

    /// <summary>
    /// <paramref name="value"/> when it lies in the range; otherwise the nearest end (or
    /// <paramref name="fallback"/> for not-a-number), with one warning naming the file and the key.
    /// </summary>
    public float Check(float value, float fallback, string file, string key)
    {
        if (Contains(value)) return value;
        float used = Clamp(value, fallback);
        LoadedValues.Report(file, key, $"{Num(value)} is outside {this}; {Num(used)} is used");
        return used;
    }

    public override string ToString() => Num(Min) + ".." + Num(Max);

    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>Reporting values read from files that the game had to correct: one warning per file and key.</summary>
public static class LoadedValues
{
    /// <summary>
    /// The count of a list to use: at most <paramref name="cap"/> entries, with one warning naming the
    /// file and the key when the list is longer.
    /// </summary>
    public static int Cap(int count, int cap, string file, string key)
    {
        if (count <= cap) return count;
        Report(file, key, $"has {count.ToString(CultureInfo.InvariantCulture)} entries; only the first {cap.ToString(CultureInfo.InvariantCulture)} are used");
        return cap;
    }

    /// <summary>
    /// Writes "{file}: {key} {problem}" to the log, once per file and key for the life of the game (the
    /// entries of one list count as one key: "structures[3].size" and "structures[7].size" share a line).
    /// </summary>
    public static void Report(string file, string key, string problem)
    {
        Debug.LogWarningOnce(file + "|" + WithoutIndices(key), $"{file}: {key} {problem}");
    }

    private static string WithoutIndices(string key)
    {
        if (key.IndexOf('[') < 0) return key;
        var sb = new StringBuilder(key.Length);
        bool inIndex = false;
        foreach (char c in key)
        {
            if (c == '[') { inIndex = true; sb.Append("[]"); }
            else if (c == ']') inIndex = false;
            else if (!inIndex) sb.Append(c);
        }
        return sb.ToString();
    }
}
