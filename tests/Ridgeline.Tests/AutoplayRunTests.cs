using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ridgeline;

namespace Ridgeline.Tests;

/// <summary>
/// <c>--autoplay</c> through the real executable: the one result line and the exit code that goes
/// with it. A run whose <c>--frames</c> limit comes before the end of the mission prints no result
/// line and exits with 0, like any run that reaches its frame limit.
/// </summary>
public class AutoplayRunTests
{
    // "mission keys: ..." and other log lines start with the same word; the result has a number next
    private static readonly Regex MissionLine = new(@"^mission \d");
    private static readonly Regex ResultLine = new(@"^mission (\d+) (won|lost) coins=(\d+) kills=(\d+) headshots=(\d+) helis=(\d+) humvees=(\d+) tanks=(\d+) frames=(\d+)$");

    [Fact]
    public void The_option_is_read_and_explained()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--autoplay", "--level", "2" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Autoplay);
        Assert.False(CommandLine.Parse(new[] { "--headless" }, out _)!.Autoplay);
        Assert.Contains("--autoplay", CommandLine.Usage);
    }

    private static (GameProcess.Result run, string[] results, string dir) Run(int frames, bool dumpAudio = false)
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-autoplay-").FullName;
        var args = new List<string> { "--headless", "--autoplay", "--level", "1", "--frames", frames.ToString(), "--data-dir", dir, "--seed", "3" };
        if (dumpAudio) args.AddRange(new[] { "--audio-dump", Path.Combine(dir, "mix.wav") });
        var r = GameProcess.Run(args, TimeSpan.FromMinutes(3));
        Assert.False(r.TimedOut, "the autoplay run did not finish in 3 minutes");
        var lines = r.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => MissionLine.IsMatch(l)).ToArray();
        return (r, lines, dir);
    }

    private static int StoredInt(string dir, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var v) ? v.GetProperty("int").GetInt32() : -1;
    }

    private static void Cleanup(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_frame_limit_before_the_end_prints_no_result_and_exits_0()
    {
        // 30 frames: the start panel has only just been clicked away
        var (r, results, dir) = Run(30);
        try
        {
            Assert.Equal(0, r.ExitCode);
            Assert.Empty(results);
        }
        finally { Cleanup(dir); }
    }

    [Fact]
    public void A_won_mission_prints_one_line_exits_0_and_unlocks_the_next_level()
    {
        // on a fresh data folder, every wave of level 1 shot down
        const int cap = 60 * 400;
        var (r, results, dir) = Run(cap, dumpAudio: true);
        try
        {
            var line = Assert.Single(results);
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            var m = ResultLine.Match(line);
            Assert.True(m.Success, "not a result line: " + line);
            Assert.Equal(("1", "won"), (m.Groups[1].Value, m.Groups[2].Value));
            int kills = int.Parse(m.Groups[4].Value), heads = int.Parse(m.Groups[5].Value), frames = int.Parse(m.Groups[9].Value);
            Assert.True(kills >= 1, line);
            Assert.InRange(heads, 0, kills);
            Assert.InRange(frames, 60, cap);
            // a first win on a fresh data folder doubles the kill reward; head shots add 5 each
            Assert.Equal(2 * 20 * kills + 5 * heads, int.Parse(m.Groups[3].Value));
            Assert.Equal(0, r.ExitCode);
            Assert.Equal(2, StoredInt(dir, "levels_unlocked"));
            AssertMixHoldsMusicAndTheOpeningLine(Path.Combine(dir, "mix.wav"), frames);
        }
        finally { Cleanup(dir); }
    }

    /// <summary>
    /// The written mix: as long as the run, the music alone before anyone speaks, and mission 1's
    /// opening "kill them all" (one of its takes) right after the start, found by correlating the take
    /// with the mix.
    /// </summary>
    private static void AssertMixHoldsMusicAndTheOpeningLine(string wav, int frames)
    {
        var mix = Ridgeline.Platform.AudioClip.LoadWav(wav);
        Assert.NotNull(mix);
        Assert.InRange(mix!.length, frames / 60f - 1f, frames / 60f + 1f);
        var stereo = new float[mix.samples * mix.channels];
        mix.GetData(stereo, 0);
        // mono at half the rate, as the voice lines are made
        var mono = new float[mix.samples / 2];
        for (int i = 0; i < mono.Length; i++)
            mono[i] = (stereo[4 * i] + stereo[4 * i + 1] + stereo[4 * i + 2] + stereo[4 * i + 3]) * 0.25f;
        const int rate = 22050;
        double quiet = 0;
        for (int i = 0; i < rate / 5; i++) quiet += mono[i] * mono[i];
        Assert.True(Math.Sqrt(quiet / (rate / 5)) > 0.005, "no music under the start of the mission");

        // the best match of any take of the line in the first three seconds, against the best match of
        // lines that are never said at the start of a won mission in the same stretch of the mix: the
        // control sees the same music and gunfire, so only the line itself can make the difference
        float Match(string[] takes, int from, int to)
        {
            float best = 0f;
            foreach (var take in takes)
            {
                var clip = Ridgeline.Platform.AudioClip.LoadOgg(Path.Combine(AssetsFolder(), "voice", take + ".ogg"))!;
                var line = new float[clip.samples];
                clip.GetData(line, 0);
                double lineEnergy = 0;
                for (int k = 0; k < line.Length; k += 3) lineEnergy += line[k] * line[k];
                for (int at = from; at + line.Length < mono.Length && at < to; at += 3)
                {
                    double dot = 0, energy = 0;
                    for (int k = 0; k < line.Length; k += 3) { dot += line[k] * mono[at + k]; energy += mono[at + k] * mono[at + k]; }
                    if (energy > 0) best = Math.Max(best, (float)(dot / Math.Sqrt(lineEnergy * energy)));
                }
            }
            return best;
        }
        float said = Match(new[] { "kill_them_all_1", "kill_them_all_2", "kill_them_all_3" }, 0, 3 * rate);
        float unsaid = Match(new[] { "mission_failed_1", "mission_failed_2", "try_again", "not_good" }, 0, 3 * rate);
        Assert.True(said > 0.08f && said > 3f * unsaid, $"the opening voice line is not in the mix (match {said:F2}, lines not said {unsaid:F2})");
    }

    private static string AssetsFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "voice"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("assets/voice");
    }

    private static readonly Regex LevelLine = new(@"^level (\d+) environment=(\S+) vantage=(\S+) waves=(\d+) helis=(\d+) humvees=(\d+) tanks=(\d+)$");

    [Fact]
    public void A_level_with_every_kind_of_vehicle_ends_with_the_vehicles_it_destroyed()
    {
        // the first level held from the ground that sends helicopters, humvees and tanks
        var list = GameProcess.Run(new List<string> { "--list-levels" }, TimeSpan.FromMinutes(1));
        Assert.Equal(0, list.ExitCode);
        var level = list.Stdout.Split('\n').Select(l => LevelLine.Match(l.TrimEnd('\r'))).Where(m => m.Success)
            .FirstOrDefault(m => m.Groups[3].Value is not ("helicopter" or "boat") && int.Parse(m.Groups[5].Value) > 0 && int.Parse(m.Groups[6].Value) > 0 && int.Parse(m.Groups[7].Value) > 0);
        Assert.True(level is not null, "no level sends every kind of vehicle:\n" + list.Stdout);
        var (helis, humvees, tanks) = (int.Parse(level!.Groups[5].Value), int.Parse(level.Groups[6].Value), int.Parse(level.Groups[7].Value));

        var dir = Directory.CreateTempSubdirectory("ridgeline-autoplay-").FullName;
        try
        {
            var r = GameProcess.Run(new List<string> { "--headless", "--autoplay", "--level", level.Groups[1].Value, "--frames", (60 * 600).ToString(), "--data-dir", dir, "--seed", "3" }, TimeSpan.FromMinutes(3));
            Assert.False(r.TimedOut);
            var line = r.Stdout.Split('\n').Select(l => l.TrimEnd('\r')).Single(l => MissionLine.IsMatch(l));
            var m = ResultLine.Match(line);
            Assert.True(m.Success, "not a result line: " + line);
            var destroyed = (int.Parse(m.Groups[6].Value), int.Parse(m.Groups[7].Value), int.Parse(m.Groups[8].Value));
            // a lost mission may end before the vehicles come; a won one leaves none
            Assert.Equal(r.ExitCode == 0 ? "won" : "lost", m.Groups[2].Value);
            if (m.Groups[2].Value != "won") return;
            // every vehicle the level sent was destroyed (a hovering helicopter may come on top)
            Assert.True(destroyed.Item1 >= helis, line);
            Assert.Equal((humvees, tanks), (destroyed.Item2, destroyed.Item3));
        }
        finally { Cleanup(dir); }
    }
}
