using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Models;

/// <summary>
/// Rolling ground around a level clearing, with mountains in the distance. The clearing is flat at
/// height 0. Beyond its sides and back the hills rise over a few metres; in front (towards smaller z,
/// where the camera stands) the ground stays low so that it never hides the clearing. Far off the
/// mountains take over.
/// </summary>
public sealed class Landscape
{
    /// <summary>The flat clearing.</summary>
    public float flatMinX = -40f, flatMaxX = 40f, flatMinZ = 0f, flatMaxZ = 60f;
    /// <summary>Distance over which the clearing's edge blends into the hills.</summary>
    public float edgeBlend = 16f;
    public float hillHeight = 6f;
    public float mountainHeight = 75f;
    /// <summary>Distance from the clearing at which the mountains begin to rise.</summary>
    public float mountainStart = 110f;
    public float seed = 1.7f;

    /// <summary>How far (x, z) lies outside the clearing; 0 inside.</summary>
    public float OutsideDistance(float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Max(flatMinX - x, x - flatMaxX));
        float dz = MathF.Max(0f, MathF.Max(flatMinZ - z, z - flatMaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Ground height at (x, z).</summary>
    public float Height(float x, float z)
    {
        float d = OutsideDistance(x, z);
        if (d <= 0f) return 0f;
        float s = seed;
        float wave = 0.55f * MathF.Sin(x * 0.045f + s) * MathF.Cos(z * 0.038f - s * 0.5f)
                   + 0.30f * MathF.Sin(x * 0.11f + z * 0.07f + s * 2f)
                   + 0.15f * MathF.Cos(x * 0.21f - z * 0.17f + s * 3f);
        // in front of the clearing only a gentle swell; at the sides and back real hills
        float side = Smooth((MathF.Abs(x - (flatMinX + flatMaxX) * 0.5f) - (flatMaxX - flatMinX) * 0.5f) / 25f);
        float back = Smooth((z - flatMinZ) / 20f);
        float relief = MathF.Max(0.12f, MathF.Max(side, back));
        float hills = (wave + 0.55f * relief) * hillHeight * relief;
        float rise = Smooth(d / edgeBlend);
        float far = Smooth((d - mountainStart) / (mountainStart * 2.5f));
        float ridges = MathF.Abs(MathF.Sin(x * 0.006f + s) * MathF.Cos(z * 0.005f + s * 0.3f))
                     + 0.5f * MathF.Abs(MathF.Sin(x * 0.017f - z * 0.013f + s));
        float mountains = (0.3f + ridges) * mountainHeight * far;
        return hills * rise + mountains;
    }

    private static float Smooth(float t)
    {
        t = Mathf.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    private readonly TerrainPalette _palette = new() { dryHeight = 16f, snowHeight = 95f, rockSlope = 34f, dirtSlope = 24f, variation = 0.045f };

    /// <summary>Grass in the clearing and on the hills, dry grass higher up, rock on steep slopes, snow on the peaks.</summary>
    public Color DefaultColor(TerrainSample s) => _palette.Evaluate(s);

    /// <summary>
    /// The near ground in 2-metre faceted cells over <paramref name="min"/>..<paramref name="max"/> (x, z),
    /// with a curtain under its edge that hides any gap to the far ground.
    /// </summary>
    public Mesh BuildDetail(Vector2 min, Vector2 max, Func<TerrainSample, Color>? color = null)
    {
        int nx = (int)MathF.Round((max.x - min.x) / 2f), nz = (int)MathF.Round((max.y - min.y) / 2f);
        var xs = new float[nx + 1];
        var zs = new float[nz + 1];
        for (int i = 0; i <= nx; i++) xs[i] = min.x + (max.x - min.x) * i / nx;
        for (int j = 0; j <= nz; j++) zs[j] = min.y + (max.y - min.y) * j / nz;
        var b = new MeshBuilder();
        b.AddTerrain(Height, xs, zs, color ?? DefaultColor);
        b.AddTerrainSkirt(Height, xs, zs, 4f, color ?? DefaultColor);
        return b.ToMesh("Landscape (near)");
    }

    /// <summary>
    /// The far ground and mountains over <paramref name="min"/>..<paramref name="max"/> in pieces of
    /// <paramref name="chunks"/> × <paramref name="chunks"/>, each in <paramref name="cell"/>-sized cells,
    /// leaving out the near patch (whose corners must lie on the grid). Pieces behind the camera are not
    /// drawn, so many pieces cost less than one big mesh.
    /// </summary>
    public Mesh[] BuildFar(Vector2 min, Vector2 max, float cell, int chunks, Rect nearPatch, Func<TerrainSample, Color>? color = null)
    {
        int nx = (int)MathF.Round((max.x - min.x) / cell), nz = (int)MathF.Round((max.y - min.y) / cell);
        chunks = Math.Max(1, chunks);
        var result = new System.Collections.Generic.List<Mesh>();
        for (int cx = 0; cx < chunks; cx++)
        {
            for (int cz = 0; cz < chunks; cz++)
            {
                int i0 = nx * cx / chunks, i1 = nx * (cx + 1) / chunks;
                int j0 = nz * cz / chunks, j1 = nz * (cz + 1) / chunks;
                var xs = new float[i1 - i0 + 1];
                var zs = new float[j1 - j0 + 1];
                for (int i = i0; i <= i1; i++) xs[i - i0] = min.x + cell * i;
                for (int j = j0; j <= j1; j++) zs[j - j0] = min.y + cell * j;
                var b = new MeshBuilder();
                b.AddTerrain(Height, xs, zs, color ?? DefaultColor, true, nearPatch);
                if (b.vertexCount > 0) result.Add(b.ToMesh($"Landscape (far {cx},{cz})"));
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// A curtain round the hole the far ground leaves for the near patch, following the far ground's
    /// coarse edge: with the near patch's own curtain, whichever edge is higher hides the gap below it.
    /// </summary>
    public Mesh BuildSeam(Rect nearPatch, float cell, Func<TerrainSample, Color>? color = null)
    {
        int hx = (int)MathF.Round(nearPatch.width / cell), hz = (int)MathF.Round(nearPatch.height / cell);
        var xs = new float[hx + 1];
        var zs = new float[hz + 1];
        for (int i = 0; i <= hx; i++) xs[i] = nearPatch.xMin + cell * i;
        for (int j = 0; j <= hz; j++) zs[j] = nearPatch.yMin + cell * j;
        return new MeshBuilder().AddTerrainSkirt(Height, xs, zs, 4f, color ?? DefaultColor).ToMesh("Landscape seam");
    }
}
