using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Ridgeline.Platform;

/// <summary>
/// World-matrix helpers on System.Numerics.Matrix4x4 in our axes (+X right, +Y up, +Z forward).
/// </summary>
// Row vectors, as in System.Numerics: p' = p * M, so A * B applies A first, then B.
public static class Matrix
{
    /// <summary>
    /// Scale, then rotate, then translate: MultiplyPoint(TRS(p, r, s), v) == p + r * Vector3.Scale(s, v).
    /// </summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        // Each basis row is the rotated, scaled axis.
        float x = rot.x, y = rot.y, z = rot.z, w = rot.w;
        float xx = x * x, yy = y * y, zz = z * z;
        float xy = x * y, xz = x * z, yz = y * z;
        float wx = w * x, wy = w * y, wz = w * z;

        float sx = scale.x, sy = scale.y, sz = scale.z;
        return new Matrix4x4(
            (1f - 2f * (yy + zz)) * sx, 2f * (xy + wz) * sx, 2f * (xz - wy) * sx, 0f,
            2f * (xy - wz) * sy, (1f - 2f * (xx + zz)) * sy, 2f * (yz + wx) * sy, 0f,
            2f * (xz + wy) * sz, 2f * (yz - wx) * sz, (1f - 2f * (xx + yy)) * sz, 0f,
            pos.x, pos.y, pos.z, 1f);
    }

    /// <summary>Rotation only.</summary>
    public static Matrix4x4 Rotate(Quaternion rot) => TRS(Vector3.zero, rot, Vector3.one);

    /// <summary>Translation only.</summary>
    public static Matrix4x4 Translate(Vector3 pos) => Matrix4x4.CreateTranslation(pos.x, pos.y, pos.z);

    /// <summary>Scale only.</summary>
    public static Matrix4x4 Scale(Vector3 scale) => Matrix4x4.CreateScale(scale.x, scale.y, scale.z);

    /// <summary>Transforms a point, dividing by w (use for projections). A w of 0 is left undivided.</summary>
    public static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p)
    {
        float x = p.x * m.M11 + p.y * m.M21 + p.z * m.M31 + m.M41;
        float y = p.x * m.M12 + p.y * m.M22 + p.z * m.M32 + m.M42;
        float z = p.x * m.M13 + p.y * m.M23 + p.z * m.M33 + m.M43;
        float w = p.x * m.M14 + p.y * m.M24 + p.z * m.M34 + m.M44;
        if (w == 0f || w == 1f) return new Vector3(x, y, z);
        float inv = 1f / w;
        return new Vector3(x * inv, y * inv, z * inv);
    }

    /// <summary>Transforms a point by an affine matrix (the projective column is ignored). Faster than MultiplyPoint.</summary>
    public static Vector3 MultiplyPoint3x4(in Matrix4x4 m, Vector3 p) => new(
        p.x * m.M11 + p.y * m.M21 + p.z * m.M31 + m.M41,
        p.x * m.M12 + p.y * m.M22 + p.z * m.M32 + m.M42,
        p.x * m.M13 + p.y * m.M23 + p.z * m.M33 + m.M43);

    /// <summary>Transforms a direction: rotation and scale, no translation.</summary>
    public static Vector3 MultiplyVector(in Matrix4x4 m, Vector3 v) => new(
        v.x * m.M11 + v.y * m.M21 + v.z * m.M31,
        v.x * m.M12 + v.y * m.M22 + v.z * m.M32,
        v.x * m.M13 + v.y * m.M23 + v.z * m.M33);

    /// <summary>The inverse matrix, or the zero matrix when there is none (for example a zero scale).</summary>
    public static Matrix4x4 Inverse(in Matrix4x4 m)
    {
        if (Matrix4x4.Invert(m, out Matrix4x4 result)) return result;
        return default;
    }

    /// <summary>The inverse matrix; false (and the zero matrix) when there is none.</summary>
    public static bool TryInverse(in Matrix4x4 m, out Matrix4x4 inverse)
    {
        if (Matrix4x4.Invert(m, out inverse)) return true;
        inverse = default;
        return false;
    }
}
