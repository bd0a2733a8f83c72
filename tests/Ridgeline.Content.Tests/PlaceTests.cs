/*
 * Builds places from their layouts and checks them as geometry, as tagged objects and as files.
 * Tests that only look at a place share one BuiltPlace per id through PlacesFixture, which makes
 * that place's world current again on each request, because lookups and raycasts go through static
 * calls. Tests that change a layout or read the log from the start open a world of their own
 * instead. Broken layouts are made by editing the built-in text one key at a time, and the result
 * is compared with the built-in layout through Summary.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Ridgeline.Content.Environments;
using Ridgeline.Content.Models;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Tests;

/// <summary>One place built from its shipped layout in its own quiet world and stepped past its first frame.</summary>
public sealed class BuiltPlace : IDisposable
{
    public readonly World W;
    public readonly GameObject Env;
    public readonly array_start_pos Start;
    public readonly GameObject Ground;
    public readonly EnvironmentLayout Layout;

    /// <summary>
    /// The world is made current before anything is instantiated, so the place lands in it. The
    /// step then runs the first frame, which the tests rely on: tags are settled and barrels have
    /// left the environment's tree by then. The ground is looked up under the same name in every
    /// place, so a layout whose builder names it otherwise fails here.
    /// </summary>
    public BuiltPlace(string id)
    {
        W = new World(new WorldOptions { LogToConsole = false, Seed = 3 });
        W.MakeCurrent();
        Layout = LayoutReader.Load(id);
        Env = Object.Instantiate(Places.Template(id));
        W.Step(1f / 60f);
        Start = Env.GetComponent<array_start_pos>()!;
        Ground = Env.transform.Find("Valley ground")!.gameObject;
    }

    /// <summary>
    /// Needed before static calls such as GameObject.FindWithTag or Physics.Raycast, since another
    /// place or a test's own world may have become current in the meantime.
    /// </summary>
    public void Enter() => W.MakeCurrent();

    /// <summary>
    /// Where the player looks and shoots from: the start position is at the feet, so eye height is
    /// added.
    /// </summary>
    public Vector3 Eye => Start.player_start_pos + new Vector3(0f, EnvironmentBuilder.EyeHeight, 0f);

    /// <summary>Every point a soldier may be put on: the spawn points and everything under the position containers.</summary>
    public List<(string name, Vector3 at)> SoldierPoints()
    {
        var r = new List<(string, Vector3)>();
        for (int i = 0; i < Start.array_enemy_pos.Count; i++) r.Add(($"spawn {i}", Start.array_enemy_pos[i]));
        // Containers are found by tag in the current world, so Enter must have been called for
        // this place first.
        foreach (var tag in new[] { "dest_wand", "dest_pos", "dest_pos_active" })
        {
            var c = GameObject.FindWithTag(tag)!.transform;
            // GetComponentsInChildren also returns the container's own transform, which is not a
            // point and is skipped. Nested points, such as those of a route, are included.
            foreach (var t in c.GetComponentsInChildren<Transform>())
                if (t != c) r.Add((t.name, t.position));
        }
        return r;
    }

    public void Dispose() => W.Dispose();
}

/// <summary>Every shipped place, each built once for all tests (when a test first asks for it).</summary>
public sealed class PlacesFixture : IDisposable
{
    /// <summary>
    /// Keyed by place id. The worlds stay alive between tests and are disposed together with the
    /// fixture, so a change one test makes to a place is seen by the next test that asks for it.
    /// </summary>
    private readonly Dictionary<string, BuiltPlace> _built = new();

    public BuiltPlace Get(string id)
    {
        // A cached place is entered as well as a new one; returning it without Enter would leave
        // the lookups searching another world.
        if (!_built.TryGetValue(id, out var v)) _built[id] = v = new BuiltPlace(id);
        v.Enter();
        return v;
    }

    public void Dispose()
    {
        foreach (var v in _built.Values) v.Dispose();
    }
}

public class PlaceTests : IClassFixture<PlacesFixture>
{
    private readonly PlacesFixture _f;

    public PlaceTests(PlacesFixture f) { _f = f; }

    /// <summary>Every place whose layout file ships under assets/levels (the level table aside), whether or not the list of places names it.</summary>
    public static TheoryData<string> All
    {
        get
        {
            // One theory case per layout file, so a new file is covered by all the theories below
            // without being listed here.
            var d = new TheoryData<string>();
            foreach (var id in LayoutFiles()) d.Add(id);
            return d;
        }
    }

    /// <summary>
    /// Layouts are embedded resources. The range cuts the folder and the extension, so
    /// "levels/city_rooftops.json" becomes "city_rooftops". The ordinal sort gives the same order
    /// on any machine.
    /// </summary>
    private static List<string> LayoutFiles() => typeof(LayoutReader).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith("levels/") && n.EndsWith(".json") && n != "levels/waves.json")
        .Select(n => n["levels/".Length..^".json".Length]).OrderBy(n => n, StringComparer.Ordinal).ToList();

    [Fact]
    public void Every_layout_file_is_a_shipped_place_with_its_preview()
    {
        // Both sides are sorted the same way, so the comparison fails for a file that is not
        // listed as well as for a listed place without a file.
        Assert.Equal(LayoutFiles(), Places.Shipped.OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void Every_kind_of_first_enemy_the_mission_can_make_is_met_in_some_place()
    {
        // the mission's first-enemy templates: 0 rifleman, 1 wanderer, 2 clip-animated gunner, 3 paratrooper
        var met = new HashSet<int>();
        // Reads the layouts only and builds nothing; the set gathers the distinct kinds over all
        // places. A kind dropped from its last place fails here, and so does a number outside 0 to
        // 3.
        foreach (var id in Places.Shipped) met.UnionWith(LayoutReader.Load(id).LevelElements);
        Assert.Equal(new[] { 0, 1, 2, 3 }, met.OrderBy(k => k));
    }

    [Fact]
    public void The_village_template_builds_an_env_root_with_the_level_descriptor_and_its_mission_components()
    {
        var v = _f.Get(Places.DesertVillage);
        Assert.Same(v.Env, GameObject.FindWithTag("env"));
        Assert.NotNull(v.Env.GetComponent<AutoBlockerTag>());
        Assert.NotNull(v.Env.GetComponent<sky_box_rotation>());
        var s = v.Start;
        Assert.True(s.is_static);
        Assert.Equal(new[] { 0, 0, 1, 0 }, s.level_elements);
        // With the four elements above this asks for at least 8 spawn points; a longer element
        // list would raise the bar so that each first enemy has a point.
        Assert.True(s.array_enemy_pos.Count >= Math.Max(8, s.level_elements.Count));
        // Limits are stored as upper, lower and starting angle in x, y and z: the yaw may turn
        // from 60 to -60 and starts at 0.
        Assert.Equal(new Vector3(60f, -60f, 0f), s.rot_x_limits);
        Assert.Equal(new Vector3(30f, -35f, 0f), s.rot_y_limits);
        Assert.False(v.W.Log.Contains("Desert village"));   // the shipped file read cleanly, nothing was left out
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_place_reads_cleanly_and_its_shipped_file_is_the_built_in_copy(string id)
    {
        // A fresh world gives an empty log, so any warning or error found below comes from this
        // one load.
        using var w = new World(new WorldOptions { LogToConsole = false });
        var file = LayoutReader.Load(id);
        Assert.False(w.Log.Recent.Any(e => e.Type != LogType.Log), string.Join("\n", w.Log.Recent.Select(e => e.Message)));
        // Load falls back to the built-in layout on a bad file, so equal summaries prove little
        // alone; together with the clean log they show that the file itself was read.
        Assert.Equal(Summary(LayoutReader.BuiltIn(id)), Summary(file));
        Assert.True(file.Structures.Count >= 12, $"{file.Structures.Count} structures");
    }

    [Fact]
    public void The_rooftop_vantage_stands_on_its_tower_roof_a_step_behind_the_parapet()
    {
        var v = _f.Get("city_rooftops");
        Assert.Equal("rooftop", v.Layout.Vantages[0].Name);
        var feet = v.Start.player_start_pos;
        // the roof is right under the boots, high over the streets
        Assert.True(Physics.Raycast(feet + new Vector3(0f, 0.5f, 0f), Vector3.down, out var roof, 2f), "nothing under the player");
        Assert.Equal("Storey block", roof.collider.gameObject.name);
        // The ray starts half a metre above the feet, so it also finds a roof the boots have sunk
        // into slightly. Up to 5 cm below the surface and 25 cm above it are accepted.
        Assert.InRange(feet.y - roof.point.y, -0.05f, 0.25f);
        // Height is measured from the lowest point of the whole ground mesh, not from the street
        // below the tower.
        Assert.True(feet.y - v.Ground.GetComponent<Collider>()!.bounds.min.y > 20f);
        // the parapet stands within a step ahead, below the eyes
        var ahead = Quaternion.Euler(0f, v.Start.rot_x_limits.z, 0f) * Vector3.forward;
        Assert.True(Physics.Raycast(feet + new Vector3(0f, 0.5f, 0f), ahead, out var parapet, 2f), "no parapet ahead of the player");
        // Distance runs from the middle of the player, so this keeps the body from starting inside
        // the parapet.
        Assert.True(parapet.distance > 0.3f);
        // The top has to be at least half a metre under the eyes, or it would cut into the view
        // downward.
        Assert.True(parapet.collider.bounds.max.y < v.Eye.y - 0.5f);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void The_vantage_point_overlooks_the_field_along_the_starting_yaw(string id)
    {
        var v = _f.Get(id);
        var terrain = v.Layout.Terrain;
        // The centre is a flat map point: its x is world x and its y is world z, which is why c.y
        // is passed as the depth below.
        var c = terrain.villageCenter;
        var centre = new Vector3(c.x, terrain.GroundHeight(c.x, c.y), c.y);
        var p = v.Start.player_start_pos;
        float across = Vector2.Distance(new Vector2(p.x, p.z), c);
        // Measured on the map, without height; the height of the vantage over the village centre
        // is checked on its own in the next line.
        Assert.InRange(across, 80f, 220f);
        Assert.InRange(p.y - centre.y, 12f, 45f);
        var ahead = Quaternion.Euler(0f, v.Start.rot_x_limits.z, 0f) * Vector3.forward;
        var toVillage = centre - p;
        // Flattened so that only the heading counts. The vantage lies well above the village, and
        // the downward slope would otherwise add to the angle.
        toVillage.y = 0f;
        Assert.True(Vector3.Angle(ahead, toVillage) < 15f, $"the starting yaw looks {Vector3.Angle(ahead, toVillage):F0} degrees away from the village");
        // the whole field of fire stays inside the yaw limits
        Assert.True(v.Start.rot_x_limits.x - v.Start.rot_x_limits.y >= 90f);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_spawn_and_soldier_point_stands_on_the_open_ground(string id)
    {
        var v = _f.Get(id);
        var points = v.SoldierPoints();
        // Only the total of 26 is checked here, not how the points divide among the spawns and the
        // three containers.
        Assert.True(points.Count >= 8 + 10 + 8);
        var touching = new List<Collider>();
        foreach (var (name, at) in points)
        {
            // from high above, the first thing below is the ground itself, right under the point
            Assert.True(Physics.Raycast(at + new Vector3(0f, 60f, 0f), Vector3.down, out var hit, 200f), $"{name}: nothing below");
            // The ray starts 60 m up, so a roof, tree or wall top over the point is hit before the
            // ground and named in the message.
            Assert.True(hit.collider.gameObject == v.Ground, $"{name} at {at} is under {hit.collider.gameObject.name}, not on the ground");
            // Off by up to 20 cm either way is allowed; a point given a wrong height would leave
            // the soldier floating or buried.
            Assert.True(MathF.Abs(hit.point.y - at.y) < 0.2f, $"{name} at {at} is {at.y - hit.point.y:F2} off the ground");
            // and a body standing there is inside nothing
            Physics.OverlapSphere(at + new Vector3(0f, 1f, 0f), 0.35f, touching);
            // The sphere covers 0.65 to 1.35 m above the point, about the trunk of a standing
            // soldier. The ground is left out because a steep slope may reach into it.
            var inside = touching.Where(t => t.gameObject != v.Ground).Select(t => t.gameObject.name).ToList();
            Assert.True(inside.Count == 0, $"{name} at {at} stands inside {string.Join(", ", inside)}");
        }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void The_player_has_a_clear_shot_at_most_spawn_points(string id)
    {
        var v = _f.Get(id);
        var blocked = new List<string>();
        var spawns = v.Start.array_enemy_pos;
        foreach (var s in spawns)
        {
            // Aims at chest height, so low cover that hides only the legs does not count as
            // blocking.
            var chest = s + new Vector3(0f, 1.2f, 0f);
            // A hit within half a metre of the chest still counts as a clear shot, since whatever
            // was struck is right at the target.
            if (Physics.Linecast(v.Eye, chest, out var hit) && (hit.point - chest).magnitude > 0.5f)
                blocked.Add($"{s} behind {hit.collider.gameObject.name}");
        }
        // Whole-number division: of 12 spawn points 3 may be hidden, and of 15 still only 3.
        Assert.True(blocked.Count <= spawns.Count / 4, "hidden from the ridge: " + string.Join("; ", blocked));
    }

    [Theory]
    [InlineData("sand", 4)]
    [InlineData("wood", 4)]
    [InlineData("metal", 3)]
    [InlineData("explosion_barrel", 3)]
    [InlineData("water", 1)]
    public void Shootable_surfaces_carry_their_tags(string tag, int atLeast)
    {
        var v = _f.Get(Places.DesertVillage);
        // live barrels leave the environment's tree on their first frame, as every barrel does
        var colliders = tag == "explosion_barrel"
            ? GameObject.FindGameObjectsWithTag(tag).SelectMany(g => g.GetComponentsInChildren<Collider>())
            : v.Env.GetComponentsInChildren<Collider>();
        // Distinct matters because one object may carry several colliders and must count once
        // toward the minimum.
        var tagged = colliders.Select(c => c.gameObject).Where(g => g.CompareTag(tag)).Distinct().ToList();
        Assert.True(tagged.Count >= atLeast, $"{tagged.Count} objects with colliders tagged \"{tag}\"");
        if (tag == "explosion_barrel")
            Assert.All(tagged, b => Assert.False(b.isStatic));   // barrels are blown up and removed: never batched
    }

    /// <summary>
    /// Tags of the containers each place must provide for its helicopters, humvees and tanks,
    /// whether or not its own layout seems to need them.
    /// </summary>
    public static readonly string[] VehicleContainers =
        { "heli_spawn_pos", "heli_dest_pos", "heli_moving_container", "heli_wandering_pos", "humvee_spawn_pos", "humvee_end_pos", "tank_spawn_pos", "tank_end_pos" };

    [Theory]
    [MemberData(nameof(All))]
    public void Every_place_has_barrels_a_building_that_falls_tagged_surfaces_and_the_vehicles_containers(string id)
    {
        var v = _f.Get(id);
        // The pattern also rejects objects without the component, so at least three real barrels
        // are needed. Barrels and falling buildings share one tag and differ only in is_building.
        Assert.True(GameObject.FindGameObjectsWithTag("explosion_barrel").Count(g => g.GetComponent<on_barrel_explode>() is { is_building: false }) >= 3);
        Assert.Contains(GameObject.FindGameObjectsWithTag("explosion_barrel"), g => g.GetComponent<on_barrel_explode>() is { is_building: true });
        // Unlike the barrels, surfaces are searched under the environment root, and two different
        // kinds among the four are enough.
        var surfaces = v.Env.GetComponentsInChildren<Collider>().Select(c => c.gameObject.tag).Where(t => t is "sand" or "wood" or "metal" or "water").Distinct().ToList();
        Assert.True(surfaces.Count >= 2, "surfaces: " + string.Join(", ", surfaces));
        foreach (var tag in VehicleContainers)
        {
            var c = GameObject.FindWithTag(tag);
            Assert.True(c is not null, $"no \"{tag}\" container");
            // Two points is the least that gives a vehicle somewhere to come from and somewhere
            // else to go.
            Assert.True(c!.transform.childCount >= 2, $"\"{tag}\" has {c.transform.childCount} points");
        }
        var opt = v.Env.GetComponentInChildren<level_optimizer>()!;
        // The four lists are joined, so it does not matter which of them a layout fills.
        Assert.NotEmpty(opt.list1.Concat(opt.list2).Concat(opt.list3).Concat(opt.list4));
    }

    [Fact]
    public void After_the_first_frame_no_scenery_collider_is_left_untagged()
    {
        var v = _f.Get(Places.DesertVillage);
        Assert.Equal("blocker", v.Ground.tag);
        // "Untagged" is the tag an object has when none was set. The names are gathered so that a
        // failure lists the culprits.
        var untagged = v.Env.GetComponentsInChildren<Collider>().Select(c => c.gameObject).Where(g => g.CompareTag("Untagged")).Select(g => g.name).Distinct().ToList();
        Assert.Empty(untagged);
        // Guards the other side: tagging the leftovers must not have overwritten the surface tags
        // set by the builder.
        Assert.Contains(v.Env.GetComponentsInChildren<Collider>(), c => c.gameObject.CompareTag("sand"));
    }

    [Fact]
    public void Scenery_is_static_except_the_barrels()
    {
        var v = _f.Get(Places.DesertVillage);
        // Searches under the environment root only. Barrels that have left that tree are missed
        // here, so they are fetched by tag and checked separately below.
        var moving = v.Env.GetComponentsInChildren<MeshRenderer>().Select(r => r.gameObject).Where(g => !g.isStatic).ToList();
        Assert.All(moving, g => Assert.Equal("explosion_barrel", g.tag));
        var barrels = GameObject.FindGameObjectsWithTag("explosion_barrel");
        Assert.NotEmpty(barrels);
        Assert.All(barrels, b => Assert.False(b.isStatic));
    }

    [Fact]
    public void The_soldiers_position_containers_hold_named_points_that_carry_only_their_markers()
    {
        var v = _f.Get(Places.DesertVillage);
        foreach (var tag in new[] { "dest_wand", "dest_pos", "dest_pos_active" })
        {
            var c = GameObject.FindWithTag(tag)!;
            // The container has to hang directly under the root, not deeper in the tree.
            Assert.Same(v.Env.transform, c.transform.parent);
            foreach (var t in c.GetComponentsInChildren<Transform>())
            {
                // The search returns the container itself too, and its own components are not
                // under test.
                if (t == c.transform) continue;
                Assert.False(string.IsNullOrWhiteSpace(t.name));
                // positions are plain markers: a route list or a firing position's properties at most, never a soldier's behaviour
                var extra = t.GetComponents<Component>().Where(k => k is not Transform).ToList();
                // A point with nothing but its transform passes too, since All holds for an empty
                // list.
                Assert.True(extra.All(k => k is class_of_trans or target_properties), $"{tag}/{t.name} carries {string.Join(", ", extra.Select(k => k.GetType().Name))}");
                Assert.Null(t.GetComponent<Collider>());
            }
        }
    }

    [Fact]
    public void The_sky_turns_with_game_time_and_the_haze_leaves_the_village_clear()
    {
        var v = _f.Get(Places.DesertVillage);
        // Half a second is added to whatever time this shared world has already run, so the
        // rotation below is compared with Time.time and not with a fixed angle.
        for (int i = 0; i < 30; i++) v.W.Step(1f / 60f);
        var turner = v.Env.GetComponent<sky_box_rotation>()!;
        var sky = RenderSettings.skybox;
        Assert.NotNull(sky);
        Assert.Same(sky, turner.skybox);
        Assert.InRange(turner.speed, -3.5f, 3.5f);
        // The angle is speed times elapsed time: at speed 2 after 3 seconds the sky stands at 6
        // degrees. Three decimals are compared.
        Assert.Equal(Time.time * turner.speed, sky!.GetFloat("_Rotation"), 3);

        Assert.True(RenderSettings.fog);
        Assert.Equal(FogMode.ExponentialSquared, RenderSettings.fogMode);
        var env = v.W.GetSystem<RenderEnvironment>();
        // Measured from the eye in three dimensions, the distance the player really looks through.
        // If this spawn is clear enough, nearer ones are too, as fog grows with distance.
        float farthestSpawn = v.Start.array_enemy_pos.Max(s => (s - v.Eye).magnitude);
        Assert.True(env.FogAmount(farthestSpawn) < 0.4f, $"fog {env.FogAmount(farthestSpawn):P0} at the farthest spawn point");
        Assert.True(env.FogAmount(1000f) > 0.95f, "the horizon should fade into the haze");
    }

    // ---- the layout file ----

    /// <summary>The parts of a layout that tests compare, as one text.</summary>
    internal static string Summary(EnvironmentLayout l) => string.Join("|",
        l.Name, l.Vantages.Count, string.Join(";", l.EnemySpawns), string.Join(";", l.WanderPoints), l.FiringPoints.Count,
        l.WanderRoutes.Count, l.AttackRoutes.Count, l.ActiveRoutes.Count, l.Containers.Count, l.Decorations.Count,
        string.Join(";", l.Structures.Select(s => $"{s.Kind}@{s.At}")));

    [Fact]
    public void A_layout_file_moves_the_level_without_rebuilding_the_game()
    {
        // The built-in text may hold comments, which the parser rejects unless told to skip them.
        var node = JsonNode.Parse(LayoutReader.BuiltInText(Places.DesertVillage)!, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        node["vantages"]![0]!["player_start"] = new JsonArray(10, -120);
        node["array_enemy_pos"] = new JsonArray(new JsonArray(5, 5), new JsonArray(-5, 20));
        node["level_elements"] = new JsonArray(0, 0, 0);
        // A fresh name for each run keeps parallel test runs from overwriting each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"village-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, node.ToJsonString());
        try
        {
            using var w = new World(new WorldOptions { LogToConsole = false });
            // The layout is loaded inside the template's build function, so the file is read when
            // the place is instantiated, and any complaint goes to this world's log.
            var env = Object.Instantiate(new Template("v", () => EnvironmentBuilder.Build(LayoutReader.Load(Places.DesertVillage, path))));
            var start = env.GetComponent<array_start_pos>()!;
            // The two-number point [10, -120] is x and z; height is not given in the file and so
            // is not checked.
            Assert.Equal(10f, start.player_start_pos.x);
            Assert.Equal(-120f, start.player_start_pos.z);
            Assert.Equal(2, start.array_enemy_pos.Count);
            Assert.Equal(new[] { 0, 0, 0 }, start.level_elements);
            // The fallback message carries this text, so its absence shows that the edited file
            // was used.
            Assert.False(w.Log.Contains("Desert village layout"));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Containers_are_tagged_objects_with_their_points_in_order_and_the_decoration_joins_the_optimizer_lists()
    {
        var node = JsonNode.Parse(LayoutReader.BuiltInText(Places.DesertVillage)!, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Replaces all containers by three that cover the forms a point can take: plain numbers,
        // and an object with speed and flags.
        node["containers"] = JsonNode.Parse("""
            [ { "tag": "heli_spawn_pos", "points": [[-300, 400, 40], [300, 400, 40]] },
              { "tag": "heli_wandering_pos", "kind": "route", "points": [[0, -60, 30], { "at": [40, -40], "height": 25, "speed": 12, "flags": ["alert", "fail_level"] }] },
              { "tag": "boat_wandering_pos", "kind": "route", "points": [[68, -32], [70, -30]] } ]
            """);
        using var w = new World(new WorldOptions { LogToConsole = false });
        // Parsed from text without a file, which also keeps the layout at hand for asking its
        // terrain about heights.
        var layout = LayoutReader.Parse(node.ToJsonString(), Places.DesertVillage);
        var env = Object.Instantiate(new Template("v", () => EnvironmentBuilder.Build(layout)));
        var t = layout.Terrain;

        var spawn = GameObject.FindWithTag("heli_spawn_pos")!;
        Assert.Same(env.transform, spawn.transform.parent);
        var list = spawn.GetComponent<class_of_trans>()!;
        Assert.Equal(2, list.trasn.Length);
        // The third number is height above the ground and not above zero: [300, 400, 40] ends up
        // at x 300 and z 400, 40 over the ground there. Index 1 also proves that the order is
        // kept.
        Assert.Equal(new Vector3(300f, t.GroundHeight(300f, 400f) + 40f, 400f), list.trasn[1]!.position);

        var route = GameObject.FindWithTag("heli_wandering_pos")!.transform;
        Assert.Equal(2, route.childCount);
        var second = route.GetChild(1).GetComponent<speed_giver>()!;
        // Speed and the two listed flags come from the file; the flag that is not listed stays
        // false.
        Assert.Equal((12f, true, true, false), (second.speed, second.can_alert, second.can_fail_level, second.interjection_point));
        // The first point names no speed, so it must keep the component's own default rather than
        // get zero.
        Assert.Equal(new speed_giver().speed, route.GetChild(0).GetComponent<speed_giver>()!.speed);
        // a point over the pond floats on its water, not on the pond's bed
        var boat = GameObject.FindWithTag("boat_wandering_pos")!.transform.GetChild(0);
        Assert.Equal(t.waterLevel, boat.position.y, 3);

        var opt = env.GetComponentInChildren<level_optimizer>()!;
        Assert.NotEmpty(opt.list1);
        Assert.NotEmpty(opt.list2);
        // Every listed object must sit under the "Decoration" node, so that no building or marker
        // ends up in the optimizer's lists.
        Assert.All(opt.list1.Concat(opt.list2).Concat(opt.list3), g => Assert.True(g!.transform.IsChildOf(env.transform.Find("Decoration")!)));
    }

    /// <summary>
    /// Pairs of a broken input and a piece of the message it must cause. The input is
    /// "&lt;missing&gt;" for no file, a whole text that is not a valid layout, or an edit that
    /// Mutated applies to the built-in one. With one fault each, the message can be matched to its
    /// cause.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "<missing>", "cannot read" },
        { "{ \"name\": \"x\", ", "not valid JSON" },
        { "[1, 2, 3]", "one JSON object" },
        { "remove:vantages", "\"vantages\" is missing" },
        { "set:vantages=[]", "vantages is empty" },
        { "set:vantages=[{\"name\": \"ridge\", \"player_start\": [0], \"rot_x_limits\": [60, -60, 0], \"rot_y_limits\": [30, -35, 0]}]", "vantages[0].player_start must be a point" },
        { "set:vantages=[{\"name\": \"ridge\", \"player_start\": [0, -124], \"rot_x_limits\": [-60, 60, 0], \"rot_y_limits\": [30, -35, 0]}]", "rot_x_limits upper" },
        { "set:vantages=[{\"name\": \"ridge\", \"player_start\": [0, -124], \"rot_x_limits\": [60, -60, 0], \"rot_y_limits\": [30, -35, 0], \"nest\": \"castle\"}]", "nest \"castle\" is not one of" },
        { "set:array_enemy_pos=[]", "array_enemy_pos is empty" },
        { "set:level_elements=[0, \"one\"]", "level_elements[1] must be a whole number" },
        { "set:dest_pos=[[5000, 0]]", "dest_pos[0] (5000, 0) lies outside" },
        { "set:terrain={\"kind\": \"moon\"}", "terrain.kind \"moon\" is not one of" },
        { "set:terrain={\"kind\": \"valley\", \"ridge_height\": 5000}", "terrain.ridge_height 5000 is outside 0..300" },
        { "set:terrain={\"kind\": \"valley\", \"palette\": {\"lava\": [1, 0, 0]}}", "terrain.palette.lava is not one of" },
        { "set:terrain={\"kind\": \"valley\", \"palette\": {\"floor\": [2, 0, 0]}}", "terrain.palette.floor[0] 2 is outside 0..1" },
        { "set:skies=[]", "skies is empty" },
        { "set:skies=[{\"fog_density\": 1}]", "skies[0].fog_density 1 is outside" },
        { "set:uniform=\"pink\"", "uniform \"pink\" is not one of" },
        { "set:structures=[{\"kind\": \"castle\", \"at\": [0, 0]}]", "\"castle\" is not one of" },
        { "set:structures=[{\"kind\": \"wall\", \"at\": [0, 0]}]", "needs \"to\"" },
        { "set:structures=[{\"kind\": \"house\", \"at\": [0, 0], \"size\": [-3, 4]}]", "size must be positive" },
        { "set:structures=[{\"kind\": \"house\", \"at\": [0, 0], \"floors\": 40}]", "floors 40 is outside 1..12" },
        { "set:structures=[{\"kind\": \"house\", \"at\": [0, 0], \"tag\": \"lava\"}]", "tag \"lava\" is not one of" },
        { "set:dest_pos=[{\"at\": [0, 0], \"kind\": \"pillar\"}]", "needs \"step_out\"" },
        { "set:dest_pos=[{\"at\": [0, 0], \"kind\": \"tree\"}]", "\"tree\" is not blocker or pillar" },
        { "set:dest_pos=[{\"at\": [0, 0], \"kind\": \"pillar\", \"step_out\": [0, 900]}]", "dest_pos[0].step_out (0, 900) lies outside" },
        { "set:wander_routes=[[[0, 0]], []]", "wander_routes[1] is empty" },
        { "set:attack_routes=[[[0, 0]]]", "attack_routes has 1 routes for 12 spawn points" },
        { "set:active_routes=[[[0, 0], [-900, 0]]]", "active_routes[0][1] (-900, 0) lies outside" },
        { "set:wander_routes=[[0, 0]]", "wander_routes[0][0] must be a point" },
        { "set:containers=[{\"tag\": \"heli_spawn_pos\", \"points\": []}]", "containers[0] (\"heli_spawn_pos\") has no points" },
        { "set:containers=[{\"tag\": \"heli_spawn_pos\", \"kind\": \"pile\", \"points\": [[0, 0]]}]", "containers[0].kind \"pile\" is not one of" },
        { "set:containers=[{\"tag\": \"heli_moving_container\", \"kind\": \"route\", \"points\": [{\"at\": [0, 0], \"flags\": [\"loop\"]}]}]", "flags[0] \"loop\" is not one of" },
        { "set:containers=[{\"tag\": \"heli_spawn_pos\", \"points\": [[0, 0, 20, 5]]}]", "must be [x, z] or [x, z, height]" },
        { "set:decoration=[{\"kind\": \"volcano\"}]", "decoration[0].kind \"volcano\" is not one of" },
        { "set:decoration=[{\"kind\": \"boulders\", \"list\": 7}]", "decoration[0].list 7 is outside 0..4" },
        { "set:decoration=[{\"kind\": \"boulders\", \"spacing\": 3}]", "a \"boulders\" takes only" },
        { "set:decoration=[{\"kind\": \"scrub\", \"count\": 999999}]", "count 999999 is outside" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_bad_layout_file_logs_one_line_and_the_built_in_layout_is_used(string content, string expected)
    {
        string path = Path.Combine(Path.GetTempPath(), $"village-{Guid.NewGuid():N}.json");
        // For "<missing>" nothing is written and the path leads nowhere; deleting it in the end is
        // harmless, as File.Delete ignores an absent file.
        if (content != "<missing>") File.WriteAllText(path, Mutated(content));
        try
        {
            using var w = new World(new WorldOptions { LogToConsole = false });
            var layout = LayoutReader.Load(Places.DesertVillage, path);
            // One bad key discards the whole file: nothing of it is merged into the layout that is
            // returned.
            Assert.Equal(Summary(LayoutReader.BuiltIn(Places.DesertVillage)), Summary(layout));
            var lines = w.Log.Recent.Where(e => e.Message.Contains("Desert village layout", StringComparison.Ordinal)).ToList();
            // Exactly one line per bad file, however many values it spoils; it must name both the
            // fault and the fallback.
            var line = Assert.Single(lines);
            Assert.Contains(expected, line.Message);
            Assert.Contains("built-in layout", line.Message);
        }
        finally { File.Delete(path); }
    }

    /// <summary>A valid layout text with one key removed or replaced ("remove:key", "set:key=json"), or the text as given.</summary>
    private static string Mutated(string how)
    {
        // Texts without either prefix go through untouched, which is how the cut-off JSON and the
        // bare array reach the reader.
        if (!how.StartsWith("remove:", StringComparison.Ordinal) && !how.StartsWith("set:", StringComparison.Ordinal)) return how;
        var node = JsonNode.Parse(LayoutReader.BuiltInText(Places.DesertVillage)!, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        if (how.StartsWith("remove:", StringComparison.Ordinal)) node.Remove(how["remove:".Length..]);
        else
        {
            // Split into at most two parts, so only the first equals sign divides: "set:skies=[]"
            // gives the key skies and the value [], and a later equals sign would stay in the
            // JSON.
            var kv = how["set:".Length..].Split('=', 2);
            // Assigning replaces the key, or adds it if the built-in layout leaves it out.
            node[kv[0]] = JsonNode.Parse(kv[1]);
        }
        return node.ToJsonString();
    }
}
