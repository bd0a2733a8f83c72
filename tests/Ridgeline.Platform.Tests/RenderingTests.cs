/*
 * Checks the drawing side of the platform by its data, with no picture compared: built and
 * simplified meshes, camera mapping, renderer lists, settings, materials, effects, ground tiles
 * and shader variants. Tests that need game objects open a TestWorld, build the scene through the
 * static API, step frames and read the results back; the tile, variant and detail tests work on
 * plain arrays and values. Camera, RenderSettings and the registry answer for the current world,
 * so the world has to exist first. MeshTileSet.Drawing is a static switch, which its test puts
 * back.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Platform;
using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Ridgeline.Platform.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Each row holds a name and a factory, so the mesh is built inside the test. The name is more
    /// than a label: the test looks for the prefix "combined" to find the centre of a part. Apart
    /// from that row, a shape added here must be closed and convex.
    /// </summary>
    public static IEnumerable<object[]> ClosedShapes()
    {
        yield return new object[] { "box", (Func<Mesh>)(() => MeshBuilder.Box(new Vector3(2, 1, 3), Color.white)) };
        yield return new object[] { "smooth sphere", (Func<Mesh>)(() => MeshBuilder.Sphere(1.5f, Color.white, 12, 8)) };
        yield return new object[] { "faceted sphere", (Func<Mesh>)(() => MeshBuilder.Sphere(1f, Color.white, 7, 5, smooth: false)) };
        yield return new object[] { "cylinder", (Func<Mesh>)(() => MeshBuilder.Cylinder(0.5f, 2f, Color.white, 10)) };
        yield return new object[] { "cone", (Func<Mesh>)(() => MeshBuilder.Cone(1f, 2f, Color.white, 9)) };
        yield return new object[] { "capsule", (Func<Mesh>)(() => MeshBuilder.Capsule(0.5f, 2f, Color.white, 10, 3)) };
        yield return new object[] { "square roof", (Func<Mesh>)(() => new MeshBuilder().AddTaper(Vector3.zero, 2f, 0f, 1f, Color.white, 4, false, 45f).ToMesh()) };
        // A negative scale on one axis turns triangles inside out, so the builder has to reverse
        // their winding under such a placement. The two mirrored rows cover this for a box and for
        // a cylinder.
        yield return new object[] { "mirrored, turned box", (Func<Mesh>)(() => new MeshBuilder()
            .PushPlacement(new Vector3(1, 2, 3), Quaternion.Euler(20, 30, 40), new Vector3(-1, 2, 1))
            .AddBox(Vector3.zero, Vector3.one, Color.white).PopPlacement().ToMesh()) };
        yield return new object[] { "mirrored cylinder", (Func<Mesh>)(() => new MeshBuilder()
            .PushPlacement(Vector3.zero, Quaternion.identity, new Vector3(1, 1, -1))
            .AddCylinder(Vector3.zero, 1f, 1f, Color.white, 8).PopPlacement().ToMesh()) };
        // The same mirroring, but through the matrix given to Combine: the sphere's x scale is -1
        // while the box beside it is not mirrored.
        yield return new object[] { "combined, one part mirrored", (Func<Mesh>)(() => MeshBuilder.Combine(new[]
        {
            new CombineInstance(MeshBuilder.Box(1f, Color.white), Matrix.TRS(new Vector3(-3, 0, 0), Quaternion.identity, Vector3.one)),
            new CombineInstance(MeshBuilder.Sphere(1f, Color.white, 8, 6), Matrix.TRS(new Vector3(3, 0, 0), Quaternion.identity, new Vector3(-1, 1, 1))),
        })) };
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_watertight_with_faces_and_normals_pointing_out(string shape, Func<Mesh> make)
    {
        var mesh = make();
        // Validate returns null for a sound mesh and a message otherwise.
        Assert.Null(mesh.Validate());
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var t = mesh.TriangleSpan;
        Assert.True(t.Length > 0 && t.Length % 3 == 0, shape);
        Assert.Equal(v.Length, n.Length);

        // every edge is met once in each direction: closed, and consistently wound
        var edges = new Dictionary<(long, long), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Corners are matched by position, not by index, because flat-shaded faces have
                // vertices of their own and would share no index. Triangle ABC enters AB, BC and
                // CA, the last by the wrap of (k + 1) % 3; its neighbour across AB must enter BA.
                long a = Key(v[t[i + k]]), b = Key(v[t[i + (k + 1) % 3]]);
                if (a == b) continue;   // a pole's collapsed edge
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        // A hole leaves an edge whose reverse counts 0. Two neighbours wound in opposite senses
        // enter the same direction twice, which leaves 2 against 0.
        foreach (var ((a, b), count) in edges)
            Assert.True(edges.GetValueOrDefault((b, a)) == count, $"{shape}: an edge is not matched by its reverse");

        // each part is convex: its faces point away from its centre, and agree with the vertex normals
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 p0 = v[t[i]], p1 = v[t[i + 1]], p2 = v[t[i + 2]];
            var face = Mesh.FaceNormal(p0, p1, p2);
            // A triangle collapsed to a line or point has no normal, so it has no side to test.
            if (face.sqrMagnitude < 1e-12f) continue;
            var centroid = (p0 + p1 + p2) / 3f;
            var centre = PartCentre(centroid);
            Assert.True(Vector3.Dot(face, centroid - centre) > 0f, $"{shape}: triangle {i / 3} faces inwards");
            // The sum is left undivided because its sign is what counts. This catches normals that
            // were not turned along with a mirrored winding.
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{shape}: triangle {i / 3} winds against its normals");
        }

        // The box spans x from -3.5 to -2.5 and the sphere from 2 to 4, so the sign of a
        // centroid's x tells the part. The bounds of the whole mesh would give a centre between
        // the two, outside both.
        Vector3 PartCentre(Vector3 p)
        {
            // the combined shape has two parts, at x = -3 and x = +3
            if (shape.StartsWith("combined")) return new Vector3(p.x < 0 ? -3 : 3, 0, 0);
            return mesh.bounds.center;
        }
    }

    /// <summary>
    /// Packs a position, rounded to a thousandth, into one long with 21 bits for each axis.
    /// Negatives wrap within their 21 bits: -0.5 becomes -500 and is stored as 2096652. Keys stay
    /// distinct for coordinates within about ±1048 units, far beyond these shapes.
    /// </summary>
    private static long Key(Vector3 p)
    {
        long q(float f) => (long)MathF.Round(f * 1000f) & 0x1FFFFF;
        return q(p.x) | q(p.y) << 21 | q(p.z) << 42;
    }

    [Fact]
    public void Flat_shapes_face_the_documented_way()
    {
        var plane = MeshBuilder.Plane(4, 2, 4, 2, Color.white);
        // Four by two cells need 5 × 3 grid points, so neighbouring cells share their vertices.
        Assert.Equal(15, plane.vertexCount);
        var quad = MeshBuilder.Quad(1, 1, Color.white);
        // The plane lies flat and faces up, while the quad stands and faces back along -z. Both
        // the winding and the stored normals are tested, since either could be wrong alone.
        foreach (var (mesh, expected) in new[] { (plane, Vector3.up), (quad, Vector3.back) })
        {
            var v = mesh.VertexSpan;
            var t = mesh.TriangleSpan;
            for (int i = 0; i < t.Length; i += 3)
                Assert.True(Vector3.Dot(Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]).normalized, expected) > 0.999f);
            foreach (var nrm in mesh.NormalSpan) Assert.True(Vector3.Dot(nrm, expected) > 0.999f);
        }
        Assert.Equal(new Vector3(4, 0, 2), plane.bounds.size);
    }

    [Fact]
    public void Recalculated_normals_match_the_winding_and_shared_vertices_smooth()
    {
        // two triangles of a tent sharing the ridge: the ridge vertices get the average of both slopes
        var m = new Mesh();
        // Vertices 1 and 2 are the ridge at y = 1, used by both slopes; 0 and 5 are the left feet,
        // 3 and 4 the right ones.
        m.vertices = new[] { new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 1), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
        m.triangles = new[] { 0, 2, 1, 0, 5, 2, 3, 1, 2, 3, 2, 4 };
        m.RecalculateNormals();
        var n = m.normals;
        // One triangle of each slope meets at vertex 1: (-1, 1, 0) and (1, 1, 0) add up to (0, 2,
        // 0), which is straight up.
        Assert.True((n[1] - Vector3.up).magnitude < 1e-4f, $"ridge normal {n[1]}");
        // A foot belongs to a single slope and keeps that slope's 45° normal, about (-0.71, 0.71,
        // 0) on the left.
        Assert.True(n[0].x < -0.5f && n[0].y > 0.5f, $"left foot {n[0]}");
        Assert.True(n[3].x > 0.5f && n[3].y > 0.5f, $"right foot {n[3]}");
    }

    [Fact]
    public void Bad_triangle_lists_are_reported_and_trimmed()
    {
        using var t = new TestWorld();
        var m = new Mesh("broken") { vertices = new Vector3[3] };
        m.triangles = new[] { 0, 1, 2, 0 };
        // The fourth index starts a triangle that never completes, so the setter drops it, keeps
        // the first three and logs the fact. The world is there to hold that log.
        Assert.Equal(3, m.triangles.Length);
        Assert.True(t.W.Log.Contains("not a multiple of 3"));
        // The count is right but index 7 has no vertex among the three. The setter takes such a
        // list; it is Validate that reports it.
        m.triangles = new[] { 0, 1, 7 };
        Assert.Contains("outside", m.Validate());
    }

    [Fact]
    public void Setting_arrays_copies_and_bumps_the_version()
    {
        var m = new Mesh();
        var verts = new[] { Vector3.zero, Vector3.up, Vector3.right };
        m.vertices = verts;
        int v0 = m.version;
        verts[0] = new Vector3(9, 9, 9);             // the caller's array is not the mesh's
        Assert.Equal(Vector3.zero, m.vertices[0]);
        var read = m.vertices;
        read[1] = Vector3.zero;                      // nor is the one handed out
        Assert.Equal(Vector3.up, m.VertexSpan[1]);
        m.vertices = read;
        // Assigning vertices must raise the version, since holders of derived data, such as the
        // cut made by MeshTileSet, carry it to tell which state of the mesh they show.
        Assert.True(m.version > v0);
        Assert.Equal(Vector3.zero, m.VertexSpan[1]);
    }

    [Fact]
    public void Terrain_follows_the_height_function_and_colours_by_slope()
    {
        // The grid has vertices at whole x from 0 to 10. Triangles between x = 4 and 5 join the
        // two branches, so the colour checks further down leave out the ground near the join.
        static float H(float x, float z) => x < 5f ? 0.1f * z : 3f * (x - 5f);   // a gentle slope, then a cliff
        // With no variation, a triangle's colour can be compared directly to the palette's own
        // grass or rock.
        var palette = new TerrainPalette { variation = 0f };
        var mesh = MeshBuilder.Terrain(H, new Vector2(0, 0), new Vector2(10, 10), 10, 10, palette.Evaluate);
        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        var c = mesh.ColorSpan;
        Assert.Equal(10 * 10 * 2 * 3, v.Length);   // faceted: three vertices of its own per triangle
        foreach (var p in v) Assert.True(MathF.Abs(p.y - H(p.x, p.z)) < 1e-4f, $"vertex {p} is off the ground");
        bool sawGrass = false, sawRock = false;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            Assert.True(face.y > 0f, "terrain faces point up");
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // One corner stands for the whole triangle, and the stored Color32 is converted to
            // Color for the comparison.
            Color col = c[t[i]];
            if (centroid.x < 4f) { Assert.True(Near(col, palette.grass), $"flat ground at {centroid} is {col}"); sawGrass = true; }
            if (centroid.x > 6f) { Assert.True(Near(col, palette.rock), $"cliff at {centroid} is {col}"); sawRock = true; }
        }
        // Guards against a pass in which the position filters let no triangle through.
        Assert.True(sawGrass && sawRock);
    }

    /// <summary>
    /// Adds up the differences of red, green and blue and ignores alpha. The margin of 0.03 absorbs
    /// the rounding to bytes, where 0.5 is stored as 128 and reads back as 0.502.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.03f;

    [Fact]
    public void Height_maps_place_samples_on_their_grid()
    {
        // The first index runs along x and the second along z. With the origin at (10, 1, 20) and
        // a spacing of 2, the sample h[2, 1] = 5 lands at (14, 6, 22).
        var h = new float[3, 2] { { 0f, 1f }, { 2f, 3f }, { 4f, 5f } };
        var mesh = MeshBuilder.Terrain(h, new Vector3(10, 1, 20), 2f, flat: false);
        Assert.Equal(6, mesh.vertexCount);
        foreach (var p in mesh.VertexSpan)
        {
            int i = (int)MathF.Round((p.x - 10f) / 2f), j = (int)MathF.Round((p.z - 20f) / 2f);
            Assert.Equal(1f + h[i, j], p.y, 4);
        }
        // Three by two samples enclose 2 × 1 cells, each of two triangles with three indices.
        Assert.Equal(2 * 1 * 6, mesh.TriangleSpan.Length);
    }

    [Fact]
    public void Graded_axes_are_fine_inside_and_grow_to_the_far_edges()
    {
        var xs = MeshBuilder.GradedAxis(-10f, 10f, 2f, -100f, 100f, 1.5f);
        Assert.Equal(-100f, xs[0]);
        Assert.Equal(100f, xs[^1]);
        // Strictly rising, so no two grid lines coincide and no cell has zero width, even where
        // the fine part meets the graded parts.
        for (int i = 1; i < xs.Length; i++) Assert.True(xs[i] > xs[i - 1]);
        Assert.Contains(-10f, xs);
        Assert.Contains(10f, xs);
        int inner = Array.FindAll(xs, x => x >= -10f && x <= 10f).Length;
        // Twenty units in steps of 2 make ten gaps and so eleven points, with both ends of the
        // fine part counted.
        Assert.Equal(11, inner);
    }

    [Fact]
    public void Combine_places_tints_and_keeps_every_part()
    {
        var box = MeshBuilder.Box(1f, new Color(1f, 0.5f, 1f));
        var m = MeshBuilder.Combine(new[]
        {
            new CombineInstance(box, Matrix.TRS(new Vector3(5, 0, 0), Quaternion.identity, Vector3.one)),
            new CombineInstance(box, Matrix.TRS(new Vector3(-5, 0, 0), Quaternion.identity, new Vector3(2, 2, 2)), new Color(0.5f, 1f, 1f)),
        });
        Assert.Equal(box.vertexCount * 2, m.vertexCount);
        Assert.Equal(box.TriangleSpan.Length * 2, m.TriangleSpan.Length);
        // The doubled box at x = -5 spans -6 to -4 and reaches 1 in y and z; the plain one ends at
        // 5.5. The joint bounds must cover both.
        Assert.True((m.bounds.min - new Vector3(-6, -1, -1)).magnitude < 1e-4f);
        Assert.True((m.bounds.max - new Vector3(5.5f, 1, 1)).magnitude < 1e-4f);
        // Parts are appended in the order given, so the second starts after the first one's
        // vertices. Its tint multiplies the colour: (1, 0.5, 1) by (0.5, 1, 1) gives (0.5, 0.5,
        // 1).
        Color second = m.ColorSpan[box.vertexCount];
        Assert.True(Near(second, new Color(0.5f, 0.5f, 1f)), $"tinted {second}");
    }
}

public class CameraTests
{
    /// <summary>
    /// Needs a current world. The camera comes without the main tag, so a test that reads
    /// Camera.main sets the tag itself.
    /// </summary>
    private static Camera MakeCamera(Vector3 pos, Vector3 euler, float fov = 60f)
    {
        var go = new GameObject("cam");
        go.transform.position = pos;
        go.transform.rotation = Quaternion.Euler(euler);
        var c = go.AddComponent<Camera>();
        c.fieldOfView = fov;
        return c;
    }

    /// <summary>
    /// Camera position, its Euler angles, a target and the field of view. The second row adds roll
    /// and a narrow view, the third looks along -x with a wide one. A target must lie in front of
    /// its camera, or the test fails before the round trip.
    /// </summary>
    public static IEnumerable<object[]> Poses()
    {
        yield return new object[] { new Vector3(0, 8, -30), new Vector3(12, 0, 0), new Vector3(5, 1, 20), 60f };
        yield return new object[] { new Vector3(3, 2, 1), new Vector3(-20, 135, 10), new Vector3(10, 8, -6), 30f };
        yield return new object[] { new Vector3(0, 0, 0), new Vector3(0, -90, 0), new Vector3(-50, -3, 4), 90f };
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_points_and_rays_round_trip(Vector3 pos, Vector3 euler, Vector3 target, float fov)
    {
        using var t = new TestWorld();
        // The picture's size sets the aspect and the pixel coordinates, so it is fixed before
        // anything is projected.
        Screen.width = 1280; Screen.height = 720;
        var cam = MakeCamera(pos, euler, fov);
        var s = cam.WorldToScreenPoint(target);
        Assert.True(s.z > 0f, "the target is in front");
        // The camera only turns and moves without scaling, so the distance to the target must be
        // the same in its local space.
        Assert.Equal((target - pos).magnitude, cam.transform.InverseTransformPoint(target).magnitude, 2);
        // The screen point carries its depth in z, which is what makes the way back unique; x and
        // y alone would give a whole ray of points.
        var back = cam.ScreenToWorldPoint(s);
        Assert.True((back - target).magnitude < 1e-2f, $"screen to world gave {back}, wanted {target}");
        var ray = cam.ScreenPointToRay(s);
        var toTarget = target - ray.origin;
        // The length of the target's offset along the ray. What remains after taking that part
        // away is how far the ray misses the point.
        float along = Vector3.Dot(toTarget, ray.direction);
        Assert.True(along > 0f);
        Assert.True((toTarget - ray.direction * along).magnitude < 1e-2f, "the ray passes through the point");
        // the ray starts on the near plane
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - pos, cam.transform.forward), 3);
    }

    [Fact]
    public void The_centre_ray_looks_forward_and_right_is_on_the_right()
    {
        using var t = new TestWorld();
        Screen.width = 1280; Screen.height = 720;
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(10, 40, 0));
        var ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Assert.True((ray.direction - cam.transform.forward).magnitude < 1e-4f);
        var ahead = cam.transform.position + cam.transform.forward * 10f;
        var right = cam.WorldToScreenPoint(ahead + cam.transform.right);
        var up = cam.WorldToScreenPoint(ahead + cam.transform.up);
        Assert.True(right.x > 640f + 1f && MathF.Abs(right.y - 360f) < 1e-2f, $"right of view at {right}");
        Assert.True(up.y > 360f + 1f, $"above the view centre at {up} (screen y grows upwards)");
        // Screen z is the depth along the view direction, not the distance to the camera: the
        // point one unit aside is 10.05 away and still reads 10.
        Assert.Equal(10f, right.z, 3);
        // the half-height of the view at 10 units is 10 tan(30°)
        var top = cam.WorldToViewportPoint(ahead + cam.transform.up * (10f * MathF.Tan(30f * Mathf.Deg2Rad)));
        Assert.Equal(1f, top.y, 3);
    }

    [Fact]
    public void Viewport_rects_map_screen_points_inside_them()
    {
        using var t = new TestWorld();
        Screen.width = 1000; Screen.height = 500;
        var cam = MakeCamera(Vector3.zero, Vector3.zero);
        // The right half of a 1000 × 500 screen: 500 pixels wide, so the aspect is 500 / 500 = 1,
        // and the centre lies at x = 500 + 250 = 750. Screen points count from the whole screen's
        // corner, not from the rect's.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(500, cam.pixelWidth);
        Assert.Equal(1f, cam.aspect, 4);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(750f, centre.x, 2);
        Assert.Equal(250f, centre.y, 2);
        var ray = cam.ScreenPointToRay(new Vector3(750, 250, 0));
        Assert.True((ray.direction - Vector3.forward).magnitude < 1e-4f);
    }

    [Fact]
    public void Projection_matrix_agrees_with_world_to_screen()
    {
        using var t = new TestWorld();
        Screen.width = 1280; Screen.height = 720;
        var cam = MakeCamera(new Vector3(4, 5, 6), new Vector3(15, -30, 0));
        cam.nearClipPlane = 0.5f; cam.farClipPlane = 200f;
        var p = new Vector3(-3, 2, 40);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second; the other order would give a wrong result.
        var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(p.x, p.y, p.z, 1f), cam.worldToCameraMatrix * cam.projectionMatrix);
        var vp = cam.WorldToViewportPoint(p);
        // Dividing by W gives -1 to 1 across the view, and halving plus 0.5 brings that to the
        // viewport's 0 to 1. W itself is the depth that the viewport point holds in z.
        Assert.Equal(vp.x, clip.X / clip.W * 0.5f + 0.5f, 3);
        Assert.Equal(vp.y, clip.Y / clip.W * 0.5f + 0.5f, 3);
        Assert.Equal(vp.z, clip.W, 3);
        // the near plane maps to -1 and the far plane to +1
        var near = cam.transform.position + cam.transform.forward * 0.5f;
        var far = cam.transform.position + cam.transform.forward * 200f;
        var cn = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(near.x, near.y, near.z, 1f), cam.worldToCameraMatrix * cam.projectionMatrix);
        var cf = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(far.x, far.y, far.z, 1f), cam.worldToCameraMatrix * cam.projectionMatrix);
        Assert.Equal(-1f, cn.Z / cn.W, 3);
        Assert.Equal(1f, cf.Z / cf.W, 3);
    }

    [Fact]
    public void Main_is_the_first_enabled_active_camera_tagged_main()
    {
        using var t = new TestWorld();
        Assert.Null(Camera.main);
        var untagged = MakeCamera(Vector3.zero, Vector3.zero);
        var first = MakeCamera(Vector3.zero, Vector3.zero);
        // The tag is set after the camera has been added, so Camera.main has to go by the present
        // tag and not by the one at creation.
        first.gameObject.tag = "MainCamera";
        var second = MakeCamera(Vector3.zero, Vector3.zero);
        second.gameObject.tag = "MainCamera";
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        first.enabled = true;
        first.gameObject.SetActive(false);
        Assert.Same(second, Camera.main);
        first.gameObject.SetActive(true);
        // Switched off and on again, the first camera is main once more: it keeps its place before
        // the second and does not rejoin behind it.
        Assert.Same(first, Camera.main);
        Object.Destroy(first.gameObject);
        t.Frames(1);
        Assert.Same(second, Camera.main);
        // The untagged camera and the second one; being listed does not depend on the tag.
        Assert.Equal(2, Camera.allCamerasCount);
        Assert.Contains(untagged, Camera.allCameras);
        Object.Destroy(second.gameObject);
        t.Frames(1);
        Assert.Null(Camera.main);
    }
}

public class RenderRegistryTests
{
    [Fact]
    public void Renderers_join_when_added_and_leave_when_destroyed()
    {
        using var t = new TestWorld();
        var reg = t.W.GetSystem<RenderRegistry>();
        var objs = new List<GameObject>();
        for (int i = 0; i < 5; i++) objs.Add(GameObject.CreatePrimitive(PrimitiveType.Cube));
        var line = new GameObject("line").AddComponent<LineRenderer>();
        var light = new GameObject("light").AddComponent<Light>();
        Assert.Equal(5, reg.MeshRenderers.Count);
        Assert.Single(reg.Lines);
        Assert.Single(reg.Lights);

        Object.Destroy(objs[1]);
        Object.Destroy(objs[3].GetComponent<MeshRenderer>());   // the component alone
        Object.Destroy(line.gameObject);
        t.Frames(1);
        // Five cubes less one destroyed whole and one that lost its renderer. Neither leaves the
        // list before the frame has run.
        Assert.Equal(3, reg.MeshRenderers.Count);
        Assert.Empty(reg.Lines);
        foreach (var r in reg.MeshRenderers) Assert.False(r.IsDestroyed);
        Assert.DoesNotContain(objs[1].GetComponent<MeshRenderer>(), reg.MeshRenderers);

        // the remaining ones still leave correctly after being moved around the list
        Object.Destroy(objs[4]);
        // Of cubes 0, 2 and 4 the newest and the oldest go in the same frame, so a position in the
        // list that went stale after the earlier removals would take out the wrong renderer.
        Object.Destroy(objs[0]);
        t.Frames(1);
        Assert.Single(reg.MeshRenderers);
        Assert.Same(objs[2].GetComponent<MeshRenderer>(), reg.MeshRenderers[0]);

        // a scene switch removes the rest
        SceneRegistry.Register("rendering-empty", () => { });
        t.W.SwitchScene("rendering-empty");
        // No frame is stepped after the switch, so the switch itself must have emptied the lists.
        Assert.Empty(reg.MeshRenderers);
        Assert.Empty(reg.Lights);
    }

    [Fact]
    public void Primitives_share_meshes_and_have_world_bounds()
    {
        using var t = new TestWorld();
        var a = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var b = GameObject.CreatePrimitive(PrimitiveType.Cube);
        Assert.Same(a.GetComponent<MeshFilter>()!.sharedMesh, b.GetComponent<MeshFilter>()!.sharedMesh);
        a.transform.position = new Vector3(10, 0, 0);
        a.transform.rotation = Quaternion.Euler(0, 45, 0);
        var bounds = a.GetComponent<MeshRenderer>()!.bounds;
        Assert.True((bounds.center - new Vector3(10, 0, 0)).magnitude < 1e-4f);
        // A unit cube turned by 45° about y is as wide as its diagonal, √2 or about 1.414, while
        // its height stays 1. The bounds therefore follow the rotation as well as the position.
        Assert.Equal(MathF.Sqrt(2f), bounds.size.x, 3);
        Assert.Equal(1f, bounds.size.y, 3);
        // Runs through the enum's values, so a primitive added later is tested too and must come
        // with a valid mesh.
        foreach (PrimitiveType type in Enum.GetValues<PrimitiveType>())
        {
            var mesh = GameObject.CreatePrimitive(type).GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.Null(mesh.Validate());
        }
        var cyl = GameObject.CreatePrimitive(PrimitiveType.Cylinder).GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(new Vector3(1, 2, 1), cyl.bounds.size);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_and_a_filters_own_mesh_too()
    {
        using var t = new TestWorld();
        var a = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var b = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var ra = a.GetComponent<MeshRenderer>()!;
        // Has to be read before ra.material is touched, because that read replaces the renderer's
        // material with a copy of its own.
        var shared = ra.sharedMaterial!;
        ra.material.color = Color.red;
        Assert.NotSame(shared, ra.sharedMaterial);
        Assert.Equal(Color.red, ra.sharedMaterial!.color);
        Assert.Same(shared, b.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.NotEqual(Color.red, shared.color);
        Assert.Same(ra.material, ra.material);        // copied once only

        var fa = a.GetComponent<MeshFilter>()!;
        var before = fa.sharedMesh!;
        // Reading mesh works as reading material does: the first read gives this filter a copy,
        // later reads return the same one, and the other cube keeps the shared mesh.
        var own = fa.mesh!;
        Assert.NotSame(before, own);
        Assert.Same(own, fa.mesh);
        Assert.Same(before, b.GetComponent<MeshFilter>()!.sharedMesh);
    }

    [Fact]
    public void Material_properties_by_name()
    {
        var m = new Material("m");
        Assert.False(m.HasProperty("_Rotation"));
        m.SetFloat("_Rotation", 42f);
        Assert.True(m.HasProperty("_Rotation"));
        Assert.Equal(42f, m.GetFloat("_Rotation"));
        // A name that was never set reads as 0 and does not fail.
        Assert.Equal(0f, m.GetFloat("_Missing"));
        m.SetColor("_Color", Color.green);
        Assert.Equal(Color.green, m.color);
        // The names _Color and _TintColor reach the same values as the color and tintColor
        // properties, whichever way they are written.
        m.SetColor("_TintColor", Color.blue);
        Assert.Equal(Color.blue, m.tintColor);
        var copy = new Material(m);
        // Changing the copy must not reach back into m, so the copy needs a property store of its
        // own.
        copy.SetFloat("_Rotation", 1f);
        Assert.Equal(42f, m.GetFloat("_Rotation"));
        Assert.Equal(Color.blue, copy.GetColor("_TintColor"));
        Assert.False(m.isTransparentQueue);
        m.renderQueue = 3000;
        Assert.True(m.isTransparentQueue);
    }

    [Fact]
    public void Render_settings_belong_to_each_world_and_reset_on_a_scene_load()
    {
        var sky = Material.Sky(Color.blue, Color.white, Color.gray);
        using (var a = new TestWorld())
        {
            RenderSettings.fog = true;
            RenderSettings.fogDensity = 0.02f;
            RenderSettings.skybox = sky;
            // Set after the sky was assigned, so the environment cannot have taken the rotation
            // over at the time of assignment.
            sky.SetFloat("_Rotation", 30f);
            using (var b = new TestWorld())
            {
                Assert.False(RenderSettings.fog);
                Assert.Null(RenderSettings.skybox);
            }
            // Making world b turned the static settings over to it, so a is made current again
            // before its values are read.
            a.W.MakeCurrent();
            Assert.True(RenderSettings.fog);
            var env = a.W.GetSystem<RenderEnvironment>();
            env.GetSkyColors(out var top, out _, out _);
            Assert.Equal(Color.blue, top);
            Assert.Equal(30f, env.skyRotation);
            Assert.Equal(1f - MathF.Exp(-1f), env.FogAmount(50f), 4);   // (0.02 × 50)² = 1
            SceneRegistry.Register("rendering-empty-2", () => { });
            a.W.SwitchScene("rendering-empty-2");
            Assert.False(RenderSettings.fog);
            Assert.Null(RenderSettings.skybox);
        }
    }
}

/// <summary>
/// Frame counts here stand for time at 60 frames a second, so 30 frames are half a second. The
/// bounds leave room for the rounding of a stepped simulation.
/// </summary>
public class EffectsTests
{
    [Fact]
    public void Emitted_particles_live_their_lifetime_under_gravity()
    {
        using var t = new TestWorld();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startLifetime = 1f;
        ps.main.startSpeed = 0f;
        ps.main.gravityModifier = 1f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.enabled = false;   // all from the object's origin
        ps.Emit(20);
        Assert.Equal(20, ps.particleCount);
        // Emit adds particles directly and does not start the system.
        Assert.False(ps.isPlaying);
        t.Frames(30);   // half a second
        Assert.Equal(20, ps.particleCount);
        // Half a second of fall gives about -4.9 for the speed and -1.2 for the height; the limits
        // lie a little short of both.
        foreach (var p in ps.particles) Assert.True(p.velocity.y < -4f && p.position.y < -1f, $"falling {p.position}");
        // 62 frames in all, or 1.03 s, just past the lifetime of 1 s.
        t.Frames(32);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_playing_system_emits_at_its_rate_and_a_one_shot_stops_by_itself()
    {
        using var t = new TestWorld();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = 0.5f;
        ps.emission.rateOverTime = 20f;
        ps.emission.bursts = new[] { new ParticleSystem.Burst(0f, 7) };
        t.Frames(1);                        // plays on awake
        Assert.True(ps.isPlaying);
        Assert.True(ps.particleCount >= 7, $"the burst: {ps.particleCount}");
        t.Frames(59);
        // After one second the burst has died, and the last half second at 20 a second leaves
        // about ten.
        Assert.InRange(ps.particleCount, 8, 12);   // half a second of 20 a second alive
        // Frame 100 is 1.67 s, beyond the 1 s of emission plus the 0.5 s that the last particle
        // lives.
        t.Frames(40);                       // past the duration and the last lifetime
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        ps.Play();
        t.Frames(6);
        // Playing again repeats the burst of 7, and a tenth of a second at the rate adds about
        // two. More than 7 therefore needs both.
        Assert.True(ps.particleCount > 7);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Colour_and_size_change_over_life()
    {
        using var t = new TestWorld();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startLifetime = 1f;
        ps.main.startSize = 2f;
        ps.main.startColor = new Color(1f, 0.5f, 0f, 1f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.endColor = new Color(1f, 1f, 1f, 0f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.startSize = 1f;
        ps.sizeOverLifetime.endSize = 3f;
        ps.Emit(1);
        t.Frames(30);
        var p = ps.particles[0];
        Assert.Equal(0.5f, p.normalizedAge, 1);
        Assert.Equal(0.5f, p.color.a, 1);
        // The colour over life multiplies the start colour: green stays 0.5 × 1. Were the start
        // colour replaced, it would be 1.
        Assert.Equal(0.5f, p.color.g, 2);
        // Halfway from 1 to 3 is 2, and that scales the start size of 2 to 4.
        Assert.Equal(4f, p.size, 1);
    }

    [Fact]
    public void Effects_allocate_nothing_once_running()
    {
        using var t = new TestWorld();
        var smoke = new GameObject("smoke").AddComponent<ParticleSystem>();
        // The rate gives 200 a second and Frame about 180 more. With an average life of one second
        // some 380 are alive, so the limit of 500 is not what holds the count.
        smoke.main.maxParticles = 500;
        smoke.emission.rateOverTime = 200f;
        smoke.main.startLifetime = new MinMax(0.5f, 1.5f);
        smoke.colorOverLifetime.enabled = true;
        smoke.sizeOverLifetime.enabled = true;
        var mover = new GameObject("tracer");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.05f;
        float x = 0f;
        void Frame()
        {
            x += 0.2f;
            mover.transform.position = new Vector3(MathF.Sin(x) * 10f, 0, x);
            smoke.Emit(3);
            t.W.Step(1f / 60f);
        }
        for (int i = 0; i < 120; i++) Frame();   // warm up: the trail's ring reaches its size
        long allocated = Allocations.Least(() => { for (int i = 0; i < 100; i++) Frame(); });
        // Proves that particles and trail were at work while measured, as idle effects would
        // allocate nothing either.
        Assert.True(smoke.particleCount > 100);
        Assert.True(trail.positionCount > 10);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Trails_lay_points_as_the_object_moves_and_drop_them_when_old()
    {
        using var t = new TestWorld();
        var go = new GameObject("bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        trail.minVertexDistance = 0.5f;
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(0, 0, i * 1f);
            t.Frames(1);
        }
        // Each step of 1 exceeds the minimum of 0.5, and ten frames (0.17 s) are too short for a
        // point to expire. Whether the starting position counts as a point of its own is left
        // open.
        Assert.InRange(trail.positionCount, 9, 10);
        Assert.Equal(new Vector3(0, 0, 9), trail.GetPosition(trail.positionCount - 1));
        go.transform.position = new Vector3(0, 0, 9.1f);   // closer than the minimum: no new point
        t.Frames(1);
        Assert.Equal(new Vector3(0, 0, 9), trail.GetPosition(trail.positionCount - 1));
        t.Frames(20);                                      // everything older than a quarter second goes
        // The object has stood still for longer than the trail's time, and one point remains of
        // the whole trail.
        Assert.Equal(1, trail.positionCount);
        trail.autodestruct = true;
        t.Frames(20);
        // With autodestruct set, the whole game object goes once its trail has run out, not just
        // the trail.
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Lines_report_points_and_bounds_in_world_space()
    {
        using var t = new TestWorld();
        var go = new GameObject("line");
        go.transform.position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 3;
        line.SetPosition(0, Vector3.zero);
        line.SetPosition(1, new Vector3(0, 2, 0));
        line.SetPosition(2, new Vector3(0, 2, 4));
        line.SetPosition(3, Vector3.one);   // out of range: reported, ignored
        Assert.True(t.W.Log.Contains("outside 0..2"));
        Assert.Equal(new Vector3(10, 2, 4), line.GetWorldPosition(2));
        var b = line.bounds;
        Assert.True(b.Contains(new Vector3(10, 1, 2)));
        // This point would lie inside the bounds if they were left in local space, so the check
        // proves that the object's offset of 10 was applied.
        Assert.False(b.Contains(new Vector3(0, 1, 2)));
    }
}

public class TilePlanTests
{
    /// <summary>A faceted height field like the game's ground: every triangle has its own three corners.</summary>
    private static (Vector3[] v, Color32[] c, int[] t) Ground(int cells, float cell)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        // Heights stay between -3 and 3, and the slopes are gentle, so the normals are nearly
        // upright. The tests below rely on both.
        float H(int x, int z) => 3f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f);
        Vector3 P(int x, int z) => new(x * cell, H(x, z), z * cell);
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Two triangles to a cell, both wound to face up. Shared corners are repeated on
                // purpose.
                foreach (var p in new[] { P(x, z), P(x, z + 1), P(x + 1, z), P(x + 1, z), P(x, z + 1), P(x + 1, z + 1) })
                {
                    // Each index equals the position of its vertex, so nothing is shared between
                    // triangles and the array t simply counts up.
                    t.Add(v.Count);
                    v.Add(p);
                }
            }
        var c = Enumerable.Repeat(new Color32(200, 150, 100, 255), v.Count).ToArray();
        return (v.ToArray(), c, t.ToArray());
    }

    [Fact]
    public void Every_triangle_lands_in_exactly_one_tile_near_where_it_lies()
    {
        var (v, _, t) = Ground(40, 5f);
        // Forty cells of 5 make a field 200 wide, which eight tiles a side divide into squares of
        // 25. That is a whole number of cells, so no triangle straddles a border.
        var plan = TilePlan.For(v, t, 8, 10f);
        Assert.Equal((8, 8), (plan.TilesX, plan.TilesZ));
        var seen = new HashSet<int>();
        for (int i = 0; i < plan.Tiles.Length; i++)
        {
            // Tiles are stored row by row with x running first: with eight to a row, tile 10 is x
            // = 2, z = 1.
            int tx = i % plan.TilesX, tz = i / plan.TilesX;
            foreach (int start in plan.Tiles[i])
            {
                // An entry is the offset of a triangle's first index in t. Add returns false if
                // another tile already holds it; the count after the loop shows that none was left
                // out.
                Assert.True(seen.Add(start));
                var mid = (v[t[start]] + v[t[start + 1]] + v[t[start + 2]]) / 3f;
                Assert.InRange(mid.x, tx * plan.TileSize, (tx + 1) * plan.TileSize);
                Assert.InRange(mid.z, tz * plan.TileSize, (tz + 1) * plan.TileSize);
            }
        }
        Assert.Equal(t.Length / 3, seen.Count);
    }

    [Fact]
    public void The_coarse_ground_has_fewer_triangles_stays_in_place_and_faces_the_same_way()
    {
        var (v, c, t) = Ground(40, 5f);
        var plan = TilePlan.For(v, t, 4, 10f);
        // With four tiles a side, tile 5 is x = 1, z = 1, an inner tile with neighbours all
        // around.
        var tile = plan.Tiles[5];
        var (cv, cn, cc, ct) = plan.Coarse(v, c, t, tile);
        // the ground itself, and the strips hung from its rim (upright, so their faces point sideways)
        int surface = 0, skirt = 0;
        for (int i = 0; i < ct.Length; i += 3)
        {
            var f = Mesh.FaceNormal(cv[ct[i]], cv[ct[i + 1]], cv[ct[i + 2]]).normalized;
            // The ground's normals are close to upright and a skirt's have a y near 0, so 0.2
            // parts them clearly.
            if (MathF.Abs(f.y) > 0.2f) surface++; else skirt++;
        }
        // The tile holds 10 × 10 cells and so 200 triangles; the coarse surface must have between
        // 40 and 140. Skirts are counted apart, as they would blur the saving.
        Assert.InRange(surface, tile.Count / 5, tile.Count * 7 / 10);
        Assert.True(skirt > 0, "no skirt hides the seams at the tile's rim");
        Vector3 lo = v[t[tile[0]]], hi = lo;
        foreach (int s in tile) for (int k = 0; k < 3; k++) { lo = Vector3.Min(lo, v[t[s + k]]); hi = Vector3.Max(hi, v[t[s + k]]); }
        foreach (var p in cv)
        {
            Assert.InRange(p.x, lo.x - 1e-3f, hi.x + 1e-3f);
            Assert.InRange(p.z, lo.z - 1e-3f, hi.z + 1e-3f);
            // Just the upper limit is tested for height, because the skirts hang below the fine
            // ground.
            Assert.True(p.y <= hi.y + 1e-3f, "nothing rises above the fine ground");
        }
        // the fine ground's faces point one way up or down; the coarse ground's must agree
        float fineSign = MathF.Sign(Mesh.FaceNormal(v[t[0]], v[t[1]], v[t[2]]).y);
        Assert.All(cn, n => Assert.Equal(fineSign, MathF.Sign(n.y)));   // skirts are lit as the ground they hang from
        Assert.All(cc, col => Assert.Equal(new Color32(200, 150, 100, 255), col));
    }

    [Fact]
    public void A_mesh_cut_ahead_is_the_cut_the_renderer_takes_unless_the_mesh_changed_since()
    {
        var (v, c, t) = Ground(40, 5f);
        var mesh = new Mesh("ground") { vertices = v, triangles = t, colors32 = c };
        // A static switch that other code reads too, so its value is kept and put back in the
        // finally block even when an assertion fails.
        bool drawing = MeshTileSet.Drawing;
        try
        {
            // nothing draws (a headless run): nothing is cut ahead, and nothing is kept
            MeshTileSet.Drawing = false;
            MeshTileSet.Prepare(mesh);
            var fresh = MeshTileSet.Take(mesh);
            Assert.True(fresh.CanTile);
            // Two takes give two objects: with drawing off, Prepare stored nothing and each take
            // cuts anew.
            Assert.NotSame(fresh, MeshTileSet.Take(mesh));

            MeshTileSet.Drawing = true;
            MeshTileSet.Prepare(mesh);
            var ahead = MeshTileSet.Take(mesh);
            // every triangle in exactly one tile, as a cut made on the spot
            int tris = 0;
            foreach (var tile in ahead.Tiles) tris += tile.Triangles.Length / 3;
            Assert.Equal(t.Length / 3, tris);
            Assert.Equal(fresh.Tiles.Length, ahead.Tiles.Length);
            Assert.NotSame(ahead, MeshTileSet.Take(mesh));   // taken once: not kept beside the card's copy

            // the mesh changed after it was cut: the old cut is not drawn
            MeshTileSet.Prepare(mesh);
            var moved = (Vector3[])v.Clone();
            for (int i = 0; i < moved.Length; i++) moved[i] += new Vector3(0f, 10f, 0f);
            // Assigning the vertices raises the mesh's version, which makes the cut prepared a
            // moment ago out of date.
            mesh.vertices = moved;
            var after = MeshTileSet.Take(mesh);
            Assert.Equal(mesh.version, after.Version);
            // Heights of -3 to 3 raised by 10 lie at 7 or more, while the old cut would still
            // reach below 5.
            Assert.True(after.Tiles[0].Bounds.min.y > 5f, "the cut shows the mesh as it was");
        }
        finally { MeshTileSet.Drawing = drawing; }
    }
}

public class ShaderVariantTests
{
    /// <summary>
    /// Stands for any texture: the variant depends on whether there is one, not on what it shows.
    /// </summary>
    private static readonly Texture2D Picture = new(2, 2);

    public static IEnumerable<object[]> Surfaces()
    {
        // material, scene fog, a point light reaches it, expected variant
        yield return new object[] { "plain lit wall in fog", new Material(), true, false, ShaderFeatures.Lit | ShaderFeatures.Fog };
        yield return new object[] { "same wall, no fog in the scene", new Material(), false, false, ShaderFeatures.Lit };
        yield return new object[] { "wall in a muzzle flash", new Material(), true, true, ShaderFeatures.Lit | ShaderFeatures.PerPixel | ShaderFeatures.Fog };
        yield return new object[] { "two-sided leaves", new Material { doubleSided = true }, true, false, ShaderFeatures.Lit | ShaderFeatures.PerPixel | ShaderFeatures.Fog };
        yield return new object[] { "textured sign", new Material { mainTexture = Picture }, true, false, ShaderFeatures.Lit | ShaderFeatures.Textured | ShaderFeatures.Fog };
        // An unlit surface takes neither Lit nor PerPixel, even with a point light near, and
        // ignoreFog wins over the scene's fog. The row after it shows that an unlit surface
        // without that flag keeps the fog.
        yield return new object[] { "glow outside the fog", new Material { lit = false, ignoreFog = true }, true, true, ShaderFeatures.None };
        yield return new object[] { "unlit textured effect in a flash", new Material { lit = false, mainTexture = Picture }, true, true, ShaderFeatures.Textured | ShaderFeatures.Fog };
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_surface_gets_the_variant_of_what_it_shows(string what, Material material, bool fog, bool pointLights, ShaderFeatures expected)
    {
        var f = ShaderVariants.For(material, fog, pointLights);
        Assert.True(expected == f, $"{what}: {f}");
        // A right combination is not enough: it must also be in the set that IsUsed accepts.
        Assert.True(ShaderVariants.IsUsed(f), $"{what}: {f} is not one of the compiled variants");
    }

    [Theory]
    [InlineData(4.9f, true)]    // inside the light's reach
    [InlineData(5.1f, false)]   // just beyond it
    public void A_point_light_reaches_a_box_when_its_sphere_touches_the_nearest_side(float gap, bool reaches)
    {
        var box = new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f));
        // beyond the corner, not the face: the nearest point is the corner (1, 1, 1)
        var light = new Vector3(1f, 1f, 1f) + new Vector3(1f, 1f, 1f).normalized * gap;
        // The light at a gap of 4.9 is 6.63 from the box's centre, beyond its reach of 5, so
        // measuring to the centre would wrongly leave it out.
        Assert.Equal(reaches, ShaderVariants.Reaches(box, light, 5f));
    }
}

public class MeshDetailTests
{
    /// <summary>
    /// Tangents of half the view angle, as UseCoarse expects: 0.577 here and 0.0699 below, the same
    /// values that the rows of the next test write out.
    /// </summary>
    private static readonly float Wide = MathF.Tan(30f * MathF.PI / 180f);     // the open view, 60°
    private static readonly float Scoped = MathF.Tan(4f * MathF.PI / 180f);    // through the scope, 8°

    /// <summary>
    /// The second row is the one that turns coarse, and each other row changes a single argument of
    /// it. A distance of 0 and a half-angle tangent of 0, the mark of an orthographic view, both
    /// keep the fine mesh.
    /// </summary>
    [Theory]
    [InlineData("near, open view", 50f, 1f, 0.577f, 720, false)]
    [InlineData("far, open view", 150f, 1f, 0.577f, 720, true)]
    [InlineData("as far, through the scope", 150f, 1f, 0.0699f, 720, false)]
    [InlineData("as far, but four times the size", 150f, 4f, 0.577f, 720, false)]
    [InlineData("as far, on a screen three times as tall", 150f, 1f, 0.577f, 2160, false)]
    [InlineData("inside its box", 0f, 1f, 0.577f, 720, false)]
    [InlineData("orthographic view", 150f, 1f, 0f, 720, false)]
    public void The_coarse_mesh_stands_in_only_while_it_is_small_on_screen(string what, float distance, float scale, float tanHalf, int height, bool coarse)
        => Assert.True(coarse == MeshDetail.UseCoarse(distance, scale, tanHalf, height), what);

    [Fact]
    public void The_views_the_game_uses_switch_a_soldier_at_sensible_distances()
    {
        // the open view hands a soldier to its coarse mesh within a battle's range; the scope keeps it fine far beyond
        Assert.InRange(MeshDetail.CellSize * 720 / (2f * MeshDetail.MaxErrorPixels * Wide), 40f, 120f);
        // The formula gives the distance at which one cell covers MaxErrorPixels on a screen 720
        // high. The scope's tangent is about 8.3 times smaller, so the switch moves out by that
        // factor.
        Assert.True(MeshDetail.CellSize * 720 / (2f * MeshDetail.MaxErrorPixels * Scoped) > 500f);
    }

    /// <summary>
    /// Copies a mesh into plain arrays of equal length. Normals, colours or coordinates that do not
    /// match the vertex count are replaced by zeroed arrays, so each can be indexed by vertex.
    /// </summary>
    private static (Vector3[] v, Vector3[] n, Color32[] c, Vector2[] uv, int[] t) Arrays(Mesh m)
    {
        var v = m.VertexSpan.ToArray();
        var n = m.NormalSpan.Length == v.Length ? m.NormalSpan.ToArray() : new Vector3[v.Length];
        var c = m.ColorSpan.Length == v.Length ? m.ColorSpan.ToArray() : new Color32[v.Length];
        var uv = m.UvSpan.Length == v.Length ? m.UvSpan.ToArray() : new Vector2[v.Length];
        return (v, n, c, uv, m.TriangleSpan.ToArray());
    }

    [Fact]
    public void A_small_round_part_loses_triangles_but_keeps_its_place_its_facing_and_its_colours()
    {
        var head = MeshBuilder.Sphere(0.12f, new Color(0.8f, 0.6f, 0.5f), 16, 10);
        var (v, n, c, uv, t) = Arrays(head);
        var scratch = new MeshDetail.Scratch();
        // the lists are shared from mesh to mesh: what an earlier, bigger mesh left must not leak in
        var earlier = Arrays(MeshBuilder.Sphere(3f, Color.white, 24, 16));
        Assert.True(MeshDetail.Coarse(earlier.v, earlier.n, earlier.c, earlier.uv, earlier.t, scratch, cellSize: 1.5f));
        Assert.True(MeshDetail.Coarse(v, n, c, uv, t, scratch));
        // Taken out as arrays, because the scratch lists are reused by the next call to Coarse.
        var (cv, cn, cc, ct) = (scratch.Vertices.ToArray(), scratch.Normals.ToArray(), scratch.Colors.ToArray(), scratch.Triangles.ToArray());
        // Four triangles are the fewest that can close a solid; at most half may remain for the
        // copy to be worth having.
        Assert.InRange(ct.Length / 3, 4, t.Length / 3 / 2);
        // The diagonal of a cell, the farthest a vertex can move while it stays in its cell.
        // Merged points may sink below the sphere's surface by that much but must not rise above
        // it.
        float reach = MeshDetail.CellSize * MathF.Sqrt(3f);
        foreach (var p in cv) Assert.InRange(p.magnitude, 0.12f - reach, 0.12f + 1e-3f);
        for (int i = 0; i < ct.Length; i += 3)
        {
            var face = Mesh.FaceNormal(cv[ct[i]], cv[ct[i + 1]], cv[ct[i + 2]]);
            var middle = (cv[ct[i]] + cv[ct[i + 1]] + cv[ct[i + 2]]) / 3f;
            // The sphere is centred on the origin, so the way to a face's middle is also the way
            // out.
            Assert.True(Vector3.Dot(face, middle) > 0f, "a coarse face turned inwards");
        }
        Assert.All(cc, col => Assert.Equal(c[0], col));
        Assert.All(cn, nn => Assert.InRange(nn.magnitude, 0.99f, 1.01f));
    }

    [Theory]
    [InlineData("a box: too little to simplify", 1)]
    [InlineData("big boxes the cells cannot merge", 4)]
    public void No_coarse_copy_is_made_when_it_would_save_little(string what, int boxes)
    {
        var b = new MeshBuilder();
        // Boxes of size 2 set 3 apart leave gaps of 1, so neither their corners nor the boxes
        // themselves fall together at the default cell size.
        for (int i = 0; i < boxes; i++) b.AddBox(new Vector3(i * 3f, 0f, 0f), new Vector3(2f, 2f, 2f), Color.white);
        var (v, n, c, uv, t) = Arrays(b.ToMesh());
        var scratch = new MeshDetail.Scratch();
        Assert.False(MeshDetail.Coarse(v, n, c, uv, t, scratch), what);
        // A refusal leaves the scratch without triangles, so neither a half-made mesh nor an
        // earlier one can be taken for the result.
        Assert.Empty(scratch.Triangles);
    }
}
