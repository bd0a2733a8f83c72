/*
 * Turns pointer input or assignments from code into a bounded number (Slider) or a flag (Toggle),
 * keeps the linked interface elements in step and reports changes through events. In a slider, a
 * press or drag becomes a fraction of a track rectangle, which normalizedValue maps to the range;
 * Set then limits and stores the value, moves the anchors and raises onValueChanged. Toggle has
 * its own Set with the same order: store, show, notify. Listeners therefore run last and read the
 * new state.
 */
using System;

namespace Ridgeline.Platform;

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along the slider. The fill
/// rectangle's anchors stretch from the start to the value and the handle's anchors sit at the value;
/// the pointer is measured in the handle's (or else the fill's) parent rectangle, or the slider's own.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public sealed class SliderEvent : UiEvent<float> { }

    private RectTransform? _fillRect, _handleRect;
    private Direction _direction = Direction.LeftToRight;
    private float _minValue, _maxValue = 1f, _value;
    private bool _wholeNumbers;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Changing a bound re-clamps the stored value and can raise onValueChanged. From the defaults,
    /// setting the minimum to 5 gives the range 1..5 and value 1; then setting the maximum to 10
    /// gives value 5, so listeners hear twice.
    /// </summary>
    public float minValue { get => _minValue; set { _minValue = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, _value);
        // Goes through the value property, so whole-number rounding and notification apply here
        // too.
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        // NaN passes through a clamp and never equals the stored value, so without this exit it
        // would be stored and announced.
        if (float.IsNaN(input))
        {
            Debug.LogError($"Slider {name}: value NaN ignored");
            return;
        }
        // The bounds are sorted because Math.Clamp throws when the lower one exceeds the upper.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        float v = Math.Clamp(input, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        // An unchanged value raises no event, but the visuals still need placing: 5 sits halfway
        // along 0..10 and a quarter along 0..20.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Horizontal => _direction is Direction.LeftToRight or Direction.RightToLeft;
    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (_fillRect is not null && _fillRect)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            // Only the sliding axis is narrowed. At t = 0.25 the fill spans 0..0.25, or 0.75..1
            // when reversed.
            if (Reversed) min[axis] = 1f - t; else max[axis] = t;
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect is not null && _handleRect)
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            float at = Reversed ? 1f - t : t;
            min[axis] = at;
            max[axis] = at;
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call counts the press that IsHeld depends on, even when the slider is not
        // interactable and its value stays put.
        base.OnPointerDown(eventData);
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        FollowPointer(eventData);
    }

    /// <summary>
    /// Without a drag threshold, the value follows the pointer from its first small movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void FollowPointer(PointerEventData e)
    {
        // The parent is measured because the handle and fill themselves move with the value.
        var area = _handleRect?.parent as RectTransform ?? _fillRect?.parent as RectTransform ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, null, out var local)) return;
        var r = area.rect;
        // With r.x = -100, width 200 and local.x = 50, t is 150 / 200 = 0.75, or 0.25 once
        // reversed. An area without size gives 0 instead of dividing by zero.
        float t = Horizontal
            ? (r.width > 0f ? (local.x - r.x) / r.width : 0f)
            : (r.height > 0f ? (local.y - r.y) / r.height : 0f);
        t = Mathf.Clamp01(t);
        normalizedValue = Reversed ? 1f - t : t;
    }

    private RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    protected internal override void OnAttached()
    {
        // The base call registers the slider with the UISystem, so it must stay.
        base.OnAttached();
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}

/// <summary>An on/off switch flipped by a click; its check graphic shows only while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UiEvent<bool> { }

    private bool _isOn = true;
    private Graphic? _graphic;

    public ToggleEvent onValueChanged { get; set; } = new();

    /// <summary>The check mark.</summary>
    public Graphic? graphic { get => _graphic; set { _graphic = value; Show(); } }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        // Assigning the current state does nothing, so a listener that writes the same state back
        // does not loop.
        if (on == _isOn) return;
        _isOn = on;
        Show();
        if (notify) onValueChanged.Invoke(on);
    }

    private void Show()
    {
        if (_graphic is not null && _graphic) _graphic.enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        isOn = !isOn;
    }
}
