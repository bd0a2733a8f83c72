/*
 * Answers a grid bake's questions about the current world's colliders: how high the ground is at a
 * cell, and whether an obstacle stands in an agent's way. BeginBake gathers the colliders into
 * _shapes, draws their tops into per-cell arrays (_top, _normal, _owner, _state) and sorts
 * obstacles into coarse square buckets. SampleGround, IsBoxClear and IsBlocked then read those
 * arrays, until EndBake empties them. Shapes that cannot be drawn mark their cells or themselves
 * for the physics, which also turns parallel queries off. For such cells SampleGround must run
 * before IsBlocked, because it records which shape the agent stands on.
 */
using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Ridgeline.Platform;

/// <summary>
/// The bake's view of the current world's colliders. Ground is the highest upward face on the walkable
/// layers under each cell, as a ray straight down would find it; obstacles are colliders on the obstacle
/// layers or with the obstacle tag. Triggers, bodies that physics moves and the colliders of agents are
/// left out, so a crate that will be knocked over or a soldier standing about do not end up in the grid.
/// <para>
/// A question per cell to the physics would cost a ray and a few overlaps for each of hundreds of
/// thousands of cells, so boxes, balls, capsules and meshes are read once and drawn straight into the
/// grid: faces for the ground, distances for the obstacles. The physics is asked only about what
/// cannot be drawn (ground on capsules, meshes given as bare triangles).
/// </para>
/// </summary>
public sealed class PhysicsNavGeometry : INavGeometry
{
    /// <summary>
    /// Other is what Describe leaves when no case matches, including a mesh collider with no shared
    /// mesh; its ground and its touch tests both go to the physics.
    /// </summary>
    private enum ShapeKind : byte { Box, Sphere, Capsule, Mesh, Other }

    /// <summary>
    /// One gathered collider, copied out so the bake need not go back to its transform for boxes,
    /// balls and capsules. Only the fields of its own kind are filled; a Mesh entry relies on its
    /// bounds here and on the separate triangle lists.
    /// </summary>
    private struct Shape
    {
        public Collider collider;
        public ShapeKind kind;
        /// <summary>
        /// Tagged implies obstacle and rules out walkable, while an untagged shape may be both
        /// walkable and obstacle when its layer is in both masks.
        /// </summary>
        public bool walkable, obstacle, tagged;
        public Vector3 center;
        public Quaternion toLocal;          // world to the box's own axes
        public Vector3 half;                // box half size
        public float radius;                // sphere, capsule
        public Vector3 a, b;                // capsule segment
        public Vector3 min, max;            // world bounds
    }

    /// <summary>
    /// What a cell's highest drawn face means. None and Blocker both give no ground; AskPhysics is
    /// final for the bake, as neither DrawRow nor Offer writes over it.
    /// </summary>
    private enum Top : byte { None, Ground, Blocker, AskPhysics }

    private const float RayLength = 10000f;
    private const float BucketSize = 4f;

    private NavBakeSettings _settings;
    private readonly List<Shape> _shapes = new(256);
    /// <summary>
    /// Maps a collider to its slot in _shapes, so a ray hit can be matched to its gathered shape.
    /// Slots are also stored in _owner and the bucket lists, so _shapes must not be reordered
    /// during a bake.
    /// </summary>
    private readonly Dictionary<Collider, int> _index = new();
    private readonly List<Collider> _colliders = new(8);
    private readonly List<Collider> _found = new(32);
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly List<Vector3> _triangles = new(1024);
    /// <summary>
    /// Scratch for DrawMeshTop, grown to the largest mesh met and released at the end of BeginBake.
    /// Only the first entries, up to that mesh's count, are valid.
    /// </summary>
    private Triangle[] _prepared = Array.Empty<Triangle>();
    /// <summary>
    /// Triangle t has its corners at 3t, 3t + 1 and 3t + 2 and its shape at _obstacleTriOwner[t],
    /// so both lists must grow together.
    /// </summary>
    private readonly List<Vector3> _obstacleTris = new(1024);      // corners of obstacle meshes' triangles
    private readonly List<int> _obstacleTriOwner = new(256);        // their shape
    private int[] _triBucketStart = Array.Empty<int>();
    private int[] _triBucketItems = Array.Empty<int>();
    private NavGridLayout _grid;
    private float[] _top = Array.Empty<float>();
    private Vector3[] _normal = Array.Empty<Vector3>();
    /// <summary>
    /// The shape that gave the cell its top, or -1. IsBlocked uses it to leave out the shape
    /// underfoot.
    /// </summary>
    private int[] _owner = Array.Empty<int>();
    private Top[] _state = Array.Empty<Top>();
    private int _bucketsX, _bucketsZ;
    private int[] _bucketStart = Array.Empty<int>();
    private int[] _bucketItems = Array.Empty<int>();
    /// <summary>
    /// How far shapes are widened when put into buckets. IsBlocked looks in a single bucket, so it
    /// finds everything near only while its radius is no larger than this.
    /// </summary>
    private float _reach;
    private float _step;
    /// <summary>
    /// Starts true so that SupportsParallelQueries is false until a BeginBake has shown that no
    /// shape needs the physics.
    /// </summary>
    private bool _needsPhysics = true;

    /// <param name="settings">Layers and tag to go by outside a bake; a bake brings its own.</param>
    public PhysicsNavGeometry(NavBakeSettings? settings = null) { _settings = settings ?? new NavBakeSettings(); }

    /// <summary>How many cells had to ask the physics for their ground in the last bake.</summary>
    public int physicsQueries { get; private set; }

    // ---- gathering ----

