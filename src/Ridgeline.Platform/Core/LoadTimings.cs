using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ridgeline.Platform;

/// <summary>
/// Where the time of a scene load goes: named sections timed with a stopwatch, summed by name and kept
/// in the order they were first met, nested as they ran. Off by default (a section then costs one
/// branch); development builds and the benchmark time a load between <see cref="Begin"/> and
/// <see cref="End"/> and print it.
/// </summary>
public static class LoadTimings
{
    public readonly struct Entry
    {
        public readonly string Name;
        public readonly int Depth;
        public readonly double Milliseconds;
        public readonly int Count;
        /// <summary>Bytes the section allocated on its thread (what a load allocates it mostly keeps).</summary>
        public readonly long Allocated;
        public Entry(string name, int depth, double ms, int count, long allocated) { Name = name; Depth = depth; Milliseconds = ms; Count = count; Allocated = allocated; }
    }

    private static readonly object Gate = new();
    private static readonly List<(string name, int depth)> Order = new();
    private static readonly Dictionary<(string name, int depth), (long ticks, int count, long bytes)> Sums = new();
    [ThreadStatic] private static int _depth;

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public static bool Active { get; private set; }

    /// <summary>Forgets the sections timed so far and times the ones that follow.</summary>
    public static void Begin()
    {
        Reset();
        _depth = 0;
        Active = true;
    }

    public static void End() => Active = false;

    /// <summary>Times the section until the returned scope is disposed.</summary>
    public static Scope Measure(string name) => Active ? new Scope(name, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread(), _depth++) : default;

    public readonly struct Scope : IDisposable
    {
        private readonly string? _name;
        private readonly long _start, _bytes;
        private readonly int _depth;
        internal Scope(string name, long start, long bytes, int depth) { _name = name; _start = start; _bytes = bytes; _depth = depth; }

        public void Dispose()
        {
            if (_name is null) return;
            long ticks = Stopwatch.GetTimestamp() - _start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
            LoadTimings._depth = _depth;
            // the same name at another nesting is another section (the physics catching up inside the bake and in the first frame)
            var key = (_name, _depth);
            lock (Gate)
            {
                if (Sums.TryGetValue(key, out var s)) Sums[key] = (s.ticks + ticks, s.count + 1, s.bytes + bytes);
                else { Order.Add(key); Sums[key] = (ticks, 1, bytes); }
            }
        }
    }

    public static T Time<T>(string name, Func<T> f) { using (Measure(name)) return f(); }

    public static void Reset()
    {
        lock (Gate) { Order.Clear(); Sums.Clear(); }
    }

    /// <summary>The sections since the last reset, in the order they were first met.</summary>
    public static List<Entry> Entries()
    {
        var r = new List<Entry>();
        lock (Gate)
        {
            // a section is listed once its scope ends, so the inner ones come first: put each after its parent
            var started = new List<(string name, int depth, long ticks, int count, long bytes)>();
            foreach (var k in Order) { var s = Sums[k]; started.Add((k.name, k.depth, s.ticks, s.count, s.bytes)); }
            Place(started, 0, started.Count, 0, r);
        }
        return r;
    }

    // the order of completion lists children before their parent; walk it back into first-started order
    private static void Place(List<(string name, int depth, long ticks, int count, long bytes)> done, int from, int to, int depth, List<Entry> into)
    {
        int childStart = from;
        for (int i = from; i < to; i++)
        {
            if (done[i].depth != depth) continue;
            var e = done[i];
            into.Add(new Entry(e.name, e.depth, e.ticks * 1000.0 / Stopwatch.Frequency, e.count, e.bytes));
            Place(done, childStart, i, depth + 1, into);
            childStart = i + 1;
        }
    }

    /// <summary>One line per section, indented by nesting: "  name 12.3 ms, 4.5 MB (x4)".</summary>
    public static string Format(string indent = "  ")
    {
        var sb = new StringBuilder();
        foreach (var e in Entries())
        {
            sb.Append(indent).Append(' ', 2 * e.Depth).Append(e.Name).Append(' ')
              .Append(e.Milliseconds.ToString("0.0", CultureInfo.InvariantCulture)).Append(" ms, ")
              .Append((e.Allocated / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture)).Append(" MB");
            if (e.Count > 1) sb.Append(" (x").Append(e.Count.ToString(CultureInfo.InvariantCulture)).Append(')');
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
