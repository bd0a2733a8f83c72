using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// What happens to time outside a clip or a curve. Once and Clamp are the same thing: a clip played
/// Once stops at its end; a curve holds its end value.
/// </summary>
public enum WrapMode
{
    /// <summary>Use the owner's setting (the clip's, then the player's); Once when nobody says.</summary>
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Holds the last frame and keeps playing (a clip player still reports it as playing).</summary>
    ClampForever = 8,
}

/// <summary>One key of a curve: a value at a time and the slopes on either side of it (units per second).</summary>
public struct Keyframe : IEquatable<Keyframe>
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = 0f;
        outTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public readonly bool Equals(Keyframe other) =>
        time.Equals(other.time) && value.Equals(other.value) && inTangent.Equals(other.inTangent) && outTangent.Equals(other.outTangent);
    public override readonly bool Equals(object? obj) => obj is Keyframe k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(time, value, inTangent, outTangent);
    public static bool operator ==(Keyframe a, Keyframe b) => a.Equals(b);
    public static bool operator !=(Keyframe a, Keyframe b) => !a.Equals(b);
    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A value over time through keys, cubic Hermite between neighbours: each segment leaves a key along
/// its out-tangent and arrives at the next along its in-tangent. An infinite tangent on either side of a
/// segment makes it a step (the first key's value holds until the next key). Before the first key and
/// after the last the curve holds the end values unless a wrap mode repeats it.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();
    private int _lastSegment;

    /// <summary>Time before the first key: ClampForever (hold, the default), Loop or PingPong.</summary>
    public WrapMode preWrapMode = WrapMode.ClampForever;
    /// <summary>Time after the last key: ClampForever (hold, the default), Loop or PingPong.</summary>
    public WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    /// <summary>A copy of the keys, in time order. Setting replaces them all.</summary>
    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            _lastSegment = 0;
            if (value is null) return;
            foreach (var k in value) AddKey(k);
        }
    }

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd), held beyond.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>From valueStart to valueEnd with zero slope at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from timeStart to timeEnd (and beyond).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, value));
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }

    /// <summary>
    /// Adds a key with smooth tangents taken from its neighbours as they are now (flat at either end
    /// of the curve). Returns its index, or -1 when a key already sits at that time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        if (i < 0) return i;
        SmoothTangents(i, 0f);
        return i;
    }

    /// <summary>Adds the key in time order. Returns its index, or -1 when a key already sits at that time
    /// (or the time is not a number).</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.time) || float.IsInfinity(key.time)) return -1;
        int i = FindInsert(key.time);
        if (i < _keys.Count && _keys[i].time == key.time) return -1;
        _keys.Insert(i, key);
        _lastSegment = 0;
        return i;
    }

    /// <summary>Replaces the key at index (it may change place to keep time order); returns its new index,
    /// or the old index unchanged when another key already sits at the new time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)_keys.Count) throw new ArgumentOutOfRangeException(nameof(index));
        for (int j = 0; j < _keys.Count; j++)
            if (j != index && _keys[j].time == key.time) return index;
        _keys.RemoveAt(index);
        int i = FindInsert(key.time);
        _keys.Insert(i, key);
        _lastSegment = 0;
        return i;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Count) throw new ArgumentOutOfRangeException(nameof(index));
        _keys.RemoveAt(index);
        _lastSegment = 0;
    }

    /// <summary>
    /// Gives the key the slope of the line through its neighbours (one-sided at the ends of the curve,
    /// where the slope is flat). weight 0 keeps that slope; towards 1 it flattens.
    /// </summary>
    public void SmoothTangents(int index, float weight)
    {
        if ((uint)index >= (uint)_keys.Count) throw new ArgumentOutOfRangeException(nameof(index));
        var k = _keys[index];
        float slope = 0f;
        if (index > 0 && index < _keys.Count - 1)
        {
            var p = _keys[index - 1];
            var n = _keys[index + 1];
            slope = (n.value - p.value) / (n.time - p.time);
        }
        slope *= 1f - Mathf.Clamp01(weight);
        k.inTangent = slope;
        k.outTangent = slope;
        _keys[index] = k;
    }

    /// <summary>Sets the tangents of every key to the straight lines to its neighbours (a polyline).</summary>
    internal void MakeLinear()
    {
        for (int i = 0; i < _keys.Count; i++)
        {
            var k = _keys[i];
            k.inTangent = i > 0 ? Slope(_keys[i - 1], k) : (i + 1 < _keys.Count ? Slope(k, _keys[i + 1]) : 0f);
            k.outTangent = i + 1 < _keys.Count ? Slope(k, _keys[i + 1]) : k.inTangent;
            _keys[i] = k;
        }
    }

    /// <summary>Smooth tangents on every key (flat at the ends): a curve through the points.</summary>
    internal void MakeSmooth()
    {
        for (int i = 0; i < _keys.Count; i++) SmoothTangents(i, 0f);
    }

    private static float Slope(Keyframe a, Keyframe b) => (b.value - a.value) / (b.time - a.time);

    private int FindInsert(float time)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time < time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>The curve's value at time. A curve without keys is 0 everywhere.</summary>
    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return _keys[0].value;
        float t0 = _keys[0].time, t1 = _keys[n - 1].time;
        float span = t1 - t0;
        if (time < t0) time = Wrap(time, t0, span, preWrapMode);
        else if (time > t1) time = Wrap(time, t0, span, postWrapMode);
        if (time <= t0) return _keys[0].value;
        if (time >= t1) return _keys[n - 1].value;

        // the segment holding time: usually the one used last
        int s = _lastSegment;
        if (s >= n - 1 || _keys[s].time > time || _keys[s + 1].time <= time)
        {
            int lo = 0, hi = n - 2;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) >> 1;
                if (_keys[mid].time <= time) lo = mid; else hi = mid - 1;
            }
            s = lo;
            _lastSegment = s;
        }
        return Hermite(_keys[s], _keys[s + 1], time);
    }

    private static float Wrap(float time, float t0, float span, WrapMode mode)
    {
        if (span <= 0f) return time;
        return mode switch
        {
            WrapMode.Loop => t0 + Mathf.Repeat(time - t0, span),
            WrapMode.PingPong => t0 + Mathf.PingPong(time - t0, span),
            _ => time,
        };
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
