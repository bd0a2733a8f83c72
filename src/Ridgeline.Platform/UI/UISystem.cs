using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>The current world's interface service.</summary>
public static class EventSystem
{
    public static UISystem current => UISystem.For(World.Current);
}

/// <summary>
/// The interface of one world: lays out its canvases, keeps their drawing order and routes every
/// pointer (each touch, and the mouse as finger 0) to the top-most element under it — canvases by
/// sorting order, then later siblings over earlier ones. Elements behind the one hit get nothing. A
/// touch that lands on the interface is still a touch for the rest of the game: code that should
/// ignore those asks <see cref="IsPointerOverGameObject"/>. Runs on unscaled time, so menus work while
/// the game is paused. Events are sent once per frame, after Update (or earlier, the first time a
/// button's state is read in the frame).
/// </summary>
public sealed class UISystem : IWorldSystem
{
    private sealed class Pointer
    {
        public int id;
        public readonly PointerEventData data = new();
        public bool pressed;
        public bool seen;
        public GameObject? hit;
    }

    /// <summary>Seconds between two presses that count as a double click.</summary>
    public const float DoubleClickTime = 0.3f;

    private World? _world;
    private readonly List<Canvas> _all = new(8);
    private readonly List<Canvas> _drawn = new(8);
    private readonly List<Selectable> _selectables = new(32);
    private readonly List<Pointer> _pointers = new(4);
    private readonly List<GameObject> _chain = new(8);
    private bool _sortDirty;
    private int _nextSequence;
    private int _processedFrame = -1;
    private Vector2? _screenOverride;

    /// <summary>Font metrics for this world's texts; null uses <see cref="Text.measurer"/>.</summary>
    public ITextMeasurer? textMeasurer;

    /// <summary>Pixels a pointer must move before a drag starts (handlers may waive it on press).</summary>
    public float pixelDragThreshold = 5f;

    /// <summary>The world's interface service, created on first use.</summary>
    public static UISystem For(World world)
    {
        var s = world.GetSystem<UISystem>();
        s._world ??= world;
        return s;
    }

    /// <summary>The screen size canvases lay out for: the real screen unless set for this world.</summary>
    public Vector2 screenSize => _screenOverride ?? new Vector2(Screen.width, Screen.height);

