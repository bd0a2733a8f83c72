using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>A marker sphere for laying out a scene; it does nothing in play.</summary>
public class draw_gizmos : Behaviour
{
    public Color color = Color.white;
    public float radius = 0.4f;
}
