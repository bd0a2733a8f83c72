using System;

namespace Ridgeline.Platform;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Something the host draws for an object: a mesh, a line or a trail. It registers with the world's
/// <see cref="RenderRegistry"/> when added and leaves it when removed, so the host finds every renderer
/// without scanning objects.
/// </summary>
public abstract class Renderer : Component
{
    [KeptWhenReused] internal int _registryIndex = -1;
    private Material?[] _materials = { null };
    private bool _ownsMaterial;

    /// <summary>Switched off, it is not drawn.</summary>
    public bool enabled = true;
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;
    /// <summary>Among transparent things at the same distance, higher orders draw later (on top).</summary>
    public int sortingOrder;

    /// <summary>True when it should be drawn this frame: enabled, on an active object, not removed.</summary>
    public bool isDrawable => enabled && !_destroyed && _gameObject is not null && _gameObject._activeInHierarchy;

    public int layer => _gameObject?.layer ?? 0;

    /// <summary>The material as shared with other renderers; changing it changes them all.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so changes made through it
    /// touch this renderer only. Setting it shares the given material.
    /// </summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                var shared = sharedMaterial;
                var own = shared is null ? new Material("Default") : new Material(shared) { name = shared.name + " (Instance)" };
                if (_materials.Length == 0) _materials = new Material?[1];
                _materials[0] = own;
                _ownsMaterial = true;
            }
            return _materials[0]!;
        }
        set => sharedMaterial = value;
    }

    /// <summary>All the materials; meshes have a single part, so the host draws with the first.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null || value.Length == 0 ? new Material?[] { null } : (Material?[])value.Clone();
            _ownsMaterial = false;
        }
    }

    /// <summary>Copies of the materials made for this renderer alone (see <see cref="material"/>).</summary>
    public Material[] materials
    {
        get
        {
            var first = material;
            var r = new Material[_materials.Length];
            r[0] = first;
            for (int i = 1; i < r.Length; i++)
            {
                var m = _materials[i];
                if (m is null) { m = new Material("Default"); _materials[i] = m; }
                r[i] = m;
            }
            return r;
        }
        set => sharedMaterials = value;
    }

    /// <summary>The box around what it draws, in world space.</summary>
    public abstract Bounds bounds { get; }

    internal protected override void OnAttached() => gameObject.world.GetSystem<RenderRegistry>().Add(this);
    internal protected override void OnDetached() => gameObject.world.FindSystem<RenderRegistry>()?.Remove(this);
}

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _owned;

    /// <summary>The mesh, possibly shared with other objects; colliders and the navigation bake read this one.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; _owned = false; }
    }

    /// <summary>
    /// This object's own mesh: the first read copies a shared mesh, so editing it changes this object
    /// only. Setting it makes the given mesh this object's own.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is not null && !_owned)
            {
                _mesh = _mesh.Clone();
                _mesh.name += " (Instance)";
                _owned = true;
            }
            return _mesh;
        }
        set { _mesh = value; _owned = value is not null; }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private Bounds _bounds;
    private int _boundsTransformVersion = -1;
    private int _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;

    // the host's static batching keeps its bookkeeping here
    [KeptWhenReused] internal bool _hostBatched;
    [KeptWhenReused] internal bool _hostNoBatch;   // moved after batching, or cannot be batched: drawn on its own

    public MeshFilter? filter
    {
        get
        {
            if (_filter is null || _filter._destroyed || _filter._gameObject != _gameObject)
                _filter = _gameObject?.GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>The mesh drawn (the filter's shared mesh), or null.</summary>
    public Mesh? mesh => filter?.sharedMesh;

    public override Bounds bounds
    {
        get
        {
            var m = mesh;
            if (m is null) return new Bounds(transform.position, Vector3.zero);
            var t = transform;
            if (t.version == _boundsTransformVersion && ReferenceEquals(m, _boundsMesh) && m.version == _boundsMeshVersion) return _bounds;
            _bounds = TransformBounds(m.bounds, t.localToWorldMatrix);
            _boundsTransformVersion = t.version;
            _boundsMesh = m;
            _boundsMeshVersion = m.version;
            return _bounds;
        }
    }

    /// <summary>The world box around a local box placed by a matrix.</summary>
    public static Bounds TransformBounds(Bounds local, in System.Numerics.Matrix4x4 m)
    {
        var c = Matrix.MultiplyPoint3x4(m, local.center);
        var e = local.extents;
        // each world half-size is the sum of the absolute projections of the local half-sizes
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.x + MathF.Abs(m.M21) * e.y + MathF.Abs(m.M31) * e.z,
            MathF.Abs(m.M12) * e.x + MathF.Abs(m.M22) * e.y + MathF.Abs(m.M32) * e.z,
            MathF.Abs(m.M13) * e.x + MathF.Abs(m.M23) * e.y + MathF.Abs(m.M33) * e.z);
        return new Bounds { center = c, extents = ext };
    }
}
