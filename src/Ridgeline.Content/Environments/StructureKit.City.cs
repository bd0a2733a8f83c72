using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

public static partial class StructureKit
{
    /// <summary>Name of a rooftop post's block: a sentry's floor, as a watch tower's is "Watch tower".</summary>
    public const string RooftopPostName = "Rooftop post";

    /// <summary>How far inside the front parapet a rooftop sentry stands.</summary>
    private const float PostBehindParapet = 0.55f;

    /// <summary>
    /// The city's kinds: storey blocks (their "floors", with roof clutter), rooftop posts
    /// (a block with a sentry behind its front parapet), streets and a square painted on the ground,
    /// parked cars.
    /// </summary>
    private static void AddCityKinds()
    {
        Add("storey_block", (ctx, s, seed) =>
        {
            var size = Size(s, 12f, 10f);
            var model = CityModels.StoreyBlock(size.x, size.y, s.Floors, seed, true);
            ctx.Solid(ctx.Buildings, "Storey block", model, s.At, s.Yaw, size * 0.5f, s.Tag ?? "Untagged");
        });
        Kinds["rooftop_post"] = new StructureKind { PostsSentry = true, Build = RooftopPost };
        AddLine("street", (ctx, s, seed, mid, length, yaw) => Street(ctx, s, length));
        Add("square", Square);
        Add("parked_car", (ctx, s, seed) =>
            ctx.Solid(ctx.Cover, "Parked car", CityModels.ParkedCar(seed), s.At, s.Yaw, new Vector2(0.9f, 2.15f), s.Tag ?? "metal"));
    }

    /// <summary>
    /// A block of two storeys or more whose roof holds a sentry: the roof clutter at the back, sandbags on the front parapet either
    /// side of the sentry's place, and the post (recorded for the mission's sentries) just behind the parapet.
    /// </summary>
    private static void RooftopPost(BuildContext ctx, StructureSpec s, int seed)
    {
        var size = Size(s, 10f, 8f);
        int floors = Math.Max(2, s.Floors);
        var go = ctx.Solid(ctx.Buildings, RooftopPostName, CityModels.StoreyBlock(size.x, size.y, floors, seed, true), s.At, s.Yaw, size * 0.5f, s.Tag ?? "Untagged");
        float roof = go.transform.position.y + CityModels.RoofTop(floors);
        var rot = Quaternion.Euler(0f, s.Yaw, 0f);
        var centre = go.transform.position;
        float front = -size.y * 0.5f + CityModels.ParapetThickness;
        foreach (float side in new[] { -1f, 1f })
        {
            var at = centre + rot * new Vector3(side * 1.9f, roof - centre.y + CityModels.ParapetHeight, front - CityModels.ParapetThickness * 0.5f);
            Place(ctx, ctx.Cover, "Sandbags", VillageProps.SandbagWall(1.6f, 2, seed * 3 + (side < 0 ? 1 : 2)), at, s.Yaw, "sand");
        }
        ctx.TowerPosts.Add(centre + rot * new Vector3(0f, roof - centre.y, front + PostBehindParapet));
    }

    /// <summary>
    /// A street from "at" to "to", "size" wide (8 by default): asphalt with a dashed middle line, kerbed
    /// pavements either side. Painted on the ground (it follows it), without colliders.
    /// </summary>
    private static void Street(BuildContext ctx, StructureSpec s, float length)
    {
        float width = s.Size.x > 0f ? s.Size.x : 8f;
        var from = s.At;
        var to = s.To ?? from + new Vector2(3f, 0f);
        var b = new MeshBuilder();
        float hw = width * 0.5f;
        Strip(b, ctx.Terrain, from, to, -hw, hw, 0.05f, CityModels.Asphalt);
        Strip(b, ctx.Terrain, from, to, -hw - 2.2f, -hw, 0.13f, CityModels.Paving);
        Strip(b, ctx.Terrain, from, to, hw, hw + 2.2f, 0.13f, CityModels.Paving);
        Strip(b, ctx.Terrain, from, to, -hw - 0.25f, -hw, 0.15f, CityModels.Kerb);
        Strip(b, ctx.Terrain, from, to, hw, hw + 0.25f, 0.15f, CityModels.Kerb);
        // the dashes: 3 m painted, 3 m bare
        var d = (to - from).normalized;
        for (float u = 1.5f; u + 3f < length; u += 6f)
            Strip(b, ctx.Terrain, from + d * u, from + d * (u + 3f), -0.08f, 0.08f, 0.07f, CityModels.Marking);
        ctx.Piece(ctx.Buildings, "Street", b.ToMesh("Street"), Vector3.zero, 0f);
    }

