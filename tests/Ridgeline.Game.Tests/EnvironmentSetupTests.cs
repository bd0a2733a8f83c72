/*
 * Runs small scenes through a few frames and checks what the components did to them: which sky,
 * light and fog a mission gets, which decorations are switched off, how the tutorial advances, and
 * how small helper components detach, show or hide objects. Scenes are put together inside
 * GameWorld.Build, so field values are in place before anything wakes; Frames then lets time pass.
 * Results are read from objects and from statics such as RenderSettings, PlayerPrefs and tutorial.
 * Creating a GameWorld sets GameManager.level_no back to 0, so a test has to choose its mission
 * after the world exists.
 */
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>The mission's sky choice, fog, decoration shedding and the retired tutorial.</summary>
public class EnvironmentSetupTests
{
    /// <summary>
    /// One distinct colour per sky, so a colour found later in the ambient light, fog or sun tells
    /// which sky it came from. The loop in Open builds three skies and indexes this array, so the
    /// two sizes must stay in step.
    /// </summary>
    private static readonly Color[] Tones = { new(0.9f, 0.1f, 0.1f), new(0.1f, 0.9f, 0.1f), new(0.1f, 0.1f, 0.9f) };

    /// <summary>A scene with three skies under the given mode, opened on <paramref name="level"/>; returns the chosen sky.</summary>
    private static (int sky, env_start_meta meta, Light sun) Open(GameWorld g, int level, start_effects mode, int[] seq, int randomAfter = 0,
        fog_checker fog = fog_checker.use_fog, bool shouldNotFog = false)
    {
        // Has to come after the GameWorld is created, because its constructor sets the level to 0,
        // and before the build, so the components find it when they wake.
        GameManager.level_no = level;
        RenderSettings.fog = true;
        // A starting density far above the 0.002 to 0.003 the tests expect, and a white that is
        // none of the tones, so replaced fog can be told from untouched fog.
        RenderSettings.fogDensity = 0.05f;
        RenderSettings.fogColor = Color.white;
        var (meta, sun) = g.Build(() =>
        {
            var env = new GameObject("env") { tag = "env" };
            env.AddComponent<array_start_pos>().should_not_fog = shouldNotFog;
            var sunGo = new GameObject("sun");
            var light = sunGo.AddComponent<Light>();
            light.color = Color.white;
            var m = env.AddComponent<env_start_meta>();
            for (int i = 0; i < 3; i++)
            {
                m.skyboxes.Add(Material.Sky(Tones[i], Color.white, Color.gray, $"sky {i}"));
                m.ambient_color.Add(Tones[i]);
            }
            m.public_seq_array.AddRange(seq);
            m.random_after_no = randomAfter;
            m.start_effects_type = mode;
            m.fog_value = fog;
            m.dir_light = light;
            return (m, light);
        });
        g.Frames(1);
        // IndexOf gives -1 when the skybox in use is none of the three, which the range check in
        // the random cases then rejects.
        int sky = meta.skyboxes.IndexOf(RenderSettings.skybox);
        return (sky, meta, sun);
    }

    /// <summary>The skies a level gets over many seeds: one for a fixed choice, several for a random one.</summary>
    private static HashSet<int> SkiesOver(int seeds, int level, start_effects mode, int[] seq, int randomAfter = 0)
    {
        // A set drops repeats, so its size alone separates a fixed choice (one entry) from a
        // random one (two or more).
        var seen = new HashSet<int>();
        for (int s = 1; s <= seeds; s++)
        {
            using var g = new GameWorld(seed: s);
            seen.Add(Open(g, level, mode, seq, randomAfter).sky);
        }
        return seen;
    }

    /// <summary>
    /// The last argument is the expected sky index, with -1 standing for a random choice. The
    /// six-entry list in the random_after cases still has an entry at index 4, so mission 4 turns
    /// random because of the limit 3 and not because the list ran out. The plain random case has a
    /// list of ones, which would show up as sky 1 alone if the list were used.
    /// </summary>
    [Theory]
    // public_seq with (-1, 2, 0): mission 1 sky 2, mission 2 sky 0; mission 0 (-1) and beyond the list random
    [InlineData(start_effects.public_seq, new[] { -1, 2, 0 }, 0, 1, 2)]
    [InlineData(start_effects.public_seq, new[] { -1, 2, 0 }, 0, 2, 0)]
    [InlineData(start_effects.public_seq, new[] { -1, 2, 0 }, 0, 0, -1)]
    [InlineData(start_effects.public_seq, new[] { -1, 2, 0 }, 0, 5, -1)]
    // random_after with 3: the list up to mission 3, random from mission 4
    [InlineData(start_effects.random_after, new[] { 1, 1, 1, 1, 1, 1 }, 3, 3, 1)]
    [InlineData(start_effects.random_after, new[] { 1, 1, 1, 1, 1, 1 }, 3, 4, -1)]
    [InlineData(start_effects.random, new[] { 1, 1, 1 }, 3, 1, -1)]
    public void Sky_by_mode_and_mission(start_effects mode, int[] seq, int randomAfter, int level, int expected)
    {
        var skies = SkiesOver(12, level, mode, seq, randomAfter);
        // A fixed case must yield exactly the one sky over all twelve seeds. A random case needs
        // at least two different skies, all from 0 to 2.
        if (expected >= 0) Assert.Equal(new[] { expected }, skies.ToArray());
        else Assert.True(skies.Count > 1 && skies.All(s => s is >= 0 and < 3), $"a random sky was expected, got {string.Join(",", skies)}");
    }

