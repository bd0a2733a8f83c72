using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Content.Soldiers;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Environments;

/// <summary>
/// Builds every environment of the game from its layout file, under one root tagged "env".
/// <para>
/// The layout file (assets/levels/ID.json, one JSON object; comments allowed):
/// <list type="bullet">
/// <item>"name": the place as the player reads it. "uniform": the soldiers' colours here (see <see cref="Uniforms"/>).</item>
/// <item>"terrain": { "kind": "valley", and optional shape values: "floor_center", "floor_half_size" (the flat
///   floor where the fighting is), "ridge_z", "ridge_height" (the ridge in front), "side_hills" and "back_hills"
///   [start, height], "mountains" [start, base, peaks], "near_patch" and "fine_patch" [x, z, width, depth] (the
///   ground with a collider and its finest cells), "pond" { "at", "radius", "water_level" } or null,
///   "riverbed" { "path", "half_width", "banks", "depth", "water_level" } or null, "road" [points],
///   "snow_line", "palette" { role: [r, g, b] } }.</item>
/// <item>"skies": one or more sets { "zenith", "horizon", "below", "clouds", "sun_size", "sun" { "pitch", "yaw",
///   "color", "intensity" }, "ambient" [sky, horizon, ground], "fog_color", "fog_density" }; a level picks one.</item>
/// <item>"vantages": the places the player may hold, each { "name", "player_start" [x, z], "above_ground",
///   "rot_x_limits", "rot_y_limits" [upper, lower, start], "is_static", "should_not_fog", "nest" }; a level
///   picks one by name, the first is the default.</item>
/// <item>The first enemies "level_elements" and the soldiers' points, all [x, z] on the ground: "array_enemy_pos"
///   (spawn points), "dest_wand" (wander pool), "dest_pos" (firing pool: [x, z] for a blocker, or { "at", "kind":
///   "pillar", "step_out" }), "wander_routes", "attack_routes", "active_routes" (one route per spawn index).</item>
/// <item>"containers": every other position container, by tag: { "tag": "heli_spawn_pos", "kind": "list" | "route",
///   "points": [[x, z], [x, z, height above the ground or water], { "at", "height", "speed", "flags" }] }. The
///   points become children of an object with that tag, in order; see <see cref="ContainerKinds"/>.</item>
/// <item>"structures": [{ "kind", "at", "to" (lines), "yaw", "size", "height", "floors", "count", "seed", "tag" }],
///   built through <see cref="StructureKinds"/>.</item>
/// <item>"decoration": passes of scenery [{ "kind", "list" (1..4: switched off on weak machines, 1 first), "count",
///   "size" [min, max], "items", and the kind's own numbers }], built through <see cref="DecorationKinds"/> with
///   one random source seeded by "decoration_seed".</item>
/// </list>
/// A new place is a new file; a new kind of thing is one entry in a table here or in the kits.
/// Terrain and the navigation bake are made in <see cref="BuildGround"/> and by <see cref="env_navigation"/>.
/// </para>
/// </summary>
public static class EnvironmentBuilder
{
    public const float EyeHeight = 1.7f;
    public const string WanderPoolTag = "dest_wand";
    public const string FiringPoolTag = "dest_pos";
    public const string ActivePoolTag = "dest_pos_active";
    /// <summary>Name of the group under the env root that holds one post per watch tower.</summary>
    public const string TowerPostsName = "tower_posts";
    /// <summary>Name of the object under the env root that holds the decoration lists for the optimizer.</summary>
    public const string OptimizerName = "level_optimizer";

    /// <summary>What a level asks of its environment: the vantage point, the sky set and the haze.</summary>
    public struct Dressing
    {
        public string? Vantage;
        /// <summary>Index into the layout's skies; null (or out of range): the place's own choice.</summary>
        public int? Sky;
        /// <summary>"use_fog" or "no_fog" instead of the place's own, when set.</summary>
        public string? Fog;
        /// <summary>The mission number the environment is dressed for.</summary>
        public int Level;
    }

    // ---- the tables ----

