/*
 * Plays one state machine per controller layer and turns the result into bone poses. Script calls
 * store parameter values, or leave one pending request in a layer's record, and Advance acts on
 * them at the next step. Advance calls Ready and EnsureBound, moves each layer's times, fades and
 * transitions, then calls Pose and finally FireEvents. Ready has to succeed before _values or
 * _layers are indexed, because it matches both arrays to the controller's version.
 * AnimatorStateInfo is the snapshot that the state queries hand out.
 */
using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>Whether an animator pauses off screen. Models here always animate.</summary>
public enum AnimatorCullingMode { AlwaysAnimate = 0, CullUpdateTransforms = 1, CullCompletely = 2 }

/// <summary>Game time (stops with time scale 0) or real time (interface animations on a paused screen).</summary>
public enum AnimatorUpdateMode { Normal = 0, UnscaledTime = 2 }

/// <summary>
/// A state of an animator layer as it plays. normalizedTime is 0 on entry and 1 after one play-through,
/// and keeps growing after that (looping or not): the whole part counts the loops.
/// </summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// Null in a default info, which the queries return for a bad layer or an absent state; the
    /// hashes then read 0 and the name and tag tests fail.
    /// </summary>
    private readonly AnimatorState? _state;
    public readonly float normalizedTime;
    /// <summary>Seconds of one play-through at speed 1.</summary>
    public readonly float length;
    public readonly float speed;
    public readonly float speedMultiplier;
    public readonly bool loop;

    /// <summary>
    /// Length and speed multiplier are passed in because they depend on the animator's parameter
    /// values, which the state itself does not hold.
    /// </summary>
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speedMultiplier)
    {
        _state = state;
        this.normalizedTime = normalizedTime;
        this.length = length;
        speed = state.speed;
        this.speedMultiplier = speedMultiplier;
        loop = state.loop;
    }

    public int shortNameHash => _state?.nameHash ?? 0;
    public int fullPathHash => _state?.fullPathHash ?? 0;
    public int nameHash => fullPathHash;
    public int tagHash => _state?.tagHash ?? 0;

    /// <summary>The state's name, or "Layer.name".</summary>
    public bool IsName(string name)
    {
        if (_state is null || name is null) return false;
        if (string.Equals(name, _state.name, StringComparison.Ordinal)) return true;
        string layer = _state._layer.name;
        // The exact length is tested first, so the index of the dot is in range and prefix and
        // suffix cannot overlap: layer "Base" and state "Run" need 4 + 1 + 3 = 8 characters.
        return name.Length == layer.Length + 1 + _state.name.Length
            && name.StartsWith(layer, StringComparison.Ordinal)
            && name[layer.Length] == '.'
            && name.EndsWith(_state.name, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => _state is not null && string.Equals(tag, _state.tag, StringComparison.Ordinal);

    public override string ToString() => _state is null ? "(no state)" : $"{_state.name} @ {normalizedTime:F3}";
}

/// <summary>
/// Plays a controller's state machine on this object's bones. Once a frame, after Update: each layer's
/// states advance by frame time × state speed × speed parameter × animator speed, a running cross-fade
/// moves on, and transitions are tried — at most one change of state per layer per frame, so a state
/// that is entered is current for at least one frame as behaviours see it. During a cross-fade the
/// current state stays the source; the destination becomes current when the fade completes. Then the
/// pose is written to the bones. A disabled animator neither advances nor poses.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// One slot per controller parameter, at the same index. The parameter's type decides which
    /// field counts; bools and triggers share b.
    /// </summary>
    internal struct ParamValue
    {
        public float f;
        public int i;
        public bool b;
    }

    /// <summary>
    /// A mutable struct kept in an array: code that changes a layer must take it by ref, since
    /// changes to a copy are lost.
    /// </summary>
    private struct LayerRun
    {
        /// <summary>
        /// Index into the layer's state list, or -1 when the layer has no default state; such a
        /// layer is neither advanced nor posed.
        /// </summary>
        public int cur;
        public float curTime;
        /// <summary>
        /// Value of curTime before this step's advance; together they give the range that exit
        /// times are tested against.
        /// </summary>
        public float curFrom;
        /// <summary>
        /// Set on entry and cleared by the first advance after it, which hands it to the event code
        /// through evAFresh.
        /// </summary>
        public bool curFresh;
        /// <summary>
        /// Destination of the running cross-fade, -1 when there is none.
        /// </summary>
        public int next;
        public float nextTime;
        public float nextFrom;
        public bool nextFresh;
        public bool inTransition;
        /// <summary>
        /// Same unit as duration: seconds when fixedDuration is set, otherwise fractions of the
        /// current state's play-through.
        /// </summary>
        public float elapsed;
        public float duration;
        public bool fixedDuration;
        /// <summary>
        /// Stored for layer 0 too, but posing and GetLayerWeight use 1 there.
        /// </summary>
        public float weight;
        // a Play or CrossFade asked for by a script, applied at the next step
        public int req;
        public bool reqFade;
        public float reqDuration;
        public bool reqFixed;
        /// <summary>
        /// Normalized start time; negative infinity means that the caller gave none.
        /// </summary>
        public float reqTime;
        // event ranges of this step
        public int evA, evB;
        public float evAFrom, evATo, evBFrom, evBTo;
        public bool evAFresh, evBFresh;
    }

    private RuntimeAnimatorController? _controllerRef;
    private AnimatorController? _controller;
    /// <summary>
    /// Controller version that _values and _layers were built for; -1 forces a rebuild from
    /// defaults.
    /// </summary>
    private int _initVersion = -1;
    /// <summary>
    /// Tracked apart from _initVersion, so parameters and requests can be set without any bone
    /// lookup.
    /// </summary>
    private int _boundVersion = -1;
    private ParamValue[] _values = Array.Empty<ParamValue>();
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private Transform?[] _bones = Array.Empty<Transform?>();
    /// <summary>
    /// Pose of each bone when it was first bound, parallel to _bones. It fills in whatever the
    /// clips do not animate.
    /// </summary>
    private BonePose[] _rest = Array.Empty<BonePose>();
    private string[] _boundPaths = Array.Empty<string>();
    private HashSet<string>? _warned;
    private bool _resetOnEnable;
    private float _speed = 1f;
    internal int _systemIndex = -1;

    /// <summary>Ignored: animation never moves the object itself.</summary>
    public bool applyRootMotion;
    /// <summary>Kept for content; nothing is culled, off-screen models animate.</summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>When off, disabling the animator (or its object) sends it back to its default states and parameter values.</summary>
    public bool keepAnimatorStateOnDisable = true;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controllerRef;
        set
        {
            // Assigning the same controller again keeps the running states and parameter values.
            if (ReferenceEquals(value, _controllerRef)) return;
            _controllerRef = value;
            // Any other kind of controller leaves this null, and the animator then behaves as if
            // it had none.
            _controller = value as AnimatorController;
            // The bone arrays are left in place on purpose: Bind reuses the rest poses of paths
            // that the new controller shares, rather than capturing bones in mid-animation.
            _initVersion = -1;
            _boundVersion = -1;
            _layers = Array.Empty<LayerRun>();
            _values = Array.Empty<ParamValue>();
        }
    }

    /// <summary>Playback rate of the whole animator: 0 freezes it (cross-fades included).</summary>
    public float speed
    {
        get => _speed;
        // NaN would spread into each state time and never leave it. Negative speeds are accepted
        // and play backwards.
        set => _speed = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// Reading this sets nothing up: it stays false until some call has gone through Ready.
    /// </summary>
    public bool isInitialized => _controller is not null && _initVersion >= 0;
    public int layerCount => _controller?.layers.Count ?? 0;
    public int parameterCount => _controller?.parameters.Count ?? 0;
    public IReadOnlyList<AnimatorControllerParameter> parameters => _controller?.parameters ?? Array.Empty<AnimatorControllerParameter>();

    /// <summary>A stable number for a name (states, tags, parameters).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a taken over whole UTF-16 characters instead of bytes. The multiplication is meant
        // to wrap, so it must stay unchecked.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "")
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    // ---- set-up ----

    private bool Ready()
    {
        // Returns false without a controller. Otherwise it brings the parameter and layer arrays
        // up to the controller's version, and costs one comparison when nothing has changed.
        var c = _controller;
        if (c is null) return false;
        if (_initVersion == c.version) return true;
        c.EnsureCompiled();
        bool first = _initVersion < 0;
        int pc = c.parameters.Count;
        // With an unchanged count the array is left alone, so an edited controller keeps the
        // values that scripts have set.
        if (first || _values.Length != pc)
        {
            var old = _values;
            _values = new ParamValue[pc];
            for (int i = 0; i < pc; i++)
            {
                // Old values are carried over by index, not by name: growing from 3 to 5
                // parameters keeps slots 0 to 2 and gives 3 and 4 their defaults.
                if (!first && i < old.Length) { _values[i] = old[i]; continue; }
                var p = c.parameters[i];
                // A trigger starts unset even if the controller gives it a default of true.
                _values[i] = new ParamValue { f = p.defaultFloat, i = p.defaultInt, b = p.type == AnimatorControllerParameterType.Bool && p.defaultBool };
            }
        }
        int lc = c.layers.Count;
        if (first || _layers.Length != lc)
        {
            var old = _layers;
            _layers = new LayerRun[lc];
            for (int i = 0; i < lc; i++)
            {
                // Existing layers keep playing across a controller change; added ones start in
                // their default state.
                if (!first && i < old.Length) { _layers[i] = old[i]; continue; }
                _layers[i] = Fresh(c.layers[i]);
            }
        }
        for (int i = 0; i < lc; i++)
        {
            // states may have been added; a state index beyond the layer means it was replaced
            ref var L = ref _layers[i];
            int n = c.layers[i]._states.Count;
            // An index of -1 passes this test. A reset also drops a pending request and returns
            // the weight to its default.
            if (L.cur >= n || L.next >= n) L = Fresh(c.layers[i]);
        }
        // Stored last, so if anything above throws, the set-up is tried again at the next call.
        _initVersion = c.version;
        return true;
    }

    /// <summary>Bone paths are looked up at the first step, once the model's hierarchy has been built.</summary>
    private void EnsureBound()
    {
        // Relies on Ready having returned true, since the controller is used without a null check.
        var c = _controller!;
        if (_boundVersion == c.version) return;
        Bind(c);
        _boundVersion = c.version;
    }

    /// <summary>
    /// Start record for a layer. The -1 entries must be written out, because a zero left in next,
    /// req, evA or evB would name state 0.
    /// </summary>
    private static LayerRun Fresh(AnimatorControllerLayer layer)
    {
        return new LayerRun
        {
            cur = layer.defaultState?._index ?? -1,
            curFresh = true,
            next = -1,
            req = -1,
            evA = -1,
            evB = -1,
            weight = layer.defaultWeight,
        };
    }

    private void Bind(AnimatorController c)
    {
        var rig = c._rig;
        int n = rig.Count;
        var oldPaths = _boundPaths;
        var oldRest = _rest;
        var oldBones = _bones;
        _bones = new Transform?[n];
        _rest = new BonePose[n];
        _boundPaths = new string[n];
        for (int i = 0; i < n; i++)
        {
            string path = rig.Path(i);
            _boundPaths[i] = path;
            // Bones are matched by path because their indices may shift when the rig changes.
            int was = Array.IndexOf(oldPaths, path);
            // A living bone keeps its first rest pose. Reading it again here would take the pose
            // animated so far as the rest pose.
            if (was >= 0 && oldBones[was] is { } kept && !kept._destroyed)
            {
                _bones[i] = kept;
                _rest[i] = oldRest[was];
                continue;
            }
            // The lookup can come back null; the slot is still filled so that _bones, _rest and
            // _boundPaths stay parallel, and Pose skips the bone when writing.
            var bone = RigBinding.FindBone(transform, path, $"Animator on '{gameObject.name}'");
            _bones[i] = bone;
            _rest[i] = bone is null ? new BonePose(Vector3.zero, Quaternion.identity, Vector3.one) : BonePose.Of(bone);
        }
    }

    /// <summary>Looks the bone paths up again (after the model's hierarchy changed), keeping the rest pose of bones already known.</summary>
    public void Rebind()
    {
        if (!Ready()) return;
        // Makes sure there are bound bones and rest poses to compare with after the new lookup.
        EnsureBound();
        var paths = _boundPaths;
        // With no old paths to match, Bind finds nothing to reuse and looks up each bone again.
        _boundPaths = Array.Empty<string>();
        // Bind replaces the arrays instead of changing them, so these references still hold the
        // old content afterwards.
        var rest = _rest;
        var bones = _bones;
        Bind(_controller!);
        for (int i = 0; i < _boundPaths.Length; i++)
        {
            int was = Array.IndexOf(paths, _boundPaths[i]);
            // Bind has just captured the current, possibly animated pose. Where the path still
            // leads to the same transform, the earlier rest pose is put back; a different
            // transform keeps the new capture.
            if (was >= 0 && bones[was] is not null && ReferenceEquals(bones[was], _bones[i])) _rest[i] = rest[was];
        }
    }

    protected internal override void OnEnable()
    {
        // The reset waits for enabling, so a disabled model stays in its last pose. It runs before
        // registration, so the first step starts from defaults.
        if (_resetOnEnable)
        {
            _resetOnEnable = false;
            ResetRuntime();
        }
        gameObject.world.GetSystem<AnimationSystem>().Register(this);
    }

    protected internal override void OnDisable()
    {
        // Looked up without insisting that the system exists, since disabling needs nothing when
        // there is none to leave.
        gameObject.world.FindSystem<AnimationSystem>()?.Unregister(this);
        if (!keepAnimatorStateOnDisable) _resetOnEnable = true;
    }

    private void ResetRuntime()
    {
        // Forces Ready to rebuild layers and values from defaults. The binding stays valid, so
        // _boundVersion is not touched.
        _initVersion = -1;
        _layers = Array.Empty<LayerRun>();
        _values = Array.Empty<ParamValue>();
        // Nothing to restore if the bones were never bound. All channels are written here, not
        // just those the controller animates.
        if (_bones.Length > 0)
        {
            // back to the rest pose, as the default state will pose from there
            for (int i = 0; i < _bones.Length; i++)
                if (_bones[i] is { } b && !b._destroyed) RigBinding.Write(b, PoseChannels.All, _rest[i]);
        }
    }

    // ---- parameters ----

    private void Warn(string key, string message)
    {
        // Each key is reported once per animator, which keeps a call made every frame from
        // flooding the log. Keys that are not parameter names mostly start with "\0" to stay apart
        // from them; the set outlives a change of controller.
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Debug.LogWarning(message);
    }

    /// <summary>
    /// Gives the parameter's index in _values, or -1 after a warning. Since it runs Ready first,
    /// callers can index _values straight away.
    /// </summary>
    private int Param(string name, AnimatorControllerParameterType want)
    {
        if (!Ready())
        {
            Warn("\0controller", $"Animator on '{gameObject.name}' has no controller: parameter '{name}' ignored");
            return -1;
        }
        if (name is null || !_controller!._paramIndex.TryGetValue(name, out int i))
        {
            Warn(name ?? "", $"Parameter '{name}' does not exist.");
            return -1;
        }
        var type = _controller.parameters[i].type;
        if (type == want) return i;
        bool flag = want is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        bool isFlag = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        // Bool and trigger calls are interchangeable because both use the b field: GetBool can
        // read a trigger that is still set.
        if (flag && isFlag) return i;
        Warn(name, $"Parameter '{name}' is a {type} parameter, not a {want} one.");
        return -1;
    }

    /// <summary>
    /// Turns the hash into a name and goes through the overload above, so type checks and warnings
    /// are the same. Without a controller it returns -1 silently.
    /// </summary>
    private int Param(int id, AnimatorControllerParameterType want)
    {
        if (!Ready()) return -1;
        if (!_controller!._paramByHash.TryGetValue(id, out int i))
        {
            Warn("#" + id, $"Parameter with hash {id} does not exist.");
            return -1;
        }
        return Param(_controller.parameters[i].name, want);
    }

    /// <summary>
    /// On -1 the write is dropped, and the getters below answer 0 or false, so a misspelt name
    /// costs a warning and not an exception.
    /// </summary>
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorControllerParameterType.Float); if (i >= 0) _values[i].f = value; }
    public void SetFloat(int id, float value) { int i = Param(id, AnimatorControllerParameterType.Float); if (i >= 0) _values[i].f = value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorControllerParameterType.Float); return i >= 0 ? _values[i].f : 0f; }
    public float GetFloat(int id) { int i = Param(id, AnimatorControllerParameterType.Float); return i >= 0 ? _values[i].f : 0f; }

    public void SetInteger(string name, int value) { int i = Param(name, AnimatorControllerParameterType.Int); if (i >= 0) _values[i].i = value; }
    public void SetInteger(int id, int value) { int i = Param(id, AnimatorControllerParameterType.Int); if (i >= 0) _values[i].i = value; }
    public void SetInt(string name, int value) => SetInteger(name, value);
    public int GetInteger(string name) { int i = Param(name, AnimatorControllerParameterType.Int); return i >= 0 ? _values[i].i : 0; }
    public int GetInteger(int id) { int i = Param(id, AnimatorControllerParameterType.Int); return i >= 0 ? _values[i].i : 0; }
    public int GetInt(string name) => GetInteger(name);

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorControllerParameterType.Bool); if (i >= 0) _values[i].b = value; }
    public void SetBool(int id, bool value) { int i = Param(id, AnimatorControllerParameterType.Bool); if (i >= 0) _values[i].b = value; }
    public bool GetBool(string name) { int i = Param(name, AnimatorControllerParameterType.Bool); return i >= 0 && _values[i].b; }
    public bool GetBool(int id) { int i = Param(id, AnimatorControllerParameterType.Bool); return i >= 0 && _values[i].b; }

    /// <summary>Sets the trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) _values[i].b = true; }
    public void SetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) _values[i].b = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) _values[i].b = false; }
    public void ResetTrigger(int id) { int i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) _values[i].b = false; }

    // ---- layers ----

    public float GetLayerWeight(int layerIndex)
    {
        // The cast to uint folds both bounds into one test: -1 becomes 4294967295 and fails.
        if (!Ready() || (uint)layerIndex >= (uint)_layers.Length) return 0f;
        return layerIndex == 0 ? 1f : _layers[layerIndex].weight;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (!Ready() || (uint)layerIndex >= (uint)_layers.Length)
        {
            Warn("\0layer" + layerIndex, $"Animator on '{gameObject.name}': no layer {layerIndex}");
            return;
        }
        // Weights outside 0 to 1 are clamped. On layer 0 the stored value has no effect on the
        // pose.
        _layers[layerIndex].weight = Mathf.Clamp01(weight);
    }

    public string GetLayerName(int layerIndex) =>
        _controller is not null && (uint)layerIndex < (uint)_controller.layers.Count ? _controller.layers[layerIndex].name : "";

    public int GetLayerIndex(string layerName)
    {
        if (_controller is null) return -1;
        for (int i = 0; i < _controller.layers.Count; i++) if (_controller.layers[i].name == layerName) return i;
        return -1;
    }

    /// <summary>
    /// Does not warn when the state is missing; a negative layer searches all layers.
    /// </summary>
    public bool HasState(int layerIndex, string stateName) => FindState(stateName, layerIndex, out _, out _);

    // ---- state queries ----

    private bool LayerOk(int layerIndex)
    {
        if (!Ready()) return false;
        if ((uint)layerIndex < (uint)_layers.Length) return true;
        Warn("\0layer" + layerIndex, $"Animator on '{gameObject.name}': no layer {layerIndex}");
        return false;
    }

    private AnimatorStateInfo Info(int layerIndex, int state, float time)
    {
        // Covers a layer without a state: the caller gets an empty info.
        if (state < 0) return default;
        var s = _controller!.layers[layerIndex]._states[state];
        // Length and speed multiplier are worked out from the parameter values of this moment, so
        // they can change while the same state plays.
        return new AnimatorStateInfo(s, time, s.Length(_values), SpeedParam(s));
    }

    /// <summary>The current state of a layer (during a cross-fade: the state being left).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!LayerOk(layerIndex)) return default;
        ref var L = ref _layers[layerIndex];
        return Info(layerIndex, L.cur, L.curTime);
    }

    /// <summary>The state a cross-fade is going to; an empty info when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!LayerOk(layerIndex)) return default;
        ref var L = ref _layers[layerIndex];
        return L.inTransition ? Info(layerIndex, L.next, L.nextTime) : default;
    }

    public bool IsInTransition(int layerIndex)
    {
        if (!LayerOk(layerIndex)) return false;
        return _layers[layerIndex].inTransition;
    }

    // ---- playing from scripts ----

    private bool FindState(string stateName, int layer, out int layerIndex, out int stateIndex)
    {
        layerIndex = -1;
        stateIndex = -1;
        if (!Ready() || stateName is null) return false;
        var layers = _controller!.layers;
        for (int li = 0; li < layers.Count; li++)
        {
            // A negative layer means all of them. The first match in layer order, then state
            // order, wins: a "Run" on layers 0 and 2 resolves to layer 0.
            if (layer >= 0 && li != layer) continue;
            var states = layers[li]._states;
            for (int si = 0; si < states.Count; si++)
            {
                var s = states[si];
                // Accepts the bare name or "Layer.name"; the length test again guards the index of
                // the dot.
                bool match = s.name == stateName
                    || (stateName.Length == layers[li].name.Length + 1 + s.name.Length && stateName.StartsWith(layers[li].name, StringComparison.Ordinal)
                        && stateName[layers[li].name.Length] == '.' && stateName.EndsWith(s.name, StringComparison.Ordinal));
                if (!match) continue;
                layerIndex = li;
                stateIndex = si;
                return true;
            }
        }
        return false;
    }

    private bool Request(string stateName, int layer, out int li, out int si)
    {
        if (FindState(stateName, layer, out li, out si)) return true;
        if (_controller is null) Warn("\0controller", $"Animator on '{gameObject.name}' has no controller: cannot play '{stateName}'");
        else Warn("\0state" + stateName, $"Animator on '{gameObject.name}': state '{stateName}' could not be found{(layer >= 0 ? $" on layer {layer}" : "")}");
        return false;
    }

    /// <summary>
    /// Jumps to the state at the next animator step. normalizedTime -∞ (the default) starts it from the
    /// beginning, or leaves it be when it is already the current state. layer -1 searches every layer.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Request(stateName, layer, out int li, out int si)) return;
        // A layer holds one request, so a second Play or CrossFade before the next step replaces
        // the first. Until that step the queries still report the old state.
        ref var L = ref _layers[li];
        L.req = si;
        L.reqFade = false;
        L.reqTime = normalizedTime;
    }

    /// <summary>Cross-fades to the state over a fraction of the current state's length. A fade to the state
    /// already current (or already being faded to) is left alone.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => CrossFadeRequest(stateName, normalizedTransitionDuration, false, layer, normalizedTimeOffset);

    /// <summary>Cross-fades to the state over a number of seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!Request(stateName, layer, out int li, out int si)) return;
        var s = _controller!.layers[li]._states[si];
        // Seconds become normalized time: an offset of 0.5 s into a 2 s state starts it at 0.25.
        // The state's speed plays no part.
        float offset = fixedTimeOffset / s.Length(_values);
        Queue(li, si, fixedTransitionDuration, true, offset);
    }

    private void CrossFadeRequest(string stateName, float duration, bool fixedDuration, int layer, float offset)
    {
        if (!Request(stateName, layer, out int li, out int si)) return;
        Queue(li, si, duration, fixedDuration, offset);
    }

    private void Queue(int li, int si, float duration, bool fixedDuration, float offset)
    {
        ref var L = ref _layers[li];
        L.req = si;
        L.reqFade = true;
        L.reqDuration = duration;
        L.reqFixed = fixedDuration;
        L.reqTime = offset;
    }

    // ---- the step ----

    private float SpeedParam(AnimatorState s) => s._speedParam >= 0 ? _values[s._speedParam].f : 1f;

    internal void Advance(float dt, PoseScratch scratch)
    {
        if (!Ready()) return;
        EnsureBound();
        var c = _controller!;
        float k = _speed;
        for (int li = 0; li < _layers.Length; li++)
        {
            ref var L = ref _layers[li];
            // Cleared at each step, or FireEvents would repeat the last step's range for a layer
            // that is skipped below.
            L.evA = -1;
            L.evB = -1;
            if (L.cur < 0) continue;
            var layer = c.layers[li];
            var states = layer._states;

            var cs = states[L.cur];
            // Time is kept in play-throughs, hence the division by length: 0.02 s at speed 1.5 in
            // a 2 s state adds 0.015.
            float dCur = dt * k * cs.speed * SpeedParam(cs) / cs.Length(_values);
            L.curFrom = L.curTime;
            L.curTime += dCur;
            // Recorded before a fade, request or transition can change the state, so the time just
            // played in a state being left still fires its events.
            L.evA = L.cur; L.evAFrom = L.curFrom; L.evATo = L.curTime; L.evAFresh = L.curFresh;
            L.curFresh = false;
            bool changed = false;
            if (L.inTransition)
            {
                var ns = states[L.next];
                L.nextFrom = L.nextTime;
                // The destination plays on during the fade at its own rate, so it is already under
                // way when it becomes current.
                L.nextTime += dt * k * ns.speed * SpeedParam(ns) / ns.Length(_values);
                L.evB = L.next; L.evBFrom = L.nextFrom; L.evBTo = L.nextTime; L.evBFresh = L.nextFresh;
                L.nextFresh = false;
                // A non-fixed duration counts the source state's play-throughs: 0.25 of a 2 s
                // state at speed 1 takes 0.5 s, and a source held at speed 0 holds the fade too.
                // The absolute value keeps a fade moving forward during reverse playback.
                L.elapsed += L.fixedDuration ? MathF.Abs(dt * k) : MathF.Abs(dCur);
                if (L.elapsed >= L.duration)
                {
                    L.cur = L.next;
                    L.curTime = L.nextTime;
                    L.curFrom = L.nextFrom;
                    L.inTransition = false;
                    L.next = -1;
                    // Blocks TryTransitions for this step, so that the new state is not left
                    // before anyone could see it.
                    changed = true;
                }
            }

            // A script's request goes before the controller's transitions. It is applied after a
            // fade has completed, so it is compared with the state that is current now.
            if (L.req >= 0)
            {
                ApplyRequest(ref L, states);
            }
            else if (!changed && !L.inTransition)
            {
                TryTransitions(ref L, layer);
            }
        }

        // Posing waits until all layers have moved. Events come last, outside the loop, because
        // their handlers may call back into this animator and replace the arrays that the loop
        // holds by ref.
        Pose(scratch);
        FireEvents();
    }

    private void ApplyRequest(ref LayerRun L, List<AnimatorState> states)
    {
        int target = L.req;
        // Consumed first, so the request is spent even when it turns out to be a no-op.
        L.req = -1;
        float time = L.reqTime;
        // Written as a negated comparison so that a NaN duration also becomes an immediate jump,
        // like zero or less.
        if (!L.reqFade || !(L.reqDuration > 0f))
        {
            if (float.IsNegativeInfinity(time))
            {
                // Without an explicit time, playing the state that is already current does not
                // restart it. If a fade is running, the jump goes ahead and ends the fade.
                if (!L.inTransition && L.cur == target) return;
                time = 0f;
            }
            Enter(ref L, target, time);
            return;
        }
        // Holds even if an offset was given, so calling CrossFade each frame does not keep
        // restarting the fade.
        if ((!L.inTransition && L.cur == target) || (L.inTransition && L.next == target)) return;
        if (float.IsNegativeInfinity(time)) time = 0f;
        // A layer can blend just two states, so one has to go when a fade is interrupted. With a
        // duration of 0.4, an elapsed 0.3 keeps the destination as the new source; at 0.1 the old
        // source stays and the destination is dropped.
        if (L.inTransition && L.elapsed >= 0.5f * L.duration)
        {
            // most of the way there already: the destination becomes the source of the new fade
            L.cur = L.next;
            L.curTime = L.nextTime;
        }
        StartFade(ref L, target, time, L.reqDuration, L.reqFixed);
    }

    /// <summary>
    /// Makes the state current at once and abandons any fade. The pose of this same step shows it
    /// at the given time; its time and events start moving at the next step.
    /// </summary>
    private static void Enter(ref LayerRun L, int state, float time)
    {
        L.cur = state;
        L.curTime = time;
        L.curFrom = time;
        L.curFresh = true;
        L.inTransition = false;
        L.next = -1;
    }

    /// <summary>
    /// Leaves the current state as the source. With elapsed at 0 the destination has no weight in
    /// this step's pose and begins to show at the next one.
    /// </summary>
    private static void StartFade(ref LayerRun L, int state, float offset, float duration, bool fixedDuration)
    {
        L.inTransition = true;
        L.next = state;
        L.nextTime = offset;
        L.nextFrom = offset;
        L.nextFresh = true;
        L.elapsed = 0f;
        L.duration = duration;
        L.fixedDuration = fixedDuration;
    }

    private void TryTransitions(ref LayerRun L, AnimatorControllerLayer layer)
    {
        // Any-state transitions are tried before the state's own, each list in order, and the
        // first that passes is taken. They are judged by their conditions, without the exit time
        // test used below.
        var any = layer._anyState;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t._usable) continue;
            // Without this a condition that stays true would restart the state again and again.
            if (!t.canTransitionToSelf && t._destIndex == L.cur) continue;
            if (!ConditionsHold(t)) continue;
            Take(ref L, t);
            return;
        }
        var state = layer._states[L.cur];
        var list = state._transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t._usable) continue;
            // Tests the range this step has covered, from curFrom to curTime, so a large step
            // cannot skip an exit point.
            if (t.hasExitTime && !ExitReached(t.exitTime, state.loop, L.curFrom, L.curTime)) continue;
            if (!ConditionsHold(t)) continue;
            Take(ref L, t);
            return;
        }
    }

    /// <summary>
    /// Exit time reached: for a state that does not loop (or an exit time of 1 or more), from the moment
    /// normalized time passes it on; for a looping state with an exit time below 1, in each loop once its
    /// fraction passes it (also when one step jumped over that point).
    /// </summary>
    internal static bool ExitReached(float exitTime, bool loop, float from, float to)
    {
        if (to < exitTime) return false;
        // Stays true from then on, so a transition that still waits for a condition can be taken
        // at any later step.
        if (!loop || exitTime >= 1f) return true;
        // Position within the current loop: 2.35 with an exit time of 0.3 gives about 0.35, which
        // is past it.
        float frac = to - MathF.Floor(to);
        if (frac >= exitTime) return true;
        // Catches a step that crossed the point and wrapped: from 0.6 to 1.1 with exit time 0.75
        // the floors are 0 and -1, so it passes. From 1.05 to 1.1 both are 0, and it does not.
        return MathF.Floor(to - exitTime) > MathF.Floor(from - exitTime);
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        var conds = t._conditions;
        // With no conditions the exit time is the only reason to leave, so a transition that has
        // neither is never taken.
        if (conds.Count == 0) return t.hasExitTime;
        var ps = _controller!.parameters;
        // All conditions must hold. Triggers are only read here and cleared in Take, so a
        // transition that fails on another condition does not use them up.
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            var v = _values[c._param];
            var type = ps[c._param].type;
            // Greater and Less are strict. For an int parameter, Equals and NotEqual round the
            // threshold to the nearest whole number, with halves going to the even one: 2.5
            // compares as 2.
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => type switch
                {
                    AnimatorControllerParameterType.Float => v.f != 0f,
                    AnimatorControllerParameterType.Int => v.i != 0,
                    _ => v.b,
                },
                AnimatorConditionMode.IfNot => type switch
                {
                    AnimatorControllerParameterType.Float => v.f == 0f,
                    AnimatorControllerParameterType.Int => v.i == 0,
                    _ => !v.b,
                },
                AnimatorConditionMode.Greater => type == AnimatorControllerParameterType.Int ? v.i > c.threshold : v.f > c.threshold,
                AnimatorConditionMode.Less => type == AnimatorControllerParameterType.Int ? v.i < c.threshold : v.f < c.threshold,
                AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? v.i == (int)MathF.Round(c.threshold) : v.f == c.threshold,
                AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? v.i != (int)MathF.Round(c.threshold) : v.f != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(ref LayerRun L, AnimatorStateTransition t)
    {
        // the triggers this transition used are spent
        var ps = _controller!.parameters;
        // Parameter values are shared by the layers, which run in order, so a trigger spent here
        // is already gone for later layers in the same step.
        var conds = t._conditions;
        for (int i = 0; i < conds.Count; i++)
            if (ps[conds[i]._param].type == AnimatorControllerParameterType.Trigger) _values[conds[i]._param].b = false;
        // The offset is the normalized time at which the destination starts; a duration of zero or
        // less switches without a fade.
        if (t.duration > 0f) StartFade(ref L, t._destIndex, t.offset, t.duration, t.hasFixedDuration);
        else Enter(ref L, t._destIndex, t.offset);
    }

    // ---- posing ----

    private void Pose(PoseScratch sc)
    {
        var c = _controller!;
        int n = _bones.Length;
        if (n == 0) return;
        // Called before the arrays are taken, since the loops index them up to n - 1.
        sc.Ensure(n);
        var result = sc.result;
        var acc = sc.accum;
        var mask = sc.layerMask;
        // Tells whether a layer has filled result yet. The first layer with a state and a positive
        // weight does so in full, whatever its weight, because there is nothing below to blend
        // with.
        bool based = false;
        for (int li = 0; li < _layers.Length; li++)
        {
            ref var L = ref _layers[li];
            if (L.cur < 0) continue;
            float lw = li == 0 ? 1f : L.weight;
            if (lw <= 0f) continue;
            // The buffers are reused from layer to layer, so the sums and channel bits of the
            // previous one must go.
            for (int b = 0; b < n; b++) { acc[b] = default; mask[b] = 0; }
            var states = c.layers[li]._states;
            // Share of the destination: 0.1 elapsed of 0.4 gives 0.25, leaving 0.75 for the
            // source.
            float f = L.inTransition ? (L.duration > 0f ? Mathf.Clamp01(L.elapsed / L.duration) : 1f) : 0f;
            AddState(states[L.cur], L.curTime, 1f - f, sc, n);
            if (L.inTransition) AddState(states[L.next], L.nextTime, f, sc, n);
            if (!based)
            {
                for (int b = 0; b < n; b++) result[b] = acc[b].Resolve(_rest[b]);
                based = true;
                continue;
            }
            for (int b = 0; b < n; b++)
            {
                byte m = mask[b];
                // No clip of this layer has a track for the bone, so the pose from the layers
                // below stays.
                if (m == 0) continue;
                var lp = acc[b].Resolve(result[b]);
                ref var r = ref result[b];
                // Upper layers override and do not add: at weight 0.25, a position of 0 below and
                // 4 here gives 1. Channels without a track keep the lower value.
                if ((m & PoseChannels.Position) != 0) r.position = Vector3.LerpUnclamped(r.position, lp.position, lw);
                if ((m & PoseChannels.Rotation) != 0) r.rotation = Quaternion.LerpUnclamped(r.rotation, lp.rotation, lw);
                if ((m & PoseChannels.Scale) != 0) r.scale = Vector3.LerpUnclamped(r.scale, lp.scale, lw);
            }
        }
        // No layer had a state to show, so result holds nothing usable and the bones stay as they
        // are.
        if (!based) return;
        var channels = c._channels;
        for (int b = 0; b < n; b++)
        {
            var bone = _bones[b];
            // Bones that were not found, are destroyed or have no animated channel are skipped;
            // for the rest just the marked channels are written, which leaves other properties to
            // scripts.
            if (bone is null || bone._destroyed || b >= channels.Length || channels[b] == 0) continue;
            RigBinding.Write(bone, channels[b], result[b]);
        }
    }

    private void AddState(AnimatorState s, float normalizedTime, float w, PoseScratch sc, int n)
    {
        if (w <= 0f) return;
        var acc = sc.accum;
        var leaves = s._leafClips;
        // A state without clips counts as the rest pose. The mask is not touched, so on an upper
        // layer it hides nothing below.
        if (leaves.Length == 0)
        {
            for (int b = 0; b < n; b++) acc[b].Add(_rest[b], PoseChannels.All, w);
            return;
        }
        var temp = sc.temp;
        var mask = sc.layerMask;
        for (int k = 0; k < leaves.Length; k++)
        {
            // The clip's share within the state, from the current parameter values, times the
            // state's share in the fade.
            float lw = s.LeafWeight(k, _values) * w;
            if (lw <= 0f) continue;
            var clip = leaves[k]!;
            // The clips of a state are sampled at the same normalized time and so stay in step: at
            // 0.5 a 1.2 s clip is at 0.6 s and a 0.8 s clip at 0.4 s.
            float ct = ClipTime(s, clip, normalizedTime);
            // Starting from the rest pose gives bones without a track a defined value, so each
            // clip can add its full weight to each bone below.
            Array.Copy(_rest, temp, n);
            var map = s._leafMaps[k];
            for (int t = 0; t < map.Length; t++)
            {
                int b = map[t];
                // The map leads from track index to bone index. The returned bits record which
                // channels the clip really animates, and Pose uses them to limit upper layers.
                mask[b] |= clip.SampleTrack(t, ct, ref temp[b]);
            }
            for (int b = 0; b < n; b++) acc[b].Add(temp[b], PoseChannels.All, lw);
        }
    }

    private static float ClipTime(AnimatorState s, AnimationClip clip, float normalizedTime)
    {
        float t = normalizedTime * clip.length;
        // A state that does not loop holds its last frame: 3.2 play-throughs of a 2 s clip give
        // 6.4 s, clamped to 2 s.
        if (!s.loop) return Mathf.Clamp(t, 0f, clip.length);
        // The state decides whether to loop; the clip's own wrap mode just chooses between
        // ping-pong and a plain loop.
        return clip.WrapTime(t, clip.wrapMode == WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop);
    }

    // ---- events ----

    private void FireEvents()
    {
        // Held in a local so that a handler assigning another controller does not swap the state
        // lists under this loop.
        var c = _controller!;
        for (int li = 0; li < _layers.Length; li++)
        {
            var states = c.layers[li]._states;
            // copied: a call may change the layer
            var L = _layers[li];
            // The index is checked against the list as it is now, because an earlier handler may
            // have changed it. A false result ends event firing for all remaining layers.
            if (L.evA >= 0 && L.evA < states.Count && !FireState(states[L.evA], L.evAFrom, L.evATo, L.evAFresh)) return;
            if (L.evB >= 0 && L.evB < states.Count && !FireState(states[L.evB], L.evBFrom, L.evBTo, L.evBFresh)) return;
            // A handler may have emptied or shortened _layers, for instance by assigning a new
            // controller.
            if (li >= _layers.Length) return;
        }
    }

    /// <summary>
    /// Fires the events of one state's clips over the range just played; false tells the caller to
    /// stop altogether.
    /// </summary>
    private bool FireState(AnimatorState s, float from, float to, bool fresh)
    {
        var leaves = s._leafClips;
        for (int k = 0; k < leaves.Length; k++)
        {
            var clip = leaves[k]!;
            // Clips blended out by the parameters stay silent. The fade weight is not considered,
            // so source and destination both fire during a cross-fade.
            if (clip.events.Count == 0 || s.LeafWeight(k, _values) <= 0f) continue;
            float len = clip.safeLength;
            // The range goes over in seconds and unwrapped: 0.9 to 1.1 on a 2 s clip is 1.8 to
            // 2.2. The loop and ping-pong flags tell the clip how to read times beyond its end.
            if (!clip.FireEvents(gameObject, from * len, to * len, fresh, s.loop, s.loop && clip.wrapMode == WrapMode.PingPong)) return false;
            // A handler may have destroyed or disabled this animator, and no further events should
            // come from it then.
            if (_destroyed || !isActiveAndEnabled) return false;
        }
        return true;
    }
}
