/*
 * Checks how the window's size, position and full-screen state are stored, loaded and corrected.
 * Each test works on a prefs.json in its own temporary folder: values go in through Save or
 * directly through the store, come back through Load, and KeepOnScreen then judges the position
 * against a list of monitor rectangles. Where a value is rejected, the tests also look for the
 * message in the log of a World created beforehand.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Ridgeline.Host;
using Ridgeline.Platform;

namespace Ridgeline.Tests;

public class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so no case sees
    /// another's stored values; Dispose removes the folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ridgeline-window-").FullName;
    private readonly List<string> _log = new();
    /// <summary>
    /// Left, top, width and height of each monitor.
    /// </summary>
    private static readonly (int, int, int, int)[] OneMonitor = { (0, 0, 1920, 1080) };

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Opens a new store on the same file at each call, so the round trip goes through prefs.json
    /// and not through one object's memory.
    /// </summary>
    private PrefsStore Store() => new(Path.Combine(_dir, "prefs.json"), _log.Add);

    [Fact]
    public void Size_position_and_full_screen_come_back_in_the_next_run()
    {
        new WindowPlacement { Width = 1600, Height = 900, X = 120, Y = 80, Fullscreen = true }.Save(Store());

        var p = WindowPlacement.Load(Store(), 1280, 720, false, sizeGiven: false, fullscreenGiven: false);
        p.KeepOnScreen(OneMonitor);
        Assert.Equal((1600, 900, 120, 80, true), (p.Width, p.Height, p.X, p.Y, p.Fullscreen));
    }

    [Fact]
    public void The_command_line_wins_over_what_was_stored()
    {
        new WindowPlacement { Width = 1600, Height = 900, Fullscreen = false }.Save(Store());
        var p = WindowPlacement.Load(Store(), 800, 600, true, sizeGiven: true, fullscreenGiven: true);
        Assert.Equal((800, 600, true), (p.Width, p.Height, p.Fullscreen));
    }

    [Fact]
    public void A_first_run_opens_at_the_defaults_where_the_window_system_puts_it()
    {
        var p = WindowPlacement.Load(Store(), 1280, 720, false, false, false);
        // A null position means that none is stored, which leaves the placing to the window
        // system.
        Assert.Equal((1280, 720, (int?)null, (int?)null, false), (p.Width, p.Height, p.X, p.Y, p.Fullscreen));
    }

    [Theory]
    [InlineData(100, 100, true)]        // on the monitor
    [InlineData(-1560, 100, false)]     // only 40 px of its top edge on the screen
    [InlineData(-1500, 100, true)]      // mostly off to the left, but its right end can still be grabbed
    [InlineData(100, 1070, false)]      // title bar below the bottom edge
    [InlineData(3000, 200, true)]       // on the second monitor
    [InlineData(100, -40, false)]       // title bar above every monitor
    public void A_stored_position_off_every_monitor_is_dropped(int x, int y, bool kept)
    {
        // The width of 1600 decides the left-hand cases: at x = -1560 the right end reaches 40, at
        // x = -1500 it reaches 100, and only the latter is enough to keep the position.
        var p = new WindowPlacement { Width = 1600, Height = 900, X = x, Y = y };
        using var w = new World(new WorldOptions { LogToConsole = false });
        p.KeepOnScreen(new (int, int, int, int)[] { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) });
        Assert.Equal(kept, p.X is not null);
        Assert.Equal(!kept, w.Log.Contains("off every monitor"));
    }

    [Fact]
    public void A_stored_size_out_of_range_is_dropped_with_a_line()
    {
        var s = Store();
        // One value is too small and the other too large; both fall back to the defaults together,
        // and a single message names the pair.
        s.SetInt(WindowPlacement.WidthKey, 20);
        s.SetInt(WindowPlacement.HeightKey, 99999);
        using var w = new World(new WorldOptions { LogToConsole = false });
        var p = WindowPlacement.Load(s, 1280, 720, false, false, false);
        Assert.Equal((1280, 720), (p.Width, p.Height));
        Assert.True(w.Log.Contains("stored size 20x99999 is out of range"));
    }
}
