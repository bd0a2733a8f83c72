using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Content.Models;

/// <summary>
/// A valley as a height function: a flat floor where the fighting is, the ridge the player holds in
/// front of it (towards -Z), hills on both sides and behind, a riverbed winding across the foreground
/// (dry, or holding water up to <see cref="riverWater"/>) into an optional pond, and far mountains that
/// the haze swallows. Every number and colour is a field, so one class serves the desert village, a
/// snowbound base or a river port alike; the defaults are the desert valley. The ground is cut into a fine patch where the
/// action is (it gets a collider) and a coarse ring round it out to the horizon; both share the grid
/// lines where they meet, so there are no cracks. <see cref="GroundHeight"/> answers the height of the
/// built mesh itself (the same triangles), so things placed on it neither float nor sink.
/// </summary>
public sealed class ValleyTerrain
{
    // ---- the shape of the valley ----

    /// <summary>Centre and half-sizes of the flat village floor (x, z).</summary>
    public Vector2 villageCenter = new(0f, 12f);
    public Vector2 villageHalfSize = new(78f, 66f);
    /// <summary>The player's ridge: its crest line runs along x at about this z.</summary>
    public float ridgeZ = -140f;
    public float ridgeHeight = 27f;
    /// <summary>Where the hills on both sides begin to rise, measured from the valley's middle.</summary>
    public float sideHillStart = 100f;
    public float backHillStart = 100f;
    public float sideHillHeight = 34f;
    public float backHillHeight = 42f;
    /// <summary>Height of the low ridges of the far mountains and how much higher their peaks reach.</summary>
    public float mountainBase = 60f;
    public float mountainPeaks = 150f;
    /// <summary>Distance from the village at which the far mountains begin.</summary>
    public float mountainStart = 380f;
    /// <summary>The pond at the riverbed's end; a radius of 0 leaves it out.</summary>
    public Vector2 pondCenter = new(68f, -32f);
    public float pondRadius = 12f;
    /// <summary>Height of the pond's still water (the banks round it stand at about 0).</summary>
    public float waterLevel = -1.05f;

    /// <summary>The riverbed's course (x, z), from the western hills to the pond; empty: none.</summary>
    public Vector2[] wadi =
    {
        new(-330f, -20f), new(-220f, -55f), new(-150f, -66f), new(-90f, -58f), new(-40f, -68f),
        new(10f, -64f), new(42f, -54f), new(60f, -40f), new(68f, -32f),
    };

    /// <summary>The bed's half width where it is flat, the width of its banks and its depth far from and near the pond.</summary>
    public float wadiHalfWidth = 3.5f, wadiBanks = 5.5f, wadiDepth = 1.7f, wadiDepthNearPond = 0.85f;
    /// <summary>Height of the water standing in the riverbed, or null for a dry bed.</summary>
    public float? riverWater;

    /// <summary>The dirt road that comes down from the hills behind the village (x, z); empty: none.</summary>
    public Vector2[] road =
    {
        new(-8f, 2f), new(-6f, 60f), new(6f, 100f), new(30f, 150f), new(44f, 210f), new(70f, 300f), new(90f, 420f),
    };

    // ---- the grid ----

    /// <summary>The patch with a collider (x min, z min, width, depth): every spawn and soldier point lies on it.</summary>
    public Rect nearPatch = new(-150f, -195f, 300f, 345f);
    /// <summary>Where the cells are finest: the village, the ridge's face and the ground between.</summary>
    public Rect finePatch = new(-102f, -138f, 204f, 252f);
    public const float FineCell = 3f;
    public const float FarExtent = 1400f;

    private float[]? _xs, _zs, _nearXs, _nearZs;
    private float[,]? _nearHeights;

    public float[] GridX => _xs ??= Axis(finePatch.xMin, finePatch.xMax, nearPatch.xMin, nearPatch.xMax);
    public float[] GridZ => _zs ??= Axis(finePatch.yMin, finePatch.yMax, nearPatch.yMin, nearPatch.yMax);

