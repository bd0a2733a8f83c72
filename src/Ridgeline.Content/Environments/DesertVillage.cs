using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Environments;

/// <summary>
/// The first mission's environment: a mud-brick village on the floor of a desert valley on a hot
/// afternoon, seen from the ridge in front of it. The player holds the ridge top about 150 m south of
/// the village and 25 m above it; the village lies ahead along +Z, with open ground and a few
/// outlying buildings beyond it, hills on three sides and mountains fading into the dust haze.
/// <para>
/// <see cref="Template"/> builds the whole level under one root tagged "env" that carries the level
/// descriptor (<see cref="array_start_pos"/>), the blocker tagging, the turning sky and the navigation
/// bake (<see cref="env_navigation"/>), with the soldiers' position containers "dest_wand", "dest_pos" and
/// "dest_pos_active" and a post on each watch tower (<see cref="TowerPosts(GameObject)"/>). The positions
/// come from assets/levels/desert_village.json (see <see cref="VillageLayout"/>). Scenery is static so the
/// renderer can merge it; explosive barrels are not, because they are blown up and removed. Plain
/// scenery colliders stay untagged (the mission turns them into "blocker"); sandbags and dunes are
/// "sand", timber "wood", wrecks and sheds "metal", the pond "water".
/// </para>
/// </summary>
public static class DesertVillage
{
    public const string PreviewScene = "village_preview";
    public const float EyeHeight = 1.7f;

    private static readonly DesertTerrain Shape = new();

    /// <summary>The ground that has a collider: every point of a layout must lie on it.</summary>
    public static readonly Rect Playable = new(Shape.nearPatch.xMin + 5f, Shape.nearPatch.yMin + 5f, Shape.nearPatch.width - 10f, Shape.nearPatch.height - 10f);

    /// <summary>The environment template, as the mission start-up places it.</summary>
    public static readonly Template Template = new("Desert village", Build);

    private static readonly System.Lazy<Template> LiveBarrel = new(() => Support.ExplosiveBarrels.Barrel());

    /// <summary>Registers the preview scene.</summary>
    public static void Register() => SceneRegistry.Register(PreviewScene, BuildPreviewScene);

    /// <summary>The environment with the layout read from its file (or the built-in one).</summary>
    public static GameObject Build() => Build(VillageLayout.Load());

    /// <summary>The environment for a given layout. Call it while a recipe builds (through a <see cref="Template"/>).</summary>
    public static GameObject Build(VillageLayout layout)
    {
        var terrain = new DesertTerrain();
        var root = new GameObject("Desert village") { tag = "env" };
        var scenery = new Material("Desert village") { color = Color.white };
        var keepOut = new List<Vector3>();   // x, z, radius: where decoration must not go

        var sun = BuildAtmosphere(root.transform);
        BuildGround(root.transform, terrain, scenery);
        BuildPond(root.transform, terrain, scenery);
        var village = Group(root.transform, "Village");
        var cover = Group(root.transform, "Cover and props");
        var barrel = VillageProps.ExplosiveBarrel();
        for (int i = 0; i < layout.Structures.Count; i++)
            BuildStructure(layout.Structures[i], i, terrain, scenery, village, cover, barrel, keepOut);
        BuildVantage(root.transform, terrain, scenery, layout, keepOut);

        var start = root.AddComponent<array_start_pos>();
        var p = layout.PlayerStart;
        start.player_start_pos = new Vector3(p.x, terrain.GroundHeight(p.x, p.y) + layout.PlayerAboveGround, p.y);
        foreach (var s in layout.EnemySpawns) start.array_enemy_pos.Add(OnGround(terrain, s));
        start.level_elements.AddRange(layout.LevelElements);
        start.rot_x_limits = layout.RotXLimits;
        start.rot_y_limits = layout.RotYLimits;
        start.is_static = layout.IsStatic;
        start.should_not_fog = layout.ShouldNotFog;

        BuildSoldierPositions(root.transform, terrain, layout);
        BuildTowerPosts(root.transform, terrain, layout);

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
        keepOut.Add(new Vector3(p.x, p.y, 6f));
        BuildDecoration(root.transform, terrain, scenery, keepOut);

        root.AddComponent<AutoBlockerTag>();
        var nav = root.AddComponent<env_navigation>();
        nav.area = BattleArea(layout, terrain);
        // the mission's sky, light and fog are chosen before the sky starts turning
        layout.Look.Dress(root, sun);
        root.AddComponent<sky_box_rotation>();
        return root;
    }

