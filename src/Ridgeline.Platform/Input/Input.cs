/*
 * Forwards static input calls to the InputState of World.Current, found through State. That object
 * queues fed events and applies them when a read finds the world's frame has advanced, so repeated
 * reads within one frame agree. Nothing is stored here beyond a per-thread cache of the last world
 * and its state.
 */
using System;

namespace Ridgeline.Platform;

/// <summary>
/// The player's input this frame, from the current world's <see cref="InputState"/>: touches (the mouse's
/// left button is finger 0), mouse, wheel, keys, named buttons and axes. Screen positions are pixels from
/// the bottom-left corner.
/// </summary>
public static class Input
{
    /// <summary>
    /// Key of the cache: _state is valid only while this is the same object as World.Current.
    /// </summary>
    [ThreadStatic] private static World? _world;
    [ThreadStatic] private static InputState? _state;

    /// <summary>The current world's input state (what the host and tests feed).</summary>
    public static InputState State
    {
        get
        {
            var w = World.Current;
            if (!ReferenceEquals(w, _world) || _state is null)
            {
                // Assigned before _world, so if For throws, the old key still mismatches and the
                // next read retries.
                _state = InputState.For(w);
                _world = w;
            }
            return _state;
        }
    }

    public static int touchCount => State.touchCount;
    /// <summary>
    /// An index outside 0 to touchCount - 1 logs one error per index and returns a default Touch,
    /// whose fingerId 0 equals the mouse's finger.
    /// </summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static Touch[] touches => State.touches;
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get => State.multiTouchEnabled; set => State.multiTouchEnabled = value; }
    public static bool simulateMouseWithTouches { get => State.simulateMouseWithTouches; set => State.simulateMouseWithTouches = value; }

    public static Vector3 mousePosition => State.mousePosition;
    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;
    public static bool mousePresent => State.mousePresent;
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool GetKey(string name) => State.GetKey(name);
    public static bool GetKeyDown(string name) => State.GetKeyDown(name);
    public static bool GetKeyUp(string name) => State.GetKeyUp(name);
    public static bool anyKey => State.anyKey;
    public static bool anyKeyDown => State.anyKeyDown;

    public static bool GetButton(string buttonName) => State.GetButton(buttonName);
    public static bool GetButtonDown(string buttonName) => State.GetButtonDown(buttonName);
    public static bool GetButtonUp(string buttonName) => State.GetButtonUp(buttonName);

    /// <summary>
    /// Movement axes move toward the raw value by 3 per unscaled second: at 0.02 s a frame, 0
    /// becomes 0.06, then 0.12.
    /// </summary>
    public static float GetAxis(string axisName) => State.GetAxis(axisName);
    public static float GetAxisRaw(string axisName) => State.GetAxisRaw(axisName);
    /// <summary>
    /// Clears only the smoothed values; a held key still gives GetAxisRaw its full 1 or -1.
    /// </summary>
    public static void ResetInputAxes() => State.ResetInputAxes();
}
