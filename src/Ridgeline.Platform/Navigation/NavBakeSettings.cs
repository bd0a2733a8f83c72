using System;

namespace Ridgeline.Platform;

/// <summary>How a walkable grid is baked: its resolution and the body of the agents that walk it.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Side of one grid cell in world units.</summary>
    public float cellSize = 0.5f;
    /// <summary>Clearance kept from obstacles and from ledges.</summary>
    public float agentRadius = 0.4f;
    /// <summary>Headroom an agent needs above the ground.</summary>
    public float agentHeight = 1.8f;
    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Highest ledge an agent steps up or down without a slope.</summary>
    public float stepHeight = 0.4f;
    /// <summary>Layers whose colliders are ground.</summary>
    public int walkableMask = ~0;
    /// <summary>Layers whose colliders block the way (above the step height over the ground).</summary>
    public int obstacleMask = ~0;
    /// <summary>Colliders with this tag block whatever their layer, and are never ground. Empty: no tag rule.</summary>
    public string obstacleTag = "";

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();

    /// <summary>A copy with every value in range; each value that had to change is reported.</summary>
    internal NavBakeSettings Validated(Action<string> report)
    {
        var s = Clone();
        if (!(s.cellSize >= 0.05f && s.cellSize <= 10f))
        {
            report($"NavMesh.Bake: cell size {cellSize} is out of range (0.05 to 10), using 0.5");
            s.cellSize = 0.5f;
        }
        if (!(s.agentRadius >= 0f && s.agentRadius < 100f))
        {
            report($"NavMesh.Bake: agent radius {agentRadius} is out of range, using 0.4");
            s.agentRadius = 0.4f;
        }
        if (!(s.agentHeight > 0f && s.agentHeight < 100f))
        {
            report($"NavMesh.Bake: agent height {agentHeight} is out of range, using 1.8");
            s.agentHeight = 1.8f;
        }
        if (!(s.maxSlope >= 0f && s.maxSlope <= 89f))
        {
            report($"NavMesh.Bake: max slope {maxSlope} is out of range (0 to 89 degrees), using 45");
            s.maxSlope = 45f;
        }
        if (!(s.stepHeight >= 0f && s.stepHeight < s.agentHeight))
        {
            report($"NavMesh.Bake: step height {stepHeight} must be at least 0 and below the agent height, using 0.4");
            s.stepHeight = MathF.Min(0.4f, s.agentHeight * 0.5f);
        }
        s.obstacleTag ??= "";
        return s;
    }
}