    /// <summary>
    /// Grid lines 3 m apart over the fine stretch, growing slowly out to the edges of the collider patch
    /// (which are grid lines themselves) and quickly beyond them out to the horizon.
    /// </summary>
    private static float[] Axis(float fineMin, float fineMax, float patchMin, float patchMax)
    {
        var lines = new List<float>();
        int n = Math.Max(1, (int)MathF.Round((fineMax - fineMin) / FineCell));
        var low = new List<float>();
        float step = Grow(low, fineMin, -1f, patchMin, FineCell, 1.15f);
        Grow(low, patchMin, -1f, -FarExtent, step, 1.3f);
        for (int i = low.Count - 1; i >= 0; i--) lines.Add(low[i]);
        for (int i = 0; i <= n; i++) lines.Add(fineMin + (fineMax - fineMin) * i / n);
        step = Grow(lines, fineMax, 1f, patchMax, FineCell, 1.15f);
        Grow(lines, patchMax, 1f, FarExtent, step, 1.3f);
        return lines.ToArray();
    }

    /// <summary>Adds lines from <paramref name="from"/> towards <paramref name="to"/> with steps growing by a factor, ending exactly on it; returns the last step.</summary>
    private static float Grow(List<float> into, float from, float dir, float to, float step, float growth)
    {
        float x = from;
        while (dir * (to - x) > 1e-3f)
        {
            step *= growth;
            float next = x + dir * step;
            if (dir * (to - next) < step * 0.5f) next = to;   // no sliver at the end
            into.Add(next);
            x = next;
        }
        return step;
    }

    private float[] NearX => _nearXs ??= Inside(GridX, nearPatch.xMin, nearPatch.xMax);
    private float[] NearZ => _nearZs ??= Inside(GridZ, nearPatch.yMin, nearPatch.yMax);

    private static float[] Inside(float[] lines, float min, float max)
    {
        int first = -1, last = -1;
        for (int i = 0; i < lines.Length; i++)
        {
            if (first < 0 && lines[i] >= min - 1e-3f) first = i;
            if (lines[i] <= max + 1e-3f) last = i;
        }
        var r = new float[last - first + 1];
        Array.Copy(lines, first, r, 0, r.Length);
        return r;
    }

    // ---- height ----

    /// <summary>How much of the flat village floor (1) or the open valley (0) a point belongs to.</summary>
    public float VillageMask(float x, float z)
    {
        float u = (x - villageCenter.x) / villageHalfSize.x, v = (z - villageCenter.y) / villageHalfSize.y;
        float e = MathF.Sqrt(u * u + v * v);
        return 1f - Smooth((e - 0.78f) / 0.42f);
    }

