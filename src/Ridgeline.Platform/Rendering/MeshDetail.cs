using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// A coarse version of a mesh for when it is small on screen, and the choice between the two. The
/// coarse mesh merges the vertices that fall in one cell of a grid <see cref="CellSize"/> wide and
/// drops the triangles that lose a corner that way, so no point moves by more than a cell's diagonal;
/// it is drawn only while a cell covers at most <see cref="MaxErrorPixels"/> of the screen, which makes
/// the choice follow the size on screen: a soldier far off in the open view is drawn coarse, the same
/// soldier through the scope's narrow view fine.
/// </summary>
public static class MeshDetail
{
    /// <summary>Side of the merging grid's cells, metres.</summary>
    public const float CellSize = 0.12f;
    /// <summary>How many pixels a cell may cover on screen while the coarse mesh stands in.</summary>
    public const float MaxErrorPixels = 1f;
    /// <summary>Meshes with fewer triangles are left as they are.</summary>
    public const int MinTriangles = 24;
    /// <summary>A coarse mesh that keeps more than this share of the triangles is not worth a second copy.</summary>
    public const float MaxKeptShare = 0.8f;

    /// <summary>How many pixels of a view <paramref name="screenHeight"/> high a length covers at a distance.</summary>
    public static float Pixels(float length, float distance, float tanHalfFovY, int screenHeight)
    {
        if (distance <= 0f || tanHalfFovY <= 0f) return float.PositiveInfinity;
        return length * screenHeight / (2f * distance * tanHalfFovY);
    }

    /// <summary>
    /// True when the coarse mesh may stand in: its cells, grown by the object's scale, cover no more
    /// than <see cref="MaxErrorPixels"/> at the nearest distance of the object's box.
    /// </summary>
    public static bool UseCoarse(float nearestDistance, float scale, float tanHalfFovY, int screenHeight)
        => Pixels(CellSize * scale, nearestDistance, tanHalfFovY, screenHeight) <= MaxErrorPixels;

    /// <summary>
    /// The working lists of <see cref="Coarse"/>, kept from one mesh to the next so that making a
    /// coarse version in the middle of a battle (a mesh drawn for the first time) leaves no garbage;
    /// after a successful call the lists hold the coarse mesh.
    /// </summary>
    public sealed class Scratch
    {
        internal long[] CellOf = Array.Empty<long>();
        internal readonly Dictionary<long, (Vector3 sum, int count)> Cells = new();
        internal readonly HashSet<(long, long, long)> Seen = new();
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Color32> Colors = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Triangles = new();
    }

    /// <summary>
    /// Makes the coarse version of a triangle list in <paramref name="into"/>; false when there is too
    /// little to gain. Kept triangles keep their corners' normals, colours and texture coordinates
    /// (only the positions move), so the shading and the faceted look stay as they were; triangles
    /// that land on the same three cells the same way round are kept once.
    /// </summary>
    public static bool Coarse(ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> tris, Scratch into, float cellSize = CellSize)
    {
        var v = into.Vertices;
        var n = into.Normals;
        var col = into.Colors;
        var uv = into.Uvs;
        var t = into.Triangles;
        v.Clear(); n.Clear(); col.Clear(); uv.Clear(); t.Clear();
        int triangles = tris.Length / 3;
        if (triangles < MinTriangles || verts.Length == 0) return false;
        if (into.CellOf.Length < verts.Length) into.CellOf = new long[Math.Max(verts.Length, into.CellOf.Length * 2)];
        var cellOf = into.CellOf;
        var cells = into.Cells;
        var seen = into.Seen;
        cells.Clear();
        seen.Clear();
        float inv = 1f / MathF.Max(cellSize, 1e-4f);
        for (int i = 0; i < verts.Length; i++)
        {
            var p = verts[i];
            long key = Key(p, inv);
            cellOf[i] = key;
            cells.TryGetValue(key, out var c);
            cells[key] = (c.sum + p, c.count + 1);
        }
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            long ka = cellOf[ia], kb = cellOf[ib], kc = cellOf[ic];
            if (ka == kb || kb == kc || ka == kc) continue;
            // the same three cells the same way round, whichever corner comes first
            var turn = ka < kb ? (ka < kc ? (ka, kb, kc) : (kc, ka, kb)) : (kb < kc ? (kb, kc, ka) : (kc, ka, kb));
            if (!seen.Add(turn)) continue;
            Vector3 a = Middle(cells[ka]), b = Middle(cells[kb]), c = Middle(cells[kc]);
            if (Mesh.FaceNormal(a, b, c).sqrMagnitude < 1e-12f) continue;
            v.Add(a); v.Add(b); v.Add(c);
            n.Add(normals[ia]); n.Add(normals[ib]); n.Add(normals[ic]);
            col.Add(colors[ia]); col.Add(colors[ib]); col.Add(colors[ic]);
            uv.Add(uvs[ia]); uv.Add(uvs[ib]); uv.Add(uvs[ic]);
        }
        if (v.Count / 3 > triangles * MaxKeptShare) return false;
        for (int i = 0; i < v.Count; i++) t.Add(i);
        return true;
    }

    private static Vector3 Middle((Vector3 sum, int count) c) => c.sum / c.count;

    private static long Key(Vector3 p, float inv)
    {
        long x = (long)MathF.Floor(p.x * inv) & 0x1FFFFF;
        long y = (long)MathF.Floor(p.y * inv) & 0x1FFFFF;
        long z = (long)MathF.Floor(p.z * inv) & 0x1FFFFF;
        return (x << 42) | (y << 21) | z;
    }
}
