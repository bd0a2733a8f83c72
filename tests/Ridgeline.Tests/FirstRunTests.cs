using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Ridgeline.Tests;

/// <summary>
/// A fresh data folder played through the real controls: the consent question, the language, the
/// menu, level 1, the shop, the mission (the built-in player fights it), the win, the next level's
/// shop and an upgrade bought with the mission's coins. The script is the one the README's pictures
/// are taken with.
/// </summary>
public class FirstRunTests
{
    private static string Script()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", "screenshots", "first-run.script");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("docs/screenshots/first-run.script");
    }

    [Fact]
    public void From_the_first_launch_to_an_upgrade_paid_with_a_mission_reward()
    {
        var dir = Directory.CreateTempSubdirectory("ridgeline-first-run-").FullName;
        try
        {
            var args = new List<string> { "--headless", "--offline", "--dev", "--dev-low-coins", "--autoplay", "--autoplay-stay", "--seed", "2",
                "--data-dir", dir, "--input-script", Script(), "--frames", "14000" };
            var r = GameProcess.Run(args, TimeSpan.FromMinutes(3));
            Assert.False(r.TimedOut, "the run did not finish in 3 minutes");
            Assert.Equal(0, r.ExitCode);
            Assert.Contains("mission 1 won", r.Stdout);

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            var values = prefs.RootElement.GetProperty("values");
            int Int(string key) => values.GetProperty(key).GetProperty("int").GetInt32();
            Assert.Equal(1, Int("PlayerConsent"));
            Assert.Equal(1, Int("language_selected"));
            Assert.Equal(2, Int("levels_unlocked"));
            Assert.Equal(2, Int("weapon_1_clipsize"));       // the upgrade was bought
            Assert.Equal(1, Int("weapons_unlocked_1"));
            // 20 coins to start with, the reward of the first win, minus the upgrade's price
            var won = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"mission 1 won coins=(\d+)");
            Assert.Equal(20 + int.Parse(won.Groups[1].Value) - Ridgeline.Content.Menus.WeaponShop.Catalogue[0].UpgradePrices[2], Int("total_coins"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