    public void BeginBake(in NavGridLayout grid, NavBakeSettings settings)
    {
        _settings = settings;
        _grid = grid;
        int n = grid.width * grid.depth;
        _top = new float[n];
        _normal = new Vector3[n];
        _owner = new int[n];
        _state = new Top[n];
        // Starting at negative infinity lets the first face drawn win at whatever height it lies,
        // also below zero.
        Array.Fill(_top, float.NegativeInfinity);
        Array.Fill(_owner, -1);
        physicsQueries = 0;
        // Must be set before Gather and the bucket builders, which widen their areas by it.
        _reach = MathF.Max(settings.agentRadius, grid.cellSize * 0.5f);
        _step = settings.stepHeight;
        // Rounded up so the last, partly covered bucket exists: 100 cells of 0.5 span 50 units,
        // and 50 / 4 gives 13 buckets. At least one is kept so that the clamp in Bucket has a
        // valid range.
        _bucketsX = Math.Max(1, (int)MathF.Ceiling(grid.width * grid.cellSize / BucketSize));
        _bucketsZ = Math.Max(1, (int)MathF.Ceiling(grid.depth * grid.cellSize / BucketSize));
        Gather(settings);
        // Cleared before the loop, because MarkAsk and the test for Other obstacles below set it
        // again.
        _needsPhysics = false;
        _obstacleTris.Clear();
        _obstacleTriOwner.Clear();
        for (int s = 0; s < _shapes.Count; s++)
        {
            var sh = _shapes[s];
            if (sh.kind == ShapeKind.Mesh)
            {
                // Refills the shared _triangles list, so both uses of this mesh's triangles have
                // to come before the next mesh is read.
                WorldTriangles((MeshCollider)sh.collider);
                // Tagged shapes are drawn too, as Blocker: where one is the highest face,
                // SampleGround reports no ground instead of the floor hidden beneath it.
                if (sh.walkable || sh.tagged) DrawMeshTop(s);
                if (sh.obstacle) KeepObstacleTriangles(s);
            }
            else if (sh.walkable || sh.tagged) DrawTop(s);
            // An obstacle of kind Other makes IsBlocked call the physics through shared scratch,
            // even when it covers no ground. A capsule that is only an obstacle does not, since
            // Touches works it out itself.
            if (sh.obstacle && sh.kind == ShapeKind.Other) _needsPhysics = true;
        }
        _triangles.Clear();
        _prepared = Array.Empty<Triangle>();
        BuildBuckets();
        BuildTriangleBuckets();
    }

    /// <summary>Once the colliders are drawn in, cells can be read side by side unless some must ask the physics.</summary>
    public bool SupportsParallelQueries => !_needsPhysics;

    /// <summary>
    /// Drops the bake's arrays and its references to colliders. The empty _state and _bucketStart
    /// are what the query methods check to see that no bake is open. The physicsQueries count stays
    /// readable until the next BeginBake.
    /// </summary>
    public void EndBake()
    {
        _top = Array.Empty<float>();
        _normal = Array.Empty<Vector3>();
        _owner = Array.Empty<int>();
        _state = Array.Empty<Top>();
        _bucketStart = Array.Empty<int>();
        _bucketItems = Array.Empty<int>();
        _triBucketStart = Array.Empty<int>();
        _triBucketItems = Array.Empty<int>();
        _obstacleTris.Clear();
        _obstacleTriOwner.Clear();
        _shapes.Clear();
        _index.Clear();
    }

    private void Gather(NavBakeSettings s)
    {
        _shapes.Clear();
        _index.Clear();
        string tag = s.obstacleTag ?? "";
        // The area is the grid widened by _reach, because a collider standing just outside the
        // edge can still come within an agent's radius of an edge cell.
        float x0 = _grid.originX - _reach, z0 = _grid.originZ - _reach;
        float x1 = _grid.originX + _grid.width * _grid.cellSize + _reach, z1 = _grid.originZ + _grid.depth * _grid.cellSize + _reach;
        var objects = World.Current.Objects;
        for (int o = 0; o < objects.Count; o++)
        {
            var go = objects[o];
            if (go == null || !go.activeInHierarchy) continue;
            go.GetComponents(_colliders);
            for (int k = 0; k < _colliders.Count; k++)
            {
                var c = _colliders[k];
                if (!c.enabled || c.isTrigger) continue;
                var body = c.attachedRigidbody;
                // Colliders with no body, or with a kinematic one, go on to the tests below.
                if (body is not null && !body.isKinematic) continue;           // physics moves it
                if (c.GetComponentInParent<NavMeshAgent>() is not null) continue;
                bool tagged = tag.Length > 0 && c.CompareTag(tag);
                // The mask holds one bit per layer: for layer 3, a mask of binary 1000 shifted
                // right by 3 leaves 1. The tag overrides the layer, so a tagged crate on a
                // walkable layer is an obstacle only.
                bool walkable = !tagged && ((s.walkableMask >> go.layer) & 1) != 0;
                bool obstacle = tagged || ((s.obstacleMask >> go.layer) & 1) != 0;
                if (!walkable && !obstacle) continue;
                var b = c.bounds;
                Vector3 lo = b.min, hi = b.max;
                // Shapes that start above the grid's top are dropped, but there is no lower limit,
                // so deep ground is still found.
                if (hi.x < x0 || lo.x > x1 || hi.z < z0 || lo.z > z1 || lo.y > _grid.maxY) continue;
                var sh = Describe(c);
                sh.collider = c;
                sh.walkable = walkable;
                sh.obstacle = obstacle;
                sh.tagged = tagged;
                sh.min = lo;
                sh.max = hi;
                // Has to be read before the Add, while the count still equals the slot the shape
                // is about to take.
                _index[c] = _shapes.Count;
                _shapes.Add(sh);
            }
        }
        _colliders.Clear();
    }

