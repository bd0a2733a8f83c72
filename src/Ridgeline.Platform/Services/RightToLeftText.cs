using System;
using System.Text;

namespace Ridgeline.Platform;

/// <summary>
/// Prepares right-to-left text for a renderer that draws glyphs one after another from left to right:
/// Arabic letters take their joined forms (isolated, initial, medial, final, and the lam-alef
/// ligatures) from the presentation-form blocks, and each line is put into visual order — the line
/// reads right to left, while runs of digits and of Latin text keep their own left-to-right order.
/// Vowel marks are dropped (the renderer cannot stack them on their letters). Each line of a
/// multi-line string is shaped on its own.
/// </summary>
public static class RightToLeftText
{
    private enum Join : byte { None, Right, Dual, Causing, Transparent }

    // joining type and isolated presentation form of U+0621..U+064A; dual-joining letters have their
    // final, initial and medial forms at +1, +2 and +3, right-joining letters their final form at +1
    private static readonly (Join join, char isolated)[] BasicForms = BuildBasicForms();

    private static (Join, char)[] BuildBasicForms()
    {
        var t = new (Join, char)[0x064A - 0x0621 + 1];
        void Set(int cp, Join j, int iso) => t[cp - 0x0621] = (j, (char)iso);
        Set(0x0621, Join.None, 0xFE80);
        Set(0x0622, Join.Right, 0xFE81); Set(0x0623, Join.Right, 0xFE83); Set(0x0624, Join.Right, 0xFE85);
        Set(0x0625, Join.Right, 0xFE87); Set(0x0626, Join.Dual, 0xFE89); Set(0x0627, Join.Right, 0xFE8D);
        Set(0x0628, Join.Dual, 0xFE8F); Set(0x0629, Join.Right, 0xFE93); Set(0x062A, Join.Dual, 0xFE95);
        Set(0x062B, Join.Dual, 0xFE99); Set(0x062C, Join.Dual, 0xFE9D); Set(0x062D, Join.Dual, 0xFEA1);
        Set(0x062E, Join.Dual, 0xFEA5); Set(0x062F, Join.Right, 0xFEA9); Set(0x0630, Join.Right, 0xFEAB);
        Set(0x0631, Join.Right, 0xFEAD); Set(0x0632, Join.Right, 0xFEAF); Set(0x0633, Join.Dual, 0xFEB1);
        Set(0x0634, Join.Dual, 0xFEB5); Set(0x0635, Join.Dual, 0xFEB9); Set(0x0636, Join.Dual, 0xFEBD);
        Set(0x0637, Join.Dual, 0xFEC1); Set(0x0638, Join.Dual, 0xFEC5); Set(0x0639, Join.Dual, 0xFEC9);
        Set(0x063A, Join.Dual, 0xFECD);
        Set(0x0640, Join.Causing, 0x0640);
        Set(0x0641, Join.Dual, 0xFED1); Set(0x0642, Join.Dual, 0xFED5); Set(0x0643, Join.Dual, 0xFED9);
        Set(0x0644, Join.Dual, 0xFEDD); Set(0x0645, Join.Dual, 0xFEE1); Set(0x0646, Join.Dual, 0xFEE5);
        Set(0x0647, Join.Dual, 0xFEE9); Set(0x0648, Join.Right, 0xFEED);
        // alef maksura has only isolated and final forms in the basic presentation block; it ends words
        Set(0x0649, Join.Right, 0xFEEF);
        Set(0x064A, Join.Dual, 0xFEF1);
        return t;
    }

    private const char Lam = '\u0644';

