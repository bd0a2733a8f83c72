using Ridgeline.Content.Mission;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Tests;

public class CampaignShopperTests
{
    private static int Stat(int weapon, string suffix) => PlayerPrefs.GetInt(StoredKeys.WeaponStat(weapon, "_" + suffix), 1);

    [Theory]
    // medic kits first (three), then the cheapest upgrades of the rifle, damage first on a tie
    [InlineData(1000, 0, 0, 1, 10, 3, 3, 3)]
    // the next weapon as soon as it is affordable, taken at once, then its own upgrades
    [InlineData(1500, 3, 5, 2, 0, 2, 2, 2)]
    // too little for anything: nothing changes
    [InlineData(50, 3, 5, 1, 50, 1, 1, 1)]
    public void Between_missions_the_coins_go_to_stocks_the_next_weapon_and_upgrades(int coins, int kits, int rockets, int weapon, int left, int damage, int clip, int stability)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        PlayerPrefs.SetInt(StoredKeys.total_coins, coins);
        PlayerPrefs.SetInt(StoredKeys.medic_pack_count, kits);
        PlayerPrefs.SetInt(StoredKeys.rocket_count, rockets);
        PlayerPrefs.SetInt(StoredKeys.air_strike_count, 1);
        campaign_shopper.Spend();
        Assert.Equal(weapon, PlayerPrefs.GetInt(StoredKeys.weapon_sel_1, 1));
        Assert.Equal(left, PlayerPrefs.GetInt(StoredKeys.total_coins));
        Assert.Equal((damage, clip, stability), (Stat(weapon, "damage"), Stat(weapon, "clipsize"), Stat(weapon, "stability")));
        Assert.True(PlayerPrefs.GetInt(StoredKeys.medic_pack_count) >= (coins >= 360 ? campaign_shopper.MedicKitsKept : kits));
        if (weapon > 1) Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.WeaponUnlocked(weapon)));
    }
}
