using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates. Front faces wind
/// clockwise seen from the front. The array properties copy in both directions, so a caller never
/// aliases the mesh's storage; <see cref="version"/> goes up whenever data is set, and the host uploads
/// the mesh again when it sees a new version.
/// </summary>
public sealed class Mesh : Object
{
    private static readonly Vector3[] NoVectors = Array.Empty<Vector3>();

    private Vector3[] _vertices = NoVectors;
    private Vector3[] _normals = NoVectors;
    private Color32[] _colors = Array.Empty<Color32>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;

    public Mesh() { name = "Mesh"; }

    public Mesh(string name) { this.name = name; }

    /// <summary>Goes up on every change of the mesh's data.</summary>
    public int version { get; private set; }

    /// <summary>Set by <see cref="MarkDynamic"/>: the host keeps buffers it can refill in place.</summary>
    public bool isDynamic { get; private set; }

    public int vertexCount => _vertices.Length;

    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    /// <summary>Setting copies; an array of the same length as before is copied in place (no allocation).</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = CopyInto(_vertices, value); version++; }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = CopyInto(_normals, value); version++; }
    }

    /// <summary>Vertex colours as floats (stored as bytes).</summary>
    public Color[] colors
    {
        get
        {
            var r = new Color[_colors.Length];
            for (int i = 0; i < r.Length; i++) r[i] = _colors[i];
            return r;
        }
        set
        {
            var c = new Color32[value?.Length ?? 0];
            for (int i = 0; i < c.Length; i++) c[i] = value![i];
            _colors = c;
            version++;
        }
    }

    public Color32[] colors32
    {
        get => (Color32[])_colors.Clone();
        set { _colors = CopyInto(_colors, value); version++; }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = CopyInto(_uv, value); version++; }
    }

    /// <summary>Three vertex indices per triangle, clockwise seen from the front.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var t = Copy(value);
            if (t.Length % 3 != 0)
            {
                Debug.LogError($"Mesh '{name}': {t.Length} triangle indices is not a multiple of 3; the last {t.Length % 3} are dropped");
                Array.Resize(ref t, t.Length - t.Length % 3);
            }
            _triangles = t;
            version++;
        }
    }

    // ---- reading without copies (renderers, colliders, navigation) ----

    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Color32> ColorSpan => _colors;
    public ReadOnlySpan<Vector2> UvSpan => _uv;
    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public void GetVertices(List<Vector3> into) { into.Clear(); into.AddRange(_vertices); }
    public void GetTriangles(List<int> into) { into.Clear(); into.AddRange(_triangles); }

    public void SetVertices(List<Vector3> v) { _vertices = v.ToArray(); version++; }
    public void SetNormals(List<Vector3> v) { _normals = v.ToArray(); version++; }
    public void SetColors(List<Color32> v) { _colors = v.ToArray(); version++; }
    public void SetUVs(List<Vector2> v) { _uv = v.ToArray(); version++; }
    public void SetTriangles(List<int> t) { triangles = t.ToArray(); }

    /// <summary>Takes the arrays as they are (no copy): the caller hands them over and keeps no reference.</summary>
    internal void Adopt(Vector3[] vertices, Vector3[] normals, Color32[] colors, Vector2[] uv, int[] triangles)
    {
        _vertices = vertices;
        _normals = normals;
        _colors = colors;
        _uv = uv;
        _triangles = triangles;
        version++;
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = NoVectors;
        _normals = NoVectors;
        _colors = Array.Empty<Color32>();
        _uv = Array.Empty<Vector2>();
        _triangles = Array.Empty<int>();
        _bounds = default;
        version++;
    }

    /// <summary>The mesh will change often: the host refills its buffers instead of recreating them.</summary>
    public void MarkDynamic() => isDynamic = true;

    /// <summary>Marks the data as changed after writing into arrays the mesh adopted.</summary>
    public void MarkModified() => version++;

    /// <summary>The box around every vertex.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            lo = Vector3.Min(lo, _vertices[i]);
            hi = Vector3.Max(hi, _vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        _bounds = b;
    }

    /// <summary>
    /// Normals from the triangles: each vertex gets the area-weighted average of the faces that use it,
    /// so shared vertices shade smoothly and split vertices stay flat.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length && _normals.Length > 0 ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
            var face = FaceNormal(_vertices[a], _vertices[b], _vertices[c]); // length = twice the area
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].magnitude;
            n[i] = len > 1e-12f ? n[i] / len : Vector3.up;
        }
        _normals = n;
        version++;
    }

    /// <summary>The unnormalised normal of a clockwise triangle (its length is twice the area).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Smooth normals of vertices from the faces round them (up where a vertex has no face).</summary>
    public static Vector3[] ComputeNormalsOf(ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris)
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var f = FaceNormal(verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]]);
            n[tris[i]] += f; n[tris[i + 1]] += f; n[tris[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].sqrMagnitude > 1e-20f ? n[i].normalized : Vector3.up;
        return n;
    }

    /// <summary>A deep copy.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name);
        m.Adopt((Vector3[])_vertices.Clone(), (Vector3[])_normals.Clone(), (Color32[])_colors.Clone(),
            (Vector2[])_uv.Clone(), (int[])_triangles.Clone());
        m._bounds = _bounds;
        if (isDynamic) m.MarkDynamic();
        return m;
    }

    /// <summary>Checks the arrays agree with each other; the first problem found, or null.</summary>
    public string? Validate()
    {
        int n = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != n) return $"{_normals.Length} normals for {n} vertices";
        if (_colors.Length != 0 && _colors.Length != n) return $"{_colors.Length} colours for {n} vertices";
        if (_uv.Length != 0 && _uv.Length != n) return $"{_uv.Length} texture coordinates for {n} vertices";
        for (int i = 0; i < _triangles.Length; i++)
            if ((uint)_triangles[i] >= (uint)n) return $"triangle index {_triangles[i]} at {i} is outside 0..{n - 1}";
        return null;
    }

    private static T[] Copy<T>(T[]? a) => a is null || a.Length == 0 ? Array.Empty<T>() : (T[])a.Clone();

    private static T[] CopyInto<T>(T[] current, T[]? a)
    {
        if (a is null || a.Length == 0) return Array.Empty<T>();
        if (current.Length != a.Length) return (T[])a.Clone();
        Array.Copy(a, current, a.Length);
        return current;
    }
}
