using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// What the interface leaves of the 3D view: opaque, untextured panels that run the whole height of
/// the screen at its left or right edge, or its whole width at the top or bottom (the black sides
/// round the scope's picture, a full-screen menu backdrop), hide the world there, so the world needs
/// drawing only in the rectangle between them.
/// </summary>
public static class ScreenCover
{
    /// <summary>True when the graphic is drawn solid over its whole rectangle and stands upright.</summary>
    public static bool IsSolid(Graphic g)
    {
        if (g is not Image img || img.type != Image.Type.Simple || g.mainTexture is not null) return false;
        if (g.drawColor.a < 0.999f || g.GetType() != typeof(Image)) return false;
        var q = g.rectTransform.rotation;
        return MathF.Abs(q.x) < 1e-4f && MathF.Abs(q.y) < 1e-4f && MathF.Abs(q.z) < 1e-4f;
    }

    /// <summary>
    /// The part of a screen of the given size that the solid rectangles (screen pixels, y up) leave
    /// uncovered, as one rectangle; empty (zero width or height) when they hide it all.
    /// </summary>
    public static Rect Uncovered(IReadOnlyList<Rect> solid, float width, float height)
    {
        float x0 = 0f, y0 = 0f, x1 = width, y1 = height;
        const float Slack = 0.5f;   // half a pixel of rounding
        // cutting one band can make another reach across what is left: go round until nothing changes
        for (bool changed = true; changed && x1 > x0 && y1 > y0;)
        {
            changed = false;
            for (int i = 0; i < solid.Count; i++)
            {
                var r = solid[i];
                bool fullHeight = r.yMin <= y0 + Slack && r.yMax >= y1 - Slack;
                bool fullWidth = r.xMin <= x0 + Slack && r.xMax >= x1 - Slack;
                if (fullHeight && r.xMin <= x0 + Slack && r.xMax > x0 + Slack) { x0 = MathF.Min(r.xMax, x1); changed = true; }
                else if (fullHeight && r.xMax >= x1 - Slack && r.xMin < x1 - Slack) { x1 = MathF.Max(r.xMin, x0); changed = true; }
                else if (fullWidth && r.yMin <= y0 + Slack && r.yMax > y0 + Slack) { y0 = MathF.Min(r.yMax, y1); changed = true; }
                else if (fullWidth && r.yMax >= y1 - Slack && r.yMin < y1 - Slack) { y1 = MathF.Max(r.yMin, y0); changed = true; }
            }
        }
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
