using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// Keeps a living character cheap for the physics world: while it holds, the colliders below its object
/// (the bone zones, "head", "body") and the kinematic bodies on them stay out of the world, and one
/// capsule on its object stands in for them. A ray that meets the capsule is then tested exactly against
/// the zones as they are posed now, and reports the zone it hits (or passes on when it misses them all).
/// The first body below it that is made non-kinematic (the character goes limp) lets the zones, bodies
/// and joints into the world from the pose they have at that moment, and the capsule goes.
/// Add it after the zones and bodies exist.
/// </summary>
public sealed class HitZones : Component
{
    private readonly List<Collider> _zones = new();
    private readonly List<Rigidbody> _bodies = new();
    private CapsuleCollider? _proxy;
    private bool _released;
    private Vector3 _lastPosition, _velocity;
    private bool _tracked;

    /// <summary>The zones are in the physics world (the character went limp or the stand-in was removed).</summary>
    public bool released => _released;
    public IReadOnlyList<Collider> zones => _zones;
    /// <summary>The one shape the physics world holds while the zones are kept out.</summary>
    public CapsuleCollider? standIn => _proxy;

    protected internal override void OnAttached()
    {
        var bounds = new Bounds();
        bool any = false;
        var found = new List<Collider>();
        gameObject.GetComponentsInChildren(true, found);
        foreach (var c in found)
        {
            if (c is CharacterController) continue;
            _zones.Add(c);
            c._zones = this;
            var b = ZoneBounds(c);
            if (!any) { bounds = b; any = true; } else bounds.Encapsulate(b);
        }
        var rbs = new List<Rigidbody>();
        gameObject.GetComponentsInChildren(true, rbs);
        foreach (var rb in rbs)
        {
            _bodies.Add(rb);
            rb._zones = this;
        }
        // the stand-in: an upright capsule round everything the zones cover now, as wide as the figure is
        // tall, so limbs swung out to the side (or a figure lying down) stay inside it
        var t = transform;
        var localCenter = any ? t.InverseTransformPoint(bounds.center) : new Vector3(0f, 0.9f, 0f);
        var ext = any ? bounds.extents : new Vector3(0.3f, 0.9f, 0.3f);
        var scale = t.lossyScale;
        float sx = MathF.Max(MathF.Abs(scale.x), 1e-4f), sy = MathF.Max(MathF.Abs(scale.y), 1e-4f);
        float radius = MathF.Max(MathF.Max(ext.x, ext.z), ext.y) / sx + 0.1f;
        _proxy = gameObject.AddComponent<CapsuleCollider>();
        _proxy._standInFor = this;
        _proxy.center = localCenter;
        _proxy.radius = radius;
        _proxy.height = MathF.Max(2f * radius, 2f * ext.y / sy + 0.5f);
        var pw = gameObject.world.GetSystem<PhysicsWorld>();
        foreach (var c in _zones) pw.OnColliderChanged(c);
        foreach (var rb in _bodies) pw.OnRigidbodyChanged(rb);
        pw.AddStandIn(this);
    }

    /// <summary>How fast the character moves, followed at every physics step, for the bodies it lets go.</summary>
    internal void Track(float dt)
    {
        var p = transform.position;
        _velocity = _tracked ? (p - _lastPosition) / dt : Vector3.zero;
        _lastPosition = p;
        _tracked = true;
    }

    protected internal override void OnDetached() => Release();

