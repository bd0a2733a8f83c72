/*
 * Pins down the conventions of the vector, quaternion, matrix, scalar, colour and shape types:
 * axis directions, order of composition, tolerances and what degenerate input returns. The tests
 * are independent of each other and mostly run a table of inputs through one function, from inline
 * rows or from a TheoryData property. Near does the float comparisons, while Assert.Equal without
 * a tolerance marks results that must be exact. Vector3 and Quaternion are the platform's own
 * types here, Matrix4x4 is an alias for the System.Numerics one, and the other System.Numerics
 * types are written out in full.
 */
using System;
using Ridgeline.Platform;
using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Ridgeline.Platform.Tests;

/// <summary>Closeness checks with messages that show both values.</summary>
internal static class Near
{
    /// <summary>
    /// Compares by the length of the difference, not per component. A NaN anywhere makes d NaN, the
    /// comparison is then false, and the check fails as it should.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        float d = (expected - actual).magnitude;
        Assert.True(d <= tolerance, $"expected {expected.ToString("F5")}, got {actual.ToString("F5")} (off by {d})");
    }

    /// <summary>Same rotation (q and -q alike) to within toleranceDegrees.</summary>
    public static void Rotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // This leans on Quaternion.Angle, whose accuracy for very small turns has a test of its
        // own below.
        float angle = Quaternion.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual} ({angle}° apart)");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Finite(Quaternion q)
        => Assert.True(float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w), $"not finite: {q}");

    /// <summary>
    /// The dot of q with itself is its squared length, so the root must be 1. The sign of q plays
    /// no part.
    /// </summary>
    public static void Unit(Quaternion q) => Equal(1f, MathF.Sqrt(Quaternion.Dot(q, q)), 1e-5f);
}

