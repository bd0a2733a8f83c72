using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Ridgeline.Platform;

/// <summary>Something a state of an animator plays: a clip or a blend of clips.</summary>
public abstract class Motion : Object
{
    /// <summary>Seconds of one play-through at speed 1.</summary>
    public abstract float averageDuration { get; }
    public abstract bool isLooping { get; }
}

/// <summary>How position and scale keys are joined.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,
    /// <summary>A smooth curve through the keys, flat at the first and last.</summary>
    Smooth,
}

/// <summary>How rotation keys are joined: along the great arc at even speed, or the cheaper normalised blend.</summary>
public enum RotationInterpolation { Slerp, Nlerp }

/// <summary>
/// A named call made when playback passes a time of a clip: the method of that name on every behaviour
/// of the animated object, with the parameter when one is given (numbers convert as messages do).
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName;
    /// <summary>Passed to the method; null calls the version without a parameter.</summary>
    public object? parameter;
    internal bool _warnedNoReceiver;

    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        this.time = time;
        this.functionName = functionName;
        this.parameter = parameter;
    }
}

/// <summary>
/// Keyframed bone transforms. Each track belongs to a bone path: child names separated by '/' from the
/// animated root ("" is the root itself) and carries any of local rotation (quaternion keys), local
/// position and local scale (curves per axis), or local Euler angles (curves per axis, for turns of
/// more than half a circle between keys). Quaternion keys take the short way round, so keys of one
/// track should be less than 180° apart. The clip is as long as its last key unless a longer length is set.
/// </summary>
public sealed class AnimationClip : Motion
{
    internal sealed class Track
    {
        public readonly string path;
        public readonly List<float> rotTimes = new();
        public readonly List<Quaternion> rotValues = new();
        public AnimationCurve? px, py, pz, sx, sy, sz, ex, ey, ez;
        public int lastRotSegment;

        public Track(string path) { this.path = path; }

        public bool HasPosition => px is not null || py is not null || pz is not null;
        public bool HasScale => sx is not null || sy is not null || sz is not null;
        public bool HasEuler => ex is not null || ey is not null || ez is not null;

        public byte Channels
        {
            get
            {
                byte m = 0;
                if (HasPosition) m |= PoseChannels.Position;
                if (rotTimes.Count > 0 || HasEuler) m |= PoseChannels.Rotation;
                if (HasScale) m |= PoseChannels.Scale;
                return m;
            }
        }
    }

    private sealed class RootBinding
    {
        public int version = -1;
        public Transform?[] bones = Array.Empty<Transform?>();
    }

    internal readonly List<Track> _tracks = new();
    private readonly Dictionary<string, int> _trackIndex = new(StringComparer.Ordinal);
    private readonly List<AnimationEvent> _events = new();
    private readonly ConditionalWeakTable<Transform, RootBinding> _rootBindings = new();
    private float _keyLength;
    private float _explicitLength;

    /// <summary>Frames per second the clip was authored at: one frame is its shortest playable length.</summary>
    public float frameRate = 30f;
    /// <summary>The clip's own playback mode for a clip player; Default leaves it to the player (Once).</summary>
    public WrapMode wrapMode = WrapMode.Default;
    public RotationInterpolation rotationInterpolation = RotationInterpolation.Slerp;

    /// <summary>Bumped whenever a track is added, so players bind the new bone paths.</summary>
    internal int version { get; private set; }

