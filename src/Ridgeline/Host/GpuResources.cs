using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ridgeline.Platform;
using PMesh = Ridgeline.Platform.Mesh;
using PTexture = Ridgeline.Platform.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Ridgeline.Host;

/// <summary>
/// A mesh on the graphics card: one or more parts (the card's index buffers are 16-bit, so big meshes
/// are split), uploaded once and again only when the mesh's version changes.
/// </summary>
internal sealed class GpuMesh
{
    public RMesh[] Parts = Array.Empty<RMesh>();
    public int PartCount;
    public int Version = -1;
    public int VertexCount;
    public int IndexCount;
    public long LastUsedFrame;
    public bool Dynamic;
    /// <summary>For big static meshes: the mesh cut into tiles over its ground plan, each with a coarse version; else null.</summary>
    public GpuTile[]? Tiles;
    /// <summary>For a mesh of one part that does not change: the version drawn while it is small on screen.</summary>
    public RMesh Coarse;
    public bool HasCoarse;
}

/// <summary>One tile of a big mesh: its bounds in the mesh's space, its triangles, and the same ground drawn coarser.</summary>
internal struct GpuTile
{
    public RMesh Fine;
    public RMesh Coarse;
    public bool HasCoarse;
    public Bounds Bounds;
}

internal sealed class GpuTexture
{
    public RTexture Texture;
    public int Version = -1;
    public long LastUsedFrame;
}

