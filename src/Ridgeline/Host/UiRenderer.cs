using System;
using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>Draws the world's interface canvases over the 3D picture.</summary>
public sealed class UiRenderer : IDisposable
{
    public UiRenderer(string assetsDir) { _ = assetsDir; }

    public void Draw(World world, int width, int height) { _ = world; _ = width; _ = height; }

    public void Dispose() { }
}
