/*
 * Checks a collider built from a grid of triangles against a slow reference that tries each
 * triangle in turn. Reference gives the expected distance and triangle index, and the two ray
 * tests compare physics queries with it, first on chosen rays and then on random ones. The other
 * tests drop bodies, sweep and overlap spheres, turn the ground into a trigger and walk a
 * character over it, judging the outcome by the height function that shaped the ground. Each test
 * opens its TestWorld first and then builds the terrain, since the static physics calls are given
 * no world.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

/// <summary>
/// The ground as one collider over many triangles: rays find exactly the triangle a test of every
/// triangle one by one finds (front faces only, edges included), and bodies, controllers and
/// queries meet it as they meet solid ground.
/// </summary>
public class TerrainColliderTests
{
    /// <summary>
    /// Sixteen cells of 1.5 make a ground 24 units wide, the width the bounds check in the query
    /// test expects.
    /// </summary>
    private const int Cells = 16;
    private const float Cell = 1.5f;

    /// <summary>
    /// For x from 0 to 24 the height stays between -2 and 5.6, so a ray at y -6 runs beneath the
    /// ground and one that ends at y 20 stays above it. The slope term keeps the waves from
    /// repeating at equal heights.
    /// </summary>
    private static float Hills(float x, float z) => 2f * MathF.Sin(x * 0.45f) * MathF.Cos(z * 0.35f) + 0.15f * x;

    /// <summary>The nearest front face on the ray by testing every triangle (the reference).</summary>
    private static bool Reference(Vector3[] v, int[] tris, Vector3 o, Vector3 d, float max, out float dist, out int index)
    {
        // Infinity lets the first accepted triangle win the comparison below. If none is accepted,
        // the index stays -1 and the method returns false.
        dist = float.PositiveInfinity;
        index = -1;
        for (int t = 0; t < tris.Length / 3; t++)
        {
            // The triangle is held as one corner and two edges, so the hit can be solved as a +
            // u·e1 + w·e2 without building a plane first.
            var a = v[tris[3 * t]]; var e1 = v[tris[3 * t + 1]] - a; var e2 = v[tris[3 * t + 2]] - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // The determinant equals minus the direction dotted with e1 × e2, so it is positive
            // only when the ray runs against the face normal. Back faces, parallel rays and flat
            // triangles drop out here, and the negated comparison drops NaN as well.
            if (!(det > 1e-20f)) continue;
            var s = o - a;
            float u = Vector3.Dot(s, p) / det;
            // The small margin keeps a ray that runs exactly along a shared edge from being
            // rounded out of both neighbours.
            if (u < -1e-5f || u > 1f + 1e-5f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) / det;
            if (w < -1e-5f || u + w > 1f + 1e-5f) continue;
            float l = Vector3.Dot(e2, q) / det;
            // Rejects hits behind the origin and hits at or beyond max. Because an equal distance
            // is rejected too, the lowest index wins a tie, which is why the collider may rightly
            // report another triangle on a seam.
            if (l < 0f || l >= max || l >= dist) continue;
            dist = l;
            index = t;
        }
        return index >= 0;
    }

    /// <summary>
    /// Directions need not have unit length, because the test normalises them; max is therefore in
    /// world units. The ray that stops short starts at y 40 with max 20 and ends at y 20, far above
    /// the ground.
    /// </summary>
    public static IEnumerable<object[]> Rays() => new[]
    {
        // name, origin, direction, max distance
        new object[] { "straight down mid-cell", new Vector3(5.2f, 40, 7.9f), Vector3.down, 1000f },
        new object[] { "straight down on a vertex", new Vector3(6f, 40, 9f), Vector3.down, 1000f },
        new object[] { "straight down on a seam", new Vector3(4.5f + 0.75f, 40, 4.5f + 0.75f), Vector3.down, 1000f },
        new object[] { "straight down on a column edge", new Vector3(12f, 40, 3.3f), Vector3.down, 1000f },
        new object[] { "grazing along +x", new Vector3(-5f, 3.5f, 10.2f), new Vector3(1f, -0.05f, 0f), 1000f },
        new object[] { "grazing along -z", new Vector3(11f, 4f, 30f), new Vector3(0f, -0.08f, -1f), 1000f },
        new object[] { "long diagonal across many columns", new Vector3(-3f, 6f, -3f), new Vector3(1f, -0.12f, 0.9f), 1000f },
        new object[] { "from under the ground, going up", new Vector3(7f, -10f, 7f), Vector3.up, 1000f },
        new object[] { "level, below the lowest point", new Vector3(-5f, -6f, 5f), Vector3.right, 1000f },
        new object[] { "pointing away from the ground", new Vector3(5f, 20f, 5f), new Vector3(0.3f, 1f, 0.2f), 1000f },
        new object[] { "outside the ground's box, passing beside it", new Vector3(40f, 2f, -5f), Vector3.forward, 1000f },
        new object[] { "stops short of the ground", new Vector3(5.2f, 40, 7.9f), Vector3.down, 20f },
        new object[] { "a sniper's shot from a ridge", new Vector3(-30f, 25f, -20f), new Vector3(40f, -24f, 30f), 1000f },
    };

    /// <summary>
    /// Gets the expected hit from Reference, then asks the physics world, the collider itself and
    /// the list query for the same ray. A row that expects a miss ends after the first comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_meets_the_triangle_a_test_of_every_triangle_finds(string name, Vector3 origin, Vector3 direction, float max)
    {
        using var t = new TestWorld();
        var ground = PhysicsKit.Terrain(Cells, Cell, Hills, out var v, out var tris);
        // Reference returns a multiple of the direction's length, so only a unit direction makes
        // it comparable with hit.distance.
        var d = direction.normalized;
        bool expected = Reference(v, tris, origin, d, max, out float dist, out int index);

        bool found = Physics.Raycast(origin, d, out var hit, max);
        Assert.True(expected == found, $"{name}: expected {(expected ? "a hit" : "no hit")}");
        if (!found) return;
        Assert.Same(ground, hit.collider);
        Assert.Equal(dist, hit.distance, 3);
        // at a corner or on a seam several triangles are met at the same distance: any of them will do
        if (hit.triangleIndex != index)
        {
            // Runs Reference again on the reported triangle alone. It must be met at nearly the
            // same distance, which accepts a true tie and still fails a wrong triangle. The index
            // that comes back refers to this short list, so it is discarded.
            var one = new int[] { tris[3 * hit.triangleIndex], tris[3 * hit.triangleIndex + 1], tris[3 * hit.triangleIndex + 2] };
            Assert.True(Reference(v, one, origin, d, max, out float other, out _) && MathF.Abs(other - dist) < 1e-4f,
                $"{name}: triangle {hit.triangleIndex} instead of {index}");
            // From here on the reported triangle is the one to compare, as tied neighbours may
            // have different normals.
            index = hit.triangleIndex;
        }
        var a = v[tris[3 * index]];
        // The corner order gives the same front side that Reference accepts, so a flipped normal
        // would fail the angle check.
        var n = Vector3.Cross(v[tris[3 * index + 1]] - a, v[tris[3 * index + 2]] - a).normalized;
        Assert.True(Vector3.Angle(n, hit.normal) < 0.1f, $"{name}: normal {hit.normal} vs {n}");

        // the collider alone and the list of every hit agree
        Assert.True(ground.Raycast(new Ray(origin, d), out var own, max));
        Assert.Equal(dist, own.distance, 3);
        var all = Physics.RaycastAll(origin, d, max);
        // One collider yields one entry, the nearest hit, however many of its triangles the ray
        // crosses.
        Assert.Single(all);
        Assert.Equal(dist, all[0].distance, 3);
    }

    [Fact]
    public void Thousands_of_random_rays_agree_with_the_reference()
    {
        using var t = new TestWorld();
        // Reference reads v as world positions, so the ground has to sit at the origin for both
        // sides to see the same triangles.
        PhysicsKit.Terrain(Cells, Cell, Hills, out var v, out var tris).transform.position = Vector3.zero;
        // The fixed seed gives the same rays on each run, so a failing ray number can be repeated.
        var rng = new System.Random(7);
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Origins span -8 to 32 across and -2 to 10 in height, so some start beside, under or
            // above the ground.
            var o = new Vector3((float)rng.NextDouble() * 40f - 8f, (float)rng.NextDouble() * 12f - 2f, (float)rng.NextDouble() * 40f - 8f);
            // The vertical part runs from -1.2 to 0.4, leaning downwards so that enough rays meet
            // the ground.
            var d = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 1.6f - 1.2f, (float)rng.NextDouble() * 2f - 1f);
            if (d.sqrMagnitude < 1e-4f) continue;
            d = d.normalized;
            bool expected = Reference(v, tris, o, d, 500f, out float dist, out int index);
            bool found = Physics.Raycast(o, d, out var hit, 500f);
            Assert.True(expected == found, $"ray {i} from {o} along {d}: expected {(expected ? $"a hit at {dist}" : "no hit")}");
            if (!found) continue;
            hits++;
            Assert.True(MathF.Abs(dist - hit.distance) < 1e-3f, $"ray {i}: {hit.distance} instead of {dist}");
            // The index must match exactly here, with no allowance for ties as in the test of
            // chosen rays.
            Assert.Equal(index, hit.triangleIndex);
        }
        // If nearly all rays missed, agreement would prove little, so the sample must hold more
        // than 500 hits.
        Assert.True(hits > 500, $"only {hits} rays met the ground; the sample says little");
    }

    /// <summary>
    /// A value of 0 in the last column turns off the check of the centre's height, for shapes whose
    /// resting pose isn't fixed in advance.
    /// </summary>
    public static IEnumerable<object[]> Bodies() => new[]
    {
        // kind, drop height above the ground, lowest point of the body below its centre
        new object[] { "box", 2f, 0.5f },
        new object[] { "ball", 2f, 0.5f },
        new object[] { "capsule", 2f, 0f },   // it may tip over on the slope
        new object[] { "tilted box over a seam", 2f, 0f },
        new object[] { "box falling fast", 25f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_dropped_on_the_ground_comes_to_rest_on_it(string kind, float drop, float below)
    {
        using var t = new TestWorld();
        // a gentle slope, so a resting body is held by friction, not by a flat floor
        var ground = PhysicsKit.Terrain(Cells, Cell, (x, z) => 0.05f * x, out _, out _);
        // The slope of 0.05 is about 3 degrees, so friction of 1 on both surfaces holds a resting
        // body easily.
        ground.sharedMaterial = new PhysicsMaterial { dynamicFriction = 1f };
        // The point lies 0.3 past a grid line at 6, which is four cells of 1.5. The ground there
        // is 0.315 high, and the drop is measured from that.
        float x = 6f + 0.3f, z = 6f + 0.3f, h = 0.05f * x;
        GameObject g;
        switch (kind)
        {
            case "ball": g = PhysicsKit.Sphere("body", new Vector3(x, h + drop, z), 0.5f); break;
            case "capsule":
                g = new GameObject("body");
                g.transform.position = new Vector3(x, h + drop, z);
                g.AddComponent<CapsuleCollider>();
                break;
            case "tilted box over a seam":
                g = PhysicsKit.Box("body", new Vector3(x, h + drop, z), Vector3.one, rotation: Quaternion.Euler(25f, 40f, 10f));
                break;
            default: g = PhysicsKit.Box("body", new Vector3(x, h + drop, z), Vector3.one); break;
        }
        g.GetComponent<Collider>()!.sharedMaterial = new PhysicsMaterial { dynamicFriction = 1f };
        var rb = PhysicsKit.Body(g);
        if (kind == "ball") rb.freezeRotation = true;   // a ball would roll down the slope
        var log = g.AddComponent<ContactLog>();
        t.Steps(300);

        Assert.True(rb.velocity.magnitude < 0.05f, $"{kind}: still moving at {rb.velocity.magnitude}");
        Assert.Contains("CollisionEnter:terrain", log.journal);
        // resting on the ground: its lowest point at the ground's height there, not sunk in, not floating
        var bounds = g.GetComponent<Collider>()!.bounds;
        var p = g.transform.position;
        // The height is taken where the body ended up, since it may have slid or tipped away from
        // the drop point.
        float groundThere = 0.05f * p.x;
        // Across half a box the slope rises only about 0.025, so the 0.08 margin covers comparing
        // the lowest point with the ground under the centre.
        Assert.InRange(bounds.min.y - groundThere, -0.08f, 0.08f);
        if (below > 0f) Assert.InRange(p.y - groundThere, below - 0.08f, below + 0.08f);
    }

    [Fact]
    public void Queries_that_sweep_or_overlap_meet_the_ground()
    {
        using var t = new TestWorld();
        var ground = PhysicsKit.Terrain(Cells, Cell, Hills, out _, out _);
        // Nine is six cells of 1.5, a grid vertex, where the triangles and the height function
        // agree.
        float h = Hills(9f, 9f);

        Assert.True(Physics.SphereCast(new Vector3(9f, h + 10f, 9f), 0.5f, Vector3.down, out var cast, 50f));
        Assert.Same(ground, cast.collider);
        // On level ground the ball would stop after 9.5. The range from 8.9 to 9.6 leaves room for
        // a slope touching its side sooner.
        Assert.InRange(cast.distance, 10f - 0.5f - 0.6f, 10f - 0.5f + 0.1f);   // the slope meets the ball a little early

        Assert.Contains(ground, Physics.OverlapSphere(new Vector3(9f, h, 9f), 0.3f));
        Assert.DoesNotContain(ground, Physics.OverlapSphere(new Vector3(9f, h + 3f, 9f), 0.3f));

        var from = new Vector3(9f, h + 4f, 9f);
        var near = ground.ClosestPoint(from);
        // The ground straight below is 4 away, so the closest point cannot be further than that.
        Assert.True(Vector3.Distance(from, near) <= 4.001f, $"{near} is further than the ground straight below");
        // A ray dropped from above the closest point must land at the same height, which shows
        // that the point lies on the surface.
        Assert.True(Physics.Raycast(near + Vector3.up * 5f, Vector3.down, out var under));
        Assert.Equal(near.y, under.point.y, 2);
        Assert.InRange(ground.bounds.size.x, Cells * Cell - 0.01f, Cells * Cell + 0.01f);
    }

    [Fact]
    public void A_ground_that_is_a_trigger_is_passed_through_and_reported()
    {
        using var t = new TestWorld();
        var zone = PhysicsKit.Terrain(Cells, Cell, (x, z) => 0f, out _, out _);
        zone.isTrigger = true;
        var ball = PhysicsKit.Sphere("ball", new Vector3(8f, 2f, 8f), 0.5f);
        PhysicsKit.Body(ball);
        var log = ball.AddComponent<ContactLog>();
        t.Steps(90);
        // The flat ground is at 0 and the ball's radius is 0.5, so below -3 it has left the
        // trigger entirely and the exit event is due.
        Assert.True(ball.transform.position.y < -3f, $"the ball stopped at {ball.transform.position.y}");
        Assert.Contains("TriggerEnter:terrain", log.journal);
        Assert.Contains("TriggerExit:terrain", log.journal);
        Assert.DoesNotContain("CollisionEnter:terrain", log.journal);
    }

    [Fact]
    public void A_character_walks_over_the_hills_without_sinking_or_floating()
    {
        using var t = new TestWorld();
        PhysicsKit.Terrain(Cells, Cell, Gentle, out _, out _);
        // slopes of 20 degrees at most: walkable everywhere
        static float Gentle(float x, float z) => 0.8f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.3f) + 0.1f * x;
        var g = new GameObject("walker");
        g.transform.position = new Vector3(3f, Gentle(3f, 8f) + 1.2f, 8f);
        var cc = g.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.4f;
        // With height 1.8 and centre at 0.9 the capsule's foot is at the object's position, so p.y
        // minus the ground height below is the gap under the feet.
        cc.center = new Vector3(0, 0.9f, 0);
        for (int i = 0; i < 240; i++)
        {
            // One move is made per step, so the walker has its speed renewed before each advance
            // of the world.
            cc.SimpleMove(new Vector3(3f, 0f, 0f));
            t.Steps(1);
        }
        var p = g.transform.position;
        Assert.True(p.x > 12f, $"walked only to {p} (ground {Gentle(p.x, p.z)})");
        Assert.InRange(p.y - Gentle(p.x, p.z), -0.2f, 0.3f);
    }
}
