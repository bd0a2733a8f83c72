using System;
using System.Collections.Generic;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ridgeline.Platform;

/// <summary>
/// Ties this object's <see cref="Rigidbody"/> to <see cref="connectedBody"/> (or to the world when that is
/// null) at <see cref="anchor"/>. The joint takes the pose the two bodies have when it is first made as its
/// rest pose; its limits are measured from there.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private bool _enableCollision;

    internal PhysicsWorld? _pw;
    internal readonly List<Constraint> _constraints = new(3);
    internal RigidBody? _madeFor1, _madeFor2;
    internal bool _pending;
    /// <summary>Waiting to be looked at by the physics world (it or one of its bodies changed).</summary>
    [KeptWhenReused] internal bool _queued;
    [KeptWhenReused] internal bool _listed;

    /// <summary>The other body, or null to hold this one to a point in the world.</summary>
    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Changed(); }
    }

    /// <summary>The pivot in this object's space.</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Debug.LogError($"{GetType().Name} on '{name}': anchor {value} is not a number"); return; }
            _anchor = value;
            Changed();
        }
    }

    /// <summary>False (the default): the two joined bodies pass through each other.</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Changed(); }
    }

    /// <summary>The pivot in world space.</summary>
    public Vector3 worldAnchor => transform.TransformPoint(_anchor);

    /// <summary>Makes the library constraints between body1 (the connected side) and body2 (this side).</summary>
    internal abstract void Make(Jitter2.World world, RigidBody body1, RigidBody body2, JVector pivot, List<Constraint> into);

    protected void Changed()
    {
        if (_pw is not null && !_destroyed) _pw.OnJointChanged(this);
    }

    protected internal override void OnAttached()
    {
        _pw = gameObject.world.GetSystem<PhysicsWorld>();
        _pw.OnJointChanged(this);
    }

    protected internal override void OnDetached() => _pw?.OnJointChanged(this);

    protected internal override void OnActiveChanged(bool active) => _pw?.OnJointChanged(this);

    internal bool ShouldSimulate => !_destroyed && _gameObject is not null && !_gameObject._destroyed && _gameObject._activeInHierarchy;
}

/// <summary>
/// A shoulder or hip: a ball socket whose bone may swing inside a cone of <see cref="swingLimit"/> degrees
/// around <see cref="axis"/> and twist about it between <see cref="lowTwistLimit"/> and
/// <see cref="highTwistLimit"/>. The axis is in this object's space and usually runs along the bone.
/// </summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 _axis = Vector3.up;
    private float _swingLimit = 45f;
    private float _lowTwist = -30f;
    private float _highTwist = 30f;

    /// <summary>Twist axis, along the bone (this object's space).</summary>
    public Vector3 axis
    {
        get => _axis;
        set
        {
            if (!JitterConvert.IsFinite(value) || value.sqrMagnitude < 1e-10f)
            {
                Debug.LogError($"CharacterJoint on '{name}': axis {value} must be a direction; kept {_axis}");
                return;
            }
            _axis = value;
            Changed();
        }
    }

    /// <summary>Half-angle of the cone the bone may swing in, in degrees (1 to 179).</summary>
    public float swingLimit
    {
        get => _swingLimit;
        set { _swingLimit = Limit(value, 1f, 179f, "swingLimit", _swingLimit); Changed(); }
    }

    /// <summary>How far the bone may twist one way, in degrees (-180 to 0).</summary>
    public float lowTwistLimit
    {
        get => _lowTwist;
        set { _lowTwist = Limit(value, -180f, 0f, "lowTwistLimit", _lowTwist); Changed(); }
    }

    /// <summary>How far the bone may twist the other way, in degrees (0 to 180).</summary>
    public float highTwistLimit
    {
        get => _highTwist;
        set { _highTwist = Limit(value, 0f, 180f, "highTwistLimit", _highTwist); Changed(); }
    }

    private float Limit(float value, float lo, float hi, string what, float kept)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogError($"CharacterJoint on '{name}': {what} {value} is not a number; kept {kept}");
            return kept;
        }
        if (value < lo || value > hi) Debug.LogWarning($"CharacterJoint on '{name}': {what} {value} is outside {lo}..{hi}; clamped");
        return Math.Clamp(value, lo, hi);
    }

    internal override void Make(Jitter2.World world, RigidBody body1, RigidBody body2, JVector pivot, List<Constraint> into)
    {
        var worldAxis = (transform.rotation * _axis.normalized).ToJ();

        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(pivot);
        into.Add(socket);

        var cone = world.CreateConstraint<ConeLimit>(body1, body2);
        cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, _swingLimit));
        into.Add(cone);

        var twist = world.CreateConstraint<TwistAngle>(body1, body2);
        twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(_lowTwist, _highTwist));
        into.Add(twist);
    }
}
