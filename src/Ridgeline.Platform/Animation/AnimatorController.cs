using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>How a condition compares its parameter: bools and triggers use If/IfNot, numbers the others.</summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>How a layer above the base mixes in: it replaces the bones its states animate, by its weight.</summary>
public enum AnimatorLayerBlendingMode { Override = 0 }

public sealed class AnimatorControllerParameter
{
    public string name { get; }
    public AnimatorControllerParameterType type { get; }
    public int nameHash { get; }
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
    }
}

public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;
    internal int _param;   // index in the controller, -1 when unknown

    public AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        this.mode = mode;
        this.threshold = threshold;
        this.parameter = parameter;
        _param = -1;
    }
}

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit
/// time, once the state's normalized time has reached it. The cross-fade lasts duration seconds, or
/// that fraction of the source state's length when hasFixedDuration is off; offset is where the
/// destination starts (normalized). A transition with neither conditions nor exit time is never taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly AnimatorController _controller;
    internal readonly List<AnimatorCondition> _conditions = new();
    internal int _destIndex = -1;
    internal bool _usable;

    public AnimatorState? destinationState { get; }
    /// <summary>Goes back to the layer's default state.</summary>
    public bool isExit { get; }
    public bool hasExitTime;
    /// <summary>Normalized time of the source state. Below 1 on a looping state it is reached every loop.</summary>
    public float exitTime = 1f;
    public float duration = 0.25f;
    public bool hasFixedDuration = true;
    public float offset;
    /// <summary>Any-state transitions only: may restart the state that is already playing.</summary>
    public bool canTransitionToSelf = true;
    public string name = "";

    internal AnimatorStateTransition(AnimatorController controller, AnimatorState? destination, bool isExit, float duration)
    {
        _controller = controller;
        destinationState = destination;
        this.isExit = isExit;
        this.duration = duration;
    }

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        _controller.Touch();
        return this;
    }

    /// <summary>A bool that must be true, or a trigger that must be set (and is used up).</summary>
    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);
    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);
    public AnimatorStateTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);
    public AnimatorStateTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);
    public AnimatorStateTransition EqualTo(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);
    public AnimatorStateTransition NotEqualTo(string parameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, value, parameter);

    public AnimatorStateTransition WithExitTime(float normalizedExitTime)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = seconds;
        hasFixedDuration = true;
        return this;
    }

    public AnimatorStateTransition WithNormalizedDuration(float fractionOfSource)
    {
        duration = fractionOfSource;
        hasFixedDuration = false;
        return this;
    }

    public AnimatorStateTransition WithOffset(float normalizedOffset)
    {
        offset = normalizedOffset;
        return this;
    }

    public AnimatorStateTransition NoSelf()
    {
        canTransitionToSelf = false;
        return this;
    }
}