    /// <summary>Ground makers by the terrain's "kind".</summary>
    public static readonly Dictionary<string, Action<BuildContext>> TerrainKinds = new()
    {
        ["valley"] = BuildGround,
    };

    /// <summary>The soldiers' uniforms by name: chosen per place so a soldier stands out from its ground and walls.</summary>
    public static readonly Dictionary<string, SoldierScheme> Uniforms = new()
    {
        ["desert_tan"] = SoldierScheme.DesertTan,
        ["olive"] = SoldierScheme.Olive,
        ["dark"] = SoldierScheme.Dark,
        ["city_khaki"] = SoldierScheme.CityKhaki,
    };

    /// <summary>What is built round the player's vantage point.</summary>
    public static readonly Dictionary<string, Action<BuildContext, VantageSpec>> Nests = new()
    {
        ["none"] = (_, _) => { },
        ["sandbag_nest"] = StructureKit.SandbagNest,
        ["roof_nest"] = StructureKit.RoofNest,
    };

    /// <summary>
    /// How a container is built once its object and point children exist: "list" gives it a
    /// <c>class_of_trans</c> over the points (spawn and end points); "route" leaves the children alone for
    /// the movers that collect them in hierarchy order, and gives each point its <see cref="speed_giver"/>
    /// (a point without a speed keeps the waypoint default).
    /// Other developers add their kinds here.
    /// </summary>
    public static readonly Dictionary<string, Action<BuildContext, GameObject, ContainerSpec, Transform[]>> ContainerKinds = new()
    {
        ["list"] = (_, go, _, points) => go.AddComponent<class_of_trans>().trasn = (Transform?[])points.Clone(),
        ["route"] = (_, go, entry, points) =>
        {
            go.AddComponent<class_of_trans>().trasn = (Transform?[])points.Clone();
            for (int i = 0; i < points.Length; i++)
            {
                var p = entry.Points[i];
                var sg = points[i].gameObject.AddComponent<speed_giver>();
                if (p.Speed is { } speed) sg.speed = speed;
                sg.interjection_point = p.Flags.Contains("interjection");
                sg.can_fail_level = p.Flags.Contains("fail_level");
                sg.can_alert = p.Flags.Contains("alert");
            }
        },
    };

    /// <summary>The structure kit by kind name.</summary>
    public static Dictionary<string, StructureKind> StructureKinds => StructureKit.Kinds;

    /// <summary>The decoration kit by kind name.</summary>
    public static Dictionary<string, DecorationKind> DecorationKinds => DecorationKit.Kinds;

    // ---- building ----

    /// <summary>The environment of a layout. Call it while a recipe builds (through a <see cref="Template"/>).</summary>
    public static GameObject Build(EnvironmentLayout layout, Dressing dressing = default)
    {
        var vantage = layout.Vantage(dressing.Vantage);
        var root = new GameObject(layout.Name) { tag = "env" };
        var ctx = new BuildContext(layout, root.transform, vantage);
        int sky = dressing.Sky ?? -1;
        bool levelSky = sky >= 0 && sky < layout.Skies.Count;
        BuildAtmosphere(root.transform, layout.Skies[levelSky ? sky : 0]);
        using (LoadTimings.Measure("ground")) TerrainKinds[layout.TerrainKind](ctx);

        using (LoadTimings.Measure("structures"))
        {
            for (int i = 0; i < layout.Structures.Count; i++)
            {
                var s = layout.Structures[i];
                StructureKinds[s.Kind].Build(ctx, s, s.Seed != 0 ? s.Seed : i + 1);
            }
            Nests[vantage.Nest](ctx, vantage);
        }

        var start = root.AddComponent<array_start_pos>();
        var p = vantage.PlayerStart;
        start.player_start_pos = ctx.OnSurface(p) + new Vector3(0f, vantage.AboveGround, 0f);
        foreach (var s in layout.EnemySpawns) start.array_enemy_pos.Add(ctx.OnGround(s));
        start.level_elements.AddRange(layout.LevelElements);
        start.rot_x_limits = vantage.RotXLimits;
        start.rot_y_limits = vantage.RotYLimits;
        start.is_static = vantage.IsStatic;
        start.should_not_fog = vantage.ShouldNotFog;

        BuildSoldierPositions(ctx);
        BuildContainers(ctx);
        BuildTowerPosts(ctx);

        KeepSoldierPointsClear(ctx);
        foreach (var v in layout.Vantages) ctx.KeepOut.Add(new Vector3(v.PlayerStart.x, v.PlayerStart.y, 6f));
        using (LoadTimings.Measure("decoration")) BuildDecoration(ctx);

        root.AddComponent<AutoBlockerTag>();
        var nav = root.AddComponent<env_navigation>();
        nav.area = BattleArea(layout);
        nav.settings.obstacleTag = "water";
        nav.cache_key = layout.ContentKey;
        // the mission's sky, light and fog are chosen before the sky starts turning: the level's own
        // sky set when its row names one, otherwise the place's sky mode
        var look = layout.SkyChoice;
        if (levelSky || dressing.Fog is not null)
        {
            look = look?.Clone() ?? new EnvironmentLook();
            if (levelSky) look.PinSky(dressing.Level, sky);
            if (dressing.Fog is not null) look.Fog = dressing.Fog == "no_fog" ? fog_checker.no_fog : fog_checker.use_fog;
        }
        look?.Dress(root, layout.Skies, RenderSettings.sun);
        root.AddComponent<sky_box_rotation>();
        return root;
    }

