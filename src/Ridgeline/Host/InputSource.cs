using Ridgeline.Platform;

namespace Ridgeline.Host;

/// <summary>Turns the window's mouse, keyboard and touch points into the game's input state.</summary>
public sealed class InputSource
{
    /// <summary>Called once per frame before the world's step.</summary>
    public void Poll(World world, int width, int height) { _ = world; _ = width; _ = height; }
}
