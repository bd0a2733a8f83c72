/*
 * Checks that PrefsStore, a JSON-backed store of int, float and string values, gives back what was
 * saved after reopening, damage, a full disk or a killed process. PrefsFolder supplies a temporary
 * folder and owns the store last opened there, so opening again stands for the next run. The main
 * tests set values, save, reopen and compare; the recovery tests plant files first and check the
 * chosen source and the log. The kill test runs a child writer on parallel threads, kills it and
 * compares the folder with the child's output. The last class covers only how the data folder path
 * is chosen.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text;
using System.Text.Json;
using System.Threading;
using PrefsWriter;
using Xunit.Abstractions;

namespace Ridgeline.Platform.Tests;

/// <summary>A fresh folder under the temp directory, removed afterwards.</summary>
internal sealed class PrefsFolder : IDisposable
{
    public PrefsFolder()
    {
        // The name gets a unique suffix, so folders of tests running at the same time do not
        // collide.
        Path = Directory.CreateTempSubdirectory("ridgeline-prefs-").FullName;
    }

    public string Path { get; }
    /// <summary>
    /// Path is a property of this class and hides System.IO.Path here, so the framework type has to
    /// be written with its namespace.
    /// </summary>
    public string Prefs => System.IO.Path.Combine(Path, "prefs.json");
    public string Tmp => Prefs + ".tmp";
    public string Bak => Prefs + ".bak";
    public string Damaged => Prefs + ".damaged";
    /// <summary>
    /// Open() passes this same list to the stores it creates, so an empty list at the end of a test
    /// vouches for all of those runs and not just the last one.
    /// </summary>
    public List<string> Log { get; } = new();
    /// <summary>
    /// The store handed out most recently. The folder owns it: the next open or the folder's own
    /// Dispose disposes it, so callers do not.
    /// </summary>
    private PrefsStore? _last;

    /// <summary>Temporary files in the folder (of prefs.json or its backup).</summary>
    public string[] TempFiles => Directory.GetFiles(Path, "prefs.json.*tmp");

    // Each open is the next run of the game: the store of the run before lets go of the folder first.
    public PrefsStore Open() => Reopen(Log.Add);

    /// <summary>
    /// Gives this one open a list of its own. Recovery tests use it to count the lines of a single
    /// load without those of earlier or later runs.
    /// </summary>
    public PrefsStore OpenWithLog(out List<string> log)
    {
        var lines = new List<string>();
        log = lines;
        return Reopen(lines.Add);
    }

    public PrefsStore Reopen(Action<string>? log = null)
    {
        // Disposing comes before constructing, so two stores made through this folder are not open
        // on the same files together. The store returned by the previous call is therefore already
        // disposed when the new one reaches the caller.
        _last?.Dispose();
        // With no log delegate the messages are dropped, so folder.Log keeps the count it had
        // before the open.
        _last = new PrefsStore(Prefs, log ?? (_ => { }));
        return _last;
    }

    /// <summary>
    /// The store goes first, because an open handle could stop the folder from being deleted.
    /// Deletion is best effort: an I/O or access error leaves the folder behind and does not fail
    /// the test.
    /// </summary>
    public void Dispose()
    {
        _last?.Dispose();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

public sealed class PrefsStoreTests
{
    /// <summary>
    /// Compares by bits, because == treats 0 (0x00000000) and -0 (0x80000000) as equal and the
    /// store has to keep them apart. NaN is the exception: any NaN matches any other, since sign
    /// and payload are not kept in the file.
    /// </summary>
    private static void AssertSameFloat(float expected, float actual)
    {
        if (float.IsNaN(expected))
        {
            Assert.True(float.IsNaN(actual), $"expected NaN, got {actual:R}");
            return;
        }
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(actual));
    }

    /// <summary>
    /// The cases are given as raw bits so that -0 and the NaN patterns reach the test unchanged.
    /// Literals with the top bit set are uint constants too large for int, hence the unchecked
    /// casts.
    /// </summary>
    [Theory]
    [InlineData(0x00000000)] // 0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)] // float.Epsilon
    [InlineData(unchecked((int)0x80000001))] // -float.Epsilon
    [InlineData(0x007FFFFF)] // largest subnormal
    [InlineData(0x7F7FFFFF)] // float.MaxValue
    [InlineData(unchecked((int)0xFF7FFFFF))] // float.MinValue
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(0x3F4CCCCD)] // 0.8
    [InlineData(0x3EAAAAAB)] // 1/3
    [InlineData(0x4B7FFFFF)] // 16777215
    [InlineData(0x7F800000)] // +Infinity
    [InlineData(unchecked((int)0xFF800000))] // -Infinity
    [InlineData(0x7FC00000)] // NaN
    [InlineData(unchecked((int)0xFFC00001))] // NaN with sign and payload
    public void FloatSurvivesReopenExactly(int bits)
    {
        using var folder = new PrefsFolder();
        float value = BitConverter.Int32BitsToSingle(bits);
        PrefsStore store = folder.Open();
        store.SetFloat("v", value);
        store.Save();

        PrefsStore reopened = folder.Open();
        // The default 42 is not among the cases, so a key lost on reopen cannot pass as a stored
        // 0.
        AssertSameFloat(value, reopened.GetFloat("v", 42f));
        Assert.Empty(folder.Log);
        // The file stays plain JSON whatever the value (no bare NaN or Infinity tokens).
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(folder.Prefs));
        JsonElement stored = doc.RootElement.GetProperty("values").GetProperty("v").GetProperty("float");
        Assert.Equal(float.IsFinite(value) ? JsonValueKind.Number : JsonValueKind.String, stored.ValueKind);
    }

    [Fact]
    public void ThousandsOfRandomFloatBitPatternsRoundTrip()
    {
        using var folder = new PrefsFolder();
        // The fixed seed gives the same 5000 patterns on every run, so a failure can be repeated.
        var rng = new System.Random(1234);
        var expected = new float[5000];
        PrefsStore store = folder.Open();
        for (int i = 0; i < expected.Length; i++)
        {
            // Next() returns a non-negative int, so bit 31 is never set by it; the second draw
            // supplies the sign. For example 0x3F800000 (1.0) combined with 1 << 31 becomes
            // 0xBF800000 (-1.0). About one pattern in 256 has all exponent bits set, so some
            // infinities or NaNs are to be expected among the 5000.
            expected[i] = BitConverter.Int32BitsToSingle(rng.Next() ^ (rng.Next(2) << 31));
            store.SetFloat("f" + i, expected[i]);
        }
        store.Save();

        PrefsStore reopened = folder.Open();
        for (int i = 0; i < expected.Length; i++)
        {
            AssertSameFloat(expected[i], reopened.GetFloat("f" + i, 42f));
        }
        Assert.Empty(folder.Log);
    }

    [Fact]
    public void IntsStringsAndUnicodeKeysSurviveReopen()
    {
        string[] pieces = { "ab", "\"", "\\", "/", "\n", "\t", "\u0000", "\u0001", "é", "中文", "😀", "𝄞", "e\u0301", "\u2028", "\u202E" };
        var longText = new StringBuilder();
        // Whole pieces are appended, so a surrogate pair is never split and the text stays valid
        // UTF-16. The 15 pieces go round 1333 times and the first 5 follow once more.
        for (int i = 0; i < 20000; i++) longText.Append(pieces[i % pieces.Length]);
        string text = longText.ToString();
        // The empty key and the one-space key are ordinary, distinct keys: the store must neither
        // reject nor trim them.
        var ints = new Dictionary<string, int>
        {
            ["coins"] = 500,
            ["min"] = int.MinValue,
            ["max"] = int.MaxValue,
            ["neg"] = -1,
            [""] = 7,
            [" "] = 8,
            ["ключ 中文 😀"] = 9,
            ["quote\"back\\slash\nnewline"] = 10,
            ["nul\u0000inside"] = 11,
            [new string('k', 5000)] = 12,
        };
        var texts = new Dictionary<string, string>
        {
            ["empty"] = "",
            ["name"] = "Sniper One",
            ["long"] = text,
            ["🎯"] = "\u202Eright-to-left",
        };

        using var folder = new PrefsFolder();
        PrefsStore store = folder.Open();
        foreach (KeyValuePair<string, int> kv in ints) store.SetInt(kv.Key, kv.Value);
        foreach (KeyValuePair<string, string> kv in texts) store.SetString(kv.Key, kv.Value);
        store.Save();

        PrefsStore reopened = folder.Open();
        Assert.Empty(folder.Log);
        // The defaults -42 and "missing" do not occur in the tables, so a lost key shows up as a
        // wrong value.
        foreach (KeyValuePair<string, int> kv in ints) Assert.Equal(kv.Value, reopened.GetInt(kv.Key, -42));
        foreach (KeyValuePair<string, string> kv in texts) Assert.Equal(kv.Value, reopened.GetString(kv.Key, "missing"));
        // Only "nul\0inside" was stored. Finding "nul" would mean that the key had been cut at its
        // NUL character.
        Assert.False(reopened.HasKey("nul"));
    }

    [Fact]
    public void EachKeyHoldsOneTypeAndSettingAnotherReplacesIt()
    {
        using var folder = new PrefsFolder();
        PrefsStore store = folder.Open();
        // The last set wins: a ends as the int 3, b as the float 2.5 and c as the string "four". A
        // getter of another type must then return its default instead of converting, so GetFloat
        // on a gives -1 and not 3.
        store.SetFloat("a", 1.5f);
        store.SetInt("a", 3);
        store.SetString("b", "text");
        store.SetFloat("b", 2.5f);
        store.SetInt("c", 4);
        store.SetString("c", "four");

        // Both array elements are evaluated before the loop starts, so the first store has already
        // been saved and disposed when it is read. Its getters must still answer from memory, and
        // with the same values as the reopened store.
        foreach (PrefsStore s in new[] { store, ReopenAfterSave(store, folder) })
        {
            Assert.Equal(3, s.GetInt("a", -1));
            Assert.Equal(-1f, s.GetFloat("a", -1f));
            Assert.Equal("none", s.GetString("a", "none"));
            Assert.Equal(2.5f, s.GetFloat("b", -1f));
            Assert.Equal(-1, s.GetInt("b", -1));
            Assert.Equal("none", s.GetString("b", "none"));
            Assert.Equal("four", s.GetString("c", "none"));
            Assert.Equal(-1, s.GetInt("c", -1));
            Assert.Equal(-1f, s.GetFloat("c", -1f));
            // Without an explicit default the getters fall back to 0, 0f and the empty string.
            Assert.Equal(0, s.GetInt("missing"));
            Assert.Equal(0f, s.GetFloat("missing"));
            Assert.Equal("", s.GetString("missing"));
        }
        Assert.Empty(folder.Log);
    }

    /// <summary>
    /// The save must come first, because Open disposes this store and reads whatever is in the
    /// file.
    /// </summary>
    private static PrefsStore ReopenAfterSave(PrefsStore store, PrefsFolder folder)
    {
        store.Save();
        return folder.Open();
    }

    [Fact]
    public void ChangesOfOneFrameMakeOneWriteAndUnchangedSetsMakeNone()
    {
        using var folder = new PrefsFolder();
        PrefsStore store = folder.Open();
        Assert.False(store.IsDirty);
        // Flushing a clean store is a no-op: it neither counts as a write nor creates the file.
        store.FlushIfDirty();
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(folder.Prefs));

        store.SetInt("coins", 10);
        store.SetInt("coins", 20);
        store.SetFloat("volume", 0.8f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("zero", 0f);
        store.SetString("name", "x");
        Assert.True(store.IsDirty);
        // The first flush writes all six sets at once and clears the dirty flag, so the second one
        // finds nothing to do and the count stays at 1.
        store.FlushIfDirty();
        store.FlushIfDirty();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);

        // Setting what is already stored changes nothing, NaN included: every NaN is written as "NaN".
        store.SetInt("coins", 20);
        store.SetFloat("volume", 0.8f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("nan", BitConverter.Int32BitsToSingle(0x7FC00123));
        store.SetString("name", "x");
        // Deleting a key that does not exist changes nothing, so it must not mark the store dirty
        // either.
        store.DeleteKey("never-set");
        Assert.False(store.IsDirty);
        store.FlushIfDirty();
        // A plain Save on a clean store skips the write just as FlushIfDirty does; only force:
        // true below writes regardless.
        store.Save();
        Assert.Equal(1, store.WriteCount);

        // -0 is a different value from 0 and must reach the file.
        store.SetFloat("zero", -0f);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.Equal(2, store.WriteCount);

        store.Save(force: true);
        Assert.Equal(3, store.WriteCount);

        // Clearing a store that holds values is a change and costs write number 4. Clearing it
        // again while it is empty leaves it clean.
        store.DeleteAll();
        store.Save();
        Assert.Equal(4, store.WriteCount);
        store.DeleteAll();
        Assert.False(store.IsDirty);
        Assert.Empty(folder.Log);
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterReopen()
    {
        using var folder = new PrefsFolder();
        PrefsStore store = folder.Open();
        store.SetInt("level_1", 1);
        store.SetInt("level_2", 1);
        store.SetString("stock", "m24");
        Assert.True(store.HasKey("level_1"));
        // The key is removed before the first save, so this checks that memory forgets it at once
        // and that the save does not bring it back.
        store.DeleteKey("level_1");
        Assert.False(store.HasKey("level_1"));
        Assert.Equal(-1, store.GetInt("level_1", -1));
        store.Save();

        PrefsStore reopened = folder.Open();
        Assert.False(reopened.HasKey("level_1"));
        Assert.True(reopened.HasKey("level_2"));
        Assert.True(reopened.HasKey("stock"));

        reopened.DeleteAll();
        Assert.False(reopened.HasKey("stock"));
        // An empty store must be written too. If this save were skipped, the next open would load
        // level_2 and stock again from the earlier file.
        reopened.Save();
        PrefsStore emptied = folder.Open();
        Assert.False(emptied.HasKey("level_2"));
        Assert.False(emptied.HasKey("stock"));
        Assert.Empty(folder.Log);
    }

    [Fact]
    public void NullKeysAndBrokenTextAreLoggedAndIgnored()
    {
        using var folder = new PrefsFolder();
        PrefsStore store = folder.Open();
        // With a null key the getters return the caller's default and HasKey returns false;
        // nothing throws. The four reads and the four changes below log one line each, which makes
        // the 8 expected.
        Assert.Equal(5, store.GetInt(null, 5));
        Assert.Equal(5f, store.GetFloat(null, 5f));
        Assert.Equal("d", store.GetString(null, "d"));
        Assert.False(store.HasKey(null));
        store.SetInt(null, 1);
        store.SetFloat(null, 1f);
        store.SetString(null, "x");
        store.DeleteKey(null);
        Assert.Equal(8, folder.Log.Count);
        Assert.All(folder.Log, line => Assert.Contains("null key", line, StringComparison.Ordinal));

        // A lone surrogate cannot be written as JSON and read back as the same text.
        store.SetInt("bad\uD800key", 1);
        store.SetString("k", "bad\uDC00text");
        // A null string is refused like the malformed text above and is not stored as an empty
        // string. These three rejected sets take the log from 8 lines to 11.
        store.SetString("k2", null);
        Assert.Equal(11, folder.Log.Count);
        Assert.False(store.HasKey("bad\uD800key"));
        Assert.False(store.HasKey("k"));
        Assert.False(store.HasKey("k2"));
        // Rejected changes leave the store clean, so they cause no write.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void FileIsIndentedJsonInTheDocumentedShapeAndHandWrittenFilesLoad()
    {
        using var folder = new PrefsFolder();
        PrefsStore store = folder.Open();
        store.SetInt("coins", 500);
        store.SetFloat("sound_volume", 0.8f);
        store.SetString("name", "x");
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetInt("ключ", 1);
        store.Save();

        string text = File.ReadAllText(folder.Prefs, Encoding.UTF8);
        // Fixes the layout: two spaces of indent and bare \n line ends, whatever the platform's
        // own newline is.
        Assert.Contains("\n  \"values\": {\n", text, StringComparison.Ordinal);
        Assert.Contains("\"ключ\"", text, StringComparison.Ordinal);
        using (JsonDocument doc = JsonDocument.Parse(text))
        {
            JsonElement root = doc.RootElement;
            Assert.Equal(1, root.GetProperty("format").GetInt32());
            JsonElement values = root.GetProperty("values");
            Assert.Equal(500, values.GetProperty("coins").GetProperty("int").GetInt32());
            // The raw text is checked because 0.8f must be written in its short float form.
            // Widened to double it would read 0.800000011920929.
            Assert.Equal("0.8", values.GetProperty("sound_volume").GetProperty("float").GetRawText());
            Assert.Equal("x", values.GetProperty("name").GetProperty("string").GetString());
            Assert.Equal("-Infinity", values.GetProperty("inf").GetProperty("float").GetString());
        }

        // Written by hand: other spacing, a BOM, a comment, a trailing comma.
        File.WriteAllText(folder.Prefs,
            "\uFEFF{\"values\":{\"coins\":{\"int\":7},\"vol\":{\"float\":0.25}, // tuned\n \"nan\":{\"float\":\"NaN\"},\"who\":{\"string\":\"é\\u00e9\"},},\"format\":1}",
            new UTF8Encoding(false));
        // Open first disposes the earlier store. That store is clean, so it must leave the
        // hand-written file alone. The file also has "format" after "values", so the loader may
        // not rely on property order.
        PrefsStore handWritten = folder.Open();
        Assert.Empty(folder.Log);
        Assert.Equal(7, handWritten.GetInt("coins"));
        Assert.Equal(0.25f, handWritten.GetFloat("vol"));
        Assert.True(float.IsNaN(handWritten.GetFloat("nan")));
        Assert.Equal("éé", handWritten.GetString("who"));
    }

    [Fact]
    public void EveryWriteKeepsThePreviousFileAsBackupAndLeavesNoTempFiles()
    {
        using var folder = new PrefsFolder();
        PrefsStore store = folder.Open();
        // After the third save prefs.json holds 3 and the backup holds 2, the state of the save
        // before. Each round also checks that no temporary file is left behind.
        for (int i = 1; i <= 3; i++)
        {
            store.SetInt("coins", i);
            store.Save();
            Assert.Empty(folder.TempFiles);
        }
        Assert.Equal(3, folder.Open().GetInt("coins"));

        using var copy = new PrefsFolder();
        // The backup is opened as the main file of another folder. Loading it without a log line
        // shows that it is a complete preferences file in its own right.
        File.Copy(folder.Bak, copy.Prefs);
        Assert.Equal(2, copy.Open().GetInt("coins"));
        Assert.Empty(copy.Log);
        Assert.Empty(folder.Log);
    }

    [Fact]
    public void UnusableFolderIsLoggedOnceAndValuesStayInMemory()
    {
        using var folder = new PrefsFolder();
        // A regular file stands where a parent folder is needed, so "blocker/sub" cannot be
        // created. This blocks saving without depending on the permissions of the user running the
        // tests.
        string blocker = Path.Combine(folder.Path, "blocker");
        File.WriteAllText(blocker, "a regular file where a folder should be");
        var log = new List<string>();
        var store = new PrefsStore(Path.Combine(blocker, "sub", "prefs.json"), log.Add);
        // Opening alone logs nothing: a path with no file in it is a normal first run, and the
        // trouble only shows at the first save.
        Assert.Empty(log);

        // Four write attempts follow, one of them forced, and they all fail for the same reason.
        // Only the first may log, or a flush on every frame would flood the log.
        store.SetInt("coins", 5);
        store.Save();
        store.Save();
        store.SetString("name", "x");
        store.FlushIfDirty();
        store.Save(force: true);

        string line = Assert.Single(log);
        Assert.Contains("cannot save preferences", line, StringComparison.Ordinal);
        // The store stays dirty so that a later flush tries again, and WriteCount counts only
        // writes that succeeded.
        Assert.True(store.IsDirty);
        Assert.Equal(0, store.WriteCount);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal("x", store.GetString("name"));
        Assert.Equal("a regular file where a folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void FullDiskKeepsTheOldFileAndTheNextSaveSucceedsOnceSpaceIsBack()
    {
        if (!File.Exists("/dev/full"))
        {
            return; // no device that reports a full disk on this system
        }
        using var folder = new PrefsFolder();
        PrefsStore store = folder.Open();
        store.SetInt("coins", 1);
        store.Save();
        byte[] before = File.ReadAllBytes(folder.Prefs);

        // Every write through the temp file now fails with "no space left on device".
        File.CreateSymbolicLink(store.TempPath, "/dev/full");
        // The link stands where the store puts its temporary file, so the bytes go to the device
        // and the write fails before prefs.json is replaced.
        store.SetInt("coins", 2);
        store.Save();

        string line = Assert.Single(folder.Log);
        Assert.Contains("disk is full", line, StringComparison.Ordinal);
        Assert.True(store.IsDirty);
        Assert.Equal(2, store.GetInt("coins"));
        // The old file must be byte for byte what it was, so a failed save costs at most the new
        // changes, and those are still in memory.
        Assert.Equal(before, File.ReadAllBytes(folder.Prefs));

        // The failed attempt removed its half-written temp file, so the retry has room.
        store.Save();
        Assert.False(store.IsDirty);
        // Two writes succeeded, the first save and this retry; the failed one is not counted. The
        // log likewise has two lines, one for the failure and one for the recovery.
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(2, folder.Log.Count);
        Assert.Contains("works again", folder.Log[1], StringComparison.Ordinal);
        PrefsStore reopened = folder.Reopen();
        Assert.Equal(2, reopened.GetInt("coins"));
    }
}

/// <summary>
/// Covers what a store does on opening when prefs.json is damaged or missing. The same two states
/// are used throughout: A is the older one with three values, B the newer one with two, and those
/// counts appear in the expected log lines.
/// </summary>
public sealed class PrefsStoreRecoveryTests
{
    /// <summary>
    /// Made once from a fixed seed, so the bytes planted in a file are the same in every case and
    /// every run.
    /// </summary>
    private static readonly byte[] Garbage = MakeGarbage();

    private static byte[] MakeGarbage()
    {
        var bytes = new byte[700];
        new System.Random(99).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>How a damaged prefs.json looks, made from the good file it replaces.</summary>
    private static byte[] Damage(string variant, byte[] good) => variant switch
    {
        "empty" => Array.Empty<byte>(),
        "blank" => Utf8(" \r\n\t\n"),
        "zero bytes" => new byte[good.Length],
        "truncated to 1 byte" => good[..1],
        "truncated to a third" => good[..(good.Length / 3)],
        "truncated to half" => good[..(good.Length / 2)],
        "truncated before the last brace" => good[..(good.Length - 2)],
        "garbage" => Garbage,
        "broken UTF-8 in a text" => [.. Utf8("{\"format\":1,\"values\":{\"n\":{\"string\":\""), 0xFF, 0xC3, .. Utf8("\"}}}")],
        "lone surrogate escape" => Utf8("{\"format\":1,\"values\":{\"n\":{\"string\":\"\\uD800\"}}}"),
        "format 2" => Utf8("{\"format\":2,\"values\":{\"coins\":{\"int\":1}}}"),
        "format missing" => Utf8("{\"values\":{\"coins\":{\"int\":1}}}"),
        "format as text" => Utf8("{\"format\":\"1\",\"values\":{}}"),
        "root is an array" => Utf8("[{\"format\":1,\"values\":{}}]"),
        "root is null" => Utf8("null"),
        "values is an array" => Utf8("{\"format\":1,\"values\":[]}"),
        "values missing" => Utf8("{\"format\":1}"),
        "unknown kind" => Utf8("{\"format\":1,\"values\":{\"coins\":{\"long\":5}}}"),
        "two kinds in one entry" => Utf8("{\"format\":1,\"values\":{\"coins\":{\"int\":5,\"float\":5}}}"),
        "empty entry" => Utf8("{\"format\":1,\"values\":{\"coins\":{}}}"),
        "entry is a bare number" => Utf8("{\"format\":1,\"values\":{\"coins\":5}}"),
        "int with a fraction" => Utf8("{\"format\":1,\"values\":{\"coins\":{\"int\":1.5}}}"),
        "int out of range" => Utf8("{\"format\":1,\"values\":{\"coins\":{\"int\":4294967296}}}"),
        "float as a word" => Utf8("{\"format\":1,\"values\":{\"v\":{\"float\":\"fast\"}}}"),
        "string as a number" => Utf8("{\"format\":1,\"values\":{\"s\":{\"string\":3}}}"),
        _ => throw new ArgumentOutOfRangeException(nameof(variant), variant, null),
    };

    /// <summary>
    /// These names are the keys of the switch in Damage, and a name without an arm there makes the
    /// test throw. An arm not listed here is never run, so a new kind of damage needs both.
    /// </summary>
    private static readonly string[] Variants =
    {
        "empty", "blank", "zero bytes", "truncated to 1 byte", "truncated to a third", "truncated to half",
        "truncated before the last brace", "garbage", "broken UTF-8 in a text", "lone surrogate escape", "format 2",
        "format missing", "format as text", "root is an array", "root is null", "values is an array", "values missing",
        "unknown kind", "two kinds in one entry", "empty entry", "entry is a bare number", "int with a fraction",
        "int out of range", "float as a word", "string as a number",
    };

    /// <summary>
    /// Pairs each kind of damage with and without a backup, so the 25 names give 50 cases.
    /// </summary>
    public static TheoryData<string, bool> DamagedMainFiles()
    {
        var data = new TheoryData<string, bool>();
        foreach (string variant in Variants)
        {
            data.Add(variant, true);
            data.Add(variant, false);
        }
        return data;
    }

    // State A: what the backup holds. State B: the newer state.
    private static void WriteA(PrefsStore s)
    {
        s.SetInt("coins", 100);
        s.SetFloat("volume", 0.5f);
        s.SetString("name", "alpha");
    }

    private static void WriteB(PrefsStore s)
    {
        // Clearing first makes B a replacement for A and not an addition to it. A leftover "name"
        // key then shows that the two states were mixed.
        s.DeleteAll();
        s.SetInt("coins", 200);
        s.SetInt("extra", 1);
    }

    /// <summary>
    /// Also checks for keys that must be absent, so values merged from two files fail. Any state
    /// other than A or B, in practice "empty", means that none of the keys may exist.
    /// </summary>
    private static void AssertState(PrefsStore s, string state)
    {
        switch (state)
        {
            case "A":
                Assert.Equal(100, s.GetInt("coins"));
                Assert.Equal(0.5f, s.GetFloat("volume"));
                Assert.Equal("alpha", s.GetString("name"));
                Assert.False(s.HasKey("extra"));
                break;
            case "B":
                Assert.Equal(200, s.GetInt("coins"));
                Assert.Equal(1, s.GetInt("extra"));
                Assert.False(s.HasKey("name"));
                break;
            default:
                Assert.False(s.HasKey("coins"));
                Assert.False(s.HasKey("extra"));
                Assert.False(s.HasKey("name"));
                break;
        }
    }

    /// <summary>
    /// Produces the exact bytes a real save writes for a state, in a folder of its own, so the
    /// tests can plant them under any file name. The bytes are read before the scratch folder is
    /// removed.
    /// </summary>
    private static byte[] Snapshot(Action<PrefsStore> fill)
    {
        using var scratch = new PrefsFolder();
        PrefsStore s = scratch.Open();
        fill(s);
        s.Save();
        return File.ReadAllBytes(scratch.Prefs);
    }

    [Theory]
    [MemberData(nameof(DamagedMainFiles))]
    public void DamagedMainFileFallsBackToTheBackupKeepsACopyAndHeals(string variant, bool withBackup)
    {
        using var folder = new PrefsFolder();
        PrefsStore writer = folder.Open();
        // Two saves are needed: the second moves A into the backup and leaves B in prefs.json. The
        // damage then hits B, so a successful fallback is recognised by A coming back.
        WriteA(writer);
        writer.Save();
        WriteB(writer);
        writer.Save();
        byte[] damaged = Damage(variant, File.ReadAllBytes(folder.Prefs));
        File.WriteAllBytes(folder.Prefs, damaged);
        if (!withBackup) File.Delete(folder.Bak);
        // Taken before the store opens, so the later comparison shows whether loading or healing
        // changed the backup.
        byte[]? backup = withBackup ? File.ReadAllBytes(folder.Bak) : null;

        PrefsStore store = folder.OpenWithLog(out List<string> log);

        string line = Assert.Single(log);
        Assert.StartsWith("PlayerPrefs: prefs.json is damaged (", line, StringComparison.Ordinal);
        Assert.Contains(withBackup ? "restored 3 values from prefs.json.bak" : "no usable backup, starting with empty preferences", line, StringComparison.Ordinal);
        Assert.Contains("prefs.json.damaged", line, StringComparison.Ordinal);
        AssertState(store, withBackup ? "A" : "empty");
        // The damaged bytes are kept unchanged under another name, so the user's file can still be
        // examined after prefs.json has been rewritten.
        Assert.Equal(damaged, File.ReadAllBytes(folder.Damaged));

        // The end of the first frame writes a good prefs.json without touching the backup.
        Assert.True(store.IsDirty);
        // Loading from anything but a good prefs.json leaves the store dirty, so an ordinary flush
        // repairs the file. The backup must survive this write: if the damaged file were rotated
        // into it, the only good copy would be lost.
        store.FlushIfDirty();
        Assert.Equal(1, store.WriteCount);
        if (backup is not null) Assert.Equal(backup, File.ReadAllBytes(folder.Bak));
        else Assert.False(File.Exists(folder.Bak));

        PrefsStore healed = folder.OpenWithLog(out List<string> healedLog);
        Assert.Empty(healedLog);
        AssertState(healed, withBackup ? "A" : "empty");
        // The first store's list is checked again, because the flush must not have added a second
        // line about the same damage.
        Assert.Single(log);
    }

    [Fact]
    public void DamagedBackupIsNamedInTheSingleLogLine()
    {
        using var folder = new PrefsFolder();
        File.WriteAllText(folder.Prefs, "{\"format\":1,\"values\":{\"coins\":");
        // Both files are unusable here. The log must still be one line, with the reason for the
        // backup in brackets after its name.
        File.WriteAllBytes(folder.Bak, Garbage);

        PrefsStore store = folder.OpenWithLog(out List<string> log);

        string line = Assert.Single(log);
        Assert.Contains("prefs.json is damaged", line, StringComparison.Ordinal);
        Assert.Contains("no usable backup (prefs.json.bak: ", line, StringComparison.Ordinal);
        AssertState(store, "empty");
    }

    // Files left in the folder by a crash: null means the file is absent.
    [Theory]
    [InlineData(null, "B", "A", "B", "prefs.json is missing; restored 2 values from prefs.json.tmp")]
    [InlineData(null, "B-cut", "A", "A", "prefs.json is missing; restored 3 values from prefs.json.bak")]
    [InlineData(null, "B", null, "B", "prefs.json is missing; restored 2 values from prefs.json.tmp")]
    [InlineData(null, "B-cut", null, "empty", "prefs.json is missing and no leftover file is usable")]
    [InlineData(null, null, "A", "A", "prefs.json is missing; restored 3 values from prefs.json.bak")]
    [InlineData(null, null, "garbage", "empty", "prefs.json is missing and no leftover file is usable")]
    [InlineData(null, "garbage", "garbage", "empty", "prefs.json is missing and no leftover file is usable")]
    // prefs.json is the last committed state; a leftover tmp is an unfinished write and is ignored.
    [InlineData("A", "B", null, "A", null)]
    [InlineData("A", "B-cut", "B", "A", null)]
    public void LeftoversOfACrashAreUsedOnlyWhenPrefsJsonIsMissing(string? main, string? tmp, string? bak, string expected, string? expectedLog)
    {
        byte[] a = Snapshot(WriteA);
        byte[] b = Snapshot(WriteB);
        // Turns a name from the table into file contents. "B-cut" is the first two thirds of B,
        // like a write that stopped halfway, and any other name gives the random bytes.
        byte[]? Pick(string? which) => which switch
        {
            null => null,
            "A" => a,
            "B" => b,
            "B-cut" => b[..(b.Length * 2 / 3)],
            _ => Garbage,
        };

        using var folder = new PrefsFolder();
        foreach ((string path, byte[]? bytes) in new[] { (folder.Prefs, Pick(main)), (folder.Tmp, Pick(tmp)), (folder.Bak, Pick(bak)) })
        {
            if (bytes is not null) File.WriteAllBytes(path, bytes);
        }

        PrefsStore store = folder.OpenWithLog(out List<string> log);

        if (expectedLog is null)
        {
            Assert.Empty(log);
        }
        else
        {
            string line = Assert.Single(log);
            Assert.StartsWith("PlayerPrefs: " + expectedLog, line, StringComparison.Ordinal);
        }
        AssertState(store, expected);
        // The .damaged copy is only for a prefs.json that exists and cannot be read. Unusable
        // leftovers do not create one.
        Assert.False(File.Exists(folder.Damaged));

        // A crash in the middle of the next save (a cut tmp file) must not lose what was just recovered.
        File.WriteAllBytes(folder.Tmp, b[..10]);
        // In the first row B was found only in prefs.json.tmp, which has just been overwritten
        // with 10 bytes. The new store can load B only if the first one has put it in another file
        // by the time Reopen has disposed it.
        AssertState(folder.Reopen(), expected);

        store.FlushIfDirty();
        Assert.True(File.Exists(folder.Prefs));
        PrefsStore healed = folder.OpenWithLog(out List<string> healedLog);
        // No message the second time: recovery has to end in a normal prefs.json and not be
        // repeated at every start.
        Assert.Empty(healedLog);
        AssertState(healed, expected);
    }
}

/// <summary>
/// Kills a real writer process at random moments and checks what it leaves on disk. The child
/// prints a line after each finished save, so its output tells which values must be found
/// afterwards.
/// </summary>
public sealed class PrefsStoreKillTests
{
    /// <summary>
    /// The most trials that are run. Fewer are accepted when time runs out, but not fewer than
    /// MinimumTrials.
    /// </summary>
    private const int TrialTarget = 300;
    private const int ParallelTrials = 8;
    private const int MinimumTrials = 100;
    /// <summary>
    /// Trial n seeds its generator with this plus n, so its data seed and delay can be reproduced.
    /// The exact point of the kill still depends on the machine.
    /// </summary>
    private const int MasterSeed = 0x5EED;
    /// <summary>
    /// After this time new trials start only while there are fewer than MinimumTrials results.
    /// </summary>
    private static readonly TimeSpan StartBudget = TimeSpan.FromSeconds(60);
    // on a loaded machine trials go on past the budget until the minimum is reached, up to this bound
    private static readonly TimeSpan HardBudget = TimeSpan.FromSeconds(240);
    private static readonly TimeSpan FirstLineTimeout = TimeSpan.FromSeconds(60);

    private readonly ITestOutputHelper _output;

    public PrefsStoreKillTests(ITestOutputHelper output)
    {
        _output = output;
    }

    private sealed class TrialResult
    {
        public bool KilledBeforeFirstLine;
        public int Committed;
        public bool KilledMidSave;
    }

    /// <summary>Reads the child's stdout on its own thread; signals the first complete line or the end of output.</summary>
    private sealed class ChildOutput
    {
        /// <summary>
        /// Filled by the reader thread and read by the trial thread, so both lock on it.
        /// </summary>
        private readonly StringBuilder _text = new();
        private readonly Thread _thread;

        public ChildOutput(StreamReader reader)
        {
            _thread = new Thread(() =>
            {
                var buffer = new char[512];
                int n;
                // Read returns 0 only at the end of the stream, which comes once the child and
                // anything else holding the pipe has gone.
                while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
                {
                    lock (_text) _text.Append(buffer, 0, n);
                    if (Array.IndexOf(buffer, '\n', 0, n) >= 0) FirstLineOrEnd.Set();
                }
                // Signals at the end as well, so a child that dies without printing does not keep
                // the trial waiting for the whole timeout.
                FirstLineOrEnd.Set();
            })
            { IsBackground = true, Name = "prefs-writer-stdout" };
            _thread.Start();
        }

        public ManualResetEventSlim FirstLineOrEnd { get; } = new();

        /// <summary>
        /// Joining first guarantees that everything the child wrote has been collected. Call it
        /// after the child has been killed, otherwise it blocks for as long as the child runs.
        /// </summary>
        public string WaitForEnd()
        {
            _thread.Join();
            lock (_text) return _text.ToString();
        }
    }

    /// <summary>
    /// Finds the program that can run PrefsWriter.dll. The current process is used if it is dotnet
    /// itself, then DOTNET_HOST_PATH if that file exists, and finally plain "dotnet", which the
    /// system looks up on the search path.
    /// </summary>
    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return self;
        }
        string? hostPath = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(hostPath) && File.Exists(hostPath)) return hostPath;
        return "dotnet";
    }

    [Fact]
    public void KilledWriterLosesNoCommittedValueAndLeavesALoadableFile()
    {
        string writerDll = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(writerDll), $"child program not found at {writerDll}");
        string host = DotnetHost();

        var failures = new ConcurrentQueue<string>();
        var results = new ConcurrentQueue<TrialResult>();
        // Interlocked.Increment returns the new value, so starting at -1 makes the first trial
        // number 0.
        int nextTrial = -1;
        var clock = Stopwatch.StartNew();
        var workers = new Thread[ParallelTrials];
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                // At 70 s with 80 results a worker goes on, at 70 s with 120 it stops, and from
                // 240 s on it starts nothing new. Trials already running are allowed to finish.
                // Failed trials add no result and so do not count towards the minimum.
                while ((clock.Elapsed < StartBudget || results.Count < MinimumTrials) && clock.Elapsed < HardBudget)
                {
                    int trial = Interlocked.Increment(ref nextTrial);
                    if (trial >= TrialTarget) break;
                    try
                    {
                        TrialResult? result = RunTrial(trial, host, writerDll, failures);
                        if (result is not null) results.Enqueue(result);
                    }
                    catch (Exception ex)
                    {
                        // An exception that escaped from a thread would end the whole test
                        // process, so it is recorded as a failure of this trial instead.
                        failures.Enqueue($"trial {trial}: {ex}");
                    }
                }
            })
            { IsBackground = true, Name = "prefs-kill-trial-" + w };
            workers[w].Start();
        }
        // The totals below are read only after all workers have ended, so no trial can still add a
        // result or a failure.
        foreach (Thread worker in workers) worker.Join();

        int early = 0, midSave = 0, maxCommitted = 0;
        long commits = 0;
        foreach (TrialResult r in results)
        {
            if (r.KilledBeforeFirstLine) early++;
            if (r.KilledMidSave) midSave++;
            commits += r.Committed;
            maxCommitted = Math.Max(maxCommitted, r.Committed);
        }
        _output.WriteLine($"{results.Count} kill trials finished in {clock.Elapsed.TotalSeconds:F1} s ({ParallelTrials} at once, host {host})");
        _output.WriteLine($"{early} killed before the first committed line, {midSave} killed in the middle of a save (a prefs.json.tmp was left)");
        _output.WriteLine($"{commits} committed saves checked, at most {maxCommitted} in one trial");

        // Failures are asserted before the count, because failed trials also lower the count and
        // their messages say more.
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        Assert.True(results.Count >= MinimumTrials, $"only {results.Count} trials finished, at least {MinimumTrials} are needed");
    }

    /// <summary>
    /// Runs one child, kills it and checks its folder. A null result means that a failure has been
    /// queued, and the folder named in that message then stays on disk for inspection.
    /// </summary>
    private static TrialResult? RunTrial(int trial, string host, string writerDll, ConcurrentQueue<string> failures)
    {
        // The order of the draws is part of what makes a trial repeatable: data seed, kind of
        // kill, delay. One trial in six on average is an early kill after 0 to 199 ms; the others
        // wait 0 to 60 ms after the first output.
        var rng = new System.Random(MasterSeed + trial);
        int seed = rng.Next();
        bool killEarly = rng.Next(6) == 0;
        // Early kills land anywhere from runtime start-up to the first save.
        int delayMs = killEarly ? rng.Next(0, 200) : rng.Next(0, 61);
        string dir = Directory.CreateTempSubdirectory("ridgeline-prefs-kill-").FullName;
        string where = $"trial {trial} (seed {seed}, {(killEarly ? "early" : "after first line")}, {delayMs} ms, {dir})";

        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add("100000000");
        // The child and CheckStore both derive their values from this seed, so the expected data
        // is computed again and never has to be passed back.
        start.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        string stdout;
        string stderr;
        bool exitedByItself;
        using (Process child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + host))
        {
            child.StandardInput.Close();
            // Both streams are drained while the child runs. A pipe that nobody reads fills up,
            // and the child would then block on writing instead of saving.
            var output = new ChildOutput(child.StandardOutput);
            var errors = child.StandardError.ReadToEndAsync();
            // An early kill skips the wait. The event also fires when the output ends, so true
            // does not by itself prove that a line was printed.
            bool sawLine = killEarly || output.FirstLineOrEnd.Wait(FirstLineTimeout);
            if (delayMs > 0) Thread.Sleep(delayMs);
            // Has to be read before the kill, because afterwards a child that stopped on its own
            // looks the same as one that was killed.
            exitedByItself = child.HasExited;
            // The whole tree is killed, since a surviving child process could keep the pipes open
            // and WaitForEnd would never return.
            if (!exitedByItself) child.Kill(entireProcessTree: true);
            child.WaitForExit();
            stdout = output.WaitForEnd();
            stderr = errors.GetAwaiter().GetResult();
            if (!sawLine)
            {
                failures.Enqueue($"{where}: no committed line within {FirstLineTimeout.TotalSeconds} s; stderr: {stderr}");
                return null;
            }
        }
        // The writer is meant to be still running when the kill comes. If it ended first, nothing
        // was interrupted and the trial proves nothing.
        if (exitedByItself)
        {
            failures.Enqueue($"{where}: the writer exited by itself; stderr: {stderr}");
            return null;
        }
        if (stderr.Length > 0)
        {
            failures.Enqueue($"{where}: the writer reported: {stderr}");
            return null;
        }

        // Only complete lines count: each one was printed after its Save() returned.
        int lastCommitted = -1;
        string[] lines = stdout.Split('\n');
        // The piece after the last newline is empty or cut off and is skipped. "committed
        // 0\ncommitted 1\ncomm" splits into three pieces, two are checked, and lastCommitted
        // becomes 1.
        for (int i = 0; i < lines.Length - 1; i++)
        {
            if (lines[i] != "committed " + (lastCommitted + 1))
            {
                failures.Enqueue($"{where}: unexpected output line \"{lines[i]}\"");
                return null;
            }
            lastCommitted++;
        }

        bool leftTmp = Directory.GetFiles(dir, "prefs.json.*.tmp").Length > 0;
        var log = new List<string>();
        var store = new PrefsStore(Path.Combine(dir, "prefs.json"), log.Add);
        string? problem = CheckStore(store, seed, lastCommitted, log);
        if (problem is not null)
        {
            failures.Enqueue($"{where}: {problem}");
            return null;
        }

        // Reached only when all checks passed, so folders of failed trials are kept.
        Directory.Delete(dir, recursive: true);
        return new TrialResult { KilledBeforeFirstLine = lastCommitted < 0, Committed = lastCommitted + 1, KilledMidSave = leftTmp };
    }

    /// <summary>
    /// Returns null if the store matches, otherwise a description of the first difference. It
    /// relies on WriterValues giving the same values for the same seed and step as in the child.
    /// </summary>
    private static string? CheckStore(PrefsStore store, int seed, int lastCommitted, List<string> log)
    {
        // Once a save has been confirmed a good prefs.json must exist at every moment, so even a
        // message about a successful recovery counts as a failure.
        if (lastCommitted >= 0 && log.Count > 0)
        {
            return $"loading after a plain kill logged: {string.Join(" | ", log)}";
        }
        // Before the first commit only an interrupted first save can be found, and at most one line about it.
        if (log.Count > 1 || (log.Count == 1 && log[0].Contains("damaged", StringComparison.Ordinal)))
        {
            return $"loading logged: {string.Join(" | ", log)}";
        }

        // The file must hold exactly the state after one save: the last committed one, or the next one
        // when the kill came between Save() returning and the line being printed.
        int last = store.HasKey(WriterValues.LastKey) ? store.GetInt(WriterValues.LastKey, -2) : -1;
        // With lastCommitted 4, both 4 and 5 are accepted: 3 would be a lost save, and 6 a step
        // whose predecessor was never printed.
        if (last < lastCommitted || last > lastCommitted + 1)
        {
            return $"\"last\" is {last} but the last committed step is {lastCommitted}";
        }
        // Saves are cumulative, so the values of all steps from 0 to last must be there. With last
        // at -1 the loop does not run.
        for (int i = 0; i <= last; i++)
        {
            if (store.GetInt(WriterValues.IntKey(i), -1) != i)
            {
                return $"{WriterValues.IntKey(i)} is {store.GetInt(WriterValues.IntKey(i), -1)} (present: {store.HasKey(WriterValues.IntKey(i))}), expected {i}";
            }
            float expected = WriterValues.Float(seed, i);
            float actual = store.GetFloat(WriterValues.FloatKey(i), 12345f);
            bool same = float.IsNaN(expected)
                ? float.IsNaN(actual)
                : BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual);
            // The presence check catches a missing key even if the expected float happened to
            // equal the default.
            if (!same || !store.HasKey(WriterValues.FloatKey(i)))
            {
                return $"{WriterValues.FloatKey(i)} is {actual:R}, expected {expected:R}";
            }
            string text = WriterValues.Text(seed, i);
            if (!string.Equals(store.GetString(WriterValues.TextKey(i), "<missing>"), text, StringComparison.Ordinal))
            {
                return $"{WriterValues.TextKey(i)} differs from what was written";
            }
        }
        // Values of a later step without a matching "last" would mean that the file holds a
        // half-finished state. With last at -1 this checks that step 0 left nothing.
        if (store.HasKey(WriterValues.IntKey(last + 1)) || store.HasKey(WriterValues.TextKey(last + 1)))
        {
            return $"keys of step {last + 1} are present although \"last\" is {last}";
        }
        return null;
    }
}

public sealed class PrefsStoreDataFolderTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the table writes {cwd} and the test puts this
    /// value in its place.
    /// </summary>
    private static readonly string Cwd = Environment.CurrentDirectory;

    /// <summary>
    /// An option that is not blank wins and is made absolute, with nothing appended:
    /// "/games/ridge/../other" becomes "/games/other". Otherwise an absolute XDG_DATA_HOME gets
    /// "/ridgeline" added, while a relative, empty or unset one falls back to .local/share under
    /// the home folder. With the windows flag set, XDG is ignored.
    /// </summary>
    [Theory]
    [InlineData("/games/ridge", "/xdg", false, "/games/ridge")]
    [InlineData("/games/ridge/../other", null, false, "/games/other")]
    [InlineData("saves", "/xdg", false, "{cwd}/saves")]
    [InlineData(null, "/xdg/data", false, "/xdg/data/ridgeline")]
    [InlineData("", "/xdg/data", false, "/xdg/data/ridgeline")]
    [InlineData("  ", null, false, "/home/p/.local/share/ridgeline")]
    [InlineData(null, "relative/xdg", false, "/home/p/.local/share/ridgeline")]
    [InlineData(null, "", false, "/home/p/.local/share/ridgeline")]
    [InlineData(null, null, false, "/home/p/.local/share/ridgeline")]
    [InlineData(null, "/xdg/data", true, "/appdata/local/ridgeline")]
    public void ResolvePicksOptionThenXdgThenHome(string? option, string? xdg, bool windows, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the table uses Unix paths
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["LOCALAPPDATA"] = "/appdata/local" };
        // The lookup is passed in as a function, so the cases run without changing the environment
        // of the test process, which other tests share.
        string? Get(string name) => env.TryGetValue(name, out string? v) ? v : null;

        string resolved = DataFolder.Resolve(option, Get, windows, windows ? "/appdata/local" : "/home/p");

        Assert.Equal(expected.Replace("{cwd}", Cwd, StringComparison.Ordinal), resolved);
    }

    [Fact]
    public void PrefsPathIsPrefsJsonInsideTheFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "ridgeline");
        Assert.Equal(Path.Combine(folder, "prefs.json"), DataFolder.PrefsPath(folder));
        // Uses the real environment of the machine, so only the absolute form of the path can be
        // checked and not its value.
        Assert.True(Path.IsPathFullyQualified(DataFolder.Resolve(null)));
    }
}
