using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ridgeline.Platform;

[Flags]
internal enum Hooks
{
    None = 0,
    Awake = 1, OnEnable = 2, Start = 4, Update = 8, LateUpdate = 16, FixedUpdate = 32,
    OnDisable = 64, OnDestroy = 128, OnTriggerEnter = 256, OnTriggerExit = 512,
    OnCollisionEnter = 1024, OnCollisionExit = 2048, OnApplicationQuit = 4096, OnGUI = 8192,
    OnTriggerStay = 16384,
}

/// <summary>
/// A scripted component. Override the hooks you need; the world calls them in this order: Awake and
/// OnEnable when the object becomes active for the first time, Start before the first Update, then
/// every frame FixedUpdate (zero or more times), Update and LateUpdate; OnDisable and OnDestroy at the
/// end. An exception thrown by a hook is logged with the object's name and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, Hooks> HookCache = new();
    internal readonly Hooks _hooks;
    internal bool _enabled = true;
    internal bool _started;
    internal bool _enabledCalled;   // OnEnable has run and OnDisable has not
    internal bool _startQueued;

    protected Behaviour()
    {
        _hooks = HookCache.GetOrAdd(GetType(), FindHooks);
        MessageCache.Prepare(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.activeInHierarchy && !_destroyed;

    internal bool Has(Hooks h) => (_hooks & h) != 0;

    // ---- hooks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Immediate-mode debug drawing, once per frame after LateUpdate.</summary>
    protected internal virtual void OnGUI() { }

    private static Hooks FindHooks(Type t)
    {
        Hooks h = Hooks.None;
        foreach (Hooks flag in Enum.GetValues<Hooks>())
        {
            if (flag == Hooks.None) continue;
            var m = t.GetMethod(flag.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m is not null && m.DeclaringType != typeof(Behaviour)) h |= flag;
        }
        return h;
    }

    // ---- delayed calls ----

    /// <summary>Calls the named method of this behaviour after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => World.Current.Scheduler.AddInvoke(this, methodName, time, -1f);
    public void InvokeRepeating(string methodName, float time, float repeatRate) => World.Current.Scheduler.AddInvoke(this, methodName, time, repeatRate);
    public void CancelInvoke() => World.Current.Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => World.Current.Scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking() => World.Current.Scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => World.Current.Scheduler.IsInvoking(this, methodName);

    // ---- timed routines ----

    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Scheduler.StartCoroutine(this, routine, null);

    public Coroutine StartCoroutine(string methodName, object? value = null)
    {
        var routine = MessageCache.InvokeRoutine(this, methodName, value);
        if (routine is null)
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: no such routine on {GetType().Name} of {name}");
            return Coroutine.Finished(this);
        }
        return World.Current.Scheduler.StartCoroutine(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine) { if (routine is not null) World.Current.Scheduler.Stop(routine); }
    public void StopCoroutine(IEnumerator? routine) { if (routine is not null) World.Current.Scheduler.Stop(this, routine); }
    public void StopCoroutine(string methodName) => World.Current.Scheduler.Stop(this, methodName);
    public void StopAllCoroutines() => World.Current.Scheduler.StopAll(this);

    // ---- engine-style shortcuts used all over the game code ----
    public static void print(object? message) => Debug.Log(message);
}
