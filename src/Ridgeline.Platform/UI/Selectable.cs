using System;

namespace Ridgeline.Platform;

/// <summary>Tint colours of a selectable in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1f, 1f, 1f, 1f),
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// An interface element the player presses. It is pressed while any pointer that went down on it is
/// still down (wherever that pointer has moved since), highlighted while a pointer is over it, and
/// tints its target graphic by state. Not interactable: it still catches the pointer, so nothing
/// behind it gets the touch, but it does nothing.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }
    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    private bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The graphic tinted by state (the one on this object when not set).</summary>
    public Graphic? targetGraphic;

    internal UISystem? _system;
    private int _pressCount;
    private int _hoverCount;
    private SelectionState _shown = (SelectionState)(-1);

    public bool interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool IsInteractable() => _interactable && isActiveAndEnabled;

    /// <summary>True every frame a pointer that pressed this is still held down.</summary>
    public bool IsHeld
    {
        get
        {
            _system?.Process();
            return _pressCount > 0 && IsInteractable();
        }
    }

    /// <summary>Same as <see cref="IsHeld"/>.</summary>
    public bool isPressed => IsHeld;

    public bool isHighlighted
    {
        get
        {
            _system?.Process();
            return _hoverCount > 0 && IsInteractable();
        }
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pressCount > 0) return SelectionState.Pressed;
            if (_hoverCount > 0) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _pressCount++;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (_pressCount > 0) _pressCount--;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hoverCount++;

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (_hoverCount > 0) _hoverCount--;
    }

    protected internal override void OnAttached()
    {
        _system = UISystem.For(gameObject.world);
        _system.Register(this);
    }

    protected internal override void OnDetached() => _system?.Unregister(this);

    protected internal override void OnDisable()
    {
        // a hidden control lets go of its pointers; their release will not reach it
        _pressCount = 0;
        _hoverCount = 0;
        UpdateVisual(instant: true);
    }

    /// <summary>Moves the target graphic's tint towards the current state's colour.</summary>
    internal void UpdateVisual(bool instant)
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
        var state = currentSelectionState;
        if (state == _shown && !instant) return;
        _shown = state;
        if (targetGraphic is null || transition != Transition.ColorTint) return;
        var c = state switch
        {
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        targetGraphic.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
    }
}

/// <summary>
/// A push button: <see cref="onClick"/> runs when a press is released over it. The game's fire button
/// reads <see cref="Selectable.IsHeld"/> instead, every frame. <see cref="clickSound"/> is called on every
/// click of every button (the game plays its click there).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UiEvent { }

    /// <summary>Called with the button on every click, before its listeners.</summary>
    public static Action<Button>? clickSound;

    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        Press();
    }

    /// <summary>Clicks the button from code (sound and listeners), when interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        var sound = clickSound;
        if (sound is not null)
        {
            try { sound(this); }
            catch (Exception e) { Debug.LogError($"Button click sound threw {e.GetType().Name}: {e.Message}"); }
        }
        onClick.Invoke();
    }
}
