using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

public enum WindowMode { Windowed, Borderless, Fullscreen }

public enum QualityLevel { Low, Medium, High }

/// <summary>What a quality level chooses: how far and how finely the world is drawn.</summary>
public sealed class QualityPreset
{
    public QualityLevel Level { get; init; }
    /// <summary>Share of the camera's far distance that scenery is drawn to.</summary>
    public float ViewDistance { get; init; }
    /// <summary>Share of the optional decoration (scrub, reeds) an environment places.</summary>
    public float DecorationDensity { get; init; }
    /// <summary>Beyond this distance, metres, big static meshes are drawn from their coarse version.</summary>
    public float DetailDistance { get; init; }
    /// <summary>The 3D view is drawn at this share of the window's size and scaled up (the interface stays sharp).</summary>
    public float ResolutionScale { get; init; }
    /// <summary>How many point lights (muzzle flashes, fires, blasts) light a surface at once.</summary>
    public int PointLights { get; init; }

    public static readonly QualityPreset Low = new()
        { Level = QualityLevel.Low, ViewDistance = 0.55f, DecorationDensity = 0.35f, DetailDistance = 90f, ResolutionScale = 0.67f, PointLights = 1 };
    public static readonly QualityPreset Medium = new()
        { Level = QualityLevel.Medium, ViewDistance = 0.8f, DecorationDensity = 0.7f, DetailDistance = 180f, ResolutionScale = 0.85f, PointLights = 2 };
    public static readonly QualityPreset High = new()
        { Level = QualityLevel.High, ViewDistance = 1f, DecorationDensity = 1f, DetailDistance = 320f, ResolutionScale = 1f, PointLights = 4 };

    public static QualityPreset For(QualityLevel level) => level switch
    {
        QualityLevel.Low => Low,
        QualityLevel.Medium => Medium,
        _ => High,
    };
}

/// <summary>The quality in effect now; environments read the decoration density when they are built.</summary>
public static class QualitySettings
{
    public static QualityPreset current { get; set; } = QualityPreset.High;
    public static float decorationDensity => current.DecorationDensity;
}

/// <summary>
/// The display and graphics settings, kept in the preference store: how the window is shown and on
/// which monitor, the resolution in exclusive full screen (the window's own size and place are
/// remembered with the window), vertical sync, the frame cap,
/// antialiasing and the quality level. A stored value that is not one of the choices is logged once
/// and the default is used.
/// </summary>
public sealed class DisplaySettings
{
    public const string ModeKey = "display_mode";
    public const string WidthKey = "display_width";
    public const string HeightKey = "display_height";
    public const string MonitorKey = "display_monitor";
    public const string VSyncKey = "vsync";
    public const string FrameCapKey = "fps_cap";
    public const string AntialiasingKey = "antialiasing";
    public const string QualityKey = "quality";

    /// <summary>The frame caps offered; 0 is uncapped.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };
    /// <summary>Antialiasing samples offered; 0 is off.</summary>
    public static readonly int[] AntialiasingChoices = { 0, 2, 4 };
    /// <summary>Stored antialiasing value meaning "off on a software renderer, 4× on a graphics card".</summary>
    public const int AntialiasingAuto = -1;
    public const int MinWidth = 320, MinHeight = 200, MaxSize = 16384;

    public WindowMode Mode = WindowMode.Windowed;
    /// <summary>The resolution in exclusive full screen; 0 means the monitor's own.</summary>
    public int Width, Height;
    public int Monitor;
    public bool VSync = true;
    /// <summary>Frames per second at most; 0 is uncapped.</summary>
    public int FrameCap;
    /// <summary>Samples per pixel (0, 2, 4), or <see cref="AntialiasingAuto"/>.</summary>
    public int Antialiasing = AntialiasingAuto;
    public QualityLevel Quality = QualityLevel.High;

    public QualityPreset Preset => QualityPreset.For(Quality);

    /// <summary>Settings changed while the game runs (the settings page), for the host to put into effect at the next frame.</summary>
    public static DisplaySettings? PendingApply { get; set; }

    /// <summary>The samples to use on this machine: the automatic choice is off on a software renderer.</summary>
    public int SamplesFor(bool softwareRenderer) => Antialiasing == AntialiasingAuto ? (softwareRenderer ? 0 : 4) : Antialiasing;

