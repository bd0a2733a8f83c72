using System;
using System.Globalization;

namespace Ridgeline.Platform;

/// <summary>
/// A rotation. q * v rotates v by q (q v q⁻¹); a * b applies b first, then a. Angles are in degrees.
/// In our left-handed axes a positive angle turns clockwise seen from the tip of the axis, so
/// AngleAxis(90, up) takes forward to right and AngleAxis(90, right) takes forward to down.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>, IFormattable
{
    public float x;
    public float y;
    public float z;
    public float w;

    private const double ToRad = Math.PI / 180.0;
    private const double ToDeg = 180.0 / Math.PI;

    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException($"Quaternion index must be 0..3, got {index}"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException($"Quaternion index must be 0..3, got {index}");
            }
        }
    }

    public void Set(float newX, float newY, float newZ, float newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    // ---- construction ----

    /// <summary>Rotation of angle degrees about axis (any length). A zero axis gives identity.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        double ax = axis.x, ay = axis.y, az = axis.z;
        double len = Math.Sqrt(ax * ax + ay * ay + az * az);
        if (len < 1e-12) return identity;
        double half = angle * ToRad * 0.5;
        double s = Math.Sin(half) / len;
        return new Quaternion((float)(ax * s), (float)(ay * s), (float)(az * s), (float)Math.Cos(half));
    }

    /// <summary>
    /// Rotation by Euler angles in degrees: z about forward first, then x about right, then y about
    /// up (so Euler(x, y, z) == AngleAxis(y, up) * AngleAxis(x, right) * AngleAxis(z, forward)).
    /// Positive x pitches forward downwards, positive y turns right.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        double hx = x * ToRad * 0.5, hy = y * ToRad * 0.5, hz = z * ToRad * 0.5;
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);
        return new Quaternion(
            (float)(cy * sx * cz + sy * cx * sz),
            (float)(sy * cx * cz - cy * sx * sz),
            (float)(cy * cx * sz - sy * sx * cz),
            (float)(cy * cx * cz + sy * sx * sz));
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that Euler(eulerAngles) is this rotation.
    /// Pitch (x) comes back within ±90 (as 0..90 or 270..360). Looking straight up or down, roll is
    /// folded into yaw and z is 0.
    /// </summary>
    public Vector3 eulerAngles
    {
        readonly get
        {
            double qx = x, qy = y, qz = z, qw = w;
            double n = Math.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
            if (n < 1e-12) return Vector3.zero;
            qx /= n; qy /= n; qz /= n; qw /= n;

            // Entries of the rotation matrix (column vectors): M = Ry * Rx * Rz.
            double m00 = 1 - 2 * (qy * qy + qz * qz);
            double m02 = 2 * (qx * qz + qw * qy);
            double m10 = 2 * (qx * qy + qw * qz);
            double m11 = 1 - 2 * (qx * qx + qz * qz);
            double m12 = 2 * (qy * qz - qw * qx);
            double m20 = 2 * (qx * qz - qw * qy);
            double m22 = 1 - 2 * (qx * qx + qy * qy);

            double cosPitch = Math.Sqrt(m10 * m10 + m11 * m11);
            double pitch = Math.Atan2(-m12, cosPitch);
            double yaw, roll;
            if (cosPitch > 1e-6)
            {
                yaw = Math.Atan2(m02, m22);
                roll = Math.Atan2(m10, m11);
            }
            else
            {
                yaw = Math.Atan2(-m20, m00);
                roll = 0.0;
            }
            return new Vector3(Wrap360(pitch * ToDeg), Wrap360(yaw * ToDeg), Wrap360(roll * ToDeg));
        }
        set => this = Euler(value);
    }

    private static float Wrap360(double degrees)
    {
        double r = degrees % 360.0;
        if (r < 0) r += 360.0;
        float f = (float)r;
        return f >= 360f ? 0f : f;
    }

    /// <summary>The angle in degrees (0..360) and unit axis of this rotation. Identity gives 0 about right.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = normalized;
        double s = Math.Sqrt((double)q.x * q.x + (double)q.y * q.y + (double)q.z * q.z);
        angle = (float)(2.0 * Math.Atan2(s, q.w) * ToDeg);
        if (s < 1e-9)
        {
            angle = 0f;
            axis = Vector3.right;
            return;
        }
        axis = new Vector3((float)(q.x / s), (float)(q.y / s), (float)(q.z / s));
    }

    /// <summary>Rotation that points forward (+Z) along forward, with up (+Y) as the world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>
    /// Rotation that points +Z along forward and keeps +Y as close to up as it can. A zero forward
    /// gives identity. When forward is parallel to up (or up is zero) there is no roll to honour: the
    /// result is the smallest turn from +Z onto forward, so looking straight down is a 90° pitch.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        double fx = forward.x, fy = forward.y, fz = forward.z;
        double fl = Math.Sqrt(fx * fx + fy * fy + fz * fz);
        if (fl < 1e-12) return identity;
        fx /= fl; fy /= fl; fz /= fl;
        // right = up × forward, up' = forward × right
        double rx = up.y * fz - up.z * fy;
        double ry = up.z * fx - up.x * fz;
        double rz = up.x * fy - up.y * fx;
        double rl = Math.Sqrt(rx * rx + ry * ry + rz * rz);
        double ul = Math.Sqrt((double)up.x * up.x + (double)up.y * up.y + (double)up.z * up.z);
        if (rl <= 1e-6 * ul || ul < 1e-12)
            return FromToRotation(Vector3.forward, forward);
        rx /= rl; ry /= rl; rz /= rl;
        double ux = fy * rz - fz * ry;
        double uy = fz * rx - fx * rz;
        double uz = fx * ry - fy * rx;
        return FromBasis(rx, ry, rz, ux, uy, uz, fx, fy, fz);
    }

    // Quaternion of the rotation whose matrix has columns r, u, f (images of right, up, forward).
    private static Quaternion FromBasis(double rx, double ry, double rz, double ux, double uy, double uz, double fx, double fy, double fz)
    {
        double m00 = rx, m01 = ux, m02 = fx;
        double m10 = ry, m11 = uy, m12 = fy;
        double m20 = rz, m21 = uz, m22 = fz;
        double trace = m00 + m11 + m22;
        double qx, qy, qz, qw;
        if (trace > 0)
        {
            double s = Math.Sqrt(trace + 1.0) * 2.0;
            qw = 0.25 * s;
            qx = (m21 - m12) / s;
            qy = (m02 - m20) / s;
            qz = (m10 - m01) / s;
        }
        else if (m00 > m11 && m00 > m22)
        {
            double s = Math.Sqrt(1.0 + m00 - m11 - m22) * 2.0;
            qw = (m21 - m12) / s;
            qx = 0.25 * s;
            qy = (m01 + m10) / s;
            qz = (m02 + m20) / s;
        }
        else if (m11 > m22)
        {
            double s = Math.Sqrt(1.0 + m11 - m00 - m22) * 2.0;
            qw = (m02 - m20) / s;
            qx = (m01 + m10) / s;
            qy = 0.25 * s;
            qz = (m12 + m21) / s;
        }
        else
        {
            double s = Math.Sqrt(1.0 + m22 - m00 - m11) * 2.0;
            qw = (m10 - m01) / s;
            qx = (m02 + m20) / s;
            qy = (m12 + m21) / s;
            qz = 0.25 * s;
        }
        double n = Math.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
        return new Quaternion((float)(qx / n), (float)(qy / n), (float)(qz / n), (float)(qw / n));
    }

    /// <summary>
    /// Smallest rotation taking direction from onto direction to. Opposite directions turn 180° about
    /// a perpendicular axis (about up when from is level). A zero vector gives identity.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        double ax = fromDirection.x, ay = fromDirection.y, az = fromDirection.z;
        double bx = toDirection.x, by = toDirection.y, bz = toDirection.z;
        double la = Math.Sqrt(ax * ax + ay * ay + az * az), lb = Math.Sqrt(bx * bx + by * by + bz * bz);
        if (la < 1e-12 || lb < 1e-12) return identity;
        ax /= la; ay /= la; az /= la;
        bx /= lb; by /= lb; bz /= lb;
        double dot = ax * bx + ay * by + az * bz;
        if (1.0 + dot < 1e-12)
        {
            var a = new Vector3((float)ax, (float)ay, (float)az);
            Vector3 side = Vector3.Cross(a, Vector3.up);
            if (side.sqrMagnitude < 1e-6f) side = Vector3.Cross(a, Vector3.right);
            Vector3 axis = Vector3.Cross(side, a).normalized; // perpendicular to a, in the plane of a and up
            return new Quaternion(axis.x, axis.y, axis.z, 0f);
        }
        // Half-way trick: (a × b, 1 + a·b) normalised is the rotation by the angle between them.
        double cx = ay * bz - az * by;
        double cy = az * bx - ax * bz;
        double cz = ax * by - ay * bx;
        double qw = 1.0 + dot;
        double n = Math.Sqrt(cx * cx + cy * cy + cz * cz + qw * qw);
        return new Quaternion((float)(cx / n), (float)(cy / n), (float)(cz / n), (float)(qw / n));
    }

    /// <summary>The opposite rotation. Works for non-unit quaternions too; zero gives identity.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        float sqr = Dot(q, q);
        if (sqr < 1e-30f) return identity;
        float inv = 1f / sqr;
        return new Quaternion(-q.x * inv, -q.y * inv, -q.z * inv, q.w * inv);
    }

    // ---- maths ----

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Angle in degrees (0..180) of the rotation between a and b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // Relative rotation conj(a) * b; atan2 keeps tiny angles exact.
        double ax = a.x, ay = a.y, az = a.z, aw = a.w, bx = b.x, by = b.y, bz = b.z, bw = b.w;
        double rw = aw * bw + ax * bx + ay * by + az * bz;
        double rx = aw * bx - ax * bw - ay * bz + az * by;
        double ry = aw * by + ax * bz - ay * bw - az * bx;
        double rz = aw * bz - ax * by + ay * bx - az * bw;
        double s = Math.Sqrt(rx * rx + ry * ry + rz * rz);
        return (float)(2.0 * Math.Atan2(s, Math.Abs(rw)) * ToDeg);
    }

    /// <summary>Spherical interpolation along the shorter arc, t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t outside 0..1 carries on turning.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = a.normalized;
        b = b.normalized;
        double dot = (double)a.x * b.x + (double)a.y * b.y + (double)a.z * b.z + (double)a.w * b.w;
        double sign = 1.0;
        if (dot < 0) { dot = -dot; sign = -1.0; }
        double wa, wb;
        if (dot > 0.9999995)
        {
            wa = 1.0 - t;
            wb = t;
        }
        else
        {
            double theta = Math.Acos(dot);
            double sin = Math.Sin(theta);
            wa = Math.Sin((1.0 - t) * theta) / sin;
            wb = Math.Sin(t * theta) / sin;
        }
        wb *= sign;
        var r = new Quaternion(
            (float)(wa * a.x + wb * b.x),
            (float)(wa * a.y + wb * b.y),
            (float)(wa * a.z + wb * b.z),
            (float)(wa * a.w + wb * b.w));
        return r.normalized;
    }

    /// <summary>Normalised linear interpolation along the shorter arc, t clamped to 0..1. Cheaper than Slerp.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float wa = 1f - t;
        float wb = Dot(a, b) < 0f ? -t : t;
        return new Quaternion(wa * a.x + wb * b.x, wa * a.y + wb * b.y, wa * a.z + wb * b.z, wa * a.w + wb * b.w).normalized;
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle <= 0f || maxDegreesDelta >= angle) return to;
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>Unit-length copy; a (near) zero quaternion gives identity.</summary>
    public readonly Quaternion normalized
    {
        get
        {
            float sqr = x * x + y * y + z * z + w * w;
            if (sqr < 1e-30f) return identity;
            float inv = 1f / MathF.Sqrt(sqr);
            return new Quaternion(x * inv, y * inv, z * inv, w * inv);
        }
    }

    public void Normalize() => this = normalized;
    public static Quaternion Normalize(Quaternion q) => q.normalized;

    /// <summary>Combined rotation: b first, then a.</summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
        a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>Rotates v by q (q is taken to be unit length).</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v' = v + w t + (q.xyz × t) with t = 2 (q.xyz × v)
        float tx = 2f * (q.y * v.z - q.z * v.y);
        float ty = 2f * (q.z * v.x - q.x * v.z);
        float tz = 2f * (q.x * v.y - q.y * v.x);
        return new Vector3(
            v.x + q.w * tx + (q.y * tz - q.z * ty),
            v.y + q.w * ty + (q.z * tx - q.x * tz),
            v.z + q.w * tz + (q.x * ty - q.y * tx));
    }

    /// <summary>Same rotation (q and -q both count) to within about 0.16°.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static implicit operator System.Numerics.Quaternion(Quaternion q) => new(q.x, q.y, q.z, q.w);
    public static implicit operator Quaternion(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Exact comparison, for dictionaries; use == for the rotation one.</summary>
    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString("F5", CultureInfo.InvariantCulture);
    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        if (string.IsNullOrEmpty(format)) format = "F5";
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)}, {w.ToString(format, formatProvider)})";
    }
}
