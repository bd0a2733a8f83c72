using System;

namespace Ridgeline.Platform;

/// <summary>
/// A ribbon through a list of points, always turned towards the camera, its width and colour running
/// from the start values to the end values (tracers, wires, laser lines).
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool useWorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogError($"LineRenderer on '{name}': position {index} is outside 0..{_count - 1}");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.zero;

    public void SetPositions(Vector3[] positions)
    {
        positionCount = positions.Length;
        Array.Copy(positions, _positions, positions.Length);
    }

    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, _count);
        Array.Copy(_positions, into, n);
        return n;
    }

    /// <summary>The points as stored (world or local, see <see cref="useWorldSpace"/>).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>Point i in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.zero);
            Vector3 lo = GetWorldPosition(0), hi = lo;
            for (int i = 1; i < _count; i++)
            {
                var p = GetWorldPosition(i);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            var b = new Bounds();
            b.SetMinMax(lo, hi);
            b.Expand(MathF.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }
}

/// <summary>
/// A ribbon left behind by a moving object: the object's position is sampled every frame, each point
/// lives <see cref="time"/> seconds of game time, and the ribbon thins and fades from the head to the tail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    // the buffers a reused copy keeps (grown as they were); its count starts again at none
    [KeptWhenReused] private Vector3[] _points = new Vector3[64];
    [KeptWhenReused] private float[] _born = new float[64];
    private int _head;    // index of the oldest point
    private int _count;
    private bool _hasLast;
    private bool _everLaid;

    /// <summary>Seconds a point stays.</summary>
    public float time = 1f;
    /// <summary>A new point is laid once the object has moved this far from the last one.</summary>
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.2f;
    public float endWidth = 0f;
    public float widthMultiplier = 1f;
    /// <summary>Colour at the head (the object).</summary>
    public Color startColor = Color.white;
    /// <summary>Colour at the tail (the oldest point).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>While false no new points are laid; the old ones still fade.</summary>
    public bool emitting = true;
    /// <summary>The object is destroyed once every point of its trail has expired.</summary>
    public bool autodestruct;

    /// <summary>Points laid so far and still alive (the head at the object is extra).</summary>
    public int positionCount => _count;

    /// <summary>Point i from the oldest, in world space.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[(_head + index) % _points.Length] : Vector3.zero;

    /// <summary>When point i (from the oldest) was laid, in game time.</summary>
    public float GetPointTime(int index) => (uint)index < (uint)_count ? _born[(_head + index) % _points.Length] : 0f;

    public void Clear()
    {
        _count = 0;
        _head = 0;
        _hasLast = false;
    }

    public void AddPosition(Vector3 position) => Push(position, World.Current.Time.time);

    /// <summary>Lays a new point when the object has moved far enough and drops the expired ones.</summary>
    internal void Sample(float now)
    {
        if (!isDrawable) return;
        // expire
        while (_count > 0 && now - _born[_head] > time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (_count == 0)
        {
            _hasLast = false;
            if (autodestruct && _everLaid)
            {
                // nothing left to show: the object stood still (or stopped emitting) for a whole trail time
                Destroy(gameObject);
                return;
            }
        }
        if (emitting)
        {
            var p = transform.position;
            if (!_hasLast) Push(p, now);
            else
            {
                var last = _points[(_head + _count - 1) % _points.Length];
                if ((p - last).sqrMagnitude >= minVertexDistance * minVertexDistance) Push(p, now);
            }
        }
    }

    private void Push(Vector3 p, float now)
    {
        if (_count == _points.Length) Grow();
        int i = (_head + _count) % _points.Length;
        _points[i] = p;
        _born[i] = now;
        _count++;
        _hasLast = true;
        _everLaid = true;
    }

    private void Grow()
    {
        var np = new Vector3[_points.Length * 2];
        var nb = new float[_points.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            np[i] = _points[(_head + i) % _points.Length];
            nb[i] = _born[(_head + i) % _points.Length];
        }
        _points = np;
        _born = nb;
        _head = 0;
    }

    public override Bounds bounds
    {
        get
        {
            var pos = transform.position;
            Vector3 lo = pos, hi = pos;
            for (int i = 0; i < _count; i++)
            {
                var p = GetPosition(i);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            var b = new Bounds();
            b.SetMinMax(lo, hi);
            b.Expand(MathF.Max(startWidth, endWidth) * widthMultiplier);
            return b;
        }
    }
}
