using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches its goal.</summary>
    PathComplete,
    /// <summary>No way was found (or none was asked for yet).</summary>
    PathInvalid,
}

/// <summary>A way over the walkable grid as a list of corners, start first. Reuse one per caller.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> _corners = new(16);

    public IReadOnlyList<Vector3> corners => _corners;
    public int cornerCount => _corners.Count;
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Copies up to results.Length corners; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, _corners.Count);
        for (int i = 0; i < n; i++) results[i] = _corners[i];
        return n;
    }

    public void ClearCorners()
    {
        _corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length of the way, corner to corner.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }
}

/// <summary>A point found on the walkable grid.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public bool hit;
}

/// <summary>
/// The walkable grid of the current world: bake it when a scene is built, then ask it for paths and
/// points. Agents (<see cref="NavMeshAgent"/>) use the same grid.
/// </summary>
public static partial class NavMesh
{
    private static NavigationSystem System => World.Current.GetSystem<NavigationSystem>();

    /// <summary>The grid in use, or null before a bake.</summary>
    public static NavMeshData? data => System.data;

    /// <summary>
    /// Bakes <paramref name="area"/> from <paramref name="geometry"/> and makes it the world's grid.
    /// Returns null (and logs why, keeping the grid in use) when the area cannot be baked.
    /// </summary>
    public static NavMeshData? Bake(Bounds area, NavBakeSettings settings, INavGeometry geometry)
    {
        var sys = System;
        if (geometry is null)
        {
            Debug.LogError("NavMesh.Bake: no geometry to bake from; nothing was baked");
            return null;
        }
        NavMeshData? baked;
        try { baked = NavMeshData.Bake(area, settings ?? new NavBakeSettings(), geometry, Debug.LogWarning); }
        catch (Exception e)
        {
            if (e is AggregateException many && many.InnerExceptions.Count > 0) e = many.InnerExceptions[0];   // from a parallel pass
            Debug.LogError($"NavMesh.Bake: the geometry failed ({e.GetType().Name}: {e.Message}); the grid in use is kept");
            return null;
        }
        if (baked is null) return null;
        sys.SetData(baked);
        return baked;
    }

    /// <summary>
    /// Like <see cref="Bake(Bounds, NavBakeSettings, INavGeometry)"/> for a place whose geometry follows
    /// from a content (see <see cref="BuildCache.KeyOf"/>): the grid baked for the same content, area
    /// and settings is used again, from this run or kept in the data folder's "cache" by an earlier one.
    /// </summary>
    public static NavMeshData? BakeCached(Bounds area, NavBakeSettings settings, string contentKey)
    {
        var s = settings ?? new NavBakeSettings();
        var key = BuildCache.KeyOf("nav", string.Join("|", contentKey, NavMeshData.FileVersion, area.min, area.max,
            s.cellSize, s.agentRadius, s.agentHeight, s.maxSlope, s.stepHeight, s.walkableMask, s.obstacleMask, s.obstacleTag));
        var world = World.Current;
        string? file = null;
        try { file = global::System.IO.Path.Combine(world.DataDir, "cache", key + ".nav"); }
        catch (ArgumentException) { }
        var bytes = BuildCache.GetOrBuild(key, () => ReadKept(file) ?? Array.Empty<byte>());
        if (bytes.Length > 0 && NavMeshData.FromBytes(bytes, s) is { } kept)
        {
            System.SetData(kept);
            return kept;
        }
        var baked = Bake(area, s);
        if (baked is null) return null;
        bytes = baked.ToBytes();
        BuildCache.Replace(key, bytes);
        Keep(file, bytes);
        return baked;
    }

    private static byte[]? ReadKept(string? file)
    {
        if (file is null) return null;
        try { return global::System.IO.File.Exists(file) ? global::System.IO.File.ReadAllBytes(file) : null; }
        catch (Exception e) when (e is global::System.IO.IOException or UnauthorizedAccessException) { return null; }
    }

    private static void Keep(string? file, byte[] bytes)
    {
        if (file is null) return;
        try
        {
            global::System.IO.Directory.CreateDirectory(global::System.IO.Path.GetDirectoryName(file)!);
            var temp = file + ".tmp";
            global::System.IO.File.WriteAllBytes(temp, bytes);
            global::System.IO.File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is global::System.IO.IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"NavMesh: the baked grid could not be kept in {file} ({e.Message}); it is baked again next time");
        }
    }

    /// <summary>Drops the world's grid; agents lose their paths.</summary>
    public static void Clear() => System.SetData(null);

    /// <summary>The way from <paramref name="from"/> to <paramref name="to"/>, or false when there is none.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => System.CalculatePath(from, to, path);

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
        => System.SamplePosition(sourcePosition, out hit, maxDistance);

    /// <summary>
    /// Walks the ground in a straight line from source to target. True when an edge of the walkable
    /// area stops it: <paramref name="hit"/> is then where. False when the whole line is walkable.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit)
        => System.Raycast(sourcePosition, targetPosition, out hit);
}
