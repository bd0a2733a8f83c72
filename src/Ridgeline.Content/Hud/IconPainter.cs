using System;
using Ridgeline.Platform;

namespace Ridgeline.Content.Hud;

/// <summary>A shape as a signed distance: negative inside, positive outside, in painter units.</summary>
internal delegate float Shape(float x, float y);

/// <summary>
/// Paints interface pictures from shapes given as signed distances, layer over layer, each with a fill
/// and an outline, anti-aliased over one pixel. Painter units run from -1 to 1 across the picture's
/// width (and in proportion up its height), y up, origin in the middle.
/// </summary>
internal sealed class IconPainter
{
    private readonly int _w, _h;
    private readonly Color[] _px;
    private readonly float _pixel;

    public IconPainter(int width, int height)
    {
        _w = width;
        _h = height;
        _px = new Color[width * height];
        _pixel = 2f / width;
    }

    /// <summary>Half the picture's height in painter units.</summary>
    public float HalfHeight => _h / (float)_w;

    /// <summary>Lays a shape over what is painted: <paramref name="fill"/> inside, an outline band of <paramref name="outlineWidth"/> units round it.</summary>
    public IconPainter Layer(Shape shape, Color fill, Color outline = default, float outlineWidth = 0f)
    {
        for (int y = 0; y < _h; y++)
        {
            float py = (y + 0.5f - _h * 0.5f) * _pixel;
            for (int x = 0; x < _w; x++)
            {
                float px = (x + 0.5f - _w * 0.5f) * _pixel;
                float d = shape(px, py);
                float outer = Mathf.Clamp01(0.5f - (d - outlineWidth) / _pixel);
                if (outer <= 0f) continue;
                float inner = Mathf.Clamp01(0.5f - d / _pixel);
                var c = outlineWidth > 0f ? Color.LerpUnclamped(outline, fill, inner / outer) : fill;
                float a = (outlineWidth > 0f ? outer : inner) * c.a;
                Over(ref _px[y * _w + x], c, a);
            }
        }
        return this;
    }

    /// <summary>Paints every pixel from a function of its position (gradients, masks), over what is there.</summary>
    public IconPainter Each(Func<float, float, Color> colour)
    {
        for (int y = 0; y < _h; y++)
        {
            float py = (y + 0.5f - _h * 0.5f) * _pixel;
            for (int x = 0; x < _w; x++)
            {
                float px = (x + 0.5f - _w * 0.5f) * _pixel;
                var c = colour(px, py);
                Over(ref _px[y * _w + x], c, c.a);
            }
        }
        return this;
    }

    private static void Over(ref Color dst, Color src, float a)
    {
        float outA = a + dst.a * (1f - a);
        if (outA <= 1e-6f) { dst = new Color(0f, 0f, 0f, 0f); return; }
        float k = dst.a * (1f - a);
        dst = new Color((src.r * a + dst.r * k) / outA, (src.g * a + dst.g * k) / outA, (src.b * a + dst.b * k) / outA, outA);
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(_w, _h) { name = name, wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++) t.SetPixel(x, y, _px[y * _w + x]);
        t.Apply();
        return t;
    }

    // ---- shapes ----

    public static Shape Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Shape Ring(float cx, float cy, float r, float halfWidth)
        => (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - halfWidth;

    /// <summary>A box of half-size (hx, hy) with rounded corners, turned by <paramref name="degrees"/> about its centre.</summary>
    public static Shape Box(float cx, float cy, float hx, float hy, float corner = 0f, float degrees = 0f)
    {
        float c = MathF.Cos(degrees * Mathf.Deg2Rad), s = MathF.Sin(degrees * Mathf.Deg2Rad);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float lx = dx * c + dy * s, ly = -dx * s + dy * c;
            float qx = MathF.Abs(lx) - hx + corner, qy = MathF.Abs(ly) - hy + corner;
            float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
        };
    }

    /// <summary>A round-ended bar from (ax, ay) to (bx, by).</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float px = x - ax, py = y - ay, vx = bx - ax, vy = by - ay;
        float h = Mathf.Clamp01((px * vx + py * vy) / (vx * vx + vy * vy));
        float dx = px - vx * h, dy = py - vy * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>An ellipse (distance approximate, good for filling and outlining).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float nx = (x - cx) / rx, ny = (y - cy) / ry;
        return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>A triangle through three points (any winding).</summary>
    public static Shape Triangle(float ax, float ay, float bx, float by, float cx, float cy) => (x, y) =>
    {
        float d = MathF.Min(MathF.Min(SegDist(x, y, ax, ay, bx, by), SegDist(x, y, bx, by, cx, cy)), SegDist(x, y, cx, cy, ax, ay));
        bool inside = SameSide(x, y, ax, ay, bx, by, cx, cy) && SameSide(x, y, bx, by, cx, cy, ax, ay) && SameSide(x, y, cx, cy, ax, ay, bx, by);
        return inside ? -d : d;
    };

    private static float SegDist(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, vx = bx - ax, vy = by - ay;
        float h = Mathf.Clamp01((px * vx + py * vy) / (vx * vx + vy * vy));
        float dx = px - vx * h, dy = py - vy * h;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private static bool SameSide(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float a = (bx - ax) * (y - ay) - (by - ay) * (x - ax);
        float b = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        return a * b >= 0f;
    }

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Shape Intersect(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Shape Subtract(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Everything above the line y = <paramref name="y0"/>.</summary>
    public static Shape Above(float y0) => (x, y) => y0 - y;

    /// <summary>The same shape turned by <paramref name="degrees"/> about (cx, cy).</summary>
    public static Shape Turn(Shape s, float degrees, float cx = 0f, float cy = 0f)
    {
        float c = MathF.Cos(degrees * Mathf.Deg2Rad), sn = MathF.Sin(degrees * Mathf.Deg2Rad);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return s(cx + dx * c + dy * sn, cy - dx * sn + dy * c);
        };
    }
}
