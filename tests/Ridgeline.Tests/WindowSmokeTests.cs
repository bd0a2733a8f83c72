/*
 * Starts the real game in a window, has it save a screenshot and judges the picture by its colour
 * statistics, since exact pixels are not compared. The display comes from a shared fixture, and
 * the tests are skipped when it has none. One test covers a plain run of the sandbox scene; the
 * other stores display settings first and checks in the log and the picture that they took effect.
 * PictureStats supplies the numbers that separate a drawn scene from an empty frame.
 */
using System;
using System.IO;
using StbImageSharp;
using Xunit.Abstractions;

namespace Ridgeline.Tests;

/// <summary>
/// Classes in this collection share one DisplayFixture, so a private Xvfb server is started once
/// for them and stopped after the last has run.
/// </summary>
[CollectionDefinition("display")]
public class DisplayCollection : ICollectionFixture<DisplayFixture> { }

[Collection("display")]
public class WindowSmokeTests
{
    private readonly DisplayFixture _display;
    private readonly ITestOutputHelper _out;

    public WindowSmokeTests(DisplayFixture display, ITestOutputHelper output) { _display = display; _out = output; }

    [SkippableFact]
    public void Sandbox_renders_a_real_picture_in_a_window()
    {
        // Skip.If ends the test by throwing, so it comes before the temporary folder is created.
        Skip.If(_display.Display is null, _display.WhyNot);
        var dir = Directory.CreateTempSubdirectory("ridgeline-smoke-").FullName;
        try
        {
            var png = Path.Combine(dir, "sandbox.png");
            var r = GameProcess.Run(new[] { "--scene", "sandbox", "--frames", "120", "--screenshot", png, "--data-dir", dir, "--seed", "3" },
                TimeSpan.FromMinutes(3), _display.Display);
            // Written before the assertions, so that a failed run still shows the game's output in
            // the test report.
            _out.WriteLine(r.Stdout);
            _out.WriteLine(r.Stderr);
            Assert.False(r.TimedOut, "the game did not finish its 120 frames in time");
            Assert.Equal(0, r.ExitCode);
            Assert.True(File.Exists(png), "no screenshot was written");

            // Decoded to three bytes per pixel whatever channels the PNG has, because
            // PictureStats.Of steps through the data in threes.
            var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var stats = PictureStats.Of(img.Data, img.Width * img.Height);
            _out.WriteLine($"distinct colours {stats.Distinct}, largest colour share {stats.TopShare:P1}, luminance spread {stats.LumaStdDev:F1}");
            Assert.True(stats.TopShare < 0.5, "one colour covers half the picture: nothing was drawn");
            Assert.True(stats.Distinct > 200, "too few colours for a lit, fogged 3D scene");
            Assert.True(stats.LumaStdDev > 12, "the picture is nearly flat");
            // every variant of the world shader is compiled when the renderer starts; one that fails drops them all
            var log = File.ReadAllText(Path.Combine(dir, "ridgeline.log"));
            Assert.DoesNotContain("could not be built", log);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [SkippableFact]
    public void Stored_display_settings_are_applied_at_start_and_a_refused_one_falls_back_with_one_line()
    {
        Skip.If(_display.Display is null, _display.WhyNot);
        var dir = Directory.CreateTempSubdirectory("ridgeline-display-").FullName;
        try
        {
            // the store is let go before the game starts, or the game would take itself for a second copy
            using (var prefs = new Ridgeline.Platform.PrefsStore(Path.Combine(dir, "prefs.json"), _ => { }))
                new Ridgeline.Platform.DisplaySettings
                {
                    // The stored monitor index counts from zero, so 7 appears in the log as
                    // "Monitor 8".
                    Monitor = 7, VSync = false, FrameCap = 30,
                    Quality = Ridgeline.Platform.QualityLevel.Low, Antialiasing = 2,
                }.Save(prefs);
            var png = Path.Combine(dir, "low.png");
            var r = GameProcess.Run(new[] { "--scene", "sandbox", "--frames", "30", "--screenshot", png, "--data-dir", dir, "--width", "800", "--height", "600" },
                TimeSpan.FromMinutes(2), _display.Display);
            var log = File.ReadAllText(Path.Combine(dir, "ridgeline.log"));
            _out.WriteLine(log);
            Assert.Equal(0, r.ExitCode);
            // Assert.Single fails on no match and also on a repeated one, which holds the game to
            // one line per refused setting.
            Assert.Single(log.Split('\n'), l => l.Contains("Monitor 8 is not connected"));
            Assert.Contains("Display: windowed 800x600, vsync off, frame cap 30, quality low", log);
            var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal((800, 600), (img.Width, img.Height));
            // the middle band is all 3D view: the low quality's scaled picture must have been stretched over it
            int top = img.Height / 4, rows = img.Height / 2;
            // A row of 800 pixels is 2400 bytes; with top 150 and rows 300 the slice runs from
            // byte 360000 up to, but not including, 1080000.
            var band = img.Data[(top * img.Width * 3)..((top + rows) * img.Width * 3)];
            var stats = PictureStats.Of(band, img.Width * rows);
            Assert.True(stats.Distinct > 100 && stats.TopShare < 0.5, $"the scaled 3D view was not drawn ({stats})");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

/// <summary>Simple numbers that tell a drawn scene from an empty or single-colour frame.</summary>
public readonly record struct PictureStats(int Distinct, double TopShare, double LumaStdDev)
{
    /// <summary>
    /// Gathers everything in one pass over packed RGB bytes. The array must hold at least three
    /// bytes per pixel counted, and the count must be above zero, since the share and the mean
    /// divide by it.
    /// </summary>
    public static PictureStats Of(byte[] rgb, int pixels)
    {
        var counts = new System.Collections.Generic.Dictionary<int, int>();
        double sum = 0, sum2 = 0;
        for (int i = 0; i < pixels; i++)
        {
            int r = rgb[i * 3], g = rgb[i * 3 + 1], b = rgb[i * 3 + 2];
            // Keeps the upper six bits of each channel, so shades that differ only in the lowest
            // two bits count as one colour. For example (255, 128, 3) becomes 63, 32 and 0, packed
            // as 260096.
            int key = (r >> 2) << 12 | (g >> 2) << 6 | (b >> 2);
            counts[key] = counts.TryGetValue(key, out var c) ? c + 1 : 1;
            // The weights add up to 1, so the luminance stays between 0 and 255 like the channels.
            double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            sum += y; sum2 += y * y;
        }
        int top = 0;
        foreach (var v in counts.Values) top = Math.Max(top, v);
        double mean = sum / pixels;
        // The variance is the mean of the squares minus the square of the mean: half black and
        // half white gives 32512.5 - 16256.25, a spread of 127.5. On a flat picture rounding can
        // push the difference just below zero, and without Math.Max the root would be NaN.
        return new PictureStats(counts.Count, top / (double)pixels, Math.Sqrt(Math.Max(0, sum2 / pixels - mean * mean)));
    }
}
