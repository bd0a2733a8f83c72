using System;

namespace Ridgeline.Platform;

/// <summary>
/// Walks its object over the world's baked grid to a destination: it follows the ground, turns toward
/// its way at <see cref="angularSpeed"/>, speeds up and slows down at <see cref="acceleration"/>, and
/// stops <see cref="stoppingDistance"/> short of the goal. Paths are found at once (never pending).
/// The navigation service moves every agent after Update, on game time.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed in units per second.</summary>
    public float speed = 3.5f;
    /// <summary>Speeding up and braking, in units per second squared.</summary>
    public float acceleration = 8f;
    /// <summary>Turning, in degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>The agent stops this far (along its way) from the goal.</summary>
    public float stoppingDistance;
    /// <summary>Brake so as to halt at the stopping distance instead of running over it.</summary>
    public bool autoBraking = true;
    /// <summary>The agent writes its position to the transform (false: only <see cref="nextPosition"/> moves).</summary>
    public bool updatePosition = true;
    /// <summary>The agent turns the transform to face where it walks.</summary>
    public bool updateRotation = true;
    /// <summary>Height of the object's pivot above the ground it stands on.</summary>
    public float baseOffset;
    /// <summary>Room the agent keeps from other agents (its clearance from walls is baked into the grid).</summary>
    public float radius = 0.5f;

    private NavigationSystem? _system;
    private readonly NavMeshPath _path = new();
    private int _next;                  // corner being walked to
    private bool _hasPath;
    private bool _isStopped;
    private Vector3 _destination;
    internal Vector3 _pos;              // where the agent stands on the ground
    private Vector3 _prev;
    private Vector3 _velocity;
    private Vector3 _heading = Vector3.forward;
    private Vector3 _written;           // the transform position this agent wrote last
    private float _speedNow;
    private int _placedOn;              // version of the grid the agent stands on; 0: none
    private int _warnedOn = -1;
    private bool _walked;

    // ---- state ----

    public bool hasPath => _hasPath;
    /// <summary>Paths are computed at once, so there is never one waiting.</summary>
    public bool pathPending => false;
    public NavMeshPathStatus pathStatus => _path.status;
    public NavMeshPath path => _path;
    public Vector3 velocity => _velocity;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool isStopped
    {
        get => _isStopped;
        set { if (value) Stop(); else Resume(); }
    }

    /// <summary>True when the agent stands on the current grid.</summary>
    public bool isOnNavMesh
    {
        get
        {
            var d = _system?.data;
            return d is not null && _placedOn == d.version && d.IsWalkable(_pos);
        }
    }

    /// <summary>What is left of the way, measured over the ground plan; 0 without a path.</summary>
    public float remainingDistance => _hasPath ? Remaining() : 0f;

    /// <summary>The corner the agent is heading for (its own position without a path).</summary>
    public Vector3 steeringTarget => _hasPath && _next < _path._corners.Count ? _path._corners[_next] : _pos;

    /// <summary>Where the agent's pivot is on the grid, whether or not it writes the transform.</summary>
    public Vector3 nextPosition => new(_pos.x, _pos.y + baseOffset, _pos.z);

    // ---- orders ----

    /// <summary>
    /// Finds a way to <paramref name="target"/> and starts along it (unless stopped). False when there is
    /// no way there: the agent then has no path and stays where it is.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        var sys = _system;
        var d = sys?.data;
        if (sys is null || d is null)
        {
            WarnOnce(0, $"NavMeshAgent on '{name}': no navigation grid is baked, the destination is ignored");
            ClearPath();
            return false;
        }
        Sync(sys, d);
        if (_placedOn != d.version || !sys.CalculatePath(_pos, target, _path))
        {
            ClearPath();
            return false;
        }
        _hasPath = true;
        _next = 1;
        _destination = _path._corners[^1];
        return true;
    }

    /// <summary>Halts at once and holds position until <see cref="Resume"/>; the path is kept.</summary>
    public void Stop()
    {
        _isStopped = true;
        _speedNow = 0f;
        _velocity = Vector3.zero;
    }

    public void Resume() => _isStopped = false;

    /// <summary>Forgets the path; the agent stands still.</summary>
    public void ResetPath() => ClearPath();

    /// <summary>Moves the agent straight to the grid point nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var sys = _system;
        var d = sys?.data;
        if (sys is null || d is null || !NavigationSystem.Sample(d, position, sys.sampleDistance, out var p, out _))
        {
            Debug.LogWarning($"NavMeshAgent on '{name}': cannot warp to {position}, it is not near the navigation grid");
            return false;
        }
        ClearPath();
        _pos = p;
        _prev = p;
        _placedOn = d.version;
        WriteTransform();
        return true;
    }

    /// <summary>A way from where the agent stands to <paramref name="target"/>, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        var sys = _system;
        var d = sys?.data;
        result.ClearCorners();
        if (sys is null || d is null) return false;
        Sync(sys, d);
        return _placedOn == d.version && sys.CalculatePath(_pos, target, result);
    }

    // ---- the service's side ----

    protected internal override void OnAttached()
    {
        _system = gameObject.world.GetSystem<NavigationSystem>();
        _system.Register(this);
        _pos = _written = transform.position;
    }

    protected internal override void OnDetached() => _system?.Unregister(this);

    internal bool IsWalking => _walked;
    internal Vector3 HeadingXZ => _heading;
    internal float CurrentSpeed => _speedNow;
    internal bool IsPlacedOn(NavMeshData d) => _placedOn == d.version && isActiveAndEnabled;

    /// <summary>First half of a step: works out where the agent goes, without touching the transform.</summary>
    internal void Advance(NavigationSystem sys, NavMeshData? d, float dt)
    {
        _walked = false;
        if (_destroyed || _gameObject is null || !isActiveAndEnabled)
        {
            _velocity = Vector3.zero;
            return;
        }
        if (d is null)
        {
            if (_placedOn != 0) { _placedOn = 0; ClearPath(); }
            _velocity = Vector3.zero;
            return;
        }
        Sync(sys, d);
        _prev = _pos;
        if (_placedOn != d.version || !_hasPath || _isStopped)
        {
            _speedNow = 0f;
            _velocity = Vector3.zero;
            return;
        }
        Walk(d, dt);
        _walked = true;
    }

    /// <summary>Second half of a step, after the agents have eased apart: the transform follows.</summary>
    internal void Commit(float dt)
    {
        if (!_walked) return;
        _velocity = (_pos - _prev) / dt;
        WriteTransform();
    }

    /// <summary>Slides the agent sideways when the grid lets it, keeping its next corner in sight.</summary>
    internal void TryShift(NavMeshData d, float dx, float dz)
    {
        float x = _pos.x + dx, z = _pos.z + dz;
        if (!NavGridLine.IsClear(d, _pos.x, _pos.z, x, z)) return;
        if (_hasPath && _next < _path._corners.Count)
        {
            var c = _path._corners[_next];
            if (!NavGridLine.IsClear(d, x, z, c.x, c.z)) return;
        }
        int cell = d.CellIndex(x, z);
        if (cell < 0) return;
        _pos = new Vector3(x, d.SurfaceHeight(cell, x, z), z);
    }

    // ---- walking ----

    private void Walk(NavMeshData d, float dt)
    {
        var corners = _path._corners;
        float stopAt = MathF.Max(0f, stoppingDistance);
        float left = Remaining() - stopAt;
        if (left <= 1e-3f)
        {
            _speedNow = 0f;   // arrived: hold here with the path kept
            return;
        }
        Vector3 target = corners[_next];
        float tx = target.x - _pos.x, tz = target.z - _pos.z;
        float len = MathF.Sqrt(tx * tx + tz * tz);
        while (len < 1e-4f && _next < corners.Count - 1)
        {
            target = corners[++_next];
            tx = target.x - _pos.x;
            tz = target.z - _pos.z;
            len = MathF.Sqrt(tx * tx + tz * tz);
        }
        if (len > 1e-6f) _heading = new Vector3(tx / len, 0f, tz / len);

        float facing = 1f;
        if (updateRotation)
        {
            var f = transform.forward;
            float yaw = MathF.Atan2(f.x, f.z) * Mathf.Rad2Deg;
            float want = MathF.Atan2(_heading.x, _heading.z) * Mathf.Rad2Deg;
            float turned = angularSpeed > 0f ? Mathf.MoveTowardsAngle(yaw, want, angularSpeed * dt) : want;
            transform.rotation = Quaternion.Euler(0f, turned, 0f);
            // walk slower while still facing away from the way
            facing = 0.5f + 0.5f * MathF.Cos(MathF.Abs(Mathf.DeltaAngle(turned, want)) * Mathf.Deg2Rad);
        }
        float top = MathF.Max(0f, speed) * facing;
        if (autoBraking)
        {
            // the fastest speed that still halts in time, braking from the next frame on:
            // v * v / (2 a) + v * dt = left
            float a = MathF.Max(acceleration, 0.01f);
            top = MathF.Min(top, a * (MathF.Sqrt(dt * dt + 2f * left / a) - dt));
        }
        _speedNow = acceleration > 0f ? Mathf.MoveTowards(_speedNow, top, acceleration * dt) : top;
        float step = MathF.Min(_speedNow * dt, left);
        if (left - step < 1e-3f && step > 0f) step = left;   // finish instead of creeping the last millimetre

        // along the corners, passing as many as the step reaches
        float x = _pos.x, z = _pos.z;
        while (step > 0f && _next < corners.Count)
        {
            var c = corners[_next];
            float cx = c.x - x, cz = c.z - z;
            float seg = MathF.Sqrt(cx * cx + cz * cz);
            if (seg <= step)
            {
                x = c.x;
                z = c.z;
                step -= seg;
                if (_next == corners.Count - 1) break;
                _next++;
            }
            else
            {
                x += cx / seg * step;
                z += cz / seg * step;
                step = 0f;
            }
        }
        int cell = d.CellIndex(x, z);
        float y = cell >= 0 && d.regions[cell] >= 0 ? d.SurfaceHeight(cell, x, z) : corners[_next].y;
        _pos = new Vector3(x, y, z);
    }

    private float Remaining()
    {
        var corners = _path._corners;
        if (_next >= corners.Count) return 0f;
        var c = corners[_next];
        float sum = Horizontal(c.x - _pos.x, c.z - _pos.z);
        for (int k = _next; k < corners.Count - 1; k++)
        {
            var a = corners[k];
            var b = corners[k + 1];
            sum += Horizontal(b.x - a.x, b.z - a.z);
        }
        return sum;
    }

    private static float Horizontal(float x, float z) => MathF.Sqrt(x * x + z * z);

    /// <summary>
    /// Keeps the agent on the grid in use: places it on a new grid, and takes up a move of the
    /// transform made by someone else (finding the way again from there).
    /// </summary>
    private void Sync(NavigationSystem sys, NavMeshData d)
    {
        if (_placedOn == d.version)
        {
            if (!updatePosition) return;
            var tp = transform.position;
            if ((tp - _written).sqrMagnitude <= 1e-6f) return;
            Place(sys, d, new Vector3(tp.x, tp.y - baseOffset, tp.z));
            return;
        }
        var from = updatePosition || _placedOn == 0 ? transform.position - new Vector3(0f, baseOffset, 0f) : _pos;
        Place(sys, d, from);
    }

    private void Place(NavigationSystem sys, NavMeshData d, Vector3 from)
    {
        if (!NavigationSystem.Sample(d, from, sys.sampleDistance, out var p, out _))
        {
            _placedOn = 0;
            _pos = from;
            _written = transform.position;
            if (_hasPath) ClearPath();
            WarnOnce(d.version, $"NavMeshAgent on '{name}' is not near the navigation grid (at {from})");
            return;
        }
        _pos = p;
        _prev = p;
        _placedOn = d.version;
        WriteTransform();
        if (!_hasPath) return;
        if (sys.CalculatePath(_pos, _destination, _path)) _next = 1;
        else ClearPath();
    }

    private void WriteTransform()
    {
        if (!updatePosition) return;
        var t = transform;
        t.position = new Vector3(_pos.x, _pos.y + baseOffset, _pos.z);
        _written = t.position;
    }

    private void ClearPath()
    {
        _hasPath = false;
        _next = 0;
        _speedNow = 0f;
        _velocity = Vector3.zero;
        _path.ClearCorners();
    }

    private void WarnOnce(int version, string line)
    {
        if (_warnedOn == version) return;
        _warnedOn = version;
        Debug.LogWarning(line);
    }
}