    /// <summary>Height of the designed landscape at (x, z) (the mesh follows it between its grid lines).</summary>
    public float Height(float x, float z)
    {
        float open = 1.3f * Fbm(x * 0.012f + 3.1f, z * 0.012f - 1.7f, 4);
        float ripples = 0.35f * MathF.Sin(x * 0.07f + z * 0.045f + 1.3f * Fbm(x * 0.02f, z * 0.02f, 2));

        // the player's ridge: a broad back slope, a steeper face towards the village, rocks on the face
        float crest = ridgeZ + 9f * MathF.Sin(x * 0.011f + 0.6f) + 4f * MathF.Sin(x * 0.031f);
        float p = z - crest;
        // a flat-topped crest with a lip, then the face drops to the valley; the back slope is long and gentle
        float across = p > 0f ? p / 36f : -p / 70f;
        float profile = MathF.Exp(-MathF.Pow(across, p > 0f ? 3.2f : 2.2f));
        float along = 1f - Smooth((MathF.Abs(x) - 230f) / 140f);
        float ridge = ridgeHeight * profile * (0.72f + 0.28f * along)
                      * (1f + 0.14f * Fbm(x * 0.02f + 7f, 0.5f, 3));
        float face = Smooth(1f - MathF.Abs(across - 1f));   // the middle of the slopes
        ridge += 2.6f * face * Ridged(x * 0.045f, z * 0.05f);

        // hills either side and behind the village
        float dx = MathF.Abs(x - villageCenter.x);
        float side = sideHillHeight * Smooth((dx - sideHillStart) / 95f) * (0.7f + 0.45f * Fbm(x * 0.009f, z * 0.011f + 4f, 4));
        side += 6f * Smooth((dx - sideHillStart) / 60f) * Ridged(x * 0.02f + 2f, z * 0.025f);
        float back = backHillHeight * Smooth((z - villageCenter.y - backHillStart) / 120f) * (0.65f + 0.5f * Fbm(x * 0.008f - 2f, z * 0.01f, 4));
        back += 7f * Smooth((z - villageCenter.y - backHillStart) / 70f) * Ridged(x * 0.018f, z * 0.022f + 5f);
        float hills = SoftMax(SoftMax(ridge, side, 6f), back, 6f);

        // the horizon: a ring of mountains far off
        float d = MathF.Sqrt(x * x + (z - 40f) * (z - 40f));
        float far = Smooth((d - mountainStart) / 480f);
        float mountains = far * (mountainBase + mountainPeaks * Ridged(x * 0.0032f + 1.3f, z * 0.0036f - 0.4f)
                                      + 45f * Fbm(x * 0.01f, z * 0.01f, 3));

        float valley = hills + open + ripples + mountains;
        float village = 0.22f * Fbm(x * 0.03f, z * 0.03f, 2);
        float h = Mathf.Lerp(valley, village, VillageMask(x, z));

        // carved last: the dry riverbed, the pond's basin and the road's bed
        float toPond = Vector2.Distance(new Vector2(x, z), pondCenter);
        float depth = pondRadius > 0f ? Mathf.Lerp(wadiDepthNearPond, wadiDepth, Smooth((toPond - 10f) / 50f)) : wadiDepth;
        float wadiCut = wadi.Length > 1 ? depth * (1f - Smooth((DistanceTo(wadi, x, z) - wadiHalfWidth) / wadiBanks)) : 0f;
        float pondCut = pondRadius > 0f ? 2.3f * (1f - Smooth((toPond - pondRadius * 0.45f) / (pondRadius * 0.95f))) : 0f;
        h -= MathF.Max(wadiCut, pondCut);
        float onRoad = road.Length > 1 ? 1f - Smooth((DistanceTo(road, x, z) - 2.5f) / 6f) : 0f;
        if (onRoad > 0f && h > 0.5f) h = Mathf.Lerp(h, h * 0.92f, onRoad);
        return h;
    }

    /// <summary>
    /// The height of the built ground at (x, z): the same grid and the same triangle split as the mesh,
    /// so it matches what rays and feet meet (inside the fine patch; the designed height outside).
    /// </summary>
    public float GroundHeight(float x, float z)
    {
        var xs = NearX;
        var zs = NearZ;
        if (x < xs[0] || x > xs[^1] || z < zs[0] || z > zs[^1]) return Height(x, z);
        var h = _nearHeights ??= Sample(xs, zs);
        int i = Cell(xs, x), j = Cell(zs, z);
        float u = (x - xs[i]) / (xs[i + 1] - xs[i]), v = (z - zs[j]) / (zs[j + 1] - zs[j]);
        float ha = h[i, j], hb = h[i, j + 1], hc = h[i + 1, j + 1], hd = h[i + 1, j];
        if (((i + j) & 1) == 0)
            return v >= u ? ha + u * (hc - hb) + v * (hb - ha) : ha + u * (hd - ha) + v * (hc - hd);
        return u + v <= 1f ? ha + u * (hd - ha) + v * (hb - ha) : hc + (1f - u) * (hb - hc) + (1f - v) * (hd - hc);
    }

