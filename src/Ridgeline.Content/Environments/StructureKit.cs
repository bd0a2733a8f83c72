using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Environments;

/// <summary>
/// The shared kit of structures every place is built from, by kind name. Each entry sets its model on
/// the lowest ground under its footprint with a box collider per part and the kind's surface tag (plain
/// masonry stays untagged: the mission tags it "blocker"); a structure's own "tag" overrides it.
/// </summary>
public static partial class StructureKit
{
    public static readonly Dictionary<string, StructureKind> Kinds = new();

    private static readonly Lazy<Template> LiveBarrel = new(() => Support.ExplosiveBarrels.Barrel());
    private static readonly Lazy<SolidModel> BarrelSpot = new(VillageProps.ExplosiveBarrel);

    /// <summary>Thickness of a watch tower's platform floor.</summary>
    public const float TowerFloor = 0.25f;

    static StructureKit()
    {
        Add("house", (ctx, s, seed) =>
        {
            var size = Size(s, 9f, 8f);
            var model = VillageBuildings.MudHouse(size.x, size.y, Math.Min(2, s.Floors), seed);
            ctx.Solid(ctx.Buildings, s.Floors > 1 ? "House (two storeys)" : "House", model, s.At, s.Yaw, size * 0.5f, s.Tag ?? "Untagged");
        });
        Add("mosque", (ctx, s, seed) =>
        {
            float size = s.Size.x > 0f ? s.Size.x : 12f;
            ctx.Solid(ctx.Buildings, "Prayer hall", VillageBuildings.Mosque(size, seed), s.At, s.Yaw, new Vector2(size * 0.5f + 2.5f, size * 0.5f + 1f), s.Tag ?? "Untagged");
        });
        Add("market", (ctx, s, seed) =>
        {
            int stalls = s.Count > 0 ? s.Count : 4;
            float half = stalls * 1.65f + 3.5f;
            ctx.Solid(ctx.Buildings, "Market", VillageBuildings.Market(stalls, 6f, seed), s.At, s.Yaw, new Vector2(half, 5f), s.Tag ?? "wood");
        });
        Add("shed", (ctx, s, seed) =>
        {
            var size = Size(s, 4f, 3f);
            ctx.Solid(ctx.Buildings, "Metal shed", VillageBuildings.MetalShed(size.x, size.y, seed), s.At, s.Yaw, size * 0.5f, s.Tag ?? "metal");
        });
        Kinds["tower"] = new StructureKind { PostsSentry = true, Build = Tower };
        Add("truck", (ctx, s, seed) =>
            ctx.Solid(ctx.Cover, "Truck wreck", VillageProps.TruckWreck(seed), s.At, s.Yaw, new Vector2(1f, 2.6f), s.Tag ?? "metal"));
        Add("car", (ctx, s, seed) =>
            ctx.Solid(ctx.Cover, "Car wreck", VillageProps.CarWreck(seed), s.At, s.Yaw, new Vector2(0.9f, 2.1f), s.Tag ?? "metal"));
        AddLine("wall", (ctx, s, seed, mid, length, yaw) =>
        {
            var model = VillageBuildings.MudWall(length, Height(s, 2.2f), seed);
            ctx.Solid(ctx.Buildings, "Compound wall", model, mid, yaw, new Vector2(length * 0.5f, 0.3f), s.Tag ?? "Untagged");
        });
        AddLine("sandbags", (ctx, s, seed, mid, length, yaw) =>
        {
            var model = VillageProps.SandbagWall(length, s.Count > 0 ? s.Count : 3, seed);
            ctx.Solid(ctx.Cover, "Sandbags", model, mid, yaw, new Vector2(length * 0.5f, 0.25f), s.Tag ?? "sand");
        });
        Add("barrel", (ctx, s, seed) =>
        {
            // the solid finds the ground and keeps the streets clear; the live barrel takes its place
            var spot = ctx.Solid(ctx.Cover, "Explosive barrel", BarrelSpot.Value, s.At, s.Yaw, new Vector2(0.3f, 0.3f), "explosion_barrel");
            var at = spot.transform.position;
            Object.DestroyImmediate(spot);
            Support.ExplosiveBarrels.Place(LiveBarrel.Value, at, s.Yaw, ctx.Cover.transform);
        });
        Add("crates", (ctx, s, seed) =>
            ctx.Solid(ctx.Cover, "Crates", VillageProps.CrateStack(s.Count > 0 ? s.Count : 3, seed), s.At, s.Yaw, new Vector2(1.7f, 0.7f), s.Tag ?? "wood"));
        Add("palm", (ctx, s, seed) =>
            ctx.Solid(ctx.Buildings, "Date palm", VillageProps.Palm(s.Size.x > 0f ? s.Size.x : (s.Height > 0f ? s.Height : 7f), seed), s.At, s.Yaw, new Vector2(0.4f, 0.4f), s.Tag ?? "wood"));
        AddTheatreKinds();
        AddCityKinds();
    }

