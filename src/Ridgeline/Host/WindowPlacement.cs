using System;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>
/// Where the window was and how big, remembered between runs in the preference store ("window_x",
/// "window_y", "window_width", "window_height", "window_fullscreen"). The size is the windowed one, also
/// while full screen. What comes back is checked: a size outside what the game accepts or a position
/// that would put the window's title bar off every monitor is dropped with one log line, and the
/// default takes its place. Sizes and full screen given on the command line win over stored ones.
/// </summary>
public sealed class WindowPlacement
{
    public const string XKey = "window_x", YKey = "window_y", WidthKey = "window_width", HeightKey = "window_height", FullscreenKey = "window_fullscreen";
    public const int MinWidth = 320, MinHeight = 200, MaxSide = 16384;
    /// <summary>This much of the window's top edge must lie on a monitor for a stored position to be used.</summary>
    public const int VisibleEdge = 64;

    public int Width = 1280, Height = 720;
    /// <summary>Top-left corner on the desktop; null lets the window system place it.</summary>
    public int? X, Y;
    public bool Fullscreen;

    /// <summary>The stored placement over the defaults; the command line's own choices win.</summary>
    public static WindowPlacement Load(PrefsStore prefs, int width, int height, bool fullscreen, bool sizeGiven, bool fullscreenGiven)
    {
        var p = new WindowPlacement { Width = width, Height = height, Fullscreen = fullscreen };
        if (!sizeGiven && prefs.HasKey(WidthKey) && prefs.HasKey(HeightKey))
        {
            int w = prefs.GetInt(WidthKey, width), h = prefs.GetInt(HeightKey, height);
            if (w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide) { p.Width = w; p.Height = h; }
            else Debug.LogWarning($"Window: the stored size {w}x{h} is out of range; opening at {width}x{height}");
        }
        if (!fullscreenGiven && prefs.HasKey(FullscreenKey)) p.Fullscreen = prefs.GetInt(FullscreenKey, 0) == 1;
        if (prefs.HasKey(XKey) && prefs.HasKey(YKey))
        {
            p.X = prefs.GetInt(XKey, 0);
            p.Y = prefs.GetInt(YKey, 0);
        }
        return p;
    }

    /// <summary>Drops a stored position whose top edge is not on any of the monitors (x, y, width, height).</summary>
    public void KeepOnScreen(ReadOnlySpan<(int x, int y, int w, int h)> monitors)
    {
        if (X is null || Y is null) return;
        int x = X.Value, y = Y.Value;
        foreach (var m in monitors)
        {
            int left = Math.Max(x, m.x), right = Math.Min(x + Width, m.x + m.w);
            if (right - left >= Math.Min(VisibleEdge, Width) && y >= m.y && y < m.y + m.h - VisibleEdge / 2) return;
        }
        Debug.LogWarning($"Window: the stored position {x},{y} is off every monitor; the window system places it");
        X = Y = null;
    }

    public void Save(PrefsStore prefs)
    {
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        if (X is not null && Y is not null)
        {
            prefs.SetInt(XKey, X.Value);
            prefs.SetInt(YKey, Y.Value);
        }
        prefs.Save();
    }
}
