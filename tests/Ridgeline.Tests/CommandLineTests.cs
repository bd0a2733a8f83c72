using System;
using System.Collections.Generic;
using System.IO;
using Ridgeline;

namespace Ridgeline.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs")]
    [InlineData(new[] { "--width", "10" }, "--width needs")]
    [InlineData(new[] { "--scene" }, "--scene needs")]
    [InlineData(new[] { "--bogus" }, "unknown option: --bogus")]
    [InlineData(new[] { "--level", "x" }, "--level needs")]
    [InlineData(new[] { "--promo-url" }, "--promo-url needs")]
    [InlineData(new[] { "--promo-url", "file:///etc/" }, "--promo-url needs")]
    public void Mistakes_are_named(string[] args, string message)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "600", "--scene", "sandbox", "--level", "3", "--screenshot", "a.png",
            "--data-dir", "d", "--seed", "-5", "--width", "800", "--height", "600", "--fullscreen", "--dev", "--audio-dump", "m.wav", "--autoplay", "--input-script", "s.txt",
            "--offline", "--promo-url", "http://127.0.0.1:8765" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless && o.Fullscreen && o.Development && o.SeedGiven && o.Autoplay && o.Offline);
        Assert.Equal("http://127.0.0.1:8765/", o.PromoUrl);
        Assert.Equal("s.txt", o.InputScript);
        Assert.Equal((600, "sandbox", 3, "a.png", "d", -5, 800, 600, "m.wav"),
            (o.Frames!.Value, o.Scene, o.Level!.Value, o.Screenshot, o.DataDir, o.Seed, o.Width, o.Height, o.AudioDump));
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage: Ridgeline")]
    [InlineData(new[] { "--version" }, 0, "Ridgeline Sniper 0.")]
    [InlineData(new[] { "--nope" }, 2, "unknown option")]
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
            var r = GameProcess.Run(new List<string>(args) { "--data-dir", dir }, TimeSpan.FromMinutes(1));
            Assert.Equal(code, r.ExitCode);
            Assert.Contains(text, r.Stdout + r.Stderr);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_mission_past_the_last_is_refused_in_one_line()
    {
        int past = Ridgeline.Content.GameContent.MissionCount + 1;
        var dir = Directory.CreateTempSubdirectory("ridgeline-cli-").FullName;
        try
        {
            var r = GameProcess.Run(new[] { "--headless", "--level", past.ToString(), "--data-dir", dir }, TimeSpan.FromMinutes(1));
            Assert.Equal(2, r.ExitCode);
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
            var r = GameProcess.Run(new[] { "--headless", "--frames", "600", "--data-dir", dir }, TimeSpan.FromMinutes(2));
            Assert.Equal(0, r.ExitCode);
            Assert.True(File.Exists(Path.Combine(dir, "ridgeline.log")));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