    /// <summary>The lowest ground under a rectangle (centre, half-sizes, turned by yaw degrees).</summary>
    public float LowestUnder(Vector2 center, Vector2 halfSize, float yaw)
    {
        var rot = Quaternion.Euler(0f, yaw, 0f);
        float low = float.PositiveInfinity;
        for (int a = -2; a <= 2; a++)
        {
            for (int b = -2; b <= 2; b++)
            {
                var local = rot * new Vector3(halfSize.x * a * 0.5f, 0f, halfSize.y * b * 0.5f);
                low = MathF.Min(low, GroundHeight(center.x + local.x, center.y + local.z));
            }
        }
        return low;
    }

    private float[,] Sample(float[] xs, float[] zs)
    {
        var h = new float[xs.Length, zs.Length];
        for (int i = 0; i < xs.Length; i++)
            for (int j = 0; j < zs.Length; j++)
                h[i, j] = Height(xs[i], zs[j]);
        return h;
    }

    private static int Cell(float[] lines, float at)
    {
        int i = Array.BinarySearch(lines, at);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, lines.Length - 2);
    }

    // ---- meshes ----

    /// <summary>The fine ground where the village, the ridge and every spawn point lie.</summary>
    public Mesh BuildNear()
    {
        var b = new MeshBuilder();
        b.AddTerrain(Height, NearX, NearZ, GroundColor);
        return b.ToMesh("Valley ground");
    }

    /// <summary>The coarse ground round the fine patch, out to the mountains on the horizon.</summary>
    public Mesh BuildFar()
    {
        var b = new MeshBuilder();
        b.AddTerrain(Height, GridX, GridZ, GroundColor, true, nearPatch);
        return b.ToMesh("Valley surroundings");
    }

    // ---- colour ----

    /// <summary>
    /// The ground's colours, by role: the open floor in two shades and its patches, the trodden floor
    /// where the fighting is, the lower and the steep slopes, the mountains, the riverbed, its banks,
    /// the damp and the reeds round the pond, the road; snow above <see cref="snowLine"/>.
    /// </summary>
    public Color Sand = new(0.90f, 0.77f, 0.56f);
    public Color PaleSand = new(0.94f, 0.84f, 0.65f);
    public Color Packed = new(0.80f, 0.66f, 0.49f);
    public Color Ochre = new(0.82f, 0.60f, 0.39f);
    public Color Rock = new(0.66f, 0.47f, 0.34f);
    public Color DarkRock = new(0.50f, 0.39f, 0.32f);
    public Color Mountain = new(0.64f, 0.53f, 0.46f);
    public Color Gravel = new(0.76f, 0.69f, 0.58f);
    public Color Bank = new(0.70f, 0.56f, 0.41f);
    public Color Damp = new(0.52f, 0.44f, 0.33f);
    public Color Reeds = new(0.50f, 0.55f, 0.30f);
    public Color Track = new(0.72f, 0.58f, 0.43f);
    public Color Scrub = new(0.70f, 0.66f, 0.45f);
    public Color Snow = new(0.93f, 0.95f, 0.98f);
    /// <summary>Height above which the ground turns white; null: no snow.</summary>
    public float? snowLine;

    /// <summary>Sand on the valley floor, ochre and rust rock on the slopes, gravel in the riverbed (by default).</summary>
    public Color GroundColor(TerrainSample s)
    {
        float x = s.position.x, z = s.position.z, y = s.position.y;
        float patchy = Fbm(x * 0.05f + 11f, z * 0.05f, 2) * 0.5f + 0.5f;
        var c = Blend(Sand, PaleSand, Smooth((patchy - 0.45f) / 0.3f));
        c = Blend(c, Scrub, Smooth((patchy - 0.72f) / 0.2f) * 0.45f * (1f - Smooth((y - 25f) / 20f)));
        c = Blend(c, Ochre, Smooth((y - 5f) / 16f) * 0.7f + Smooth((s.slope - 14f) / 10f) * 0.3f);
        c = Blend(c, Rock, Smooth((s.slope - 22f) / 12f));
        c = Blend(c, DarkRock, Smooth((s.slope - 38f) / 14f));
        c = Blend(c, Mountain, Smooth((y - 45f) / 90f) * 0.8f);
        // bare rock breaking through on the ridges and hills
        float outcrop = Smooth((Ridged(x * 0.06f + 3f, z * 0.06f) - 0.62f) / 0.2f) * Smooth((y - 8f) / 10f);
        c = Blend(c, Rock, outcrop * 0.55f);

        float village = VillageMask(x, z);
        c = Blend(c, Packed, village * 0.8f);
        if (snowLine is { } line)
            c = Blend(c, Snow, Smooth((y - line) / 6f) * (1f - 0.55f * Smooth((s.slope - 34f) / 12f)));
        float onRoad = road.Length > 1 ? 1f - Smooth((DistanceTo(road, x, z) - 2.2f) / 2.5f) : 0f;
        c = Blend(c, Track, onRoad * 0.85f);
        if (wadi.Length > 1)
        {
            float toWadi = DistanceTo(wadi, x, z);
            float widen = wadiHalfWidth - 3.5f;
            c = Blend(c, Bank, (1f - Smooth((toWadi - 6f - widen) / 3f)) * 0.7f);
            float bed = 1f - Smooth((toWadi - 3f - widen) / 2.5f);
            c = Blend(c, Tint.Shade(Gravel, 0.94f + 0.1f * s.noise), bed);
        }
        if (pondRadius > 0f)
        {
            float toPond = Vector2.Distance(new Vector2(x, z), pondCenter);
            c = Blend(c, Reeds, (1f - Smooth((toPond - pondRadius - 2f) / 4f)) * 0.75f);
            c = Blend(c, Damp, (1f - Smooth((toPond - pondRadius + 1f) / 3f)) * 0.9f);
        }

        float k = 1f + (s.noise - 0.5f) * 0.08f;
        return new Color(c.r * k, c.g * k, c.b * k, 1f);
    }

    private static Color Blend(Color a, Color b, float t) => Color.Lerp(a, b, t);

    // ---- helpers ----

    /// <summary>Distance from (x, z) to a path of line segments.</summary>
    public static float DistanceTo(Vector2[] path, float x, float z)
    {
        float best = float.PositiveInfinity;
        var p = new Vector2(x, z);
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.sqrMagnitude));
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    public static float Smooth(float t)
    {
        t = Mathf.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    private static float SoftMax(float a, float b, float k)
    {
        float h = Mathf.Clamp01(0.5f + 0.5f * (a - b) / k);
        return Mathf.Lerp(b, a, h) + k * h * (1f - h) * 0.5f;
    }

    /// <summary>A steady pseudo-random value in 0..1 for a lattice point.</summary>
    private static float Lattice(int x, int y)
    {
        uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u;
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise in -1..1.</summary>
    public static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Lattice(xi, yi), b = Lattice(xi + 1, yi), c = Lattice(xi, yi + 1), d = Lattice(xi + 1, yi + 1);
        return Mathf.Lerp(Mathf.Lerp(a, b, fx), Mathf.Lerp(c, d, fx), fy) * 2f - 1f;
    }

    /// <summary>Several octaves of noise, in about -1..1.</summary>
    public static float Fbm(float x, float y, int octaves)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Noise(x, y) * amp;
            norm += amp;
            amp *= 0.5f;
            x = x * 2.03f + 17.1f;
            y = y * 2.03f - 9.3f;
        }
        return sum / norm;
    }

    /// <summary>Sharp-crested noise in 0..1 (ridges and rocky ribs).</summary>
    public static float Ridged(float x, float y)
    {
        float a = 1f - MathF.Abs(Noise(x, y));
        float b = 1f - MathF.Abs(Noise(x * 2.1f + 5f, y * 2.1f - 3f));
        return a * a * 0.7f + b * b * 0.3f;
    }
}