    /// <summary>The collider's shape in world space, placed the way the physics places it.</summary>
    private static Shape Describe(Collider c)
    {
        var t = c.transform;
        var rot = t.rotation;
        var pos = t.position;
        var ls = t.lossyScale;
        // Boxes, balls and capsules are placed with the scale's size and not its sign.
        // WorldTriangles uses the signed scale instead, since mirroring changes a mesh.
        var abs = new Vector3(MathF.Abs(ls.x), MathF.Abs(ls.y), MathF.Abs(ls.z));
        var sh = new Shape { kind = ShapeKind.Other, center = pos };
        switch (c)
        {
            case BoxCollider box:
                sh.kind = ShapeKind.Box;
                sh.center = pos + rot * Vector3.Scale(box.center, abs);
                sh.half = Vector3.Scale(box.size, abs) * 0.5f;
                sh.toLocal = Quaternion.Inverse(rot);
                break;
            case SphereCollider ball:
                sh.kind = ShapeKind.Sphere;
                sh.center = pos + rot * Vector3.Scale(ball.center, abs);
                // A ball stays round under uneven scale by taking the largest axis: radius 0.5 at
                // scale (1, 2, 3) becomes 1.5. The floor of 0.001 keeps the later division by the
                // radius valid.
                sh.radius = MathF.Max(ball.radius * MathF.Max(abs.x, MathF.Max(abs.y, abs.z)), 1e-3f);
                break;
            case CapsuleCollider pill:
            {
                int dir = pill.direction;
                // The radius follows the larger of the two axes across the capsule, and the height
                // below follows the axis along it.
                float radial = dir switch { 0 => MathF.Max(abs.y, abs.z), 1 => MathF.Max(abs.x, abs.z), _ => MathF.Max(abs.x, abs.y) };
                float r = MathF.Max(pill.radius * radial, 1e-3f);
                // The total height is never less than the two round ends. With radius 0.5, a
                // height of 2 puts the segment ends 0.5 either side of the centre, while a height
                // of 0.6 is raised to 1 and the segment shrinks to a point, a plain ball.
                float total = MathF.Max(pill.height * abs[dir], 2f * r);
                var axis = dir switch { 0 => Vector3.right, 1 => Vector3.up, _ => Vector3.forward };
                sh.kind = ShapeKind.Capsule;
                sh.center = pos + rot * Vector3.Scale(pill.center, abs);
                sh.radius = r;
                var along = rot * axis * (total * 0.5f - r);
                sh.a = sh.center - along;
                sh.b = sh.center + along;
                break;
            }
            case MeshCollider mesh when mesh.sharedMesh is not null:
                sh.kind = ShapeKind.Mesh;
                break;
        }
        return sh;
    }

    // ---- ground ----

    private void DrawTop(int s)
    {
        // Meshes do not come here, as BeginBake sends them to DrawMeshTop; what reaches the
        // default case is a capsule or an Other shape.
        var sh = _shapes[s];
        switch (sh.kind)
        {
            case ShapeKind.Box: DrawBoxTop(s, sh); break;
            case ShapeKind.Sphere: DrawSphereTop(s, sh); break;
            default: MarkAsk(sh); break;
        }
    }

    private void DrawBoxTop(int s, in Shape sh)
    {
        var rot = Quaternion.Inverse(sh.toLocal);
        Vector3 h = sh.half, c = sh.center;
        Span<Vector3> p = stackalloc Vector3[8];
        // The bits of k choose the corner's signs: bit 0 for x, bit 1 for y, bit 2 for z. Corner 5
        // (binary 101) is +x, -y, +z, so the right-hand face is the four corners with bit 0 set:
        // 1, 3, 7 and 5.
        for (int k = 0; k < 8; k++)
            p[k] = c + rot * new Vector3((k & 1) != 0 ? h.x : -h.x, (k & 2) != 0 ? h.y : -h.y, (k & 4) != 0 ? h.z : -h.z);
        // each face: its four corners in order round it, and its outward axis
        DrawFaceIfUp(s, p[1], p[3], p[7], p[5], rot * Vector3.right);
        DrawFaceIfUp(s, p[0], p[4], p[6], p[2], rot * Vector3.left);
        DrawFaceIfUp(s, p[2], p[6], p[7], p[3], rot * Vector3.up);
        DrawFaceIfUp(s, p[0], p[1], p[5], p[4], rot * Vector3.down);
        DrawFaceIfUp(s, p[4], p[5], p[7], p[6], rot * Vector3.forward);
        DrawFaceIfUp(s, p[0], p[2], p[3], p[1], rot * Vector3.back);
    }

    private void DrawFaceIfUp(int s, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        if (outward.y <= 1e-5f) return;   // a ray from above meets only faces turned up
        // The two halves share the diagonal a-c, so the corners must come in order round the face;
        // otherwise the halves would overlap and leave part of it undrawn.
        DrawTriangle(s, a, b, c);
        DrawTriangle(s, a, c, d);
    }

