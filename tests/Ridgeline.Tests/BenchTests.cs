/*
 * Checks the benchmark figures in two ways: the percentile arithmetic in process on small
 * hand-made samples, and a 60-frame headless bench run through the real executable, whose printed
 * line and JSON report are read back. Timings and memory differ between machines, so the report is
 * mostly judged by how its figures relate to one another, not by exact values. The run works in
 * its own temporary data folder, which is removed even when a check fails.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Ridgeline;

namespace Ridgeline.Tests;

public class BenchTests
{
    /// <summary>
    /// Nearest rank picks an actual sample, never a value between two: sort, then take position
    /// ceil(share * count), counted from 1. For 4, 1, 3, 2 a share of 0.95 gives 3.8, so rank 4 and
    /// the value 4, while 0.50 gives rank 2 and the value 2. No samples must give 0, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 0.99, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.50, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0.95, 4)]
    [InlineData(new double[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 }, 0.95, 100)]
    [InlineData(new double[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 }, 0.50, 50)]
    [InlineData(new double[0], 0.5, 0)]
    public void Percentiles_take_the_nearest_rank(double[] frames, double share, double expected)
    {
        var samples = new List<FrameSample>();
        // Only Update is set, so the expected values hold only while Total adds nothing for the
        // parts left at their defaults.
        foreach (var f in frames) samples.Add(new FrameSample { Update = f });
        Assert.Equal(expected, BenchResult.Percentile(samples, s => s.Total, share));
    }

    [Fact]
    public void A_headless_bench_prints_and_writes_its_figures()
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-bench-").FullName;
        try
        {
            // The "out" folder does not exist yet in the fresh directory, so the run has to create
            // it before it can write the report.
            var json = Path.Combine(dir, "out", "bench.json");
            var r = GameProcess.Run(new[] { "--bench", "--headless", "--level", "1", "--frames", "60", "--bench-json", json, "--data-dir", dir },
                TimeSpan.FromMinutes(2));
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            Assert.Contains("bench: mission 1, seed 1, headless, 60 battle frames", r.Stdout);
            using var doc = JsonDocument.Parse(File.ReadAllText(json));
            var root = doc.RootElement;
            Assert.Equal(60, root.GetProperty("battle_frames").GetInt32());
            var frame = root.GetProperty("frame_ms");
            double p50 = frame.GetProperty("p50").GetDouble(), p99 = frame.GetProperty("p99").GetDouble();
            Assert.True(p50 > 0 && p99 >= p50, $"p50 {p50}, p99 {p99}");
            Assert.True(root.GetProperty("mission_load_ms").GetDouble() > 0);
            Assert.True(root.GetProperty("first_menu_frame_ms").GetDouble() > 0);
            double peak = root.GetProperty("peak_memory_mb").GetDouble(), heap = root.GetProperty("managed_heap_mb").GetDouble();
            Assert.True(peak > 10);
            Assert.True(heap > 1 && heap < peak && root.GetProperty("managed_committed_mb").GetDouble() >= heap, $"heap {heap} MB of {peak} MB");
            Assert.True(root.GetProperty("soldiers_max").GetInt32() >= 1, "the mission's soldiers were not counted");
            double menuMb = root.GetProperty("menu_memory_mb").GetDouble(), loadedMb = root.GetProperty("loaded_memory_mb").GetDouble();
            Assert.True(menuMb > 10 && menuMb <= peak && loadedMb > 10 && loadedMb <= peak, $"menu {menuMb} MB, loaded {loadedMb} MB, peak {peak} MB");

            // where the load went: the build, then the first frame, each no longer than the whole load
            var names = new List<string>();
            double load = root.GetProperty("mission_load_ms").GetDouble(), topLevel = 0;
            foreach (var e in root.GetProperty("mission_load_sections").EnumerateArray())
            {
                names.Add(e.GetProperty("name").GetString()!);
                // Only depth 0 is summed, because time in a nested section already counts in its
                // parent.
                if (e.GetProperty("depth").GetInt32() == 0) topLevel += e.GetProperty("ms").GetDouble();
            }
            Assert.Equal("scene build", names[0]);
            Assert.Contains("first frame", names);
            Assert.Contains("navigation", names);
            // The top-level sections must explain at least half of the load; the extra 1 ms leaves
            // room for rounding. A load of 400 ms accepts sums from 200 to 401.
            Assert.InRange(topLevel, 0.5 * load, load + 1);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
