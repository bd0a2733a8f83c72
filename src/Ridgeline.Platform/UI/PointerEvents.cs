using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>What the pointer hit: the top-most element under it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Vector2 screenPosition;
    /// <summary>Drawing order of the element hit (higher is on top).</summary>
    public int depth;
    /// <summary>Sorting order of the canvas hit.</summary>
    public int sortingOrder;

    public readonly bool isValid => gameObject is not null;
}

/// <summary>
/// One pointer (a finger, or the mouse as finger 0) as the interface sees it. The same object is
/// passed to every handler of that pointer, frame after frame.
/// </summary>
public class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button = InputButton.Left;
    public int clickCount;
    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime;
    public bool dragging;
    /// <summary>Dragging starts only after the pointer moved a few pixels; a handler may turn that off on press.</summary>
    public bool useDragThreshold = true;
    public bool eligibleForClick;
    /// <summary>The element the pointer is over.</summary>
    public GameObject? pointerEnter;
    /// <summary>The element that took the press (a press or click handler).</summary>
    public GameObject? pointerPress;
    /// <summary>The element hit on press, handler or not.</summary>
    public GameObject? rawPointerPress;
    /// <summary>The element being dragged.</summary>
    public GameObject? pointerDrag;
    public GameObject? lastPress;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>Elements the pointer is inside, from the hit element up to the root.</summary>
    public readonly List<GameObject> hovered = new(8);
    public bool used;

    public void Use() => used = true;
    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;
}

/// <summary>Marks a component that takes pointer events.</summary>
public interface IEventSystemHandler { }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Press and release on the same element.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>Called on press when a drag could follow (turn off the threshold here for instant drags).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>Every frame the pointer moves while dragging.</summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
/// <summary>The mouse wheel turned over the element.</summary>
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>A list of listeners without arguments (button clicks).</summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new(2);
    private Action[] _calling = new Action[2];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action call)
    {
        if (call is null) { Debug.LogError("UiEvent.AddListener: no listener given"); return; }
        _listeners.Add(call);
    }

    public void RemoveListener(Action call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0) return;
        if (_calling.Length < n) _calling = new Action[n * 2];
        _listeners.CopyTo(_calling);   // listeners may add or remove listeners while called
        for (int i = 0; i < n; i++)
        {
            var call = _calling[i];
            _calling[i] = null!;
            try { call(); }
            catch (Exception e) { Debug.LogError($"A listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}

/// <summary>A list of listeners taking one value (slider and toggle changes).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new(2);
    private Action<T>[] _calling = new Action<T>[2];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> call)
    {
        if (call is null) { Debug.LogError("UiEvent.AddListener: no listener given"); return; }
        _listeners.Add(call);
    }

    public void RemoveListener(Action<T> call) => _listeners.Remove(call);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        if (_calling.Length < n) _calling = new Action<T>[n * 2];
        _listeners.CopyTo(_calling);
        for (int i = 0; i < n; i++)
        {
            var call = _calling[i];
            _calling[i] = null!;
            try { call(value); }
            catch (Exception e) { Debug.LogError($"A listener threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