public class MathTests
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---------------- Euler angles ----------------

    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0f, 0f, 0f },
        { 30f, 45f, 60f },
        { 10f, 200f, 350f },
        { 300f, 15f, 90f },
        { 45f, 270f, 180f },
        { 89f, 30f, 20f },      // near looking straight down
        { 271f, 120f, 5f },     // near looking straight up
        { 89.9f, 10f, 40f },
        { 0f, 359.5f, 0.5f },
    };

    /// <summary>
    /// Checks both the angles themselves and the rotation rebuilt from them. With the pitch close
    /// to vertical, as in the 89.9 row, the yaw and roll axes almost coincide and small float
    /// errors show up enlarged in those two angles.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_RoundTrips_ThroughEulerAngles_WithEveryComponentIn0To360(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        // The upper limit lies just under 360, so a full turn has to be reported as 0.
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 359.9999f);
        // Pitch within ±90 comes back as given (wrapped), so the angles themselves match.
        Assert.Equal(0f, Mathf.DeltaAngle(x, e.x), 0.02f);
        // DeltaAngle measures the short way round, so 359.99 against 0 counts as close.
        Assert.Equal(0f, Mathf.DeltaAngle(y, e.y), 0.02f);
        Assert.Equal(0f, Mathf.DeltaAngle(z, e.z), 0.02f);
        Near.Rotation(q, Quaternion.Euler(e));
    }

    /// <summary>
    /// At exactly 90 up or down, yaw and roll turn about the same line, so the three angles are no
    /// longer unique. Roll is reported as 0 and yaw takes up the rest: (90, 30, 50) reads back as
    /// (90, 340, 0), since looking down roll works against yaw, and (-90, 45, 10) as (270, 55, 0),
    /// since looking up they add.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 50f)]
    [InlineData(-90f, 45f, 10f)]
    [InlineData(270f, 200f, 0f)]
    public void EulerAngles_AtStraightUpOrDown_FoldsRollIntoYaw(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        Assert.False(float.IsNaN(e.x) || float.IsNaN(e.y) || float.IsNaN(e.z));
        Assert.Equal(0f, Mathf.DeltaAngle(x, e.x), 0.01f);
        Assert.Equal(0f, e.z, 0.001f);
        Near.Rotation(q, Quaternion.Euler(e), 0.02f);
    }

    [Theory]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]   // pitch past vertical turns into yaw and roll
    [InlineData(-30f, -90f, -10f, 330f, 270f, 350f)]
    [InlineData(360f, 720f, -360f, 0f, 0f, 0f)]
    public void EulerAngles_NormalisesToPitchWithin90(float x, float y, float z, float ex, float ey, float ez)
    {
        // A pitch of 120 lies outside the reported range, so it becomes 180 - 120 = 60 with half a
        // turn added to both yaw and roll. It is the same rotation written with other angles.
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(0f, Mathf.DeltaAngle(ex, e.x), 0.01f);
        Assert.Equal(0f, Mathf.DeltaAngle(ey, e.y), 0.01f);
        Assert.Equal(0f, Mathf.DeltaAngle(ez, e.z), 0.01f);
    }

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_AppliesZThenXThenY(float x, float y, float z)
    {
        // Products apply from right to left, so the roll about forward, written last, acts first.
        Quaternion composed = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        Near.Rotation(composed, Quaternion.Euler(x, y, z), 0.001f);
    }

    public static TheoryData<Vector3, Vector3, Vector3> EulerOrderCases => new()
    {
        // euler, input, expected
        { new Vector3(90f, 90f, 0f), Vector3.forward, Vector3.down },   // pitch down, then yaw keeps it down
        { new Vector3(0f, 90f, 90f), Vector3.up, Vector3.forward },     // roll up to left, then yaw left to forward
        { new Vector3(90f, 0f, 90f), Vector3.right, Vector3.forward },  // roll right to up, then pitch up to forward
        { new Vector3(0f, 90f, 0f), Vector3.forward, Vector3.right },
        { new Vector3(90f, 0f, 0f), Vector3.forward, Vector3.down },
        { new Vector3(0f, 0f, 90f), Vector3.right, Vector3.up },
    };

    /// <summary>
    /// Checks against directions worked out by hand. The test above compares with AngleAxis
    /// products, so an error shared by Euler and AngleAxis would slip through there but not here.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerOrderCases))]
    public void Euler_RotatesVectorsInTheDocumentedOrder(Vector3 euler, Vector3 input, Vector3 expected)
        => Near.Equal(expected, Quaternion.Euler(euler) * input);

    [Fact]
    public void EulerAngles_Setter_MatchesEuler()
    {
        // A struct local must have a value before a property can be set on it; the setter then
        // replaces the whole rotation.
        Quaternion q = Quaternion.identity;
        q.eulerAngles = V(20f, 40f, 60f);
        Near.Rotation(Quaternion.Euler(20f, 40f, 60f), q, 0.0001f);
    }

    // ---------------- rotating vectors ----------------

    public static TheoryData<float, Vector3, Vector3, Vector3> BasisCases => new()
    {
        // angle, axis, input, expected
        { 90f, Vector3.up, Vector3.forward, Vector3.right },
        { 90f, Vector3.up, Vector3.right, Vector3.back },
        { -90f, Vector3.up, Vector3.forward, Vector3.left },
        { 180f, Vector3.up, Vector3.forward, Vector3.back },
        { 90f, Vector3.right, Vector3.forward, Vector3.down },
        { 90f, Vector3.right, Vector3.up, Vector3.forward },
        { 90f, Vector3.forward, Vector3.right, Vector3.up },
        { 90f, Vector3.forward, Vector3.up, Vector3.left },
        { 120f, new Vector3(1f, 1f, 1f), Vector3.right, Vector3.up },   // axis of any length
        { 45f, Vector3.zero, new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f) },
    };

    /// <summary>
    /// The rows fix the sense of turning: a positive angle about up takes forward to right, and
    /// about right takes forward to down. A turn of 120 about (1, 1, 1) moves each axis onto the
    /// next. A zero axis has no direction, so the input comes back unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(BasisCases))]
    public void AngleAxis_RotatesBasisVectors(float angle, Vector3 axis, Vector3 input, Vector3 expected)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        Near.Equal(expected, q * input);
        // The System.Numerics twin must agree, or renderer and game would disagree.
        Near.Equal(expected, (Vector3)System.Numerics.Vector3.Transform(input, q));
    }

    /// <summary>
    /// The 270 row must come back as 270 about the same axis, not as 90 about the opposite one. The
    /// axes in the table are unit length because the returned axis is.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(270f, 1f, 0f, 0f)]
    [InlineData(33f, 0.6f, 0f, 0.8f)]
    public void ToAngleAxis_GivesBackAngleAxis(float angle, float ax, float ay, float az)
    {
        Quaternion.AngleAxis(angle, V(ax, ay, az)).ToAngleAxis(out float a, out Vector3 axis);
        Near.Equal(angle, a, 1e-3f);
        Near.Equal(V(ax, ay, az), axis);
    }

    [Fact]
    public void Multiply_AppliesRightHandSideFirst()
    {
        Quaternion yaw = Quaternion.AngleAxis(90f, Vector3.up), pitch = Quaternion.AngleAxis(90f, Vector3.right);
        Vector3 v = V(0.3f, -0.5f, 0.8f);
        Near.Equal(yaw * (pitch * v), (yaw * pitch) * v);
        // Pitch acts first and takes forward to down, which yaw leaves alone. In the line below
        // yaw acts first and takes forward to right, which pitch leaves alone. The two results
        // show that the order matters.
        Near.Equal(Vector3.down, (yaw * pitch) * Vector3.forward);
        Near.Equal(Vector3.right, (pitch * yaw) * Vector3.forward);
    }

    // ---------------- LookRotation ----------------

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.forward, Vector3.up },
        { Vector3.right, Vector3.up },
        { Vector3.back, Vector3.up },
        { new Vector3(1f, 1f, 1f), Vector3.up },
        { new Vector3(0f, -1f, 0.001f), Vector3.up },   // almost straight down
        { new Vector3(3f, 0f, -4f), new Vector3(0.2f, 1f, 0f) },  // up not perpendicular to forward
        { Vector3.up, Vector3.forward },
        { Vector3.forward, Vector3.left },                // rolled onto its side
    };

    /// <summary>
    /// Forward is met exactly and up as nearly as possible. The three checks together fix all three
    /// axes of the result, so no roll can go unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_PointsForwardAndKeepsUpClosest(Vector3 forward, Vector3 up)
    {
        Quaternion q = Quaternion.LookRotation(forward, up);
        Near.Unit(q);
        Near.Equal(forward.normalized, q * Vector3.forward);
        // For forward (3, 0, -4) and up (0.2, 1, 0), the unit forward is (0.6, 0, -0.8) and its
        // dot with up is 0.12. Taking 0.12 of it away leaves (0.128, 1, 0.096), which is then
        // normalised.
        Vector3 newUp = q * Vector3.up;
        // The new up is the given up with its forward part taken out.
        Near.Equal(Vector3.ProjectOnPlane(up, forward).normalized, newUp, 2e-4f);
        // And right is up × forward in our axes.
        Near.Equal(Vector3.Cross(newUp, forward.normalized), q * Vector3.right);
    }

    /// <summary>
    /// With forward along up, nothing is left of up once its forward part is removed, so the usual
    /// construction has no second axis. The result must still be a unit rotation. A positive pitch
    /// looks down, so looking up is -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 5f, 0f)]
    public void LookRotation_ForwardParallelToUp_IsFiniteAndPoints(float fx, float fy, float fz)
    {
        Vector3 f = V(fx, fy, fz);
        Quaternion q = Quaternion.LookRotation(f, Vector3.up);
        Near.Finite(q);
        Near.Unit(q);
        Near.Equal(f.normalized, q * Vector3.forward);
        // Straight up or down is a plain pitch from the level view, with no yaw or roll.
        Near.Rotation(Quaternion.Euler(fy > 0f ? -90f : 90f, 0f, 0f), q);
    }

    [Fact]
    public void LookRotation_ZeroForwardOrZeroUp_IsSafe()
    {
        // No direction means no turn, and the result must equal identity exactly. With a zero up
        // the direction is still met, but the roll is left open and is not checked.
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero, Vector3.up));
        Quaternion q = Quaternion.LookRotation(Vector3.right, Vector3.zero);
        Near.Finite(q);
        Near.Equal(Vector3.right, q * Vector3.forward);
    }

    [Fact]
    public void LookRotation_OneArgument_UsesWorldUp()
        => Near.Rotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.LookRotation(Vector3.right));

    // ---------------- Slerp, FromTo, Inverse, RotateTowards ----------------

    public static TheoryData<Quaternion, Quaternion, Quaternion> SlerpHalfCases => new()
    {
        { Quaternion.identity, Quaternion.Euler(0f, 90f, 0f), Quaternion.Euler(0f, 45f, 0f) },
        { Quaternion.identity, Quaternion.AngleAxis(170f, Vector3.right), Quaternion.AngleAxis(85f, Vector3.right) },
        { Quaternion.Euler(0f, 10f, 0f), Quaternion.Euler(0f, 350f, 0f), Quaternion.identity },   // across 0
        // The same target written as -q must still take the short way.
        { Quaternion.identity, Negate(Quaternion.Euler(0f, 90f, 0f)), Quaternion.Euler(0f, 45f, 0f) },
        { Quaternion.Euler(10f, 20f, 30f), Quaternion.Euler(10f, 20f, 30f), Quaternion.Euler(10f, 20f, 30f) },
    };

    /// <summary>
    /// Flipping all four signs gives the same rotation, which lets the tests feed in both ways of
    /// writing it.
    /// </summary>
    private static Quaternion Negate(Quaternion q) => new(-q.x, -q.y, -q.z, -q.w);

    [Theory]
    [MemberData(nameof(SlerpHalfCases))]
    public void Slerp_Halfway_IsTheMiddleRotation(Quaternion a, Quaternion b, Quaternion expected)
    {
        // From yaw 10 to yaw 350 the short way is 20 degrees across zero, so the middle is
        // identity and not a half turn.
        Quaternion s = Quaternion.Slerp(a, b, 0.5f);
        Near.Unit(s);
        Near.Rotation(expected, s);
        // The normalised midpoint of a straight line between two unit quaternions halves the arc
        // by symmetry. At other values of t the two methods part, so this comparison holds at 0.5
        // and the ends.
        Near.Rotation(expected, Quaternion.Lerp(a, b, 0.5f), 0.05f);  // halfway is exact for nlerp too
        Near.Unit(Quaternion.Lerp(a, b, 0.5f));
    }

    [Fact]
    public void Slerp_ClampsT_ButSlerpUnclampedCarriesOn()
    {
        // With a target 60 degrees away, t = 2 is cut to 1 and gives 60, t = -1 is cut to 0, and
        // the unclamped form carries on to 120. At a steady rate t = 0.25 gives 15.
        Quaternion a = Quaternion.identity, b = Quaternion.Euler(0f, 60f, 0f);
        Near.Rotation(b, Quaternion.Slerp(a, b, 2f));
        Near.Rotation(a, Quaternion.Slerp(a, b, -1f));
        Near.Rotation(Quaternion.Euler(0f, 120f, 0f), Quaternion.SlerpUnclamped(a, b, 2f));
        Near.Rotation(Quaternion.Euler(0f, 15f, 0f), Quaternion.Slerp(a, b, 0.25f));  // steady rate
    }

    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.forward, Vector3.right },
        { new Vector3(1f, 2f, 3f), new Vector3(-3f, 0.5f, 2f) },
        { Vector3.up, Vector3.down },          // opposite, vertical
        { Vector3.forward, Vector3.back },     // opposite, level
        { new Vector3(1f, -2f, 0.5f), new Vector3(-1f, 2f, -0.5f) },
        { new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 5f) },   // same direction
        { Vector3.forward, new Vector3(0.001f, 0f, -1f) },      // almost opposite
    };

    /// <summary>
    /// Opposite vectors have a zero cross product and so no axis of their own, yet must still give
    /// a half turn rather than NaN. Lengths do not matter, as both sides are normalised.
    /// </summary>
    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_TakesFromOntoTo_ByTheSmallestAngle(Vector3 from, Vector3 to)
    {
        Quaternion q = Quaternion.FromToRotation(from, to);
        Near.Finite(q);
        Near.Unit(q);
        Near.Equal(to.normalized, q * from.normalized);
        // Taking one direction onto the other leaves any twist about the target free. Requiring
        // the turn to be no larger than the angle between the vectors rules such a twist out.
        Near.Equal(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 0.01f);
    }

    [Fact]
    public void FromToRotation_OppositeLevelDirections_TurnsAboutUp()
    {
        Quaternion q = Quaternion.FromToRotation(Vector3.forward, Vector3.back);
        // Up must stay put. A half turn about right would also take forward to back, but would
        // leave things upside down.
        Near.Equal(Vector3.up, q * Vector3.up);
    }

    public static TheoryData<Quaternion> InverseCases => new()
    {
        Quaternion.identity,
        Quaternion.Euler(10f, 20f, 30f),
        Quaternion.AngleAxis(179f, new Vector3(1f, -1f, 2f)),
        new Quaternion(0.2f, 0.4f, -0.6f, 1.3f),   // not unit length
    };

    [Theory]
    [MemberData(nameof(InverseCases))]
    public void Inverse_UndoesTheRotation(Quaternion q)
    {
        // The last case has squared length 0.04 + 0.16 + 0.36 + 1.69 = 2.25. Flipping the vector
        // part alone would give w = 2.25, so the inverse has to divide by the squared length to
        // reach 1.
        Quaternion product = q * Quaternion.Inverse(q);
        Assert.Equal(1f, product.w, 1e-5f);
        Assert.Equal(0f, MathF.Sqrt(product.x * product.x + product.y * product.y + product.z * product.z), 1e-5f);
        // Vectors are rotated with a unit copy, so this check does not depend on what a longer
        // quaternion does to a vector.
        Quaternion u = q.normalized;
        Vector3 v = V(0.3f, -2f, 5f);
        Near.Equal(v, Quaternion.Inverse(u) * (u * v));
    }

    [Theory]
    [InlineData(10f, 10f, 50f)]
    [InlineData(100f, 60f, 0f)]    // never past the target
    [InlineData(-5f, 5f, 65f)]     // a negative step turns away
    public void RotateTowards_StepsByAtMostTheLimit(float maxDegrees, float fromStart, float toTarget)
    {
        // The target is 60 degrees away. A step of 10 leaves 50, a step of 100 stops at the
        // target, and a step of -5 ends 5 degrees on the far side of the start, which is 65 from
        // the target.
        Quaternion from = Quaternion.identity, to = Quaternion.Euler(0f, 60f, 0f);
        Quaternion r = Quaternion.RotateTowards(from, to, maxDegrees);
        Near.Equal(fromStart, Quaternion.Angle(from, r), 0.01f);
        Near.Equal(toTarget, Quaternion.Angle(r, to), 0.01f);
    }

    [Fact]
    public void Angle_IsAccurateForTinyRotations()
    {
        // A sniper's sight adjustment is a fraction of a milliradian.
        Quaternion a = Quaternion.Euler(3f, 40f, 0f), b = a * Quaternion.AngleAxis(0.01f, Vector3.right);
        // Half of 0.01 degrees is about 8.7e-5 radians, and its cosine differs from 1 by about
        // 4e-9, too little for a float to hold. An angle taken from acos of the dot would
        // therefore be 0 and fail here.
        Near.Equal(0.01f, Quaternion.Angle(a, b), 1e-4f);
    }

    [Fact]
    public void Equality_TreatsQAndMinusQAsTheSameRotation()
    {
        Quaternion q = Quaternion.Euler(10f, 20f, 30f);
        // The operator compares rotations and Equals compares components, so two values can be ==
        // and still be different dictionary keys.
        Assert.True(q == Negate(q));
        Assert.True(q != Quaternion.Euler(10f, 21f, 30f));
        Assert.False(q.Equals(Negate(q)));   // exact Equals stays exact for dictionaries
    }

    // ---------------- matrices ----------------

    public static TheoryData<Vector3, Vector3, Vector3> TrsCases => new()
    {
        // position, euler, scale
        { Vector3.zero, Vector3.zero, Vector3.one },
        { new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f), Vector3.one },
        { new Vector3(-5f, 0.5f, 12f), new Vector3(30f, 45f, 60f), new Vector3(2f, 3f, 0.5f) },
        { new Vector3(100f, -20f, 7f), new Vector3(89f, 190f, 10f), new Vector3(-1f, 1f, 1f) },   // mirrored
    };

    /// <summary>
    /// Each expected point is built step by step from scale, rotation and position, without a
    /// matrix. In the second row forward is turned to right and then moved by (1, 2, 3), giving (2,
    /// 2, 3). The mirrored row shows that a negative scale must survive the inverse too.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrsCases))]
    public void Trs_ScalesThenRotatesThenMoves_AndInverseUndoesIt(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        Quaternion rot = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix.TRS(pos, rot, scale);
        Matrix4x4 inv = Matrix.Inverse(m);
        Vector3[] points = { Vector3.zero, Vector3.forward, V(1f, -2f, 0.5f), V(-3f, 4f, 10f) };
        foreach (Vector3 v in points)
        {
            Vector3 expected = pos + rot * Vector3.Scale(scale, v);
            Near.Equal(expected, Matrix.MultiplyPoint(m, v), 1e-3f);
            Near.Equal(expected, Matrix.MultiplyPoint3x4(m, v), 1e-3f);
            // A direction has no place, so the translation must be left out here while scale and
            // rotation still apply.
            Near.Equal(rot * Vector3.Scale(scale, v), Matrix.MultiplyVector(m, v), 1e-3f);
            Near.Equal(v, Matrix.MultiplyPoint3x4(inv, expected), 1e-3f);
        }
    }

    [Fact]
    public void Trs_ChainsChildThenParent_InRowVectorOrder()
    {
        // System.Numerics treats vectors as rows, so in child * parent the child acts first. The
        // other order would take the origin to (10, 0, 0) and then to (10, 0, 1) instead of (12,
        // 0, 0).
        Matrix4x4 parent = Matrix.TRS(V(10f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f), V(2f, 2f, 2f));
        Matrix4x4 child = Matrix.TRS(V(0f, 0f, 1f), Quaternion.identity, Vector3.one);
        // Child's origin is 1 forward of the parent: turned right and doubled, that is 2 along +X.
        Near.Equal(V(12f, 0f, 0f), Matrix.MultiplyPoint3x4(child * parent, Vector3.zero));
    }

    [Fact]
    public void MultiplyPoint_DividesByW()
    {
        // With these two entries w equals z, so the point (1, 2, 2) has w = 2 and is divided to
        // (0.5, 1, 1). MultiplyPoint3x4 leaves w out and returns the point as it is, so it suits
        // matrices without perspective.
        var m = Matrix4x4.Identity;
        m.M34 = 1f;   // w = z
        m.M44 = 0f;
        Near.Equal(V(0.5f, 1f, 1f), Matrix.MultiplyPoint(m, V(1f, 2f, 2f)));
        Near.Equal(V(1f, 2f, 2f), Matrix.MultiplyPoint3x4(m, V(1f, 2f, 2f)));
    }

    [Fact]
    public void Inverse_OfSingularMatrix_IsZero()
    {
        // A scale of 0 on y flattens space and cannot be undone. Inverse reports this with an
        // all-zero matrix, not an exception, so callers that must know the difference need
        // TryInverse.
        Matrix4x4 flat = Matrix.TRS(V(1f, 2f, 3f), Quaternion.identity, V(1f, 0f, 1f));
        Assert.Equal(default(Matrix4x4), Matrix.Inverse(flat));
        Assert.False(Matrix.TryInverse(flat, out _));
        Assert.True(Matrix.TryInverse(Matrix.TRS(V(1f, 2f, 3f), Quaternion.identity, Vector3.one), out _));
    }

    // ---------------- Vector3 ----------------

    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngleCases => new()
    {
        // from, to, axis, expected
        { Vector3.forward, Vector3.right, Vector3.up, 90f },
        { Vector3.forward, Vector3.left, Vector3.up, -90f },
        { Vector3.forward, Vector3.right, Vector3.down, -90f },
        { Vector3.right, Vector3.up, Vector3.forward, 90f },
        { Vector3.forward, Vector3.down, Vector3.right, 90f },
        { Vector3.forward, new Vector3(1f, 0f, -1f), Vector3.up, 135f },
        { Vector3.forward, new Vector3(-1f, 5f, 1f), new Vector3(0f, 2f, 0f), -Vector3.Angle(Vector3.forward, new Vector3(-1f, 5f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(SignedAngleCases))]
    public void SignedAngle_FollowsAngleAxis(Vector3 from, Vector3 to, Vector3 axis, float expected)
    {
        // The size is the full angle between the vectors and the axis supplies just the sign. In
        // the last row the vectors are about 78.9 degrees apart, although their parts across the
        // axis are 45 apart, and 78.9 is what is expected.
        float angle = Vector3.SignedAngle(from, to, axis);
        Near.Equal(expected, angle, 1e-3f);
        // Turning by that angle about the axis carries the flat parts onto each other.
        Vector3 flatFrom = Vector3.ProjectOnPlane(from, axis).normalized;
        Vector3 flatTo = Vector3.ProjectOnPlane(to, axis).normalized;
        // Turning about the axis can be checked where the full angle equals the flat one. Rows
        // with a part along the axis differ, so they skip this step.
        if (MathF.Abs(Vector3.Angle(flatFrom, flatTo) - MathF.Abs(angle)) < 1e-3f)
            Near.Equal(flatTo, Quaternion.AngleAxis(angle, axis) * flatFrom);
    }

    /// <summary>
    /// Neither length affects the angle: (2, 2, 0) against (0, 3, 0) gives 45. A zero vector has no
    /// direction and gives 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0.0001f, 0f, 0.0057296f)]   // acos of the dot would round this to 0
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(2f, 2f, 0f, 0f, 3f, 0f, 45f)]
    public void Angle_Table(float ax, float ay, float az, float bx, float by, float bz, float expected)
        => Near.Equal(expected, Vector3.Angle(V(ax, ay, az), V(bx, by, bz)), 1e-5f);

    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(5e-6f, 0f, 0f, 0f, 0f, 0f)]    // below the 1e-5 floor
    [InlineData(0f, 2e-5f, 0f, 0f, 1f, 0f)]
    public void Normalized_Table(float x, float y, float z, float ex, float ey, float ez)
    {
        // The property returns a new vector and Normalize changes the one it is called on; both
        // must agree. Vectors that are too short become zero, so a caller cannot count on length 1
        // afterwards.
        Near.Equal(V(ex, ey, ez), V(x, y, z).normalized, 1e-6f);
        Vector3 v = V(x, y, z);
        v.Normalize();
        Near.Equal(V(ex, ey, ez), v, 1e-6f);
    }

    [Fact]
    public void Equality_UsesTheTolerance()
    {
        // The limit lies between the two gaps tested: 5e-6 counts as equal and 2e-5 does not.
        // Equals ignores the tolerance and sees the 5e-6.
        Assert.True(V(1f, 2f, 3f) == V(1f, 2f, 3f + 5e-6f));
        Assert.True(V(1f, 2f, 3f) != V(1f, 2f, 3f + 2e-5f));
        Assert.False(V(1f, 2f, 3f).Equals(V(1f, 2f, 3f + 5e-6f)));
    }

    /// <summary>
    /// The order of arguments matters, as swapping them would give back.
    /// </summary>
    [Fact]
    public void Cross_OfRightAndUp_IsForward() => Near.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));

    [Theory]
    [InlineData(45f, 0f, 0.70710677f, 0f, 0.70710677f)]     // partial turn
    [InlineData(200f, 0f, 1f, 0f, 0f)]                      // never past the target
    [InlineData(90f, 1f, 2f, 0f, 0f)]                       // the length steps by at most 1 too
    public void RotateTowards_TurnsForwardToRight(float maxDegrees, float maxMagnitude, float ex, float ey, float ez)
    {
        // Angle and length move separately. In the first row the length step is 0, so the result
        // stays at length 1 although the target has length 3. In the last row the length goes from
        // 1 to 2, one step towards 3.
        Vector3 r = Vector3.RotateTowards(Vector3.forward, V(3f, 0f, 0f), maxDegrees, maxMagnitude);
        Near.Equal(V(ex, ey, ez), r);
    }

    [Fact]
    public void RotateTowards_AndSlerp_OppositeVectors_PickAPerpendicularPath()
    {
        // Between opposite vectors every perpendicular path is equally short. The test therefore
        // asks for a right angle to the start and the proper length, but not for a particular
        // side.
        Vector3 r = Vector3.RotateTowards(Vector3.forward, Vector3.back, 90f, 0f);
        Near.Equal(1f, r.magnitude);
        Near.Equal(0f, Vector3.Dot(r, Vector3.forward));
        Vector3 s = Vector3.Slerp(Vector3.forward, Vector3.back * 3f, 0.5f);
        // Halfway between the lengths 1 and 3.
        Near.Equal(2f, s.magnitude);
        Near.Equal(0f, Vector3.Dot(s, Vector3.forward));
    }

    [Fact]
    public void Slerp_TurnsAtSteadyRateAndLerpsLength()
    {
        Vector3 s = Vector3.Slerp(Vector3.forward, V(2f, 0f, 0f), 1f / 3f);
        // A third of the 90 degree turn is 30 degrees, and a third of the way from length 1 to
        // length 2 is 4/3.
        Near.Equal(Quaternion.AngleAxis(30f, Vector3.up) * Vector3.forward * (4f / 3f), s);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f)]      // project onto up
    [InlineData(1f, 1f, 0f, 0f, 5f, 0f, 0f, 1f, 0f)]      // normal need not be unit
    [InlineData(1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]      // zero normal
    public void Project_Table(float vx, float vy, float vz, float nx, float ny, float nz, float ex, float ey, float ez)
    {
        Near.Equal(V(ex, ey, ez), Vector3.Project(V(vx, vy, vz), V(nx, ny, nz)));
        // The plane part is what remains once the projection is removed, so the two add up to the
        // input. With a zero normal the projection is zero and the vector comes back whole.
        Near.Equal(V(vx, vy, vz) - V(ex, ey, ez), Vector3.ProjectOnPlane(V(vx, vy, vz), V(nx, ny, nz)));
    }

    [Fact]
    public void Reflect_AndClampMagnitude()
    {
        // Reflecting flips the part along the normal and keeps the rest. ClampMagnitude shortens
        // 10 to 2 but does not stretch a vector that is already under the limit.
        Near.Equal(V(1f, 1f, 0f), Vector3.Reflect(V(1f, -1f, 0f), Vector3.up));
        Near.Equal(V(0f, 0f, 2f), Vector3.ClampMagnitude(V(0f, 0f, 10f), 2f));
        Near.Equal(V(0f, 1f, 0f), Vector3.ClampMagnitude(V(0f, 1f, 0f), 2f));
    }

    [Fact]
    public void Conversions_KeepComponentOrder()
    {
        // These conversions are implicit, so they happen silently on assignment: going to Vector2
        // drops z, and going up a size fills the new component with 0, w included.
        System.Numerics.Vector3 n = V(1f, 2f, 3f);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), n);
        Vector2 v2 = V(1f, 2f, 3f);
        Assert.Equal(new Vector2(1f, 2f), v2);
        Vector3 back = new Vector2(4f, 5f);
        Assert.Equal(V(4f, 5f, 0f), back);
        Vector4 v4 = V(1f, 2f, 3f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), v4);
        System.Numerics.Quaternion nq = new Quaternion(1f, 2f, 3f, 4f);
        Assert.Equal(new System.Numerics.Quaternion(1f, 2f, 3f, 4f), nq);
        Assert.Equal("(1.00, 2.50, -3.00)", V(1f, 2.5f, -3f).ToString());
        Assert.Equal("(0.25, -1.00)", new Vector2(0.25f, -1f).ToString());
    }

    [Fact]
    public void Vector2_AngleAndMoveTowards()
    {
        Near.Equal(90f, Vector2.Angle(Vector2.right, Vector2.up));
        // Turning from up to right is clockwise and comes out negative, so counter-clockwise is
        // positive in 2D.
        Near.Equal(-90f, Vector2.SignedAngle(Vector2.up, Vector2.right));
        Assert.Equal(new Vector2(3f, 0f), Vector2.MoveTowards(Vector2.zero, new Vector2(10f, 0f), 3f));
        // A step longer than the distance must land exactly on the target, hence the exact
        // comparison.
        Assert.Equal(new Vector2(10f, 0f), Vector2.MoveTowards(Vector2.zero, new Vector2(10f, 0f), 30f));
    }

    // ---------------- SmoothDamp ----------------

    [Theory]
    [InlineData(0.3f, 1f / 60f, float.PositiveInfinity, 0f)]
    [InlineData(0.3f, 1f / 144f, float.PositiveInfinity, 0f)]
    [InlineData(0.1f, 0.25f, float.PositiveInfinity, 0f)]   // a big frame hitch
    [InlineData(1f, 1f / 30f, 2f, 0f)]                      // speed capped
    [InlineData(0f, 1f / 60f, float.PositiveInfinity, 0f)]  // zero smooth time still behaves
    [InlineData(0.5f, 1f / 60f, float.PositiveInfinity, 60f)]  // arriving fast: must stop at the goal
    public void SmoothDamp_ConvergesWithoutOvershoot(float smoothTime, float dt, float maxSpeed, float startVelocity)
    {
        // The scalar and the vector version run side by side on the same problem, the vector one
        // along z. Each keeps its velocity in a ref variable that must be carried from step to
        // step.
        const float target = 10f;
        float x = 0f, vel = startVelocity;
        Vector3 p = Vector3.zero, pVel = V(0f, 0f, startVelocity), goal = V(0f, 0f, target);
        // Allows eight smooth times plus the travel time at the speed cap, and ten steps more. In
        // the capped row that is 8 + 5 = 13 s, or about 390 steps of 1/30 s. Without a cap, 10
        // divided by infinity is 0 and the term drops out. The floor of 0.1 gives the row with
        // zero smooth time some steps as well.
        int steps = (int)MathF.Ceiling((MathF.Max(smoothTime, 0.1f) * 8f + target / maxSpeed) / dt) + 10;
        for (int i = 0; i < steps; i++)
        {
            float prev = x;
            x = Mathf.SmoothDamp(x, target, ref vel, smoothTime, maxSpeed, dt);
            Assert.InRange(x, prev, target);   // moves one way and never past the goal
            // No single step may cover more than the cap allows, with 0.1 percent of slack for
            // rounding. With an infinite cap there is nothing to check.
            if (float.IsFinite(maxSpeed)) Assert.True(x - prev <= maxSpeed * dt * 1.001f, $"too fast at step {i}: {(x - prev) / dt}");

            Vector3 prevP = p;
            p = Vector3.SmoothDamp(p, goal, ref pVel, smoothTime, maxSpeed, dt);
            Assert.InRange(p.z, prevP.z, target);
            Near.Equal(x, p.z, 1e-3f);
        }
        Near.Equal(target, x, 1e-2f);
        // Arriving is not enough: the velocity has to die away too, or the value would drift on.
        Near.Equal(0f, vel, 0.05f);
        Near.Equal(goal, p, 1e-2f);
    }

    [Fact]
    public void SmoothDamp_ZeroDeltaTime_StaysPut()
    {
        float vel = 3f;
        // With no time passing the value must come back exactly, whatever velocity is pending. A
        // division by the time step must not turn it into NaN.
        Assert.Equal(1f, Mathf.SmoothDamp(1f, 5f, ref vel, 0.2f, float.PositiveInfinity, 0f));
    }

    [Fact]
    public void SmoothDampAngle_GoesTheShortWayRound()
    {
        // From 350 to 10 the short way is 20 degrees upward through 360. The running value is not
        // wrapped and settles near 370, which is why a plain comparison with the previous value
        // works and the final check uses DeltaAngle.
        float a = 350f, vel = 0f;
        for (int i = 0; i < 300; i++)
        {
            float prev = a;
            a = Mathf.SmoothDampAngle(a, 10f, ref vel, 0.2f, float.PositiveInfinity, 1f / 60f);
            Assert.True(a >= prev, "turned the long way");
        }
        Near.Equal(0f, Mathf.DeltaAngle(a, 10f), 0.01f);
    }

    // ---------------- Mathf ----------------

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(-2.6f, -3)]
    public void RoundToInt_RoundsHalvesToEven(float value, int expected)
    {
        // Ties go to the even neighbour, so 2.5 gives 2 and 1.5 also gives 2. Adding a half and
        // cutting off would give 3 for 2.5.
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal((float)expected, Mathf.Round(value));
    }

    [Theory]
    [InlineData(2.1f, 3, 2)]
    [InlineData(-2.1f, -2, -3)]
    [InlineData(4f, 4, 4)]
    public void CeilAndFloorToInt(float value, int ceil, int floor)
    {
        Assert.Equal(ceil, Mathf.CeilToInt(value));
        // Floor goes towards minus infinity, so -2.1 gives -3, where an int cast would give -2.
        Assert.Equal(floor, Mathf.FloorToInt(value));
    }

    /// <summary>
    /// Unlike the % operator, which keeps the sign of t, the result lies at or above zero: -10 in a
    /// length of 360 gives 350. A zero length returns 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(-360f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    [InlineData(5f, 0f, 0f)]   // no length
    public void Repeat_Table(float t, float length, float expected) => Near.Equal(expected, Mathf.Repeat(t, length), 1e-5f);

    [Fact]
    public void Repeat_NeverReturnsTheLength()
    {
        // In float, 360 - 1e-7 rounds to 360 itself, so simply adding the length to a tiny
        // negative value would return the length. The result must stay below it.
        Assert.InRange(Mathf.Repeat(-1e-7f, 360f), 0f, 359.9999f);
        Assert.InRange(Mathf.Repeat(359.99998f, 360f), 0f, 359.99999f);
    }

    /// <summary>
    /// The pattern repeats every twice the length. With length 2, 3 is on the way back down at 1, 4
    /// is at 0 and 5 is up at 1 again; negative input mirrors the positive side.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    public void PingPong_Table(float t, float length, float expected) => Near.Equal(expected, Mathf.PingPong(t, length));

    /// <summary>
    /// The result is signed and lies above -180, up to and including 180, so exactly half a turn is
    /// reported as +180 from either side. From 10 to 350 the raw 340 becomes -20.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(720f, 10f, 10f)]
    [InlineData(-45f, 45f, 90f)]
    public void DeltaAngle_Table(float current, float target, float expected) => Near.Equal(expected, Mathf.DeltaAngle(current, target));

    /// <summary>
    /// Results are compared as angles, because halfway from 350 to 10 may be written as 0 or 360. A
    /// quarter of the way from 10 to 350 is a quarter of -20, which gives 5.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(0f, 90f, 2f, 90f)]    // t clamped
    [InlineData(170f, -170f, 0.5f, 180f)]
    public void LerpAngle_TakesTheShortWay(float a, float b, float t, float expected)
        => Near.Equal(0f, Mathf.DeltaAngle(expected, Mathf.LerpAngle(a, b, t)));

    /// <summary>
    /// The limit is a distance, so moving from 5 to -5 by 2 gives 3, and a step longer than the gap
    /// stops on the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(0f, 10f, -1f, -1f)]   // negative step moves away
    [InlineData(4f, 4f, 1f, 4f)]
    public void MoveTowards_Table(float current, float target, float maxDelta, float expected)
        => Near.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));

    /// <summary>
    /// 350 and 10 are 20 degrees apart through zero, so a step of 5 reaches 355 and a step of 30
    /// stops at 10.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_Table(float current, float target, float maxDelta, float expected)
        => Near.Equal(0f, Mathf.DeltaAngle(expected, Mathf.MoveTowardsAngle(current, target, maxDelta)));

    /// <summary>
    /// Zero counts as positive here, unlike MathF.Sign, which returns 0. Code that multiplies by
    /// the sign therefore does not lose its value at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void Sign_OfZeroIsOne(float f, float expected) => Assert.Equal(expected, Mathf.Sign(f));

    /// <summary>
    /// The range may run downwards: for 10 to 0, the value 2.5 is (2.5 - 10) / (0 - 10) = 0.75.
    /// Values outside are clamped, and an empty range gives 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    [InlineData(5f, 5f, 5f, 0f)]   // empty range
    public void InverseLerp_Table(float a, float b, float v, float expected) => Near.Equal(expected, Mathf.InverseLerp(a, b, v));

    /// <summary>
    /// The curve is 3t² - 2t³ on a clamped t: 0.25 gives 0.1875 - 0.03125 = 0.15625, and 2 is
    /// treated as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(2f, 1f)]
    public void SmoothStep_Table(float t, float expected) => Near.Equal(expected, Mathf.SmoothStep(0f, 1f, t));

    /// <summary>
    /// Zero needs its own case, since the usual bit test value &amp; (value - 1) would accept it. A
    /// power of two is its own next power, and zero or less gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, true, 1)]
    [InlineData(5, false, 8)]
    [InlineData(8, true, 8)]
    [InlineData(1025, false, 2048)]
    [InlineData(-4, false, 1)]
    public void PowersOfTwo(int value, bool isPower, int next)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
    }

    [Fact]
    public void MinMaxClampAndApproximately()
    {
        Assert.Equal(-2f, Mathf.Min(3f, -2f, 7f));
        Assert.Equal(7, Mathf.Max(3, -2, 7));
        // An empty list gives 0 and does not throw, so the caller cannot tell it from a real
        // maximum of 0.
        Assert.Equal(0f, Mathf.Max(Array.Empty<float>()));
        Assert.Equal(5, Mathf.Clamp(9, 0, 5));
        Assert.Equal(0f, Mathf.Clamp01(-3f));
        // The positive counterpart of int.MinValue does not fit in an int, so the result stays
        // negative.
        Assert.Equal(int.MinValue, Mathf.Abs(int.MinValue));   // no overflow exception
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.True(Mathf.Approximately(1000f, 1000.0001f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Near.Equal(3f, Mathf.Log(8f, 2f));
    }

    // ---------------- Perlin noise ----------------

    [Fact]
    public void PerlinNoise_StaysIn0To1_AndVaries()
    {
        // The two start at the wrong ends of the range, so the first samples replace them.
        // Negative indices take in negative coordinates as well.
        float min = 1f, max = 0f;
        for (int i = -200; i < 200; i++)
        {
            for (int j = -200; j < 200; j += 7)
            {
                float n = Mathf.PerlinNoise(i * 0.137f, j * 0.291f);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }
        // A constant 0.5 would pass the range check above; this makes sure the noise really uses
        // most of its range.
        Assert.True(min < 0.1f && max > 0.9f, $"noise spans only {min}..{max}");
    }

    [Theory]
    [InlineData(0.3f, 0.7f)]
    [InlineData(-12.25f, 3.5f)]
    [InlineData(1000.1f, -999.9f)]
    public void PerlinNoise_IsDeterministicAndSmooth(float x, float y)
    {
        // The same input must give the very same float. A step of 0.001 along either axis may
        // change the value by less than 0.01, which rules out jumps.
        float n = Mathf.PerlinNoise(x, y);
        Assert.Equal(n, Mathf.PerlinNoise(x, y));
        Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 1e-3f, y) - n) < 0.01f);
        Assert.True(MathF.Abs(Mathf.PerlinNoise(x, y + 1e-3f) - n) < 0.01f);
    }

    [Fact]
    public void PerlinNoise_IsNotRepeatingCellToCell()
    {
        // Compares points at the same place within neighbouring cells. Noise that ignored which
        // cell it was in would match all 50 times; a few chance matches are let through.
        int sameAlongX = 0, sameAlongY = 0;
        for (int i = 0; i < 50; i++)
        {
            if (MathF.Abs(Mathf.PerlinNoise(i + 0.3f, 0.6f) - Mathf.PerlinNoise(i + 1.3f, 0.6f)) < 1e-4f) sameAlongX++;
            if (MathF.Abs(Mathf.PerlinNoise(0.3f, i + 0.6f) - Mathf.PerlinNoise(0.3f, i + 1.6f)) < 1e-4f) sameAlongY++;
        }
        Assert.True(sameAlongX < 5 && sameAlongY < 5, $"neighbouring cells repeat: {sameAlongX} along x, {sameAlongY} along y (of 50)");
    }

    // ---------------- Color ----------------

    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("#336699", 0x33, 0x66, 0x99, 255)]
    [InlineData("aBcDeF", 0xAB, 0xCD, 0xEF, 255)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void TryParseHex_ReadsChannels(string hex, int r, int g, int b, int a)
    {
        // The # is optional, letter case does not matter, and six digits mean full alpha.
        // Comparing as Color32 checks whole bytes, so 0x80 must come out as 128.
        Assert.True(Color.TryParseHex(hex, out Color c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)c);
        Assert.True(Color.FromHex(hex) == c);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("#00ffgg")]
    [InlineData(" #FF0000")]
    [InlineData("#FF00 00")]
    [InlineData("##FF0000")]
    public void TryParseHex_RejectsBadInput_AndFromHexFallsBackToMagenta(string? hex)
    {
        // On failure the out value is clear, while FromHex gives magenta, which stands out on
        // screen. Spaces are not trimmed, and the length must match exactly.
        Assert.False(Color.TryParseHex(hex, out Color c));
        Assert.Equal(Color.clear, c);
        Assert.Equal(Color.magenta, Color.FromHex(hex));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.3f, 0.41666667f, 0.5f, 0.4f)]
    [InlineData(0.3f, 0.1f, 0.9f, 0.7083333f, 0.8888889f, 0.9f)]
    [InlineData(0.9f, 0.1f, 0.3f, 0.9583333f, 0.8888889f, 0.9f)]
    public void Hsv_RoundTrips(float r, float g, float b, float h, float s, float v)
    {
        // Hue runs from 0 to 1, not in degrees. For (0.2, 0.4, 0.3) green is largest and the
        // spread is 0.2, so saturation is 0.2 / 0.4 = 0.5 and hue is (2 + 0.1 / 0.2) / 6 =
        // 0.41667. Grey has no hue and reports 0. In the last row red leads with blue above green,
        // so the hue falls below 0 and wraps to 0.9583.
        Color.RGBToHSV(new Color(r, g, b), out float hh, out float ss, out float vv);
        Near.Equal(h, hh, 1e-5f);
        Near.Equal(s, ss, 1e-5f);
        Near.Equal(v, vv, 1e-5f);
        Assert.True(new Color(r, g, b) == Color.HSVToRGB(h, s, v), $"got {Color.HSVToRGB(h, s, v)}");
    }

    [Fact]
    public void Color32_ConvertsWithRoundingAndClamping()
    {
        // 0.5 × 255 = 127.5 becomes 128, and values outside 0 to 1 are clamped before they are
        // stored as bytes, so they cannot wrap round.
        Color32 c = new Color(0.5f, 1.5f, -1f, 1f);
        Assert.Equal(new Color32(128, 255, 0, 255), c);
        Color back = new Color32(255, 0, 51, 255);
        Assert.True(back == new Color(1f, 0f, 0.2f, 1f));
        // Full alpha is left out of the text, and any other alpha adds two digits, so both forms
        // survive the round trip.
        Assert.Equal("#336699", Color.FromHex("#336699").ToHex());
        Assert.Equal("#33669980", Color.FromHex("#33669980").ToHex());
        Vector4 v = Color.red;
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), v);
        // Multiplying by a number scales alpha along with the colour.
        Assert.True(new Color(0.2f, 0.4f, 0.6f, 1f) * 0.5f == new Color(0.1f, 0.2f, 0.3f, 0.5f));
        Assert.True(Color.white * Color.red == Color.red);
    }

    // ---------------- Bounds, Rect, Ray ----------------

    public static TheoryData<Vector3, Vector3, bool, float> BoundsRayCases => new()
    {
        // Box is centred on (0, 0, 10) with size 2: z from 9 to 11.
        { Vector3.zero, Vector3.forward, true, 9f },
        { new Vector3(0.5f, -0.5f, 0f), Vector3.forward, true, 9f },
        { new Vector3(2f, 0f, 0f), Vector3.forward, false, 0f },           // passes beside it
        { Vector3.zero, Vector3.back, false, 0f },                        // points away
        { new Vector3(0f, 0f, 10f), Vector3.up, true, 0f },               // starts inside
        { new Vector3(1f, 0f, 0f), Vector3.forward, true, 9f },           // slides along a face
        { new Vector3(0f, 0f, 20f), Vector3.back, true, 9f },
        { new Vector3(-5f, 0f, 5f), new Vector3(1f, 0f, 1f), true, 4f * MathF.Sqrt(2f) },  // diagonal, enters at x = -1
        { new Vector3(-5f, 0f, 5f), new Vector3(1f, 0.5f, 1f), false, 0f },               // diagonal, too high by then
        { new Vector3(0f, 0f, 12f), Vector3.forward, false, 0f },         // already past
    };

    [Theory]
    [MemberData(nameof(BoundsRayCases))]
    public void Bounds_IntersectRay(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        // A miss reports distance 0, and so does a ray that starts inside, so the bool has to be
        // read first. Distances run along the normalised direction: the diagonal ray goes 4 in x
        // and 4 in z before it enters, which is 4√2.
        var box = new Bounds(V(0f, 0f, 10f), V(2f, 2f, 2f));
        var ray = new Ray(origin, direction);
        Assert.Equal(hit, box.IntersectRay(ray, out float d));
        Near.Equal(distance, d, 1e-4f);
        if (hit) Assert.True(box.SqrDistance(ray.GetPoint(d)) < 1e-8f);
    }

    [Fact]
    public void Bounds_EncapsulateExpandAndClosestPoint()
    {
        // A box of zero size still counts as the point it sits on, so the origin stays included.
        // The point stretches it to y = -1 and x = 2, and the second box, from (-1, 2, -1) to (1,
        // 4, 1), supplies the remaining limits.
        var b = new Bounds(Vector3.zero, Vector3.zero);
        b.Encapsulate(V(2f, -1f, 0f));
        b.Encapsulate(new Bounds(V(0f, 3f, 0f), V(2f, 2f, 2f)));
        Near.Equal(V(-1f, -1f, -1f), b.min);
        Near.Equal(V(2f, 4f, 1f), b.max);
        Assert.True(b.Contains(V(2f, 4f, 1f)));
        Assert.False(b.Contains(V(2.01f, 0f, 0f)));
        // Each axis is clamped on its own, so (5, 0, 3) becomes (2, 0, 1). A point inside is
        // returned as it is.
        Near.Equal(V(2f, 0f, 1f), b.ClosestPoint(V(5f, 0f, 3f)));
        Near.Equal(V(0.5f, 0.5f, 0.5f), b.ClosestPoint(V(0.5f, 0.5f, 0.5f)));
        // Expand adds to the full size, so each side moves out by half: 2 takes min from -1 to -2
        // and max x from 2 to 3. The touching box below starts at exactly x = 3.
        b.Expand(2f);
        Near.Equal(V(-2f, -2f, -2f), b.min);
        Assert.True(b.Intersects(new Bounds(V(4f, 0f, 0f), V(2f, 2f, 2f))));   // touching faces
        Assert.True(b.Intersects(new Bounds(V(-3f, 0f, 0f), V(2f, 2f, 2f))));
        Assert.False(b.Intersects(new Bounds(V(4.5f, 0f, 0f), V(2f, 2f, 2f))));
    }

    /// <summary>
    /// Leaving out the high edges means that of two rectangles side by side, a point on the shared
    /// edge belongs to one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]        // low corner is inside
    [InlineData(10f, 5f, false)]      // high corner is not
    [InlineData(10f, 2f, false)]      // nor the high x edge
    [InlineData(3f, 5f, false)]       // nor the high y edge
    [InlineData(9.99f, 4.99f, true)]
    [InlineData(-0.01f, 2f, false)]
    public void Rect_Contains_IsHalfOpen(float px, float py, bool inside)
        => Assert.Equal(inside, new Rect(0f, 0f, 10f, 5f).Contains(new Vector2(px, py)));

    [Fact]
    public void Rect_EdgesCentreAndOverlap()
    {
        // Takes two corners, while the constructor takes a corner and a size: 5 - 1 = 4 wide and 8
        // - 2 = 6 high.
        Rect r = Rect.MinMaxRect(1f, 2f, 5f, 8f);
        Assert.Equal(new Rect(1f, 2f, 4f, 6f), r);
        Assert.Equal(new Vector2(3f, 5f), r.center);
        // Moving the low edge changes the width rather than shifting the rectangle, so the width
        // grows from 4 to 5.
        r.xMin = 0f;   // keeps xMax
        Assert.Equal(5f, r.xMax);
        Assert.Equal(5f, r.width);
        Assert.True(r.Overlaps(new Rect(4f, 7f, 3f, 3f)));
        // Touching is not overlapping for Rect, whereas Bounds.Intersects counts touching faces.
        Assert.False(r.Overlaps(new Rect(5f, 2f, 3f, 3f)));   // only touching
        // A negative size reaches back from the corner, so this rectangle covers 5 to 10 on both
        // axes.
        Assert.True(new Rect(10f, 10f, -5f, -5f).Contains(new Vector2(7f, 7f)));
    }

    [Fact]
    public void Ray_NormalisesItsDirection()
    {
        // Both the constructor and the setter normalise, so the number given to GetPoint is a true
        // distance: 3 lands at z = 3, not at 15.
        var ray = new Ray(V(1f, 0f, 0f), V(0f, 0f, 5f));
        Near.Equal(Vector3.forward, ray.direction);
        Near.Equal(V(1f, 0f, 3f), ray.GetPoint(3f));
        ray.direction = V(0f, -2f, 0f);
        Near.Equal(Vector3.down, ray.direction);
    }
}
