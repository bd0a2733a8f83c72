/*
 * Plays two headless copies of the game at once on a single temporary data folder and checks that
 * only the earlier one's progress is saved. The test seeds the store, launches a child through
 * Start, waits for its log file, launches the other, then collects both outputs through Finish.
 * The result line each child prints last is parsed, and the first child's numbers predict what the
 * reopened store must hold.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Text.RegularExpressions;
using System.Threading;
using Ridgeline.Platform;

namespace Ridgeline.Tests;

/// <summary>Two real copies of the game on one data folder.</summary>
public class SecondCopyTests
{
    /// <summary>
    /// Group 1 is the outcome and group 2 the coins earned, which are added to the seeded total
    /// below.
    /// </summary>
    private static readonly Regex ResultLine = new(@"^mission 1 (won|lost) coins=(\d+) ");

    /// <summary>
    /// Returns while the child is still running, unlike GameProcess.Run, because the two copies
    /// have to overlap.
    /// </summary>
    private static Process Start(string dir, int seed)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? p : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--autoplay", "--level", "1", "--seed", seed.ToString(), "--frames", "24000", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (string stdout, string stderr) Finish(Process p)
    {
        // Both pipes are read during the wait: a child that fills an unread pipe blocks on its
        // write and does not exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); p.WaitForExit(); }
        return (stdout.Result, stderr.Result);
    }

    [Fact]
    public void The_second_copy_says_so_plays_without_saving_and_the_first_keeps_its_progress()
    {
        string dir = Directory.CreateTempSubdirectory("ridgeline-two-copies-").FullName;
        try
        {
            // Closed before the first copy starts, or the test's own store would make that copy
            // the second user of the folder.
            using (var seed = new PrefsStore(DataFolder.PrefsPath(dir), _ => { }))
            {
                seed.SetInt("total_coins", 500);
                seed.SetInt("levels_unlocked", 1);
                seed.Save();
            }
            using var first = Start(dir, 4);
            // the second starts once the first holds the folder
            var clock = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(dir, "ridgeline.log")) && clock.Elapsed.TotalSeconds < 60) Thread.Sleep(20);
            Thread.Sleep(300);
            using var second = Start(dir, 9);
            var (out2, err2) = Finish(second);
            var (out1, err1) = Finish(first);

            Assert.Contains("another copy of the game is using", err2);
            Assert.DoesNotContain("another copy", err1);
            Assert.DoesNotContain("cannot save", err1);
            Assert.DoesNotContain("cannot save", err2);
            // Trim removes the final newline, without which the last element of the split would be
            // empty.
            var m1 = ResultLine.Match(out1.Trim().Split('\n')[^1]);
            var m2 = ResultLine.Match(out2.Trim().Split('\n')[^1]);
            Assert.True(m1.Success && m2.Success, out1 + "\n" + out2);

            // the folder holds the first copy's progress only, in a file that loads cleanly
            var log = new System.Collections.Generic.List<string>();
            using var after = new PrefsStore(DataFolder.PrefsPath(dir), log.Add);
            Assert.Empty(log);
            // With "mission 1 won coins=120" from the first copy, the store must hold 620 coins
            // and 2 unlocked levels; a loss still adds its coins but leaves 1 level.
            Assert.Equal(500 + int.Parse(m1.Groups[2].Value), after.GetInt("total_coins"));
            Assert.Equal(m1.Groups[1].Value == "won" ? 2 : 1, after.GetInt("levels_unlocked"));
            Assert.Empty(Directory.GetFiles(dir, "prefs.json.*tmp"));
            Assert.True(File.Exists(Path.Combine(dir, "ridgeline.second.log")));
            Assert.Contains("another copy", File.ReadAllText(Path.Combine(dir, "ridgeline.second.log")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