    [Fact]
    public void The_chosen_sky_brings_its_light_and_fog()
    {
        using var g = new GameWorld();
        // Mission 2 is within the limit of 3, so the list decides: entry 2 holds sky 2, and
        // Tones[2] is expected in all three colours.
        var (sky, _, sun) = Open(g, 2, start_effects.random_after, new[] { 0, 0, 2 }, randomAfter: 3);
        Assert.Equal(2, sky);
        Assert.Equal((Tones[2], Tones[2], Tones[2]), (RenderSettings.ambientLight, RenderSettings.fogColor, sun.color));
        Assert.InRange(RenderSettings.fogDensity, 0.002f, 0.003f);

        using var g2 = new GameWorld();
        // Mission 1 reads entry 1, which is sky 1, so the fog takes Tones[1] while the sun stays
        // at the white that Open gave it.
        var (_, _, sun2) = Open(g2, 1, start_effects.public_seq, new[] { 0, 1 });
        Assert.Equal((Tones[1], Color.white), (RenderSettings.fogColor, sun2.color));   // the sun keeps its colour in this mode
    }

    [Fact]
    public void Without_fog_the_scene_fog_is_left_alone()
    {
        foreach (var mode in new[] { start_effects.random, start_effects.random_after, start_effects.public_seq })
        {
            using var g = new GameWorld();
            Open(g, 1, mode, new[] { 0, 1 }, fog: fog_checker.no_fog);
            // These are the values Open wrote before the build, so equality shows that none of the
            // three modes touched them.
            Assert.Equal((0.05f, Color.white), (RenderSettings.fogDensity, RenderSettings.fogColor));
        }
    }

    [Fact]
    public void An_environment_that_asks_for_little_fog_gets_the_lowest_except_in_public_seq()
    {
        var densities = new List<float>();
        for (int s = 1; s <= 6; s++)
        {
            using var g = new GameWorld(seed: s);
            // The seed changes on each round, yet the density must equal 0.002 exactly, so nothing
            // random may enter it here or in the random_after scene below.
            Open(g, 1, start_effects.random, new[] { 0, 1 }, shouldNotFog: true);
            Assert.Equal(0.002f, RenderSettings.fogDensity);
            using var g2 = new GameWorld(seed: s);
            Open(g2, 1, start_effects.random_after, new[] { 0, 1 }, randomAfter: 3, shouldNotFog: true);
            Assert.Equal(0.002f, RenderSettings.fogDensity);
            using var g3 = new GameWorld(seed: s);
            Open(g3, 1, start_effects.public_seq, new[] { 0, 1 }, shouldNotFog: true);
            densities.Add(RenderSettings.fogDensity);
        }
        // The range alone would also pass if the density were stuck at 0.002; asking for two
        // different values over six seeds shows it is still drawn at random in public_seq.
        Assert.True(densities.All(d => d is >= 0.002f and <= 0.003f) && densities.Distinct().Count() > 1);
    }

