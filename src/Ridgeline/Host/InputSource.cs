using System;
using System.Collections.Generic;
using RL = Raylib_cs;
using Ridgeline.Platform;
using Vector2 = Ridgeline.Platform.Vector2;

namespace Ridgeline.Host;

/// <summary>
/// Turns the window's mouse, keyboard and touch points into the game's input state, once a frame
/// before the world's step. The mouse's left button becomes finger 0 (inside the input state); real
/// touch points become more fingers. The window's y axis points down, the game's up: positions flip
/// here. A locked cursor is hidden and held by the window; only its movement is reported.
/// </summary>
public sealed class InputSource
{
    private static readonly (KeyCode key, RL.KeyboardKey raylib)[] Keys = BuildKeys();

    private readonly KeyFeed _feed = new();
    private readonly HashSet<int> _tapped = new();
    private readonly float[] _padAxes = new float[6];
    private bool _padFed;
    private CursorLockMode _lock = CursorLockMode.None;
    private bool _cursorShown = true;
    private bool _skipDelta;
    private bool _haveMouse;
    private Vector2 _lastMouse;
    private readonly List<int> _touches = new(10);
    private readonly List<int> _touchesNow = new(10);

    /// <summary>Called once per frame before the world's step.</summary>
    public void Poll(World world, int width, int height)
    {
        var s = InputState.For(world);
        ApplyCursor(s);

        if (_lock == CursorLockMode.Locked)
        {
            MoveMouse(s, new Vector2(width * 0.5f, height * 0.5f));
            var d = RL.Raylib.GetMouseDelta();
            if (!_skipDelta && (d.X != 0f || d.Y != 0f)) s.MoveMouseBy(new Vector2(d.X, -d.Y));
            _skipDelta = false;
        }
        else
        {
            var p = RL.Raylib.GetMousePosition();
            MoveMouse(s, new Vector2(p.X, height - p.Y));
        }

        for (int b = 0; b < 3; b++)
        {
            var mb = (RL.MouseButton)b;
            _feed.Feed(s, KeyCode.Mouse0 + b, RL.Raylib.IsMouseButtonDown(mb), RL.Raylib.IsMouseButtonPressed(mb));
        }
        // a tap shorter than a frame is down and up again before this poll: only the window's queue of
        // presses still has it
        _tapped.Clear();
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed()) _tapped.Add(k);
        foreach (var (key, raylib) in Keys)
            _feed.Feed(s, key, RL.Raylib.IsKeyDown(raylib), RL.Raylib.IsKeyPressed(raylib) || _tapped.Contains((int)raylib));
        PollGamepad(s);

