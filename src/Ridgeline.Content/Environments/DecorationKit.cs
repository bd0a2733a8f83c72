using System;
using System.Collections.Generic;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

/// <summary>
/// The decoration passes, by kind name: scenery scattered over the ground round the fighting or laid
/// along the terrain's features, kept off every structure, soldier point and vantage point. All passes of
/// one place draw from one random source in file order, so a place looks the same every time.
/// </summary>
public static partial class DecorationKit
{
    public static readonly Dictionary<string, DecorationKind> Kinds = new();

    static DecorationKit()
    {
        Add("boulders", Boulders, "slope", "on_floor", "riverbed");
        Add("scrub", Scrub, "from_x", "to_x", "from_z", "to_z", "on_floor", "attempts");
        Add("dunes", Dunes);
        Add("telegraph_line", TelegraphLine, "spacing", "height", "from_z");
        AddTheatreKinds();
        AddCityKinds();
    }

    public static void Add(string kind, Action<BuildContext, DecorationSpec, Transform> build, params string[] numbers) =>
        Kinds[kind] = new DecorationKind { Build = build, Params = numbers };

    private static float Slope(ValleyTerrain terrain, float x, float z)
    {
        float hx = terrain.GroundHeight(x + 1.5f, z) - terrain.GroundHeight(x - 1.5f, z);
        float hz = terrain.GroundHeight(x, z + 1.5f) - terrain.GroundHeight(x, z - 1.5f);
        return MathF.Sqrt(hx * hx + hz * hz) / 3f;
    }

    /// <summary>
    /// Boulders over the playable ground, thicker on the slopes and rare on the floor, in four solid heaps
    /// (one per quarter round the floor's middle); with "riverbed" 1, stones washed down the riverbed too.
    /// </summary>
    private static void Boulders(BuildContext ctx, DecorationSpec d, Transform group)
    {
        var terrain = ctx.Terrain;
        var random = ctx.Random;
        var area = ctx.Layout.Playable;
        int count = d.Count > 0 ? d.Count : 150;
        float min = d.MaxSize > 0f ? d.MinSize : 0.5f, max = d.MaxSize > 0f ? d.MaxSize : 2.9f;
        float slope = d.Number("slope", 1.6f), onFloor = d.Number("on_floor", 0.15f);
        var c = terrain.villageCenter;
        var heaps = new MeshBuilder[4];
        for (int i = 0; i < 4; i++) heaps[i] = new MeshBuilder();
        int Heap(float x, float z) => (x < c.x ? 0 : 1) + (z < c.y - 72f ? 0 : 2);
        int placed = 0;
        for (int attempt = 0; attempt < count * 20 && placed < count; attempt++)
        {
            float x = area.xMin + area.width * (float)random.NextDouble();
            float z = area.yMin + area.height * (float)random.NextDouble();
            float size = min + (max - min) * (float)Math.Pow(random.NextDouble(), 2.2);
            float inVillage = terrain.VillageMask(x, z);
            float chance = 0.05f + slope * Slope(terrain, x, z);
            if (inVillage > 0.2f) chance *= onFloor;
            if (random.NextDouble() > chance || !ctx.Free(x, z, size)) continue;
            float y = terrain.LowestUnder(new Vector2(x, z), new Vector2(size * 0.5f, size * 0.5f), 0f);
            VillageProps.AddBoulder(heaps[Heap(x, z)], new Vector3(x, y, z), size, placed);
            ctx.KeepOut.Add(new Vector3(x, z, size * 0.6f));
            placed++;
        }
        if (d.Number("riverbed", 0f) > 0f)
        {
            var wadi = terrain.wadi;
            for (int i = 0; i + 1 < wadi.Length; i++)
            {
                var a = wadi[i];
                var dir = wadi[i + 1] - a;
                int n = (int)(dir.magnitude / 6f);
                for (int k = 0; k < n; k++)
                {
                    var at = a + dir * ((k + (float)random.NextDouble()) / n);
                    at += new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 5f;
                    float size = 0.3f + 0.8f * (float)random.NextDouble();
                    if (!area.Contains(at) || !ctx.Free(at.x, at.y, size)) continue;
                    float y = terrain.LowestUnder(at, new Vector2(size * 0.5f, size * 0.5f), 0f);
                    VillageProps.AddBoulder(heaps[Heap(at.x, at.y)], new Vector3(at.x, y, at.y), size, 1000 + placed++);
                }
            }
        }
        for (int i = 0; i < 4; i++)
            if (heaps[i].vertexCount > 0) ctx.SolidPiece(group, "Boulders", heaps[i].ToMesh("Boulders"));
    }

