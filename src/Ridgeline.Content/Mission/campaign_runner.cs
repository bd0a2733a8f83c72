using System;
using System.Globalization;
using Ridgeline.Content.Menus;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Mission;

/// <summary>
/// Plays the whole campaign with the built-in player: missions 1 to the last in order on one data
/// folder. After each mission it prints the mission's result line, spends the coins as a plain player
/// would (<see cref="campaign_shopper"/>: a lost mission is restocked before it is tried again) and
/// opens the next mission after a win, or the same one again after a loss, at most
/// <see cref="retries"/> more times. At the end it prints
/// "campaign won|lost levels=L missions=M coins=C" and quits with 0 when the last mission was won
/// (3 otherwise).
/// </summary>
public class campaign_runner : Behaviour
{
    public int retries = 3;
    /// <summary>A mission still going after this many frames (five minutes of play) counts as lost.</summary>
    public int max_mission_frames = 18000;
    /// <summary>
    /// The same for a mission held from a helicopter or boat route (ten minutes). Such a mission ends
    /// itself when the route reaches its turn-back, which the longest routes do at five and a half
    /// minutes, so here the cap only catches a route that never ends.
    /// </summary>
    public int max_route_mission_frames = 36000;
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
    /// <summary>How the next mission is opened (a load of the mission scene by default).</summary>
    public Action<string> load_scene = SceneManager.LoadScene;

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
        if (line is null && ++_missionFrames > max_mission_frames && (_missionFrames > max_route_mission_frames || !OnRoute()))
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
            level++;
        }
        else if (++attempts > retries) { End(false); return; }
        // between missions, won or lost, the player visits the shop before playing on
        campaign_shopper.Spend();
        Open(level);
    }

    /// <summary>The mission under way is held from a moving vantage (a helicopter or boat route).</summary>
    private static bool OnRoute() => Object.FindObjectOfType<Ridgeline.Content.Vehicles.vantage_setup>() is { kind: not "static" };

    private void Open(int mission)
    {
        GameManager.level_no = mission;
        // the end screen's next and restart buttons clear the mission-over flag that holds every
        // soldier's fire; the runner opens the mission itself and must clear it the same way
        game_data.is_game_end = false;
        Time.timeScale = 1f;
        _waitingForScene = true;
        load_scene(MissionScene.Name);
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
/// three medic kits, two air strikes and five rockets for the vehicles, and coins enough to buy the three kits again after
/// a lost mission; with the rest, take the next weapon of the shop only once it can be
/// bought together with the damage upgrades that bring it up to the weapon in hand (a new gun that hits
/// softer than the old one is no gain), and raise that damage at once; otherwise raise the equipped
/// weapon's cheapest stat, damage first, while the coins last. It buys through the same stored keys and
/// price tables as the weapon shop and the item store.
/// </summary>
public static class campaign_shopper
{
    public const int MedicKitsKept = 3;
    public const int AirStrikesKept = 2;
    public const int RocketsKept = 5;
    /// <summary>Coins the weapon shop never gets: enough to buy the medic kits again after a lost mission.</summary>
    public static int Reserve => MedicKitsKept * ItemStorePanel.MedicPacks[0].Price;

    private static readonly string[] StatOrder = { "damage", "clipsize", "stability" };

    public static void Spend()
    {
        int coins = SavedValues.GetInt(StoredKeys.total_coins);
        // the stocks first
        coins = Keep(coins, StoredKeys.medic_pack_count, MedicKitsKept, ItemStorePanel.MedicPacks[0]);
        coins = Keep(coins, StoredKeys.air_strike_count, AirStrikesKept, ItemStorePanel.AirStrikePacks[0]);
        coins = Keep(coins, StoredKeys.rocket_count, RocketsKept, ItemStorePanel.RocketPacks[0]);
        // what is left above the reserve goes to the weapons
        int kept = Math.Min(coins, Reserve);
        coins -= kept;
        // the next weapon, once it can be brought up to the one in hand
        int equipped = Math.Clamp(game_data.Instance?.ist_weapon_no ?? PlayerPrefs.GetInt(StoredKeys.weapon_sel_1, 1), 1, WeaponShop.Catalogue.Length);
        foreach (var w in WeaponShop.Catalogue)
        {
            if (w.Number <= equipped || PlayerPrefs.GetInt(StoredKeys.WeaponUnlocked(w.Number), 0) == 1) continue;
            int damageNow = Level(equipped, "damage");
            int cost = w.Price + UpgradeCost(w, "damage", damageNow);
            if (coins >= cost)
            {
                coins -= w.Price;
                PlayerPrefs.SetInt(StoredKeys.WeaponUnlocked(w.Number), 1);
                PlayerPrefs.SetInt(StoredKeys.weapon_sel_1, w.Number);
                if (game_data.Instance is { } data) data.ist_weapon_no = w.Number;
                equipped = w.Number;
                while (Level(w.Number, "damage") < damageNow && Raise(w, "damage", ref coins)) { }
            }
            break;
        }
        // then the equipped weapon's upgrades, the cheapest first
        var weapon = WeaponShop.Catalogue[equipped - 1];
        while (true)
        {
            string? best = null;
            int bestPrice = int.MaxValue;
            foreach (var suffix in StatOrder)
            {
                int price = NextPrice(weapon, suffix);
                if (price < bestPrice) { best = suffix; bestPrice = price; }
            }
            if (best is null || bestPrice > coins) break;
            Raise(weapon, best, ref coins);
        }
        PlayerPrefs.SetInt(StoredKeys.total_coins, coins + kept);
        // the shop's play button: the equipped weapon's rows exist at their levels and the mission takes them
        foreach (var suffix in StatOrder)
        {
            string key = StoredKeys.WeaponStat(weapon.Number, "_" + suffix);
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, WeaponShop.StartLevel(suffix));
        }
        if (game_data.Instance is { } shopData)
        {
            shopData.ist_clip_size = shopData.ist_clipsize;
            shopData.ist_damage = shopData.ist_damage_level;
            shopData.zoom = shopData.ist_stability_level;
        }
        PlayerPrefs.Save();
    }

    private static int Level(int weapon, string suffix) => PlayerPrefs.GetInt(StoredKeys.WeaponStat(weapon, "_" + suffix), WeaponShop.StartLevel(suffix));

    /// <summary>The price of the stat's next level; int.MaxValue once it is at the top.</summary>
    private static int NextPrice(ShopWeapon weapon, string suffix)
    {
        int now = Level(weapon.Number, suffix);
        if (now >= WeaponShop.LastLevel || now + 1 >= weapon.UpgradePrices.Length) return int.MaxValue;
        return weapon.UpgradePrices[now + 1];
    }

    /// <summary>What raising a stat of a weapon not yet bought from its first level to <paramref name="level"/> costs.</summary>
    private static int UpgradeCost(ShopWeapon weapon, string suffix, int level)
    {
        int cost = 0;
        for (int l = Level(weapon.Number, suffix) + 1; l <= Math.Min(level, WeaponShop.LastLevel) && l < weapon.UpgradePrices.Length; l++) cost += weapon.UpgradePrices[l];
        return cost;
    }

    /// <summary>Buys one level of a stat when the coins cover it.</summary>
    private static bool Raise(ShopWeapon weapon, string suffix, ref int coins)
    {
        int price = NextPrice(weapon, suffix);
        if (price > coins) return false;
        coins -= price;
        PlayerPrefs.SetInt(StoredKeys.WeaponStat(weapon.Number, "_" + suffix), Level(weapon.Number, suffix) + 1);
        return true;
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
