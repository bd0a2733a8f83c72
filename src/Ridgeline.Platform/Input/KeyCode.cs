/*
 * Gives keyboard keys, mouse buttons and gamepad buttons one shared numbering, and turns those
 * numbers into text and back. Build fills the name table once, during static initialisation;
 * TryParse reads it, and BuildNames inverts it for NameOf, which Label falls back on for keys
 * without a fixed label. PadButton gives second names to the gamepad values, so the two forms are
 * interchangeable. Several loops and range tests work out a key from the first of its run, so the
 * numbers within such a run must stay consecutive.
 */
using System;
using System.Collections.Generic;

namespace Ridgeline.Platform;

/// <summary>Keys and mouse buttons. Printable keys carry their ASCII code.</summary>
public enum KeyCode
{
    /// <summary>
    /// Zero, so it is also default(KeyCode), which is what a failed lookup in KeyNames.TryParse
    /// leaves behind.
    /// </summary>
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
    /// <summary>
    /// The digits must stay consecutive: Build finds them as Alpha0 + i, so "7" gives 48 + 7 = 55,
    /// the ASCII code of '7'.
    /// </summary>
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equals = 61,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    /// <summary>
    /// The codes are those of the lower-case letters (97 to 122); casting an upper-case 'A' (65)
    /// does not give a letter key.
    /// </summary>
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,

    /// <summary>
    /// From here on values lie above the ASCII range. Members without a number count on from the
    /// one before, so KeypadDivide is 267 and KeypadEquals 272; inserting one in between shifts
    /// those after it, up to the next explicit number.
    /// </summary>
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
    /// <summary>Gamepad buttons: 0 bottom face (confirm), 1 right face (back), 2 left face, 3 top face,
    /// 4 left shoulder, 5 right shoulder, 6 view/back, 7 menu/start, 8 left stick, 9 right stick,
    /// 10-13 the pad up, right, down, left, 14 left trigger, 15 right trigger (pressed past half way).</summary>
    JoystickButton0 = 330, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4, JoystickButton5,
    JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9, JoystickButton10, JoystickButton11,
    JoystickButton12, JoystickButton13, JoystickButton14, JoystickButton15,
}

/// <summary>The gamepad's buttons by what they are (values of <see cref="KeyCode"/>).</summary>
public static class PadButton
{
    /// <summary>
    /// These have to be constants rather than static fields, because Label uses them as case
    /// labels.
    /// </summary>
    public const KeyCode Confirm = KeyCode.JoystickButton0;
    public const KeyCode Back = KeyCode.JoystickButton1;
    public const KeyCode West = KeyCode.JoystickButton2;
    public const KeyCode North = KeyCode.JoystickButton3;
    public const KeyCode LeftShoulder = KeyCode.JoystickButton4;
    public const KeyCode RightShoulder = KeyCode.JoystickButton5;
    public const KeyCode View = KeyCode.JoystickButton6;
    public const KeyCode Menu = KeyCode.JoystickButton7;
    public const KeyCode LeftStick = KeyCode.JoystickButton8;
    public const KeyCode RightStick = KeyCode.JoystickButton9;
    public const KeyCode Up = KeyCode.JoystickButton10;
    public const KeyCode Right = KeyCode.JoystickButton11;
    public const KeyCode Down = KeyCode.JoystickButton12;
    public const KeyCode Left = KeyCode.JoystickButton13;
    public const KeyCode LeftTrigger = KeyCode.JoystickButton14;
    public const KeyCode RightTrigger = KeyCode.JoystickButton15;

    /// <summary>
    /// Covers the run 330 to 345, so it holds only while the sixteen buttons stay consecutive.
    /// </summary>
    public static bool IsPad(KeyCode key) => key is >= KeyCode.JoystickButton0 and <= KeyCode.JoystickButton15;
}

/// <summary>Names of keys as written in settings and game code ("space", "left shift", "a", "[0]").</summary>
public static class KeyNames
{
    /// <summary>
    /// One more than the highest value, JoystickButton15 = 330 + 15 = 345, so an array of this
    /// length can be indexed by any member. Adding a key above that means raising it.
    /// </summary>
    public const int Count = 346;

    /// <summary>
    /// Must stay above Names: static initialisers run in the order written, and BuildNames would
    /// find this table still null if the two were swapped.
    /// </summary>
    private static readonly Dictionary<string, KeyCode> ByName = Build();

    private static readonly Dictionary<KeyCode, string> Names = BuildNames();

    /// <summary>The name a key is stored under ("t", "space", "mouse 1", "joystick button 0"); the inverse of <see cref="TryParse"/>.</summary>
    public static string NameOf(KeyCode key) => Names.TryGetValue(key, out var n) ? n : key.ToString().ToLowerInvariant();

