using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The positions of a route or hover container in hierarchy order: the container itself first (never a
/// target), then every object under it, depth first.
/// </summary>
public static class RoutePoints
{
    /// <summary>Fills <paramref name="into"/> with the container tagged <paramref name="tag"/> and its objects; false when there is none.</summary>
    public static bool Collect(string tag, List<Transform> into)
    {
        into.Clear();
        var container = GameObject.FindWithTag(tag);
        if (container is null) return false;
        Add(container.transform, into);
        return true;
    }

    private static void Add(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Add(t.GetChild(i), into);
    }

    /// <summary>The rotation that faces from <paramref name="from"/> to <paramref name="to"/>, or <paramref name="keep"/> when they meet.</summary>
    public static Quaternion Facing(Vector3 from, Vector3 to, Quaternion keep)
    {
        var d = to - from;
        return d.sqrMagnitude < 1e-8f ? keep : Quaternion.LookRotation(d);
    }
}
