using System;

namespace Ridgeline.Platform;

/// <summary>
/// The placement of an interface element inside its parent's rectangle: two anchors (fractions of the
/// parent), a pivot (fraction of itself), the pivot's offset from the anchors' reference point and the
/// size beyond the anchors' span. Units are the canvas's reference units; the element's world position
/// is in screen pixels (bottom-left origin), so rotation and scale of any element (pop-in panels) go
/// through the ordinary transform. Moving the transform directly (localPosition, position, SetParent)
/// is taken into the anchored position at the next layout.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _written;          // the local position layout last wrote
    internal Canvas? _canvas;          // a canvas on this same object

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { Absorb(); _anchorMin = value; Relayout(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { Absorb(); _anchorMax = value; Relayout(); }
    }

    /// <summary>The point the element is placed by, scaled and rotated about: (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { Absorb(); _pivot = value; Relayout(); }
    }

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get { SyncChain(); return _anchoredPosition; }
        set
        {
            _written = new Vector2(_localPosition.x, _localPosition.y); // this value wins over a direct move
            _anchoredPosition = value;
            Relayout();
        }
    }

    /// <summary>Size beyond the span of the anchors (the plain size when both anchors are the same point).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { Absorb(); _sizeDelta = value; Relayout(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { var a = anchoredPosition; return new Vector2(a.x - _sizeDelta.x * _pivot.x, a.y - _sizeDelta.y * _pivot.y); }
        set
        {
            var change = value - offsetMin;
            _sizeDelta -= change;
            _anchoredPosition += new Vector2(change.x * (1f - _pivot.x), change.y * (1f - _pivot.y));
            _written = new Vector2(_localPosition.x, _localPosition.y);
            Relayout();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { var a = anchoredPosition; return new Vector2(a.x + _sizeDelta.x * (1f - _pivot.x), a.y + _sizeDelta.y * (1f - _pivot.y)); }
        set
        {
            var change = value - offsetMax;
            _sizeDelta += change;
            _anchoredPosition += new Vector2(change.x * _pivot.x, change.y * _pivot.y);
            _written = new Vector2(_localPosition.x, _localPosition.y);
            Relayout();
        }
    }

    /// <summary>The element's rectangle in its own space, relative to its pivot.</summary>
    public Rect rect => RectFor(ParentRect());

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Absorb();
        var pr = ParentRect();
        int i = (int)axis;
        var sd = _sizeDelta;
        sd[i] = size - pr.size[i] * (_anchorMax[i] - _anchorMin[i]);
        _sizeDelta = sd;
        Relayout();
    }

    /// <summary>Corners in world space (screen pixels for an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4)
        {
            Debug.LogError("RectTransform.GetWorldCorners needs an array of four corners");
            return;
        }
        SyncChain();
        var r = rect;
        fourCorners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        fourCorners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        fourCorners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        fourCorners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    /// <summary>Corners in the element's own space, in the same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        if (fourCorners is null || fourCorners.Length < 4)
        {
            Debug.LogError("RectTransform.GetLocalCorners needs an array of four corners");
            return;
        }
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The screen area the element covers (its bounding box when rotated), in pixels from the bottom-left.</summary>
    public Rect GetScreenRect()
    {
        SyncChain();
        var r = rect;
        var a = TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        var b = TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        var c = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        var d = TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
        float x0 = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), x1 = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        float y0 = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), y1 = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Recomputes this element and everything under it now.</summary>
    public void ForceUpdateRectTransforms() => Relayout();

    // ---- layout ----

    private bool IsRootCanvas => _canvas is not null && !_canvas._destroyed && _canvas.isRootCanvas;

    private Rect ParentRect() => _parent is RectTransform p ? p.rect : default;

    internal Rect RectFor(Rect parentRect)
    {
        Vector2 size;
        if (IsRootCanvas) size = _canvas!.size;
        else
        {
            size = new Vector2(
                parentRect.width * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x,
                parentRect.height * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
        }
        return new Rect(-size.x * _pivot.x, -size.y * _pivot.y, size.x, size.y);
    }

    /// <summary>Places this element in a parent rectangle, taking in any direct move made since the last time.</summary>
    internal void SyncWith(Rect parentRect)
    {
        if (IsRootCanvas) { SyncRootCanvas(); return; }
        float aMinX = parentRect.x + parentRect.width * _anchorMin.x, aMaxX = parentRect.x + parentRect.width * _anchorMax.x;
        float aMinY = parentRect.y + parentRect.height * _anchorMin.y, aMaxY = parentRect.y + parentRect.height * _anchorMax.y;
        var reference = new Vector2(aMinX + (aMaxX - aMinX) * _pivot.x, aMinY + (aMaxY - aMinY) * _pivot.y);
        if (_localPosition.x != _written.x || _localPosition.y != _written.y)
            _anchoredPosition = new Vector2(_localPosition.x - reference.x, _localPosition.y - reference.y);
        var want = reference + _anchoredPosition;
        if (want.x != _localPosition.x || want.y != _localPosition.y)
        {
            _localPosition = new Vector3(want.x, want.y, _localPosition.z);
            MarkDirty();
        }
        _written = want;
    }

    private void SyncRootCanvas()
    {
        var c = _canvas!;
        var screen = c.screenSize;
        float s = c.scaleFactor;
        var size = c.size;
        _anchorMin = Vector2.zero;
        _anchorMax = Vector2.zero;
        _sizeDelta = size;
        var pos = new Vector3(screen.x * _pivot.x, screen.y * _pivot.y, 0f);
        _anchoredPosition = new Vector2(pos.x, pos.y);
        if (_parent is null)
        {
            if (_localPosition != pos) { _localPosition = pos; MarkDirty(); }
            var scale = new Vector3(s, s, 1f);
            if (_localScale != scale) { _localScale = scale; MarkDirty(); }
            if (_localRotation != Quaternion.identity) { _localRotation = Quaternion.identity; MarkDirty(); }
        }
        else
        {
            if (position != pos) position = pos;
            var ps = _parent.lossyScale;
            var scale = new Vector3(ps.x != 0f ? s / ps.x : s, ps.y != 0f ? s / ps.y : s, 1f);
            if (_localScale != scale) localScale = scale;
        }
        _written = new Vector2(_localPosition.x, _localPosition.y);
    }

    /// <summary>Lays out this element and its whole subtree inside the given parent rectangle.</summary>
    internal void SyncTree(Rect parentRect)
    {
        SyncWith(parentRect);
        var own = RectFor(parentRect);
        var kids = _children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform child) child.SyncTree(own);
    }

    /// <summary>Brings this element and its ancestors up to date (for queries between layouts).</summary>
    internal void SyncChain()
    {
        if (_parent is RectTransform p) p.SyncChain();
        SyncWith(ParentRect());
    }

    private void Absorb() => SyncWith(ParentRect());

    private void Relayout() => SyncTree(ParentRect());

    /// <summary>True when the screen point falls inside the element (after layout).</summary>
    internal bool HitTest(Vector2 screenPoint)
    {
        var s = lossyScale;
        if (MathF.Abs(s.x) < 1e-6f || MathF.Abs(s.y) < 1e-6f) return false;
        var local = InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, position.z));
        return rect.Contains(new Vector2(local.x, local.y));
    }
}

/// <summary>Screen-space helpers for interface elements.</summary>
public static class RectTransformUtility
{
    /// <summary>True when the screen point (pixels, bottom-left origin) is inside the element.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        _ = cam;
        rect.SyncChain();
        return rect.HitTest(screenPoint);
    }

    /// <summary>The screen point in the element's own space (relative to its pivot). False when the element has no area.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        _ = cam;
        rect.SyncChain();
        var s = rect.lossyScale;
        if (MathF.Abs(s.x) < 1e-6f || MathF.Abs(s.y) < 1e-6f) { localPoint = Vector2.zero; return false; }
        var p = rect.InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, rect.position.z));
        localPoint = new Vector2(p.x, p.y);
        return true;
    }
}
