namespace Ridgeline.Platform;

/// <summary>
/// The one table of what the game accepts from its files: the range of every number it loads (saved
/// progress, level layouts, level tables) and a cap on everything that turns into a loop count, an
/// allocation or a file read. A value outside its range is logged once with its file and key and the
/// nearest allowed value is used (see <see cref="IntRange.Check"/>); a list longer than its cap keeps its
/// first entries (<see cref="LoadedValues.Cap"/>); a file above its size cap is treated as absent
/// (<see cref="SafeFile"/>).
/// </summary>
public static class DataRanges
{
    // ---- file sizes (bytes) ----

    /// <summary>prefs.json and its backup: a few hundred keys fill a few kilobytes.</summary>
    public const long PrefsFileBytes = 1L << 20;
    /// <summary>A level data file (layout, level table) under assets/levels.</summary>
    public const long LevelFileBytes = 4L << 20;
    /// <summary>A language table under assets/.</summary>
    public const long LanguageFileBytes = 4L << 20;
    /// <summary>A list downloaded from the promotion site (games, links): 37 entries take a few kilobytes.</summary>
    public const long DownloadedListBytes = 64L << 10;
    /// <summary>A picture downloaded from the promotion site.</summary>
    public const long DownloadedPictureBytes = 4L << 20;
    /// <summary>Largest width or height of a downloaded picture, pixels.</summary>
    public const int DownloadedPictureSide = 4096;
    /// <summary>Seconds one download may take from connecting to its last byte.</summary>
    public const double DownloadSeconds = 10;
    /// <summary>Redirects one download may follow.</summary>
    public const int DownloadRedirects = 3;

    // ---- saved progress (prefs.json) ----

    /// <summary>"total_coins": a balance is never negative; sums saturate at the top.</summary>
    public static readonly IntRange Coins = new(0, int.MaxValue);
    /// <summary>"levels_unlocked": level 1 is always open.</summary>
    public static readonly IntRange LevelsUnlocked = new(1, 9999);
    /// <summary>"weapon_sel_1": weapon numbers start at 1 (0 is never a weapon).</summary>
    public static readonly IntRange WeaponNumber = new(1, 32);
    /// <summary>"weapon_" + n + "_clipsize" / "_damage" / "_stability": the upgrade bar holds five levels.</summary>
    public static readonly IntRange WeaponStatLevel = new(1, 5);
    /// <summary>"weapons_unlocked_" + n, "rate_us_pressed", "dev_rel", "PlayerConsent".</summary>
    public static readonly IntRange Flag = new(0, 1);
    /// <summary>Stocks: "air_strike_count", "medic_pack_count", "rocket_count", "shield_count", "saved_missiles".</summary>
    public static readonly IntRange Stock = new(0, 99_999);
    /// <summary>"tut": the tutorial's step.</summary>
    public static readonly IntRange TutorialStep = new(0, 100);
    /// <summary>"selected_language", "language_selected".</summary>
    public static readonly IntRange LanguageNumber = new(1, 99);
    /// <summary>"yes_no_rate_us": 1 ask to rate, 0 declined, -1 ask first.</summary>
    public static readonly IntRange RateUsChoice = new(-1, 1);
    /// <summary>"level_start_count".</summary>
    public static readonly IntRange LevelStartCount = new(1, 9999);
    /// <summary>"sound_value", "music_value".</summary>
    public static readonly FloatRange Volume = new(0f, 1f);
    /// <summary>"sen_value".</summary>
    public static readonly FloatRange Sensitivity = new(0.1f, 2f);
    /// <summary>"level_end_total_fps".</summary>
    public static readonly FloatRange FrameRate = new(1f, 1000f);

    /// <summary>
    /// The range of the saved whole number under <paramref name="key"/>, or null for a key without one
    /// (the ad counters, unknown keys).
    /// </summary>
    public static IntRange? ForSavedInt(string key)
    {
        switch (key)
        {
            case "total_coins": return Coins;
            case "levels_unlocked": return LevelsUnlocked;
            case "weapon_sel_1": return WeaponNumber;
            case "air_strike_count":
            case "medic_pack_count":
            case "rocket_count":
            case "shield_count":
            case "saved_missiles": return Stock;
            case "tut": return TutorialStep;
            case "selected_language":
            case "language_selected": return LanguageNumber;
            case "yes_no_rate_us": return RateUsChoice;
            case "rate_us_pressed":
            case "dev_rel":
            case "PlayerConsent": return Flag;
            case "level_start_count": return LevelStartCount;
        }
        if (key.StartsWith("weapons_unlocked_", System.StringComparison.Ordinal)) return Flag;
        if (key.StartsWith("weapon_", System.StringComparison.Ordinal)
            && (key.EndsWith("_clipsize", System.StringComparison.Ordinal) || key.EndsWith("_damage", System.StringComparison.Ordinal)
                || key.EndsWith("_stability", System.StringComparison.Ordinal)))
            return WeaponStatLevel;
        return null;
    }

    /// <summary>The range of the saved float under <paramref name="key"/>, or null for a key without one.</summary>
    public static FloatRange? ForSavedFloat(string key) => key switch
    {
        "sound_value" or "music_value" => Volume,
        "sen_value" => Sensitivity,
        "level_end_total_fps" => FrameRate,
        _ => null,
    };

    // ---- place layouts ----

    /// <summary>Any point of a layout, metres from the middle of the place.</summary>
    public static readonly FloatRange Coordinate = new(-100_000f, 100_000f);
    /// <summary>Width or depth of one structure in metres (above 0).</summary>
    public static readonly FloatRange StructureSize = new(0f, 300f);
    /// <summary>Height given to one structure, metres.</summary>
    public static readonly FloatRange StructureHeight = new(0.1f, 200f);
    /// <summary>Turns (structure yaw, look limits), degrees.</summary>
    public static readonly FloatRange Turn = new(-720f, 720f);
    /// <summary>Floors of a building.</summary>
    public static readonly IntRange Floors = new(1, 12);
    /// <summary>Repeats within one structure: market stalls per row, crates in a stack, bag courses.</summary>
    public static readonly IntRange StructureRepeats = new(1, 50);
    /// <summary>Height of the vantage point above the ground under it, metres.</summary>
    public static readonly FloatRange AboveGround = new(-20f, 200f);
    /// <summary>A first enemy's kind: an index into the mission's enemy templates.</summary>
    public static readonly IntRange FirstEnemyKind = new(0, 99);

    /// <summary>First enemies placed when the mission opens (each is a soldier on the field at once).</summary>
    public const int MaxFirstEnemies = 32;
    /// <summary>Points of one list (spawn, wander and firing positions, routes and their stops, container points).</summary>
    public const int MaxPoints = 500;
    /// <summary>Buildings and props of one place.</summary>
    public const int MaxStructures = 2000;
    /// <summary>Scattered decoration pieces of one decoration list.</summary>
    public const int MaxScatter = 20_000;

    // ---- level tables ----

    /// <summary>Waves of one level.</summary>
    public static readonly IntRange Waves = new(0, 20);
    /// <summary>Bound of a wave's random size (wave sizes are kept within 2..10 anyway).</summary>
    public static readonly IntRange WaveSizeBound = new(1, 100);
    /// <summary>Vehicles of one kind in one level.</summary>
    public static readonly IntRange Vehicles = new(0, 20);
    /// <summary>Levels one table may describe.</summary>
    public const int MaxLevels = 200;
}
