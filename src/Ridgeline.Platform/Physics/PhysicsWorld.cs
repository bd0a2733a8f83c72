/*
 * Runs one world's physics on Jitter2. Components report changes, which are queued; ProcessPending
 * turns the queues into bodies, shapes and joints, in that order. A fixed step follows moved
 * transforms, steps the library, writes dynamic bodies back, compares contact and overlap pairs
 * with the previous step's and sends the events last. Rays, sphere casts and sphere overlaps catch
 * up through SyncForQuery, while the character movement helpers use the tree as it stands. Queries
 * share filter fields and scratch lists, so one must finish before another starts. Moves are
 * noticed by comparing a transform's version with the one last seen.
 */
using System;
using System.Collections.Generic;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ridgeline.Platform;

/// <summary>
/// Static and Controller bodies hold exactly one collider and go when it leaves them. A Rigid body
/// belongs to a Rigidbody, may gather colliders from child objects and outlives any of them.
/// </summary>
internal enum BodyKind { Static, Rigid, Controller }

/// <summary>One body of the physics library and the colliders that make it up.</summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody jb;
    public readonly BodyKind kind;
    /// <summary>
    /// The transform the body follows or drives: the Rigidbody's own for a Rigid body, otherwise
    /// that of its one collider.
    /// </summary>
    public readonly Transform anchor;
    /// <summary>
    /// Set for Rigid bodies and null for the other kinds; IsDynamic leans on this when it reads
    /// isKinematic.
    /// </summary>
    public readonly Rigidbody? rigidbody;
    public readonly List<Collider> colliders = new(1);
    /// <summary>A static mesh collider's triangles, in the tree as one entry.</summary>
    public StaticMesh? mesh;
    /// <summary>The body's origin (its centre of mass for moving bodies) in the anchor's rotation frame.</summary>
    public Vector3 offsetPos;
    public Quaternion offsetRot = Quaternion.identity;
    /// <summary>
    /// The anchor's scale at the last rebuild. Shapes are made at their scaled size, so a static
    /// body whose scale differs from this is rebuilt instead of moved.
    /// </summary>
    public Vector3 builtScale;
    /// <summary>
    /// The anchor version the body has already taken over. Setting it to -1 makes the next sync
    /// treat the transform as moved.
    /// </summary>
    public int seenVersion = -1;
    /// <summary>Kinematic: the pose the last step left it in, which the next step moves it on from.</summary>
    public JVector stepPos;
    public JQuaternion stepRot = JQuaternion.Identity;
    /// <summary>Kinematic: a query between steps has already put it at its transform.</summary>
    public bool queryMoved;
    /// <summary>
    /// The anchor version last shown to a query, so repeated queries do not pose and re-index the
    /// body again.
    /// </summary>
    public int queryVersion = -1;
    /// <summary>
    /// Marks a body waiting in _dirtyBodies. DestroyBody and Park switch it off without taking the
    /// body out of that list, and ProcessPending passes over entries whose flag is off.
    /// </summary>
    public bool dirty;
    /// <summary>
    /// Makes the next followed move a jump at rest instead of a sweep. Unpark sets it, so a reused
    /// kinematic body does not race across the level and push what lies between.
    /// </summary>
    public bool teleport = true;
    /// <summary>
    /// Follow gave the body a velocity for the last step. It has to be zeroed once the transform
    /// stops, or the kinematic body would coast on.
    /// </summary>
    public bool kinematicMoving;
    /// <summary>
    /// Activity at the last write-back. A body that has just fallen asleep is written once more, so
    /// its transform ends at the final pose; after that it is skipped.
    /// </summary>
    public bool wasActive = true;
    /// <summary>Its object is parked for reuse: out of the step and the queries, shapes kept aside.</summary>
    public bool parked;
    /// <summary>A character's stand-in: answers rays only, touches nothing, so it moves without waking or contacts.</summary>
    public bool rayOnly;
    /// <summary>
    /// The number of parents above the anchor, by which WriteBack orders the bodies.
    /// </summary>
    public int depth;
    /// <summary>
    /// The velocity just before the library step. Enter events report it, because by the time they
    /// are sent the solver has already taken the impact out of the body's velocity.
    /// </summary>
    public Vector3 preVelocity;
    /// <summary>
    /// The values the library's damping was last computed from. The -1 cannot match a drag in use,
    /// so the first step sets it; dt is part of the key because the damping is scaled by it.
    /// </summary>
    public float appliedDrag = -1f, appliedAngularDrag = -1f, appliedDt;

    public PhysicsBody(RigidBody jb, BodyKind kind, Transform anchor, Rigidbody? rigidbody)
    {
        this.jb = jb;
        this.kind = kind;
        this.anchor = anchor;
        this.rigidbody = rigidbody;
        // The way back from a library body to this object, used when an arbiter names its two
        // bodies.
        jb.Tag = this;
    }

    public bool IsDynamic => kind == BodyKind.Rigid && !rigidbody!.isKinematic;

    /// <summary>Where the body belongs according to its transform.</summary>
    public void TargetPose(out JVector position, out JQuaternion orientation)
    {
        // The offset is turned but not scaled, since it was measured from world positions that
        // already include the scale. With the anchor at (1, 0, 0), turned 90 degrees about Y, and
        // offsetPos (0, 2, 0), the body goes to (1, 2, 0). WriteBack does the inverse.
        var r = anchor.rotation;
        position = (anchor.position + r * offsetPos).ToJ();
        orientation = (r * offsetRot).normalized.ToJ();
    }
}

/// <summary>An unordered pair of colliders.</summary>
internal readonly struct PairKey : IEquatable<PairKey>
{
    public readonly Collider a;
    public readonly Collider b;
    private readonly int _ia, _ib;

    public PairKey(Collider x, Collider y)
    {
        // The lower instance id goes first, so (x, y) and (y, x) give the same key: ids 7 and 3
        // are stored as 3, 7 either way round. Equality and hash read the stored ids alone and so
        // do not touch the colliders.
        int ix = x.GetInstanceID(), iy = y.GetInstanceID();
        if (ix <= iy) { a = x; b = y; _ia = ix; _ib = iy; }
        else { a = y; b = x; _ia = iy; _ib = ix; }
    }

    public bool Equals(PairKey other) => _ia == other._ia && _ib == other._ib;
    public override bool Equals(object? obj) => obj is PairKey p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(_ia, _ib);
}

