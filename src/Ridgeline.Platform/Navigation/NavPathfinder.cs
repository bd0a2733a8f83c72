using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// Shortest ways over one baked grid: A* over the eight neighbours with the octile estimate, a binary
/// heap, and scratch arrays sized to the grid once, so a query allocates nothing. The cell path is then
/// pulled straight wherever the grid gives a clear line.
/// </summary>
internal sealed class NavPathfinder
{
    private static readonly float Sqrt2 = MathF.Sqrt(2f);
    // a hair over 1 makes the search prefer nodes nearer the goal among equal costs
    private const float HeuristicWeight = 1.0005f;

    private readonly NavMeshData _d;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;       // search generation that touched the cell
    private readonly int[] _heapPos;    // slot in the heap, -1 once taken out
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private int _heapCount;
    private int _generation;
    private readonly List<int> _cells = new(256);
    private readonly float[] _stepLength = new float[8];

    public int lastExpanded { get; private set; }

    public NavPathfinder(NavMeshData data)
    {
        _d = data;
        int n = data.width * data.depth;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _heapPos = new int[n];
        _heap = new int[n];
        _heapKey = new float[n];
        for (int k = 0; k < 8; k++) _stepLength[k] = data.cellSize * (k < 4 ? 1f : Sqrt2);
    }

    /// <summary>
    /// Corners of the shortest clear way from <paramref name="from"/> (in cell <paramref name="startCell"/>)
    /// to <paramref name="to"/> (in <paramref name="goalCell"/>); both cells walkable, same island.
    /// </summary>
    public bool FindPath(int startCell, Vector3 from, int goalCell, Vector3 to, List<Vector3> corners, bool smooth = true)
    {
        corners.Clear();
        if (!Search(startCell, goalCell)) return false;
        if (smooth)
        {
            Smooth(from, to, corners);
            return true;
        }
        corners.Add(from);
        for (int i = 1; i < _cells.Count - 1; i++) corners.Add(_d.CenterOf(_cells[i]));
        corners.Add(to);
        return true;
    }

    private bool Search(int start, int goal)
    {
        var d = _d;
        int w = d.width;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            _generation = 1;
        }
        int gen = _generation;
        _heapCount = 0;
        int goalX = goal % w, goalZ = goal / w;
        float cs = d.cellSize;
        var heights = d.heights;
        var links = d.links;
        var offsets = d.neighbourOffset;
        int expanded = 0;

        _seen[start] = gen;
        _g[start] = 0f;
        _parent[start] = -1;
        Push(start, Estimate(start % w, start / w, goalX, goalZ, cs));
        while (_heapCount > 0)
        {
            int i = Pop();
            expanded++;
            if (i == goal)
            {
                lastExpanded = expanded;
                BuildCells(goal);
                return true;
            }
            byte bits = links[i];
            float gi = _g[i], hi = heights[i];
            for (int k = 0; k < 8; k++)
            {
                if ((bits & (1 << k)) == 0) continue;
                int j = i + offsets[k];
                float dh = heights[j] - hi;
                float len = _stepLength[k];
                float ng = gi + MathF.Sqrt(len * len + dh * dh);
                if (_seen[j] != gen)
                {
                    _seen[j] = gen;
                    _g[j] = ng;
                    _parent[j] = i;
                    Push(j, ng + Estimate(j % w, j / w, goalX, goalZ, cs));
                }
                else if (_heapPos[j] >= 0 && ng < _g[j])
                {
                    _g[j] = ng;
                    _parent[j] = i;
                    Raise(_heapPos[j], ng + Estimate(j % w, j / w, goalX, goalZ, cs));
                }
            }
        }
        lastExpanded = expanded;
        return false;
    }

    private static float Estimate(int x, int z, int gx, int gz, float cs)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + lo * Sqrt2) * cs * HeuristicWeight;
    }

    private void BuildCells(int goal)
    {
        _cells.Clear();
        for (int i = goal; i != -1; i = _parent[i]) _cells.Add(i);
        _cells.Reverse();
    }

    // ---- binary heap keyed by estimated total cost ----

    private void Push(int node, float key)
    {
        int slot = _heapCount++;
        _heap[slot] = node;
        _heapKey[slot] = key;
        _heapPos[node] = slot;
        Raise(slot, key);
    }

    /// <summary>Moves the node in <paramref name="slot"/> up after its key fell to <paramref name="key"/>.</summary>
    private void Raise(int slot, float key)
    {
        int node = _heap[slot];
        while (slot > 0)
        {
            int parent = (slot - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heap[slot] = _heap[parent];
            _heapKey[slot] = _heapKey[parent];
            _heapPos[_heap[slot]] = slot;
            slot = parent;
        }
        _heap[slot] = node;
        _heapKey[slot] = key;
        _heapPos[node] = slot;
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapPos[top] = -1;
        int count = --_heapCount;
        if (count == 0) return top;
        int node = _heap[count];
        float key = _heapKey[count];
        int slot = 0;
        while (true)
        {
            int child = slot * 2 + 1;
            if (child >= count) break;
            if (child + 1 < count && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= key) break;
            _heap[slot] = _heap[child];
            _heapKey[slot] = _heapKey[child];
            _heapPos[_heap[slot]] = slot;
            slot = child;
        }
        _heap[slot] = node;
        _heapKey[slot] = key;
        _heapPos[node] = slot;
        return top;
    }

    // ---- straightening ----

    /// <summary>
    /// Keeps only the corners the way needs: from each corner, the farthest later point of the cell
    /// path still in clear line becomes the next corner.
    /// </summary>
    private void Smooth(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var d = _d;
        int last = _cells.Count - 1;
        corners.Add(from);
        Vector3 anchor = from;
        int k = 1;
        while (k <= last)
        {
            // the farthest point in line from the anchor
            int best = k;
            for (int j = k; j <= last; j++)
            {
                Vector3 p = j == last ? to : d.CenterOf(_cells[j]);
                if (!NavGridLine.IsClear(d, anchor.x, anchor.z, p.x, p.z)) break;
                best = j;
            }
            if (best == last) break;
            anchor = d.CenterOf(_cells[best]);
            corners.Add(anchor);
            k = best + 1;
        }
        corners.Add(to);
        Tighten(corners);
    }

    /// <summary>
    /// Corners taken from cell centres still leave the way a little longer than it has to be. Each
    /// corner slides toward the straight line between its neighbours while both legs stay clear, and
    /// goes when its neighbours see each other. A tightened way may pass the edge of a blocked cell,
    /// so its clearance from an obstacle can be up to half a cell less than the agent radius.
    /// </summary>
    private void Tighten(List<Vector3> corners)
    {
        var d = _d;
        for (int pass = 0; pass < 4; pass++)
        {
            bool changed = false;
            for (int i = 1; i < corners.Count - 1; i++)
            {
                Vector3 a = corners[i - 1], c = corners[i], b = corners[i + 1];
                if (NavGridLine.IsClear(d, a.x, a.z, b.x, b.z))
                {
                    corners.RemoveAt(i--);
                    changed = true;
                    continue;
                }
                // the point of the line a-b nearest the corner
                float abx = b.x - a.x, abz = b.z - a.z;
                float len2 = abx * abx + abz * abz;
                if (len2 < 1e-8f) continue;
                float s = Math.Clamp(((c.x - a.x) * abx + (c.z - a.z) * abz) / len2, 0f, 1f);
                float tx = a.x + abx * s, tz = a.z + abz * s;
                float lo = 0f, hi = 1f;
                for (int it = 0; it < 6; it++)
                {
                    float mid = (lo + hi) * 0.5f;
                    float px = c.x + (tx - c.x) * mid, pz = c.z + (tz - c.z) * mid;
                    if (NavGridLine.IsClear(d, a.x, a.z, px, pz) && NavGridLine.IsClear(d, px, pz, b.x, b.z)) lo = mid;
                    else hi = mid;
                }
                if (lo <= 0f) continue;
                float x = c.x + (tx - c.x) * lo, z = c.z + (tz - c.z) * lo;
                if ((x - c.x) * (x - c.x) + (z - c.z) * (z - c.z) < 1e-6f) continue;
                int cell = d.CellIndex(x, z);
                corners[i] = new Vector3(x, d.SurfaceHeight(cell, x, z), z);
                changed = true;
            }
            if (!changed) break;
        }
    }
}

