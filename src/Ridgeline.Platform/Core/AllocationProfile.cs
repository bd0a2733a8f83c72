using System;
using System.Collections.Generic;
using System.Text;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Ridgeline.Platform;

/// <summary>
/// Who allocates on the main thread: when a world has one (<see cref="World.Allocations"/>), each
/// hook of each behaviour type, each world system, the delayed calls, the routines and each template's
/// build are bracketed with the thread's allocation counter. A bracket counts its own bytes only (what
/// a nested bracket allocated goes to that one), so the rows add up to the frames' total. For
/// diagnostics: it costs two counter reads per bracket, nothing is allocated once a row exists.
/// Each bracket also books its own time (what nested brackets took goes to them), which gives the
/// frame's split by system and behaviour.
/// </summary>
public sealed class AllocationProfile
{
    private struct Open
    {
        public long Start;
        public long Nested;
        public long StartTicks;
        public long NestedTicks;
    }

    public sealed class Row
    {
        public string Label = "";
        public long Bytes;
        public long Calls;
        /// <summary>The most one call allocated: a steady cost shows it near the mean, a one-off far above.</summary>
        public long Max;
        /// <summary>Stopwatch ticks spent in the bracket itself.</summary>
        public long Ticks;
    }

    private readonly Open[] _open = new Open[64];
    private int _depth;
    private readonly Dictionary<(object owner, string kind), Row> _rows = new();
    private long _frameStart;
    /// <summary>Single calls that allocated more than <see cref="SpikeBytes"/>: (frame of the stretch, row, bytes).</summary>
    private readonly List<(int frame, Row row, long bytes)> _spikes = new(64);
    public const long SpikeBytes = 4096;
    public int Frames { get; private set; }
    public long FrameBytes { get; private set; }

    public void Begin()
    {
        if (_depth < _open.Length) _open[_depth] = new Open { Start = GC.GetAllocatedBytesForCurrentThread(), StartTicks = Stopwatch.GetTimestamp() };
        _depth++;
    }

    /// <summary>Closes the innermost bracket and books its own bytes to (owner, kind).</summary>
    public void End(object owner, string kind)
    {
        long nowTicks = Stopwatch.GetTimestamp();
        long now = GC.GetAllocatedBytesForCurrentThread();
        _depth--;
        if (_depth < 0) { _depth = 0; return; }
        if (_depth >= _open.Length) return;
        long total = now - _open[_depth].Start;
        long own = total - _open[_depth].Nested;
        if (!_rows.TryGetValue((owner, kind), out var row))
        {
            row = new Row { Label = kind.Length == 0 ? LabelOf(owner) : LabelOf(owner) + "." + kind };
            _rows[(owner, kind)] = row;
        }
        row.Bytes += own;
        long ticks = nowTicks - _open[_depth].StartTicks;
        row.Ticks += ticks - _open[_depth].NestedTicks;
        row.Calls++;
        if (own > row.Max) row.Max = own;
        if (own > SpikeBytes && _spikes.Count < _spikes.Capacity) _spikes.Add((Frames, row, own));
        // what booking the row cost is not the caller's
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (_depth > 0)
        {
            _open[_depth - 1].Nested += total + (after - now);
            _open[_depth - 1].NestedTicks += Stopwatch.GetTimestamp() - _open[_depth].StartTicks;
        }
    }

    public void BeginFrame() => _frameStart = GC.GetAllocatedBytesForCurrentThread();

    public void EndFrame()
    {
        FrameBytes += GC.GetAllocatedBytesForCurrentThread() - _frameStart;
        Frames++;
    }

    /// <summary>Forgets everything counted so far (the measured stretch starts now).</summary>
    public void Reset()
    {
        foreach (var r in _rows.Values) { r.Bytes = 0; r.Calls = 0; r.Max = 0; r.Ticks = 0; }
        Frames = 0;
        FrameBytes = 0;
        _spikes.Clear();
    }

    public List<Row> Rows()
    {
        var list = new List<Row>(_rows.Values);
        list.RemoveAll(static r => r.Bytes == 0);
        list.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }

    /// <summary>The rows by bytes a frame, largest first, and what no bracket covered.</summary>
    public string Report(int top = 30)
    {
        var sb = new StringBuilder();
        int frames = Math.Max(1, Frames);
        long booked = 0;
        var rows = Rows();
        foreach (var r in rows) booked += r.Bytes;
        sb.Append("allocations by source over ").Append(Frames).Append(" frames (bytes a frame, calls a frame, most in one call):\n");
        for (int i = 0; i < rows.Count && i < top; i++)
        {
            var r = rows[i];
            sb.Append(FormattableString.Invariant($"  {r.Bytes / (double)frames,9:F1} B  {r.Calls / (double)frames,7:F2} {r.Max,7}  {r.Label}\n"));
        }
        if (Frames > 0)
            sb.Append(FormattableString.Invariant($"  {(FrameBytes - booked) / (double)frames,9:F1} B                   outside every bracket\n"));
        if (_spikes.Count > 0) sb.Append("single calls over ").Append(SpikeBytes).Append(" B (frame of the stretch, bytes, source):\n");
        foreach (var (frame, row, bytes) in _spikes)
            sb.Append(FormattableString.Invariant($"  {frame,5} {bytes,9}  {row.Label}\n"));
        var timed = new List<Row>(_rows.Values);
        timed.RemoveAll(static r => r.Ticks <= 0);
        timed.Sort(static (a, b) => b.Ticks.CompareTo(a.Ticks));
        sb.Append("time by source over ").Append(Frames).Append(" frames (ms a frame, calls a frame):\n");
        for (int i = 0; i < timed.Count && i < top; i++)
        {
            var r = timed[i];
            sb.Append(FormattableString.Invariant($"  {r.Ticks * 1000.0 / Stopwatch.Frequency / frames,9:F4} ms {r.Calls / (double)frames,7:F2}  {r.Label}\n"));
        }
        return sb.ToString();
    }

    private static string LabelOf(object owner) => owner switch
    {
        Type t => t.Name,
        Template t => "template " + t.name,
        string s => s,
        _ => owner.GetType().Name,
    };
}
