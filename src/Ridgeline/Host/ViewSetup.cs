using System;
using Ridgeline.Platform;
using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Ridgeline.Host;

/// <summary>
/// One camera's view for a frame: the matrices the graphics library gets and the frustum for culling.
/// The world is left-handed (+Z forward) and the library right-handed, so the view matrix ends with a
/// flip of Z and the projection starts with one; together they equal the camera's own matrices, and
/// the picture is not mirrored.
/// </summary>
internal struct ViewSetup
{
    public Vector3 Position;
    public Vector3 Right;
    public Vector3 Up;
    public Vector3 Forward;
    public float TanHalfY;
    public float TanHalfX;
    public float Far;
    public int CullingMask;
    /// <summary>Row-vector matrices in the library's axes.</summary>
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Frustum Frustum;
    /// <summary>World to clip space, row vectors, as the culling reads it.</summary>
    public Matrix4x4 WorldToClip;

    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static ViewSetup For(Camera cam)
    {
        var t = cam.transform;
        var rot = t.rotation;
        var v = new ViewSetup
        {
            Position = t.position,
            Right = rot * Vector3.right,
            Up = rot * Vector3.up,
            Forward = rot * Vector3.forward,
            Far = cam.farClipPlane,
            CullingMask = cam.cullingMask,
        };
        float aspect = cam.aspect;
        v.TanHalfY = cam.orthographic ? 0f : MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        v.TanHalfX = v.TanHalfY * aspect;
        var ourView = cam.worldToCameraMatrix;
        var ourProj = cam.projectionMatrix;
        v.View = ourView * FlipZ;
        v.Projection = FlipZ * ourProj;
        v.WorldToClip = ourView * ourProj;
        v.Frustum = Frustum.From(v.WorldToClip);
        return v;
    }

    /// <summary>
    /// Culls against the part of the view between the given edges (-1…1 across and up the view) only,
    /// where the rest of the picture is hidden; the picture itself is projected as before.
    /// </summary>
    public void NarrowTo(float left, float right, float bottom, float top)
    {
        if (right <= left || top <= bottom) return;
        float sx = 2f / (right - left), sy = 2f / (top - bottom);
        float cx = (left + right) * 0.5f, cy = (bottom + top) * 0.5f;
        // clip space stretched so the part fills it (row vectors: clip × m)
        var m = new Matrix4x4(
            sx, 0f, 0f, 0f,
            0f, sy, 0f, 0f,
            0f, 0f, 1f, 0f,
            -cx * sx, -cy * sy, 0f, 1f);
        Frustum = Frustum.From(WorldToClip * m);
    }

    /// <summary>The library wants column-vector matrices: the transpose of ours.</summary>
    public static Matrix4x4 ToLibrary(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}

/// <summary>Six planes (normals inwards) of a view volume, for box tests.</summary>
internal struct Frustum
{
    private Plane4 _l, _r, _b, _t, _n, _f;

    private struct Plane4
    {
        public float X, Y, Z, W;
        public Plane4(float x, float y, float z, float w)
        {
            float len = MathF.Sqrt(x * x + y * y + z * z);
            if (len < 1e-12f) len = 1f;
            X = x / len; Y = y / len; Z = z / len; W = w / len;
        }
    }

    /// <summary>From a world-to-clip row-vector matrix (clip = p × M, inside when |x|, |y|, |z| ≤ w).</summary>
    public static Frustum From(in Matrix4x4 m)
    {
        // column j of the matrix gives clip component j
        var f = new Frustum
        {
            _l = new Plane4(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            _r = new Plane4(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            _b = new Plane4(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            _t = new Plane4(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            _n = new Plane4(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43),
            _f = new Plane4(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        };
        return f;
    }

    public readonly bool Intersects(in Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        return Inside(_l, c, e) && Inside(_r, c, e) && Inside(_b, c, e) && Inside(_t, c, e) && Inside(_n, c, e) && Inside(_f, c, e);
    }

    private static bool Inside(in Plane4 p, Vector3 c, Vector3 e)
    {
        float d = p.X * c.x + p.Y * c.y + p.Z * c.z + p.W;
        float r = MathF.Abs(p.X) * e.x + MathF.Abs(p.Y) * e.y + MathF.Abs(p.Z) * e.z;
        return d + r >= 0f;
    }
}
