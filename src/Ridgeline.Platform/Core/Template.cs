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

    public Template(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    internal GameObject Create(Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
    {
        var world = World.Current;
        using var timed = LoadTimings.Measure(name);
        world.BeginBuild();
        GameObject go;
        try
        {
            go = _build();
            if (string.IsNullOrEmpty(go.name) || go.name == GameObject.DefaultName) go.name = name;
            go.name = go.name.EndsWith("(Clone)", StringComparison.Ordinal) ? go.name : go.name + "(Clone)";
            var t = go.transform;
            if (parent is not null) t.SetParent(parent, worldSpace);
            if (position.HasValue) t.position = position.Value;
            if (rotation.HasValue) t.rotation = rotation.Value;
        }
        finally
        {
            world.EndBuild();
        }
        return go;
    }

    public override string ToString() => name;
}
