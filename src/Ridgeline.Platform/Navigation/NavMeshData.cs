using System;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Threading.Tasks;

namespace Ridgeline.Platform;

/// <summary>
/// A baked walkable grid: one ground height per cell, which cells an agent may stand on, and which
/// of its eight neighbours it can walk to from there. Cells are flat arrays indexed z * width + x.
/// Walkable cells that reach each other share a region number, so an unreachable goal is known at once.
/// </summary>
public sealed class NavMeshData
{
    internal const int MaxCells = 4096 * 4096;
    private const int TileCells = 8;

    // neighbour directions: four straight ones first, then the diagonals
    internal static readonly int[] DirX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    private enum CellState : byte { Void = 0, Ground = 1, Blocked = 2, Eroded = 3 }

    public int width { get; }
    public int depth { get; }
    public float cellSize { get; }
    /// <summary>The baked area (grows to whole cells).</summary>
    public Bounds area { get; }
    public NavBakeSettings settings { get; }
    public int walkableCellCount { get; private set; }
    /// <summary>Number of separate walkable islands.</summary>
    public int regionCount { get; private set; }
    public double bakeMilliseconds { get; private set; }
    /// <summary>Counts bakes in this world, so agents notice a new grid.</summary>
    public int version { get; internal set; }

    internal readonly float originX, originZ;
    internal readonly float[] heights;
    /// <summary>Bit d set: the neighbour in direction d can be walked to.</summary>
    internal readonly byte[] links;
    /// <summary>Island of each walkable cell; -1 where no agent can stand.</summary>
    internal readonly int[] regions;
    internal readonly int[] neighbourOffset = new int[8];

    private NavMeshData(Bounds area, NavBakeSettings settings, int w, int d)
    {
        this.settings = settings;
        cellSize = settings.cellSize;
        width = w;
        depth = d;
        originX = area.min.x;
        originZ = area.min.z;
        var size = new Vector3(w * cellSize, area.size.y, d * cellSize);
        this.area = new Bounds(new Vector3(originX + size.x * 0.5f, area.center.y, originZ + size.z * 0.5f), size);
        heights = new float[w * d];
        links = new byte[w * d];
        regions = new int[w * d];
        for (int k = 0; k < 8; k++) neighbourOffset[k] = DirZ[k] * w + DirX[k];
    }

    // ---- cell access ----

    public bool IsCellWalkable(int cx, int cz) => cx >= 0 && cz >= 0 && cx < width && cz < depth && regions[cz * width + cx] >= 0;

    /// <summary>Centre of a cell on the ground (its sampled height, even where it is not walkable).</summary>
    public Vector3 CellCenter(int cx, int cz)
    {
        int i = Math.Clamp(cz, 0, depth - 1) * width + Math.Clamp(cx, 0, width - 1);
        return new Vector3(originX + (cx + 0.5f) * cellSize, heights[i], originZ + (cz + 0.5f) * cellSize);
    }

    /// <summary>The cell under a point, even outside the grid.</summary>
    public void CellOf(Vector3 p, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((p.x - originX) / cellSize);
        cz = (int)MathF.Floor((p.z - originZ) / cellSize);
    }

    /// <summary>
    /// True when an agent may stand at the point: the cell under it is walkable and its ground lies
    /// no more than a step above the point nor more than an agent's height below it.
    /// </summary>
    public bool IsWalkable(Vector3 p) => RegionAt(p) >= 0;

    /// <summary>The island of the ground an agent at the point stands on; -1 where it stands on none.</summary>
    public int RegionAt(Vector3 p)
    {
        CellOf(p, out int cx, out int cz);
        if (!IsCellWalkable(cx, cz)) return -1;
        int i = cz * width + cx;
        float h = heights[i];
        return p.y <= h + settings.agentHeight && p.y >= h - settings.stepHeight ? regions[i] : -1;
    }

    internal int CellIndex(float x, float z)
    {
        int cx = (int)MathF.Floor((x - originX) / cellSize);
        int cz = (int)MathF.Floor((z - originZ) / cellSize);
        if (cx < 0 || cz < 0 || cx >= width || cz >= depth) return -1;
        return cz * width + cx;
    }

    internal Vector3 CenterOf(int i) => new(originX + (i % width + 0.5f) * cellSize, heights[i], originZ + (i / width + 0.5f) * cellSize);

    internal bool Linked(int i, int dir) => (links[i] & (1 << dir)) != 0;

