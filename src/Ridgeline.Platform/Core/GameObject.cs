/*
 * Models one thing in the world as a component list plus cached state for activity, tag, layer and
 * scene. Construction attaches a transform and registers the object with its world; later changes
 * to activity, tag and components are reported to that world. Hierarchy queries and upward or
 * downward messages follow the transform's parent and child links, while MessageCache finds and
 * calls the receiving methods. Lookups test the destroyed flag themselves, because type patterns
 * bypass the overloaded null comparison in Object. The static finders ask whichever world is
 * current at the call.
 */
using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>An object in the world: a name, a tag, a layer, a transform and its components.</summary>
public sealed class GameObject : Object
{
    internal const string DefaultName = "New Game Object";
    /// <summary>
    /// The constructor puts the transform in slot 0. Destroyed entries can still be present, so
    /// readers check _destroyed on each one.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal Transform _transform;
    internal readonly World _world;
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached result of _activeSelf combined with the parent's own cached value, so a query needn't
    /// climb the ancestors.
    /// </summary>
    internal bool _activeInHierarchy;
    internal bool _persistent;
    internal string _tag = "Untagged";
    internal string _sceneName;
    /// <summary>Set on the root of a copy of a recycled template: what it was built as.</summary>
    internal RecycleRecord? _recycle;
    private int _layer;

    public GameObject() : this(DefaultName) { }

    public GameObject(string name)
    {
        // The world comes first because the scene name is read from it. Registration comes last,
        // so the world receives an object that already has its name, transform and active flag.
        _world = World.Current;
        this.name = name;
        _sceneName = _world.Scenes.ActiveSceneName;
        _transform = new Transform { _gameObject = this };
        _components.Add(_transform);
        _activeInHierarchy = true;
        _world.Register(this);
    }

    /// <summary>
    /// Components are added in argument order, after the object is registered.
    /// </summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public Transform transform => _transform;
    public GameObject gameObject => this;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool isStatic { get; set; }
    public Scene scene => new(_persistent ? "DontDestroyOnLoad" : _sceneName);
    public World world => _world;

    public int layer
    {
        get => _layer;
        // The range check throws before the assignment, so a rejected value such as 32 leaves the
        // old layer in place.
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public string tag
    {
        get => _tag;
        set
        {
            // Null and empty become "Untagged" before the comparison, so clearing an untagged
            // object's tag returns early.
            value = string.IsNullOrEmpty(value) ? "Untagged" : value;
            if (value == _tag) return;
            // The world's tag index needs both tags to move the object, so this runs while _tag
            // still holds the old one.
            _world.Tags.Move(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        bool parentActive = _transform._parent is null || _transform._parent.gameObject._activeInHierarchy;
        // The object's own flag is stored even when an ancestor is inactive. SetActive(true) under
        // an inactive parent sets activeSelf to true but passes false here; OnParentChanged can
        // activate the object later if it moves to an active parent.
        _world.SetHierarchyActive(this, value && parentActive);
    }

    internal void OnParentChanged()
    {
        // Reparenting leaves _activeSelf alone and recomputes only the combined state. The world
        // is called only if that state differs, so moving between two active parents triggers
        // nothing.
        bool parentActive = _transform._parent is null || _transform._parent.gameObject._activeInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now != _activeInHierarchy) _world.SetHierarchyActive(this, now);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        // Needs a public parameterless constructor; without one, CreateInstance throws.
        var c = (Component)Activator.CreateInstance(type)!;
        if (c is Transform t)
        {
            // a specialised transform (UI rect) takes the place of the plain one
            var old = _transform;
            // The new transform gets its owner before taking over from the old one, then fills the
            // same list slot, so component order is kept. The old one is marked destroyed, so
            // references still held to it compare equal to null. This path returns without calling
            // OnComponentAdded.
            t._gameObject = this;
            t.TakeOver(old);
            _components[_components.IndexOf(old)] = t;
            _transform = t;
            old._gameObject = null;
            old._destroyed = true;
            return t;
        }
        // Owner and list entry are set before the world is told, so it sees an attached component.
        c._gameObject = this;
        _components.Add(c);
        _world.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Matches by type pattern, so a base class or interface works as T; the earliest live match in
    /// list order wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        // A plain reference test is enough, since GetComponent skips destroyed components.
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components) if (c is T t && !c._destroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth first: this object, then each child's whole subtree before the next sibling.
    /// An inactive object ends its branch unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _transform._children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        // Recursion goes through a local function because this method clears the list; calling
        // itself for each child would wipe earlier results.
        Collect(this, includeInactive, results);

        static void Collect(GameObject g, bool inactive, List<T> into)
        {
            if (!inactive && !g._activeInHierarchy) return;
            foreach (var c in g._components) if (c is T t && !c._destroyed) into.Add(t);
            foreach (var child in g._transform._children) Collect(child.gameObject, inactive, into);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t._parent)
        {
            // Skips an inactive object but keeps climbing, because its ancestors may still be
            // active.
            if (!includeInactive && !t.gameObject._activeInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>Calls every method of that name (no parameter or one) on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        // An inactive object counts as zero receivers, so RequireReceiver logs an error even if a
        // matching method exists. A method that throws still counts as one.
        int n = _activeInHierarchy ? MessageCache.Deliver(this, methodName, value) : 0;
        if (n == 0 && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!");
    }

    /// <summary>
    /// Without this overload, an options value passed second would bind to the object parameter and
    /// be sent as the message's argument.
    /// </summary>
    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        int n = Broadcast(this, methodName, value);
        if (n == 0 && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {methodName} has no receiver!");

        static int Broadcast(GameObject g, string m, object? v)
        {
            // Stops the whole branch at an inactive object, unlike SendMessageUpwards, which
            // passes over one and continues.
            if (!g._activeInHierarchy) return 0;
            int count = MessageCache.Deliver(g, m, v);
            var kids = g._transform._children;
            for (int i = 0; i < kids.Count; i++) count += Broadcast(kids[i].gameObject, m, v);
            return count;
        }
    }

    /// <summary>Sends the message to this object and every ancestor.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        int n = 0;
        // The parent is read after delivery, so if a receiver reparents the object, the climb
        // follows the new parent.
        for (var t = _transform; t is not null; t = t._parent)
            if (t.gameObject._activeInHierarchy) n += MessageCache.Deliver(t.gameObject, methodName, value);
        if (n == 0 && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessageUpwards {methodName} has no receiver!");
    }

    // ---- finding ----

    /// <summary>The first active object with that name (not a per-frame call: it scans).</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    /// <summary>An active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.Tags.FindFirstActive(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.Tags.FindFirstActive(tag);

    /// <summary>Every active object with the tag.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        World.Current.Tags.FindAllActive(tag, list);
        return list.ToArray();
    }

    /// <summary>Every active object with the tag, into a list the caller reuses.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        // Earlier contents are dropped, so the list holds only this query's matches.
        results.Clear();
        World.Current.Tags.FindAllActive(tag, results);
    }

    public static GameObject CreatePrimitive(PrimitiveType type) => World.Current.CreatePrimitive(type);
}

/// <summary>
/// RequireReceiver is the zero value, so default(SendMessageOptions) differs from the
/// DontRequireReceiver that the message methods use when the argument is omitted.
/// </summary>
public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }
