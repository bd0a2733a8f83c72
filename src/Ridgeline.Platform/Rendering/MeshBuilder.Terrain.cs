using System;

namespace Ridgeline.Platform;

/// <summary>What a terrain colour rule sees of one face (flat terrain) or vertex (smooth terrain).</summary>
public struct TerrainSample
{
    public Vector3 position;
    public Vector3 normal;
    /// <summary>Steepness in degrees: 0 is level, 90 a cliff.</summary>
    public float slope;
    /// <summary>A steady pseudo-random value in 0..1 for this face or vertex, to vary the colour.</summary>
    public float noise;
    public readonly float height => position.y;
}

/// <summary>Colours ground by height and slope: grass, dry grass higher up, dirt on slopes, rock on steep faces, snow on peaks.</summary>
public sealed class TerrainPalette
{
    public Color grass = new(0.38f, 0.56f, 0.25f);
    public Color dryGrass = new(0.60f, 0.60f, 0.32f);
    public Color dirt = new(0.55f, 0.44f, 0.30f);
    public Color rock = new(0.52f, 0.50f, 0.47f);
    public Color snow = new(0.93f, 0.94f, 0.96f);
    /// <summary>Height from which grass turns dry (blended over <see cref="blend"/> units).</summary>
    public float dryHeight = 12f;
    public float snowHeight = float.PositiveInfinity;
    public float dirtSlope = 24f;
    public float rockSlope = 38f;
    public float blend = 6f;
    /// <summary>How much each face's brightness varies (0 = none).</summary>
    public float variation = 0.07f;

    public Color Evaluate(TerrainSample s)
    {
        var c = Color.Lerp(grass, dryGrass, Mathf.InverseLerp(dryHeight - blend, dryHeight + blend, s.height));
        c = Color.Lerp(c, dirt, Mathf.InverseLerp(dirtSlope - 4f, dirtSlope + 4f, s.slope));
        c = Color.Lerp(c, rock, Mathf.InverseLerp(rockSlope - 4f, rockSlope + 4f, s.slope));
        if (!float.IsPositiveInfinity(snowHeight))
        {
            float snowy = Mathf.InverseLerp(snowHeight - blend, snowHeight + blend, s.height) * Mathf.InverseLerp(55f, 35f, s.slope);
            c = Color.Lerp(c, snow, snowy);
        }
        float k = 1f + (s.noise - 0.5f) * 2f * variation;
        return new Color(c.r * k, c.g * k, c.b * k, 1f);
    }
}

public sealed partial class MeshBuilder
{
    private static readonly TerrainPalette DefaultPalette = new();

    /// <summary>
    /// Ground over a grid whose lines stand at <paramref name="xs"/> and <paramref name="zs"/> (ascending;
    /// the spacing may vary, fine near the action and coarse far away). Heights come from the function.
    /// Flat terrain gives every triangle its own vertices and colour (the faceted look); smooth terrain
    /// shares vertices. Cells wholly inside <paramref name="hole"/> (x and z) are left out, for ground
    /// that another mesh covers.
    /// </summary>
    public MeshBuilder AddTerrain(Func<float, float, float> height, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs,
        Func<TerrainSample, Color>? color = null, bool flat = true, Rect? hole = null)
    {
        if (xs.Length < 2 || zs.Length < 2)
        {
            Debug.LogError($"MeshBuilder.AddTerrain: a grid needs at least 2 lines each way (got {xs.Length} by {zs.Length}); nothing added");
            return this;
        }
        var h = new float[xs.Length, zs.Length];
        for (int i = 0; i < xs.Length; i++)
            for (int j = 0; j < zs.Length; j++)
                h[i, j] = height(xs[i], zs[j]);
        return AddTerrainGrid(h, xs, zs, color, flat, hole);
    }

    /// <summary>Ground from a height map: heights[x, z] stands at origin + (x, 0, z) × cellSize.</summary>
    public MeshBuilder AddTerrain(float[,] heights, Vector3 origin, float cellSize, Func<TerrainSample, Color>? color = null, bool flat = true)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2 || !(cellSize > 0f))
        {
            Debug.LogError($"MeshBuilder.AddTerrain: a height map needs at least 2 by 2 samples and a positive cell size (got {nx} by {nz}, {cellSize}); nothing added");
            return this;
        }
        var xs = new float[nx];
        var zs = new float[nz];
        for (int i = 0; i < nx; i++) xs[i] = origin.x + i * cellSize;
        for (int j = 0; j < nz; j++) zs[j] = origin.z + j * cellSize;
        var h = new float[nx, nz];
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                h[i, j] = origin.y + heights[i, j];
        return AddTerrainGrid(h, xs, zs, color, flat, null);
    }

    private MeshBuilder AddTerrainGrid(float[,] h, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, Func<TerrainSample, Color>? color, bool flat, Rect? hole)
    {
        color ??= DefaultPalette.Evaluate;
        int nx = xs.Length, nz = zs.Length;
        if (flat)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                for (int j = 0; j < nz - 1; j++)
                {
                    if (hole is { } r && xs[i] >= r.xMin - 1e-3f && xs[i + 1] <= r.xMax + 1e-3f && zs[j] >= r.yMin - 1e-3f && zs[j + 1] <= r.yMax + 1e-3f)
                        continue;   // another mesh covers this cell
                    var a = new Vector3(xs[i], h[i, j], zs[j]);
                    var b = new Vector3(xs[i], h[i, j + 1], zs[j + 1]);
                    var c = new Vector3(xs[i + 1], h[i + 1, j + 1], zs[j + 1]);
                    var d = new Vector3(xs[i + 1], h[i + 1, j], zs[j]);
                    if (((i + j) & 1) == 0)
                    {
                        TerrainFace(a, b, c, color, Hash(i, j, 0));
                        TerrainFace(a, c, d, color, Hash(i, j, 1));
                    }
                    else
                    {
                        TerrainFace(a, b, d, color, Hash(i, j, 0));
                        TerrainFace(b, c, d, color, Hash(i, j, 1));
                    }
                }
            }
            return this;
        }

        int start = _v.Count;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                // normal from central differences of the neighbouring samples
                int il = Math.Max(0, i - 1), ir = Math.Min(nx - 1, i + 1);
                int jd = Math.Max(0, j - 1), ju = Math.Min(nz - 1, j + 1);
                float dhdx = (h[ir, j] - h[il, j]) / MathF.Max(1e-6f, xs[ir] - xs[il]);
                float dhdz = (h[i, ju] - h[i, jd]) / MathF.Max(1e-6f, zs[ju] - zs[jd]);
                var n = new Vector3(-dhdx, 1f, -dhdz).normalized;
                var p = new Vector3(xs[i], h[i, j], zs[j]);
                var s = new TerrainSample { position = p, normal = n, slope = Vector3.Angle(n, Vector3.up), noise = Hash(i, j, 2) };
                AddVertex(p, n, color(s), new Vector2((xs[i] - xs[0]) / (xs[nx - 1] - xs[0]), (zs[j] - zs[0]) / (zs[nz - 1] - zs[0])));
            }
        }
        for (int j = 0; j < nz - 1; j++)
        {
            for (int i = 0; i < nx - 1; i++)
            {
                if (hole is { } r && xs[i] >= r.xMin - 1e-3f && xs[i + 1] <= r.xMax + 1e-3f && zs[j] >= r.yMin - 1e-3f && zs[j + 1] <= r.yMax + 1e-3f)
                    continue;
                int a = start + j * nx + i, b = a + nx, c = b + 1, d = a + 1;
                AddTriangleIndices(a, b, c);
                AddTriangleIndices(a, c, d);
            }
        }
        return this;
    }

    /// <summary>
    /// A curtain hanging <paramref name="depth"/> below the edge of a terrain grid, facing both ways. Where
    /// a fine patch meets coarser ground the two edges do not match exactly; the curtain hides the gap.
    /// Its normals point up, so it shades like the ground it stands in for.
    /// </summary>
    public MeshBuilder AddTerrainSkirt(Func<float, float, float> height, ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, float depth, Func<TerrainSample, Color>? color = null)
    {
        color ??= DefaultPalette.Evaluate;
        int nx = xs.Length, nz = zs.Length;
        for (int i = 0; i < nx - 1; i++)
        {
            SkirtSegment(height, new Vector2(xs[i], zs[0]), new Vector2(xs[i + 1], zs[0]), depth, color);
            SkirtSegment(height, new Vector2(xs[i], zs[nz - 1]), new Vector2(xs[i + 1], zs[nz - 1]), depth, color);
        }
        for (int j = 0; j < nz - 1; j++)
        {
            SkirtSegment(height, new Vector2(xs[0], zs[j]), new Vector2(xs[0], zs[j + 1]), depth, color);
            SkirtSegment(height, new Vector2(xs[nx - 1], zs[j]), new Vector2(xs[nx - 1], zs[j + 1]), depth, color);
        }
        return this;
    }

    private void SkirtSegment(Func<float, float, float> height, Vector2 p, Vector2 q, float depth, Func<TerrainSample, Color> color)
    {
        var a = new Vector3(p.x, height(p.x, p.y), p.y);
        var b = new Vector3(q.x, height(q.x, q.y), q.y);
        var a0 = a - new Vector3(0, depth, 0);
        var b0 = b - new Vector3(0, depth, 0);
        var c = color(new TerrainSample { position = (a + b) * 0.5f, normal = Vector3.up, slope = 0f, noise = 0.5f });
        var up = Vector3.up;
        // both faces of the curtain
        int i = AddVertex(a0, up, c, Vector2.zero);
        AddVertex(a, up, c, Vector2.up);
        AddVertex(b, up, c, Vector2.one);
        AddVertex(b0, up, c, Vector2.right);
        AddTriangleIndices(i, i + 1, i + 2);
        AddTriangleIndices(i, i + 2, i + 3);
        AddTriangleIndices(i, i + 2, i + 1);
        AddTriangleIndices(i, i + 3, i + 2);
    }

    private void TerrainFace(Vector3 a, Vector3 b, Vector3 c, Func<TerrainSample, Color> color, float noise)
    {
        var n = Mesh.FaceNormal(a, b, c).normalized;
        if (n.y < 0f) { (b, c) = (c, b); n = -n; }
        var s = new TerrainSample { position = (a + b + c) / 3f, normal = n, slope = Vector3.Angle(n, Vector3.up), noise = noise };
        AddTriangle(a, b, c, color(s));
    }

    private static float Hash(int i, int j, int k)
    {
        uint h = (uint)i * 73856093u ^ (uint)j * 19349663u ^ (uint)k * 83492791u;
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Ground over an even grid from <paramref name="min"/> (x, z) across <paramref name="size"/>.</summary>
    public static Mesh Terrain(Func<float, float, float> height, Vector2 min, Vector2 size, int cellsX, int cellsZ,
        Func<TerrainSample, Color>? color = null, bool flat = true)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var xs = new float[cellsX + 1];
        var zs = new float[cellsZ + 1];
        for (int i = 0; i <= cellsX; i++) xs[i] = min.x + size.x * i / cellsX;
        for (int j = 0; j <= cellsZ; j++) zs[j] = min.y + size.y * j / cellsZ;
        return new MeshBuilder().AddTerrain(height, xs, zs, color, flat).ToMesh("Terrain");
    }

    /// <summary>Ground over grid lines at the given coordinates (see <see cref="GradedAxis"/>).</summary>
    public static Mesh Terrain(Func<float, float, float> height, float[] xs, float[] zs, Func<TerrainSample, Color>? color = null, bool flat = true)
        => new MeshBuilder().AddTerrain(height, xs, zs, color, flat).ToMesh("Terrain");

    /// <summary>Ground from a height map (heights[x, z], <paramref name="cellSize"/> apart, from <paramref name="origin"/>).</summary>
    public static Mesh Terrain(float[,] heights, Vector3 origin, float cellSize, Func<TerrainSample, Color>? color = null, bool flat = true)
        => new MeshBuilder().AddTerrain(heights, origin, cellSize, color, flat).ToMesh("Terrain");

    /// <summary>
    /// Grid lines that are <paramref name="innerStep"/> apart from <paramref name="innerMin"/> to
    /// <paramref name="innerMax"/> and grow by <paramref name="growth"/> per line outside, out to
    /// <paramref name="outerMin"/> and <paramref name="outerMax"/>: fine ground where the action is, coarse
    /// hills far off, without cracks between the two.
    /// </summary>
    public static float[] GradedAxis(float innerMin, float innerMax, float innerStep, float outerMin, float outerMax, float growth = 1.35f)
    {
        var list = new System.Collections.Generic.List<float>();
        float step = innerStep;
        float x = innerMin;
        var before = new System.Collections.Generic.List<float>();
        while (x > outerMin)
        {
            step *= growth;
            x = MathF.Max(outerMin, x - step);
            before.Add(x);
        }
        for (int i = before.Count - 1; i >= 0; i--) list.Add(before[i]);
        int inner = Math.Max(1, (int)MathF.Round((innerMax - innerMin) / innerStep));
        for (int i = 0; i <= inner; i++) list.Add(innerMin + (innerMax - innerMin) * i / inner);
        step = innerStep;
        x = innerMax;
        while (x < outerMax)
        {
            step *= growth;
            x = MathF.Min(outerMax, x + step);
            list.Add(x);
        }
        return list.ToArray();
    }
}
