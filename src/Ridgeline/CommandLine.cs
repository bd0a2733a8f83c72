/*
 * Turns the program's argument list into an Options object and lays the display choices in it over
 * stored settings. Parse walks the arguments once from left to right, and its two local helpers
 * take an option's value from the following argument and move the shared index past it. The first
 * mistake ends the walk with null and one message, so a caller gets either a complete Options or
 * an error. ApplyTo is a separate later step on that result, and it changes only the settings the
 * command line named.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline;

/// <summary>The options the game was started with.</summary>
public sealed class Options
{
    public bool Help;
    public bool Version;
    public bool Headless;
    /// <summary>
    /// Null means no limit was asked for, which differs from an explicit 0, a value the parser
    /// accepts.
    /// </summary>
    public int? Frames;
    public string? Scene;
    public int? Level;
    public string? Screenshot;
    public string? DataDir;
    /// <summary>
    /// The default is an ordinary seed, so the number alone can't show whether --seed 1 was typed;
    /// SeedGiven records that.
    /// </summary>
    public int Seed = 1;
    public bool SeedGiven;
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    /// <summary>--width or --height was given: the stored window size is not used.</summary>
    public bool SizeGiven;
    public bool Development;
    /// <summary>With --dev: a fresh data folder starts with 20 coins instead of 999999.</summary>
    public bool DevLowCoins;
    public string? AudioDump;
    public string? InputScript;
    public bool Autoplay;
    public bool ListLevels;
    /// <summary>
    /// Also turned on by --bench-json and --bench-soldiers, so those work without --bench.
    /// </summary>
    public bool Bench;
    public string? BenchJson;
    public int BenchSoldiers;
    /// <summary>With --bench: count the pixels each drawing pass writes.</summary>
    public bool BenchFragments;
    /// <summary>Display overrides for this run only (null: the stored setting).</summary>
    public bool? VSync;
    /// <summary>
    /// Null means not given, while 0 is a real choice meaning uncapped, so test for null and not
    /// for zero.
    /// </summary>
    public int? FrameCap;
    public QualityLevel? Quality;
    public int? Antialiasing;
    public bool Offline;
    public string? PromoUrl;
    public bool AutoplayStay;
    public bool Campaign;

    /// <summary>Puts this run's command-line choices over the stored display settings.</summary>
    public void ApplyTo(DisplaySettings s)
    {
        // Only a windowed setting is replaced; any other stored mode is left alone. Without
        // --fullscreen the stored mode stands, so a run can't be forced into a window from here.
        if (Fullscreen && s.Mode == WindowMode.Windowed) s.Mode = WindowMode.Fullscreen;
        // The pattern matches any non-null value, so --vsync off (false) overrides a stored true,
        // and only an absent option keeps the stored setting. The same holds below for a frame cap
        // of 0 and antialiasing of 0.
        if (VSync is { } v) s.VSync = v;
        if (FrameCap is { } cap) s.FrameCap = cap;
        if (Quality is { } q) s.Quality = q;
        if (Antialiasing is { } aa) s.Antialiasing = aa;
    }
}

/// <summary>Reads the command line. Scripts and tests rely on these options: keep them stable.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand, not built from the parser: a changed default, allowed value or option name
    /// has to be edited here, in the switch in Parse and in its error message. It is a verbatim
    /// string, so line breaks and indentation are printed as they stand.
    /// </summary>
    public const string Usage =
@"Ridgeline Sniper — a first-person sniper game.

Usage: Ridgeline [options]

  --help               show this help and exit
  --version            print the version and exit
  --list-levels        print one line per level ('level N environment=E vantage=V
                       waves=W helis=H humvees=U tanks=T') and exit
  --headless           run without a window, on fixed 1/60 s steps
  --frames N           quit after N frames
  --scene NAME         open the scene NAME first
  --level N            open mission N (one that does not exist: exit 2)
  --screenshot FILE    save a PNG of the last frame to FILE
  --data-dir DIR       keep saved progress and the log in DIR
  --seed N             seed the random numbers so a run replays exactly
  --width W            window width in pixels (default 1280)
  --height H           window height in pixels (default 720)
  --fullscreen         start in full screen
  --dev                development build: extra diagnostics in the log; a fresh data
                       folder starts with 999999 coins and the ads' release gate open
  --dev-low-coins      with --dev, a fresh data folder starts with 20 coins instead
  --audio-dump FILE    also write the mixed sound to a WAV file
  --input-script FILE  feed timed input from FILE (demonstrations and tests)
  --autoplay           a built-in player plays the mission through the controls; at
                       its end one line 'mission L won|lost coins=C kills=K
                       headshots=H helis=H humvees=U tanks=T frames=N' (vehicles
                       destroyed) is printed and the game exits with 0 (won) or 3
                       (lost). A --frames limit reached first ends the run as
                       usual: no line, exit code 0
  --vsync on|off       wait for the display's refresh, or not (this run only)
  --fps-cap N          at most N frames a second: 30, 60, 120, 144, or 0 for uncapped
  --quality Q          low, medium or high: view distance, decoration, detail and the
                       3D view's resolution
  --antialiasing A     off, 2x, 4x, or auto (off on a software renderer)
  --bench              play a fixed seeded stretch of the menu and of a busy mission
                       (30 unless --level is given) with the built-in player, rendered
                       or --headless, and print frame-time percentiles, the update /
                       render / present split, draws, triangles, allocations,
                       collections, load times and peak memory; --frames N sets the
                       measured battle frames (default 600); with --dev also who
                       allocates and where the time goes (each hook, message, system,
                       physics stage and template build)
  --bench-json FILE    also write the benchmark figures to FILE as JSON
  --bench-soldiers N   release N more soldiers when the benchmark's mission opens
  --bench-fragments    also count the pixels each drawing pass writes (slows the frames)
  --autoplay-stay      with --autoplay: stay on the end screen instead of quitting
  --campaign           with --autoplay: play missions 1 to 30 in order on one data
                       folder, spend the coins between them in the shop, retry a lost
                       mission up to three times; print each mission's line and at the
                       end 'campaign won|lost levels=L missions=M coins=C'; exit 0
                       when mission 30 is won, 3 otherwise
  --offline            play as if there were no network: no ads, no downloads
  --promo-url URL      take the house ads from the promotion site at URL (http or
                       https), e.g. http://127.0.0.1:8765/ for the sample site

Keys: F11 or Alt+Enter toggles full screen, F12 saves a screenshot.";

    /// <summary>Parses the arguments; on a mistake returns null and the message to show.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the current option's value and advances the loop's own
            // index, so the loop does not read that value as an option. Call it once per value,
            // since a second call would consume another argument.
            string? Value()
            {
                // A missing value gives null and leaves the index where it was. Only a double dash
                // marks the next option, so --seed -5 reads -5 as the value, while --scene --dev
                // reports a missing scene name.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            bool Int(out int v, int min, int max)
            {
                // An out parameter must be set on every path, and TryParse below is skipped when
                // there is no value.
                v = 0;
                var s = Value();
                // Both limits are inclusive. Text such as 12.5 or 1,000 and numbers too large for
                // an int fail in TryParse; with --width 300 the parse succeeds but 300 is below
                // 320, so the result is still false.
                return s is not null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;
            }
            switch (a)
            {
                // Parsing goes on after this, so a later bad argument still makes the whole call
                // fail: --help --foo returns the unknown option error.
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--dev": o.Development = true; break;
                case "--dev-low-coins": o.DevLowCoins = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--list-levels": o.ListLevels = true; break;
                case "--bench": o.Bench = true; break;
                case "--bench-json":
                    o.BenchJson = Value(); if (o.BenchJson is null) { error = "--bench-json needs a file name"; return null; }
                    o.Bench = true; break;
                case "--bench-fragments": o.BenchFragments = true; break;
                case "--bench-soldiers":
                    if (!Int(out var bs, 0, 500)) { error = "--bench-soldiers needs a count from 0 to 500"; return null; }
                    o.BenchSoldiers = bs; o.Bench = true; break;
                case "--offline": o.Offline = true; break;
                case "--autoplay-stay": o.AutoplayStay = true; break;
                // Implies --autoplay, because the built-in player is what plays the campaign's
                // missions.
                case "--campaign": o.Campaign = true; o.Autoplay = true; break;
                case "--promo-url":
                    // Keeps the form NormalizeSite returns, not the text as typed; a null from it
                    // ends the parse.
                    o.PromoUrl = Ridgeline.Game.Get_Data_From_Server.NormalizeSite(Value());
                    if (o.PromoUrl is null) { error = "--promo-url needs an http or https address"; return null; }
                    break;
                case "--frames":
                    // All sections of a switch share one scope, so each out variable in it needs a
                    // name of its own.
                    if (!Int(out var f, 0, int.MaxValue)) { error = "--frames needs a whole number of frames"; return null; }
                    o.Frames = f; break;
                case "--level":
                    // Any int passes; whether such a mission exists is not checked here.
                    if (!Int(out var l, int.MinValue, int.MaxValue)) { error = "--level needs a mission number"; return null; }
                    o.Level = l; break;
                case "--seed":
                    if (!Int(out var s, int.MinValue, int.MaxValue)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = s; o.SeedGiven = true; break;
                case "--width":
                    if (!Int(out var w, 320, 16384)) { error = "--width needs a width from 320 to 16384"; return null; }
                    // Either dimension alone sets SizeGiven, and the other keeps its default:
                    // --width 1920 by itself gives 1920 by 720.
                    o.Width = w; o.SizeGiven = true; break;
                case "--height":
                    if (!Int(out var h, 200, 16384)) { error = "--height needs a height from 200 to 16384"; return null; }
                    o.Height = h; o.SizeGiven = true; break;
                case "--vsync":
                    // Matching is exact and case-sensitive. A missing value also falls to the last
                    // arm, so null here means a mistake, and returning at once keeps it from
                    // passing for an option not given.
                    o.VSync = Value() switch { "on" => true, "off" => false, _ => null };
                    if (o.VSync is null) { error = "--vsync needs on or off"; return null; }
                    break;
                case "--fps-cap":
                    // Being in range is not enough: the number must also appear in
                    // DisplaySettings.FrameCaps. The message and the usage text repeat that list
                    // by hand, so change them together.
                    if (!Int(out var cap, 0, 1000) || Array.IndexOf(DisplaySettings.FrameCaps, cap) < 0)
                    { error = "--fps-cap needs 30, 60, 120, 144 or 0 (uncapped)"; return null; }
                    o.FrameCap = cap; break;
                case "--quality":
                    o.Quality = DisplaySettings.ParseQuality(Value());
                    if (o.Quality is null) { error = "--quality needs low, medium or high"; return null; }
                    break;
                case "--antialiasing":
                    // Off is stored as 0 so that null can stand for a mistake; 8x, for example,
                    // gives null and the error.
                    o.Antialiasing = Value() switch { "off" => 0, "2x" => 2, "4x" => 4, "auto" => DisplaySettings.AntialiasingAuto, _ => null };
                    if (o.Antialiasing is null) { error = "--antialiasing needs off, 2x, 4x or auto"; return null; }
                    break;
                case "--scene":
                    o.Scene = Value(); if (o.Scene is null) { error = "--scene needs a scene name"; return null; } break;
                case "--screenshot":
                    o.Screenshot = Value(); if (o.Screenshot is null) { error = "--screenshot needs a file name"; return null; } break;
                case "--data-dir":
                    o.DataDir = Value(); if (o.DataDir is null) { error = "--data-dir needs a folder"; return null; } break;
                case "--input-script":
                    o.InputScript = Value(); if (o.InputScript is null) { error = "--input-script needs a file name"; return null; } break;
                case "--audio-dump":
                    o.AudioDump = Value(); if (o.AudioDump is null) { error = "--audio-dump needs a file name"; return null; } break;
                // Stray values land here too: in --headless 5 the flag takes no value, so 5 is
                // reported as an unknown option, as is the joined form --width=800.
                default:
                    error = $"unknown option: {a}"; return null;
            }
        }
        // Reached only when every argument was accepted. Combinations are not checked, and a
        // repeated option keeps its last value.
        return o;
    }
}
