/*
 * Tests the command line first in process, then through the real executable. Parse returns either
 * options or null with an error text, and ApplyTo lays the display options that were given over a
 * settings object. The executable tests check what a caller sees: exit code 0 for a run that
 * completes, 2 for arguments that are refused, and the text printed. Each of those runs gets a
 * fresh data folder, so no saved progress or log carries over from one to the next.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Ridgeline;
using Ridgeline.Platform;

namespace Ridgeline.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The cases cover a missing value, a value of the wrong kind, one outside the accepted range
    /// or set, and an unknown option. Only a fragment of each message is compared, which leaves the
    /// rest of the wording free to change.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs")]
    [InlineData(new[] { "--width", "10" }, "--width needs")]
    [InlineData(new[] { "--scene" }, "--scene needs")]
    [InlineData(new[] { "--bogus" }, "unknown option: --bogus")]
    [InlineData(new[] { "--level", "x" }, "--level needs")]
    [InlineData(new[] { "--promo-url" }, "--promo-url needs")]
    [InlineData(new[] { "--promo-url", "file:///etc/" }, "--promo-url needs")]
    [InlineData(new[] { "--bench-json" }, "--bench-json needs")]
    [InlineData(new[] { "--vsync", "maybe" }, "--vsync needs on or off")]
    [InlineData(new[] { "--fps-cap", "75" }, "--fps-cap needs 30, 60, 120, 144 or 0")]
    [InlineData(new[] { "--quality", "ultra" }, "--quality needs low, medium or high")]
    [InlineData(new[] { "--antialiasing", "8x" }, "--antialiasing needs")]
    [InlineData(new[] { "--bench-soldiers", "-1" }, "--bench-soldiers needs")]
    public void Mistakes_are_named(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // A leading dash does not by itself make a value invalid: --seed takes -5 here, while
        // --frames refuses -3 above.
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "600", "--scene", "sandbox", "--level", "3", "--screenshot", "a.png",
            "--data-dir", "d", "--seed", "-5", "--width", "800", "--height", "600", "--fullscreen", "--dev", "--dev-low-coins", "--audio-dump", "m.wav", "--autoplay", "--input-script", "s.txt",
            "--bench", "--bench-json", "b.json", "--bench-soldiers", "40", "--bench-fragments",
            "--vsync", "off", "--fps-cap", "144", "--quality", "medium", "--antialiasing", "2x",
            "--offline", "--promo-url", "http://127.0.0.1:8765", "--autoplay-stay", "--list-levels", "--campaign" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless && o.Fullscreen && o.Development && o.DevLowCoins && o.SeedGiven && o.Autoplay && o.Bench && o.Offline && o.AutoplayStay && o.ListLevels && o.Campaign && o.BenchFragments);
        // The address was given without a trailing slash and must come back with one.
        Assert.Equal("http://127.0.0.1:8765/", o.PromoUrl);
        Assert.Equal(("s.txt", "b.json", 40), (o.InputScript, o.BenchJson, o.BenchSoldiers));
        // The words are turned into values: "off" becomes false and "2x" becomes 2. These
        // properties are nullable, so an option that was not given can be told from one set to
        // false or 0.
        Assert.Equal((false, 144, QualityLevel.Medium, 2), (o.VSync!.Value, o.FrameCap!.Value, o.Quality!.Value, o.Antialiasing!.Value));
        Assert.Equal((600, "sandbox", 3, "a.png", "d", -5, 800, 600, "m.wav"),
            (o.Frames!.Value, o.Scene, o.Level!.Value, o.Screenshot, o.DataDir, o.Seed, o.Width, o.Height, o.AudioDump));
    }

    [Fact]
    public void Display_options_override_the_stored_settings_for_the_run_only()
    {
        // The four values overridden below all differ from what the options ask for, so an
        // override that is skipped shows up as a failure.
        var stored = new DisplaySettings { Mode = WindowMode.Windowed, Width = 1600, Height = 900, VSync = true, FrameCap = 60, Quality = QualityLevel.High, Antialiasing = 4 };
        // ApplyTo changes the object it is handed, so each step works on its own clone and the
        // stored settings stay available for comparison.
        var untouched = stored.Clone();
        CommandLine.Parse(new[] { "--headless" }, out _)!.ApplyTo(untouched);
        Assert.Equal((1600, 900, true, 60, QualityLevel.High, 4), (untouched.Width, untouched.Height, untouched.VSync, untouched.FrameCap, untouched.Quality, untouched.Antialiasing));

        // A cap of 0 and antialiasing "off" are real choices that must replace 60 and 4, not be
        // mistaken for options left out.
        var o = CommandLine.Parse(new[] { "--vsync", "off", "--fps-cap", "0", "--quality", "low", "--antialiasing", "off" }, out _)!;
        var run = stored.Clone();
        o.ApplyTo(run);
        Assert.Equal((1600, 900, false, 0, QualityLevel.Low, 0), (run.Width, run.Height, run.VSync, run.FrameCap, run.Quality, run.Antialiasing));
        // The stored object must be unchanged after the run's copy was altered, which also proves
        // that Clone does not share these values.
        Assert.Equal((1600, true, QualityLevel.High), (stored.Width, stored.VSync, stored.Quality));

        var full = stored.Clone();
        CommandLine.Parse(new[] { "--fullscreen" }, out _)!.ApplyTo(full);
        Assert.Equal(WindowMode.Fullscreen, full.Mode);
        // --fullscreen turns a windowed setting into Fullscreen, but a stored Borderless mode
        // already fills the screen and is kept.
        var borderless = stored.Clone();
        borderless.Mode = WindowMode.Borderless;
        CommandLine.Parse(new[] { "--fullscreen" }, out _)!.ApplyTo(borderless);
        Assert.Equal(WindowMode.Borderless, borderless.Mode);
        foreach (var option in new[] { "--vsync", "--fps-cap", "--quality", "--antialiasing", "--bench", "--bench-json", "--bench-soldiers", "--bench-fragments" })
            Assert.Contains(option, CommandLine.Usage);
    }

    /// <summary>
    /// Levels 0 and -1 are readable numbers, so they are refused as missions that do not exist,
    /// with a different message from the one for "x". An input script that cannot be read is only
    /// reported: the run goes on and still exits with 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage: Ridgeline")]
    [InlineData(new[] { "--version" }, 0, "Ridgeline Sniper 0.")]
    [InlineData(new[] { "--nope" }, 2, "unknown option")]
    [InlineData(new[] { "--list-levels" }, 0, "level 30 environment=oil_refinery vantage=ridge")]
    [InlineData(new[] { "--headless", "--scene", "nowhere" }, 2, "no scene is called 'nowhere'")]
    [InlineData(new[] { "--headless", "--level", "1", "--frames", "120" }, 0, "Ridgeline Sniper")]
    [InlineData(new[] { "--headless", "--level", "0" }, 2, "--level 0: there is no such mission; missions are 1 to")]
    [InlineData(new[] { "--headless", "--level", "-1" }, 2, "--level -1: there is no such mission")]
    [InlineData(new[] { "--headless", "--input-script", "/nonexistent/script.txt", "--frames", "5" }, 0, "cannot be read")]
    public void Exit_codes_of_the_real_executable(string[] args, int code, string text)
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-cli-").FullName;
        try
        {
            // The data folder is added after the case's own arguments, so a case must not end in
            // an option that still waits for its value, or it would take "--data-dir" as that
            // value.
            var r = GameProcess.Run(new List<string>(args) { "--data-dir", dir }, TimeSpan.FromMinutes(1));
            Assert.Equal(code, r.ExitCode);
            Assert.Contains(text, r.Stdout + r.Stderr);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_mission_past_the_last_is_refused_in_one_line()
    {
        // Derived from the content, so the test holds when missions are added: with 30 missions it
        // asks for 31 and expects "1 to 30" in the message.
        int past = Ridgeline.Content.GameContent.MissionCount + 1;
        var dir = Directory.CreateTempSubdirectory("ridgeline-cli-").FullName;
        try
        {
            var r = GameProcess.Run(new[] { "--headless", "--level", past.ToString(), "--data-dir", dir }, TimeSpan.FromMinutes(1));
            Assert.Equal(2, r.ExitCode);
            // The whole error stream is compared, so a stack trace or a second line would fail the
            // test.
            Assert.Equal($"Ridgeline: --level {past}: there is no such mission; missions are 1 to {past - 1}", r.Stderr.Trim());
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")), "a refused mission must not touch the saved progress");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Headless_run_of_600_frames_exits_cleanly_and_writes_its_log()
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-cli-").FullName;
        try
        {
            // No level or scene is named, so this covers the default start, and the log must land
            // in the folder given by --data-dir.
            var r = GameProcess.Run(new[] { "--headless", "--frames", "600", "--data-dir", dir }, TimeSpan.FromMinutes(2));
            Assert.Equal(0, r.ExitCode);
            Assert.True(File.Exists(Path.Combine(dir, "ridgeline.log")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
