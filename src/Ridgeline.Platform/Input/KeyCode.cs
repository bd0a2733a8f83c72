using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>Keys and mouse buttons. Printable keys carry their ASCII code.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Pause = 19,
    Escape = 27,
    Space = 32,
    Quote = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equals = 61,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,

    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266,
    KeypadDivide,
    KeypadMultiply,
    KeypadMinus,
    KeypadPlus,
    KeypadEnter,
    KeypadEquals,

    UpArrow = 280,
    DownArrow,
    RightArrow,
    LeftArrow,
    Insert,
    Home,
    End,
    PageUp,
    PageDown,

    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    Numlock = 305,
    CapsLock,
    ScrollLock,
    Print,
    RightShift = 310,
    LeftShift,
    RightControl,
    LeftControl,
    RightAlt,
    LeftAlt,
    LeftCommand,
    RightCommand,
    Menu,

    Mouse0 = 320, Mouse1, Mouse2, Mouse3, Mouse4, Mouse5, Mouse6,
}

/// <summary>Names of keys as written in settings and game code ("space", "left shift", "a", "[0]").</summary>
internal static class KeyNames
{
    public const int Count = 328;

    private static readonly Dictionary<string, KeyCode> ByName = Build();

    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        return ByName.TryGetValue(name.Trim().ToLowerInvariant(), out key);
    }

    private static Dictionary<string, KeyCode> Build()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        for (char c = 'a'; c <= 'z'; c++) d[c.ToString()] = KeyCode.A + (c - 'a');
        for (int i = 0; i <= 9; i++)
        {
            d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + i;
            d[$"[{i}]"] = KeyCode.Keypad0 + i;
        }
        for (int i = 1; i <= 12; i++) d[$"f{i}"] = KeyCode.F1 + (i - 1);
        for (int i = 0; i <= 6; i++) d[$"mouse {i}"] = KeyCode.Mouse0 + i;
        d["space"] = KeyCode.Space;
        d["escape"] = KeyCode.Escape;
        d["esc"] = KeyCode.Escape;
        d["return"] = KeyCode.Return;
        d["enter"] = KeyCode.Return;
        d["tab"] = KeyCode.Tab;
        d["backspace"] = KeyCode.Backspace;
        d["delete"] = KeyCode.Delete;
        d["insert"] = KeyCode.Insert;
        d["home"] = KeyCode.Home;
        d["end"] = KeyCode.End;
        d["page up"] = KeyCode.PageUp;
        d["page down"] = KeyCode.PageDown;
        d["up"] = KeyCode.UpArrow;
        d["down"] = KeyCode.DownArrow;
        d["left"] = KeyCode.LeftArrow;
        d["right"] = KeyCode.RightArrow;
        d["left shift"] = KeyCode.LeftShift;
        d["right shift"] = KeyCode.RightShift;
        d["left ctrl"] = KeyCode.LeftControl;
        d["right ctrl"] = KeyCode.RightControl;
        d["left alt"] = KeyCode.LeftAlt;
        d["right alt"] = KeyCode.RightAlt;
        d["pause"] = KeyCode.Pause;
        d["-"] = KeyCode.Minus;
        d["="] = KeyCode.Equals;
        d[","] = KeyCode.Comma;
        d["."] = KeyCode.Period;
        d["/"] = KeyCode.Slash;
        d[";"] = KeyCode.Semicolon;
        d["'"] = KeyCode.Quote;
        d["["] = KeyCode.LeftBracket;
        d["]"] = KeyCode.RightBracket;
        d["\\"] = KeyCode.Backslash;
        d["`"] = KeyCode.BackQuote;
        d["[+]"] = KeyCode.KeypadPlus;
        d["[-]"] = KeyCode.KeypadMinus;
        d["[*]"] = KeyCode.KeypadMultiply;
        d["[/]"] = KeyCode.KeypadDivide;
        d["[.]"] = KeyCode.KeypadPeriod;
        d["enter [numpad]"] = KeyCode.KeypadEnter;
        return d;
    }
}
