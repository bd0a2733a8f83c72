/*
 * Tests the bake of a walkable grid, the path search over it and the agents that walk it, first on
 * made-up geometry and then on real colliders. A test opens a TestWorld and bakes; a successful
 * bake becomes the current grid that the static NavMesh queries and the agents use, so it has to
 * come before them. The test then asks for paths directly, or gives an agent a goal and steps
 * frames while checking its position. The timed tests print their measurements and assert only on
 * results such as cell counts, not on speed.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using Ridgeline.Platform;
using Xunit.Abstractions;

namespace Ridgeline.Platform.Tests;

/// <summary>
/// A made-up world for the bake: ground from a height function over a rectangle, and boxes that stand
/// on it (their tops are ground, their sides block). Boxes sit in buckets so big levels stay quick.
/// </summary>
public sealed class FakeNavGeometry : INavGeometry
{
    /// <summary>
    /// Side of a square bucket in world units. A box is listed in each bucket its footprint
    /// touches, so queries must look up buckets through the same Key or they miss boxes.
    /// </summary>
    private const float Bucket = 4f;
    public Func<float, float, float> Height = (_, _) => 0f;
    /// <summary>Ground slope d(height)/dx and d(height)/dz; flat when not set.</summary>
    public Func<float, float, (float dx, float dz)>? Gradient;
    /// <summary>
    /// Edges of the ground rectangle, inclusive. Outside it the height function is not asked, but a
    /// box standing there still offers its top as ground.
    /// </summary>
    public float minX = -20f, maxX = 20f, minZ = -20f, maxZ = 20f;
    private readonly List<(Vector3 min, Vector3 max)> _boxes = new();
    /// <summary>
    /// Maps a packed bucket coordinate to indices into _boxes; a bucket that no box touches has no
    /// entry.
    /// </summary>
    private readonly Dictionary<long, List<int>> _buckets = new();
    public bool parallel = true;

    /// <summary>
    /// The queries only read the box list and the buckets, so they can run side by side as long as
    /// Box is not called and Height and Gradient keep no state of their own.
    /// </summary>
    public bool SupportsParallelQueries => parallel;

    /// <summary>
    /// Replaces the rectangle instead of adding to it, and returns the same object so that calls
    /// can be chained.
    /// </summary>
    public FakeNavGeometry Ground(float x0, float z0, float x1, float z1)
    {
        minX = x0; minZ = z0; maxX = x1; maxZ = z1;
        return this;
    }

    /// <summary>A box standing on the ground at height 0, from (x0, z0) to (x1, z1).</summary>
    public FakeNavGeometry Box(float x0, float z0, float x1, float z1, float height = 3f, float bottom = 0f)
    {
        // Taken before the Add, so it equals the position the new box gets in the list.
        int index = _boxes.Count;
        _boxes.Add((new Vector3(x0, bottom, z0), new Vector3(x1, bottom + height, z1)));
        // Enters the box in the whole range of buckets it covers. The wall from (-0.5, -8) to
        // (0.5, 8) spans x buckets -1 to 0 and z buckets -2 to 2, which makes ten entries.
        for (int bz = Key(z0); bz <= Key(z1); bz++)
            for (int bx = Key(x0); bx <= Key(x1); bx++)
            {
                // The x bucket fills the upper 32 bits and the z bucket the lower. The cast to
                // uint stops a negative z from spreading its sign bits over the x half, which
                // would make different buckets share a key.
                long k = ((long)bx << 32) ^ (uint)bz;
                if (!_buckets.TryGetValue(k, out var list)) _buckets[k] = list = new List<int>();
                list.Add(index);
            }
        return this;
    }

    /// <summary>
    /// Floor is needed for negative coordinates: -0.5 / 4 is -0.125 and goes to bucket -1, whereas
    /// a bare cast would cut it to 0 and merge the buckets on both sides of the origin.
    /// </summary>
    private static int Key(float v) => (int)MathF.Floor(v / Bucket);

    private List<int>? BucketAt(float x, float z) => _buckets.TryGetValue(((long)Key(x) << 32) ^ (uint)Key(z), out var l) ? l : null;

    /// <summary>
    /// Finds the highest surface at or below maxY. The ground function is tried first, then the box
    /// tops in the point's bucket, each taking over only if it is higher. With ground at 0 and a
    /// box top at 3, maxY 5 gives 3 and maxY 2 gives 0. If nothing fits, it returns false and
    /// height stays at float.MinValue.
    /// </summary>
    public bool SampleGround(float x, float z, float maxY, out float height, out Vector3 normal)
    {
        height = float.MinValue;
        normal = Vector3.up;
        bool found = false;
        if (x >= minX && x <= maxX && z >= minZ && z <= maxZ)
        {
            float h = Height(x, z);
            if (h <= maxY)
            {
                height = h;
                found = true;
                if (Gradient is not null)
                {
                    var (gx, gz) = Gradient(x, z);
                    // The upward normal of a surface y = h(x, z) is (-dh/dx, 1, -dh/dz) scaled to
                    // length 1. A gradient of (1, 0) gives about (-0.71, 0.71, 0), a slope of 45
                    // degrees.
                    normal = new Vector3(-gx, 1f, -gz).normalized;
                }
            }
        }
        var list = BucketAt(x, z);
        if (list is null) return found;
        foreach (int i in list)
        {
            var (lo, hi) = _boxes[i];
            // Skips a box if the point is outside its footprint, its top is above maxY, or its top
            // is no higher than the best so far. Because height starts at float.MinValue, a box
            // with no ground under it still counts.
            if (x < lo.x || x > hi.x || z < lo.z || z > hi.z || hi.y > maxY || hi.y <= height) continue;
            height = hi.y;
            normal = Vector3.up;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Tests an upright cylinder standing on bottom against the boxes, visiting the buckets under
    /// the square around its circle. The height function plays no part here, so steep or raised
    /// ground has to be judged from SampleGround.
    /// </summary>
    public bool IsBlocked(Vector3 bottom, float radius, float height)
    {
        for (int bz = Key(bottom.z - radius); bz <= Key(bottom.z + radius); bz++)
            for (int bx = Key(bottom.x - radius); bx <= Key(bottom.x + radius); bx++)
            {
                if (!_buckets.TryGetValue(((long)bx << 32) ^ (uint)bz, out var list)) continue;
                foreach (int i in list)
                {
                    var (lo, hi) = _boxes[i];
                    // Heights that only touch do not block: a cylinder standing at 3 on a box
                    // whose top is 3 is free of that box.
                    if (hi.y <= bottom.y || lo.y >= bottom.y + height) continue;
                    // The gap to the box along one axis, or 0 when the point lies within its span.
                    // For a wall from -0.5 to 0.5 and a point at -0.75 the two candidates are 0.25
                    // and -1.25, so the gap is 0.25.
                    float dx = MathF.Max(0f, MathF.Max(lo.x - bottom.x, bottom.x - hi.x));
                    float dz = MathF.Max(0f, MathF.Max(lo.z - bottom.z, bottom.z - hi.z));
                    // Compares squares to save the root. The comparison is strict, so a box
                    // exactly one radius away does not block.
                    if (dx * dx + dz * dz < radius * radius) return true;
                }
            }
        return false;
    }

    /// <summary>
    /// Takes half extents, not full sizes. The comparisons are strict, so a box that merely shares
    /// a face with the tested volume leaves it clear. A box listed in several buckets may be tested
    /// more than once, which cannot change the answer.
    /// </summary>
    public bool IsBoxClear(Vector3 center, Vector3 half)
    {
        Vector3 a = center - half, b = center + half;
        for (int bz = Key(a.z); bz <= Key(b.z); bz++)
            for (int bx = Key(a.x); bx <= Key(b.x); bx++)
            {
                if (!_buckets.TryGetValue(((long)bx << 32) ^ (uint)bz, out var list)) continue;
                foreach (int i in list)
                {
                    var (lo, hi) = _boxes[i];
                    if (lo.x < b.x && hi.x > a.x && lo.y < b.y && hi.y > a.y && lo.z < b.z && hi.z > a.z) return false;
                }
            }
        return true;
    }

    /// <summary>Horizontal distance from a point to the footprint of box i (0 inside).</summary>
    public float DistanceToBox(int i, Vector3 p)
    {
        // The index follows the order of the Box calls, so the first box built is 0. The height of
        // p is ignored.
        var (lo, hi) = _boxes[i];
        float dx = MathF.Max(0f, MathF.Max(lo.x - p.x, p.x - hi.x));
        float dz = MathF.Max(0f, MathF.Max(lo.z - p.z, p.z - hi.z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public int BoxCount => _boxes.Count;
}

public class NavigationTests
{
    private readonly ITestOutputHelper _out;
    public NavigationTests(ITestOutputHelper output) { _out = output; }

    // the agent radius, less half a cell where a tightened way passes the edge of a blocked cell
    private const float MinClearance = 0.4f - 0.25f - 0.01f;
    /// <summary>
    /// Centre and full size, so it spans -20 to 20 on x and z, the same as FakeNavGeometry's
    /// default rectangle, and -10 to 10 in height.
    /// </summary>
    private static readonly Bounds Level = new(new Vector3(0f, 0f, 0f), new Vector3(40f, 20f, 40f));

    /// <summary>
    /// Turns a refused bake into an exception, so a test cannot go on with a null grid. Tests that
    /// expect a refusal call NavMesh.Bake directly.
    /// </summary>
    private static NavMeshData Bake(FakeNavGeometry g, NavBakeSettings? s = null, Bounds? area = null)
        => NavMesh.Bake(area ?? Level, s ?? new NavBakeSettings(), g) ?? throw new InvalidOperationException("bake failed");

    /// <summary>A wall across the way from (-5, 0) to (5, 0): 1 thick, 16 long on z.</summary>
    private static FakeNavGeometry WallBetween() => new FakeNavGeometry().Box(-0.5f, -8f, 0.5f, 8f);

    private static NavMeshAgent Agent(Vector3 at, float stoppingDistance = 0f)
    {
        // The object is moved before the component is added, so the agent comes into being at its
        // starting point and not at the origin.
        var go = new GameObject("walker");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.stoppingDistance = stoppingDistance;
        return a;
    }

    /// <summary>Every step between consecutive corners stays on walkable cells.</summary>
    private static void AssertWalkable(NavMeshData d, IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            // A raycast that reports a hit has left the walkable cells. The loop below then looks
            // up the cells at 21 points of the same segment, so the raycast is not trusted alone.
            Assert.False(NavMesh.Raycast(corners[i - 1], corners[i], out var hit), $"segment {i} leaves the walkable area at {hit.position}");
            for (int k = 0; k <= 20; k++)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], k / 20f);
                d.CellOf(p, out int cx, out int cz);
                Assert.True(d.IsCellWalkable(cx, cz), $"point {p} of segment {i} is on a blocked cell");
            }
        }
    }

    /// <summary>
    /// The straight way is 10 long but the wall blocks it up to z = 8 on both sides, so a path has
    /// to go round an end. The same query runs with smoothing off and then on, to compare the two
    /// results.
    /// </summary>
    [Fact]
    public void Path_bends_round_a_wall_keeps_clear_of_it_and_smoothing_shortens_it()
    {
        using var t = new TestWorld();
        var g = WallBetween();
        var d = Bake(g);
        var from = new Vector3(-5f, 0f, 0f);
        var to = new Vector3(5f, 0f, 0f);

        var sys = t.W.GetSystem<NavigationSystem>();
        var raw = new NavMeshPath();
        // The switch belongs to the system, not to the query, so it has to be set back to true
        // before the second path is asked for.
        sys.smoothPaths = false;
        Assert.True(NavMesh.CalculatePath(from, to, raw));
        sys.smoothPaths = true;
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(from, path.corners[0]);
        Assert.Equal(to, path.corners[^1]);
        AssertWalkable(d, path.corners);
        AssertWalkable(d, raw.corners);
        // round one end of the wall, keeping the agent's radius from it
        bool passesEnd = false;
        // The wall is symmetrical and either end will do, so one corner at or beyond 8 on either
        // side is enough.
        foreach (var c in path.corners) passesEnd |= MathF.Abs(c.z) >= 8f;
        Assert.True(passesEnd);
        // Checks 51 points on each leg, not just the corners, because a leg between two clear
        // corners could still cut past the wall's end. Box 0 is the wall.
        for (int i = 1; i < path.cornerCount; i++)
            for (int k = 0; k <= 50; k++)
                Assert.True(g.DistanceToBox(0, Vector3.Lerp(path.corners[i - 1], path.corners[i], k / 50f)) >= MinClearance);

        // round the wall's end keeping 0.4 off it is about 20; the grid path is much longer
        Assert.True(path.length < raw.length - 1f, $"smoothed {path.length} vs grid {raw.length}");
        // Going from (-5, 0) through (-0.9, 8.4) and (0.9, 8.4) to (5, 0) is about 9.35 + 1.8 +
        // 9.35 = 20.5, so 21.2 leaves a little room for corners that sit on half-unit cells.
        Assert.True(path.length < 21.2f, $"smoothed length {path.length}");
        Assert.True(path.cornerCount <= 5, $"{path.cornerCount} corners");
        Assert.True(raw.cornerCount > 20);
    }

    [Fact]
    public void Agent_walks_round_the_wall_over_walkable_cells_and_faces_its_way()
    {
        using var t = new TestWorld();
        var g = WallBetween();
        var d = Bake(g);
        var a = Agent(new Vector3(-5f, 0f, 0f));
        Assert.True(a.SetDestination(new Vector3(5f, 0f, 0f)));
        float maxSpeed = 0f;
        // Allows 12 seconds at 60 frames a second and ends early on arrival. A way of about 20.5
        // at 3.5 a second takes some 6 seconds. An agent that gets stuck runs out the loop and
        // fails on the distance check after it.
        for (int f = 0; f < 60 * 12 && a.remainingDistance > 0.01f; f++)
        {
            t.Frames(1);
            var p = a.transform.position;
            Assert.True(d.IsWalkable(p), $"frame {f}: {p} is not walkable");
            Assert.True(g.DistanceToBox(0, p) >= MinClearance, $"frame {f}: {p} touches the wall");
            maxSpeed = MathF.Max(maxSpeed, a.velocity.magnitude);
        }
        Assert.True(Vector3.Distance(a.transform.position, new Vector3(5f, 0f, 0f)) < 0.05f, $"ended at {a.transform.position}");
        // The lower bound shows that the agent came near its full speed; the extra 0.01 above 3.5
        // is for float rounding.
        Assert.InRange(maxSpeed, 3f, 3.5f + 0.01f);
        // it turned to face its way: the last leg heads to +x and down or up towards z = 0
        Assert.True(a.transform.forward.x > 0.3f, $"facing {a.transform.forward}");
    }

    /// <summary>
    /// Each row holds a label for failure messages, a function that builds the obstacles, and the
    /// goal. The lambdas are wrapped in Action because an object array gives them no delegate type
    /// to convert to.
    /// </summary>
    public static IEnumerable<object[]> UnreachableGoals()
    {
        // walled-in yard: its inside is its own island
        yield return new object[] { "walled-in yard", new Action<FakeNavGeometry>(g => g
            .Box(4f, -4f, 12f, -3f).Box(4f, 3f, 12f, 4f).Box(4f, -4f, 5f, 4f).Box(11f, -4f, 12f, 4f)), new Vector3(8f, 0f, 0f) };
        // inside a big block: no free cell near the goal
        yield return new object[] { "inside a big block", new Action<FakeNavGeometry>(g => g.Box(2f, -6f, 14f, 6f, 0.3f + 3f)), new Vector3(8f, 0f, 0f) };
        // on a raised platform whose edge is too high to step onto
        yield return new object[] { "up a cliff", new Action<FakeNavGeometry>(g => g.Box(4f, -6f, 14f, 6f, 1.5f)), new Vector3(9f, 1.5f, 0f) };
        // off the ground altogether
        yield return new object[] { "over the void", new Action<FakeNavGeometry>(_ => { }), new Vector3(40f, 0f, 0f) };
    }

    [Theory]
    [MemberData(nameof(UnreachableGoals))]
    public void Unreachable_goal_leaves_no_path_and_the_agent_where_it_is(string what, Action<FakeNavGeometry> build, Vector3 goal)
    {
        using var t = new TestWorld();
        var g = new FakeNavGeometry();
        build(g);
        Bake(g);
        // A failed query must leave the path object empty and marked invalid, so a caller that
        // ignores the return value finds no corners to follow.
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(-8f, 0f, 0f), goal, path), what);
        Assert.Equal(0, path.cornerCount);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);

        var a = Agent(new Vector3(-8f, 0f, 0f));
        Assert.True(a.SetDestination(new Vector3(-8f, 0f, 10f)));   // walking somewhere first
        // The agent is on its way when the impossible goal arrives, so the checks below show that
        // a refusal drops the old path and halts the agent on the spot.
        t.Frames(20);
        var at = a.transform.position;
        Assert.False(a.SetDestination(goal), what);
        Assert.False(a.hasPath);
        Assert.Equal(0f, a.remainingDistance);
        t.Frames(60);
        Assert.Equal(at, a.transform.position);
        Assert.Equal(Vector3.zero, a.velocity);
    }

    [Fact]
    public void Goal_just_inside_an_obstacle_moves_to_the_nearest_free_point()
    {
        using var t = new TestWorld();
        // The goal at x = 4.4 is 0.4 from the near face and 0.6 from the far one, so the nearest
        // free point is on the near side. Keeping 0.4 off the face at 4 puts it at 3.6 or less.
        var g = new FakeNavGeometry().Box(4f, -1f, 5f, 1f);
        var d = Bake(g);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8f, 0f, 0f), new Vector3(4.4f, 0f, 0f), path));
        var end = path.corners[^1];
        Assert.True(d.IsWalkable(end));
        Assert.InRange(end.x, 3f, 3.6f);      // on the near side, the agent's radius off the face
    }

    [Fact]
    public void Stopped_agent_holds_position_and_goes_on_after_resume()
    {
        using var t = new TestWorld();
        Bake(WallBetween());
        var a = Agent(new Vector3(-5f, 0f, 0f));
        var goal = new Vector3(5f, 0f, 0f);
        Assert.True(a.SetDestination(goal));
        // One second of walking first, so that there is speed to lose and a shortened remaining
        // distance to compare with.
        t.Frames(60);
        float before = a.remainingDistance;
        Assert.True(a.velocity.magnitude > 1f);

        a.Stop();
        Assert.True(a.isStopped);
        // Read straight after Stop and compared exactly 90 frames later, so even a short slide
        // while braking would fail. Stopping differs from losing the goal: the path and the
        // remaining distance are kept.
        var held = a.transform.position;
        t.Frames(90);
        Assert.Equal(held, a.transform.position);
        Assert.Equal(Vector3.zero, a.velocity);
        Assert.True(a.hasPath);
        Assert.Equal(before, a.remainingDistance, 3);

        a.Resume();
        t.Frames(30);
        // From rest at about 8 units a second squared and a top speed of 3.5, half a second can
        // cover nearly 1 unit, so 0.5 is a cautious mark.
        Assert.True(a.remainingDistance < before - 0.5f);
        t.Frames(60 * 8);
        Assert.True(Vector3.Distance(a.transform.position, goal) < 0.05f);
    }

    [Fact]
    public void Agents_do_not_move_while_the_time_scale_is_zero()
    {
        using var t = new TestWorld();
        Bake(WallBetween());
        var a = Agent(new Vector3(-5f, 0f, 0f));
        Assert.True(a.SetDestination(new Vector3(5f, 0f, 0f)));
        t.Frames(10);
        var at = a.transform.position;
        // Frames keep running at scale 0, so the agent has to stand still because no game time
        // passes. Walking on after the scale returns shows that its path survived the pause.
        t.W.Time.timeScale = 0f;
        t.Frames(60);
        Assert.Equal(at, a.transform.position);
        t.W.Time.timeScale = 1f;
        t.Frames(10);
        Assert.NotEqual(at, a.transform.position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void Agent_arrives_within_stopping_distance_and_comes_to_rest(float stoppingDistance)
    {
        using var t = new TestWorld();
        Bake(new FakeNavGeometry());
        // The way is 12 by 6, or about 13.42 long, which takes around 4 seconds at 3.5 a second;
        // the test allows 8.
        var goal = new Vector3(6f, 0f, 4f);
        var a = Agent(new Vector3(-6f, 0f, -2f), stoppingDistance);
        Assert.True(a.SetDestination(goal));
        // The distance at the start is the whole way to the goal; the stopping distance is not
        // taken off it.
        Assert.Equal(Vector3.Distance(new Vector3(-6f, 0f, -2f), goal), a.remainingDistance, 2);
        t.Frames(60 * 8);
        float dist = Vector3.Distance(a.transform.position, goal);
        // Bounded on both sides, so the agent may neither stop early nor roll on past its mark.
        // With a stopping distance of 4 it has to rest between 3.95 and 4.05 from the goal.
        Assert.InRange(dist, stoppingDistance - 0.05f, stoppingDistance + 0.05f);
        Assert.InRange(a.remainingDistance, 0f, stoppingDistance + 0.01f);
        if (stoppingDistance == 0f) Assert.True(a.remainingDistance < 0.01f);
        Assert.Equal(Vector3.zero, a.velocity);
        // Arriving does not clear the path, so hasPath cannot serve as a sign that the agent is
        // still walking.
        Assert.True(a.hasPath);
    }

    [Fact]
    public void Agent_speeds_up_and_brakes_at_its_acceleration()
    {
        using var t = new TestWorld();
        Bake(new FakeNavGeometry());
        var a = Agent(new Vector3(-10f, 0f, 0f));
        // Facing the goal from the start keeps the turn out of the measurement, since an agent
        // that faces away hardly moves at first.
        a.transform.rotation = Quaternion.Euler(0f, 90f, 0f);    // already facing the goal
        Assert.True(a.SetDestination(new Vector3(10f, 0f, 0f)));
        float prev = 0f, maxRise = 0f, maxFall = 0f;
        for (int f = 0; f < 60 * 8; f++)
        {
            t.Frames(1);
            float v = a.velocity.magnitude;
            // The change of speed over one frame times 60 is the acceleration per second: a gain
            // of 0.133 in a frame is about 8. Only the largest gain and the largest loss are kept.
            maxRise = MathF.Max(maxRise, (v - prev) * 60f);
            maxFall = MathF.Max(maxFall, (prev - v) * 60f);
            prev = v;
        }
        Assert.InRange(maxRise, 6f, 8.1f);
        Assert.InRange(maxFall, 4f, 8.5f);
    }

    [Fact]
    public void Agent_turns_at_its_angular_speed_before_it_runs()
    {
        using var t = new TestWorld();
        Bake(new FakeNavGeometry());
        var a = Agent(new Vector3(0f, 0f, 0f));
        // facing +z, goal behind it on -z: a half turn at 120 degrees a second takes 1.5 s
        Assert.True(a.SetDestination(new Vector3(0f, 0f, -10f)));
        // 30 frames are half a second, in which 120 degrees a second turn the agent by 60.
        t.Frames(30);
        // With x as the first argument the angle is 0 when facing +z. The check takes its absolute
        // value because the goal is exactly behind and a turn to either side is right.
        float yaw = MathF.Atan2(a.transform.forward.x, a.transform.forward.z) * Mathf.Rad2Deg;
        Assert.InRange(MathF.Abs(yaw), 58f, 62f);
        Assert.True(a.transform.position.z > -0.5f, "it hardly moves while facing away");
        // 120 frames in total are 2 seconds, past the 1.5 that the half turn needs.
        t.Frames(90);
        Assert.True(a.transform.forward.z < -0.99f);
    }

    /// <summary>
    /// The rows hold a label, a slope, a step and the expected result; a slope of 0 selects the
    /// step. The values lie close on both sides of each limit: 44 and 50 degrees around 45, and 0.3
    /// and 0.6 around 0.4.
    /// </summary>
    public static IEnumerable<object[]> Ramps()
    {
        // slope in degrees, or a single step of that height; reachable with max slope 45 and step 0.4?
        yield return new object[] { "ramp 30", 30f, 0f, true };
        yield return new object[] { "ramp 44", 44f, 0f, true };
        yield return new object[] { "ramp 50", 50f, 0f, false };
        yield return new object[] { "step 0.3", 0f, 0.3f, true };
        yield return new object[] { "step 0.6", 0f, 0.6f, false };
    }

    [Theory]
    [MemberData(nameof(Ramps))]
    public void Slope_and_step_limits_decide_whether_the_upper_level_is_reached(string what, float slope, float step, bool reachable)
    {
        using var t = new TestWorld();
        const float rise = 2f;
        float tan = MathF.Tan(slope * Mathf.Deg2Rad);
        // Horizontal length of a ramp that climbs 2: at 30 degrees it is 2 / 0.577, about 3.46,
        // which puts the goal at x = 9.46. A step has no length.
        float run = slope > 0f ? rise / tan : 0f;
        // flat for x < 0, then the ramp (or the step), then flat on top
        var g = new FakeNavGeometry();
        if (slope > 0f)
        {
            g.Height = (x, _) => x <= 0f ? 0f : x >= run ? rise : x * tan;
            // Has to agree with Height above. SampleGround takes its normal from Gradient alone,
            // so without this line the ramp would report itself as level ground.
            g.Gradient = (x, _) => (x > 0f && x < run ? tan : 0f, 0f);
        }
        else g.Height = (x, _) => x < 0f ? 0f : step;
        var d = Bake(g);
        float top = slope > 0f ? rise : step;
        var goal = new Vector3(run + 6f, top, 0f);
        var path = new NavMeshPath();
        Assert.Equal(reachable, NavMesh.CalculatePath(new Vector3(-8f, 0f, 0f), goal, path));
        // The rows that must not be reachable end here, as they have no path to walk.
        if (!reachable) return;
        AssertWalkable(d, path.corners);

        // the agent walks on the surface: its height follows the ground all the way up
        var a = Agent(new Vector3(-8f, 0f, 0f));
        Assert.True(a.SetDestination(goal), what);
        float worst = 0f;
        for (int f = 0; f < 60 * 10; f++)
        {
            t.Frames(1);
            var p = a.transform.position;
            float ground = g.Height(p.x, p.z);
            // Keeps the largest height error of the whole walk, so a single frame of floating or
            // sinking is not hidden by later good ones.
            worst = MathF.Max(worst, MathF.Abs(p.y - ground));
        }
        Assert.True(Vector3.Distance(a.transform.position, goal) < 0.05f, $"{what}: ended at {a.transform.position}");
        // on a ramp the cells blend smoothly; a step is taken within one cell
        Assert.True(worst < (slope > 0f ? 0.15f : step + 0.01f), $"{what}: {worst} off the ground");
    }

    [Theory]
    [InlineData("edge of the ground", 0f)]
    [InlineData("wall of earth 1 high", 1f)]
    public void Ground_within_the_agent_radius_of_an_edge_is_not_walkable(string what, float rise)
    {
        using var t = new TestWorld();
        // The two rows share one function. With a rise of 0 the ground is flat and the next line
        // cuts it off at x = 0; with a rise of 1 it carries on at a higher level.
        var g = new FakeNavGeometry { Height = (x, _) => x < 0f ? 0f : rise };
        if (rise == 0f) g.Ground(-20f, -20f, 0f, 20f);           // nothing beyond x = 0
        var d = Bake(g);
        // cell centres at -0.25 and -0.75 on the low side, 0.25 and 0.75 on the high side
        Assert.False(d.IsWalkable(new Vector3(-0.25f, 0f, 3f)), what);
        Assert.True(d.IsWalkable(new Vector3(-0.75f, 0f, 3f)), what);
        if (rise == 0f) return;
        Assert.False(d.IsWalkable(new Vector3(0.25f, rise, 3f)), what);
        Assert.True(d.IsWalkable(new Vector3(0.75f, rise, 3f)), what);
    }

    [Fact]
    public void Walking_agents_take_a_new_grid_and_go_round_what_it_adds()
    {
        using var t = new TestWorld();
        var g = new FakeNavGeometry();
        Bake(g);
        var a = Agent(new Vector3(-8f, 0f, 0f));
        var goal = new Vector3(8f, 0f, 0f);
        Assert.True(a.SetDestination(goal));
        // Two corners are just the start and the goal, so the first path has no bend that could be
        // mistaken for the later detour.
        Assert.Equal(2, a.path.cornerCount);                      // straight across
        t.Frames(30);
        // The wall is added to the same geometry and the bake replaces the current grid. The agent
        // gets no new order and has to find the detour itself. After half a second it is still
        // well short of the wall, and from here its position is checked against the new grid.
        var d = Bake(g.Box(-0.5f, -6f, 0.5f, 6f));                // a wall goes up across the way
        for (int f = 0; f < 60 * 10; f++)
        {
            t.Frames(1);
            Assert.True(d.IsWalkable(a.transform.position), $"frame {f}: {a.transform.position}");
        }
        Assert.True(a.path.cornerCount > 2);
        Assert.True(Vector3.Distance(a.transform.position, goal) < 0.05f);
    }

    [Fact]
    public void Base_offset_lifts_the_pivot_above_the_ground()
    {
        using var t = new TestWorld();
        var g = new FakeNavGeometry { Height = (x, z) => 1.25f };
        Bake(g);
        // Starts at height 5, so the check after SetDestination shows it being put down to 1.25 of
        // ground plus 1 of offset before any frame has run.
        var a = Agent(new Vector3(0f, 5f, 0f));
        a.baseOffset = 1f;
        Assert.True(a.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.Equal(2.25f, a.transform.position.y, 3);   // placed on the grid at once
        Assert.True(a.isOnNavMesh);
        t.Frames(120);
        Assert.Equal(2.25f, a.transform.position.y, 3);
    }

    [Fact]
    public void Sample_position_finds_the_nearest_walkable_point_within_reach()
    {
        using var t = new TestWorld();
        var g = new FakeNavGeometry().Box(-2f, -2f, 2f, 2f);
        var d = Bake(g);
        // The point is in the middle of the box, so the closest free place at its foot is 2 + 0.4
        // = 2.4 away, nearer than the top at 3. With a reach of 1.5 neither can be found.
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out var hit, 3f));
        Assert.True(hit.hit);
        Assert.True(d.IsWalkable(hit.position));
        Assert.InRange(hit.distance, 2.3f, 2.6f);    // the box half-width plus the clearance
        Assert.Equal(0f, hit.position.y);
        Assert.False(NavMesh.SamplePosition(new Vector3(0f, 0f, 0f), out hit, 1.5f));
        Assert.False(hit.hit);
        // the top of the box is ground too, for whoever stands on it
        Assert.True(NavMesh.SamplePosition(new Vector3(0.5f, 4f, 0f), out hit, 1.5f));
        // From height 4 the top at 3 is only 1 away and within reach, so the answer is straight
        // below and not beside the box.
        Assert.Equal(new Vector3(0.5f, 3f, 0f), hit.position);
        Assert.True(NavMesh.SamplePosition(new Vector3(10f, 3f, 10f), out hit, 4f));
        Assert.Equal(new Vector3(10f, 0f, 10f), hit.position);
        Assert.Equal(Vector3.up, hit.normal);
    }

    [Fact]
    public void Raycast_stops_at_the_edge_of_the_walkable_area()
    {
        using var t = new TestWorld();
        Bake(WallBetween());
        Assert.True(NavMesh.Raycast(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), out var hit));
        // The wall's face is at -0.5 and the walkable area ends about 0.4 before it, so the hit is
        // expected near -0.9. The normal points back towards the start of the ray.
        Assert.InRange(hit.position.x, -1f, -0.4f);
        Assert.Equal(-1f, hit.normal.x, 3);
        // At z = 10 the line passes 2 beyond the wall's end, well outside the clearance, so
        // nothing stops it.
        Assert.False(NavMesh.Raycast(new Vector3(-5f, 0f, 10f), new Vector3(5f, 0f, 10f), out hit));
        Assert.False(hit.hit);
    }

    [Fact]
    public void Moving_the_transform_by_hand_finds_the_way_again_from_there()
    {
        using var t = new TestWorld();
        var d = Bake(WallBetween());
        var a = Agent(new Vector3(-5f, 0f, 0f));
        var goal = new Vector3(5f, 0f, 0f);
        Assert.True(a.SetDestination(goal));
        t.Frames(10);
        // The agent is moved behind its own back, without Warp and without a new order. From here
        // its old path no longer fits, so it has to search again and still reach the first goal.
        a.transform.position = new Vector3(-5f, 0f, -12f);   // past the other end of the wall
        for (int f = 0; f < 60 * 10; f++)
        {
            t.Frames(1);
            Assert.True(d.IsWalkable(a.transform.position));
        }
        Assert.True(Vector3.Distance(a.transform.position, goal) < 0.05f);
    }

    [Fact]
    public void Warp_places_the_agent_and_drops_its_path()
    {
        using var t = new TestWorld();
        Bake(WallBetween());
        var a = Agent(new Vector3(-5f, 0f, 0f));
        Assert.True(a.SetDestination(new Vector3(5f, 0f, 0f)));
        // The target is given 2.5 above the ground and the agent is set down at height 0, so Warp
        // takes its height from the grid.
        Assert.True(a.Warp(new Vector3(3f, 2.5f, 3f)));
        Assert.False(a.hasPath);
        Assert.Equal(new Vector3(3f, 0f, 3f), a.transform.position);
        // A refused warp returns false, writes to the log and leaves the agent where the previous
        // one put it.
        Assert.False(a.Warp(new Vector3(60f, 0f, 0f)));             // off the level
        Assert.Equal(new Vector3(3f, 0f, 3f), a.transform.position);
        Assert.True(t.W.Log.Contains("cannot warp"));
    }

    [Fact]
    public void Agents_passing_in_a_corridor_ease_apart_without_leaving_the_grid()
    {
        using var t = new TestWorld();
        // a corridor 3 wide along x between two long walls
        var d = Bake(new FakeNavGeometry().Box(-15f, 1.5f, 15f, 3f).Box(-15f, -3f, 15f, -1.5f));
        var east = new List<NavMeshAgent>();
        var west = new List<NavMeshAgent>();
        for (int i = 0; i < 3; i++)
        {
            // Both groups start on the centre line and walk straight at each other. Within a group
            // the agent that starts in front also has the farthest goal, so comrades need not
            // overtake: east 0 goes from -12 to 10 and east 2 from -9 to 13.
            var e = Agent(new Vector3(-12f + i * 1.5f, 0f, 0f)); e.radius = 0.4f; east.Add(e);
            var w = Agent(new Vector3(12f - i * 1.5f, 0f, 0f)); w.radius = 0.4f; west.Add(w);
        }
        for (int i = 0; i < 3; i++)
        {
            Assert.True(east[i].SetDestination(new Vector3(10f + i * 1.5f, 0f, 0f)));
            Assert.True(west[i].SetDestination(new Vector3(-10f - i * 1.5f, 0f, 0f)));
        }
        float closest = float.MaxValue;
        for (int f = 0; f < 60 * 20; f++)
        {
            t.Frames(1);
            foreach (var a in east) Assert.True(d.IsWalkable(a.transform.position));
            foreach (var a in west) Assert.True(d.IsWalkable(a.transform.position));
            // Measures only pairs from opposite groups, as those are the ones that have to pass
            // each other.
            foreach (var a in east)
                foreach (var b in west)
                    closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
        }
        for (int i = 0; i < 3; i++)
        {
            Assert.True(east[i].remainingDistance < 0.05f, $"east {i} left {east[i].remainingDistance}");
            Assert.True(west[i].remainingDistance < 0.05f, $"west {i} left {west[i].remainingDistance}");
        }
        // Two radii of 0.4 add up to 0.8, so some overlap is accepted; the mark of 0.3 only rules
        // out walking straight through one another.
        Assert.True(closest > 0.3f, $"agents came within {closest} of each other");
    }

    [Fact]
    public void Scene_change_drops_the_grid_and_agents_lose_their_paths()
    {
        // SwitchScene finds the scene by its name, so it has to be registered before the switch.
        SceneRegistry.Register("nav_test_empty", () => { });
        using var t = new TestWorld();
        Bake(new FakeNavGeometry());
        var a = Agent(new Vector3(0f, 0f, 0f));
        // Keeps the agent alive through the switch; otherwise there would be no agent left to ask
        // about its lost path.
        Object.DontDestroyOnLoad(a.gameObject);
        Assert.True(a.SetDestination(new Vector3(5f, 0f, 0f)));
        t.W.SwitchScene("nav_test_empty");
        Assert.Null(NavMesh.data);
        t.Frames(5);
        Assert.False(a.hasPath);
        Assert.False(a.isOnNavMesh);
        Assert.False(a.SetDestination(new Vector3(5f, 0f, 0f)));
        Assert.True(t.W.Log.Contains("no navigation grid is baked"));
    }

    [Fact]
    public void Bad_bake_input_is_logged_and_the_game_goes_on()
    {
        using var t = new TestWorld();
        // No width on x means no cells, so the bake returns null and logs the reason without
        // throwing.
        Assert.Null(NavMesh.Bake(new Bounds(Vector3.zero, new Vector3(0f, 5f, 10f)), new NavBakeSettings(), new FakeNavGeometry()));
        Assert.True(t.W.Log.Contains("has no ground extent"));
        // At half-unit cells 100,000 units make 200,000 cells a side, or 40 thousand million in
        // all, which must be refused before memory is taken for them.
        Assert.Null(NavMesh.Bake(new Bounds(Vector3.zero, new Vector3(1e5f, 5f, 1e5f)), new NavBakeSettings(), new FakeNavGeometry()));
        Assert.True(t.W.Log.Contains("more than the grid allows"));
        // Bad settings are handled differently from a bad area: the bake goes ahead, the cell size
        // falls back to 0.5 and each wrong value is logged.
        var d = NavMesh.Bake(Level, new NavBakeSettings { cellSize = -1f, maxSlope = 120f }, new FakeNavGeometry());
        Assert.NotNull(d);
        Assert.Equal(0.5f, d!.cellSize);
        Assert.True(t.W.Log.Contains("cell size -1 is out of range"));
        Assert.True(t.W.Log.Contains("max slope 120 is out of range"));

        // a source that breaks down leaves the grid in use as it was
        var broken = new FakeNavGeometry { Height = (_, _) => throw new InvalidOperationException("no terrain loaded") };
        Assert.Null(NavMesh.Bake(Level, new NavBakeSettings(), broken));
        Assert.True(t.W.Log.Contains("the geometry failed (InvalidOperationException: no terrain loaded)"));
        // The very same object has to be current still, so a bake that fails halfway must not have
        // put a new grid in place.
        Assert.Same(d, NavMesh.data);
    }

    [Fact]
    public void Queries_and_walking_allocate_nothing_once_warm()
    {
        using var t = new TestWorld();
        Bake(WallBetween());
        var sys = t.W.GetSystem<NavigationSystem>();
        var path = new NavMeshPath();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++)
        {
            var a = Agent(new Vector3(-15f, 0f, -15f + i * 1.5f));
            Assert.True(a.SetDestination(new Vector3(15f, 0f, 15f - i * 1.5f)));
            agents.Add(a);
        }
        // One search and one update before measuring, so that buffers which grow on first use are
        // not counted. The path object is reused for the same reason.
        NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), path);
        sys.AfterUpdate(1f / 60f);
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f + i * 0.1f), new Vector3(5f, 0f, 0f), path);
                // Calls the system's update directly with a sixtieth of a second, so the
                // measurement covers navigation and not the rest of a frame.
                sys.AfterUpdate(1f / 60f);
            }
        }));
        // Shows that the agents still had paths, so the measured updates were not idle ones.
        Assert.True(agents[0].hasPath);
    }

    [Fact]
    public void Baking_a_400_by_400_level_is_timed()
    {
        using var t = new TestWorld();
        // rolling ground with a few hundred buildings and walls on it
        var g = new FakeNavGeometry { Height = (x, z) => 2f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.025f) }
            .Ground(-200f, -200f, 200f, 200f);
        // The derivatives of the height above: 2 * 0.02 = 0.04 along x and 2 * 0.025 = 0.05 along
        // z, negative because the cosine turns into a minus sine. Changing one function means
        // changing the other.
        g.Gradient = (x, z) => (0.04f * MathF.Cos(x * 0.02f) * MathF.Cos(z * 0.025f), -0.05f * MathF.Sin(x * 0.02f) * MathF.Sin(z * 0.025f));
        // A fixed seed gives the same layout at each run, so the printed times can be compared.
        var rng = new System.Random(7);
        for (int i = 0; i < 300; i++)
        {
            float x = rng.Next(-190, 180), z = rng.Next(-190, 180);
            // With a height of 4 from -3 the boxes reach from -3 to 1. Their feet lie below the
            // lowest ground, which is -2, so no gap opens under them.
            g.Box(x, z, x + rng.Next(1, 12), z + rng.Next(1, 12), 4f, -3f);
        }
        var area = new Bounds(Vector3.zero, new Vector3(400f, 40f, 400f));
        var s = new NavBakeSettings();
        NavMesh.Bake(area, s, g);                        // warm up the code paths
        var best = double.MaxValue;
        NavMeshData? d = null;
        for (int run = 0; run < 3; run++)
        {
            d = NavMesh.Bake(area, s, g)!;
            // Takes the fastest of three runs, since other work on the machine can only make a run
            // slower.
            best = Math.Min(best, d.bakeMilliseconds);
        }
        // The same area is baked once more with parallel queries turned off, to print the two
        // times side by side.
        g.parallel = false;
        var serial = NavMesh.Bake(area, s, g)!;
        _out.WriteLine($"bake 400x400 at cell 0.5: {d!.width}x{d.depth} cells, {d.walkableCellCount} walkable, {d.regionCount} islands; "
            + $"{best:F1} ms parallel, {serial.bakeMilliseconds:F1} ms on one thread");
        Assert.Equal(800, d.width);
        Assert.Equal(800, d.depth);
        // 800 by 800 is 640,000 cells, so the upper limit is the whole grid and the lower one asks
        // for at least 62.5 percent of it to be free.
        Assert.InRange(d.walkableCellCount, 400_000, 640_000);

        var path = new NavMeshPath();
        var clock = Stopwatch.StartNew();
        bool found = NavMesh.CalculatePath(new Vector3(-195f, 0f, -195f), new Vector3(195f, 0f, 195f), path);
        clock.Stop();
        // lastSearchExpanded tells of the latest search, so it is read before any other path is
        // asked for.
        _out.WriteLine($"corner-to-corner path: {found}, {path.cornerCount} corners, {path.length:F0} long, "
            + $"{clock.Elapsed.TotalMilliseconds:F1} ms, {t.W.GetSystem<NavigationSystem>().lastSearchExpanded} cells searched");
        Assert.True(found);
    }

    [Fact]
    public void Fifty_agents_walking_are_timed()
    {
        using var t = new TestWorld();
        var g = new FakeNavGeometry().Ground(-60f, -60f, 60f, 60f);
        var rng = new System.Random(3);
        for (int i = 0; i < 40; i++)
        {
            float x = rng.Next(-50, 45), z = rng.Next(-50, 45);
            g.Box(x, z, x + rng.Next(1, 6), z + rng.Next(1, 6));
        }
        Bake(g, area: new Bounds(Vector3.zero, new Vector3(120f, 20f, 120f)));
        var agents = new NavMeshAgent[50];
        for (int i = 0; i < agents.Length; i++)
        {
            // Lays the agents out in rows of ten and sends them to the mirrored place. Agent 23
            // starts at (-49, -51) and heads for (44, 46).
            agents[i] = Agent(new Vector3(-55f + (i % 10) * 2f, 0f, -55f + (i / 10) * 2f));
            agents[i].SetDestination(new Vector3(50f - (i % 10) * 2f, 0f, 50f - (i / 10) * 2f));
        }
        // Ten frames before the clock starts keep the first-time costs out of the measurement.
        t.Frames(10);
        const int frames = 600;
        int walking = 0;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            t.W.Step(1f / 60f);
            // Happens at frames 0, 120, 240, 360 and 480, for every fifth agent, so 50 new
            // searches fall inside the timed stretch. Their result is ignored because a random
            // goal may lie out of reach.
            if (f % 120 == 0)   // fresh orders now and then, as soldiers get them
                for (int i = 0; i < agents.Length; i += 5)
                    agents[i].SetDestination(new Vector3(rng.Next(-55, 55), 0f, rng.Next(-55, 55)));
        }
        clock.Stop();
        foreach (var a in agents) if (a.velocity.sqrMagnitude > 0f) walking++;
        double fps = frames / clock.Elapsed.TotalSeconds;
        _out.WriteLine($"50 agents: {frames} frames in {clock.Elapsed.TotalMilliseconds:F0} ms = {fps:F0} frames/s headless; {walking} still walking at the end");
        // Guards against a fast but empty measurement in which the agents have stopped.
        Assert.True(walking > 0);
    }
}

/// <summary>The bake over real colliders: a box ground with a box wall on it.</summary>
public class NavigationPhysicsTests
{
    private readonly ITestOutputHelper _out;
    public NavigationPhysicsTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// The size goes to the collider and the transform keeps its scale, so the numbers are world
    /// units around the centre.
    /// </summary>
    private static GameObject Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void Bake_from_colliders_leads_round_a_wall_and_leaves_out_loose_bodies_and_agents()
    {
        using var t = new TestWorld();
        // Centred at -0.5 and 1 thick, so its top face is at 0. The wall below it in the code has
        // the same footprint as the one in WallBetween.
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        Box("wall", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 16f));
        var crate = Box("crate", new Vector3(-10f, 0.5f, -10f), Vector3.one);
        crate.AddComponent<Rigidbody>();                         // physics will move it: not baked
        var rock = Box("rock", new Vector3(10f, 0.5f, -10f), Vector3.one);
        var soldier = Box("soldier", new Vector3(-10f, 1f, 10f), new Vector3(0.6f, 2f, 0.6f));
        soldier.AddComponent<NavMeshAgent>();                    // an agent does not block itself

        var d = NavMesh.Bake(new Bounds(Vector3.zero, new Vector3(40f, 20f, 40f)), new NavBakeSettings());
        Assert.NotNull(d);
        _out.WriteLine($"bake 40x40 over colliders: {d!.bakeMilliseconds:F1} ms");
        Assert.False(d.IsWalkable(new Vector3(0f, 0f, 0f)));            // the wall
        Assert.False(d.IsWalkable(new Vector3(-0.7f, 0f, 3f)));         // within the radius of it
        Assert.False(d.IsWalkable(new Vector3(10f, 0f, -10f)));         // the rock
        Assert.True(d.IsWalkable(new Vector3(-10f, 0f, -10f)));         // under the loose crate
        Assert.True(d.IsWalkable(new Vector3(-10f, 0f, 10f)));          // under the agent
        Assert.Equal(0f, d.CellCenter(10, 10).y, 3);                    // the ground's top face

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), path));
        bool passesEnd = false;
        foreach (var c in path.corners) passesEnd |= MathF.Abs(c.z) >= 8f;
        Assert.True(passesEnd);
        // Asks the grid about each leg in turn; a hit would mean that the path crosses cells that
        // are not walkable.
        for (int i = 1; i < path.cornerCount; i++)
            Assert.False(NavMesh.Raycast(path.corners[i - 1], path.corners[i], out _));

        var walker = new GameObject("walker");
        walker.transform.position = new Vector3(-5f, 0f, 0f);
        var agent = walker.AddComponent<NavMeshAgent>();
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        // Ten seconds for a way of about 20.5, which takes some 6 at the default speed.
        for (int f = 0; f < 60 * 10; f++)
        {
            t.Frames(1);
            Assert.True(d.IsWalkable(walker.transform.position));
        }
        Assert.True(Vector3.Distance(walker.transform.position, new Vector3(5f, 0f, 0f)) < 0.05f);
    }

    [Fact]
    public void Obstacle_tag_blocks_on_any_layer_and_is_never_ground()
    {
        using var t = new TestWorld();
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var low = Box("fence", new Vector3(4f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 6f));   // under the step height
        low.layer = 8;
        // Clears bit 8 and leaves the others set, so the fence on layer 8 is not an obstacle by
        // layer. Only its tag can make it one later.
        var s = new NavBakeSettings { obstacleMask = ~(1 << 8) };
        var d = NavMesh.Bake(new Bounds(Vector3.zero, new Vector3(20f, 10f, 20f)), s)!;
        Assert.True(d.IsWalkable(new Vector3(4f, 0f, 0f)));             // stepped over
        // The tag has to be set on the object and named in the settings, and then baked again: the
        // first grid does not follow later changes.
        low.tag = "Obstacle";
        s.obstacleTag = "Obstacle";
        d = NavMesh.Bake(new Bounds(Vector3.zero, new Vector3(20f, 10f, 20f)), s)!;
        Assert.False(d.IsWalkable(new Vector3(4f, 0f, 0f)));
        // The fence is 0.4 thick around x = 4, so its face is at 3.8 and this point is 0.3 from
        // it, inside the 0.4 radius.
        Assert.False(d.IsWalkable(new Vector3(3.5f, 0f, 2f)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Baking_400_by_400_over_colliders_is_timed(bool terrain)
    {
        using var t = new TestWorld();
        // Two waves added together, so heights stay within 3.8 of zero and inside the baked area,
        // which reaches 20 up and down.
        static float Hills(float x, float z) => 3f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.025f) + 0.8f * MathF.Sin(x * 0.11f + z * 0.07f);
        if (terrain)
        {
            // a height-map ground of 2 m cells, as a mesh collider
            var mesh = MeshBuilder.Plane(400f, 400f, 200, 200, Color.green);
            // The plane starts flat. Its vertices are raised and assigned back before the collider
            // receives the mesh, so the collider is made from the hills.
            var v = mesh.vertices;
            for (int i = 0; i < v.Length; i++) v[i].y = Hills(v[i].x, v[i].z);
            mesh.vertices = v;
            new GameObject("terrain").AddComponent<MeshCollider>().sharedMesh = mesh;
        }
        else Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        var rng = new System.Random(5);
        for (int i = 0; i < 300; i++)
        {
            float x = rng.Next(-190, 190), z = rng.Next(-190, 190);
            float y = terrain ? Hills(x, z) : 0f;
            // Centred 1 above the ground at its middle and 4 high, so it reaches from 1 below to 3
            // above, and its foot is sunk in where the ground falls away.
            Box("block" + i, new Vector3(x, y + 1f, z), new Vector3(rng.Next(1, 12), 4f, rng.Next(1, 12)));
        }
        var area = new Bounds(Vector3.zero, new Vector3(400f, 40f, 400f));
        Physics.SyncTransforms();                                // the physics makes its bodies first
        // The same bake runs twice so that the first cost and the repeated cost can be printed
        // apart; only the cell count of the second is asserted.
        var first = NavMesh.Bake(area, new NavBakeSettings())!;
        var again = NavMesh.Bake(area, new NavBakeSettings())!;
        _out.WriteLine($"bake 400x400 over {(terrain ? "a 80 000-triangle terrain mesh" : "a box ground")} and 300 box colliders: "
            + $"{first.bakeMilliseconds:F0} ms first, {again.bakeMilliseconds:F0} ms again; {again.walkableCellCount} walkable cells, {again.regionCount} islands");
        Assert.InRange(again.walkableCellCount, 400_000, 640_000);
    }
}