    /// <summary>
    /// Ground height at (x, z) inside walkable cell <paramref name="i"/>: blended with the neighbours
    /// it links to, so an agent glides over slopes and steps instead of jumping per cell.
    /// </summary>
    internal float SurfaceHeight(int i, float x, float z)
    {
        float u = (x - originX) / cellSize - 0.5f;
        float v = (z - originZ) / cellSize - 0.5f;
        int cx = i % width, cz = i / width;
        float fx = u - cx, fz = v - cz;                 // -0.5 .. 0.5 inside the cell
        int sx = fx >= 0f ? 1 : -1, sz = fz >= 0f ? 1 : -1;
        float ax = MathF.Min(MathF.Abs(fx), 1f), az = MathF.Min(MathF.Abs(fz), 1f);
        float h0 = heights[i];
        float hx = Neighbour(i, sx > 0 ? 0 : 2, h0);
        float hz = Neighbour(i, sz > 0 ? 1 : 3, h0);
        int diag = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
        float hxz = Neighbour(i, diag, hx + hz - h0);
        float a = h0 + (hx - h0) * ax;
        float b = hz + (hxz - hz) * ax;
        return a + (b - a) * az;
    }

    private float Neighbour(int i, int dir, float fallback) => Linked(i, dir) ? heights[i + neighbourOffset[dir]] : fallback;

    /// <summary>Upward normal of the ground at a walkable cell, from the heights it links to.</summary>
    internal Vector3 NormalAt(int i)
    {
        float h = heights[i];
        float hl = Neighbour(i, 2, h), hr = Neighbour(i, 0, h), hb = Neighbour(i, 3, h), hf = Neighbour(i, 1, h);
        float sx = (Linked(i, 0) ? 1 : 0) + (Linked(i, 2) ? 1 : 0);
        float sz = (Linked(i, 1) ? 1 : 0) + (Linked(i, 3) ? 1 : 0);
        float dx = sx > 0 ? (hr - hl) / (sx * cellSize) : 0f;
        float dz = sz > 0 ? (hf - hb) / (sz * cellSize) : 0f;
        return new Vector3(-dx, 1f, -dz).normalized;
    }

    // ---- keeping a bake ----

    private const uint FileMagic = 0x564E4752;   // "RGNV"
    /// <summary>Raise when the grid's meaning changes, so grids kept from an older game are baked again.</summary>
    internal const int FileVersion = 1;

    /// <summary>The grid as bytes, to keep it for the next time the same place is built.</summary>
    public byte[] ToBytes()
    {
        using var ms = new System.IO.MemoryStream(width * depth * 9 + 64);
        using (var w = new System.IO.BinaryWriter(ms))
        {
            w.Write(FileMagic);
            w.Write(FileVersion);
            w.Write(width); w.Write(depth); w.Write(cellSize);
            var min = area.min; var max = area.max;
            w.Write(min.x); w.Write(min.y); w.Write(min.z); w.Write(max.x); w.Write(max.y); w.Write(max.z);
            w.Write(walkableCellCount); w.Write(regionCount);
            foreach (var h in heights) w.Write(h);
            w.Write(links);
            foreach (var r in regions) w.Write(r);
        }
        return ms.ToArray();
    }

    /// <summary>A grid kept by <see cref="ToBytes"/> for these settings; null when the bytes are not one (damaged, another version, other settings).</summary>
    public static NavMeshData? FromBytes(byte[] bytes, NavBakeSettings settings)
    {
        try
        {
            using var r = new System.IO.BinaryReader(new System.IO.MemoryStream(bytes, false));
            if (r.ReadUInt32() != FileMagic || r.ReadInt32() != FileVersion) return null;
            int w = r.ReadInt32(), d = r.ReadInt32();
            float cell = r.ReadSingle();
            var min = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var max = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            if (w <= 0 || d <= 0 || (long)w * d > MaxCells || cell != settings.cellSize) return null;
            if (bytes.Length != 4 + 4 + 12 + 24 + 8 + (long)w * d * 9) return null;
            var area = new Bounds();
            area.SetMinMax(min, max);
            var data = new NavMeshData(area, settings, w, d);
            data.walkableCellCount = r.ReadInt32();
            data.regionCount = r.ReadInt32();
            for (int i = 0; i < data.heights.Length; i++) data.heights[i] = r.ReadSingle();
            r.Read(data.links, 0, data.links.Length);
            for (int i = 0; i < data.regions.Length; i++) data.regions[i] = r.ReadInt32();
            return data;
        }
        catch (System.IO.EndOfStreamException) { return null; }
    }

