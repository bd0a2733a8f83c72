using System;
using System.Collections.Generic;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ridgeline.Platform;

/// <summary>One triangle of a static mesh as a convex shape, in world space, for the narrow phase.</summary>
internal readonly struct MeshTriangle : ISupportMappable
{
    public readonly JVector A, B, C;
    public MeshTriangle(in JVector a, in JVector b, in JVector c) { A = a; B = b; C = c; }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction), db = JVector.Dot(B, direction), dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}

/// <summary>
/// A static triangle mesh (the ground, heaps of rocks) as one entry in the physics library's tree, in
/// place of one shape per triangle: its triangles are kept in world space in a grid of columns over the
/// ground plane, and rays, sweeps, overlaps and the contacts of moving bodies look only at the
/// triangles of the columns they reach. Triangles face one way: rays meet their front (clockwise) face.
/// </summary>
internal sealed class StaticMesh : IDynamicTreeProxy, IRayCastable, IOwnedShape
{
    private const float EdgeTolerance = 1e-5f;
    /// <summary>About this many triangles share a column.</summary>
    private const int TrianglesPerCell = 4;

    private readonly JVector[] _v;          // three corners per triangle
    private readonly JVector[] _n;          // unit front normal per triangle
    private readonly int[] _source;         // the triangle's number in the collider's mesh
    private readonly float _minX, _minZ, _cell, _invCell;
    private readonly int _nx, _nz;
    private readonly int[] _cellStart;      // columns' triangles, packed: column c holds _cellItems[_cellStart[c] .. _cellStart[c + 1])
    private readonly int[] _cellItems;
    private readonly int[] _stamp;          // each triangle is looked at once per query
    private int _query;
    private readonly JBoundingBox _box;

    public StaticMesh(Collider owner, Jitter2.Dynamics.RigidBody body, ReadOnlySpan<JVector> points, ReadOnlySpan<int> indices, ReadOnlySpan<int> sources, ulong firstId)
    {
        Owner = owner;
        Body = body;
        FirstId = firstId;
        var pos = body.Position;
        var rot = JMatrix.CreateFromQuaternion(body.Orientation);
        int count = indices.Length / 3;
        var v = new List<JVector>(count * 3);
        var n = new List<JVector>(count);
        var src = new List<int>(count);
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        for (int t = 0; t < count; t++)
        {
            var a = JVector.Transform(points[indices[3 * t]], rot) + pos;
            var b = JVector.Transform(points[indices[3 * t + 1]], rot) + pos;
            var c = JVector.Transform(points[indices[3 * t + 2]], rot) + pos;
            var cross = JVector.Cross(b - a, c - a);
            float len = cross.Length();
            if (!(len > 1e-12f)) continue;   // no area, nothing to meet
            v.Add(a); v.Add(b); v.Add(c);
            n.Add(cross * (1f / len));
            src.Add(sources[t]);
            min = JVector.Min(min, JVector.Min(a, JVector.Min(b, c)));
            max = JVector.Max(max, JVector.Max(a, JVector.Max(b, c)));
        }
        _v = v.ToArray();
        _n = n.ToArray();
        _source = src.ToArray();
        _stamp = new int[_n.Length];
        if (_n.Length == 0) { min = pos; max = pos; }
        var pad = new JVector(1e-3f);
        _box = new JBoundingBox(min - pad, max + pad);

        // columns: square, sized so that each holds a few triangles on average
        float w = MathF.Max(max.X - min.X, 1e-3f), d = MathF.Max(max.Z - min.Z, 1e-3f);
        int cells = Math.Clamp(_n.Length / TrianglesPerCell, 1, 1 << 20);
        _cell = MathF.Max(MathF.Sqrt(w * d / cells), 0.25f);
        _invCell = 1f / _cell;
        _minX = min.X;
        _minZ = min.Z;
        _nx = Math.Max(1, (int)MathF.Ceiling(w * _invCell));
        _nz = Math.Max(1, (int)MathF.Ceiling(d * _invCell));
        _cellStart = new int[_nx * _nz + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? fill = pass == 1 ? new int[_nx * _nz] : null;
            if (pass == 1)
            {
                for (int i = 0; i < _nx * _nz; i++) _cellStart[i + 1] += _cellStart[i];
                _cellItems = new int[_cellStart[_nx * _nz]];
            }
            for (int t = 0; t < _n.Length; t++)
            {
                ColumnsOf(t, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = z * _nx + x;
                        if (fill is null) _cellStart[c + 1]++;
                        else _cellItems![_cellStart[c] + fill[c]++] = t;
                    }
            }
        }
        _cellItems ??= Array.Empty<int>();
    }