    /// <summary>Lays this world's canvases out for a given screen size instead of the real one (tests, off-screen pictures).</summary>
    public void SetScreenSize(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f))
        {
            Debug.LogError($"UISystem.SetScreenSize: {width}x{height} is not a screen size");
            return;
        }
        _screenOverride = new Vector2(width, height);
    }

    public void ClearScreenSize() => _screenOverride = null;

    /// <summary>The active root canvases in drawing order (bottom first), as of the last layout.</summary>
    public IReadOnlyList<Canvas> canvases => _drawn;

    // ---- registration ----

    internal void Register(Canvas c)
    {
        c._sequence = _nextSequence++;
        _all.Add(c);
        _sortDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        _all.Remove(c);
        _drawn.Remove(c);
    }

    internal void Register(Selectable s) => _selectables.Add(s);
    internal void Unregister(Selectable s) => _selectables.Remove(s);
    internal void MarkSortDirty() => _sortDirty = true;

    // ---- the frame ----

    void IWorldSystem.AfterUpdate(float dt)
    {
        _world ??= World.CurrentOrNull;   // made with GetSystem directly: the world stepping it owns it
        Process();
    }

    void IWorldSystem.AfterLateUpdate(float dt)
    {
        Process();
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (!s._destroyed && s.isActiveAndEnabled) s.UpdateVisual(instant: false);
        }
        Layout(true, dt, _world?.Time.unscaledDeltaTime ?? dt);
    }

    void IWorldSystem.OnSceneUnloaded()
    {
        foreach (var p in _pointers)
        {
            p.pressed = false;
            p.hit = null;
            var d = p.data;
            d.pointerPress = d.rawPointerPress = d.pointerDrag = d.pointerEnter = d.lastPress = null;
            d.dragging = false;
            d.hovered.Clear();
        }
    }

    /// <summary>Lays out every canvas now and rebuilds the drawing order.</summary>
    public void Layout() => Layout(false, 0f, 0f);

    private void Layout(bool fades, float dt, float unscaledDt)
    {
        if (_sortDirty) Sort();
        _drawn.Clear();
        int depth = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            var list = c._drawList;
            for (int k = 0; k < list.Count; k++) list[k].depth = -1;
            list.Clear();
            if (c._destroyed || !c.isActiveAndEnabled || !c.isRootCanvas || c.transform is not RectTransform rt) continue;
            rt.SyncTree(default);
            Collect(rt, c, ref depth, fades, dt, unscaledDt);
            _drawn.Add(c);
        }
    }

    private static void Collect(Transform t, Canvas root, ref int depth, bool fades, float dt, float unscaledDt)
    {
        var go = t._gameObject;
        if (go is null || !go._activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas nested && !ReferenceEquals(nested, root) && !nested._destroyed && !nested._enabled) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g._destroyed || !g._enabled) continue;
            g.depth = depth++;
            root._drawList.Add(g);
            if (fades) g.AdvanceFade(dt, unscaledDt);
        }
        var kids = t._children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], root, ref depth, fades, dt, unscaledDt);
    }

    private void Sort()
    {
        // insertion sort: stable, no allocation, the list is short and nearly sorted
        for (int i = 1; i < _all.Count; i++)
        {
            var c = _all[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _all[j])) { _all[j + 1] = _all[j]; j--; }
            _all[j + 1] = c;
        }
        _sortDirty = false;

        static bool Before(Canvas a, Canvas b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a._sequence < b._sequence;
    }

    // ---- hit testing ----

    /// <summary>The top-most raycast target under a screen point (layout as of the last pass).</summary>
    public RaycastResult Raycast(Vector2 screenPosition)
    {
        for (int ci = _drawn.Count - 1; ci >= 0; ci--)
        {
            var c = _drawn[ci];
            var list = c._drawList;
            for (int gi = list.Count - 1; gi >= 0; gi--)
            {
                var g = list[gi];
                if (!g.raycastTarget || g._destroyed || !g.Raycast(screenPosition)) continue;
                return new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = screenPosition, depth = g.depth, sortingOrder = c.sortingOrder };
            }
        }
        return default;
    }

    /// <summary>Every raycast target under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        Layout();
        for (int ci = _drawn.Count - 1; ci >= 0; ci--)
        {
            var c = _drawn[ci];
            var list = c._drawList;
            for (int gi = list.Count - 1; gi >= 0; gi--)
            {
                var g = list[gi];
                if (!g.raycastTarget || g._destroyed || !g.Raycast(screenPosition)) continue;
                results.Add(new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = screenPosition, depth = g.depth, sortingOrder = c.sortingOrder });
            }
        }
    }

    /// <summary>
    /// True when the pointer is over an interface element this frame. -1 and 0 are the mouse (finger
    /// 0); other ids are touch finger ids.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        Process();
        int id = pointerId < 0 ? InputState.MouseFingerId : pointerId;
        foreach (var p in _pointers)
            if (p.id == id) return p.hit is not null && !p.hit._destroyed;
        return false;
    }

    // ---- pointer routing ----

    /// <summary>Sends this frame's pointer events (once per frame; later calls return at once).</summary>
    public void Process()
    {
        var w = _world;
        if (w is null) return;
        int frame = w.Time.frameCount;
        if (_processedFrame == frame) return;
        _processedFrame = frame;
        Layout();
        var input = InputState.For(w);
        float now = w.Time.unscaledTime;
        for (int i = 0; i < _pointers.Count; i++) _pointers[i].seen = false;

        bool mouseFinger = false;
        int n = input.touchCount;
        for (int i = 0; i < n; i++)
        {
            var t = input.GetTouch(i);
            var p = GetPointer(t.fingerId);
            p.seen = true;
            if (t.fingerId == InputState.MouseFingerId) mouseFinger = true;
            var d = p.data;
            d.position = t.position;
            d.delta = t.deltaPosition;
            d.scrollDelta = Vector2.zero;
            d.button = PointerEventData.InputButton.Left;
            d.used = false;
            var hit = Raycast(t.position);
            d.pointerCurrentRaycast = hit;
            p.hit = hit.gameObject;
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (p.pressed) Release(p, null, cancel: true);
                    Hover(p, hit.gameObject);
                    Press(p, hit, now);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Hover(p, hit.gameObject);
                    if (p.pressed) Drag(p);
                    break;
                case TouchPhase.Ended:
                    Hover(p, hit.gameObject);
                    if (p.pressed) { Drag(p); Release(p, hit.gameObject, cancel: false); }
                    if (t.fingerId != InputState.MouseFingerId || !input.mousePresent) Hover(p, null);
                    break;
                case TouchPhase.Canceled:
                    if (p.pressed) Release(p, null, cancel: true);
                    Hover(p, null);
                    break;
            }
        }

        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (p.seen) continue;
            if (p.pressed) Release(p, null, cancel: true);   // vanished without an end
            if (p.id != InputState.MouseFingerId) { p.hit = null; Hover(p, null); }
        }

        // the mouse points at things without a button held
        if (!mouseFinger)
        {
            var p = GetPointer(InputState.MouseFingerId);
            if (input.mousePresent)
            {
                var d = p.data;
                var pos = (Vector2)input.mousePosition;
                d.delta = pos - d.position;
                d.position = pos;
                var hit = Raycast(pos);
                d.pointerCurrentRaycast = hit;
                p.hit = hit.gameObject;
                Hover(p, hit.gameObject);
            }
            else p.hit = null;
        }

        var scroll = input.mouseScrollDelta;
        if (scroll.x != 0f || scroll.y != 0f)
        {
            var p = GetPointer(InputState.MouseFingerId);
            p.data.scrollDelta = scroll;
            if (p.hit is not null && p.hit) ExecuteHierarchy(p.hit, p.data, ScrollFn);
        }
    }

    private Pointer GetPointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].id == id) return _pointers[i];
        var p = new Pointer { id = id };
        p.data.pointerId = id;
        _pointers.Add(p);
        return p;
    }

    private void Press(Pointer p, RaycastResult hit, float now)
    {
        var d = p.data;
        var go = hit.gameObject;
        d.pressPosition = d.position;
        d.pointerPressRaycast = hit;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.rawPointerPress = go;
        var pressed = FindHandler<IPointerDownHandler>(go);
        if (pressed is not null) Execute(pressed, d, DownFn);
        else pressed = FindHandler<IPointerClickHandler>(go);
        d.clickCount = pressed is not null && ReferenceEquals(pressed, d.lastPress) && now - d.clickTime < DoubleClickTime ? d.clickCount + 1 : 1;
        d.clickTime = now;
        d.lastPress = pressed;
        d.pointerPress = pressed;
        d.pointerDrag = FindHandler<IDragHandler>(go);
        if (d.pointerDrag is not null) Execute(d.pointerDrag, d, InitDragFn);
        p.pressed = true;
    }

    private void Drag(Pointer p)
    {
        var d = p.data;
        var drag = d.pointerDrag;
        if (drag is null || drag._destroyed || !d.IsPointerMoving()) return;
        if (!d.dragging)
        {
            float th = pixelDragThreshold;
            if (d.useDragThreshold && (d.position - d.pressPosition).sqrMagnitude < th * th) return;
            Execute(drag, d, BeginDragFn);
            d.dragging = true;
            // dragging something else than what was pressed takes the press away from it
            if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, drag))
            {
                Execute(d.pointerPress, d, UpFn);
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
        }
        Execute(drag, d, DragFn);
    }

    private void Release(Pointer p, GameObject? hit, bool cancel)
    {
        var d = p.data;
        var press = d.pointerPress;
        if (press is not null) Execute(press, d, UpFn);
        if (!cancel && press is not null && d.eligibleForClick)
        {
            var click = FindHandler<IPointerClickHandler>(hit);
            if (click is not null && ReferenceEquals(click, press)) Execute(click, d, ClickFn);
        }
        if (d.dragging && d.pointerDrag is not null)
        {
            if (!cancel && hit is not null) ExecuteHierarchy(hit, d, DropFn);
            Execute(d.pointerDrag, d, EndDragFn);
        }
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
        p.pressed = false;
    }

    /// <summary>Sends exits to what the pointer left and enters to what it is now inside.</summary>
    private void Hover(Pointer p, GameObject? hit)
    {
        var d = p.data;
        var old = d.hovered;
        if (old.Count == 0 && hit is null) { d.pointerEnter = null; return; }
        if (old.Count > 0 && ReferenceEquals(old[0], hit)) return;
        _chain.Clear();
        if (hit is not null && !hit._destroyed)
            for (var t = hit.transform; t is not null; t = t._parent) if (t._gameObject is not null) _chain.Add(t._gameObject);
        for (int i = 0; i < old.Count; i++)
            if (!ContainsRef(_chain, old[i])) Execute(old[i], d, ExitFn);
        for (int i = _chain.Count - 1; i >= 0; i--)
            if (!ContainsRef(old, _chain[i])) Execute(_chain[i], d, EnterFn);
        old.Clear();
        old.AddRange(_chain);
        d.pointerEnter = hit;
    }

    private static bool ContainsRef(List<GameObject> list, GameObject g)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], g)) return true;
        return false;
    }

    // ---- delivering events ----

    private static readonly Action<IPointerDownHandler, PointerEventData> DownFn = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> UpFn = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickFn = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> EnterFn = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> ExitFn = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDragFn = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDragFn = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> DragFn = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDragFn = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IDropHandler, PointerEventData> DropFn = static (h, d) => h.OnDrop(d);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollFn = static (h, d) => h.OnScroll(d);

    private static bool Accepts(Component c) => !c._destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The nearest object from <paramref name="go"/> upwards with an active handler of that kind.</summary>
    private static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        if (go is null || go._destroyed) return null;
        for (var t = go.transform; t is not null; t = t._parent)
        {
            var g = t._gameObject;
            if (g is null || !g._activeInHierarchy) continue;
            var comps = g._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Accepts(comps[i])) return g;
        }
        return null;
    }

    /// <summary>Calls every active handler of that kind on the object; one that throws is logged.</summary>
    private static void Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (go._destroyed || !go._activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !Accepts(c)) continue;
            try { call(h, data); }
            catch (Exception e) { World.ReportException(c, typeof(T).Name, e); }
        }
    }

    private static void ExecuteHierarchy<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(go);
        if (target is not null) Execute(target, data, call);
    }
}
