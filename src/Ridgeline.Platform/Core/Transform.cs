/*
 * Holds an object's placement as local values plus a parent link, and works out world values when
 * they are read. Setters write the local fields and call MarkDirty, which flags the whole subtree;
 * the next world read goes through Refresh, which brings the ancestors up to date first. World
 * setters convert into the parent's space and then follow the same path. A link is stored at both
 * ends, in _parent and in the parent's _children, and the two must change together. Code that
 * writes the _local fields directly must call MarkDirty itself, or world reads return stale
 * values.
 */
using System;
using System.Collections.Generic;
using Mat4 = System.Numerics.Matrix4x4;

namespace Ridgeline.Platform;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object in its parent's space, with the world values derived and
/// cached. World rotation composes parent rotations; world position goes through the parent's full
/// matrix, so scaled parents place children correctly.
/// </summary>
public class Transform : Component
{
    internal Vector3 _localPosition;
    internal Quaternion _localRotation = Quaternion.identity;
    internal Vector3 _localScale = Vector3.one;
    internal Transform? _parent;
    /// <summary>
    /// List order is sibling order, which GetChild, Find and the sibling index methods rely on.
    /// </summary>
    internal readonly List<Transform> _children = new();

    /// <summary>
    /// While true, the four world fields below are out of date and must be read through Refresh. It
    /// starts true so that the first read computes them.
    /// </summary>
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.identity;
    private Vector3 _lossyScale = Vector3.one;
    private Mat4 _localToWorld = Mat4.Identity;

    /// <summary>Set whenever this transform or an ancestor moves; cleared by whoever consumes it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Bumped on every change of this transform's world placement (renderers and physics poll it).</summary>
    public int version { get; private set; }