    // ---- light and air ----

    private static void BuildAtmosphere(Transform root, SkySpec s)
    {
        var sunGo = new GameObject("Sun");
        sunGo.transform.SetParent(root, false);
        sunGo.transform.rotation = Quaternion.Euler(s.SunPitch, s.SunYaw, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = s.SunColor;
        sun.intensity = s.SunIntensity;
        sun.shadows = LightShadows.Soft;

        var sky = Material.Sky(s.Zenith, s.Horizon, s.Below, root.name + " sky");
        sky.SetFloat("_Clouds", s.Clouds);
        sky.SetFloat("_SunSize", s.SunSize);
        RenderSettings.skybox = sky;
        RenderSettings.sun = sun;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = s.AmbientSky;
        RenderSettings.ambientEquatorColor = s.AmbientEquator;
        RenderSettings.ambientGroundColor = s.AmbientGround;
        RenderSettings.ambientIntensity = 1f;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = s.FogColor;
        RenderSettings.fogDensity = s.FogDensity;
    }

    // ---- ground and water ----

    /// <summary>
    /// The ground: the fine patch with its collider and the coarse surroundings, then the pond and the
    /// river's water. Terrain is made here and nowhere else.
    /// </summary>
    public static void BuildGround(BuildContext ctx)
    {
        var terrain = ctx.Terrain;
        var (nearMesh, farMesh) = GroundMeshes(ctx.Layout);
        var near = ctx.Piece(ctx.Root, "Valley ground", nearMesh, Vector3.zero, 0f);
        near.AddComponent<MeshCollider>().sharedMesh = nearMesh;
        ctx.Ground = near;
        ctx.Piece(ctx.Root, "Valley surroundings", farMesh, Vector3.zero, 0f);
        if (terrain.pondRadius > 0f) BuildPond(ctx);
        if (terrain.riverWater is { } level && terrain.wadi.Length > 1) BuildRiver(ctx, level);
    }

    /// <summary>
    /// The ground's meshes (the near patch, the surroundings): they depend on the layout's content only,
    /// so they are made once per run for each file as it is (and may be made ahead, off the main thread).
    /// </summary>
    public static (Mesh near, Mesh far) GroundMeshes(EnvironmentLayout layout)
    {
        var terrain = layout.Terrain;
        string key = layout.ContentKey;
        if (key.Length == 0) return (terrain.BuildNear(), terrain.BuildFar());
        return (BuildCache.GetOrBuild(key + "/near", terrain.BuildNear), BuildCache.GetOrBuild(key + "/far", terrain.BuildFar));
    }

    private static void BuildPond(BuildContext ctx)
    {
        var terrain = ctx.Terrain;
        var c = terrain.pondCenter;
        var water = new GameObject("Pond") { isStatic = true, tag = "water" };
        water.transform.SetParent(ctx.Root, false);
        water.AddComponent<MeshFilter>().sharedMesh = VillageProps.PondWater(c, terrain.pondRadius + 6f, terrain.waterLevel);
        water.AddComponent<MeshRenderer>().sharedMaterial = ctx.Scenery;
        // the open water only: where the banks rise above it a shot meets the ground instead
        float open = WaterlineRadius(terrain);
        var box = water.AddComponent<BoxCollider>();
        box.center = new Vector3(c.x, terrain.waterLevel - 0.05f, c.y);
        box.size = new Vector3(open * 1.5f, 0.1f, open * 1.5f);

        var reeds = new MeshBuilder();
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f + Tint.Hash(7, i) * 0.3f;
            float r = open + 0.3f + Tint.Hash(8, i) * 1.2f;
            float x = c.x + MathF.Cos(a) * r, z = c.y + MathF.Sin(a) * r;
            VillageProps.AddReeds(reeds, new Vector3(x, terrain.GroundHeight(x, z), z), i);
        }
        ctx.Piece(ctx.Root, "Reeds", reeds.ToMesh("Reeds"), Vector3.zero, 0f);
        ctx.KeepOut.Add(new Vector3(c.x, c.y, terrain.pondRadius + 3f));
    }

