using System.Collections.Generic;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ridgeline.Platform;

/// <summary>How much a surface grips and bounces. Shared by the colliders that use it.</summary>
public sealed class PhysicsMaterial
{
    public string name;
    /// <summary>0 slides like ice, 1 grips like rubber.</summary>
    public float dynamicFriction = 0.6f;
    /// <summary>0 does not bounce, 1 bounces back at full speed.</summary>
    public float bounciness;

    public PhysicsMaterial(string name = "Material") { this.name = name; }
}

/// <summary>
/// A physical shape on an object: hit by rays, collides, or senses as a trigger. Without a
/// <see cref="Rigidbody"/> on the object or above it, a collider is static scenery that still follows its
/// transform when something moves it; with one, it is part of that body.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    private PhysicsMaterial? _material;

    [KeptWhenReused] internal PhysicsWorld? _pw;
    [KeptWhenReused] internal PhysicsBody? _body;
    [KeptWhenReused] internal readonly List<RigidBodyShape> _shapes = new(1);
    /// <summary>A static mesh collider's triangles (instead of shapes).</summary>
    [KeptWhenReused] internal StaticMesh? _staticMesh;
    [KeptWhenReused] internal bool _pending;
    // placement of this collider's frame in its body's frame when the shapes were made (child colliders)
    [KeptWhenReused] internal Vector3 _builtRelPos;
    [KeptWhenReused] internal Quaternion _builtRelRot = Quaternion.identity;
    [KeptWhenReused] internal Vector3 _builtScale;
    [KeptWhenReused] internal int _seenVersion = -1;

    /// <summary>A trigger senses what enters it (OnTriggerEnter/Exit) but nothing bumps into it.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    /// <summary>A disabled collider takes no part in physics and is not hit by rays.</summary>
    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Changed(); }
    }

    /// <summary>Grip and bounce of this collider (the default grips moderately and does not bounce).</summary>
    public PhysicsMaterial? sharedMaterial
    {
        get => _material;
        set { _material = value; Changed(); }
    }

    public PhysicsMaterial? material
    {
        get => _material;
        set => sharedMaterial = value;
    }

    /// <summary>The body this collider moves with, or null for static scenery.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (_body is { kind: BodyKind.Rigid } b && !_pending) return b.rigidbody;
            return PhysicsWorld.FindRigidbody(this);
        }
    }

    /// <summary>The world-space box around the collider; empty while it is disabled or inactive.</summary>
    public Bounds bounds
    {
        get
        {
            _pw?.SyncForQuery();
            if (_staticMesh is not null && _shapes.Count == 0)
            {
                var mb = _staticMesh.WorldBoundingBox;
                var r = new Bounds();
                r.SetMinMax(mb.Min.ToV(), mb.Max.ToV());
                return r;
            }
            if (_shapes.Count == 0) return new Bounds(transform.position, Vector3.zero);
            var box = _shapes[0].WorldBoundingBox;
            for (int i = 1; i < _shapes.Count; i++)
            {
                var other = _shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(in box, in other);
            }
            var b = new Bounds();
            b.SetMinMax(box.Min.ToV(), box.Max.ToV());
            return b;
        }
    }

    /// <summary>
    /// The point of the collider nearest to position; position itself when it is inside. A disabled
    /// collider gives position back.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        _pw?.SyncForQuery();
        if (_staticMesh is not null) return _staticMesh.ClosestPoint(position.ToJ()).ToV();
        if (_shapes.Count == 0) return position;
        var point = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var p = position.ToJ();
        Vector3 best = position;
        float bestDist = float.PositiveInfinity;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPos = body.Position;
            if (!NarrowPhase.Distance(in point, in shape, in identity, in orientation, in p, in bodyPos,
                    out _, out var onShape, out _, out float dist))
                return position;   // inside this shape
            if (dist < bestDist) { bestDist = dist; best = onShape.ToV(); }
        }
        return best;
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (_zones is not null)
        {
            var dir = ray.direction.normalized;
            if (!HitZones.RaycastZone(this, ray.origin, dir, maxDistance, out float zd, out var zn)) return false;
            hitInfo = new RaycastHit { point = ray.origin + dir * zd, normal = zn, distance = zd, collider = this, triangleIndex = -1 };
            return true;
        }
        _pw?.SyncForQuery();
        var o = ray.origin.ToJ();
        var d = ray.direction.ToJ();
        bool found = false;
        float best = maxDistance;
        if (_staticMesh is not null && _staticMesh.RayCast(in o, in d, out var mn, out float ml) && ml > 0f && ml < best)
        {
            best = ml;
            found = true;
            hitInfo = PhysicsWorld.MakeHit(_staticMesh, this, ray.origin, ray.direction, ml, mn);
        }
        for (int i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            if (!shape.RayCast(in o, in d, out var n, out float lambda)) continue;
            if (lambda <= 0f || lambda >= best || n.LengthSquared() == 0f) continue;
            best = lambda;
            found = true;
            hitInfo = PhysicsWorld.MakeHit(shape, this, ray.origin, ray.direction, lambda, n);
        }
        return found;
    }

    /// <summary>Describes the shapes in this collider's own frame, scale already applied; moving = on a body.</summary>
    internal abstract void Describe(List<ShapeDesc> into, Vector3 absScale, bool moving);

    /// <summary>A property that shapes the collider changed: the physics rebuilds it before it next runs.</summary>
    protected void Changed()
    {
        if (_pw is not null && !_destroyed) _pw.OnColliderChanged(this);
    }

    protected internal override void OnAttached()
    {
        _pw = gameObject.world.GetSystem<PhysicsWorld>();
        _pw.OnColliderChanged(this);
    }

    protected internal override void OnDetached() => _pw?.OnColliderChanged(this);

    protected internal override void OnActiveChanged(bool active) => _pw?.OnColliderChanged(this);

    protected internal override void OnParked() => _pw?.Park(this);
    protected internal override void OnRevived() => _pw?.Unpark(this);
    protected internal override void OnDropped() => _pw?.DropParked(this);

    internal bool ShouldSimulate => isActiveAndEnabledZone && _zones is null;

    internal bool isActiveAndEnabledZone => !_destroyed && _enabled && _gameObject is not null && !_gameObject._destroyed && _gameObject._activeInHierarchy;

    /// <summary>Set while a <see cref="HitZones"/> above keeps this collider out of the world (rays test it exactly instead).</summary>
    [KeptWhenReused] internal HitZones? _zones;
    /// <summary>Set on the capsule a <see cref="HitZones"/> stands in with: rays only, it touches nothing.</summary>
    [KeptWhenReused] internal HitZones? _standInFor;
}

/// <summary>What a collision hook receives about the other side of a contact.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other side's body, or null when it is static scenery.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>Velocity of the other side relative to this one just before they met.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Where the two touch, in world space.</summary>
    public Vector3 contactPoint { get; internal set; }
    /// <summary>The other side's surface normal at the contact, pointing towards this object.</summary>
    public Vector3 contactNormal { get; internal set; }
}

internal enum ShapeKind { Box, Sphere, Capsule, Triangles, Hull }

/// <summary>One primitive of a collider, placed in the collider's frame (world units).</summary>
internal struct ShapeDesc
{
    public ShapeKind kind;
    public Vector3 position;
    public Quaternion rotation;
    /// <summary>Box: full size. Sphere: x = radius. Capsule: x = radius, y = length of the straight part.</summary>
    public Vector3 size;
    public JVector[]? points;
    public int[]? indices;
    /// <summary>Triangles: the index of each triangle in the source mesh.</summary>
    public int[]? sources;
}
