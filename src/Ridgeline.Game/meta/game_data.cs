using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The equipped weapon's number and upgrade levels, carried from the shop into a mission.</summary>
public class game_data : Singleton<game_data>
{
    public int ist_clip_size = 1;
    public int ist_damage = 1;
    /// <summary>Zoom level of the equipped weapon (from its "_stability" key).</summary>
    public int zoom = 1;
    public int ist_stability = 1;

    /// <summary>From the end of a mission until the player leaves it; enemy attacks pause meanwhile.</summary>
    public static bool is_game_end;

    public static game_data Instance
    {
        get => mInstance;
        set => mInstance = value;
    }

    public int ist_weapon_no
    {
        get
        {
            if (!PlayerPrefs.HasKey(StoredKeys.weapon_sel_1)) PlayerPrefs.SetInt(StoredKeys.weapon_sel_1, 1);
            int n = PlayerPrefs.GetInt(StoredKeys.weapon_sel_1);
            if (DataRanges.WeaponNumber.Contains(n)) return n;
            LoadedValues.Report(SavedValues.FileName, StoredKeys.weapon_sel_1, $"{n} is not a weapon number; weapon {FirstOwnedWeapon} (the first owned) is used");
            return FirstOwnedWeapon;
        }
        set => PlayerPrefs.SetInt(StoredKeys.weapon_sel_1, value);
    }

    /// <summary>Weapon 1 is always owned, so it is the first owned weapon.</summary>
    public const int FirstOwnedWeapon = 1;

    /// <summary>Stored clip-size level of the equipped weapon, 1 when it was never set.</summary>
    public int ist_clipsize => Stat("_clipsize");

    /// <summary>Stored damage level of the equipped weapon, 1 when it was never set. (The field
    /// <see cref="ist_damage"/> is the shop's copy of the same level.)</summary>
    public int ist_damage_level => Stat("_damage");

    /// <summary>Stored stability (zoom) level of the equipped weapon, 1 when it was never set.</summary>
    public int ist_stability_level => Stat("_stability");

    private int Stat(string suffix)
    {
        string key = StoredKeys.WeaponStat(ist_weapon_no, suffix);
        return PlayerPrefs.HasKey(key) ? DataRanges.WeaponStatLevel.Check(PlayerPrefs.GetInt(key), SavedValues.FileName, key) : 1;
    }
}
