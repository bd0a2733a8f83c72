using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// Things a scene builds that depend only on a data file's content (terrain meshes, the navigation
/// grid): built once per run for each content and handed out again while it is the same. The key of a
/// content is its name and a digest of its text, so a changed file gets new ones. Only the things
/// asked for last are kept (<see cref="MaxItems"/>, a few places' worth): a long session that visits
/// every place does not keep every place's ground.
/// </summary>
public static class BuildCache
{
    /// <summary>How many things are kept at most; the one asked for longest ago goes first.</summary>
    public const int MaxItems = 12;

    private static readonly object Gate = new();
    // one entry per key; a thread asking for a thing another thread is building waits for it
    private static readonly Dictionary<string, Lazy<object>> Items = new();
    // the keys, the one asked for last at the end
    private static readonly List<string> Recent = new();

    /// <summary>Things built since the start (or the last <see cref="Clear"/>), and things handed out again.</summary>
    public static int Builds { get; private set; }
    public static int Hits { get; private set; }

    /// <summary>
    /// The key of a content: its name and a 96-bit digest of its text (and of anything else it is built
    /// with). Two independent running hashes, each finished with a full mix, computed here rather than
    /// by the system's cryptography library, which would stay loaded (some megabytes) for this alone.
    /// </summary>
    public static string KeyOf(string name, string content)
    {
        ulong a = 14695981039346656037UL, b = 0x9E3779B97F4A7C15UL;
        foreach (char ch in content)
        {
            a = (a ^ ch) * 1099511628211UL;
            b = System.Numerics.BitOperations.RotateLeft(b ^ ch, 23) * 0xC2B2AE3D27D4EB4FUL;
        }
        a = Mix(a ^ (ulong)content.Length);
        b = Mix(b + a);
        return name + "-" + a.ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + (b >> 32).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// What was built under the key, or a new one from <paramref name="build"/> (which must not use the
    /// cache itself). While one thread builds it, another asking for it waits for that one instead of
    /// building it twice (a scene load after a warm-up started on a worker thread). A build that throws
    /// leaves nothing behind, so the next call tries again.
    /// </summary>
    public static T GetOrBuild<T>(string key, Func<T> build) where T : class
    {
        Lazy<object> entry;
        bool mine = false;
        lock (Gate)
        {
            if (!Items.TryGetValue(key, out entry!))
            {
                entry = new Lazy<object>(() => build(), System.Threading.LazyThreadSafetyMode.ExecutionAndPublication);
                Put(key, entry);
                mine = true;
            }
            else Touch(key);
        }
        object value;
        try { value = entry.Value; }
        catch
        {
            lock (Gate) { if (Items.TryGetValue(key, out var e) && ReferenceEquals(e, entry)) { Items.Remove(key); Recent.Remove(key); } }
            throw;
        }
        lock (Gate)
        {
            if (mine) Builds++; else Hits++;
        }
        if (value is T t) return t;
        // something of another type under the key: build this one and keep it instead
        var made = build();
        Replace(key, made);
        return made;
    }

    /// <summary>Puts a thing under the key in place of what was there.</summary>
    public static void Replace(string key, object item)
    {
        var entry = new Lazy<object>(item);
        lock (Gate) Put(key, entry);
    }

    private static void Put(string key, Lazy<object> entry)
    {
        Items[key] = entry;
        Touch(key);
        while (Recent.Count > MaxItems)
        {
            Items.Remove(Recent[0]);
            Recent.RemoveAt(0);
        }
    }

    private static void Touch(string key)
    {
        Recent.Remove(key);
        Recent.Add(key);
    }

    /// <summary>True when something is kept (or being built) under the key.</summary>
    public static bool Has(string key)
    {
        lock (Gate) return Items.ContainsKey(key);
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Items.Clear();
            Recent.Clear();
            Builds = 0;
            Hits = 0;
        }
    }
}
