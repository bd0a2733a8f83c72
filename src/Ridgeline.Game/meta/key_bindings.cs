using System;
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>The things a player can bind to a key or a gamepad button.</summary>
public enum GameAction
{
    fire, scope, zoom_in, zoom_out, reload, switch_weapon, hold_breath, air_strike, medic_kit, rockets, pause,
}

/// <summary>
/// The desktop controls' key bindings: for every <see cref="GameAction"/> one key the player chooses
/// (stored as "bind_" + the action, the key's name as its value, e.g. "bind_air_strike" = "t"), a fixed
/// second key where the game always had one, and a gamepad button. A stored name that is not a key
/// logs one line and the default stays. Hints read <see cref="Hint"/>, so they always name the key
/// bound now, or the gamepad button while the gamepad is in use.
/// </summary>
public static class key_bindings
{
    public const string KeyPrefix = "bind_";

    private readonly record struct Default(GameAction Action, KeyCode Key, KeyCode Alternate, KeyCode Pad, string Title);

    private static readonly Default[] Defaults =
    {
        new(GameAction.fire, KeyCode.Mouse0, KeyCode.None, PadButton.RightTrigger, "Fire"),
        new(GameAction.scope, KeyCode.Mouse1, KeyCode.None, PadButton.LeftTrigger, "Scope"),
        new(GameAction.zoom_in, KeyCode.E, KeyCode.Alpha2, PadButton.RightShoulder, "Zoom in"),
        new(GameAction.zoom_out, KeyCode.Q, KeyCode.Alpha1, PadButton.LeftShoulder, "Zoom out"),
        new(GameAction.reload, KeyCode.R, KeyCode.None, PadButton.West, "Reload"),
        new(GameAction.switch_weapon, KeyCode.Tab, KeyCode.X, PadButton.North, "Switch weapon"),
        new(GameAction.hold_breath, KeyCode.Space, KeyCode.None, PadButton.LeftStick, "Hold breath"),
        new(GameAction.air_strike, KeyCode.T, KeyCode.None, PadButton.Up, "Air strike"),
        new(GameAction.medic_kit, KeyCode.H, KeyCode.None, PadButton.Left, "Medic kit"),
        new(GameAction.rockets, KeyCode.G, KeyCode.None, PadButton.Right, "Rockets"),
        new(GameAction.pause, KeyCode.Escape, KeyCode.None, PadButton.Menu, "Pause"),
    };

    public static readonly int Count = Defaults.Length;

    private static readonly KeyCode[] Bound = new KeyCode[Defaults.Length];
    private static object? _loadedFrom;

    /// <summary>Counts rebindings, resets and loads: hints compare it to know when to write their text again.</summary>
    public static int Version { get; private set; }

    /// <summary>Raised after a rebinding or a reset.</summary>
    public static event Action? Changed;

    /// <summary>The action's title as the controls page shows it.</summary>
    public static string Title(GameAction a) => Defaults[(int)a].Title;
    public static KeyCode DefaultKey(GameAction a) => Defaults[(int)a].Key;
    public static KeyCode Alternate(GameAction a) => Defaults[(int)a].Alternate;
    public static KeyCode PadButtonOf(GameAction a) => Defaults[(int)a].Pad;

    /// <summary>The key the player bound (or the default), read from the stored values once per store.</summary>
    public static KeyCode KeyOf(GameAction a)
    {
        Load();
        return Bound[(int)a];
    }

    /// <summary>Binds the action to a key and stores it. A key another action had moves here: that
    /// action gets this action's old key, so nothing is left without a key. Keys the window keeps (F11,
    /// F12) and gamepad buttons cannot be bound; false then.</summary>
    public static bool Rebind(GameAction a, KeyCode key)
    {
        Load();
        if (!Bindable(key)) return false;
        int i = (int)a;
        var old = Bound[i];
        if (old == key) return true;
        for (int j = 0; j < Bound.Length; j++)
        {
            if (j == i || Bound[j] != key) continue;
            Bound[j] = old;
            Store(j);
        }
        Bound[i] = key;
        Store(i);
        Version++;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every action back on its default key; the stored bindings are removed.</summary>
    public static void ResetAll()
    {
        Load();
        for (int i = 0; i < Bound.Length; i++)
        {
            Bound[i] = Defaults[i].Key;
            PlayerPrefs.DeleteKey(KeyPrefix + Defaults[i].Action);
        }
        PlayerPrefs.Save();
        Version++;
        Changed?.Invoke();
    }

    public static bool Bindable(KeyCode key)
        => key != KeyCode.None && key != KeyCode.F11 && key != KeyCode.F12 && !PadButton.IsPad(key)
           && (uint)key < KeyNames.Count;

    // ---- reading ----

    public static bool Held(GameAction a) => Test(a, Input.GetKey);
    public static bool Down(GameAction a) => Test(a, Input.GetKeyDown);
    public static bool Up(GameAction a) => Test(a, Input.GetKeyUp);

    private static bool Test(GameAction a, Func<KeyCode, bool> test)
    {
        var d = Defaults[(int)a];
        return test(KeyOf(a)) || (d.Alternate != KeyCode.None && test(d.Alternate)) || test(d.Pad);
    }

    /// <summary>What a hint shows for the action: the bound key, or the gamepad button while the gamepad is in use.</summary>
    public static string Hint(GameAction a) => Hint(a, Input.State.lastDevice);

    public static string Hint(GameAction a, InputDevice device)
        => KeyNames.Label(device == InputDevice.Gamepad ? PadButtonOf(a) : KeyOf(a));

    // ---- storing ----

    private static void Load()
    {
        var store = PlayerPrefs.Store;
        if (ReferenceEquals(store, _loadedFrom)) return;
        _loadedFrom = store;
        Version++;
        for (int i = 0; i < Defaults.Length; i++)
        {
            var d = Defaults[i];
            Bound[i] = d.Key;
            string key = KeyPrefix + d.Action;
            if (!PlayerPrefs.HasKey(key)) continue;
            var name = PlayerPrefs.GetString(key, "");
            if (KeyNames.TryParse(name, out var k) && Bindable(k)) Bound[i] = k;
            else Debug.LogWarning($"Key bindings: \"{key}\" = \"{name}\" is not a key that can be bound; {d.Action} stays on {KeyNames.NameOf(d.Key)}");
        }
    }

    private static void Store(int i)
    {
        PlayerPrefs.SetString(KeyPrefix + Defaults[i].Action, KeyNames.NameOf(Bound[i]));
        PlayerPrefs.Save();
    }

    /// <summary>The actions in the order the controls page lists them.</summary>
    public static IEnumerable<GameAction> All()
    {
        for (int i = 0; i < Defaults.Length; i++) yield return Defaults[i].Action;
    }
}
