using System;

namespace Ridgeline.Platform;

/// <summary>
/// A sprite (or a plain colour when it has none) drawn in the element's rectangle: whole, nine-sliced
/// by the sprite's borders, or filled part-way — horizontally, vertically, or radially like a clock
/// hand from one edge (a reload ring, a cooldown).
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Sliced images: draw the middle part too.</summary>
    public bool fillCenter = true;
    private float _fillAmount = 1f;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public override Texture2D? mainTexture => sprite?.texture;

    public override void SetNativeSize()
    {
        if (sprite is null) return;
        float unitsPerPixel = (canvas?.referencePixelsPerUnit ?? 100f) / sprite.pixelsPerUnit;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width * unitsPerPixel, sprite.rect.height * unitsPerPixel);
    }

    public override void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        var r = DrawingRect();
        var uv = sprite?.uvRect ?? new Rect(0f, 0f, 1f, 1f);
        switch (type)
        {
            case Type.Sliced when sprite is not null && sprite.border != Vector4.zero:
                AddSliced(mesh, r, uv);
                break;
            case Type.Filled:
                AddFilled(mesh, r, uv);
                break;
            default:
                mesh.AddQuad(r, uv);
                break;
        }
    }

    /// <summary>The rectangle drawn into: the element's, or the largest one of the sprite's shape inside it.</summary>
    private Rect DrawingRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || sprite is null || type == Type.Sliced || sprite.rect.height <= 0f || r.height <= 0f) return r;
        float spriteAspect = sprite.rect.width / sprite.rect.height;
        float rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }

    private void AddFilled(UiMesh mesh, Rect r, Rect uv)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                bool fromRight = fillOrigin == (int)OriginHorizontal.Right;
                float w = r.width * f, uw = uv.width * f;
                var part = fromRight ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                var partUv = fromRight ? new Rect(uv.xMax - uw, uv.y, uw, uv.height) : new Rect(uv.x, uv.y, uw, uv.height);
                mesh.AddQuad(part, partUv);
                break;
            }
            case FillMethod.Vertical:
            {
                bool fromTop = fillOrigin == (int)OriginVertical.Top;
                float h = r.height * f, uh = uv.height * f;
                var part = fromTop ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
                var partUv = fromTop ? new Rect(uv.x, uv.yMax - uh, uv.width, uh) : new Rect(uv.x, uv.y, uv.width, uh);
                mesh.AddQuad(part, partUv);
                break;
            }
            default:
                AddRadial(mesh, r, uv, f);
                break;
        }
    }

    /// <summary>
    /// A fan from the centre: it sweeps fill×360° from the origin edge, in the rectangle's own
    /// proportions (so a quarter always reaches the next edge's middle and an eighth the corner).
    /// </summary>
    private void AddRadial(UiMesh mesh, Rect r, Rect uv, float f)
    {
        float start = (Origin360)fillOrigin switch
        {
            Origin360.Right => 0f,
            Origin360.Top => 90f,
            Origin360.Left => 180f,
            _ => 270f,
        };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = 360f * f;

        int centre = mesh.AddVertex(r.center, uv.center);
        int prev = AddEdgePoint(mesh, r, uv, start);
        // corners passed on the way, in sweep order
        Span<float> offsets = stackalloc float[4];
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            float off = (corner - start) * dir;
            off = ((off % 360f) + 360f) % 360f;
            offsets[k] = off;
        }
        offsets.Sort();
        for (int k = 0; k < 4; k++)
        {
            float off = offsets[k];
            if (off <= 1e-4f || off >= sweep - 1e-4f) continue;
            int p = AddEdgePoint(mesh, r, uv, start + dir * off);
            mesh.AddTriangle(centre, prev, p);
            prev = p;
        }
        int end = AddEdgePoint(mesh, r, uv, start + dir * sweep);
        mesh.AddTriangle(centre, prev, end);
    }

    private static int AddEdgePoint(UiMesh mesh, Rect r, Rect uv, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        float nx = 0.5f + 0.5f * dx / m, ny = 0.5f + 0.5f * dy / m;   // on the edge of the unit square
        return mesh.AddVertex(
            new Vector2(r.x + r.width * nx, r.y + r.height * ny),
            new Vector2(uv.x + uv.width * nx, uv.y + uv.height * ny));
    }

    private void AddSliced(UiMesh mesh, Rect r, Rect uv)
    {
        var s = sprite!;
        var b = s.border;   // pixels: left, bottom, right, top
        float unitsPerPixel = (canvas?.referencePixelsPerUnit ?? 100f) / s.pixelsPerUnit;
        float l = b.x * unitsPerPixel, bo = b.y * unitsPerPixel, ri = b.z * unitsPerPixel, t = b.w * unitsPerPixel;
        // a rectangle smaller than its borders shrinks them in proportion
        if (l + ri > r.width && l + ri > 0f) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0f) { float k = r.height / (bo + t); bo *= k; t *= k; }
        float tw = s.texture.width, th = s.texture.height;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - t, r.yMax };
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + b.x / tw, uv.xMax - b.z / tw, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + b.y / th, uv.yMax - b.w / th, uv.yMax };
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !fillCenter) continue;
                if (xs[ix + 1] - xs[ix] <= 0f || ys[iy + 1] - ys[iy] <= 0f) continue;
                mesh.AddQuad(Rect.MinMaxRect(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]), Rect.MinMaxRect(us[ix], vs[iy], us[ix + 1], vs[iy + 1]));
            }
        }
    }
}

/// <summary>A whole texture (or part of it, by <see cref="uvRect"/>) drawn in the element's rectangle.</summary>
public class RawImage : Graphic
{
    public Texture2D? texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    public override Texture2D? mainTexture => texture;

    public override void PopulateMesh(UiMesh mesh)
    {
        mesh.Clear();
        mesh.AddQuad(rectTransform.rect, uvRect);
    }

    public override void SetNativeSize()
    {
        if (texture is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }
}