    /// <summary>Shapes <paramref name="text"/> for display; null and empty strings come back as they are.</summary>
    public static string Shape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        if (text.IndexOf('\n') < 0) return ShapeLine(text);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = ShapeLine(lines[i]);
        return string.Join('\n', lines);
    }

    /// <summary>True when the text holds a letter written right to left.</summary>
    public static bool HasRightToLeft(string? text)
    {
        if (text is null) return false;
        foreach (char c in text) if (IsRtlLetter(c)) return true;
        return false;
    }

    private static string ShapeLine(string line)
    {
        string joined = JoinLetters(line);
        return VisualOrder(joined);
    }

    // ---- letter joining ----

    private static bool IsMark(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670' or (>= '\u06D6' and <= '\u06ED');

    private static Join JoinOf(char c)
    {
        if (c >= '\u0621' && c <= '\u064A') return BasicForms[c - 0x0621].join;
        if (IsMark(c)) return Join.Transparent;
        return Join.None;
    }

    private static bool JoinsToNext(Join j) => j is Join.Dual or Join.Causing;
    private static bool JoinsToPrevious(Join j) => j is Join.Dual or Join.Right or Join.Causing;

    private static string JoinLetters(string s)
    {
        bool any = false;
        foreach (char c in s) if (c >= '\u0621' && c <= '\u064A') { any = true; break; }
        if (!any) return s;

        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (IsMark(c)) continue;
            var j = JoinOf(c);
            if (j == Join.None && IsArabicBase(c)) { sb.Append(BasicForms[c - 0x0621].isolated); continue; }
            if (j is Join.None or Join.Causing or Join.Transparent) { sb.Append(c); continue; }

            int prev = PreviousLetter(s, i), next = NextLetter(s, i);
            bool joinPrev = prev >= 0 && JoinsToNext(JoinOf(s[prev]));

            if (c == Lam && next >= 0 && LamAlef(s[next]) is char ligature)
            {
                sb.Append(joinPrev ? (char)(ligature + 1) : ligature);
                i = next;    // the alef is part of the ligature (marks between them are dropped)
                continue;
            }

            bool joinNext = j == Join.Dual && next >= 0 && JoinsToPrevious(JoinOf(s[next]));
            char iso = BasicForms[c - 0x0621].isolated;
            int form = (joinPrev, joinNext) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                _ => 3,
            };
            sb.Append((char)(iso + form));
        }
        return sb.ToString();
    }

    private static char? LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => null,
    };

    private static int PreviousLetter(string s, int i)
    {
        for (int k = i - 1; k >= 0; k--) if (!IsMark(s[k])) return JoinOf(s[k]) == Join.None && !IsArabicBase(s[k]) ? -1 : k;
        return -1;
    }

    private static int NextLetter(string s, int i)
    {
        for (int k = i + 1; k < s.Length; k++) if (!IsMark(s[k])) return JoinOf(s[k]) == Join.None && !IsArabicBase(s[k]) ? -1 : k;
        return -1;
    }

    private static bool IsArabicBase(char c) => c >= '\u0621' && c <= '\u064A';

    // ---- visual order ----

    private enum Kind : byte { Rtl, Ltr, Digit, Neutral }

    private static bool IsRtlLetter(char c) =>
        c is (>= '\u0590' and <= '\u05FF') or (>= '\u0600' and <= '\u065F') or (>= '\u066A' and <= '\u06EF') or (>= '\u06FA' and <= '\u08FF')
            or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFF');

    private static bool IsDigit(char c) => c is (>= '0' and <= '9') or (>= '\u0660' and <= '\u0669') or (>= '\u06F0' and <= '\u06F9');

    private static Kind KindOf(char c)
    {
        if (IsDigit(c)) return Kind.Digit;
        if (IsRtlLetter(c)) return Kind.Rtl;
        if (char.IsLetter(c)) return Kind.Ltr;
        return Kind.Neutral;
    }

    /// <summary>Separators that stay inside a number when they stand between two digits: 1,000 3.5 10:30 1/2.</summary>
    private static bool IsNumberSeparator(char c) => c is ',' or '.' or ':' or '/' or '\u066B' or '\u066C';

    /// <summary>Signs that belong to the number they touch: 50% $5 90°.</summary>
    private static bool IsNumberSign(char c) => c is '%' or '$' or '#' or '°' or '\u066A' or '+' or '€';

    private static string VisualOrder(string s)
    {
        bool rtl = false;
        foreach (char c in s) if (IsRtlLetter(c)) { rtl = true; break; }
        if (!rtl) return s;

        int n = s.Length;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = KindOf(s[i]);

        // separators between digits, and signs next to digits, become part of the number
        for (int i = 1; i < n - 1; i++)
            if (kinds[i] == Kind.Neutral && IsNumberSeparator(s[i]) && kinds[i - 1] == Kind.Digit && IsDigit(s[i + 1]))
                kinds[i] = Kind.Digit;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.Neutral || !IsNumberSign(s[i])) continue;
            if ((i > 0 && kinds[i - 1] == Kind.Digit) || (i + 1 < n && kinds[i + 1] == Kind.Digit)) kinds[i] = Kind.Digit;
        }
        // digits inside Latin text are part of that text
        var lastStrong = Kind.Rtl;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.Rtl or Kind.Ltr) lastStrong = kinds[i];
            else if (kinds[i] == Kind.Digit && lastStrong == Kind.Ltr) kinds[i] = Kind.Ltr;
        }

        // levels: 1 for right-to-left, 2 for left-to-right runs (Latin and numbers)
        var level = new byte[n];
        for (int i = 0; i < n; i++) level[i] = kinds[i] switch { Kind.Rtl => 1, Kind.Ltr or Kind.Digit => 2, _ => 0 };
        // a neutral run takes the direction of its neighbours when both sides agree (numbers count
        // as right-to-left there), otherwise the line's direction
        for (int i = 0; i < n;)
        {
            if (level[i] != 0) { i++; continue; }
            int start = i;
            while (i < n && level[i] == 0) i++;
            bool ltrBefore = start > 0 && kinds[start - 1] == Kind.Ltr;
            bool ltrAfter = i < n && kinds[i] == Kind.Ltr;
            byte l = ltrBefore && ltrAfter ? (byte)2 : (byte)1;
            for (int k = start; k < i; k++) level[k] = l;
        }

        var chars = s.ToCharArray();
        // reverse the left-to-right runs, then the whole line: the runs end up in their own order
        for (int i = 0; i < n;)
        {
            if (level[i] < 2) { i++; continue; }
            int start = i;
            while (i < n && level[i] >= 2) i++;
            Array.Reverse(chars, start, i - start);
        }
        for (int i = 0; i < n; i++) if (level[i] == 1) chars[i] = Mirror(chars[i]);
        Array.Reverse(chars);
        return new string(chars);
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '«' => '»', '»' => '«',
        _ => c,
    };
}
