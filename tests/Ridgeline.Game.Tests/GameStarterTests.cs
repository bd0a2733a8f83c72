/*
 * Tests how game_starter opens a mission: it settles the mission number, creates the environment
 * and its enemies from templates, keeps the game frozen until start_the_game, and calls on the
 * adverts and the voice. Open builds the starter, HUD and player in one go, with stub templates
 * that make the results easy to read. The mission number, and any advert or voice stub, must be in
 * place before Open is called, since much of the work is done by the time the build ends.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class GameStarterTests
{
    private sealed class SpawnProbe : Behaviour
    {
        /// <summary>
        /// Stays at -1 unless my_spawn_id is called, which cannot be confused with a spawn point
        /// index of 0 to 3.
        /// </summary>
        public int id = -1;
        public void my_spawn_id(int p) => id = p;
    }

    private sealed class FakeAds : Behaviour, IAdManager
    {
        public List<string> calls = new();
        public void ShowBanner(BANNERTYPE type) => calls.Add("banner " + type);
        public void HideBanner() => calls.Add("hide");
        public void ShowInterstitial(INTERSTITIALTYPE type, bool dateChecker) => calls.Add($"interstitial {type} {dateChecker}");
    }

    private sealed class Voice : Behaviour
    {
        public int kill_them_all;
        public void play_kill_them_all() => kill_them_all++;
    }

    /// <summary>
    /// The elements are indices into the starter's enemy templates. The four spawn points lie at x
    /// = 0, 10, 20 and 30, so dividing an enemy's x by 10 gives back the index of its point.
    /// </summary>
    private static Template Env(params int[] elements) => new("env", () =>
    {
        var root = new GameObject("village") { tag = "env" };
        var a = root.AddComponent<array_start_pos>();
        a.player_start_pos = new Vector3(1, 2, 3);
        for (int i = 0; i < 4; i++) a.array_enemy_pos.Add(new Vector3(10 * i, 0, 0));
        a.level_elements.AddRange(elements);
        return root;
    });

    private static Template Enemy(string name, bool probe) => new(name, () =>
    {
        var g = new GameObject(name) { tag = "enemy_soldier" };
        if (probe) g.AddComponent<SpawnProbe>();
        return g;
    });

    private static (game_starter s, InGameGUI gui, GameObject player) Open(GameWorld g, int levels, int[] elements)
    {
        return g.Build(() =>
        {
            var gui = new GameObject("gui") { tag = "ingamegui" }.AddComponent<InGameGUI>();
            var player = new GameObject("player") { tag = "Player" };
            var s = new GameObject("starter").AddComponent<game_starter>();
            s.player = player;
            s.enemy_obj_templates.Add(Enemy("soldier", true));
            s.enemy_obj_templates.Add(Enemy("runner", true));
            // Slot 0 is left empty so that mission numbers index the array directly. With two
            // levels the array has three entries, which is why mission 3 is already out of range.
            s.env_array.Add(null);
            for (int i = 1; i <= levels; i++) s.env_array.Add(Env(elements));
            s.start_panel = new GameObject("start_panel");
            s.start_objs.Add(new GameObject("hud"));
            return (s, gui, player);
        });
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 1, true)]     // equal to the number of environments
    [InlineData(9, 1, true)]
    public void Mission_number_falls_back_to_one_with_one_log_line(int asked, int played, bool logged)
    {
        using var g = new GameWorld();
        GameManager.level_no = asked;
        var (_, _, player) = Open(g, levels: 2, elements: new[] { 0 });
        // No frame has been stepped, so the mission number and the player's position must be
        // settled during the build.
        Assert.Equal(played, GameManager.level_no);
        Assert.Equal(logged ? 1 : 0, g.W.Log.Count("level number is greater than what we have made"));
        Assert.Equal(new Vector3(1, 2, 3), player.transform.position);
    }

    [Fact]
    public void A_skipped_element_uses_no_spawn_point_and_only_template_zero_gets_its_spawn_id()
    {
        using var g = new GameWorld(seed: 5);
        GameManager.level_no = 1;
        // Element 1 makes a runner, 9 has no template and is logged, and 0 makes a soldier. If the
        // skipped element used up a spawn point, the two enemies would stand two points apart.
        Open(g, levels: 1, elements: new[] { 1, 9, 0 });
        var runner = GameObject.Find("runner(Clone)")!;
        var soldier = GameObject.Find("soldier(Clone)")!;
        Assert.Equal(1, g.W.Log.Count("see your input regarding generation of the enemies"));
        int first = (int)(runner.transform.position.x / 10f);
        int second = (int)(soldier.transform.position.x / 10f);
        // The remainder covers the wrap: a runner on point 3 is followed by a soldier on point 0.
        Assert.Equal((first + 1) % 4, second);           // consecutive spawn points
        // The runner carries a probe too, so an id sent to it by mistake would show.
        Assert.Equal(-1, runner.GetComponent<SpawnProbe>()!.id);
        Assert.Equal(second, soldier.GetComponent<SpawnProbe>()!.id);
    }

    [Fact]
    public void The_mission_opens_frozen_and_start_releases_it_once()
    {
        using var g = new GameWorld();
        GameManager.level_no = 1;
        var (s, gui, _) = Open(g, levels: 1, elements: new int[0]);
        g.Frames(1);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(-1, gui.Mode);
        // Find passes over inactive objects, so null here means the object is switched off.
        var hud = GameObject.Find("hud");
        Assert.Null(hud);                                  // hidden until play starts
        s.start_the_game();
        Assert.Equal((1f, 0), (Time.timeScale, gui.Mode));
        Assert.False(s.enabled);
        Assert.True(g.W.Log.Contains("tut_manager not found"));
        // Puts in values that a second start would overwrite with 1 and 0, so an ignored press can
        // be told from a repeated one. The log count below checks the same thing, as this scene
        // has no tut_manager and a full start logs that.
        Time.timeScale = 0f; gui.Mode = 1;                 // paused by the HUD later
        s.start_the_game();
        Assert.Equal((0f, 1), (Time.timeScale, gui.Mode)); // a second press changes nothing
        Assert.Equal(1, g.W.Log.Count("tut_manager not found"));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Level_start_interstitial_only_after_mission_one(int level, bool expected)
    {
        using var g = new GameWorld();
        var ads = new GameObject("ads") { tag = "ads_obj" }.AddComponent<FakeAds>();
        GameManager.level_no = level;
        Open(g, levels: 2, elements: new int[0]);
        g.Frames(1);
        // The banner is expected on both missions; the interstitial alone depends on the mission
        // number.
        Assert.Contains("banner LevelLoadBanner", ads.calls);
        Assert.Equal(expected, ads.calls.Contains("interstitial LevelStartInterstitial True"));
    }

    [Fact]
    public void Mission_one_always_sends_kill_them_all_other_missions_about_half_the_time()
    {
        // Adds up the voice calls over 40 freshly seeded worlds, so the result reads as a number
        // of missions out of 40.
        int Count(int level)
        {
            int n = 0;
            for (int seed = 1; seed <= 40; seed++)
            {
                using var g = new GameWorld(seed);
                var voice = new GameObject("voice") { tag = "interactive_sound" }.AddComponent<Voice>();
                GameManager.level_no = level;
                var (s, _, _) = Open(g, levels: 2, elements: new int[0]);
                g.Frames(1);
                s.start_the_game();
                n += voice.kill_them_all;
            }
            return n;
        }
        Assert.Equal(40, Count(1));
        // An even chance gives 20 on average with a spread of about 3, so 8 to 32 is wide enough
        // for chance yet still rules out a line that plays on all missions or none.
        Assert.InRange(Count(2), 8, 32);
    }
}