    // ---- hierarchy ----

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A struct enumerator, so foreach over a transform allocates nothing. Adding, removing or
    /// reparenting a child inside such a loop makes the next step throw.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Setting the same parent again keeps the sibling position and does not call
        // OnParentChanged.
        if (ReferenceEquals(newParent, _parent)) return;
        // IsChildOf counts the transform itself, so parenting to itself is refused too. A cycle
        // would make root and MarkDirty run without end.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot parent {gameObject.name} under its own child {newParent.gameObject.name}");
            return;
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World values must be read before the link changes; afterwards they would be worked out
        // from the new parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                _localRotation = Quaternion.Inverse(newParent.rotation) * wr;
                _localPosition = newParent.InverseTransformPoint(wp);
                var ps = newParent.lossyScale;
                // Divides out the parent's scale: a world scale of 2 under a parent of 4 becomes
                // 0.5, which Refresh multiplies back to 2.
                _localScale = new Vector3(SafeDiv(ws.x, ps.x), SafeDiv(ws.y, ps.y), SafeDiv(ws.z, ps.z));
            }
        }
        // Needed in both modes: with worldPositionStays false the local values are untouched, but
        // the world placement now follows the new parent. The object is told last, when links and
        // flags are already up to date.
        MarkDirty();
        gameObject.OnParentChanged();
    }

    /// <summary>
    /// A near-zero divisor returns the value undivided, so a parent flattened on one axis does not
    /// bring infinities or NaN into the local values.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Runs backwards because SetParent removes the child from this same list; going forwards
        // would skip every second child.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        // The clamp uses the count after removal. With four children, three remain, so
        // int.MaxValue becomes 3, the last place; SetAsLastSibling depends on this.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" and "a/b/" find the same object as "a/b".
            if (part.Length == 0) continue;
            Transform? next = null;
            // Each part is matched against direct children, and the first match is taken without
            // going back. If two children are called "a" and the second alone holds "b", "a/b"
            // gives null. Use FindDeep to search below the direct children.
            foreach (var c in t._children) if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        // A child is tested before its own subtree, and that subtree before the next sibling, so a
        // deep match under the first child wins over the second child itself.
        foreach (var c in _children)
        {
            if (c.gameObject.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r is not null) return r;
        }
        return null;
    }

    // ---- local values ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalised because Rotate multiplies onto the old value, and rounding would otherwise
        // let the length drift.
        set { _localRotation = value.normalized; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // ---- world values ----

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            // With an unrotated parent at (10, 0, 0) and scale 2, a world value of (14, 0, 0) is
            // stored as (2, 0, 0).
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = value.normalized;
            // Undoes the parent's rotation, so that parent times local in Refresh gives q again.
            _localRotation = _parent is null ? q : (Quaternion.Inverse(_parent.rotation) * q).normalized;
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Mat4 localToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>
    /// The inverse is worked out on every read and not cached; keep the result when converting many
    /// points.
    /// </summary>
    public Mat4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            Mat4.Invert(_localToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        // Takes the turn from the world axis to the given direction and replaces the whole
        // rotation, so any earlier roll around that direction is lost. The up setter does the
        // same.
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Either order gives the same placement, since both conversions depend on the parent
        // alone. Two setters run, so version rises by two, against one in
        // SetLocalPositionAndRotation.
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = rot.normalized;
        MarkDirty();
    }

    // ---- movement ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // TransformDirection rotates without scaling, so the distance moved is in world units even
        // on a scaled object.
        position = relativeTo == Space.World ? position + translation : position + TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        position = relativeTo is null ? position + translation : position + relativeTo.TransformDirection(translation);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's; swapping the operands swaps the two meanings.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // Swings the offset from the point: around the origin, 180 degrees about up takes (1, 0,
        // 0) to (-1, 0, 0). The same turn is then applied to the rotation, so the object keeps its
        // facing relative to the point.
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it was.
        if (dir.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    // ---- space conversion ----

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return Matrix.MultiplyPoint3x4(_localToWorld, p); }
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        // rotation and scale inverted separately: exact for the usual positive scales, no matrix inverse
        var local = Quaternion.Inverse(_worldRotation) * (p - _worldPosition);
        return new Vector3(SafeDiv(local.x, _lossyScale.x), SafeDiv(local.y, _lossyScale.y), SafeDiv(local.z, _lossyScale.z));
    }
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformDirection(float x, float y, float z) => rotation * new Vector3(x, y, z);
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    /// <summary>
    /// Applies rotation and scale but not position, unlike TransformDirection, which keeps the
    /// length: (1, 0, 0) under a scale of 2 comes out 2 long.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Matrix.MultiplyVector(_localToWorld, v); }
    public Vector3 InverseTransformVector(Vector3 v)
    {
        var local = Quaternion.Inverse(rotation) * v;
        var s = lossyScale;
        return new Vector3(SafeDiv(local.x, s.x), SafeDiv(local.y, s.y), SafeDiv(local.z, s.z));
    }

    // ---- caching ----

    internal void MarkDirty()
    {
        hasChanged = true;
        version++;
        // The children are visited even when this transform is already dirty, because their
        // version and hasChanged must record every move. Each setter therefore costs a walk over
        // the whole subtree.
        if (_dirty) { MarkChildrenDirty(); return; }
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var pm = _parent.localToWorldMatrix; // refreshes the parent
            _localToWorld = local * pm;          // row vectors: local first, then parent
            _worldPosition = Matrix.MultiplyPoint3x4(pm, _localPosition);
            // Reads the parent's cached fields directly, which is valid because fetching
            // localToWorldMatrix above has just refreshed them.
            _worldRotation = (_parent._worldRotation * _localRotation).normalized;
            _lossyScale = Vector3.Scale(_parent._lossyScale, _localScale);
        }
        _dirty = false;
    }

    /// <summary>Copies placement and hierarchy from a transform this one replaces (UI rect transforms).</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        if (_parent is not null)
        {
            int i = _parent._children.IndexOf(old);
            // Takes the old transform's slot, so sibling order does not change; it is appended if
            // the old one was not in the list.
            if (i >= 0) _parent._children[i] = this; else _parent._children.Add(this);
        }
        _children.AddRange(old._children);
        // The children must point here before the old list is emptied, so that both ends of each
        // link agree. MarkDirty then reaches them through the new list.
        foreach (var c in _children) c._parent = this;
        old._children.Clear();
        old._parent = null;
        MarkDirty();
    }
}