    public AnimationClip() : this("clip") { }

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Default)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    /// <summary>Seconds: the last key's time, or the length set when that is longer.</summary>
    public float length
    {
        get => MathF.Max(_keyLength, _explicitLength);
        set => _explicitLength = value > 0f && !float.IsInfinity(value) ? value : 0f;
    }

    /// <summary>Length used for timing: at least one frame, so a single pose still has a duration.</summary>
    internal float safeLength
    {
        get
        {
            float frame = frameRate > 0f ? 1f / frameRate : 1f / 30f;
            return MathF.Max(length, frame);
        }
    }

    public override float averageDuration => safeLength;
    public override bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<AnimationEvent> events => _events;
    internal int trackCount => _tracks.Count;
    internal string TrackPath(int track) => _tracks[track].path;
    internal byte TrackChannels(int track) => _tracks[track].Channels;

    /// <summary>The bone paths this clip animates.</summary>
    public IEnumerable<string> paths
    {
        get { foreach (var t in _tracks) yield return t.path; }
    }

    // ---- building ----

    /// <summary>Rotation keys from Euler angles in degrees (applied z, x, then y).</summary>
    public AnimationClip AddRotationKeys(string path, params (float time, Vector3 euler)[] keys)
    {
        var t = GetTrack(path);
        foreach (var (time, euler) in keys) InsertRotation(t, time, Quaternion.Euler(euler));
        return this;
    }

    public AnimationClip AddRotationKeys(string path, params (float time, Quaternion rotation)[] keys)
    {
        var t = GetTrack(path);
        foreach (var (time, rotation) in keys) InsertRotation(t, time, rotation.normalized);
        return this;
    }

    /// <summary>Local position keys joined by straight lines.</summary>
    public AnimationClip AddPositionKeys(string path, params (float time, Vector3 position)[] keys)
        => AddPositionKeys(path, KeyInterpolation.Linear, keys);

    public AnimationClip AddPositionKeys(string path, KeyInterpolation interpolation, params (float time, Vector3 position)[] keys)
    {
        var t = GetTrack(path);
        t.px ??= new AnimationCurve();
        t.py ??= new AnimationCurve();
        t.pz ??= new AnimationCurve();
        foreach (var (time, p) in keys)
        {
            if (!ValidTime(time, path)) continue;
            SetKey(t.px, time, p.x);
            SetKey(t.py, time, p.y);
            SetKey(t.pz, time, p.z);
        }
        Shape(interpolation, t.px, t.py, t.pz);
        Touched();
        return this;
    }

    /// <summary>Local scale keys joined by straight lines.</summary>
    public AnimationClip AddScaleKeys(string path, params (float time, Vector3 scale)[] keys)
        => AddScaleKeys(path, KeyInterpolation.Linear, keys);

    public AnimationClip AddScaleKeys(string path, KeyInterpolation interpolation, params (float time, Vector3 scale)[] keys)
    {
        var t = GetTrack(path);
        t.sx ??= new AnimationCurve();
        t.sy ??= new AnimationCurve();
        t.sz ??= new AnimationCurve();
        foreach (var (time, s) in keys)
        {
            if (!ValidTime(time, path)) continue;
            SetKey(t.sx, time, s.x);
            SetKey(t.sy, time, s.y);
            SetKey(t.sz, time, s.z);
        }
        Shape(interpolation, t.sx, t.sy, t.sz);
        Touched();
        return this;
    }

    /// <summary>
    /// Drives one value of a bone with a curve: "localPosition.x|y|z", "localScale.x|y|z" or
    /// "localEulerAngles.x|y|z" (Euler curves take over from rotation keys of the same bone; an axis
    /// without a curve keeps the angle the bone had). An unknown property is logged and ignored.
    /// </summary>
    public bool SetCurve(string path, string property, AnimationCurve? curve)
    {
        var t = GetTrack(path);
        switch (property)
        {
            case "localPosition.x": t.px = curve; break;
            case "localPosition.y": t.py = curve; break;
            case "localPosition.z": t.pz = curve; break;
            case "localScale.x": t.sx = curve; break;
            case "localScale.y": t.sy = curve; break;
            case "localScale.z": t.sz = curve; break;
            case "localEulerAngles.x": t.ex = curve; break;
            case "localEulerAngles.y": t.ey = curve; break;
            case "localEulerAngles.z": t.ez = curve; break;
            default:
                Debug.LogWarning($"AnimationClip '{name}': cannot animate property '{property}' of '{path}' (localPosition, localScale or localEulerAngles with .x, .y or .z)");
                return false;
        }
        Touched();
        return true;
    }

    /// <summary>Adds a named call at a time of the clip (kept in time order).</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (e is null || string.IsNullOrEmpty(e.functionName))
        {
            Debug.LogWarning($"AnimationClip '{name}': an event needs a function name");
            return this;
        }
        int i = 0;
        while (i < _events.Count && _events[i].time <= e.time) i++;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
        => AddEvent(new AnimationEvent(time, functionName, parameter));

    /// <summary>Removes every track and event.</summary>
    public void ClearCurves()
    {
        _tracks.Clear();
        _trackIndex.Clear();
        _events.Clear();
        _keyLength = 0f;
        version++;
    }

    private Track GetTrack(string path)
    {
        path = NormalizePath(path);
        if (_trackIndex.TryGetValue(path, out int i)) return _tracks[i];
        var t = new Track(path);
        _trackIndex[path] = _tracks.Count;
        _tracks.Add(t);
        version++;
        return t;
    }

    internal static string NormalizePath(string? path) => string.IsNullOrEmpty(path) ? "" : path.Trim('/');

    private bool ValidTime(float time, string path)
    {
        if (time >= 0f && !float.IsInfinity(time)) return true;
        Debug.LogWarning($"AnimationClip '{name}': key at time {time} on '{path}' ignored (times are seconds from 0)");
        return false;
    }

    private void InsertRotation(Track t, float time, Quaternion q)
    {
        if (!ValidTime(time, t.path)) return;
        int i = 0;
        while (i < t.rotTimes.Count && t.rotTimes[i] < time) i++;
        if (i < t.rotTimes.Count && t.rotTimes[i] == time) t.rotValues[i] = q;
        else
        {
            t.rotTimes.Insert(i, time);
            t.rotValues.Insert(i, q);
        }
        t.lastRotSegment = 0;
        Touched();
    }

    private static void SetKey(AnimationCurve c, float time, float value)
    {
        for (int i = 0; i < c.length; i++)
        {
            if (c[i].time == time) { c.MoveKey(i, new Keyframe(time, value)); return; }
        }
        c.AddKey(new Keyframe(time, value));
    }

    private static void Shape(KeyInterpolation interpolation, AnimationCurve a, AnimationCurve b, AnimationCurve c)
    {
        if (interpolation == KeyInterpolation.Linear) { a.MakeLinear(); b.MakeLinear(); c.MakeLinear(); }
        else { a.MakeSmooth(); b.MakeSmooth(); c.MakeSmooth(); }
    }

    private void Touched()
    {
        float len = 0f;
        foreach (var t in _tracks)
        {
            if (t.rotTimes.Count > 0) len = MathF.Max(len, t.rotTimes[^1]);
            len = MathF.Max(len, LastTime(t.px)); len = MathF.Max(len, LastTime(t.py)); len = MathF.Max(len, LastTime(t.pz));
            len = MathF.Max(len, LastTime(t.sx)); len = MathF.Max(len, LastTime(t.sy)); len = MathF.Max(len, LastTime(t.sz));
            len = MathF.Max(len, LastTime(t.ex)); len = MathF.Max(len, LastTime(t.ey)); len = MathF.Max(len, LastTime(t.ez));
        }
        _keyLength = len;
    }

    private static float LastTime(AnimationCurve? c) => c is null || c.length == 0 ? 0f : c[c.length - 1].time;

    // ---- sampling ----

    /// <summary>Clip time for a play time under a wrap mode (Once and ClampForever hold the ends).</summary>
    internal float WrapTime(float time, WrapMode mode)
    {
        float len = length;
        if (len <= 0f) return 0f;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, len),
            WrapMode.PingPong => Mathf.PingPong(time, len),
            _ => Mathf.Clamp(time, 0f, len),
        };
    }

    /// <summary>
    /// Writes the track's channels at clip time into the pose; values the track does not animate are
    /// left as they were. Returns the channels written.
    /// </summary>
    internal byte SampleTrack(int track, float time, ref BonePose pose)
    {
        var t = _tracks[track];
        byte m = 0;
        if (t.HasPosition)
        {
            if (t.px is not null) pose.position.x = t.px.Evaluate(time);
            if (t.py is not null) pose.position.y = t.py.Evaluate(time);
            if (t.pz is not null) pose.position.z = t.pz.Evaluate(time);
            m |= PoseChannels.Position;
        }
        if (t.HasEuler)
        {
            Vector3 e;
            if (t.ex is not null && t.ey is not null && t.ez is not null) e = default;
            else e = pose.rotation.eulerAngles;
            if (t.ex is not null) e.x = t.ex.Evaluate(time);
            if (t.ey is not null) e.y = t.ey.Evaluate(time);
            if (t.ez is not null) e.z = t.ez.Evaluate(time);
            pose.rotation = Quaternion.Euler(e);
            m |= PoseChannels.Rotation;
        }
        else if (t.rotTimes.Count > 0)
        {
            pose.rotation = SampleRotation(t, time);
            m |= PoseChannels.Rotation;
        }
        if (t.HasScale)
        {
            if (t.sx is not null) pose.scale.x = t.sx.Evaluate(time);
            if (t.sy is not null) pose.scale.y = t.sy.Evaluate(time);
            if (t.sz is not null) pose.scale.z = t.sz.Evaluate(time);
            m |= PoseChannels.Scale;
        }
        return m;
    }

    private Quaternion SampleRotation(Track t, float time)
    {
        var times = t.rotTimes;
        int n = times.Count;
        if (n == 1 || time <= times[0]) return t.rotValues[0];
        if (time >= times[n - 1]) return t.rotValues[n - 1];
        int s = t.lastRotSegment;
        if (s >= n - 1 || times[s] > time || times[s + 1] <= time)
        {
            int lo = 0, hi = n - 2;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (times[mid] <= time) lo = mid; else hi = mid - 1;
            }
            s = lo;
            t.lastRotSegment = s;
        }
        float u = (time - times[s]) / (times[s + 1] - times[s]);
        return rotationInterpolation == RotationInterpolation.Slerp
            ? Quaternion.SlerpUnclamped(t.rotValues[s], t.rotValues[s + 1], u)
            : Quaternion.LerpUnclamped(t.rotValues[s], t.rotValues[s + 1], u);
    }

    /// <summary>
    /// Poses the bones under root as the clip has them at time (seconds, wrapped by the clip's wrap
    /// mode). Bone paths are looked up once per root; a missing bone is logged once and skipped.
    /// </summary>
    public void SampleAnimation(GameObject root, float time)
    {
        if (root is null || root.IsDestroyed) return;
        var rt = root.transform;
        var binding = _rootBindings.GetValue(rt, static _ => new RootBinding());
        if (binding.version != version)
        {
            binding.bones = new Transform?[_tracks.Count];
            for (int i = 0; i < _tracks.Count; i++)
                binding.bones[i] = RigBinding.FindBone(rt, _tracks[i].path, $"AnimationClip '{name}'");
            binding.version = version;
        }
        float ct = WrapTime(time, wrapMode == WrapMode.Default ? WrapMode.Once : wrapMode);
        for (int i = 0; i < _tracks.Count; i++)
        {
            var bone = binding.bones[i];
            if (bone is null || bone._destroyed) continue;
            var pose = new BonePose(bone._localPosition, bone._localRotation, bone._localScale);
            byte m = SampleTrack(i, ct, ref pose);
            RigBinding.Write(bone, m, pose);
        }
    }

    // ---- events ----

    /// <summary>
    /// Calls the events whose times playback passed between two play times (seconds, not wrapped:
    /// looping play times keep growing). With includeFrom an event exactly at the start time counts too
    /// (a state that has just started). Returns false when the target went away during a call.
    /// </summary>
    internal bool FireEvents(GameObject target, float from, float to, bool includeFrom, bool looping, bool pingPong)
    {
        if (_events.Count == 0) return true;
        if (from == to && !includeFrom) return true;
        bool reverse = to < from;
        float lo = reverse ? to : from, hi = reverse ? from : to;
        if (!looping)
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (InRange(e.time, lo, hi, includeFrom, reverse) && !Fire(target, e)) return false;
            }
            return true;
        }
        float len = safeLength;
        float period = pingPong ? 2f * len : len;
        long k0 = (long)MathF.Floor(lo / period), k1 = (long)MathF.Floor(hi / period);
        if (k1 - k0 > 4) k0 = k1 - 4;   // a long stall fires the last few loops, not thousands
        for (long k = k0; k <= k1; k++)
        {
            float bas = k * period;
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.time < 0f || e.time > len) continue;
                if (InRange(bas + e.time, lo, hi, includeFrom, reverse) && !Fire(target, e)) return false;
                if (pingPong && e.time > 0f && e.time < len && InRange(bas + 2f * len - e.time, lo, hi, includeFrom, reverse) && !Fire(target, e)) return false;
            }
        }
        return true;
    }

    // forwards the range is (from, to]; backwards [to, from); the start time counts with includeFrom
    private static bool InRange(float x, float lo, float hi, bool includeFrom, bool reverse)
    {
        if (!reverse) return (includeFrom ? x >= lo : x > lo) && x <= hi;
        return x >= lo && (includeFrom ? x <= hi : x < hi);
    }

    private bool Fire(GameObject target, AnimationEvent e)
    {
        if (target.IsDestroyed || !target.activeInHierarchy) return false;
        int n = MessageCache.Deliver(target, e.functionName, e.parameter);
        if (n == 0 && !e._warnedNoReceiver)
        {
            e._warnedNoReceiver = true;
            Debug.LogWarning($"AnimationEvent '{e.functionName}' of clip '{name}' on '{target.name}' has no receiver");
        }
        return !target.IsDestroyed && target.activeInHierarchy;
    }
}
