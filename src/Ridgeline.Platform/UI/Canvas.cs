using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// A screen overlay that interface elements live under. Canvases draw in <see cref="sortingOrder"/>
/// (higher on top; equal orders by creation); inside one, later elements in the hierarchy draw over
/// earlier ones. Its children are laid out in reference units: the screen size divided by
/// <see cref="scaleFactor"/>, which a <see cref="CanvasScaler"/> on the same object decides.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private float _manualScale = 1f;
    internal int _sequence;
    internal UISystem? _system;
    internal CanvasScaler? _scaler;
    internal readonly List<Graphic> _drawList = new(64);

    /// <summary>Pixels of a sprite that make one reference unit at pixelsPerUnit 100.</summary>
    public float referencePixelsPerUnit = 100f;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            _system?.MarkSortDirty();
        }
    }

    /// <summary>Screen pixels per reference unit. Set directly only when there is no scaler.</summary>
    public float scaleFactor
    {
        get
        {
            if (_scaler is not null && !_scaler._destroyed && _scaler.enabled) return _scaler.ComputeScaleFactor(screenSize);
            return _manualScale;
        }
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Debug.LogError($"Canvas {name}: scale factor {value} is not a positive number; keeping {_manualScale}");
                return;
            }
            _manualScale = value;
        }
    }

    /// <summary>The screen the canvas covers, in pixels.</summary>
    public Vector2 screenSize => _system?.screenSize ?? new Vector2(Screen.width, Screen.height);

    /// <summary>The canvas's size in reference units.</summary>
    public Vector2 size
    {
        get
        {
            float s = scaleFactor;
            var screen = screenSize;
            return s > 0f ? new Vector2(screen.x / s, screen.y / s) : screen;
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>A canvas with no canvas above it; nested canvases draw as part of their root.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform._parent; t is not null; t = t._parent)
                if (t is RectTransform rt && rt._canvas is { } c && !c._destroyed) return false;
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform._parent; t is not null; t = t._parent)
                if (t is RectTransform rt && rt._canvas is { } c && !c._destroyed) root = c;
            return root;
        }
    }

    /// <summary>This canvas's elements in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Graphic> graphics => _drawList;

    /// <summary>Lays out every canvas of the current world now.</summary>
    public static void ForceUpdateCanvases() => EventSystem.current.Layout();

    protected internal override void OnAttached()
    {
        var rt = transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
        rt._canvas = this;
        _scaler = gameObject.GetComponent<CanvasScaler>();
        _system = UISystem.For(gameObject.world);
        _system.Register(this);
    }

    protected internal override void OnDetached()
    {
        _system?.Unregister(this);
        if (_gameObject?.transform is RectTransform rt && ReferenceEquals(rt._canvas, this)) rt._canvas = null;
        _drawList.Clear();
    }
}

/// <summary>
/// Decides a canvas's scale: constant pixels, or scaled from a reference resolution (1280×720 by
/// default) by width, height or a blend of both (0.5: the geometric mean of the two ratios).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 follows the width, 1 the height, values between blend them.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>The scale in constant-pixel mode.</summary>
    public float scaleFactor = 1f;
    /// <summary>The player's interface scale, applied on top of every scaled canvas (1: as designed).</summary>
    public static float userScale = 1f;
    /// <summary>On screens narrower than the reference's shape, scale by the width alone, so a layout
    /// made for the reference width is never cut at the sides (the height grows instead).</summary>
    public bool keepReferenceWidth = keepReferenceWidthOnNewScalers;
    /// <summary>What new scalers start with (the desktop host turns it on).</summary>
    public static bool keepReferenceWidthOnNewScalers;
    private bool _warned;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (!(referenceResolution.x > 0f) || !(referenceResolution.y > 0f))
        {
            if (!_warned) { _warned = true; Debug.LogError($"CanvasScaler {name}: reference resolution {referenceResolution} must be positive; using scale 1"); }
            return 1f;
        }
        float user = userScale > 0.1f && userScale < 10f ? userScale : 1f;
        float s = ScaleFor(screen, referenceResolution, screenMatchMode, matchWidthOrHeight);
        if (keepReferenceWidth && screenMatchMode == ScreenMatchMode.MatchWidthOrHeight) s = MathF.Min(s, WidthScale(screen, referenceResolution));
        return s * user;
    }

    private static float WidthScale(Vector2 screen, Vector2 reference)
        => screen.x > 0f && reference.x > 0f ? screen.x / reference.x : 1f;

    /// <summary>The scale that fits a reference resolution to a screen.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (!(screen.x > 0f) || !(screen.y > 0f) || !(reference.x > 0f) || !(reference.y > 0f)) return 1f;
        float rw = screen.x / reference.x, rh = screen.y / reference.y;
        switch (mode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(rw, rh);
            case ScreenMatchMode.Shrink: return MathF.Max(rw, rh);
            default:
                // blend in log space so 0.5 treats a wider and a taller screen alike
                float m = Mathf.Clamp01(match);
                float logScale = (1f - m) * MathF.Log2(rw) + m * MathF.Log2(rh);
                return MathF.Pow(2f, logScale);
        }
    }

    protected internal override void OnAttached()
    {
        var c = gameObject.GetComponent<Canvas>();
        if (c is not null) c._scaler = this;
    }

    protected internal override void OnDetached()
    {
        var c = _gameObject?.GetComponent<Canvas>();
        if (c is not null && ReferenceEquals(c._scaler, this)) c._scaler = null;
    }
}
