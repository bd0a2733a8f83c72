using System;
using System.IO;
using Raylib_cs;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>
/// The desktop window: opening it as the display settings ask (windowed, borderless or exclusive full
/// screen, on the chosen monitor, with vertical sync and a frame cap), resizing, full screen, and
/// saving what it shows. A setting the machine refuses falls back to one that works, with one log line.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private int _windowedWidth, _windowedHeight;
    private WindowMode _mode = WindowMode.Windowed;
    private WindowMode _fullscreenKind = WindowMode.Fullscreen;
    public bool IsReady { get; }
    /// <summary>The graphics driver draws with the processor (no graphics card).</summary>
    public bool IsSoftwareRenderer { get; }
    public string RendererName { get; } = "";
    public WindowMode Mode => _mode;
    public int Monitor { get; private set; }

    public GameWindow(int width, int height, bool fullscreen)
        : this(width, height, new DisplaySettings { Mode = fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed })
    {
    }

    public GameWindow(int width, int height, DisplaySettings settings)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Ridgeline Sniper");
        IsReady = Raylib.IsWindowReady();
        if (!IsReady) return;
        Raylib.SetExitKey(KeyboardKey.Null);  // Esc belongs to the game
        _windowedWidth = width;
        _windowedHeight = height;
        if (GlExtras.Load())
        {
            RendererName = GlExtras.RendererName();
            IsSoftwareRenderer = GlExtras.IsSoftwareRendererName(RendererName);
        }
        Apply(settings);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => Raylib.IsWindowFullscreen() || _mode == WindowMode.Borderless;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool ScreenshotKeyPressed { get; private set; }

    /// <summary>Puts the settings into effect: monitor, window mode and size, vertical sync, frame cap.</summary>
    public void Apply(DisplaySettings s)
    {
        int monitors = Raylib.GetMonitorCount();
        int monitor = s.Monitor;
        if (monitor >= monitors)
        {
            Debug.LogWarning($"Monitor {monitor + 1} is not connected ({monitors} found); using the first");
            monitor = 0;
        }
        if (monitor != Raylib.GetCurrentMonitor() && monitors > 1) Raylib.SetWindowMonitor(monitor);
        Monitor = monitor;

        if (s.Mode == WindowMode.Windowed && s.Width > 0 && s.Height > 0) { _windowedWidth = s.Width; _windowedHeight = s.Height; }
        if (s.Mode != WindowMode.Windowed) _fullscreenKind = s.Mode;
        SetMode(s.Mode, s.Width, s.Height);

        if (s.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(s.FrameCap);
        Application.targetFrameRate = s.FrameCap > 0 ? s.FrameCap : -1;
    }

    private void SetMode(WindowMode mode, int width, int height)
    {
        if (mode == _mode && mode != WindowMode.Windowed) return;
        LeaveFullscreen();
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        switch (mode)
        {
            case WindowMode.Windowed:
                if (Raylib.GetScreenWidth() != _windowedWidth || Raylib.GetScreenHeight() != _windowedHeight)
                    Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
                _mode = WindowMode.Windowed;
                break;
            case WindowMode.Borderless:
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
                Raylib.ToggleBorderlessWindowed();
                _mode = WindowMode.Borderless;
                break;
            case WindowMode.Fullscreen:
            {
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
                int w = width > 0 ? width : mw, h = height > 0 ? height : mh;
                if (mw > 0 && mh > 0 && (w > mw || h > mh))
                {
                    Debug.LogWarning($"Full screen at {w}x{h} is larger than the monitor ({mw}x{mh}); using {mw}x{mh}");
                    w = mw; h = mh;
                }
                Raylib.SetWindowSize(w, h);
                Raylib.ToggleFullscreen();
                if (!Raylib.IsWindowFullscreen())
                {
                    Debug.LogWarning($"Full screen at {w}x{h} was refused by the display; staying in a window");
                    Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
                    _mode = WindowMode.Windowed;
                }
                else _mode = WindowMode.Fullscreen;
                break;
            }
        }
    }

    private void LeaveFullscreen()
    {
        if (_mode == WindowMode.Fullscreen && Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
        else if (_mode == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        _mode = WindowMode.Windowed;
    }

    /// <summary>Window keys that work in every scene: F11 / Alt+Enter and F12.</summary>
    public void PollShortcuts()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        ScreenshotKeyPressed = Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    /// <summary>Between the window and the full-screen kind last chosen (exclusive unless borderless was picked).</summary>
    private void ToggleFullscreen()
    {
        if (_mode == WindowMode.Windowed) SetMode(_fullscreenKind, 0, 0);
        else SetMode(WindowMode.Windowed, 0, 0);
    }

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
