using System;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ridgeline.Platform;

/// <summary>How a push given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is read.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting through one physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration in m/s², acting through one physics step (mass does not matter).</summary>
    Acceleration,
    /// <summary>An instant kick in newton-seconds (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s (mass does not matter).</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a body may not move (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Puts an object under the physics. Dynamic (the default): gravity, forces and contacts move it and the
/// physics writes its transform after every step. Kinematic: it follows its transform every step (set by
/// code or animation) and pushes dynamic bodies out of the way. The colliders on the object and on its
/// children (down to the next Rigidbody) form one body.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private RigidbodyConstraints _constraints;

    [KeptWhenReused] internal PhysicsWorld? _pw;
    [KeptWhenReused] internal PhysicsBody? _body;
    [KeptWhenReused] internal bool _pending;
    // held while the body does not exist yet, handed over when it is made
    internal Vector3 _velocity;
    internal Vector3 _angularVelocity;
    // pushes waiting for the next step: velocity change, angular velocity change, torque impulse
    internal Vector3 _dv;
    internal Vector3 _dw;
    internal Vector3 _torqueImpulse;
    internal bool _forcesPending;
    internal bool _wantSleep;

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning($"Rigidbody on '{name}': mass {value} must be positive; kept {_mass}");
                return;
            }
            _mass = value;
            _pw?.OnMassChanged(this);
        }
    }

    /// <summary>Air resistance on moving: each second the speed drops by about drag times itself.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) ? MathF.Max(0f, value) : _drag;
    }

    /// <summary>Resistance on turning, like <see cref="drag"/> for the angular velocity.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : _angularDrag;
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body is not null) _body.jb.AffectedByGravity = value; }
    }

    /// <summary>
    /// Kinematic bodies follow their transforms. Switching a kinematic body to dynamic starts it from the
    /// pose its transform has, with the velocity it was moving at (a ragdoll falls from the animated pose).
    /// </summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // going limp lets the whole character's zones and bodies into the world, from this pose
            if (!value && _zones is { } zones) zones.Release();
            _pw?.OnKinematicChanged(this);
        }
    }

    /// <summary>False: the body passes through everything (rays and triggers still find it).</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set { _detectCollisions = value; _body?.jb.SetActivationState(true); }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; _pw?.ApplyConstraints(this); }
    }

    /// <summary>The body does not turn from contacts or torques (its rotation stays what code sets).</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in m/s, world space.</summary>
    public Vector3 velocity
    {
        get => _body is not null ? _body.jb.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Debug.LogError($"Rigidbody on '{name}': velocity {value} is not a number"); return; }
            _velocity = value;
            if (_body is null || _isKinematic) return;
            _body.jb.Velocity = value.ToJ();
            _body.jb.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second about a world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _body is not null ? _body.jb.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Debug.LogError($"Rigidbody on '{name}': angularVelocity {value} is not a number"); return; }
            _angularVelocity = value;
            if (_body is null || _isKinematic) return;
            _body.jb.AngularVelocity = value.ToJ();
            _body.jb.SetActivationState(true);
        }
    }

    /// <summary>Where the physics has the body, as the position of its transform.</summary>
    public Vector3 position
    {
        get
        {
            if (_body is null) return transform.position;
            var rot = _body.jb.Orientation.ToQ();
            return _body.jb.Position.ToV() - rot * _body.offsetPos;
        }
        set
        {
            if (!JitterConvert.IsFinite(value)) { Debug.LogError($"Rigidbody on '{name}': position {value} is not a number"); return; }
            transform.position = value;
            _pw?.TeleportToTransform(this);
        }
    }

    public Quaternion rotation
    {
        get => _body is null ? transform.rotation : _body.jb.Orientation.ToQ();
        set
        {
            if (!JitterConvert.IsFinite(value)) { Debug.LogError($"Rigidbody on '{name}': rotation {value} is not a number"); return; }
            transform.rotation = value;
            _pw?.TeleportToTransform(this);
        }
    }

    /// <summary>The centre of mass from the transform's position, along the transform's axes.</summary>
    public Vector3 centerOfMass => _body?.offsetPos ?? Vector3.zero;

    public Vector3 worldCenterOfMass => _body is not null ? _body.jb.Position.ToV() : transform.position;

    /// <summary>
    /// Moves the body to position. A kinematic body travels there during the next step, pushing what is in
    /// its way; a dynamic one is put there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic) transform.position = position;
        else this.position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic) transform.rotation = rotation;
        else this.rotation = rotation;
    }

    public bool IsSleeping() => _body is not null ? !_body.jb.IsActive : _wantSleep;

    /// <summary>Stops simulating the body until something touches or pushes it.</summary>
    public void Sleep()
    {
        _wantSleep = true;
        _body?.jb.SetActivationState(false);
    }

    public void WakeUp()
    {
        _wantSleep = false;
        _body?.jb.SetActivationState(true);
    }

    // ---- pushes ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(force)) { Debug.LogError($"Rigidbody on '{name}': force {force} is not a number"); return; }
        float dt = Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: _dv += force * (dt / _mass); break;
            case ForceMode.Acceleration: _dv += force * dt; break;
            case ForceMode.Impulse: _dv += force / _mass; break;
            case ForceMode.VelocityChange: _dv += force; break;
        }
        _forcesPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(rotation * force, mode);

    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>A torque about a world axis (radians; Force and Impulse go through the body's inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(torque)) { Debug.LogError($"Rigidbody on '{name}': torque {torque} is not a number"); return; }
        float dt = Time.fixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: _torqueImpulse += torque * dt; break;
            case ForceMode.Acceleration: _dw += torque * dt; break;
            case ForceMode.Impulse: _torqueImpulse += torque; break;
            case ForceMode.VelocityChange: _dw += torque; break;
        }
        _forcesPending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about one of the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(rotation * torque, mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>A force applied at a world point: it pushes and, off the centre of mass, turns the body (a bullet hit).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(force) || !JitterConvert.IsFinite(position))
        {
            Debug.LogError($"Rigidbody on '{name}': force {force} at {position} is not a number");
            return;
        }
        AddForce(force, mode);
        var arm = position - worldCenterOfMass;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// A blast at explosionPosition: the push falls off linearly to nothing at explosionRadius (0 = no
    /// fall-off) and aims at the body's centre from a point upwardsModifier below the blast.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = worldCenterOfMass;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var delta = center - from;
        float dist = (center - explosionPosition).magnitude;
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var dir = delta.sqrMagnitude > 1e-10f ? delta.normalized : Vector3.up;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Applies the pushes gathered since the last step (called by the physics before it steps).</summary>
    internal void FlushForces(RigidBody jb)
    {
        if (!_forcesPending) return;
        _forcesPending = false;
        if (jb.MotionType == MotionType.Dynamic)
        {
            var v = jb.Velocity + _dv.ToJ();
            jb.Velocity = v;
            if (_torqueImpulse.sqrMagnitude > 0f)
            {
                // world inverse inertia: rotate into the body, apply the body-space inverse, rotate back
                var q = jb.Orientation;
                var t = _torqueImpulse.ToJ();
                var local = JVector.ConjugatedTransform(t, q);
                var inv = jb.InverseInertia;
                var wl = JVector.Transform(local, inv);
                jb.AngularVelocity = jb.AngularVelocity + JVector.Transform(wl, q) + _dw.ToJ();
            }
            else if (_dw.sqrMagnitude > 0f) jb.AngularVelocity = jb.AngularVelocity + _dw.ToJ();
            jb.SetActivationState(true);
        }
        _dv = Vector3.zero;
        _dw = Vector3.zero;
        _torqueImpulse = Vector3.zero;
    }

    protected internal override void OnAttached()
    {
        _pw = gameObject.world.GetSystem<PhysicsWorld>();
        _pw.OnRigidbodyChanged(this);
    }

    protected internal override void OnDetached() => _pw?.OnRigidbodyChanged(this);

    protected internal override void OnActiveChanged(bool active) => _pw?.OnRigidbodyChanged(this);

    protected internal override void OnParked() => _pw?.Park(this);
    protected internal override void OnRevived() => _pw?.Unpark(this);
    protected internal override void OnDropped() => _pw?.DropParked(this);

    internal bool ShouldSimulate => !_destroyed && _gameObject is not null && !_gameObject._destroyed && _gameObject._activeInHierarchy && _zones is null;

    /// <summary>Set while a <see cref="HitZones"/> above keeps this kinematic body out of the world.</summary>
    [KeptWhenReused] internal HitZones? _zones;
    /// <summary>Joints on other objects that have named this body as theirs to hold on to.</summary>
    [KeptWhenReused] internal System.Collections.Generic.List<Joint>? _connectedJoints;
}
