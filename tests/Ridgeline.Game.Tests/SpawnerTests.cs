/*
 * Checks how enemies are released into a mission: the enemy_spawner's waves and vehicles, the
 * quotas that GameManager takes from it to decide a win, and the Wave_manager's pre-placed groups
 * and towers. Mission builds a small level whose templates create objects carrying a Probe, which
 * notes when it appeared and what it was told. Most spawner tests then alternate RunWave, which
 * steps frames until the wave counter rises, with ClearField, because a living soldier or vehicle
 * holds the next wave back. The level number, the completion flag and the Probe list are static,
 * so they are set or emptied before a level is built.
 */
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class SpawnerTests
{
    /// <summary>What a released enemy was told, and when it came.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Collects the probes in order of creation, whichever template made them, and the tests
        /// read release order from it. Being static it would keep entries from an earlier test, so
        /// Mission empties it first.
        /// </summary>
        public static readonly List<Probe> Created = new();
        public string kind = "";
        public int frame;
        /// <summary>
        /// Starts at -1, which is no valid point, so an enemy that was never told its spawn point
        /// cannot pass for one sent to point 0.
        /// </summary>
        public int spawn_id = -1;
        public int alarms;
        public Vector3? destination;

        protected internal override void Awake() { frame = Time.frameCount; Created.Add(this); }
        public void my_spawn_id(int id) => spawn_id = id;
        /// <summary>
        /// Stores into the same field as my_spawn_id, so the assertions need not care which of the
        /// two messages a kind of enemy is sent.
        /// </summary>
        public void set_spawn_id(int id) => spawn_id = id;
        public void start_shooting() => alarms++;
        public void SetDestination(Vector3 at) => destination = at;
    }

    /// <summary>
    /// Counts the messages that announce a wave. The same component sits on the voice object and on
    /// the player, and each instance keeps its own counts.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int wave_sounds;
        public int speed_ups;
        public void play_wave_sound() => wave_sounds++;
        public void increase_speed() => speed_ups++;
    }

    /// <summary>
    /// The factory builds a fresh object on each run. The tag decides how the rest of the game sees
    /// it, as a soldier or a vehicle, while kind is only for the tests to sort by.
    /// </summary>
    private static Template Enemy(string kind, string tag) => new(kind, () =>
    {
        var go = new GameObject(kind) { tag = tag };
        go.AddComponent<Probe>().kind = kind;
        return go;
    });

    private static class_of_trans Points(string tag, params Vector3[] at)
    {
        var list = new GameObject(tag) { tag = tag }.AddComponent<class_of_trans>();
        // The points are separate root objects and not children of the tagged list, so the list is
        // found by tag and the points are reached only through its array.
        list.trasn = at.Select(p => { var t = new GameObject(tag + " point").transform; t.position = p; return (Transform?)t; }).ToArray();
        return list;
    }

    /// <summary>
    /// Gives each index a position of its own, for example 2 becomes (20, 0, 5), so a soldier's
    /// position shows which spawn point it used.
    /// </summary>
    private static Vector3 SoldierPoint(int i) => new(10f * i, 0f, 5f);

    /// <summary>
    /// A mission for level 1: the HUD object, an environment with soldier spawn points, two spawn points
    /// per vehicle kind, two tank end points and the voice object. Lists get entry 0 (not a level) and 1.
    /// </summary>
    private static (enemy_spawner s, Listener voice) Mission(GameWorld g, int waves, int sizeBound = 2, int spawnPoints = 3,
        int helis = 0, int humvees = 0, int tanks = 0, bool vehicleTemplates = true)
    {
        Probe.Created.Clear();
        // Set before Build because the lists below are indexed by level: with level 1 the spawner
        // reads the second entry, and the 0 in front would show up if the wrong one were read.
        GameManager.level_no = 1;
        return g.Build(() =>
        {
            new GameObject("gui") { tag = "ingamegui" };
            var env = new GameObject("env") { tag = "env" }.AddComponent<array_start_pos>();
            for (int i = 0; i < spawnPoints; i++) env.array_enemy_pos.Add(SoldierPoint(i));
            Points("heli_spawn_pos", new Vector3(0, 30, 100), new Vector3(50, 30, 100));
            Points("humvee_spawn_pos", new Vector3(0, 0, 200), new Vector3(50, 0, 200));
            Points("tank_spawn_pos", new Vector3(0, 0, 300), new Vector3(50, 0, 300));
            Points("tank_end_pos", new Vector3(1, 0, 20), new Vector3(2, 0, 20));
            var voice = new GameObject("voice") { tag = "interactive_sound" }.AddComponent<Listener>();

            var s = new GameObject("spawner") { tag = "enemy_spawner" }.AddComponent<enemy_spawner>();
            s.number_of_waves = new List<int> { 0, waves };
            s.max_number_of_waves = new List<int> { 0, sizeBound };
            s.number_of_helis = new List<int> { 0, helis };
            s.number_of_humvees = new List<int> { 0, humvees };
            s.number_of_tank = new List<int> { 0, tanks };
            s.enemy_soldier_template = Enemy("soldier", "enemy_soldier");
            // Without this block the spawner has quotas for vehicles but nothing to create them
            // from, the case in which the quota must still be counted out.
            if (vehicleTemplates)
            {
                s.heli_template = Enemy("heli", "Enemy");
                s.humvee_template = Enemy("humvee", "Enemy");
                s.tank_template = Enemy("tank", "Enemy");
            }
            return (s, voice);
        });
    }

    private static List<Probe> Of(string kind) => Probe.Created.Where(p => p.kind == kind).ToList();

    /// <summary>Kills everyone (soldiers become bodies, vehicles are removed) before the next frame.</summary>
    private static void ClearField()
    {
        foreach (var go in GameObject.FindGameObjectsWithTag("enemy_soldier")) go.tag = "dead_soldier";
        foreach (var go in GameObject.FindGameObjectsWithTag("Enemy")) Object.Destroy(go);
    }

    /// <summary>Steps until the current (or next) wave has been released and finished; returns the soldiers it released.</summary>
    private static int RunWave(GameWorld g, enemy_spawner s)
    {
        // Both values are taken before stepping, so the result is this wave's soldiers alone.
        // Stepping one frame at a time stops in the very frame the counter rises, before another
        // wave can begin. If 200 frames are not enough, the assertion fails here and not in the
        // caller.
        int before = Of("soldier").Count, wave = s.current_wave;
        for (int i = 0; i < 200 && s.current_wave == wave; i++) g.Frames(1);
        Assert.Equal(wave + 1, s.current_wave);
        return Of("soldier").Count - before;
    }

    /// <summary>
    /// The bound is exclusive and the draw starts at 1, after which the result is kept within 2 to
    /// 10. A bound of 5 draws 1 to 4 and gives sizes 2 to 4; a bound of 15 draws 1 to 14 and gives
    /// 2 to 10.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2)]      // the draw is always 1, raised to 2
    [InlineData(1, 2, 2)]      // a bound below the draw's floor still gives 2
    [InlineData(5, 2, 4)]
    [InlineData(15, 2, 10)]
    [InlineData(100, 2, 10)]
    public void Wave_sizes_are_drawn_below_the_bound_and_kept_within_two_to_ten(int bound, int smallest, int largest)
    {
        using var g = new GameWorld(seed: 7);
        var (s, _) = Mission(g, waves: 30, sizeBound: bound);
        var sizes = new List<int>();
        // Thirty waves from a fixed seed are enough for both the smallest and the largest size to
        // turn up, since the test asks for the exact extremes and not only for a range.
        for (int w = 0; w < 30; w++)
        {
            sizes.Add(RunWave(g, s));
            ClearField();
        }
        Assert.Equal(smallest, sizes.Min());
        Assert.Equal(largest, sizes.Max());
    }

    [Fact]
    public void A_level_without_a_wave_size_draws_a_bound_of_ten_to_fourteen_and_says_so()
    {
        using var g = new GameWorld();
        var (s, _) = Mission(g, waves: 3);
        // Leaves the list with its level 0 entry only, so level 1 has no size and the spawner must
        // fall back to a bound of its own on the first frame.
        s.max_number_of_waves = new List<int> { 0 };
        g.Frames(1);
        Assert.InRange(s.max_of_wave, 10, 14);
        Assert.True(g.W.Log.Contains("maximum number of waves is not defined in aray"));
    }

    [Theory]
    [InlineData(3, 5, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(1, 3, new[] { 0, 0, 0 })]
    [InlineData(4, 4, new[] { 0, 1, 2, 3 })]
    public void Soldiers_come_one_a_frame_at_the_spawn_points_in_turn_alarmed_and_told_their_point(int points, int size, int[] expected)
    {
        using var g = new GameWorld();
        var (s, voice) = Mission(g, waves: 2, spawnPoints: points);
        Time.timeScale = 0f;                       // frozen behind the start panel: frames still count
        g.Frames(4);
        Assert.False(s.can_gen_enemies);           // four idle frames first
        g.Frames(1);
        Assert.True(s.can_gen_enemies);
        Assert.Equal(1, voice.wave_sounds);
        // Replaces the drawn size once the wave has opened but before its first soldier appears,
        // so the expected sequence does not depend on the random draw.
        s.number_to_generate = size;

        for (int wave = 0; wave < 2; wave++)
        {
            int first = Probe.Created.Count;
            RunWave(g, s);
            var soldiers = Probe.Created.Skip(first).ToList();
            // Soldier i goes to point i modulo the number of points: five soldiers over three
            // points give 0, 1, 2, 0, 1. The index each soldier was told is then checked against
            // the position where it stands.
            Assert.Equal(expected, soldiers.Select(p => p.spawn_id));
            Assert.All(soldiers, p => Assert.Equal(SoldierPoint(p.spawn_id), p.transform.position));
            Assert.All(soldiers, p => Assert.Equal(1, p.alarms));
            // The frame numbers must be consecutive from the first soldier on, which rules out
            // both two soldiers in one frame and a gap between them.
            Assert.Equal(Enumerable.Range(soldiers[0].frame, size), soldiers.Select(p => p.frame));

            ClearField();
            // Waits for the second wave to open and fixes its size again, as opening a wave draws
            // a new one. After the second and last wave the flag stays false, the loop runs out
            // after five frames, and the size is left alone.
            for (int i = 0; i < 5 && !s.can_gen_enemies; i++) g.Frames(1);
            if (s.can_gen_enemies) s.number_to_generate = size;   // the next wave starts at point 0 again
        }
        Assert.Equal(2, voice.wave_sounds);
    }

    [Theory]
    [InlineData("enemy_soldier", true)]
    [InlineData("Enemy", true)]
    [InlineData("dead_soldier", false)]
    public void No_wave_starts_while_a_soldier_or_vehicle_is_alive(string leftTag, bool holdsBack)
    {
        using var g = new GameWorld();
        var (s, voice) = Mission(g, waves: 3);
        RunWave(g, s);
        ClearField();
        // ClearField has just removed the first wave, so this object is the only thing that can
        // hold the next one back. Its tag alone decides, as it carries no components of its own.
        var left = new GameObject("left behind") { tag = leftTag };
        g.Frames(120);
        // Counts the waves begun: those finished plus one that is being released. With a body left
        // behind the second wave comes out, and its living soldiers then hold back the third, so
        // the count stops at 2.
        Assert.Equal(holdsBack ? 1 : 2, s.current_wave + (s.can_gen_enemies ? 1 : 0));
        Assert.Equal(holdsBack ? 1 : 2, voice.wave_sounds);

        Object.Destroy(left);
        g.Frames(3);
        Assert.True(s.can_gen_enemies || s.current_wave >= 2);
        // Both cases end at two. Where the leftover held the wave back, the second starts within
        // three frames of its removal; where it did not, the second wave's own soldiers still
        // block the third.
        Assert.Equal(2, voice.wave_sounds);
    }

    [Fact]
    public void A_level_of_no_waves_is_complete_on_the_first_frame_and_releases_nothing()
    {
        using var g = new GameWorld();
        var (s, voice) = Mission(g, waves: 0, helis: 2, humvees: 1, tanks: 1);
        g.Frames(1);
        Assert.True(GameManager.waves_completed);
        Assert.True(s.waves_completed);
        g.Frames(120);
        Assert.Empty(Probe.Created);
        Assert.Equal(0, voice.wave_sounds);
        // The quotas of two helicopters, one humvee and one tank are not released when there are
        // no waves. The three counters cannot be negative, so a sum of zero means each is zero.
        Assert.Equal(0, s.heli_generated + s.humvee_generated + s.tank_generated);
    }

    /// <summary>
    /// Vehicles released after each wave, in order of creation: H helicopter, V humvee, T tank; waves
    /// separated by '|'. Every wave releases at most one of each; the last one also releases all that are
    /// still owed, humvees first, then helicopters, then tanks.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, string> VehicleCases => new()
    {
        { 3, 2, 1, 0, true, "HV|H|" },
        { 2, 0, 4, 0, true, "V|VVV" },
        { 1, 2, 2, 1, true, "HVTVH" },
        { 2, 1, 0, 2, true, "HT|T" },
        { 2, 2, 2, 2, false, "|" },      // no templates yet: nothing appears, but the quota is still counted out
        { 2, 0, 0, 0, true, "|" },
    };

    /// <summary>
    /// Take one wave with two helicopters, two humvees and one tank: the regular round gives H, V,
    /// T, and since the wave is also the last, the remaining humvee and helicopter follow, making
    /// "HVTVH".
    /// </summary>
    [Theory]
    [MemberData(nameof(VehicleCases))]
    public void Vehicles_come_after_each_wave_and_the_rest_with_the_last(int waves, int helis, int humvees, int tanks, bool templates, string expected)
    {
        using var g = new GameWorld();
        var (s, _) = Mission(g, waves, helis: helis, humvees: humvees, tanks: tanks, vehicleTemplates: templates);
        var released = new List<string>();
        for (int w = 0; w < waves; w++)
        {
            // Checked before each wave, the last included, so the level cannot be reported
            // complete while a wave is still to come.
            Assert.False(GameManager.waves_completed);
            int first = Probe.Created.Count;
            RunWave(g, s);
            released.Add(string.Concat(Probe.Created.Skip(first).Where(p => p.kind != "soldier")
                .Select(p => p.kind switch { "heli" => "H", "humvee" => "V", _ => "T" })));
            ClearField();
        }
        Assert.Equal(expected, string.Join("|", released));
        Assert.True(GameManager.waves_completed);
        // The counters must reach the quotas even when no templates exist and nothing was created.
        // They record what has been dealt with, not what stands in the field.
        Assert.Equal((helis, humvees, tanks), (s.heli_generated, s.humvee_generated, s.tank_generated));
        g.Frames(60);
        Assert.Equal(waves, s.current_wave);        // nothing more after the last wave
    }

    [Fact]
    public void Vehicles_take_their_spawn_points_in_turn_and_are_told_them()
    {
        using var g = new GameWorld();
        var (s, _) = Mission(g, waves: 1, helis: 3, humvees: 3, tanks: 3);
        // One wave is also the last, so three of each kind are released together, more than the
        // two spawn points and thus enough to show the wrap.
        RunWave(g, s);
        foreach (var (kind, spawns) in new[] { ("heli", "heli_spawn_pos"), ("humvee", "humvee_spawn_pos"), ("tank", "tank_spawn_pos") })
        {
            var points = GameObject.FindWithTag(spawns)!.GetComponent<class_of_trans>()!.trasn;
            var made = Of(kind);
            Assert.Equal(3, made.Count);
            // The first point may be either of the two, so it is worked out from where the first
            // vehicle stands. The others must follow in turn: starting at 1 gives 1, 0, 1.
            int start = System.Array.FindIndex(points, t => t!.position == made[0].transform.position);
            Assert.InRange(start, 0, 1);
            for (int i = 0; i < made.Count; i++)
            {
                int at = (start + i) % points.Length;
                Assert.Equal(points[at]!.position, made[i].transform.position);
                // Tanks are left out here; what they are checked for is the destination below,
                // which must be one of the two end points. Helicopters and humvees must not be
                // given a destination.
                if (kind != "tank") Assert.Equal(at, made[i].spawn_id);
            }
        }
        Assert.All(Of("tank"), t => Assert.Contains(t.destination!.Value, new[] { new Vector3(1, 0, 20), new Vector3(2, 0, 20) }));
        Assert.All(Of("heli").Concat(Of("humvee")), v => Assert.Null(v.destination));
    }

    [Theory]
    [InlineData(1, 3, 1, false)]
    [InlineData(2, 5, 2, false)]
    [InlineData(0, 3, 1, false)]     // level 0 is read as level 1
    [InlineData(7, 0, 0, true)]      // beyond the lists: logged, nothing owed
    public void The_win_test_reads_the_humvee_and_helicopter_quotas_of_the_level(int level, int humvees, int helis, bool logged)
    {
        using var g = new GameWorld();
        GameManager.level_no = level;
        var (gm, s) = g.Build(() =>
        {
            var gui = new GameObject("gui") { tag = "ingamegui" };
            var spawner = new GameObject("spawner") { tag = "enemy_spawner" }.AddComponent<enemy_spawner>();
            // The 9 at index 0 belongs to no level. It would appear in the result if level 0 read
            // its own entry instead of being treated as level 1, which gives 3 humvees and 1
            // helicopter.
            spawner.number_of_humvees = new List<int> { 9, 3, 5 };
            spawner.number_of_helis = new List<int> { 9, 1, 2 };
            spawner.heli_template = Enemy("heli", "Enemy");
            spawner.humvee_template = Enemy("humvee", "Enemy");
            Points("heli_spawn_pos", new Vector3(0, 30, 100));
            Points("humvee_spawn_pos", new Vector3(0, 0, 200));
            // The GameManager is added last, when the spawner, its quotas and the spawn points are
            // in place. The quotas are checked right after Build without a frame, so they must
            // have been read during creation.
            return (gui.AddComponent<GameManager>(), spawner);
        });
        Assert.Equal(humvees, gm.max_humvee);
        Assert.Equal(helis, gm.max_heli);
        Assert.Equal((humvees, helis), (s.HumveesFor(level), s.HelisFor(level)));
        Assert.Equal(logged, g.W.Log.Contains("problem is with the level number and array in enemy_spawner"));
    }

    [Theory]
    [InlineData(false, true)]    // no helicopter template
    [InlineData(true, false)]    // a template but no spawn point for it
    public void Vehicles_the_environment_cannot_make_are_not_owed_and_the_level_can_be_won(bool template, bool spawnPoints)
    {
        using var g = new GameWorld();
        int said = 0;
        // Counts the notice as it is written, because it must appear once for the level even
        // though the quotas are read by both the spawner and the win test.
        g.W.Log.Written += e => { if (e.Message.StartsWith("enemy_spawner: level 1 lists 2 helicopters")) said++; };
        var (s, _) = Mission(g, waves: 1, helis: 2, humvees: 1, vehicleTemplates: true);
        var gm = g.Build(() =>
        {
            if (!template) s.heli_template = null;
            // Removing the tag makes the list impossible to find by tag, while the template stays
            // available. The two cases thus each take away one of the two things a helicopter
            // needs.
            if (!spawnPoints) GameObject.FindWithTag("heli_spawn_pos")!.tag = "Untagged";
            return GameObject.FindWithTag("ingamegui")!.AddComponent<GameManager>();
        });
        g.Frames(2);
        Assert.Equal((0, 1), (gm.max_heli, gm.max_humvee));
        Assert.Equal(1, said);

        // the soldiers and the humvee done with, the level is won
        g.Frames(20);
        ClearField();
        // ClearField merely destroys the vehicle, and a Probe reports no kill, so the test enters
        // the destroyed humvee itself. With no helicopters owed, that one meets the whole vehicle
        // quota.
        GameManager.humvee_destroyed = 1;
        g.Frames(14);
        Assert.True(gm.is_game_end);
        Assert.True(gm.is_game_status);
    }

    [Theory]
    [InlineData(true, -1, false)]
    [InlineData(true, 4, false)]
    [InlineData(false, -1, true)]
    public void When_created_it_makes_the_saved_missiles_key_and_looks_for_the_hud(bool hud, int storedMissiles, bool logged)
    {
        using var g = new GameWorld();
        // A value of -1 stands for a fresh store in which the key was never written. The spawner
        // must then create it with 0, while an existing 4 must survive.
        if (storedMissiles >= 0) PlayerPrefs.SetInt(StoredKeys.saved_missiles, storedMissiles);
        g.Build(() =>
        {
            if (hud) new GameObject("gui") { tag = "ingamegui" };
            var s = new GameObject("spawner") { tag = "enemy_spawner" }.AddComponent<enemy_spawner>();
            s.number_of_humvees = new List<int> { 0, 0 };
            s.number_of_helis = new List<int> { 0, 0 };
            return s;
        });
        Assert.True(PlayerPrefs.HasKey(StoredKeys.saved_missiles));
        // The default of -1 separates a key that is missing from one that holds 0.
        Assert.Equal(storedMissiles >= 0 ? storedMissiles : 0, PlayerPrefs.GetInt(StoredKeys.saved_missiles, -1));
        Assert.Equal(logged, g.W.Log.Contains("enemy spawner::: issue in finding ingamegui script"));
    }

    [Fact]
    public void Waves_without_spawn_points_log_once_and_still_end_the_level()
    {
        using var g = new GameWorld();
        var (s, _) = Mission(g, waves: 2, spawnPoints: 0);
        // No ClearField is needed between the two waves: without spawn points nobody is created,
        // so nothing alive can hold the second one back.
        g.Frames(40);
        Assert.True(GameManager.waves_completed);
        Assert.Empty(Of("soldier"));
        // Two waves run into the missing points, but the message may appear just once, which
        // Assert.Single requires by failing on none as well as on two.
        Assert.Single(g.W.Log.Recent, e => e.Message.Contains("no array_enemy_pos spawn points", System.StringComparison.Ordinal));
    }

    // ---- pre-placed groups on the environment ----

    private static (Wave_manager m, GameObject?[] groups, Listener voice, Listener player) Groups(GameWorld g, params bool[] present)
    {
        return g.Build(() =>
        {
            var voice = new GameObject("voice") { tag = "interactive_sound" }.AddComponent<Listener>();
            var player = new GameObject("player") { tag = "Player" }.AddComponent<Listener>();
            var m = new GameObject("env") { tag = "env" }.AddComponent<Wave_manager>();
            var groups = present.Select((p, i) =>
            {
                // A false entry becomes a null in the list, standing for an empty slot. The real
                // groups start inactive, so one that is active later was switched on by the
                // manager.
                if (!p) return null;
                var go = new GameObject("group " + i);
                go.SetActive(false);
                return go;
            }).ToArray();
            m.wave.AddRange(groups);
            return (m, groups, voice, player);
        });
    }

    /// <summary>
    /// Shows the groups as one character each, in list order: 1 for on, 0 for off, _ for an empty
    /// entry. "1_0" means the first is on, the second missing and the third still off.
    /// </summary>
    private static string Active(GameObject?[] groups) => string.Concat(groups.Select(o => o is null ? "_" : o.activeSelf ? "1" : "0"));

    /// <summary>
    /// show_enemy only switches groups on. A third call with two groups changes nothing, and unlike
    /// enable_next_wave it plays no wave sound and does not complete the waves.
    /// </summary>
    [Fact]
    public void Each_waypoint_switches_on_the_next_group_until_none_is_left()
    {
        using var g = new GameWorld();
        var (m, groups, voice, _) = Groups(g, true, true);
        g.Frames(1);
        m.show_enemy();
        Assert.Equal("10", Active(groups));
        m.show_enemy();
        m.show_enemy();
        Assert.Equal("11", Active(groups));
        Assert.Equal(2, m.wave_count);
        Assert.Equal(0, voice.wave_sounds);
        Assert.False(GameManager.waves_completed);
    }

    /// <summary>
    /// An exhausted list and an empty entry are different outcomes. Past the end the waves are
    /// completed, at once if the list is empty. At an empty entry the counter stays put, so further
    /// requests meet the same entry, the group behind it stays off and the waves are not completed.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, 3, "11", 2, true)]        // the third request finds none left
    [InlineData(new[] { true, false, true }, 3, "1_0", 1, false)] // an empty entry blocks the rest
    [InlineData(new bool[0], 1, "", 0, true)]
    public void A_requested_wave_switches_on_a_group_or_completes_the_waves(bool[] present, int requests, string active, int switchedOn, bool completed)
    {
        using var g = new GameWorld();
        var (m, groups, voice, player) = Groups(g, present);
        g.Frames(1);
        for (int i = 0; i < requests; i++) m.enable_next_wave();
        Assert.Equal(active, Active(groups));
        Assert.Equal(switchedOn, m.gizmo_counter);
        Assert.Equal(switchedOn, voice.wave_sounds);
        Assert.Equal(switchedOn, player.speed_ups);
        Assert.Equal(completed, GameManager.waves_completed);
    }

    [Theory]
    [InlineData(3, new[] { true, true }, 2)]
    [InlineData(2, new[] { true, false, true, true }, 3)]   // an empty template skips without using a place
    [InlineData(1, new[] { true, true, true }, 3)]          // one place: every tower stands there
    public void Towers_are_placed_at_consecutive_places_from_a_random_start(int places, bool[] templates, int expected)
    {
        using var g = new GameWorld(seed: 3);
        var spots = new List<Vector3>();
        g.Build(() =>
        {
            var m = new GameObject("env") { tag = "env" }.AddComponent<Wave_manager>();
            m.tower_pos.Clear();
            for (int i = 0; i < places; i++)
            {
                var t = new GameObject("place " + i).transform;
                t.position = new Vector3(i * 10, 0, 0);
                // Each place also gets its own angle, 30 degrees per index, so the last assertion
                // can show that a tower took over the rotation of the place it stands on.
                t.rotation = Quaternion.Euler(0, i * 30, 0);
                m.tower_pos.Add(t);
                spots.Add(t.position);
            }
            foreach (bool t in templates)
                m.tower.Add(t ? new Template("tower", () => new GameObject("tower") { tag = "tower_probe" }) : null);
            return m;
        });
        g.Frames(1);
        // The towers are sorted by instance id to restore their order of creation, since the order
        // in which the tag search returns them is not relied on.
        var towers = GameObject.FindGameObjectsWithTag("tower_probe").OrderBy(t => t.GetInstanceID()).ToArray();
        Assert.Equal(expected, towers.Length);
        var used = towers.Select(t => spots.IndexOf(t.transform.position)).ToList();
        Assert.DoesNotContain(-1, used);
        // Each tower must stand one place after the one before, wrapping at the end. With two
        // places and a start at 1 the three towers use 1, 0, 1; with a single place the remainder
        // is 0 each time.
        for (int i = 1; i < used.Count; i++) Assert.Equal((used[i - 1] + 1) % places, used[i]);
        Assert.All(towers, t => Assert.Equal(spots.IndexOf(t.transform.position) * 30f, t.transform.rotation.eulerAngles.y, 2));
    }
}
