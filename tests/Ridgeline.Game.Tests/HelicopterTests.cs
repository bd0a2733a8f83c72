/*
 * Exercises the scripted helicopters, the moving vantage the player rides on and the flight model,
 * all in a simulated world that advances only when a test asks for frames. Each test creates a
 * GameWorld, wraps it in a VehicleRig, lays out marker points, adds the component under test and
 * then steps frames and reads its public state. Markers go in before the component that uses them.
 * Sixty frames make one second, so a count such as 60 * 10 means ten seconds. Effects on other
 * objects are seen through logging components that count messages by name.
 */
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>
/// GameManager.heli_destroyed is a static count, yet the tests below compare it with absolute
/// values, so it has to stand at zero whenever a test begins.
/// </summary>
public class HelicopterTests
{
    /// <summary>
    /// Builds a helicopter whose explosion, wreck and optional gun are assigned in the configure
    /// callback. No frame has run when it returns, so a caller can still change fields such as
    /// speed before the first update.
    /// </summary>
    private static heli_controller Heli(VehicleRig rig, Vector3 at, int? spawnId = null, GameObject? gun = null)
    {
        var h = rig.Make<heli_controller>("heli", at, configure: (_, c) =>
        {
            c.air_strike_explosion = rig.Blast;
            c.destroyed_heli_template = rig.Wreck;
            c.weapon = gun;
        });
        // Null sends no message at all, which is a different case from 0, a valid index into the
        // post list.
        if (spawnId is { } id) h.SendMessage("my_spawn_id", id);
        return h;
    }

    /// <summary>
    /// Two posts exist, so only indexes 0 and 1 are valid. Index 1 must be obeyed exactly, 3 lies
    /// past the end, and -1 is turned into null at the call, so that no spawn message is sent.
    /// </summary>
    [Theory]
    [InlineData(1, false)]   // its own post
    [InlineData(3, true)]    // beyond the list: a random post
    [InlineData(-1, true)]   // none given
    public void A_helicopter_flies_to_the_post_of_its_spawn_index_or_a_random_one(int spawnId, bool random)
    {
        // The random post depends on the world's seed, so six seeds check the range over several
        // draws instead of a single lucky one.
        for (int seed = 1; seed <= 6; seed++)
        {
            using var g = new GameWorld(seed);
            var rig = new VehicleRig(g);
            g.Build(() => VehicleRig.Points("heli_dest_pos", new Vector3(0, 30, 60), new Vector3(40, 30, 60)));
            var h = Heli(rig, new Vector3(0, 30, 200), spawnId < 0 ? null : spawnId);
            g.Frames(1);
            Assert.InRange(h.my_pos_id, 0, 1);
            if (!random) Assert.Equal(1, h.my_pos_id);
            // Index and target have to agree: index 0 is the first point handed to Points and
            // index 1 the second, so the order of the markers matters.
            Assert.Equal(h.my_pos_id == 0 ? new Vector3(0, 30, 60) : new Vector3(40, 30, 60), h.temp_target);
        }
    }