    // ---- baking ----

    internal static NavMeshData? Bake(Bounds area, NavBakeSettings requested, INavGeometry geometry, Action<string> warn)
    {
        var s = requested.Validated(warn);
        Vector3 size = area.size;
        if (!(size.x > 0f && size.z > 0f) || float.IsInfinity(size.x) || float.IsInfinity(size.z) || float.IsNaN(size.y))
        {
            warn($"NavMesh.Bake: the area {area} has no ground extent; nothing was baked");
            return null;
        }
        double wCells = Math.Ceiling(size.x / s.cellSize), dCells = Math.Ceiling(size.z / s.cellSize);
        if (wCells * dCells > MaxCells)
        {
            warn($"NavMesh.Bake: {wCells} x {dCells} cells is more than the grid allows ({MaxCells}); use a larger cell size or a smaller area");
            return null;
        }
        var clock = Stopwatch.StartNew();
        var data = new NavMeshData(area, s, (int)wCells, (int)dCells);
        data.Build(geometry);
        data.bakeMilliseconds = clock.Elapsed.TotalMilliseconds;
        return data;
    }

    // The bake runs once per scene, long before the runtime would get round to optimising it: its
    // loops are compiled fully optimised from the start.
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    private void Build(INavGeometry geometry)
    {
        int n = width * depth;
        var state = new CellState[n];
        var slopeTan = new float[n];
        geometry.BeginBake(new NavGridLayout(originX, originZ, cellSize, width, depth, area.min.y, area.max.y), settings);
        try
        {
            bool parallel = geometry.SupportsParallelQueries;
            // 1. ground: one sample per cell centre
            if (parallel) Parallel.For(0, depth, cz => SampleRow(geometry, cz, state, slopeTan));
            else for (int cz = 0; cz < depth; cz++) SampleRow(geometry, cz, state, slopeTan);

            // 2. obstacles: a tile whose box is clear skips its per-cell capsule tests
            int tilesZ = (depth + TileCells - 1) / TileCells;
            if (parallel) Parallel.For(0, tilesZ, tz => CheckTileRow(geometry, tz, state));
            else for (int tz = 0; tz < tilesZ; tz++) CheckTileRow(geometry, tz, state);
        }
        finally { geometry.EndBake(); }

        // 3. straight links between neighbours an agent can step between
        Parallel.For(0, depth, cz => LinkRow(cz, state, slopeTan));

        // 4. keep away from edges: holes, too steep ground, and ledges or walls too high to step
        if (Erode(state)) Parallel.For(0, depth, cz => LinkRow(cz, state, slopeTan));

        // 5. diagonals, which read the straight links of the rows around them
        Parallel.For(0, depth, cz => DiagonalRow(cz, slopeTan));

        // 6. islands
        LabelRegions(state);
    }

