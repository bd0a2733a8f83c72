/*
 * Checks that a preferences store copes with a pipe, a device link, an oversized file or a folder
 * in place of its file, with a second store on the same folder, and with leftover temporary files.
 * Plant puts the odd thing in place; the tests then open or read it on a task with a time limit,
 * so that a blocked read fails instead of hanging the run. PrefsFolder supplies the paths and the
 * log whose lines are counted. A second class checks, through a test world's log, that numbers out
 * of range are clamped and reported once per key.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using System.Threading.Tasks;

namespace Ridgeline.Platform.Tests;

/// <summary>
/// Things a player's folder may hold in place of prefs.json, and two copies of the game on one folder.
/// </summary>
public sealed class HostileFileTests
{
    /// <summary>
    /// Only a blocked call uses this up: opening a pipe that has no writer waits, and /dev/zero
    /// never reaches an end.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Gives false on Windows, when the mkfifo command cannot be started (the caught exception) and
    /// when it exits with an error; callers then leave the test early.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Puts the thing named <paramref name="kind"/> at <paramref name="path"/>; false where the system has none.</summary>
    private static bool Plant(string kind, string path)
    {
        switch (kind)
        {
            case "named pipe":
                return MakeFifo(path);
            case "link to /dev/zero":
                if (!File.Exists("/dev/zero")) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "oversized file":
                // One byte over the cap is the smallest size that must be refused. SetLength gives
                // the file that size without writing data, and the using closes it before the
                // store opens it.
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(DataRanges.PrefsFileBytes + 1);
                return true;
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            default:
                // An unknown kind throws rather than returning false, since false would end the
                // test early as a pass.
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// A folder is reported here as a missing file, while the direct read in the next test names it
    /// as a folder.
    /// </summary>
    [Theory]
    [InlineData("named pipe", "not a regular file but a named pipe")]
    [InlineData("link to /dev/zero", "not a regular file but a character device")]
    [InlineData("oversized file", "larger than")]
    [InlineData("folder", "prefs.json is missing")]
    public void A_special_prefs_file_is_logged_and_the_backup_is_used_without_blocking(string kind, string expected)
    {
        using var folder = new PrefsFolder();
        var first = folder.Open();
        // Two saves with different values leave 41 in the main file and 40 in the backup, so the
        // number read later tells which one was used.
        first.SetInt("total_coins", 40);
        first.Save();
        first.SetInt("total_coins", 41);
        first.Save();   // the backup now holds 40
        first.Dispose();
        // The name has to be free, since neither a pipe nor a link can be made over an existing
        // file.
        File.Delete(folder.Prefs);
        if (!Plant(kind, folder.Prefs)) return; // nothing of that kind on this system

        var open = Task.Run(() => new PrefsStore(folder.Prefs, folder.Log.Add));
        Assert.True(open.Wait(Bound), $"opening the store on a {kind} did not return within {Bound.TotalSeconds} s");
        using var store = open.Result;

        Assert.Equal(40, store.GetInt("total_coins"));
        // Cause and recovery must share a single log line, so both texts are looked for in the
        // same entry.
        string line = Assert.Single(folder.Log);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains("restored 1 values from prefs.json.bak", line, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.Damaged), "nothing is copied out of a special file");

        // the next save replaces the odd thing with a real file
        if (kind == "folder") return;
        store.SetInt("total_coins", 42);
        store.Save();
        Assert.Equal(42, folder.Reopen().GetInt("total_coins"));
    }

    [Theory]
    [InlineData("named pipe", "named pipe")]
    [InlineData("link to /dev/zero", "character device")]
    [InlineData("oversized file", "larger than")]
    [InlineData("folder", "folder")]
    public void Safe_reads_refuse_special_files_at_once(string kind, string expected)
    {
        using var folder = new PrefsFolder();
        string path = Path.Combine(folder.Path, "data.json");
        if (!Plant(kind, path)) return;

        // Tuple elements are evaluated left to right, so problem is already set by the read when
        // the second element takes it.
        var read = Task.Run(() => (SafeFile.ReadBytes(path, DataRanges.PrefsFileBytes, out string? problem), problem));
        Assert.True(read.Wait(Bound), $"reading a {kind} did not return within {Bound.TotalSeconds} s");
        Assert.Null(read.Result.Item1);
        Assert.Contains(expected, read.Result.problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Safe_reads_take_regular_files_up_to_the_cap_and_report_missing_ones()
    {
        using var folder = new PrefsFolder();
        string path = Path.Combine(folder.Path, "data.json");
        // The file is five bytes: a three-byte UTF-8 mark and "hi". The mark counts towards the
        // cap but is left out of the text, so a cap of 5 passes and 4 is refused.
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' });
        Assert.Equal("hi", SafeFile.ReadText(path, 5, out string? problem));
        Assert.Null(problem);
        Assert.Null(SafeFile.ReadText(path, 4, out problem));
        Assert.Contains("larger than 4 bytes", problem, StringComparison.Ordinal);
        Assert.Null(SafeFile.ReadBytes(Path.Combine(folder.Path, "none.json"), 5, out problem));
        Assert.Equal(SafeFile.Missing, problem);
    }

    [Fact]
    public void A_second_store_on_the_folder_plays_without_saving_and_never_touches_the_first_ones_progress()
    {
        using var folder = new PrefsFolder();
        var log2 = new List<string>();
        // The order of opening decides the roles: the first store owns the folder and the second
        // becomes read-only. They log to separate lists, so a complaint can be traced to its
        // store.
        using var first = new PrefsStore(folder.Prefs, folder.Log.Add);
        first.SetInt("total_coins", 100);
        first.Save();
        using var second = new PrefsStore(folder.Prefs, log2.Add);

        Assert.False(first.IsReadOnly);
        Assert.True(second.IsReadOnly);
        Assert.Contains(log2, l => l.Contains("another copy of the game is using", StringComparison.Ordinal));
        Assert.Equal(100, second.GetInt("total_coins"));

        // both play at once, saving all the time
        var failures = new List<string>();
        // The ranges cannot overlap: the first store ends at 1000 + 299 = 1299 and the second at
        // -5000 + 299 = -4701, so a stray write would be recognisable.
        void Play(PrefsStore store, int from)
        {
            for (int i = 0; i < 300; i++)
            {
                store.SetInt("total_coins", from + i);
                store.Save();
            }
        }
        var a = new Thread(() => Play(first, 1000));
        var b = new Thread(() => Play(second, -5000));
        a.Start(); b.Start();
        a.Join(); b.Join();
        second.SetInt("levels_unlocked", -7);
        // Even a forced save must write nothing from the read-only store; its WriteCount is
        // checked to be 0 below.
        second.Save(force: true);

        Assert.Empty(folder.Log);
        Assert.Equal(1299, first.GetInt("total_coins"));
        Assert.Equal(-4701, second.GetInt("total_coins"));   // the second plays on with its own values
        // One save before the threads started plus 300 in the loop, each with a changed value.
        Assert.Equal(300 + 1, first.WriteCount);
        Assert.Equal(0, second.WriteCount);
        first.Dispose();
        var after = folder.Reopen(folder.Log.Add);
        Assert.Equal(1299, after.GetInt("total_coins"));
        // Only the second store set this key, so finding it on disk would mean that its data had
        // leaked into the file.
        Assert.False(after.HasKey("levels_unlocked"));
        Assert.Empty(folder.Log);
        Assert.Empty(folder.TempFiles);
    }

    [Fact]
    public void Temporary_files_of_an_interrupted_save_are_found_under_any_name_and_cleared_by_the_next_save()
    {
        using var folder = new PrefsFolder();
        var writer = folder.Open();
        writer.SetInt("total_coins", 7);
        writer.Save();
        byte[] saved = File.ReadAllBytes(folder.Prefs);
        writer.Dispose();
        File.Delete(folder.Prefs);
        // The main file's leftover is complete and the backup's is cut to five bytes, so only the
        // former can give the 7 back. The next save must clear both, including the unusable one.
        File.WriteAllBytes(folder.Prefs + ".4242-0badf00d.tmp", saved);
        File.WriteAllBytes(folder.Prefs + ".bak.4242-0badf00d.tmp", saved[..5]);

        var store = folder.OpenWithLog(out var log);
        Assert.Equal(7, store.GetInt("total_coins"));
        Assert.Contains("restored 1 values from prefs.json.4242-0badf00d.tmp", Assert.Single(log), StringComparison.Ordinal);
        store.SetInt("total_coins", 8);
        store.Save();
        Assert.Empty(folder.TempFiles);
    }
}

/// <summary>The checks of numbers read from files: clamp to the range, one line per file and key.</summary>
public sealed class LoadedValueTests
{
    [Fact]
    public void Values_outside_a_range_are_clamped_and_each_key_is_logged_once()
    {
        using var t = new TestWorld();
        var r = new IntRange(1, 5);
        Assert.Equal(3, r.Check(3, "f.json", "a"));
        // The first bad value of a key is logged; the 999 that follows is clamped just the same
        // but adds no line.
        Assert.Equal(1, r.Check(-3, "f.json", "a"));
        Assert.Equal(5, r.Check(999, "f.json", "a"));
        // The index is ignored when keys are compared for logging, so list[0].b and list[1].b
        // yield one line between them.
        Assert.Equal(5, r.Check(6, "f.json", "list[0].b"));
        Assert.Equal(5, r.Check(7, "f.json", "list[1].b"));
        // The same key in another file counts separately and gets its own line.
        Assert.Equal(5, r.Check(7, "g.json", "a"));
        // NaN has no nearest end of the range, so the caller passes the value to use instead, here
        // 0.5.
        Assert.Equal(0.5f, new FloatRange(0f, 1f).Check(float.NaN, 0.5f, "f.json", "vol"));
        Assert.Equal(32, LoadedValues.Cap(2000, 32, "f.json", "list"));

        Assert.Equal(1, t.W.Log.Count("f.json: a "));
        // The first entry naming -3, not 999, shows that the earliest bad value is the one
        // reported.
        Assert.Contains("f.json: a -3 is outside 1..5; 1 is used", t.W.Log.Recent[0].Message);
        Assert.Equal(1, t.W.Log.Count("f.json: list["));
        Assert.Equal(1, t.W.Log.Count("g.json: a 7"));
        Assert.Equal(1, t.W.Log.Count("f.json: vol NaN is outside 0..1; 0.5 is used"));
        Assert.Equal(1, t.W.Log.Count("f.json: list has 2000 entries; only the first 32 are used"));
    }
}