    public static DisplaySettings Load(PrefsStore prefs)
    {
        var s = new DisplaySettings();
        string mode = prefs.GetString(ModeKey, "windowed");
        if (ParseMode(mode) is { } m) s.Mode = m;
        else Debug.LogWarning($"Display setting '{ModeKey}' = '{mode}' is not windowed, borderless or fullscreen; using windowed");

        int w = prefs.GetInt(WidthKey, 0), h = prefs.GetInt(HeightKey, 0);
        if ((w == 0 && h == 0) || (w >= MinWidth && w <= MaxSize && h >= MinHeight && h <= MaxSize)) { s.Width = w; s.Height = h; }
        else Debug.LogWarning($"Display size {w}x{h} is outside {MinWidth}x{MinHeight} to {MaxSize}x{MaxSize}; using the default size");

        int monitor = prefs.GetInt(MonitorKey, 0);
        if (monitor >= 0) s.Monitor = monitor;
        else Debug.LogWarning($"Display setting '{MonitorKey}' = {monitor} is not a monitor; using the first");

        s.VSync = prefs.GetInt(VSyncKey, 1) != 0;

        int cap = prefs.GetInt(FrameCapKey, 0);
        if (Array.IndexOf(FrameCaps, cap) >= 0) s.FrameCap = cap;
        else Debug.LogWarning($"Frame cap {cap} is not one of 30, 60, 120, 144 or 0 (uncapped); uncapped");

        int aa = prefs.GetInt(AntialiasingKey, AntialiasingAuto);
        if (aa == AntialiasingAuto || Array.IndexOf(AntialiasingChoices, aa) >= 0) s.Antialiasing = aa;
        else Debug.LogWarning($"Antialiasing {aa} is not off, 2x or 4x; choosing by the renderer");

        string quality = prefs.GetString(QualityKey, "high");
        if (ParseQuality(quality) is { } q) s.Quality = q;
        else Debug.LogWarning($"Quality '{quality}' is not low, medium or high; using high");
        return s;
    }

    public void Save(PrefsStore prefs)
    {
        prefs.SetString(ModeKey, ModeName(Mode));
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        prefs.SetInt(MonitorKey, Monitor);
        prefs.SetInt(VSyncKey, VSync ? 1 : 0);
        prefs.SetInt(FrameCapKey, FrameCap);
        prefs.SetInt(AntialiasingKey, Antialiasing);
        prefs.SetString(QualityKey, QualityName(Quality));
        prefs.Save();
    }

    public DisplaySettings Clone() => (DisplaySettings)MemberwiseClone();

    public static WindowMode? ParseMode(string? s) => s?.Trim().ToLowerInvariant() switch
    {
        "windowed" => WindowMode.Windowed,
        "borderless" => WindowMode.Borderless,
        "fullscreen" => WindowMode.Fullscreen,
        _ => null,
    };

    public static string ModeName(WindowMode m) => m switch
    {
        WindowMode.Borderless => "borderless",
        WindowMode.Fullscreen => "fullscreen",
        _ => "windowed",
    };

    public static QualityLevel? ParseQuality(string? s) => s?.Trim().ToLowerInvariant() switch
    {
        "low" => QualityLevel.Low,
        "medium" => QualityLevel.Medium,
        "high" => QualityLevel.High,
        _ => null,
    };

    public static string QualityName(QualityLevel q) => q switch
    {
        QualityLevel.Low => "low",
        QualityLevel.Medium => "medium",
        _ => "high",
    };

    /// <summary>Sizes to offer for a monitor of the given size: its own first, then the common ones that fit.</summary>
    public static List<(int width, int height)> ResolutionsFor(int monitorWidth, int monitorHeight)
    {
        var list = new List<(int, int)>();
        if (monitorWidth >= MinWidth && monitorHeight >= MinHeight) list.Add((monitorWidth, monitorHeight));
        foreach (var (w, h) in CommonSizes)
            if (w <= monitorWidth && h <= monitorHeight && !list.Contains((w, h))) list.Add((w, h));
        return list;
    }

    private static readonly (int, int)[] CommonSizes =
    {
        (3840, 2160), (2560, 1600), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900),
        (1440, 900), (1366, 768), (1280, 1024), (1280, 800), (1280, 720), (1024, 768), (800, 600),
    };
}
