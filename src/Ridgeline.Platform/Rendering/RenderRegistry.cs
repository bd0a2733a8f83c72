using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// Every camera, light, renderer and particle system of a world, kept as they are added and removed so
/// the host draws without scanning objects. It also steps the particles (after Update) and samples the
/// trails (after LateUpdate, once everything has moved).
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _meshRenderers = new(256);
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly Dictionary<PrimitiveType, Mesh> _primitiveMeshes = new();
    private Material? _defaultMaterial;

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", in the order cameras were added.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.isActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) return c;
            }
            return null;
        }
    }

    /// <summary>The light the sky's sun follows: the settings' sun, otherwise the brightest enabled directional light.</summary>
    public Light? FindSun(RenderEnvironment env)
    {
        if (env.sun is { } s && s.isActiveAndEnabled) return s;
        Light? best = null;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (l.type != LightType.Directional || !l.isActiveAndEnabled) continue;
            if (best is null || l.intensity > best.intensity) best = l;
        }
        return best;
    }

    /// <summary>The grey lit material that ready-made shapes get.</summary>
    public Material DefaultMaterial => _defaultMaterial ??= new Material(new Color(0.8f, 0.8f, 0.8f), "Default-Material");

    internal Mesh PrimitiveMesh(PrimitiveType type)
    {
        if (_primitiveMeshes.TryGetValue(type, out var m)) return m;
        var white = Color.white;
        m = type switch
        {
            PrimitiveType.Sphere => MeshBuilder.Sphere(0.5f, white, 24, 16),
            PrimitiveType.Capsule => MeshBuilder.Capsule(0.5f, 2f, white, 24, 6),
            PrimitiveType.Cylinder => MeshBuilder.Cylinder(0.5f, 2f, white, 24),
            PrimitiveType.Plane => MeshBuilder.Plane(10f, 10f, 10, 10, white),
            PrimitiveType.Quad => MeshBuilder.Quad(1f, 1f, white),
            _ => MeshBuilder.Box(1f, white),
        };
        m.name = type.ToString();
        _primitiveMeshes[type] = m;
        return m;
    }

    // ---- membership ----

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: AddTo(_meshRenderers, m, ref m._registryIndex); break;
            case LineRenderer l: AddTo(_lines, l, ref l._registryIndex); break;
            case TrailRenderer t: AddTo(_trails, t, ref t._registryIndex); break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: RemoveFrom(_meshRenderers, ref m._registryIndex, static (x, i) => x._registryIndex = i); break;
            case LineRenderer l: RemoveFrom(_lines, ref l._registryIndex, static (x, i) => x._registryIndex = i); break;
            case TrailRenderer t: RemoveFrom(_trails, ref t._registryIndex, static (x, i) => x._registryIndex = i); break;
        }
    }

    internal void Add(Camera c) => AddTo(_cameras, c, ref c._registryIndex);
    internal void Remove(Camera c) => RemoveFromOrdered(_cameras, c, ref c._registryIndex);
    internal void Add(Light l) => AddTo(_lights, l, ref l._registryIndex);
    internal void Remove(Light l) => RemoveFrom(_lights, ref l._registryIndex, static (x, i) => x._registryIndex = i);
    internal void Add(ParticleSystem p) => AddTo(_particles, p, ref p._registryIndex);
    internal void Remove(ParticleSystem p) => RemoveFrom(_particles, ref p._registryIndex, static (x, i) => x._registryIndex = i);

    private static void AddTo<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    // order does not matter here: the last item fills the gap
    private static void RemoveFrom<T>(List<T> list, ref int index, System.Action<T, int> setIndex)
    {
        int i = index;
        if (i < 0 || i >= list.Count) return;
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            setIndex(moved, i);
        }
        list.RemoveAt(last);
        index = -1;
    }

    // cameras keep the order they were added in: the main camera is the first one tagged
    private static void RemoveFromOrdered(List<Camera> list, Camera c, ref int index)
    {
        if (index < 0) return;
        list.Remove(c);
        index = -1;
        for (int i = 0; i < list.Count; i++) list[i]._registryIndex = i;
    }

    // ---- frame ----

    void IWorldSystem.AfterUpdate(float dt)
    {
        float unscaled = World.Current.Time.unscaledDeltaTime;
        for (int i = 0; i < _particles.Count; i++) _particles[i].Simulate(dt, unscaled);
    }

    void IWorldSystem.AfterLateUpdate(float dt)
    {
        float now = World.Current.Time.time;
        for (int i = _trails.Count - 1; i >= 0; i--)
        {
            if (i < _trails.Count) _trails[i].Sample(now);
        }
    }
}