    /// <summary>How far from the pond's middle the ground stays under the water.</summary>
    private static float WaterlineRadius(ValleyTerrain terrain)
    {
        var c = terrain.pondCenter;
        float r = 0.5f;
        for (; r < terrain.pondRadius * 2f; r += 0.25f)
        {
            bool dry = false;
            for (int k = 0; k < 12 && !dry; k++)
            {
                float a = k * MathF.Tau / 12f;
                dry = terrain.GroundHeight(c.x + MathF.Cos(a) * r, c.y + MathF.Sin(a) * r) > terrain.waterLevel;
            }
            if (dry) break;
        }
        return r;
    }

    /// <summary>
    /// Water standing in the riverbed: one flat strip per leg of its course, reaching under the banks,
    /// each with a thin "water" collider over the open water, so shots splash and soldiers keep out.
    /// </summary>
    private static void BuildRiver(BuildContext ctx, float level)
    {
        var t = ctx.Terrain;
        var river = new GameObject("River") { isStatic = true, tag = "water" };
        river.transform.SetParent(ctx.Root, false);
        var b = new MeshBuilder();
        float half = t.wadiHalfWidth + t.wadiBanks;
        for (int i = 0; i + 1 < t.wadi.Length; i++)
        {
            var a = t.wadi[i];
            var d = t.wadi[i + 1] - a;
            float len = d.magnitude;
            if (len < 0.01f) continue;
            var dir = d / len;
            var side = new Vector2(-dir.y, dir.x);
            // the strips overlap at the bends
            var a0 = a - dir * half;
            var a1 = t.wadi[i + 1] + dir * half;
            Vector3 P(Vector2 p) => new(p.x, level, p.y);
            var q0 = P(a0 - side * half); var q1 = P(a0 + side * half); var q2 = P(a1 + side * half); var q3 = P(a1 - side * half);
            if (Mesh.FaceNormal(q0, q1, q2).y > 0f) { b.AddTriangle(q0, q1, q2, VillageProps.Water); b.AddTriangle(q0, q2, q3, VillageProps.Water); }
            else { b.AddTriangle(q0, q2, q1, VillageProps.Water); b.AddTriangle(q0, q3, q2, VillageProps.Water); }

            var leg = new GameObject($"River leg {i}") { isStatic = true, tag = "water" };
            leg.transform.SetParent(river.transform, false);
            var mid = (a + t.wadi[i + 1]) * 0.5f;
            leg.transform.SetPositionAndRotation(new Vector3(mid.x, level - 0.05f, mid.y), Quaternion.Euler(0f, MathF.Atan2(dir.x, dir.y) * Mathf.Rad2Deg, 0f));
            var box = leg.AddComponent<BoxCollider>();
            box.size = new Vector3(t.wadiHalfWidth * 2f + t.wadiBanks, 0.1f, len + t.wadiHalfWidth);
        }
        river.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("River");
        river.AddComponent<MeshRenderer>().sharedMaterial = ctx.Scenery;
    }

