/*
 * Opens two nested brackets inside one profiled frame, with End naming each bracket as it closes,
 * innermost first, then reads the rows back to check that bytes and ticks are exclusive to the
 * bracket that spent them.
 */
using System;
using System.Threading;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class AllocationProfileTests
{
    [Fact]
    public void A_bracket_books_its_own_bytes_and_time_and_leaves_the_nested_ones_theirs()
    {
        var p = new AllocationProfile();
        p.BeginFrame();
        p.Begin();                       // outer: allocates a little itself
        var kept = new byte[1000];
        p.Begin();                       // inner: allocates more and takes its time
        var more = new byte[20000];
        Thread.Sleep(100);
        p.End("inner", "");
        p.End("outer", "");
        p.EndFrame();
        GC.KeepAlive(kept);
        GC.KeepAlive(more);

        var rows = p.Rows();
        var inner = rows.Find(r => r.Label == "inner")!;
        var outer = rows.Find(r => r.Label == "outer")!;
        // The margins leave room for object headers and small extras. Had the outer bracket
        // included the nested array, it would show over 21000 bytes.
        Assert.InRange(inner.Bytes, 20000, 21000);
        Assert.InRange(outer.Bytes, 1000, 1500);
        double innerMs = inner.Ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        Assert.True(innerMs >= 99, $"inner {innerMs} ms");
        Assert.True(outer.Ticks < inner.Ticks, "the outer bracket is not booked the inner one's sleep");
        Assert.Contains("time by source over 1 frames", p.Report());
    }
}
