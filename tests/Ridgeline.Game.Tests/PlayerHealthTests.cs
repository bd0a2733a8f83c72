/*
 * Checks how the player takes damage, dies, heals and is killed at close range, by stepping a
 * GameWorld frame by frame. Tests that need a player get one from HealthRig.Make, which has
 * already run one frame, then deliver hits, advance game time and read the damage total, the
 * overlay and the messages kept by the Recorder components. The HUD log starts with a 0 before any
 * hit, so the expected report lists start with it too. The close-kill tests share BuildCloseKill,
 * where the killer's and the player's recorders write to one list to show the order between them.
 * Some tests change Time.timeScale, which is global, to pause or slow the game.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>
/// Two rules shape the hit sequences here: a landed hit opens a grace window that refuses lighter
/// hits, and a hit of 12 or more lands regardless. A default rig is level 1 with a 1.15 s window,
/// so tests that wait 1.3 s between hits have each one judged on its own.
/// </summary>
public class PlayerHealthTests
{
    // ---- the grace window ----

    [Theory]
    [InlineData(0, 1.2f)]
    [InlineData(1, 1.15f)]
    [InlineData(10, 0.7f)]
    [InlineData(17, 0.35f)]
    [InlineData(18, 0.3f)]
    [InlineData(40, 0.3f)]
    public void After_a_landed_hit_the_player_cannot_be_hurt_for_the_level_s_grace_window(int level, float window)
    {
        // The expected windows fit 1.2 s minus 0.05 s per level, with a floor of 0.3 s: level 10
        // gives 0.7, level 17 gives 0.35, and levels 18 and 40 both give 0.3.
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { Level = level });
        var health = rig.Health!;

        rig.Hit(3f);
        Assert.Equal(3f, health.overall_damage);
        // Both sides of the window's end are probed. At level 1 the second hit comes after 1.1 s
        // (66 frames) and the third 6 frames later, at 1.2 s, just past 1.15. The refused hit must
        // not restart the window, or the third would be refused as well.
        rig.Seconds(window - 0.05f);
        rig.Hit(3f);
        Assert.Equal(3f, health.overall_damage);   // still inside the window
        rig.Seconds(0.1f);
        rig.Hit(3f);
        Assert.Equal(6f, health.overall_damage);
    }

    [Fact]
    public void Two_bullets_of_3_within_one_window_hurt_once()
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { Level = 1 });

        rig.Hit(3f);
        g.Frames(1);
        rig.Hit(3f);

        Assert.Equal(3f, rig.Health!.overall_damage);
        // The 0 is the report made before any hit. The refused bullet sends no report, not even a
        // repeated 3.
        Assert.Equal(new List<int> { 0, 3 }, rig.Reported);
    }

    [Theory]
    [InlineData(12f, true)]
    [InlineData(11.9f, false)]
    [InlineData(40f, true)]
    public void A_heavy_hit_lands_inside_a_window_and_starts_a_full_new_one(float heavy, bool lands)
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { Level = 10 });   // 0.7 s windows
        var health = rig.Health!;

        rig.Hit(3f);
        // 0.4 s is well inside the 0.7 s window, so only the size of the hit decides. The cases
        // pin the limit: 12 lands, 11.9 does not.
        rig.Seconds(0.4f);
        rig.Hit(heavy);
        Assert.Equal(lands ? 3f + heavy : 3f, health.overall_damage);
        if (!lands) return;

        // the new window runs 0.7 s from the heavy hit, not from the first one
        rig.Seconds(0.6f);
        // This is 1.0 s after the first hit but 0.6 s after the heavy one. It would land if the
        // heavy hit had left the old window in place; the next try, at 0.75 s, is past the new
        // one.
        rig.Hit(3f);
        Assert.Equal(3f + heavy, health.overall_damage);
        rig.Seconds(0.15f);
        rig.Hit(3f);
        Assert.Equal(6f + heavy, health.overall_damage);
    }

    // ---- what the HUD is told ----

    [Fact]
    public void The_HUD_hears_the_damage_taken_truncated_to_whole_points()
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g);

        foreach (var hit in new[] { 4.5f, 4.5f, 3.7f })
        {
            // The running total is truncated, not each hit: 4.5, 9.0 and 12.7 are reported as 4, 9
            // and 12. Truncating the hits first would end at 4 + 4 + 3 = 11.
            rig.Hit(hit);
            rig.Seconds(1.3f);
        }

        Assert.Equal(new List<int> { 0, 4, 9, 12 }, rig.Reported);
    }

    // ---- death ----

    public static IEnumerable<object[]> Deaths => new[]
    {
        new object[] { new[] { 50f, 50f }, true },
        new object[] { new[] { 50f, 49.9f }, false },
        new object[] { new[] { 12f, 12f, 12f, 12f, 12f, 12f, 12f, 12f, 4f }, true },   // the last one after its window
        new object[] { new[] { 99f, 0.5f }, false },
        new object[] { new[] { 1000f }, true },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void The_player_dies_when_the_damage_reaches_the_health_and_the_mission_is_lost(float[] hits, bool dies)
    {
        // Death needs a total of at least 100: 50 + 50 and 8 * 12 + 4 reach it exactly, while 99.9
        // and 99.5 fall short.
        using var g = new GameWorld();
        var rig = HealthRig.Make(g);

        foreach (var hit in hits)
        {
            rig.Hit(hit);
            // The wait outlasts the window, so light hits such as the final 4 or the 0.5 are
            // counted and the result depends on the total alone.
            rig.Seconds(1.3f);
        }

        Assert.Equal(dies, rig.Health!.is_player_dead);
        Assert.Equal(dies ? 1 : 0, rig.Hud!.Count("player_dead"));
        Assert.Equal(dies ? 1 : 0, rig.CamLog.Count("play_player_killed_sound"));
        Assert.Equal(dies, rig.Manager!.game_end_called);
        Assert.Equal(dies, rig.Gui!.is_game_ended);
        // This flag is false in both outcomes, so the loss shows in game_end_called and
        // is_game_ended, not here.
        Assert.False(rig.Manager.is_game_status);
    }

    [Fact]
    public void After_death_nothing_hurts_and_no_medic_kit_revives()
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g);
        rig.Hit(60f);
        // No wait is needed, since 40 is heavy enough to land inside the window opened by the 60.
        // The total becomes exactly 100.
        rig.Hit(40f);
        Assert.True(rig.Health!.is_player_dead);
        int reports = rig.Reported.Count;

        // Lets the last window run out, so that the refusals below come from being dead and not
        // from the grace time.
        rig.Seconds(1.5f);
        rig.Hit(50f);
        rig.Hit(3f);
        Assert.Equal(100f, rig.Health.overall_damage);
        Assert.Equal(reports, rig.Reported.Count);

        // The kit still clears the damage total of a dead player, but the dead flag stays set. The
        // 50 that follows leaves the total at 0, and no second player_dead is sent.
        rig.Health.use_medic_kit();
        rig.Hit(50f);
        Assert.True(rig.Health.is_player_dead);
        Assert.Equal(0f, rig.Health.overall_damage);
        Assert.Equal(1, rig.Hud!.Count("player_dead"));
    }

    [Fact]
    public void Without_a_HUD_object_hits_land_but_nobody_hears_of_them()
    {
        using var g = new GameWorld();
        // With no HUD object, rig.Hud is null and rig.Reported cannot be read, so this test looks
        // at the player, the camera's recorder and the log instead.
        var rig = HealthRig.Make(g, new HealthSetup { WithHud = false });

        rig.Hit(30f);
        rig.Hit(80f);
        g.Frames(60);

        Assert.True(rig.Health!.is_player_dead);
        Assert.Equal(1, rig.CamLog.Count("play_player_killed_sound"));
        // Checks that telling an absent HUD raised no logged exception, which the state asserts
        // above would not reveal.
        Assert.DoesNotContain(g.W.Log.Recent, e => e.Type == LogType.Exception);
    }

    // ---- medic kit ----

    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void A_medic_kit_restores_full_health_at_once_but_leaves_the_window_running(float taken)
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { Level = 1 });   // 1.15 s windows
        var health = rig.Health!;
        rig.Hit(taken);
        // Only 0.3 s of the 1.15 s window has passed when the kit is used. The hit straight after
        // it is refused, and the one at 1.25 s lands.
        rig.Seconds(0.3f);

        health.SendMessage("use_medic_kit");
        Assert.Equal(0f, health.overall_damage);
        Assert.Equal(0, rig.Reported[^1]);

        rig.Hit(3f);
        Assert.Equal(0f, health.overall_damage);   // the window of the last hit still runs
        rig.Seconds(0.95f);
        rig.Hit(3f);
        Assert.Equal(3f, health.overall_damage);
        // The kit reports its 0 to the HUD like a change of damage, while the refused hit leaves
        // no entry between that 0 and the final 3.
        Assert.Equal(new List<int> { 0, (int)taken, 0, 3 }, rig.Reported);
    }

    // ---- the overlay ----

    [Fact]
    public void The_overlay_shows_a_landed_hit_see_through_fades_in_the_window_and_is_reset_after_it()
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { Level = 10 });
        var overlay = rig.Overlay!;
        // Clears the alpha but keeps the tint. The hit therefore has to set the alpha itself, and
        // the red checked later must come from the overlay's own colour.
        overlay.color = new Color(HealthRig.OverlayColour.r, HealthRig.OverlayColour.g, HealthRig.OverlayColour.b, 0f);
        Assert.False(overlay.enabled);

        // the first hit shows even though the scene left the overlay clear
        rig.Hit(3f);
        Assert.True(overlay.enabled);
        Assert.Equal(player_damage_controller.HitAlpha, overlay.color.a, 3);
        Assert.InRange(overlay.color.a, 0.3f, 0.6f);
        g.Frames(10);
        // The expected alpha comes from the controller's own fade function, given the start alpha
        // and the elapsed time of 10 frames, 1/6 s.
        Assert.Equal(player_damage_controller.FadedAlpha(player_damage_controller.HitAlpha, 10f / 60f), overlay.color.a, 3);
        Assert.Equal(HealthRig.OverlayColour.r, overlay.color.r, 3);

        // Together with the 10 frames already run this makes about 0.87 s, past the 0.7 s window
        // of level 10.
        rig.Seconds(0.7f);
        Assert.False(overlay.enabled);

        // the next hit starts from the same see-through strength, never from full red
        rig.Hit(3f);
        Assert.Equal(player_damage_controller.HitAlpha, overlay.color.a, 3);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(10)]
    public void The_overlay_fades_by_time_whatever_the_frame_rate(int fps)
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { Level = 1 });   // a 1.15 s window
        rig.Hit(3f);
        // Half a second at each rate: 30 frames of 1/60 s, 15 of 1/30 s or 5 of 1/10 s. A fade by
        // a fixed amount per frame would give three different alphas. The window is still open, so
        // the overlay has not been reset yet.
        g.Frames(fps / 2, 1f / fps);                                  // half a second
        float a = rig.Overlay!.color.a;
        Assert.Equal(player_damage_controller.FadedAlpha(player_damage_controller.HitAlpha, 0.5f), a, 2);
        Assert.True(a < 0.15f, $"half a second after a hit the view is clear enough (alpha {a})");
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]      // ahead
    [InlineData(-1f, 0f, 0f, 90f)]    // from the left
    [InlineData(1f, 0f, 0f, -90f)]    // from the right
    [InlineData(0f, 0f, -1f, 180f)]   // behind
    [InlineData(0f, 5f, 0f, 0f)]      // straight above: no side to show
    public void The_hit_mark_turns_towards_where_the_hit_came_from(float x, float y, float z, float degrees)
    {
        using var g = new GameWorld();
        var view = new GameObject("view").transform;
        // The view is unrotated, so x is its right and z its front. A hit from the left gives +90
        // and one from the right -90.
        float angle = player_damage_controller.MarkerAngle(new Vector3(x, y, z), view);
        // Compares the angles around the circle, so that 180 and -180 count as the same direction.
        Assert.Equal(0f, Mathf.DeltaAngle(degrees, angle), 2);
    }

    [Fact]
    public void A_projectile_hit_names_its_direction_and_the_mark_shows_until_the_window_ends()
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g, new HealthSetup { Level = 10 }, r =>
        {
            // The marker is attached in the extra callback, which runs while the scene is built
            // and before the rig's first frame.
            r.Health!.hit_direction_marker = new GameObject("marker").AddComponent<Image>();
        });
        // Goes through the static Hurt instead of rig.Hit, because only this call carries a source
        // position. The player stands at the origin, so the source lies 40 units to its left.
        player_damage_controller.Hurt(rig.Player.transform, 3f, new Vector3(-40f, 0f, 0f));
        g.Frames(1);
        var marker = rig.Health!.hit_direction_marker!;
        Assert.True(marker.enabled);
        Assert.Equal(new Vector3(-40f, 0f, 0f), rig.Health.last_hit_from);
        rig.Seconds(0.8f);
        Assert.False(marker.enabled);
        // The stored source goes back to zero with the end of the window, so an old direction does
        // not linger.
        Assert.Equal(Vector3.zero, rig.Health.last_hit_from);
    }

    [Fact]
    public void While_the_game_is_paused_the_overlay_is_clear()
    {
        using var g = new GameWorld();
        var rig = HealthRig.Make(g);
        rig.Hit(3f);
        Time.timeScale = 0f;
        g.Frames(1);

        // A paused overlay is made clear through its alpha while the component stays enabled,
        // because the window has not ended.
        Assert.Equal(0f, rig.Overlay!.color.a);
        Assert.True(rig.Overlay.enabled);
        Assert.False(rig.Health!.can_damage);   // the window waits on the stopped clock
    }

    // ---- the close kill ----

    private sealed class CloseKill
    {
        public HealthRig Rig = null!;
        public GameObject Killer = null!;
        public Animation KillerAnim = null!;
        public GameObject Fade = null!;
        public curve_fadeout_image FadeScript = null!;
        public enemy_effect_controller Effect = null!;
        public MouseLook Look = null!;
        public GameObject Scratches = null!, Panel = null!;
        public readonly List<string> Sequence = new();
        public readonly List<GameObject> Ragdolls = new();
        /// <summary>
        /// Differs from where BuildCloseKill finally puts the player, so a ragdoll dropped at the
        /// player's own position would fail the test.
        /// </summary>
        public static readonly Vector3 StartPos = new(5f, 0f, 7f);
    }

    private static CloseKill BuildCloseKill(GameWorld g)
    {
        var k = new CloseKill();
        // Everything the controller and the effect refer to is wired inside the extra callback,
        // before the first frame runs.
        k.Rig = HealthRig.Make(g, new HealthSetup { Level = 1 }, rig =>
        {
            var env = new GameObject("env") { tag = "env" };
            env.AddComponent<array_start_pos>().player_start_pos = CloseKill.StartPos;

            k.Look = rig.Player.AddComponent<MouseLook>();
            rig.PlayerLog.sequence = k.Sequence;
            var health = rig.Health!;
            k.Scratches = new GameObject("scratches");
            k.Scratches.SetActive(false);
            k.Panel = new GameObject("ingame_panel");
            health.scraths = k.Scratches;
            health.ingame_panel = k.Panel;
            health.ragdol_player = new Template("player_ragdoll", () =>
            {
                var body = new GameObject("player_ragdoll");
                // Records each body the template makes, so tests can tell when the ragdoll appears
                // and that there is just one.
                k.Ragdolls.Add(body);
                return body;
            });

            k.Killer = new GameObject("killer");
            k.Killer.transform.position = new Vector3(-20f, 0f, 20f);
            var killerLog = k.Killer.AddComponent<Recorder>();
            killerLog.label = "killer";
            killerLog.sequence = k.Sequence;
            var model = new GameObject("model");
            model.transform.SetParent(k.Killer.transform, false);
            // The animation sits on a child of the killer while the recorder sits on the parent.
            // The effect is given only the animation, yet its message has to arrive at the parent.
            k.KillerAnim = model.AddComponent<Animation>();

            k.Fade = new GameObject("fade_in");
            k.Fade.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
            k.FadeScript = k.Fade.AddComponent<curve_fadeout_image>();
            // Starts switched off; the effect is expected to activate it, which also starts the
            // fade from 0.
            k.Fade.SetActive(false);

            k.Effect = new GameObject("effects").AddComponent<enemy_effect_controller>();
            k.Effect.fade_in_object = k.Fade;
        });
        // the vantage point has moved the player away from where the level put it
        k.Rig.Player.transform.position = new Vector3(0f, 2f, 0f);
        g.Frames(5);
        return k;
    }

    [Fact]
    public void The_close_kill_slows_the_game_turns_the_player_and_waits_for_the_fade()
    {
        using var g = new GameWorld();
        var k = BuildCloseKill(g);

        k.Effect.gameObject.SendMessage("start_the_effect", k.KillerAnim);

        Assert.True(k.Fade.activeSelf);
        Assert.Equal(0.2f, Time.timeScale);
        Assert.False(k.Look.enabled);
        var toKiller = (k.Killer.transform.position - k.Rig.Player.transform.position).normalized;
        // The killer stands 2 units lower, so the turn must include pitch: turning only sideways
        // would give a dot product of about 0.9975 and fail.
        Assert.True(Vector3.Dot(k.Rig.Player.transform.forward, toKiller) > 0.999f);

        int frames = 0;
        // The cap of 600 frames ends the loop if the hand-over never comes, and the asserts below
        // then fail.
        while (frames < 600 && k.Sequence.Count == 0)
        {
            g.Frames(1);
            frames++;
        }
        // the hand-over comes the frame the fade completes, not before: 0.5 s of slowed game time
        Assert.True(k.FadeScript.incrementStep >= 1f, "the kill waits for the whole fade");
        // At a time scale of 0.2 a 1/60 s frame advances the game by 1/300 s, so 0.5 s takes 150
        // frames, give or take two.
        Assert.InRange(frames, 148, 152);
        Assert.Equal(new List<string> { "killer.start_killing_player", "player.hide_gun" }, k.Sequence);

        // the player stays turned to the killer for the rest of the sequence
        g.Frames(30);
        Assert.True(Vector3.Dot(k.Rig.Player.transform.forward, toKiller) > 0.999f);
    }

    [Fact]
    public void Kill_the_player_drops_the_ragdoll_at_the_level_start_and_kills_even_inside_a_window()
    {
        using var g = new GameWorld();
        var k = BuildCloseKill(g);
        var health = k.Rig.Health!;
        // as the close kill leaves things: slowed down, the look control off, the player turned
        Time.timeScale = 0.2f;
        k.Look.enabled = false;
        k.Rig.Player.transform.rotation = Quaternion.Euler(0f, 70f, 0f);

        health.kill_the_player();
        // Times are measured on the scaled game clock from here: the ragdoll is due at about 0.25
        // s and the death at about 1.45 s.
        float start = Time.time;
        Assert.True(k.Scratches.activeSelf);
        Assert.False(k.Panel.activeSelf);

        while (k.Ragdolls.Count == 0 && Time.time - start < 1f) g.Frames(1);
        Assert.InRange(Time.time - start, 0.245f, 0.26f);
        var body = Assert.Single(k.Ragdolls);
        Assert.Equal(CloseKill.StartPos, body.transform.position);
        // The body takes its position from the level start but its rotation from the player, here
        // a yaw of 70 degrees.
        Assert.True(Quaternion.Angle(body.transform.rotation, Quaternion.Euler(0f, 70f, 0f)) < 0.01f);

        // a bullet opens a grace window just before the fatal hit
        while (Time.time - start < 1.3f) g.Frames(1);
        // Fired at 1.3 s, this opens a 1.15 s window that lasts to about 2.45 s, so the death at
        // 1.45 s falls inside it.
        k.Rig.Hit(3f);
        Assert.False(health.can_damage);
        while (!health.is_player_dead && Time.time - start < 3f) g.Frames(1);

        Assert.True(health.is_player_dead);
        Assert.InRange(Time.time - start, 1.445f, 1.46f);
        Assert.Equal(1, k.Rig.Hud!.Count("player_dead"));
        Assert.Single(k.Ragdolls);
    }

    [Fact]
    public void The_fade_rises_from_0_to_1_each_time_it_is_switched_on()
    {
        using var g = new GameWorld();
        var fade = g.Build(() =>
        {
            var go = new GameObject("fade");
            go.AddComponent<Image>();
            var f = go.AddComponent<curve_fadeout_image>();
            f.speed = 2f;
            go.SetActive(false);
            return f;
        });
        var image = fade.GetComponent<Image>()!;

        // The second round shows that switching the object on again resets a finished fade.
        for (int round = 0; round < 2; round++)
        {
            fade.gameObject.SetActive(true);
            // Read before any frame runs, so the reset must happen on activation itself and not in
            // a later update.
            Assert.Equal(0f, fade.incrementStep);
            Assert.Equal(0f, image.color.a);
            // At speed 2, a quarter of a second gives 0.5. The next 30 frames would bring it to
            // 1.5, but the step stops at exactly 1.
            g.Frames(15);   // a quarter of a second
            Assert.Equal(0.5f, fade.incrementStep, 2);
            Assert.Equal(0.5f, image.color.a, 2);
            g.Frames(30);
            Assert.Equal(1f, fade.incrementStep);
            Assert.Equal(1f, image.color.a);
            fade.gameObject.SetActive(false);
        }
    }
}