/// <summary>A state of a layer: what it plays, how fast, whether it loops, and its ways out.</summary>
public sealed class AnimatorState
{
    internal readonly AnimatorController _controller;
    internal readonly AnimatorControllerLayer _layer;
    internal readonly List<AnimatorStateTransition> _transitions = new();
    internal int _index;
    internal int _speedParam = -1;
    // resolved by the controller: the clips played and their bone maps
    internal AnimationClip?[] _leafClips = Array.Empty<AnimationClip?>();
    internal int[][] _leafMaps = Array.Empty<int[]>();
    internal int _blendParam = -1;
    private Motion? _motion;
    private string _tag = "";

    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }
    public int tagHash { get; private set; }

    /// <summary>Playback rate of the state (times the speed parameter, when set, and the animator's speed).</summary>
    public float speed = 1f;
    /// <summary>Looping states wrap their clip; others hold the last frame while their time keeps growing.</summary>
    public bool loop;
    /// <summary>A float parameter that multiplies the state's speed; null for none.</summary>
    public string? speedParameter;

    internal AnimatorState(AnimatorController controller, AnimatorControllerLayer layer, string name, Motion? motion)
    {
        _controller = controller;
        _layer = layer;
        this.name = name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layer.name + "." + name);
        _motion = motion;
        loop = motion is not null && motion.isLooping;
    }

    public string tag
    {
        get => _tag;
        set { _tag = value ?? ""; tagHash = Animator.StringToHash(_tag); }
    }

    /// <summary>The clip or blend tree played; none makes an empty state one second long.</summary>
    public Motion? motion
    {
        get => _motion;
        set { _motion = value; _controller.Touch(); }
    }

    public AnimatorControllerLayer layer => _layer;
    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination, float duration = 0.25f)
    {
        if (destination is null) throw new ArgumentNullException(nameof(destination));
        var t = new AnimatorStateTransition(_controller, destination, false, duration);
        _transitions.Add(t);
        _controller.Touch();
        return t;
    }

    /// <summary>A transition back to the layer's default state.</summary>
    public AnimatorStateTransition AddExitTransition(float duration = 0.25f)
    {
        var t = new AnimatorStateTransition(_controller, null, true, duration);
        _transitions.Add(t);
        _controller.Touch();
        return t;
    }

    public AnimatorState WithTag(string value) { tag = value; return this; }
    public AnimatorState WithSpeed(float value) { speed = value; return this; }
    public AnimatorState Looping(bool value = true) { loop = value; return this; }

    /// <summary>Seconds of one play-through at speed 1 with the parameters as they are.</summary>
    internal float Length(Animator.ParamValue[] values)
    {
        int n = _leafClips.Length;
        if (n == 0) return 1f;
        if (n == 1) return _leafClips[0]!.safeLength;
        float len = 0f;
        var tree = (BlendTree)_motion!;
        float p = _blendParam >= 0 ? values[_blendParam].f : 0f;
        for (int i = 0; i < n; i++)
        {
            float w = tree.Weight(i, p);
            if (w > 0f) len += w * _leafClips[i]!.safeLength;
        }
        return len > 0f ? len : 1f;
    }

    /// <summary>Weight of leaf i with the parameters as they are.</summary>
    internal float LeafWeight(int i, Animator.ParamValue[] values)
    {
        if (_leafClips.Length == 1) return 1f;
        var tree = (BlendTree)_motion!;
        float p = _blendParam >= 0 ? values[_blendParam].f : 0f;
        return tree.Weight(i, p);
    }
}

/// <summary>
/// Clips blended by one float parameter: each child sits at a threshold, and between two neighbours
/// the weight slides linearly from one to the other (the ends hold beyond the outer thresholds). The
/// children play in step: they share the state's normalized time.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<(AnimationClip clip, float threshold)> _children = new();
    public string blendParameter;
    public bool loop = true;

    public BlendTree(string blendParameter, string name = "Blend Tree")
    {
        this.blendParameter = blendParameter;
        this.name = name;
    }

    public int childCount => _children.Count;
    public AnimationClip GetChild(int i) => _children[i].clip;
    public float GetThreshold(int i) => _children[i].threshold;

    /// <summary>Adds a clip at a threshold (kept sorted by threshold).</summary>
    public BlendTree AddChild(AnimationClip clip, float threshold)
    {
        if (clip is null) throw new ArgumentNullException(nameof(clip));
        int i = 0;
        while (i < _children.Count && _children[i].threshold <= threshold) i++;
        _children.Insert(i, (clip, threshold));
        return this;
    }

    public override float averageDuration
    {
        get
        {
            if (_children.Count == 0) return 1f;
            float s = 0f;
            foreach (var c in _children) s += c.clip.safeLength;
            return s / _children.Count;
        }
    }

    public override bool isLooping => loop;

    internal float Weight(int i, float value)
    {
        int n = _children.Count;
        if (n == 0) return 0f;
        if (n == 1) return 1f;
        float ti = _children[i].threshold;
        if (value <= _children[0].threshold) return i == 0 ? 1f : 0f;
        if (value >= _children[n - 1].threshold) return i == n - 1 ? 1f : 0f;
        if (i > 0)
        {
            float tp = _children[i - 1].threshold;
            if (value >= tp && value <= ti) return tp == ti ? 0f : (value - tp) / (ti - tp);
        }
        if (i < n - 1)
        {
            float tn = _children[i + 1].threshold;
            if (value >= ti && value < tn) return tn == ti ? 1f : (tn - value) / (tn - ti);
        }
        return 0f;
    }
}