    [Fact]
    public void A_helicopter_arrives_turns_to_the_player_and_opens_fire()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        // The gun is only a message counter, which lets the test see that the order to fire came
        // exactly once rather than on every frame after arrival.
        var gun = g.Build(() => new GameObject("gun").AddComponent<VehicleLog>());
        g.Build(() => VehicleRig.Points("heli_dest_pos", new Vector3(0, 30, 60)));
        var h = Heli(rig, new Vector3(0, 30, 200), 0, gun.gameObject);
        // Ten seconds must cover the 140 units from z 200 to z 60 and the turn towards the player.
        // Lowering the default speed or turn rate may call for a longer run here.
        g.Frames(60 * 10);
        Assert.False(h.flying);
        Assert.True(Vector3.Distance(h.transform.position, new Vector3(0, 30, 60)) < 2f);
        Assert.True(h.start_moving);
        Assert.Equal(1, gun.Count("start_firing"));
        var toPlayer = (rig.Player.transform.position - h.transform.position).normalized;
        // A dot product above 0.999 between two unit vectors allows about 2.6 degrees of aiming
        // error.
        Assert.True(Vector3.Dot(h.transform.forward, toPlayer) > 0.999f);
    }

    [Fact]
    public void A_helicopter_never_stops_flying_before_its_seventh_frame()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        // The post is only 0.5 units from the start, so distance alone would end the flight at
        // once. What keeps it flying for six frames is therefore a count of frames.
        g.Build(() => VehicleRig.Points("heli_dest_pos", new Vector3(0, 30, 60.5f)));
        var h = Heli(rig, new Vector3(0, 30, 60), 0);
        h.speed = 0;   // it stays within 2 units of its post
        g.Frames(6);
        Assert.True(h.flying);
        g.Frames(1);
        Assert.False(h.flying);
    }

    /// <summary>
    /// Damage is taken from a starting health of 2000. One hit of 2000 leaves 0 and the helicopter
    /// lives, one more point gives -1 and brings it down, and 10000 gives -8000, so health is not
    /// clamped at zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2000f }, false, 0)]
    [InlineData(new[] { 1000f, 1000f }, false, 0)]
    [InlineData(new[] { 2000f, 1f }, true, -1)]
    [InlineData(new[] { 10000f }, true, -8000)]
    public void A_helicopter_survives_at_zero_health_and_is_shot_down_below(float[] hits, bool down, int health)
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var h = Heli(rig, new Vector3(0, 30, 60));
        g.Frames(1);
        foreach (var hit in hits) h.SendMessage("damage_is", hit);
        Assert.Equal(health, h.total_health);
        Assert.Equal(down, h.is_destroyed);
        Assert.Equal(down ? 1 : 0, GameManager.heli_destroyed);
        Assert.Equal(down ? 1 : 0, rig.Explosions);
        Assert.Equal(down ? 1 : 0, rig.Wrecks);
        Assert.Equal(down ? 1 : 0, rig.Voice.Count("barrel_shot_sound"));
    }

    [Fact]
    public void A_helicopter_counts_once_when_hit_again_in_the_same_frame()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        var h = Heli(rig, new Vector3(0, 30, 60));
        g.Frames(1);
        h.SendMessage("damage_is", 5000f);
        h.SendMessage("damage_is", 5000f);
        // A direct explode message is another way to be destroyed. All three messages arrive with
        // no frame in between, so the destroyed state itself has to block a second count and a
        // second wreck.
        h.SendMessage("explode");
        g.Frames(1);
        Assert.Equal(1, GameManager.heli_destroyed);
        Assert.Equal(1, rig.Wrecks);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
    }

    [Fact]
    public void A_hovering_helicopter_drifts_between_its_points_facing_the_player_and_holds_with_one_point()
    {
        // The fixed seed makes the sequence of drawn points repeatable.
        using var g = new GameWorld(3);
        var rig = new VehicleRig(g);
        g.Build(() => VehicleRig.Route("heli_moving_container", new Vector3(0, 30, 80),
            (new Vector3(-20, 30, 80), 0, false, false, false), (new Vector3(20, 30, 80), 0, false, false, false), (new Vector3(0, 40, 90), 0, false, false, false)));
        var h = rig.Make<heli_moving>("hover", new Vector3(0, 30, 80));
        var visited = new System.Collections.Generic.HashSet<int>();
        // Index 0 is left out because it does not stand for one of the three points, which are
        // numbered from 1. Forty seconds give the random draws time to reach each of them.
        for (int i = 0; i < 60 * 40; i++) { g.Frames(1); if (h.current_pt > 0) visited.Add(h.current_pt); }
        Assert.Equal(new[] { 1, 2, 3 }, visited.OrderBy(v => v).ToArray());
        var toPlayer = (rig.Player.transform.position - h.transform.position).normalized;
        // This limit is looser than for the parked helicopter, about 37 degrees, because the
        // hovering one is still drifting while it turns.
        Assert.True(Vector3.Dot(h.transform.forward, toPlayer) > 0.8f);

        // a single point: it goes there and stays, without hanging on a draw that cannot succeed
        using var g2 = new GameWorld();
        var rig2 = new VehicleRig(g2);
        g2.Build(() => VehicleRig.Route("heli_moving_container", new Vector3(0, 30, 80), (new Vector3(10, 30, 80), 0, false, false, false)));
        var lone = rig2.Make<heli_moving>("hover", new Vector3(0, 30, 80));
        g2.Frames(60 * 6);
        Assert.Equal(1, lone.current_pt);
        Assert.False(lone.is_moving);
    }
}

/// <summary>
/// These components sit on the player object and move it, so the tests read the position from
/// rig.Player rather than from a separate vehicle.
/// </summary>
public class VantageRouteTests
{
    /// <summary>
    /// Lays the waypoints first and then adds the mover; the boat flag picks both the container
    /// name and the component. Both movers are handed back as bird_movement_1, and the caller has
    /// to step a frame before the route is under way.
    /// </summary>
    private static (VehicleRig rig, bird_movement_1 route, System.Collections.Generic.List<speed_giver> points) Flight(GameWorld g, bool boat,
        params (Vector3 p, float speed, bool alert, bool fail, bool interjection)[] points)
    {
        var rig = new VehicleRig(g);
        var list = g.Build(() => VehicleRig.Route(boat ? "boat_wandering_pos" : "heli_wandering_pos", Vector3.zero, points));
        var route = g.Build(() => boat ? rig.Player.AddComponent<bird_movement_Boat>() : rig.Player.AddComponent<bird_movement_1>());
        return (rig, route, list);
    }

