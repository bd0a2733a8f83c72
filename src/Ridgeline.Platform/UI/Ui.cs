using System;

namespace Ridgeline.Platform;

/// <summary>
/// Where an element hangs in its parent: the anchors and the pivot together. The corner and edge
/// presets put the pivot on the anchor, so a position is an offset from that corner or edge
/// (positive x right, positive y up).
/// </summary>
public readonly struct UiAnchor
{
    public readonly Vector2 min;
    public readonly Vector2 max;
    public readonly Vector2 pivot;

    public UiAnchor(Vector2 min, Vector2 max, Vector2 pivot)
    {
        this.min = min;
        this.max = max;
        this.pivot = pivot;
    }

    /// <summary>Anchored at one point of the parent, the pivot on it.</summary>
    public static UiAnchor At(float x, float y) => new(new Vector2(x, y), new Vector2(x, y), new Vector2(x, y));

    public static UiAnchor TopLeft => At(0f, 1f);
    public static UiAnchor Top => At(0.5f, 1f);
    public static UiAnchor TopRight => At(1f, 1f);
    public static UiAnchor Left => At(0f, 0.5f);
    public static UiAnchor Center => At(0.5f, 0.5f);
    public static UiAnchor Right => At(1f, 0.5f);
    public static UiAnchor BottomLeft => At(0f, 0f);
    public static UiAnchor Bottom => At(0.5f, 0f);
    public static UiAnchor BottomRight => At(1f, 0f);

    /// <summary>Fills the parent; the size is then the margin beyond it (zero fills exactly).</summary>
    public static UiAnchor Stretch => new(Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f));
    public static UiAnchor StretchTop => new(new Vector2(0f, 1f), Vector2.one, new Vector2(0.5f, 1f));
    public static UiAnchor StretchBottom => new(Vector2.zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f));
    public static UiAnchor StretchLeft => new(Vector2.zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));
    public static UiAnchor StretchRight => new(new Vector2(1f, 0f), Vector2.one, new Vector2(1f, 0.5f));
}

/// <summary>Short ways to build interface objects in recipes.</summary>
public static class Ui
{
    /// <summary>A screen canvas scaled from 1280×720 (width and height matched half and half).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.matchWidthOrHeight = 0.5f;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element (a group, an area).</summary>
    public static RectTransform Rect(Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.layer = parent.gameObject.layer;
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        Place(rt, anchor, position, size);
        return rt;
    }

    /// <summary>Sets an element's anchors, pivot, position and size in one go.</summary>
    public static void Place(RectTransform rt, UiAnchor anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor.min;
        rt.anchorMax = anchor.max;
        rt.pivot = anchor.pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }

    /// <summary>A plain coloured rectangle.</summary>
    public static Image Panel(Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color color)
    {
        var img = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A sprite in a rectangle.</summary>
    public static Image Image(Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var img = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    /// <summary>A text; it does not catch the pointer (labels never block what is behind them).</summary>
    public static Text Text(Component parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size,
        int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var t = Rect(parent, name, anchor, position, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Color.white;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button: a coloured background with a centred label child named "Text".</summary>
    public static Button Button(Component parent, string name, string label, UiAnchor anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, int fontSize = 24)
    {
        var bg = Panel(parent, name, anchor, position, size, color);
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        if (label.Length > 0) Text(bg, "Text", label, UiAnchor.Stretch, Vector2.zero, Vector2.zero, fontSize, TextAnchor.MiddleCenter, Color.white);
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A horizontal slider: a background bar, a fill area with its fill, and a handle area with a
    /// round-ish handle, the value shown by both.
    /// </summary>
    public static Slider Slider(Component parent, string name, UiAnchor anchor, Vector2 position, Vector2 size,
        float min = 0f, float max = 1f, float value = 0f, Color? barColor = null, Color? fillColor = null, Color? handleColor = null)
    {
        var root = Rect(parent, name, anchor, position, size);
        var slider = root.gameObject.AddComponent<Slider>();
        float h = size.y;
        Panel(root, "Background", new UiAnchor(new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(0.5f, 0.5f)),
            Vector2.zero, Vector2.zero, barColor ?? new Color(0.15f, 0.15f, 0.15f, 0.85f));
        var fillArea = Rect(root, "Fill Area", new UiAnchor(new Vector2(0f, 0.25f), new Vector2(1f, 0.75f), new Vector2(0.5f, 0.5f)),
            Vector2.zero, new Vector2(-h, 0f));
        var fill = Panel(fillArea, "Fill", UiAnchor.Stretch, Vector2.zero, Vector2.zero, fillColor ?? new Color(0.95f, 0.65f, 0.2f, 1f));
        fill.raycastTarget = false;
        var handleArea = Rect(root, "Handle Slide Area", UiAnchor.Stretch, Vector2.zero, new Vector2(-h, 0f));
        var handle = Panel(handleArea, "Handle", UiAnchor.Center, Vector2.zero, new Vector2(h, 0f), handleColor ?? Color.white);
        handle.rectTransform.sizeDelta = new Vector2(h, 0f);
        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }
}
