using System;
using Ridgeline.Content.Models;
using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

public static partial class DecorationKit
{
    /// <summary>The city's passes: the skyline of towers round the blocks, and lamps along its streets.</summary>
    private static void AddCityKinds()
    {
        Add("skyline", Skyline, "from", "to", "min_height", "max_height");
        Add("street_lamps", StreetLamps, "spacing", "height");
    }

    /// <summary>
    /// Towers of the rest of the city in a ring round the floor's middle, from "from" to "to" metres out,
    /// taller the farther they stand ("min_height" to "max_height"). Far off the field: no colliders, one
    /// mesh per quarter.
    /// </summary>
    private static void Skyline(BuildContext ctx, DecorationSpec d, Transform group)
    {
        var terrain = ctx.Terrain;
        var random = ctx.Random;
        var c = terrain.villageCenter;
        float from = d.Number("from", 170f), to = MathF.Max(from + 10f, d.Number("to", 420f));
        float low = d.Number("min_height", 14f), high = MathF.Max(low, d.Number("max_height", 70f));
        int count = d.Count > 0 ? d.Count : 90;
        var quarters = new MeshBuilder[4];
        for (int i = 0; i < 4; i++) quarters[i] = new MeshBuilder();
        for (int n = 0; n < count; n++)
        {
            float a = (float)random.NextDouble() * MathF.Tau;
            float r = from + (to - from) * (float)random.NextDouble();
            float x = c.x + MathF.Sin(a) * r, z = c.y + MathF.Cos(a) * r;
            float far = (r - from) / (to - from);
            float h = low + (high - low) * (0.35f * far + 0.65f * (float)random.NextDouble());
            float w = 12f + 14f * (float)random.NextDouble(), dep = 10f + 12f * (float)random.NextDouble();
            float yaw = MathF.Round((float)random.NextDouble() * 4f) * 90f + ((float)random.NextDouble() - 0.5f) * 10f;
            if (!ctx.Free(x, z, MathF.Max(w, dep) * 0.5f)) continue;
            float y = terrain.LowestUnder(new Vector2(x, z), new Vector2(w * 0.5f, dep * 0.5f), yaw) - 0.5f;
            int q = (x < c.x ? 0 : 1) + (z < c.y ? 0 : 2);
            CityModels.AddSkylineTower(quarters[q], new Vector3(x, y, z), w, dep, h, yaw, n + 1);
            ctx.KeepOut.Add(new Vector3(x, z, MathF.Max(w, dep) * 0.6f));
        }
        for (int i = 0; i < 4; i++)
            if (quarters[i].vertexCount > 0) ctx.Piece(group, "Skyline", quarters[i].ToMesh("Skyline"), Vector3.zero, 0f);
    }

    /// <summary>Lamp posts along both pavements of every street, one every "spacing" metres where the ground is free.</summary>
    private static void StreetLamps(BuildContext ctx, DecorationSpec d, Transform group)
    {
        float spacing = MathF.Max(6f, d.Number("spacing", 24f)), height = d.Number("height", 6f);
        int n = 0;
        foreach (var s in ctx.Layout.Structures)
        {
            if (s.Kind != "street" || s.To is not { } to) continue;
            float width = s.Size.x > 0f ? s.Size.x : 8f;
            var dir = (to - s.At).normalized;
            float length = Vector2.Distance(s.At, to);
            var side = new Vector2(dir.y, -dir.x);
            for (float u = spacing * 0.5f; u < length; u += spacing)
            {
                foreach (float across in new[] { -1f, 1f })
                {
                    var at = s.At + dir * u + side * across * (width * 0.5f + 0.6f);
                    if (!ctx.Free(at.x, at.y, 0.4f)) continue;
                    // the arm reaches out over the road
                    float yaw = MathF.Atan2(side.x * across, side.y * across) * Mathf.Rad2Deg;
                    ctx.Solid(group, "Lamp post", TheatreModels.LampPost(height, n++), at, yaw, new Vector2(0.2f, 0.2f), "metal");
                }
            }
        }
    }
}