    [MethodImpl(Hot)]
    private void SampleRow(INavGeometry geometry, int cz, CellState[] state, float[] slopeTan)
    {
        float top = area.max.y, bottom = area.min.y;
        float minNormalY = MathF.Cos(settings.maxSlope * Mathf.Deg2Rad) - 1e-4f;
        float cs = cellSize, ox = originX;
        float z = originZ + (cz + 0.5f) * cs;
        var h = heights;
        int row = cz * width;
        for (int cx = 0; cx < width; cx++)
        {
            int i = row + cx;
            if (geometry.SampleGround(ox + (cx + 0.5f) * cs, z, top, out float y, out Vector3 nrm) && y >= bottom && y <= top)
            {
                h[i] = y;
                float ny = nrm.y;
                if (ny >= minNormalY && ny > 0f)
                {
                    state[i] = CellState.Ground;
                    slopeTan[i] = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny)) / ny;
                }
            }
            else h[i] = bottom;
        }
    }

    [MethodImpl(Hot)]
    private void CheckTileRow(INavGeometry geometry, int tz, CellState[] state)
    {
        var s = settings;
        float cs = cellSize;
        float radius = MathF.Max(s.agentRadius, cs * 0.5f);
        float capsule = s.agentHeight - s.stepHeight;
        int tilesX = (width + TileCells - 1) / TileCells;
        var h = heights;
        for (int tx = 0; tx < tilesX; tx++)
        {
            int x0 = tx * TileCells, z0 = tz * TileCells;
            int x1 = Math.Min(x0 + TileCells, width), z1 = Math.Min(z0 + TileCells, depth);
            float lo = float.MaxValue, hi = float.MinValue;
            for (int cz = z0; cz < z1; cz++)
                for (int i = cz * width + x0, end = cz * width + x1; i < end; i++)
                {
                    if (state[i] != CellState.Ground) continue;
                    lo = MathF.Min(lo, h[i]);
                    hi = MathF.Max(hi, h[i]);
                }
            if (lo > hi) continue;   // no ground in this tile
            var boxMin = new Vector3(originX + x0 * cs - radius, lo + s.stepHeight, originZ + z0 * cs - radius);
            var boxMax = new Vector3(originX + x1 * cs + radius, hi + s.agentHeight, originZ + z1 * cs + radius);
            if (geometry.IsBoxClear((boxMin + boxMax) * 0.5f, (boxMax - boxMin) * 0.5f)) continue;
            for (int cz = z0; cz < z1; cz++)
                for (int cx = x0; cx < x1; cx++)
                {
                    int i = cz * width + cx;
                    if (state[i] != CellState.Ground) continue;
                    var foot = new Vector3(originX + (cx + 0.5f) * cs, h[i] + s.stepHeight, originZ + (cz + 0.5f) * cs);
                    if (geometry.IsBlocked(foot, radius, capsule)) state[i] = CellState.Blocked;
                }
        }
    }

    [MethodImpl(Hot)]
    private void LinkRow(int cz, CellState[] state, float[] slopeTan)
    {
        float step = settings.stepHeight, run = cellSize;
        int w = width;
        var h = heights;
        var l = links;
        bool up = cz + 1 < depth, down = cz > 0;
        for (int cx = 0, i = cz * w; cx < w; cx++, i++)
        {
            if (state[i] != CellState.Ground) { l[i] = 0; continue; }
            float hi = h[i], ti = slopeTan[i];
            int bits = 0;
            if (cx + 1 < w && CanStep(state, h, slopeTan, i + 1, hi, ti, step, run)) bits |= 1;
            if (up && CanStep(state, h, slopeTan, i + w, hi, ti, step, run)) bits |= 2;
            if (cx > 0 && CanStep(state, h, slopeTan, i - 1, hi, ti, step, run)) bits |= 4;
            if (down && CanStep(state, h, slopeTan, i - w, hi, ti, step, run)) bits |= 8;
            l[i] = (byte)bits;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CanStep(CellState[] state, float[] h, float[] slopeTan, int j, float hi, float ti, float step, float run)
        => state[j] == CellState.Ground && MathF.Abs(h[j] - hi) <= step + run * MathF.Max(ti, slopeTan[j]);

    [MethodImpl(Hot)]
    private void DiagonalRow(int cz, float[] slopeTan)
    {
        float step = settings.stepHeight, run = cellSize * MathF.Sqrt(2f);
        int w = width;
        var h = heights;
        var l = links;
        for (int cx = 0, i = cz * w; cx < w; cx++, i++)
        {
            int bits = l[i] & 0x0F;
            if (bits == 0) continue;
            float hi = h[i], ti = slopeTan[i];
            // no cutting corners: both straight ways round must be open too
            // +x+z: through +x (bit 0) and +z (bit 1)
            if ((bits & 3) == 3 && (l[i + 1] & 2) != 0 && (l[i + w] & 1) != 0 && Climb(h, slopeTan, i + w + 1, hi, ti, step, run)) bits |= 1 << 4;
            // -x+z: through -x (bit 2) and +z (bit 1)
            if ((bits & 6) == 6 && (l[i - 1] & 2) != 0 && (l[i + w] & 4) != 0 && Climb(h, slopeTan, i + w - 1, hi, ti, step, run)) bits |= 1 << 5;
            // -x-z: through -x (bit 2) and -z (bit 3)
            if ((bits & 12) == 12 && (l[i - 1] & 8) != 0 && (l[i - w] & 4) != 0 && Climb(h, slopeTan, i - w - 1, hi, ti, step, run)) bits |= 1 << 6;
            // +x-z: through +x (bit 0) and -z (bit 3)
            if ((bits & 9) == 9 && (l[i + 1] & 8) != 0 && (l[i - w] & 1) != 0 && Climb(h, slopeTan, i - w + 1, hi, ti, step, run)) bits |= 1 << 7;
            l[i] = (byte)bits;   // only the straight bits of other cells are read in this pass
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Climb(float[] h, float[] slopeTan, int j, float hi, float ti, float step, float run)
        => MathF.Abs(h[j] - hi) <= step + run * MathF.Max(ti, slopeTan[j]);

    /// <summary>
    /// Takes away ground an agent's body would hang over an edge from: cells within the agent radius of
    /// a hole or too steep a cell (whose edge is taken half a cell out from the hole's centre), and of an
    /// edge between two ground cells too far apart in height to step (taken halfway between them).
    /// Returns true when any cell went.
    /// </summary>
    [MethodImpl(Hot)]
    private bool Erode(CellState[] state)
    {
        float r = settings.agentRadius / cellSize;          // in cells
        float reach = r + 0.5f;
        int span = (int)MathF.Ceiling(reach);
        bool any = false;
        var l = links;
        for (int cz = 0; cz < depth; cz++)
        {
            for (int cx = 0; cx < width; cx++)
            {
                int i = cz * width + cx;
                var st = state[i];
                if (st == CellState.Void)
                {
                    if (TouchesGround(state, cx, cz)) any |= Stamp(state, cx, cz, 0f, 0f, reach, span);
                }
                else if (st == CellState.Ground || st == CellState.Eroded)
                {
                    // +x and +z only, so each edge is seen once
                    if (cx + 1 < width && IsGroundLike(state[i + 1]) && (l[i] & 1) == 0)
                        any |= Stamp(state, cx, cz, 0.5f, 0f, r, span);
                    if (cz + 1 < depth && IsGroundLike(state[i + width]) && (l[i] & 2) == 0)
                        any |= Stamp(state, cx, cz, 0f, 0.5f, r, span);
                }
            }
        }
        return any;
    }

    private static bool IsGroundLike(CellState s) => s == CellState.Ground || s == CellState.Eroded;

    /// <summary>Marks ground cells whose centre lies within <paramref name="reach"/> cells of the point (cx + ox, cz + oz).</summary>
    private bool Stamp(CellState[] state, int cx, int cz, float ox, float oz, float reach, int span)
    {
        bool any = false;
        float px = cx + ox, pz = cz + oz, reach2 = reach * reach;
        int x0 = Math.Max(0, cx - span), x1 = Math.Min(width - 1, cx + span + 1);
        int z0 = Math.Max(0, cz - span), z1 = Math.Min(depth - 1, cz + span + 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int j = z * width + x;
                if (state[j] != CellState.Ground) continue;
                if (ox == 0f && oz == 0f && x == cx && z == cz) continue;
                float dx = x - px, dz = z - pz;
                if (dx * dx + dz * dz >= reach2) continue;
                state[j] = CellState.Eroded;
                any = true;
            }
        return any;
    }

    private bool TouchesGround(CellState[] state, int cx, int cz)
    {
        for (int d = 0; d < 8; d++)
        {
            int nx = cx + DirX[d], nz = cz + DirZ[d];
            if (nx >= 0 && nz >= 0 && nx < width && nz < depth && state[nz * width + nx] == CellState.Ground) return true;
        }
        return false;
    }

    [MethodImpl(Hot)]
    private void LabelRegions(CellState[] state)
    {
        int n = width * depth;
        var stack = new int[Math.Max(16, n / 4)];
        int region = 0, walkable = 0;
        for (int i = 0; i < n; i++) regions[i] = state[i] == CellState.Ground ? int.MaxValue : -1;
        for (int seed = 0; seed < n; seed++)
        {
            if (regions[seed] != int.MaxValue) continue;
            int top = 0;
            stack[top++] = seed;
            regions[seed] = region;
            while (top > 0)
            {
                int i = stack[--top];
                walkable++;
                byte bits = links[i];
                for (int d = 0; d < 4; d++)   // the straight links alone join every island
                {
                    if ((bits & (1 << d)) == 0) continue;
                    int j = i + neighbourOffset[d];
                    if (regions[j] != int.MaxValue) continue;
                    regions[j] = region;
                    if (top == stack.Length) Array.Resize(ref stack, stack.Length * 2);
                    stack[top++] = j;
                }
            }
            region++;
        }
        regionCount = region;
        walkableCellCount = walkable;
    }
}