    // ---- registering ----

    public static void Add(string kind, Action<BuildContext, StructureSpec, int> build) => Kinds[kind] = new StructureKind { Build = build };

    /// <summary>A kind laid from "at" to "to": the builder gets the middle, the length and the heading of the line.</summary>
    public static void AddLine(string kind, Action<BuildContext, StructureSpec, int, Vector2, float, float> build) =>
        Kinds[kind] = new StructureKind
        {
            IsLine = true,
            Build = (ctx, s, seed) =>
            {
                var to = s.To ?? s.At + new Vector2(3f, 0f);
                var d = to - s.At;
                float length = MathF.Max(0.7f, d.magnitude);
                float yaw = MathF.Atan2(-d.y, d.x) * Mathf.Rad2Deg;
                build(ctx, s, seed, (s.At + to) * 0.5f, length, yaw);
            },
        };

    // ---- shared helpers ----

    public static Vector2 Size(StructureSpec s, float width, float depth) =>
        s.Size.x > 0f ? new Vector2(s.Size.x, s.Size.y > 0f ? s.Size.y : s.Size.x) : new Vector2(width, depth);

    public static float Height(StructureSpec s, float fallback) => s.Height > 0f ? s.Height : (s.Size.x > 0f && s.Size.y <= 0f ? s.Size.x : fallback);

    // ---- watch towers ----

    /// <summary>
    /// A timber watch tower with a platform a soldier is posted on (its post is recorded for the
    /// mission's sentries): the platform floor, plank walls on three sides and the roof are solid; the
    /// cabin between stays open, so the sentry can be seen and shot over the open front rail.
    /// </summary>
    private static void Tower(BuildContext ctx, StructureSpec s, int seed)
    {
        float height = s.Height > 0f ? s.Height : (s.Size.x > 0f ? s.Size.x : 6.5f);
        var mesh = Buildings.WatchTower(height, out float roofTop);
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
        var go = ctx.Solid(ctx.Buildings, "Watch tower", new SolidModel(mesh, boxes), s.At, s.Yaw, new Vector2(2.4f, 2.4f), s.Tag ?? "wood");
        ctx.TowerPosts.Add(go.transform.position + Quaternion.Euler(0f, s.Yaw, 0f) * new Vector3(0f, height + TowerFloor, -0.8f));
    }

    // ---- the vantage nest ----

    /// <summary>A little emplacement at the vantage point: sandbags either side of the view, a crate of ammunition, boulders and scrub round it.</summary>
    public static void SandbagNest(BuildContext ctx, VantageSpec v)
    {
        var nest = ctx.Group(ctx.Root, "Vantage point");
        var terrain = ctx.Terrain;
        var p = v.PlayerStart;
        float yaw = v.RotXLimits.z;
        var rot = Quaternion.Euler(0f, yaw, 0f);
        Vector2 At(float right, float ahead)
        {
            var o = rot * new Vector3(right, 0f, ahead);
            return new Vector2(p.x + o.x, p.y + o.z);
        }
        // a low wall of sandbags either side of the firing gap, a few steps ahead
        foreach (float side in new[] { -1f, 1f })
        {
            var from = At(side * 1.7f, 4.8f);
            var to = At(side * 5.2f, 4.0f);
            var d = to - from;
            ctx.Solid(nest, "Sandbags", VillageProps.SandbagWall(d.magnitude, 3, side < 0f ? 91 : 92), (from + to) * 0.5f,
                MathF.Atan2(-d.y, d.x) * Mathf.Rad2Deg, new Vector2(d.magnitude * 0.5f, 0.25f), "sand");
        }
        ctx.Solid(nest, "Crates", VillageProps.CrateStack(1, 93), At(-2.4f, -1.6f), yaw + 20f, new Vector2(0.6f, 0.6f), "wood");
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
            ctx.KeepOut.Add(new Vector3(at.x, at.y, o.size * 0.6f));
        }
        ctx.SolidPiece(nest, "Outcrop", rocks.ToMesh("Outcrop"));
        // scrub on the crest round the position
        var scrub = new MeshBuilder();
        for (int i = 0; i < 30; i++)
        {
            float a = Tint.Hash(94, i) * MathF.Tau, r = 7f + 26f * Tint.Hash(95, i);
            var at = new Vector2(p.x + MathF.Cos(a) * r, p.y + MathF.Sin(a) * r);
            VillageProps.AddScrub(scrub, new Vector3(at.x, terrain.GroundHeight(at.x, at.y) - 0.05f, at.y), 0.7f + 0.6f * Tint.Hash(96, i), 800 + i);
        }
        ctx.Piece(nest, "Scrub", scrub.ToMesh("Scrub"), Vector3.zero, 0f);
    }
}