    /// <summary>
    /// Waypoints differ only in z, so distances along a route are plain subtractions.
    /// </summary>
    private static (Vector3, float, bool, bool, bool) P(float z, float speed = 20f, bool alert = false, bool fail = false, bool interjection = false)
        => (new Vector3(0, 0, z), speed, alert, fail, interjection);

    [Fact]
    public void The_route_loops_from_the_last_waypoint_to_the_first_never_to_the_container()
    {
        using var g = new GameWorld();
        var (_, route, _) = Flight(g, false, P(40), P(80), P(120));
        var seen = new System.Collections.Generic.List<int>();
        for (int i = 0; i < 60 * 40; i++)
        {
            g.Frames(1);
            // Records a waypoint only when it changes, so frames reading 1, 1, 2, 2, 3 are stored
            // as 1, 2, 3.
            if (seen.Count == 0 || seen[^1] != route.CurrentWaypoint) seen.Add(route.CurrentWaypoint);
        }
        Assert.DoesNotContain(0, seen);
        Assert.True(seen.Count >= 5, string.Join(",", seen));
        // The fifth entry appears after about 200 units, 120 out to the last waypoint and 80 back
        // to the first. Forty seconds at speed 20 leave ample room for that.
        Assert.Equal(new[] { 1, 2, 3, 1, 2 }, seen.Take(5).ToArray());
    }

    [Fact]
    public void Each_leg_is_flown_at_its_waypoints_speed_and_calls_the_next_group_on_setting_out()
    {
        using var g = new GameWorld();
        var (rig, route, _) = Flight(g, false, P(40, 7f), P(80, 3f));
        g.Frames(1);
        Assert.Equal(7f, route.Speed);
        Assert.Equal(1, rig.Env.Count("show_enemy"));
        var start = rig.Player.transform.position;
        g.Frames(60);
        // One second at speed 7 is 7 units, well short of the waypoint 40 units away, so the whole
        // measurement falls within one leg.
        Assert.InRange(Vector3.Distance(start, rig.Player.transform.position), 6.5f, 7.2f);
    }

    [Fact]
    public void After_a_speed_up_it_flies_at_10_until_an_interjection_point_which_calls_one_more_group()
    {
        using var g = new GameWorld();
        var (rig, route, _) = Flight(g, false, P(30, 4f), P(60, 4f), P(90, 6f, interjection: true), P(120, 4f));
        g.Frames(1);
        rig.Player.SendMessage("increase_speed");
        Assert.Equal(10f, route.Speed);
        while (route.CurrentWaypoint != 2) g.Frames(1);
        Assert.Equal(10f, route.Speed);           // past an ordinary waypoint the speed-up holds
        int groups = rig.Env.Count("show_enemy");
        while (route.CurrentWaypoint != 3) g.Frames(1);
        Assert.Equal(6f, route.Speed);            // the interjection point's own speed
        Assert.False(route.SpeedUp);
        // Two calls are due since the count was taken: the usual one for setting out towards
        // waypoint 3, and an extra one because an interjection point ended a speed-up.
        Assert.Equal(groups + 2, rig.Env.Count("show_enemy"));
        while (route.CurrentWaypoint != 4) g.Frames(1);
        // With the speed-up cleared, waypoint 4 is flown at its own 4 and not at 10.
        Assert.Equal(4f, route.Speed);
    }

    [Fact]
    public void Reaching_a_failing_waypoint_loses_and_an_alarming_one_alarms_every_soldier_alive()
    {
        using var g = new GameWorld();
        var (rig, route, _) = Flight(g, false, P(20, 10f, alert: true), P(40, 10f, fail: true));
        var soldiers = g.Build(() => Enumerable.Range(0, 3).Select(i => new GameObject("s" + i) { tag = "enemy_soldier" }.AddComponent<VehicleLog>()).ToList());
        g.Frames(1);
        // The flags describe the waypoint being flown to, while their effects come on arrival.
        // That is why CurrentCanFail is already true below while no loss has been reported.
        Assert.True(route.CurrentCanAlert);
        while (route.CurrentWaypoint == 1) g.Frames(1);
        Assert.All(soldiers, s => Assert.Equal(1, s.Count("start_action")));
        Assert.Equal(0, rig.Hud.Count("game_lost_called"));
        Assert.True(route.CurrentCanFail);
        while (route.CurrentWaypoint == 2) g.Frames(1);
        Assert.Equal(1, rig.Hud.Count("game_lost_called"));
    }

