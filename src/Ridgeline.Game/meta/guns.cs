/*
 * Makes sure the weapon has an ownership entry, then shows its locked or unlocked object on each
 * enabling. Awake must run before OnEnable, because it sets the number that completes the key.
 */
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A weapon's display object in the shop: its ownership key and its locked or open look.</summary>
public class guns : Behaviour
{
    public int this_weapon_no = 1;
    public GameObject? locked_obj;
    public GameObject? unlocked_obj;
    private int max_upgrade_limit = 5;
    private string weapon_string = "";

    protected override void Awake()
    {
        _ = max_upgrade_limit;
        weapon_string = this_weapon_no.ToString(CultureInfo.InvariantCulture);
        string key = "weapons_unlocked_" + weapon_string;
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, 0);
        // Weapon 1 is set to owned on every Awake, whatever the save holds; game_data relies on it
        // as the fallback weapon.
        if (this_weapon_no == 1) PlayerPrefs.SetInt(key, 1);
    }

    protected override void OnEnable()
    {
        bool owned = PlayerPrefs.GetInt("weapons_unlocked_" + weapon_string) != 0;
        if (locked_obj != null) locked_obj.SetActive(!owned);
        if (unlocked_obj != null) unlocked_obj.SetActive(owned);
    }
}
