/*
 * Keeps a list of objects per tag, in the order they were added, so a lookup reads one list. The
 * lists may hold inactive or destroyed objects, which the finding and counting methods skip. The
 * index does not watch tags: its owner must call Add, Remove or Move, passing the tag the object
 * is filed under.
 */
using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>Objects by tag, kept up to date as tags change, so finding by tag never scans the world.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        list.Add(go);
    }

    public void Remove(GameObject go, string tag)
    {
        // Searches the list from the front and shifts later entries down, so their order holds; an
        // emptied list stays for reuse.
        if (_byTag.TryGetValue(tag, out var list)) list.Remove(go);
    }

    public void Move(GameObject go, string from, string to)
    {
        Remove(go, from);
        Add(go, to);
    }

    public GameObject? FindFirstActive(string tag)
    {
        if (tag is null || !_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g._activeInHierarchy && !g._destroyed) return g;
        }
        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it.
    /// </summary>
    public void FindAllActive(string tag, List<GameObject> into)
    {
        if (tag is null || !_byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g._activeInHierarchy && !g._destroyed) into.Add(g);
        }
    }

    public int CountActive(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var g in list) if (g._activeInHierarchy && !g._destroyed) n++;
        return n;
    }

    public void Clear() => _byTag.Clear();

    /// <summary>Room in every tag's list for half as many again as it holds (see World.MakeRoom).</summary>
    public void MakeRoom()
    {
        // A list of 40 gets room for 40 + 20 + 16 = 76; an empty one gets 16.
        foreach (var list in _byTag.Values) list.EnsureCapacity(list.Count + list.Count / 2 + 16);
    }
}
