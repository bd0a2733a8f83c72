using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// Base of everything that lives in a world: game objects and components. A destroyed object compares
/// equal to null, so behaviours can test references they hold with a plain null check.
/// </summary>
public abstract class Object
{
    private static int _nextId;
    private readonly int _id = System.Threading.Interlocked.Increment(ref _nextId);
    internal bool _destroyed;
    internal bool _destroyPending;
    public virtual string name { get; set; } = "";

    public int GetInstanceID() => _id;

    /// <summary>True once the object has been removed at the end of a frame.</summary>
    public bool IsDestroyed => _destroyed;

    public static bool operator ==(Object? a, Object? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);
    public static implicit operator bool(Object? o) => o is not null && !o._destroyed;
    public override bool Equals(object? obj) => obj is Object o ? this == o : obj is null && _destroyed;
    public override int GetHashCode() => _id;
    public override string ToString() => name;

    // ---- creation and removal ----

    public static GameObject Instantiate(Template template) => template.Create(null, null, null, false);
    public static GameObject Instantiate(Template template, Transform? parent) => template.Create(null, null, parent, false);
    public static GameObject Instantiate(Template template, Transform? parent, bool instantiateInWorldSpace) => template.Create(null, null, parent, instantiateInWorldSpace);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) => template.Create(position, rotation, null, true);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent) => template.Create(position, rotation, parent, true);

    /// <summary>Removes the object at the end of this frame, or after <paramref name="t"/> seconds of game time.</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.ScheduleDestroy(obj, t);
    }

    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.DestroyNow(obj);
    }

    /// <summary>The object's root survives scene loads.</summary>
    public static void DontDestroyOnLoad(Object? target)
    {
        GameObject? go = target switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null) return;
        go.transform.root.gameObject._persistent = true;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.Current.FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }
}
