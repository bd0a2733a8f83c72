/*
 * Runs simulated soldiers and a vehicle gun in a seeded world and checks when they fire, where
 * they aim, how they move and what stops them. A test creates a GameWorld, lays out a Battlefield
 * on it, adds shooters through Attacker or Gun, then steps frames and reads the evidence. Bullet
 * and rocket templates append to Shots, while AimProbe and StateTrail take notes during LateUpdate
 * under the same frame count, so the records can be joined. Position tables are built before the
 * soldier that looks them up. Frame counts stand for time at 60 steps a second unless a test
 * passes its own step.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>Notes, after each frame, an attacker's burst size and (when it changed) its aim.</summary>
public sealed class AimProbe : Behaviour
{
    /// <summary>
    /// Attacker sets one of these two fields. With burst null the probe reads the limit from active
    /// and records no aims, so aimAt and aims stay empty for an active soldier.
    /// </summary>
    public enemy_attacking_burst? burst;
    public enemy_attacking_active_sol? active;
    public readonly Dictionary<int, int> maxAt = new();
    public readonly Dictionary<int, Vector3> aimAt = new();
    public readonly List<(Vector3 aim, int max)> aims = new();
    /// <summary>
    /// NaN compares unequal to everything, so the first aim is recorded even if it happens to be
    /// the zero vector.
    /// </summary>
    private Vector3 _last = new(float.NaN, 0f, 0f);

    protected internal override void LateUpdate()
    {
        int max = burst is not null ? burst.max_shooting_allowed : active!.max_shooting_allowed;
        // Stored before the early return below, so a limit exists for frames in which no aim has
        // been chosen.
        maxAt[Time.frameCount] = max;
        if (burst is null || burst.pos_bool) return;   // no aim chosen yet
        aimAt[Time.frameCount] = burst.temp_pos;
        if (burst.temp_pos == _last) return;
        _last = burst.temp_pos;
        // An aim is paired with the limit in force when it first appeared, because the limit is
        // drawn again between bursts. Two equal draws in a row leave one entry.
        aims.Add((burst.temp_pos, max));
    }
}

public class SoldierAttackTests
{
    private sealed class Soldier
    {
        public GameObject Root = null!;
        public Animator Anim = null!;
        public StateTrail Trail = null!;
        public AimProbe Probe = null!;
        public Behaviour Attack = null!;
        public GameObject Flash = null!;
        /// <summary>
        /// Valid for the two burst kinds; on an active soldier the cast throws
        /// InvalidCastException.
        /// </summary>
        public enemy_attacking_burst Burst => (enemy_attacking_burst)Attack;
    }

    /// <summary>
    /// A soldier that attacks from its first frame: the attack behaviour named by
    /// <paramref name="kind"/> on a soldier root with its animator on a child, a muzzle point and a
    /// muzzle-flash object. <paramref name="parent"/> carries it into the scene.
    /// </summary>
    private static Soldier Attacker(Battlefield f, string kind, Vector3 at, int spawn = -1, Transform? parent = null,
        bool withDamage = false, AnimatorController? controller = null)
    {
        return f.G.Build(() =>
        {
            var s = new Soldier();
            (s.Root, s.Anim) = Battlefield.SoldierBody("soldier", at, controller ?? SoldierControllers.Attacker());
            // Keeps the world position, so the soldier still stands at the requested point
            // whatever the parent's transform is.
            if (parent is not null) s.Root.transform.SetParent(parent, true);
            var muzzle = Battlefield.Point("muzzle_pos", at + new Vector3(0f, 1.5f, 0.5f), s.Root.transform);
            s.Flash = new GameObject("flash");
            s.Flash.transform.SetParent(s.Root.transform, false);
            // Starts dark, so a lit flash in a test has to come from the attack behaviour.
            s.Flash.SetActive(false);
            if (withDamage) s.Root.AddComponent<enemy_damage>();
            s.Probe = s.Root.AddComponent<AimProbe>();
            switch (kind)
            {
                case nameof(enemy_attacking_active_sol):
                    var act = s.Root.AddComponent<enemy_attacking_active_sol>();
                    act.anim_controller = s.Anim;
                    act.bullet = f.Bullet;
                    act.bullet_fire_pos = muzzle;
                    act.my_spawn_id_is = spawn;
                    s.Attack = act;
                    s.Probe.active = act;
                    break;
                // Takes in any name other than the active soldier's, and one that is not the
                // tower's becomes enemy_attacking_1. A new kind therefore needs its own branch, or
                // its tests would quietly run against the wrong behaviour.
                default:
                    enemy_attacking_burst b = kind == nameof(enemy_attacking_tower)
                        ? s.Root.AddComponent<enemy_attacking_tower>()
                        : s.Root.AddComponent<enemy_attacking_1>();
                    b.anim_controller = s.Anim;
                    b.bullet = f.Bullet;
                    b.bullet_fire_pos = muzzle;
                    b.muzzle = s.Flash;
                    b.my_spawn_id_is = spawn;
                    s.Attack = b;
                    s.Probe.burst = b;
                    break;
            }
            s.Trail = s.Root.AddComponent<StateTrail>();
            s.Trail.animator = s.Anim;
            return s;
        });
    }

    /// <summary>
    /// Read from the mover when a test asks, not stored with the shot: the template logs the shot
    /// before it hands the new object to the shooter, at which point the shooter cannot have set a
    /// target yet.
    /// </summary>
    private static Vector3 Target(ShotMade s) => s.Mover.target;

    // ---- aim ----

    [Theory]
    [InlineData(nameof(enemy_attacking_1))]
    [InlineData(nameof(enemy_attacking_tower))]
    public void Every_fifth_shot_goes_to_the_player_and_the_others_to_the_camera_plus_whole_offsets(string kind)
    {
        using var g = new GameWorld(seed: 7);
        var f = new Battlefield(g);
        var s = Attacker(f, kind, Vector3.zero);
        g.Frames(60 * 20);

        Assert.True(f.Shots.Count >= 40, $"only {f.Shots.Count} shots in 20 s");
        var cam = f.Cam.position;
        // Counting from 1 makes k % 5 == 0 pick shots 5, 10, 15 and so on, hence the k - 1 when
        // indexing.
        for (int k = 1; k <= f.Shots.Count; k++)
        {
            var shot = f.Shots[k - 1];
            if (k % 5 == 0)
            {
                Assert.Equal(f.Player.transform.position, Target(shot));
                continue;
            }
            // an ordinary shot goes where the soldier was aiming in the frame it fired
            Assert.Equal(s.Probe.aimAt[shot.Frame], Target(shot));
        }
        bool lowest = false, highest = false;
        foreach (var (aim, m) in s.Probe.aims)
        {
            // The camera sits at (0, 1, 30), whole numbers, so the subtraction loses nothing and
            // the exact comparisons below hold.
            var d = aim - cam;
            Assert.Equal(0f, d.z);
            foreach (var c in new[] { d.x, d.y })
            {
                Assert.Equal(MathF.Round(c), c);
                // The upper end is one short of the limit: with m = 5 an offset runs from -5 to 4.
                Assert.InRange(c, -m, m - 1);
            }
            lowest |= d.x == -m;
            highest |= d.x == m - 1;
        }
        // Range checks alone would also pass for a spread that is too narrow, so both ends must
        // have been drawn at least once on the x axis.
        Assert.True(lowest && highest, "the offsets never reached -max or max - 1");
    }

    [Fact]
    public void An_active_soldier_fires_once_per_shooting_state_with_its_own_spread()
    {
        using var g = new GameWorld(seed: 3);
        var f = new Battlefield(g);
        var s = Attacker(f, nameof(enemy_attacking_active_sol), Vector3.zero);
        g.Frames(60 * 15);

        Assert.True(f.Shots.Count >= 20);
        // a shot when the state begins, none while it plays on (a state just begun may still be the last one)
        int visits = s.Trail.Count("shooting_state");
        // The trail gains an entry when the animator's state changes, and "aim" lies between two
        // shooting states, so repeated visits are counted separately. A shot fired again during
        // the same state would push the count past visits + 1.
        Assert.InRange(f.Shots.Count, visits, visits + 1);
        var cam = f.Cam.position;
        bool low = false, high = false;
        for (int k = 1; k <= f.Shots.Count; k++)
        {
            var t = Target(f.Shots[k - 1]);
            if (k % 5 == 0)
            {
                Assert.Equal(f.Player.transform.position, t);
                continue;
            }
            var d = t - cam;
            // The x offset must be whole, which leaves -2, -1, 0 and 1. The y offset is checked
            // for its range alone.
            Assert.Equal(MathF.Round(d.x), d.x, 4);
            Assert.InRange(d.x, -2f, 1f);
            Assert.InRange(d.y, -1.5f, 0.5f);
            Assert.Equal(0f, d.z, 4);
            low |= MathF.Abs(d.x + 2f) < 1e-3f;
            high |= MathF.Abs(d.x - 1f) < 1e-3f;
        }
        // Both ends of the x spread must turn up, so a spread stuck around the middle fails.
        Assert.True(low && high);
        Assert.Equal(1f, s.Anim.speed);        // an active soldier leaves the playback speed alone
    }

    // ---- bursts ----

    [Theory]
    [InlineData(nameof(enemy_attacking_1), 5, 7)]
    [InlineData(nameof(enemy_attacking_tower), 5, 7)]
    [InlineData(nameof(enemy_attacking_active_sol), 5, 14)]
    public void A_burst_is_max_plus_one_shooting_states_then_one_crouch_and_a_new_draw(string kind, int lo, int hi)
    {
        using var g = new GameWorld(seed: 11);
        var f = new Battlefield(g);
        var s = Attacker(f, kind, Vector3.zero);
        // The longest burst allowed here has 15 shooting states of 0.25 s, or 3.75 s, so 40 s
        // leaves ample room for the four bursts required below.
        g.Frames(60 * 40);

        var trail = s.Trail;
        int bursts = 0, visits = 0, burstMax = -1;
        var draws = new HashSet<int>();
        for (int i = 0; i < trail.entered.Count; i++)
        {
            var state = trail.entered[i];
            if (state == "shooting_state")
            {
                // Looks up the limit of the frame in which the burst's first shooting state began.
                // A later value could already belong to the next draw and would not match the
                // visits being counted.
                if (visits == 0) burstMax = s.Probe.maxAt[trail.frames[i]];
                visits++;
            }
            else if (state == "crouch_state")
            {
                Assert.InRange(burstMax, lo, hi);
                // A limit of 5 means six shooting states before the crouch. The check runs on
                // entering the crouch, so a burst cut off by the end of the run is not judged.
                Assert.Equal(burstMax + 1, visits);
                draws.Add(burstMax);
                bursts++;
                visits = 0;
            }
        }
        Assert.True(bursts >= 4, $"only {bursts} bursts");
        // Without this, a limit drawn once and kept for good would satisfy the checks above.
        Assert.True(draws.Count >= 2, "every burst drew the same length");
    }

    [Theory]
    [InlineData(nameof(enemy_attacking_1), 0.01f)]
    [InlineData(nameof(enemy_attacking_tower), 0.05f)]
    public void Each_shot_flashes_the_muzzle_for_its_time_and_the_first_slows_the_animator_to_0_7(string kind, float flash)
    {
        using var g = new GameWorld(seed: 5);
        var f = new Battlefield(g);
        var s = Attacker(f, kind, Vector3.zero);
        // Steps singly for at most 2 s, so the speed is checked right up to the frame of the first
        // shot and not merely at the start.
        for (int i = 0; i < 120 && f.Shots.Count == 0; i++)
        {
            Assert.Equal(1f, s.Anim.speed);
            g.Frames(1);
        }
        Assert.NotEmpty(f.Shots);
        Assert.Equal(0.7f, s.Anim.speed, 4);
        int checkedOn = 0, checkedOff = 0;
        for (int i = 0; i < 600; i++)
        {
            g.Frames(1);
            float since = Time.time - f.Shots[^1].Time;
            // Within 1 ms of the switching time neither branch checks, since float rounding could
            // tip it either way. At 60 frames a second a 0.05 s flash is checked lit at 0, 0.017
            // and 0.033 s, skipped at 0.05 s and checked dark from 0.067 s. A 0.01 s flash is
            // shorter than a frame, so it is checked lit just in the frame of the shot.
            if (since < flash - 1e-3f) { Assert.True(s.Flash.activeSelf); checkedOn++; }
            else if (since > flash + 1e-3f) { Assert.False(s.Flash.activeSelf); checkedOff++; }
        }
        // Proves that both branches really ran; a loop that skipped its checks would otherwise
        // pass.
        Assert.True(checkedOn > 10 && checkedOff > 10);
        Assert.Equal(0.7f, s.Anim.speed, 4);
        Assert.Equal(f.Shots.Count, f.Sound.fire);
    }

    // ---- hits ----

    [Fact]
    public void A_hit_while_standing_and_shooting_flips_being_hit_for_0_2_s_and_the_burst_goes_on()
    {
        using var g = new GameWorld(seed: 2);
        var f = new Battlefield(g);
        var s = Attacker(f, nameof(enemy_attacking_1), Vector3.zero);
        var a = (enemy_attacking_1)s.Attack;
        g.Frames(60);
        int before = f.Shots.Count;
        Assert.True(before > 0);
        a.play_hit_2();
        Assert.True(s.Anim.GetBool("being_hit"));
        g.Frames(9);                        // 0.15 s
        Assert.True(s.Anim.GetBool("being_hit"));
        g.Frames(6);                        // 0.25 s
        Assert.False(s.Anim.GetBool("being_hit"));
        g.Frames(120);
        Assert.True(f.Shots.Count > before + 5);
        Assert.False(a.is_running);
        // In this controller "hit_state" is entered from "run" alone, so the flag set on a
        // shooting soldier must not bring it up.
        Assert.Equal(0, s.Trail.Count("hit_state"));
        Assert.Equal(Vector3.zero, s.Root.transform.position);
    }

    [Fact]
    public void A_hit_while_running_plays_hit_state_and_then_the_run_goes_on_to_the_attack_position()
    {
        using var g = new GameWorld(seed: 2);
        var f = new Battlefield(g);
        // The table has one route, so spawn index 0 sends the soldier 10 units along z.
        f.G.Build(() => f.AttackPositions("dest_pos", new Vector3(0f, 0f, 10f)));
        var s = Attacker(f, nameof(enemy_attacking_1), Vector3.zero, spawn: 0);
        var a = (enemy_attacking_1)s.Attack;
        g.Frames(30);
        Assert.True(a.is_running);
        Assert.True(s.Anim.GetBool("running"));
        var stoppedAt = s.Root.transform.position;
        // Half a second at 5 units a second gives about 2.5 units; the range leaves room for a few
        // frames of starting up.
        Assert.InRange(stoppedAt.z, 2f, 3f);          // 5 units a second
        a.play_hit_2();
        g.Frames(12);                                   // within the 0.3 s hit state
        Assert.Equal("hit_state", s.Trail.entered[^1]);
        Assert.Equal(stoppedAt, s.Root.transform.position);
        // Stops in the frame of the first shot, so the position below is the one the soldier
        // opened fire from.
        f.Until(() => f.Shots.Count > 0, 5f);
        Assert.False(a.is_running);
        Assert.True(Vector3.Distance(s.Root.transform.position, new Vector3(0f, 0f, 10f)) < 0.2f);
        Assert.False(s.Anim.GetBool("being_hit"));
        // The run of 10 units takes 2 s at 5 units a second even without the pause for the hit, so
        // a shot before 1.9 s would have been fired on the way.
        Assert.Empty(f.Shots.FindAll(x => x.Time < 1.9f));   // no shot before the run was over
    }

    // ---- attack positions ----

    [Theory]
    [InlineData(nameof(enemy_attacking_1), "dest_pos", 1)]
    [InlineData(nameof(enemy_attacking_active_sol), "dest_pos_active", 1)]
    [InlineData(nameof(enemy_attacking_active_sol), "dest_pos_active", 0)]
    public void An_attacker_runs_to_the_first_point_of_its_spawn_index_route_in_its_own_table(string kind, string table, int spawn)
    {
        using var g = new GameWorld(seed: 4);
        var f = new Battlefield(g);
        // Both tables are filled in every case, one along x and the other along z. A soldier
        // reading the wrong table or index would end at least 5.6 units from its goal, far outside
        // the 0.2 allowed.
        f.G.Build(() =>
        {
            f.AttackPositions("dest_pos", new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f));
            f.AttackPositions("dest_pos_active", new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, -4f));
            return 0;
        });
        var goal = GameObject.FindWithTag(table)!.GetComponent<dest_positions>()!.array_class_of_trans[spawn]!.trasn[0]!.position;
        var s = Attacker(f, kind, Vector3.zero, spawn);
        f.Until(() => f.Shots.Count > 0, 5f);
        Assert.NotEmpty(f.Shots);
        Assert.True(Vector3.Distance(s.Root.transform.position, goal) < 0.2f, $"{s.Root.transform.position} is not at {goal}");
    }

    [Fact]
    public void An_active_soldier_leaves_its_parent_and_a_posted_one_attacks_where_it_stands()
    {
        using var g = new GameWorld(seed: 4);
        var f = new Battlefield(g);
        var truck = f.G.Build(() => new GameObject("truck"));
        // The tower soldier also gets spawn index 0, yet must not move.
        f.G.Build(() => f.AttackPositions("dest_pos_active", new Vector3(0f, 0f, 4f)));
        var active = Attacker(f, nameof(enemy_attacking_active_sol), new Vector3(2f, 0f, 0f), 0, truck.transform);
        var posted = Attacker(f, nameof(enemy_attacking_tower), new Vector3(-2f, 0f, 0f), 0, truck.transform);
        g.Frames(2);
        Assert.Null(active.Root.transform.parent);
        Assert.Same(truck.transform, posted.Root.transform.parent);
        g.Frames(120);
        // Compared exactly: its parent stays still, so any drift means that the soldier itself
        // moved.
        Assert.Equal(new Vector3(-2f, 0f, 0f), posted.Root.transform.position);
        Assert.False(posted.Burst.is_running);
        Assert.True(posted.Trail.Count("shooting_state") > 0);
    }

    [Theory]
    [InlineData(-1, true)]      // no spawn index (a soldier put down by a vehicle): fights where it is
    [InlineData(5, false)]      // an index the table does not have: stands without firing
    public void Without_an_attack_position_the_soldier_stays_put(int spawn, bool fires)
    {
        using var g = new GameWorld(seed: 4);
        var f = new Battlefield(g);
        // One entry, so index 0 alone is valid and 5 lies past the end. The point is over 3 units
        // from the soldier, so a run towards it would show.
        f.G.Build(() => f.AttackPositions("dest_pos", new Vector3(0f, 0f, 4f)));
        var s = Attacker(f, nameof(enemy_attacking_1), new Vector3(1f, 0f, 1f), spawn);
        g.Frames(180);
        Assert.Equal(new Vector3(1f, 0f, 1f), s.Root.transform.position);
        Assert.Equal(fires, f.Shots.Count > 0);
        // The message must appear for the index that is out of range and stay away for -1, which
        // counts as a normal case.
        Assert.Equal(!fires, g.W.Log.Contains("no attack position for spawn index 5"));
    }

    // ---- pauses ----

    [Theory]
    [InlineData(nameof(enemy_attacking_1), "game_end", false)]
    [InlineData(nameof(enemy_attacking_tower), "game_end", false)]
    [InlineData(nameof(enemy_attacking_active_sol), "game_end", true)]
    [InlineData(nameof(enemy_attacking_1), "golden", false)]
    [InlineData(nameof(enemy_attacking_tower), "golden", false)]
    [InlineData(nameof(enemy_attacking_active_sol), "golden", false)]
    public void Attackers_hold_fire_while_the_mission_is_over_or_the_golden_bullet_flies(string kind, string pause, bool firesOn)
    {
        using var g = new GameWorld(seed: 9);
        var f = new Battlefield(g);
        var s = Attacker(f, kind, Vector3.zero);
        g.Frames(60);
        Assert.NotEmpty(f.Shots);
        // Both flags are static and outlive this world, which is why the finally block clears them
        // even when an assertion throws.
        if (pause == "game_end") game_data.is_game_end = true;
        else golden_effect_controller.is_golden_bullet = true;
        try
        {
            // Two frames let the flag take effect, so a shot already under way is not counted
            // against the pause.
            g.Frames(2);
            int before = f.Shots.Count;
            g.Frames(180);
            Assert.Equal(firesOn, f.Shots.Count > before);
        }
        finally
        {
            game_data.is_game_end = false;
            golden_effect_controller.is_golden_bullet = false;
        }
        int paused = f.Shots.Count;
        g.Frames(120);
        // Firing must resume within 2 s of the flags being cleared, for the kinds that paused as
        // well as the one that did not.
        Assert.True(f.Shots.Count > paused);
    }

    [Fact]
    public void A_running_soldier_frozen_by_the_golden_bullet_stays_where_it_stopped()
    {
        using var g = new GameWorld(seed: 6);
        var f = new Battlefield(g);
        f.G.Build(() => f.AttackPositions("dest_pos", new Vector3(0f, 0f, 10f)));
        var s = Attacker(f, nameof(enemy_attacking_1), Vector3.zero, spawn: 0, withDamage: true);
        g.Frames(30);
        var a = (enemy_attacking_1)s.Attack;
        Assert.True(a.is_running);
        // the kill camera starts: the flag, then the freeze to every soldier
        golden_effect_controller.is_golden_bullet = true;
        var stoppedAt = s.Root.transform.position;
        try
        {
            // Reaches the soldier by the tag that SoldierBody puts on its root, where the attack
            // and damage components sit.
            foreach (var soldier in GameObject.FindGameObjectsWithTag("enemy_soldier")) soldier.SendMessage("golden_shot_stop_navmesh_agent");
            g.Frames(60);
            Assert.Equal(stoppedAt, s.Root.transform.position);
        }
        finally { golden_effect_controller.is_golden_bullet = false; }
        // Four seconds would be plenty for the 7.5 or so units left at 5 units a second, so
        // standing still shows that the run was dropped and not just delayed.
        g.Frames(240);
        Assert.False(a.is_running);
        Assert.Equal(stoppedAt, s.Root.transform.position);
        Assert.Empty(f.Shots);
    }

    // ---- the vehicle gun ----

    private static enemy_weapon_controller Gun(Battlefield f, Vector3 vehicleAt, Vector3 gunOffset, bool rockets = false,
        float fireRate = 0.04f, float minDistance = 0f, bool firing = true)
    {
        return f.G.Build(() =>
        {
            var vehicle = new GameObject("humvee") { tag = "Enemy" };
            vehicle.transform.position = vehicleAt;
            var turret = new GameObject("gun");
            turret.transform.SetParent(vehicle.transform, false);
            turret.transform.localPosition = gunOffset;
            var gun = turret.AddComponent<enemy_weapon_controller>();
            gun.bullet = f.Bullet;
            gun.rocket = f.Rocket;
            gun.has_rocket = rockets;
            gun.fire_rate = fireRate;
            gun.min_distance = minDistance;
            // Point sets world positions after parenting, so the muzzles sit half a unit to either
            // side of the gun and one unit in front, wherever the vehicle is.
            gun.bullet_pos = new Transform?[]
            {
                Battlefield.Point("muzzle_l", turret.transform.position + new Vector3(-0.5f, 0f, 1f), turret.transform),
                Battlefield.Point("muzzle_r", turret.transform.position + new Vector3(0.5f, 0f, 1f), turret.transform),
            };
            // With firing off, the gun is left to start by its own distance check.
            if (firing) turret.SendMessage("start_firing");
            return gun;
        });
    }

    /// <summary>
    /// The expected counts follow from rounding the 0.04 s interval up to whole frames. At 60
    /// frames a second it takes 3 frames (0.05 s), giving 20 shots; at 120 it takes 5, giving 24;
    /// at 30 it takes 2, giving 15. At 10 a single frame already exceeds the interval, so the frame
    /// rate is the limit.
    /// </summary>
    [Theory]
    [InlineData(60, 20)]
    [InlineData(120, 24)]
    [InlineData(30, 15)]
    [InlineData(10, 10)]     // a frame longer than the rate: still one shot a frame
    public void A_vehicle_gun_fires_at_most_once_a_frame_and_25_times_a_second(int fps, int perSecond)
    {
        using var g = new GameWorld(seed: 1);
        var f = new Battlefield(g);
        Gun(f, new Vector3(0f, 0f, 0f), Vector3.zero);
        float dt = 1f / fps;
        for (int i = 0; i < fps; i++)
        {
            int before = f.Shots.Count;
            g.Frames(1, dt);
            Assert.InRange(f.Shots.Count - before, 0, 1);
        }
        Assert.Equal(perSecond, f.Shots.Count);
        Assert.Equal(f.Shots.Count, f.Sound.fire);
        var p = f.Player.transform.position;
        var seen = new HashSet<(float, float)>();
        foreach (var shot in f.Shots)
        {
            // Measured from the player's own position, whereas a soldier's ordinary shots are
            // measured from the camera one unit higher.
            var d = Target(shot) - p;
            Assert.Contains(d.x, new[] { -1f, 0f });
            Assert.Contains(d.y, new[] { -1f, 0f });
            Assert.Equal(0f, d.z);
            seen.Add((d.x, d.y));
        }
        // The four x and y combinations are all demanded once there are 15 shots or more; the ten
        // of the slowest case are too few to insist on it.
        if (perSecond >= 15) Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_rocket_gun_fires_rockets_3_s_apart_and_draws_its_mode_again_after_each_rocket()
    {
        using var g = new GameWorld(seed: 21);
        var f = new Battlefield(g);
        const float dt = 1f / 30f;
        Gun(f, Vector3.zero, Vector3.zero, rockets: true);
        // 4500 steps of 1/30 s make 150 s, long enough for repeated draws of both modes.
        for (int i = 0; i < 30 * 150; i++) g.Frames(1, dt);

        Assert.True(f.ShotsOf(true) >= 6, $"{f.ShotsOf(true)} rockets");
        Assert.True(f.ShotsOf(false) >= 100, $"{f.ShotsOf(false)} bullets");
        int afterRocketRocket = 0, afterRocketBullet = 0, run = 0;
        for (int i = 1; i < f.Shots.Count; i++)
        {
            var prev = f.Shots[i - 1];
            var shot = f.Shots[i];
            float gap = shot.Time - prev.Time;
            // The gap depends on the shot about to be fired, not the one before it. A rocket
            // leaves on the first frame at or after 3 s, so it can be late by up to one step, plus
            // 1 ms for rounding.
            if (shot.Rocket) Assert.InRange(gap, 3f, 3f + dt + 1e-3f);
            else Assert.InRange(gap, 0.04f, 0.04f + dt + 1e-3f);
            if (prev.Rocket)
            {
                if (shot.Rocket) afterRocketRocket++; else afterRocketBullet++;
            }
            // bullets come in runs of 50 between two draws
            if (!prev.Rocket) run++;
            if (!prev.Rocket && shot.Rocket)
            {
                // Several bullet draws may follow one another, so a run can be 50, 100 or 150
                // long; anything else means the mode changed in mid-run. Bullets after the last
                // rocket are not checked.
                Assert.Equal(0, run % 50);
                run = 0;
            }
            if (shot.Rocket) Assert.Equal(0f, Target(shot).x - f.Player.transform.position.x);
        }
        Assert.True(afterRocketRocket > 0 && afterRocketBullet > 0, "the mode was not drawn again after each rocket");
        bool lone = false;       // bullet, rocket, bullet: the draw after a single rocket went back to bullets
        for (int i = 2; i < f.Shots.Count; i++) lone |= !f.Shots[i - 2].Rocket && f.Shots[i - 1].Rocket && !f.Shots[i].Rocket;
        Assert.True(lone);
        Assert.Equal(f.ShotsOf(true), f.Sound.rocket);
        Assert.Equal(f.ShotsOf(false), f.Sound.fire);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    public void A_vehicle_gun_does_nothing_unless_the_mission_is_being_played(int mode, bool acts)
    {
        using var g = new GameWorld(seed: 1);
        // Off to the side on purpose: an unturned gun at the origin faces along z, so a player
        // straight ahead would leave its rotation at identity even if it were tracking.
        var f = new Battlefield(g, new Vector3(10f, 0f, 10f));
        var firing = Gun(f, Vector3.zero, Vector3.zero);
        // About 14 units from the player and inside its distance of 50, so nothing but the mode
        // can keep it from opening fire on its own.
        var near = Gun(f, new Vector3(0f, 0f, 20f), Vector3.zero, minDistance: 50f, firing: false);
        f.Hud.Mode = mode;
        g.Frames(1);
        f.Hud.Mode = mode;       // the HUD sets itself to playing when it wakes
        g.Frames(60);
        Assert.Equal(acts, f.Shots.Count > 0);
        Assert.Equal(acts, near.can_fire);
        Assert.Equal(acts, firing.transform.rotation != Quaternion.identity);
    }

    [Theory]
    [InlineData(60f, -5f, 10f, true)]      // the vehicle is near the player, its gun far out on it
    [InlineData(0f, 30f, 10f, false)]
    [InlineData(0f, 8f, 10f, true)]
    public void The_gun_opens_fire_on_its_own_when_the_player_comes_near_its_vehicle(float gunOut, float playerZ, float min, bool fires)
    {
        using var g = new GameWorld(seed: 1);
        var f = new Battlefield(g, new Vector3(0f, 0f, playerZ));
        // The first case tells the two distances apart: the vehicle is 5 units from the player but
        // the gun 65, so measuring from the gun would leave it silent. In the other two the gun
        // sits on the vehicle, 30 and 8 units away against a limit of 10.
        var gun = Gun(f, Vector3.zero, new Vector3(0f, 0f, gunOut), minDistance: min, firing: false);
        g.Frames(5);
        Assert.Equal(fires, gun.can_fire);
        g.Frames(30);
        Assert.Equal(fires, f.Shots.Count > 0);
    }
}
