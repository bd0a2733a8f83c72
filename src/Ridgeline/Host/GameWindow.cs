using System;
using System.IO;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>
/// The desktop window: opening where it was last time, resizing, full screen, focus, and saving what it
/// shows. What the window and sound libraries have to say goes to the game's log file, not the terminal.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    private int _windowedWidth, _windowedHeight;
    private int _windowedX, _windowedY;
    private bool _knowPosition;
    public bool IsReady { get; }

    public GameWindow(int width, int height, bool fullscreen) : this(new WindowPlacement { Width = width, Height = height, Fullscreen = fullscreen }) { }

    public GameWindow(WindowPlacement placement)
    {
        QuietLibraries();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(placement.Width, placement.Height, "Ridgeline Sniper");
        IsReady = Raylib.IsWindowReady();
        if (!IsReady) return;
        Raylib.SetExitKey(KeyboardKey.Null);  // Esc belongs to the game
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
        if (placement.Fullscreen) ToggleFullscreen();
    }

    /// <summary>The window's placement to remember: its windowed size and position, and whether it is full screen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (!Raylib.IsWindowFullscreen())
            {
                _windowedWidth = Raylib.GetScreenWidth();
                _windowedHeight = Raylib.GetScreenHeight();
                RememberPosition();
            }
            return new WindowPlacement
            {
                Width = _windowedWidth, Height = _windowedHeight, Fullscreen = Raylib.IsWindowFullscreen(),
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
    public bool IsFullscreen => Raylib.IsWindowFullscreen();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool ScreenshotKeyPressed { get; private set; }

    /// <summary>Window keys that work in every scene: F11 / Alt+Enter and F12.</summary>
    public void PollShortcuts()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        ScreenshotKeyPressed = Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            RememberPosition();
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            if (_knowPosition) Raylib.SetWindowPosition(_windowedX, _windowedY);
        }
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