    private void DrawSphereTop(int s, in Shape sh)
    {
        float r = sh.radius;
        ForCells(sh.center.x - r, sh.center.z - r, sh.center.x + r, sh.center.z + r, out int cx0, out int cz0, out int cx1, out int cz1);
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                float x = _grid.CellCenterX(cx), z = _grid.CellCenterZ(cz);
                float dx = x - sh.center.x, dz = z - sh.center.z;
                float d2 = r * r - dx * dx - dz * dz;
                // Cells whose centre is outside the ball's outline are skipped, which also keeps
                // the square root off negative values.
                if (d2 <= 0f) continue;
                // Upper half of the ball over this cell. With radius 1 and a centre 0.6 away in x,
                // the height is sqrt(1 - 0.36) = 0.8 above the ball's centre and the normal is
                // (0.6, 0.8, 0).
                float y = sh.center.y + MathF.Sqrt(d2);
                Offer(cz * _grid.width + cx, s, y, new Vector3(dx, y - sh.center.y, dz) / r);
            }
    }

    /// <summary>The mesh's triangles in world space, three corners each, into the scratch list.</summary>
    private void WorldTriangles(MeshCollider mc)
    {
        _triangles.Clear();
        var mesh = mc.sharedMesh!;
        var verts = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        var t = mc.transform;
        var rot = t.rotation;
        var pos = t.position;
        var ls = t.lossyScale;
        // The product is negative for one or three mirrored axes; two cancel out and keep the
        // winding.
        bool mirrored = ls.x * ls.y * ls.z < 0f;   // a mirror flips the winding: keep the faces facing out
        for (int k = 0; k + 2 < tris.Length; k += 3)
        {
            int ia = tris[k], ib = tris[k + 1], ic = tris[k + 2];
            // Compared as unsigned, a negative index becomes a huge number, so one test per corner
            // catches both ends of the range. A triangle with a bad index is left out whole.
            if ((uint)ia >= (uint)verts.Length || (uint)ib >= (uint)verts.Length || (uint)ic >= (uint)verts.Length) continue;
            if (mirrored) (ib, ic) = (ic, ib);
            _triangles.Add(pos + rot * Vector3.Scale(verts[ia], ls));
            _triangles.Add(pos + rot * Vector3.Scale(verts[ib], ls));
            _triangles.Add(pos + rot * Vector3.Scale(verts[ic], ls));
        }
    }

    private void DrawMeshTop(int s)
    {
        var top = _shapes[s].tagged ? Top.Blocker : Top.Ground;
        if (_prepared.Length < _triangles.Count / 3) _prepared = new Triangle[_triangles.Count / 3];
        int count = 0;
        for (int k = 0; k + 2 < _triangles.Count; k += 3)
        {
            Vector3 a = _triangles[k], b = _triangles[k + 1], c = _triangles[k + 2];
            // Has to be tested before Prepare, which turns every normal upward and would let
            // undersides through as ground.
            if (Mesh.FaceNormal(a, b, c).y <= 0f) continue;   // one-sided: only faces turned up meet a ray from above
            // When Prepare refuses a triangle the count stays put, so the next one overwrites that
            // slot and the kept triangles lie without gaps.
            if (Prepare(s, top, a, b, c, out _prepared[count])) count++;
        }
        if (count < 2000)
        {
            for (int k = 0; k < count; k++)
            {
                ref readonly var t = ref _prepared[k];
                for (int cz = t.cz0; cz <= t.cz1; cz++) DrawRow(t, cz);
            }
            return;
        }
        // a big mesh (the terrain): bands of rows side by side, each drawing the triangles that reach into
        // it, so no two threads ever write the same cell
        const int RowsPerBand = 16;
        // Rounded up, so 40 rows make 3 bands: rows 0-15, 16-31 and 32-39.
        int bands = (_grid.depth + RowsPerBand - 1) / RowsPerBand;
        // A counting sort of triangles by band. The counts are stored one place ahead, so the
        // running sum turns 2, 0, 3 into starts 0, 2, 2, 5, and band b owns items start[b] up to
        // start[b + 1]. A triangle over rows 10 to 20 is entered in bands 0 and 1.
        var start = new int[bands + 1];
        for (int k = 0; k < count; k++)
            for (int band = _prepared[k].cz0 / RowsPerBand; band <= _prepared[k].cz1 / RowsPerBand; band++) start[band + 1]++;
        for (int band = 0; band < bands; band++) start[band + 1] += start[band];
        var items = new int[start[bands]];
        // A separate write position for each band, as start itself is still needed for reading.
        // Triangles enter a band in mesh order, so equal heights are settled as in the serial
        // loop: the first drawn stays.
        var fill = (int[])start.Clone();
        for (int k = 0; k < count; k++)
            for (int band = _prepared[k].cz0 / RowsPerBand; band <= _prepared[k].cz1 / RowsPerBand; band++) items[fill[band]++] = k;
        var prepared = _prepared;
        System.Threading.Tasks.Parallel.For(0, bands, band =>
        {
            int z0 = band * RowsPerBand, z1 = z0 + RowsPerBand - 1;
            for (int j = start[band]; j < start[band + 1]; j++)
            {
                ref readonly var t = ref prepared[items[j]];
                // Cutting the triangle's rows to this band is what keeps threads apart; without it
                // a triangle in two bands would be drawn in full by both.
                int from = Math.Max(t.cz0, z0), to = Math.Min(t.cz1, z1);
                for (int cz = from; cz <= to; cz++) DrawRow(t, cz);
            }
        });
    }

    /// <summary>An obstacle mesh's triangles are kept for distance tests, bucketed like the other shapes.</summary>
    private void KeepObstacleTriangles(int s)
    {
        for (int k = 0; k + 2 < _triangles.Count; k += 3)
        {
            // The cross product's length is twice the area, so triangles under about 0.0000005
            // square units are dropped. Unlike for the ground, triangles facing down or standing
            // upright are kept, since an obstacle blocks from every side.
            if (Vector3.Cross(_triangles[k + 1] - _triangles[k], _triangles[k + 2] - _triangles[k]).sqrMagnitude < 1e-12f) continue;
            _obstacleTris.Add(_triangles[k]);
            _obstacleTris.Add(_triangles[k + 1]);
            _obstacleTris.Add(_triangles[k + 2]);
            _obstacleTriOwner.Add(s);
        }
    }

    /// <summary>Heights of the plane of a triangle at the cell centres inside its outline, row by row.</summary>
    private void DrawTriangle(int s, Vector3 a, Vector3 b, Vector3 c)
    {
        if (!Prepare(s, _shapes[s].tagged ? Top.Blocker : Top.Ground, a, b, c, out var tri)) return;
        // The product is taken as long so that large ranges cannot overflow. A range of 200 by 200
        // cells is still drawn serially and 201 by 200 goes parallel, one row per call, so no cell
        // is written by two threads.
        if ((long)(tri.cx1 - tri.cx0 + 1) * (tri.cz1 - tri.cz0 + 1) > 40_000)
            System.Threading.Tasks.Parallel.For(tri.cz0, tri.cz1 + 1, cz => DrawRow(tri, cz));   // the ground under a whole level
        else
            for (int cz = tri.cz0; cz <= tri.cz1; cz++) DrawRow(tri, cz);
    }

    /// <summary>A triangle ready to draw: its upward normal and the cells it may cover. False when it covers none.</summary>
    private bool Prepare(int s, Top top, Vector3 a, Vector3 b, Vector3 c, out Triangle tri)
    {
        tri = default;
        var n = Vector3.Cross(b - a, c - a);
        // Box faces arrive in either winding, so the normal is turned up here; DrawRow divides by
        // its y.
        if (n.y < 0f) n = -n;
        float len = n.magnitude;
        // The limit is relative to the length, so it judges steepness and not size. A triangle
        // with no area has n.y and len both 0 and also leaves here, before the division by len
        // below.
        if (n.y <= 1e-9f * len) return false;      // upright: no area seen from above
        float minX = MathF.Min(a.x, MathF.Min(b.x, c.x)), maxX = MathF.Max(a.x, MathF.Max(b.x, c.x));
        float minZ = MathF.Min(a.z, MathF.Min(b.z, c.z)), maxZ = MathF.Max(a.z, MathF.Max(b.z, c.z));
        ForCells(minX, minZ, maxX, maxZ, out int cx0, out int cz0, out int cx1, out int cz1);
        // The range is empty when the triangle is off the grid or so small that it falls between
        // cell centres.
        if (cx0 > cx1 || cz0 > cz1) return false;
        tri = new Triangle(a, b, c, n / len, s, top, cx0, cz0, cx1, cz1);
        return true;
    }

    /// <summary>
    /// Read-only so that it can be passed by reference to DrawRow, also from several threads.
    /// DrawRow works out its columns afresh for each row; cx0 and cx1 serve only to measure the
    /// size of the area.
    /// </summary>
    private readonly struct Triangle
    {
        public readonly Vector3 a, b, c, normal;
        public readonly int shape;
        public readonly Top top;
        public readonly int cx0, cz0, cx1, cz1;
        public Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, int shape, Top top, int cx0, int cz0, int cx1, int cz1)
        {
            this.a = a; this.b = b; this.c = c; this.normal = normal; this.shape = shape; this.top = top;
            this.cx0 = cx0; this.cz0 = cz0; this.cx1 = cx1; this.cz1 = cz1;
        }
    }

    /// <summary>
    /// Fills one row of cells under a triangle. The three edges give the span of x at the row's
    /// centre line, the plane gives the heights, and a cell takes the face only if it is higher
    /// than what is there. It touches no cell outside row cz, which the parallel callers depend on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DrawRow(in Triangle t, int cz)
    {
        float z = _grid.CellCenterZ(cz);
        float lo = float.MaxValue, hi = float.MinValue;
        WidenByEdge(t.a, t.b, z, ref lo, ref hi);
        WidenByEdge(t.b, t.c, z, ref lo, ref hi);
        WidenByEdge(t.c, t.a, z, ref lo, ref hi);
        // With no edge crossing the row, lo and hi keep their starting extremes and the span is
        // empty.
        if (lo > hi) return;
        float cs = _grid.cellSize;
        // Cell centres lie half a cell in, hence the 0.5. With origin 0 and cells of 0.5, a span
        // from 0.6 to 1.4 gives columns 1 and 2, centred at 0.75 and 1.25. The margin of 0.0001
        // keeps rounding from leaving a gap along an edge two triangles share.
        int cx0 = Math.Max(0, (int)MathF.Ceiling((lo - 1e-4f - _grid.originX) / cs - 0.5f));
        int cx1 = Math.Min(_grid.width - 1, (int)MathF.Floor((hi + 1e-4f - _grid.originX) / cs - 0.5f));
        if (cx0 > cx1) return;
        // the plane: y = a.y - (nx (x - a.x) + nz (z - a.z)) / ny
        var nm = t.normal;
        // Height gained per unit of x: a normal of (-0.6, 0.8, 0) gives 0.75. The loop adds stepY
        // in its header, so y keeps pace with cx even when a cell is skipped.
        float perX = -nm.x / nm.y;
        float x = _grid.CellCenterX(cx0);
        float y = t.a.y + perX * (x - t.a.x) - nm.z / nm.y * (z - t.a.z);
        float stepY = perX * cs;
        float maxY = _grid.maxY;
        int row = cz * _grid.width;
        var top = _top;
        var state = _state;
        for (int cx = cx0; cx <= cx1; cx++, y += stepY)
        {
            int i = row + cx;
            // Faces above the grid's top are ignored and so do not hide the floor under them. Of
            // two faces at the same height the first drawn keeps the cell.
            if (y > maxY || y <= top[i] || state[i] == Top.AskPhysics) continue;
            top[i] = y;
            _normal[i] = nm;
            _owner[i] = t.shape;
            state[i] = t.top;
        }
    }

    /// <summary>Widens [lo, hi] by where the edge p-q crosses the row at z.</summary>
    private static void WidenByEdge(Vector3 p, Vector3 q, float z, ref float lo, ref float hi)
    {
        // Skips an edge wholly on one side of the row; an edge that only touches it with an end
        // still counts.
        if ((z < p.z && z < q.z) || (z > p.z && z > q.z)) return;
        float dz = q.z - p.z;
        // An edge lying along the row would divide by almost nothing, so both its ends are taken
        // instead.
        if (MathF.Abs(dz) < 1e-9f)
        {
            lo = MathF.Min(lo, MathF.Min(p.x, q.x));
            hi = MathF.Max(hi, MathF.Max(p.x, q.x));
            return;
        }
        // Linear interpolation along the edge: from x 0, z 0 to x 4, z 2, the row at z 0.5 is
        // crossed at x = 1.
        float x = p.x + (z - p.z) * (q.x - p.x) / dz;
        lo = MathF.Min(lo, x);
        hi = MathF.Max(hi, x);
    }

    /// <summary>
    /// The single-cell form of the rule in DrawRow, used for balls; the two must agree on which
    /// face wins or results would depend on the kind of shape.
    /// </summary>
    private void Offer(int i, int s, float y, Vector3 normal)
    {
        if (y > _grid.maxY || y <= _top[i]) return;
        if (_state[i] == Top.AskPhysics) return;
        _top[i] = y;
        _normal[i] = normal;
        _owner[i] = s;
        _state[i] = _shapes[s].tagged ? Top.Blocker : Top.Ground;
    }

    /// <summary>Cells under a shape that cannot be drawn ask the physics for their ground.</summary>
    private void MarkAsk(in Shape sh)
    {
        _needsPhysics = true;
        ForCells(sh.min.x, sh.min.z, sh.max.x, sh.max.z, out int cx0, out int cz0, out int cx1, out int cz1);
        // Covers the whole of the shape's bounds, and overwrites cells already drawn. As later
        // drawing leaves them alone, the order of shapes does not matter.
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
                _state[cz * _grid.width + cx] = Top.AskPhysics;
    }

    /// <summary>The range of cells whose centres may lie in the rectangle (clamped to the grid).</summary>
    private void ForCells(float minX, float minZ, float maxX, float maxZ, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        float cs = _grid.cellSize;
        // Rounds inwards to cell centres, so the range can come out empty with cx0 above cx1: with
        // origin 0 and cells of 1, the stretch from 0.6 to 1.4 gives 1 and 0, as it holds no
        // centre. Callers rely on loops over such a range doing nothing.
        cx0 = Math.Max(0, (int)MathF.Ceiling((minX - _grid.originX) / cs - 0.5f));
        cz0 = Math.Max(0, (int)MathF.Ceiling((minZ - _grid.originZ) / cs - 0.5f));
        cx1 = Math.Min(_grid.width - 1, (int)MathF.Floor((maxX - _grid.originX) / cs - 0.5f));
        cz1 = Math.Min(_grid.depth - 1, (int)MathF.Floor((maxZ - _grid.originZ) / cs - 0.5f));
    }

    public bool SampleGround(float x, float z, float maxY, out float height, out Vector3 normal)
    {
        height = 0f;
        normal = Vector3.up;
        int i = _grid.IndexOf(x, z);
        // Places off the grid, or asked about when no bake is open, have no drawn cell to read and
        // go to the ray.
        if (i < 0 || _state.Length == 0) return RayGround(x, z, maxY, out height, out normal, out _);
        switch (_state[i])
        {
            case Top.Ground:
                // The maxY argument plays no part for drawn cells, because faces above the grid's
                // own top were refused while drawing.
                height = _top[i];
                normal = _normal[i];
                return true;
            case Top.AskPhysics:
                bool found = RayGround(x, z, maxY, out height, out normal, out int owner);
                // Writes to shared state inside a query, one of the reasons these cells rule out
                // parallel reading. IsBlocked needs this owner to leave out the ground underfoot.
                _owner[i] = owner;
                return found;
            default:
                return false;
        }
    }

    private bool RayGround(float x, float z, float maxY, out float height, out Vector3 normal, out int owner)
    {
        physicsQueries++;
        height = 0f;
        normal = Vector3.up;
        owner = -1;
        var origin = new Vector3(x, maxY, z);
        // The ray starts at maxY, so anything wholly above that height is not met. It looks at the
        // walkable layers only.
        int n = Physics.RaycastNonAlloc(origin, Vector3.down, _hits, RayLength, _settings.walkableMask, QueryTriggerInteraction.Ignore);
        for (int k = 0; k < n; k++)
        {
            // The first hit that belongs to a gathered shape decides the answer, in the order the
            // physics returned them; hits on other colliders are passed over.
            if (!_index.TryGetValue(_hits[k].collider, out int s)) continue;   // left out of the bake
            owner = s;
            if (!_shapes[s].walkable) return false;                           // an obstacle on top
            height = _hits[k].point.y;
            normal = _hits[k].normal;
            return true;
        }
        return false;
    }

    // ---- obstacles ----

    private void BuildBuckets()
    {
        int buckets = _bucketsX * _bucketsZ;
        var counts = new int[buckets + 1];
        // Pass 0 counts the entries per bucket and pass 1 writes them into one flat array. Both
        // passes must walk the shapes with the same conditions, or entries would land in a
        // neighbour's range.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                _bucketStart = new int[buckets + 1];
                // Counts of 2, 0 and 1 become starts 0, 2, 2, 3, so bucket b holds the items from
                // _bucketStart[b] up to _bucketStart[b + 1].
                for (int b = 0; b < buckets; b++) _bucketStart[b + 1] = _bucketStart[b] + counts[b];
                _bucketItems = new int[_bucketStart[buckets]];
                // The counts are used again in pass 1 as the number of entries already written to
                // each bucket.
                Array.Clear(counts);
            }
            for (int s = 0; s < _shapes.Count; s++)
            {
                var sh = _shapes[s];
                if (!sh.obstacle || sh.kind == ShapeKind.Mesh) continue;   // their triangles go apart
                // Widening by _reach puts a shape into nearby buckets as well. With a reach of 0.5
                // and origin 0, a post from x 3.8 to 3.9 covers 3.3 to 4.4 and enters buckets 0
                // and 1, so an agent at 4.2 finds it without looking next door.
                Bucket(sh.min.x - _reach, sh.min.z - _reach, out int bx0, out int bz0);
                Bucket(sh.max.x + _reach, sh.max.z + _reach, out int bx1, out int bz1);
                for (int bz = bz0; bz <= bz1; bz++)
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bz * _bucketsX + bx;
                        if (pass == 1) _bucketItems[_bucketStart[b] + counts[b]] = s;
                        counts[b]++;
                    }
            }
        }
    }

    /// <summary>
    /// Same two passes as BuildBuckets, but with single triangles as items, so that a large
    /// obstacle mesh costs a query only the triangles near it.
    /// </summary>
    private void BuildTriangleBuckets()
    {
        int buckets = _bucketsX * _bucketsZ;
        var counts = new int[buckets];
        int tris = _obstacleTriOwner.Count;
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                _triBucketStart = new int[buckets + 1];
                for (int b = 0; b < buckets; b++) _triBucketStart[b + 1] = _triBucketStart[b] + counts[b];
                _triBucketItems = new int[_triBucketStart[buckets]];
                Array.Clear(counts);
            }
            for (int t = 0; t < tris; t++)
            {
                Vector3 a = _obstacleTris[3 * t], b = _obstacleTris[3 * t + 1], c = _obstacleTris[3 * t + 2];
                Bucket(MathF.Min(a.x, MathF.Min(b.x, c.x)) - _reach, MathF.Min(a.z, MathF.Min(b.z, c.z)) - _reach, out int bx0, out int bz0);
                Bucket(MathF.Max(a.x, MathF.Max(b.x, c.x)) + _reach, MathF.Max(a.z, MathF.Max(b.z, c.z)) + _reach, out int bx1, out int bz1);
                for (int bz = bz0; bz <= bz1; bz++)
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int bucket = bz * _bucketsX + bx;
                        if (pass == 1) _triBucketItems[_triBucketStart[bucket] + counts[bucket]] = t;
                        counts[bucket]++;
                    }
            }
        }
    }

    private void Bucket(float x, float z, out int bx, out int bz)
    {
        // Clamping sends places outside the grid to the border buckets, for shapes and queries
        // alike, so the two still meet there.
        bx = Math.Clamp((int)MathF.Floor((x - _grid.originX) / BucketSize), 0, _bucketsX - 1);
        bz = Math.Clamp((int)MathF.Floor((z - _grid.originZ) / BucketSize), 0, _bucketsZ - 1);
    }

    /// <summary>
    /// A coarse test on bounds alone. True means no obstacle's bounds overlap the box; false means
    /// only that something may be there, since bounds are larger than the shapes and the ground's
    /// own shape is not left out.
    /// </summary>
    public bool IsBoxClear(Vector3 center, Vector3 halfExtents)
    {
        if (_bucketStart.Length == 0) return false;
        Vector3 lo = center - halfExtents, hi = center + halfExtents;
        Bucket(lo.x, lo.z, out int bx0, out int bz0);
        Bucket(hi.x, hi.z, out int bx1, out int bz1);
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++)
            {
                int b = bz * _bucketsX + bx;
                for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
                {
                    var sh = _shapes[_bucketItems[k]];
                    float floor = sh.tagged ? lo.y - _step : lo.y;   // tagged ones count from the ground up
                    // Strict comparisons: bounds that merely touch the box do not count, so an
                    // obstacle ending exactly at the box's bottom leaves it clear.
                    if (sh.min.x < hi.x && sh.max.x > lo.x && sh.min.y < hi.y && sh.max.y > floor && sh.min.z < hi.z && sh.max.z > lo.z)
                        return false;
                }
                for (int k = _triBucketStart[b]; k < _triBucketStart[b + 1]; k++)
                {
                    int t = _triBucketItems[k];
                    Vector3 p = _obstacleTris[3 * t], q = _obstacleTris[3 * t + 1], r = _obstacleTris[3 * t + 2];
                    float floor = _shapes[_obstacleTriOwner[t]].tagged ? lo.y - _step : lo.y;
                    if (MathF.Max(p.x, MathF.Max(q.x, r.x)) > lo.x && MathF.Min(p.x, MathF.Min(q.x, r.x)) < hi.x
                        && MathF.Max(p.z, MathF.Max(q.z, r.z)) > lo.z && MathF.Min(p.z, MathF.Min(q.z, r.z)) < hi.z
                        && MathF.Max(p.y, MathF.Max(q.y, r.y)) > floor && MathF.Min(p.y, MathF.Min(q.y, r.y)) < hi.y)
                        return false;
                }
            }
        return true;
    }

    /// <summary>
    /// The exact test for one standing agent, an upright column from bottom up to height. Cheap
    /// bounds checks come first and the distance tests run only on what is left. The radius must be
    /// above zero, as the distance tests divide by it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsBlocked(Vector3 bottom, float radius, float height)
    {
        if (_bucketStart.Length == 0) return false;
        int cell = _grid.IndexOf(bottom.x, bottom.z);
        // Off the grid there is no known ground, and -1 matches no shape, so nothing is left out.
        int ground = cell >= 0 ? _owner[cell] : -1;
        Bucket(bottom.x, bottom.z, out int bx, out int bz);
        int b = bz * _bucketsX + bx;
        float top = bottom.y + height;
        for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
        {
            int s = _bucketItems[k];
            // what the agent stands on is judged by slope and step, not as an obstacle
            if (s == ground) continue;
            var sh = _shapes[s];
            // a tagged obstacle blocks from the ground up, however low it is
            var from = sh.tagged ? new Vector3(bottom.x, bottom.y - _step, bottom.z) : bottom;
            // For a tagged shape the column grows downwards by the step height: a height of 2 and
            // a step of 0.4 make it 2.4 tall, with the top unchanged.
            float tall = top - from.y;
            // A shape ending at or below the feet, or starting at or above the head, is passed
            // over here, although the end points in Touches would reach a radius further.
            if (sh.max.y <= from.y || sh.min.y >= top) continue;
            if (sh.max.x <= bottom.x - radius || sh.min.x >= bottom.x + radius || sh.max.z <= bottom.z - radius || sh.min.z >= bottom.z + radius) continue;
            if (Touches(sh, from, radius, tall)) return true;
        }
        for (int k = _triBucketStart[b]; k < _triBucketStart[b + 1]; k++)
        {
            int t = _triBucketItems[k];
            int s = _obstacleTriOwner[t];
            if (s == ground) continue;
            Vector3 p = _obstacleTris[3 * t], q = _obstacleTris[3 * t + 1], r = _obstacleTris[3 * t + 2];
            float from = _shapes[s].tagged ? bottom.y - _step : bottom.y;
            // The height limits are widened by the radius because TouchesTriangle measures round
            // its end points, which reach that far below the feet and above the head.
            if (MathF.Max(p.y, MathF.Max(q.y, r.y)) <= from - radius || MathF.Min(p.y, MathF.Min(q.y, r.y)) >= top + radius) continue;
            if (MathF.Max(p.x, MathF.Max(q.x, r.x)) <= bottom.x - radius || MathF.Min(p.x, MathF.Min(q.x, r.x)) >= bottom.x + radius) continue;
            if (MathF.Max(p.z, MathF.Max(q.z, r.z)) <= bottom.z - radius || MathF.Min(p.z, MathF.Min(q.z, r.z)) >= bottom.z + radius) continue;
            if (TouchesTriangle(p, q, r, new Vector3(bottom.x, from, bottom.z), radius, top - from)) return true;
        }
        return false;
    }

    private static bool TouchesTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 bottom, float radius, float height)
    {
        // Points at most half a radius apart, both ends included: height 2 and radius 0.5 give 8
        // gaps and so 9 points, 0.25 apart. The minimum of 2 keeps the division by points - 1
        // valid.
        int points = Math.Max(2, (int)MathF.Ceiling(height / (radius * 0.5f)) + 1);
        float r2 = radius * radius;
        for (int k = 0; k < points; k++)
        {
            var p = new Vector3(bottom.x, bottom.y + height * k / (points - 1), bottom.z);
            if ((TriangleMath.ClosestPoint(p, a, b, c) - p).sqrMagnitude < r2) return true;
        }
        return false;
    }

    /// <summary>
    /// Does the shape come within <paramref name="radius"/> of the upright segment from bottom up
    /// <paramref name="height"/>? Checked at points no more than half a radius apart.
    /// </summary>
    private bool Touches(in Shape sh, Vector3 bottom, float radius, float height)
    {
        if (sh.kind == ShapeKind.Other) return TouchesByPhysics(sh.collider, bottom, radius, height);
        int points = Math.Max(2, (int)MathF.Ceiling(height / (radius * 0.5f)) + 1);
        float r2 = radius * radius;
        for (int k = 0; k < points; k++)
        {
            var p = new Vector3(bottom.x, bottom.y + height * k / (points - 1), bottom.z);
            switch (sh.kind)
            {
                case ShapeKind.Box:
                {
                    // In the box's own axes the distance is what sticks out past the half size on
                    // each axis, and 0 where the point is within it. With half size 1, a point at
                    // 1.3 on one axis is 0.3 away, which blocks a radius of 0.5 since 0.09 < 0.25.
                    var q = sh.toLocal * (p - sh.center);
                    float dx = MathF.Max(0f, MathF.Abs(q.x) - sh.half.x);
                    float dy = MathF.Max(0f, MathF.Abs(q.y) - sh.half.y);
                    float dz = MathF.Max(0f, MathF.Abs(q.z) - sh.half.z);
                    if (dx * dx + dy * dy + dz * dz < r2) return true;
                    break;
                }
                case ShapeKind.Sphere:
                {
                    float reach = sh.radius + radius;
                    if ((p - sh.center).sqrMagnitude < reach * reach) return true;
                    break;
                }
                default:
                {
                    var ab = sh.b - sh.a;
                    float len2 = ab.sqrMagnitude;
                    // Nearest point on the capsule's segment, held between its ends. A segment
                    // shrunk to a point would divide by zero, so t stays 0 and the test becomes
                    // that of a ball.
                    float t = len2 > 1e-12f ? Mathf.Clamp01(Vector3.Dot(p - sh.a, ab) / len2) : 0f;
                    float reach = sh.radius + radius;
                    if ((sh.a + ab * t - p).sqrMagnitude < reach * reach) return true;
                    break;
                }
            }
        }
        return false;
    }

    /// <summary>Shapes this bake cannot read: the physics knows them. A row of balls a radius apart.</summary>
    private bool TouchesByPhysics(Collider c, Vector3 bottom, float radius, float height)
    {
        // The balls' centres run from one radius above the bottom to one below the top, so the row
        // stays within the column. Height 2 and radius 0.5 give an axis of 1 and 3 balls at 0.5, 1
        // and 1.5; a column no taller than two radii gets a single ball.
        float axis = MathF.Max(0f, height - 2f * radius);
        int balls = axis > 0f ? (int)MathF.Ceiling(axis / radius) + 1 : 1;
        for (int k = 0; k < balls; k++)
        {
            float y = bottom.y + radius + (balls > 1 ? axis * k / (balls - 1) : 0f);
            physicsQueries++;
            // Asks on all layers because only the presence of this one collider matters, and
            // Gather has already judged its layer and tag. The shared _found list means that calls
            // must not overlap.
            Physics.OverlapSphere(new Vector3(bottom.x, y, bottom.z), radius, _found, Physics.AllLayers, QueryTriggerInteraction.Ignore);
            if (_found.Contains(c)) return true;
        }
        return false;
    }
}

public static partial class NavMesh
{
    /// <summary>
    /// Bakes <paramref name="area"/> from the colliders of the current world and makes it the world's
    /// grid. Returns null (and logs why) when it cannot be baked.
    /// </summary>
    public static NavMeshData? Bake(Bounds area, NavBakeSettings settings)
        => Bake(area, settings, new PhysicsNavGeometry(settings));
}
