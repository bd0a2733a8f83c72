using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by code (the player's body): <see cref="Move"/> slides it along walls and
/// floors instead of passing through them, and it reports whether it stands on walkable ground. It is not
/// pushed by the physics but pushes dynamic bodies it walks into, and it sets off triggers.
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _skinWidth = 0.08f;
    private Vector3 _velocity;
    private int _lastMoveFrame = -10;
    private float _fallSpeed;

    public Vector3 center
    {
        get => _center;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Debug.LogError($"CharacterController on '{name}': center {value} is not a number"); return; }
            _center = value;
            Changed();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Debug.LogWarning($"CharacterController on '{name}': radius {value} must be positive; kept {_radius}"); return; }
            _radius = value;
            Changed();
        }
    }

    /// <summary>Head to foot, round ends included; never less than the diameter.</summary>
    public float height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Debug.LogWarning($"CharacterController on '{name}': height {value} must not be negative; kept {_height}"); return; }
            _height = value;
            Changed();
        }
    }

    /// <summary>The steepest ground, in degrees, the character can stand on.</summary>
    public float slopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : _slopeLimit;
    }

    /// <summary>The gap kept between the capsule and what it slides along.</summary>
    public float skinWidth
    {
        get => _skinWidth;
        set => _skinWidth = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 1f) : _skinWidth;
    }

    /// <summary>True when the last move ended on walkable ground.</summary>
    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>How fast the last move carried the character (zero once it stops moving).</summary>
    public Vector3 velocity
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w is not null && _lastMoveFrame < w.Time.frameCount - 1) return Vector3.zero;
            return _velocity;
        }
    }

    /// <summary>
    /// Moves by motion (metres, not per second), sliding along what it meets; returns which sides touched.
    /// Gravity is the caller's business (see <see cref="SimpleMove"/>).
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!JitterConvert.IsFinite(motion))
        {
            Debug.LogError($"CharacterController on '{name}': Move({motion}) is not a number");
            return CollisionFlags.None;
        }
        var pw = _pw;
        if (pw is null || !ShouldSimulate)
        {
            Debug.LogWarning($"CharacterController on '{name}' is disabled or inactive: Move ignored");
            return CollisionFlags.None;
        }
        pw.SyncForQuery();

        var t = transform;
        var start = t.position;
        var centerOffset = t.TransformPoint(_center) - start;
        var pos = start + centerOffset;
        Size(out float r, out float halfLength);
        int mask = pw.CollisionMask(gameObject.layer);
        float cosSlope = MathF.Cos(_slopeLimit * Mathf.Deg2Rad);
        var flags = CollisionFlags.None;

        pw.Depenetrate(ref pos, r, halfLength, _skinWidth * 0.5f, mask, this);

        var remaining = motion;
        for (int i = 0; i < 5; i++)
        {
            float dist = remaining.magnitude;
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!pw.SweepCapsule(pos, r, halfLength, dir, dist + _skinWidth, mask, this, out float hitDist, out var n, out _, out _))
            {
                pos += remaining;
                break;
            }
            float travel = Math.Clamp(hitDist - _skinWidth, 0f, dist);
            pos += dir * travel;
            remaining = dir * (dist - travel);
            bool walkable = n.y > cosSlope;
            if (walkable) flags |= CollisionFlags.Below;
            else if (n.y < -0.5f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            float into = Vector3.Dot(remaining, n);
            if (into < 0f) remaining -= n * into;
            // a wall too steep to stand on does not lift the character up its face
            if (!walkable && n.y > -0.5f && remaining.y > 0f && motion.y <= 0f) remaining.y = 0f;
        }

        bool grounded = (flags & CollisionFlags.Below) != 0;
        if (!grounded && motion.y <= 0f
            && pw.SweepCapsule(pos, r, halfLength, Vector3.down, _skinWidth * 2f + 0.02f, mask, this, out _, out var ground, out _, out _)
            && ground.y > cosSlope)
        {
            grounded = true;
            flags |= CollisionFlags.Below;
        }
        isGrounded = grounded;
        collisionFlags = flags;

        var end = pos - centerOffset;
        t.position = end;
        float dt = Time.deltaTime;
        _velocity = dt > 0f ? (end - start) / dt : Vector3.zero;
        _lastMoveFrame = Time.frameCount;
        return flags;
    }

    /// <summary>Walks at speed (m/s, the vertical part ignored) with gravity pulling; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        if (isGrounded) _fallSpeed = 0f;
        var g = _pw?.gravity.y ?? -9.81f;
        _fallSpeed += g * dt;
        Move(new Vector3(speed.x * dt, _fallSpeed * dt, speed.z * dt));
        if (isGrounded) _fallSpeed = 0f;
        return isGrounded;
    }

    private void Size(out float r, out float halfLength)
    {
        var s = transform.lossyScale;
        r = MathF.Max(_radius * MathF.Max(MathF.Abs(s.x), MathF.Abs(s.z)), 1e-3f);
        float total = MathF.Max(_height * MathF.Abs(s.y), 2f * r);
        halfLength = (total - 2f * r) * 0.5f;
    }

    internal override void Describe(List<ShapeDesc> into, Vector3 absScale, bool moving)
    {
        Size(out float r, out float halfLength);
        into.Add(new ShapeDesc
        {
            kind = ShapeKind.Capsule,
            position = Vector3.Scale(_center, absScale),
            rotation = Quaternion.identity,
            size = new Vector3(r, 2f * halfLength, 0f),
        });
    }
}
