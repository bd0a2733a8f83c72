using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>Which states Play and CrossFade stop: those of the same layer, or all of them.</summary>
public enum PlayMode { StopSameLayer = 0, StopAll = 4 }

/// <summary>Whether a clip player pauses off screen. Models here always animate.</summary>
public enum AnimationCullingType { AlwaysAnimate = 0, BasedOnRenderers = 1 }

/// <summary>
/// One clip of a clip player with its playback values. Time keeps growing while a looping clip plays
/// (so normalizedTime counts loops); a clip played Once stops at its end, rewound to the start.
/// </summary>
public sealed class AnimationState
{
    internal readonly Animation _owner;
    internal AnimationClip _clip;
    internal int[] _map = Array.Empty<int>();
    internal bool _enabled;
    internal float _time;
    internal float _weight;
    internal float _speed = 1f;
    internal WrapMode _wrapMode = WrapMode.Default;
    internal int _layer;
    internal bool _fading;
    internal float _fadeTarget;
    internal float _fadeRate;
    internal bool _stopWhenFaded;
    internal bool _ended;          // a Once clip reached its end this frame: posed at the end, stopped after events
    internal bool _includeStart;   // an event at the start time fires on the first step
    internal float _eventFrom;
    internal float _eventTo;
    internal bool _stepped;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        _owner = owner;
        _clip = clip;
        this.name = name;
    }

    public string name { get; }
    public AnimationClip clip => _clip;

    /// <summary>Playing. Switching it off pauses the state where it is; Stop also rewinds it.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled) return;
            _enabled = value;
            if (value) { _includeStart = true; _ended = false; }
        }
    }

    /// <summary>How much this state counts in the blend (0..1; states of a layer are shared out by weight).</summary>
    public float weight
    {
        get => _weight;
        set { _weight = value < 0f || float.IsNaN(value) ? 0f : value; _fading = false; }
    }

    /// <summary>Playback rate: 1 normal, 0 frozen, negative backwards.</summary>
    public float speed
    {
        get => _speed;
        set => _speed = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds played (not wrapped: a looping clip's time keeps growing).</summary>
    public float time
    {
        get => _time;
        set { _time = float.IsNaN(value) ? 0f : value; _includeStart = true; }
    }

    /// <summary>time / length: 0 at the start, 1 at the end of the first play, 2 after two loops.</summary>
    public float normalizedTime
    {
        get => _time / _clip.safeLength;
        set => time = value * _clip.safeLength;
    }

    /// <summary>Playback speed in lengths per second.</summary>
    public float normalizedSpeed
    {
        get => _speed / _clip.safeLength;
        set => speed = value * _clip.safeLength;
    }

    public float length => _clip.length;

    /// <summary>Own wrap mode, else the clip's, else the player's; Once when none is set.</summary>
    public WrapMode wrapMode
    {
        get
        {
            if (_wrapMode != WrapMode.Default) return _wrapMode;
            if (_clip.wrapMode != WrapMode.Default) return _clip.wrapMode;
            return _owner.wrapMode == WrapMode.Default ? WrapMode.Once : _owner.wrapMode;
        }
        set => _wrapMode = value;
    }

    /// <summary>Higher layers take their weight first; lower layers get what is left.</summary>
    public int layer
    {
        get => _layer;
        set => _layer = value;
    }

    internal void Stop()
    {
        _enabled = false;
        _time = 0f;
        _weight = 0f;
        _fading = false;
        _ended = false;
        _stepped = false;
    }

    internal void FadeTo(float target, float fadeLength, bool stopWhenDone)
    {
        _fading = true;
        _fadeTarget = target;
        _fadeRate = 1f / fadeLength;
        _stopWhenFaded = stopWhenDone;
    }
}

/// <summary>
/// The clip player: named clips with their states, played, cross-faded, blended by weight and stopped.
/// The default clip plays by itself when the player starts (playAutomatically). Bones are the children
/// of this object named by the clips' bone paths, bound once and kept.
/// </summary>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> _states = new();
    private readonly RigBinding _rig = new();
    private Transform?[] _bones = Array.Empty<Transform?>();
    private int _boundCount;
    private HashSet<string>? _warnedNames;
    private AnimationClip? _clip;
    internal int _systemIndex = -1;

    public bool playAutomatically = true;
    /// <summary>Wrap mode of states whose clip does not set one.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    /// <summary>Kept for content; nothing is culled, off-screen models animate.</summary>
    public AnimationCullingType cullingType = AnimationCullingType.AlwaysAnimate;

    /// <summary>The default clip, played by Play() and automatically at start. Setting it adds it under its name.</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is null) return;
            foreach (var s in _states) if (ReferenceEquals(s._clip, value)) return;
            AddClip(value, value.name);
        }
    }

    /// <summary>True while any state plays.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var s in _states) if (s._enabled) return true;
            return false;
        }
    }

    /// <summary>The state of the clip added under that name, or null.</summary>
    public AnimationState? this[string name] => Find(name);

    public int GetClipCount() => _states.Count;

    public List<AnimationState>.Enumerator GetEnumerator() => _states.GetEnumerator();

    public AnimationClip? GetClip(string name) => Find(name)?._clip;

    /// <summary>Adds the clip under a name (replacing the clip of a state of that name).</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        if (clip is null)
        {
            Debug.LogWarning($"Animation on '{gameObject.name}': AddClip with no clip for '{newName}'");
            return;
        }
        newName ??= clip.name;
        var s = Find(newName);
        if (s is not null)
        {
            s._clip = clip;
            s._map = _rig.Map(clip);
            return;
        }
        s = new AnimationState(this, clip, newName) { _map = _rig.Map(clip) };
        _states.Add(s);
    }

    public void RemoveClip(string name)
    {
        for (int i = _states.Count - 1; i >= 0; i--)
            if (_states[i].name == name) _states.RemoveAt(i);
    }

    public void RemoveClip(AnimationClip clip)
    {
        for (int i = _states.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_states[i]._clip, clip)) _states.RemoveAt(i);
        if (ReferenceEquals(_clip, clip)) _clip = null;
    }

    private AnimationState? Find(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].name == name) return _states[i];
        return null;
    }

    private AnimationState? FindOrWarn(string name, string what)
    {
        var s = name is null ? null : Find(name);
        if (s is not null) return s;
        _warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedNames.Add(name ?? ""))
            Debug.LogWarning($"Animation on '{gameObject.name}': {what} '{name}': no clip of that name");
        return null;
    }

    // ---- playing ----

    /// <summary>Plays the default clip.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (_clip is null)
        {
            FindOrWarn("(default clip)", "Play");
            return false;
        }
        foreach (var s in _states) if (ReferenceEquals(s._clip, _clip)) return Play(s.name, mode);
        return false;
    }

    /// <summary>
    /// Plays the state at full weight and stops the others (of its layer, or all). A state already
    /// playing carries on from where it is; a stopped one starts from its time (0 after Stop).
    /// </summary>
    public bool Play(string animation, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = FindOrWarn(animation, "Play");
        if (s is null) return false;
        foreach (var o in _states)
            if (!ReferenceEquals(o, s) && (mode == PlayMode.StopAll || o._layer == s._layer)) o.Stop();
        Begin(s);
        s._weight = 1f;
        s._fading = false;
        return true;
    }

    /// <summary>
    /// Fades the state in over fadeLength seconds while the others (of its layer, or all) fade out and
    /// stop. Calling it again while the fade runs carries the same fade on.
    /// </summary>
    public void CrossFade(string animation, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = FindOrWarn(animation, "CrossFade");
        if (s is null) return;
        if (!(fadeLength > 0f)) { Play(animation, mode); return; }
        foreach (var o in _states)
        {
            if (ReferenceEquals(o, s) || !(mode == PlayMode.StopAll || o._layer == s._layer) || !o._enabled) continue;
            o.FadeTo(0f, fadeLength, true);
        }
        Begin(s);
        if (s._weight < 1f) s.FadeTo(1f, fadeLength, false);
        else s._fading = false;
    }

    /// <summary>Fades the state towards targetWeight without touching the others.</summary>
    public void Blend(string animation, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = FindOrWarn(animation, "Blend");
        if (s is null) return;
        Begin(s);
        if (!(fadeLength > 0f)) { s._weight = targetWeight; s._fading = false; return; }
        s.FadeTo(targetWeight, fadeLength, false);
    }

    private static void Begin(AnimationState s)
    {
        if (s._ended) { s._ended = false; s._time = 0f; s._enabled = false; }
        if (!s._enabled)
        {
            s._enabled = true;
            s._includeStart = true;
        }
    }

    /// <summary>Stops and rewinds every state.</summary>
    public void Stop()
    {
        foreach (var s in _states) s.Stop();
    }

    public void Stop(string name)
    {
        var s = FindOrWarn(name, "Stop");
        s?.Stop();
    }

    public void Rewind()
    {
        foreach (var s in _states) s.time = 0f;
    }

    public void Rewind(string name)
    {
        var s = FindOrWarn(name, "Rewind");
        if (s is not null) s.time = 0f;
    }

    public bool IsPlaying(string name)
    {
        var s = Find(name);
        return s is not null && s._enabled;
    }

    /// <summary>Poses the bones for the states as they are now, without advancing time.</summary>
    public void Sample()
    {
        var sys = gameObject.world.GetSystem<AnimationSystem>();
        Pose(sys.Scratch);
    }

    // ---- lifecycle ----

    protected internal override void OnEnable() => gameObject.world.GetSystem<AnimationSystem>().Register(this);

    protected internal override void OnDisable() => gameObject.world.FindSystem<AnimationSystem>()?.Unregister(this);

    protected internal override void Start()
    {
        if (playAutomatically && _clip is not null && !isPlaying) Play();
    }

    // ---- the frame ----

    internal void Advance(float dt, PoseScratch scratch)
    {
        if (_states.Count == 0) return;
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            s._stepped = false;
            if (!s._enabled) continue;
            if (s._fading)
            {
                s._weight = Mathf.MoveTowards(s._weight, s._fadeTarget, s._fadeRate * dt);
                if (s._weight == s._fadeTarget)
                {
                    s._fading = false;
                    if (s._stopWhenFaded && s._weight <= 0f) { s.Stop(); continue; }
                }
            }
            float from = s._time;
            float to = from + dt * s._speed;
            var mode = s.wrapMode;
            float len = s._clip.safeLength;
            if (mode == WrapMode.Once)
            {
                if (s._speed >= 0f && to >= len) { to = len; s._ended = true; }
                else if (s._speed < 0f && to <= 0f) { to = 0f; s._ended = true; }
            }
            s._time = to;
            s._eventFrom = from;
            s._eventTo = to;
            s._stepped = true;
            any = true;
        }
        if (!any) return;

        Pose(scratch);

        // events, then the end of clips that played out
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s._stepped) continue;
            s._stepped = false;
            var mode = s.wrapMode;
            bool ok = s._clip.FireEvents(gameObject, s._eventFrom, s._eventTo, s._includeStart, mode is WrapMode.Loop or WrapMode.PingPong, mode == WrapMode.PingPong);
            s._includeStart = false;
            if (!ok || _destroyed) return;
            if (i >= _states.Count) break;
        }
        for (int i = 0; i < _states.Count; i++)
            if (_states[i]._ended) _states[i].Stop();
    }

    private void Bind()
    {
        if (_boundCount == _rig.Count) return;
        if (_bones.Length < _rig.Count) Array.Resize(ref _bones, Math.Max(_rig.Count, _bones.Length * 2));
        for (int i = _boundCount; i < _rig.Count; i++)
            _bones[i] = RigBinding.FindBone(transform, _rig.Path(i), $"Animation on '{gameObject.name}'");
        _boundCount = _rig.Count;
    }

    /// <summary>Binds bone paths again (after the model's hierarchy changed).</summary>
    public void Rebind()
    {
        _boundCount = 0;
        Bind();
    }

    /// <summary>
    /// Blends the enabled states into the bones. Higher layers first: a layer's states share its weight
    /// (normalised when they add up to more than 1), the layer takes that share of what is left, and
    /// whatever weight no state claims keeps the bone where it is.
    /// </summary>
    private void Pose(PoseScratch sc)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s._map.Length != s._clip.trackCount) s._map = _rig.Map(s._clip);
        }
        Bind();
        int n = _rig.Count;
        if (n == 0) return;
        sc.Ensure(n);
        var total = sc.total;
        var remaining = sc.remaining;
        for (int b = 0; b < n; b++)
        {
            total[b] = default;
            remaining[b] = new Vector3(1f, 1f, 1f);
        }

        int upper = int.MaxValue;
        bool wrote = false;
        while (true)
        {
            // the highest layer below the one done last
            int layer = int.MinValue;
            bool found = false;
            foreach (var s in _states)
            {
                if (!s._enabled || s._weight <= 0f || s._layer >= upper) continue;
                if (!found || s._layer > layer) { layer = s._layer; found = true; }
            }
            if (!found) break;
            upper = layer;

            var acc = sc.accum;
            var temp = sc.temp;
            for (int b = 0; b < n; b++) acc[b] = default;
            foreach (var s in _states)
            {
                if (!s._enabled || s._weight <= 0f || s._layer != layer) continue;
                var clip = s._clip;
                float ct = clip.WrapTime(s._time, s.wrapMode);
                var map = s._map;
                for (int t = 0; t < map.Length; t++)
                {
                    int b = map[t];
                    var bone = _bones[b];
                    if (bone is null) continue;
                    temp[b] = BonePose.Of(bone);
                    byte m = clip.SampleTrack(t, ct, ref temp[b]);
                    acc[b].Add(temp[b], m, s._weight);
                }
            }
            for (int b = 0; b < n; b++)
            {
                ref var a = ref acc[b];
                ref var tot = ref total[b];
                ref var rem = ref remaining[b];
                if (a.positionWeight > 0f && rem.x > 0f)
                {
                    float take = rem.x * MathF.Min(a.positionWeight, 1f);
                    tot.position += a.position * (take / a.positionWeight);
                    tot.positionWeight += take;
                    rem.x -= take;
                }
                if (a.rotationWeight > 0f && rem.y > 0f)
                {
                    float take = rem.y * MathF.Min(a.rotationWeight, 1f);
                    tot.AddRotation(a.Rotation, take);
                    tot.rotationWeight += take;
                    rem.y -= take;
                }
                if (a.scaleWeight > 0f && rem.z > 0f)
                {
                    float take = rem.z * MathF.Min(a.scaleWeight, 1f);
                    tot.scale += a.scale * (take / a.scaleWeight);
                    tot.scaleWeight += take;
                    rem.z -= take;
                }
            }
            wrote = true;
        }
        if (!wrote) return;

        for (int b = 0; b < n; b++)
        {
            var bone = _bones[b];
            if (bone is null || bone._destroyed) continue;
            ref var tot = ref total[b];
            byte mask = 0;
            var now = BonePose.Of(bone);
            var pose = now;
            if (tot.positionWeight > 0f)
            {
                pose.position = tot.position + now.position * remaining[b].x;
                mask |= PoseChannels.Position;
            }
            if (tot.rotationWeight > 0f)
            {
                if (remaining[b].y > 0f) tot.AddRotation(now.rotation, remaining[b].y);
                pose.rotation = tot.Rotation;
                mask |= PoseChannels.Rotation;
            }
            if (tot.scaleWeight > 0f)
            {
                pose.scale = tot.scale + now.scale * remaining[b].z;
                mask |= PoseChannels.Scale;
            }
            if (mask != 0) RigBinding.Write(bone, mask, pose);
        }
    }
}