    /// <summary>
    /// The second number counts the lists switched off, starting from list1: 52 gives 2, so list1
    /// and list2 go dark while list3 and list4 stay. The count does not simply grow as the average
    /// falls, since 56 sheds one list, 55 none, 52 two and 50 none again; keep the boundary cases
    /// when changing the bands.
    /// </summary>
    [Theory]
    [InlineData(60f, 0)]      // the first-run value
    [InlineData(57f, 0)]
    [InlineData(56f, 1)]
    [InlineData(55f, 0)]      // exactly 55 sheds nothing
    [InlineData(52f, 2)]
    [InlineData(50f, 0)]
    [InlineData(47f, 0)]      // 45 to 50 inclusive sheds nothing
    [InlineData(45f, 0)]
    [InlineData(44f, 4)]
    [InlineData(null, 0)]     // nothing stored yet
    public void Optimizer_sheds_decoration_by_the_stored_average(float? stored, int shed)
    {
        using var g = new GameWorld();
        // A null case writes nothing, so the optimizer meets a missing key and not a stored zero.
        // The value is written before the build so it is there when the component wakes.
        if (stored is { } f) PlayerPrefs.SetFloat(StoredKeys.level_end_total_fps, f);
        var lists = g.Build(() =>
        {
            var opt = new GameObject("env").AddComponent<level_optimizer>();
            // These are references to the component's own lists, so adding through the array fills
            // the optimizer itself.
            var all = new[] { opt.list1, opt.list2, opt.list3, opt.list4 };
            var made = new List<GameObject>[4];
            for (int i = 0; i < 4; i++)
            {
                // The real objects are also kept apart from the optimizer's lists, so the final
                // check never meets the null gap.
                made[i] = new List<GameObject> { new($"deco {i}a"), new($"deco {i}b") };
                all[i].AddRange(made[i]);
                all[i].Add(null);   // a designer's gap is skipped
            }
            return made;
        });
        g.Frames(1);
        // With shed at 2 the comparison is false for i of 0 and 1 and true for 2 and 3, which is
        // the active state expected of both objects in each list.
        for (int i = 0; i < 4; i++) Assert.All(lists[i], o => Assert.Equal(i >= shed, o.activeSelf));
    }

    /// <summary>
    /// Builds a starter whose tutorial panel and its three step panels are all inactive, so one
    /// found active later was switched on by the code under test. The tut_manager object is there
    /// so that starting the game does not log it as missing.
    /// </summary>
    private static (game_starter starter, GameObject tutorial) TutorialScene(GameWorld g, int level)
    {
        GameManager.level_no = level;
        return g.Build(() =>
        {
            var tut = new GameObject("tutorial") { tag = "tutorial" };
            var t = tut.AddComponent<tutorial>();
            t.move_tut_panel = new GameObject("move");
            t.zoom_btn_panel = new GameObject("zoom");
            t.shoot_tut_panel = new GameObject("shoot");
            t.move_tut_panel.SetActive(false);
            t.zoom_btn_panel.SetActive(false);
            t.shoot_tut_panel.SetActive(false);
            tut.SetActive(false);
            new GameObject("tut_manager") { tag = "tut_manager" }.AddComponent<tut_manager>();
            var starter = new GameObject("starter").AddComponent<game_starter>();
            starter.play_it_is = true;
            starter.tutorial_panel = tut;
            return (starter, tut);
        });
    }

    [Fact]
    public void A_fresh_install_switches_the_tutorial_off_at_the_first_mission()
    {
        using var g = new GameWorld();
        Assert.False(PlayerPrefs.HasKey(StoredKeys.tut));
        var (starter, tut) = TutorialScene(g, 1);
        g.Frames(1);
        starter.start_the_game();
        // The panel stayed inactive until start_the_game, so the tutorial's own code gets its
        // frames only from here.
        g.Frames(2);
        var t = tut.GetComponent<tutorial>()!;
        Assert.True(tut.activeSelf);
        Assert.Equal(100, PlayerPrefs.GetInt(StoredKeys.tut));
        // Joining the three with "or" under False means that a single visible step panel fails the
        // test.
        Assert.False(t.move_tut_panel!.activeSelf || t.zoom_btn_panel!.activeSelf || t.shoot_tut_panel!.activeSelf);
        Assert.False(tutorial.is_tut_running);
        Assert.DoesNotContain(g.W.Log.Recent, e => e.Message == "tut_manager not found");
    }

    [Fact]
    public void The_steps_move_tut_on_and_a_stored_3_keeps_the_panel_off_at_the_next_start()
    {
        using var g = new GameWorld();
        var (starter, tut) = TutorialScene(g, 2);
        g.Frames(1);
        starter.start_the_game();
        g.Frames(1);
        var t = tut.GetComponent<tutorial>()!;
        t.Zoom_tut();
        Assert.Equal((2, true), (PlayerPrefs.GetInt(StoredKeys.tut), t.zoom_btn_panel!.activeSelf));
        t.zoom_move_tut();
        Assert.Equal((3, false, true), (PlayerPrefs.GetInt(StoredKeys.tut), t.zoom_btn_panel.activeSelf, t.shoot_tut_panel!.activeSelf));
        // Set by hand so that the false checked after complete_tut proves that the call clears it.
        tutorial.is_tut_running = true;
        t.complete_tut();
        Assert.Equal((5, false, false, false), (PlayerPrefs.GetInt(StoredKeys.tut), t.shoot_tut_panel.activeSelf, tut.activeSelf, tutorial.is_tut_running));

        using var next = new GameWorld();
        // Stored after the new world is made and before the starter runs, as a returning player's
        // progress would be. Compare the fresh install, where a missing key ends as 100 and the
        // panel comes on.
        PlayerPrefs.SetInt(StoredKeys.tut, 3);
        var (starter2, tut2) = TutorialScene(next, 3);
        next.Frames(1);
        starter2.start_the_game();
        next.Frames(1);
        Assert.False(tut2.activeSelf);
        Assert.Equal(3, PlayerPrefs.GetInt(StoredKeys.tut));
    }

