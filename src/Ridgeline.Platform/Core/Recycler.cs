using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;
using System.Reflection.Emit;

namespace Ridgeline.Platform;

/// <summary>
/// Marks an engine component's field that ties it to a world service (its physics body, its place in a
/// registry, its mixer): a reused copy keeps it rather than taking the value it had when it was built.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptWhenReusedAttribute : Attribute { }

/// <summary>
/// Copies of templates that opt in (<see cref="Template.Recycles"/>) are not thrown away when destroyed:
/// the whole tree is parked, and the next <c>Instantiate</c> of that template takes it back instead of
/// building a new one. To the game nothing changes: a parked copy is destroyed as far as anyone can see
/// (it compares equal to null, it is in no tag, query, physics step or draw, its hooks ran OnDisable and
/// OnDestroy), and a copy taken back is the template's fresh copy again — every component's fields as
/// the recipe left them, the objects' names, tags, layers and local poses, its timers and routines gone,
/// its trails and particles empty, its sounds stopped, its physics body back where its transform is at
/// rest — and it wakes (Awake, OnEnable, Start) like a new one. Its physics body and shapes are kept while
/// it is parked, so taking it back allocates nothing.
/// <para>
/// A copy whose tree changed after it was built (a component or child added or removed, a child taken
/// away) is destroyed for good instead. A scene load drops every parked copy. A list a component holds
/// gets back the items it had when built (the same list object); arrays, dictionaries and sets it fills
/// while it lives are not reset, so templates whose behaviours keep such state should not opt in. A
/// reference to a destroyed copy kept by someone else sees it alive again once it is reused.
/// </para>
/// </summary>
public sealed class Recycler
{
    /// <summary>Parked copies kept per template; more than this are destroyed for good.</summary>
    public const int MaxParkedPerTemplate = 128;

    private readonly World _world;
    private readonly Dictionary<Template, Stack<RecycleRecord>> _parked = new();
    private RecycleRecord? _recording;

    internal Recycler(World world) { _world = world; }

    /// <summary>Parked copies of the template now.</summary>
    public int ParkedCount(Template t) => _parked.TryGetValue(t, out var s) ? s.Count : 0;

    /// <summary>Parked copies of every template now.</summary>
    public int ParkedTotal
    {
        get { int n = 0; foreach (var s in _parked.Values) n += s.Count; return n; }
    }

    /// <summary>Times a copy was taken back instead of built (since the world started).</summary>
    public int Reused { get; private set; }

    /// <summary>Copies of recycled templates built (since the world started), the parked stock included.</summary>
    public int Built { get; private set; }

    // ---- building ----

    internal RecycleRecord? BeginRecording(Template t)
    {
        var outer = _recording;
        _recording = new RecycleRecord(t);
        return outer;
    }

    internal void EndRecording(GameObject root, RecycleRecord? outer)
    {
        var rec = _recording!;
        _recording = outer;
        rec.Capture(root);
        root._recycle = rec;
        Built++;
    }

    internal void AbandonRecording(RecycleRecord? outer) => _recording = outer;

    /// <summary>A timed destruction asked for while a recycled template builds: asked again on every reuse.</summary>
    internal void NoteTimedDestroy(Object obj, float delay) => _recording?.TimedDestroys.Add((obj, delay));

    /// <summary>
    /// Builds copies of a recycled template and parks them at once (when a scene loads), so that the
    /// first ones used in play are taken back rather than built, and whatever the recipe makes on first
    /// use (meshes, materials, sounds) is made now. Tops the parked stock up to <paramref name="count"/>.
    /// </summary>
    public void Prewarm(Template? t, int count)
    {
        if (t is null || !t.Recycles) return;
        count = Math.Min(count, MaxParkedPerTemplate);
        var far = new Vector3(0f, -10000f, 0f);
        int make = count - ParkedCount(t);
        if (make <= 0) return;
        // all built before any is parked: a parked one would be taken back by the next build
        var made = new GameObject[make];
        _world.BeginBuild();
        try
        {
            for (int i = 0; i < make; i++) made[i] = Object.Instantiate(t, far, Quaternion.identity);
            foreach (var go in made)
                if (!TryPark(go)) _world.DestroyNow(go);
        }
        finally { _world.EndBuild(); }
    }

