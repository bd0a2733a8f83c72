/*
 * Checks RightToLeftText.Shape with Arabic strings in logical order, which must come out as
 * presentation forms in screen order. Two tables feed one theory that compares each result
 * exactly. The other tests cover text that must pass through unchanged, null input, and a long
 * sentence in which no plain Arabic letter may remain.
 */
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class RightToLeftTextTests
{
    // Expected strings are in visual order (left to right on screen), written with the presentation
    // forms the renderer draws.
    public static TheoryData<string, string, string> Words => new()
    {
        { "no: lam-alef ligature alone", "لا", "\uFEFB" },
        { "yes: initial, medial, final", "نعم", "\uFEE2\uFECC\uFEE7" },
        { "peace: lam-alef joined to the letter before it", "سلام", "\uFEE1\uFEFC\uFEB3" },
        { "the game: alef does not join forward, teh marbuta final", "اللعبة", "\uFE94\uFE92\uFECC\uFEE0\uFEDF\uFE8D" },
        { "weapons: lam with hamza-alef, then a fresh start", "الأسلحة", "\uFE94\uFEA4\uFEE0\uFEB3\uFEF7\uFE8D" },
        { "buy: hamza stands alone", "شراء", "\uFE80\uFE8D\uFEAE\uFEB7" },
        { "rate us: the shadda is dropped", "قيّمنا", "\uFE8E\uFEE8\uFEE4\uFEF4\uFED7" },
        { "you have: dal breaks the word", "لديك", "\uFEDA\uFEF3\uFEAA\uFEDF" },
    };

    /// <summary>
    /// Mixed lines: words run right to left while numbers and Latin runs keep their inner order. In
    /// the bracket row, reversing "(3)" gives ")3(", and mirroring each bracket turns it back into
    /// "(3)".
    /// </summary>
    public static TheoryData<string, string, string> Sentences => new()
    {
        { "a level number stays after the word, on its left", "المرحلة 5", "5 \uFE94\uFEE0\uFEA3\uFEAE\uFEE4\uFEDF\uFE8D" },
        { "a number with a thousands separator keeps its order", "لديك 1,250 عملة",
            "\uFE94\uFEE0\uFEE4\uFECB 1,250 \uFEDA\uFEF3\uFEAA\uFEDF" },
        { "Latin words keep their order and their space", "هل تستمتع بلعبة Ridgeline Sniper؟",
            "؟Ridgeline Sniper \uFE94\uFE92\uFECC\uFEE0\uFE91 \uFECA\uFE98\uFEE4\uFE98\uFEB4\uFE97 \uFEDE\uFEEB" },
        { "brackets are mirrored round a number", "المهمة (3)", "(3) \uFE94\uFEE4\uFEEC\uFEE4\uFEDF\uFE8D" },
        { "a percent sign stays with its number", "50% تم", "\uFEE2\uFE97 50%" },
        { "each line is shaped on its own", "نعم\nلا", "\uFEE2\uFECC\uFEE7\n\uFEFB" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    [MemberData(nameof(Sentences))]
    public void Shapes_and_orders_arabic(string what, string logical, string visual)
    {
        // Compared with Assert.True so that a failure shows the row's label and code points. The
        // message is built for passing rows too, so Shape runs twice per row.
        Assert.True(visual == RightToLeftText.Shape(logical), what + ": got " + Dump(RightToLeftText.Shape(logical)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("MISSION 2")]
    [InlineData("Ridgeline Sniper: 1,250 coins (x2)")]
    [InlineData("Türkçe, Русский, Français")]
    public void Leaves_left_to_right_text_alone(string text)
    {
        Assert.Equal(text, RightToLeftText.Shape(text));
        Assert.False(RightToLeftText.HasRightToLeft(text));
    }

    [Fact]
    public void Null_comes_back_empty_and_shaped_text_uses_only_drawable_forms()
    {
        Assert.Equal("", RightToLeftText.Shape(null));
        // Letters left in the basic block U+0600 to U+06FF were not shaped. The Arabic comma and
        // question mark are let through because they have no joining forms.
        foreach (char c in RightToLeftText.Shape("تمت مضاعفة المكافأة! اربح المهام لتجمع المزيد من العملات ثم عد."))
            Assert.True(c < 0x0600 || c > 0x06FF || c == '\u060C' || c == '\u061F', $"unshaped letter U+{(int)c:X4}");
    }

    private static string Dump(string s)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in s) sb.Append(c < 128 ? c.ToString() : $"\\u{(int)c:X4}");
        return sb.ToString();
    }
}
