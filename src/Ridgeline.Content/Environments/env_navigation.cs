using Ridgeline.Platform;

namespace Ridgeline.Content.Environments;

/// <summary>
/// The walkable grid of an environment, on its root: when the environment wakes (its whole tree built,
/// before the first soldiers are placed on it) it bakes the navigation mesh over <see cref="area"/>
/// from the physics colliders, so the soldiers' agents walk the streets and round the walls. Static
/// scenery counts; barrels and other bodies that physics moves are left out by the bake itself.
/// A place built from a layout file uses the grid baked for the same content again (this run's, or
/// one kept in the data folder). Development builds log how long the bake took.
/// </summary>
public sealed class env_navigation : Behaviour
{
    /// <summary>
    /// The playable ground to bake, in the environment's own space (it goes where the environment is
    /// placed): the soldiers' positions with room round them, valley floor to rooftops.
    /// </summary>
    public Bounds area;
    /// <summary>Grid and agent body; the soldiers' agents have a radius of 0.4.</summary>
    public NavBakeSettings settings = new() { cellSize = 0.5f, agentRadius = 0.4f, agentHeight = 1.8f, maxSlope = 40f, stepHeight = 0.4f };

    /// <summary>The layout content the environment was built from; when set, a grid baked for the same content is used again.</summary>
    public string cache_key = "";

    /// <summary>The grid this environment baked, or null when the bake failed.</summary>
    public NavMeshData? baked { get; private set; }

    protected override void Awake()
    {
        if (!(area.size.x > 0f && area.size.z > 0f))
        {
            Debug.LogError($"env_navigation on '{name}': the area to bake is empty; soldiers on agents will not move");
            return;
        }
        using var timed = LoadTimings.Measure("navigation");
        baked = cache_key.Length > 0 ? NavMesh.BakeCached(WorldArea(), settings, cache_key) : NavMesh.Bake(WorldArea(), settings);
        if (baked is null)
        {
            Debug.LogError($"env_navigation on '{name}': the navigation bake failed; soldiers on agents will not move");
            return;
        }
        if (baked.walkableCellCount == 0) Debug.LogWarning($"env_navigation on '{name}': the bake found no walkable ground in {WorldArea()}");
        if (Debug.isDebugBuild)
            Debug.Log($"env_navigation: baked {baked.width} x {baked.depth} cells ({baked.walkableCellCount} walkable, {baked.regionCount} regions) in {baked.bakeMilliseconds:0} ms");
    }

    /// <summary>The box round <see cref="area"/> where the environment stands.</summary>
    public Bounds WorldArea()
    {
        var t = transform;
        var min = area.min;
        var max = area.max;
        var r = new Bounds(t.TransformPoint(min), Vector3.zero);
        for (int i = 1; i < 8; i++)
            r.Encapsulate(t.TransformPoint(new Vector3((i & 1) != 0 ? max.x : min.x, (i & 2) != 0 ? max.y : min.y, (i & 4) != 0 ? max.z : min.z)));
        return r;
    }
}
