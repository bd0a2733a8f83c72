/*
 * Checks how display settings are saved to a PrefsStore, loaded again and turned into sample
 * counts, quality presets and resolution lists. The tests that use storage begin with Fixture,
 * which makes a world current and opens a store in a fresh temporary folder; they then load
 * settings and compare the fields as one tuple. The world is needed for its log: Warnings filters
 * it, so a test can demand silence or exactly one complaint. The preset and resolution tests use
 * neither store nor world.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class DisplaySettingsTests
{
    /// <summary>
    /// DisplaySettings.Load is given no world, so this one is made current first and its log is
    /// where Warnings looks. The caller disposes the world; the folder is returned so that a test
    /// can open the same file again.
    /// </summary>
    private static (TestWorld world, PrefsStore prefs, string dir) Fixture()
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-display-").FullName;
        var world = new TestWorld();
        world.W.MakeCurrent();
        return (world, new PrefsStore(Path.Combine(dir, "prefs.json"), _ => { }), dir);
    }

    private static List<string> Warnings(TestWorld w) =>
        w.W.Log.Recent.Where(e => e.Type == LogType.Warning).Select(e => e.Message).ToList();

    [Fact]
    public void Every_setting_survives_a_save_and_a_restart()
    {
        var (world, prefs, dir) = Fixture();
        using var _ = world;
        // These values differ from the defaults the next test pins down, so a field dropped on the
        // way would show up as its default.
        var chosen = new DisplaySettings
        {
            Mode = WindowMode.Borderless, Width = 1600, Height = 900, Monitor = 1, VSync = false,
            FrameCap = 144, Antialiasing = 2, Quality = QualityLevel.Low,
        };
        chosen.Save(prefs);
        // The first store is closed before the reopen, because a second store on a folder in use
        // comes up read-only.
        prefs.Dispose();
        using var reopened = new PrefsStore(Path.Combine(dir, "prefs.json"), _ => { });
        Assert.False(reopened.IsReadOnly);
        var s = DisplaySettings.Load(reopened);
        Assert.Equal((WindowMode.Borderless, 1600, 900, 1, false, 144, 2, QualityLevel.Low),
            (s.Mode, s.Width, s.Height, s.Monitor, s.VSync, s.FrameCap, s.Antialiasing, s.Quality));
        Assert.Empty(Warnings(world));
    }

    [Fact]
    public void A_fresh_store_gives_a_window_with_vsync_uncapped_high_quality_and_automatic_antialiasing()
    {
        var (world, prefs, _) = Fixture();
        using var _w = world;
        var s = DisplaySettings.Load(prefs);
        Assert.Equal((WindowMode.Windowed, 0, 0, true, 0, DisplaySettings.AntialiasingAuto, QualityLevel.High),
            (s.Mode, s.Width, s.Height, s.VSync, s.FrameCap, s.Antialiasing, s.Quality));
        Assert.Equal(0, s.SamplesFor(softwareRenderer: true));
        Assert.Equal(4, s.SamplesFor(softwareRenderer: false));
        // An explicit choice wins over the renderer: automatic gives 0 samples in software, but a
        // chosen 2 stays 2.
        s.Antialiasing = 2;
        Assert.Equal(2, s.SamplesFor(softwareRenderer: true));
        Assert.Empty(Warnings(world));
    }

    [Theory]
    [InlineData(DisplaySettings.ModeKey, "s:maximised", "is not windowed, borderless or fullscreen")]
    [InlineData(DisplaySettings.WidthKey, "i:100", "is outside")]
    [InlineData(DisplaySettings.MonitorKey, "i:-2", "is not a monitor")]
    [InlineData(DisplaySettings.FrameCapKey, "i:75", "Frame cap 75 is not one of")]
    [InlineData(DisplaySettings.AntialiasingKey, "i:8", "Antialiasing 8 is not off, 2x or 4x")]
    [InlineData(DisplaySettings.QualityKey, "s:ultra", "Quality 'ultra' is not low, medium or high")]
    public void A_stored_value_that_is_no_choice_falls_back_to_the_default_with_one_line(string key, string stored, string line)
    {
        var (world, prefs, _) = Fixture();
        using var _w = world;
        var defaults = DisplaySettings.Load(prefs);
        // The prefix carries the stored type: "i:75" becomes SetInt(key, 75) and "s:ultra" becomes
        // SetString(key, "ultra").
        if (stored.StartsWith("s:")) prefs.SetString(key, stored[2..]);
        else prefs.SetInt(key, int.Parse(stored[2..]));
        // A height of 720 completes the pair, leaving the width of 100 as the value at odds; both
        // must still return to their defaults.
        if (key == DisplaySettings.WidthKey) prefs.SetInt(DisplaySettings.HeightKey, 720);
        var s = DisplaySettings.Load(prefs);
        var warning = Assert.Single(Warnings(world));
        Assert.Contains(line, warning);
        Assert.Equal((defaults.Mode, defaults.Width, defaults.Height, defaults.Monitor, defaults.FrameCap, defaults.Antialiasing, defaults.Quality),
            (s.Mode, s.Width, s.Height, s.Monitor, s.FrameCap, s.Antialiasing, s.Quality));
    }

    [Fact]
    public void The_presets_differ_in_every_figure_and_low_draws_least()
    {
        var low = QualityPreset.Low;
        var medium = QualityPreset.Medium;
        var high = QualityPreset.High;
        // The comparison is strict, so two presets sharing even one of these figures fail.
        foreach (Func<QualityPreset, float> f in new Func<QualityPreset, float>[] { p => p.ViewDistance, p => p.DecorationDensity, p => p.DetailDistance, p => p.ResolutionScale, p => p.PointLights })
            Assert.True(f(low) < f(medium) && f(medium) < f(high));
        Assert.Equal(1f, high.ResolutionScale);
        Assert.Equal(4, high.PointLights);
        Assert.Same(low, new DisplaySettings { Quality = QualityLevel.Low }.Preset);
    }

    [Fact]
    public void Offered_resolutions_start_with_the_monitors_own_and_never_exceed_it()
    {
        var list = DisplaySettings.ResolutionsFor(1680, 1050);
        Assert.Equal((1680, 1050), list[0]);
        Assert.All(list, r => Assert.True(r.width <= 1680 && r.height <= 1050));
        Assert.Contains((1280, 720), list);
        // Catches a size listed twice, such as the monitor's own.
        Assert.Equal(list.Count, list.Distinct().Count());
    }
}
