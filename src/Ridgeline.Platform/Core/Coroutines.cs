/*
 * Runs the delayed calls and timed routines of one world from two lists held by its Scheduler.
 * StartCoroutine steps a routine to its first wait at once; Step notes on the Coroutine what it
 * waits for, and the Resume methods pick the waits of their own phase, ask Ready and step again.
 * Stopping a routine or cancelling a call only marks the entry, because game code may do either
 * while a list is being walked. ResumeWhere and RunInvokes remove the marked entries once their
 * loops are done.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>Something a timed routine can wait for.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of game time (never ends while the clock is stopped).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits a number of seconds of real time, whatever the clock's time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes after all of this frame's work, just before the frame ends.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait decided by the instruction itself, checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>
    /// Step also reads this at the moment of the yield; if it is already false there, the routine
    /// goes on without waiting.
    /// </summary>
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) { _predicate = predicate; }
    public override bool keepWaiting => _predicate();
}

/// <summary>A running timed routine. Another routine may wait for it by yielding it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Behaviour? Owner;
    /// <summary>
    /// Null when the routine was started from an enumerator, so stopping by name passes it over.
    /// </summary>
    internal readonly string? MethodName;
    internal readonly IEnumerator Root;
    /// <summary>The routine stepping now: the root, or the innermost routine it is waiting inside.</summary>
    internal IEnumerator? Top;
    /// <summary>The routines Top is nested in, innermost last; made only when a routine nests one.</summary>
    private Stack<IEnumerator>? _outer;
    /// <summary>
    /// Tells which other field counts: ResumeAt for GameTime and RealTime, WaitingFor for Routine,
    /// Custom for Custom. Step doesn't clear the rest, so they may still hold values of an earlier
    /// wait.
    /// </summary>
    internal enum Wait { None, NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Routine, Custom }
    internal Wait Waiting;
    internal float ResumeAt;
    internal Coroutine? WaitingFor;
    internal CustomYieldInstruction? Custom;
    /// <summary>
    /// Keeps a routine that yielded null in Update from running again in the same frame's pass:
    /// stepped in frame 10, it goes on in frame 11.
    /// </summary>
    internal int LastStepFrame = -1;
    internal bool Running;

    internal Coroutine(Behaviour? owner, IEnumerator root, string? methodName)
    {
        Owner = owner;
        Root = root;
        MethodName = methodName;
        Top = root;
    }

    /// <summary>
    /// When root A yields B and B yields C, the stack holds A, B and Top is C; as C ends, B comes
    /// back on top. The nested routines share one Coroutine, so they stop together.
    /// </summary>
    internal void Nest(IEnumerator inner)
    {
        if (Top is not null) (_outer ??= new Stack<IEnumerator>(2)).Push(Top);
        Top = inner;
    }

    /// <summary>The routine on top has ended: its parent goes on; false when it was the root.</summary>
    internal bool Unnest()
    {
        Top = _outer is { Count: > 0 } ? _outer.Pop() : null;
        return Top is not null;
    }

    public bool isDone => !Running;

    /// <summary>
    /// Running is left false, so it reads as done from the start, and a routine that yields it goes
    /// straight on.
    /// </summary>
    internal static Coroutine Finished(Behaviour owner) => new(owner, EmptyRoutine(), null);

    private static IEnumerator EmptyRoutine() { yield break; }
}

/// <summary>Delayed calls and timed routines of one world.</summary>
public sealed class Scheduler
{
    private readonly World _world;

    /// <summary>
    /// A value type: reading one from the list gives a copy, so a change must be written back or
    /// made through a span.
    /// </summary>
    private struct InvokeEntry
    {
        public Behaviour Target;
        public string Method;
        public float Due;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    private readonly List<InvokeEntry> _invokes = new();
    private readonly List<Coroutine> _routines = new();
    private bool _routinesDirty;

    internal Scheduler(World world) { _world = world; }

    public int ActiveRoutineCount
    {
        // The list's own count would include stopped routines that haven't been removed yet.
        get { int n = 0; foreach (var r in _routines) if (r.Running) n++; return n; }
    }

    // ---- delayed calls ----

    internal void AddInvoke(Behaviour b, string method, float delay, float repeat)
    {
        if (repeat == 0f) repeat = -1f;
        _invokes.Add(new InvokeEntry { Target = b, Method = method, Due = _world.Time.time + MathF.Max(0f, delay), Repeat = repeat });
    }

    internal void CancelInvoke(Behaviour b, string? method)
    {
        // The span reaches the entries in place, so setting Cancelled needs no write back. Nothing
        // may be added to or removed from the list while it is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_invokes);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i].Target, b) && (method is null || span[i].Method == method)) span[i].Cancelled = true;
    }

    /// <summary>
    /// A single call is marked before its method runs, so from inside that method it no longer
    /// counts, while a repeating one still does.
    /// </summary>
    internal bool IsInvoking(Behaviour b, string? method)
    {
        foreach (var e in _invokes)
            if (!e.Cancelled && ReferenceEquals(e.Target, b) && (method is null || e.Method == method)) return true;
        return false;
    }

    /// <summary>Runs every delayed call whose time has come, in the order they fall due.</summary>
    internal void RunInvokes()
    {
        float now = _world.Time.time;
        // calls added while running wait for the next frame, except zero-delay ones added earlier
        int count = _invokes.Count;
        bool any = true;
        int guard = 0;
        // At most 64 rounds a run; calls still due after that keep their time and wait for the
        // next run. A repeating call catches up within these rounds: due at 1.0 with a repeat of
        // 0.5 and now at 2.2, it runs for 1.0, 1.5 and 2.0, then is due at 2.5.
        while (any && guard++ < 64)
        {
            any = false;
            int best = -1;
            float bestDue = float.MaxValue;
            for (int i = 0; i < count; i++)
            {
                var e = _invokes[i];
                if (e.Cancelled || e.Due > now) continue;
                // The strict comparison lets calls due at the same time run in the order they were
                // added.
                if (e.Due < bestDue) { best = i; bestDue = e.Due; }
            }
            if (best < 0) break;
            any = true;
            var entry = _invokes[best];
            // The entry is updated before the method is called; written back afterwards, this copy
            // would undo a CancelInvoke made by the method itself.
            if (entry.Repeat > 0f)
            {
                // Counted from the time it was due, not from now, so late frames don't shift the
                // rhythm.
                entry.Due += entry.Repeat;
                _invokes[best] = entry;
            }
            else
            {
                entry.Cancelled = true;
                _invokes[best] = entry;
            }
            if (entry.Target._destroyed || entry.Target._gameObject is null) continue;
            if (!MessageCache.InvokeNoArg(entry.Target, entry.Method))
                Debug.LogError($"Trying to Invoke method: {entry.Target.GetType().Name}.{entry.Method} couldn't be called.");
        }
        _invokes.RemoveAll(static e => e.Cancelled || e.Target._destroyed);
    }

    // ---- timed routines ----

    internal Coroutine StartCoroutine(Behaviour b, IEnumerator routine, string? methodName)
    {
        var co = new Coroutine(b, routine, methodName);
        if (b._gameObject is null || !b.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{b.name}' is inactive!");
            return co;
        }
        // Running must be set and the routine listed before the first step: Step loops only while
        // Running is set, and the routine's own code may stop it by name or owner, which searches
        // the list.
        co.Running = true;
        _routines.Add(co);
        Step(co);  // runs to its first wait at once
        return co;
    }

    internal void Stop(Coroutine co) { if (co.Running) { co.Running = false; _routinesDirty = true; } }

    internal void Stop(Behaviour b, IEnumerator routine)
    {
        // Matches only the enumerator given to StartCoroutine, not one nested inside it.
        foreach (var co in _routines) if (co.Running && ReferenceEquals(co.Owner, b) && ReferenceEquals(co.Root, routine)) Stop(co);
    }

    internal void Stop(Behaviour b, string method)
    {
        foreach (var co in _routines) if (co.Running && ReferenceEquals(co.Owner, b) && co.MethodName == method) Stop(co);
    }

    internal void StopAll(Behaviour b)
    {
        foreach (var co in _routines) if (co.Running && ReferenceEquals(co.Owner, b)) Stop(co);
    }

    /// <summary>Stops every routine of every behaviour on the object (it was deactivated or destroyed).</summary>
    internal void StopAllOn(GameObject go)
    {
        foreach (var co in _routines) if (co.Running && co.Owner is not null && ReferenceEquals(co.Owner._gameObject, go)) Stop(co);
    }

    internal void StopAllOf(Behaviour b) => StopAll(b);

    /// <summary>Resumes the routines whose wait is over (after Update).</summary>
    internal void ResumeRoutines() => ResumeWhere(static w => w is Coroutine.Wait.NextFrame or Coroutine.Wait.GameTime or Coroutine.Wait.RealTime or Coroutine.Wait.Routine or Coroutine.Wait.Custom);

    internal void ResumeEndOfFrame() => ResumeWhere(static w => w == Coroutine.Wait.EndOfFrame);

    internal void ResumeFixed() => ResumeWhere(static w => w == Coroutine.Wait.FixedStep, fixedStep: true);

    private void ResumeWhere(Func<Coroutine.Wait, bool> phase, bool fixedStep = false)
    {
        int frame = _world.Time.frameCount;
        int count = _routines.Count;   // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (!co.Running || !phase(co.Waiting)) continue;
            // Only a yielded null is held back here. A WaitForSeconds(0) begun in Update can
            // resume in the same frame's pass, since its time has already come.
            if (!fixedStep && co.LastStepFrame == frame && co.Waiting == Coroutine.Wait.NextFrame) continue;
            if (!Ready(co)) continue;
            Step(co);
        }
        // Removal waits until the loop has ended, as it shifts the indexes.
        if (_routinesDirty || _routines.Count > 256 && frame % 32 == 0)
        {
            _routines.RemoveAll(static c => !c.Running);
            _routinesDirty = false;
        }
    }

    private bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case Coroutine.Wait.GameTime: return _world.Time.time >= co.ResumeAt;
            case Coroutine.Wait.RealTime: return _world.Time.realtimeSinceStartup >= co.ResumeAt;
            // A routine that starts another and yields it stands earlier in the list, so when the
            // other ends during a pass, the waiting one was already checked and resumes in the
            // next.
            case Coroutine.Wait.Routine: return co.WaitingFor is null || !co.WaitingFor.Running;
            case Coroutine.Wait.Custom:
                // The condition is game code; if it throws, this routine ends and the pass goes on
                // with the others.
                try { return co.Custom is null || !co.Custom.keepWaiting; }
                catch (Exception e) { Fail(co, e); return false; }
            default: return true;
        }
    }

    private void Fail(Coroutine co, Exception e)
    {
        co.Running = false;
        _routinesDirty = true;
        if (co.Owner is not null) World.ReportException(co.Owner, "coroutine " + (co.MethodName ?? co.Root.GetType().Name), e);
        else Debug.LogException(e);
    }

    private void Step(Coroutine co)
    {
        co.LastStepFrame = _world.Time.frameCount;
        int guard = 0;
        // Rounds that reach no wait stay in this loop: nesting, returning to a parent, or yielding
        // something already over. The limit gives control back to the frame if they don't end.
        while (co.Running && guard++ < 10000)
        {
            // Checked before every MoveNext, since the previous one may have destroyed or
            // deactivated the owner. A behaviour that is merely disabled keeps its routines.
            if (co.Owner is not null && (co.Owner._destroyed || co.Owner._gameObject is null || !co.Owner.gameObject.activeInHierarchy))
            {
                co.Running = false; _routinesDirty = true; return;
            }
            var top = co.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(co, e); return; }
            if (!moved)
            {
                if (!co.Unnest()) { co.Running = false; _routinesDirty = true; return; }
                continue;   // the parent routine goes on at once
            }
            switch (top.Current)
            {
                case null:
                    co.Waiting = Coroutine.Wait.NextFrame; return;
                case WaitForSeconds w:
                    co.Waiting = Coroutine.Wait.GameTime; co.ResumeAt = _world.Time.time + w.seconds; return;
                case WaitForSecondsRealtime r:
                    co.Waiting = Coroutine.Wait.RealTime; co.ResumeAt = _world.Time.realtimeSinceStartup + r.seconds; return;
                case WaitForEndOfFrame:
                    co.Waiting = Coroutine.Wait.EndOfFrame; return;
                case WaitForFixedUpdate:
                    co.Waiting = Coroutine.Wait.FixedStep; return;
                case Coroutine other:
                    if (!other.Running) continue;
                    co.Waiting = Coroutine.Wait.Routine; co.WaitingFor = other; return;
                case CustomYieldInstruction custom:
                    if (!custom.keepWaiting) continue;
                    co.Waiting = Coroutine.Wait.Custom; co.Custom = custom; return;
                case IEnumerator nested:
                    // The inner routine starts in this same step, without losing a frame.
                    co.Nest(nested); continue;
                default:
                    co.Waiting = Coroutine.Wait.NextFrame; return;  // any other value: next frame
            }
        }
    }

    internal void Clear()
    {
        _invokes.Clear();
        // Callers may still hold these routines; clearing the flag makes isDone true for them.
        foreach (var co in _routines) co.Running = false;
        _routines.Clear();
    }
}
