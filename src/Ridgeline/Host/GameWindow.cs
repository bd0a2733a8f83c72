using System;
using System.IO;
using Raylib_cs;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>The desktop window: opening, resizing, full screen, and saving what it shows.</summary>
public sealed class GameWindow : IDisposable
{
    private int _windowedWidth, _windowedHeight;
    public bool IsReady { get; }

    public GameWindow(int width, int height, bool fullscreen)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Ridgeline Sniper");
        IsReady = Raylib.IsWindowReady();
        if (!IsReady) return;
        Raylib.SetExitKey(KeyboardKey.Null);  // Esc belongs to the game
        _windowedWidth = width;
        _windowedHeight = height;
        if (fullscreen) ToggleFullscreen();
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
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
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
