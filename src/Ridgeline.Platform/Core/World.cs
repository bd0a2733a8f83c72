/*
 * Runs one game world frame by frame. Step moves the clock, runs the due physics steps, then
 * starts, updates, delayed calls, routines, late updates and GUI hooks, and leaves queued removals
 * and scene switches to the end of the frame. Components enter through OnComponentAdded, wait in a
 * wake queue while a build is open, and are then put by Wake into the hook lists and by Enable
 * into the start queue. Removal first sets _destroyed and Compact later drops the flagged entries,
 * so loops over the shared lists test that flag. Exceptions thrown by behaviour hooks are caught
 * and logged, and the frame goes on.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace Ridgeline.Platform;

/// <summary>A service of the world that takes part in the frame (physics, animation, audio, UI).</summary>
public interface IWorldSystem
{
    /// <summary>One physics step, after every behaviour's FixedUpdate.</summary>
    void FixedStep(float dt) { }
    /// <summary>After Update, delayed calls and routines; before LateUpdate (animation, navigation).</summary>
    void AfterUpdate(float dt) { }
    /// <summary>After LateUpdate: the frame's final state (UI layout, sound).</summary>
    void AfterLateUpdate(float dt) { }
    /// <summary>A scene's objects have just been removed.</summary>
    void OnSceneUnloaded() { }
}

public sealed class WorldOptions
{
    /// <summary>Folder of prefs.json and the log; a temporary folder when not set.</summary>
    public string? DataDir;
    /// <summary>
    /// Worlds made with the same seed hand the same value to their RandomSource, so the default
    /// does not vary from run to run.
    /// </summary>
    public int Seed = 1;
    public bool DevelopmentBuild;
    public bool LogToConsole = true;
}

/// <summary>
/// One running game: its objects, clock, random source, scenes, services and saved preferences.
/// The static engine-style APIs (Time, GameObject.Find, Random, PlayerPrefs...) read the world that
/// is current on the calling thread, so tests can run worlds side by side.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>
    /// Each thread has its own slot, which starts as null: a world built on one thread is not
    /// current on another until MakeCurrent is called there.
    /// </summary>
    [ThreadStatic] private static World? _current;

    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread");
    /// <summary>
    /// For callers that must cope without a world, such as ReportException, where Current would
    /// throw.
    /// </summary>
    public static World? CurrentOrNull => _current;

    public readonly GameClock Time = new();
    public readonly RandomSource Random;
    public readonly LogSink Log = new();
    public readonly Scheduler Scheduler;
    public readonly SceneState Scenes = new();
    /// <summary>Parked copies of recycled templates, taken back by the next Instantiate.</summary>
    public readonly Recycler Recycler;
    internal readonly TagIndex Tags = new();
    /// <summary>When set, who allocates is counted per hook, system and template (diagnostics).</summary>
    public AllocationProfile? Allocations;
    public bool IsDevelopmentBuild;
    /// <summary>
    /// When set, a scene load collects the managed heap once the old scene is gone and before the new
    /// one is built: what the old scene and its loading left behind is given back before the new scene
    /// is made, so the two never add up (the game's host sets it; tests, which switch scenes by the
    /// hundred, leave it off).
    /// </summary>
    public bool CollectBetweenScenes;
    /// <summary>
    /// The network state this world sees; null asks the operating system. A world starts offline,
    /// so only the game's host (which sets null unless --offline) ever reaches the network.
    /// </summary>
    public NetworkReachability? Reachability = NetworkReachability.NotReachable;
    public bool QuitRequested { get; private set; }
    public int QuitCode { get; private set; }
    public string DataDir { get; }
    /// <summary>
    /// True only when the constructor made up the folder name; Dispose deletes the folder only
    /// then, so a folder given by the caller is kept.
    /// </summary>
    private readonly bool _tempDataDir;
    /// <summary>
    /// Stays null until Prefs is first read, which is why the saves below use ?. and a world that
    /// never touched its preferences writes none.
    /// </summary>
    private PrefsStore? _prefs;

    /// <summary>
    /// Kept in order of registration, which decides which object the searches return first.
    /// Destroyed objects stay in it until Compact.
    /// </summary>
    private readonly List<GameObject> _objects = new(1024);
    /// <summary>
    /// The four hook lists are joined in Wake and left only in Compact. Disabled or inactive
    /// behaviours keep their place, and RunHook passes over them.
    /// </summary>
    private readonly List<Behaviour> _updaters = new(1024);
    private readonly List<Behaviour> _lateUpdaters = new(256);
    private readonly List<Behaviour> _fixedUpdaters = new(256);
    private readonly List<Behaviour> _guiDrawers = new(16);
    /// <summary>
    /// Behaviours that were enabled but have not had Start yet. One that is switched off before its
    /// turn waits here until it is active again.
    /// </summary>
    private readonly List<Behaviour> _startQueue = new(256);
    private readonly List<Object> _destroyQueue = new(64);
    /// <summary>
    /// The due value is a Time.time value, so the wait follows the scaled clock: with timeScale at
    /// 0 nothing falls due.
    /// </summary>
    private readonly List<(Object obj, float due)> _timedDestroys = new(64);
    private readonly List<Component> _wakeQueue = new(256);
    private readonly List<IWorldSystem> _systems = new();
    private readonly Dictionary<Type, IWorldSystem> _systemsByType = new();
    /// <summary>
    /// Number of builds open inside one another; components wake at once only while it is 0.
    /// </summary>
    private int _buildDepth;
    /// <summary>
    /// Counts the runs of Compact, so that Revive can tell whether a parked copy has already left
    /// the lists.
    /// </summary>
    private int _compactions;
    /// <summary>
    /// Set while SwitchScene clears the old scene, to make DestroyNow really destroy recycled
    /// copies and not park them.
    /// </summary>
    private bool _unloading;
    private bool _objectsDirty;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Random = new RandomSource(options.Seed);
        Scheduler = new Scheduler(this);
        Recycler = new Recycler(this);
        IsDevelopmentBuild = options.DevelopmentBuild;
        Log.ToConsole = options.LogToConsole;
        if (options.DataDir is null)
        {
            DataDir = Path.Combine(Path.GetTempPath(), "ridgeline-world-" + Guid.NewGuid().ToString("N"));
            _tempDataDir = true;
        }
        else DataDir = Path.GetFullPath(options.DataDir);
        // A new world takes over the constructing thread at once, replacing whichever world was
        // current there.
        _current = this;
    }

    /// <summary>Makes this world the one the static APIs use on this thread.</summary>
    public World MakeCurrent() { _current = this; return this; }

    /// <summary>The saved preferences, opened on first use from the data folder.</summary>
    public PrefsStore Prefs
    {
        get
        {
            if (_prefs is null)
            {
                var w = this;
                _prefs = new PrefsStore(DataFolder.PrefsPath(DataDir), line => w.Log.Write(LogType.Warning, line, w.Time.frameCount));
            }
            return _prefs;
        }
    }

    /// <summary>
    /// Includes objects destroyed since the last Compact, so it can be higher than the number still
    /// alive.
    /// </summary>
    public int ObjectCount => _objects.Count;
    /// <summary>
    /// This is the live list and not a copy: it changes as objects are made and compacted, and
    /// entries may already be destroyed.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    // ---- services ----

    /// <summary>The world's service of that kind, created on first use.</summary>
    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        // Systems are kept in the order of their first request, and that is the order in which
        // Step calls them.
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _systemsByType[typeof(T)] = created;
        _systems.Add(created);
        return created;
    }

    /// <summary>
    /// Unlike GetSystem, this never creates the service; null means nobody has asked for it yet.
    /// </summary>
    public T? FindSystem<T>() where T : class, IWorldSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realDeltaTime"/> seconds of real time.</summary>
    public void Step(float realDeltaTime)
    {
        MakeCurrent();
        var t = Time;
        // A negative or NaN time counts as zero: the frame still runs and is counted, but no clock
        // moves, and NaN cannot spread into the running totals.
        if (realDeltaTime < 0f || float.IsNaN(realDeltaTime)) realDeltaTime = 0f;
        t.frameCount++;
        t.unscaledDeltaTime = realDeltaTime;
        t.unscaledTime += realDeltaTime;
        t.realtimeSinceStartup += realDeltaTime;
        // The cap comes before the scale. With maximumDeltaTime at 0.1 and timeScale at 2, a frame
        // of 0.5 s gives a deltaTime of 0.2, while unscaledDeltaTime stays 0.5.
        t.deltaTime = MathF.Min(realDeltaTime, t.maximumDeltaTime) * t.timeScale;

        // physics steps from the scaled clock
        t.fixedAccumulator += t.deltaTime;
        int steps = 0;
        // Takes out as many whole steps as have built up and carries the rest over: 0.05 in the
        // accumulator with steps of 0.02 gives two steps and leaves 0.01. The small tolerance lets
        // a step run when rounding left the sum a hair short. At most 16 steps run, so a long
        // backlog cannot hold up the frame.
        while (t.fixedAccumulator >= t.fixedDeltaTime - 1e-7f && steps < 16)
        {
            t.fixedAccumulator -= t.fixedDeltaTime;
            t.fixedTime += t.fixedDeltaTime;
            steps++;
            t.inFixedTimeStep = true;
            try
            {
                // Repeated in each step, so that a behaviour made in an earlier step has its Start
                // before its first FixedUpdate.
                RunStarts();
                RunHook(_fixedUpdaters, Hooks.FixedUpdate);
                for (int i = 0; i < _systems.Count; i++)
                {
                    Allocations?.Begin();
                    try { _systems[i].FixedStep(t.fixedDeltaTime); }
                    catch (Exception e) { Log.Write(LogType.Exception, $"{_systems[i].GetType().Name}.FixedStep: {e}", t.frameCount); }
                    Allocations?.End(_systems[i].GetType(), "FixedStep");
                }
                Allocations?.Begin();
                Scheduler.ResumeFixed();
                Allocations?.End(typeof(Scheduler), "fixed-step routines");
            }
            finally { t.inFixedTimeStep = false; }
        }
        // When the limit was reached the remaining backlog is thrown away; carried over, it would
        // make the following frames run extra steps too.
        if (steps == 16) t.fixedAccumulator = 0f;
        t.time += t.deltaTime;
        // Runs once the time has moved on but before Update. Objects that are due are only queued
        // here, so they still take part in this frame and go in EndOfFrame.
        RunTimedDestroys();

        // Read once, so that the Begin and End calls below reach the same profile even if a hook
        // sets or clears Allocations in between.
        var prof = Allocations;
        RunStarts();
        RunHook(_updaters, Hooks.Update);
        prof?.Begin();
        Scheduler.RunInvokes();
        prof?.End(typeof(Scheduler), "delayed calls");
        prof?.Begin();
        Scheduler.ResumeRoutines();
        prof?.End(typeof(Scheduler), "routines");
        for (int i = 0; i < _systems.Count; i++)
        {
            prof?.Begin();
            try { _systems[i].AfterUpdate(t.deltaTime); }
            catch (Exception e) { Log.Write(LogType.Exception, $"{_systems[i].GetType().Name}.AfterUpdate: {e}", t.frameCount); }
            prof?.End(_systems[i].GetType(), "AfterUpdate");
        }
        RunHook(_lateUpdaters, Hooks.LateUpdate);
        for (int i = 0; i < _systems.Count; i++)
        {
            prof?.Begin();
            try { _systems[i].AfterLateUpdate(t.deltaTime); }
            catch (Exception e) { Log.Write(LogType.Exception, $"{_systems[i].GetType().Name}.AfterLateUpdate: {e}", t.frameCount); }
            prof?.End(_systems[i].GetType(), "AfterLateUpdate");
        }
        RunHook(_guiDrawers, Hooks.OnGUI);
        prof?.Begin();
        // Routines waiting for the end of the frame resume before the removals, so they can still
        // reach objects destroyed during this frame.
        Scheduler.ResumeEndOfFrame();
        EndOfFrame();
        prof?.End(typeof(World), "end of frame");
    }

    /// <summary>
    /// Gives each queued behaviour its single Start, in the order they were first enabled. It runs
    /// before the fixed and update hooks because RunHook ignores a behaviour that is not marked as
    /// started.
    /// </summary>
    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        for (int i = 0; i < _startQueue.Count; i++)   // Start may add more: they run in this pass
        {
            var b = _startQueue[i];
            if (b._destroyed || b._started || !b.isActiveAndEnabled) continue;
            // Marked before the call, so a Start that throws is not tried again. Behaviours
            // without a Start hook are marked as well, or they would never get an Update.
            b._started = true;
            if (!b.Has(Hooks.Start)) continue;
            Allocations?.Begin();
            try { b.Start(); }
            catch (Exception e) { ReportException(b, "Start", e); }
            Allocations?.End(b.GetType(), "Start");
        }
        // Entries that were inactive or disabled stay queued, and _startQueued stays set on them,
        // so enabling them again adds no second entry.
        _startQueue.RemoveAll(static b => b._started || b._destroyed);
    }

    private void RunHook(List<Behaviour> list, Hooks hook)
    {
        int count = list.Count;   // behaviours added during the pass start next frame
        var prof = Allocations;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // The _started test also covers a behaviour woken during Update: it may already be in
            // the late list when that pass begins, but it gets no LateUpdate until its Start has
            // run in a later frame.
            if (!b._started || b._destroyed || !b._enabled || !b._gameObject!._activeInHierarchy) continue;
            prof?.Begin();
            try
            {
                switch (hook)
                {
                    case Hooks.Update: b.Update(); break;
                    case Hooks.LateUpdate: b.LateUpdate(); break;
                    case Hooks.FixedUpdate: b.FixedUpdate(); break;
                    case Hooks.OnGUI: b.OnGUI(); break;
                }
            }
            catch (Exception e) { ReportException(b, hook.ToString(), e); }
            // A hook is a single bit, and its position is the index of the name: a hook of value 8
            // has Log2 of 3 and uses HookNames[3].
            prof?.End(b.GetType(), HookNames[(int)System.Numerics.BitOperations.Log2((uint)hook)]);
        }
    }

    private static readonly string[] HookNames = BuildHookNames();

    /// <summary>
    /// Makes one entry for each of the 32 bits. A bit that no hook uses yields its number as text,
    /// which does no harm as it is not looked up.
    /// </summary>
    private static string[] BuildHookNames()
    {
        var names = new string[32];
        for (int i = 0; i < 32; i++) names[i] = ((Hooks)(1 << i)).ToString();
        return names;
    }

    /// <summary>
    /// Order matters here: queued removals run first, then the lists are compacted, and only then
    /// may a new scene replace the old one. Preferences changed by any of these steps are flushed
    /// last.
    /// </summary>
    private void EndOfFrame()
    {
        // Count is read again on each turn, so objects that an OnDestroy hook queues are removed
        // in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_objectsDirty) Compact();

        if (Scenes.PendingLoad is { } pending)
        {
            // Cleared before the switch, so a load requested while the new scene builds is kept
            // for the end of the next frame and not wiped out.
            Scenes.PendingLoad = null;
            SwitchScene(pending);
        }
        AdvanceAsyncLoads();
        _prefs?.FlushIfDirty();
    }

    /// <summary>
    /// Only the oldest load advances; the others wait their turn. With AsyncProgressPerFrame at
    /// 0.45, a load at 0 reaches 0.9 on the second call.
    /// </summary>
    private void AdvanceAsyncLoads()
    {
        var loads = Scenes.AsyncLoads;
        if (loads.Count == 0) return;
        var op = loads[0];
        // a load reports progress from the frame after it was asked for
        op._progress = MathF.Min(0.9f, op._progress + Scenes.AsyncProgressPerFrame);
        // Progress rests at 0.9 until activation is allowed. The load leaves the list before the
        // switch and is completed only after the scene has been built.
        if (op._progress >= 0.9f && op.allowSceneActivation)
        {
            loads.RemoveAt(0);
            SwitchScene(op.SceneName);
            op.Complete();
        }
    }

    /// <summary>
    /// Drops flagged entries while keeping the order of the others, so hooks go on running in the
    /// same sequence. The start queue is not touched, as RunStarts cleans it itself.
    /// </summary>
    private void Compact()
    {
        _objects.RemoveAll(static g => g._destroyed);
        _updaters.RemoveAll(static b => b._destroyed);
        _lateUpdaters.RemoveAll(static b => b._destroyed);
        _fixedUpdaters.RemoveAll(static b => b._destroyed);
        _guiDrawers.RemoveAll(static b => b._destroyed);
        _objectsDirty = false;
        _compactions++;
    }

    // ---- scenes ----

    /// <summary>Builds the named scene now, replacing every object that does not survive loads.</summary>
    public void SwitchScene(string name)
    {
        MakeCurrent();
        // Looked up before anything is removed, so an unknown name leaves the running scene as it
        // was.
        var build = SceneRegistry.Get(name);
        if (build is null)
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded: no scene of that name exists");
            return;
        }
        // development builds log where the time of every load went
        bool timed = IsDevelopmentBuild && !LoadTimings.Active;
        // Skipped when a measurement is already active, so a load inside another one adds to the
        // outer timings and does not restart them.
        if (timed) LoadTimings.Begin();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _prefs?.Save();
        // Parked copies are given up before the old scene is removed, so none of them is revived
        // in the new scene.
        Recycler.DropAll();
        _unloading = true;
        try
        {
            using (LoadTimings.Measure("unload"))
            {
                // An index loop that reads Count again, because hooks run by the removal may
                // register further objects, which must go as well.
                for (int i = 0; i < _objects.Count; i++)
                {
                    var g = _objects[i];
                    // Only roots are tested, as DestroyTree takes the children along. So the
                    // root's flag decides for the whole tree: a persistent child of an ordinary
                    // root is removed with it.
                    if (!g._destroyed && g._transform._parent is null && !g._persistent) DestroyNow(g);
                }
                // Timers of surviving objects are kept and still fire in the new scene.
                for (int i = _timedDestroys.Count - 1; i >= 0; i--)
                    if (_timedDestroys[i].obj._destroyed) _timedDestroys.RemoveAt(i);
                // Done before the systems are told, so that they find no removed object in the
                // world's lists.
                Compact();
                foreach (var s in _systems)
                {
                    try { s.OnSceneUnloaded(); }
                    catch (Exception e) { Log.Write(LogType.Exception, $"{s.GetType().Name}.OnSceneUnloaded: {e}", Time.frameCount); }
                }
            }
        }
        finally { _unloading = false; }
        if (CollectBetweenScenes)
            using (LoadTimings.Measure("collect"))
            {
                // The runtime puts this setting back to its default after the next blocking full
                // collection, so it has to be set before each one.
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        // Set before the recipe runs, because Revive stamps this name on the recycled copies it
        // brings back.
        Scenes.ActiveSceneName = name;
        Scenes.LoadCount++;
        // Holds back every Awake until the recipe is done, so hooks can find objects that were
        // created after their own.
        BeginBuild();
        try
        {
            using (LoadTimings.Measure("recipe")) build();
        }
        catch (Exception e) { Log.Write(LogType.Exception, $"Scene '{name}' failed while building: {e}", Time.frameCount); }
        finally
        {
            // Runs even when the recipe threw: the build depth must come back down, and whatever
            // was built up to then is woken.
            using (LoadTimings.Measure("wake")) EndBuild();
        }
        MakeRoom();
        // Handlers run after the scene's Awake and OnEnable hooks; Start follows at the next
        // RunStarts.
        SceneManager.RaiseLoaded(new Scene(name));
        if (timed)
        {
            LoadTimings.End();
            double ms = (System.Diagnostics.Stopwatch.GetTimestamp() - started) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            Debug.Log($"scene '{name}' built in {ms:0} ms:\n{LoadTimings.Format()}");
        }
    }

    // ---- objects ----

    internal void Register(GameObject go)
    {
        // Registration fills both the list and the tag index. Destroying or parking takes the
        // object out of the index at once, but out of the list only at the next Compact.
        _objects.Add(go);
        Tags.Add(go, go._tag);
    }

    /// <summary>
    /// Returns the first active object of that name, or null. A path is split once:
    /// "/Base/Turret/Barrel" looks for an active object "Base" anywhere in the world, not only
    /// among the roots, and then asks its transform for "Turret/Barrel".
    /// </summary>
    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            var root = FindByName(parts[0]);
            return root?.transform.Find(parts[1])?.gameObject;
        }
        foreach (var g in _objects) if (!g._destroyed && g._activeInHierarchy && g.name == name) return g;
        return null;
    }

    /// <summary>
    /// Returns the first match in order of registration. T may also be an interface. With
    /// includeInactive, disabled behaviours count as well as those on inactive objects; other
    /// components have no enabled state to test.
    /// </summary>
    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var g in _objects)
        {
            if (g._destroyed || (!includeInactive && !g._activeInHierarchy)) continue;
            foreach (var c in g._components)
            {
                if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b._enabled)) return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Uses the same test as FindObjectOfType, but adds every match to the caller's list without
    /// clearing it first.
    /// </summary>
    internal void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var g in _objects)
        {
            if (g._destroyed || (!includeInactive && !g._activeInHierarchy)) continue;
            foreach (var c in g._components)
                if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b._enabled)) into.Add(t);
        }
    }

    internal GameObject CreatePrimitive(PrimitiveType type) => Primitives.Create(type);

    /// <summary>While a recipe runs, new components wait to wake until the whole tree exists.</summary>
    public void BeginBuild() => _buildDepth++;

    /// <summary>
    /// Closes one build; only the outermost call wakes the queue. If an Awake opens and closes a
    /// build of its own, that inner call wakes everything queued and clears the list. With A and B
    /// queued and A building C, the inner pass skips A, wakes B and C, and the outer loop then
    /// finds an empty queue and ends.
    /// </summary>
    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Back at zero before the loop, so components that an Awake adds outside a build wake at
        // once.
        _buildDepth = 0;
        for (int i = 0; i < _wakeQueue.Count; i++)
        {
            var c = _wakeQueue[i];
            // Components on inactive objects are let go here; SetHierarchyActive wakes them when
            // their object is first switched on.
            if (c._destroyed || c._gameObject is null || !c._gameObject._activeInHierarchy) continue;
            Wake(c);
        }
        _wakeQueue.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        // Runs for each component right away, even during a build; only the waking of behaviours
        // is put off.
        try { c.OnAttached(); }
        catch (Exception e) { ReportException(c, "OnAttached", e); }
        if (c is not Behaviour) return;
        if (_buildDepth > 0) { _wakeQueue.Add(c); return; }
        if (c.gameObject._activeInHierarchy) Wake(c);
    }

    /// <summary>Awake, then OnEnable when enabled; joins the frame's hook lists.</summary>
    private void Wake(Component c)
    {
        // The _awoken flag makes a second call harmless, which matters because a component can be
        // queued more than once. It is set before Awake runs, so Awake cannot lead back into
        // itself.
        if (c._awoken || c is not Behaviour b) return;
        b._awoken = true;
        if (b.Has(Hooks.Update)) _updaters.Add(b);
        if (b.Has(Hooks.LateUpdate)) _lateUpdaters.Add(b);
        if (b.Has(Hooks.FixedUpdate)) _fixedUpdaters.Add(b);
        if (b.Has(Hooks.OnGUI)) _guiDrawers.Add(b);
        if (b.Has(Hooks.Awake))
        {
            try { b.Awake(); }
            catch (Exception e) { ReportException(b, "Awake", e); }
        }
        // Awake may have destroyed the behaviour or switched its object off. In the second case
        // OnEnable follows when the object becomes active again.
        if (b._destroyed || !b._gameObject!._activeInHierarchy) return;
        if (b._enabled) Enable(b);
    }

    /// <summary>
    /// _enabledCalled pairs the hooks: OnEnable is not repeated without an OnDisable in between.
    /// _startQueued keeps a behaviour that is switched off and on before its Start from being
    /// queued twice.
    /// </summary>
    private void Enable(Behaviour b)
    {
        if (b._enabledCalled) return;
        b._enabledCalled = true;
        if (!b._started && !b._startQueued) { b._startQueued = true; _startQueue.Add(b); }
        if (!b.Has(Hooks.OnEnable)) return;
        try { b.OnEnable(); }
        catch (Exception e) { ReportException(b, "OnEnable", e); }
    }

    /// <summary>
    /// Does nothing unless Enable came first, so the removal code can call it more than once
    /// without a second OnDisable.
    /// </summary>
    private void Disable(Behaviour b)
    {
        if (!b._enabledCalled) return;
        b._enabledCalled = false;
        if (!b.Has(Hooks.OnDisable)) return;
        try { b.OnDisable(); }
        catch (Exception e) { ReportException(b, "OnDisable", e); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake, or on an inactive object, only the _enabled field counts; Wake or
        // SetHierarchyActive reads it later.
        if (!b._awoken || b._destroyed || !b.gameObject._activeInHierarchy) return;
        if (b._enabled) Enable(b); else Disable(b);
    }

    /// <summary>
    /// Carries a change of activity down the tree, each parent before its children. The early
    /// return for an unchanged state stops the walk at branches already in that state.
    /// </summary>
    internal void SetHierarchyActive(GameObject go, bool active)
    {
        if (go._activeInHierarchy == active) return;
        go._activeInHierarchy = active;
        var comps = go._components;
        if (!active) Scheduler.StopAllOn(go);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            try { c.OnActiveChanged(active); }
            catch (Exception e) { ReportException(c, "activation", e); }
            if (c is not Behaviour b) continue;
            if (active)
            {
                // A behaviour whose object was inactive until now gets its Awake here, or waits in
                // the wake queue if a build is open.
                if (!b._awoken) { if (_buildDepth > 0) _wakeQueue.Add(b); else Wake(b); }
                else if (b._enabled) Enable(b);
            }
            else Disable(b);
            // The nested call that switched the object off has already dealt with its components
            // and children, so going on would enable them again.
            if (!go._activeInHierarchy && active) return;   // a hook switched it off again
        }
        var kids = go._transform._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].gameObject;
            // A child becomes active only if its own _activeSelf is set too; switching off reaches
            // all of them.
            SetHierarchyActive(child, active && child._activeSelf);
        }
    }

    // ---- removal ----

    internal void ScheduleDestroy(Object obj, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((obj, Time.time + delay));
            // A timer set during a build belongs to the fresh copy, so the recycler is told of it
            // and Revive can start it anew.
            if (_buildDepth > 0) Recycler.NoteTimedDestroy(obj, delay);
            return;
        }
        if (obj._destroyPending) return;
        obj._destroyPending = true;
        _destroyQueue.Add(obj);
    }

    private void RunTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        float now = Time.time;
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _timedDestroys[i];
            if (obj._destroyed) { _timedDestroys.RemoveAt(i); continue; }
            if (due > now) continue;
            _timedDestroys.RemoveAt(i);
            ScheduleDestroy(obj, 0f);
        }
    }

    internal void DestroyNow(Object obj)
    {
        // Makes repeated requests harmless, for example when a queued child has already gone with
        // its parent.
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                if (go._recycle is not null && !_unloading && Recycler.TryPark(go))
                {
                    go._transform._parent?._children.Remove(go._transform);
                    go._transform._parent = null;
                    break;
                }
                DestroyTree(go);
                // Unlinked only after the tree is torn down, so OnDestroy hooks can still reach
                // the parent. Only the top object is unlinked; the objects below keep their links.
                go._transform._parent?._children.Remove(go._transform);
                go._transform._parent = null;
                break;
            case Transform:
                Debug.LogError("Destroying a Transform is not allowed: destroy its game object instead");
                // The transform stays alive, so the pending mark that ScheduleDestroy set is taken
                // back.
                obj._destroyPending = false;
                break;
            case Component c:
                DestroyComponent(c);
                c._gameObject?._components.Remove(c);
                break;
        }
    }

    /// <summary>
    /// The object's own OnDisable hooks run first, then its children are destroyed whole, then its
    /// own OnDestroy hooks run. The object is flagged last, and Compact removes it from the lists.
    /// </summary>
    private void DestroyTree(GameObject go)
    {
        if (go._destroyed) return;
        if (go._activeInHierarchy)
        {
            foreach (var c in go._components) if (c is Behaviour b && !b._destroyed) Disable(b);
        }
        Scheduler.StopAllOn(go);
        // children first, so a parent's OnDestroy still finds what it owns gone
        var kids = go._transform._children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].gameObject);
        for (int i = 0; i < go._components.Count; i++)
        {
            var c = go._components[i];
            if (c._destroyed) continue;
            DestroyComponent(c);
        }
        go._destroyed = true;
        go._activeInHierarchy = false;
        Tags.Remove(go, go._tag);
        _objectsDirty = true;
    }

    /// <summary>
    /// Ends the component's routines and delayed calls before OnDestroy, and sets _destroyed only
    /// after the last hook. The component stays in its object's list, because DestroyTree is
    /// walking that list; DestroyNow removes it there for a single component.
    /// </summary>
    private void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            if (b._gameObject is not null && b._gameObject._activeInHierarchy) Disable(b);
            Scheduler.StopAllOf(b);
            Scheduler.CancelInvoke(b, null);
            // A behaviour that never had its Awake gets no OnDestroy either.
            if (b._awoken && b.Has(Hooks.OnDestroy))
            {
                try { b.OnDestroy(); }
                catch (Exception e) { ReportException(b, "OnDestroy", e); }
            }
        }
        try { c.OnDetached(); }
        catch (Exception e) { ReportException(c, "OnDetached", e); }
        c._destroyed = true;
        _objectsDirty = true;
    }

    /// <summary>
    /// Room in the world's lists (objects, hook lists, tags) for half as much again as the scene just
    /// built, so that what play adds (recycled copies coming back, waves, wrecks) does not make them
    /// grow, and copy themselves, in the middle of a battle.
    /// </summary>
    private void MakeRoom()
    {
        // Asks for room for at least half as many again plus 64: a list of 1000 gets space for
        // 1564. EnsureCapacity never shrinks a list.
        static void Room<T>(List<T> list) => list.EnsureCapacity(list.Count + list.Count / 2 + 64);
        Room(_objects);
        Room(_updaters);
        Room(_lateUpdaters);
        Room(_fixedUpdaters);
        Room(_startQueue);
        Room(_wakeQueue);
        Tags.MakeRoom();
    }

    // ---- recycled copies ----

    /// <summary>Takes a recycled copy out of the world as a destruction would, keeping everything it is made of.</summary>
    internal void Park(RecycleRecord rec)
    {
        // Follows the order of a destruction, but all objects get their OnDisable before the first
        // OnDestroy runs. Walking the arrays backwards puts children first, as parents stand
        // before their children in them.
        var objects = rec.Objects;
        var comps = rec.Components;
        // the hooks a destruction runs, children first
        for (int i = objects.Length - 1; i >= 0; i--)
        {
            var g = objects[i];
            if (g._activeInHierarchy)
                foreach (var c in g._components) if (c is Behaviour b) Disable(b);
            Scheduler.StopAllOn(g);
        }
        for (int i = comps.Length - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                Scheduler.StopAllOf(b);
                Scheduler.CancelInvoke(b, null);
                if (b._awoken && b.Has(Hooks.OnDestroy))
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { ReportException(b, "OnDestroy", e); }
                }
            }
            try { c.OnParked(); }
            catch (Exception e) { ReportException(c, "parking", e); }
        }
        // Old timers must go, or they would later destroy the copy after it was revived; Revive
        // sets up the template's own timers again.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            if (Owns(rec, _timedDestroys[i].obj)) _timedDestroys.RemoveAt(i);
        // Flagged only after all hooks have run. The flags make Compact take the copy out of the
        // world's lists, just like a destroyed one.
        foreach (var c in comps) { c._destroyed = true; c._destroyPending = false; }
        foreach (var g in objects)
        {
            g._destroyed = true;
            g._destroyPending = false;
            g._activeInHierarchy = false;
            Tags.Remove(g, g._tag);
        }
        // If the copy was parked at count 7 and the count is still 7 on revival, its old entries
        // are still in the lists. Clearing _destroyed would then leave them beside the new ones,
        // so Revive compacts first.
        rec.ParkedAtCompaction = _compactions;
        _objectsDirty = true;
    }

    private static bool Owns(RecycleRecord rec, Object obj)
    {
        foreach (var g in rec.Objects) if (ReferenceEquals(g, obj)) return true;
        foreach (var c in rec.Components) if (ReferenceEquals(c, obj)) return true;
        return false;
    }

    /// <summary>Puts a parked copy back as the template's fresh copy; it wakes when the build that takes it ends.</summary>
    internal void Revive(RecycleRecord rec)
    {
        // the lists of the world must have let go of it before it joins them again
        if (rec.ParkedAtCompaction == _compactions) Compact();
        // Objects are restored in array order, parents before children, because _activeInHierarchy
        // is worked out from the parent's value set a few turns earlier.
        var objects = rec.Objects;
        for (int i = 0; i < objects.Length; i++)
        {
            var g = objects[i];
            ref var st = ref rec.States[i];
            g._destroyed = false;
            g._destroyPending = false;
            g._persistent = false;
            g._sceneName = Scenes.ActiveSceneName;
            g.name = st.Name;
            g._tag = st.Tag;
            g.layer = st.Layer;
            g.isStatic = st.IsStatic;
            g._activeSelf = st.ActiveSelf;
            g._activeInHierarchy = st.ActiveSelf && (i == 0 || objects[rec.Parents[i]]._activeInHierarchy);
            var t = g._transform;
            t.localScale = st.LocalScale;
            t.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
            Register(g);
        }
        var comps = rec.Components;
        for (int i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            c._destroyed = false;
            c._destroyPending = false;
            // With these flags cleared the behaviour counts as new: Wake puts it into the hook
            // lists again, and Awake, OnEnable and Start all run once more.
            c._awoken = false;
            // Without a snapshot the component's fields are left as they were when it was parked.
            if (rec.Snapshots[i] is { } snap) FieldCopier.Restore(c, snap);
            if (c is Behaviour b)
            {
                b._started = false;
                b._startQueued = false;
                b._enabledCalled = false;
            }
        }
        // A separate loop, so that OnRevived runs only when every component of the copy has its
        // fields back.
        for (int i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            try { c.OnRevived(); }
            catch (Exception e) { ReportException(c, "reuse", e); }
            if (c is Behaviour b) _wakeQueue.Add(b);
        }
        // Stored delays count from the moment of revival: a delay of 3 revived at time 20 falls
        // due at 23.
        float now = Time.time;
        foreach (var (obj, delay) in rec.TimedDestroys) _timedDestroys.Add((obj, now + delay));
    }

    /// <summary>A parked copy is given up for good (scene load): the services let go of what it kept.</summary>
    internal void Drop(RecycleRecord rec)
    {
        foreach (var c in rec.Components)
        {
            try { c.OnDropped(); }
            catch (Exception e) { ReportException(c, "dropping", e); }
        }
        // Without its record the root can no longer be parked by DestroyNow.
        rec.Objects[0]._recycle = null;
    }

    // ---- errors and shutdown ----

    internal static void ReportException(Component c, string hook, Exception e)
    {
        var w = CurrentOrNull;
        string objName = c._gameObject?.name ?? "(removed object)";
        string line = $"{e.GetType().Name} in {c.GetType().Name}.{hook} on '{objName}': {e.Message}\n{e.StackTrace}";
        if (w is not null) w.Log.Write(LogType.Exception, line, w.Time.frameCount);
        else Console.Error.WriteLine(line);
    }

    /// <summary>
    /// Only records the request: Step does not look at it, and a later call replaces the code.
    /// </summary>
    public void RequestQuit(int code = 0)
    {
        QuitRequested = true;
        QuitCode = code;
    }

    /// <summary>Tells every behaviour the game is closing and writes the preferences.</summary>
    public void Shutdown()
    {
        // Disabled and inactive behaviours are told too, provided they had their Awake. Nothing is
        // destroyed here, so no OnDestroy runs.
        MakeCurrent();
        foreach (var g in _objects)
        {
            if (g._destroyed) continue;
            foreach (var c in g._components)
            {
                if (c is Behaviour b && b._awoken && !b._destroyed && b.Has(Hooks.OnApplicationQuit))
                {
                    try { b.OnApplicationQuit(); }
                    catch (Exception e) { ReportException(b, "OnApplicationQuit", e); }
                }
            }
        }
        _prefs?.Save();
    }

    public void Dispose()
    {
        // A second call does nothing.
        if (_disposed) return;
        _disposed = true;
        MakeCurrent();
        _prefs?.Save();
        _prefs?.Dispose();
        Log.Dispose();
        Scheduler.Clear();
        if (_tempDataDir)
        {
            // Comes after the preferences and the log have been disposed. A folder that cannot be
            // deleted is left behind without an error.
            try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        // Leaves the thread without a current world. Since MakeCurrent ran above, a different
        // world that was current before has to be made current again.
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
