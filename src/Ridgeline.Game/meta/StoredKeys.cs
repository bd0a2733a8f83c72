/*
 * Names the entries of the saved game: constants for single values, and methods that build one key
 * per weapon or mission. The strings are themselves the save format, so changing one makes
 * existing saves read as if that value had never been set. Numbers are written with the invariant
 * culture, which keeps a key identical under every system language. The weapon rows and guns build
 * some of these strings on their own, so a changed pattern must be changed there too.
 */
namespace Ridgeline.Game;

/// <summary>The keys of the game's save format in the preference store.</summary>
public static class StoredKeys
{
    public const string total_coins = "total_coins";
    public const string levels_unlocked = "levels_unlocked";
    /// <summary>
    /// Holds the equipped weapon's number; game_data writes 1 when it is absent and uses weapon 1
    /// when the number is out of range.
    /// </summary>
    public const string weapon_sel_1 = "weapon_sel_1";
    public const string air_strike_count = "air_strike_count";
    public const string medic_pack_count = "medic_pack_count";
    public const string rocket_count = "rocket_count";
    public const string shield_count = "shield_count";
    public const string saved_missiles = "saved_missiles";
    public const string tut = "tut";
    public const string sound_value = "sound_value";
    public const string music_value = "music_value";
    public const string sen_value = "sen_value";
    public const string selected_language = "selected_language";
    public const string language_selected = "language_selected";
    public const string yes_no_rate_us = "yes_no_rate_us";
    public const string rate_us_pressed = "rate_us_pressed";
    public const string PlayerConsent = "PlayerConsent";
    public const string which_country = "which_country";
    public const string dev_rel = "dev_rel";
    public const string level_start_count = "level_start_count";
    public const string level_end_total_fps = "level_end_total_fps";
    public const string Reelnet_ad_count = "Reelnet_ad_count";
    public const string Reward_ad_count = "Reward_ad_count";
    public const string Admob_ad_count = "Admob_ad_count";
    public const string Home_ad_count = "Home_ad_count";
    public const string Music = "Music";
    public const string Sound = "Sound";
    /// <summary>Subtitles of the voice lines: 1 shown (also when absent), 0 off.</summary>
    public const string subtitles = "subtitles";

    /// <summary>
    /// WeaponUnlocked(3) gives "weapons_unlocked_3"; guns stores 0 there for locked and reads any
    /// other number as owned.
    /// </summary>
    public static string WeaponUnlocked(int n) => "weapons_unlocked_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"weapon_" + n + suffix, suffix being "_clipsize", "_damage" or "_stability".</summary>
    public static string WeaponStat(int n, string suffix) => "weapon_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;

    /// <summary>
    /// No separator stands before the number: Stars(12) gives "stars_value12".
    /// </summary>
    public static string Stars(int mission) => "stars_value" + mission.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
