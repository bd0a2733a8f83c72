/*
 * Fills the shared Kinds table with the builders for the port, mountain, forest and refinery
 * structures. The static constructor calls AddTheatreKinds once, and a kind name registered again
 * later replaces the earlier entry. Registering builds nothing: each lambda runs when a structure
 * of its kind is built, reads sizes from the spec with its own fallbacks, makes a seeded model and
 * passes it to the build context. Most kinds go through ctx.Solid; the quay, the boat and the
 * destructible house work out their own height and do by hand what they need besides.
 */
using System;
using Ridgeline.Content.Models;
using Ridgeline.Platform;
using Object = Ridgeline.Platform.Object;

namespace Ridgeline.Content.Environments;

public static partial class StructureKit
{
    /// <summary>
    /// DarkRoof roofs both the hut and the log cabin, so a change to it shows on both; the barracks
    /// takes the snow colour instead.
    /// </summary>
    private static readonly Color BarracksWall = new(0.36f, 0.42f, 0.34f), HutWall = new(0.52f, 0.40f, 0.28f), DarkRoof = new(0.24f, 0.22f, 0.21f);

    /// <summary>The kinds of the other theatres: the port, the mountain base, the forest camp and the refinery.</summary>
    private static void AddTheatreKinds()
    {
        Add("block", (ctx, s, seed) =>
        {
            // A spec with only a width gives a square, not the default depth: 12 alone makes 12 by
            // 12, and no size makes 9 by 8. Solid takes half extents, hence size * 0.5f below.
            var size = Size(s, 9f, 8f);
            ctx.Solid(ctx.Buildings, "Block", TheatreModels.Block(size.x, size.y, s.Floors, seed), s.At, s.Yaw, size * 0.5f, s.Tag ?? "Untagged");
        });
        Add("warehouse", (ctx, s, seed) =>
        {
            var size = Size(s, 14f, 10f);
            // The height comes from s.Height alone. The Height helper would read a lone size as a
            // height, so a warehouse of size 14 would also stand 14 high.
            ctx.Solid(ctx.Buildings, "Warehouse", TheatreModels.Warehouse(size.x, size.y, s.Height > 0f ? s.Height : 6f, seed), s.At, s.Yaw, size * 0.5f, s.Tag ?? "metal");
        });
        Add("hangar", (ctx, s, seed) =>
        {
            var size = Size(s, 16f, 14f);
            var model = TheatreModels.Warehouse(size.x, size.y, s.Height > 0f ? s.Height : 7f, seed, new Color(0.55f, 0.58f, 0.55f), TheatreModels.Snow);
            ctx.Solid(ctx.Buildings, "Hangar", model, s.At, s.Yaw, size * 0.5f, s.Tag ?? "metal");
        });
        Add("barracks", (ctx, s, seed) =>
        {
            var size = Size(s, 9f, 8f);
            ctx.Solid(ctx.Buildings, "Barracks", TheatreModels.Hut(size.x, size.y, s.Floors, seed, BarracksWall, TheatreModels.Snow, false), s.At, s.Yaw, size * 0.5f, s.Tag ?? "wood");
        });
        Add("hut", (ctx, s, seed) =>
        {
            var size = Size(s, 9f, 8f);
            ctx.Solid(ctx.Buildings, "Hut", TheatreModels.Hut(size.x, size.y, s.Floors, seed, HutWall, DarkRoof, false), s.At, s.Yaw, size * 0.5f, s.Tag ?? "wood");
        });
        Add("log_cabin", (ctx, s, seed) =>
        {
            var size = Size(s, 9f, 8f);
            ctx.Solid(ctx.Buildings, "Log cabin", TheatreModels.Hut(size.x, size.y, s.Floors, seed, TheatreModels.Log, DarkRoof, true), s.At, s.Yaw, size * 0.5f, s.Tag ?? "wood");
        });
        Add("tent", (ctx, s, seed) =>
        {
            var size = Size(s, 4f, 5f);
            ctx.Solid(ctx.Cover, "Tent", TheatreModels.Tent(size.x, size.y, seed), s.At, s.Yaw, size * 0.5f, s.Tag ?? "Untagged");
        });
        Add("radar_dome", (ctx, s, seed) =>
        {
            // Here the size is a radius, not a width: it goes to Solid unhalved, so 6 covers 12
            // across.
            float r = s.Size.x > 0f ? s.Size.x : 6f;
            ctx.Solid(ctx.Buildings, "Radar dome", TheatreModels.RadarDome(r, seed), s.At, s.Yaw, new Vector2(r, r), s.Tag ?? "metal");
        });
        // The count is held to 1 to 4: zero or less gives 1, and 7 gives 4. The footprint stays
        // the same for each count.
        Add("containers", (ctx, s, seed) =>
            ctx.Solid(ctx.Cover, "Shipping container", TheatreModels.ShippingContainers(s.Count > 0 ? Math.Min(s.Count, 4) : 1, seed), s.At, s.Yaw, new Vector2(1.25f, 3.1f), s.Tag ?? "metal"));
        Add("crane", (ctx, s, seed) =>
            ctx.Solid(ctx.Buildings, "Crane", TheatreModels.Crane(s.Height > 0f ? s.Height : 18f, seed), s.At, s.Yaw, new Vector2(5f, 5.5f), s.Tag ?? "metal"));
        AddLine("quay", (ctx, s, seed, mid, length, yaw) =>
        {
            // its top level with the bank it is built out from, whatever the water does under it
            var size = Size(s, 5f, 0f);
            var model = TheatreModels.Quay(length, size.x, s.Height > 0f ? s.Height : 4f, seed);
            // The ground is sampled at the middle of the line only, so the quay stays level even
            // where its ends lie higher or lower.
            float top = ctx.Terrain.GroundHeight(mid.x, mid.y);
            var go = ctx.Piece(ctx.Buildings, "Quay", model.mesh, new Vector3(mid.x, top - 0.25f, mid.y), yaw);
            go.tag = s.Tag ?? "Untagged";
            // Piece is given only the mesh, so the tag, the colliders and the keep-out entry are
            // added here by hand.
            AddBoxes(go, model);
            // Holds the middle on the ground plane and a reach round it: a quay 20 long keeps 11
            // clear.
            ctx.KeepOut.Add(new Vector3(mid.x, mid.y, length * 0.5f + 1f));
        });
        Add("boat", (ctx, s, seed) =>
        {
            var model = TheatreModels.Boat(s.Size.x > 0f ? s.Size.x : 9f, seed);
            var go = ctx.Piece(ctx.Cover, "Moored boat", model.mesh, ctx.OnSurface(s.At), s.Yaw);
            go.tag = s.Tag ?? "metal";
            AddBoxes(go, model);
        });
        Add("storage_tank", (ctx, s, seed) =>
        {
            float r = s.Size.x > 0f ? s.Size.x : 6f;
            ctx.Solid(ctx.Buildings, "Storage tank", TheatreModels.StorageTank(r, s.Height > 0f ? s.Height : 9f, seed), s.At, s.Yaw, new Vector2(r, r), s.Tag ?? "metal");
        });
        Add("flare_stack", (ctx, s, seed) =>
            ctx.Solid(ctx.Buildings, "Flare stack", TheatreModels.Stack(s.Height > 0f ? s.Height : 24f, true, seed), s.At, s.Yaw, new Vector2(1.2f, 1.2f), s.Tag ?? "metal"));
        Add("chimney", (ctx, s, seed) =>
            ctx.Solid(ctx.Buildings, "Chimney", TheatreModels.Stack(s.Height > 0f ? s.Height : 18f, false, seed), s.At, s.Yaw, new Vector2(1.2f, 1.2f), s.Tag ?? "Untagged"));
        // The model runs along its own x axis, which yaw turns onto the line, so half the length
        // comes first in the footprint.
        AddLine("pipe_rack", (ctx, s, seed, mid, length, yaw) =>
            ctx.Solid(ctx.Buildings, "Pipe rack", TheatreModels.PipeRack(length, seed), mid, yaw, new Vector2(length * 0.5f, 1.3f), s.Tag ?? "metal"));
        // Without a height of its own, a lone size counts as the height: size 3 gives a wall 3
        // high, while size 3 by 1 falls back to 2.2.
        AddLine("concrete_wall", (ctx, s, seed, mid, length, yaw) =>
            ctx.Solid(ctx.Buildings, "Concrete wall", TheatreModels.ConcreteWall(length, Height(s, 2.2f), seed), mid, yaw, new Vector2(length * 0.5f, 0.2f), s.Tag ?? "Untagged"));
        AddLine("log_wall", (ctx, s, seed, mid, length, yaw) =>
            ctx.Solid(ctx.Buildings, "Log wall", TheatreModels.LogWall(length, Height(s, 1.5f), seed), mid, yaw, new Vector2(length * 0.5f, 0.3f), s.Tag ?? "wood"));
        AddLine("fence", (ctx, s, seed, mid, length, yaw) =>
            ctx.Solid(ctx.Cover, "Fence", TheatreModels.Fence(length, Height(s, 2.2f), seed), mid, yaw, new Vector2(length * 0.5f, 0.1f), s.Tag ?? "metal"));
        Add("fir", (ctx, s, seed) =>
            ctx.Solid(ctx.Buildings, "Fir", TheatreModels.Fir(Height(s, 9f), seed, false), s.At, s.Yaw, new Vector2(0.4f, 0.4f), s.Tag ?? "wood"));
        Add("snowy_fir", (ctx, s, seed) =>
            ctx.Solid(ctx.Buildings, "Fir", TheatreModels.Fir(Height(s, 9f), seed, true), s.At, s.Yaw, new Vector2(0.4f, 0.4f), s.Tag ?? "wood"));
        Add("lamp_post", (ctx, s, seed) =>
            ctx.Solid(ctx.Cover, "Lamp post", TheatreModels.LampPost(Height(s, 6f), seed), s.At, s.Yaw, new Vector2(0.2f, 0.2f), s.Tag ?? "metal"));
        Add("destructible_house", (ctx, s, seed) =>
        {
            // a house that falls to the player's fire: it is taken down and removed, so never batched
            var size = Size(s, 8f, 7f);
            // Takes the lowest ground under the turned footprint, so that no corner hangs over a
            // slope.
            float y = ctx.Terrain.LowestUnder(s.At, size * 0.5f, s.Yaw);
            Support.DestructibleBuildings.Place(Support.DestructibleBuildings.House(size.x, size.y, Math.Min(2, s.Floors), seed), new Vector3(s.At.x, y, s.At.y), s.Yaw, ctx.Buildings);
            // Half the longer side plus a margin: the default 8 by 7 house keeps 5.5 clear.
            ctx.KeepOut.Add(new Vector3(s.At.x, s.At.y, MathF.Max(size.x, size.y) * 0.5f + 1.5f));
        });
    }

    /// <summary>
    /// Gives the object one box collider per part of the model. The boxes are in the model's own
    /// space, so they follow the object's position and yaw; a model without boxes gets no collider.
    /// </summary>
    private static void AddBoxes(GameObject go, SolidModel model)
    {
        foreach (var box in model.boxes)
        {
            var c = go.AddComponent<BoxCollider>();
            c.center = box.center;
            c.size = box.size;
        }
    }
}