    /// <summary>
    /// The preview: the environment and a main camera where the player's eyes are, looking level along
    /// the starting yaw, so the level can be looked at (and photographed) without the rest of the mission.
    /// </summary>
    public static void BuildPreviewScene()
    {
        var env = Object.Instantiate(Template);
        var start = env.GetComponent<array_start_pos>()!;
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.SetPositionAndRotation(start.player_start_pos + new Vector3(0f, EyeHeight, 0f), Quaternion.Euler(0f, start.rot_x_limits.z, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1500f;
        cam.clearFlags = CameraClearFlags.Skybox;
        new GameObject("Frame rate").AddComponent<PreviewFrameRate>();
    }

    // ---- light and air ----

    private static Light BuildAtmosphere(Transform root)
    {
        var sunGo = new GameObject("Sun");
        sunGo.transform.SetParent(root, false);
        // low in the south-west behind the ridge: fronts and west walls lit, east walls in shade
        sunGo.transform.rotation = Quaternion.Euler(30f, 58f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.86f, 0.66f);
        sun.intensity = 0.95f;
        sun.shadows = LightShadows.Soft;

        var sky = Material.Sky(new Color(0.38f, 0.58f, 0.84f), new Color(0.88f, 0.81f, 0.68f), new Color(0.74f, 0.64f, 0.50f), "Desert sky");
        sky.SetFloat("_Clouds", 0.22f);
        sky.SetFloat("_SunSize", 0.035f);
        RenderSettings.skybox = sky;
        RenderSettings.sun = sun;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.50f, 0.53f, 0.58f);
        RenderSettings.ambientEquatorColor = new Color(0.56f, 0.48f, 0.39f);
        RenderSettings.ambientGroundColor = new Color(0.42f, 0.34f, 0.26f);
        RenderSettings.ambientIntensity = 1f;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = new Color(0.85f, 0.77f, 0.64f);
        // clear over the village (150-250 m: 9-24 %), half at 400 m, the mountains only a shape in the haze
        RenderSettings.fogDensity = 0.0021f;
        return sun;
    }

    // ---- ground and water ----

    private static void BuildGround(Transform root, DesertTerrain terrain, Material scenery)
    {
        var near = Piece(root, "Valley ground", terrain.BuildNear(), scenery, Vector3.zero, 0f);
        near.AddComponent<MeshCollider>().sharedMesh = near.GetComponent<MeshFilter>()!.sharedMesh;
        Piece(root, "Valley surroundings", terrain.BuildFar(), scenery, Vector3.zero, 0f);
    }

    private static void BuildPond(Transform root, DesertTerrain terrain, Material scenery)
    {
        var c = terrain.pondCenter;
        var water = new GameObject("Pond") { isStatic = true, tag = "water" };
        water.transform.SetParent(root, false);
        water.AddComponent<MeshFilter>().sharedMesh = VillageProps.PondWater(c, terrain.pondRadius + 6f, terrain.waterLevel);
        water.AddComponent<MeshRenderer>().sharedMaterial = scenery;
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
        Piece(root, "Reeds", reeds.ToMesh("Reeds"), scenery, Vector3.zero, 0f);
    }

    /// <summary>How far from the pond's middle the ground stays under the water.</summary>
    private static float WaterlineRadius(DesertTerrain terrain)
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

    // ---- buildings and props ----

    private static void BuildStructure(VillageStructure s, int index, DesertTerrain terrain, Material scenery,
        Transform village, Transform cover, SolidModel barrel, List<Vector3> keepOut)
    {
        int seed = s.Seed != 0 ? s.Seed : index + 1;
        switch (s.Kind)
        {
            case "house":
            {
                var size = s.Size.x > 0f ? new Vector2(s.Size.x, s.Size.y > 0f ? s.Size.y : s.Size.x) : new Vector2(9f, 8f);
                var model = VillageBuildings.MudHouse(size.x, size.y, s.Floors, seed);
                Solid(village, s.Floors > 1 ? "House (two storeys)" : "House", model, scenery, terrain, s.At, s.Yaw, size * 0.5f, "Untagged", keepOut);
                break;
            }
            case "mosque":
            {
                float size = s.Size.x > 0f ? s.Size.x : 12f;
                var model = VillageBuildings.Mosque(size, seed);
                Solid(village, "Prayer hall", model, scenery, terrain, s.At, s.Yaw, new Vector2(size * 0.5f + 2.5f, size * 0.5f + 1f), "Untagged", keepOut);
                break;
            }
            case "market":
            {
                int stalls = s.Count > 0 ? s.Count : 4;
                var model = VillageBuildings.Market(stalls, 6f, seed);
                float half = stalls * 1.65f + 3.5f;
                Solid(village, "Market", model, scenery, terrain, s.At, s.Yaw, new Vector2(half, 5f), "wood", keepOut);
                break;
            }
            case "shed":
            {
                var size = s.Size.x > 0f ? new Vector2(s.Size.x, s.Size.y > 0f ? s.Size.y : s.Size.x) : new Vector2(4f, 3f);
                Solid(village, "Metal shed", VillageBuildings.MetalShed(size.x, size.y, seed), scenery, terrain, s.At, s.Yaw, size * 0.5f, "metal", keepOut);
                break;
            }
            case "tower":
            {
                float height = s.Size.x > 0f ? s.Size.x : 6.5f;
                var mesh = Buildings.WatchTower(height, out float roofTop);
                // the platform floor, the plank walls on three sides and the roof; the cabin between stays
                // open, so a soldier posted up there can be seen and shot over the open front rail
                const float half = 2.1f;
                float floorTop = height + TowerFloor, roofBase = floorTop + 2.3f;
                var boxes = new List<Bounds>
                {
                    SolidModel.Between(new Vector3(-half, height, -half), new Vector3(half, floorTop, half)),
                    SolidModel.Between(new Vector3(half - 0.12f, floorTop, -half), new Vector3(half, floorTop + 0.6f, half)),
                    SolidModel.Between(new Vector3(-half, floorTop, half - 0.12f), new Vector3(half, floorTop + 0.6f, half)),
                    SolidModel.Between(new Vector3(-half, floorTop, -half), new Vector3(-half + 0.12f, floorTop + 0.6f, half)),
                    SolidModel.Between(new Vector3(-half, roofBase, -half), new Vector3(half, MathF.Max(roofTop, roofBase + 0.2f), half)),
                };
                for (int i = 0; i < 4; i++)
                {
                    float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? -1f : 1f;
                    boxes.Add(new Bounds(new Vector3(sx * 1.9f, height * 0.5f, sz * 1.9f), new Vector3(0.5f, height, 0.5f)));
                }
                Solid(village, "Watch tower", new SolidModel(mesh, boxes), scenery, terrain, s.At, s.Yaw, new Vector2(2.4f, 2.4f), "wood", keepOut);
                break;
            }
            case "truck":
                Solid(cover, "Truck wreck", VillageProps.TruckWreck(seed), scenery, terrain, s.At, s.Yaw, new Vector2(1f, 2.6f), "metal", keepOut);
                break;
            case "car":
                Solid(cover, "Car wreck", VillageProps.CarWreck(seed), scenery, terrain, s.At, s.Yaw, new Vector2(0.9f, 2.1f), "metal", keepOut);
                break;
            case "wall":
            case "sandbags":
            {
                var to = s.To ?? s.At + new Vector2(3f, 0f);
                var d = to - s.At;
                float length = MathF.Max(0.7f, d.magnitude);
                float yaw = MathF.Atan2(-d.y, d.x) * Mathf.Rad2Deg;
                var mid = (s.At + to) * 0.5f;
                if (s.Kind == "wall")
                {
                    var model = VillageBuildings.MudWall(length, s.Size.x > 0f ? s.Size.x : 2.2f, seed);
                    Solid(village, "Compound wall", model, scenery, terrain, mid, yaw, new Vector2(length * 0.5f, 0.3f), "Untagged", keepOut);
                }
                else
                {
                    var model = VillageProps.SandbagWall(length, s.Count > 0 ? s.Count : 3, seed);
                    Solid(cover, "Sandbags", model, scenery, terrain, mid, yaw, new Vector2(length * 0.5f, 0.25f), "sand", keepOut);
                }
                break;
            }
            case "barrel":
            {
                // the solid finds the ground and keeps the streets clear; the live barrel takes its place
                var spot = Solid(cover, "Explosive barrel", barrel, scenery, terrain, s.At, s.Yaw, new Vector2(0.3f, 0.3f), "explosion_barrel", keepOut);
                var at = spot.transform.position;
                Object.DestroyImmediate(spot);
                Support.ExplosiveBarrels.Place(LiveBarrel.Value, at, s.Yaw, cover.transform);
                break;
            }
            case "crates":
                Solid(cover, "Crates", VillageProps.CrateStack(s.Count > 0 ? s.Count : 3, seed), scenery, terrain, s.At, s.Yaw, new Vector2(1.7f, 0.7f), "wood", keepOut);
                break;
            case "palm":
                Solid(village, "Date palm", VillageProps.Palm(s.Size.x > 0f ? s.Size.x : 7f, seed), scenery, terrain, s.At, s.Yaw, new Vector2(0.4f, 0.4f), "wood", keepOut);
                break;
            default:
                Debug.LogWarning($"Desert village: structure {index} is a \"{s.Kind}\", which cannot be built; left out");
                break;
        }
    }

    /// <summary>A little emplacement at the vantage point: sandbags either side of the view and a crate of ammunition.</summary>
    private static void BuildVantage(Transform root, DesertTerrain terrain, Material scenery, VillageLayout layout, List<Vector3> keepOut)
    {
        var nest = Group(root, "Vantage point");
        var p = layout.PlayerStart;
        float yaw = layout.RotXLimits.z;
        var rot = Quaternion.Euler(0f, yaw, 0f);
        Vector2 At(float right, float ahead)
        {
            var v = rot * new Vector3(right, 0f, ahead);
            return new Vector2(p.x + v.x, p.y + v.z);
        }
        // a low wall of sandbags either side of the firing gap, a few steps ahead
        foreach (float side in new[] { -1f, 1f })
        {
            var from = At(side * 1.7f, 4.8f);
            var to = At(side * 5.2f, 4.0f);
            var d = to - from;
            Solid(nest, "Sandbags", VillageProps.SandbagWall(d.magnitude, 3, side < 0f ? 91 : 92), scenery, terrain, (from + to) * 0.5f,
                MathF.Atan2(-d.y, d.x) * Mathf.Rad2Deg, new Vector2(d.magnitude * 0.5f, 0.25f), "sand", keepOut);
        }
        Solid(nest, "Crates", VillageProps.CrateStack(1, 93), scenery, terrain, At(-2.4f, -1.6f), yaw + 20f, new Vector2(0.6f, 0.6f), "wood", keepOut);
        // an outcrop of boulders either side of the position, clear of the field of fire
        var rocks = new MeshBuilder();
        (float right, float ahead, float size)[] outcrop =
        {
            (-9f, 4f, 2.6f), (-11.5f, 0f, 1.8f), (-7f, 8f, 1.4f), (-14f, 6f, 3.2f), (8.5f, 5f, 2.2f), (10.5f, 0.5f, 1.5f), (12.5f, 8f, 2.9f), (6.5f, -3f, 1.1f),
        };
        for (int i = 0; i < outcrop.Length; i++)
        {
            var o = outcrop[i];
            var at = At(o.right, o.ahead);
            float y = terrain.LowestUnder(at, new Vector2(o.size * 0.5f, o.size * 0.5f), 0f);
            VillageProps.AddBoulder(rocks, new Vector3(at.x, y, at.y), o.size, 700 + i);
            keepOut.Add(new Vector3(at.x, at.y, o.size * 0.6f));
        }
        var outcropGo = Piece(nest, "Outcrop", rocks.ToMesh("Outcrop"), scenery, Vector3.zero, 0f);
        outcropGo.AddComponent<MeshCollider>().sharedMesh = outcropGo.GetComponent<MeshFilter>()!.sharedMesh;
        // dry scrub on the crest round the position
        var scrub = new MeshBuilder();
        for (int i = 0; i < 30; i++)
        {
            float a = Tint.Hash(94, i) * MathF.Tau, r = 7f + 26f * Tint.Hash(95, i);
            var at = new Vector2(p.x + MathF.Cos(a) * r, p.y + MathF.Sin(a) * r);
            VillageProps.AddScrub(scrub, new Vector3(at.x, terrain.GroundHeight(at.x, at.y) - 0.05f, at.y), 0.7f + 0.6f * Tint.Hash(96, i), 800 + i);
        }
        Piece(nest, "Scrub", scrub.ToMesh("Scrub"), scenery, Vector3.zero, 0f);
    }

    // ---- decoration ----

    private static void BuildDecoration(Transform root, DesertTerrain terrain, Material scenery, List<Vector3> keepOut)
    {
        var decor = Group(root, "Decoration");
        var random = new System.Random(20240611);
        var area = Playable;
        bool Free(float x, float z, float r)
        {
            foreach (var k in keepOut)
            {
                float dx = x - k.x, dz = z - k.y;
                if (dx * dx + dz * dz < (k.z + r) * (k.z + r)) return false;
            }
            return Vector2.Distance(new Vector2(x, z), terrain.pondCenter) > terrain.pondRadius + 3f + r;
        }
        float Slope(float x, float z)
        {
            float hx = terrain.GroundHeight(x + 1.5f, z) - terrain.GroundHeight(x - 1.5f, z);
            float hz = terrain.GroundHeight(x, z + 1.5f) - terrain.GroundHeight(x, z - 1.5f);
            return MathF.Sqrt(hx * hx + hz * hz) / 3f;
        }

        // boulders, thicker on the slopes, in four solid heaps of the ground
        var heaps = new MeshBuilder[4];
        for (int i = 0; i < 4; i++) heaps[i] = new MeshBuilder();
        int placed = 0;
        for (int attempt = 0; attempt < 3000 && placed < 150; attempt++)
        {
            float x = area.xMin + area.width * (float)random.NextDouble();
            float z = area.yMin + area.height * (float)random.NextDouble();
            float size = 0.5f + 2.4f * (float)Math.Pow(random.NextDouble(), 2.2);
            float inVillage = terrain.VillageMask(x, z);
            float chance = 0.05f + 1.6f * Slope(x, z);
            if (inVillage > 0.2f) chance *= 0.15f;
            if (random.NextDouble() > chance || !Free(x, z, size)) continue;
            float y = terrain.LowestUnder(new Vector2(x, z), new Vector2(size * 0.5f, size * 0.5f), 0f);
            VillageProps.AddBoulder(heaps[(x < 0f ? 0 : 1) + (z < -60f ? 0 : 2)], new Vector3(x, y, z), size, placed);
            keepOut.Add(new Vector3(x, z, size * 0.6f));
            placed++;
        }
        // stones washed down the dry riverbed
        for (int i = 0; i + 1 < terrain.wadi.Length; i++)
        {
            var a = terrain.wadi[i];
            var d = terrain.wadi[i + 1] - a;
            int n = (int)(d.magnitude / 6f);
            for (int k = 0; k < n; k++)
            {
                var at = a + d * ((k + (float)random.NextDouble()) / n);
                at += new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 5f;
                float size = 0.3f + 0.8f * (float)random.NextDouble();
                if (!area.Contains(at) || !Free(at.x, at.y, size)) continue;
                float y = terrain.LowestUnder(at, new Vector2(size * 0.5f, size * 0.5f), 0f);
                VillageProps.AddBoulder(heaps[(at.x < 0f ? 0 : 1) + (at.y < -60f ? 0 : 2)], new Vector3(at.x, y, at.y), size, 1000 + placed++);
            }
        }
        for (int i = 0; i < 4; i++)
        {
            if (heaps[i].vertexCount == 0) continue;
            var rocks = Piece(decor, "Boulders", heaps[i].ToMesh("Boulders"), scenery, Vector3.zero, 0f);
            rocks.AddComponent<MeshCollider>().sharedMesh = rocks.GetComponent<MeshFilter>()!.sharedMesh;
        }

        // dry scrub everywhere on the open ground, a little in the village's corners
        var scrub = new MeshBuilder();
        for (int attempt = 0, n = 0; attempt < 2000 && n < 230; attempt++)
        {
            float x = -260f + 520f * (float)random.NextDouble();
            float z = -240f + 460f * (float)random.NextDouble();
            float size = 0.6f + 0.9f * (float)random.NextDouble();
            if (terrain.VillageMask(x, z) > 0.5f && random.NextDouble() > 0.15) continue;
            if (DesertTerrain.DistanceTo(terrain.road, x, z) < 3f || !Free(x, z, size)) continue;
            VillageProps.AddScrub(scrub, new Vector3(x, terrain.GroundHeight(x, z) - 0.05f, z), size, n);
            n++;
        }
        Piece(decor, "Scrub", scrub.ToMesh("Scrub"), scenery, Vector3.zero, 0f);

        // dunes drifted across the open valley either side of the village and at the ridge's foot
        (Vector2 at, Vector2 half, float height, float yaw)[] dunes =
        {
            (new(-84f, 4f), new(18f, 10f), 3.6f, 25f), (new(-78f, 58f), new(16f, 9f), 3.2f, 10f), (new(84f, 40f), new(17f, 9f), 3.4f, -20f),
            (new(88f, -6f), new(14f, 8f), 2.8f, 15f), (new(-46f, -86f), new(18f, 9f), 3.4f, 30f), (new(40f, -90f), new(16f, 8f), 3f, -15f),
        };
        foreach (var d in dunes)
        {
            if (!Free(d.at.x, d.at.y, MathF.Max(d.half.x, d.half.y))) continue;
            var dune = Piece(decor, "Dune", VillageProps.Dune(terrain, d.at, d.half, d.height, d.yaw, (int)d.at.x), scenery, Vector3.zero, 0f);
            dune.tag = "sand";
            dune.AddComponent<MeshCollider>().sharedMesh = dune.GetComponent<MeshFilter>()!.sharedMesh;
        }

        // a telegraph line along the road out of the valley
        var wires = new MeshBuilder();
        Vector3? last = null;
        float travelled = 0f;
        for (int i = 0; i + 1 < terrain.road.Length; i++)
        {
            var a = terrain.road[i];
            var b = terrain.road[i + 1];
            float len = Vector2.Distance(a, b);
            var dir = (b - a) / len;
            var side = new Vector2(dir.y, -dir.x) * 5f;
            for (float t = (35f - travelled % 35f) % 35f; t < len; t += 35f)
            {
                var at = a + dir * t + side;
                if (at.y < 66f) continue;
                float yaw = MathF.Atan2(dir.x, dir.y) * Mathf.Rad2Deg + 90f;
                var pole = VillageProps.TelegraphPole(7f, (int)at.y);
                var go = Solid(decor, "Telegraph pole", pole, scenery, terrain, at, yaw, new Vector2(0.2f, 0.2f), "wood", keepOut);
                var top = go.transform.position + new Vector3(0f, 7f - 0.3f, 0f);
                var across = go.transform.rotation * Vector3.forward;
                if (last is { } prev)
                    for (int w = -1; w <= 1; w++)
                        wires.AddCylinder(prev + across * (w * 0.65f), top + across * (w * 0.65f), 0.02f, new Color(0.18f, 0.16f, 0.15f), 3, false);
                last = top;
            }
            travelled += len;
        }
        if (wires.vertexCount > 0) Piece(decor, "Telegraph wires", wires.ToMesh("Wires"), scenery, Vector3.zero, 0f);
    }

    // ---- soldiers' points ----

    public const string WanderPoolTag = "dest_wand";
    public const string FiringPoolTag = "dest_pos";
    public const string ActivePoolTag = "dest_pos_active";
    /// <summary>Name of the group under the env root that holds one post per watch tower.</summary>
    public const string TowerPostsName = "tower_posts";

    /// <summary>
    /// The three position containers the soldiers look up by tag: "dest_wand" (the wander pool and the
    /// wander route of every spawn point), "dest_pos" (the firing pool, each position with its
    /// target_properties, and the attack route of every spawn point) and "dest_pos_active" (the attack
    /// routes of soldiers switched on later).
    /// </summary>
    private static void BuildSoldierPositions(Transform root, DesertTerrain terrain, VillageLayout layout)
    {
        var wand = Container(root, WanderPoolTag);
        var wanderPoints = new Transform?[layout.WanderPoints.Count];
        for (int i = 0; i < wanderPoints.Length; i++) wanderPoints[i] = Marker(wand, $"wander_{i:00}", terrain, layout.WanderPoints[i]);
        wand.gameObject.AddComponent<position_distributor>().wandering_pos = wanderPoints;
        wand.gameObject.AddComponent<array_class_of_trans>().class_of_trans_array = RouteTable(wand, "route", terrain, layout.WanderRoutes);

        var fire = Container(root, FiringPoolTag);
        var firingPoints = new Transform?[layout.FiringPoints.Count];
        for (int i = 0; i < firingPoints.Length; i++)
        {
            var f = layout.FiringPoints[i];
            var point = Marker(fire, f.IsPillar ? $"pillar_{i:00}" : $"cover_{i:00}", terrain, f.At);
            var props = point.gameObject.AddComponent<target_properties>();
            props.is_blocker = !f.IsPillar;
            props.is_pillar = f.IsPillar;
            if (f.StepOut is { } so) props.pillar_new_destination = Marker(point, "step_out", terrain, so);
            firingPoints[i] = point;
        }
        var firePool = fire.gameObject.AddComponent<dest_positions>();
        firePool.dest_pos = firingPoints;
        firePool.array_class_of_trans = RouteTable(fire, "attack", terrain, layout.AttackRoutes);

        var active = Container(root, ActivePoolTag);
        var activePool = active.gameObject.AddComponent<dest_positions>();
        activePool.array_class_of_trans = RouteTable(active, "active", terrain, layout.ActiveRoutes);
        // its own pool is the routes' first positions (nothing allocates from it, but it holds real points)
        var firsts = new Transform?[activePool.array_class_of_trans.Length];
        for (int i = 0; i < firsts.Length; i++) firsts[i] = activePool.array_class_of_trans[i]!.trasn[0];
        activePool.dest_pos = firsts;
    }

    private static Transform Container(Transform root, string tag)
    {
        var container = new GameObject(tag) { tag = tag };
        container.transform.SetParent(root, false);
        return container.transform;
    }

    private static Transform Marker(Transform parent, string name, DesertTerrain terrain, Vector2 at)
    {
        var point = new GameObject(name);
        point.transform.SetParent(parent, false);
        point.transform.position = OnGround(terrain, at);
        return point.transform;
    }

    /// <summary>One child per route with its <see cref="class_of_trans"/> and its positions under it.</summary>
    private static class_of_trans?[] RouteTable(Transform container, string prefix, DesertTerrain terrain, List<List<Vector2>> routes)
    {
        var table = new class_of_trans?[routes.Count];
        for (int i = 0; i < routes.Count; i++)
        {
            // the group stands at its first stop, so every object in a container is on the ground
            var routeGo = new GameObject($"{prefix}_route_{i:00}");
            routeGo.transform.SetParent(container, false);
            if (routes[i].Count > 0) routeGo.transform.position = OnGround(terrain, routes[i][0]);
            var stops = new Transform?[routes[i].Count];
            for (int k = 0; k < stops.Length; k++) stops[k] = Marker(routeGo.transform, $"{prefix}_{i:00}_{k}", terrain, routes[i][k]);
            var list = routeGo.AddComponent<class_of_trans>();
            list.trasn = stops;
            table[i] = list;
        }
        return table;
    }

    /// <summary>
    /// Where a soldier posted on each watch tower of the layout stands: on the platform floor, a little
    /// towards the open front, facing the player's vantage point. In structure order.
    /// </summary>
    public static List<Placement> TowerPosts(VillageLayout layout)
    {
        var terrain = new DesertTerrain();
        var posts = new List<Placement>();
        foreach (var s in layout.Structures)
        {
            if (s.Kind != "tower") continue;
            float height = s.Size.x > 0f ? s.Size.x : 6.5f;
            float y = terrain.LowestUnder(s.At, new Vector2(2.4f, 2.4f), s.Yaw);
            var rot = Quaternion.Euler(0f, s.Yaw, 0f);
            var at = new Vector3(s.At.x, y, s.At.y) + rot * new Vector3(0f, height + TowerFloor, -0.8f);
            var toPlayer = new Vector3(layout.PlayerStart.x - at.x, 0f, layout.PlayerStart.y - at.z);
            posts.Add(new Placement(at, Quaternion.LookRotation(toPlayer.normalized)));
        }
        return posts;
    }

    /// <summary>The tower posts of a built environment (children of its "tower_posts" group), in structure order.</summary>
    public static List<Transform> TowerPosts(GameObject env)
    {
        var r = new List<Transform>();
        var group = env.transform.Find(TowerPostsName);
        if (group is null) return r;
        for (int i = 0; i < group.childCount; i++) r.Add(group.GetChild(i));
        return r;
    }

    private static void BuildTowerPosts(Transform root, DesertTerrain terrain, VillageLayout layout)
    {
        var group = new GameObject(TowerPostsName);
        group.transform.SetParent(root, false);
        var posts = TowerPosts(layout);
        for (int i = 0; i < posts.Count; i++)
        {
            var post = new GameObject($"tower_post_{i:00}");
            post.transform.SetParent(group.transform, false);
            post.transform.SetPositionAndRotation(posts[i].position, posts[i].rotation);
        }
    }

    /// <summary>Thickness of the watch tower's platform floor.</summary>
    private const float TowerFloor = 0.25f;

    /// <summary>
    /// The ground the soldiers use: every spawn, pool and route position with room round it to walk
    /// round the buildings, inside the ground that has a collider; from well below the valley floor to
    /// above the rooftops.
    /// </summary>
    public static Bounds BattleArea(VillageLayout layout, DesertTerrain terrain)
    {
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
        if (minX > maxX)
        {
            var c = terrain.villageCenter;
            Take(c - terrain.villageHalfSize);
            Take(c + terrain.villageHalfSize);
        }
        const float margin = 15f;
        var ground = Playable;
        minX = MathF.Max(ground.xMin, minX - margin); maxX = MathF.Min(ground.xMax, maxX + margin);
        minZ = MathF.Max(ground.yMin, minZ - margin); maxZ = MathF.Min(ground.yMax, maxZ + margin);
        minY -= 10f;
        maxY += 20f;
        var r = new Bounds();
        r.SetMinMax(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));
        return r;
    }

