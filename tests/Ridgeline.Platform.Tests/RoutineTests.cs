/*
 * Runs coroutines and delayed calls on a Timer behaviour in a TestWorld, stepping whole frames and
 * then checking what ran and when. Timer's methods record their progress in log, often with the
 * frame number, or count in fired. Each test creates the world first, then the Timer, then starts
 * work and advances frames. The expected counts rest on 60 frames to one second at normal speed.
 */
using System.Collections;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class RoutineTests
{
    private sealed class Timer : Behaviour
    {
        public List<string> log = new();
        public int fired;
        /// <summary>
        /// Invoked by its name as a string, so a rename here must be repeated in those strings; the
        /// compiler won't notice a mismatch.
        /// </summary>
        public void ping() { fired++; log.Add($"ping@{Time.frameCount}"); }

        public IEnumerator GameWait(float s) { log.Add("begin"); yield return new WaitForSeconds(s); log.Add($"game@{Time.frameCount}"); }
        public IEnumerator RealWait(float s) { yield return new WaitForSecondsRealtime(s); log.Add($"real@{Time.frameCount}"); }
        public IEnumerator NextFrames() { log.Add($"f{Time.frameCount}"); yield return null; log.Add($"f{Time.frameCount}"); yield return null; log.Add($"f{Time.frameCount}"); }
        /// <summary>
        /// Nests the same routine in two ways, first by yielding the bare enumerator and then by
        /// yielding a started coroutine. Both must hold the parent back until Inner ends.
        /// </summary>
        public IEnumerator Outer()
        {
            log.Add("outer-begin");
            yield return Inner();
            log.Add("outer-after-inner");
            yield return StartCoroutine(Inner());
            log.Add("outer-end");
        }
        private IEnumerator Inner() { log.Add("inner"); yield return new WaitForSeconds(0.1f); log.Add("inner-done"); }
        /// <summary>
        /// Never ends by itself and counts each step, so a fired value that stays the same over
        /// several frames shows that something stopped it.
        /// </summary>
        public IEnumerator Forever() { while (true) { fired++; yield return null; } }
    }

    private static Timer Make(TestWorld t) => new GameObject("timer").AddComponent<Timer>();

    [Theory]
    [InlineData(1f, 60)]     // 1 s at normal speed
    [InlineData(0.5f, 120)]  // half speed takes twice the frames
    public void Delayed_call_and_game_wait_follow_the_time_scale(float scale, int frames)
    {
        using var t = new TestWorld();
        var timer = Make(t);
        t.W.Time.timeScale = scale;
        timer.Invoke("ping", 1f);
        timer.StartCoroutine(timer.GameWait(1f));
        // Checks two frames before and two after the due frame, which leaves room for rounding in
        // the summed time: for 60 frames, nothing at 58 and done by 62.
        t.Frames(frames - 2);
        Assert.Equal(0, timer.fired);
        Assert.DoesNotContain(timer.log, s => s.StartsWith("game@"));
        t.Frames(4);
        Assert.Equal(1, timer.fired);
        Assert.Contains(timer.log, s => s.StartsWith("game@"));
    }

    [Fact]
    public void Stopped_clock_holds_game_waits_but_real_time_waits_end()
    {
        using var t = new TestWorld();
        var timer = Make(t);
        t.W.Time.timeScale = 0f;
        timer.Invoke("ping", 0.5f);
        timer.StartCoroutine(timer.GameWait(0.5f));
        timer.StartCoroutine(timer.RealWait(0.5f));
        t.Frames(120);
        Assert.Equal(0, timer.fired);
        Assert.DoesNotContain(timer.log, s => s.StartsWith("game@"));
        // The prefix accepts any frame from 30 to 39, so the exact frame may shift a little.
        Assert.Contains(timer.log, s => s.StartsWith("real@3"));   // about frame 30
    }

    [Fact]
    public void Null_yield_resumes_next_frame_and_the_first_step_runs_at_once()
    {
        using var t = new TestWorld();
        var timer = Make(t);
        t.Frames(1);
        // The first step runs inside StartCoroutine, so f1 is logged before another frame passes.
        // Each later frame resumes the routine once.
        timer.StartCoroutine(timer.NextFrames());
        Assert.Equal(new[] { "f1" }, timer.log);
        t.Frames(2);
        Assert.Equal(new[] { "f1", "f2", "f3" }, timer.log);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        using var t = new TestWorld();
        var timer = Make(t);
        var co = timer.StartCoroutine(timer.Outer());
        // Two waits of 0.1 s take about 12 frames, so 30 is ample.
        t.Frames(30);
        Assert.Equal(new[] { "outer-begin", "inner", "inner-done", "outer-after-inner", "inner", "inner-done", "outer-end" }, timer.log);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Routines_stop_with_their_object_and_on_request()
    {
        using var t = new TestWorld();
        var timer = Make(t);
        timer.StartCoroutine(timer.Forever());
        t.Frames(5);
        int at = timer.fired;
        timer.gameObject.SetActive(false);
        // Switched on again because a routine that was only paused would resume here and raise the
        // count.
        timer.gameObject.SetActive(true);
        t.Frames(5);
        Assert.Equal(at, timer.fired);          // deactivation ended it for good

        // Started by name so that it can be stopped by name.
        timer.StartCoroutine("Forever");
        t.Frames(3);
        timer.StopCoroutine("Forever");
        int stopped = timer.fired;
        t.Frames(3);
        Assert.Equal(stopped, timer.fired);

        timer.StartCoroutine(timer.Forever());
        Object.Destroy(timer.gameObject);
        t.Frames(3);
        // Looks at the scheduler rather than fired, to show that the routine was dropped and not
        // just left idle.
        Assert.Equal(0, t.W.Scheduler.ActiveRoutineCount);
    }

    [Fact]
    public void Repeating_and_cancelled_invokes()
    {
        using var t = new TestWorld();
        var timer = Make(t);
        timer.InvokeRepeating("ping", 0.5f, 0.25f);
        // The calls fall near frames 30, 45 and 60 and the next near 75, so frame 61 gives exactly
        // three with a frame to spare.
        t.Frames(61);                           // 0.5, 0.75, 1.0 → three calls
        Assert.Equal(3, timer.fired);
        Assert.True(timer.IsInvoking("ping"));
        timer.CancelInvoke("ping");
        Assert.False(timer.IsInvoking());
        t.Frames(60);
        Assert.Equal(3, timer.fired);
        // An unknown name must end up in the log; an exception would fail the test.
        timer.Invoke("no_such_method", 0f);
        t.Frames(1);
        Assert.True(t.W.Log.Contains("no_such_method"));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_logged()
    {
        using var t = new TestWorld();
        var timer = Make(t);
        timer.gameObject.SetActive(false);
        var co = timer.StartCoroutine(timer.Forever());
        // The caller still gets a coroutine object, already finished, so code that reads isDone
        // needs no null check.
        Assert.True(co.isDone);
        Assert.True(t.W.Log.Contains("inactive"));
    }
}
