using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Game;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Support;

/// <summary>
/// Houses that fall to the player's fire: a mud-brick house tagged "explosion_barrel" with
/// <see cref="on_barrel_explode"/> set up as a building, so it shakes off dust at every bullet, gives way
/// on the 15th (or to one rocket) and collapses into a heap of rubble and tumbling wall pieces that
/// burns and smokes for the rest of the mission. Its foot is its origin and its door faces -Z.
/// </summary>
public static class DestructibleBuildings
{
    /// <summary>Bullets a building takes before it collapses (its health over the damage of one hit).</summary>
    public const int HitsToCollapse = 15;

    public static readonly Color Timber = new(0.36f, 0.26f, 0.17f);

    /// <summary>
    /// A destructible mud-brick house of one or two storeys, at least 4 by 4. The seed picks its colours
    /// and details, as it does for the village's houses.
    /// </summary>
    public static Template House(float width = 8f, float depth = 7f, int floors = 1, int seed = 0)
    {
        width = MathF.Max(4f, width);
        depth = MathF.Max(4f, depth);
        floors = Math.Clamp(floors, 1, 2);
        var wall = Tint.Pick(VillageBuildings.MudColors, seed, 1);
        var model = VillageBuildings.MudHouse(width, depth, floors, seed);
        float height = 0f;
        foreach (var box in model.boxes) height = MathF.Max(height, box.max.y);
        var hit = SupportEffects.BuildingHit(width, depth, height);
        var collapse = Collapse(width, depth, height, wall, seed);
        Material? paint = null;
        return new Template("destructible_house", () =>
        {
            paint ??= Material.Lit(Color.white, "Destructible house");
            var go = new GameObject("destructible_house") { tag = "explosion_barrel" };
            go.AddComponent<MeshFilter>().sharedMesh = model.mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = paint;
            foreach (var box in model.boxes)
            {
                var c = go.AddComponent<BoxCollider>();
                c.center = box.center;
                c.size = box.size;
            }
            var building = go.AddComponent<on_barrel_explode>();
            building.is_building = true;
            building.barrel_explosion = hit;
            building.destroy_templates = new List<Template?> { collapse };
            return go;
        });
    }

    /// <summary>A copy of <paramref name="house"/> on a spot of the ground, turned about the vertical.</summary>
    public static GameObject Place(Template house, Vector3 position, float yaw = 0f, Transform? parent = null)
        => Object.Instantiate(house, position, Quaternion.Euler(0f, yaw, 0f), parent);

    /// <summary>
    /// What a house of that size leaves when it falls: a blast and a dust cloud, wall and roof
    /// pieces that tumble out of where it stood, a heap of rubble with broken beams and wall stubs, one
    /// fire that burns on and two that die down after a minute. The pieces lie across a square of the
    /// larger side, so a house turned any way is covered.
    /// </summary>
    public static Template Collapse(float width, float depth, float height, Color wall, int seed = 0)
    {
        float side = MathF.Max(width, depth);
        var blast = SupportEffects.Explosion(false, side * 1.2f, 7f, "building_blast");
        Mesh? heap = null;
        Mesh[]? chunks = null;
        Material? paint = null;
        return new Template("building_collapse", () =>
        {
            heap ??= RubbleMesh(side, wall, seed);
            chunks ??= ChunkMeshes(wall);
            paint ??= Material.Lit(Color.white, "Rubble");

            var root = new GameObject("building_collapse");
            var boom = Object.Instantiate(blast, Vector3.zero, Quaternion.identity, root.transform);
            var push = boom.GetComponent<BlastPush>();
            if (push is not null)
            {
                // a collapse more than a throw: the pieces spill out, they do not fly
                push.lift = 3f;
                push.delay = 0.12f;
            }
            SupportEffects.AddDustCloud(root.transform, side, height);

            var rubble = new GameObject("rubble") { tag = "blocker" };
            rubble.transform.SetParent(root.transform, false);
            rubble.AddComponent<MeshFilter>().sharedMesh = heap;
            rubble.AddComponent<MeshRenderer>().sharedMaterial = paint;
            var heapBox = rubble.AddComponent<BoxCollider>();
            heapBox.center = new Vector3(0f, 0.25f, 0f);
            heapBox.size = new Vector3(side * 0.85f, 0.5f, side * 0.85f);

            // pieces of wall and roof, filling the house's volume
            int count = 14 + (int)(side * 1.5f);
            for (int i = 0; i < count; i++)
            {
                var mesh = chunks[i % chunks.Length];
                var size = mesh.bounds.size;
                var piece = new GameObject("debris");
                piece.transform.SetParent(root.transform, false);
                piece.transform.localPosition = new Vector3(
                    (Tint.Hash(seed, 100 + i) - 0.5f) * side * 0.85f,
                    0.9f + Tint.Hash(seed, 200 + i) * MathF.Max(0.5f, height - 1.2f),
                    (Tint.Hash(seed, 300 + i) - 0.5f) * side * 0.85f);
                piece.transform.localRotation = Quaternion.Euler(Tint.Hash(seed, 400 + i) * 40f - 20f, Tint.Hash(seed, 500 + i) * 360f, Tint.Hash(seed, 600 + i) * 40f - 20f);
                piece.AddComponent<MeshFilter>().sharedMesh = mesh;
                piece.AddComponent<MeshRenderer>().sharedMaterial = paint;
                piece.AddComponent<BoxCollider>().size = size;
                var body = piece.AddComponent<Rigidbody>();
                body.mass = 40f * size.x * size.y * size.z + 5f;
                body.angularDrag = 0.4f;
                body.isKinematic = true;
                var loose = piece.AddComponent<LooseDebris>();
                loose.release_after = 0.08f;
                loose.freeze_after = 9f;
            }

            SupportEffects.AddFire(root.transform, new Vector3(side * 0.12f, 0.6f, -side * 0.1f), 1.7f, 0f);
            SupportEffects.AddFire(root.transform, new Vector3(-side * 0.28f, 0.4f, side * 0.22f), 1.0f, 60f);
            SupportEffects.AddFire(root.transform, new Vector3(side * 0.3f, 0.3f, side * 0.25f), 0.8f, 45f);
            return root;
        });
    }