        var wheel = RL.Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0f || wheel.Y != 0f) s.Scroll(new Vector2(wheel.X, wheel.Y));

        PollTouches(s, height);
    }

    private void MoveMouse(InputState s, Vector2 p)
    {
        if (_haveMouse && p.x == _lastMouse.x && p.y == _lastMouse.y) return;
        _haveMouse = true;
        _lastMouse = p;
        s.MoveMouse(p);
    }

    private static readonly (KeyCode key, RL.GamepadButton button)[] PadButtons =
    {
        (PadButton.Confirm, RL.GamepadButton.RightFaceDown), (PadButton.Back, RL.GamepadButton.RightFaceRight),
        (PadButton.West, RL.GamepadButton.RightFaceLeft), (PadButton.North, RL.GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1), (PadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (PadButton.View, RL.GamepadButton.MiddleLeft), (PadButton.Menu, RL.GamepadButton.MiddleRight),
        (PadButton.LeftStick, RL.GamepadButton.LeftThumb), (PadButton.RightStick, RL.GamepadButton.RightThumb),
        (PadButton.Up, RL.GamepadButton.LeftFaceUp), (PadButton.Right, RL.GamepadButton.LeftFaceRight),
        (PadButton.Down, RL.GamepadButton.LeftFaceDown), (PadButton.Left, RL.GamepadButton.LeftFaceLeft),
    };

    /// <summary>The first gamepad: its buttons as keys, its sticks and triggers as axes (the window's y
    /// points down, the game's up), each trigger also a button once pressed past half way.</summary>
    private void PollGamepad(InputState s)
    {
        const int pad = 0;
        bool connected = RL.Raylib.IsGamepadAvailable(pad);
        if (connected != s.padConnected)
        {
            s.padConnected = connected;
            Debug.Log(connected ? $"Gamepad connected: {RL.Raylib.GetGamepadName_(pad)}" : "Gamepad disconnected");
        }
        if (!connected)
        {
            if (_padFed) ReleasePad(s);
            return;
        }
        _padFed = true;
        foreach (var (key, button) in PadButtons)
            _feed.Feed(s, key, RL.Raylib.IsGamepadButtonDown(pad, button), RL.Raylib.IsGamepadButtonPressed(pad, button));
        Axis(s, PadAxis.LeftX, RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftX));
        Axis(s, PadAxis.LeftY, -RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftY));
        Axis(s, PadAxis.RightX, RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightX));
        Axis(s, PadAxis.RightY, -RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightY));
        // triggers read -1 at rest and 1 pressed through
        float lt = (RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        float rt = (RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.RightTrigger) + 1f) * 0.5f;
        Axis(s, PadAxis.LeftTrigger, lt);
        Axis(s, PadAxis.RightTrigger, rt);
        _feed.Feed(s, PadButton.LeftTrigger, lt > 0.5f, false);
        _feed.Feed(s, PadButton.RightTrigger, rt > 0.5f, false);
    }

    private void Axis(InputState s, PadAxis axis, float value)
    {
        int i = (int)axis;
        if (_padAxes[i] == value) return;
        _padAxes[i] = value;
        s.SetPadAxis(axis, value);
    }

    private void ReleasePad(InputState s)
    {
        _padFed = false;
        for (var k = KeyCode.JoystickButton0; k <= KeyCode.JoystickButton15; k++) _feed.Feed(s, k, false, false);
        for (int i = 0; i < _padAxes.Length; i++) Axis(s, (PadAxis)i, 0f);
    }

    private void ApplyCursor(InputState s)
    {
        var want = s.lockState == CursorLockMode.Locked ? CursorLockMode.Locked : CursorLockMode.None;   // no confining on the desktop
        if (want != _lock)
        {
            if (want == CursorLockMode.Locked)
            {
                RL.Raylib.DisableCursor();
                _skipDelta = true;   // locking jumps the pointer: that is not a look
            }
            else
            {
                RL.Raylib.EnableCursor();
                _cursorShown = true;
            }
            _lock = want;
        }
        if (_lock != CursorLockMode.Locked && s.cursorVisible != _cursorShown)
        {
            if (s.cursorVisible) RL.Raylib.ShowCursor(); else RL.Raylib.HideCursor();
            _cursorShown = s.cursorVisible;
        }
    }

    private void PollTouches(InputState s, int height)
    {
        _touchesNow.Clear();
        int n = RL.Raylib.GetTouchPointCount();
        var mouse = RL.Raylib.GetMousePosition();
        for (int i = 0; i < n && i < InputState.MaxTouches; i++)
        {
            var p = RL.Raylib.GetTouchPosition(i);
            // on the desktop the library reports the mouse as a touch point too: that one is the mouse
            if (MathF.Abs(p.X - mouse.X) < 2f && MathF.Abs(p.Y - mouse.Y) < 2f) continue;
            int id = RL.Raylib.GetTouchPointId(i);
            _touchesNow.Add(id);
            var pos = new Vector2(p.X, height - p.Y);
            if (_touches.Contains(id)) s.MoveTouch(id, pos); else s.BeginTouch(id, pos);
        }
        foreach (int id in _touches) if (!_touchesNow.Contains(id)) s.EndTouch(id);
        _touches.Clear();
        _touches.AddRange(_touchesNow);
    }

    private static (KeyCode, RL.KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, RL.KeyboardKey)>(110);
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, RL.KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, RL.KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, RL.KeyboardKey.F1 + i));
        list.AddRange(new (KeyCode, RL.KeyboardKey)[]
        {
            (KeyCode.Space, RL.KeyboardKey.Space), (KeyCode.Escape, RL.KeyboardKey.Escape), (KeyCode.Return, RL.KeyboardKey.Enter),
            (KeyCode.Tab, RL.KeyboardKey.Tab), (KeyCode.Backspace, RL.KeyboardKey.Backspace), (KeyCode.Insert, RL.KeyboardKey.Insert),
            (KeyCode.Delete, RL.KeyboardKey.Delete), (KeyCode.RightArrow, RL.KeyboardKey.Right), (KeyCode.LeftArrow, RL.KeyboardKey.Left),
            (KeyCode.DownArrow, RL.KeyboardKey.Down), (KeyCode.UpArrow, RL.KeyboardKey.Up), (KeyCode.PageUp, RL.KeyboardKey.PageUp),
            (KeyCode.PageDown, RL.KeyboardKey.PageDown), (KeyCode.Home, RL.KeyboardKey.Home), (KeyCode.End, RL.KeyboardKey.End),
            (KeyCode.CapsLock, RL.KeyboardKey.CapsLock), (KeyCode.ScrollLock, RL.KeyboardKey.ScrollLock), (KeyCode.Numlock, RL.KeyboardKey.NumLock),
            (KeyCode.Print, RL.KeyboardKey.PrintScreen), (KeyCode.Pause, RL.KeyboardKey.Pause),
            (KeyCode.LeftShift, RL.KeyboardKey.LeftShift), (KeyCode.LeftControl, RL.KeyboardKey.LeftControl), (KeyCode.LeftAlt, RL.KeyboardKey.LeftAlt),
            (KeyCode.LeftCommand, RL.KeyboardKey.LeftSuper), (KeyCode.RightShift, RL.KeyboardKey.RightShift), (KeyCode.RightControl, RL.KeyboardKey.RightControl),
            (KeyCode.RightAlt, RL.KeyboardKey.RightAlt), (KeyCode.RightCommand, RL.KeyboardKey.RightSuper), (KeyCode.Menu, RL.KeyboardKey.KeyboardMenu),
            (KeyCode.KeypadPeriod, RL.KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, RL.KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, RL.KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, RL.KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, RL.KeyboardKey.KpAdd), (KeyCode.KeypadEnter, RL.KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, RL.KeyboardKey.KpEqual), (KeyCode.Quote, RL.KeyboardKey.Apostrophe), (KeyCode.Comma, RL.KeyboardKey.Comma),
            (KeyCode.Minus, RL.KeyboardKey.Minus), (KeyCode.Period, RL.KeyboardKey.Period), (KeyCode.Slash, RL.KeyboardKey.Slash),
            (KeyCode.Semicolon, RL.KeyboardKey.Semicolon), (KeyCode.Equals, RL.KeyboardKey.Equal), (KeyCode.LeftBracket, RL.KeyboardKey.LeftBracket),
            (KeyCode.Backslash, RL.KeyboardKey.Backslash), (KeyCode.RightBracket, RL.KeyboardKey.RightBracket), (KeyCode.BackQuote, RL.KeyboardKey.Grave),
        });
        return list.ToArray();
    }
}

/// <summary>
/// Turns what the window says of a key each frame (held now; pressed since the last poll) into the
/// input state's presses and releases. A press that is already over — a tap shorter than a frame —
/// still reaches the game: it is fed as a press and a release in the same gap, which the input state
/// shows as one frame held.
/// </summary>
public sealed class KeyFeed
{
    private readonly bool[] _fed = new bool[KeyNames.Count];

    public void Feed(InputState s, KeyCode key, bool down, bool pressed)
    {
        int k = (int)key;
        if ((uint)k >= (uint)_fed.Length) return;
        if ((pressed || down) && !_fed[k]) { s.PressKey(key); _fed[k] = true; }
        else if (pressed && !down && _fed[k]) { s.ReleaseKey(key); s.PressKey(key); }   // up and down again within the frame
        if (!down && _fed[k]) { s.ReleaseKey(key); _fed[k] = false; }
    }
}