/// <summary>Caches of meshes and textures on the card, keyed by the engine objects.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    public const int MaxPartVertices = 65535;
    /// <summary>Static meshes with at least this many triangles are cut into tiles.</summary>
    public const int TileMinTriangles = MeshTileSet.MinTriangles;
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<PMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> _evictMeshes = new();
    private readonly List<PTexture> _evictTextures = new();
    private long _frame;

    public RTexture WhiteTexture { get; }
    public RTexture SoftDotTexture { get; }
    public int MeshUploads { get; private set; }

    public GpuResources()
    {
        WhiteTexture = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SoftDotTexture = MakeSoftDot(64);
    }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 == 0) Evict();
    }

    // ---- meshes ----

    /// <summary>The mesh's parts on the card, uploading it first when it is new or has changed; null for an empty mesh.</summary>
    public GpuMesh? Get(PMesh mesh, bool tiled = false)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            _meshes[mesh] = g;
        }
        g.LastUsedFrame = _frame;
        if (g.Version != mesh.version)
        {
            if (g.Dynamic && mesh.isDynamic && g.PartCount == 1 && g.VertexCount == mesh.vertexCount && g.IndexCount == mesh.TriangleSpan.Length)
                Refill(g, mesh);
            else
            {
                Release(g);
                if (!(tiled && MeshTileSet.WillTile(mesh) && UploadTiled(g, mesh)))
                    Upload(g, mesh);
            }
            g.Version = mesh.version;
        }
        return g.PartCount > 0 ? g : null;
    }

    private void Upload(GpuMesh g, PMesh mesh)
    {
        using var timed = LoadTimings.Measure("uploads");
        var problem = mesh.Validate();
        if (problem is not null)
        {
            Debug.LogError($"Mesh '{mesh.name}' cannot be drawn: {problem}");
            return;
        }
        var verts = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        if (verts.Length == 0 || tris.Length < 3) return;
        var normals = mesh.NormalSpan.Length == verts.Length ? mesh.NormalSpan.ToArray() : PMesh.ComputeNormalsOf(verts, tris);
        var colors = mesh.ColorSpan.Length == verts.Length ? mesh.ColorSpan.ToArray() : Filled(verts.Length, new Color32(255, 255, 255, 255));
        var uvs = mesh.UvSpan.Length == verts.Length ? mesh.UvSpan.ToArray() : new Vector2[verts.Length];
        g.Dynamic = mesh.isDynamic;
        g.VertexCount = verts.Length;
        g.IndexCount = tris.Length;
        MeshUploads++;
        if (verts.Length <= MaxPartVertices)
        {
            g.Parts = new RMesh[1];
            g.Parts[0] = UploadPart(verts, normals, colors, uvs, tris, mesh.isDynamic);
            g.PartCount = 1;
            if (!mesh.isDynamic) g.HasCoarse = UploadCoarse(verts, normals, colors, uvs, tris, out g.Coarse);
            return;
        }
        // split: gather triangles until a part would hold too many vertices
        var parts = new List<RMesh>();
        var remap = new int[verts.Length];
        var stamp = new int[verts.Length];
        int chunk = 0;
        var pv = new List<Vector3>(MaxPartVertices);
        var pn = new List<Vector3>(MaxPartVertices);
        var pc = new List<Color32>(MaxPartVertices);
        var pu = new List<Vector2>(MaxPartVertices);
        var pt = new List<int>(MaxPartVertices * 2);
        chunk++;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if (pv.Count > MaxPartVertices - 3)
            {
                parts.Add(UploadPart(pv.ToArray(), pn.ToArray(), pc.ToArray(), pu.ToArray(), pt.ToArray(), false));
                pv.Clear(); pn.Clear(); pc.Clear(); pu.Clear(); pt.Clear();
                chunk++;
            }
            for (int k = 0; k < 3; k++)
            {
                int src = tris[i + k];
                if (stamp[src] != chunk)
                {
                    stamp[src] = chunk;
                    remap[src] = pv.Count;
                    pv.Add(verts[src]); pn.Add(normals[src]); pc.Add(colors[src]); pu.Add(uvs[src]);
                }
                pt.Add(remap[src]);
            }
        }
        if (pt.Count > 0) parts.Add(UploadPart(pv.ToArray(), pn.ToArray(), pc.ToArray(), pu.ToArray(), pt.ToArray(), false));
        g.Parts = parts.ToArray();
        g.PartCount = g.Parts.Length;
        g.Dynamic = false;
    }

    /// <summary>
    /// Cuts a big static mesh (terrain, merged scenery) into tiles by where its triangles lie on the
    /// ground plan, so a view draws only the tiles it sees, and makes each tile a coarse version for
    /// the distance by merging the vertices that share a cell of a grid a few edges wide. False (and
    /// nothing uploaded) when the mesh does not lend itself to it.
    /// </summary>
    private bool UploadTiled(GpuMesh g, PMesh mesh)
    {
        if (mesh.Validate() is not null) return false;
        MeshTileSet set;
        // cut ahead by the loader when it could, else here
        using (LoadTimings.Measure(LoadTimings.Active ? "tiles of " + mesh.name : "")) set = MeshTileSet.Take(mesh);
        if (!set.CanTile) return false;
        var tiles = new GpuTile[set.Tiles.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            var t = set.Tiles[i];
            tiles[i].Fine = UploadPart(t.Vertices, t.Normals, t.Colors, t.Uvs, t.Triangles, false);
            tiles[i].Bounds = t.Bounds;
            if (t.CoarseTriangles is null) continue;
            tiles[i].Coarse = UploadPart(t.CoarseVertices!, t.CoarseNormals!, t.CoarseColors!, new Vector2[t.CoarseVertices!.Length], t.CoarseTriangles, false);
            tiles[i].HasCoarse = true;
        }
        g.Tiles = tiles;
        // the whole mesh is drawn through its tiles; the parts list stays empty but the mesh counts as uploaded
        g.Parts = new RMesh[tiles.Length];
        for (int i = 0; i < tiles.Length; i++) g.Parts[i] = tiles[i].Fine;
        g.PartCount = tiles.Length;
        g.Dynamic = false;
        g.VertexCount = mesh.VertexSpan.Length;
        g.IndexCount = mesh.TriangleSpan.Length;
        MeshUploads++;
        return true;
    }

    /// <summary>Uploads one part of at most 65535 vertices; the card keeps the data, the index list stays for drawing.</summary>
    public static RMesh UploadPart(ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> tris, bool dynamic)
    {
        var rm = new RMesh { VertexCount = verts.Length, TriangleCount = tris.Length / 3 };
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (int i = 0; i < tris.Length; i++) rm.Indices[i] = (ushort)tris[i];
        fixed (Vector3* pv = verts)
        fixed (Vector3* pn = normals)
        fixed (Color32* pc = colors)
        fixed (Vector2* pu = uvs)
        {
            rm.Vertices = (float*)pv;
            rm.Normals = (float*)pn;
            rm.Colors = (byte*)pc;
            rm.TexCoords = (float*)pu;
            Raylib.UploadMesh(ref rm, dynamic);
            // the card has its copy now; the pinned arrays must not be freed by the library later
            rm.Vertices = null;
            rm.Normals = null;
            rm.Colors = null;
            rm.TexCoords = null;
        }
        return rm;
    }

    private void Refill(GpuMesh g, PMesh mesh)
    {
        ref var rm = ref g.Parts[0];
        var verts = mesh.VertexSpan;
        fixed (Vector3* pv = verts) Raylib.UpdateMeshBuffer(rm, RMesh.VboIdIndexVertices, pv, verts.Length * sizeof(Vector3), 0);
        if (mesh.NormalSpan.Length == verts.Length)
            fixed (Vector3* pn = mesh.NormalSpan) Raylib.UpdateMeshBuffer(rm, RMesh.VboIdIndexNormals, pn, verts.Length * sizeof(Vector3), 0);
        if (mesh.ColorSpan.Length == verts.Length)
            fixed (Color32* pc = mesh.ColorSpan) Raylib.UpdateMeshBuffer(rm, RMesh.VboIdIndexColors, pc, verts.Length * sizeof(Color32), 0);
        if (mesh.UvSpan.Length == verts.Length)
            fixed (Vector2* pu = mesh.UvSpan) Raylib.UpdateMeshBuffer(rm, RMesh.VboIdIndexTexCoords, pu, verts.Length * sizeof(Vector2), 0);
        var tris = mesh.TriangleSpan;
        for (int i = 0; i < tris.Length; i++) rm.Indices[i] = (ushort)tris[i];
        Rlgl.UpdateVertexBufferElements(rm.VboId[RMesh.VboIdIndexIndices], rm.Indices, tris.Length * sizeof(ushort), 0);
    }

    private static T[] Filled<T>(int n, T value)
    {
        var a = new T[n];
        Array.Fill(a, value);
        return a;
    }

    /// <summary>Uploads the coarse version of a part, when one is worth having.</summary>
    public static bool UploadCoarse(ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color32> colors,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> tris, out RMesh coarse)
    {
        coarse = default;
        var c = CoarseScratch;
        if (!MeshDetail.Coarse(verts, normals, colors, uvs, tris, c)) return false;
        coarse = UploadPart(CollectionsMarshal.AsSpan(c.Vertices), CollectionsMarshal.AsSpan(c.Normals), CollectionsMarshal.AsSpan(c.Colors),
            CollectionsMarshal.AsSpan(c.Uvs), CollectionsMarshal.AsSpan(c.Triangles), false);
        return true;
    }

    // meshes reach the card on the drawing thread only, one at a time
    private static readonly MeshDetail.Scratch CoarseScratch = new();

    private static void Release(GpuMesh g)
    {
        for (int i = 0; i < g.PartCount; i++) Raylib.UnloadMesh(g.Parts[i]);
        if (g.HasCoarse) Raylib.UnloadMesh(g.Coarse);
        g.HasCoarse = false;
        g.Coarse = default;
        if (g.Tiles is not null)
            foreach (var t in g.Tiles) if (t.HasCoarse) Raylib.UnloadMesh(t.Coarse);
        g.Tiles = null;
        g.Parts = Array.Empty<RMesh>();
        g.PartCount = 0;
    }

    // ---- textures ----

    /// <summary>The texture on the card, uploaded when new or changed.</summary>
    public RTexture Get(PTexture? tex)
    {
        if (tex is null) return WhiteTexture;
        if (!_textures.TryGetValue(tex, out var g))
        {
            g = new GpuTexture();
            _textures[tex] = g;
        }
        g.LastUsedFrame = _frame;
        if (g.Version == tex.version) return g.Texture;
        var pixels = tex.Pixels;
        if (g.Texture.Id != 0 && g.Texture.Width == tex.width && g.Texture.Height == tex.height && g.Texture.Mipmaps == 1)
        {
            fixed (Color32* p = pixels)
                Rlgl.UpdateTexture(g.Texture.Id, 0, 0, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, p);
        }
        else
        {
            if (g.Texture.Id != 0) Rlgl.UnloadTexture(g.Texture.Id);
            uint id;
            fixed (Color32* p = pixels) id = Rlgl.LoadTexture(p, tex.width, tex.height, PixelFormat.UncompressedR8G8B8A8, 1);
            g.Texture = new RTexture { Id = id, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (tex.filterMode == FilterMode.Trilinear)
            {
                var t = g.Texture;
                Raylib.GenTextureMipmaps(ref t);
                g.Texture = t;
            }
        }
        Raylib.SetTextureFilter(g.Texture, tex.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when g.Texture.Mipmaps > 1 => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(g.Texture, tex.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        g.Version = tex.version;
        return g.Texture;
    }

    private static RTexture MakeSoftDot(int size)
    {
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(1f - d);
                a = a * a * (3f - 2f * a);
                px[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        }
        uint id;
        fixed (Color32* p = px) id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var t = new RTexture { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    // ---- housekeeping ----

    /// <summary>
    /// Frees every mesh but the ones given, and every texture (a scene was replaced: what the new one
    /// still draws stays or is uploaded again as it is drawn, the rest is gone before its own arrive).
    /// </summary>
    public void ForgetAllBut(HashSet<PMesh> keep)
    {
        _evictMeshes.Clear();
        foreach (var kv in _meshes) if (!keep.Contains(kv.Key)) _evictMeshes.Add(kv.Key);
        foreach (var m in _evictMeshes)
        {
            Release(_meshes[m]);
            _meshes.Remove(m);
        }
        _evictMeshes.Clear();
        foreach (var g in _textures.Values) if (g.Texture.Id != 0) Rlgl.UnloadTexture(g.Texture.Id);
        _textures.Clear();
    }

    /// <summary>Frees every mesh and texture on the card.</summary>
    public void ForgetAll()
    {
        foreach (var g in _meshes.Values) Release(g);
        _meshes.Clear();
        foreach (var g in _textures.Values) if (g.Texture.Id != 0) Rlgl.UnloadTexture(g.Texture.Id);
        _textures.Clear();
    }

    /// <summary>Frees what has not been drawn for a while (objects that are gone, meshes replaced).</summary>
    private void Evict()
    {
        _evictMeshes.Clear();
        foreach (var kv in _meshes)
            if (_frame - kv.Value.LastUsedFrame > EvictAfterFrames) _evictMeshes.Add(kv.Key);
        foreach (var m in _evictMeshes)
        {
            Release(_meshes[m]);
            _meshes.Remove(m);
        }
        _evictTextures.Clear();
        foreach (var kv in _textures)
            if (_frame - kv.Value.LastUsedFrame > EvictAfterFrames) _evictTextures.Add(kv.Key);
        foreach (var t in _evictTextures)
        {
            var g = _textures[t];
            if (g.Texture.Id != 0) Rlgl.UnloadTexture(g.Texture.Id);
            _textures.Remove(t);
        }
    }

    public void Dispose()
    {
        ForgetAll();
        if (SoftDotTexture.Id != 0) Rlgl.UnloadTexture(SoftDotTexture.Id);
    }
}