    // ---- parking ----

    /// <summary>Parks the copy instead of destroying it; false when it cannot be kept (destroy it then).</summary>
    internal bool TryPark(GameObject go)
    {
        var rec = go._recycle;
        if (rec is null || go._persistent || !rec.Unchanged(go)) return false;
        if (!_parked.TryGetValue(rec.Template, out var stack)) _parked[rec.Template] = stack = new Stack<RecycleRecord>();
        if (stack.Count >= MaxParkedPerTemplate) return false;
        _world.Park(rec);
        stack.Push(rec);
        return true;
    }

    /// <summary>A parked copy of the template made fresh again, or null.</summary>
    internal GameObject? TryTake(Template t)
    {
        if (!_parked.TryGetValue(t, out var stack) || stack.Count == 0) return null;
        var rec = stack.Pop();
        _world.Revive(rec);
        Reused++;
        return rec.Objects[0];
    }

    /// <summary>Forgets every parked copy for good (a scene load).</summary>
    internal void DropAll()
    {
        foreach (var stack in _parked.Values)
            foreach (var rec in stack) _world.Drop(rec);
        _parked.Clear();
    }
}

/// <summary>One copy of a recycled template: its objects and components in tree order, and their values as built.</summary>
internal sealed class RecycleRecord
{
    public readonly Template Template;
    public GameObject[] Objects = Array.Empty<GameObject>();
    public int[] Parents = Array.Empty<int>();
    public ObjectState[] States = Array.Empty<ObjectState>();
    public Component[] Components = Array.Empty<Component>();
    public int[] FirstComponent = Array.Empty<int>();
    public Component?[] Snapshots = Array.Empty<Component?>();
    public readonly List<(Object obj, float delay)> TimedDestroys = new(1);
    /// <summary>Physics bodies kept while parked (the physics world's, opaque here).</summary>
    public readonly List<object> ParkedBodies = new(2);
    public int ParkedAtCompaction = -1;

    public struct ObjectState
    {
        public string Name, Tag;
        public int Layer;
        public bool ActiveSelf, IsStatic;
        public Vector3 LocalPosition, LocalScale;
        public Quaternion LocalRotation;
    }

    public RecycleRecord(Template t) { Template = t; }

    public void Capture(GameObject root)
    {
        var objects = new List<GameObject>();
        var parents = new List<int>();
        Walk(root, -1, objects, parents);
        Objects = objects.ToArray();
        Parents = parents.ToArray();
        States = new ObjectState[Objects.Length];
        FirstComponent = new int[Objects.Length + 1];
        var comps = new List<Component>();
        for (int i = 0; i < Objects.Length; i++)
        {
            var g = Objects[i];
            var t = g._transform;
            States[i] = new ObjectState
            {
                Name = g.name, Tag = g._tag, Layer = g.layer, ActiveSelf = g._activeSelf, IsStatic = g.isStatic,
                LocalPosition = t._localPosition, LocalRotation = t._localRotation, LocalScale = t._localScale,
            };
            FirstComponent[i] = comps.Count;
            comps.AddRange(g._components);
        }
        FirstComponent[Objects.Length] = comps.Count;
        Components = comps.ToArray();
        Snapshots = new Component?[Components.Length];
        for (int i = 0; i < Components.Length; i++)
        {
            if (Components[i] is Transform) continue;
            Snapshots[i] = FieldCopier.Clone(Components[i]);
            FieldCopier.Prepare(Components[i].GetType());   // made now, not on the first reuse in play
        }
    }

    private static void Walk(GameObject g, int parent, List<GameObject> into, List<int> parents)
    {
        int me = into.Count;
        into.Add(g);
        parents.Add(parent);
        foreach (var child in g._transform._children) Walk(child.gameObject, me, into, parents);
    }

