/*
 * Checks that a built place works as a battlefield: soldiers can walk it, hide in it and be seen
 * when they fire. Theories run once per place id and start with Get on the shared fixture; that
 * call has to come first, because the tag lookups, NavMesh and Physics are global and take no
 * place as an argument. Positions come from the tagged pools and route tables, go through OnGrid
 * and Reachable for walking, and through line casts from the player's eye for cover and sight.
 * Three facts about the bake itself create their own World instead.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Ridgeline.Content.Environments;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Tests;

/// <summary>
/// The village as the soldiers use it: the baked grid, the pools and routes they look up by tag, cover
/// that really covers and corners that really hide, and the tower post.
/// </summary>
public class BattlefieldTests : IClassFixture<PlacesFixture>
{
    /// <summary>The largest wave a level sends at once.</summary>
    private const int LargestWave = 10;

    /// <summary>
    /// xUnit makes one fixture for the whole class and a new test object per case, so places
    /// fetched through it are shared and tests should leave them unchanged.
    /// </summary>
    private readonly PlacesFixture _f;

    public BattlefieldTests(PlacesFixture f) { _f = f; }

    /// <summary>
    /// Takes the ids from PlaceTests, so a place added there is run through these theories too.
    /// </summary>
    public static TheoryData<string> All => PlaceTests.All;

    /// <summary>
    /// Searches whichever world is current, so the place must have been fetched or built before. A
    /// missing tag or component is not reported by name: the null-forgiving marks only quiet the
    /// compiler.
    /// </summary>
    private static T On<T>(string tag) where T : Component => GameObject.FindWithTag(tag)!.GetComponent<T>()!;

    private static Vector3 Ground(Transform t) => t.position;

    /// <summary>Where the grid has this point: on it within 1 unit, and no more than half a unit aside.</summary>
    private static Vector3 OnGrid(Vector3 p, string what)
    {
        // The sampling radius counts height as well, so the sideways distance is measured
        // separately with y removed. A point 0.8 above the grid passes, while one 0.7 aside is
        // found but then refused. The snapped point is returned for use as a path end.
        Assert.True(NavMesh.SamplePosition(p, out var hit, 1f), $"{what} at {p} is not on the walkable grid");
        var aside = hit.position - p;
        aside.y = 0f;
        Assert.True(aside.magnitude < 0.5f, $"{what} at {p}: the nearest walkable point is {aside.magnitude:F2} aside");
        return hit.position;
    }

    private static void Reachable(NavMeshPath path, Vector3 from, Vector3 to, string what)
    {
        // CalculatePath can succeed with a partial path, so the status is checked too, and then
        // the last corner must lie within 1 unit of the goal. The caller's path object is
        // overwritten by each call, which lets one serve a whole loop.
        Assert.True(NavMesh.CalculatePath(from, to, path) && path.status == NavMeshPathStatus.PathComplete, $"{what}: no way from {from} to {to}");
        Assert.True(Vector3.Distance(path.corners[path.cornerCount - 1], to) < 1f, $"{what}: the way from {from} ends short of {to}");
    }

    // ---- the grid ----

    [Theory]
    [MemberData(nameof(All))]
    public void The_environment_bakes_its_grid_when_it_wakes_and_it_covers_the_streets_but_not_the_houses(string id)
    {
        var v = _f.Get(id);
        var nav = v.Env.GetComponent<env_navigation>();
        Assert.NotNull(nav);
        Assert.NotNull(nav!.baked);
        // The global grid must be the very one this environment baked, or the checks below would
        // be looking at another place's grid.
        Assert.Same(nav.baked, NavMesh.data);
        // every soldier position lies inside the baked area, with room round it
        foreach (var (name, at) in v.SoldierPoints())
            Assert.True(at.x > nav.area.min.x + 5f && at.x < nav.area.max.x - 5f && at.z > nav.area.min.z + 5f && at.z < nav.area.max.z - 5f, $"{name} at {at} is at the edge of the baked area {nav.area}");
        // the lanes the soldiers walk are walkable all along; the middles of houses are not
        var wand = On<array_class_of_trans>("dest_wand");
        // IsWalkable is asked for the stop's exact point, without the snapping that OnGrid allows.
        foreach (var route in wand.class_of_trans_array)
            foreach (var stop in route!.trasn)
                Assert.True(NavMesh.data!.IsWalkable(stop!.position), $"{stop.name} at {stop.position} is not walkable");
        // the buildings: everything in the buildings group with a footprint of a room or more
        var houses = v.Env.transform.Find("Village")!.GetComponentsInChildren<BoxCollider>()
            .Where(b => b.size.x >= 4f && b.size.z >= 4f && b.center.y + b.size.y * 0.5f > 2.5f && b.center.y < b.size.y).Select(b => b.transform).Distinct().ToList();
        // The filter keeps boxes at least 4 by 4 whose top is above 2.5 and whose centre is lower
        // than their own height. A box 3 high centred at 1.5 reaches 3 and stays; a roof slab 0.2
        // thick centred at 3 drops out. The minimum count keeps the loop below from passing on an
        // empty list.
        Assert.True(houses.Count >= 8, $"{houses.Count} buildings");
        // Tests the position of the object carrying the box; it fails only if the grid is near
        // that point and also walkable at it.
        foreach (var h in houses)
            Assert.False(NavMesh.SamplePosition(h.position, out _, 0.8f) && NavMesh.data!.IsWalkable(h.position), $"the grid runs through {h.name} at {h.position}");
    }

    [Fact]
    public void The_bake_logs_its_time_in_development_builds_only()
    {
        // Both kinds of build bake in a fresh world, so the log of one cannot satisfy the check
        // for the other.
        foreach (bool development in new[] { true, false })
        {
            using var w = new World(new WorldOptions { LogToConsole = false, DevelopmentBuild = development });
            Object.Instantiate(Places.Template(Places.DesertVillage));
            Assert.NotNull(NavMesh.data);
            // The expected value is the flag itself: the message must be there when it is true and
            // absent when it is false.
            Assert.Equal(development, w.Log.Contains("env_navigation: baked"));
            Assert.False(w.Log.Contains("navigation bake failed"));
        }
    }

    [Fact]
    public void An_environment_placed_away_from_the_origin_bakes_where_it_stands()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var env = Object.Instantiate(Places.Template(Places.DesertVillage), new Vector3(40f, 0f, -20f), Quaternion.identity);
        // nav.area is given in the environment's own space, so the placement offset is added
        // before it is compared with the area of the baked grid.
        var nav = env.GetComponent<env_navigation>()!;
        // the grid snaps its area to whole cells
        Assert.True(Vector3.Distance(nav.area.center + new Vector3(40f, 0f, -20f), NavMesh.data!.area.center) < 0.5f);
        var wand = GameObject.FindWithTag("dest_wand")!.GetComponent<position_distributor>()!;
        // These are world positions, moved along with the environment, so they land on the grid
        // only if it was baked at the offset as well.
        foreach (var p in wand.wandering_pos) OnGrid(p!.position, p.name);
    }

    [Fact]
    public void An_environment_without_an_area_to_bake_logs_it_and_bakes_nothing()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var go = new GameObject("env");
        // A bare component has no area set; the bake then has to end with a log entry and leave
        // the global grid null.
        go.AddComponent<env_navigation>();
        Assert.Null(NavMesh.data);
        Assert.True(w.Log.Contains("the area to bake is empty"));
    }

    // ---- pools and routes ----

    [Theory]
    [MemberData(nameof(All))]
    public void The_pools_hold_more_positions_than_the_largest_wave_and_every_spawn_point_has_its_routes(string id)
    {
        var v = _f.Get(id);
        // The number of spawn points is the least length of the three route tables, because a
        // soldier's spawn index is also used as the row in them.
        int spawns = v.Start.array_enemy_pos.Count;
        var wander = On<position_distributor>("dest_wand");
        var firing = On<dest_positions>("dest_pos");
        var active = On<dest_positions>("dest_pos_active");
        // Strictly more than the wave: with 10 soldiers at least 11 positions are needed, so one
        // is still free when each soldier holds his own.
        Assert.True(wander.wandering_pos.Length > LargestWave, $"{wander.wandering_pos.Length} wander positions");
        Assert.True(firing.dest_pos.Length > LargestWave, $"{firing.dest_pos.Length} firing positions");
        Assert.All(wander.wandering_pos, p => Assert.NotNull(p));
        // A transform listed twice would make the pool look larger than it is and could send two
        // soldiers to one spot.
        Assert.Equal(wander.wandering_pos.Length, wander.wandering_pos.Distinct().Count());
        Assert.True(On<array_class_of_trans>("dest_wand").class_of_trans_array.Length >= spawns);
        Assert.True(firing.array_class_of_trans.Length >= spawns);
        Assert.True(active.array_class_of_trans.Length >= spawns);
        // Rows must exist, hold at least one stop and contain no gaps, since the tests below index
        // them and take their first stop without checking.
        foreach (var table in new[] { On<array_class_of_trans>("dest_wand").class_of_trans_array, firing.array_class_of_trans, active.array_class_of_trans })
            Assert.All(table, r => Assert.True(r is not null && r.trasn.Length > 0 && r.trasn.All(p => p is not null)));

        // every firing position says what it is; pillars say where to step out to, and there are both kinds
        foreach (var p in firing.dest_pos)
        {
            var props = p!.GetComponent<target_properties>();
            Assert.True(props is not null, $"{p.name} has no target_properties");
            // On two bools, != is true when exactly one is set, so a position marked as both or as
            // neither fails.
            Assert.True(props!.is_blocker != props.is_pillar, $"{p.name} must be a blocker or a pillar");
            // The 2.5 leaves half a unit over the arrival distance; a nearer step-out would count
            // as reached before the soldier had left his corner.
            if (props.is_pillar) Assert.True(props.pillar_new_destination is not null && Vector3.Distance(props.pillar_new_destination.position, p.position) > 2.5f, $"{p.name}: its step-out must be beyond the 2.0 arrival distance");
        }
        Assert.Contains(firing.dest_pos, p => p!.GetComponent<target_properties>()!.is_pillar);
        // Integer division gives 5, so at least 6 blockers are needed.
        Assert.True(firing.dest_pos.Count(p => p!.GetComponent<target_properties>()!.is_blocker) > LargestWave / 2);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_route_and_attack_position_is_on_the_grid_and_reachable_from_its_spawn_point(string id)
    {
        var v = _f.Get(id);
        // One path object is reused for all the queries of this test.
        var path = new NavMeshPath();
        var wander = On<array_class_of_trans>("dest_wand").class_of_trans_array;
        var attack = On<dest_positions>("dest_pos").array_class_of_trans;
        var active = On<dest_positions>("dest_pos_active").array_class_of_trans;
        for (int i = 0; i < v.Start.array_enemy_pos.Count; i++)
        {
            var spawn = OnGrid(v.Start.array_enemy_pos[i], $"spawn {i}");
            // Spawn i is paired with row i of the wander, attack and active tables only, as a
            // route belongs to its spawn point. Both ends are snapped to the grid before the path
            // is asked for.
            foreach (var stop in wander[i]!.trasn.Concat(attack[i]!.trasn).Concat(active[i]!.trasn))
                Reachable(path, spawn, OnGrid(Ground(stop!), stop!.name), $"spawn {i} to {stop.name}");
        }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_pool_position_is_on_the_grid_and_reachable_from_every_spawn_point(string id)
    {
        // a wanderer may be created at any spawn point and be handed any position of either pool
        var v = _f.Get(id);
        var path = new NavMeshPath();
        var targets = new List<Transform>();
        targets.AddRange(On<position_distributor>("dest_wand").wandering_pos!);
        foreach (var p in On<dest_positions>("dest_pos").dest_pos)
        {
            targets.Add(p!);
            // A pillar brings a second target, its step-out point, which a soldier must also be
            // able to walk to; positions without one add nothing here.
            if (p!.GetComponent<target_properties>()!.pillar_new_destination is { } so) targets.Add(so);
        }
        for (int i = 0; i < v.Start.array_enemy_pos.Count; i++)
        {
            var spawn = OnGrid(v.Start.array_enemy_pos[i], $"spawn {i}");
            // Checks every pair, so the work grows with spawns times targets: 5 spawns and 40
            // targets would mean 200 paths.
            foreach (var t in targets) Reachable(path, spawn, OnGrid(t.position, t.name), $"spawn {i} to {t.name}");
        }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Route_walkers_walk_and_run_in_straight_lines_over_walkable_ground(string id)
    {
        // a route walker goes straight from point to point, and at the alarm straight from wherever it
        // is (its spawn point, any stop of its route) to its attack position: no leg may cross a wall
        var v = _f.Get(id);
        var wander = On<array_class_of_trans>("dest_wand").class_of_trans_array;
        var attack = On<dest_positions>("dest_pos").array_class_of_trans;
        // Blocked legs are collected rather than asserted one by one, so a single run names every
        // spot in the layout that needs moving.
        var blocked = new List<string>();
        void Leg(Vector3 a, Vector3 b, string what)
        {
            // NavMesh.Raycast returns true when the straight line is stopped by the edge of the
            // grid, so true means a blocked leg here.
            if (NavMesh.Raycast(a, b, out var hit)) blocked.Add($"{what} stops at {hit.position}");
        }
        for (int i = 0; i < v.Start.array_enemy_pos.Count; i++)
        {
            var spawn = v.Start.array_enemy_pos[i];
            var stops = wander[i]!.trasn.Select(t => t!.position).ToList();
            // The first stop of the attack row is the post taken at the alarm, the end point for
            // the runs checked below.
            var post = attack[i]!.trasn[0]!.position;
            Leg(spawn, stops[0], $"spawn {i} to its first stop");
            // The modulo closes the round: with 3 stops the legs are 0 to 1, 1 to 2 and 2 back to
            // 0.
            for (int k = 0; k < stops.Count; k++) Leg(stops[k], stops[(k + 1) % stops.Count], $"route {i} leg {k}");
            Leg(spawn, post, $"spawn {i} to its attack position");
            // The alarm can come at any stop, so each one needs its own clear line to the post.
            for (int k = 0; k < stops.Count; k++) Leg(stops[k], post, $"route {i} stop {k} to its attack position");
        }
        Assert.True(blocked.Count == 0, string.Join("; ", blocked));
    }

    // ---- cover ----

    /// <summary>Heights of a soldier's body: crouched behind cover, and up to fire.</summary>
    private const float Crouched = 0.55f, Standing = 1.55f;

    [Theory]
    [MemberData(nameof(All))]
    public void Blockers_and_attack_positions_hide_a_crouching_soldier_from_the_ridge(string id)
    {
        var v = _f.Get(id);
        // Pillars are left out, since this test is about crouching behind something; the attack
        // posts are added because soldiers use them in the same way.
        var covered = On<dest_positions>("dest_pos").dest_pos.Where(p => p!.GetComponent<target_properties>()!.is_blocker).Select(p => p!).ToList();
        covered.AddRange(On<dest_positions>("dest_pos").array_class_of_trans.Select(r => r!.trasn[0]!));
        var open = new List<string>();
        foreach (var p in covered)
        {
            var body = p.position + new Vector3(0f, Crouched, 0f);
            // An unbroken line from the eye to the crouched body means there is no cover at all.
            if (!Physics.Linecast(v.Eye, body, out var hit))
                open.Add($"{p.name} at {p.position}");
            else if (Vector3.Distance(hit.point, body) > 3f)
                open.Add($"{p.name} at {p.position} (only {hit.collider.gameObject.name} at {hit.point}, far off)");
        }
        Assert.True(open.Count == 0, "no cover between the ridge and: " + string.Join("; ", open));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void A_soldier_up_to_fire_or_stepped_out_from_a_corner_is_in_the_player_s_sight(string id)
    {
        var v = _f.Get(id);
        var pool = On<dest_positions>("dest_pos");
        var firing = new List<Transform>();
        foreach (var p in pool.dest_pos)
        {
            var props = p!.GetComponent<target_properties>()!;
            // A pillar position itself is meant to hide the soldier, so its step-out point is
            // tested for sight instead.
            firing.Add(props.is_pillar ? props.pillar_new_destination! : p);
        }
        firing.AddRange(pool.array_class_of_trans.Select(r => r!.trasn[0]!));
        var hidden = new List<string>();
        foreach (var p in firing)
        {
            var head = p.position + new Vector3(0f, Standing, 0f);
            // A hit within 0.3 of the head is let through, so only something standing clearly in
            // front of the soldier counts as hiding him.
            if (Physics.Linecast(v.Eye, head, out var hit) && Vector3.Distance(hit.point, head) > 0.3f)
                hidden.Add($"{p.name} at {p.position} behind {hit.collider.gameObject.name}");
        }
        Assert.True(hidden.Count == 0, "out of sight: " + string.Join("; ", hidden));
    }

    // ---- the watch tower ----

    [Theory]
    [MemberData(nameof(All))]
    public void Every_sentry_post_stands_on_its_floor_in_sight_of_the_vantage_facing_it(string id)
    {
        var v = _f.Get(id);
        var posts = EnvironmentBuilder.TowerPosts(v.Env);
        // Each structure whose kind posts a sentry must yield exactly one post, so neither a lost
        // post nor an extra one goes unnoticed.
        Assert.Equal(v.Layout.Structures.Count(s => EnvironmentBuilder.StructureKinds[s.Kind].PostsSentry), posts.Count);
        Assert.NotEmpty(posts);
        var touching = new List<Collider>();
        for (int i = 0; i < posts.Count; i++)
        {
            var post = posts[i];
            // the floor is right under the boots, well above the ground
            Assert.True(Physics.Raycast(post.position + new Vector3(0f, 0.5f, 0f), Vector3.down, out var floor, 2f), $"{post.name}: no floor");
            Assert.Contains(floor.collider.gameObject.name, new[] { "Watch tower", StructureKit.RooftopPostName });
            // The ray starts 0.5 above the post and would find a floor as far as 1.5 below it;
            // this narrows the gap under the boots to 0.05 either way.
            Assert.InRange(post.position.y - floor.point.y, -0.05f, 0.05f);
            // Measured from the lowest point of the whole ground, not from the ground beneath this
            // post.
            Assert.True(post.position.y - v.Ground.GetComponent<Collider>()!.bounds.min.y > 4f);
            // the body is inside nothing and can be shot from the ridge
            Physics.OverlapSphere(post.position + new Vector3(0f, 1f, 0f), 0.35f, touching);
            // The sphere sits 1 unit up with radius 0.35, so it spans heights 0.65 to 1.35 and
            // clears the floor the sentry stands on.
            Assert.Empty(touching);
            var chest = post.position + new Vector3(0f, 1.2f, 0f);
            Assert.False(Physics.Linecast(v.Eye, chest, out var hit) && Vector3.Distance(hit.point, chest) > 0.3f, $"{post.name} is hidden behind {hit.collider?.gameObject.name}");
            var toPlayer = v.Eye - post.position;
            // With the height removed only the compass direction counts, so a post far above or
            // below the ridge can still face it within 5 degrees.
            toPlayer.y = 0f;
            Assert.True(Vector3.Angle(post.forward, toPlayer) < 5f);
        }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_sentry_is_in_sight_from_most_of_a_lap_of_each_moving_vantage_s_route(string id)
    {
        var v = _f.Get(id);
        var posts = EnvironmentBuilder.TowerPosts(v.Env);
        foreach (var tag in new[] { "heli_wandering_pos", "boat_wandering_pos" })
        {
            var route = GameObject.FindWithTag(tag);
            // A place need not have both kinds of route; without the tag there is nothing to check
            // for it.
            if (route is null) continue;
            // the first lap: the helicopter's ring of eight points and back to the first, or the whole boat route
            var points = route.transform.GetComponentsInChildren<Transform>().Where(t => t != route.transform).Select(t => t.position).ToList();
            // Nine points make eight legs, which brings the helicopter back to its first point;
            // later children are beyond the first lap. The route's own transform was filtered out
            // above, because GetComponentsInChildren includes it.
            if (tag == "heli_wandering_pos") points = points.Take(9).ToList();
            Assert.True(points.Count >= 2, $"{id}: {tag} has no route");
            foreach (var post in posts)
            {
                var chest = post.position + new Vector3(0f, 1.2f, 0f);
                int samples = 0, seen = 0;
                for (int i = 0; i + 1 < points.Count; i++)
                    for (int k = 0; k < 20; k++, samples++)
                    {
                        // k / 20 runs from 0 to 0.95, so a leg's end is left to the next leg's
                        // start and no corner is counted twice. Eight legs give 160 samples.
                        var eye = Vector3.Lerp(points[i], points[i + 1], k / 20f) + new Vector3(0f, EnvironmentBuilder.EyeHeight, 0f);
                        if (!(Physics.Linecast(eye, chest, out var hit) && Vector3.Distance(hit.point, chest) > 0.3f)) seen++;
                    }
                // Doubling the count avoids integer division: of 160 samples 80 pass, and 79 fail
                // because 158 is less than 160.
                Assert.True(seen * 2 >= samples, $"{id}: {post.name} is in sight from {seen} of {samples} points along {tag}");
            }
        }
    }
}