    private static Vector3 OnGround(DesertTerrain terrain, Vector2 p) => new(p.x, terrain.GroundHeight(p.x, p.y), p.y);

    // ---- placing ----

    private static Transform Group(Transform parent, string name)
    {
        var g = new GameObject(name) { isStatic = true };
        g.transform.SetParent(parent, false);
        return g.transform;
    }

    /// <summary>A piece of static scenery with its mesh at a place, no collider.</summary>
    private static GameObject Piece(Transform parent, string name, Mesh mesh, Material material, Vector3 position, float yaw)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A model set down on the lowest ground under its footprint (half-sizes in its own space) with a
    /// box collider for each of its parts; its footprint is kept clear of decoration.
    /// </summary>
    private static GameObject Solid(Transform parent, string name, SolidModel model, Material material, DesertTerrain terrain,
        Vector2 at, float yaw, Vector2 halfFootprint, string tag, List<Vector3> keepOut)
    {
        float y = terrain.LowestUnder(at, halfFootprint, yaw);
        var go = Piece(parent, name, model.mesh, material, new Vector3(at.x, y, at.y), yaw);
        go.tag = tag;
        foreach (var box in model.boxes)
        {
            var c = go.AddComponent<BoxCollider>();
            c.center = box.center;
            c.size = box.size;
        }
        keepOut.Add(new Vector3(at.x, at.y, MathF.Max(halfFootprint.x, halfFootprint.y) + 1.5f));
        return go;
    }
}