/// <summary>A layer of a controller: its states, the any-state transitions and the state it starts in.</summary>
public sealed class AnimatorControllerLayer
{
    internal readonly AnimatorController _controller;
    internal readonly List<AnimatorState> _states = new();
    internal readonly List<AnimatorStateTransition> _anyState = new();
    private AnimatorState? _defaultState;

    public string name { get; }
    /// <summary>Weight the layer starts with in each animator (the base layer always counts fully).</summary>
    public float defaultWeight = 1f;
    public AnimatorLayerBlendingMode blendingMode = AnimatorLayerBlendingMode.Override;

    internal AnimatorControllerLayer(AnimatorController controller, string name)
    {
        _controller = controller;
        this.name = name;
    }

    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyState;

    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && !ReferenceEquals(value._layer, this))
            {
                Debug.LogWarning($"AnimatorController '{_controller.name}': state '{value.name}' is not on layer '{name}'");
                return;
            }
            _defaultState = value;
            _controller.Touch();
        }
    }

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        var existing = FindState(name);
        if (existing is not null)
        {
            Debug.LogWarning($"AnimatorController '{_controller.name}': layer '{this.name}' already has a state '{name}'");
            return existing;
        }
        var s = new AnimatorState(_controller, this, name, motion);
        _states.Add(s);
        _controller.Touch();
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.25f)
    {
        if (destination is null) throw new ArgumentNullException(nameof(destination));
        var t = new AnimatorStateTransition(_controller, destination, false, duration);
        _anyState.Add(t);
        _controller.Touch();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.name == name) return s;
        return null;
    }
}

/// <summary>What an animator runs; see <see cref="AnimatorController"/>.</summary>
public abstract class RuntimeAnimatorController : Object
{
    public abstract AnimationClip[] animationClips { get; }
}

