/*
 * Checks the weapon in play, from damage, clips and misses to rockets, zoom, the rack and the
 * moving parts of the model. The weapon tests build a WeaponRig, place targets, let the rig settle
 * so that the first shot's fire interval has passed, then fire and step frames. Results come from
 * the bullets the rig counts and the named messages its logs hold. Gun keeps the head shot count,
 * the alarm and the zoom state in static members, which both weapons of the rack share. The
 * spinner and bullet_manager are also tested without a rig.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class WeaponTests
{
    private static readonly Vector3 Ahead = new(0f, 0f, 20f);

    /// <summary>
    /// Reads the damage messages that reached the soldier's root, in order of arrival. An index
    /// past the recorded hits throws and so fails the test.
    /// </summary>
    private static float Damage(GameObject soldier, int index = 0) => (float)soldier.GetComponent<MessageLog>()!.Values("damage_is")[index]!;

    // ---- damage ----

    [Theory]
    [InlineData(1, 3, "body", 150f)]
    [InlineData(3, 1, "head", 250f)]
    [InlineData(3, 3, "head", 250f)]
    [InlineData(4, 3, "body", 120f)]
    [InlineData(4, 3, "head", 220f)]
    [InlineData(9, 2, "body", 80f)]
    public void A_hit_on_a_soldier_carries_the_damage_of_the_mission_and_the_weapon_level_to_its_root(int level, int damageLevel, string part, float expected)
    {
        // Mission 1 gives 150 to the body, and mission 3 gives the same 250 to the head at damage
        // levels 1 and 3. In missions 4 and 9 the body damage is 40 times the damage level, so
        // level 3 gives 120 and level 2 gives 80. A head adds 100: 220 in mission 4.
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { Level = level, DamageLevel = damageLevel });
        // The bystander keeps the target from being the last soldier; alone, it would draw a
        // golden bullet and no damage message would be logged.
        var soldier = g.Build(() => { WeaponRig.Bystander(); return WeaponRig.Soldier(Ahead, part); });
        rig.Settle();

        rig.Fire();
        g.Frames(10);

        Assert.Single(rig.Bullets);
        Assert.Equal(expected, Damage(soldier));
        Assert.Equal(part == "head" ? 1 : 0, Gun.head_shot_count);
    }

    /// <summary>
    /// The first head hit gives 40 + 100 and retags the head Untagged. The second shot meets the
    /// same collider without its tag and gives the plain 40, so the count stays at 1.
    /// </summary>
    [Fact]
    public void The_same_head_scores_once_and_its_second_hit_is_a_body_hit()
    {
        using var g = new GameWorld();
        // a mission where the soldier survives a head shot, so the second shot finds it
        var rig = WeaponRig.Make(g, new RigSetup { Level = 10 });
        var soldier = g.Build(() => { WeaponRig.Bystander(); return WeaponRig.Soldier(Ahead, "head"); });
        rig.Settle();

        rig.FireWhenReady(2);
        g.Frames(10);

        Assert.Equal(1, Gun.head_shot_count);
        Assert.Equal("Untagged", soldier.transform.Find("head")!.gameObject.tag);
        Assert.True(rig.HeadShotMarker.activeSelf);
        Assert.Equal(new object?[] { 140f, 40f }, soldier.GetComponent<MessageLog>()!.Values("damage_is"));
    }

    /// <summary>
    /// With no marker to show, the hit is not counted and the head keeps its tag; the 100 extra
    /// points of damage are given all the same, 140 at damage level 1.
    /// </summary>
    [Fact]
    public void Without_a_head_shot_marker_the_head_hit_is_logged_and_still_deals_head_damage()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { Configure = gun => gun.head_shot_obj = null });
        var soldier = g.Build(() => { WeaponRig.Bystander(); return WeaponRig.Soldier(Ahead, "head"); });
        rig.Settle();

        rig.Fire();
        g.Frames(10);

        Assert.True(g.W.Log.Contains("head shot blip is missing"));
        Assert.Equal(0, Gun.head_shot_count);
        Assert.Equal("head", soldier.transform.Find("head")!.gameObject.tag);
        Assert.Equal(140f, Damage(soldier));
    }

    // ---- cartridges ----

    [Theory]
    [InlineData(false, true, false, false, 3, 3)]
    [InlineData(false, false, true, false, 2, 2)]
    [InlineData(true, false, true, false, 2, 2)]
    [InlineData(true, true, true, false, 2, 200)]
    [InlineData(true, true, false, true, 2, 200)]
    [InlineData(true, true, false, false, 2, 110)]
    [InlineData(true, true, false, false, 1, 60)]
    public void The_clip_size_follows_the_kind_of_weapon_and_its_clip_level(bool semiAuto, bool infinite, bool machineGun, bool machineGunElse, int clipLevel, int expected)
    {
        // A weapon that is not semi-automatic, or has no infinite ammunition, gets a clip equal to
        // its clip level: 3 or 2 here. A semi-automatic one with infinite ammunition gets 200 if
        // either machine gun flag is set, otherwise 60 at level 1 and 110 at level 2.
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup
        {
            ClipLevel = clipLevel,
            Configure = gun =>
            {
                gun.SemiAuto = semiAuto;
                gun.InfinityAmmo = infinite;
                gun.is_machine_gun = machineGun;
                gun.is_machine_gun_else = machineGunElse;
            },
        });
        rig.Settle();

        Assert.Equal(expected, rig.Gun.Clip);
        Assert.Equal(expected, rig.Gun.ClipSize);
        Assert.Equal(expected, rig.Gun.AmmoIn);
        Assert.Equal(90, rig.Gun.AmmoPack);
    }

    /// <summary>
    /// Clip level 3 is set to show that the launcher ignores it: one rocket sits in AmmoIn, Clip is
    /// 0 and the reserve is the stored count of 4.
    /// </summary>
    [Fact]
    public void The_rocket_launcher_holds_one_rocket_and_takes_its_reserve_from_the_stored_count()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { ClipLevel = 3, RocketCount = 4 });
        rig.Settle();
        rig.Handle.SwitchGun(0);
        g.Frames(2);

        var l = rig.Launcher;
        Assert.Equal((0, 1, 1, 4), (l.Clip, l.AmmoIn, l.ClipSize, l.AmmoPack));
        Assert.Equal(4, rig.Hud.Last("update_rocket_value"));

        // Writing the count is not enough by itself; update_rocket makes the launcher read it
        // again. The tag search finds the launcher because the rifle is put away and inactive by
        // now.
        PlayerPrefs.SetInt("rocket_count", 9);
        GameObject.FindWithTag("gun")!.SendMessage("update_rocket");
        Assert.Equal(9, l.AmmoPack);
        Assert.Equal(9, rig.Hud.Last("update_rocket_value"));
    }

    /// <summary>
    /// Clips of 110 and 200 give 111 and 201 shots, because the press that finds the clip at 0
    /// still lets a bullet out before the reload starts.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2, 111)]
    [InlineData(true, false, 2, 201)]
    [InlineData(false, true, 2, 201)]
    public void A_semi_automatic_weapon_fires_its_whole_clip_plus_the_shot_that_finds_it_empty(bool machineGun, bool machineGunElse, int clipLevel, int expectedShots)
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup
        {
            ClipLevel = clipLevel,
            Configure = gun =>
            {
                gun.SemiAuto = true;
                gun.is_machine_gun = machineGun;
                gun.is_machine_gun_else = machineGunElse;
                gun.FireRate = 0f;
            },
        });
        g.Build(() => WeaponRig.Box(Ahead, "wall"));
        rig.Settle();

        for (int i = 0; i < 400 && rig.Gun.GunState == 0; i++) rig.Fire();

        Assert.Equal(expectedShots, rig.Bullets.Count);
        Assert.NotEqual(0, rig.Gun.GunState);
        Assert.Equal(0, rig.Gun.Clip);

        // the reload refills the clip from nothing: infinite ammunition
        for (int i = 0; i < 120 && rig.Gun.GunState != 0; i++) g.Frames(1);
        Assert.Equal(0, rig.Gun.GunState);
        Assert.Equal(rig.Gun.ClipSize, rig.Gun.Clip);
        Assert.Equal(90, rig.Gun.AmmoPack);
        Assert.Empty(rig.PlayerLog.Values("make_damage"));
    }

    /// <summary>
    /// A clip of 3 is fired, then three bolts each bring another 3, which makes 12 shots before the
    /// first reload. The reload fills the clip to 3 and leaves the pack at 90.
    /// </summary>
    [Fact]
    public void A_bolt_action_rifle_fires_three_then_bolts_three_times_then_reloads_without_touching_the_pack()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { ClipLevel = 3 });
        g.Build(() => WeaponRig.Box(Ahead, "wall"));
        rig.Settle();

        var gun = rig.Gun;
        var states = new List<int> { gun.GunState };
        int shotsBeforeReload = -1, clipAfterReload = -1;
        // Adds a state to the trace only when it differs from the last one. It runs after the
        // press and again after the frame, because either can change the state.
        void Watch()
        {
            if (gun.GunState == states[^1]) return;
            states.Add(gun.GunState);
            if (gun.GunState == 4 && shotsBeforeReload < 0) shotsBeforeReload = rig.Bullets.Count;
            if (gun.GunState == 0 && states.Count > 1 && states[^2] == 4) clipAfterReload = gun.Clip;
        }
        for (int i = 0; i < 2400 && clipAfterReload < 0; i++)
        {
            rig.Handle.Shoot();
            Watch();
            g.Frames(1);
            Watch();
        }

        Assert.Equal(12, shotsBeforeReload);
        Assert.Equal(3, clipAfterReload);
        Assert.Equal(90, gun.AmmoPack);
        int bolts = 0;
        foreach (var s in states.GetRange(0, states.IndexOf(4))) if (s == 2) bolts++;
        Assert.Equal(3, bolts);
        // each of the first three shots waits out the 0.8 s cool-down, give or take a frame
        for (int i = 1; i < 3; i++)
            Assert.InRange(rig.ShotTimes[i] - rig.ShotTimes[i - 1], 0.8f - 1e-4f, 0.8f + 2f / 60f);
    }

    // ---- misses ----

    [Theory]
    [InlineData("bolt", 7, 12f)]
    [InlineData("bolt", 8, 6f)]
    [InlineData("bolt_no_infinite_ammo", 7, 0f)]
    [InlineData("semi", 7, 0f)]
    [InlineData("machine", 7, 0f)]
    public void Two_misses_in_a_row_hurt_the_player_only_with_a_bolt_action_rifle(string kind, int level, float expected)
    {
        // Three shots hit the wall: the second completes a pair and costs 12 in mission 7 or 6 in
        // mission 8, and the count starts over, so the third adds nothing. One message is
        // therefore expected, or none for the other kinds.
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup
        {
            Level = level,
            ClipLevel = 5,
            Configure = gun =>
            {
                gun.SemiAuto = kind == "semi";
                gun.is_machine_gun = kind == "machine";
                gun.InfinityAmmo = kind != "bolt_no_infinite_ammo";
            },
        });
        g.Build(() => WeaponRig.Box(Ahead, "wall"));
        rig.Settle();

        rig.FireWhenReady(3);

        var hurt = rig.PlayerLog.Values("make_damage");
        if (expected == 0f) Assert.Empty(hurt);
        else Assert.Equal(new object?[] { expected }, hurt);
    }

    [Fact]
    public void A_hit_on_an_enemy_resets_the_miss_count_and_so_does_the_penalty()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { Level = 7, ClipLevel = 9 });
        var wall = new Vector3(0f, 0f, 20f);
        var enemy = new Vector3(20f, 0f, 0f);
        g.Build(() =>
        {
            WeaponRig.Box(wall, "wall");
            return WeaponRig.Box(enemy, "Enemy");
        });
        rig.Settle();
        int Penalties() => rig.PlayerLog.Count("make_damage");
        void ShotAt(Vector3 at) { rig.Aim(at); rig.FireWhenReady(); }

        // The hit on the enemy clears the first miss, so miss, hit, miss forms no pair. The fourth
        // shot is the second miss in a row and costs the player; the fifth starts a new count and
        // the sixth completes it.
        ShotAt(wall);
        ShotAt(enemy);
        ShotAt(wall);
        Assert.Equal(0, Penalties());
        ShotAt(wall);
        Assert.Equal(1, Penalties());
        ShotAt(wall);
        Assert.Equal(1, Penalties());
        ShotAt(wall);
        Assert.Equal(2, Penalties());
    }

    [Fact]
    public void A_shot_at_the_sky_makes_only_the_tracer_alarms_nobody_and_is_no_miss()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { Level = 7, ClipLevel = 9 });
        var wall = new Vector3(0f, 0f, 20f);
        var sky = new Vector3(0f, 20f, 0f);
        var bystander = g.Build(() => { WeaponRig.Box(wall, "wall"); return WeaponRig.Bystander(); });
        rig.Settle();
        var alarms = bystander.GetComponent<MessageLog>()!;

        rig.Aim(sky);
        rig.FireWhenReady();
        Assert.Equal(1, rig.Tracers);
        Assert.Empty(rig.Bullets);
        Assert.False(Gun.flag_alarmed);
        Assert.Equal(0, alarms.Count("start_shooting"));
        Assert.Equal(0, rig.Music.Count("change_music"));

        // A sky shot lies between two wall shots. It neither counts as a miss nor clears the one
        // before it, so the second wall shot completes the pair and brings the single penalty.
        rig.Aim(wall);
        rig.FireWhenReady();
        rig.Aim(sky);
        rig.FireWhenReady();
        Assert.Equal(0, rig.PlayerLog.Count("make_damage"));
        rig.Aim(wall);
        rig.FireWhenReady();
        Assert.Equal(1, rig.PlayerLog.Count("make_damage"));

        // the first hit alarms every soldier and turns the music, once
        Assert.True(Gun.flag_alarmed);
        Assert.Equal(1, alarms.Count("start_shooting"));
        Assert.Equal(new object?[] { 2 }, rig.Music.Values("change_music"));
    }

    // ---- the last soldier ----

    [Theory]
    [InlineData("body")]
    [InlineData("head")]
    public void The_last_soldier_hit_by_a_rifle_gets_the_golden_bullet_instead_of_a_visible_one(string part)
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g);
        var soldier = g.Build(() => WeaponRig.Soldier(Ahead, part));
        rig.Settle();

        rig.Fire();

        Assert.Empty(rig.Bullets);
        var golden = Assert.Single(rig.Golden).GetComponent<MessageLog>()!;
        var point = (Vector3)golden.Last("set_final_target")!;
        // The collider is 1 unit deep around z = 20, so its near face, where the shot meets it, is
        // at 19.5.
        Assert.True(Mathf.Abs(point.z - 19.5f) < 1e-3f, $"hit point {point}");
        var expectedTarget = part == "head" ? soldier : soldier.transform.Find("body")!.gameObject;
        Assert.Same(expectedTarget, golden.Last("set_final_gb"));
        // The shot itself sends no damage; the soldier is only frozen, with its animator at speed
        // 0, once the golden bullet is out.
        Assert.Equal(0f, soldier.GetComponent<Animator>()!.speed);
        Assert.Equal(part == "head" ? 1 : 0, Gun.head_shot_count);
        Assert.Equal(0, soldier.GetComponent<MessageLog>()!.Count("damage_is"));
    }

    [Fact]
    public void With_two_soldiers_alive_no_shot_is_golden()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g);
        g.Build(() => { WeaponRig.Bystander(); return WeaponRig.Soldier(Ahead); });
        rig.Settle();

        rig.Fire();

        Assert.Empty(rig.Golden);
        Assert.Single(rig.Bullets);
    }

    /// <summary>
    /// The launcher is exempt from the golden shot even on the last soldier: 15000 damage goes
    /// straight to the root, the animator keeps its speed of 1 and a normal rocket is made.
    /// </summary>
    [Fact]
    public void The_rocket_launcher_kills_the_last_soldier_outright_and_its_rocket_still_flies()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g);
        var soldier = g.Build(() => WeaponRig.Soldier(Ahead));
        rig.Settle();
        rig.Handle.SwitchGun(0);
        g.Frames(15);

        rig.Fire();

        Assert.Equal(15000f, Damage(soldier));
        Assert.Empty(rig.Golden);
        var rocket = Assert.Single(rig.Bullets);
        Assert.True(rocket.is_rocket);
        Assert.Equal(1f, soldier.GetComponent<Animator>()!.speed);
        Assert.Equal(1, rig.Hud.Count("rocket_used"));
        Assert.False(rig.RocketModel.activeSelf);
    }

    // ---- the rocket launcher's stock ----

    [Fact]
    public void A_rocket_launcher_with_no_rockets_left_keeps_its_buttons_and_says_so_every_frame()
    {
        // A stored count of 0 empties only the reserve. The launcher still starts with a rocket
        // loaded, so the one shot here goes out and the tube is empty afterwards.
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { RocketCount = 0 });
        g.Build(() => WeaponRig.Box(Ahead, "wall"));
        rig.Settle();
        rig.Handle.SwitchGun(0);
        g.Frames(15);

        rig.Fire();
        g.Frames(60);
        int before = rig.Hud.Count("rocket_finished");
        g.Frames(10);
        // No further bullet can come, so this presses fire for its full 30 frames. With the 10
        // before, at least 40 new rocket_finished messages mean one on each frame, pressed or not.
        rig.FireWhenReady(frames: 30);

        Assert.Single(rig.Bullets);
        Assert.True(rig.Hud.Count("rocket_finished") - before >= 10 + 30);
        Assert.Equal(3, rig.Launcher.GunState);
        Assert.True(rig.ZoomBtn.activeSelf && rig.ShootBtn.activeSelf && rig.SwitchBtn.activeSelf);
    }

    /// <summary>
    /// One rocket loaded and one in reserve make two shots. The reload moves the reserve into the
    /// tube, so the pack and the HUD drop to 0, while rocket_finished stays silent until the second
    /// has been fired.
    /// </summary>
    [Fact]
    public void A_rocket_from_the_reserve_is_reloaded_shown_in_the_tube_and_reported()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { RocketCount = 1 });
        g.Build(() => WeaponRig.Box(Ahead, "wall"));
        rig.Settle();
        rig.Handle.SwitchGun(0);
        g.Frames(15);

        rig.Fire();
        Assert.False(rig.RocketModel.activeSelf);
        for (int i = 0; i < 300 && !(rig.Launcher.GunState == 0 && rig.Launcher.AmmoIn == 1); i++) g.Frames(1);

        Assert.True(rig.RocketModel.activeSelf);
        Assert.Equal(0, rig.Launcher.AmmoPack);
        Assert.Equal(0, rig.Hud.Last("update_rocket_value"));
        Assert.Equal(0, rig.Hud.Count("rocket_finished"));
        rig.Fire();
        Assert.Equal(2, rig.Bullets.Count);
        Assert.False(rig.RocketModel.activeSelf);
        g.Frames(1);
        Assert.True(rig.Hud.Count("rocket_finished") > 0);
    }

    // ---- zoom ----

    [Theory]
    [InlineData(4, new[] { 1, 1, 1, 1, 1 }, 3)]
    [InlineData(4, new[] { 1, 1, 0 }, 1)]
    [InlineData(4, new[] { -1, -5 }, 0)]
    [InlineData(1, new[] { 1 }, 0)]
    [InlineData(0, new[] { 1, 1 }, 0)]
    public void Zoom_steps_stay_inside_the_weapons_list(int entries, int[] deltas, int expected)
    {
        // The index is held between 0 and the last entry, so five steps up a list of 4 stop at 3.
        // A delta of 0 counts as a step down: 1, 1, 0 takes the index to 1, 2 and back to 1. An
        // empty list stays at 0 rather than -1.
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup
        {
            Configure = gun =>
            {
                gun.ZoomFOVLists.Clear();
                for (int i = 0; i < entries; i++) gun.ZoomFOVLists.Add(10f * (i + 1));
            },
        });
        rig.Settle();

        foreach (int d in deltas) rig.Handle.ZoomAdjust(d);

        Assert.Equal(expected, Gun.IndexZoom);
    }

    [Theory]
    [InlineData(1, 27.5f, 39.25f)]
    [InlineData(3, 22.5f, 38.95f)]
    public void The_zoom_slider_sets_the_view_once_the_scope_is_raised_and_zooms_out_below_five_percent(int zoomLevel, float at50, float at3)
    {
        // The view is 40 degrees less a share of the slider: 0.25 per percent at zoom level 1 and
        // 0.35 at level 3. At 50 that gives 27.5 and 22.5, at 3 it gives 39.25 and 38.95.
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g, new RigSetup { ZoomLevel = zoomLevel, WithAnimator = true });
        rig.Settle();
        var gunObject = GameObject.FindWithTag("gun")!;

        rig.Handle.Zoom();
        gunObject.SendMessage("fov_radial_slider_value", 50f);
        // Five frames are about 0.08 s, well inside the 0.5 s scope raise, so the slider value
        // sent above has to wait; the 45 frames further down carry it past the end.
        g.Frames(5);
        Assert.True(Gun.Zooming);
        Assert.Equal(60f, rig.Cam.fieldOfView);   // the scope is still coming up

        g.Frames(45);
        Assert.Equal(at50, rig.Cam.fieldOfView, 3);
        Assert.Equal(1, rig.Fade.Count("fade_in"));
        Assert.Equal(0, rig.PlayerLog.Count("now_move"));

        gunObject.SendMessage("fov_radial_slider_value", 3f);
        g.Frames(1);
        Assert.Equal(at3, rig.Cam.fieldOfView, 3);
        Assert.Equal(2, rig.Fade.Count("fade_in"));
        Assert.Equal(1, rig.PlayerLog.Count("zoom_pressed"));
        Assert.Equal(1, rig.PlayerLog.Count("now_move"));

        // zoomed out, the view eases back a tenth of the way per frame
        rig.Handle.Zoom();
        g.Frames(1);
        Assert.Equal(at3 + (60f - at3) / 10f, rig.Cam.fieldOfView, 3);
    }

    // ---- the rack ----

    [Fact]
    public void The_switch_button_alternates_the_rocket_launcher_and_the_equipped_weapon()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g);
        rig.Settle();
        Assert.Same(rig.Gun.gameObject, GameObject.FindWithTag("gun"));
        Assert.False(rig.Launcher.gameObject.activeSelf);

        rig.Player.SendMessage("SwitchGun");
        Assert.Same(rig.Launcher, rig.Handle.CurrentGun);
        Assert.Same(rig.Launcher.gameObject, GameObject.FindWithTag("gun"));
        rig.Player.SendMessage("SwitchGun");
        Assert.Same(rig.Gun, rig.Handle.CurrentGun);

        // with the view camera off nothing switches; an index outside the rack shows nothing
        rig.Cam.enabled = false;
        rig.Player.SendMessage("SwitchGun", 0);
        Assert.Same(rig.Gun, rig.Handle.CurrentGun);
        rig.Cam.enabled = true;
        // The rack has entries 0 and 1. Asking for 5 puts the equipped weapon away without
        // bringing another out, which is why no active object carries the tag.
        rig.Player.SendMessage("SwitchGun", 5);
        Assert.Null(GameObject.FindWithTag("gun"));
        Assert.True(g.W.Log.Contains("no weapon 5"));
    }

    /// <summary>
    /// The launcher is inactive until the switch, so its start-up runs in the middle of the
    /// mission. The head shot count and the alarm are static and shared with the rifle, and that
    /// start-up must not reset them.
    /// </summary>
    [Fact]
    public void Switching_to_the_rocket_launcher_keeps_the_missions_head_shots_and_alarm()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g);
        g.Build(() => { WeaponRig.Bystander(); return WeaponRig.Soldier(Ahead, "head"); });
        rig.Settle();
        rig.Fire();
        Assert.Equal(1, Gun.head_shot_count);

        rig.Handle.SwitchGun(0);
        g.Frames(2);

        Assert.Equal(1, Gun.head_shot_count);
        Assert.True(Gun.flag_alarmed);
    }

    // ---- the aiming mark ----

    [Theory]
    [InlineData("soldier", true)]
    [InlineData("wood", true)]
    [InlineData("Enemy", true)]
    [InlineData("wall", false)]
    [InlineData("body_of_nobody", false)]
    public void The_aiming_mark_turns_red_over_enemies_and_keeps_its_tint_over_the_sky(string what, bool red)
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g);
        g.Build(() => what == "soldier" ? WeaponRig.Soldier(Ahead) : WeaponRig.Box(Ahead, what == "body_of_nobody" ? "body" : what));
        // Blue is neither expected result, so white over a wall proves that the weapon set the
        // colour.
        rig.Crosshair.color = Color.blue;
        rig.Settle();

        Assert.Equal(red ? Color.red : Color.white, rig.Crosshair.color);
        rig.Aim(new Vector3(0f, 20f, 0f));
        g.Frames(2);
        Assert.Equal(red ? Color.red : Color.white, rig.Crosshair.color);
    }

    // ---- the model: muzzle, shells, barrel ----

    [Fact]
    public void A_semi_automatic_shot_flashes_the_muzzle_and_throws_a_shell_to_the_right()
    {
        using var g = new GameWorld();
        var shells = new List<Rigidbody>();
        var muzzle = new GameObject("flash");
        var spawn = new GameObject("shell_spawn");
        var rig = WeaponRig.Make(g, new RigSetup
        {
            Configure = gun =>
            {
                gun.SemiAuto = true;
                gun.muzzle = muzzle;
                gun.ShellSpawn = spawn.transform;
                gun.Shell = new Template("shell", () =>
                {
                    var s = new GameObject("shell");
                    s.AddComponent<BoxCollider>().size = new Vector3(0.05f, 0.05f, 0.1f);
                    var body = s.AddComponent<Rigidbody>();
                    body.useGravity = false;
                    body.mass = 0.01f;
                    shells.Add(body);
                    return s;
                });
            },
        });
        spawn.transform.position = new Vector3(5f, 5f, 0f);
        muzzle.SetActive(false);
        rig.Settle();

        // Shoot is called without running a frame, so the flash can be checked at once. It is
        // still on after 2 frames, 0.033 s, and off after 4, 0.067 s.
        rig.Handle.Shoot();
        Assert.True(muzzle.activeSelf);
        g.Frames(2);
        Assert.True(muzzle.activeSelf);
        g.Frames(2);   // 0.05 s of game time have passed
        Assert.False(muzzle.activeSelf);

        var shell = Assert.Single(shells);
        Assert.True(shell.velocity.x > 0.5f, $"shell velocity {shell.velocity}");
        Assert.True(shell.angularVelocity.sqrMagnitude > 0f);
        g.Frames(5 * 60 + 2);
        // The reference was usable above and has not been reassigned, so this comparison asks
        // whether the platform object has been destroyed, about 5 s after the shot. Assert.Null
        // would look at the reference alone and fail.
        Assert.True(shell == null);
    }

    [Fact]
    public void The_machine_gun_barrel_spins_up_while_F_is_held_and_winds_down_over_a_second()
    {
        using var g = new GameWorld();
        rotate spinner = null!;
        var rig = WeaponRig.Make(g, new RigSetup
        {
            Configure = gun =>
            {
                gun.is_machine_gun = true;
                var barrel = new GameObject("barrel");
                barrel.transform.SetParent(gun.transform, false);
                spinner = barrel.AddComponent<rotate>();
                spinner.rotate_along = "z";
                spinner.speed = 0f;
            },
        });
        rig.Settle();
        Assert.Equal(0f, spinner.speed);

        Input.State.SetKey(KeyCode.F, true);
        g.Frames(4);
        Assert.Equal(500f, spinner.speed, 2);

        Input.State.SetKey(KeyCode.F, false);
        // About half of the one-second wind-down has passed after this, so the speed is near half
        // of 500. Another 40 frames carry it past the end, where it must be exactly 0.
        g.Frames(31);
        Assert.InRange(spinner.speed, 230f, 270f);
        g.Frames(40);
        Assert.Equal(0f, spinner.speed);
    }

    /// <summary>
    /// At speed 1, sixty frames turn y by 60 degrees, one per frame, but x by 1 degree, one per
    /// second. The minus axes turn the other way, and -z goes per second as well.
    /// </summary>
    [Theory]
    [InlineData("y", 60f)]
    [InlineData("x", 1f)]
    [InlineData("-x", -1f)]
    [InlineData("-z", -1f)]
    public void The_spinner_turns_per_frame_about_y_and_z_and_per_second_otherwise(string axis, float degreesAfterOneSecond)
    {
        using var g = new GameWorld();
        var go = new GameObject("barrel");
        var r = go.AddComponent<rotate>();
        r.rotate_along = axis;
        r.speed = 1f;

        g.Frames(60);

        var e = go.transform.localEulerAngles;
        float turned = axis.EndsWith("y", StringComparison.Ordinal) ? e.y : axis.EndsWith("x", StringComparison.Ordinal) ? e.x : e.z;
        // Euler angles may come back as 359 for a turn of -1; DeltaAngle folds them into the range
        // around 0 first.
        Assert.Equal(degreesAfterOneSecond, Mathf.DeltaAngle(0f, turned), 2);
    }

    [Fact]
    public void A_spinner_with_an_unknown_axis_says_so_and_stays_put()
    {
        using var g = new GameWorld();
        var go = new GameObject("barrel");
        go.AddComponent<rotate>().rotate_along = "w";

        g.Frames(3);

        Assert.True(g.W.Log.Contains("please! check your cordinate for rotating for barrel"));
        Assert.Equal(Quaternion.identity, go.transform.localRotation);
    }

    /// <summary>
    /// Exactly one active object with the current tag makes the answer true: two give false,
    /// switching one off gives true, and none left after the retagging gives false.
    /// </summary>
    [Fact]
    public void The_golden_decision_counts_only_active_objects_with_its_tag()
    {
        using var g = new GameWorld();
        var a = new GameObject("a") { tag = "enemy_soldier" };
        var b = new GameObject("b") { tag = "enemy_soldier" };
        var m = bullet_manager.Instance;
        Assert.False(m.should_golden_bullet());
        b.SetActive(false);
        Assert.True(m.should_golden_bullet());
        a.tag = "dead_soldier";
        Assert.False(m.should_golden_bullet());

        // This call leaves the tag as it was. After the next one the count is taken over
        // dead_soldier, which only object a carries, so the answer turns true.
        m.set_enemy_tag("");
        Assert.Equal("enemy_soldier", m.enemy_tag);
        m.set_enemy_tag("dead_soldier");
        Assert.True(m.should_golden_bullet());
    }
}
