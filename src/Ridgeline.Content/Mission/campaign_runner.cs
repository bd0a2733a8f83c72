using System;
using System.Globalization;
using Ridgeline.Content.Menus;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Mission;

/// <summary>
/// Plays the whole campaign with the built-in player: missions 1 to the last in order on one data
/// folder. After each mission it prints the mission's result line; after a win it spends the coins as
/// a plain player would (<see cref="campaign_shopper"/>) and opens the next mission, after a loss it
/// tries the mission again, at most <see cref="retries"/> more times. At the end it prints
/// "campaign won|lost levels=L missions=M coins=C" and quits with 0 when the last mission was won
/// (3 otherwise).
/// </summary>
public class campaign_runner : Behaviour
{
    public int retries = 3;
    /// <summary>A mission still going after this many frames (five minutes of play) counts as lost.</summary>
    public int max_mission_frames = 18000;
    public int last_level = MissionScene.Levels;
    /// <summary>Exit codes: the campaign won, lost.</summary>
    public int exit_won = 0, exit_lost = 3;

    public int level = 1;
    public int attempts;
    public int missions;
    public int levels_won;
    /// <summary>The campaign's last line, once it is over.</summary>
    public string? final_line;
    /// <summary>Where the lines go (the console by default).</summary>
    public Action<string> write_line = Console.Out.WriteLine;

    private bool _waitingForScene;
    private int _missionFrames;

    /// <summary>Opens the campaign on <paramref name="world"/>: the runner survives the scene loads and the built-in player plays every mission.</summary>
    public static campaign_runner Install(World world, int firstLevel = 1)
    {
        autoplay_player.enabled_for_run = true;
        // the runner opens the next mission itself: the player stays on the end screen
        autoplay_player.stay_for_run = true;
        autoplay_player.Install(world);
        var go = new GameObject("campaign_runner");
        DontDestroyOnLoad(go);
        var runner = go.AddComponent<campaign_runner>();
        runner.level = Math.Max(1, firstLevel);
        GameManager.level_no = runner.level;
        autoplay_player.last_result_line = null;
        return runner;
    }

    protected override void Update()
    {
        if (final_line is not null) return;
        if (_waitingForScene)
        {
            // the mission scene of the next attempt is open once its player is
            if (Object.FindObjectOfType<autoplay_player>() is { result_line: null }) { _waitingForScene = false; _missionFrames = 0; }
            return;
        }
        var line = autoplay_player.last_result_line;
        if (line is null && ++_missionFrames > max_mission_frames)
            line = string.Format(CultureInfo.InvariantCulture, "mission {0} lost coins=0 kills={1} out of time after {2} frames", level, GameManager.soldier_killed, _missionFrames);
        if (line is null) return;
        autoplay_player.last_result_line = null;
        missions++;
        write_line(line);
        bool won = line.StartsWith("mission " + level.ToString(CultureInfo.InvariantCulture) + " won", StringComparison.Ordinal);
        if (won)
        {
            levels_won++;
            attempts = 0;
            if (level >= last_level) { End(true); return; }
            campaign_shopper.Spend();
            level++;
        }
        else if (++attempts > retries) { End(false); return; }
        Open(level);
    }

    private void Open(int mission)
    {
        GameManager.level_no = mission;
        _waitingForScene = true;
        SceneManager.LoadScene(MissionScene.Name);
    }

    private void End(bool won)
    {
        int coins = SavedValues.GetInt(StoredKeys.total_coins);
        final_line = string.Format(CultureInfo.InvariantCulture, "campaign {0} levels={1} missions={2} coins={3}", won ? "won" : "lost", levels_won, missions, coins);
        write_line(final_line);
        World.Current.RequestQuit(won ? exit_won : exit_lost);
    }
}

/// <summary>
/// How the campaign's player spends its coins between missions, by a rule a player might follow: keep
/// three medic kits; buy the next weapon of the shop (and take it) as soon as it is affordable;
/// otherwise raise the equipped weapon's cheapest stat, damage first, while the coins last. It buys
/// through the same stored keys and price tables as the weapon shop and the item store.
/// </summary>
public static class campaign_shopper
{
    public const int MedicKitsKept = 3;

    public static void Spend()
    {
        int coins = SavedValues.GetInt(StoredKeys.total_coins);
        // medic kits first
        coins = Keep(coins, StoredKeys.medic_pack_count, MedicKitsKept, ItemStorePanel.MedicPacks[0]);
        // the next weapon when it can be bought
        int equipped = game_data.Instance?.ist_weapon_no ?? PlayerPrefs.GetInt(StoredKeys.weapon_sel_1, 1);
        foreach (var w in WeaponShop.Catalogue)
        {
            if (w.Number <= equipped || PlayerPrefs.GetInt(StoredKeys.WeaponUnlocked(w.Number), 0) == 1) continue;
            if (coins >= w.Price)
            {
                coins -= w.Price;
                PlayerPrefs.SetInt(StoredKeys.WeaponUnlocked(w.Number), 1);
                PlayerPrefs.SetInt(StoredKeys.weapon_sel_1, w.Number);
                equipped = w.Number;
            }
            break;
        }
        // then the equipped weapon's upgrades, the cheapest first
        var weapon = WeaponShop.Catalogue[Math.Clamp(equipped, 1, WeaponShop.Catalogue.Length) - 1];
        while (true)
        {
            string? best = null;
            int bestPrice = int.MaxValue, bestLevel = 0;
            foreach (var suffix in new[] { "damage", "clipsize", "stability" })
            {
                string key = StoredKeys.WeaponStat(weapon.Number, "_" + suffix);
                int now = PlayerPrefs.GetInt(key, WeaponShop.FirstLevel);
                if (now >= WeaponShop.LastLevel || now + 1 >= weapon.UpgradePrices.Length) continue;
                int price = weapon.UpgradePrices[now + 1];
                if (price < bestPrice) { best = key; bestPrice = price; bestLevel = now + 1; }
            }
            if (best is null || bestPrice > coins) break;
            coins -= bestPrice;
            PlayerPrefs.SetInt(best, bestLevel);
        }
        PlayerPrefs.SetInt(StoredKeys.total_coins, coins);
        PlayerPrefs.Save();
    }

    /// <summary>Buys the smallest pack of a stock while it is below <paramref name="kept"/> and the coins last; the coins left.</summary>
    private static int Keep(int coins, string key, int kept, PackOffer pack)
    {
        while (SavedValues.GetInt(key) < kept && coins >= pack.Price)
        {
            coins -= pack.Price;
            PlayerPrefs.SetInt(key, SavedValues.GetInt(key) + pack.Items);
        }
        return coins;
    }
}
