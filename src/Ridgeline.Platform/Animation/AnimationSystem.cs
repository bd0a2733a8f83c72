/*
 * Steps two lists, clip players and animators, from AfterUpdate. Each member keeps its own list
 * slot in _systemIndex, negative while unregistered, so Register and Unregister need no search and
 * repeated calls do nothing. A removal during the pass only blanks the slot, and Compact closes
 * the gaps once the pass ends. Whatever moves an entry must also update its _systemIndex.
 */
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>
/// Advances every enabled clip player (<see cref="Animation"/>) and animator of the world once a frame,
/// after Update and before LateUpdate, and writes the bones' local transforms, so LateUpdate sees the
/// frame's pose. Off-screen models animate like visible ones.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<Animation?> _animations = new(64);
    private readonly List<Animator?> _animators = new(64);
    private bool _iterating;
    private bool _holes;
    internal readonly PoseScratch Scratch = new();

    /// <summary>
    /// Skips the null slots that a removal during the pass leaves until Compact runs.
    /// </summary>
    public int animationCount => CountLive(_animations);
    public int animatorCount => CountLive(_animators);

    internal void Register(Animation a)
    {
        if (a._systemIndex >= 0) return;
        a._systemIndex = _animations.Count;
        _animations.Add(a);
    }

    internal void Unregister(Animation a)
    {
        int i = a._systemIndex;
        if (i < 0) return;
        a._systemIndex = -1;
        // Swapping here could move the last player behind the loop's position, so it would miss
        // this frame, and would shrink the list below the count the loop holds.
        if (_iterating) { _animations[i] = null; _holes = true; return; }
        // Fills the gap with the last entry, so order is not kept: removing slot 1 of 4 moves slot
        // 3 to slot 1.
        int last = _animations.Count - 1;
        if (i != last)
        {
            var moved = _animations[last];
            _animations[i] = moved;
            if (moved is not null) moved._systemIndex = i;
        }
        _animations.RemoveAt(last);
    }

    internal void Register(Animator a)
    {
        if (a._systemIndex >= 0) return;
        a._systemIndex = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int i = a._systemIndex;
        if (i < 0) return;
        a._systemIndex = -1;
        if (_iterating) { _animators[i] = null; _holes = true; return; }
        int last = _animators.Count - 1;
        if (i != last)
        {
            var moved = _animators[last];
            _animators[i] = moved;
            if (moved is not null) moved._systemIndex = i;
        }
        _animators.RemoveAt(last);
    }

    public void AfterUpdate(float dt)
    {
        var clock = World.Current.Time;
        _iterating = true;
        try
        {
            int n = _animations.Count;   // players enabled during the pass start next frame
            for (int i = 0; i < n; i++)
            {
                var a = _animations[i];
                if (a is null || a._destroyed) continue;
                // Caught per player, so one that throws does not stop the rest.
                try { a.Advance(dt, Scratch); }
                catch (System.Exception e) { World.ReportException(a, "animation", e); }
            }
            // Counted only now, so an animator registered while the clip players ran still
            // advances this frame.
            n = _animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a is null || a._destroyed) continue;
                // Unscaled time is capped here: with a maximum of 0.1, a 2 second stall advances
                // 0.1.
                float step = a.updateMode == AnimatorUpdateMode.UnscaledTime
                    ? System.MathF.Min(clock.unscaledDeltaTime, clock.maximumDeltaTime)
                    : dt;
                try { a.Advance(step, Scratch); }
                catch (System.Exception e) { World.ReportException(a, "animator", e); }
            }
        }
        finally
        {
            // Cleared in finally, because a flag left set would make every later removal leave a
            // null.
            _iterating = false;
            if (_holes) Compact();
        }
    }

    private void Compact()
    {
        _holes = false;
        // w never passes r, so no unread entry is overwritten: [A, null, C] becomes [A, C], with
        // C's index now 1.
        int w = 0;
        for (int r = 0; r < _animations.Count; r++)
        {
            var a = _animations[r];
            if (a is null) continue;
            a._systemIndex = w;
            _animations[w++] = a;
        }
        _animations.RemoveRange(w, _animations.Count - w);
        w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a._systemIndex = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
    }

    private static int CountLive<T>(List<T?> list) where T : class
    {
        int n = 0;
        foreach (var x in list) if (x is not null) n++;
        return n;
    }
}
