/*
 * Scatters trees, rocks, snow drifts and reeds over a place's terrain by trial and rejection. The
 * static constructor calls AddTheatreKinds, which files each pass under its kind name. A pass
 * draws a random spot, drops it if a test fails, and otherwise adds the shape to one MeshBuilder
 * that becomes a single mesh at the end. The passes share ctx.Random, so one draw more or less
 * moves everything placed afterwards. Trees and rocks also write to ctx.KeepOut, which makes the
 * order of passes matter.
 */
using System;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

public static partial class DecorationKit
{
    /// <summary>Trees, grey rocks, snow drifts and reeds for the green, the snowbound and the wet places.</summary>
    private static void AddTheatreKinds()
    {
        // The trailing strings name the numbers the pass reads through d.Number; keep the two in
        // step.
        Add("firs", (ctx, d, g) => Trees(ctx, d, g, "Firs", (b, at, h, seed) => Props.AddPine(b, at, h, seed)), "on_floor", "snowy", "min_height");
        Add("broadleaf_trees", (ctx, d, g) => Trees(ctx, d, g, "Trees", (b, at, h, seed) => Props.AddBroadleaf(b, at, h, seed)), "on_floor", "min_height");
        Add("rocks", Rocks, "slope", "on_floor");
        Add("snow_mounds", SnowMounds);
        Add("reeds", Reeds);
    }

    /// <summary>
    /// Trees over the ground round the fighting, fewer on the floor and none higher up than the snow or
    /// below "min_height"; with "snowy" 1, snow on their branches. No colliders: they stand off the field.
    /// </summary>
    private static void Trees(BuildContext ctx, DecorationSpec d, Transform group, string name, Action<MeshBuilder, Vector3, float, int> add)
    {
        var terrain = ctx.Terrain;
        var random = ctx.Random;
        var area = terrain.nearPatch;
        int count = d.Count > 0 ? d.Count : 300;
        // MaxSize switches both limits: with MaxSize 0 a given MinSize is ignored and the range is
        // 6 to 13.
        float min = d.MaxSize > 0f ? d.MinSize : 6f, max = d.MaxSize > 0f ? d.MaxSize : 13f;
        float onFloor = d.Number("on_floor", 0.05f), minHeight = d.Number("min_height", float.MinValue);
        bool snowy = d.Number("snowy", 0f) > 0f;
        var b = new MeshBuilder();
        // The cap of 12 tries per tree ends the loop on crowded ground, so fewer than count may
        // stand. n counts only placed trees and doubles as the shape's seed.
        for (int attempt = 0, n = 0; attempt < count * 12 && n < count; attempt++)
        {
            float x = area.xMin + area.width * (float)random.NextDouble();
            float z = area.yMin + area.height * (float)random.NextDouble();
            float h = min + (max - min) * (float)random.NextDouble();
            // The second draw happens only where the mask exceeds 0.3, so changing that threshold
            // also shifts the later random numbers.
            if (terrain.VillageMask(x, z) > 0.3f && random.NextDouble() > onFloor) continue;
            float y = terrain.GroundHeight(x, z);
            if (y < minHeight || !ctx.Free(x, z, 1.5f) || Wet(ctx, x, z) || ValleyTerrain.DistanceTo(terrain.road, x, z) < 4f || ctx.InFieldOfFire(x, z)) continue;
            // Slope is rise per metre, so 0.8 means 2.4 m over a 3 m span, about 39 degrees.
            if (Slope(terrain, x, z) > 0.8f) continue;
            add(b, new Vector3(x, y - 0.1f, z), h, n);
            // Three shrinking cones sit at 0.48, 0.71 and 0.94 of the height: 4.8, 7.1 and 9.4 m
            // up a 10 m tree.
            if (snowy)
                for (int i = 0; i < 3; i++)
                    b.AddCone(new Vector3(x, y + h * (0.48f + 0.23f * i), z), h * (0.14f - i * 0.03f), h * 0.12f, TheatreModels.Snow, 7);
            // The vector holds x, z and a radius, not a position in space.
            ctx.KeepOut.Add(new Vector3(x, z, 1.2f));
            n++;
        }
        if (b.vertexCount > 0) ctx.Piece(group, name, b.ToMesh(name), Vector3.zero, 0f);
    }

