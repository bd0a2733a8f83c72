/*
 * Feeds an InputState by hand and checks what the static Input class reports frame by frame. Rig
 * owns a world and its input state; a test queues events through r.In, calls Step to turn them
 * into a frame, and then reads Input. Events wait for the next step and a press or release edge
 * lasts one frame, so adding or removing a Step changes what the following asserts see. The mouse
 * acts as finger 0, while real touches are numbered from 1.
 */
using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Platform.Tests;

public class InputTests
{
    /// <summary>
    /// Input is static and is never handed a world, so the tests rely on it reading the one Rig has
    /// just built. Each test disposes its Rig at the end.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly World W = new(new WorldOptions { LogToConsole = false });
        public readonly InputState In;
        public Rig() { In = InputState.For(W); }
        public void Step(int n = 1) { for (int i = 0; i < n; i++) W.Step(1f / 60f); }
        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_mouse_drag_is_finger_0_going_through_every_phase()
    {
        using var r = new Rig();
        // Moving with no button held must not create a touch.
        r.In.MoveMouse(new Vector2(100, 100));
        r.Step();
        Assert.Equal(0, Input.touchCount);

        r.In.PressMouse(0);
        r.Step();
        var t = Input.GetTouch(0);
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 100)), (t.fingerId, t.phase, t.position));
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));

        // Moves within one frame add up: from (100, 100) to (130, 90) gives a delta of (30, -10),
        // while rawPosition stays where the press began.
        r.In.MoveMouse(new Vector2(120, 95));
        r.In.MoveMouse(new Vector2(130, 90));
        r.Step();
        t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -10), new Vector2(100, 100)), (t.phase, t.deltaPosition, t.rawPosition));
        Assert.False(Input.GetMouseButtonDown(0));

        r.Step();
        t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Stationary, Vector2.zero), (t.phase, t.deltaPosition));

        // The ended touch is still listed for the frame of its release, so readers can see the
        // Ended phase; it is gone one step later.
        r.In.ReleaseMouse(0);
        r.Step();
        t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Ended, new Vector2(130, 90)), (t.phase, t.position));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));

        r.Step();
        Assert.Equal(0, Input.touchCount);
        Assert.Empty(Input.touches);
        Assert.False(Input.GetMouseButtonUp(0));
    }

    /// <summary>
    /// Fire1 appears twice because two keys drive it, and mouse buttons can be fed as keys too.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Space, "Jump")]
    [InlineData(KeyCode.Escape, "Cancel")]
    [InlineData(KeyCode.Mouse0, "Fire1")]
    [InlineData(KeyCode.LeftControl, "Fire1")]
    public void Key_edges_last_one_frame_and_named_buttons_follow_their_keys(KeyCode key, string button)
    {
        using var r = new Rig();
        r.In.PressKey(key);
        r.Step();
        Assert.Equal((true, true, false), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
        Assert.True(Input.GetButtonDown(button) && Input.GetButton(button));
        Assert.True(Input.anyKeyDown && Input.anyKey);

        r.Step();
        Assert.Equal((false, true, false), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
        Assert.False(Input.GetButtonDown(button));
        Assert.False(Input.anyKeyDown);

        r.In.ReleaseKey(key);
        r.Step();
        Assert.Equal((false, false, true), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
        Assert.True(Input.GetButtonUp(button));
        Assert.False(Input.anyKey);

        r.Step();
        Assert.Equal((false, false, false), (Input.GetKeyDown(key), Input.GetKey(key), Input.GetKeyUp(key)));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_holds_for_one_frame()
    {
        using var r = new Rig();
        // Both events arrive before a single step. The press is shown first and the release is
        // held back one frame; otherwise a quick tap would never be seen by code that reads once
        // per frame.
        r.In.PressKey(KeyCode.R);
        r.In.ReleaseKey(KeyCode.R);
        r.In.PointerDown(new Vector2(50, 60));
        r.In.PointerUp();
        r.Step();
        Assert.True(Input.GetKeyDown(KeyCode.R) && Input.GetKey(KeyCode.R));
        Assert.False(Input.GetKeyUp(KeyCode.R));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);

        r.Step();
        Assert.True(Input.GetKeyUp(KeyCode.R));
        Assert.False(Input.GetKey(KeyCode.R));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        Assert.Equal(1, Input.GetTouch(0).tapCount);
    }

    [Fact]
    public void The_level_feed_reports_only_changes()
    {
        using var r = new Rig();
        // SetKey takes the key's state rather than an event, so repeating true must not count as a
        // new press.
        r.In.SetKey(KeyCode.W, true);
        r.Step();
        r.In.SetKey(KeyCode.W, true);   // the host says "still down" every frame
        r.Step();
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.False(Input.GetKeyDown(KeyCode.W));
        r.In.SetKey(KeyCode.W, false);
        r.Step();
        Assert.True(Input.GetKeyUp(KeyCode.W));
    }

    [Fact]
    public void Real_touches_are_fingers_from_1_with_their_own_phases()
    {
        using var r = new Rig();
        // The host's ids 40 and 41 are mapped to fingers 1 and 2 in order of arrival.
        r.In.BeginTouch(40, new Vector2(10, 10));
        r.In.BeginTouch(41, new Vector2(500, 300));
        r.Step();
        Assert.Equal(2, Input.touchCount);
        Assert.Equal((1, 2), (Input.GetTouch(0).fingerId, Input.GetTouch(1).fingerId));
        // the first finger also drives the mouse
        Assert.Equal(new Vector3(10, 10, 0), Input.mousePosition);
        Assert.True(Input.GetMouseButtonDown(0));

        r.In.MoveTouch(41, new Vector2(520, 300));
        r.In.EndTouch(40);
        r.Step();
        Assert.Equal((TouchPhase.Ended, TouchPhase.Moved), (Input.GetTouch(0).phase, Input.GetTouch(1).phase));
        Assert.True(Input.GetMouseButtonUp(0));

        // Finger 1 has left the list, so finger 2 moves up to index 0 and the new touch, taking
        // the free id 1, comes after it. Index and fingerId are therefore not interchangeable.
        r.In.BeginTouch(42, new Vector2(30, 30));
        r.Step();
        // finger 1 is free again; the other finger keeps its id
        Assert.Equal(2, Input.touchCount);
        Assert.Equal((2, TouchPhase.Stationary), (Input.GetTouch(0).fingerId, Input.GetTouch(0).phase));
        Assert.Equal((1, TouchPhase.Began), (Input.GetTouch(1).fingerId, Input.GetTouch(1).phase));

        // Switching this off does not drop the two touches already down; it only keeps the new one
        // out.
        Input.multiTouchEnabled = false;
        r.In.BeginTouch(43, new Vector2(90, 90));
        r.Step();
        Assert.Equal(2, Input.touchCount);   // a third finger is not taken while multi-touch is off
    }

    [Fact]
    public void Quick_taps_at_one_place_count_up()
    {
        using var r = new Rig();
        for (int tap = 1; tap <= 3; tap++)
        {
            // Each tap lands one unit higher, so nearly the same place is enough. Presses come
            // four frames apart, about 0.07 s: one step held and three after the release.
            r.In.BeginTouch(5, new Vector2(200, 200 + tap));
            r.Step();
            Assert.Equal(tap, Input.GetTouch(0).tapCount);
            r.In.EndTouch(5);
            // The first of these steps shows the touch as ended and the next removes it, so index
            // 0 is free for the following tap.
            r.Step(3);
        }
        r.Step(60);   // a second later it starts again
        r.In.BeginTouch(5, new Vector2(200, 200));
        r.Step();
        Assert.Equal(1, Input.GetTouch(0).tapCount);
    }

    [Fact]
    public void A_locked_mouse_reports_movement_and_drags_finger_0_by_it()
    {
        using var r = new Rig();
        Cursor.lockState = CursorLockMode.Locked;
        Cursor.visible = false;
        Assert.Equal(CursorLockMode.Locked, r.In.lockState);
        r.In.MoveMouse(new Vector2(640, 360));
        r.Step();
        r.In.PressMouse(0);
        r.Step();
        // While locked, the pointer stays at (640, 360) but finger 0 travels to (652, 356). The
        // axes report a tenth of the movement: 12 gives 1.2 and -4 gives -0.4.
        r.In.MoveMouseBy(new Vector2(12, -4));
        r.Step();
        Assert.Equal(new Vector3(640, 360, 0), Input.mousePosition);
        Assert.Equal(1.2f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-0.4f, Input.GetAxis("Mouse Y"), 4);
        var t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(12, -4), new Vector2(652, 356)), (t.phase, t.deltaPosition, t.position));

        // Mouse axes hold one frame's movement, so a frame without any reads zero.
        r.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        r.In.Scroll(new Vector2(0, 2));
        r.Step();
        Assert.Equal(new Vector2(0, 2), Input.mouseScrollDelta);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
    }

    [Fact]
    public void Movement_axes_ease_in_raw_axes_jump_and_unknown_names_log_once()
    {
        using var r = new Rig();
        r.In.PressKey(KeyCode.D);
        r.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // The eased axis climbs by 3 per second, 0.05 in this first frame; thirty more frames
        // would pass 1, so it stops there.
        Assert.Equal(3f / 60f, Input.GetAxis("Horizontal"), 4);
        r.Step(30);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        r.In.PressKey(KeyCode.A);   // both: they cancel
        r.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        r.In.ReleaseKey(KeyCode.D);
        r.Step();
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));
        // At 0.05 a frame the value would still be well above zero here, so being negative proves
        // that it did not ease down through the positive side.
        Assert.True(Input.GetAxis("Horizontal") < 0f);   // a reversal goes through zero at once

        // Unknown names read as zero or false instead of throwing. The axis is asked for twice to
        // show that the name is logged only once.
        Assert.Equal(0f, Input.GetAxis("Strafe"));
        Assert.Equal(0f, Input.GetAxis("Strafe"));
        Assert.False(Input.GetButton("Fire9"));
        Assert.False(Input.GetKey("no such key"));
        Assert.Equal(1, r.W.Log.Count("Strafe"));
        Assert.True(r.W.Log.Contains("Fire9"));
        Assert.True(r.W.Log.Contains("no such key"));

        r.In.PressKey(KeyCode.Space);
        r.Step();
        Assert.True(Input.GetKeyDown("space"));
        // A has been held since the reversal above and D was released, so the lookup by name must
        // agree with the key codes.
        Assert.True(Input.GetKey("d") == false && Input.GetKey("a"));
    }

    [Fact]
    public void Reading_before_or_after_a_frame_sees_the_same_frame()
    {
        using var r = new Rig();
        r.In.PressKey(KeyCode.E);
        Assert.False(Input.GetKey(KeyCode.E));   // fed for the next frame, not this one
        r.Step();
        Assert.True(Input.GetKeyDown(KeyCode.E));
        // The release is queued like the press was, so every read between two steps gives the same
        // answer wherever it happens.
        r.In.ReleaseKey(KeyCode.E);
        Assert.True(Input.GetKeyDown(KeyCode.E) && Input.GetKey(KeyCode.E));   // still the frame that was
        r.Step();
        Assert.True(Input.GetKeyUp(KeyCode.E));
    }
}
