/*
 * Exercises the platform's physics through live scenes: ray and shape queries, mesh terrain,
 * trigger and collision hooks, rigid bodies, character controllers, jointed ragdolls and running
 * cost. A test makes a TestWorld before anything else, because the objects and static Physics
 * calls that follow are handed no world, and the using statement ends that world with the scope.
 * PhysicsKit then builds colliders and bodies, and Steps advances time by whole fixed steps, so
 * waits are counted in steps rather than seconds. Results are read from hit records, from
 * transforms and bodies, or from the journals that ContactLog keeps of its hooks. A collider with
 * no Rigidbody on it or on a parent acts as scenery.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Ridgeline.Platform;
using Xunit.Abstractions;

namespace Ridgeline.Platform.Tests;

/// <summary>Builds small physics scenes for the tests.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Size is in the object's own units, so a scale set later multiplies it: a unit box at
    /// localScale 2 is 2 m wide. Leaving out rotation means no turn. The box stays scenery until it
    /// is passed to Body or parented under a body.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, Quaternion? rotation = null)
    {
        var g = new GameObject(name) { layer = layer };
        g.transform.SetPositionAndRotation(position, rotation ?? Quaternion.identity);
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var g = new GameObject(name) { layer = layer };
        g.transform.position = position;
        g.AddComponent<SphereCollider>().radius = radius;
        return g;
    }

    /// <summary>
    /// Adds a new Rigidbody, so call it once per object. Colliders may be there already or be added
    /// to children afterwards; the dumbbell test does the latter.
    /// </summary>
    public static Rigidbody Body(GameObject g, float mass = 1f, bool kinematic = false)
    {
        var rb = g.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        return rb;
    }

    /// <summary>A flat floor whose top is at y = 0.</summary>
    public static GameObject Floor(float size = 40f) => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>
    /// A rolling landscape as a mesh collider: a grid of cells size wide, two triangles each, clockwise
    /// seen from above, with heights from height(x, z).
    /// </summary>
    public static MeshCollider Terrain(int cells, float cellSize, Func<float, float, float> height, out Vector3[] vertices, out int[] triangles)
    {
        // A row of cells needs one more vertex than it has cells: 8 cells give n = 9 and 81
        // vertices.
        int n = cells + 1;
        vertices = new Vector3[n * n];
        // Vertices run along x first, then z, so (x, z) sits at z * n + x. The triangle indices
        // below depend on that order.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(x * cellSize, height(x * cellSize, z * cellSize), z * cellSize);
        var tris = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // With 8 cells (n = 9), the cell at x = 1, z = 2 gives a = 19, b = 28, c = 20, d =
                // 29, so its triangles are 19, 28, 20 and 20, 28, 29. The two share the edge b to
                // c. The cell's first triangle has index 2 * (z * cells + x), which the mesh tests
                // rely on.
                int a = z * n + x, b = a + n, c = a + 1, d = b + 1;   // a (x,z), b (x,z+1), c (x+1,z), d (x+1,z+1)
                tris.AddRange(new[] { a, b, c, c, b, d });
            }
        triangles = tris.ToArray();
        // The object is left at the world origin with the grid growing towards +x and +z; callers
        // that want it elsewhere move the returned collider's transform.
        var g = new GameObject("terrain");
        var mc = g.AddComponent<MeshCollider>();
        mc.SetTriangles(vertices, triangles);
        return mc;
    }

    /// <summary>Runs n frames of one physics step each.</summary>
    public static void Steps(this TestWorld t, int n) => t.Frames(n, t.W.Time.fixedDeltaTime);

    /// <summary>
    /// Counts linear speed only, not spin, and gives 0 for an empty list. MathF.Max passes NaN on,
    /// so one broken body makes the result NaN and an upper-limit assertion on it fails.
    /// </summary>
    public static float MaxSpeed(IEnumerable<Rigidbody> bodies)
    {
        float m = 0f;
        foreach (var b in bodies) m = MathF.Max(m, b.velocity.magnitude);
        return m;
    }
}

/// <summary>Writes every contact and trigger hook into a journal as "Hook:other".</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Entries stand in the order the hooks ran. The part after the colon is the name of the other
    /// collider's own object, so a collider on a child is logged under the child's name, not the
    /// body's.
    /// </summary>
    public readonly List<string> journal = new();
    /// <summary>
    /// Holds the arguments of enter and exit calls alike, in journal order but without the trigger
    /// entries, so an index here matches one in the journal only when no trigger hook has run.
    /// </summary>
    public readonly List<Collision> collisions = new();
    protected internal override void OnTriggerEnter(Collider other) => journal.Add("TriggerEnter:" + other.name);
    protected internal override void OnTriggerExit(Collider other) => journal.Add("TriggerExit:" + other.name);
    protected internal override void OnCollisionEnter(Collision c) { journal.Add("CollisionEnter:" + c.collider.name); collisions.Add(c); }
    protected internal override void OnCollisionExit(Collision c) { journal.Add("CollisionExit:" + c.collider.name); collisions.Add(c); }
    /// <summary>
    /// Matches the whole entry, so both hook and name must be equal.
    /// </summary>
    public int Count(string entry) => journal.FindAll(e => e == entry).Count;
}

/// <summary>
/// Most rays here start at the origin and run along +Z, so the expected distance is simply the z of
/// the near face: the centre less half the depth or the radius.
/// </summary>
public class PhysicsRayTests
{
    /// <summary>A row of colliders along +Z: a trigger at 3, a box at 5 (layer 0), a ball at 10 (layer 8), a capsule at 15 (Ignore Raycast).</summary>
    private static void Row()
    {
        // One metre deep around z = 3, so its near face is at 2.5, in front of everything else.
        // Only a query that asks for triggers may report it.
        var zone = PhysicsKit.Box("zone", new Vector3(0, 0, 3), Vector3.one);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        PhysicsKit.Box("box", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        PhysicsKit.Sphere("ball", new Vector3(0, 0, 10), 1f, layer: 8);
        // The default capsule has a radius of 0.5, which puts its near side at 14.5.
        var pill = new GameObject("pill") { layer = Physics.IgnoreRaycastLayer };
        pill.transform.position = new Vector3(0, 0, 15);
        pill.AddComponent<CapsuleCollider>();
    }

    /// <summary>
    /// The box is 2 m deep around z = 5, so its face is at 4, and the ranges 3.9 and 4.1 bracket
    /// it. Mask ~1 keeps the pill's layer as well, but the ball's surface at 10 - 1 = 9 is nearer.
    /// With layers 0 and 8 both cleared, only the pill is left in line and the default mask leaves
    /// its layer out, so nothing is hit. A null name means a miss, and the distance is then not
    /// read.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, float.PositiveInfinity, QueryTriggerInteraction.UseGlobal, "box", 4f)]
    [InlineData(~1, float.PositiveInfinity, QueryTriggerInteraction.UseGlobal, "ball", 9f)]            // layer 0 masked out
    [InlineData(1 << Physics.IgnoreRaycastLayer, float.PositiveInfinity, QueryTriggerInteraction.UseGlobal, "pill", 14.5f)]
    [InlineData(Physics.DefaultRaycastLayers & ~1 & ~(1 << 8), float.PositiveInfinity, QueryTriggerInteraction.UseGlobal, null, 0f)]
    [InlineData(Physics.DefaultRaycastLayers, 3.9f, QueryTriggerInteraction.UseGlobal, null, 0f)]     // the box is further
    [InlineData(Physics.DefaultRaycastLayers, 4.1f, QueryTriggerInteraction.UseGlobal, "box", 4f)]
    [InlineData(Physics.DefaultRaycastLayers, float.PositiveInfinity, QueryTriggerInteraction.Collide, "zone", 2.5f)]
    public void Ray_hits_the_nearest_collider_the_mask_and_range_allow(int mask, float maxDistance, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var t = new TestWorld();
        Row();
        bool hit = Physics.Raycast(new Vector3(0, 0, 0), Vector3.forward, out var info, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, hit);
        // The overload that takes a Ray and returns no details must agree with the detailed one.
        Assert.Equal(hit, Physics.Raycast(new Ray(Vector3.zero, Vector3.forward), maxDistance, mask, triggers));
        // After a miss there is no collider to look at, so the checks below apply to hits only.
        if (expected is null) return;
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(distance, info.distance, 3);
        // The ray leaves the origin along +Z, so the hit point is (0, 0, distance). It meets each
        // shape dead centre, so the normal points straight back along the ray for the round shapes
        // too.
        Assert.True((info.point - new Vector3(0, 0, distance)).magnitude < 1e-3f);
        Assert.True((info.normal - Vector3.back).magnitude < 1e-3f, $"normal {info.normal}");
        Assert.Same(info.collider.gameObject, info.gameObject);
        Assert.Same(info.collider.transform, info.transform);
    }

    [Fact]
    public void Ray_reports_the_body_and_finds_colliders_at_any_angle_and_scale()
    {
        using var t = new TestWorld();
        // a tilted, scaled box on a body: a ray straight down meets its tilted top face
        var crate = PhysicsKit.Box("crate", new Vector3(3, 1, 0), Vector3.one, rotation: Quaternion.Euler(0, 0, 30));
        // Scaling after the collider was sized doubles it: the crate is now 2 m a side, with its
        // top face 1 m from the centre.
        crate.transform.localScale = new Vector3(2, 2, 2);
        var rb = PhysicsKit.Body(crate, kinematic: true);
        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), Vector3.down, out var hit));
        Assert.Same(rb, hit.rigidbody);
        // Straight above the centre, a face 1 m away and tilted by 30° is 1 / cos 30° = 1.155 m
        // up. From y = 10 to the centre at y = 1 is 9 m, which leaves 7.845 m.
        Assert.Equal(10f - 1f - 1f / MathF.Cos(30f * Mathf.Deg2Rad), hit.distance, 2);
        Assert.True(Vector3.Angle(hit.normal, crate.transform.up) < 0.5f, $"normal {hit.normal}");
    }

    /// <summary>
    /// Height 3 includes the round ends, so with radius 0.5 the straight part spans x = -1 to 1 and
    /// the tips are at ±1.5. At x = 1.3 the ray is 0.3 off the end's centre: the surface is
    /// sqrt(0.25 - 0.09) = 0.4 high, the distance 5 - 0.4 = 4.6 and the normal (0.3, 0.4) / 0.5 =
    /// (0.6, 0.8). From the side at y = 0.2 the depth is sqrt(0.25 - 0.04) = 0.458. A distance of
    /// -1 stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, 4.5f, 0f, 1f, 0f)]                   // onto the straight part
    [InlineData(1.3f, 5f, 0f, 0f, -1f, 0f, 4.6f, 0.6f, 0.8f, 0f)]             // onto a round end
    [InlineData(5f, 0f, 0f, -1f, 0f, 0f, 3.5f, 1f, 0f, 0f)]                   // end on, at the tip
    [InlineData(0f, 0.2f, 5f, 0f, 0f, -1f, 4.5417424f, 0f, 0.4f, 0.9165151f)] // from the side, off the middle
    [InlineData(1.6f, 5f, 0f, 0f, -1f, 0f, -1f, 0f, 0f, 0f)]                  // just past the end
    public void Ray_meets_a_capsule_where_its_surface_is(float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        // the same lying capsule twice: on its own, and as a turned child collider of a body
        foreach (bool onBody in new[] { false, true })
        {
            // Declared inside the loop, so the first pass's world and its capsule are gone before
            // the second capsule is made.
            using var t = new TestWorld();
            var g = new GameObject("pill");
            var c = g.AddComponent<CapsuleCollider>();
            c.radius = 0.5f;
            c.height = 3f;
            // 0 lays the capsule along its own X axis.
            c.direction = 0;
            if (onBody)
            {
                var root = new GameObject("body");
                root.transform.SetPositionAndRotation(new Vector3(0, 0, -2), Quaternion.Euler(0, 30, 0));
                PhysicsKit.Body(root, kinematic: true);
                // Passing true keeps the capsule's world pose, so it takes on a local turn and
                // offset that cancel the body's. Its surface stays where it was, and the same
                // expected numbers serve both passes.
                g.transform.SetParent(root.transform, true);
            }
            bool hit = Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var info);
            Assert.Equal(distance >= 0f, hit);
            if (!hit) continue;
            Assert.Equal(distance, info.distance, 3);
            Assert.True((info.normal - new Vector3(nx, ny, nz)).magnitude < 1e-3f, $"on a body: {onBody}, normal {info.normal}");
        }
    }

    /// <summary>
    /// The origin lies inside the room, whose walls are at ±2. The ray must skip the room
    /// altogether, its far wall included, and report the wall's face at 6 - 0.5 = 5.5.
    /// </summary>
    [Fact]
    public void Ray_starting_inside_a_collider_passes_out_of_it()
    {
        using var t = new TestWorld();
        PhysicsKit.Box("room", Vector3.zero, new Vector3(4, 4, 4));
        PhysicsKit.Box("wall", new Vector3(0, 0, 6), new Vector3(4, 4, 1));
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Equal("wall", hit.collider.name);
        Assert.Equal(5.5f, hit.distance, 3);
    }

    [Fact]
    public void RaycastAll_lists_each_collider_once_nearest_first()
    {
        using var t = new TestWorld();
        PhysicsKit.Box("far", new Vector3(0, 0, 20), Vector3.one);
        PhysicsKit.Box("near", new Vector3(0, 0, 5), Vector3.one);
        PhysicsKit.Box("mid", new Vector3(0, 0, 12), Vector3.one);
        PhysicsKit.Box("aside", new Vector3(5, 0, 12), Vector3.one);
        // The 4 m grid now covers x from -2 to 2 and z from 15 to 19 at y = -0.25, between "mid"
        // and "far".
        PhysicsKit.Terrain(4, 1f, (x, z) => 0f, out _, out _).transform.position = new Vector3(-2, -0.25f, 15);

        // The slight dip brings the ray down to y = -0.25 exactly at z = 17, at a grid point
        // shared by six triangles, and the terrain must still be listed once. At z = 20 the ray is
        // only 0.29 below the axis, so it still meets the "far" box. "aside" is 5 m off the line.
        var all = Physics.RaycastAll(new Vector3(0, 0, 0), new Vector3(0, -0.25f / 17f, 1));   // meets the terrain at z = 17
        Assert.Equal(new[] { "near", "mid", "terrain", "far" }, Array.ConvertAll(all, h => h.collider.name));
        for (int i = 1; i < all.Length; i++) Assert.True(all[i - 1].distance <= all[i].distance);

        var buffer = new RaycastHit[2];
        // This ray is level and passes over the terrain, so three boxes are in its way, but the
        // buffer holds two: the return value is the number stored, not the number met.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.zero, Vector3.forward), buffer));
        Assert.Equal("near", buffer[0].collider.name);
        // Within 10 m only "near" is in reach, its face at 4.5; "mid" begins at 11.5.
        Assert.Single(Physics.RaycastAll(Vector3.zero, Vector3.forward, 10f));
    }

    [Fact]
    public void Bad_rays_return_no_hit()
    {
        using var t = new TestWorld();
        // The box stands right in the way, so the misses below come from the arguments and not
        // from an empty scene. The last assertion is the control that does hit it.
        PhysicsKit.Box("box", new Vector3(0, 0, 5), Vector3.one);
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.zero));
        Assert.False(Physics.Raycast(Vector3.zero, new Vector3(float.NaN, 0, 1)));
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward, 0f));
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward, -1f));
        Assert.Empty(Physics.RaycastAll(Vector3.zero, Vector3.zero));
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward * 7f), "direction length does not matter");
    }

    [Fact]
    public void Colliders_appear_follow_and_leave_the_scene_for_rays()
    {
        using var t = new TestWorld();
        var box = PhysicsKit.Box("box", new Vector3(0, 0, 5), Vector3.one);
        var collider = box.GetComponent<BoxCollider>()!;
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward), "seen the moment it is made");

        box.transform.position = new Vector3(0, 0, 8);
        // Makes a moved transform count for queries at once, without a step. The face is then at 8
        // - 0.5 = 7.5.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var hit));
        Assert.Equal(7.5f, hit.distance, 3);

        box.transform.position = new Vector3(0, 0, 3);
        t.Steps(1);   // a new frame catches up on its own
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Equal(2.5f, hit.distance, 3);

        // A new size reaches queries with no sync and no step: 3 m deep around z = 3 puts the face
        // at 1.5.
        collider.size = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out hit));
        Assert.Equal(1.5f, hit.distance, 3);

        collider.enabled = false;
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward));
        collider.enabled = true;
        box.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward));
        box.SetActive(true);
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward));
        Object.Destroy(box);
        // The object is looked for only after a step, which gives Destroy time to take effect.
        // Disabling and deactivating above are expected to work at once.
        t.Steps(1);
        Assert.False(Physics.Raycast(Vector3.zero, Vector3.forward));
    }
}

public class PhysicsMeshTests
{
    /// <summary>
    /// Bends along both x and z and climbs steadily with x, so triangles slope in different ways
    /// and a hit on the wrong one tends to show in its normal.
    /// </summary>
    private static float Hills(float x, float z) => 2f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f) + 0.3f * x;

    [Theory]
    [InlineData(1.3f, 2.2f)]
    [InlineData(4.9f, 0.4f)]
    [InlineData(7.5f, 7.3f)]
    [InlineData(2.02f, 5.9f)]   // near a cell corner
    public void Ray_down_onto_terrain_hits_the_triangle_under_it_with_its_normal(float x, float z)
    {
        using var t = new TestWorld();
        PhysicsKit.Terrain(8, 1f, Hills, out var v, out var tris);

        Assert.True(Physics.Raycast(new Vector3(x, 50, z), Vector3.down, out var hit));
        Assert.Equal("terrain", hit.collider.name);
        // the triangle under (x, z): cells are 1 m; the first triangle of a cell is the one nearer its x edge
        int cx = (int)x, cz = (int)z;
        // The cast above cuts off the fraction, which finds the right cell only for coordinates of
        // zero or more, as the test's points are.
        float fx = x - cx, fz = z - cz;
        // The cell's diagonal runs where fx + fz = 1, with the first triangle on the origin's
        // side. For (1.3, 2.2): cell x 1, z 2, sum 0.5, index 2 * (2 * 8 + 1) = 34. For (4.9,
        // 0.4): cell x 4, z 0, sum 1.3, index 2 * 4 + 1 = 9. The 8 must equal the cell count given
        // to Terrain.
        int expected = 2 * (cz * 8 + cx) + (fx + fz <= 1f ? 0 : 1);
        Assert.Equal(expected, hit.triangleIndex);
        // Each triangle takes three places in the index list, hence the factor 3.
        var a = v[tris[3 * expected]]; var b = v[tris[3 * expected + 1]]; var c = v[tris[3 * expected + 2]];
        var n = Vector3.Cross(b - a, c - a).normalized;
        Assert.True(n.y > 0f, "clockwise from above faces up");
        Assert.True(Vector3.Angle(n, hit.normal) < 0.1f, $"normal {hit.normal} vs {n}");
        // the point lies on that triangle's plane
        Assert.True(MathF.Abs(Vector3.Dot(hit.point - a, n)) < 1e-3f);
        Assert.Equal(x, hit.point.x, 4);
        Assert.Equal(z, hit.point.z, 4);
    }

    [Fact]
    public void Terrain_is_solid_from_above_and_open_from_below()
    {
        using var t = new TestWorld();
        PhysicsKit.Terrain(8, 1f, Hills, out var v, out var tris);

        // a ray from under the ground (a camera clipped into a hill) goes up and out without hitting it
        Assert.False(Physics.Raycast(new Vector3(4.2f, -3, 4.3f), Vector3.up, out _));
        // a grazing ray across the hills stops at the first slope it meets, not at a later one
        var origin = new Vector3(0.5f, 6f, 3.5f);
        // Unit length, because RayTriangle's result is in multiples of the direction and is
        // compared with a distance in metres.
        var dir = new Vector3(1f, -0.6f, 0f).normalized;
        Assert.True(Physics.Raycast(origin, dir, out var hit));
        // Tries each triangle of the mesh and keeps the nearest front-face hit. If none is found
        // this stays infinite and the comparison below fails.
        float first = float.PositiveInfinity;
        for (int i = 0; i < tris.Length; i += 3)
            if (RayTriangle(origin, dir, v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], out float d)) first = MathF.Min(first, d);
        Assert.Equal(first, hit.distance, 3);
    }

    // reference test: front faces only, like the collider
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float dist)
    {
        // First finds where the ray crosses the triangle's plane, then checks that the point lies
        // inside all three edges. The distance is only meaningful when the result is true.
        dist = 0f;
        var n = Vector3.Cross(b - a, c - a);
        float den = Vector3.Dot(n, d);
        // A positive value means the ray comes from behind and zero means it runs along the plane.
        // Leaving here also keeps the division below away from zero.
        if (den >= 0f) return false;
        dist = Vector3.Dot(a - o, n) / den;
        // The plane is behind the ray's start.
        if (dist < 0f) return false;
        var p = o + d * dist;
        // The point is inside when it lies on the inner side of each edge, seen along the normal.
        // Zero counts as inside, so a ray through an edge shared by two triangles cannot slip
        // between them.
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0f && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0f && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0f;
    }

    [Fact]
    public void A_mesh_from_the_renderer_collides_and_a_ball_rests_on_it()
    {
        using var t = new TestWorld();
        // Called for its vertices and indices. The collider it also leaves in the scene covers z =
        // 0 to 20, while the one under test spans z = 30 to 50, so the ray and ball at z = 35 meet
        // only the latter.
        PhysicsKit.Terrain(10, 2f, (x, z) => 0.1f * x, out var v, out var tris);
        var mesh = new Mesh("ramp") { vertices = v, triangles = tris };
        var g = new GameObject("ramp collider");
        g.transform.position = new Vector3(0, 0, 30);
        g.AddComponent<MeshCollider>().sharedMesh = mesh;
        Assert.True(Physics.Raycast(new Vector3(5, 10, 35), Vector3.down, out var hit));
        Assert.Same(g, hit.gameObject);
        // The ramp climbs 0.1 m per metre of x, so at x = 5 the surface is at 0.5.
        Assert.Equal(10f - 0.5f, hit.distance, 3);

        var ball = PhysicsKit.Sphere("ball", new Vector3(5, 2, 35), 0.5f);
        var rb = PhysicsKit.Body(ball);
        rb.GetComponent<SphereCollider>()!.sharedMaterial = new PhysicsMaterial { dynamicFriction = 1f };
        rb.freezeRotation = true;   // a frozen ball slides, and with this grip it stays
        t.Steps(180);
        // A ball resting here has its centre about 0.5025 above the surface, near y = 1.0. The
        // lower limit of 0.99 allows about 1 cm of sinking, and because the ramp is sloped it also
        // catches a slide of more than about 0.12 m downhill.
        Assert.InRange(ball.transform.position.y, 0.5f + 0.5f * 0.98f, 1.1f);
        Assert.True(rb.velocity.magnitude < 0.1f, $"speed {rb.velocity.magnitude}");
    }
}

public class PhysicsEventTests
{
    /// <summary>
    /// A small box and a trigger zone pass through each other along X, 0.1 m a step: the box moves
    /// through the zone at the origin, or (mode "trigger on the body") the zone moves over the box.
    /// </summary>
    private static (ContactLog mover, ContactLog zone) Crossing(TestWorld t, string mode)
    {
        bool zoneMoves = mode == "trigger on the body";
        // Zone and mover are both created at the origin and overlap at first. That does no harm
        // because the loop puts the moving one 5 m away before the first step.
        var zone = PhysicsKit.Box("zone", Vector3.zero, new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        if (zoneMoves) PhysicsKit.Body(zone, kinematic: true);

        var mover = PhysicsKit.Box("mover", Vector3.zero, new Vector3(0.5f, 0.5f, 0.5f));
        var moverLog = mover.AddComponent<ContactLog>();
        Transform moving = zoneMoves ? zone.transform : mover.transform;
        // Any mode not named in these checks, such as "static", leaves both sides without a body.
        if (mode == "kinematic") PhysicsKit.Body(mover, kinematic: true);
        if (mode == "child of a body")
        {
            // the collider sits on a child; the body's object hears about it too
            var carrier = new GameObject("carrier");
            PhysicsKit.Body(carrier, kinematic: true);
            // Passing false keeps the local position, so the mover sits exactly on the carrier and
            // travels with it.
            mover.transform.SetParent(carrier.transform, false);
            // The caller gets the body's log instead of the collider's. The mover keeps its own
            // log, which the test looks up by name.
            moverLog = carrier.AddComponent<ContactLog>();
            moving = carrier.transform;
        }
        // 101 positions from -5 to 5. The shapes overlap while the centres are less than 1 + 0.25
        // = 1.25 m apart, about 25 steps in a row, so an enter hook that repeated would show in
        // the count.
        for (int i = 0; i <= 100; i++)
        {
            float x = -5f + i * 0.1f;
            // The zone moves the opposite way, which makes the relative motion the same as when
            // the mover goes through it.
            moving.position = new Vector3(zoneMoves ? -x : x, 0, 0);
            t.Steps(1);
        }
        return (moverLog, zoneLog);
    }

    [Theory]
    [InlineData("kinematic", true)]
    [InlineData("trigger on the body", true)]
    [InlineData("child of a body", true)]
    [InlineData("static", false)]   // neither side has a body: scenery does not set off triggers
    public void Trigger_fires_once_on_entry_and_once_on_exit_on_both_sides(string mode, bool fires)
    {
        using var t = new TestWorld();
        var (mover, zone) = Crossing(t, mode);
        int n = fires ? 1 : 0;
        Assert.Equal(n, zone.Count("TriggerEnter:mover"));
        Assert.Equal(n, zone.Count("TriggerExit:mover"));
        Assert.Equal(n, mover.Count("TriggerEnter:zone"));
        Assert.Equal(n, mover.Count("TriggerExit:zone"));
        // Two logs with an enter and an exit each make four. The total also rules out entries the
        // counts above do not look for, such as collision hooks or another object's name.
        Assert.Equal(fires ? 4 : 0, zone.journal.Count + mover.journal.Count);
        if (fires) Assert.True(zone.journal.IndexOf("TriggerEnter:mover") < zone.journal.IndexOf("TriggerExit:mover"));
        if (mode == "child of a body")
        {
            // Both the collider's own object and the body above it are told, so the child's log
            // must hold the same pair.
            var child = GameObject.Find("mover")!.GetComponent<ContactLog>()!;
            Assert.Equal(new[] { "TriggerEnter:zone", "TriggerExit:zone" }, child.journal);
        }
    }

    [Fact]
    public void A_body_that_leaves_the_world_inside_a_trigger_counts_as_gone()
    {
        using var t = new TestWorld();
        var zone = PhysicsKit.Box("zone", Vector3.zero, new Vector3(4, 4, 4));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var log = zone.AddComponent<ContactLog>();
        var crate = PhysicsKit.Box("crate", Vector3.zero, Vector3.one);
        PhysicsKit.Body(crate, kinematic: true);
        // Thirty steps of steady overlap must yield one enter and nothing more.
        t.Steps(30);
        Assert.Equal(new[] { "TriggerEnter:crate" }, log.journal);
        // The crate never moves out, so the exit can only come from its removal. It still carries
        // the name of an object that has been destroyed.
        Object.Destroy(crate);
        t.Steps(2);
        Assert.Equal(new[] { "TriggerEnter:crate", "TriggerExit:crate" }, log.journal);
    }

    [Fact]
    public void Collision_enter_and_exit_reach_both_sides_once()
    {
        using var t = new TestWorld();
        var floor = PhysicsKit.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = PhysicsKit.Sphere("ball", new Vector3(0, 2f, 0), 0.5f);
        var rb = PhysicsKit.Body(ball, mass: 2f);
        var ballLog = ball.AddComponent<ContactLog>();

        t.Steps(240);   // falls, lands, rolls still and falls asleep
        // One entry on each side after 240 steps: the contact must last through landing and sleep
        // without being reported as broken and made again.
        Assert.Equal(new[] { "CollisionEnter:floor" }, ballLog.journal);
        Assert.Equal(new[] { "CollisionEnter:ball" }, floorLog.journal);
        Assert.True(rb.IsSleeping(), "the ball sleeps on the floor and the contact lasts");

        var hitBall = ballLog.collisions[0];
        Assert.Same(floor.GetComponent<BoxCollider>(), hitBall.collider);
        // The floor has no body, so there is none to report, while the floor's own record below
        // names the ball's body.
        Assert.Null(hitBall.rigidbody);
        // The normal points from the other collider towards the one being told: up for the ball
        // here, down for the floor below.
        Assert.True(Vector3.Angle(hitBall.contactNormal, Vector3.up) < 1f, $"normal {hitBall.contactNormal}");
        Assert.True(MathF.Abs(hitBall.contactPoint.y) < 0.06f, $"point {hitBall.contactPoint}");   // give or take one step's sinking
        // The ball's underside starts 1.5 m above the floor, so it lands at sqrt(2 * 9.81 * 1.5) =
        // 5.4 m/s. The 20% either way gives 4.3 to 6.5.
        float impact = MathF.Sqrt(2f * 9.81f * 1.5f);
        // The relative velocity is the other side's minus one's own: 0 - (-5.4), hence positive.
        Assert.InRange(hitBall.relativeVelocity.y, impact * 0.8f, impact * 1.2f);   // the floor comes up at the ball
        var hitFloor = floorLog.collisions[0];
        Assert.Same(rb, hitFloor.rigidbody);
        Assert.True(Vector3.Angle(hitFloor.contactNormal, Vector3.down) < 1f);

        // The body is asleep at this point, so setting its position must also end a contact that
        // has gone quiet. From 5 m up it cannot land again within two steps.
        rb.position = new Vector3(0, 5, 0);   // lift it off
        t.Steps(2);
        Assert.Equal(new[] { "CollisionEnter:floor", "CollisionExit:floor" }, ballLog.journal);
        Assert.Equal(new[] { "CollisionEnter:ball", "CollisionExit:ball" }, floorLog.journal);
    }

    [Theory]
    [InlineData("floor")]
    [InlineData("ball")]
    public void A_trigger_made_solid_stops_what_falls_on_it(string whichWasTrigger)
    {
        using var t = new TestWorld();
        var floor = PhysicsKit.Floor();
        var ball = PhysicsKit.Sphere("ball", new Vector3(0, 1f, 0), 0.5f);
        var rb = PhysicsKit.Body(ball);
        var trigger = (whichWasTrigger == "floor" ? floor : ball).GetComponent<Collider>()!;
        trigger.isTrigger = true;
        t.Steps(40);
        Assert.True(ball.transform.position.y < -0.5f, $"a trigger stops nothing: {ball.transform.position}");

        // The flag is changed on a collider that has already been simulated as a trigger. The ball
        // is then put back above the floor and loses the speed it gained in the fall, so the
        // second drop starts like the first.
        trigger.isTrigger = false;
        rb.position = new Vector3(0, 1f, 0);
        rb.velocity = Vector3.zero;
        t.Steps(90);
        // The resting height is the radius of 0.5, give or take 5 cm.
        Assert.InRange(ball.transform.position.y, 0.45f, 0.55f);
    }

    [Fact]
    public void Scenery_given_a_body_lands_on_the_scenery_under_it()
    {
        // two static shapes are never paired up; the crate's shapes are made anew with its body
        using var t = new TestWorld();
        PhysicsKit.Floor();
        // A 1 m cube centred at 0.45 reaches 5 cm into the floor. Once it has a body, it has to be
        // held up from that overlap instead of dropping through.
        var crate = PhysicsKit.Box("crate", new Vector3(0, 0.45f, 0), Vector3.one);
        // Lets the pair exist as scenery for a few steps before the body is added; without them
        // the change from static to moving would not be tried.
        t.Steps(5);
        PhysicsKit.Body(crate, mass: 5f);
        t.Steps(120);
        Assert.InRange(crate.transform.position.y, 0.45f, 0.56f);
    }

    /// <summary>
    /// Fails on purpose from inside a collision hook.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision c) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_step_goes_on()
    {
        using var t = new TestWorld();
        PhysicsKit.Floor();
        var ball = PhysicsKit.Sphere("ball", new Vector3(0, 1f, 0), 0.5f);
        PhysicsKit.Body(ball);
        ball.AddComponent<Thrower>();
        // Sits on the same object as Thrower, so the journal shows whether the other hooks of that
        // contact still run after the exception.
        var log = ball.AddComponent<ContactLog>();
        t.Steps(60);
        // The entry has to name the exception, the component, the hook and the object.
        Assert.True(t.W.Log.Contains("InvalidOperationException in Thrower.OnCollisionEnter on 'ball'"));
        Assert.Equal(new[] { "CollisionEnter:floor" }, log.journal);
        Assert.InRange(ball.transform.position.y, 0.45f, 0.55f);
    }

    [Fact]
    public void Ignored_layers_and_pairs_pass_through_each_other()
    {
        using var t = new TestWorld();
        PhysicsKit.Floor();
        var ghost = PhysicsKit.Sphere("ghost", new Vector3(0, 1, 0), 0.5f, layer: 9);
        PhysicsKit.Body(ghost);
        var ball = PhysicsKit.Sphere("ball", new Vector3(3, 1, 0), 0.5f);
        PhysicsKit.Body(ball);
        // The floor is on layer 0 and so is the ball. The layer rule therefore frees only the
        // ghost, and the ball needs the pair rule on the next line.
        Physics.IgnoreLayerCollision(9, 0);
        Physics.IgnoreCollision(ball.GetComponent<Collider>()!, GameObject.Find("floor")!.GetComponent<Collider>()!);
        // Asked with the layers the other way round from how they were set: the rule holds in both
        // orders.
        Assert.True(Physics.GetIgnoreLayerCollision(0, 9));
        t.Steps(60);
        Assert.True(ghost.transform.position.y < -5f);
        Assert.True(ball.transform.position.y < -5f);
    }
}

public class PhysicsBodyTests
{
    /// <summary>
    /// Force is divided by mass and spread over the step: 12 / 2 / 50 = 0.12 m/s. Acceleration
    /// leaves the mass out: 12 / 50 = 0.24. Impulse leaves the time out: 12 / 2 = 6, and 3 / 0.5 =
    /// 6 in the last case. VelocityChange leaves out both: 12.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 12f, 12f / 2f / 50f)]
    [InlineData(ForceMode.Acceleration, 2f, 12f, 12f / 50f)]
    [InlineData(ForceMode.Impulse, 2f, 12f, 12f / 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 12f, 12f)]
    [InlineData(ForceMode.Impulse, 0.5f, 3f, 6f)]
    public void Force_modes_change_velocity_as_expected(ForceMode mode, float mass, float force, float expectedSpeed)
    {
        using var t = new TestWorld();
        // The expected values of the first two cases have 1/50 s built in, so the step length is
        // fixed here.
        t.W.Time.fixedDeltaTime = 1f / 50f;
        var g = PhysicsKit.Box("crate", new Vector3(0, 10, 0), Vector3.one);
        var rb = PhysicsKit.Body(g, mass);
        // Without gravity the push is the only thing that changes the velocity, and y has to stay
        // at zero.
        rb.useGravity = false;
        rb.angularDrag = 0f;
        t.Steps(1);
        rb.AddForce(new Vector3(force, 0, 0), mode);
        Assert.Equal(0f, rb.velocity.x);   // pushes act in the next step
        t.Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.x, 3);
        Assert.Equal(0f, rb.velocity.y, 4);
        t.Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.x, 3);   // and only once
    }

    [Fact]
    public void Relative_pushes_follow_the_body_and_torques_turn_it()
    {
        using var t = new TestWorld();
        var g = PhysicsKit.Sphere("ball", new Vector3(0, 10, 0), 0.5f);
        g.transform.rotation = Quaternion.Euler(0, 90, 0);   // its forward is world right
        var rb = PhysicsKit.Body(g, mass: 4f);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        t.Steps(1);
        rb.AddRelativeForce(Vector3.forward * 2f, ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        t.Steps(1);
        Assert.True((rb.velocity - new Vector3(2, 0, 0)).magnitude < 1e-3f, $"velocity {rb.velocity}");
        // The body has turned a little during this step, which is why the axis below is read from
        // its rotation and not written as a constant.
        Assert.Equal(3f, rb.angularVelocity.y, 3);

        // an impulse torque goes through the inertia of a solid ball, 2/5 m r²
        rb.angularVelocity = Vector3.zero;
        // Taken before the push, since the step will turn the body further and the expected spin
        // is about the axis as it was when pushed.
        var axis = rb.rotation * Vector3.right;   // near world back after the quarter turn
        rb.AddRelativeTorque(Vector3.right * 0.8f, ForceMode.Impulse);
        t.Steps(1);
        // The inertia is 0.4 * 4 kg * 0.5² = 0.4, so an impulse of 0.8 gives 2 rad/s.
        float expected = 0.8f / (0.4f * 4f * 0.25f);
        Assert.True((rb.angularVelocity - axis * expected).magnitude < expected * 0.05f, $"spin {rb.angularVelocity}");

        rb.velocity = Vector3.zero;
        rb.angularVelocity = Vector3.zero;
        // An impulse of 1 on 4 kg gives 0.25 m/s wherever it acts. Applied 0.5 m above the centre
        // it also turns the ball about +x.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), rb.worldCenterOfMass + Vector3.up * 0.5f, ForceMode.Impulse);
        t.Steps(1);
        Assert.Equal(0.25f, rb.velocity.z, 3);
        Assert.True(rb.angularVelocity.x > 0.1f, "a push above the centre tips it forward");
    }

    [Fact]
    public void Bad_values_are_reported_and_ignored()
    {
        using var t = new TestWorld();
        var g = PhysicsKit.Box("crate", Vector3.zero, Vector3.one);
        var rb = PhysicsKit.Body(g, 3f);
        // Each bad value must leave the former one in place: the mass stays 3, and the radius
        // keeps its default of 0.5.
        rb.mass = -1f;
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        var sphere = g.AddComponent<SphereCollider>();
        sphere.radius = 0f;
        Assert.Equal(3f, rb.mass);
        Assert.Equal(0.5f, sphere.radius);
        Assert.True(t.W.Log.Contains("mass -1 must be positive"));
        Assert.True(t.W.Log.Contains("is not a number"));
        Assert.True(t.W.Log.Contains("radius 0 must be positive"));
        // Steps after the bad calls show that the NaN force did not reach the simulation, where it
        // would spoil the position.
        t.Steps(5);
        Assert.True(JitterFinite(rb.position));

        static bool JitterFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
    }

    [Fact]
    public void Child_colliders_make_one_body_balanced_on_its_centre_of_mass()
    {
        using var t = new TestWorld();
        PhysicsKit.Floor();
        // a dumbbell: two heavy ends on a bar, the body's object off to one side of the middle
        var root = new GameObject("dumbbell");
        root.transform.position = new Vector3(0, 2, 0);
        // The body comes first and the colliders join through their parents afterwards, so its
        // centre of mass has to follow each addition.
        var rb = PhysicsKit.Body(root, mass: 10f);
        foreach (float x in new[] { 0.5f, 2.5f })
        {
            var end = PhysicsKit.Box("end", new Vector3(x, 2, 0), new Vector3(0.6f, 0.6f, 0.6f));
            // With no second argument the end keeps its world position. The bar is parented with
            // false and then placed in the root's own space.
            end.transform.SetParent(root.transform);
        }
        var bar = new GameObject("bar");
        bar.transform.SetParent(root.transform, false);
        bar.transform.localPosition = new Vector3(1.5f, 0, 0);
        bar.AddComponent<CapsuleCollider>().direction = 0;
        bar.GetComponent<CapsuleCollider>()!.radius = 0.1f;

        Assert.Same(rb, bar.GetComponent<Collider>()!.attachedRigidbody);
        t.Steps(180);
        // it lands flat: neither end lower than the other, pieces still where they were on the body
        var ends = root.GetComponentsInChildren<BoxCollider>();
        // Each end is a 0.6 m cube, so lying flat puts its centre at 0.3. Balancing on the root's
        // origin instead of on the middle would tip one end down.
        Assert.Equal(0.3f, ends[0].bounds.center.y, 1);
        Assert.Equal(0.3f, ends[1].bounds.center.y, 1);
        Assert.Equal(2f, (ends[1].transform.position - ends[0].transform.position).magnitude, 3);
        // The ends are at 0.5 and 2.5 and the bar is centred between them, so the balance point is
        // at x = 1.5, well away from the body's own object.
        Assert.Equal(1.5f, rb.centerOfMass.x, 2);
        Assert.True(Physics.Raycast(new Vector3(2.5f, 5, 0), Vector3.down, out var hit));
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void Kinematic_bone_follows_its_animated_transform_and_pushes_what_it_meets()
    {
        using var t = new TestWorld();
        // an arm swinging about a shoulder, its collider on the hand bone
        var shoulder = new GameObject("shoulder");
        shoulder.transform.position = new Vector3(0, 2, 0);
        var hand = PhysicsKit.Box("hand", new Vector3(0, 2, 1), new Vector3(0.3f, 0.3f, 0.3f));
        hand.transform.SetParent(shoulder.transform);
        var rb = PhysicsKit.Body(hand, kinematic: true);
        // Gives the hand's body a resting position to start from before the swing begins.
        t.Steps(1);

        for (int i = 1; i <= 30; i++)
        {
            shoulder.transform.rotation = Quaternion.Euler(0, i * 3f, 0);   // the animation turns the shoulder
            t.Steps(1);
            // The hand is moved only through its parent, so the body has to follow the resulting
            // world pose and not a change to its own local one.
            var expected = hand.transform.position;
            Assert.True((rb.position - expected).magnitude < 1e-3f, $"frame {i}: body {rb.position} bone {expected}");
            Assert.True(Quaternion.Angle(rb.rotation, hand.transform.rotation) < 0.1f);
        }
        // rays find the hand where the animation has put it
        var at = hand.transform.position;
        Assert.True(Physics.Raycast(at + Vector3.up * 5, Vector3.down, out var hit));
        Assert.Same(hand, hit.gameObject);
        // After 30 turns of 3° the hand has gone from (0, 2, 1) to (1, 2, 0), and its first place
        // must be empty.
        Assert.False(Physics.Raycast(new Vector3(0, 7, 1), Vector3.down));

        // swung into a resting ball, it knocks it away; a query between the animation and the step (which
        // puts the hand where the bone is at once) does not rob the step of the hand's speed
        var ball = PhysicsKit.Sphere("ball", shoulder.transform.position + Quaternion.Euler(0, 120, 0) * Vector3.forward, 0.2f);
        var ballRb = PhysicsKit.Body(ball);
        ballRb.useGravity = false;
        // 3° is 0.052 rad, which at 1 m is 0.052 m a step. With a step of 0.02 s that is 2.6 m/s.
        float handSpeed = 3f * Mathf.Deg2Rad / t.W.Time.fixedDeltaTime;   // 3° a step at 1 m
        for (int i = 31; i <= 50; i++)
        {
            shoulder.transform.rotation = Quaternion.Euler(0, i * 3f, 0);
            // Puts the body at the bone before the step begins. The speed must still come from the
            // distance covered since the last step, or the checks below would see a hand at rest.
            Physics.SyncTransforms();
            Assert.True((rb.position - hand.transform.position).magnitude < 1e-3f);
            t.Steps(1);
            Assert.Equal(handSpeed, rb.velocity.magnitude, 1);
        }
        Assert.True(ballRb.velocity.magnitude > 0.5f, $"ball speed {ballRb.velocity.magnitude}");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_puts_it_there()
    {
        using var t = new TestWorld();
        var g = PhysicsKit.Box("crate", new Vector3(0, 5, 0), Vector3.one);
        var rb = PhysicsKit.Body(g);
        t.Steps(10);
        Assert.True(g.transform.position.y < 5f, "it falls");
        float speed = rb.velocity.y;
        // Only the place is changed. The falling speed gathered so far must survive, which the
        // check that the body is now falling faster confirms.
        g.transform.position = new Vector3(10, 20, 0);
        t.Steps(1);
        Assert.Equal(10f, g.transform.position.x, 3);
        Assert.InRange(g.transform.position.y, 19.8f, 20f);
        Assert.True(rb.velocity.y < speed, "it keeps falling");

        // Once kinematic, the body has to drop its falling speed and stay exactly where the
        // transform is put, hence the comparison without tolerance.
        rb.isKinematic = true;
        g.transform.position = new Vector3(0, 3, 0);
        t.Steps(5);
        Assert.Equal(new Vector3(0, 3, 0), rb.position);
    }
}

public class PhysicsQueryTests
{
    [Fact]
    public void OverlapSphere_finds_what_touches_the_blast()
    {
        using var t = new TestWorld();
        PhysicsKit.Box("near box", new Vector3(2, 0, 0), Vector3.one);            // face at 1.5
        PhysicsKit.Box("far box", new Vector3(4, 0, 0), Vector3.one);             // face at 3.5
        PhysicsKit.Sphere("ball", new Vector3(0, 0, 2.8f), 0.5f, layer: 8);       // surface at 2.3
        var zone = PhysicsKit.Box("zone", new Vector3(-2, 0, 0), Vector3.one);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        // Its face is 1.7 m away. It is the only one here with a body, so the query is seen to
        // return moving and static colliders together.
        var crate = PhysicsKit.Box("crate", new Vector3(0, 0, -2.2f), Vector3.one);
        PhysicsKit.Body(crate);
        // Level ground 1.5 m below the centre of the blast and reaching 2 m to each side.
        PhysicsKit.Terrain(4, 1f, (x, z) => 0f, out _, out _).transform.position = new Vector3(-2, -1.5f, -2);

        var found = Array.ConvertAll(Physics.OverlapSphere(Vector3.zero, 2.5f), c => c.name);
        // Sorted so that the comparison does not depend on the order in which the query returns
        // its finds. The far box is out of reach and the zone is left out as a trigger.
        Array.Sort(found);
        Assert.Equal(new[] { "ball", "crate", "near box", "terrain" }, found);

        Assert.Equal(new[] { "ball" }, Array.ConvertAll(Physics.OverlapSphere(Vector3.zero, 2.5f, 1 << 8), c => c.name));
        Assert.Contains("zone", Array.ConvertAll(Physics.OverlapSphere(Vector3.zero, 2.5f, Physics.AllLayers, QueryTriggerInteraction.Collide), c => c.name));
        var buffer = new Collider[2];
        // Four colliders are touched but the buffer has room for two, and the number stored is
        // returned.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.zero, 2.5f, buffer));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 50, 0), 2f));
        // The small sphere lies wholly inside the far box without reaching its surface, and that
        // still counts as touching.
        Assert.True(Physics.CheckSphere(new Vector3(4, 0, 0), 0.1f));
    }

    [Fact]
    public void SphereCast_stops_a_radius_short_of_the_wall()
    {
        using var t = new TestWorld();
        PhysicsKit.Box("wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1));
        PhysicsKit.Box("post", new Vector3(0.4f, 0, 5), new Vector3(0.2f, 10, 0.2f));   // a ray passes it, a fat ball does not
        Assert.True(Physics.Raycast(Vector3.zero, Vector3.forward, out var ray));
        Assert.Equal("wall", ray.collider.name);

        Assert.True(Physics.SphereCast(Vector3.zero, 0.5f, Vector3.forward, out var hit));
        Assert.Equal("post", hit.collider.name);
        // The post's near corner is at x = 0.3, z = 4.9. A ball of radius 0.5 passing 0.3 to the
        // side touches it when its centre is sqrt(0.25 - 0.09) = 0.4 short of the corner, at z =
        // 4.5.
        Assert.Equal(4.9f - 0.4f, hit.distance, 2);   // touches the post's edge 0.3 to the side

        // Three metres to the left the ball clears the post and reaches the wall.
        Assert.True(Physics.SphereCast(new Ray(new Vector3(-3, 0, 0), Vector3.forward), 0.5f, out hit));
        Assert.Equal("wall", hit.collider.name);
        // The distance is how far the centre travels: the wall's face is at 9.5 and the ball stops
        // 0.5 before it. The hit point below lies on the wall itself, at 9.5.
        Assert.Equal(9f, hit.distance, 2);
        Assert.True(Vector3.Angle(hit.normal, Vector3.back) < 1f, $"normal {hit.normal}");
        Assert.Equal(9.5f, hit.point.z, 2);
        Assert.False(Physics.SphereCast(new Vector3(-3, 0, 0), 0.5f, Vector3.forward, out _, 8f));
    }

    /// <summary>
    /// A cylinder is given a capsule, and the flat shapes get thin boxes, 0.1 m for a plane and
    /// 0.02 m for a quad. The last three numbers are the sizes of the world bounds.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, typeof(BoxCollider), 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, typeof(SphereCollider), 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, typeof(CapsuleCollider), 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, typeof(CapsuleCollider), 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, typeof(BoxCollider), 10f, 0.1f, 10f)]
    [InlineData(PrimitiveType.Quad, typeof(BoxCollider), 1f, 1f, 0.02f)]
    public void Primitives_get_the_collider_of_their_shape(PrimitiveType type, Type colliderType, float sx, float sy, float sz)
    {
        using var t = new TestWorld();
        var g = new GameObject(type.ToString());
        PrimitiveColliders.Add(g, type);
        var c = g.GetComponent<Collider>()!;
        Assert.IsType(colliderType, c);
        var size = c.bounds.size;
        Assert.True((size - new Vector3(sx, sy, sz)).magnitude < 0.02f, $"{type}: {size}");
    }

    [Fact]
    public void ClosestPoint_and_bounds_describe_the_shape()
    {
        using var t = new TestWorld();
        var g = PhysicsKit.Box("box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var box = g.GetComponent<BoxCollider>()!;
        // The box spans -1 to 1 in x, so the outside point is pulled straight back to the face at
        // x = 1.
        Assert.Equal(new Vector3(1, 1, 0), box.ClosestPoint(new Vector3(5, 1, 0)));
        Assert.Equal(new Vector3(0.5f, 1, 0), box.ClosestPoint(new Vector3(0.5f, 1, 0)));   // inside: itself
        Assert.Equal(new Vector3(0, 1, 0), box.bounds.center);
        Assert.Equal(new Vector3(2, 2, 2), box.bounds.size);
        // A disabled collider has no extent to report, so its bounds shrink to zero.
        box.enabled = false;
        Assert.Equal(Vector3.zero, box.bounds.size);
    }
}

public class PhysicsCharacterTests
{
    [Fact]
    public void Controller_slides_along_a_wall_and_stands_on_the_floor()
    {
        using var t = new TestWorld();
        PhysicsKit.Floor();
        PhysicsKit.Box("wall", new Vector3(0, 1, 3), new Vector3(20, 2, 1));   // face at z = 2.5
        var player = new GameObject("player");
        player.transform.position = new Vector3(0, 1.0f, 0);
        var cc = player.AddComponent<CharacterController>();
        t.Steps(1);

        // walk diagonally into the wall while gravity pulls: stopped by the wall, slides along it, stays on the floor
        for (int i = 0; i < 120; i++)
        {
            // Move takes a distance, not a speed, so 3 m/s on each axis is multiplied by the step
            // length. The constant downward part keeps pressing the capsule onto the floor.
            cc.Move(new Vector3(1, -1, 1) * (3f * t.W.Time.fixedDeltaTime));
            t.Steps(1);
        }
        var p = player.transform.position;
        // The wall's face is at 2.5 and the controller's radius is 0.5, so the centre may get no
        // further than 2.0. The lower limit leaves 0.12 m for the gap it keeps.
        Assert.InRange(p.z, 2.5f - 0.5f - 0.12f, 2.5f - 0.5f);
        Assert.True(p.x > 5f, $"it slid along the wall to x = {p.x}");
        Assert.InRange(p.y, 1f, 1.12f);   // the capsule's foot on the floor, skin apart
        Assert.True(cc.isGrounded);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        Assert.True(cc.velocity.x > 2f);

        // standing still: no speed, still grounded
        cc.Move(Vector3.zero);
        // Velocity describes the latest move, so a move of zero must clear it at once, while the
        // ground under the feet is still found.
        Assert.Equal(Vector3.zero, cc.velocity);
        Assert.True(cc.isGrounded);
        t.Steps(3);
        Assert.Equal(Vector3.zero, cc.velocity);

        // stepping off the floor's edge into the air
        player.transform.position = new Vector3(0, 10, 0);
        // There is no step between setting the transform and this call, so Move itself has to pick
        // up the new position and look for the ground again.
        cc.Move(Vector3.zero);
        Assert.False(cc.isGrounded);
    }

    [Fact]
    public void Controller_walks_up_a_gentle_slope_but_not_up_a_cliff()
    {
        using var t = new TestWorld();
        PhysicsKit.Floor();
        PhysicsKit.Box("ramp", new Vector3(0, 0, 6), new Vector3(4, 0.2f, 16), rotation: Quaternion.Euler(-20, 0, 0));   // rises from z = 5.7
        PhysicsKit.Box("cliff", new Vector3(10, 0, 6), new Vector3(4, 0.2f, 8), rotation: Quaternion.Euler(-70, 0, 0));
        // Both walkers share one scene, 10 m apart, and get the same push. Only the steepness of
        // what they meet, 20° or 70°, differs.
        foreach (float x in new[] { 0f, 10f })
        {
            var player = new GameObject("player " + x);
            player.transform.position = new Vector3(x, 1.1f, 0);
            var cc = player.AddComponent<CharacterController>();
            // SimpleMove takes a speed in metres per second, unlike Move, so nothing is multiplied
            // by the step length.
            for (int i = 0; i < 200; i++) { cc.SimpleMove(new Vector3(0, 0, 3)); t.Steps(1); }
            // The walker starts at 1.1, so a height above 2 means it rose by about a metre, and
            // below 1.6 means it gained less than half a metre.
            if (x == 0f) Assert.True(player.transform.position.y > 2f, $"climbed the ramp to {player.transform.position}");
            else Assert.True(player.transform.position.y < 1.6f, $"held at the cliff {player.transform.position}");
        }
    }
}

public class PhysicsRagdollTests
{
    /// <summary>
    /// A ten-bone figure 1.8 m tall standing on its feet at feet: torso, head, upper and lower arms,
    /// thighs and shins, each a body joined to its parent bone at the bone's own origin.
    /// </summary>
    public static List<Rigidbody> Ragdoll(Vector3 feet, Quaternion facing, bool kinematic)
    {
        var bodies = new List<Rigidbody>();
        // The top object has no body. The torso therefore finds none on its parent and gets no
        // joint, which leaves the figure free to move as a whole.
        var root = new GameObject("figure");
        root.transform.SetPositionAndRotation(feet, facing);

        // Parents must be built before their children, because the joint looks up the body on the
        // parent. The bone's origin is the pivot, so localPos decides where it is joined.
        Transform Bone(string name, Transform parent, Vector3 localPos, float mass, Action<GameObject> shape, float swing, float twist)
        {
            var g = new GameObject(name);
            g.transform.SetParent(parent, false);
            g.transform.localPosition = localPos;
            shape(g);
            var rb = g.AddComponent<Rigidbody>();
            rb.mass = mass;
            rb.isKinematic = kinematic;
            rb.angularDrag = 0.5f;
            // The list runs from the torso outwards, with the head second and then the left and
            // right limbs.
            bodies.Add(rb);
            var parentRb = parent.GetComponent<Rigidbody>();
            if (parentRb is not null)
            {
                var j = g.AddComponent<CharacterJoint>();
                j.connectedBody = parentRb;
                j.swingLimit = swing;
                // Twist is given as one number and allowed equally in both directions.
                j.lowTwistLimit = -twist;
                j.highTwistLimit = twist;
            }
            return g.transform;
        }
        void Limb(GameObject g, float length, float radius)
        {
            var c = g.AddComponent<CapsuleCollider>();
            c.radius = radius;
            c.height = length;
            // Moves the capsule down by half its length so that it hangs from the bone's origin:
            // its top is at the joint and its lower end where the next bone begins.
            c.center = new Vector3(0, -length / 2, 0);
        }

        // The zero limits are never used, since the torso has no joint.
        var torso = Bone("torso", root.transform, new Vector3(0, 0.95f, 0), 20f, g =>
        {
            var b = g.AddComponent<BoxCollider>();
            b.size = new Vector3(0.36f, 0.55f, 0.2f);
            b.center = new Vector3(0, 0.25f, 0);
        }, 0, 0);
        Bone("head", torso, new Vector3(0, 0.6f, 0), 5f, g =>
        {
            var s = g.AddComponent<SphereCollider>();
            s.radius = 0.11f;
            s.center = new Vector3(0, 0.1f, 0);
        }, 30, 30);
        // Negative x is the left side. Down a leg the heights add up to 0.95 - 0.02 - 0.45 - 0.45
        // = 0.03, so the shins end 3 cm above the point given as feet.
        foreach (float side in new[] { -1f, 1f })
        {
            var upper = Bone(side < 0 ? "upperArm.L" : "upperArm.R", torso, new Vector3(side * 0.24f, 0.48f, 0), 2.5f, g => Limb(g, 0.3f, 0.05f), 70, 40);
            Bone(side < 0 ? "foreArm.L" : "foreArm.R", upper, new Vector3(0, -0.3f, 0), 1.5f, g => Limb(g, 0.28f, 0.045f), 60, 20);
            var thigh = Bone(side < 0 ? "thigh.L" : "thigh.R", torso, new Vector3(side * 0.1f, -0.02f, 0), 8f, g => Limb(g, 0.45f, 0.07f), 60, 20);
            Bone(side < 0 ? "shin.L" : "shin.R", thigh, new Vector3(0, -0.45f, 0), 4f, g => Limb(g, 0.45f, 0.055f), 60, 10);
        }
        return bodies;
    }

    [Theory]
    [InlineData("held body made after the joint")]
    [InlineData("held body taken out and back")]
    [InlineData("own centre of mass moved")]
    [InlineData("other bodies come and go")]
    public void A_joint_is_made_again_whenever_one_of_its_bodies_changes(string change)
    {
        // a ball hung 1 m under a kinematic hook: it swings there rather than falling away
        using var t = new TestWorld();
        var hook = PhysicsKit.Box("hook", new Vector3(0, 2, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var hookRb = PhysicsKit.Body(hook, kinematic: true);
        // Switched off before the joint exists, so the joint is first made with a held body that
        // is not in the scene.
        if (change == "held body made after the joint") hook.SetActive(false);
        var ball = PhysicsKit.Sphere("ball", new Vector3(0, 1, 0), 0.2f);
        PhysicsKit.Body(ball);
        var joint = ball.AddComponent<CharacterJoint>();
        joint.connectedBody = hookRb;
        // One metre above the ball's centre at y = 1, which is exactly where the hook is.
        joint.anchor = new Vector3(0, 1, 0);
        joint.swingLimit = 170f;

        switch (change)
        {
            case "held body made after the joint":
                hook.SetActive(true);
                break;
            case "held body taken out and back":
                t.Steps(20);
                // The step in between runs with the hook gone. The joint has to take hold again
                // once the hook is back, without being assigned anew.
                hook.SetActive(false);
                t.Steps(1);
                hook.SetActive(true);
                break;
            case "own centre of mass moved":
                t.Steps(20);
                var weight = new GameObject("weight");
                weight.transform.SetParent(ball.transform, false);
                weight.transform.localPosition = new Vector3(0, -0.3f, 0);
                // A second collider below the ball shifts the body's centre of mass. The anchor is
                // given relative to the object, so the pivot must stay on the hook in spite of the
                // shift.
                weight.AddComponent<SphereCollider>().radius = 0.1f;
                break;
            case "other bodies come and go":
                // The crates stand 5 m or more away and never touch the ball. Their coming and
                // going must not disturb a joint between two other bodies.
                for (int i = 0; i < 10; i++)
                {
                    var crate = PhysicsKit.Box("crate " + i, new Vector3(5 + i, 1, 0), Vector3.one);
                    PhysicsKit.Body(crate);
                    t.Steps(2);
                    Object.Destroy(crate);
                }
                break;
        }
        t.Steps(90);
        var pivot = joint.worldAnchor;
        Assert.True(ball.transform.position.y > 0f, $"{change}: the ball fell away to {ball.transform.position}");
        // Checks that the pivot is still held and not just that the ball is high: it may be at
        // most 10 cm from the hook.
        Assert.True((pivot - hook.transform.position).magnitude < 0.1f, $"{change}: the joint's pivot {pivot} left the hook");
    }

    /// <summary>
    /// A straight 20° line through zero at x = 6: about 2.18 at x = 0 and negative beyond 6.
    /// </summary>
    private static float SlopeTop(float x) => MathF.Tan(20f * Mathf.Deg2Rad) * (6f - x);   // the ramp's surface, falling towards +x

    private static void Slope()
    {
        PhysicsKit.Floor(60f);
        // a 20° ramp whose top surface comes down to the floor at x = 6
        float a = 20f * Mathf.Deg2Rad;
        var centerOnSurface = new Vector3(0f, SlopeTop(0f), 0f);
        var down = new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f);   // into the ramp
        PhysicsKit.Box("slope", centerOnSurface + down * 0.5f, new Vector3(14f, 1f, 8f), rotation: Quaternion.Euler(0, 0, -20f));
    }

    [Fact]
    public void Ragdoll_dropped_on_a_slope_comes_to_rest_without_exploding_or_sinking()
    {
        using var t = new TestWorld();
        Slope();
        var bodies = Ragdoll(new Vector3(-1f, 4.2f, 0), Quaternion.Euler(80, 30, 0), kinematic: false);   // falling forward, tipped over
        Assert.Equal(10, bodies.Count);

        float maxSpeed = 0f, restSpeed = float.PositiveInfinity;
        // Rounded before the cast, because a quotient just under a whole number would otherwise
        // lose a step.
        int steps = (int)MathF.Round(3f / t.W.Time.fixedDeltaTime);   // three seconds
        for (int i = 0; i < steps; i++)
        {
            t.Steps(1);
            foreach (var rb in bodies)
            {
                var p = rb.position;
                // Checked in each step, so a failure names the first part to go wrong.
                Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z), $"{rb.name} lost its position");
            }
            maxSpeed = MathF.Max(maxSpeed, PhysicsKit.MaxSpeed(bodies));
            if (i == steps - 1) restSpeed = PhysicsKit.MaxSpeed(bodies);
        }
        // A free fall of 4.2 m ends at about 9.1 m/s. The limit leaves room for that but not for
        // joints that throw the parts about.
        Assert.True(maxSpeed < 12f, $"top speed {maxSpeed} m/s: the joints blew up");
        Assert.True(restSpeed < 0.2f, $"still moving at {restSpeed} m/s after 3 s");
        foreach (var rb in bodies)
        {
            var b = rb.GetComponent<Collider>()!.bounds;
            // Taken at the part's downhill edge, where the line is lowest, and never below the
            // floor at 0.
            float ground = MathF.Max(0f, SlopeTop(b.center.x + b.extents.x));   // the lowest surface under the part
            Assert.True(b.min.y > ground - 0.08f, $"{rb.name} sank to {b.min.y} below {ground}");
            Assert.True(b.min.y < 3f, $"{rb.name} hangs in the air at {b.min.y}");
        }
        // the joints held the figure together
        var torso = bodies.Find(b => b.name == "torso")!;
        var head = bodies.Find(b => b.name == "head")!;
        // The head hangs 0.6 m above the torso's origin in Ragdoll. The same point on the torso,
        // wherever it has ended up, must still be within 5 cm of the head's origin.
        Assert.True((head.transform.position - torso.transform.TransformPoint(new Vector3(0, 0.6f, 0))).magnitude < 0.05f);
    }

    [Fact]
    public void Animated_rig_goes_limp_from_the_pose_it_had()
    {
        using var t = new TestWorld();
        PhysicsKit.Floor();
        var bodies = Ragdoll(new Vector3(0, 0.02f, 0), Quaternion.identity, kinematic: true);
        var torso = bodies.Find(b => b.name == "torso")!.transform;
        var arm = bodies.Find(b => b.name == "upperArm.R")!.transform;
        // the animation walks the figure forward and raises an arm
        for (int i = 0; i < 30; i++)
        {
            // Moves the object above the torso, so all the bones are carried along at 1.5 m/s
            // while the arm also turns about its shoulder.
            torso.root.position += new Vector3(0, 0, 1.5f * t.W.Time.fixedDeltaTime);
            arm.localRotation = Quaternion.Euler(0, 0, i * 2f);
            t.Steps(1);
        }
        var before = new Vector3[bodies.Count];
        for (int i = 0; i < bodies.Count; i++) before[i] = bodies[i].transform.position;

        // All bodies are released before the next step, so no step runs with part of the figure
        // limp and the rest still held.
        foreach (var rb in bodies) rb.isKinematic = false;
        t.Steps(1);
        for (int i = 0; i < bodies.Count; i++)
        {
            // Carrying on at 1.5 m/s covers 0.03 m in a step of 0.02 s, so the limit allows the
            // normal motion but not a jump out of the pose.
            float moved = (bodies[i].transform.position - before[i]).magnitude;
            Assert.True(moved < 0.06f, $"{bodies[i].name} jumped {moved} m when it went limp");
        }
        Assert.True(bodies.Find(b => b.name == "torso")!.velocity.z > 1f, "it carries on at the walking speed");

        float maxSpeed = 0f;
        for (int i = 0; i < 180; i++) { t.Steps(1); maxSpeed = MathF.Max(maxSpeed, PhysicsKit.MaxSpeed(bodies)); }
        Assert.True(maxSpeed < 8f, $"top speed {maxSpeed}");
        Assert.True(PhysicsKit.MaxSpeed(bodies) < 0.2f, "it lies still");
        foreach (var rb in bodies) Assert.True(rb.GetComponent<Collider>()!.bounds.min.y > -0.08f, $"{rb.name} sank");
    }
}

public class PhysicsBenchmarks
{
    private readonly ITestOutputHelper _out;
    public PhysicsBenchmarks(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Ray_against_a_level_of_2000_colliders()
    {
        using var t = new TestWorld();
        // A fixed seed gives the same level and the same rays on each run, so timings can be
        // compared.
        var rng = new System.Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var pos = new Vector3((float)rng.NextDouble() * 400f - 200f, (float)rng.NextDouble() * 20f, (float)rng.NextDouble() * 400f - 200f);
            var rot = Quaternion.Euler(0, (float)rng.NextDouble() * 360f, 0);
            switch (i % 3)
            {
                case 0: PhysicsKit.Box("b" + i, pos, new Vector3(2 + (float)rng.NextDouble() * 6, 2 + (float)rng.NextDouble() * 8, 2 + (float)rng.NextDouble() * 6), rotation: rot); break;
                case 1: PhysicsKit.Sphere("s" + i, pos, 0.5f + (float)rng.NextDouble() * 2); break;
                default:
                    var g = new GameObject("c" + i);
                    g.transform.SetPositionAndRotation(pos, rot);
                    g.AddComponent<CapsuleCollider>();
                    break;
            }
        }
        // 64 cells of 6.25 m make 400 m, and the shift centres the ground under the area where the
        // colliders are scattered.
        PhysicsKit.Terrain(64, 6.25f, (x, z) => MathF.Sin(x * 0.05f) * 3f, out _, out _).transform.position = new Vector3(-200, -2, -200);
        t.Steps(2);

        // Rays are worked out beforehand so that random numbers and rotations are not part of the
        // measured time.
        const int rays = 20000;
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        for (int i = 0; i < rays; i++)
        {
            origins[i] = new Vector3((float)rng.NextDouble() * 300f - 150f, 1.7f + (float)rng.NextDouble() * 10f, (float)rng.NextDouble() * 300f - 150f);
            float yaw = (float)rng.NextDouble() * 360f, pitch = (float)rng.NextDouble() * 20f - 10f;
            dirs[i] = Quaternion.Euler(pitch, yaw, 0) * Vector3.forward;
        }
        // warm up: let the runtime compile the hot paths fully before timing them
        int hits = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            for (int i = 0; i < rays; i++) if (Physics.Raycast(origins[i], dirs[i], out _, 1000f)) hits++;
            System.Threading.Thread.Sleep(100);
        }

        // The warm-up passes counted too. Starting again from zero makes this the count for one
        // pass over the rays.
        hits = 0;
        var sw = new Stopwatch();
        // Four chunks of 5,000 rays are measured separately and the lowest count is kept, so an
        // allocation from elsewhere on this thread in one chunk does not fail the test.
        long least = long.MaxValue;
        const int chunk = rays / 4;
        for (int c = 0; c < 4; c++)
        {
            // Read before the stopwatch starts, so the reading itself is not timed.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (int i = c * chunk; i < (c + 1) * chunk; i++) if (Physics.Raycast(origins[i], dirs[i], out _, 1000f)) hits++;
            sw.Stop();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        double us = sw.Elapsed.TotalMilliseconds * 1000.0 / rays;
        _out.WriteLine($"ray against 2,000 colliders and an 8,192-triangle terrain: {us:F2} µs per ray ({hits * 100 / rays}% hit, up to 1 km)");
        Assert.True(hits > rays / 4, "the rays should meet the level");
        Assert.Equal(0, least);   // a clean quarter: a ray allocates nothing
    }

    private sealed class Stay : Behaviour
    {
        /// <summary>
        /// Goes up by one for each collider in the zone each time the hook runs.
        /// </summary>
        public int stays;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        // what a frame of play asks of the physics: an animated kinematic body, something sitting in a
        // trigger, a resting pile, a character controller walking and an aiming ray
        using var t = new TestWorld();
        PhysicsKit.Floor();
        // Two layers of three crates, 1.1 m apart: i / 3 is a whole-number division, so the
        // centres are at 0.5 and 1.5.
        for (int i = 0; i < 6; i++) PhysicsKit.Body(PhysicsKit.Box("crate" + i, new Vector3(5 + (i % 3) * 1.1f, 0.5f + (i / 3), 5), Vector3.one));
        var zone = PhysicsKit.Box("zone", new Vector3(-6, 1, 0), new Vector3(3, 2, 3));
        zone.GetComponent<Collider>()!.isTrigger = true;
        var stay = zone.AddComponent<Stay>();
        // The guard needs a body, because two pieces of scenery do not set off a trigger.
        PhysicsKit.Body(PhysicsKit.Sphere("guard", new Vector3(-6, 1, 0), 0.4f), kinematic: true);
        var arm = PhysicsKit.Box("arm", new Vector3(0, 1, -6), new Vector3(0.2f, 0.2f, 1.5f));
        PhysicsKit.Body(arm, kinematic: true);
        var player = new GameObject("player");
        player.transform.position = new Vector3(0, 1.1f, 8);
        var cc = player.AddComponent<CharacterController>();
        // Made once and used again in each frame, since an array made inside Frame would count as
        // an allocation.
        var hits = new RaycastHit[8];

        void Frame(int i)
        {
            arm.transform.rotation = Quaternion.Euler(0, i * 2f, 0);
            cc.Move(new Vector3(MathF.Sin(i * 0.05f), -0.5f, 0) * 0.05f);
            Physics.Raycast(new Vector3(0, 1.6f, -20), Vector3.forward, out _, 100f);
            Physics.RaycastNonAlloc(new Vector3(0, 1.6f, -20), Vector3.forward, hits, 100f);
            t.Steps(1);
        }
        for (int i = 0; i < 300; i++) Frame(i);   // the pile falls asleep, lists reach their size
        // the test runner itself allocates on this thread now and then: one clean window of 100 frames out
        // of a few proves the frames allocate nothing (an allocation of ours would show in every window)
        long least = long.MaxValue;
        // Ends as soon as one window shows zero, so between 100 and 400 frames follow the first
        // 300.
        for (int window = 0; window < 4 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The numbering carries on from the warm-up, so the arm and the player keep moving
            // smoothly from window to window.
            for (int i = 0; i < 100; i++) Frame(300 + window * 100 + i);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // At least 400 frames have run with the guard inside the zone. The margin of 10 allows for
        // frames without a call, and the check proves the trigger was at work during the
        // measurement.
        Assert.True(stay.stays >= 390, $"{stay.stays} stays");
    }

    [Fact]
    public void Frames_per_second_with_200_rigid_bodies()
    {
        using var t = new TestWorld();
        PhysicsKit.Floor(80f);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 200; i++)
        {
            // Ten by ten columns 1.5 m apart in two layers, the second beginning at i = 100. The i
            // % 7 term staggers the heights by up to 0.3 m so that they do not all land together.
            var pos = new Vector3((i % 10) * 1.5f - 7f, 0.6f + (i / 100) * 1.2f + (i % 7) * 0.05f, ((i / 10) % 10) * 1.5f - 7f);
            var g = i % 2 == 0 ? PhysicsKit.Box("crate" + i, pos, Vector3.one) : PhysicsKit.Sphere("ball" + i, pos, 0.5f);
            bodies.Add(PhysicsKit.Body(g, 5f));
        }
        t.Steps(60);   // warm up: they land

        const int frames = 300;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            // A change of velocity acts the same on each body whatever its mass. Without it the
            // pile would fall asleep and the figures would describe bodies at rest.
            if (i % 60 == 0) foreach (var rb in bodies) rb.AddForce(Vector3.up * 2f, ForceMode.VelocityChange);   // keep them awake and hopping
            t.Steps(1);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The speed and the bytes are only reported. The test fails only if a body drops through
        // the floor, so a slow machine does not break it.
        _out.WriteLine($"200 rigid bodies (boxes and balls, awake and colliding): {frames / sw.Elapsed.TotalSeconds:F0} headless frames/s, {sw.Elapsed.TotalMilliseconds / frames:F2} ms per frame, {bytes / (double)frames:F0} bytes allocated per frame");

        foreach (var rb in bodies) Assert.True(rb.position.y > -0.1f, $"{rb.name} fell through the floor");
    }
}