    // ---- the soldiers' points ----

    /// <summary>
    /// The three position containers the soldiers look up by tag: "dest_wand" (the wander pool and the
    /// wander route of every spawn point), "dest_pos" (the firing pool, each position with its
    /// target_properties, and the attack route of every spawn point) and "dest_pos_active" (the attack
    /// routes of soldiers switched on later).
    /// </summary>
    private static void BuildSoldierPositions(BuildContext ctx)
    {
        var layout = ctx.Layout;
        var wand = Container(ctx.Root, WanderPoolTag);
        var wanderPoints = new Transform?[layout.WanderPoints.Count];
        for (int i = 0; i < wanderPoints.Length; i++) wanderPoints[i] = Marker(ctx, wand, $"wander_{i:00}", layout.WanderPoints[i]);
        wand.gameObject.AddComponent<position_distributor>().wandering_pos = wanderPoints;
        wand.gameObject.AddComponent<array_class_of_trans>().class_of_trans_array = RouteTable(ctx, wand, "route", layout.WanderRoutes);

        var fire = Container(ctx.Root, FiringPoolTag);
        var firingPoints = new Transform?[layout.FiringPoints.Count];
        for (int i = 0; i < firingPoints.Length; i++)
        {
            var f = layout.FiringPoints[i];
            var point = Marker(ctx, fire, f.IsPillar ? $"pillar_{i:00}" : $"cover_{i:00}", f.At);
            var props = point.gameObject.AddComponent<target_properties>();
            props.is_blocker = !f.IsPillar;
            props.is_pillar = f.IsPillar;
            if (f.StepOut is { } so) props.pillar_new_destination = Marker(ctx, point, "step_out", so);
            firingPoints[i] = point;
        }
        var firePool = fire.gameObject.AddComponent<dest_positions>();
        firePool.dest_pos = firingPoints;
        firePool.array_class_of_trans = RouteTable(ctx, fire, "attack", layout.AttackRoutes);

        var active = Container(ctx.Root, ActivePoolTag);
        var activePool = active.gameObject.AddComponent<dest_positions>();
        activePool.array_class_of_trans = RouteTable(ctx, active, "active", layout.ActiveRoutes);
        // its own pool is the routes' first positions (nothing allocates from it, but it holds real points)
        var firsts = new Transform?[activePool.array_class_of_trans.Length];
        for (int i = 0; i < firsts.Length; i++) firsts[i] = activePool.array_class_of_trans[i]!.trasn[0];
        activePool.dest_pos = firsts;
    }

    /// <summary>The vehicles' containers: an object with the tag, its points as children in order, then its kind's components.</summary>
    private static void BuildContainers(BuildContext ctx)
    {
        foreach (var entry in ctx.Layout.Containers)
        {
            var c = Container(ctx.Root, entry.Tag);
            var first = entry.Points[0];
            c.position = ctx.OnSurface(first.At) + new Vector3(0f, first.Height, 0f);
            var points = new Transform[entry.Points.Count];
            for (int i = 0; i < points.Length; i++)
            {
                var p = entry.Points[i];
                var go = new GameObject($"{entry.Tag}_{i:00}");
                go.transform.SetParent(c, false);
                go.transform.position = ctx.OnSurface(p.At) + new Vector3(0f, p.Height, 0f);
                points[i] = go.transform;
            }
            ContainerKinds[entry.Kind](ctx, c.gameObject, entry, points);
        }
    }

    private static Transform Container(Transform root, string tag)
    {
        var container = new GameObject(tag) { tag = tag };
        container.transform.SetParent(root, false);
        return container.transform;
    }

    private static Transform Marker(BuildContext ctx, Transform parent, string name, Vector2 at)
    {
        var point = new GameObject(name);
        point.transform.SetParent(parent, false);
        point.transform.position = ctx.OnGround(at);
        return point.transform;
    }

