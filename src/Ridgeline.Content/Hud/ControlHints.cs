using System.Collections.Generic;
using Ridgeline.Content.Menus;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Hud;

/// <summary>What the desktop controls do, as the start and pause panels list them.</summary>
public enum ControlAction { CaptureMouse, Look, Fire, Scope, Zoom, Reload, SwitchWeapon, HoldBreath, Support, Pause }

/// <summary>
/// The desktop controls card: each action with the keys or buttons that do it. Key names come from
/// <see cref="KeyName"/> alone, so the card follows wherever the keys are bound.
/// </summary>
public static class ControlHints
{
    /// <summary>Missions whose start panel lists the controls.</summary>
    public const int FirstMissions = 3;

    /// <summary>The actions in the order the card lists them.</summary>
    public static readonly ControlAction[] Order =
    {
        ControlAction.CaptureMouse, ControlAction.Look, ControlAction.Fire, ControlAction.Scope, ControlAction.Zoom,
        ControlAction.Reload, ControlAction.SwitchWeapon, ControlAction.HoldBreath, ControlAction.Support, ControlAction.Pause,
    };

    /// <summary>The keys or buttons of an action, as shown: in words while the defaults are bound,
    /// otherwise (or while the gamepad is in use) the keys and buttons bound now.</summary>
    public static string KeyName(ControlAction action) => KeyName(action, Input.State.lastDevice);

    public static string KeyName(ControlAction action, InputDevice device)
    {
        var bound = BoundTo(action);
        bool pad = device == InputDevice.Gamepad;
        if (!pad)
        {
            bool defaults = true;
            foreach (var a in bound) defaults &= key_bindings.KeyOf(a) == key_bindings.DefaultKey(a);
            if (defaults) return DefaultKeyName(action);
        }
        if (action == ControlAction.CaptureMouse) return pad ? "" : DefaultKeyName(action);
        if (action == ControlAction.Look) return pad ? "RS" : DefaultKeyName(action);
        var parts = new string[bound.Length];
        for (int i = 0; i < bound.Length; i++) parts[i] = key_bindings.Hint(bound[i], pad ? InputDevice.Gamepad : InputDevice.KeyboardMouse);
        return action == ControlAction.Zoom && !pad ? "Wheel  " + string.Join(" / ", parts) : string.Join(action == ControlAction.Support ? "  " : " / ", parts);
    }

    /// <summary>The bindable actions behind a line of the card.</summary>
    public static GameAction[] BoundTo(ControlAction action) => action switch
    {
        ControlAction.Fire => new[] { GameAction.fire },
        ControlAction.Scope => new[] { GameAction.scope },
        ControlAction.Zoom => new[] { GameAction.zoom_in, GameAction.zoom_out },
        ControlAction.Reload => new[] { GameAction.reload },
        ControlAction.SwitchWeapon => new[] { GameAction.switch_weapon },
        ControlAction.HoldBreath => new[] { GameAction.hold_breath },
        ControlAction.Support => new[] { GameAction.air_strike, GameAction.medic_kit, GameAction.rockets },
        ControlAction.Pause => new[] { GameAction.pause },
        _ => System.Array.Empty<GameAction>(),
    };

    /// <summary>The keys of an action with the default bindings, in words.</summary>
    private static string DefaultKeyName(ControlAction action) => action switch
    {
        ControlAction.CaptureMouse => "Click the view",
        ControlAction.Look => "Mouse",
        ControlAction.Fire => "Left button",
        ControlAction.Scope => "Right button",
        ControlAction.Zoom => "Wheel  E / Q",
        ControlAction.Reload => "R",
        ControlAction.SwitchWeapon => "Tab",
        ControlAction.HoldBreath => "Space",
        ControlAction.Support => "T  H  G",
        ControlAction.Pause => "Esc",
        _ => "",
    };

    /// <summary>What an action does, as shown.</summary>
    public static string Describe(ControlAction action) => action switch
    {
        ControlAction.CaptureMouse => "Capture the mouse",
        ControlAction.Look => "Look around",
        ControlAction.Fire => "Fire",
        ControlAction.Scope => "Scope up / down",
        ControlAction.Zoom => "Zoom",
        ControlAction.Reload => "Reload",
        ControlAction.SwitchWeapon => "Rifle / rockets",
        ControlAction.HoldBreath => "Hold breath",
        ControlAction.Support => "Air strike, medic, rockets",
        ControlAction.Pause => "Pause",
        _ => "",
    };

    /// <summary>Every line of the card: "what — keys".</summary>
    public static List<(string what, string keys)> Lines()
    {
        var r = new List<(string, string)>();
        foreach (var a in Order) r.Add((Describe(a), KeyName(a)));
        return r;
    }

    /// <summary>The card: a title and the lines in two columns.</summary>
    public static RectTransform Card(Component parent, string name, UiAnchor anchor, Vector2 position)
    {
        const float width = 900f, row = 30f, top = 46f;
        var lines = Lines();
        int rows = (lines.Count + 1) / 2;
        var card = MenuStyle.Panel(parent, name, anchor, position, new Vector2(width, top + rows * row + 14f), new Color(0.06f, 0.08f, 0.10f, 0.88f));
        card.raycastTarget = false;
        MenuStyle.Label(card, "title", "CONTROLS", UiAnchor.Top, new Vector2(0f, -8f), new Vector2(width - 40f, 32f), 22, color: MenuStyle.Gold, bold: true);
        for (int i = 0; i < lines.Count; i++)
        {
            int col = i / rows, r = i % rows;
            float x = -width * 0.25f + col * width * 0.5f;
            float y = -top - r * row;
            MenuStyle.Label(card, $"what {i}", lines[i].what, UiAnchor.Top, new Vector2(x - 95f, y), new Vector2(230f, row), 18, TextAnchor.MiddleLeft, MenuStyle.TextLight);
            var keys = MenuStyle.Label(card, $"keys {i}", lines[i].keys, UiAnchor.Top, new Vector2(x + 120f, y), new Vector2(190f, row), 18, TextAnchor.MiddleRight, MenuStyle.Accent, bold: true);
            keys.gameObject.AddComponent<control_hint_keys>().action = Order[i];
        }
        return (RectTransform)card.transform;
    }
}

/// <summary>A line's keys on the controls card, written again when a binding or the device changes.</summary>
public class control_hint_keys : Behaviour
{
    public ControlAction action;
    private int _version = -1;
    private InputDevice _device;

    protected override void OnEnable() => _version = -1;

    protected override void Update()
    {
        var device = Input.State.lastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.KeyboardMouse;
        key_bindings.KeyOf(GameAction.fire);   // the bindings of this store are loaded before the version is read
        if (_version == key_bindings.Version && _device == device) return;
        bool first = _version < 0 && device == InputDevice.KeyboardMouse;
        _version = key_bindings.Version;
        _device = device;
        var text = GetComponent<Text>();
        if (text is null) return;
        string name = ControlHints.KeyName(action, device);
        var translator = GetComponent<Langauge_Changer_UI_Text>();
        if (translator is not null) { if (!first || translator.key != name) translator.change_key(name); }
        else text.text = Language_Changer_Manager.Tr(name);
    }
}