/// <summary>
/// A state machine built by content: parameters, layers (the base layer exists from the start), states
/// and transitions. One controller can drive many animators; each keeps its own parameters and states.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();
    internal readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    internal readonly Dictionary<int, int> _paramByHash = new();
    internal readonly RigBinding _rig = new();
    internal byte[] _channels = Array.Empty<byte>();   // per bone path: what any clip animates
    private int _compiled = -1;

    internal int version { get; private set; }

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
        _layers.Add(new AnimatorControllerLayer(this, "Base Layer"));
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> layers => _layers;

    internal void Touch() => version++;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (_paramIndex.TryGetValue(name, out int i))
        {
            Debug.LogWarning($"AnimatorController '{this.name}': parameter '{name}' already exists");
            return _parameters[i];
        }
        var p = new AnimatorControllerParameter(name, type);
        _paramIndex[name] = _parameters.Count;
        _paramByHash[p.nameHash] = _parameters.Count;
        _parameters.Add(p);
        Touch();
        return p;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        AddParameter(name, AnimatorControllerParameterType.Float).defaultFloat = defaultValue;
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        AddParameter(name, AnimatorControllerParameterType.Int).defaultInt = defaultValue;
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        AddParameter(name, AnimatorControllerParameterType.Bool).defaultBool = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        AddParameter(name, AnimatorControllerParameterType.Trigger);
        return this;
    }

    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var l = new AnimatorControllerLayer(this, name) { defaultWeight = defaultWeight };
        _layers.Add(l);
        Touch();
        return l;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, Motion? motion = null) => _layers[0].AddState(name, motion);

    /// <summary>Adds an any-state transition to the base layer.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.25f)
        => _layers[0].AddAnyStateTransition(destination, duration);

    public override AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var l in _layers)
                foreach (var s in l._states)
                    foreach (var c in s._leafClips.Length > 0 ? s._leafClips : LeavesOf(s.motion))
                        if (c is not null && !list.Contains(c)) list.Add(c);
            return list.ToArray();
        }
    }

    private static AnimationClip?[] LeavesOf(Motion? m)
    {
        if (m is AnimationClip c) return new AnimationClip?[] { c };
        if (m is BlendTree t)
        {
            var a = new AnimationClip?[t.childCount];
            for (int i = 0; i < a.Length; i++) a[i] = t.GetChild(i);
            return a;
        }
        return Array.Empty<AnimationClip?>();
    }

    /// <summary>Resolves names to indices and clips to bone maps; done again whenever content changed the controller.</summary>
    internal void EnsureCompiled()
    {
        if (_compiled == version) return;
        lock (_rig)   // a controller kept by content may serve worlds on several threads
        {
            if (_compiled != version) Compile();
        }
    }

    private void Compile()
    {
        _rig.Clear();
        foreach (var layer in _layers)
        {
            for (int i = 0; i < layer._states.Count; i++)
            {
                var s = layer._states[i];
                s._index = i;
                s._speedParam = s.speedParameter is null ? -1 : ResolveParam(s.speedParameter, AnimatorControllerParameterType.Float, $"state '{s.name}' speed");
                s._blendParam = -1;
                var leaves = LeavesOf(s.motion);
                s._leafClips = leaves;
                s._leafMaps = new int[leaves.Length][];
                for (int k = 0; k < leaves.Length; k++) s._leafMaps[k] = _rig.Map(leaves[k]!);
                if (s.motion is BlendTree tree)
                {
                    s._blendParam = ResolveParam(tree.blendParameter, AnimatorControllerParameterType.Float, $"blend tree of state '{s.name}'");
                    if (tree.childCount == 0) s._leafClips = Array.Empty<AnimationClip?>();
                }
            }
        }
        foreach (var layer in _layers)
        {
            foreach (var s in layer._states)
                foreach (var t in s._transitions) Resolve(layer, t, s.name);
            foreach (var t in layer._anyState) Resolve(layer, t, "Any State");
        }
        _channels = new byte[_rig.Count];
        foreach (var layer in _layers)
            foreach (var s in layer._states)
                for (int k = 0; k < s._leafClips.Length; k++)
                {
                    var clip = s._leafClips[k]!;
                    var map = s._leafMaps[k];
                    for (int t = 0; t < map.Length; t++) _channels[map[t]] |= clip.TrackChannels(t);
                }
        _compiled = version;
    }

    private void Resolve(AnimatorControllerLayer layer, AnimatorStateTransition t, string from)
    {
        string to = t.isExit ? "Exit" : t.destinationState?.name ?? "?";
        t._usable = true;
        if (t.isExit) t._destIndex = layer.defaultState?._index ?? -1;
        else if (t.destinationState is not null && ReferenceEquals(t.destinationState._layer, layer)) t._destIndex = t.destinationState._index;
        else
        {
            Debug.LogWarning($"AnimatorController '{name}': transition '{from} -> {to}' leads to a state of another layer; it is never taken");
            t._usable = false;
        }
        if (t._destIndex < 0) t._usable = false;
        if (t._conditions.Count == 0 && !t.hasExitTime)
            Debug.LogWarning($"AnimatorController '{name}': transition '{from} -> {to}' has neither conditions nor exit time; it is never taken");
        for (int i = 0; i < t._conditions.Count; i++)
        {
            var c = t._conditions[i];
            c._param = _paramIndex.TryGetValue(c.parameter ?? "", out int p) ? p : -1;
            if (c._param < 0)
            {
                Debug.LogWarning($"AnimatorController '{name}': transition '{from} -> {to}' uses parameter '{c.parameter}' that does not exist; it is never taken");
                t._usable = false;
            }
            t._conditions[i] = c;
        }
    }

    private int ResolveParam(string pname, AnimatorControllerParameterType type, string what)
    {
        if (_paramIndex.TryGetValue(pname, out int i) && _parameters[i].type == type) return i;
        Debug.LogWarning($"AnimatorController '{name}': {what} needs a {type.ToString().ToLowerInvariant()} parameter '{pname}'");
        return -1;
    }
}