    /// <summary>The tree still has exactly the objects and components it was built with.</summary>
    public bool Unchanged(GameObject root)
    {
        if (!ReferenceEquals(Objects[0], root)) return false;
        for (int i = 0; i < Objects.Length; i++)
        {
            var g = Objects[i];
            if (g._destroyed) return false;
            if (i > 0 && !ReferenceEquals(g._transform._parent, Objects[Parents[i]]._transform)) return false;
            int first = FirstComponent[i], count = FirstComponent[i + 1] - first;
            var comps = g._components;
            if (comps.Count != count) return false;
            for (int k = 0; k < count; k++)
                if (!ReferenceEquals(comps[k], Components[first + k]) || comps[k]._destroyed) return false;
            int kids = 0;
            for (int j = i + 1; j < Objects.Length; j++) if (Parents[j] == i) kids++;
            if (g._transform._children.Count != kids) return false;
        }
        return true;
    }
}

/// <summary>Copies every field of a component from its snapshot, without reflection at run time.</summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> Copiers = new();
    private static readonly Func<object, object> CloneOf = MakeClone();

    /// <summary>A copy of the component's fields as they are now; its lists are copies too.</summary>
    public static Component Clone(Component c)
    {
        var copy = (Component)CloneOf(c);
        foreach (var f in ListFields(c.GetType()))
            if (f.GetValue(c) is System.Collections.IEnumerable items)
                f.SetValue(copy, Activator.CreateInstance(f.FieldType, items));
        return copy;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Lists = new();

    private static FieldInfo[] ListFields(Type type) => Lists.GetOrAdd(type, static t =>
    {
        var found = new List<FieldInfo>();
        foreach (var f in AllFields(t))
            if (!Skipped(f) && IsList(f.FieldType)) found.Add(f);
        return found.ToArray();
    });

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>The list gets the snapshot's items back, in the same list object (no allocation once it is big enough).</summary>
    private static void RestoreList<T>(ref List<T>? live, List<T>? saved)
    {
        if (saved is null) { live = null; return; }
        if (live is null || ReferenceEquals(live, saved)) { live = new List<T>(saved); return; }
        live.Clear();
        live.AddRange(saved);
    }

    private static readonly MethodInfo RestoreListMethod = typeof(FieldCopier).GetMethod(nameof(RestoreList), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Puts the snapshot's values back into the live component (engine links excepted).</summary>
    public static void Restore(Component live, Component snapshot) => Copiers.GetOrAdd(live.GetType(), Make)(live, snapshot);

    public static void Prepare(Type type) => Copiers.GetOrAdd(type, Make);

    private static Func<object, object> MakeClone()
    {
        var m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var dm = new DynamicMethod("clone", typeof(object), new[] { typeof(object) }, typeof(FieldCopier).Module, true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, m);
        il.Emit(OpCodes.Ret);
        return (Func<object, object>)dm.CreateDelegate(typeof(Func<object, object>));
    }

    /// <summary>Fields the engine sets itself on wake and removal: never copied.</summary>
    private static bool Skipped(FieldInfo f)
    {
        var d = f.DeclaringType;
        if (d == typeof(Object) || d == typeof(Component)) return true;
        if (d == typeof(Behaviour)) return f.Name != nameof(Behaviour._enabled);
        return f.IsDefined(typeof(KeptWhenReusedAttribute), false);
    }

    private static Action<object, object> Make(Type type)
    {
        var dm = new DynamicMethod("restore_" + type.Name, null, new[] { typeof(object), typeof(object) }, typeof(FieldCopier).Module, true);
        var il = dm.GetILGenerator();
        foreach (var f in AllFields(type))
        {
            if (Skipped(f)) continue;
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            if (IsList(f.FieldType))
            {
                il.Emit(OpCodes.Ldflda, f);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Call, RestoreListMethod.MakeGenericMethod(f.FieldType.GetGenericArguments()[0]));
                continue;
            }
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object>)dm.CreateDelegate(typeof(Action<object, object>));
    }
}
