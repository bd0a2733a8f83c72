using System;
using System.Collections.Generic;
using Jitter2.LinearMath;

namespace Ridgeline.Platform;

/// <summary>A box, centred on <see cref="center"/> in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.one;

    public Vector3 center
    {
        get => _center;
        set { if (!CheckFinite(value, "center")) return; _center = value; Changed(); }
    }

    /// <summary>Edge lengths in the object's space (the object's scale multiplies them).</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            if (!CheckFinite(value, "size")) return;
            if (value.x < 0f || value.y < 0f || value.z < 0f)
            {
                Debug.LogWarning($"BoxCollider on '{name}': negative size {value} taken as {Abs(value)}");
                value = Abs(value);
            }
            _size = value;
            Changed();
        }
    }

    internal override void Describe(List<ShapeDesc> into, Vector3 absScale, bool moving)
    {
        var s = Vector3.Scale(_size, absScale);
        const float thinnest = 1e-3f;
        s = new Vector3(MathF.Max(s.x, thinnest), MathF.Max(s.y, thinnest), MathF.Max(s.z, thinnest));
        into.Add(new ShapeDesc { kind = ShapeKind.Box, position = Vector3.Scale(_center, absScale), rotation = Quaternion.identity, size = s });
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));

    private bool CheckFinite(Vector3 v, string what)
    {
        if (JitterConvert.IsFinite(v)) return true;
        Debug.LogError($"BoxCollider on '{name}': {what} {v} is not a number; kept {(what == "size" ? _size : _center)}");
        return false;
    }
}

/// <summary>A ball, centred on <see cref="center"/> in the object's space.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Debug.LogError($"SphereCollider on '{name}': center {value} is not a number"); return; }
            _center = value;
            Changed();
        }
    }

    /// <summary>Radius in the object's space; the largest axis of the object's scale multiplies it.</summary>
    public float radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning($"SphereCollider on '{name}': radius {value} must be positive; kept {_radius}");
                return;
            }
            _radius = value;
            Changed();
        }
    }

    internal override void Describe(List<ShapeDesc> into, Vector3 absScale, bool moving)
    {
        float s = MathF.Max(absScale.x, MathF.Max(absScale.y, absScale.z));
        float r = MathF.Max(_radius * s, 1e-3f);
        into.Add(new ShapeDesc { kind = ShapeKind.Sphere, position = Vector3.Scale(_center, absScale), rotation = Quaternion.identity, size = new Vector3(r, 0f, 0f) });
    }
}

/// <summary>
/// A pill: a cylinder of <see cref="radius"/> with round ends, <see cref="height"/> long in total, along the
/// object's X (0), Y (1) or Z (2) axis.
/// </summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Debug.LogError($"{GetType().Name} on '{name}': center {value} is not a number"); return; }
            _center = value;
            Changed();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning($"{GetType().Name} on '{name}': radius {value} must be positive; kept {_radius}");
                return;
            }
            _radius = value;
            Changed();
        }
    }

    /// <summary>End to end, round caps included; never less than the diameter.</summary>
    public float height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Debug.LogWarning($"{GetType().Name} on '{name}': height {value} must not be negative; kept {_height}");
                return;
            }
            _height = value;
            Changed();
        }
    }

    /// <summary>0 = along X, 1 = along Y, 2 = along Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Debug.LogWarning($"{GetType().Name} on '{name}': direction {value} must be 0, 1 or 2; kept {_direction}");
                return;
            }
            _direction = value;
            Changed();
        }
    }

    internal override void Describe(List<ShapeDesc> into, Vector3 absScale, bool moving)
    {
        float axisScale = absScale[_direction];
        float radial = _direction switch
        {
            0 => MathF.Max(absScale.y, absScale.z),
            1 => MathF.Max(absScale.x, absScale.z),
            _ => MathF.Max(absScale.x, absScale.y),
        };
        float r = MathF.Max(_radius * radial, 1e-3f);
        float total = MathF.Max(_height * axisScale, 2f * r);
        var rot = _direction switch
        {
            0 => Quaternion.FromToRotation(Vector3.up, Vector3.right),
            2 => Quaternion.FromToRotation(Vector3.up, Vector3.forward),
            _ => Quaternion.identity,
        };
        into.Add(new ShapeDesc { kind = ShapeKind.Capsule, position = Vector3.Scale(_center, absScale), rotation = rot, size = new Vector3(r, total - 2f * r, 0f) });
    }
}

/// <summary>
/// A collider made from a mesh. Not convex (the default): every triangle counts, for terrain and
/// buildings; such a collider stays static (on a moving body it acts as its convex hull). Convex: the hull
/// around the vertices, which can move and tumble. Triangles are one-sided: rays and bodies meet their
/// front (clockwise) face. Assign <see cref="sharedMesh"/> again after changing the mesh's data.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Vector3[]? _vertices;
    private int[]? _triangles;
    private bool _convex;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _vertices = null;
            _triangles = null;
            Changed();
        }
    }

    public bool convex
    {
        get => _convex;
        set { if (_convex == value) return; _convex = value; Changed(); }
    }

    /// <summary>Takes the triangles from plain arrays (three vertex indices per triangle, clockwise from the front).</summary>
    public void SetTriangles(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        _mesh = null;
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        Changed();
    }

    internal override void Describe(List<ShapeDesc> into, Vector3 absScale, bool moving)
    {
        ReadOnlySpan<Vector3> verts;
        ReadOnlySpan<int> tris;
        if (_mesh is not null) { verts = _mesh.VertexSpan; tris = _mesh.TriangleSpan; }
        else if (_vertices is not null && _triangles is not null) { verts = _vertices; tris = _triangles; }
        else return;

        if (verts.Length == 0) return;
        // keep mirrored scales right: the scale with its sign goes into the points
        var s = transform.lossyScale;
        var points = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) points[i] = Vector3.Scale(verts[i], s).ToJ();

        bool useHull = _convex || moving;
        if (useHull)
        {
            if (!_convex) _pw?.WarnOnce(this, $"MeshCollider on '{name}' is not convex but moves with a Rigidbody: it collides as its convex hull");
            into.Add(new ShapeDesc { kind = ShapeKind.Hull, rotation = Quaternion.identity, points = points });
            return;
        }

        bool mirrored = s.x * s.y * s.z < 0f;
        var indices = new List<int>(tris.Length);
        var sources = new List<int>(tris.Length / 3);
        int bad = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)points.Length || (uint)b >= (uint)points.Length || (uint)c >= (uint)points.Length) { bad++; continue; }
            if (mirrored) (b, c) = (c, b);   // a mirror flips the winding; keep the faces facing out
            indices.Add(a); indices.Add(b); indices.Add(c);
            sources.Add(t / 3);
        }
        if (bad > 0) Debug.LogWarning($"MeshCollider on '{name}': {bad} triangles point outside the {points.Length} vertices and were left out");
        into.Add(new ShapeDesc { kind = ShapeKind.Triangles, rotation = Quaternion.identity, points = points, indices = indices.ToArray(), sources = sources.ToArray() });
    }
}
