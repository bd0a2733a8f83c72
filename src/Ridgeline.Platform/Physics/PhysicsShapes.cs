/*
 * Converts vectors and quaternions between the engine's types and Jitter2's, and defines collision
 * shapes that remember the collider they were built for. The physics world makes these shapes from
 * collider descriptions, then reads Owner from the proxies that its queries, sweeps and pair
 * filter receive, which leads from a library hit back to a component. Capsules answer rays with a
 * closed-form test in their own frame. A placed shape turns the ray into its inner shape's frame,
 * lets that shape's test run and turns the normal back.
 */
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;


namespace Ridgeline.Platform;

/// <summary>Moves values between our maths types and the physics library's.</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.x, v.y, v.z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.x, q.y, q.z, q.w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Normalised first, because a quaternion that has drifted from unit length would give a matrix
    /// that also scales.
    /// </summary>
    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.normalized.ToJ());

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w);
}

/// <summary>A physics shape that knows which collider it was made for.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox : BoxShape, IOwnedShape
{
    public OwnedBox(Collider owner, JVector size) : base(size) { Owner = owner; }
    public Collider Owner { get; }
}

internal sealed class OwnedSphere : SphereShape, IOwnedShape
{
    public OwnedSphere(Collider owner, float radius) : base(radius) { Owner = owner; }
    public Collider Owner { get; }
}

/// <summary>A capsule with an exact ray test (the library's general one walks the support map).</summary>
internal class FastCapsule : CapsuleShape
{
    public FastCapsule(float radius, float length) : base(radius, length) { }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // The capsule is every point within r of the segment from (0, -h, 0) to (0, h, 0), so
        // Length covers just the straight part.
        float r = Radius, h = Length * 0.5f, r2 = r * r;
        normal = JVector.Zero;
        lambda = 0f;
        // inside: a hit at the origin, as the library reports it
        float cy = System.Math.Clamp(origin.Y, -h, h);
        float ix = origin.X, iy = origin.Y - cy, iz = origin.Z;
        // The normal stays zero here, and the world's ray filter drops hits with a zero normal;
        // that is how a ray starting inside a capsule passes through it.
        if (ix * ix + iy * iy + iz * iz <= r2) return true;

        float best = float.PositiveInfinity;
        JVector bestNormal = JVector.Zero;
        // the straight part
        float a = direction.X * direction.X + direction.Z * direction.Z;
        // A ray parallel to the Y axis has a = 0: it cannot cross the side, and the division below
        // would fail.
        if (a > 1e-20f)
        {
            // Half-b form of the quadratic; the smaller root is the entry point. With r = 0.5,
            // origin (-2, 0, 0) and direction (1, 0, 0): b = -2, c = 3.75, disc = 0.25, t = 1.5
            // and the normal is (-1, 0, 0).
            float b = origin.X * direction.X + origin.Z * direction.Z;
            float c = origin.X * origin.X + origin.Z * origin.Z - r2;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - System.MathF.Sqrt(disc)) / a;
                float y = origin.Y + t * direction.Y;
                // A crossing beyond the straight part is on the endless cylinder, not on the
                // capsule; the round ends decide there.
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    bestNormal = new JVector((origin.X + t * direction.X) / r, 0f, (origin.Z + t * direction.Z) / r);
                }
            }
        }
        // the round ends
        float dd = JVector.Dot(direction, direction);
        for (int end = -1; end <= 1; end += 2)
        {
            var m = new JVector(origin.X, origin.Y - end * h, origin.Z);
            float b = JVector.Dot(m, direction);
            float c = JVector.Dot(m, m) - r2;
            // Outside this ball and heading away from it, so neither root can lie ahead.
            if (c > 0f && b > 0f) continue;
            float disc = b * b - dd * c;
            if (disc < 0f) continue;
            float t = (-b - System.MathF.Sqrt(disc)) / dd;
            // Keeping the smallest t also hides the half of each ball that lies within the
            // capsule, since a ray from outside meets the outer surface first.
            if (t < 0f || t >= best) continue;
            best = t;
            bestNormal = (m + direction * t) * (1f / r);
        }
        if (float.IsPositiveInfinity(best)) return false;
        normal = bestNormal;
        lambda = best;
        return true;
    }
}

internal sealed class OwnedCapsule : FastCapsule, IOwnedShape
{
    public OwnedCapsule(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; }
    public Collider Owner { get; }
}

internal sealed class OwnedHull : PointCloudShape, IOwnedShape
{
    public OwnedHull(Collider owner, System.ReadOnlySpan<JVector> points) : base(points) { Owner = owner; }
    public Collider Owner { get; }
}

/// <summary>A shape placed off the body's centre (child colliders, offsets, the centre-of-mass shift).</summary>
internal sealed class OwnedTransformed : TransformedShape, IOwnedShape
{
    public OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) { Owner = owner; }
    public Collider Owner { get; }

    /// <summary>Rays go to the inner shape's own exact test; the placement is a pure rotation and shift.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var m = Transformation;
        // The transpose undoes the rotation. Lengths are unchanged by it, so the inner lambda
        // holds for the outer ray as it is.
        var o = JVector.TransposedTransform(origin - Translation, m);
        var d = JVector.TransposedTransform(direction, m);
        if (!OriginalShape.LocalRayCast(o, d, out var n, out lambda)) { normal = JVector.Zero; return false; }
        normal = JVector.Transform(n, m);
        return true;
    }
}
