using System;
using System.IO;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>
/// The desktop window: opening where it was last time and as the display settings ask (windowed,
/// borderless or exclusive full screen, on the chosen monitor, with vertical sync and a frame cap),
/// resizing, full screen, focus, and saving what it shows. A setting the machine refuses falls back to
/// one that works, with one log line. What the window and sound libraries have to say goes to the
/// game's log file, not the terminal.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    private int _windowedWidth, _windowedHeight;
    private int _windowedX, _windowedY;
    private bool _knowPosition;
    private WindowMode _mode = WindowMode.Windowed;
    private WindowMode _fullscreenKind = WindowMode.Fullscreen;
    private int _fullscreenWidth, _fullscreenHeight;
    public bool IsReady { get; }
    /// <summary>The graphics driver draws with the processor (no graphics card).</summary>
    public bool IsSoftwareRenderer { get; }
    public string RendererName { get; } = "";
    public WindowMode Mode => _mode;

    public GameWindow(int width, int height, bool fullscreen) : this(new WindowPlacement { Width = width, Height = height, Fullscreen = fullscreen }) { }

    public GameWindow(WindowPlacement placement)
        : this(placement, new DisplaySettings { Mode = placement.Fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed }) { }

    /// <summary>Opens the window at its remembered placement, then puts the display settings into effect.</summary>
    public GameWindow(WindowPlacement placement, DisplaySettings settings)
    {
        QuietLibraries();
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(placement.Width, placement.Height, "Ridgeline Sniper");
        IsReady = Raylib.IsWindowReady();
        if (!IsReady) return;
        Raylib.SetExitKey(KeyboardKey.Null);  // Esc belongs to the game
        if (GlExtras.Load())
        {
            RendererName = GlExtras.RendererName();
            IsSoftwareRenderer = GlExtras.IsSoftwareRendererName(RendererName);
        }
        _windowedWidth = placement.Width;
        _windowedHeight = placement.Height;
        int monitors = Raylib.GetMonitorCount();
        Span<(int, int, int, int)> screens = stackalloc (int, int, int, int)[Math.Clamp(monitors, 0, 8)];
        for (int i = 0; i < screens.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens[i] = ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        placement.KeepOnScreen(screens);
        if (placement.X is { } x && placement.Y is { } y) Raylib.SetWindowPosition(x, y);
        RememberPosition();
        Apply(settings);
    }

    /// <summary>
    /// Puts the settings into effect: the monitor, the window mode (the full-screen resolution in
    /// exclusive full screen), vertical sync and the frame cap.
    /// </summary>
    public void Apply(DisplaySettings s)
    {
        int monitors = Raylib.GetMonitorCount();
        int monitor = s.Monitor;
        if (monitor >= monitors)
        {
            Debug.LogWarning($"Monitor {monitor + 1} is not connected ({monitors} found); using the first");
            monitor = 0;
        }
        if (monitors > 1 && monitor != Raylib.GetCurrentMonitor()) Raylib.SetWindowMonitor(monitor);
        if (s.Mode != WindowMode.Windowed) _fullscreenKind = s.Mode;
        _fullscreenWidth = s.Width;
        _fullscreenHeight = s.Height;
        SetMode(s.Mode);

        int current = Raylib.GetCurrentMonitor();
        Screen.monitorCount = Math.Max(1, monitors);
        Screen.monitorWidth = Raylib.GetMonitorWidth(current);
        Screen.monitorHeight = Raylib.GetMonitorHeight(current);

        if (s.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(s.FrameCap);
        Application.targetFrameRate = s.FrameCap > 0 ? s.FrameCap : -1;
    }

    private void SetMode(WindowMode mode)
    {
        if (mode == _mode) return;
        LeaveFullscreen();
        if (mode == WindowMode.Windowed) return;
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();
        RememberPosition();
        if (mode == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
            _mode = WindowMode.Borderless;
            return;
        }
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = _fullscreenWidth > 0 ? _fullscreenWidth : mw, h = _fullscreenHeight > 0 ? _fullscreenHeight : mh;
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            Debug.LogWarning($"Full screen at {w}x{h} is larger than the monitor ({mw}x{mh}); using {mw}x{mh}");
            w = mw; h = mh;
        }
        Raylib.SetWindowSize(w, h);
        Raylib.ToggleFullscreen();
        if (Raylib.IsWindowFullscreen())
        {
            _mode = WindowMode.Fullscreen;
            return;
        }
        Debug.LogWarning($"Full screen at {w}x{h} was refused by the display; staying in a window");
        Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        if (_knowPosition) Raylib.SetWindowPosition(_windowedX, _windowedY);
    }

    private void LeaveFullscreen()
    {
        if (_mode == WindowMode.Fullscreen && Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            if (_knowPosition) Raylib.SetWindowPosition(_windowedX, _windowedY);
        }
        else if (_mode == WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        _mode = WindowMode.Windowed;
    }

    /// <summary>The window's placement to remember: its windowed size and position, and whether it is full screen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (_mode == WindowMode.Windowed)
            {
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
                RememberPosition();
            }
            return new WindowPlacement
            {
                Width = _windowedWidth, Height = _windowedHeight, Fullscreen = _mode != WindowMode.Windowed,
                X = _knowPosition ? _windowedX : null, Y = _knowPosition ? _windowedY : null,
            };
        }
    }

    private void RememberPosition()
    {
        var at = Raylib.GetWindowPosition();
        _windowedX = (int)at.X;
        _windowedY = (int)at.Y;
        _knowPosition = true;
    }

    /// <summary>The window has the keyboard focus.</summary>
    public bool IsFocused => Raylib.IsWindowFocused();

    // ---- the libraries' messages go to the log file ----

    private static void QuietLibraries()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTraceLog);
        QuietAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var type = level >= (int)TraceLogLevel.Error ? LogType.Error : level == (int)TraceLogLevel.Warning ? LogType.Warning : LogType.Log;
            Debug.LogQuiet(type, "raylib: " + message);
        }
        catch (Exception) { /* a message that cannot be read is not worth a crash */ }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        try
        {
            Debug.LogQuiet(LogType.Log, $"sound device (ALSA): {new string(function)}: {new string(format)}");
        }
        catch (Exception) { }
    }

    /// <summary>The Linux sound library prints its complaints (no sound card, say) straight to the
    /// terminal; its error handler sends them to the log instead.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnAlsaError);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => _mode != WindowMode.Windowed;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool ScreenshotKeyPressed { get; private set; }

    /// <summary>Window keys that work in every scene: F11 / Alt+Enter and F12.</summary>
    public void PollShortcuts()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        ScreenshotKeyPressed = Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    /// <summary>Between the window and the full-screen kind last chosen (exclusive unless borderless was picked).</summary>
    private void ToggleFullscreen() => SetMode(_mode == WindowMode.Windowed ? _fullscreenKind : WindowMode.Windowed);

    public void BeginFrame() => Raylib.BeginDrawing();

    public void EndFrame() => Raylib.EndDrawing();

    /// <summary>Saves the frame drawn so far as a PNG (call before EndFrame).</summary>
    public void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Debug.Log($"Screenshot saved to {full}");
            else Debug.LogError($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError($"Screenshot could not be written to {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (IsReady) Raylib.CloseWindow();
    }
}
