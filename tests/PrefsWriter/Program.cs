using System;
using System.Globalization;
using System.IO;
using System.Text;
using Ridgeline.Platform;

namespace PrefsWriter;

/// <summary>
/// What the writer stores at step i. The kill test computes the same values to check what survived.
/// </summary>
public static class WriterValues
{
    public const string LastKey = "last";

    // Pieces that exercise JSON escaping and UTF-8: quotes, backslashes, control characters, NUL,
    // line separators, accents, CJK, a combining mark and characters outside the BMP.
    private static readonly string[] Pieces =
    {
        "a", "Zq", " ", "\"", "\\", "/", "\n", "\r\n", "\t", "\u0001", "\u0000", "\u2028",
        "é", "ß", "中文", "e\u0301", "😀", "𝄞", "{", "}", "[", ",", ":", "0.5",
    };

    public static string IntKey(int i) => "k" + i.ToString(CultureInfo.InvariantCulture);
    public static string FloatKey(int i) => "f" + i.ToString(CultureInfo.InvariantCulture);
    public static string TextKey(int i) => "s" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Any float bit pattern (subnormals, huge values, NaN), with the special values now and then.</summary>
    public static float Float(int seed, int i)
    {
        uint h = Mix(seed, i);
        switch (h % 16)
        {
            case 0: return -0f;
            case 1: return float.Epsilon;
            case 2: return float.PositiveInfinity;
            case 3: return float.NegativeInfinity;
            case 4: return float.NaN;
            default: return BitConverter.UInt32BitsToSingle(Mix(seed ^ 0x2545F491, i));
        }
    }

    /// <summary>A text of 0 to about 600 characters built from <see cref="Pieces"/>.</summary>
    public static string Text(int seed, int i)
    {
        uint mixed = Mix(seed ^ 0x7F4A7C15, i);
        int count = (int)(mixed % 240);
        uint state = mixed | 1u;
        var sb = new StringBuilder(count * 2);
        for (int n = 0; n < count; n++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            sb.Append(Pieces[state % (uint)Pieces.Length]);
        }
        return sb.ToString();
    }

    private static uint Mix(int seed, int i)
    {
        ulong x = ((ulong)(uint)seed << 32) | (uint)i;
        x ^= x >> 33;
        x *= 0xFF51AFD7ED558CCDUL;
        x ^= x >> 33;
        x *= 0xC4CEB9FE1A85EC53UL;
        x ^= x >> 33;
        return (uint)x;
    }
}

internal static class Program
{
    // dotnet PrefsWriter.dll <dir> <count> <seed>
    private static int Main(string[] args)
    {
        if (args.Length != 3
            || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)
            || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
            || count < 0)
        {
            Console.Error.WriteLine("usage: PrefsWriter <dir> <count> <seed>");
            return 2;
        }

        TextWriter stdout = Console.Out;
        TextWriter stderr = Console.Error;
        var store = new PrefsStore(DataFolder.PrefsPath(Path.GetFullPath(args[0])), line =>
        {
            stderr.WriteLine("log: " + line);
            stderr.Flush();
        });

        for (int i = 0; i < count; i++)
        {
            store.SetInt(WriterValues.IntKey(i), i);
            store.SetFloat(WriterValues.FloatKey(i), WriterValues.Float(seed, i));
            store.SetString(WriterValues.TextKey(i), WriterValues.Text(seed, i));
            store.SetInt(WriterValues.LastKey, i);
            store.Save();
            if (store.IsDirty)
            {
                // Save logs instead of throwing; a step that did not reach the disk must not be reported.
                stderr.WriteLine($"save {i} did not reach the disk");
                return 3;
            }
            stdout.Write("committed " + i.ToString(CultureInfo.InvariantCulture) + "\n");
            stdout.Flush();
        }
        return 0;
    }
}
