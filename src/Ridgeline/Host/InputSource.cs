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

    private readonly bool[] _fed = new bool[KeyNames.Count];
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
            Feed(s, KeyCode.Mouse0 + b, RL.Raylib.IsMouseButtonDown(mb), RL.Raylib.IsMouseButtonPressed(mb));
        }
        foreach (var (key, raylib) in Keys)
            Feed(s, key, RL.Raylib.IsKeyDown(raylib), RL.Raylib.IsKeyPressed(raylib));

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

    /// <summary>Reports a press when the key went down since the last poll and a release once it is up.</summary>
    private void Feed(InputState s, KeyCode key, bool down, bool pressed)
    {
        int k = (int)key;
        if ((pressed || down) && !_fed[k]) { s.PressKey(key); _fed[k] = true; }
        if (!down && _fed[k]) { s.ReleaseKey(key); _fed[k] = false; }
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