    /// <summary>One child per route with its <see cref="class_of_trans"/> and its positions under it.</summary>
    private static class_of_trans?[] RouteTable(BuildContext ctx, Transform container, string prefix, List<List<Vector2>> routes)
    {
        var table = new class_of_trans?[routes.Count];
        for (int i = 0; i < routes.Count; i++)
        {
            // the group stands at its first stop, so every object in a container is on the ground
            var routeGo = new GameObject($"{prefix}_route_{i:00}");
            routeGo.transform.SetParent(container, false);
            if (routes[i].Count > 0) routeGo.transform.position = ctx.OnGround(routes[i][0]);
            var stops = new Transform?[routes[i].Count];
            for (int k = 0; k < stops.Length; k++) stops[k] = Marker(ctx, routeGo.transform, $"{prefix}_{i:00}_{k}", routes[i][k]);
            var list = routeGo.AddComponent<class_of_trans>();
            list.trasn = stops;
            table[i] = list;
        }
        return table;
    }

    private static void KeepSoldierPointsClear(BuildContext ctx)
    {
        var layout = ctx.Layout;
        var keepOut = ctx.KeepOut;
        foreach (var s in layout.EnemySpawns) keepOut.Add(new Vector3(s.x, s.y, 2.5f));
        foreach (var s in layout.WanderPoints) keepOut.Add(new Vector3(s.x, s.y, 2.5f));
        foreach (var f in layout.FiringPoints)
        {
            keepOut.Add(new Vector3(f.At.x, f.At.y, 2f));
            if (f.StepOut is { } so) keepOut.Add(new Vector3(so.x, so.y, 2f));
        }
        foreach (var routes in new[] { layout.WanderRoutes, layout.AttackRoutes, layout.ActiveRoutes })
            foreach (var route in routes)
                for (int i = 0; i < route.Count; i++)
                {
                    keepOut.Add(new Vector3(route[i].x, route[i].y, 2f));
                    // the legs are walked in straight lines: keep the way between the stops clear too
                    var next = route[(i + 1) % route.Count];
                    for (float t = 0.25f; t < 1f; t += 0.25f) keepOut.Add(new Vector3(Mathf.Lerp(route[i].x, next.x, t), Mathf.Lerp(route[i].y, next.y, t), 1.5f));
                }
    }

    // ---- tower posts ----

    /// <summary>The tower posts of a built environment (children of its "tower_posts" group), in structure order.</summary>
    public static List<Transform> TowerPosts(GameObject env)
    {
        var r = new List<Transform>();
        var group = env.transform.Find(TowerPostsName);
        if (group is null) return r;
        for (int i = 0; i < group.childCount; i++) r.Add(group.GetChild(i));
        return r;
    }

    private static void BuildTowerPosts(BuildContext ctx)
    {
        var group = new GameObject(TowerPostsName);
        group.transform.SetParent(ctx.Root, false);
        for (int i = 0; i < ctx.TowerPosts.Count; i++)
        {
            var at = ctx.TowerPosts[i];
            var p = ctx.Vantage.PlayerStart;
            var toPlayer = new Vector3(p.x - at.x, 0f, p.y - at.z);
            var post = new GameObject($"tower_post_{i:00}");
            post.transform.SetParent(group.transform, false);
            post.transform.SetPositionAndRotation(at, Quaternion.LookRotation(toPlayer.normalized));
        }
    }

    // ---- decoration ----

    /// <summary>
    /// Each decoration pass under "Decoration", in file order with one random source; the passes of
    /// lists 1 to 4 go into those lists of the environment's <c>level_optimizer</c>.
    /// </summary>
    private static void BuildDecoration(BuildContext ctx)
    {
        var decor = ctx.Group(ctx.Root, "Decoration");
        var optimizer = new GameObject(OptimizerName);
        optimizer.transform.SetParent(ctx.Root, false);
        var lists = optimizer.AddComponent<level_optimizer>();
        foreach (var d in ctx.Layout.Decorations)
        {
            var group = d.List > 0 ? ctx.Group(decor, $"{d.Kind} (list {d.List})") : decor;
            DecorationKinds[d.Kind].Build(ctx, d, group);
            if (d.List > 0) lists.Of(d.List).Add(group.gameObject);
        }
    }

