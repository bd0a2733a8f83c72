namespace Ridgeline.Platform;

/// <summary>The cells a bake is about to sample: where they start, how big they are, how many.</summary>
public readonly struct NavGridLayout
{
    public readonly float originX, originZ, cellSize;
    public readonly int width, depth;
    /// <summary>Vertical extent of the baked area: ground is looked for from maxY down to minY.</summary>
    public readonly float minY, maxY;

    public NavGridLayout(float originX, float originZ, float cellSize, int width, int depth, float minY, float maxY)
    {
        this.originX = originX;
        this.originZ = originZ;
        this.cellSize = cellSize;
        this.width = width;
        this.depth = depth;
        this.minY = minY;
        this.maxY = maxY;
    }

    public float CellCenterX(int cx) => originX + (cx + 0.5f) * cellSize;
    public float CellCenterZ(int cz) => originZ + (cz + 0.5f) * cellSize;

    /// <summary>Index (z * width + x) of the cell under (x, z); -1 outside.</summary>
    public int IndexOf(float x, float z)
    {
        int cx = (int)System.MathF.Floor((x - originX) / cellSize);
        int cz = (int)System.MathF.Floor((z - originZ) / cellSize);
        return cx < 0 || cz < 0 || cx >= width || cz >= depth ? -1 : cz * width + cx;
    }
}

/// <summary>
/// What the navigation bake asks of the world: where the ground is and what stands on it. The default
/// source reads the physics colliders; tests and tools give their own.
/// </summary>
public interface INavGeometry
{
    /// <summary>
    /// Called once before a bake samples the cells of <paramref name="grid"/>, so a source can gather
    /// what it needs in bulk instead of one question per cell.
    /// </summary>
    void BeginBake(in NavGridLayout grid, NavBakeSettings settings) { }

    /// <summary>Called once the bake is done with its questions.</summary>
    void EndBake() { }

    /// <summary>
    /// The highest ground under (x, z) at or below <paramref name="maxY"/>: its height and its upward normal.
    /// False where there is no ground.
    /// </summary>
    bool SampleGround(float x, float z, float maxY, out float height, out Vector3 normal);

    /// <summary>
    /// True when an obstacle overlaps the upright capsule that stands on <paramref name="bottom"/>
    /// with the given radius and total height. The bake asks this only for cells it found ground in:
    /// bottom is then straight above that cell's centre.
    /// </summary>
    bool IsBlocked(Vector3 bottom, float radius, float height);

    /// <summary>
    /// Optional quick test of a whole box: true only when no obstacle overlaps it for certain. The bake
    /// uses it to skip the per-cell tests of empty stretches; false means "look closer".
    /// </summary>
    bool IsBoxClear(Vector3 center, Vector3 halfExtents) => false;

    /// <summary>True when the queries may run on several threads at once.</summary>
    bool SupportsParallelQueries => false;
}
