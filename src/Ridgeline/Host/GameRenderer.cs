using System;
using Raylib_cs;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>Draws a world's cameras, sky and interface into the window.</summary>
public sealed class GameRenderer : IDisposable
{
    public GameRenderer(string assetsDir) { _ = assetsDir; }

    public void Render(World world, int width, int height)
    {
        _ = world; _ = width; _ = height;
        Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 210, 255));
    }

    public void Dispose() { }
}
