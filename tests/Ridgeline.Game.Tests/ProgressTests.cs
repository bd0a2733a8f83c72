/*
 * Checks how saved weapon values and settings are read back, and how the game_data singleton is
 * found or made. Tests open a GameWorld, put raw values into PlayerPrefs and read them through
 * game_data or SavedValues, so what is stored and what is read can differ and are compared
 * separately. The world's log is the second thing checked, since a corrected value must be
 * reported. Where a test places game_data components itself, it does so before reading Instance,
 * because that read decides which object is kept.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class ProgressTests
{
    [Fact]
    public void Fresh_install_equips_weapon_one_and_reads_levels_as_one_without_creating_them()
    {
        using var g = new GameWorld();
        // Must come before any getter runs: the next two lines show that reading the weapon number
        // leaves 1 stored under this key.
        Assert.False(PlayerPrefs.HasKey("weapon_sel_1"));
        Assert.Equal(1, game_data.Instance.ist_weapon_no);
        Assert.Equal(1, PlayerPrefs.GetInt("weapon_sel_1"));
        Assert.Equal(1, game_data.Instance.ist_clipsize);
        PlayerPrefs.SetInt("weapon_sel_1", 3);
        Assert.Equal(1, game_data.Instance.ist_damage_level);
        Assert.False(PlayerPrefs.HasKey("weapon_3_damage"));
        // Weapon 3 is still selected, so a getter that kept looking at weapon 1 would miss this 2.
        PlayerPrefs.SetInt("weapon_3_stability", 2);
        Assert.Equal(2, game_data.Instance.ist_stability_level);
    }

    [Theory]
    // stored key, stored value, what the getter reads, the log line (empty: none)
    [InlineData("weapon_sel_1", 999, 1, "prefs.json: weapon_sel_1 999 is not a weapon number; weapon 1 (the first owned) is used")]
    [InlineData("weapon_sel_1", 0, 1, "prefs.json: weapon_sel_1 0 is not a weapon number")]
    [InlineData("weapon_sel_1", -4, 1, "prefs.json: weapon_sel_1 -4 is not a weapon number")]
    [InlineData("weapon_1_clipsize", 0, 1, "prefs.json: weapon_1_clipsize 0 is outside 1..5; 1 is used")]
    [InlineData("weapon_1_clipsize", -3, 1, "prefs.json: weapon_1_clipsize -3 is outside 1..5; 1 is used")]
    [InlineData("weapon_1_damage", 9, 5, "prefs.json: weapon_1_damage 9 is outside 1..5; 5 is used")]
    [InlineData("weapon_1_stability", 3, 3, "")]
    public void Saved_weapon_values_out_of_range_read_as_the_nearest_valid_one_and_are_logged_once(string key, int stored, int read, string logged)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt(key, stored);
        // The last arm takes weapon_1_stability; a new row with another key needs its own arm, or
        // it would read the stability level.
        int Read() => key switch
        {
            "weapon_sel_1" => game_data.Instance.ist_weapon_no,
            "weapon_1_clipsize" => game_data.Instance.ist_clipsize,
            "weapon_1_damage" => game_data.Instance.ist_damage_level,
            _ => game_data.Instance.ist_stability_level,
        };
        Assert.Equal(read, Read());
        // The second read proves, with the count of 1 below, that the warning is not repeated.
        Assert.Equal(read, Read());
        Assert.Equal(stored, PlayerPrefs.GetInt(key));   // the file keeps what it holds
        if (logged.Length > 0) Assert.Equal(1, g.W.Log.Count(logged));
        else Assert.Equal(0, g.W.Log.Count("prefs.json"));
    }

    [Theory]
    // a volume or sensitivity the audio and the look cannot use reads as the nearest usable one
    [InlineData("sound_value", float.NaN, 0.5f)]
    [InlineData("music_value", 7f, 1f)]
    [InlineData("music_value", -1f, 0f)]
    [InlineData("sen_value", float.PositiveInfinity, 2f)]
    [InlineData("sen_value", 0f, 0.1f)]
    [InlineData("level_end_total_fps", float.NaN, 60f)]
    public void Saved_settings_out_of_range_read_as_usable_values(string key, float stored, float read)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetFloat(key, stored);
        // Only the NaN rows end at the fallback; the others go to a limit, such as 7 to 1 or
        // infinity to 2.
        float fallback = key == "level_end_total_fps" ? 60f : 0.5f;
        Assert.Equal(read, SavedValues.GetFloat(key, fallback));
        Assert.Equal(1, g.W.Log.Count("prefs.json: " + key + " "));
    }

    [Fact]
    public void Singleton_made_on_demand_survives_scene_loads()
    {
        using var g = new GameWorld();
        // The scene builds nothing, so the game_data found after the switch was made by Instance.
        SceneRegistry.Register("progress_empty", () => { });
        g.W.SwitchScene("progress_empty");
        var first = game_data.Instance;
        Assert.Equal("game_data", first.gameObject.name);
        g.W.SwitchScene("progress_empty");
        Assert.Same(first, game_data.Instance);
    }

    [Fact]
    public void Singleton_takes_the_one_in_the_scene_and_renames_it()
    {
        using var g = new GameWorld();
        var mine = new GameObject("holder").AddComponent<game_data>();
        mine.ist_damage = 3;
        Assert.Same(mine, game_data.Instance);
        Assert.Equal("game_data", mine.gameObject.name);
    }

    [Fact]
    public void Two_singletons_in_the_scene_are_both_destroyed_and_a_fresh_one_made()
    {
        using var g = new GameWorld();
        var a = new GameObject("a").AddComponent<game_data>();
        var b = new GameObject("b").AddComponent<game_data>();
        a.ist_damage = 5;
        var got = game_data.Instance;
        Assert.NotSame(a, got);
        Assert.NotSame(b, got);
        // The destroyed one held 5, so 1 shows that its state is not carried over.
        Assert.Equal(1, got.ist_damage);
        Assert.True(g.W.Log.Contains("You have more than one game_data in the scene. You only need 1, it's a singleton!"));
        // Destruction takes effect with the frame; before it the two references need not compare
        // equal to null.
        g.Frames(1);
        Assert.True(a == null && b == null);
        Assert.Same(got, game_data.Instance);
    }
}
