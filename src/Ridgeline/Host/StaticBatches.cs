/*
 * Bakes static renderers into merged, world-space meshes and keeps them in step with the scene.
 * Update compares each merged renderer with the snapshot taken when it was merged, then looks for
 * candidates not merged yet; either kind of difference sets _dirty, and Rebuild then throws every
 * batch away and starts again from the registry. Rebuild groups the candidates, Append transforms
 * each one into shared lists, and Flush uploads those lists as one Batch. Two flags on the
 * renderer carry the outcome: _hostBatched while its geometry is in a batch, _hostNoBatch once it
 * is to stay out. Call Update before reading Batches, since a rebuild unloads the meshes that
 * earlier entries held.
 */
using System;
using System.Collections.Generic;
using Raylib_cs;
using Ridgeline.Platform;
using Material = Ridgeline.Platform.Material;
using PMesh = Ridgeline.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Ridgeline.Host;

/// <summary>
/// Scenery on static objects merged into a few big meshes, one set per material and layer and per
/// 32-unit cell of ground (so culling, and the choice of the coarse version, still work near the
/// camera, where one big cell would always be in view); meshes big enough to be cut into tiles of
/// their own are left out. Rebuilt when the set of static renderers
/// changes; a static object that moves anyway leaves the batches and is drawn on its own from then on.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private const float CellSize = 32f;

    /// <summary>
    /// One uploaded mesh whose vertices are already in world space, so Bounds is a world box too.
    /// Part and, when HasCoarse is set, Coarse are owned here and unloaded by Release.
    /// </summary>
    internal sealed class Batch
    {
        public Material Material = null!;
        public int Layer;
        public RMesh Part;
        /// <summary>The batch merged coarser, for while it is small on screen (see <see cref="MeshDetail"/>).</summary>
        public RMesh Coarse;
        public bool HasCoarse;
        public Bounds Bounds;
    }

    /// <summary>
    /// What a renderer looked like when it was merged. Update compares these values with the live
    /// ones, because a baked copy cannot follow later changes.
    /// </summary>
    private struct Member
    {
        public MeshRenderer Renderer;
        public int TransformVersion;
        public PMesh Mesh;
        public int MeshVersion;
        public Material Material;
        public int Layer;
    }

    private readonly List<Member> _members = new();
    private readonly List<Batch> _batches = new();
    /// <summary>
    /// Starts true so that the first Update builds the batches.
    /// </summary>
    private bool _dirty = true;
    private int _rebuilds;

    public IReadOnlyList<Batch> Batches => _batches;
    public int Rebuilds => _rebuilds;

    /// <summary>Checks the batches still match the scene and rebuilds them when not.</summary>
    public void Update(RenderRegistry registry)
    {
        for (int i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            var r = m.Renderer;
            // A destroyed renderer is only noted; the checks below would read its transform and
            // mesh.
            if (r.IsDestroyed) { _dirty = true; continue; }
            bool moved = r.transform.version != m.TransformVersion;
            // Moving bars the renderer from batching for good, as nothing here clears the flag.
            // Otherwise an object moving every frame would force a full rebuild every frame. The
            // loop does not stop at the first difference, so that all moved members get barred
            // before the one rebuild.
            if (moved) r._hostNoBatch = true;
            if (moved || !r.isDrawable || !r.gameObject.isStatic || !ReferenceEquals(r.mesh, m.Mesh) || m.Mesh.version != m.MeshVersion
                || !ReferenceEquals(r.sharedMaterial, m.Material) || m.Material.isTransparentQueue || r.layer != m.Layer)
                _dirty = true;
        }
        var all = registry.MeshRenderers;
        // Catches renderers that are new or have just become eligible; the scan stops as soon as a
        // rebuild is certain.
        for (int i = 0; i < all.Count && !_dirty; i++)
        {
            var r = all[i];
            if (!r._hostBatched && IsCandidate(r)) _dirty = true;
        }
        if (_dirty) Rebuild(registry);
    }

    private static bool IsCandidate(MeshRenderer r)
        => !r._hostNoBatch && r.isDrawable && r.gameObject.isStatic && r.mesh is { } m && m.vertexCount > 0
           && m.TriangleSpan.Length < GpuResources.TileMinTriangles * 3   // big ones are cut into tiles instead
           && r.sharedMaterial is { } mat && !mat.isTransparentQueue;

    /// <summary>
    /// Clears _hostBatched twice over: through the old members, which also reaches renderers that
    /// have left the registry, and then on each registered one. Only those merged again get it
    /// back.
    /// </summary>
    private void Rebuild(RenderRegistry registry)
    {
        _dirty = false;
        _rebuilds++;
        Release();
        foreach (var m in _members) if (!m.Renderer.IsDestroyed) m.Renderer._hostBatched = false;
        _members.Clear();

        var groups = new Dictionary<(Material, int, int, int), List<MeshRenderer>>();
        var all = registry.MeshRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            r._hostBatched = false;
            if (!IsCandidate(r)) continue;
            var mesh = r.mesh!;
            if (mesh.vertexCount > GpuResources.MaxPartVertices || mesh.Validate() is not null)
            {
                // Without this flag the renderer would remain an unbatched candidate, and Update
                // would rebuild on every call.
                r._hostNoBatch = true;   // too big to merge (or broken): drawn, and reported, on its own
                continue;
            }
            var c = r.bounds.center;
            // The cell comes from the centre of the bounds, so a mesh crossing a border goes whole
            // into one cell. Floor keeps cells even across zero: x = -5 gives -1 and x = 5 gives
            // 0, where a plain cast would put both in 0.
            var key = (r.sharedMaterial!, r.layer, (int)MathF.Floor(c.x / CellSize), (int)MathF.Floor(c.z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }

        var v = new List<Vector3>(4096);
        var n = new List<Vector3>(4096);
        var col = new List<Color32>(4096);
        var uv = new List<Vector2>(4096);
        var tri = new List<int>(8192);
        foreach (var (key, list) in groups)
        {
            v.Clear(); n.Clear(); col.Clear(); uv.Clear(); tri.Clear();
            foreach (var r in list)
            {
                var mesh = r.mesh!;
                // Uploads what has gathered when the next mesh would pass the vertex limit, so one
                // key can yield several batches. A single mesh always fits afterwards, because
                // larger ones were turned away above.
                if (v.Count + mesh.vertexCount > GpuResources.MaxPartVertices) Flush(key.Item1, key.Item2, v, n, col, uv, tri);
                Append(r, mesh, v, n, col, uv, tri);
                r._hostBatched = true;
                _members.Add(new Member
                {
                    Renderer = r,
                    TransformVersion = r.transform.version,
                    Mesh = mesh,
                    MeshVersion = mesh.version,
                    Material = r.sharedMaterial!,
                    Layer = r.layer,
                });
            }
            Flush(key.Item1, key.Item2, v, n, col, uv, tri);
        }
    }

    /// <summary>
    /// Adds one mesh to the lists in world space. Each vertex adds exactly one entry to all four
    /// vertex lists, with defaults (up, white, zero) where the mesh lacks a stream of matching
    /// length, so one index serves them all.
    /// </summary>
    private static void Append(MeshRenderer r, PMesh mesh, List<Vector3> v, List<Vector3> n, List<Color32> col, List<Vector2> uv, List<int> tri)
    {
        var m = r.transform.localToWorldMatrix;
        System.Numerics.Matrix4x4.Invert(m, out var inv);
        // Normals go through the inverse transpose, which keeps them perpendicular to the surface
        // under uneven scaling; they are normalized again because scale changes their length.
        var nm = System.Numerics.Matrix4x4.Transpose(inv);
        // A negative determinant means the transform mirrors, which reverses the winding. Swapping
        // the last two indices restores it: with start 100, triangle 0, 1, 2 becomes 100, 102,
        // 101.
        bool mirrored = m.GetDeterminant() < 0f;
        var verts = mesh.VertexSpan;
        var norms = mesh.NormalSpan;
        var cols = mesh.ColorSpan;
        var uvs = mesh.UvSpan;
        var tris = mesh.TriangleSpan;
        int start = v.Count;
        for (int i = 0; i < verts.Length; i++)
        {
            v.Add(Matrix.MultiplyPoint3x4(m, verts[i]));
            n.Add(norms.Length == verts.Length ? Matrix.MultiplyVector(nm, norms[i]).normalized : Vector3.up);
            col.Add(cols.Length == verts.Length ? cols[i] : new Color32(255, 255, 255, 255));
            uv.Add(uvs.Length == verts.Length ? uvs[i] : Vector2.zero);
        }
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            tri.Add(start + tris[i]);
            if (mirrored) { tri.Add(start + tris[i + 2]); tri.Add(start + tris[i + 1]); }
            else { tri.Add(start + tris[i + 1]); tri.Add(start + tris[i + 2]); }
        }
    }

    /// <summary>
    /// Turns the gathered lists into one Batch and leaves them empty, so the next Append starts its
    /// indices at 0 again. With no triangles it uploads nothing.
    /// </summary>
    private void Flush(Material mat, int layer, List<Vector3> v, List<Vector3> n, List<Color32> col, List<Vector2> uv, List<int> tri)
    {
        if (tri.Count == 0) { v.Clear(); n.Clear(); col.Clear(); uv.Clear(); return; }
        var va = v.ToArray();
        // va[0] exists here, because indices are only added along with the vertices of a non-empty
        // mesh.
        Vector3 lo = va[0], hi = va[0];
        for (int i = 1; i < va.Length; i++) { lo = Vector3.Min(lo, va[i]); hi = Vector3.Max(hi, va[i]); }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        var na = n.ToArray();
        var ca = col.ToArray();
        var ua = uv.ToArray();
        var ta = tri.ToArray();
        var part = GpuResources.UploadPart(va, na, ca, ua, ta, false);
        bool hasCoarse = GpuResources.UploadCoarse(va, na, ca, ua, ta, out var coarse);
        _batches.Add(new Batch { Material = mat, Layer = layer, Part = part, Coarse = coarse, HasCoarse = hasCoarse, Bounds = b });
        v.Clear(); n.Clear(); col.Clear(); uv.Clear(); tri.Clear();
    }

    /// <summary>
    /// Unloads the graphics meshes only; the renderers' _hostBatched flags are reset by Rebuild.
    /// </summary>
    private void Release()
    {
        foreach (var b in _batches)
        {
            Raylib.UnloadMesh(b.Part);
            if (b.HasCoarse) Raylib.UnloadMesh(b.Coarse);
        }
        _batches.Clear();
    }

    public void Dispose() => Release();
}