    /// <summary>
    /// A paved square, "size" [width, depth] (24 by 16 by default), turned by "yaw": a chequer of flagstones
    /// inside a kerb, a statue on its plinth in the middle, benches along the long sides.
    /// </summary>
    private static void Square(BuildContext ctx, StructureSpec s, int seed)
    {
        var size = Size(s, 24f, 16f);
        var rot = Quaternion.Euler(0f, s.Yaw, 0f);
        Vector2 At(float x, float z)
        {
            var o = rot * new Vector3(x, 0f, z);
            return new Vector2(s.At.x + o.x, s.At.y + o.z);
        }
        var b = new MeshBuilder();
        const float tile = 2f;
        int nx = Math.Max(1, (int)(size.x / tile)), nz = Math.Max(1, (int)(size.y / tile));
        float tx = size.x / nx, tz = size.y / nz;
        var light = Tint.Shade(CityModels.Paving, 1.12f);
        for (int i = 0; i < nx; i++)
        {
            for (int k = 0; k < nz; k++)
            {
                float x0 = -size.x * 0.5f + i * tx, z0 = -size.y * 0.5f + k * tz;
                var c = ((i + k) & 1) == 0 ? CityModels.Paving : light;
                Vector3 P(float x, float z)
                {
                    var p = At(x, z);
                    return new Vector3(p.x, ctx.Terrain.GroundHeight(p.x, p.y) + 0.1f, p.y);
                }
                var q0 = P(x0, z0); var q1 = P(x0, z0 + tz); var q2 = P(x0 + tx, z0 + tz); var q3 = P(x0 + tx, z0);
                if (Mesh.FaceNormal(q0, q1, q2).y > 0f) b.AddQuad(q0, q1, q2, q3, c);
                else b.AddQuad(q3, q2, q1, q0, c);
            }
        }
        // the kerb round it
        var corners = new[] { At(-size.x * 0.5f, -size.y * 0.5f), At(-size.x * 0.5f, size.y * 0.5f), At(size.x * 0.5f, size.y * 0.5f), At(size.x * 0.5f, -size.y * 0.5f) };
        for (int i = 0; i < 4; i++) Strip(b, ctx.Terrain, corners[i], corners[(i + 1) % 4], -0.15f, 0.15f, 0.16f, CityModels.Kerb);
        ctx.Piece(ctx.Buildings, "Square", b.ToMesh("Square"), Vector3.zero, 0f);

        // the statue: a stepped plinth and a figure on it, solid
        var statue = new MeshBuilder();
        statue.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(2.6f, 0.6f, 2.6f), Tint.Shade(CityModels.Kerb, 0.9f));
        statue.AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(1.5f, 1.8f, 1.5f), CityModels.Kerb);
        var bronze = new Color(0.30f, 0.42f, 0.36f);
        statue.AddCylinder(new Vector3(0f, 3.3f, 0f), 0.35f, 1.8f, bronze, 8);
        statue.AddSphere(new Vector3(0f, 4.45f, 0f), 0.3f, bronze, 8, 6);
        statue.AddCylinder(new Vector3(0.2f, 3.9f, 0f), new Vector3(0.75f, 4.6f, 0.1f), 0.1f, bronze, 6);
        var boxes = new List<Bounds>
        {
            SolidModel.Between(new Vector3(-1.3f, 0f, -1.3f), new Vector3(1.3f, 0.6f, 1.3f)),
            SolidModel.Between(new Vector3(-0.75f, 0.6f, -0.75f), new Vector3(0.75f, 4.7f, 0.75f)),
        };
        ctx.Solid(ctx.Buildings, "Statue", new SolidModel(statue.ToMesh("Statue"), boxes), s.At, s.Yaw, new Vector2(1.3f, 1.3f), s.Tag ?? "Untagged");

        // benches along the long sides, facing in
        var bench = new MeshBuilder();
        var wood = new Color(0.50f, 0.34f, 0.20f);
        bench.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.45f), wood);
        bench.AddBox(new Vector3(0f, 0.75f, 0.22f), new Vector3(1.8f, 0.4f, 0.06f), wood);
        foreach (float x in new[] { -0.75f, 0.75f }) bench.AddBox(new Vector3(x, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.4f), new Color(0.2f, 0.2f, 0.2f));
        var benchModel = new SolidModel(bench.ToMesh("Bench"), new List<Bounds> { SolidModel.Between(new Vector3(-0.9f, 0f, -0.25f), new Vector3(0.9f, 0.95f, 0.28f)) });
        foreach (float side in new[] { -1f, 1f })
            foreach (float x in new[] { -0.3f, 0.3f })
                ctx.Solid(ctx.Cover, "Bench", benchModel, At(x * size.x, side * (size.y * 0.5f - 0.9f)), s.Yaw + (side < 0 ? 180f : 0f), new Vector2(0.9f, 0.3f), s.Tag ?? "wood");
    }

    /// <summary>A model set at a height of its own (on a roof), with a box collider for each of its parts.</summary>
    private static void Place(BuildContext ctx, Transform parent, string name, SolidModel model, Vector3 at, float yaw, string tag)
    {
        var go = ctx.Piece(parent, name, model.mesh, at, yaw);
        go.tag = tag;
        foreach (var box in model.boxes)
        {
            var c = go.AddComponent<BoxCollider>();
            c.center = box.center;
            c.size = box.size;
        }
    }

    /// <summary>A band from <paramref name="from"/> to <paramref name="to"/> between two offsets across it, lifted over the ground it follows.</summary>
    private static void Strip(MeshBuilder b, ValleyTerrain terrain, Vector2 from, Vector2 to, float left, float right, float lift, Color color)
    {
        var d = to - from;
        float length = d.magnitude;
        if (length < 0.01f) return;
        var dir = d / length;
        var side = new Vector2(dir.y, -dir.x);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / 3f));
        Vector3 P(Vector2 p) => new(p.x, terrain.GroundHeight(p.x, p.y) + lift, p.y);
        for (int i = 0; i < steps; i++)
        {
            var a = from + dir * (length * i / steps);
            var c = from + dir * (length * (i + 1) / steps);
            var q0 = P(a + side * left); var q1 = P(c + side * left); var q2 = P(c + side * right); var q3 = P(a + side * right);
            if (Mesh.FaceNormal(q0, q1, q2).y > 0f) b.AddQuad(q0, q1, q2, q3, color);
            else b.AddQuad(q3, q2, q1, q0, color);
        }
    }

    /// <summary>
    /// The player's nest on a roof: sandbags on the parapet either side of the firing gap, a crate of
    /// ammunition and spare bags beside the player, all at the height the vantage stands on.
    /// </summary>
    public static void RoofNest(BuildContext ctx, VantageSpec v)
    {
        var nest = ctx.Group(ctx.Root, "Vantage point");
        var p = v.PlayerStart;
        float floor = ctx.OnSurface(p).y + v.AboveGround;
        float yaw = v.RotXLimits.z;
        var rot = Quaternion.Euler(0f, yaw, 0f);
        Vector3 At(float right, float ahead, float up) => new Vector3(p.x, floor, p.y) + rot * new Vector3(right, up, ahead);
        void Put(string name, SolidModel model, Vector3 at, float turn, string tag) => Place(ctx, nest, name, model, at, turn, tag);
        // on the front parapet, which stands about a step ahead of the player
        foreach (float side in new[] { -1f, 1f })
            Put("Sandbags", VillageProps.SandbagWall(3.2f, 3, side < 0f ? 91 : 92), At(side * 3.3f, 0.85f, CityModels.ParapetHeight), yaw, "sand");
        // a second row a little back, where the player kneels
        foreach (float side in new[] { -1f, 1f })
            Put("Sandbags", VillageProps.SandbagWall(1.6f, 2, side < 0f ? 93 : 94), At(side * 2.4f, -0.4f, 0f), yaw + side * 70f, "sand");
        Put("Crates", VillageProps.CrateStack(1, 95), At(-2.6f, -2.2f, 0f), yaw + 20f, "wood");
        Put("Crates", VillageProps.CrateStack(2, 96), At(3.0f, -3.0f, 0f), yaw - 10f, "wood");
    }
}