    public Collider Owner { get; }
    /// <summary>The static body the contacts are made with.</summary>
    public Jitter2.Dynamics.RigidBody Body { get; }
    /// <summary>The first of the ids the contacts of its triangles go by (one per triangle).</summary>
    public ulong FirstId { get; }
    public int TriangleCount => _n.Length;
    /// <summary>The triangle the last ray met.</summary>
    public int HitTriangle { get; private set; } = -1;

    public int NodePtr { get; set; } = -1;
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox => _box;

    public MeshTriangle Triangle(int t) => new(_v[3 * t], _v[3 * t + 1], _v[3 * t + 2]);
    public JVector Normal(int t) => _n[t];
    /// <summary>The triangle's number in the collider's mesh.</summary>
    public int SourceIndex(int t) => (uint)t < (uint)_source.Length ? _source[t] : -1;

    private void ColumnsOf(int t, out int x0, out int z0, out int x1, out int z1)
    {
        var a = _v[3 * t]; var b = _v[3 * t + 1]; var c = _v[3 * t + 2];
        Columns(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Z, MathF.Min(b.Z, c.Z)),
                MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), out x0, out z0, out x1, out z1);
    }

    private void Columns(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - _minX) * _invCell), 0, _nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - _minZ) * _invCell), 0, _nz - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - _minX) * _invCell), 0, _nx - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - _minZ) * _invCell), 0, _nz - 1);
    }

    private int NextQuery()
    {
        if (++_query == int.MaxValue) { Array.Clear(_stamp); _query = 1; }
        return _query;
    }

    /// <summary>The triangles whose boxes touch the box, each once, into the list (cleared first).</summary>
    public void Gather(in JBoundingBox box, List<int> into)
    {
        into.Clear();
        if (_n.Length == 0) return;
        if (box.Max.X < _box.Min.X || box.Min.X > _box.Max.X || box.Max.Y < _box.Min.Y || box.Min.Y > _box.Max.Y
            || box.Max.Z < _box.Min.Z || box.Min.Z > _box.Max.Z) return;
        int q = NextQuery();
        Columns(box.Min.X, box.Min.Z, box.Max.X, box.Max.Z, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * _nx + x;
                for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
                {
                    int t = _cellItems[k];
                    if (_stamp[t] == q) continue;
                    _stamp[t] = q;
                    var a = _v[3 * t]; var b = _v[3 * t + 1]; var cc = _v[3 * t + 2];
                    if (MathF.Max(a.Y, MathF.Max(b.Y, cc.Y)) < box.Min.Y || MathF.Min(a.Y, MathF.Min(b.Y, cc.Y)) > box.Max.Y) continue;
                    if (MathF.Max(a.X, MathF.Max(b.X, cc.X)) < box.Min.X || MathF.Min(a.X, MathF.Min(b.X, cc.X)) > box.Max.X) continue;
                    if (MathF.Max(a.Z, MathF.Max(b.Z, cc.Z)) < box.Min.Z || MathF.Min(a.Z, MathF.Min(b.Z, cc.Z)) > box.Max.Z) continue;
                    into.Add(t);
                }
            }
    }

    // ---- rays ----

    /// <summary>The front face of one triangle on the ray, edges and corners included.</summary>
    public bool RayTriangle(int t, in JVector origin, in JVector direction, out float lambda)
    {
        lambda = 0f;
        var a = _v[3 * t];
        var e1 = _v[3 * t + 1] - a;
        var e2 = _v[3 * t + 2] - a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);   // positive when the ray meets the front face
        if (!(det > 1e-20f)) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var qv = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, qv) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float l = JVector.Dot(e2, qv) * inv;
        if (l < 0f) return false;
        lambda = l;
        return true;
    }

    /// <summary>
    /// The nearest front face on the ray: the columns are walked in the order the ray crosses them, so
    /// a hit in a nearer column ends the walk.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        HitTriangle = -1;
        if (_n.Length == 0) return false;
        // the part of the ray inside the mesh's box
        float tEnter = 0f, tExit = float.PositiveInfinity;
        if (!Slab(origin.X, direction.X, _box.Min.X, _box.Max.X, ref tEnter, ref tExit)
            || !Slab(origin.Y, direction.Y, _box.Min.Y, _box.Max.Y, ref tEnter, ref tExit)
            || !Slab(origin.Z, direction.Z, _box.Min.Z, _box.Max.Z, ref tEnter, ref tExit)) return false;

        int q = NextQuery();
        float best = float.PositiveInfinity;
        int bestT = -1;
        float sx = origin.X + direction.X * tEnter, sz = origin.Z + direction.Z * tEnter;
        int cx = Math.Clamp((int)MathF.Floor((sx - _minX) * _invCell), 0, _nx - 1);
        int cz = Math.Clamp((int)MathF.Floor((sz - _minZ) * _invCell), 0, _nz - 1);
        int stepX = direction.X > 0f ? 1 : -1, stepZ = direction.Z > 0f ? 1 : -1;
        // where the ray leaves the column it is in, along each axis
        float nextX = MathF.Abs(direction.X) < 1e-12f ? float.PositiveInfinity
            : (_minX + (cx + (stepX > 0 ? 1 : 0)) * _cell - origin.X) / direction.X;
        float nextZ = MathF.Abs(direction.Z) < 1e-12f ? float.PositiveInfinity
            : (_minZ + (cz + (stepZ > 0 ? 1 : 0)) * _cell - origin.Z) / direction.Z;
        float dX = MathF.Abs(direction.X) < 1e-12f ? float.PositiveInfinity : _cell / MathF.Abs(direction.X);
        float dZ = MathF.Abs(direction.Z) < 1e-12f ? float.PositiveInfinity : _cell / MathF.Abs(direction.Z);
        while (true)
        {
            int c = cz * _nx + cx;
            for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
            {
                int t = _cellItems[k];
                if (_stamp[t] == q) continue;
                _stamp[t] = q;
                // the same distance (a corner, a seam): the lower number, whichever column comes first
                if (RayTriangle(t, origin, direction, out float l) && (l < best || (l == best && t < bestT))) { best = l; bestT = t; }
            }
            float leave = MathF.Min(nextX, nextZ);
            // a hit no further than where the ray leaves this column cannot be beaten by a later one
            if (bestT >= 0 && best < leave) break;
            if (leave > tExit) break;
            if (nextX < nextZ) { cx += stepX; nextX += dX; if ((uint)cx >= (uint)_nx) break; }
            else { cz += stepZ; nextZ += dZ; if ((uint)cz >= (uint)_nz) break; }
        }
        if (bestT < 0) return false;
        HitTriangle = bestT;
        normal = _n[bestT];
        lambda = best;
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float t0 = (min - o) / d, t1 = (max - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    // ---- sweeps ----

    private readonly List<int> _sweepTris = new(64);

    /// <summary>
    /// The first triangle a convex shape meets moving from position along the unit direction, no further
    /// than maxDistance: lambda is the distance, zero when it touches at the start.
    /// </summary>
    /// <param name="touchingInto">Whether a triangle touched at the start counts (only when moving into it);
    /// otherwise only triangles met after the start do.</param>
    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector direction, float maxDistance, bool touchingInto,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = 0f;
        // the box the shape passes through
        var m = JMatrix.CreateFromQuaternion(orientation);
        var start = PhysicsWorld.SupportBox(in support, in m, in position);
        var reach = direction * maxDistance;
        var end = new JBoundingBox(start.Min + reach, start.Max + reach);
        var box = JBoundingBox.CreateMerged(in start, in end);
        Gather(in box, _sweepTris);
        bool found = false;
        float best = float.PositiveInfinity;
        HitTriangle = -1;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (int i = 0; i < _sweepTris.Count; i++)
        {
            var tri = Triangle(_sweepTris[i]);
            if (!Jitter2.Collision.NarrowPhase.Sweep(in support, in tri, in orientation, in identity, in position, in zero, in direction, in zero,
                    out var pa, out var pb, out var n, out float l)) continue;
            if (!(l < best) || l > maxDistance || l < 0f) continue;
            if (l <= 0f && !(touchingInto && JVector.Dot(n, direction) > 0.05f)) continue;
            best = l;
            pointA = pa; pointB = pb; normal = n; lambda = l;
            HitTriangle = _sweepTris[i];
            found = true;
            if (l <= 0f) break;   // touching at the start: nothing comes sooner
        }
        return found;
    }

    // ---- the nearest point ----

    /// <summary>The point of the mesh nearest to p.</summary>
    public JVector ClosestPoint(in JVector p)
    {
        var best = p;
        float bestD = float.PositiveInfinity;
        var pv = p.ToV();
        for (int t = 0; t < _n.Length; t++)
        {
            var c = TriangleMath.ClosestPoint(pv, _v[3 * t].ToV(), _v[3 * t + 1].ToV(), _v[3 * t + 2].ToV()).ToJ();
            float d = (c - p).LengthSquared();
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }
}