    [Fact]
    public void The_hint_helper_remembers_the_camera_and_goes_over_the_soldiers_on_the_first_three_missions()
    {
        // Both rounds build the same two soldiers, so the drop from 2 to 0 comes from the mission
        // number alone: 3 is the last mission with hints. The camera must be remembered in both.
        foreach (var (level, expected) in new[] { (3, 2), (4, 0) })
        {
            using var g = new GameWorld();
            GameManager.level_no = level;
            var (manager, cam) = g.Build(() =>
            {
                var c = new GameObject("Main Camera") { tag = "MainCamera" };
                c.AddComponent<Camera>();
                new GameObject("s1") { tag = "enemy_soldier" };
                new GameObject("s2") { tag = "enemy_soldier" };
                return (new GameObject("tut_manager") { tag = "tut_manager" }.AddComponent<tut_manager>(), c);
            });
            g.Frames(1);
            // Called directly because this scene has no game_starter.
            manager.custom_start();
            Assert.Equal((cam, expected), (manager.main_camera_obj, manager.hinted_soldiers));
        }
    }
}

/// <summary>The one-purpose scene components an environment or effect may carry.</summary>
public class SmallSceneComponentTests
{
    [Fact]
    public void Detaching_delayed_showing_and_timed_hiding()
    {
        using var g = new GameWorld();
        var (parent, loose, boat, late, blink) = g.Build(() =>
        {
            var p = new GameObject("parent");
            // The offset makes detaching visible: children are attached with a local position of
            // zero and so stand at x = 5. An object that lost its parent without keeping its world
            // position would jump to the origin.
            p.transform.position = new Vector3(5f, 0f, 0f);
            var l = new GameObject("loose");
            l.transform.SetParent(p.transform, false);
            l.AddComponent<remove_parent>();
            var b = new GameObject("on the boat");
            b.transform.SetParent(p.transform, false);
            b.AddComponent<MeshRenderer>();
            b.AddComponent<enable_after>().is_boat = true;
            var e = new GameObject("late");
            e.transform.SetParent(p.transform, false);
            e.AddComponent<MeshRenderer>();
            e.AddComponent<enable_after>();
            var d = new GameObject("blink");
            d.AddComponent<diable_after>().disable_after = 0.5f;
            return (p, l, b, e, d);
        });
        // Checked before any frame has run, so the renderer must already be off when the build
        // ends.
        Assert.False(late.GetComponent<MeshRenderer>()!.enabled);
        g.Frames(1);
        Assert.Equal((null, new Vector3(5f, 0f, 0f)), (loose.transform.parent, loose.transform.position));
        Assert.Same(parent.transform, boat.transform.parent);
        Assert.Null(late.transform.parent);
        g.Frames(3);
        Assert.True(late.GetComponent<MeshRenderer>()!.enabled && boat.GetComponent<MeshRenderer>()!.enabled);
        // Four frames, about 0.07 s, have passed, well short of the 0.5 s delay.
        Assert.True(blink.activeSelf);
        g.Frames(31);
        Assert.False(blink.activeSelf);
        blink.SetActive(true);                 // each activation hides it again
        // 31 frames are about 0.52 s, just over the delay, so this passes only if the wait starts
        // afresh on activation.
        g.Frames(31);
        Assert.False(blink.activeSelf);
    }

    [Fact]
    public void The_animator_is_switched_back_on_unless_a_house_interstitial_is_open()
    {
        using var g = new GameWorld();
        var anim = g.Build(() =>
        {
            var go = new GameObject("arrow");
            var a = go.AddComponent<Animator>();
            go.AddComponent<check>();
            return a;
        });
        g.Frames(1);
        anim.enabled = false;
        // The flag is static and the GameWorld constructor does not reset it, so the finally block
        // clears it even when the assertion fails; otherwise it would stay set for later tests.
        Custom_Interstitial.custom_ins_started = true;
        try
        {
            g.Frames(2);
            Assert.False(anim.enabled);
        }
        finally { Custom_Interstitial.custom_ins_started = false; }
        g.Frames(1);
        Assert.True(anim.enabled);
    }
}
