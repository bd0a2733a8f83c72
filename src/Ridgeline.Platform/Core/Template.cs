using System;

namespace Ridgeline.Platform;

/// <summary>
/// A template object: a named recipe that builds a fresh object tree with its designer values. Copies
/// are made with <c>Instantiate</c>. Components added while the recipe runs wake up (Awake, OnEnable)
/// only once the whole tree is built and placed, so their designer values are already set.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;
    public string name { get; }

    /// <summary>
    /// Copies are recycled: a destroyed copy is parked and the next Instantiate takes it back, fresh,
    /// instead of building a new one (short-lived effects and projectiles). See <see cref="Recycler"/>.
    /// </summary>
    public bool Recycles { get; init; }

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    internal GameObject Create(Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
    {
        var world = World.Current;
        world.Allocations?.Begin();
        using var timed = LoadTimings.Measure(name);
        world.BeginBuild();
        GameObject go;
        try
        {
            var reused = Recycles ? world.Recycler.TryTake(this) : null;
            if (reused is not null) go = reused;
            else if (Recycles)
            {
                var outer = world.Recycler.BeginRecording(this);
                try { go = Build(); }
                catch { world.Recycler.AbandonRecording(outer); throw; }
                world.Recycler.EndRecording(go, outer);
            }
            else go = Build();
            var t = go.transform;
            if (parent is not null) t.SetParent(parent, worldSpace);
            if (position.HasValue) t.position = position.Value;
            if (rotation.HasValue) t.rotation = rotation.Value;
        }
        finally
        {
            world.EndBuild();
            world.Allocations?.End(this, "build");
        }
        return go;
    }

    private GameObject Build()
    {
        var go = _build();
        if (string.IsNullOrEmpty(go.name) || go.name == GameObject.DefaultName) go.name = name;
        go.name = go.name.EndsWith("(Clone)", StringComparison.Ordinal) ? go.name : go.name + "(Clone)";
        return go;
    }

    public override string ToString() => name;
}