    /// <summary>Grey boulders, thicker on the slopes, in one solid heap.</summary>
    private static void Rocks(BuildContext ctx, DecorationSpec d, Transform group)
    {
        var terrain = ctx.Terrain;
        var random = ctx.Random;
        var area = ctx.Layout.Playable;
        int count = d.Count > 0 ? d.Count : 120;
        float min = d.MaxSize > 0f ? d.MinSize : 0.6f, max = d.MaxSize > 0f ? d.MaxSize : 3f;
        float slope = d.Number("slope", 1.6f), onFloor = d.Number("on_floor", 0.15f);
        var b = new MeshBuilder();
        for (int attempt = 0, n = 0; attempt < count * 20 && n < count; attempt++)
        {
            float x = area.xMin + area.width * (float)random.NextDouble();
            float z = area.yMin + area.height * (float)random.NextDouble();
            // The power favours small rocks: a draw of 0.5 gives about 0.22, so 1.1 m in the
            // default range rather than 1.8 m.
            float size = min + (max - min) * (float)Math.Pow(random.NextDouble(), 2.2);
            // With the defaults, level ground gives 0.05 and a slope of 0.5 gives 0.85, cut to
            // about 0.13 on the floor.
            float chance = 0.05f + slope * Slope(terrain, x, z);
            if (terrain.VillageMask(x, z) > 0.2f) chance *= onFloor;
            if (random.NextDouble() > chance || !ctx.Free(x, z, size) || Wet(ctx, x, z)) continue;
            // Resting on the lowest ground under the footprint keeps the downhill edge from
            // hanging in the air.
            Props.AddRock(b, new Vector3(x, terrain.LowestUnder(new Vector2(x, z), new Vector2(size * 0.5f, size * 0.5f), 0f), z), size, n);
            ctx.KeepOut.Add(new Vector3(x, z, size * 0.6f));
            n++;
        }
        if (b.vertexCount > 0) ctx.SolidPiece(group, "Rocks", b.ToMesh("Rocks"));
    }

    /// <summary>Drifts of snow over the floor and the slopes, kept off the soldiers' ways.</summary>
    private static void SnowMounds(BuildContext ctx, DecorationSpec d, Transform group)
    {
        var terrain = ctx.Terrain;
        var random = ctx.Random;
        var area = ctx.Layout.Playable;
        int count = d.Count > 0 ? d.Count : 120;
        float min = d.MaxSize > 0f ? d.MinSize : 0.8f, max = d.MaxSize > 0f ? d.MaxSize : 3f;
        var b = new MeshBuilder();
        for (int attempt = 0, n = 0; attempt < count * 10 && n < count; attempt++)
        {
            float x = area.xMin + area.width * (float)random.NextDouble();
            float z = area.yMin + area.height * (float)random.NextDouble();
            float size = min + (max - min) * (float)random.NextDouble();
            // Accepted drifts add nothing to KeepOut, so they may overlap one another and do not
            // hold back later passes.
            if (!ctx.Free(x, z, size) || Wet(ctx, x, z)) continue;
            TheatreModels.AddSnowMound(b, new Vector3(x, terrain.GroundHeight(x, z) - 0.1f, z), size, n);
            n++;
        }
        if (b.vertexCount > 0) ctx.Piece(group, "Snow drifts", b.ToMesh("Snow drifts"), Vector3.zero, 0f);
    }

    /// <summary>Reeds along the river's banks, where the water meets the ground.</summary>
    private static void Reeds(BuildContext ctx, DecorationSpec d, Transform group)
    {
        var t = ctx.Terrain;
        // A leg needs two points; with fewer, the draw and the lookup of leg + 1 below would fail.
        if (t.wadi.Length < 2) return;
        var random = ctx.Random;
        int count = d.Count > 0 ? d.Count : 200;
        var b = new MeshBuilder();
        // Distance from the river's middle line: a half width of 4 and banks of 6 give 9.1.
        float bank = t.wadiHalfWidth + t.wadiBanks * 0.85f;
        for (int attempt = 0, n = 0; attempt < count * 6 && n < count; attempt++)
        {
            // Legs are equally likely whatever their length, so short ones get denser reeds.
            int leg = random.Next(t.wadi.Length - 1);
            var a = t.wadi[leg];
            var dir = t.wadi[leg + 1] - a;
            var at = a + dir * (float)random.NextDouble();
            var side = new Vector2(-dir.y, dir.x).normalized * (random.NextDouble() < 0.5 ? -bank : bank);
            at += side + new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 2f;
            // There is no Wet test here, as reeds may stand at the water's edge.
            if (!t.nearPatch.Contains(at) || !ctx.Free(at.x, at.y, 0.5f)) continue;
            VillageProps.AddReeds(b, new Vector3(at.x, t.GroundHeight(at.x, at.y), at.y), n);
            n++;
        }
        if (b.vertexCount > 0) ctx.Piece(group, "Reeds", b.ToMesh("Reeds"), Vector3.zero, 0f);
    }
}
