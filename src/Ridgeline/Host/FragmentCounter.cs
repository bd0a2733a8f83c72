using System;
using Raylib_cs;

namespace Ridgeline.Host;

/// <summary>The parts of a frame whose written pixels are counted apart.</summary>
public enum FramePass { Opaque, Sky, Transparent, Effects, Stretch, Interface }

/// <summary>
/// Counts the pixels each pass of a frame writes (after the depth test), summed over the frame, with
/// the driver's occlusion queries. Reading a count waits for the drawing, so this is for measuring:
/// the benchmark turns it on when asked, and its frame times are not comparable then.
/// </summary>
public sealed unsafe class FragmentCounter : IDisposable
{
    public const int Passes = 6;
    private readonly uint[] _queries = new uint[Passes];
    private readonly long[] _frame = new long[Passes];
    private readonly long[] _total = new long[Passes];
    private int _open = -1;

    public bool Available { get; }
    /// <summary>Frames counted so far.</summary>
    public int Frames { get; private set; }

    public FragmentCounter()
    {
        Available = GlExtras.Load() && GlExtras.HasQueries;
        if (!Available) return;
        fixed (uint* q = _queries) GlExtras.GenQueries(Passes, q);
    }

    public void Begin(FramePass pass)
    {
        if (!Available) return;
        End();
        Rlgl.DrawRenderBatchActive();
        _open = (int)pass;
        GlExtras.BeginQuery(GlExtras.SamplesPassed, _queries[_open]);
    }

    public void End()
    {
        if (!Available || _open < 0) return;
        Rlgl.DrawRenderBatchActive();
        GlExtras.EndQuery(GlExtras.SamplesPassed);
        uint n = 0;
        GlExtras.GetQueryObjectuiv(_queries[_open], GlExtras.QueryResult, &n);
        _frame[_open] += n;
        _open = -1;
    }

    /// <summary>Adds the frame's counts to the totals and starts the next frame.</summary>
    public void EndFrame()
    {
        End();
        if (!Available) return;
        for (int i = 0; i < Passes; i++) { _total[i] += _frame[i]; _frame[i] = 0; }
        Frames++;
    }

    /// <summary>Pixels a pass wrote per pixel of a screen <paramref name="pixels"/> large, on average over the counted frames.</summary>
    public double PerPixel(FramePass pass, long pixels)
        => Frames == 0 || pixels <= 0 ? 0 : (double)_total[(int)pass] / Frames / pixels;

    public void Dispose()
    {
        if (!Available) return;
        fixed (uint* q = _queries) GlExtras.DeleteQueries(Passes, q);
    }
}