    /// <summary>Lets the zones, bodies and joints into the physics world and removes the stand-in.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        var pw = gameObject.world.FindSystem<PhysicsWorld>();
        pw?.RemoveStandIn(this);
        foreach (var c in _zones) { c._zones = null; pw?.OnColliderChanged(c); }
        foreach (var rb in _bodies)
        {
            rb._zones = null;
            // the bodies start off at the pace the character was going
            if (rb._velocity == Vector3.zero && float.IsFinite(_velocity.x)) rb._velocity = Vector3.ClampMagnitude(_velocity, 20f);
            pw?.OnRigidbodyChanged(rb);
        }
        if (_proxy is not null && !_proxy.IsDestroyed) _proxy.enabled = false;
    }

    private static Bounds ZoneBounds(Collider c)
    {
        var t = c.transform;
        switch (c)
        {
            case SphereCollider s:
            {
                float r = s.radius * MaxAbs(t.lossyScale);
                return new Bounds(t.TransformPoint(s.center), Vector3.one * (2f * r));
            }
            case BoxCollider b:
                return Transformed(t, b.center, b.size * 0.5f);
            case CapsuleCollider k:
            {
                var half = Vector3.one * k.radius;
                half[k.direction] = MathF.Max(k.height * 0.5f, k.radius);
                return Transformed(t, k.center, half);
            }
            default:
                return new Bounds(t.position, Vector3.zero);
        }
    }

    private static Bounds Transformed(Transform t, Vector3 center, Vector3 half)
    {
        var m = t.localToWorldMatrix;
        var c = Matrix.MultiplyPoint3x4(m, center);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.x + MathF.Abs(m.M21) * half.y + MathF.Abs(m.M31) * half.z,
            MathF.Abs(m.M12) * half.x + MathF.Abs(m.M22) * half.y + MathF.Abs(m.M32) * half.z,
            MathF.Abs(m.M13) * half.x + MathF.Abs(m.M23) * half.y + MathF.Abs(m.M33) * half.z);
        return new Bounds(c, e * 2f);
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));

    // ---- exact rays against the posed zones ----

    /// <summary>The nearest zone on the ray within maxDistance whose layer is in the mask (direction of unit length).</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _zones.Count; i++)
        {
            var c = _zones[i];
            if (!c.isActiveAndEnabledZone || (layerMask & (1 << c.gameObject.layer)) == 0 || (c.isTrigger && !hitTriggers)) continue;
            if (!RaycastZone(c, origin, direction, best, out float d, out var n)) continue;
            best = d;
            found = true;
            hit = new RaycastHit { point = origin + direction * d, normal = n, distance = d, collider = c, triangleIndex = -1 };
        }
        return found;
    }

    /// <summary>A ray (unit direction) against one zone's shape where its transform is now.</summary>
    internal static bool RaycastZone(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        var t = c.transform;
        switch (c)
        {
            case SphereCollider s:
                return RaySphere(origin, direction, t.TransformPoint(s.center), s.radius * MaxAbs(t.lossyScale), maxDistance, out distance, out normal);
            case BoxCollider b:
            {
                // in the box's own space the ray keeps its parameter, so the distance carries over
                var m = t.worldToLocalMatrix;
                var o = Matrix.MultiplyPoint3x4(m, origin);
                var d = Matrix.MultiplyVector(m, direction);
                var half = b.size * 0.5f;
                float tMin = 0f, tMax = maxDistance;
                int axis = -1;
                float sign = 0f;
                for (int k = 0; k < 3; k++)
                {
                    float ok = o[k] - b.center[k], dk = d[k];
                    if (MathF.Abs(dk) < 1e-12f)
                    {
                        if (ok < -half[k] || ok > half[k]) return false;
                        continue;
                    }
                    float t1 = (-half[k] - ok) / dk, t2 = (half[k] - ok) / dk;
                    float s = -1f;
                    if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
                    if (t1 > tMin) { tMin = t1; axis = k; sign = s; }
                    if (t2 < tMax) tMax = t2;
                    if (tMin > tMax) return false;
                }
                if (axis < 0) return false;   // starts inside: not a hit from outside
                var ln = Vector3.zero;
                ln[axis] = sign;
                normal = t.TransformDirection(ln).normalized;
                distance = tMin;
                return true;
            }
            case CapsuleCollider k:
            {
                var axis = Vector3.zero;
                axis[k.direction] = 1f;
                var scale = t.lossyScale;
                float radial = k.direction switch
                {
                    0 => MathF.Max(MathF.Abs(scale.y), MathF.Abs(scale.z)),
                    1 => MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.z)),
                    _ => MathF.Max(MathF.Abs(scale.x), MathF.Abs(scale.y)),
                };
                float r = k.radius * radial;
                float halfLine = MathF.Max(0f, k.height * 0.5f * MathF.Abs(scale[k.direction]) - r);
                var c0 = t.TransformPoint(k.center);
                var a = t.TransformDirection(axis).normalized;
                return RayCapsule(origin, direction, c0 - a * halfLine, c0 + a * halfLine, r, maxDistance, out distance, out normal);
            }
            default:
                return false;
        }
    }

    internal static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float r, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        var m = o - center;
        float b = Vector3.Dot(m, d);
        float c = Vector3.Dot(m, m) - r * r;
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;   // from inside, or too far
        distance = t;
        normal = (o + d * t - center) / r;
        return true;
    }

    internal static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p, Vector3 q, float r, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = float.PositiveInfinity;
        normal = Vector3.zero;
        var axis = q - p;
        float len2 = axis.sqrMagnitude;
        bool found = false;
        if (len2 > 1e-12f)
        {
            // the side: the infinite cylinder round the axis, kept where it lies between the caps
            var n = axis / MathF.Sqrt(len2);
            var m = o - p;
            var dPerp = d - n * Vector3.Dot(d, n);
            var mPerp = m - n * Vector3.Dot(m, n);
            float a = dPerp.sqrMagnitude;
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.sqrMagnitude - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f && t <= maxDistance)
                    {
                        var hitPoint = o + d * t;
                        float along = Vector3.Dot(hitPoint - p, n);
                        if (along >= 0f && along * along <= len2)
                        {
                            distance = t;
                            normal = (hitPoint - (p + n * along)) / r;
                            found = true;
                        }
                    }
                }
            }
        }
        if (RaySphere(o, d, p, r, maxDistance, out float t0, out var n0) && t0 < distance) { distance = t0; normal = n0; found = true; }
        if (RaySphere(o, d, q, r, maxDistance, out float t1, out var n1) && t1 < distance) { distance = t1; normal = n1; found = true; }
        return found;
    }
}
