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

/// <summary>
/// A big static mesh cut for drawing, ready to upload: per tile its own vertex arrays and triangles,
/// its bounds and, where it saves enough, a coarse version (see <see cref="TilePlan"/>). Cutting is
/// work for the processor only, so a loader may do it ahead on a worker thread (<see cref="Prepare"/>);
/// the renderer takes the prepared cut, or cuts the mesh itself when nothing was prepared.
/// </summary>
public sealed class MeshTileSet
{
    /// <summary>About this many tiles along the mesh's longer side, none smaller than <see cref="MinTileSize"/>.</summary>
    public const int Across = 8;
    public const float MinTileSize = 24f;
    /// <summary>The most vertices one part may hold (the card's index buffers are 16-bit).</summary>
    public const int MaxPartVertices = 65535;
    /// <summary>Static meshes with at least this many triangles are drawn in tiles.</summary>
    public const int MinTriangles = 4000;

    /// <summary>True while something draws the world (the desktop host): only then is cutting ahead worth it.</summary>
    public static bool Drawing { get; set; }

    /// <summary>Whether the renderer will cut this mesh into tiles.</summary>
    public static bool WillTile(Mesh mesh) => !mesh.isDynamic && mesh.TriangleSpan.Length >= MinTriangles * 3;

    public sealed class Tile
    {
        public Vector3[] Vertices = Array.Empty<Vector3>(), Normals = Array.Empty<Vector3>();
        public Color32[] Colors = Array.Empty<Color32>();
        public Vector2[] Uvs = Array.Empty<Vector2>();
        public int[] Triangles = Array.Empty<int>();
        public Bounds Bounds;
        /// <summary>The coarse version, or null when it would not save enough.</summary>
        public Vector3[]? CoarseVertices, CoarseNormals;
        public Color32[]? CoarseColors;
        public int[]? CoarseTriangles;
    }

    /// <summary>The tiles; empty when the mesh cannot be cut (a tile would need more than <see cref="MaxPartVertices"/>).</summary>
    public Tile[] Tiles { get; private init; } = Array.Empty<Tile>();
    /// <summary>The mesh's version the cut was made from.</summary>
    public int Version { get; private init; }
    public bool CanTile => Tiles.Length > 0;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, MeshTileSet> Prepared = new();

    /// <summary>Cuts the mesh now and keeps the cut with it until the renderer takes it (only while something draws).</summary>
    public static void Prepare(Mesh mesh)
    {
        if (!Drawing || !WillTile(mesh)) return;
        lock (Prepared) if (Prepared.TryGetValue(mesh, out var ready) && ready.Version == mesh.version) return;
        var set = Cut(mesh);
        lock (Prepared) Prepared.AddOrUpdate(mesh, set);
    }

    /// <summary>The prepared cut of the mesh as it is now (forgotten once taken), or a new one.</summary>
    public static MeshTileSet Take(Mesh mesh)
    {
        lock (Prepared)
        {
            if (Prepared.TryGetValue(mesh, out var set))
            {
                Prepared.Remove(mesh);
                if (set.Version == mesh.version) return set;
            }
        }
        return Cut(mesh);
    }

    public static MeshTileSet Cut(Mesh mesh)
    {
        int version = mesh.version;
        var verts = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        if (verts.Length == 0 || tris.Length < 3) return new MeshTileSet { Version = version };
        var normals = mesh.NormalSpan.Length == verts.Length ? mesh.NormalSpan.ToArray() : Mesh.ComputeNormalsOf(verts, tris);
        var colors = mesh.ColorSpan.Length == verts.Length ? mesh.ColorSpan.ToArray() : Filled(verts.Length, new Color32(255, 255, 255, 255));
        var uvs = mesh.UvSpan.Length == verts.Length ? mesh.UvSpan.ToArray() : new Vector2[verts.Length];
        var plan = TilePlan.For(verts, tris, Across, MinTileSize);
        var tiles = new List<Tile>();
        var remap = new int[verts.Length];
        var stamp = new int[verts.Length];
        var pv = new List<Vector3>(); var pn = new List<Vector3>(); var pc = new List<Color32>(); var pu = new List<Vector2>(); var pt = new List<int>();
        for (int t = 0; t < plan.Tiles.Length; t++)
        {
            var list = plan.Tiles[t];
            if (list.Count == 0) continue;
            pv.Clear(); pn.Clear(); pc.Clear(); pu.Clear(); pt.Clear();
            Vector3 lo = verts[tris[list[0]]], hi = lo;
            foreach (int start in list)
            {
                for (int k = 0; k < 3; k++)
                {
                    int src = tris[start + k];
                    if (stamp[src] != t + 1)
                    {
                        stamp[src] = t + 1;
                        remap[src] = pv.Count;
                        pv.Add(verts[src]); pn.Add(normals[src]); pc.Add(colors[src]); pu.Add(uvs[src]);
                        lo = Vector3.Min(lo, verts[src]); hi = Vector3.Max(hi, verts[src]);
                    }
                    pt.Add(remap[src]);
                }
            }
            if (pv.Count > MaxPartVertices) return new MeshTileSet { Version = version };
            var tile = new Tile { Vertices = pv.ToArray(), Normals = pn.ToArray(), Colors = pc.ToArray(), Uvs = pu.ToArray(), Triangles = pt.ToArray() };
            tile.Bounds.SetMinMax(lo, hi);
            var coarse = plan.Coarse(verts, colors, tris, list);
            // a coarse version only where it saves enough and still looks like the ground
            if (coarse.triangles.Length >= pt.Count / 4 && coarse.triangles.Length < pt.Count * 7 / 10 && coarse.vertices.Length <= MaxPartVertices)
            {
                tile.CoarseVertices = coarse.vertices;
                tile.CoarseNormals = coarse.normals;
                tile.CoarseColors = coarse.colors;
                tile.CoarseTriangles = coarse.triangles;
            }
            tiles.Add(tile);
        }
        return new MeshTileSet { Tiles = tiles.ToArray(), Version = version };
    }

    private static T[] Filled<T>(int n, T value)
    {
        var a = new T[n];
        Array.Fill(a, value);
        return a;
    }
}