/// <summary>
/// The physics of one world, on the Jitter2 library: keeps a library body for every static collider, every
/// Rigidbody and every CharacterController, steps them on the fixed clock, writes moving bodies back into
/// their transforms and tells behaviours about contacts and triggers.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    /// <summary>A kinematic body that jumps further than this in one step is put there, not swept there.</summary>
    private const float TeleportDistance = 5f;
    /// <summary>
    /// For bodies none of whose colliders has a material.
    /// </summary>
    private const float DefaultFriction = 0.6f;

    private readonly Jitter2.World _jw;
    private readonly List<PhysicsBody> _staticBodies = new(256);
    private readonly List<PhysicsBody> _movingBodies = new(64);
    private readonly List<Collider> _triggers = new(16);
    private readonly List<Joint> _joints = new(16);
    private readonly List<Collider> _pendingColliders = new(64);
    private readonly List<Rigidbody> _pendingBodies = new(16);
    private readonly List<PhysicsBody> _dirtyBodies = new(16);
    /// <summary>
    /// Filled for bodies with more than one collider; with a single collider OwnerOf knows the
    /// answer without a lookup.
    /// </summary>
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    /// <summary>
    /// Body pairs held apart by joints. The value is a count, because two joints may tie the same
    /// two bodies.
    /// </summary>
    private readonly Dictionary<(ulong, ulong), int> _jointPairs = new();
    private readonly HashSet<PairKey> _ignoredPairs = new();
    /// <summary>
    /// Bit n of entry m is set when layers m and n collide. Both directions are written together,
    /// so testing one side is enough.
    /// </summary>
    private readonly int[] _layerCollides = new int[32];
    private readonly HashSet<string> _warned = new();
    /// <summary>
    /// The gate of ProcessPending: while it is false the queues are not looked at. Code that queues
    /// work from outside ProcessPending has to set it.
    /// </summary>
    private bool _structureDirty;
    private bool _depthDirty;
    private bool _jointsDirty;
    /// <summary>
    /// The frame in which a query last caught up with moved transforms; -1 lets the first query do
    /// so.
    /// </summary>
    private int _lastSyncFrame = -1;

    // contact and trigger pairs of this step and the one before
    private Dictionary<PairKey, Arbiter> _contacts = new(), _lastContacts = new();
    private HashSet<PairKey> _overlaps = new(), _lastOverlaps = new();
    /// <summary>
    /// FindContacts fills this during a step, but EndPairsOf may also add exits between steps.
    /// Those wait here for the next Dispatch.
    /// </summary>
    private readonly List<(PairKey pair, Arbiter? arbiter, bool enter)> _contactEvents = new(32);
    private readonly List<(PairKey pair, bool enter)> _triggerEvents = new(16);
    private readonly List<PairKey> _stays = new(16);

    // scratch for building and queries
    private readonly List<ShapeDesc> _descs = new(8);
    private readonly List<(Collider owner, ShapeDesc desc)> _bodyDescs = new(8);
    private readonly List<Collider> _tmpColliders = new(16);
    internal readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<RaycastHit> _hitList = new(16);
    /// <summary>
    /// Lent to the Physics class for its array-returning overlaps. It clears the list after
    /// copying, so no colliders are held on to between calls.
    /// </summary>
    internal readonly List<Collider> _overlapScratch = new(16);

    // the filters of the query running now (no allocation per query)
    private int _qMask;
    private bool _qTriggers;
    private Collider? _qExclude;
    private JVector _qDir;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.SweepCastFilterPost _movePost;

    public PhysicsWorld()
    {
        _jw = new Jitter2.World();
        _jw.Gravity = new JVector(0f, -9.81f, 0f);
        _jw.SubstepCount = 2;
        _jw.SolverIterations = (8, 4);
        _jw.BroadPhaseFilter = new PairFilter(this);
        _jw.DynamicTree.Filter = TracksPair;
        // -1 has all 32 bits set, so at first every layer collides with every layer.
        for (int i = 0; i < 32; i++) _layerCollides[i] = -1;
        _rayPre = RayPre;
        // A zero normal is how a shape reports that the ray began inside it, and such hits do not
        // count.
        _rayPost = static r => r.Normal.LengthSquared() > 0f;
        // the tree's sweeps see shapes only; static meshes are swept on their own (see SweepMeshes)
        _sweepPre = p => p is not StaticMesh && RayPre(p);
        // Lambda 0 means the swept shape already touched this one at the start, which a sphere
        // cast leaves out.
        _sweepPost = static r => r.Lambda > 0f;
        _movePost = MovePost;
    }

    /// <summary>The library world, for tests and tools.</summary>
    internal Jitter2.World Library => _jw;

    public Vector3 gravity
    {
        get => _jw.Gravity.ToV();
        set
        {
            if (!JitterConvert.IsFinite(value)) { Debug.LogError($"Physics.gravity {value} is not a number"); return; }
            _jw.Gravity = value.ToJ();
            // A sleeping body would not feel the new gravity until something else woke it.
            foreach (var b in _movingBodies) b.jb.SetActivationState(true);
        }
    }

    /// <summary>When true every query first catches up with every moved transform (slower); otherwise once a frame.</summary>
    public bool autoSyncTransforms { get; set; }

    /// <summary>Rays and overlaps hit triggers unless told otherwise.</summary>
    public bool queriesHitTriggers { get; set; }

    public int BodyCount => _staticBodies.Count + _movingBodies.Count;

    // ---- registration (from the components) ----

    internal void OnColliderChanged(Collider c)
    {
        _structureDirty = true;
        // The flag keeps a collider in the queue once, however many of its properties change
        // before the next ProcessPending, so many changes cost one rebuild.
        if (c._pending) return;
        c._pending = true;
        _pendingColliders.Add(c);
    }

    internal void OnRigidbodyChanged(Rigidbody rb)
    {
        _structureDirty = true;
        if (rb._pending) return;
        rb._pending = true;
        _pendingBodies.Add(rb);
    }

    internal void OnJointChanged(Joint j)
    {
        _structureDirty = true;
        // _listed puts the joint in the world's list once. It is also entered with the connected
        // body, so that a later change to that body finds it; an entry under a former
        // connectedBody stays until QueueJointsOf weeds it out.
        if (!j._listed) { j._listed = true; _joints.Add(j); }
        if (j.connectedBody is { } other)
        {
            var list = other._connectedJoints ??= new List<Joint>(2);
            if (!list.Contains(j)) list.Add(j);
        }
        j._pending = true;
        QueueJoint(j);
    }

    private void QueueJoint(Joint j)
    {
        // _queued asks for another look, which leaves a joint that is still valid alone; _pending
        // on top of it forces the joint to be made anew. This does not open the _structureDirty
        // gate, so callers outside ProcessPending must.
        j._queued = true;
        _jointsDirty = true;
    }

    /// <summary>
    /// The joints a body's change may concern: those on its own object and those that hold on to it. Only
    /// they are looked at again, so a bullet made or removed costs nothing for a crowd's ragdoll joints.
    /// With <paramref name="remake"/> (its centre of mass moved) they are made anew even when still valid.
    /// </summary>
    private void QueueJointsOf(Rigidbody? rb, bool remake)
    {
        if (rb is null || rb._gameObject is null) return;
        var comps = rb._gameObject._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Joint j || !j._listed) continue;
            if (remake) j._pending = true;
            QueueJoint(j);
        }
        if (rb._connectedJoints is not { } held) return;
        // Backwards, because entries that no longer point at this body are removed on the way.
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var j = held[i];
            if (!j._listed || !ReferenceEquals(j.connectedBody, rb)) { held.RemoveAt(i); continue; }
            if (remake) j._pending = true;
            QueueJoint(j);
        }
    }

    internal void OnMassChanged(Rigidbody rb)
    {
        // The inertia is worked out from the shapes and the mass together, so a new mass goes
        // through a rebuild.
        if (rb._body is { } b) MarkDirty(b);
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        var b = rb._body;
        if (b is null) return;
        var jb = b.jb;
        if (rb.isKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = JVector.Zero;        // from now on the transform says how it moves
            jb.AngularVelocity = JVector.Zero;
            // The next Follow measures its movement from stepPos, so it has to start at the pose
            // the body holds now.
            b.stepPos = jb.Position;
            b.stepRot = jb.Orientation;
            b.queryMoved = false;
            b.kinematicMoving = false;
            b.teleport = false;
            b.seenVersion = -1;   // follow the transform from the next step on
        }
        else
        {
            // start from the pose the transform has now, moving as the animation moved it
            var v = jb.Velocity.ToV();
            var w = jb.AngularVelocity.ToV();
            b.TargetPose(out var pos, out var rot);
            jb.MotionType = MotionType.Dynamic;
            jb.Position = pos;
            jb.Orientation = rot;
            // Both velocities are cut to a length of 20, so a very fast animation cannot fling the
            // body: (30, 0, 0) becomes (20, 0, 0), with its direction kept.
            jb.Velocity = Vector3.ClampMagnitude(v, 20f).ToJ();
            jb.AngularVelocity = Vector3.ClampMagnitude(w, 20f).ToJ();
            jb.AffectedByGravity = rb.useGravity;
            jb.SetActivationState(true);
            // The pose was just taken from this version; without the note the next sync would take
            // it for a move by code and set the body there again.
            b.seenVersion = b.anchor.version;
            b.wasActive = true;
            b.kinematicMoving = false;
            b.queryMoved = false;
            UpdateProxies(b);
        }
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        if (rb._body is null) return;
        var c = rb.constraints;
        // Starts with all six axes free and takes one out per flag: FreezePositionX with
        // FreezeRotationZ leaves all but LinearX and AngularZ. The result replaces the former
        // setting, so cleared flags free their axes again.
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        rb._body.jb.AllowedMotion = m;
    }

    /// <summary>Puts the body where its transform is now, keeping its velocity.</summary>
    internal void TeleportToTransform(Rigidbody rb)
    {
        // A Rigidbody added a moment ago gets its body here; otherwise there would be nothing to
        // move yet.
        ProcessPending();
        var b = rb._body;
        if (b is null) return;
        b.TargetPose(out var pos, out var rot);
        b.seenVersion = b.anchor.version;
        b.queryVersion = b.seenVersion;
        // Place also zeroes the velocity, so the velocity is kept for dynamic bodies alone. A
        // kinematic one gets a new velocity when its transform next moves.
        if (!b.IsDynamic) { Place(b, pos, rot); return; }
        b.jb.Position = pos;
        b.jb.Orientation = rot;
        b.jb.SetActivationState(true);
        UpdateProxies(b);
    }

    internal void WarnOnce(object who, string message)
    {
        // Repeats are told by the text of the message, not by the object. A message that contains
        // an object's name therefore appears once per name.
        _ = who;
        if (_warned.Add(message)) Debug.LogWarning(message);
    }

    /// <summary>The nearest active Rigidbody on the collider's object or above it.</summary>
    internal static Rigidbody? FindRigidbody(Collider c)
    {
        // A character controller has a body of its own, even below a Rigidbody.
        if (c is CharacterController) return null;
        for (var t = c._gameObject?.transform; t is not null; t = t._parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.ShouldSimulate) return rb;
        }
        return null;
    }

    // ---- catching up with the components ----

    /// <summary>Makes, changes and removes library bodies for everything added, changed or removed since last time.</summary>
    internal void ProcessPending()
    {
        // The order of the four stages matters. Rigidbodies get their bodies first, so that
        // colliders can find them; colliders then choose their body, which marks it dirty; dirty
        // bodies are rebuilt with their final set of colliders; joints come last, because they
        // need placed bodies and the centre of mass a rebuild gives.
        if (!_structureDirty) return;
        // Cleared before the work, so that anything queued while it runs opens the gate for the
        // next call.
        _structureDirty = false;
        using var timed = LoadTimings.Measure("physics bodies");

        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            rb._pending = false;
            // GetComponent returns the first Rigidbody on the object, so a second one is not given
            // a body.
            bool want = rb.ShouldSimulate && ReferenceEquals(rb.gameObject.GetComponent<Rigidbody>(), rb);
            if (want && rb._body is null)
            {
                var jb = _jw.CreateRigidBody();
                var body = new PhysicsBody(jb, BodyKind.Rigid, rb.transform, rb);
                rb._body = body;
                _movingBodies.Add(body);
                _depthDirty = true;
                // The velocity set while there was no body, or saved when the last one was
                // destroyed, carries over to the new one.
                jb.Velocity = rb._velocity.ToJ();
                jb.AngularVelocity = rb._angularVelocity.ToJ();
                MarkDirty(body);
                // Colliders below this object may have had static bodies of their own or belonged
                // to a Rigidbody further up. Queuing them, inactive ones included, lets the next
                // stage choose again.
                rb.GetComponentsInChildren(true, _tmpColliders);
                foreach (var c in _tmpColliders) OnColliderChanged(c);
                QueueJointsOf(rb, remake: false);
            }
            else if (!want && rb._body is not null)
            {
                var body = rb._body;
                // Saved on the component, so a Rigidbody that is switched off and on again goes on
                // at the same speed.
                rb._velocity = body.jb.Velocity.ToV();
                rb._angularVelocity = body.jb.AngularVelocity.ToV();
                // Has to come before DestroyBody, which empties the collider list. The colliders
                // then fall to a Rigidbody further up or become static.
                foreach (var c in body.colliders) OnColliderChanged(c);
                DestroyBody(body);
                rb._body = null;
            }
            else if (!want && !rb._destroyed && rb.gameObject.GetComponent<Rigidbody>() != rb)
                WarnOnce(rb, $"'{rb.name}' has more than one Rigidbody: only the first one is used");
        }
        _pendingBodies.Clear();

        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            c._pending = false;
            Resolve(c);
        }
        _pendingColliders.Clear();

        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var b = _dirtyBodies[i];
            // The flag is off when the body was destroyed or parked after it was queued.
            if (!b.dirty) continue;
            b.dirty = false;
            if (!b.jb.IsValid) continue;
            Rebuild(b);
        }
        _dirtyBodies.Clear();

        if (_jointsDirty) UpdateJoints();
    }

    private void MarkDirty(PhysicsBody b)
    {
        if (b.dirty) return;
        b.dirty = true;
        _dirtyBodies.Add(b);
        _structureDirty = true;
    }

    /// <summary>
    /// Chooses the body a collider belongs to: its own kinematic one for a character controller,
    /// that of the nearest active Rigidbody at or above it, or else a static one of its own. A body
    /// that already fits is kept. Whatever is chosen gets marked dirty, so changed sizes, materials
    /// and trigger flags are taken up by the rebuild.
    /// </summary>
    private void Resolve(Collider c)
    {
        PhysicsBody? target = null;
        if (c.ShouldSimulate)
        {
            if (c is CharacterController)
            {
                target = c._body is { kind: BodyKind.Controller } own ? own : NewSingleBody(c, BodyKind.Controller);
            }
            else
            {
                var rb = FindRigidbody(c);
                if (rb?._body is { } rbBody) target = rbBody;
                else target = c._body is { kind: BodyKind.Static } own ? own : NewSingleBody(c, BodyKind.Static);
            }
        }

        if (!ReferenceEquals(c._body, target))
        {
            // Leaves the old body before joining the new one. For a static collider this destroys
            // the old body with it.
            if (c._body is not null) Detach(c);
            if (target is not null)
            {
                target.colliders.Add(c);
                c._body = target;
            }
        }
        if (target is not null) MarkDirty(target);

        int ti = _triggers.IndexOf(c);
        // Keeps _triggers in line with the collider's present state, since FindOverlaps goes by
        // that list.
        bool wantTrigger = target is not null && c.isTrigger;
        if (wantTrigger && ti < 0) _triggers.Add(c);
        else if (!wantTrigger && ti >= 0) _triggers.RemoveAt(ti);
    }

    /// <summary>
    /// Makes an empty body; the caller adds the collider and marks the body dirty, and the rebuild
    /// gives it shapes and a pose. Static bodies need no depth sorting, because they are not
    /// written back to transforms.
    /// </summary>
    private PhysicsBody NewSingleBody(Collider c, BodyKind kind)
    {
        var jb = _jw.CreateRigidBody();
        var b = new PhysicsBody(jb, kind, c.transform, null);
        if (kind == BodyKind.Static) { jb.MotionType = MotionType.Static; _staticBodies.Add(b); }
        else
        {
            jb.MotionType = MotionType.Kinematic;
            jb.AffectedByGravity = false;
            _movingBodies.Add(b);
            _depthDirty = true;
        }
        return b;
    }

    private void Detach(Collider c)
    {
        var b = c._body!;
        RemoveShapes(c, b);
        b.colliders.Remove(c);
        c._body = null;
        // A Rigidbody's body lives on and needs its mass and centre anew without this collider.
        // The other kinds had no other collider, so they go too.
        if (b.kind == BodyKind.Rigid) MarkDirty(b);
        else DestroyBody(b);
    }

    private void RemoveShapes(Collider c, PhysicsBody b)
    {
        RemoveMesh(c, b);
        var shapes = c._shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            _shapeOwners.Remove(s.ShapeId);
            // Preserve leaves the mass alone, as Rebuild sets it once after the new shapes are in.
            // The check on RigidBody passes over shapes that are already off their body.
            if (b.jb.IsValid && s.RigidBody is not null) b.jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        shapes.Clear();
    }

    /// <summary>
    /// A static mesh is not among the body's shapes: it sits in the tree as a proxy of its own and
    /// in _meshes for sweeps, so it has to be taken out of both.
    /// </summary>
    private void RemoveMesh(Collider c, PhysicsBody b)
    {
        if (c._staticMesh is not { } mesh) return;
        _jw.DynamicTree.RemoveProxy(mesh);
        _meshes.Remove(mesh);
        c._staticMesh = null;
        if (ReferenceEquals(b.mesh, mesh)) b.mesh = null;
    }

    private void DestroyBody(PhysicsBody b)
    {
        foreach (var c in b.colliders)
        {
            RemoveMesh(c, b);
            foreach (var s in c._shapes) _shapeOwners.Remove(s.ShapeId);
            c._shapes.Clear();
            c._body = null;
        }
        b.colliders.Clear();
        if (b.kind == BodyKind.Static) _staticBodies.Remove(b); else _movingBodies.Remove(b);
        if (b.jb.IsValid) _jw.Remove(b.jb);   // its contacts and joint constraints go with it
        // If the body still stands in _dirtyBodies, this makes ProcessPending pass over it.
        b.dirty = false;
        // Joints that used this body are looked at again, so they drop their dead constraints and,
        // if the Rigidbody gets a new body, attach to that one.
        QueueJointsOf(b.rigidbody, remake: false);
        _structureDirty = true;
    }

    /// <summary>Makes the body's shapes again from its colliders, with mass, centre of mass and pose.</summary>
    private void Rebuild(PhysicsBody b)
    {
        var jb = b.jb;
        // Old shapes go before any new one is described, since the new shapes are collected in the
        // same lists.
        foreach (var c in b.colliders) RemoveShapes(c, b);

        // every primitive in the anchor's frame
        _bodyDescs.Clear();
        var anchor = b.anchor;
        var anchorRot = anchor.rotation;
        var anchorInv = Quaternion.Inverse(anchorRot);
        var anchorPos = anchor.position;
        bool moving = b.kind != BodyKind.Static;
        foreach (var c in b.colliders)
        {
            var ct = c.transform;
            Vector3 relPos = Vector3.zero;
            Quaternion relRot = Quaternion.identity;
            if (!ReferenceEquals(ct, anchor))
            {
                // The offset is taken between world positions and only then turned into the
                // anchor's frame, so parent scales are already in it. An unturned anchor at (10,
                // 0, 0) with a child at (12, 1, 0) gives (2, 1, 0).
                relPos = anchorInv * (ct.position - anchorPos);
                relRot = (anchorInv * ct.rotation).normalized;
            }
            var scale = ct.lossyScale;
            // Remembered so that CheckChildColliders can tell a collider moved within the body
            // from one merely carried along by it.
            c._builtRelPos = relPos;
            c._builtRelRot = relRot;
            c._builtScale = scale;
            c._seenVersion = ct.version;
            _descs.Clear();
            // Sizes come from the absolute scale, so a mirrored object does not ask for negative
            // ones. If one collider throws, it is reported and the body is still built from the
            // others.
            try { c.Describe(_descs, new Vector3(MathF.Abs(scale.x), MathF.Abs(scale.y), MathF.Abs(scale.z)), moving); }
            catch (Exception e) { World.ReportException(c, "building its shape", e); continue; }
            foreach (var d in _descs)
            {
                var placed = d;
                placed.position = relPos + relRot * d.position;
                placed.rotation = (relRot * d.rotation).normalized;
                // Shapes made of points have the placement worked into the points themselves. It
                // is then reset to none, so it cannot be applied a second time.
                if (d.points is not null && (relPos != Vector3.zero || relRot != Quaternion.identity))
                {
                    var pts = new JVector[d.points.Length];
                    for (int i = 0; i < pts.Length; i++) pts[i] = (relPos + relRot * d.points[i].ToV()).ToJ();
                    placed.points = pts;
                    placed.position = Vector3.zero;
                    placed.rotation = Quaternion.identity;
                }
                _bodyDescs.Add((c, placed));
            }
        }

        // where the body's origin goes: the centre of mass, or the one primitive of a static collider
        b.offsetPos = Vector3.zero;
        b.offsetRot = Quaternion.identity;
        // A moving Rigidbody turns about its centre of mass, so the origin goes there. A body with
        // a single primitive is moved onto that primitive: a box centred at (0, 1, 0) gives
        // offsetPos (0, 1, 0) and a local position of zero, so the shape needs no transform around
        // it. A mesh or hull keeps the transform as its origin.
        if (b.kind == BodyKind.Rigid) b.offsetPos = CenterOfMass();
        else if (_bodyDescs.Count == 1 && _bodyDescs[0].desc.points is null)
        {
            b.offsetPos = _bodyDescs[0].desc.position;
            b.offsetRot = _bodyDescs[0].desc.rotation;
        }
        b.builtScale = anchor.lossyScale;
        b.rayOnly = b.kind == BodyKind.Static && b.colliders.Count == 1 && b.colliders[0]._standInFor is not null;

        b.TargetPose(out var pos, out var orientation);
        jb.Position = pos;
        jb.Orientation = orientation;
        // Kinematic movement is measured from here, so the rebuilt body does not take the distance
        // from its old pose for speed.
        b.stepPos = pos;
        b.stepRot = orientation;
        b.queryMoved = false;

        var offInv = Quaternion.Inverse(b.offsetRot);
        bool manyColliders = b.colliders.Count > 1;
        foreach (var (owner, d) in _bodyDescs)
        {
            // From the anchor's frame into the body's. With the centre of mass at (0, 1, 0), a box
            // at (0, 3, 0) gets the local position (0, 2, 0).
            var localPos = offInv * (d.position - b.offsetPos);
            var localRot = (offInv * d.rotation).normalized;
            // Shapes from child objects are kept in a transformed wrapper even when they sit
            // exactly at the origin, because MoveInPlace can shift nothing else.
            bool childOfBody = !ReferenceEquals(owner.transform, anchor);
            try
            {
                if (d.kind == ShapeKind.Triangles) { MakeMesh(b, owner, d); continue; }
                MakeShapes(owner, d, localPos, localRot, b.offsetPos, offInv, childOfBody && b.kind == BodyKind.Rigid);
            }
            catch (Exception e)
            {
                Debug.LogError($"{owner.GetType().Name} on '{owner.name}' could not be made: {e.Message}");
                owner._shapes.Clear();
                continue;
            }
            foreach (var s in owner._shapes)
            {
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                if (manyColliders) _shapeOwners[s.ShapeId] = owner;
            }
        }

        // material: the first collider that has one
        float friction = DefaultFriction, bounce = 0f;
        // Friction and restitution are set per body, not per shape, so a body with several
        // materials has to settle for one of them.
        foreach (var c in b.colliders)
        {
            if (c.sharedMaterial is not { } m) continue;
            friction = Math.Clamp(m.dynamicFriction, 0f, 10f);
            bounce = Math.Clamp(m.bounciness, 0f, 1f);
            break;
        }
        jb.Friction = friction;
        jb.Restitution = bounce;

        // The mass comes after the shapes, because SetMass adds up what is attached to the body.
        switch (b.kind)
        {
            case BodyKind.Static:
                jb.MotionType = MotionType.Static;
                break;
            case BodyKind.Controller:
                jb.MotionType = MotionType.Kinematic;
                jb.AffectedByGravity = false;
                SetMass(b, 70f);
                break;
            case BodyKind.Rigid:
                var rb = b.rigidbody!;
                SetMass(b, rb.mass);
                jb.AffectedByGravity = rb.useGravity;
                jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                ApplyConstraints(rb);
                if (rb._wantSleep) jb.SetActivationState(false);
                break;
        }
        // The pose above came from this version of the transform, so the next sync need not move
        // the body again.
        b.seenVersion = anchor.version;
        b.teleport = false;
        b.kinematicMoving = false;
        UpdateProxies(b);
        // joints hold anchors relative to the centre of mass
        if (b.kind == BodyKind.Rigid) QueueJointsOf(b.rigidbody, remake: true);
        _structureDirty = true;
    }

    /// <summary>
    /// The mean of the primitives' centres weighted by volume, as if all had the same density. A
    /// box of volume 1 at x = 0 and one of volume 3 at x = 4 give x = 12 / 4 = 3. Triggers and
    /// triangle meshes have no weight, and overlapping primitives count in full. With no volume at
    /// all the centre is the anchor's origin.
    /// </summary>
    private Vector3 CenterOfMass()
    {
        double sx = 0, sy = 0, sz = 0, sm = 0;
        foreach (var (owner, d) in _bodyDescs)
        {
            if (owner.isTrigger) continue;
            float m;
            Vector3 com = d.position;
            switch (d.kind)
            {
                case ShapeKind.Box: m = d.size.x * d.size.y * d.size.z; break;
                case ShapeKind.Sphere: m = 4f / 3f * MathF.PI * d.size.x * d.size.x * d.size.x; break;
                case ShapeKind.Capsule:
                    // size.x is the radius and size.y the straight length: a cylinder plus the two
                    // half balls.
                    m = MathF.PI * d.size.x * d.size.x * d.size.y + 4f / 3f * MathF.PI * d.size.x * d.size.x * d.size.x;
                    break;
                case ShapeKind.Hull:
                    // A hull has no simple formula, so a throwaway shape works out its volume and
                    // centre. The centre comes out in the anchor's frame because the points are
                    // already in it.
                    var hull = new PointCloudShape(d.points!);
                    hull.CalculateMassInertia(out _, out var c, out m);
                    com = c.ToV();
                    break;
                default: continue;
            }
            sx += com.x * m; sy += com.y * m; sz += com.z * m; sm += m;
        }
        return sm > 1e-12 ? new Vector3((float)(sx / sm), (float)(sy / sm), (float)(sz / sm)) : Vector3.zero;
    }

    /// <summary>
    /// A static mesh collider's triangles as one entry in the tree (see <see cref="StaticMesh"/>); the body
    /// stands where its transform is, so the triangles go into the world from there.
    /// </summary>
    private void MakeMesh(PhysicsBody b, Collider owner, in ShapeDesc d)
    {
        if (b.kind != BodyKind.Static) return;   // moving mesh colliders are hulls (see MeshCollider)
        var indices = d.indices!;
        // Reserves a run of ids, one per triangle, so MeshContacts can name triangle t as FirstId
        // + t without clashing with the id of another shape.
        var ids = Jitter2.World.RequestId(Math.Max(1, indices.Length / 3));
        var mesh = new StaticMesh(owner, b.jb, d.points!, indices, d.sources!, ids.Item1);
        // With no triangles there is nothing to hit, so nothing enters the tree and the collider
        // has no mesh.
        if (mesh.TriangleCount == 0) return;
        _jw.DynamicTree.AddProxy(mesh, false);
        _meshes.Add(mesh);
        owner._staticMesh = mesh;
        b.mesh = mesh;
    }

    private static void MakeShapes(Collider owner, in ShapeDesc d, Vector3 localPos, Quaternion localRot, Vector3 offsetPos, Quaternion offInv, bool keepMovable)
    {
        var into = owner._shapes;
        if (d.kind == ShapeKind.Hull)
        {
            into.Add(new OwnedHull(owner, Baked(d.points!, offsetPos, offInv)));
            return;
        }
        // The limit is on the squared length, so offsets up to 0.000001 units count as none. An
        // unplaced shape can be the owned primitive itself, which saves a transform in each test.
        bool placed = keepMovable || localPos.sqrMagnitude > 1e-12f || localRot != Quaternion.identity;
        RigidBodyShape raw;
        if (!placed)
        {
            raw = d.kind switch
            {
                ShapeKind.Box => new OwnedBox(owner, d.size.ToJ()),
                ShapeKind.Sphere => new OwnedSphere(owner, d.size.x),
                _ => new OwnedCapsule(owner, d.size.x, d.size.y),
            };
            into.Add(raw);
            return;
        }
        // The inner shape has no owner of its own; the wrapper carries it, and the wrapper is what
        // the body and the tree see.
        raw = d.kind switch
        {
            ShapeKind.Box => new BoxShape(d.size.ToJ()),
            ShapeKind.Sphere => new SphereShape(d.size.x),
            _ => new FastCapsule(d.size.x, d.size.y),
        };
        into.Add(new OwnedTransformed(owner, raw, localPos.ToJ(), localRot.ToMatrix()));
    }

    private static JVector[] Baked(JVector[] points, Vector3 offsetPos, Quaternion offInv)
    {
        // With nothing to shift, the caller's own array is returned, so the result must not be
        // written to.
        if (offsetPos == Vector3.zero && offInv == Quaternion.identity) return points;
        var r = new JVector[points.Length];
        for (int i = 0; i < r.Length; i++) r[i] = (offInv * (points[i].ToV() - offsetPos)).ToJ();
        return r;
    }

    /// <summary>
    /// The shapes' calculated masses serve as volumes, and the summed inertia is scaled to the
    /// wanted mass: a volume of 2 and a mass of 10 multiply it by 5. Triggers add nothing.
    /// </summary>
    private static void SetMass(PhysicsBody b, float mass)
    {
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var s in b.jb.Shapes)
        {
            if (s is IOwnedShape o && o.Owner.isTrigger) continue;
            s.CalculateMassInertia(out var i, out _, out float m);
            inertia = JSymmetricMatrix.Add(in inertia, in i);
            volume += m;
        }
        if (volume > 1e-9f)
        {
            inertia = JSymmetricMatrix.Multiply(in inertia, mass / volume);
            // Flat or missing shapes give an inertia that cannot be inverted. The code below then
            // uses mass / 6 on the diagonal, which is the inertia of a solid cube with sides of 1.
            if (inertia.Determinant() > 1e-20f)
            {
                b.jb.SetMassInertia(in inertia, mass);
                return;
            }
        }
        var identity = JSymmetricMatrix.Identity;
        var unit = JSymmetricMatrix.Multiply(in identity, mass / 6f);
        b.jb.SetMassInertia(in unit, mass);
    }

    /// <summary>
    /// Puts a body at a pose without the library's own bookkeeping for a move (bounds, contacts and waking,
    /// each done once per property set): for a query between steps, which the next step undoes, and for
    /// stand-ins, which touch nothing. Whoever calls it brings the bounds up to date when queries need them.
    /// </summary>
    private static void PoseQuietly(PhysicsBody b, JVector position, JQuaternion orientation)
    {
        ref var d = ref b.jb.Data;
        d.Position = position;
        d.Orientation = orientation;
    }

    private void UpdateProxies(PhysicsBody b)
    {
        var tree = _jw.DynamicTree;
        foreach (var s in b.jb.Shapes)
        {
            // The box has to be renewed before the tree reads it. Static meshes are not among the
            // body's shapes and are not reached here; a moved one is rebuilt.
            s.UpdateWorldBoundingBox();
            tree.Update(s);
        }
    }

    // ---- joints ----

    private void UpdateJoints()
    {
        _jointsDirty = false;
        // Backwards, because joints whose object is gone are removed from the list during the
        // walk.
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            if (!j._queued) continue;
            j._queued = false;
            bool alive = j.ShouldSimulate;
            var selfRb = alive ? j.GetComponent<Rigidbody>() : null;
            var other = j.connectedBody;
            RigidBody? b2 = selfRb?._body?.jb;
            // Without a connected body the joint holds on to the library's fixed null body. A
            // connected Rigidbody that has no body at present gives null, and the joint waits.
            RigidBody? b1 = other is null ? _jw.NullBody : other._body?.jb;
            if (alive && selfRb is null) WarnOnce(j, $"{j.GetType().Name} on '{j.name}' needs a Rigidbody on the same object");
            // A joint is left alone while its constraints live and still tie the same two bodies.
            // Making it anew takes the current pose as its rest pose, so doing that without need
            // would shift its limits.
            bool valid = j._constraints.Count > 0 && AllValid(j._constraints) && j._madeFor1 == b1 && j._madeFor2 == b2;
            if (valid && !j._pending) continue;

            RemoveJoint(j);
            if (!alive) { _joints.RemoveAt(i); j._listed = false; continue; }
            // One side is missing, or both ends are the same body. The joint stays listed without
            // constraints and is looked at again when a change to itself or to one of its bodies
            // queues it.
            if (b1 is null || b2 is null || !b1.IsValid || !b2.IsValid || ReferenceEquals(b1, b2)) continue;
            j._pending = false;
            try { j.Make(_jw, b1, b2, j.worldAnchor.ToJ(), j._constraints); }
            catch (Exception e)
            {
                Debug.LogError($"{j.GetType().Name} on '{j.name}' could not be made: {e.Message}");
                RemoveJoint(j);
                continue;
            }
            j._madeFor1 = b1;
            j._madeFor2 = b2;
            // The null body has no colliders, so there is no collision to switch off for a joint
            // to the world.
            if (!j.enableCollision && !ReferenceEquals(b1, _jw.NullBody))
            {
                var key = BodyPair(b1, b2);
                _jointPairs[key] = _jointPairs.TryGetValue(key, out int n) ? n + 1 : 1;
            }
        }
    }

    private static bool AllValid(List<Constraint> list)
    {
        foreach (var c in list) if (!c.IsValid) return false;
        return true;
    }

    private void RemoveJoint(Joint j)
    {
        // The library removes a body's constraints together with the body, so some of these may
        // already be invalid and must not be removed twice.
        foreach (var c in j._constraints) if (c.IsValid) _jw.Remove(c);
        j._constraints.Clear();
        if (j._madeFor1 is { } b1 && j._madeFor2 is { } b2)
        {
            var key = BodyPair(b1, b2);
            if (_jointPairs.TryGetValue(key, out int n))
            {
                if (n <= 1) _jointPairs.Remove(key); else _jointPairs[key] = n - 1;
            }
        }
        j._madeFor1 = null;
        j._madeFor2 = null;
    }

    /// <summary>
    /// The smaller id goes first, so both orders of the two bodies find the same entry.
    /// </summary>
    private static (ulong, ulong) BodyPair(RigidBody a, RigidBody b)
        => a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    // ---- layers and pair filtering ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns negative numbers into very large ones, so one comparison covers both ends
        // of the range.
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Debug.LogError($"IgnoreLayerCollision: layers are 0 to 31, got {layer1} and {layer2}");
            return;
        }
        if (ignore)
        {
            // Written both ways round to keep the table symmetric: for layers 3 and 5, bit 5 goes
            // out of entry 3 and bit 3 out of entry 5.
            _layerCollides[layer1] &= ~(1 << layer2);
            _layerCollides[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1 << layer2;
            _layerCollides[layer2] |= 1 << layer1;
        }
        // Bodies asleep on each other would keep resting as before; awake, they are judged by the
        // new rule.
        foreach (var b in _movingBodies) b.jb.SetActivationState(true);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_layerCollides[layer1] & (1 << layer2)) == 0;

    /// <summary>The mask of layers that collide with layer.</summary>
    internal int CollisionMask(int layer) => _layerCollides[layer & 31];

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) { Debug.LogError("IgnoreCollision needs two colliders"); return; }
        var key = new PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
        // Wakes both bodies so that a resting pair notices the change. A collider without a body
        // has nothing to wake.
        a._body?.jb.SetActivationState(true);
        b._body?.jb.SetActivationState(true);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(new PairKey(a, b));

    /// <summary>
    /// The last word on whether two solid colliders may touch, asked for library pairs and for mesh
    /// contacts alike. The cheap flag and layer tests come first; the two lookups run when their
    /// tables hold anything. A body without a Rigidbody passes the detectCollisions test.
    /// </summary>
    private bool Collides(Collider ca, Collider cb)
    {
        if (ca.isTrigger || cb.isTrigger) return false;
        if (ca._standInFor is not null || cb._standInFor is not null) return false;   // rays only
        if ((_layerCollides[ca.gameObject.layer] & (1 << cb.gameObject.layer)) == 0) return false;
        var ba = ca._body;
        var bb = cb._body;
        if (ba?.rigidbody is { detectCollisions: false } || bb?.rigidbody is { detectCollisions: false }) return false;
        if (_jointPairs.Count > 0 && ba is not null && bb is not null && _jointPairs.ContainsKey(BodyPair(ba.jb, bb.jb))) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(new PairKey(ca, cb))) return false;
        return true;
    }

    /// <summary>
    /// One scratch list for mesh contacts, mesh overlaps and Depenetrate, so its content is good
    /// until the next Gather.
    /// </summary>
    private readonly List<int> _meshTris = new(64);

    /// <summary>
    /// The contacts of a moving body with the triangles of a static mesh under its box. Inside a
    /// triangle the push is along the triangle's face, so a body sliding over the seams of the ground
    /// is not caught on them; at an edge it is the nearest way out. A body that went through a
    /// triangle from the front is pushed back out to the front.
    /// </summary>
    private void MeshContacts(StaticMesh mesh, IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape shape || other is not IOwnedShape owned) return;
        var body = shape.RigidBody;
        // Kinematic bodies are not pushed by the ground, and a sleeping body needs no new
        // contacts, so awake dynamic bodies alone go on to the triangle tests.
        if (body is null || body.MotionType != MotionType.Dynamic || !body.IsActive) return;
        if (!Collides(mesh.Owner, owned.Owner)) return;
        var box = shape.WorldBoundingBox;
        mesh.Gather(in box, _meshTris);
        if (_meshTris.Count == 0) return;
        // The triangles are already in world space, so the mesh side of each test has no rotation
        // and no position.
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var q = body.Orientation;
        var p = body.Position;
        for (int i = 0; i < _meshTris.Count; i++)
        {
            int t = _meshTris[i];
            var tri = mesh.Triangle(t);
            if (!NarrowPhase.MprEpa(in tri, in shape, in identity, in q, in zero, in p, out var onMesh, out var onBody, out var n, out float depth, 0.05f)) continue;
            var face = mesh.Normal(t);
            // A negative dot product means that the shortest way out leads through the back of the
            // triangle, as for a body that has sunk past the surface.
            bool backwards = JVector.Dot(n, face) < 0f;
            if (backwards || Inside(tri, onMesh))
            {
                if (backwards)
                {
                    // the body's deepest point under the face
                    var local = JVector.TransposedTransform(-face, JMatrix.CreateFromQuaternion(q));
                    shape.SupportMap(in local, out var deepest);
                    onBody = JVector.Transform(deepest, JMatrix.CreateFromQuaternion(q)) + p;
                }
                // How far the body's point lies under the triangle's plane. For a floor at y = 0
                // and a point at y = -0.1 it is 0.1, and onMesh is lifted to y = 0. The negated
                // test also turns away NaN, and more than 2 units below the plane the triangle no
                // longer pulls the body up.
                float below = JVector.Dot(tri.A - onBody, face);
                if (!(below > 0f) || below > 2f) continue;
                onMesh = onBody + face * below;
                n = face;
            }
            else if (!(depth >= 0f)) continue;
            // The id made from the triangle's index keeps the contacts of neighbouring triangles
            // apart.
            _jw.RegisterContact(mesh.FirstId + (ulong)t, shape.ShapeId, mesh.Body, body, in onMesh, in onBody, in n);
        }
    }

    /// <summary>Whether a point of a triangle's plane lies inside it, away from its edges.</summary>
    private static bool Inside(in MeshTriangle tri, in JVector point)
    {
        // Finds the point's weights v towards B and u towards C. For A (0, 0, 0), B (1, 0, 0), C
        // (0, 0, 1) and the point (0.25, 0, 0.25), both are 0.25 and their sum is under 0.98, so
        // it is inside; at (0.01, 0, 0.5) v is too small. The rim is a share of the triangle, not
        // a length.
        var e0 = tri.B - tri.A; var e1 = tri.C - tri.A; var w = point - tri.A;
        float d00 = JVector.Dot(e0, e0), d01 = JVector.Dot(e0, e1), d11 = JVector.Dot(e1, e1);
        float d20 = JVector.Dot(w, e0), d21 = JVector.Dot(w, e1);
        float den = d00 * d11 - d01 * d01;
        // A triangle with next to no area has no inside, so its contacts are treated as edge
        // contacts.
        if (!(den > 1e-20f)) return false;
        float v = (d11 * d20 - d01 * d21) / den, u = (d00 * d21 - d01 * d20) / den;
        const float edge = 0.02f;
        return v > edge && u > edge && v + u < 1f - edge;
    }

    /// <summary>
    /// Which pairs of overlapping shapes the broad phase keeps track of. A trigger or a character's
    /// stand-in never touches anything (triggers are found by their own overlap pass, stand-ins only
    /// answer rays), so their pairs are not even recorded: a crowd or a volley moving over the terrain's
    /// many triangles would otherwise churn the pair list at every step. Both flags belong to the shape
    /// for its whole life (a changed trigger flag makes the collider's shapes anew). Nor are pairs of two
    /// static shapes (a building on the terrain's triangles): a static body stays static as long as its
    /// shapes exist, and the step would only walk past them.
    /// </summary>
    private static bool TracksPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is IOwnedShape oa && (oa.Owner.isTrigger || oa.Owner._standInFor is not null)) return false;
        if (b is IOwnedShape ob && (ob.Owner.isTrigger || ob.Owner._standInFor is not null)) return false;
        if (IsStatic(a) && IsStatic(b)) return false;
        return Jitter2.World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>A shape of a static body, or a static mesh (which is static by nature).</summary>
    private static bool IsStatic(IDynamicTreeProxy p)
        => p is StaticMesh || p is RigidBodyShape { RigidBody: { MotionType: MotionType.Static } };

    /// <summary>
    /// Asked by the library for overlapping pairs during the step. True lets it work out the
    /// contacts itself. False stops it, which for a static mesh comes after MeshContacts has
    /// already registered them.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _pw;
        public PairFilter(PhysicsWorld pw) { _pw = pw; }
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // a static mesh makes its contacts itself, triangle by triangle; the library never sees it as a shape
            if (proxyA is StaticMesh ma) { _pw.MeshContacts(ma, proxyB); return false; }
            if (proxyB is StaticMesh mb) { _pw.MeshContacts(mb, proxyA); return false; }
            // Proxies without an owning collider are left to the library's own handling.
            if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
            return _pw.Collides(a.Owner, b.Owner);
        }
    }

    // ---- recycled copies ----

    private readonly List<PairKey> _pairScratch = new(8);

    private static PhysicsBody? BodyOf(Component owner) => owner switch
    {
        Rigidbody rb => rb._body,
        Collider c => c._body,
        _ => null,
    };

    /// <summary>
    /// The owner's object is parked for reuse: its body leaves the step, the queries and the triggers,
    /// keeping its library body and shapes, so that taking it back makes nothing. A collider that is
    /// part of a Rigidbody's body goes with that Rigidbody.
    /// </summary>
    internal void Park(Component owner)
    {
        // Settles queued work first; otherwise a change made just before parking would be left
        // waiting for a body that has since left the lists.
        ProcessPending();
        var b = BodyOf(owner);
        if (b is null || b.parked) return;
        if (b.kind == BodyKind.Rigid && !ReferenceEquals(owner, b.rigidbody))
        {
            // the body belongs to someone else's Rigidbody: this collider simply leaves it
            if (!ReferenceEquals(b.rigidbody!.transform.root, owner.transform.root)) OnColliderChanged((Collider)owner);
            return;
        }
        var jb = b.jb;
        foreach (var c in b.colliders)
        {
            foreach (var s in c._shapes)
                if (s.RigidBody is not null && jb.IsValid) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            _triggers.Remove(c);
            EndPairsOf(c);
        }
        if (jb.IsValid)
        {
            // no contact of this life may warm-start the next one
            jb.ClearContactCache();
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.Force = JVector.Zero;
            jb.Torque = JVector.Zero;
            jb.SetActivationState(false);
        }
        // Out of these lists the body is not followed, prepared, written back or searched for
        // contacts, and its shapes are already out of the tree.
        if (b.kind == BodyKind.Static) _staticBodies.Remove(b); else _movingBodies.Remove(b);
        b.parked = true;
        b.dirty = false;
        _depthDirty = true;
    }

    /// <summary>Its contacts and overlaps end now (the other side hears it at the next step), so a reused copy starts with none.</summary>
    private void EndPairsOf(Collider c)
    {
        // Keys are gathered first and removed after, since a set must not change while it is being
        // walked. Removing the pair here also keeps the next comparison from finding it gone and
        // reporting the same exit twice.
        _pairScratch.Clear();
        foreach (var key in _overlaps) if (ReferenceEquals(key.a, c) || ReferenceEquals(key.b, c)) _pairScratch.Add(key);
        foreach (var key in _pairScratch) { _overlaps.Remove(key); _triggerEvents.Add((key, false)); }
        _pairScratch.Clear();
        foreach (var kv in _contacts) if (ReferenceEquals(kv.Key.a, c) || ReferenceEquals(kv.Key.b, c)) _pairScratch.Add(kv.Key);
        foreach (var key in _pairScratch) { _contacts.Remove(key); _contactEvents.Add((key, null, false)); }
        _pairScratch.Clear();
    }

    /// <summary>The parked owner is taken back: its body rejoins at rest where its transform is, as its fields now say.</summary>
    internal void Unpark(Component owner)
    {
        var b = BodyOf(owner);
        if (b is null || !b.parked)
        {
            // No body was made for this collider before, so it goes the ordinary way through the
            // queue.
            if (owner is Collider c && b is null) OnColliderChanged(c);
            return;
        }
        if (b.kind == BodyKind.Rigid && !ReferenceEquals(owner, b.rigidbody)) return;
        b.parked = false;
        if (b.kind == BodyKind.Static) _staticBodies.Add(b); else _movingBodies.Add(b);
        var jb = b.jb;
        b.TargetPose(out var pos, out var rot);
        jb.Position = pos;
        jb.Orientation = rot;
        foreach (var c in b.colliders)
        {
            // The shapes were kept while parked, so they are only attached again. The mass is
            // untouched by this, as the library body kept it.
            foreach (var s in c._shapes) jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            if (c.isTrigger) _triggers.Add(c);
        }
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        if (b.kind == BodyKind.Rigid)
        {
            var rb = b.rigidbody!;
            jb.AffectedByGravity = rb.useGravity;
            jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            // A kinematic body stays at zero here, because its velocity comes from Follow.
            if (!rb.isKinematic)
            {
                jb.Velocity = rb._velocity.ToJ();
                jb.AngularVelocity = rb._angularVelocity.ToJ();
            }
            ApplyConstraints(rb);
        }
        jb.SetActivationState(b.kind != BodyKind.Static);
        b.stepPos = pos;
        b.stepRot = rot;
        b.queryMoved = false;
        b.kinematicMoving = false;
        b.wasActive = true;
        b.teleport = true;      // wherever the new copy is put, it is put there, not swept there
        // Forces the next sync to read the transform again, so a pose given to the copy after this
        // call still counts.
        b.seenVersion = -1;
        b.queryVersion = -1;
        _depthDirty = true;
        UpdateProxies(b);
    }

    /// <summary>The parked owner is given up for good: its library body goes.</summary>
    internal void DropParked(Component owner)
    {
        var b = BodyOf(owner);
        if (b is null || !b.parked) return;
        if (b.kind == BodyKind.Rigid && !ReferenceEquals(owner, b.rigidbody)) return;
        // Park already took the body out of the lists and off the triggers. What remains are the
        // shape entries, the links from its components and the library body.
        b.parked = false;
        foreach (var c in b.colliders)
        {
            foreach (var s in c._shapes) _shapeOwners.Remove(s.ShapeId);
            c._shapes.Clear();
            c._body = null;
        }
        b.colliders.Clear();
        if (b.jb.IsValid) _jw.Remove(b.jb);
        if (b.rigidbody is { } rb && ReferenceEquals(rb._body, b)) rb._body = null;
        _jointsDirty = true;
    }

    // ---- the step ----

    void IWorldSystem.FixedStep(float dt)
    {
        // The order of the stages is fixed: bodies must exist before they follow transforms,
        // velocities must be set before the step, and transforms must be written before the
        // events. Dispatch comes last, so callbacks see a finished step, and what they add or
        // remove is queued for later. The negated test also refuses a NaN dt.
        if (!(dt > 0f)) return;
        // under --dev each stage is booked on its own in the profile
        var prof = World.CurrentOrNull?.Allocations;
        prof?.Begin();
        ProcessPending();
        prof?.End(typeof(PhysicsWorld), "bodies made and removed");
        prof?.Begin();
        SyncTransforms(dt);
        // After the transforms are followed, so that preVelocity includes the velocity Follow has
        // just given to kinematic bodies.
        PrepareBodies(dt);
        prof?.End(typeof(PhysicsWorld), "transforms followed");
        prof?.Begin();
        // The step stays on the calling thread. MeshContacts runs inside it and fills the shared
        // _meshTris list, which several threads would overwrite for each other.
        _jw.Step(dt, false);
        prof?.End(typeof(PhysicsWorld), "library step");
        prof?.Begin();
        WriteBack();
        FindContacts();
        prof?.End(typeof(PhysicsWorld), "bodies written back, contacts");
        prof?.Begin();
        FindOverlaps();
        prof?.End(typeof(PhysicsWorld), "trigger overlaps");
        Dispatch();
    }

    /// <summary>The scene's bodies go now; whatever survives hears its contacts with them end at the next step.</summary>
    void IWorldSystem.OnSceneUnloaded() => ProcessPending();

    /// <summary>Before a query: bodies made for new colliders, and moved transforms caught up once a frame.</summary>
    internal void SyncForQuery()
    {
        ProcessPending();
        int frame = World.CurrentOrNull?.Time.frameCount ?? 0;
        // Unless autoSyncTransforms is on, the second query of a frame stops here, so a transform
        // moved after the first one is not seen until the next frame, a fixed step or a call to
        // SyncTransforms.
        if (!autoSyncTransforms && frame == _lastSyncFrame) return;
        _lastSyncFrame = frame;
        SyncTransforms(0f);
    }

    /// <summary>Catches up with every transform moved by code or animation since the last look.</summary>
    public void SyncTransforms()
    {
        ProcessPending();
        SyncTransforms(0f);
    }

    private readonly List<HitZones> _standIns = new(32);

    internal void AddStandIn(HitZones z) { if (!_standIns.Contains(z)) _standIns.Add(z); }
    internal void RemoveStandIn(HitZones z) => _standIns.Remove(z);

    /// <summary>dt &gt; 0: a step follows, kinematic bodies get the velocity that takes them to their transforms.</summary>
    private void SyncTransforms(float dt)
    {
        if (dt > 0f)
            for (int i = 0; i < _standIns.Count; i++) _standIns[i].Track(dt);
        for (int i = 0; i < _staticBodies.Count; i++)
        {
            var b = _staticBodies[i];
            // Comparing version numbers is what keeps a large static scene cheap: an unmoved body
            // costs one comparison.
            if (b.anchor.version == b.seenVersion) continue;
            b.seenVersion = b.anchor.version;
            // a mesh keeps its triangles where they are in the world: moved, it is made again there
            if (b.mesh is not null || b.anchor.lossyScale != b.builtScale) { Rebuild(b); continue; }
            b.TargetPose(out var p, out var q);
            if (b.rayOnly) { PoseQuietly(b, p, q); UpdateProxies(b); continue; }
            b.jb.Position = p;
            b.jb.Orientation = q;
            UpdateProxies(b);
        }

        for (int i = 0; i < _movingBodies.Count; i++)
        {
            var b = _movingBodies[i];
            // Comes before the pose is followed, because a child shifted within the body may cause
            // a rebuild, and that sets the pose and the seen version itself.
            if (b.kind == BodyKind.Rigid) CheckChildColliders(b);
            if (b.IsDynamic)
            {
                // WriteBack notes the version after its own write, so a difference here means that
                // something else moved the transform. The body keeps its velocity.
                if (b.anchor.version == b.seenVersion) continue;
                // code moved the transform of a dynamic body: put the body there
                b.seenVersion = b.anchor.version;
                b.TargetPose(out var p, out var q);
                b.jb.Position = p;
                b.jb.Orientation = q;
                b.jb.SetActivationState(true);
                b.wasActive = true;
                UpdateProxies(b);
                continue;
            }
            Follow(b, dt);
        }
    }

    /// <summary>
    /// A kinematic body or character controller goes where its transform is. In a step (dt &gt; 0) it gets
    /// the velocity that carries it there, so it pushes what it meets; for a query (dt = 0) it is put there
    /// at once, and the next step still moves it on from where the last step left it.
    /// </summary>
    private void Follow(PhysicsBody b, float dt)
    {
        var jb = b.jb;
        int version = b.anchor.version;
        if (dt <= 0f)
        {
            // Nothing to do when a query has already shown this version, or when the last step
            // already took it in.
            if (version == b.queryVersion || version == b.seenVersion) return;
            b.queryVersion = version;
            b.TargetPose(out var qp, out var qq);
            PoseQuietly(b, qp, qq);
            // Tells the next step that the body stands at a pose which was set for queries and has
            // to be taken back first.
            b.queryMoved = true;
            UpdateProxies(b);
            return;
        }
        if (version == b.seenVersion)
        {
            // The transform has stopped, so the velocity of the last move is taken away once;
            // later steps return without touching the body.
            if (b.kinematicMoving)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                b.kinematicMoving = false;
            }
            return;
        }
        b.seenVersion = version;
        b.queryVersion = version;
        b.TargetPose(out var p, out var q);
        // Measured from where the last step left the body, not from jb.Position, which a query may
        // have changed since. From x = 1 to x = 1.1 with dt = 0.02, the velocity becomes 5 units a
        // second.
        var delta = p - b.stepPos;
        // Both sides are squared, so the limit is 25, and a move of 6 units is a jump. Swept, it
        // would become a huge velocity that knocks away whatever it meets.
        if (b.teleport || delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            Place(b, p, q);
            return;
        }
        if (b.queryMoved)
        {
            // back where the last step left it: the step carries it on to its transform and updates its
            // bounds on the way, so the tree is not touched here
            PoseQuietly(b, b.stepPos, b.stepRot);
            if (jb.Contacts.Count > 0) jb.ClearContactCache();
            if (!jb.IsActive) jb.SetActivationState(true);
            b.queryMoved = false;
        }
        jb.Velocity = delta * (1f / dt);
        jb.AngularVelocity = AngularVelocityBetween(b.stepRot, q, dt);
        // The velocity is chosen so that the step ends at this pose, so it becomes the start of
        // the next move.
        b.stepPos = p;
        b.stepRot = q;
        b.kinematicMoving = true;
    }

    /// <summary>Puts a kinematic body at a pose at rest.</summary>
    private void Place(PhysicsBody b, JVector p, JQuaternion q)
    {
        var jb = b.jb;
        jb.Position = p;
        jb.Orientation = q;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        // stepPos moves along with the body, so the next Follow does not count this jump as
        // movement.
        b.stepPos = p;
        b.stepRot = q;
        b.kinematicMoving = false;
        b.queryMoved = false;
        b.teleport = false;
        UpdateProxies(b);
    }

    /// <summary>The angular velocity that turns from a to b in dt (the short way).</summary>
    internal static JVector AngularVelocityBetween(JQuaternion a, JQuaternion b, float dt)
    {
        var d = JQuaternion.MultiplyConjugate(b, a);   // b * conj(a)
        // A quaternion and its negative are the same rotation. With W at least 0 the angle is at
        // most 180 degrees, so 270 degrees one way becomes 90 the other way.
        if (d.W < 0f) { d.X = -d.X; d.Y = -d.Y; d.Z = -d.Z; d.W = -d.W; }
        float s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        // For a tiny angle the vector part is half the angle times the axis, so doubling it is
        // enough, and the division by a value near zero below is avoided.
        if (s < 1e-7f) return new JVector(2f * d.X / dt, 2f * d.Y / dt, 2f * d.Z / dt);
        // For a quarter turn about Y in half a second, s and W are both 0.7071, the angle is
        // 1.5708 and k is 4.443, which gives 3.1416 radians a second about Y.
        float angle = 2f * MathF.Atan2(s, d.W);
        float k = angle / (s * dt);
        return new JVector(d.X * k, d.Y * k, d.Z * k);
    }

    /// <summary>Colliders on child objects of a body: follow them when their placement in the body changes.</summary>
    private void CheckChildColliders(PhysicsBody b)
    {
        var cols = b.colliders;
        // A lone collider on the anchor itself cannot shift within the body.
        if (cols.Count == 0 || (cols.Count == 1 && ReferenceEquals(cols[0].transform, b.anchor))) return;
        Quaternion anchorInv = default;
        Vector3 anchorPos = default;
        bool haveAnchor = false;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            var ct = c.transform;
            if (ReferenceEquals(ct, b.anchor) || ct.version == c._seenVersion) continue;
            c._seenVersion = ct.version;
            // The anchor's inverse is worked out for the first changed child and reused for the
            // rest, so bodies whose children did not change do not pay for it.
            if (!haveAnchor) { anchorInv = Quaternion.Inverse(b.anchor.rotation); anchorPos = b.anchor.position; haveAnchor = true; }
            var relPos = anchorInv * (ct.position - anchorPos);
            var relRot = (anchorInv * ct.rotation).normalized;
            // A child's version may also change because the whole body moved, so its place within
            // the body decides. The limits are 0.00001 units and 0.01 degrees, taken from the
            // placement last built and not from the last look, so slow drift adds up until it
            // counts.
            if ((relPos - c._builtRelPos).sqrMagnitude < 1e-10f && Quaternion.Angle(relRot, c._builtRelRot) < 0.01f) continue;
            // A new scale changes the shape itself and needs a rebuild. That covers all of the
            // body's colliders, so the loop ends there.
            if (ct.lossyScale != c._builtScale || !MoveInPlace(b, c, relPos, relRot)) { Rebuild(b); return; }
        }
    }

    /// <summary>Shifts a child collider's shapes to its new placement without rebuilding the body.</summary>
    private bool MoveInPlace(PhysicsBody b, Collider c, Vector3 relPos, Quaternion relRot)
    {
        // The turn from the old placement to the new one, in the anchor's frame.
        var dq = relRot * Quaternion.Inverse(c._builtRelRot);
        var offInv = Quaternion.Inverse(b.offsetRot);
        foreach (var s in c._shapes)
        {
            // Hulls and plain primitives have no transform to shift. The caller then rebuilds the
            // body, which also replaces any shapes already moved by this loop.
            if (s is not OwnedTransformed t) return false;
            // old placement of the shape in the collider's frame, then the new frame
            var oldLocal = t.Translation.ToV();
            // Takes the shape from the body's frame through the anchor's into the collider's. With
            // offsetPos (0, 1, 0), a collider built at (2, 0, 0) and a shape at (2, -1, 0), the
            // result is (0, 0, 0); moving the collider to (3, 0, 0) then puts the shape at (3, -1,
            // 0).
            var inCollider = Quaternion.Inverse(c._builtRelRot) * (b.offsetRot * oldLocal + b.offsetPos - c._builtRelPos);
            var newPos = offInv * (relPos + relRot * inCollider - b.offsetPos);
            var rot = offInv * dq * b.offsetRot;
            var m = rot.ToMatrix();
            var old = t.Transformation;
            t.Translation = newPos.ToJ();
            t.Transformation = JMatrix.Multiply(m, old);
        }
        // The new placement becomes the one later looks compare with. The mass, inertia and centre
        // of mass stay as the last rebuild set them.
        c._builtRelPos = relPos;
        c._builtRelRot = relRot;
        b.jb.SetActivationState(true);
        UpdateProxies(b);
        return true;
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _movingBodies.Count; i++)
        {
            var b = _movingBodies[i];
            var jb = b.jb;
            b.preVelocity = jb.Velocity.ToV();
            if (b.kind != BodyKind.Rigid) continue;
            var rb = b.rigidbody!;
            rb.FlushForces(jb);
            if (b.appliedDrag != rb.drag || b.appliedAngularDrag != rb.angularDrag || b.appliedDt != dt)
            {
                b.appliedDrag = rb.drag;
                b.appliedAngularDrag = rb.angularDrag;
                b.appliedDt = dt;
                // The library takes damping as the share of velocity lost, where 0 is none and 1
                // stops the body, so drag per second is multiplied by dt: 0.5 at dt = 0.02 gives
                // 0.01. The clamp keeps a large drag from turning the motion round.
                jb.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
            }
        }
    }

    /// <summary>Dynamic bodies move their transforms, parents before children.</summary>
    private void WriteBack()
    {
        // Moving a parent carries its children along. A child body has to be written after its
        // parent, or the parent's write would drag it off the pose it had just been given.
        if (_depthDirty) SortByDepth();
        for (int i = 0; i < _movingBodies.Count; i++)
        {
            var b = _movingBodies[i];
            if (!b.IsDynamic) continue;
            var jb = b.jb;
            bool active = jb.IsActive;
            // Asleep now and at the last write too, so the transform already holds this pose.
            if (!active && !b.wasActive) continue;
            b.wasActive = active;
            var pos = jb.Position.ToV();
            var rot = jb.Orientation.ToQ();
            // A pose that is not finite would spread to all child transforms, so the body goes
            // back to its transform's pose and nothing is written.
            if (!JitterConvert.IsFinite(pos) || !JitterConvert.IsFinite(rot))
            {
                Debug.LogError($"Rigidbody on '{b.anchor.name}' lost its position (not a number); it is put back at its transform and stopped");
                b.TargetPose(out var p, out var q);
                jb.Position = p;
                jb.Orientation = q;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                continue;
            }
            rot = rot.normalized;
            // The inverse of TargetPose. With offsetPos (0, 1, 0), no rotation and the body at (0,
            // 5, 0), the transform goes to (0, 4, 0).
            var tr = rot * Quaternion.Inverse(b.offsetRot);
            b.anchor.SetPositionAndRotation(pos - tr * b.offsetPos, tr);
        }
        // A second pass, because writing one body may change the versions of transforms below it.
        // Noted after all writes, the versions keep the next sync from taking these moves for
        // moves by code.
        for (int i = 0; i < _movingBodies.Count; i++)
        {
            var b = _movingBodies[i];
            if (b.kind != BodyKind.Rigid) continue;
            // Kinematic bodies are left out on purpose of the comparison: if a dynamic parent
            // carried one along, its version still differs and the next step follows it.
            if (b.IsDynamic) b.seenVersion = b.anchor.version;
            var cols = b.colliders;
            for (int k = 0; k < cols.Count; k++) cols[k]._seenVersion = cols[k].transform.version;
        }
    }

    private void SortByDepth()
    {
        _depthDirty = false;
        foreach (var b in _movingBodies)
        {
            int d = 0;
            for (var t = b.anchor._parent; t is not null; t = t._parent) d++;
            b.depth = d;
        }
        // The sort does not keep the order of equal depths, which is harmless, since neither of
        // two such bodies can be an ancestor of the other.
        _movingBodies.Sort(static (x, y) => x.depth.CompareTo(y.depth));
    }

    // ---- contacts and triggers ----

    private void FindContacts()
    {
        (_contacts, _lastContacts) = (_lastContacts, _contacts);
        // The two tables have just changed places, so this empties the older one for reuse and
        // leaves the last step's pairs in _lastContacts.
        _contacts.Clear();
        for (int i = 0; i < _movingBodies.Count; i++)
        {
            foreach (var arbiter in _movingBodies[i].jb.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // An arbiter can exist for shapes that are merely close; without a used contact
                // point they do not touch.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) continue;
                var c1 = OwnerOf(b1, cd.Key);
                var c2 = OwnerOf(b2, cd.Key);
                if (c1 is null || c2 is null || ReferenceEquals(c1, c2)) continue;
                // A contact between two moving bodies turns up in both bodies' lists, and several
                // shapes may join the same two colliders. The first arbiter found stands for the
                // pair.
                _contacts.TryAdd(new PairKey(c1, c2), arbiter);
            }
        }
        // Only changes become events: a pair in both tables is silent, a new one enters and a
        // missing one exits. An exit has no arbiter to give, because its contact is gone.
        foreach (var kv in _contacts)
            if (!_lastContacts.ContainsKey(kv.Key)) _contactEvents.Add((kv.Key, kv.Value, true));
        foreach (var kv in _lastContacts)
            if (!_contacts.ContainsKey(kv.Key)) _contactEvents.Add((kv.Key, null, false));
    }

    private Collider? OwnerOf(PhysicsBody b, ArbiterKey key)
    {
        var cols = b.colliders;
        // Also the answer for static meshes, whose triangle ids are not in _shapeOwners.
        if (cols.Count == 1) return cols[0];
        // The order of the two ids need not match the order of the bodies, so both are tried and
        // the owner has to belong to this body.
        if (_shapeOwners.TryGetValue(key.Key1, out var c) && ReferenceEquals(c._body, b)) return c;
        if (_shapeOwners.TryGetValue(key.Key2, out c) && ReferenceEquals(c._body, b)) return c;
        return null;
    }

    private void FindOverlaps()
    {
        (_overlaps, _lastOverlaps) = (_lastOverlaps, _overlaps);
        // The previous step's pairs are now in _lastOverlaps, and this set is filled from scratch.
        _overlaps.Clear();
        var tree = _jw.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shapes = trigger._shapes;
            if (trigger._staticMesh is { } triggerMesh && trigger._body is not null) { MeshTriggerOverlaps(trigger, triggerMesh); continue; }
            if (shapes.Count == 0 || trigger._body is null) continue;
            bool triggerMoves = trigger._body.kind != BodyKind.Static;
            // One box round all of the trigger's shapes, so the tree is asked once per trigger;
            // the exact tests below sort out what merely shares the box.
            var box = shapes[0].WorldBoundingBox;
            for (int s = 1; s < shapes.Count; s++)
            {
                var other = shapes[s].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(in box, in other);
            }
            _candidates.Clear();
            var sink = new ListSink(_candidates);
            tree.Query(ref sink, in box);
            int layerMask = _layerCollides[trigger.gameObject.layer];
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IOwnedShape owned) continue;
                var other = owned.Owner;
                // A trigger does not report colliders of its own body, such as the hull of the
                // vehicle it is fixed to.
                if (ReferenceEquals(other, trigger) || other._body is null || ReferenceEquals(other._body, trigger._body)) continue;
                if (!triggerMoves && other._body.kind == BodyKind.Static) continue;
                if ((layerMask & (1 << other.gameObject.layer)) == 0) continue;
                var key = new PairKey(trigger, other);
                // Already found through another shape of the same collider, or from the other side
                // when both are triggers.
                if (_overlaps.Contains(key)) continue;
                if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(key)) continue;
                if (_candidates[k] is StaticMesh mesh)
                {
                    for (int s = 0; s < shapes.Count; s++)
                    {
                        var ts = shapes[s];
                        var tq = ts.RigidBody.Orientation;
                        var tp = ts.RigidBody.Position;
                        if (!MeshOverlaps(mesh, in ts, in tq, in tp)) continue;
                        _overlaps.Add(key);
                        break;
                    }
                    continue;
                }
                if (_candidates[k] is not RigidBodyShape shape) continue;
                for (int s = 0; s < shapes.Count; s++)
                {
                    if (!Overlap(shapes[s], shape)) continue;
                    _overlaps.Add(key);
                    break;
                }
            }
        }
        foreach (var key in _overlaps)
        {
            // Pairs present last step as well become stays, which have a list of their own because
            // they are sent after exits and enters.
            if (!_lastOverlaps.Contains(key)) _triggerEvents.Add((key, true));
            else _stays.Add(key);
        }
        foreach (var key in _lastOverlaps)
            if (!_overlaps.Contains(key)) _triggerEvents.Add((key, false));
    }

    /// <summary>A static mesh that is a trigger: the moving shapes that touch any of its triangles.</summary>
    private void MeshTriggerOverlaps(Collider trigger, StaticMesh mesh)
    {
        var box = mesh.WorldBoundingBox;
        _candidates.Clear();
        var sink = new ListSink(_candidates);
        _jw.DynamicTree.Query(ref sink, in box);
        int layerMask = _layerCollides[trigger.gameObject.layer];
        for (int k = 0; k < _candidates.Count; k++)
        {
            // Static meshes are not body shapes, so two of them are not tested against each other
            // here.
            if (_candidates[k] is not RigidBodyShape shape || _candidates[k] is not IOwnedShape owned) continue;
            var other = owned.Owner;
            if (ReferenceEquals(other, trigger) || other._body is null || other._body.kind == BodyKind.Static) continue;
            if ((layerMask & (1 << other.gameObject.layer)) == 0) continue;
            var key = new PairKey(trigger, other);
            if (_overlaps.Contains(key)) continue;
            if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(key)) continue;
            var q = shape.RigidBody.Orientation;
            var p = shape.RigidBody.Position;
            if (MeshOverlaps(mesh, in shape, in q, in p)) _overlaps.Add(key);
        }
    }

    /// <summary>
    /// Both shapes must be attached to a body, since the poses are read from there.
    /// </summary>
    internal static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    /// <summary>
    /// A struct, so the tree's generic query can call it without boxing. Copies of it share the
    /// list it was given, so results arrive there whichever copy is used.
    /// </summary>
    internal struct ListSink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;
        public ListSink(List<IDynamicTreeProxy> list) { _list = list; }
        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }

    /// <summary>
    /// Tells both colliders of each pair. The lists are walked by index because a callback may park
    /// an object, which appends to them through EndPairsOf, and a foreach would throw at that.
    /// </summary>
    private void Dispatch()
    {
        // exits first, so a pair that ends and another that starts read in order
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var (pair, _, enter) = _contactEvents[i];
            if (enter) continue;
            SendCollision(pair.a, pair.b, Hooks.OnCollisionExit, null);
            SendCollision(pair.b, pair.a, Hooks.OnCollisionExit, null);
        }
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            var (pair, arbiter, enter) = _contactEvents[i];
            if (!enter) continue;
            SendCollision(pair.a, pair.b, Hooks.OnCollisionEnter, arbiter);
            SendCollision(pair.b, pair.a, Hooks.OnCollisionEnter, arbiter);
        }
        _contactEvents.Clear();

        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var (pair, enter) = _triggerEvents[i];
            if (enter) continue;
            SendTrigger(pair.a, pair.b, Hooks.OnTriggerExit);
            SendTrigger(pair.b, pair.a, Hooks.OnTriggerExit);
        }
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var (pair, enter) = _triggerEvents[i];
            if (!enter) continue;
            SendTrigger(pair.a, pair.b, Hooks.OnTriggerEnter);
            SendTrigger(pair.b, pair.a, Hooks.OnTriggerEnter);
        }
        _triggerEvents.Clear();

        for (int i = 0; i < _stays.Count; i++)
        {
            SendTrigger(_stays[i].a, _stays[i].b, Hooks.OnTriggerStay);
            SendTrigger(_stays[i].b, _stays[i].a, Hooks.OnTriggerStay);
        }
        _stays.Clear();
    }

    private void SendTrigger(Collider self, Collider other, Hooks hook)
    {
        // A callback sent earlier in this dispatch may have destroyed the collider or taken it off
        // its object.
        if (self._destroyed || self._gameObject is null) return;
        var go = self._gameObject;
        Send(go, hook, other, null);
        // A collider on a child object also informs the object that holds its Rigidbody. When both
        // are the same object it hears the event once.
        var rbGo = self._body?.rigidbody?._gameObject;
        if (rbGo is not null && !ReferenceEquals(rbGo, go)) Send(rbGo, hook, other, null);
    }

    private void SendCollision(Collider self, Collider other, Hooks hook, Arbiter? arbiter)
    {
        if (self._destroyed || self._gameObject is null) return;
        var go = self._gameObject;
        var rbGo = self._body?.rigidbody?._gameObject;
        // Asked before the Collision object is made, so contacts nobody listens to cost no
        // allocation.
        bool wanted = Wants(go, hook) || (rbGo is not null && !ReferenceEquals(rbGo, go) && Wants(rbGo, hook));
        if (!wanted) return;

        var info = new Collision { collider = other, rigidbody = other._body?.rigidbody };
        // An enter uses the velocities from before the step, when the impact had not yet been
        // solved; an exit uses the present ones. Static bodies count as still. For a ball falling
        // at -6 on a floor, the ball is told 0 - (-6) = 6 upwards and the floor -6.
        var selfVel = self._body is { kind: not BodyKind.Static } sb ? (arbiter is null ? sb.jb.Velocity.ToV() : sb.preVelocity) : Vector3.zero;
        var otherVel = other._body is { kind: not BodyKind.Static } ob ? (arbiter is null ? ob.jb.Velocity.ToV() : ob.preVelocity) : Vector3.zero;
        info.relativeVelocity = otherVel - selfVel;
        if (arbiter is not null && arbiter.Handle.Data.UsageMask != 0)
        {
            ref var cd = ref arbiter.Handle.Data;
            var contact = FirstContact(ref cd);
            // halfway between the two bodies' contact points
            var point = ((arbiter.Body1.Position + contact.RelativePosition1 + arbiter.Body2.Position + contact.RelativePosition2) * 0.5f).ToV();
            var n = contact.Normal.ToV();   // the way body 2 is pushed off body 1
            bool selfOnBody1 = self._body is not null && ReferenceEquals(arbiter.Body1.Tag, self._body);
            info.contactPoint = point;
            // Turned so that each side gets the direction in which it is itself pushed.
            info.contactNormal = selfOnBody1 ? -n : n;
        }
        Send(go, hook, other, info);
        if (rbGo is not null && !ReferenceEquals(rbGo, go)) Send(rbGo, hook, other, info);
    }

    /// <summary>
    /// The lowest used slot. The fall-through to the fourth is right because the caller has checked
    /// that the mask is not empty.
    /// </summary>
    private static ContactData.Contact FirstContact(ref ContactData cd)
    {
        uint m = cd.UsageMask;
        if ((m & ContactData.MaskContact0) != 0) return cd.Contact0;
        if ((m & ContactData.MaskContact1) != 0) return cd.Contact1;
        if ((m & ContactData.MaskContact2) != 0) return cd.Contact2;
        return cd.Contact3;
    }

    /// <summary>
    /// A quick look that ignores whether the behaviour is enabled or destroyed; Send checks that
    /// per behaviour. A yes here may therefore end with nobody called.
    /// </summary>
    private static bool Wants(GameObject go, Hooks hook)
    {
        if (go._destroyed || !go._activeInHierarchy) return false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Has(hook)) return true;
        return false;
    }

    private static void Send(GameObject go, Hooks hook, Collider other, Collision? info)
    {
        if (go._destroyed || !go._activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Checked for each behaviour at its turn, because the one before it may have disabled
            // or destroyed it.
            if (comps[i] is not Behaviour b || b._destroyed || !b._enabled || !b.Has(hook)) continue;
            var prof = go._world.Allocations;
            prof?.Begin();
            try
            {
                switch (hook)
                {
                    case Hooks.OnTriggerEnter: b.OnTriggerEnter(other); break;
                    case Hooks.OnTriggerStay: b.OnTriggerStay(other); break;
                    case Hooks.OnTriggerExit: b.OnTriggerExit(other); break;
                    case Hooks.OnCollisionEnter: b.OnCollisionEnter(info!); break;
                    case Hooks.OnCollisionExit: b.OnCollisionExit(info!); break;
                }
            }
            catch (Exception e)
            {
                // One behaviour's exception is reported and the remaining ones still get their
                // call.
                World.ReportException(b, HookName(hook), e);
            }
            prof?.End(b.GetType(), HookName(hook));
            // The callback may have destroyed or deactivated the object, and then the rest of its
            // behaviours are not told.
            if (go._destroyed || !go._activeInHierarchy) return;
        }
    }

    private static string HookName(Hooks hook) => hook switch
    {
        Hooks.OnTriggerEnter => "OnTriggerEnter",
        Hooks.OnTriggerStay => "OnTriggerStay",
        Hooks.OnTriggerExit => "OnTriggerExit",
        Hooks.OnCollisionEnter => "OnCollisionEnter",
        _ => "OnCollisionExit",
    };

    // ---- queries ----

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        // The filter common to rays, sweeps, overlaps and Depenetrate. It reads the fields that
        // SetQuery fills, so SetQuery has to run before it.
        if (proxy is not IOwnedShape s) return false;
        var c = s.Owner;
        if ((_qMask & (1 << c.gameObject.layer)) == 0) return false;
        if (c.isTrigger && !_qTriggers) return false;
        if (ReferenceEquals(c, _qExclude)) return false;
        for (int i = 0; i < _qPassed.Count; i++) if (ReferenceEquals(c, _qPassed[i])) return false;
        return true;
    }

    /// <summary>Stand-ins a ray went through without meeting any of their zones.</summary>
    private readonly List<Collider> _qPassed = new(4);

    private bool MovePost(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0f) return true;
        // touching at the start: only a block when moving into it
        return JVector.Dot(r.Normal, _qDir) > 0.05f;
    }

    private void SetQuery(int mask, QueryTriggerInteraction q, Collider? exclude = null)
    {
        _qMask = mask;
        // UseGlobal is settled here once, so the filters test a plain flag.
        _qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        _qExclude = exclude;
    }

    /// <summary>
    /// The direction must have length 1, since the hit point is the origin plus direction times
    /// distance. A zero normal stays zero instead of being divided by its length.
    /// </summary>
    internal static RaycastHit MakeHit(IDynamicTreeProxy shape, Collider c, Vector3 origin, Vector3 direction, float distance, JVector normal)
    {
        var n = normal.ToV();
        float len = n.magnitude;
        return new RaycastHit
        {
            point = origin + direction * distance,
            normal = len > 0f ? n / len : Vector3.zero,
            distance = distance,
            collider = c,
            triangleIndex = shape is StaticMesh m ? m.SourceIndex(m.HitTriangle) : -1,
        };
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance)) return false;
        SyncForQuery();
        SetQuery(layerMask, q);
        var o = origin.ToJ();
        var d = direction.ToJ();
        try
        {
            while (true)
            {
                bool found = float.IsPositiveInfinity(maxDistance)
                    ? _jw.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out var proxy, out var n, out float lambda)
                    : _jw.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out n, out lambda);
                if (!found || proxy is not IOwnedShape owned) return false;
                if (owned.Owner._standInFor is not { } zones)
                {
                    hit = MakeHit(proxy, owned.Owner, origin, direction, lambda, n);
                    return true;
                }
                // a stand-in: the zones inside it say whether, and where, the ray meets the character
                if (zones.Raycast(origin, direction, maxDistance, layerMask, _qTriggers, out hit)) return true;
                _qPassed.Add(owned.Owner);
            }
        }
        finally
        {
            _qExclude = null;
            _qPassed.Clear();
        }
    }

    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        // The negated comparison turns away NaN as well as zero and negative distances, while
        // infinity is allowed.
        if (!(maxDistance > 0f)) return false;
        float len = direction.magnitude;
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        // With a unit direction the library's lambda is a distance in world units. A line from one
        // point to another 4 units away arrives here with a direction of length 4 and leaves with
        // length 1.
        direction /= len;
        return true;
    }

    /// <summary>Every collider on the ray (the nearest point of each), nearest first, into the scratch list.</summary>
    internal List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // The returned list is this shared one, good until the next RaycastAll, so callers copy
        // what they keep.
        _hitList.Clear();
        if (!PrepareRay(ref direction, maxDistance)) return _hitList;
        SyncForQuery();
        SetQuery(layerMask, q);
        var o = origin.ToJ();
        var d = direction.ToJ();
        _candidates.Clear();
        var sink = new ListSink(_candidates);
        // Collects whatever has a box on the ray, unordered and without regard to maxDistance. The
        // exact test, the distance and the order come below.
        _jw.DynamicTree.Query(ref sink, in o, in d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!RayPre(proxy) || proxy is not IRayCastable shape) continue;
            if (!shape.RayCast(in o, in d, out var n, out float lambda)) continue;
            // Leaves out hits beyond the range and shapes the ray starts in, which report a zero
            // normal.
            if (lambda >= maxDistance || n.LengthSquared() == 0f) continue;
            var owner = ((IOwnedShape)proxy).Owner;
            if (owner._standInFor is { } zones)
            {
                // every zone of the character on the ray, instead of its stand-in
                var list = zones.zones;
                for (int z = 0; z < list.Count; z++)
                {
                    var zc = list[z];
                    if (!zc.isActiveAndEnabledZone || (layerMask & (1 << zc.gameObject.layer)) == 0 || (zc.isTrigger && !_qTriggers)) continue;
                    if (!HitZones.RaycastZone(zc, origin, direction, maxDistance, out float zd, out var zn)) continue;
                    _hitList.Add(new RaycastHit { point = origin + direction * zd, normal = zn, distance = zd, collider = zc, triangleIndex = -1 });
                }
                continue;
            }
            // A collider made of several shapes is listed once, at its nearest hit: shapes at 4
            // and 2.5 leave 2.5, whichever came first.
            int existing = -1;
            for (int k = 0; k < _hitList.Count; k++) if (ReferenceEquals(_hitList[k].collider, owner)) { existing = k; break; }
            if (existing >= 0 && _hitList[existing].distance <= lambda) continue;
            var hit = MakeHit(proxy, owner, origin, direction, lambda, n);
            if (existing >= 0) _hitList[existing] = hit; else _hitList.Add(hit);
        }
        // nearest first (insertion sort: the lists are short)
        for (int i = 1; i < _hitList.Count; i++)
        {
            var h = _hitList[i];
            int k = i - 1;
            // The strict comparison leaves hits at equal distance in the order they were found.
            while (k >= 0 && _hitList[k].distance > h.distance) { _hitList[k + 1] = _hitList[k]; k--; }
            _hitList[k + 1] = h;
        }
        return _hitList;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        // Turns away zero, negative, NaN and infinite radii before anything is synced.
        if (!(radius > 0f) || !float.IsFinite(radius)) return false;
        if (!PrepareRay(ref direction, maxDistance)) return false;
        SyncForQuery();
        SetQuery(layerMask, q);
        var o = origin.ToJ();
        var d = direction.ToJ();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _jw.DynamicTree.SweepCastSphere(radius, in o, in d, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var n, out float lambda)
            : _jw.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out n, out lambda);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        // The tree's sweep passes over static meshes, so they are swept separately, and only as
        // far as the hit already found. A mesh reported here is therefore the nearer of the two.
        if (SweepMeshes(in sphere, in identity, in o, in d, found ? lambda : maxDistance, false, out var mesh, out var mp, out var mn, out float ml))
        {
            found = true; proxy = mesh; pointB = mp; n = mn; lambda = ml;
        }
        if (!found || proxy is not IOwnedShape owned) return false;
        // The sweep's normal points from the ball into the surface; turned round, it faces the
        // caster, as a ray's does.
        var normal = -n.ToV();
        float len = normal.magnitude;
        hit = new RaycastHit
        {
            point = pointB.ToV(),
            normal = len > 0f ? normal / len : -direction,
            distance = lambda,
            collider = owned.Owner,
            triangleIndex = proxy is StaticMesh m ? m.SourceIndex(m.HitTriangle) : -1,
        };
        return true;
    }

    /// <summary>Colliders touching the sphere, each once, into results; returns how many.</summary>
    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction q)
    {
        results.Clear();
        // A radius of 0 is allowed and asks about a point. NaN or infinity anywhere gives an empty
        // result.
        if (!(radius >= 0f) || !float.IsFinite(radius) || !JitterConvert.IsFinite(center)) return 0;
        SyncForQuery();
        SetQuery(layerMask, q);
        var c = center.ToJ();
        var ext = new JVector(radius, radius, radius);
        var box = new JBoundingBox(c - ext, c + ext);
        _candidates.Clear();
        var sink = new ListSink(_candidates);
        _jw.DynamicTree.Query(ref sink, in box);
        // The exact test gets a ball of at least 0.0001, so a radius of 0 still has a body to test
        // with. The box for the tree keeps the radius as given.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!RayPre(proxy)) continue;
            var owner = ((IOwnedShape)proxy).Owner;
            // Another shape of this collider already touched, so the exact test can be spared.
            if (results.Contains(owner)) continue;
            if (proxy is StaticMesh mesh)
            {
                if (MeshOverlaps(mesh, in sphere, in identity, in c)) results.Add(owner);
                continue;
            }
            if (proxy is not RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            var qb = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in qb, in c, in pb)) results.Add(owner);
        }
        return results.Count;
    }

    /// <summary>
    /// Static meshes now in the tree, kept apart so that sweeps can go through them one by one.
    /// MakeMesh and RemoveMesh keep it in step with the tree.
    /// </summary>
    private readonly List<StaticMesh> _meshes = new(8);

    /// <summary>The nearest static mesh a shape meets moving along the unit direction, closer than maxDistance, under the query's filters.</summary>
    private bool SweepMeshes<T>(in T support, in JQuaternion orientation, in JVector position, in JVector direction, float maxDistance, bool touchingInto,
        out StaticMesh? hitMesh, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        hitMesh = null; pointB = normal = JVector.Zero; lambda = maxDistance;
        // An endless sweep is cut to 10000 units for meshes, so a mesh further away than that is
        // not met.
        if (_meshes.Count == 0 || !float.IsFinite(maxDistance)) maxDistance = MathF.Min(maxDistance, 1e4f);
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mesh = _meshes[i];
            if (!RayPre(mesh)) continue;
            if (!mesh.Sweep(in support, in orientation, in position, in direction, maxDistance, touchingInto, out _, out var pb, out var n, out float l)) continue;
            if (hitMesh is not null && l >= lambda) continue;
            hitMesh = mesh; pointB = pb; normal = n; lambda = l;
            // Shortens the sweep for the remaining meshes, which now have to be nearer than this
            // hit to matter.
            maxDistance = l;
        }
        return hitMesh is not null;
    }

    /// <summary>Whether a convex shape placed in the world touches any triangle of the mesh.</summary>
    private bool MeshOverlaps<T>(StaticMesh mesh, in T support, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        var m = JMatrix.CreateFromQuaternion(orientation);
        // A box round the placed shape picks the few triangles worth an exact test. The first one
        // that overlaps settles the answer.
        var box = SupportBox(in support, in m, in position);
        mesh.Gather(in box, _meshTris);
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (int i = 0; i < _meshTris.Count; i++)
        {
            var tri = mesh.Triangle(_meshTris[i]);
            if (NarrowPhase.Overlap(in support, in tri, in orientation, in identity, in position, in zero)) return true;
        }
        return false;
    }

    /// <summary>The world box round a convex shape.</summary>
    internal static JBoundingBox SupportBox<T>(in T support, in JMatrix m, in JVector position) where T : ISupportMappable
    {
        // For each world axis, asks the shape for its furthest point both ways. The axis is turned
        // into the shape's frame for the question and the answer is turned back. A ball of radius
        // 0.5 at (2, 0, 0) gives X from 1.5 to 2.5.
        JVector min = default, max = default;
        for (int axis = 0; axis < 3; axis++)
        {
            var d = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
            var local = JVector.TransposedTransform(d, m);
            support.SupportMap(in local, out var hi);
            var back = -local;
            support.SupportMap(in back, out var lo);
            float h = JVector.Dot(JVector.Transform(hi, m), d), l = JVector.Dot(JVector.Transform(lo, m), d);
            if (axis == 0) { min.X = l; max.X = h; } else if (axis == 1) { min.Y = l; max.Y = h; } else { min.Z = l; max.Z = h; }
        }
        return new JBoundingBox(min + position, max + position);
    }

    // ---- character movement ----

    /// <summary>First solid thing an upright capsule meets moving along a unit direction.</summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 direction, float maxDistance, int layerMask, Collider exclude,
        out float distance, out Vector3 normal, out Vector3 point, out Collider? hitCollider)
    {
        // Does not sync first: it sees bodies as the last sync or step left them. The direction is
        // used as given, so it has to have length 1 for the distance to be right.
        distance = 0f; normal = Vector3.zero; point = Vector3.zero; hitCollider = null;
        SetQuery(layerMask, QueryTriggerInteraction.Ignore, exclude);
        var o = center.ToJ();
        var d = direction.ToJ();
        // MovePost compares this with the normal of whatever the capsule touches at the start.
        _qDir = d;
        var q = JQuaternion.Identity;
        bool found = _jw.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in o, in d, maxDistance, _sweepPre, _movePost,
            out var proxy, out _, out var pointB, out var n, out float lambda);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        if (SweepMeshes(in capsule, in q, in o, in d, found ? lambda : maxDistance, true, out var mesh, out var mp, out var mn, out float ml))
        {
            found = true; proxy = mesh; pointB = mp; n = mn; lambda = ml;
        }
        _qExclude = null;
        if (!found || proxy is not IOwnedShape owned) return false;
        distance = lambda;
        var nn = -n.ToV();
        float len = nn.magnitude;
        // Without a usable normal the hit counts as met head-on, facing back along the movement.
        normal = len > 0f ? nn / len : -direction;
        point = pointB.ToV();
        hitCollider = owned.Owner;
        return true;
    }

    /// <summary>
    /// Pushes an upright capsule out of the solid things it sinks into, until it stands margin clear of
    /// them; returns the total push.
    /// </summary>
    internal Vector3 Depenetrate(ref Vector3 center, float radius, float halfLength, float margin, int layerMask, Collider exclude)
    {
        var total = Vector3.zero;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        // Pushing out of one thing may push into another, so the search is repeated, up to four
        // rounds, and ends early once a round pushes nothing.
        for (int iteration = 0; iteration < 4; iteration++)
        {
            SetQuery(layerMask, QueryTriggerInteraction.Ignore, exclude);
            var c = center.ToJ();
            // The capsule stands along Y, so the half-length is added there alone. The margin
            // widens the box so that things nearer than the margin are found even when they do not
            // touch.
            var ext = new JVector(radius + margin, radius + halfLength + margin, radius + margin);
            var box = new JBoundingBox(c - ext, c + ext);
            _candidates.Clear();
            var sink = new ListSink(_candidates);
            _jw.DynamicTree.Query(ref sink, in box);
            bool pushed = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                var proxy = _candidates[i];
                if (!RayPre(proxy)) continue;
                if (proxy is StaticMesh mesh)
                {
                    // each triangle under the capsule's box as a shape of its own
                    c = center.ToJ();
                    var capBox = new JBoundingBox(c - ext, c + ext);
                    mesh.Gather(in capBox, _meshTris);
                    var zero = JVector.Zero;
                    for (int k = 0; k < _meshTris.Count; k++)
                    {
                        var tri = mesh.Triangle(_meshTris[k]);
                        // Earlier triangles may have moved the centre, so it is read again for
                        // each one; the old position would apply the same push twice at a seam.
                        c = center.ToJ();
                        if (!NarrowPhase.Collision(in capsule, in tri, in identity, in identity, in c, in zero,
                                out _, out _, out var tn, out float td)) continue;
                        // A negative depth is a gap. With a margin of 0.02, a gap of 0.01 is
                        // pushed by 0.01 and a depth of 0.1 by 0.12. The extra 0.0001 keeps a
                        // capsule that stands at the margin from being nudged for ever, and the
                        // length test turns away empty normals.
                        if (!float.IsFinite(td) || td <= -margin + 1e-4f || tn.LengthSquared() < 0.5f) continue;
                        var tpush = -tn.ToV() * (td + margin);
                        center += tpush;
                        total += tpush;
                        pushed = true;
                    }
                    continue;
                }
                if (proxy is not RigidBodyShape shape) continue;
                var body = shape.RigidBody;
                var qb = body.Orientation;
                var pb = body.Position;
                c = center.ToJ();
                if (!NarrowPhase.Collision(in capsule, in shape, in identity, in qb, in c, in pb,
                        out _, out _, out var n, out float depth)) continue;
                // depth > 0: sunk in; depth > -margin: closer than the skin
                if (!float.IsFinite(depth) || depth <= -margin + 1e-4f || n.LengthSquared() < 0.5f) continue;
                // The normal points from the capsule into the obstacle, so the push goes against
                // it.
                var push = -n.ToV() * (depth + margin);
                center += push;
                total += push;
                pushed = true;
            }
            _qExclude = null;
            if (!pushed) break;
        }
        return total;
    }
}