    [Fact]
    public void The_vantage_holds_still_during_the_kill_camera_and_resumes_after()
    {
        using var g = new GameWorld();
        var (rig, _, _) = Flight(g, false, P(100, 10f));
        g.Frames(10);
        var at = rig.Player.transform.position;
        // The flag is static and holds the vantage for as long as it is true; the position must
        // then stay exactly equal, not merely close.
        golden_effect_controller.is_golden_bullet = true;
        g.Frames(30);
        Assert.Equal(at, rig.Player.transform.position);
        golden_effect_controller.is_golden_bullet = false;
        g.Frames(30);
        // Half a second at speed 10 is about 5 units, so a gain of more than 4 shows that full
        // speed is back.
        Assert.True(rig.Player.transform.position.z > at.z + 4f);
    }

    [Fact]
    public void The_boat_calls_no_group_when_setting_out_only_at_an_interjection_after_a_speed_up()
    {
        using var g = new GameWorld();
        var (rig, route, _) = Flight(g, true, P(20, 10f), P(40, 5f, interjection: true));
        g.Frames(1);
        Assert.Equal(0, rig.Env.Count("show_enemy"));
        rig.Player.SendMessage("increase_speed");
        while (route.CurrentWaypoint != 2) g.Frames(1);
        // A helicopter route would have called twice here. The boat makes only the extra call that
        // ends the speed-up, and takes the waypoint's own speed of 5.
        Assert.Equal(1, rig.Env.Count("show_enemy"));
        Assert.Equal(5f, route.Speed);
    }

    [Fact]
    public void Without_a_route_container_it_stays_put_and_says_so_for_the_helicopter()
    {
        using var g = new GameWorld();
        int said = 0;
        // The listener is attached before the mover is built, so a line written during start-up is
        // counted too. The text must match exactly, and thirty frames may produce it only once.
        g.W.Log.Written += e => { if (e.Message == "heli_wandering_pos Container Could not found") said++; };
        var rig = new VehicleRig(g);
        g.Build(() => rig.Player.AddComponent<bird_movement_1>());
        g.Frames(30);
        Assert.Equal(1, said);
        Assert.Equal(Vector3.zero, rig.Player.transform.position);
    }

    [Fact]
    public void The_approach_flies_straight_to_waypoint_1_then_hands_over_to_the_route()
    {
        using var g = new GameWorld();
        var rig = new VehicleRig(g);
        g.Build(() => VehicleRig.Route("heli_wandering_pos", Vector3.zero, P(10, 5f), P(50, 5f)));
        var (approach, route) = g.Build(() =>
        {
            var r = rig.Player.AddComponent<bird_movement_1>();
            // The route is switched off in the same build step that adds it, before any frame, so
            // that two movers do not drive the player at once. The approach enables it on arrival.
            r.enabled = false;
            var a = rig.Player.AddComponent<heli_movement>();
            a.speed = 5f;
            return (a, r);
        });
        // One second at speed 5 covers half of the 10 units to waypoint 1, so the handover must
        // not have happened yet. The two further seconds are more than the rest needs.
        g.Frames(60);
        Assert.False(route.enabled);
        g.Frames(60 * 2);
        Assert.True(approach.reached);
        Assert.False(approach.enabled);
        Assert.True(route.enabled);
    }

    [Fact]
    public void The_flight_model_lifts_and_turns_hard_at_full_steering()
    {
        using var g = new GameWorld();
        var heli = g.Build(() =>
        {
            var go = new GameObject("heli");
            go.transform.position = new Vector3(0, 20, 0);
            var body = go.AddComponent<Rigidbody>();
            body.mass = 1f;
            var m = go.AddComponent<heli_mov>();
            m.HelicopterModel = body;
            return m;
        });
        // A first frame lets the component start up before the test sets its engine and ground
        // state.
        g.Frames(1);
        heli.EngineForce = 30f;
        heli.IsOnGround = false;
        g.Frames(60);
        Assert.True(heli.transform.position.y > 20f);
        heli.right_left_val = 1f;
        g.Frames(5);
        // The turn force follows the steering input: 10 at full deflection and 3 again within two
        // frames of letting go.
        Assert.Equal(10f, heli.TurnForce);
        heli.right_left_val = 0f;
        g.Frames(2);
        Assert.Equal(3f, heli.TurnForce);
    }
}
