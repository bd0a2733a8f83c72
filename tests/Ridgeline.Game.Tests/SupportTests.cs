/*
 * Exercises the player's support items (air strikes, medic kits, rockets), the rocket blast, and
 * barrels and buildings that explode, by running the game's components in a simulated world. A
 * test opens its own GameWorld, builds a scene, triggers a component by direct call or by named
 * message, steps frames and then reads the results. Results come from four places: the stored
 * counts, the HUD fields, the copies made from templates, and the messages a SupportLog received.
 * Scene objects are built and usually given a frame before the trigger, because several effects
 * are delayed and times are measured from the trigger.
 */
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class SupportTests
{
    /// <summary>
    /// Falls back to -99 for a key that does not exist, so a missing key cannot pass for a stored 0
    /// or for the -1 used in the test rows.
    /// </summary>
    private static int Stored(string key) => PlayerPrefs.GetInt(key, -99);

    /// <summary>
    /// Steps single frames until the clock has reached an absolute time, so callers add their delay
    /// to a start time. It can overshoot by up to one frame, which is why the checks leave a margin
    /// around each deadline. A time already reached runs no frame.
    /// </summary>
    private static void RunUntil(GameWorld g, float time)
    {
        while (Time.time < time) g.Frames(1);
    }

    /// <summary>
    /// Warnings and plain messages do not count; only errors and exceptions make this false.
    /// </summary>
    private static bool NoErrors(GameWorld g) => !g.W.Log.Recent.Any(e => e.Type is LogType.Error or LogType.Exception);

    // ---- the stored counts ----

    [Theory]
    [InlineData(-1, -1, -1, -1, 1, 1, 0, 1)]     // first mission ever: the keys are made with their defaults
    [InlineData(4, 7, 2, 9, 4, 7, 2, 9)]         // bought before: kept as they are
    [InlineData(0, -1, 3, 0, 0, 1, 3, 0)]        // one key missing among others
    public void Stored_counts_are_created_when_missing_and_shown_on_the_hud(int air, int medic, int shield, int rocket,
        int expAir, int expMedic, int expShield, int expRocket)
    {
        // A -1 in a row means the key is absent, so the first row's 1, 1, 0, 1 are the defaults
        // the store has to write. A stored 0 is a real count and must survive: in the third row
        // air strikes stay at 0 while the absent medic key becomes 1.
        using var g = new GameWorld();
        var rig = SupportRig.Make(g, air, medic, shield, rocket);

        Assert.Equal(new[] { expAir, expMedic, expShield, expRocket },
            new[] { Stored(StoredKeys.air_strike_count), Stored(StoredKeys.medic_pack_count), Stored(StoredKeys.shield_count), Stored(StoredKeys.rocket_count) });
        // pushed to the HUD in this order: air strikes, medic kits, shields, rockets
        Assert.Equal(new[] { expAir, expMedic, expShield, expRocket },
            new[] { rig.Gui.total_air_strikes, rig.Gui.total_medic_packs, rig.Gui.total_shields, rig.Gui.total_rocket_pack });
        Assert.Equal(expAir.ToString(), rig.AirStrikeText.text);
        Assert.Equal(expMedic.ToString(), rig.MedicText.text);
        // Holds in the third row too, where no air strike is left, so the flag must not be tied to
        // the count.
        Assert.True(rig.Store.can_bombar);
    }

    [Fact]
    public void The_keys_exist_as_soon_as_the_keeper_is_created()
    {
        using var g = new GameWorld();
        // Key creation has to happen while the component is being created. Moving it to a step
        // that waits for the first frame would fail the checks below.
        g.Build(() => new GameObject("store") { tag = "store_item_controller" }.AddComponent<store_item_controller>());
        // no frame has run: only the keeper's creation
        Assert.True(PlayerPrefs.HasKey(StoredKeys.air_strike_count));
        Assert.True(PlayerPrefs.HasKey(StoredKeys.medic_pack_count));
        Assert.True(PlayerPrefs.HasKey(StoredKeys.shield_count));
        Assert.True(PlayerPrefs.HasKey(StoredKeys.rocket_count));
    }

    [Fact]
    public void A_purchase_during_the_mission_is_picked_up_and_spent_from()
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g, airStrikes: 0);
        PlayerPrefs.SetInt(StoredKeys.air_strike_count, 5);   // the item store sold a pack
        // The new count was written straight to storage, so the keeper has to read the key again
        // here; a value cached at mission start would still be 0 and no jet would fly.
        rig.Store.calculate_variable_values();
        Assert.Equal(5, rig.Gui.total_air_strikes);

        // One call makes one jet and takes one from the count, 5 to 4, in both the storage and the
        // label.
        rig.Store.bombard_enemies();
        Assert.Equal(1, rig.Jets.Count);
        Assert.Equal(4, Stored(StoredKeys.air_strike_count));
        Assert.Equal("4", rig.AirStrikeText.text);
    }

    // ---- medic kits and rockets ----

    [Theory]
    [InlineData("medic", 1, true, true, 0)]
    [InlineData("medic", 3, true, true, 2)]
    [InlineData("medic", 0, true, false, 0)]
    [InlineData("medic", 2, false, false, 2)]   // no player: the kit is kept
    [InlineData("rocket", 1, true, true, 0)]
    [InlineData("rocket", 0, true, false, 0)]
    [InlineData("rocket", 1, false, false, 1)]
    public void Spending_a_kit_or_a_rocket_needs_the_player_and_one_left(string item, int have, bool withPlayer, bool spent, int left)
    {
        using var g = new GameWorld();
        // Only the count under test is passed; the other items keep the rig's own defaults.
        var rig = item == "medic" ? SupportRig.Make(g, medicKits: have, withPlayer: withPlayer) : SupportRig.Make(g, rockets: have, withPlayer: withPlayer);
        // a stale HUD value shows whether the HUD was refreshed
        rig.Gui.total_medic_packs = rig.Gui.total_rocket_pack = -5;

        if (item == "medic") rig.Store.use_medic_kit();
        else rig.Store.consume_rocket();

        string key = item == "medic" ? StoredKeys.medic_pack_count : StoredKeys.rocket_count;
        Assert.Equal(left, Stored(key));
        // PlayerLog exists only with a player, hence the guard. The player must receive the
        // message exactly once when a kit is spent and not at all when none is left.
        if (item == "medic" && withPlayer) Assert.Equal(spent ? 1 : 0, rig.PlayerLog!.Count("use_medic_kit"));
        int shown = item == "medic" ? rig.Gui.total_medic_packs : rig.Gui.total_rocket_pack;
        // The HUD is refreshed only on success. With 3 kits the stored count and the HUD both
        // become 2; with 2 kits and no player the store keeps 2 and the HUD keeps the marker -5.
        Assert.Equal(spent ? left : -5, shown);
        if (item == "medic" && spent) Assert.Equal(left.ToString(), rig.MedicText.text);
        if (!withPlayer) Assert.True(g.W.Log.Contains("no object tagged \"Player\""));
    }

    // ---- the air strike ----

    [Fact]
    public void With_no_air_strike_left_no_jet_flies_and_the_hud_is_still_refreshed()
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g, airStrikes: 0);
        // The marker 42 differs from the stored 0, so any refresh of the HUD becomes visible.
        rig.Gui.total_air_strikes = 42;

        rig.Store.bombard_enemies();
        g.Frames(5);
        Assert.Equal(0, rig.Jets.Count);
        Assert.Equal(42, rig.Gui.total_air_strikes);     // nothing happened at all
        Assert.Equal(0, Stored(StoredKeys.air_strike_count));

        // Called directly, the spending step must stop at 0 instead of going negative. It
        // overwrites the marker, which shows that bombard_enemies returned before reaching this
        // step.
        rig.Store.consume_air_strike();
        Assert.Equal(0, Stored(StoredKeys.air_strike_count));
        Assert.Equal(0, rig.Gui.total_air_strikes);      // refreshed even though nothing was spent
    }

    [Fact]
    public void The_jet_lines_up_through_the_player_waits_then_flies_at_120()
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g, airStrikes: 2);
        // Taken before the request, because the jet's 1.5 s wait and later deadlines count from
        // its creation.
        float t0 = Time.time;
        rig.Store.bombard_enemies();
        var jet = Assert.Single(rig.Jets.made);
        // created beside and below the player, turned towards it
        Assert.True(Vector3.Distance(jet.transform.position, SupportRig.PlayerAt + new Vector3(-10f, -2f, 0f)) < 1e-3f);
        Assert.Equal(1, Stored(StoredKeys.air_strike_count));
        Assert.Equal("1", rig.AirStrikeText.text);

        // The flight line and the starting place are checked only after the jet has run a frame;
        // until then it stands at the spawn offset checked above.
        g.Frames(1);
        var m = jet.GetComponent<air_strike_movement>()!;
        var q = SupportRig.PlayerAt;
        Assert.Equal(50f, Vector3.Distance(m.start_pos, q), 2);
        Assert.Equal(150f, Vector3.Distance(m.final_pos, q), 2);
        // The end lies three times as far from the player as the start (150 against 50), and the
        // minus sign puts it on the opposite side, so the path crosses the player's position.
        Assert.True(Vector3.Distance(m.final_pos - q, -3f * (m.start_pos - q)) < 1e-2f, "start, player and end lie on one line");
        Assert.True(Vector3.Distance(jet.transform.position, m.start_pos) < 1e-3f);
        Assert.True(Vector3.Angle(jet.transform.forward, q - m.start_pos) < 0.5f, "the jet faces the player");
        Assert.Equal(1, rig.Voice!.Count("play_request_air_support"));

        // Stops 0.05 s short of the 1.5 s wait, so that a one-frame overshoot does not reach the
        // take-off.
        RunUntil(g, t0 + 1.45f);
        Assert.False(m.can_move);
        Assert.True(Vector3.Distance(jet.transform.position, m.start_pos) < 1e-3f, "no move before 1.5 s");

        RunUntil(g, t0 + 2.5f);
        Assert.True(m.can_move);
        // At 2.5 s the jet has flown for about one second. Five percent and 4 units of slack
        // around 120 accept 110 to 130, which covers the rounding of the wait and of the last step
        // to whole frames.
        float flown = Vector3.Distance(jet.transform.position, m.start_pos);
        Assert.InRange(flown, 120f * 0.95f - 4f, 120f * 1.05f + 4f);   // about one second of flight
        // After about 120 units on a line that meets the player at 50, the jet is some 70 units
        // past it. Flying the other way would put it at about 170.
        Assert.True(Vector3.Distance(jet.transform.position, q) < 80f, "it flies towards the player");

        // The whole line is 200 units, or about 1.7 s at speed 120, so the jet arrives near 3.2 s.
        // Six seconds is well after that and still before the jet is removed at 8 s.
        RunUntil(g, t0 + 6f);
        Assert.True(Vector3.Distance(jet.transform.position, m.final_pos) < 1e-3f, "it stops at the end of the line");
    }

    [Fact]
    public void The_strike_hits_every_vehicle_at_once_and_ten_soldiers_one_tenth_of_a_second_apart()
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g);
        // The soldiers and vehicles stand far apart on purpose: the strike takes its victims
        // wherever they are, not by distance from the jet.
        var soldiers = g.Build(() => Enumerable.Range(0, 10).Select(i => SupportRig.Soldier(new Vector3(i * 7f - 30f, 0f, 60f + i), "soldier" + i)).ToList());
        var vehicles = g.Build(() => new[] { SupportRig.Vehicle(new Vector3(0f, 0f, 120f), "tank"), SupportRig.Vehicle(new Vector3(50f, 30f, 90f), "heli") });
        g.Frames(1);
        float t0 = Time.time;
        rig.Store.bombard_enemies();
        var jet = rig.Jets.made[0];

        // the moment of the strike: the vehicles take 10000 in one frame, the first soldier dies with them
        float strike = -1f;
        // FirstTime stays negative until the message has arrived, which keeps the loop going. If
        // no strike comes within 3 s, strike remains negative and the range check below fails
        // instead of the test hanging.
        while (strike < 0f && Time.time < t0 + 3f)
        {
            g.Frames(1);
            strike = vehicles[0].FirstTime("damage_is");
        }
        Assert.InRange(strike - t0, 1.5f, 1.6f);
        foreach (var v in vehicles)
        {
            // The full list is compared, so a second hit on the same vehicle would fail as well.
            Assert.Equal(new object?[] { 10000f }, v.Values("damage_is"));
            Assert.Equal(strike, v.FirstTime("damage_is"));
        }
        // one soldier goes missing before its turn, another arrives after the strike began
        var removed = soldiers[6];
        // Removed after the strike has begun, so its place in the sequence is already taken.
        Object.Destroy(removed.gameObject);
        var late = g.Build(() => SupportRig.Soldier(new Vector3(0f, 0f, 70f), "late"));

        RunUntil(g, t0 + 8.2f);
        // The removed soldier is left out; each of the other nine must be told to die exactly
        // once. Sorting by time makes the check independent of the order in which the game picks
        // them.
        var times = soldiers.Where(s => s != removed).Select(s => { Assert.Equal(1, s.Count("die_with_air_strike")); return s.FirstTime("die_with_air_strike"); })
            .OrderBy(t => t).ToList();
        Assert.Equal(strike, times[0]);
        // slots are kept for the missing soldier: ten slots, 0.1 s each
        var all = times.Select(t => (t - strike) / 0.1f).ToList();
        // Gaps are measured in slots of 0.1 s. Neighbours are about 1 apart and the pair around
        // the missing soldier about 2, so the upper limit of 2.4 allows one empty slot plus frame
        // rounding.
        for (int i = 1; i < all.Count; i++) Assert.InRange(all[i] - all[i - 1], 0.9f, 2.4f);
        // Ten slots put the last death nine steps after the first, at about 0.9 s. If the empty
        // slot were skipped it would come at about 0.8 s, under the lower limit.
        Assert.InRange(times[^1] - strike, 0.88f, 1.1f);
        // The victims are fixed when the strike starts, so a soldier who appears afterwards is not
        // hit.
        Assert.Equal(0, late.Count("die_with_air_strike"));
        // A destroyed object compares equal to null even though the variable still refers to it;
        // the tests use this to see that something is gone.
        Assert.True(jet == null, "the jet is gone after 8 s");
        Assert.True(NoErrors(g));
    }

    [Fact]
    public void Soldiers_still_waiting_when_the_jet_leaves_are_spared()
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g);
        // Ninety soldiers at 0.1 s each would need about 9 s from the first hit, more than the 6.5
        // s the jet has left, so some are still waiting when it goes.
        var soldiers = g.Build(() => Enumerable.Range(0, 90).Select(i => SupportRig.Soldier(new Vector3(i, 0f, 80f))).ToList());
        g.Frames(1);
        float t0 = Time.time;
        rig.Store.bombard_enemies();
        var jet = rig.Jets.made[0];

        RunUntil(g, t0 + 7.9f);
        Assert.True(jet != null);
        RunUntil(g, t0 + 8.2f);
        Assert.True(jet == null);
        // 6.5 s at one per 0.1 s gives 65 steps, at most 66 hits counting the first. The lower
        // limit of 55 allows for every wait being stretched to a whole frame.
        int hit = soldiers.Count(s => s.Count("die_with_air_strike") == 1);
        // from 1.5 s to 8 s of the jet's life, one every 0.1 s
        Assert.InRange(hit, 55, 66);
        int before = hit;
        // The sequence has to end with the jet; another 120 frames must not add a death.
        g.Frames(120);
        Assert.Equal(before, soldiers.Count(s => s.Count("die_with_air_strike") == 1));
        // Spared soldiers pass this as well, since their FirstTime is negative.
        Assert.All(soldiers, s => Assert.True(s.FirstTime("die_with_air_strike") < t0 + 8.05f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_player_the_jet_logs_never_moves_and_vanishes_after_8_s(bool withCamera)
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g, airStrikes: 1, withPlayer: false, withCamera: withCamera);
        var tank = g.Build(() => SupportRig.Vehicle(new Vector3(0f, 0f, 50f)));
        g.Frames(1);
        float t0 = Time.time;
        rig.Store.bombard_enemies();
        var jet = Assert.Single(rig.Jets.made);
        // Without a player the jet is placed relative to the camera, and without a camera relative
        // to the origin. With the camera that gives (-3, 7, 5) + (-10, -2, 0) = (-13, 5, 5).
        var over = withCamera ? new Vector3(-3f, 7f, 5f) : Vector3.zero;
        var at = over + new Vector3(-10f, -2f, 0f);
        Assert.True(Vector3.Distance(jet.transform.position, at) < 1e-3f);
        Assert.Equal(0, Stored(StoredKeys.air_strike_count));   // spent all the same

        // Four seconds is well past the 1.5 s wait, so a flight, a hit on the tank or a voice call
        // would have shown by now.
        RunUntil(g, t0 + 4f);
        Assert.True(g.W.Log.Contains("Player not found"));
        Assert.True(Vector3.Distance(jet.transform.position, at) < 1e-3f);
        Assert.Equal(0, tank.Count("damage_is"));
        Assert.Equal(0, rig.Voice!.Count("play_request_air_support"));
        RunUntil(g, t0 + 8.1f);
        Assert.True(jet == null);
    }

    // ---- the rocket blast ----

    [Theory]
    [InlineData(5f, 15f, 4.9f, 1500f)]
    [InlineData(5f, 15f, 5.0f, 50f)]       // exactly at the inner radius: wounded, not killed
    [InlineData(5f, 15f, 14.9f, 50f)]
    [InlineData(5f, 15f, 15.0f, 0f)]       // the outer radius is not reached
    [InlineData(0f, 15f, 0f, 50f)]         // no inner radius set: even a direct hit only wounds
    [InlineData(0f, 15f, 7f, 50f)]
    public void A_rocket_kills_inside_the_inner_radius_and_wounds_inside_the_outer(float min, float max, float distance, float damage)
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g);
        rig.Rockets.min_explode_distance = min;
        rig.Rockets.max_explode_distance = max;
        var impact = new Vector3(3f, 0.5f, 40f);
        var soldier = g.Build(() => SupportRig.Soldier(impact + new Vector3(0f, 0f, distance)));
        var rocket = new GameObject("rocket");
        rocket.transform.position = impact;
        g.Frames(1);

        // Goes through the tag and the message name with the rocket's transform as argument; later
        // tests hand a position straight to the component.
        GameObject.FindWithTag("rocket_damage_controller")!.SendMessage("rocket_hit", rocket.transform);
        var blast = Assert.Single(rig.RocketBlasts.made);
        Assert.True(Vector3.Distance(blast.transform.position, impact) < 1e-4f);
        Assert.True(blast.transform.rotation == Quaternion.identity);
        Assert.Equal(0, soldier.Count("damage_is"));     // a frame later
        g.Frames(1);
        // Both limits are strict. With radii 5 and 15, distance 4.9 gives 1500, 5.0 gives 50 and
        // 15.0 gives nothing. With an inner radius of 0, distance 0 is not below it and falls into
        // the wounding ring.
        Assert.Equal(damage == 0f ? new object?[0] : new object?[] { damage }, soldier.Values("damage_is").ToArray());
        g.Frames(5);
        // Further frames must not repeat the damage.
        Assert.Equal(damage == 0f ? 0 : 1, soldier.Count("damage_is"));
    }

    [Fact]
    public void The_blast_reaches_what_the_physics_finds_within_its_radii()
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g);
        rig.Rockets.min_explode_distance = 6f;
        rig.Rockets.max_explode_distance = 15f;
        var impact = new Vector3(-4f, 1f, 30f);
        var field = g.Build(() =>
        {
            var list = new List<SupportLog>();
            for (int i = 0; i < 60; i++)
            {
                var at = impact + new Vector3(Random.Range(-20f, 20f), Random.Range(-2f, 2f), Random.Range(-20f, 20f));
                float d = Vector3.Distance(at, impact);
                // Soldiers within 0.05 of either radius are dropped. Their colliders have radius
                // 0.01, so one centred at 6.005 would touch the inner sphere although its centre
                // lies outside, and the expected damage would be ambiguous.
                if (System.MathF.Abs(d - 6f) < 0.05f || System.MathF.Abs(d - 15f) < 0.05f) continue;
                var s = new GameObject("soldier" + i) { tag = "enemy_soldier" };
                s.transform.position = at;
                // Layer 9 matches the mask in the two sphere queries below, which therefore return
                // nothing from other layers.
                s.layer = 9;
                s.AddComponent<SphereCollider>().radius = 0.01f;
                list.Add(s.AddComponent<SupportLog>());
            }
            return list;
        });
        g.Frames(2);
        var inner = new HashSet<GameObject>(Physics.OverlapSphere(impact, 6f, 1 << 9).Select(c => c.gameObject));
        var outer = new HashSet<GameObject>(Physics.OverlapSphere(impact, 15f, 1 << 9).Select(c => c.gameObject));
        // Guards against an empty proof: there must be soldiers in the inner sphere and also some
        // in the ring between the radii.
        Assert.NotEmpty(inner);
        Assert.True(outer.Count > inner.Count);

        rig.Rockets.rocket_hit(impact);
        g.Frames(2);
        foreach (var s in field)
        {
            // The inner set is asked first because the outer sphere contains it too. Such a
            // soldier must get 1500 alone, not 1500 and 50.
            var expected = inner.Contains(s.gameObject) ? new object?[] { 1500f } : outer.Contains(s.gameObject) ? new object?[] { 50f } : new object?[0];
            Assert.Equal(expected, s.Values("damage_is").ToArray());
        }
    }

    [Fact]
    public void Two_rockets_landing_in_one_frame_each_hurt_around_their_own_impact()
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g);
        var a = g.Build(() => SupportRig.Soldier(new Vector3(0f, 0f, 42f), "a"));
        var b = g.Build(() => SupportRig.Soldier(new Vector3(60f, 0f, 42f), "b"));
        g.Frames(1);

        // The damage comes a frame later, so both impacts are pending together. Each soldier is 2
        // units from its own impact and about 58 or more from the other; if the second call
        // replaced the first, soldier a would get nothing.
        rig.Rockets.rocket_hit(new Vector3(0f, 0f, 40f));
        rig.Rockets.rocket_hit(new Vector3(60f, 0f, 40f));
        g.Frames(2);
        Assert.Equal(new object?[] { 1500f }, a.Values("damage_is").ToArray());
        Assert.Equal(new object?[] { 1500f }, b.Values("damage_is").ToArray());
        Assert.Equal(2, rig.RocketBlasts.Count);
    }

    // ---- barrels and buildings ----

    [Theory]
    [InlineData(false, 5.9f, "die_with_barrel_explosion")]
    [InlineData(false, 6.0f, "")]          // at 6 only alarmed
    [InlineData(false, 250f, "")]          // far away: alarmed all the same
    [InlineData(true, 5.9f, "die_with_building")]
    [InlineData(true, 6.0f, "")]
    public void A_blast_kills_within_6_and_alarms_every_soldier(bool building, float distance, string death)
    {
        using var g = new GameWorld();
        SupportRig.Make(g);
        var debris = new Copies("debris");
        var hits = new Copies("hit");
        var at = new Vector3(-5f, 0f, 45f);
        var barrel = g.Build(() => SupportRig.Barrel(at, debris, hits, building));
        var near = g.Build(() => SupportRig.Soldier(at + new Vector3(0f, 0f, -distance), "near"));
        // 400 and 300 along two axes make 500 units, far outside the kill radius, so this soldier
        // shows that the alarm has no distance limit.
        var far = g.Build(() => SupportRig.Soldier(at + new Vector3(400f, 0f, 300f), "far"));
        g.Frames(1);

        // A building needs the rocket entry to fall at once, since a single bullet only takes part
        // of its health. The barrel goes off on the ordinary shot message.
        if (building) barrel.explode_barrel_rocket();
        else barrel.gameObject.SendMessage("explode_barrel");
        g.Frames(2);

        foreach (var name in new[] { "die_with_barrel_explosion", "die_with_building" })
            Assert.Equal(name == death ? 1 : 0, near.Count(name));
        Assert.Equal(0, near.Count("damage_is"));     // the wounding ring is empty: both radii are 6
        Assert.Equal(1, near.Count("start_shooting"));
        Assert.Equal(1, far.Count("start_shooting"));
        Assert.Equal(0, far.Count("die_with_barrel_explosion") + far.Count("die_with_building"));
        var voice = GameObject.FindWithTag("interactive_sound")!.GetComponent<SupportLog>()!;
        Assert.Equal(building ? 0 : 1, voice.Count("barrel_shot_sound"));
        Assert.Equal(building ? 1 : 0, voice.Count("building_blast_sound"));
        var music = GameObject.FindWithTag("ingame_music")!.GetComponent<SupportLog>()!;
        Assert.Equal(new object?[] { 2 }, music.Values("change_music").ToArray());
        var left = Assert.Single(debris.made);
        Assert.True(Vector3.Distance(left.transform.position, at) < 1e-4f);
        Assert.True(barrel == null, "the barrel is gone");
    }

    [Theory]
    [InlineData(14, false, false)]
    [InlineData(15, false, true)]
    [InlineData(0, true, true)]
    [InlineData(5, true, true)]
    public void A_building_falls_on_its_15th_bullet_or_to_one_rocket(int bullets, bool rocket, bool falls)
    {
        using var g = new GameWorld();
        SupportRig.Make(g);
        var debris = new Copies("rubble");
        var hits = new Copies("dust");
        var at = new Vector3(20f, 0f, 60f);
        var house = g.Build(() => SupportRig.Barrel(at, debris, hits, building: true));
        var inside = g.Build(() => SupportRig.Soldier(at + new Vector3(1f, 0f, 1f)));
        g.Frames(1);

        for (int i = 1; i <= bullets; i++)
        {
            // Each bullet takes 100 of 1500 health: 14 leave 100 and the building stands, the 15th
            // leaves 0 and it falls. The inner checks stop before the 15th because the house is
            // destroyed by then.
            house.gameObject.SendMessage("explode_barrel");
            g.Frames(2);
            Assert.Equal(i, hits.Count);
            if (i < 15)
            {
                Assert.True(house != null);
                Assert.Equal(1500f - 100f * i, house.Health);
                Assert.Equal(0, debris.Count);
            }
        }
        if (rocket)
        {
            // The rocket ignores the remaining health: after 5 bullets 1000 is left and the
            // building still falls.
            house.gameObject.SendMessage("explode_barrel_rocket");
            g.Frames(2);
            Assert.Equal(bullets, hits.Count);          // no hit effect for the rocket
        }

        Assert.Equal(falls, house == null);
        Assert.Equal(falls ? 1 : 0, debris.Count);
        // The soldier stands about 1.4 units away, inside the kill radius of 6, and must be
        // untouched while the building holds.
        Assert.Equal(falls ? 1 : 0, inside.Count("die_with_building"));
        Assert.Equal(falls ? 1 : 0, inside.Count("start_shooting"));
        // Without bullets there is no hit effect, so the position is compared with itself and
        // passes.
        if (falls) Assert.True(Vector3.Distance(hits.made.Count > 0 ? hits.made[0].transform.position : at, at) < 1e-4f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]      // two things left behind: two blast checks, each effect twice
    public void Every_entry_left_behind_runs_its_own_blast_check(int entries)
    {
        using var g = new GameWorld();
        SupportRig.Make(g);
        var debris = new Copies("debris");
        var barrel = g.Build(() => SupportRig.Barrel(new Vector3(0f, 0f, 30f), debris, new Copies("hit"), leftBehind: entries));
        var soldier = g.Build(() => SupportRig.Soldier(new Vector3(2f, 0f, 30f)));
        g.Frames(1);

        barrel.explode_barrel();
        g.Frames(3);
        // Two entries double everything, the sound and music calls included. The soldier can be
        // told to die twice because its log only records the message and the object stays.
        Assert.Equal(entries, debris.Count);
        Assert.Equal(entries, soldier.Count("die_with_barrel_explosion"));
        Assert.Equal(entries, soldier.Count("start_shooting"));
        Assert.Equal(entries, GameObject.FindWithTag("interactive_sound")!.GetComponent<SupportLog>()!.Count("barrel_shot_sound"));
        Assert.Equal(entries, GameObject.FindWithTag("ingame_music")!.GetComponent<SupportLog>()!.Count("change_music"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void A_barrel_blasts_once_however_many_shots_reach_it_before_it_is_gone(int framesBetween, bool thenRocket)
    {
        using var g = new GameWorld();
        SupportRig.Make(g);
        var debris = new Copies("debris");
        var barrel = g.Build(() => SupportRig.Barrel(new Vector3(0f, 0f, 30f), debris, new Copies("hit")));
        var soldier = g.Build(() => SupportRig.Soldier(new Vector3(2f, 0f, 30f)));
        g.Frames(1);

        barrel.explode_barrel();
        // Zero frames puts both shots in the same frame; one frame lets the second arrive after
        // the first has been handled but before the barrel is removed. Neither may start a second
        // blast.
        g.Frames(framesBetween);
        if (thenRocket) barrel.explode_barrel_rocket();
        else barrel.explode_barrel();
        g.Frames(3);
        Assert.Equal(1, debris.Count);
        Assert.Equal(1, soldier.Count("die_with_barrel_explosion"));
        Assert.True(barrel == null);
    }

    [Fact]
    public void A_barrel_leaves_its_parent_where_it_stands()
    {
        using var g = new GameWorld();
        SupportRig.Make(g);
        var barrel = g.Build(() =>
        {
            // The parent is both shifted and turned, so local and world coordinates differ and a
            // detach that kept the local ones would move the barrel.
            var env = new GameObject("env") { tag = "env" };
            env.transform.position = new Vector3(100f, 5f, 0f);
            env.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            var b = SupportRig.Barrel(Vector3.zero, new Copies("debris"), new Copies("hit"), parent: env.transform);
            b.transform.localPosition = new Vector3(3f, 0f, 4f);
            return b;
        });
        // Read while the first frame is still to come, as the reference for where the barrel must
        // stand once it has no parent.
        var world = barrel.transform.position;
        g.Frames(1);
        Assert.Null(barrel.transform.parent);
        Assert.True(Vector3.Distance(barrel.transform.position, world) < 1e-4f);
    }

    [Fact]
    public void Without_voice_or_music_the_blast_still_kills_and_clears_up()
    {
        using var g = new GameWorld();
        SupportRig.Make(g, withVoice: false, withMusic: false);
        var barrel = g.Build(() => SupportRig.Barrel(new Vector3(0f, 0f, 30f), new Copies("debris"), new Copies("hit")));
        var soldier = g.Build(() => SupportRig.Soldier(new Vector3(0f, 0f, 33f)));
        g.Frames(1);

        // With nobody to receive the sound and music calls, the blast has to skip them without an
        // error and carry on to the kill and the removal.
        barrel.explode_barrel();
        g.Frames(3);
        Assert.Equal(1, soldier.Count("die_with_barrel_explosion"));
        Assert.True(barrel == null);
        Assert.True(NoErrors(g));
    }

    // ---- through the player's own shots ----

    [Fact]
    public void A_rifle_shot_through_the_sights_sets_a_barrel_off()
    {
        using var g = new GameWorld();
        var rig = WeaponRig.Make(g);
        var debris = new Copies("debris");
        var at = new Vector3(2f, -0.5f, 40f);
        var barrel = g.Build(() =>
        {
            WeaponRig.Bystander();
            return SupportRig.Barrel(at, debris, new Copies("hit"));
        });
        // About 3.6 units from the barrel, within the kill radius of 6.
        var soldier = g.Build(() => SupportRig.Soldier(at + new Vector3(3f, 0f, 2f)));
        rig.Settle();

        rig.Aim(at);
        rig.FireWhenReady(1);
        g.Frames(10);
        Assert.Equal(1, debris.Count);
        Assert.Equal(1, soldier.Count("die_with_barrel_explosion"));
        Assert.True(barrel == null);
    }

    [Fact]
    public void A_rocket_on_a_building_collapses_it_and_its_blast_kills_around_the_impact()
    {
        using var g = new GameWorld();
        var rig = SupportRig.Make(g);
        var debris = new Copies("rubble");
        var at = new Vector3(0f, 0f, 80f);
        var house = g.Build(() => SupportRig.Barrel(at, debris, new Copies("dust"), building: true));
        var close = g.Build(() => SupportRig.Soldier(at + new Vector3(0f, 0f, -4f), "close"));
        var ring = g.Build(() => SupportRig.Soldier(at + new Vector3(10f, 0f, 0f), "ring"));
        g.Frames(1);

        var rocket = g.Build(() =>
        {
            var go = new GameObject("rocket");
            // The rocket starts 60 units in front of the building and aims 3 units in front of it
            // at height 2, so the impact is near (0, 2, 77), not at the building's centre.
            go.transform.position = at + new Vector3(0f, 2f, -60f);
            var mover = go.AddComponent<player_bullet_mover>();
            mover.is_rocket = true;
            mover.target = at + new Vector3(0f, 2f, -3f);
            // Names the object that is to take the hit; the building collapses through this, while
            // the rocket's own blast is worked out from the impact point.
            mover.target_object = house.gameObject;
            return mover;
        });
        g.Frames(20);

        Assert.True(rocket == null);
        Assert.True(house == null);
        Assert.Equal(1, debris.Count);
        Assert.Single(rig.RocketBlasts.made);
        // Two separate blasts reach this soldier: it is about 2.2 units from the impact, which
        // gives 1500, and 4 units from the building, which gives the building death.
        Assert.Equal(new object?[] { 1500f }, close.Values("damage_is").ToArray());
        Assert.Equal(1, close.Count("die_with_building"));
        // About 10.6 units from the impact, so in the wounding ring, but 10 units from the
        // building, beyond its kill radius of 6. It is therefore wounded and alarmed but not
        // killed.
        Assert.Equal(new object?[] { 50f }, ring.Values("damage_is").ToArray());
        Assert.Equal(0, ring.Count("die_with_building"));
        Assert.Equal(1, ring.Count("start_shooting"));
    }
}