    // ---- the battle area ----

    /// <summary>
    /// The ground the soldiers use: every spawn, pool and route position with room round it to walk
    /// round the buildings, inside the ground that has a collider; from well below the floor to above the
    /// rooftops.
    /// </summary>
    public static Bounds BattleArea(EnvironmentLayout layout)
    {
        var terrain = layout.Terrain;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        float minY = float.MaxValue, maxY = float.MinValue;
        void Take(Vector2 p)
        {
            minX = MathF.Min(minX, p.x); maxX = MathF.Max(maxX, p.x);
            minZ = MathF.Min(minZ, p.y); maxZ = MathF.Max(maxZ, p.y);
            float h = terrain.GroundHeight(p.x, p.y);
            minY = MathF.Min(minY, h); maxY = MathF.Max(maxY, h);
        }
        foreach (var p in layout.EnemySpawns) Take(p);
        foreach (var p in layout.WanderPoints) Take(p);
        foreach (var f in layout.FiringPoints) { Take(f.At); if (f.StepOut is { } so) Take(so); }
        foreach (var routes in new[] { layout.WanderRoutes, layout.AttackRoutes, layout.ActiveRoutes })
            foreach (var route in routes)
                foreach (var p in route) Take(p);
        const float margin = 15f;
        var ground = layout.Playable;
        minX = MathF.Max(ground.xMin, minX - margin); maxX = MathF.Min(ground.xMax, maxX + margin);
        minZ = MathF.Max(ground.yMin, minZ - margin); maxZ = MathF.Min(ground.yMax, maxZ + margin);
        minY -= 10f;
        maxY += 20f;
        var r = new Bounds();
        r.SetMinMax(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));
        return r;
    }
}

/// <summary>What the kits share while one environment is built: the layout, its ground, the groups and the spots kept clear.</summary>
public sealed class BuildContext
{
    public readonly EnvironmentLayout Layout;
    public readonly ValleyTerrain Terrain;
    public readonly Transform Root;
    public readonly VantageSpec Vantage;
    /// <summary>One vertex-coloured material for all the scenery, so the renderer can merge it.</summary>
    public readonly Material Scenery;
    /// <summary>Buildings and towers; cover and props.</summary>
    public readonly Transform Buildings, Cover;
    /// <summary>x, z, radius: where decoration must not go.</summary>
    public readonly List<Vector3> KeepOut = new();
    /// <summary>Where a soldier posted on each watch tower stands, in structure order.</summary>
    public readonly List<Vector3> TowerPosts = new();
    /// <summary>The ground with the collider (set by the terrain maker).</summary>
    public GameObject? Ground;
    private System.Random? _random;

    public BuildContext(EnvironmentLayout layout, Transform root, VantageSpec vantage)
    {
        Layout = layout;
        Terrain = layout.Terrain;
        Root = root;
        Vantage = vantage;
        Scenery = new Material(layout.Name) { color = Color.white };
        Buildings = Group(root, "Village");
        Cover = Group(root, "Cover and props");
    }

    /// <summary>The decoration's random source, seeded by the layout.</summary>
    public System.Random Random => _random ??= new System.Random(Layout.DecorationSeed);

    public Vector3 OnGround(Vector2 p) => new(p.x, Terrain.GroundHeight(p.x, p.y), p.y);

    /// <summary>On the ground, or on the water where the river or the pond stands higher.</summary>
    public Vector3 OnSurface(Vector2 p)
    {
        float h = Terrain.GroundHeight(p.x, p.y);
        if (Terrain.riverWater is { } river && ValleyTerrain.DistanceTo(Terrain.wadi, p.x, p.y) < Terrain.wadiHalfWidth + Terrain.wadiBanks) h = MathF.Max(h, river);
        if (Terrain.pondRadius > 0f && Vector2.Distance(p, Terrain.pondCenter) < Terrain.pondRadius) h = MathF.Max(h, Terrain.waterLevel);
        return new Vector3(p.x, h, p.y);
    }

