using System;
using System.Collections.Generic;
using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Ridgeline.Platform;

/// <summary>Colours of a box's six faces.</summary>
public struct BoxFaceColors
{
    public Color right, left, top, bottom, front, back;

    public BoxFaceColors(Color all) { right = left = top = bottom = front = back = all; }

    /// <summary>Sides in one colour, the top and bottom in others (roofs, floors, crates).</summary>
    public BoxFaceColors(Color sides, Color top, Color bottom)
    {
        right = left = front = back = sides;
        this.top = top;
        this.bottom = bottom;
    }

    public static implicit operator BoxFaceColors(Color all) => new(all);
}

/// <summary>One mesh placed by a matrix, for <see cref="MeshBuilder.Combine"/>.</summary>
public struct CombineInstance
{
    public Mesh mesh;
    public Matrix4x4 transform;
    /// <summary>Multiplies the vertex colours; white when left unset.</summary>
    public Color? tint;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        this.mesh = mesh;
        this.transform = transform;
        this.tint = tint;
    }
}

/// <summary>
/// Builds low-poly meshes with vertex colours. Shapes are added under the current placement (a stack
/// of position, rotation and scale), so a building can be put together part by part and turned into one
/// mesh. Triangles wind clockwise seen from the front and normals point outwards. The static methods
/// make single shapes centred on the origin.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _v = new(256);
    private readonly List<Vector3> _n = new(256);
    private readonly List<Color32> _c = new(256);
    private readonly List<Vector2> _uv = new(256);
    private readonly List<int> _t = new(512);
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _m = Matrix4x4.Identity;
    private Matrix4x4 _normalM = Matrix4x4.Identity;
    private bool _mirrored;

    public int vertexCount => _v.Count;
    public int triangleIndexCount => _t.Count;

    // ---- placement ----

    /// <summary>Places what is added next at this position, rotation and scale, inside the current placement.</summary>
    public MeshBuilder PushPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _stack.Push(_m);
        SetMatrix(Matrix.TRS(position, rotation, scale) * _m);
        return this;
    }

    public MeshBuilder PushPlacement(Vector3 position, Quaternion rotation) => PushPlacement(position, rotation, Vector3.one);
    public MeshBuilder PushPlacement(Vector3 position) => PushPlacement(position, Quaternion.identity, Vector3.one);

    public MeshBuilder PopPlacement()
    {
        if (_stack.Count == 0) { Debug.LogWarning("MeshBuilder: PopPlacement without a matching PushPlacement"); return this; }
        SetMatrix(_stack.Pop());
        return this;
    }

    private void SetMatrix(Matrix4x4 m)
    {
        _m = m;
        Matrix4x4.Invert(m, out var inv);
        _normalM = Matrix4x4.Transpose(inv);
        _mirrored = m.GetDeterminant() < 0f;
    }

    // ---- raw geometry ----

    /// <summary>Adds a vertex under the current placement and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv)
    {
        _v.Add(Matrix.MultiplyPoint3x4(_m, position));
        _n.Add(Matrix.MultiplyVector(_normalM, normal).normalized);
        _c.Add(color);
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>A triangle of vertices already added, clockwise seen from the front.</summary>
    public void AddTriangleIndices(int a, int b, int c)
    {
        if (_mirrored) { _t.Add(a); _t.Add(c); _t.Add(b); }
        else { _t.Add(a); _t.Add(b); _t.Add(c); }
    }

    /// <summary>A flat triangle, clockwise seen from the front.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Mesh.FaceNormal(a, b, c).normalized;
        int i = AddVertex(a, n, color, new Vector2(0f, 0f));
        AddVertex(b, n, color, new Vector2(0f, 1f));
        AddVertex(c, n, color, new Vector2(1f, 1f));
        AddTriangleIndices(i, i + 1, i + 2);
    }

    /// <summary>A flat quad; corners clockwise seen from the front (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = (Mesh.FaceNormal(a, b, c) + Mesh.FaceNormal(a, c, d)).normalized;
        int i = AddVertex(a, n, color, new Vector2(0f, 0f));
        AddVertex(b, n, color, new Vector2(0f, 1f));
        AddVertex(c, n, color, new Vector2(1f, 1f));
        AddVertex(d, n, color, new Vector2(1f, 0f));
        AddTriangleIndices(i, i + 1, i + 2);
        AddTriangleIndices(i, i + 2, i + 3);
    }

    /// <summary>A rectangle facing <paramref name="normal"/>, with <paramref name="up"/> as its up edge direction.</summary>
    public void AddFacingQuad(Vector3 center, Vector3 normal, Vector3 up, float width, float height, Color color)
    {
        normal = normal.normalized;
        up = Vector3.ProjectOnPlane(up, normal).normalized;
        var right = Vector3.Cross(normal, up);   // screen right when looking at the front
        var u = right * (width * 0.5f);
        var v = up * (height * 0.5f);
        AddQuad(center - u - v, center - u + v, center + u + v, center + u - v, color);
    }

    // ---- shapes ----

    /// <summary>An axis-aligned box (under the current placement) with one colour per face.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, BoxFaceColors colors)
    {
        var h = size * 0.5f;
        AddFacingQuad(center + new Vector3(h.x, 0, 0), Vector3.right, Vector3.up, size.z, size.y, colors.right);
        AddFacingQuad(center - new Vector3(h.x, 0, 0), Vector3.left, Vector3.up, size.z, size.y, colors.left);
        AddFacingQuad(center + new Vector3(0, h.y, 0), Vector3.up, Vector3.forward, size.x, size.z, colors.top);
        AddFacingQuad(center - new Vector3(0, h.y, 0), Vector3.down, Vector3.back, size.x, size.z, colors.bottom);
        AddFacingQuad(center + new Vector3(0, 0, h.z), Vector3.forward, Vector3.up, size.x, size.y, colors.front);
        AddFacingQuad(center - new Vector3(0, 0, h.z), Vector3.back, Vector3.up, size.x, size.y, colors.back);
        return this;
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, BoxFaceColors colors)
    {
        PushPlacement(center, rotation);
        AddBox(Vector3.zero, size, colors);
        return PopPlacement();
    }

    /// <summary>A flat ground patch facing up, split into cells.</summary>
    public MeshBuilder AddPlane(Vector3 center, float width, float depth, int cellsX, int cellsZ, Color color)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int start = _v.Count;
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                AddVertex(center + new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.up, color, new Vector2(u, v));
            }
        }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int a = start + z * row + x;     // (x, z)
                int b = a + row;                 // (x, z+1)
                int c = b + 1;                   // (x+1, z+1)
                int d = a + 1;                   // (x+1, z)
                AddTriangleIndices(a, b, c);
                AddTriangleIndices(a, c, d);
            }
        }
        return this;
    }

    /// <summary>
    /// A sphere of latitude rings. Smooth shares vertices along the rings; otherwise every face is flat
    /// (the faceted low-poly look).
    /// </summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, int segments = 12, int rings = 8, bool smooth = true)
    {
        rings = Math.Max(2, rings);
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float theta = MathF.PI * j / rings;
            profile[j] = new Vector2(radius * MathF.Sin(theta), -radius * MathF.Cos(theta));
        }
        profile[0].x = 0f;
        profile[rings].x = 0f;
        Lathe(center, profile, segments, color, smooth, false, false, sphereCenter: true);
        return this;
    }

    /// <summary>An upright cylinder centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, int segments = 12, bool caps = true)
    {
        Span<Vector2> profile = stackalloc Vector2[2];
        profile[0] = new Vector2(radius, -height * 0.5f);
        profile[1] = new Vector2(radius, height * 0.5f);
        Lathe(center, profile, segments, color, true, caps, caps, false);
        return this;
    }

    /// <summary>A cylinder from one point to another (posts, braces, barrels).</summary>
    public MeshBuilder AddCylinder(Vector3 from, Vector3 to, float radius, Color color, int segments = 8, bool caps = true)
    {
        var axis = to - from;
        float len = axis.magnitude;
        if (len < 1e-6f) return this;
        PushPlacement((from + to) * 0.5f, Quaternion.FromToRotation(Vector3.up, axis / len));
        AddCylinder(Vector3.zero, radius, len, color, segments, caps);
        return PopPlacement();
    }

    /// <summary>An upright cone with its base centred on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, Color color, int segments = 10, bool cap = true)
    {
        Span<Vector2> profile = stackalloc Vector2[2];
        profile[0] = new Vector2(radius, 0f);
        profile[1] = new Vector2(0f, height);
        Lathe(baseCenter, profile, segments, color, false, cap, false, false);
        return this;
    }

    /// <summary>
    /// A frustum of a cone or pyramid from radius <paramref name="bottomRadius"/> to <paramref name="topRadius"/>:
    /// four segments make a square pyramid (roofs), many make a tapered trunk.
    /// </summary>
    public MeshBuilder AddTaper(Vector3 baseCenter, float bottomRadius, float topRadius, float height, Color color, int segments, bool smooth = false, float angleOffsetDegrees = 0f)
    {
        Span<Vector2> profile = stackalloc Vector2[2];
        profile[0] = new Vector2(bottomRadius, 0f);
        profile[1] = new Vector2(topRadius, height);
        Lathe(baseCenter, profile, segments, color, smooth, bottomRadius > 0f, topRadius > 0f, false, angleOffsetDegrees * Mathf.Deg2Rad);
        return this;
    }

    /// <summary>An upright capsule: total height includes the two half-spheres.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color color, int segments = 12, int capRings = 4)
    {
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        Span<Vector2> profile = stackalloc Vector2[capRings * 2 + 2];
        int k = 0;
        for (int j = 0; j <= capRings; j++)
        {
            float theta = MathF.PI * 0.5f * j / capRings;
            profile[k++] = new Vector2(radius * MathF.Sin(theta), -half - radius * MathF.Cos(theta));
        }
        for (int j = 0; j <= capRings; j++)
        {
            float theta = MathF.PI * 0.5f + MathF.PI * 0.5f * j / capRings;
            profile[k++] = new Vector2(radius * MathF.Sin(theta), half - radius * MathF.Cos(theta));
        }
        profile[0].x = 0f;
        profile[k - 1].x = 0f;
        Lathe(center, profile[..k], segments, color, true, false, false, false);
        return this;
    }

    /// <summary>Adds a whole mesh under the current placement and an extra matrix, with its colours tinted.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        _stack.Push(_m);
        SetMatrix(transform * _m);
        var verts = mesh.VertexSpan;
        var norms = mesh.NormalSpan;
        var cols = mesh.ColorSpan;
        var uvs = mesh.UvSpan;
        var tris = mesh.TriangleSpan;
        Vector3[]? computed = null;
        if (norms.Length != verts.Length)
        {
            computed = new Vector3[verts.Length];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var f = Mesh.FaceNormal(verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]]);
                computed[tris[i]] += f; computed[tris[i + 1]] += f; computed[tris[i + 2]] += f;
            }
            norms = computed;
        }
        Color t = tint ?? Color.white;
        int start = _v.Count;
        for (int i = 0; i < verts.Length; i++)
        {
            Color c = cols.Length == verts.Length ? (Color)cols[i] : Color.white;
            AddVertex(verts[i], norms[i], c * t, uvs.Length == verts.Length ? uvs[i] : Vector2.zero);
        }
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((uint)tris[i] >= (uint)verts.Length || (uint)tris[i + 1] >= (uint)verts.Length || (uint)tris[i + 2] >= (uint)verts.Length) continue;
            AddTriangleIndices(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
        SetMatrix(_stack.Pop());
        return this;
    }

    // ---- surfaces of revolution ----

    /// <summary>
    /// Turns a profile (x = radius, y = height, from bottom to top) about the Y axis. Radius 0 closes
    /// the surface at that point. Caps close the ends with flat discs.
    /// </summary>
    private void Lathe(Vector3 origin, ReadOnlySpan<Vector2> profile, int segments, Color color, bool smooth,
        bool capBottom, bool capTop, bool sphereCenter, float angleOffset = 0f)
    {
        segments = Math.Max(3, segments);
        int n = profile.Length;
        // the outward normal of each profile edge in (radius, height)
        Span<Vector2> edgeN = stackalloc Vector2[Math.Max(1, n - 1)];
        for (int i = 0; i < n - 1; i++)
        {
            var d = profile[i + 1] - profile[i];
            edgeN[i] = new Vector2(d.y, -d.x).normalized;
        }

        for (int i = 0; i < n - 1; i++)
        {
            Vector2 p0 = profile[i], p1 = profile[i + 1];
            if (p0.x <= 0f && p1.x <= 0f) continue;
            Vector2 n0 = edgeN[i], n1 = edgeN[i];
            if (smooth)
            {
                if (sphereCenter) { n0 = p0.normalized; n1 = p1.normalized; }
                else
                {
                    if (i > 0) n0 = (edgeN[i - 1] + edgeN[i]).normalized;
                    if (i < n - 2) n1 = (edgeN[i] + edgeN[i + 1]).normalized;
                }
            }
            for (int s = 0; s < segments; s++)
            {
                float a0 = angleOffset + MathF.Tau * s / segments, a1 = angleOffset + MathF.Tau * (s + 1) / segments;
                float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
                var v00 = origin + new Vector3(p0.x * c0, p0.y, p0.x * s0);
                var v01 = origin + new Vector3(p0.x * c1, p0.y, p0.x * s1);
                var v10 = origin + new Vector3(p1.x * c0, p1.y, p1.x * s0);
                var v11 = origin + new Vector3(p1.x * c1, p1.y, p1.x * s1);
                float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
                float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
                if (!smooth)
                {
                    if (p0.x <= 0f) AddOrientedFlat(v00, v10, v11, RadialOut(edgeN[i], (a0 + a1) * 0.5f), color);
                    else if (p1.x <= 0f) AddOrientedFlat(v00, v10, v01, RadialOut(edgeN[i], (a0 + a1) * 0.5f), color);
                    else
                    {
                        var outward = RadialOut(edgeN[i], (a0 + a1) * 0.5f);
                        AddOrientedFlat(v00, v10, v11, outward, color);
                        AddOrientedFlat(v00, v11, v01, outward, color);
                    }
                    continue;
                }
                var m00 = RadialOut(n0, a0); var m01 = RadialOut(n0, a1);
                var m10 = RadialOut(n1, a0); var m11 = RadialOut(n1, a1);
                if (p0.x <= 0f)
                {
                    float am = (a0 + a1) * 0.5f;
                    int i0 = AddVertex(v00, RadialOut(n0, am), color, new Vector2((u0 + u1) * 0.5f, t0));
                    int i1 = AddVertex(v10, m10, color, new Vector2(u0, t1));
                    int i2 = AddVertex(v11, m11, color, new Vector2(u1, t1));
                    AddOrientedIndices(i0, i1, i2, RadialOut(edgeN[i], am));
                }
                else if (p1.x <= 0f)
                {
                    float am = (a0 + a1) * 0.5f;
                    int i0 = AddVertex(v00, m00, color, new Vector2(u0, t0));
                    int i1 = AddVertex(v10, RadialOut(n1, am), color, new Vector2((u0 + u1) * 0.5f, t1));
                    int i2 = AddVertex(v01, m01, color, new Vector2(u1, t0));
                    AddOrientedIndices(i0, i1, i2, RadialOut(edgeN[i], am));
                }
                else
                {
                    int i0 = AddVertex(v00, m00, color, new Vector2(u0, t0));
                    int i1 = AddVertex(v10, m10, color, new Vector2(u0, t1));
                    int i2 = AddVertex(v11, m11, color, new Vector2(u1, t1));
                    int i3 = AddVertex(v01, m01, color, new Vector2(u1, t0));
                    var outward = RadialOut(edgeN[i], (a0 + a1) * 0.5f);
                    AddOrientedIndices(i0, i1, i2, outward);
                    AddOrientedIndices(i0, i2, i3, outward);
                }
            }
        }
        if (capBottom && profile[0].x > 0f) Disc(origin + new Vector3(0, profile[0].y, 0), profile[0].x, segments, Vector3.down, color, angleOffset);
        if (capTop && profile[n - 1].x > 0f) Disc(origin + new Vector3(0, profile[n - 1].y, 0), profile[n - 1].x, segments, Vector3.up, color, angleOffset);
    }

    private static Vector3 RadialOut(Vector2 profileNormal, float angle)
        => new(profileNormal.x * MathF.Cos(angle), profileNormal.y, profileNormal.x * MathF.Sin(angle));

    private void Disc(Vector3 center, float radius, int segments, Vector3 normal, Color color, float angleOffset)
    {
        int c = AddVertex(center, normal, color, new Vector2(0.5f, 0.5f));
        int first = _v.Count;
        for (int s = 0; s < segments; s++)
        {
            float a = angleOffset + MathF.Tau * s / segments;
            AddVertex(center + new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a)), normal, color,
                new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        for (int s = 0; s < segments; s++)
            AddOrientedIndices(c, first + s, first + (s + 1) % segments, normal);
    }

    /// <summary>A flat triangle, wound so that its front faces <paramref name="outward"/> (local space).</summary>
    private void AddOrientedFlat(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var f = Mesh.FaceNormal(a, b, c);
        if (Vector3.Dot(f, outward) < 0f) (b, c) = (c, b);
        AddTriangle(a, b, c, color);
    }

    /// <summary>A triangle of added vertices, wound so that its front faces <paramref name="outward"/> (local space).</summary>
    private void AddOrientedIndices(int a, int b, int c, Vector3 outward)
    {
        // the vertices are stored placed: compare against the placed outward direction
        var f = Mesh.FaceNormal(_v[a], _v[b], _v[c]);
        var o = Matrix.MultiplyVector(_normalM, outward);
        bool flip = Vector3.Dot(f, o) < 0f;
        // AddTriangleIndices mirrors again under a mirroring placement: undo that here, the test above already saw placed positions
        if (_mirrored) flip = !flip;
        if (flip) AddTriangleIndices(a, c, b); else AddTriangleIndices(a, b, c);
    }

    // ---- output ----

    /// <summary>The mesh built so far, with its bounds.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        m.Adopt(_v.ToArray(), _n.ToArray(), _c.ToArray(), _uv.ToArray(), _t.ToArray());
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Starts again, keeping the allocated space.</summary>
    public void Clear()
    {
        _v.Clear(); _n.Clear(); _c.Clear(); _uv.Clear(); _t.Clear();
        _stack.Clear();
        SetMatrix(Matrix4x4.Identity);
    }

    // ---- single shapes ----

    public static Mesh Box(Vector3 size, BoxFaceColors colors) => new MeshBuilder().AddBox(Vector3.zero, size, colors).ToMesh("Box");
    public static Mesh Box(float size, Color color) => Box(new Vector3(size, size, size), color);
    public static Mesh Sphere(float radius, Color color, int segments = 16, int rings = 10, bool smooth = true)
        => new MeshBuilder().AddSphere(Vector3.zero, radius, color, segments, rings, smooth).ToMesh("Sphere");
    public static Mesh Cylinder(float radius, float height, Color color, int segments = 16, bool caps = true)
        => new MeshBuilder().AddCylinder(Vector3.zero, radius, height, color, segments, caps).ToMesh("Cylinder");
    public static Mesh Cone(float radius, float height, Color color, int segments = 12)
        => new MeshBuilder().AddCone(Vector3.zero, radius, height, color, segments).ToMesh("Cone");
    public static Mesh Capsule(float radius, float height, Color color, int segments = 16, int capRings = 4)
        => new MeshBuilder().AddCapsule(Vector3.zero, radius, height, color, segments, capRings).ToMesh("Capsule");
    public static Mesh Plane(float width, float depth, int cellsX, int cellsZ, Color color)
        => new MeshBuilder().AddPlane(Vector3.zero, width, depth, cellsX, cellsZ, color).ToMesh("Plane");

    /// <summary>A rectangle in the XY plane whose front faces -Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(float width, float height, Color color)
    {
        var b = new MeshBuilder();
        b.AddFacingQuad(Vector3.zero, Vector3.back, Vector3.up, width, height, color);
        return b.ToMesh("Quad");
    }

    /// <summary>Several meshes, each placed by its matrix, as one mesh (static scenery).</summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, string name = "Combined")
    {
        var b = new MeshBuilder();
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].mesh is null) { Debug.LogWarning($"MeshBuilder.Combine: part {i} has no mesh; skipped"); continue; }
            b.AddMesh(parts[i].mesh, parts[i].transform, parts[i].tint);
        }
        return b.ToMesh(name);
    }

    /// <summary>A copy in which no two triangles share a vertex, so every face shades flat.</summary>
    public static Mesh Flatten(Mesh mesh)
    {
        var verts = mesh.VertexSpan;
        var cols = mesh.ColorSpan;
        var uvs = mesh.UvSpan;
        var tris = mesh.TriangleSpan;
        var v = new Vector3[tris.Length];
        var n = new Vector3[tris.Length];
        var c = new Color32[tris.Length];
        var uv = new Vector2[tris.Length];
        var t = new int[tris.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var f = Mesh.FaceNormal(verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]]).normalized;
            for (int k = 0; k < 3; k++)
            {
                int src = tris[i + k];
                v[i + k] = verts[src];
                n[i + k] = f;
                c[i + k] = cols.Length == verts.Length ? cols[src] : new Color32(255, 255, 255, 255);
                uv[i + k] = uvs.Length == verts.Length ? uvs[src] : Vector2.zero;
                t[i + k] = i + k;
            }
        }
        var m = new Mesh(mesh.name);
        m.Adopt(v, n, c, uv, t);
        m.RecalculateBounds();
        return m;
    }
}
