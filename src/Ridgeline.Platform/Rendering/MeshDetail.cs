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
    /// The coarse version of a triangle list, or null when there is too little to gain. Kept triangles
    /// keep their corners' normals, colours and texture coordinates (only the positions move), so the
    /// shading and the faceted look stay as they were; triangles that land on the same three cells the
    /// same way round are kept once.
    /// </summary>
    public static (Vector3[] vertices, Vector3[] normals, Color32[] colors, Vector2[] uvs, int[] triangles)? Coarse(
        ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<int> tris, float cellSize = CellSize)
    {
        int triangles = tris.Length / 3;
        if (triangles < MinTriangles || verts.Length == 0) return null;
        var cellOf = new long[verts.Length];
        var cells = new Dictionary<long, (Vector3 sum, int count)>();
        float inv = 1f / MathF.Max(cellSize, 1e-4f);
        for (int i = 0; i < verts.Length; i++)
        {
            var p = verts[i];
            long key = Key(p, inv);
            cellOf[i] = key;
            cells.TryGetValue(key, out var c);
            cells[key] = (c.sum + p, c.count + 1);
        }
        var seen = new HashSet<(long, long, long)>();
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var col = new List<Color32>();
        var uv = new List<Vector2>();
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
        if (v.Count / 3 > triangles * MaxKeptShare) return null;
        var t = new int[v.Count];
        for (int i = 0; i < t.Length; i++) t[i] = i;
        return (v.ToArray(), n.ToArray(), col.ToArray(), uv.ToArray(), t);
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