    /// <summary>Four loose pieces: two chunks of wall, a slab of roof and a broken beam.</summary>
    private static Mesh[] ChunkMeshes(Color wall)
    {
        var dark = Tint.Shade(wall, 0.8f);
        var roof = Tint.Shade(wall, 0.9f);
        return new[]
        {
            MeshBuilder.Box(new Vector3(1.1f, 0.8f, 0.45f), new BoxFaceColors(wall, Tint.Shade(wall, 1.05f), dark)),
            MeshBuilder.Box(new Vector3(0.7f, 0.55f, 0.45f), new BoxFaceColors(Tint.Shade(wall, 0.95f), wall, dark)),
            MeshBuilder.Box(new Vector3(1.6f, 0.22f, 1.2f), new BoxFaceColors(dark, roof, dark)),
            MeshBuilder.Box(new Vector3(0.2f, 0.2f, 2.2f), new BoxFaceColors(Timber, Tint.Shade(Timber, 1.1f), Tint.Shade(Timber, 0.8f))),
        };
    }

    /// <summary>
    /// A heap over a square of <paramref name="side"/>: tumbled blocks highest in the middle, broken
    /// beams sticking out, stubs of the walls still standing at the corners, and dark soot on top.
    /// </summary>
    private static Mesh RubbleMesh(float side, Color wall, int seed)
    {
        var b = new MeshBuilder();
        float h = side * 0.5f;
        var soot = new Color(0.16f, 0.14f, 0.12f);
        b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(side * 0.95f, 0.3f, side * 0.95f), new BoxFaceColors(Tint.Shade(wall, 0.7f), Tint.Shade(wall, 0.75f), Tint.Shade(wall, 0.6f)));
        for (int i = 0; i < 34; i++)
        {
            float x = (Tint.Hash(seed, 700 + i) - 0.5f) * side * 0.85f;
            float z = (Tint.Hash(seed, 800 + i) - 0.5f) * side * 0.85f;
            float centre = 1f - MathF.Max(MathF.Abs(x), MathF.Abs(z)) / h;
            float s = 0.4f + 0.9f * Tint.Hash(seed, 900 + i);
            float y = 0.2f + centre * 0.9f * Tint.Hash(seed, 1000 + i);
            var c = Tint.Hash(seed, 1100 + i) < 0.2f ? soot : Tint.Shade(wall, 0.65f + 0.35f * Tint.Hash(seed, 1200 + i));
            b.AddBox(new Vector3(x, y, z), new Vector3(s, s * 0.6f, s * 0.8f),
                Quaternion.Euler(Tint.Hash(seed, 1300 + i) * 50f - 25f, Tint.Hash(seed, 1400 + i) * 360f, Tint.Hash(seed, 1500 + i) * 50f - 25f), c);
        }
        for (int i = 0; i < 6; i++)
        {
            float a = Tint.Hash(seed, 1600 + i) * MathF.Tau;
            var from = new Vector3(MathF.Cos(a) * side * 0.3f, 0.3f, MathF.Sin(a) * side * 0.3f);
            var to = from + new Vector3(MathF.Cos(a + 1.4f) * 1.8f, 0.6f + 0.8f * Tint.Hash(seed, 1700 + i), MathF.Sin(a + 1.4f) * 1.8f);
            b.AddCylinder(from, to, 0.09f, i % 3 == 0 ? soot : Timber, 5);
        }
        for (int k = 0; k < 4; k++)
        {
            float sx = k % 2 == 0 ? -1f : 1f, sz = k < 2 ? -1f : 1f;
            float stub = 0.5f + 1.2f * Tint.Hash(seed, 1800 + k);
            float along = 0.6f + 1.4f * Tint.Hash(seed, 1900 + k);
            b.AddBox(new Vector3(sx * (h - 0.2f), stub * 0.5f, sz * (h - along * 0.5f)), new Vector3(0.4f, stub, along), new BoxFaceColors(wall, Tint.Shade(wall, 0.7f), wall));
            b.AddBox(new Vector3(sx * (h - along * 0.5f), stub * 0.4f, sz * (h - 0.2f)), new Vector3(along, stub * 0.8f, 0.4f), new BoxFaceColors(wall, Tint.Shade(wall, 0.7f), wall));
        }
        return b.ToMesh("Rubble");
    }
}
