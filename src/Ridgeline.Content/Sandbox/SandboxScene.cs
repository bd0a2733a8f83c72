/*
 * Assembles the whole demonstration ground in code when Build is called: camera first, then light,
 * sky and fog, then scenery, and the demonstrations of the separate services last. One scenery
 * material is handed through the builders, and most meshes become objects through Place, which
 * marks them static and can add a box collider. The flag and the hopping crate move, so they are
 * made without Place and handed to a SandboxMover. Road colouring and tree planting share OnRoad,
 * and the terrain and the trees read the same Land, so they agree with each other. Scattered rocks
 * and trees use fixed seeds and come out the same on each run.
 */
using System;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Sandbox;

/// <summary>
/// A small outdoor test ground that shows what the engine can do: a grassy clearing among hills with a
/// few flat-roofed houses, a watch tower with a waving flag, trees and rocks, mountains in the haze, and
/// in the middle the room each service uses for its own demonstration.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// The ground meshes, their default colours, the tree heights and the clearing test all come
    /// from this one instance; trees measured against a different landscape would float or sink.
    /// </summary>
    public static readonly Landscape Land = new();

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        // close enough that the ragdoll, the walking agent and the animated figure read in one picture
        camGo.transform.SetPositionAndRotation(new Vector3(0f, 7f, -12f), Quaternion.Euler(14f, 0f, 0f));
        // From 7 units up and pitched 14 degrees down, the middle of the view meets level ground 7
        // / tan(14°), about 28 units ahead, which is near z = 16.
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        // Has to reach the farthest terrain corner in view: from z = -12 to (760, 1160) is about
        // 1397 units, so 1500 leaves little to spare if BuildFar's area grows.
        cam.farClipPlane = 1500f;
        cam.clearFlags = CameraClearFlags.Skybox;

        // Runs before the service demonstrations because it sets RenderSettings.sun, which
        // SandboxUi reads for the slider's starting value.
        BuildAtmosphere();
        var scenery = new Material("Sandbox scenery");
        BuildGround(scenery);
        BuildVillage(scenery);
        BuildTower(scenery, out var flag);
        var crate = BuildYard(scenery);
        BuildTrees(scenery);

        var mover = new GameObject("Sandbox mover").AddComponent<SandboxMover>();
        mover.flag = flag;
        mover.crate = crate;

        // each service shows itself in its own corner of the ground
        SandboxPhysics.Build();
        SandboxNavigation.Build();
        SandboxAnimation.Build();
        SandboxAudio.Build();
        SandboxUi.Build();
    }

    private static void BuildAtmosphere()
    {
        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = Quaternion.Euler(48f, -35f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.90f, 0.76f);
        sun.intensity = 0.85f;
        sun.shadows = LightShadows.Soft;

        var sky = Material.Sky(new Color(0.33f, 0.55f, 0.86f), new Color(0.80f, 0.86f, 0.92f), new Color(0.50f, 0.52f, 0.48f));
        sky.SetFloat("_Clouds", 0.55f);
        RenderSettings.skybox = sky;
        RenderSettings.sun = sun;
        RenderSettings.ambientMode = AmbientMode.Trilight;
        RenderSettings.ambientSkyColor = new Color(0.50f, 0.56f, 0.64f);
        RenderSettings.ambientEquatorColor = new Color(0.46f, 0.46f, 0.44f);
        RenderSettings.ambientGroundColor = new Color(0.34f, 0.31f, 0.26f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogColor = new Color(0.76f, 0.83f, 0.90f);
        // With squared exponential fog a surface keeps exp(-(distance * density)²) of its own
        // colour: about 90% at 100 units, 40% at 300 and 8% at 500, so the village stays clear and
        // the mountains fade.
        RenderSettings.fogDensity = 0.0032f;
    }

    // ---- ground ----

    private static readonly Color Dirt = new(0.58f, 0.47f, 0.33f);

    /// <summary>A dirt road across the back of the clearing and a track from it towards the camera.</summary>
    private static bool OnRoad(Vector3 p)
    {
        // The cross road's centre line swings 1.5 either side of z = 40 and the road is 2.4 wide
        // on each side of it, so it stays within z 36.1 to 43.9.
        float wobble = MathF.Sin(p.x * 0.08f) * 1.5f;
        if (MathF.Abs(p.z - 40f - wobble) < 2.4f && MathF.Abs(p.x) < 70f) return true;
        // The track's centre swings between x = 2 and x = 6. At z = 0 it is at 4, so x = 5 is on
        // the track and x = 6 is not. It stops at z = 40, where it has met the cross road.
        float track = MathF.Sin(p.z * 0.06f) * 2f + 4f;
        return p.z < 40f && MathF.Abs(p.x - track) < 1.6f;
    }

    private static Color GroundColor(TerrainSample s)
    {
        // Steep ground keeps its natural colour even where the road's path crosses it, so dirt
        // isn't painted up a hillside.
        if (OnRoad(s.position) && s.slope < 20f)
        {
            // Noise varies the brightness slightly: 0.5 leaves Dirt unchanged, 0 gives 94% and 1
            // gives 106%.
            float k = 0.94f + 0.12f * s.noise;
            return new Color(Dirt.r * k, Dirt.g * k, Dirt.b * k);
        }
        return Land.DefaultColor(s);
    }

    private static void BuildGround(Material scenery)
    {
        // Must cover the same area as the corners given to BuildDetail on the next line (x -60 to
        // 60, z -40 to 120), since the far terrain and the seam are both fitted to this rectangle.
        // Its corner also lies whole steps of 20 from the far terrain's corner: 35 in x and 24 in
        // z.
        var near = new Rect(-60f, -40f, 120f, 160f);
        var ground = Place("Ground (near)", Land.BuildDetail(new Vector2(-60f, -40f), new Vector2(60f, 120f), GroundColor), scenery, Vector3.zero, 0f, solid: false);
        ground.tag = "ground";
        // The collider uses the drawn mesh itself, because a box round its bounds would fill the
        // space above the clearing up to the highest hill. The far pieces and the seam get no
        // collider here.
        ground.AddComponent<MeshCollider>().sharedMesh = ground.GetComponent<MeshFilter>()!.sharedMesh;
        foreach (var piece in Land.BuildFar(new Vector2(-760f, -520f), new Vector2(760f, 1160f), 20f, 4, near, GroundColor))
            Place("Ground (far)", piece, scenery, Vector3.zero, 0f, solid: false);
        Place("Ground (seam)", Land.BuildSeam(near, 20f, GroundColor), scenery, Vector3.zero, 0f, solid: false);
    }

    // ---- buildings ----

    private static void BuildVillage(Material scenery)
    {
        var sand = new Color(0.86f, 0.78f, 0.62f);
        var rose = new Color(0.82f, 0.66f, 0.58f);
        var white = new Color(0.92f, 0.90f, 0.85f);
        var ochre = new Color(0.84f, 0.68f, 0.44f);
        var roof = new Color(0.56f, 0.53f, 0.49f);
        var cream = new Color(0.95f, 0.92f, 0.85f);
        var blue = new Color(0.46f, 0.60f, 0.72f);
        var green = new Color(0.52f, 0.64f, 0.48f);

        // The houses stand at a fixed y of 0 and don't ask Land for a height, so they must stay on
        // level ground; the trees are the ones that follow the terrain.
        Place("House 1", Buildings.FlatRoofHouse(10f, 7f, 3.3f, 1, sand, roof, cream, 0), scenery, new Vector3(-24f, 0f, 50f), 4f);
        Place("House 2", Buildings.FlatRoofHouse(8f, 7f, 3.1f, 2, rose, roof, cream, 1), scenery, new Vector3(-7f, 0f, 54f), -3f);
        Place("House 3", Buildings.FlatRoofHouse(11f, 8f, 3.4f, 1, white, roof, blue, 2), scenery, new Vector3(10f, 0f, 52f), 2f);
        Place("House 4", Buildings.FlatRoofHouse(7f, 7f, 3.0f, 2, ochre, roof, cream, 3), scenery, new Vector3(25f, 0f, 56f), -12f);
        Place("Shed", Buildings.FlatRoofHouse(5f, 4f, 2.8f, 1, white * 0.9f, roof, green, 5), scenery, new Vector3(35f, 0f, 27f), -90f);
    }

    private static void BuildTower(Material scenery, out MeshFilter flag)
    {
        var towerMesh = Buildings.WatchTower(7f, out float roofTop);
        var b = new MeshBuilder();
        b.AddMesh(towerMesh, System.Numerics.Matrix4x4.Identity);
        // The pole starts 0.3 below the roof so that no gap shows at its foot. Pole and knob are
        // merged into the tower's mesh, so they also count in the bounds that size its box
        // collider.
        b.AddCylinder(new Vector3(0f, roofTop - 0.3f, 0f), new Vector3(0f, roofTop + 2.6f, 0f), 0.05f, new Color(0.75f, 0.75f, 0.72f), 6);
        b.AddSphere(new Vector3(0f, roofTop + 2.65f, 0f), 0.09f, new Color(0.85f, 0.75f, 0.35f), 6, 4);
        var tower = Place("Watch tower", b.ToMesh("Watch tower"), scenery, new Vector3(-33f, 0f, 31f), 25f);

        var cloth = new GameObject("Flag");
        cloth.transform.SetParent(tower.transform, false);
        // Local to the tower, so the flag follows its position and 25 degree yaw. The 0.9 taken
        // off is the cloth height given to FlagCloth below, and the two should change together.
        cloth.transform.localPosition = new Vector3(0.04f, roofTop + 2.5f - 0.9f, 0f);
        flag = cloth.AddComponent<MeshFilter>();
        flag.sharedMesh = Props.FlagCloth(1.6f, 0.9f, 10, 4, new Color(0.85f, 0.18f, 0.15f), new Color(0.95f, 0.92f, 0.85f));
        var clothMat = new Material("Flag cloth") { doubleSided = true };
        cloth.AddComponent<MeshRenderer>().sharedMaterial = clothMat;
    }

    // ---- props ----

    /// <summary>Crates, barrels, sandbags and a fence; returns the crate that hops.</summary>
    private static Transform BuildYard(Material scenery)
    {
        var crate = Props.Crate(1.1f);
        Place("Crate", crate, scenery, new Vector3(-26.5f, 0f, 23.5f), 10f);
        Place("Crate", crate, scenery, new Vector3(-25.2f, 0f, 24.4f), -15f);
        // Raised by 1.1, the size given to Props.Crate, so that it rests on the two crates beneath
        // it.
        Place("Crate", crate, scenery, new Vector3(-25.9f, 1.1f, 23.9f), 40f);
        Place("Crate", crate, scenery, new Vector3(22f, 0f, 42f), 5f);

        var barrels = new MeshBuilder();
        var red = new Color(0.62f, 0.22f, 0.18f);
        var olive = new Color(0.38f, 0.44f, 0.28f);
        Props.AddBarrel(barrels, new Vector3(0f, 0f, 0f), red);
        Props.AddBarrel(barrels, new Vector3(0.68f, 0f, 0.1f), olive);
        Props.AddBarrel(barrels, new Vector3(0.3f, 0f, 0.66f), red);
        Place("Barrels", barrels.ToMesh("Barrels"), scenery, new Vector3(17.5f, 0f, 46.5f), 0f);

        var bags = new MeshBuilder();
        Props.AddSandbags(bags, Vector3.zero, 3.2f, -50f, 50f, 3);
        Place("Sandbags", bags.ToMesh("Sandbags"), scenery, new Vector3(-2f, 0f, 33f), 180f);

        var wood = new Color(0.55f, 0.42f, 0.28f);
        // Each fence is 25 long and centred at x = -27.5 or 27.5, covering 15 to 40 on its side
        // and leaving a gap 30 wide in the middle.
        foreach (float side in new[] { -1f, 1f })
        {
            var fence = new MeshBuilder();
            Props.AddFence(fence, new Vector3(-12.5f, 0f, 0f), new Vector3(12.5f, 0f, 0f), wood);
            Place("Fence", fence.ToMesh("Fence"), scenery, new Vector3(side * 27.5f, 0f, 61f), 0f);
        }

        var random = new System.Random(7);
        for (int i = 0; i < 18; i++)
        {
            float x = -38f + 76f * (float)random.NextDouble();
            float z = 3f + 55f * (float)random.NextDouble();
            float size = 0.5f + 0.9f * (float)random.NextDouble();
            // All three random numbers are drawn before this test, so changing the cleared area
            // adds or removes rocks without moving the others.
            if (MathF.Abs(x) < 28f && z < 34f) continue;   // keep the demonstration ground clear
            var rock = new MeshBuilder();
            Props.AddRock(rock, Vector3.zero, size, i);
            Place("Rock", rock.ToMesh("Rock"), scenery, new Vector3(x, 0f, z), 0f);
        }

        // the crate that hops is not static: it moves
        var hopper = new GameObject("Hopping crate");
        hopper.transform.SetPositionAndRotation(new Vector3(-29f, 0f, 20.5f), Quaternion.identity);
        hopper.AddComponent<MeshFilter>().sharedMesh = crate;
        hopper.AddComponent<MeshRenderer>().sharedMaterial = scenery;
        AddBox(hopper, crate);
        return hopper.transform;
    }

    private static void BuildTrees(Material scenery)
    {
        var random = new System.Random(11);
        int placed = 0;
        // Most spots may be refused, so the attempts are capped: the loop ends at 170 trees or
        // after 900 tries, whichever comes first.
        for (int attempt = 0; attempt < 900 && placed < 170; attempt++)
        {
            float x = -58f + 116f * (float)random.NextDouble();
            float z = -20f + 138f * (float)random.NextDouble();
            float outside = Land.OutsideDistance(x, z);
            // Trees may also stand inside the clearing at its far sides: x = 40, z = 10 qualifies,
            // but x = 40, z = 30 does not, which leaves the space round the shed open.
            bool corner = outside <= 0f && MathF.Abs(x) > 34f && (z < 16f || z > 56f);
            if (outside < 3f && !corner) continue;                 // the clearing stays open
            if (z < 2f && MathF.Abs(x) < 48f) continue;            // nothing between the camera and the clearing
            if (OnRoad(new Vector3(x, 0f, z))) continue;
            float y = Land.Height(x, z);
            var b = new MeshBuilder();
            // Height, kind and yaw are drawn only for accepted spots, so a change to any test
            // above shifts every later tree. Pines come out 5 to 9 tall, broadleaf trees 4 to 7.2.
            float height = 5f + 4f * (float)random.NextDouble();
            if (random.NextDouble() < 0.7) Props.AddPine(b, Vector3.zero, height, placed);
            else Props.AddBroadleaf(b, Vector3.zero, height * 0.8f, placed);
            // Sunk by 0.2 so that the trunk's foot doesn't hang clear of sloping ground. Trees are
            // not solid, so they get no collider.
            Place("Tree", b.ToMesh("Tree"), scenery, new Vector3(x, y - 0.2f, z), (float)random.NextDouble() * 360f, solid: false);
            placed++;
        }
    }

    /// <summary>
    /// A static piece of scenery (the host merges these into a few big meshes); solid ones get a box
    /// collider round their mesh, so that shots, bodies and the navigation bake meet them.
    /// </summary>
    private static GameObject Place(string name, Mesh mesh, Material material, Vector3 position, float yaw, bool solid = true)
    {
        var go = new GameObject(name) { isStatic = true };
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(0f, yaw, 0f));
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        if (solid) AddBox(go, mesh);
        return go;
    }

    /// <summary>
    /// Mesh bounds and the box are both in the object's local space, so the box turns with the
    /// object's yaw. It is one box round the whole mesh: three merged barrels share one, gaps
    /// included.
    /// </summary>
    private static void AddBox(GameObject go, Mesh mesh)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = mesh.bounds.center;
        box.size = mesh.bounds.size;
    }
}
