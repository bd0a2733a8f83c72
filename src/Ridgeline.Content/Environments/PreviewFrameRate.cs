using System.Diagnostics;
using Ridgeline.Platform;
using Debug = Ridgeline.Platform.Debug;

namespace Ridgeline.Content.Environments;

/// <summary>
/// Measures how fast a preview scene draws: after a few frames of warming up (the first frames build
/// the static batches) it writes the frames per second of every 50 frames to the log, timed by the
/// wall clock, so a run with a fixed number of frames reports its own speed.
/// </summary>
public sealed class PreviewFrameRate : Behaviour
{
    public int warmUpFrames = 10;
    public int window = 50;

    private int _frames;
    private long _windowStart;

    protected override void Update()
    {
        _frames++;
        if (_frames == warmUpFrames) { _windowStart = Stopwatch.GetTimestamp(); return; }
        if (_frames < warmUpFrames || (_frames - warmUpFrames) % window != 0) return;
        long now = Stopwatch.GetTimestamp();
        double seconds = (now - _windowStart) / (double)Stopwatch.Frequency;
        _windowStart = now;
        Debug.Log($"Preview frame rate: {window} frames in {seconds:F2} s = {window / seconds:F1} frames per second");
    }
}
