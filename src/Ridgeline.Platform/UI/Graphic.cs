using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>A corner of an interface shape: position in the element's own space and texture coordinate.</summary>
public struct UiVertex
{
    public Vector2 position;
    public Vector2 uv;

    public UiVertex(Vector2 position, Vector2 uv)
    {
        this.position = position;
        this.uv = uv;
    }
}

/// <summary>Triangles an element draws, in its own space. Reused from frame to frame.</summary>
public sealed class UiMesh
{
    public readonly List<UiVertex> vertices = new(16);
    public readonly List<int> indices = new(24);

    public int triangleCount => indices.Count / 3;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv)
    {
        vertices.Add(new UiVertex(position, uv));
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A rectangle as two triangles, with its texture rectangle.</summary>
    public void AddQuad(Rect r, Rect uv)
    {
        int i = AddVertex(new Vector2(r.xMin, r.yMin), new Vector2(uv.xMin, uv.yMin));
        AddVertex(new Vector2(r.xMin, r.yMax), new Vector2(uv.xMin, uv.yMax));
        AddVertex(new Vector2(r.xMax, r.yMax), new Vector2(uv.xMax, uv.yMax));
        AddVertex(new Vector2(r.xMax, r.yMin), new Vector2(uv.xMax, uv.yMin));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>Total area the triangles cover (they do not overlap in the shapes built here).</summary>
    public float Area()
    {
        float sum = 0f;
        for (int t = 0; t + 2 < indices.Count; t += 3) sum += MathF.Abs(Cross(t)) * 0.5f;
        return sum;
    }

    /// <summary>The area-weighted centre of the triangles.</summary>
    public Vector2 Centroid()
    {
        float total = 0f;
        Vector2 acc = Vector2.zero;
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            float a = MathF.Abs(Cross(t)) * 0.5f;
            var p = vertices[indices[t]].position + vertices[indices[t + 1]].position + vertices[indices[t + 2]].position;
            acc += p * (a / 3f);
            total += a;
        }
        return total > 0f ? acc / total : Vector2.zero;
    }

    /// <summary>The box around every vertex used by a triangle.</summary>
    public Rect Bounds()
    {
        if (indices.Count == 0) return Rect.zero;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (int i in indices)
        {
            var p = vertices[i].position;
            x0 = MathF.Min(x0, p.x); y0 = MathF.Min(y0, p.y);
            x1 = MathF.Max(x1, p.x); y1 = MathF.Max(y1, p.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private float Cross(int t)
    {
        var a = vertices[indices[t]].position;
        var b = vertices[indices[t + 1]].position;
        var c = vertices[indices[t + 2]].position;
        return (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
    }
}

/// <summary>
/// Something an interface draws: a coloured shape in its rectangle. Later elements in the hierarchy
/// draw on top. With <see cref="raycastTarget"/> it also catches the pointer, so what lies under it
/// gets nothing. A selectable's tint multiplies <see cref="color"/> without changing it.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    internal Color _tint = Color.white;
    private Color _fadeFrom = Color.white, _fadeTo = Color.white;
    private float _fadeTime, _fadeDuration;
    private bool _fadeUnscaled;

    /// <summary>The multiplier a transition or cross-fade applies over <see cref="color"/>.</summary>
    public Color tintColor => _tint;

    /// <summary>The colour drawn: <see cref="color"/> times <see cref="tintColor"/>.</summary>
    public Color drawColor => color * _tint;

    /// <summary>Index in drawing order at the last layout; -1 when not drawn.</summary>
    public int depth { get; internal set; } = -1;

    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t._parent)
                if (t is RectTransform rt && rt._canvas is { } c && !c._destroyed) return c;
            return null;
        }
    }

    /// <summary>The picture drawn (null: plain colour).</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Builds the shape in the element's own space.</summary>
    public virtual void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        mesh.AddQuad(rectTransform.rect, new Rect(0f, 0f, 1f, 1f));
    }

    /// <summary>True when the element catches a pointer at this screen point (layout must be current).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.HitTest(screenPoint);

    /// <summary>Sizes the element to its picture's natural size.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Fades the tint to a colour over a time (instantly for 0).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) targetColor.a = _tint.a;
        StartFade(targetColor, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha over a time (instantly for 0).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = _fadeTo;
        target.a = alpha;
        StartFade(target, duration, ignoreTimeScale);
    }

    private void StartFade(Color target, float duration, bool unscaled)
    {
        if (target == _fadeTo && _fadeDuration > 0f && _fadeTime < _fadeDuration) return; // already on its way
        _fadeFrom = _tint;
        _fadeTo = target;
        _fadeUnscaled = unscaled;
        if (duration <= 0f)
        {
            _tint = target;
            _fadeDuration = 0f;
            _fadeTime = 0f;
            return;
        }
        _fadeDuration = duration;
        _fadeTime = 0f;
    }

    internal void AdvanceFade(float scaledDt, float unscaledDt)
    {
        if (_fadeDuration <= 0f || _fadeTime >= _fadeDuration) return;
        _fadeTime += _fadeUnscaled ? unscaledDt : scaledDt;
        _tint = _fadeTime >= _fadeDuration ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, _fadeTime / _fadeDuration);
    }

    /// <summary>Shadows and outlines on this element, in component order.</summary>
    public void GetEffects(List<Shadow> into)
    {
        into.Clear();
        var comps = gameObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Shadow s && !s._destroyed && s.enabled) into.Add(s);
    }

    internal UISystem? _system;

    protected internal override void OnAttached()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        _system = UISystem.For(gameObject.world);
    }
}
