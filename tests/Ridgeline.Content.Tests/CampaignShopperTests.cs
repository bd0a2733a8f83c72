using System.Collections.Generic;
using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

[Collection("mission scene")]
public class CampaignShopperTests
{
    private static int Stat(int weapon, string suffix) => PlayerPrefs.GetInt(StoredKeys.WeaponStat(weapon, "_" + suffix), Menus.WeaponShop.StartLevel(suffix));

    [Theory]
    // medic kits first (three), an air strike to keep two; coins for three kits stay back; then the cheapest upgrades of the rifle, damage first on a tie
    // (the scope's row starts at level 3)
    [InlineData(1500, 0, 1, 5, 1, 1, 470, 3, 3, 3)]
    // the next weapon as soon as it is affordable and hits as hard as the rifle, taken at once, then its own upgrades
    [InlineData(2000, 3, 1, 5, 1, 2, 470, 3, 3, 3)]
    // a new weapon that could not be brought up to the rifle's damage is not bought: the rifle's other stats instead
    [InlineData(2000, 3, 2, 5, 5, 1, 640, 5, 5, 4)]
    // enough for the weapon and its damage up to the rifle's: bought and raised at once
    [InlineData(2100, 3, 2, 5, 5, 2, 370, 5, 2, 3)]
    // out of rockets: a pack of five for the vehicles, the rest held back
    [InlineData(400, 3, 2, 0, 1, 1, 250, 1, 1, 3)]
    // too little for anything: nothing changes
    [InlineData(50, 3, 1, 5, 1, 1, 50, 1, 1, 3)]
    public void Between_missions_the_coins_go_to_stocks_the_next_weapon_and_upgrades(int coins, int kits, int strikes, int rockets, int rifleDamage,
        int weapon, int left, int damage, int clip, int stability)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        PlayerPrefs.SetInt(StoredKeys.total_coins, coins);
        PlayerPrefs.SetInt(StoredKeys.medic_pack_count, kits);
        PlayerPrefs.SetInt(StoredKeys.air_strike_count, strikes);
        PlayerPrefs.SetInt(StoredKeys.rocket_count, rockets);
        PlayerPrefs.SetInt(StoredKeys.WeaponStat(1, "_damage"), rifleDamage);
        campaign_shopper.Spend();
        Assert.Equal(weapon, PlayerPrefs.GetInt(StoredKeys.weapon_sel_1, 1));
        Assert.Equal(left, PlayerPrefs.GetInt(StoredKeys.total_coins));
        Assert.Equal((damage, clip, stability), (Stat(weapon, "damage"), Stat(weapon, "clipsize"), Stat(weapon, "stability")));
        if (coins >= 400) Assert.Equal((campaign_shopper.MedicKitsKept, campaign_shopper.AirStrikesKept, campaign_shopper.RocketsKept),
            (PlayerPrefs.GetInt(StoredKeys.medic_pack_count), PlayerPrefs.GetInt(StoredKeys.air_strike_count), PlayerPrefs.GetInt(StoredKeys.rocket_count)));
        if (weapon > 1) Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.WeaponUnlocked(weapon)));
    }

    [Theory]
    // a won mission opens the next, a lost one the same again, both restocked and with the soldiers free to fire
    [InlineData("mission 4 won coins=300 kills=9", 5, 0)]
    [InlineData("mission 4 lost coins=60 kills=3", 4, 1)]
    public void The_runner_opens_the_next_attempt_restocked_and_with_the_mission_over_flag_clear(string result, int nextLevel, int attempts)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        PlayerPrefs.SetInt(StoredKeys.total_coins, 400);
        PlayerPrefs.SetInt(StoredKeys.medic_pack_count, 0);
        var runner = new GameObject("runner").AddComponent<campaign_runner>();
        runner.level = 4;
        var opened = new List<string>();
        runner.load_scene = opened.Add;
        runner.write_line = _ => { };
        // the mission just ended: the end screen set the flag that holds every soldier's fire
        game_data.is_game_end = true;
        autoplay_player.last_result_line = result;
        try
        {
            w.Step(1f / 60f);
            Assert.Equal(new[] { MissionScene.Name }, opened);
            Assert.Equal((nextLevel, attempts), (GameManager.level_no, runner.attempts));
            Assert.False(game_data.is_game_end);
            Assert.Equal(campaign_shopper.MedicKitsKept, PlayerPrefs.GetInt(StoredKeys.medic_pack_count));
        }
        finally
        {
            game_data.is_game_end = false;
            autoplay_player.last_result_line = null;
        }
    }

    [Theory]
    // a mission held from the ridge is cut off at the cap; one held from a route runs on to its turn-back,
    // and only a route that never ends is cut off at the longer cap
    [InlineData("static", 5, true)]
    [InlineData("helicopter", 5, false)]
    [InlineData("boat", 5, false)]
    [InlineData("helicopter", 9, true)]
    public void A_mission_still_going_at_the_cap_is_lost_unless_its_route_is_still_flying(string vantage, int frames, bool cutOff)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        autoplay_player.last_result_line = null;
        new GameObject("vantage").AddComponent<Ridgeline.Content.Vehicles.vantage_setup>().kind = vantage;
        var runner = new GameObject("runner").AddComponent<campaign_runner>();
        runner.level = 9;
        runner.max_mission_frames = 3;
        runner.max_route_mission_frames = 8;
        var lines = new List<string>();
        runner.write_line = lines.Add;
        runner.load_scene = _ => { };
        for (int i = 0; i < frames; i++) w.Step(1f / 60f);
        if (cutOff) Assert.StartsWith("mission 9 lost coins=0 kills=0 out of time", Assert.Single(lines));
        else Assert.Empty(lines);
    }
}