/// <summary>Walks a straight line over the grid cell by cell, following only links.</summary>
internal static class NavGridLine
{
    /// <summary>True when every step between the cells the line crosses is a link.</summary>
    public static bool IsClear(NavMeshData d, float x0, float z0, float x1, float z1)
        => Trace(d, x0, z0, x1, z1, out _, out _, out _);

    /// <summary>
    /// Follows the line from (x0, z0) to (x1, z1). Returns false at the first step with no link:
    /// <paramref name="t"/> is then how far along the line (0..1) that step was and <paramref name="cell"/>
    /// the last cell reached and <paramref name="dir"/> the direction of the missing link. The start
    /// cell must be walkable.
    /// </summary>
    public static bool Trace(NavMeshData d, float x0, float z0, float x1, float z1, out float t, out int cell, out int dir)
    {
        dir = -1;
        float cs = d.cellSize;
        float u0 = (x0 - d.originX) / cs, v0 = (z0 - d.originZ) / cs;
        float u1 = (x1 - d.originX) / cs, v1 = (z1 - d.originZ) / cs;
        int cx = (int)MathF.Floor(u0), cz = (int)MathF.Floor(v0);
        t = 0f;
        cell = -1;
        if (!d.IsCellWalkable(cx, cz)) return false;
        int w = d.width;
        cell = cz * w + cx;
        float du = u1 - u0, dv = v1 - v0;
        int sx = du > 0f ? 1 : (du < 0f ? -1 : 0);
        int sz = dv > 0f ? 1 : (dv < 0f ? -1 : 0);
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (cx + 1 - u0) / du : sx < 0 ? (u0 - cx) / -du : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (cz + 1 - v0) / dv : sz < 0 ? (v0 - cz) / -dv : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int dirXZ = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
        int guard = d.width + d.depth + 4;
        const float Corner = 1e-5f;
        while (guard-- > 0)
        {
            float next = MathF.Min(tMaxX, tMaxZ);
            if (next >= 1f) { dir = -1; return true; }
            if (MathF.Abs(tMaxX - tMaxZ) <= Corner)
            {
                dir = dirXZ;                         // through a corner: the diagonal link decides
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { dir = dirX; tMaxX += tDeltaX; }
            else { dir = dirZ; tMaxZ += tDeltaZ; }
            if (!d.Linked(cell, dir))
            {
                t = next;
                return false;
            }
            cell += d.neighbourOffset[dir];
        }
        dir = -1;
        return true;
    }
}
