using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// How a big mesh is cut for drawing: its triangles grouped into tiles by where their middles lie on
/// the ground plan (x, z), and a coarse version of any group made by merging the vertices that fall in
/// the same cell of a grid a couple of the tile's own edges wide (a mesh may be fine near the middle
/// and coarse at its rim).
/// </summary>
public sealed class TilePlan
{
    /// <summary>Per tile, the index of the first corner of each of its triangles in the triangle list.</summary>
    public List<int>[] Tiles { get; private init; } = Array.Empty<List<int>>();
    public int TilesX { get; private init; }
    public int TilesZ { get; private init; }
    public float TileSize { get; private init; }
    /// <summary>Side of the merging grid's cells in edges of the tile's usual (median) length.</summary>
    public float EdgesPerCell { get; private init; }

    private readonly Dictionary<long, (Vector3 sum, int count)> _cells = new();
    private readonly List<float> _edges = new();
    private float _cellSize = 1f;

    /// <summary>Plans about <paramref name="across"/> tiles along the longer side, none smaller than <paramref name="minTileSize"/>.</summary>
    public static TilePlan For(ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris, int across, float minTileSize, float edgesPerCell = 1.6f)
    {
        Vector3 lo = verts.Length > 0 ? verts[0] : Vector3.zero, hi = lo;
        for (int i = 1; i < verts.Length; i++) { lo = Vector3.Min(lo, verts[i]); hi = Vector3.Max(hi, verts[i]); }
        float size = MathF.Max(minTileSize, MathF.Max(hi.x - lo.x, hi.z - lo.z) / Math.Max(1, across));
        int nx = Math.Max(1, (int)MathF.Ceiling((hi.x - lo.x) / size));
        int nz = Math.Max(1, (int)MathF.Ceiling((hi.z - lo.z) / size));
        var tiles = new List<int>[nx * nz];
        for (int i = 0; i < tiles.Length; i++) tiles[i] = new List<int>();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector3 a = verts[tris[i]], b = verts[tris[i + 1]], c = verts[tris[i + 2]];
            var mid = (a + b + c) / 3f;
            int tx = Math.Clamp((int)((mid.x - lo.x) / size), 0, nx - 1);
            int tz = Math.Clamp((int)((mid.z - lo.z) / size), 0, nz - 1);
            tiles[tz * nx + tx].Add(i);
        }
        return new TilePlan { Tiles = tiles, TilesX = nx, TilesZ = nz, TileSize = size, EdgesPerCell = edgesPerCell };
    }

    private long Key(Vector3 p)
    {
        long x = (long)MathF.Floor(p.x / _cellSize) & 0x1FFFFF;
        long y = (long)MathF.Floor(p.y / _cellSize) & 0x1FFFFF;
        long z = (long)MathF.Floor(p.z / _cellSize) & 0x1FFFFF;
        return (x << 42) | (y << 21) | z;
    }

    /// <summary>
    /// The triangles of <paramref name="triangleStarts"/> with their corners moved to the middle of the
    /// cell's vertices; triangles that lose a corner that way are dropped. Each kept triangle gets its
    /// own corners, its face's normal and the mean of its colours (the faceted look of the ground).
    /// </summary>
    public (Vector3[] vertices, Vector3[] normals, Color32[] colors, int[] triangles) Coarse(
        ReadOnlySpan<Vector3> verts, ReadOnlySpan<Color32> colors, ReadOnlySpan<int> tris, List<int> triangleStarts)
    {
        _edges.Clear();
        foreach (int start in triangleStarts)
        {
            Vector3 a = verts[tris[start]], b = verts[tris[start + 1]], c = verts[tris[start + 2]];
            _edges.Add((b - a).magnitude); _edges.Add((c - b).magnitude); _edges.Add((a - c).magnitude);
        }
        _edges.Sort();
        _cellSize = MathF.Max(1e-3f, _edges.Count == 0 ? 1f : _edges[_edges.Count / 2] * EdgesPerCell);
        _cells.Clear();
        foreach (int start in triangleStarts)
        {
            for (int k = 0; k < 3; k++)
            {
                var p = verts[tris[start + k]];
                long key = Key(p);
                _cells.TryGetValue(key, out var c);
                _cells[key] = (c.sum + p, c.count + 1);
            }
        }
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var col = new List<Color32>();
        foreach (int start in triangleStarts)
        {
            long ka = Key(verts[tris[start]]), kb = Key(verts[tris[start + 1]]), kc = Key(verts[tris[start + 2]]);
            if (ka == kb || kb == kc || ka == kc) continue;
            Vector3 a = Middle(ka), b = Middle(kb), c = Middle(kc);
            var face = Mesh.FaceNormal(a, b, c);
            if (face.sqrMagnitude < 1e-12f) continue;
            var normal = face.normalized;
            Color32 ca = colors[tris[start]], cb = colors[tris[start + 1]], cc = colors[tris[start + 2]];
            var mean = new Color32((byte)((ca.r + cb.r + cc.r) / 3), (byte)((ca.g + cb.g + cc.g) / 3), (byte)((ca.b + cb.b + cc.b) / 3), (byte)((ca.a + cb.a + cc.a) / 3));
            v.Add(a); v.Add(b); v.Add(c);
            n.Add(normal); n.Add(normal); n.Add(normal);
            col.Add(mean); col.Add(mean); col.Add(mean);
        }
        AddSkirts(v, n, col);
        var t = new int[v.Count];
        for (int i = 0; i < t.Length; i++) t[i] = i;
        return (v.ToArray(), n.ToArray(), col.ToArray(), t);
    }

    /// <summary>
    /// The coarse ground's rim does not meet its neighbours' exactly: along every edge that only one of
    /// its triangles has, a strip hangs down (seen from both sides) so no gap shows between the tiles.
    /// </summary>
    private void AddSkirts(List<Vector3> v, List<Vector3> n, List<Color32> col)
    {
        _edgeUse.Clear();
        int count = v.Count;
        for (int i = 0; i < count; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var key = EdgeKey(v[i + k], v[i + (k + 1) % 3]);
                _edgeUse[key] = _edgeUse.TryGetValue(key, out var c) ? c + 1 : 1;
            }
        var drop = new Vector3(0f, -_cellSize, 0f);
        for (int i = 0; i < count; i += 3)
            for (int k = 0; k < 3; k++)
            {
                Vector3 a = v[i + k], b = v[i + (k + 1) % 3];
                if (_edgeUse[EdgeKey(a, b)] != 1) continue;
                var normal = n[i];
                var colour = col[i];
                Vector3 a2 = a + drop, b2 = b + drop;
                // both windings, so the strip shows whichever way it is seen
                foreach (var p in new[] { a, b2, b, a, a2, b2, a, b, b2, a, b2, a2 })
                {
                    v.Add(p);
                    n.Add(normal);
                    col.Add(colour);
                }
            }
    }

    private readonly Dictionary<(Vector3, Vector3), int> _edgeUse = new();

    private static (Vector3, Vector3) EdgeKey(Vector3 a, Vector3 b)
    {
        bool swap = a.x > b.x || (a.x == b.x && (a.y > b.y || (a.y == b.y && a.z > b.z)));
        return swap ? (b, a) : (a, b);
    }

    private Vector3 Middle(long key)
    {
        var c = _cells[key];
        return c.sum / c.count;
    }
}