    /// <summary>Dry scrub everywhere on the open ground, a little on the floor; never on the road. It blocks nothing, so the quality may thin it.</summary>
    private static void Scrub(BuildContext ctx, DecorationSpec d, Transform group)
    {
        var terrain = ctx.Terrain;
        var random = ctx.Random;
        var near = terrain.nearPatch;
        float x0 = d.Number("from_x", near.xMin), x1 = d.Number("to_x", near.xMax);
        float z0 = d.Number("from_z", near.yMin), z1 = d.Number("to_z", near.yMax);
        float onFloor = d.Number("on_floor", 0.15f);
        int count = d.Count > 0 ? d.Count : 230;
        float min = d.MaxSize > 0f ? d.MinSize : 0.6f, max = d.MaxSize > 0f ? d.MaxSize : 1.5f;
        var scrub = new MeshBuilder();
        int attempts = (int)d.Number("attempts", count * 9);
        for (int attempt = 0, n = 0; attempt < attempts && n < count; attempt++)
        {
            float x = x0 + (x1 - x0) * (float)random.NextDouble();
            float z = z0 + (z1 - z0) * (float)random.NextDouble();
            float size = min + (max - min) * (float)random.NextDouble();
            if (terrain.VillageMask(x, z) > 0.5f && random.NextDouble() > onFloor) continue;
            if (ValleyTerrain.DistanceTo(terrain.road, x, z) < 3f || !ctx.Free(x, z, size) || Wet(ctx, x, z)) continue;
            // the quality's decoration density thins the bushes evenly; the draws stay the same, so the rest keeps its place
            if ((n * 0.618034f) % 1f < QualitySettings.decorationDensity)
                VillageProps.AddScrub(scrub, new Vector3(x, terrain.GroundHeight(x, z) - 0.05f, z), size, n);
            n++;
        }
        ctx.Piece(group, "Scrub", scrub.ToMesh("Scrub"), Vector3.zero, 0f);
    }

    /// <summary>Under standing water (the river's or the pond's).</summary>
    internal static bool Wet(BuildContext ctx, float x, float z) => ctx.OnSurface(new Vector2(x, z)).y > ctx.Terrain.GroundHeight(x, z) + 0.05f;

    /// <summary>Drifts of sand heaped on the ground: items [x, z, half width, half depth, height, yaw]; solid, "sand".</summary>
    private static void Dunes(BuildContext ctx, DecorationSpec d, Transform group)
    {
        foreach (var item in d.Items)
        {
            if (item.Length < 6) continue;
            var at = new Vector2(item[0], item[1]);
            var half = new Vector2(item[2], item[3]);
            if (!ctx.Free(at.x, at.y, MathF.Max(half.x, half.y))) continue;
            ctx.SolidPiece(group, "Dune", VillageProps.Dune(ctx.Terrain, at, half, item[4], item[5], (int)at.x), "sand");
        }
    }

    /// <summary>A telegraph line along the road, a pole every "spacing" metres from "from_z" on, three wires between.</summary>
    private static void TelegraphLine(BuildContext ctx, DecorationSpec d, Transform group)
    {
        var road = ctx.Terrain.road;
        float spacing = d.Number("spacing", 35f), height = d.Number("height", 7f), fromZ = d.Number("from_z", float.MinValue);
        var wires = new MeshBuilder();
        Vector3? last = null;
        float travelled = 0f;
        for (int i = 0; i + 1 < road.Length; i++)
        {
            var a = road[i];
            var b = road[i + 1];
            float len = Vector2.Distance(a, b);
            var dir = (b - a) / len;
            var side = new Vector2(dir.y, -dir.x) * 5f;
            for (float t = (spacing - travelled % spacing) % spacing; t < len; t += spacing)
            {
                var at = a + dir * t + side;
                if (at.y < fromZ) continue;
                float yaw = MathF.Atan2(dir.x, dir.y) * Mathf.Rad2Deg + 90f;
                var pole = VillageProps.TelegraphPole(height, (int)at.y);
                var go = ctx.Solid(group, "Telegraph pole", pole, at, yaw, new Vector2(0.2f, 0.2f), "wood");
                var top = go.transform.position + new Vector3(0f, height - 0.3f, 0f);
                var across = go.transform.rotation * Vector3.forward;
                if (last is { } prev)
                    for (int w = -1; w <= 1; w++)
                        wires.AddCylinder(prev + across * (w * 0.65f), top + across * (w * 0.65f), 0.02f, new Color(0.18f, 0.16f, 0.15f), 3, false);
                last = top;
            }
            travelled += len;
        }
        if (wires.vertexCount > 0) ctx.Piece(group, "Telegraph wires", wires.ToMesh("Wires"), Vector3.zero, 0f);
    }
}
