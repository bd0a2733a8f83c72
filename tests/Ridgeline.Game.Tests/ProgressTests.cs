using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class ProgressTests
{
    [Fact]
    public void Fresh_install_equips_weapon_one_and_reads_levels_as_one_without_creating_them()
    {
        using var g = new GameWorld();
        Assert.False(PlayerPrefs.HasKey("weapon_sel_1"));
        Assert.Equal(1, game_data.Instance.ist_weapon_no);
        Assert.Equal(1, PlayerPrefs.GetInt("weapon_sel_1"));
        Assert.Equal(1, game_data.Instance.ist_clipsize);
        PlayerPrefs.SetInt("weapon_sel_1", 3);
        Assert.Equal(1, game_data.Instance.ist_damage_level);
        Assert.False(PlayerPrefs.HasKey("weapon_3_damage"));
        PlayerPrefs.SetInt("weapon_3_stability", 2);
        Assert.Equal(2, game_data.Instance.ist_stability_level);
    }

    [Fact]
    public void Singleton_made_on_demand_survives_scene_loads()
    {
        using var g = new GameWorld();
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
        Assert.Equal(1, got.ist_damage);
        Assert.True(g.W.Log.Contains("You have more than one game_data in the scene. You only need 1, it's a singleton!"));
        g.Frames(1);
        Assert.True(a == null && b == null);
        Assert.Same(got, game_data.Instance);
    }
}