    /// <summary>
    /// Whether (x, z) lies between a vantage point and the fighting, inside its field of fire: tall
    /// scenery there would stand in the player's way.
    /// </summary>
    public bool InFieldOfFire(float x, float z)
    {
        var floor = Terrain.villageCenter;
        var half = Terrain.villageHalfSize;
        foreach (var v in Layout.Vantages)
        {
            var p = v.PlayerStart;
            float dx = x - p.x, dz = z - p.y;
            float dist = MathF.Sqrt(dx * dx + dz * dz);
            // as far as the near edge of the floor
            float nearX = Math.Clamp(p.x, floor.x - half.x, floor.x + half.x), nearZ = Math.Clamp(p.y, floor.y - half.y, floor.y + half.y);
            float reach = MathF.Sqrt((nearX - p.x) * (nearX - p.x) + (nearZ - p.y) * (nearZ - p.y)) + 10f;
            if (dist < 3f || dist > reach) continue;
            float heading = MathF.Atan2(dx, dz) * Mathf.Rad2Deg;
            float off = Mathf.DeltaAngle(v.RotXLimits.z, heading);
            float wide = MathF.Min(80f, MathF.Max(MathF.Abs(v.RotXLimits.x - v.RotXLimits.z), MathF.Abs(v.RotXLimits.z - v.RotXLimits.y)));
            if (MathF.Abs(off) < wide) return true;
        }
        return false;
    }

    public bool Free(float x, float z, float r)
    {
        foreach (var k in KeepOut)
        {
            float dx = x - k.x, dz = z - k.y;
            if (dx * dx + dz * dz < (k.z + r) * (k.z + r)) return false;
        }
        return true;
    }

    public Transform Group(Transform parent, string name)
    {
        var g = new GameObject(name) { isStatic = true };
        g.transform.SetParent(parent, false);
        return g.transform;
    }

    /// <summary>A piece of static scenery with its mesh at a place, no collider.</summary>
    public GameObject Piece(Transform parent, string name, Mesh mesh, Vector3 position, float yaw)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Scenery;
        return go;
    }

    /// <summary>A piece of scenery with a collider over its whole mesh (heaps of rocks, dunes).</summary>
    public GameObject SolidPiece(Transform parent, string name, Mesh mesh, string tag = "Untagged")
    {
        var go = Piece(parent, name, mesh, Vector3.zero, 0f);
        go.tag = tag;
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        return go;
    }

    /// <summary>
    /// A model set down on the lowest ground under its footprint (half-sizes in its own space) with a
    /// box collider for each of its parts; its footprint is kept clear of decoration.
    /// </summary>
    public GameObject Solid(Transform parent, string name, SolidModel model, Vector2 at, float yaw, Vector2 halfFootprint, string tag)
    {
        float y = Terrain.LowestUnder(at, halfFootprint, yaw);
        var go = Piece(parent, name, model.mesh, new Vector3(at.x, y, at.y), yaw);
        go.tag = tag;
        foreach (var box in model.boxes)
        {
            var c = go.AddComponent<BoxCollider>();
            c.center = box.center;
            c.size = box.size;
        }
        KeepOut.Add(new Vector3(at.x, at.y, MathF.Max(halfFootprint.x, halfFootprint.y) + 1.5f));
        return go;
    }
}

/// <summary>A structure kind of the kit: whether it is laid as a line from "at" to "to", and how it is built.</summary>
public sealed class StructureKind
{
    public bool IsLine;
    /// <summary>Whether it posts a sentry (a watch tower, a rooftop post): its post joins the environment's tower posts.</summary>
    public bool PostsSentry;
    public Action<BuildContext, StructureSpec, int> Build = (_, _, _) => { };
}

/// <summary>A decoration kind of the kit: the numbers its entries may carry besides the common ones, and how it is laid.</summary>
public sealed class DecorationKind
{
    public string[] Params = System.Array.Empty<string>();
    public Action<BuildContext, DecorationSpec, Transform> Build = (_, _, _) => { };
}