    /// <summary>A short label for on-screen hints: "T", "Esc", "Space", "RMB", "A", "RT".</summary>
    public static string Label(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Mouse0: return "LMB";
            case KeyCode.Mouse1: return "RMB";
            case KeyCode.Mouse2: return "MMB";
            case KeyCode.Escape: return "Esc";
            case KeyCode.Space: return "Space";
            case KeyCode.Return: return "Enter";
            case KeyCode.Tab: return "Tab";
            case KeyCode.Backspace: return "Bksp";
            // Left and right share a label, and the pad's "A" reads the same as the letter key's,
            // so a label cannot identify a key. Use NameOf for anything that is read back.
            case KeyCode.LeftShift: case KeyCode.RightShift: return "Shift";
            case KeyCode.LeftControl: case KeyCode.RightControl: return "Ctrl";
            case KeyCode.LeftAlt: case KeyCode.RightAlt: return "Alt";
            case KeyCode.UpArrow: return "Up";
            case KeyCode.DownArrow: return "Down";
            case KeyCode.LeftArrow: return "Left";
            case KeyCode.RightArrow: return "Right";
            case PadButton.Confirm: return "A";
            case PadButton.Back: return "B";
            case PadButton.West: return "X";
            case PadButton.North: return "Y";
            case PadButton.LeftShoulder: return "LB";
            case PadButton.RightShoulder: return "RB";
            case PadButton.View: return "View";
            case PadButton.Menu: return "Menu";
            case PadButton.LeftStick: return "LS";
            case PadButton.RightStick: return "RS";
            case PadButton.Up: return "D-Up";
            case PadButton.Right: return "D-Right";
            case PadButton.Down: return "D-Down";
            case PadButton.Left: return "D-Left";
            case PadButton.LeftTrigger: return "LT";
            case PadButton.RightTrigger: return "RT";
        }
        // The label counts from 1 while the enum counts from 0: Mouse3 gives 323 - 320 + 1, so
        // "M4".
        if (key is >= KeyCode.Mouse3 and <= KeyCode.Mouse6) return "M" + (key - KeyCode.Mouse0 + 1);
        if (key is >= KeyCode.Keypad0 and <= KeyCode.Keypad9) return "Num" + (key - KeyCode.Keypad0);
        var n = NameOf(key);
        // Only the first character is raised: "t" becomes "T", "page up" becomes "Page up", and
        // "[+]" stays as it is.
        return n.Length == 1 ? n.ToUpperInvariant() : char.ToUpperInvariant(n[0]) + n[1..];
    }

    /// <summary>
    /// Depends on ByName listing its entries in the order Build added them, which Dictionary does
    /// in practice while nothing is removed.
    /// </summary>
    private static Dictionary<KeyCode, string> BuildNames()
    {
        var d = new Dictionary<KeyCode, string>();
        foreach (var (name, key) in ByName) d.TryAdd(key, name);   // the first name given to a key is its own
        return d;
    }

    public static bool TryParse(string? name, out KeyCode key)
    {
        // Gives the out value for the early return on null or blank input.
        key = KeyCode.None;
        if (string.IsNullOrWhiteSpace(name)) return false;
        // Table keys are lower case and compared ordinally, so the input is trimmed and lowered
        // first: " Left Shift " finds "left shift". Spaces inside the name must match exactly.
        return ByName.TryGetValue(name.Trim().ToLowerInvariant(), out key);
    }

    private static Dictionary<string, KeyCode> Build()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.Ordinal);
        for (char c = 'a'; c <= 'z'; c++) d[c.ToString()] = KeyCode.A + (c - 'a');
        for (int i = 0; i <= 9; i++)
        {
            // A bare digit is the key in the top row; the same digit in brackets is the keypad's,
            // so "5" and "[5]" are different keys.
            d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + i;
            d[$"[{i}]"] = KeyCode.Keypad0 + i;
        }
        // Names start at 1 but offsets at 0, hence i - 1: "f12" is 290 + 11 = 301.
        for (int i = 1; i <= 12; i++) d[$"f{i}"] = KeyCode.F1 + (i - 1);
        for (int i = 0; i <= 6; i++) d[$"mouse {i}"] = KeyCode.Mouse0 + i;
        for (int i = 0; i <= 15; i++) d[$"joystick button {i}"] = KeyCode.JoystickButton0 + i;
        d["space"] = KeyCode.Space;
        d["escape"] = KeyCode.Escape;
        // An alias must come after the main name. "esc" parses, but NameOf(Escape) gives "escape"
        // because that was added first; "return" and "enter" work the same way.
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
