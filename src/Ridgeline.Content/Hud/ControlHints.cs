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

    /// <summary>
    /// The keys or buttons of an action as shown (before translation), from the bindings in force now:
    /// the bound key, or the gamepad button while the gamepad is in use.
    /// </summary>
    public static string KeyName(ControlAction action) => action switch
    {
        ControlAction.CaptureMouse => "Click the view",
        ControlAction.Look => "Mouse",
        ControlAction.Fire => Bound(GameAction.fire, KeyCode.Mouse0, "Left button"),
        ControlAction.Scope => Bound(GameAction.scope, KeyCode.Mouse1, "Right button"),
        ControlAction.Zoom => "Wheel  " + key_bindings.Hint(GameAction.zoom_in) + " / " + key_bindings.Hint(GameAction.zoom_out),
        ControlAction.Reload => key_bindings.Hint(GameAction.reload),
        ControlAction.SwitchWeapon => key_bindings.Hint(GameAction.switch_weapon),
        ControlAction.HoldBreath => key_bindings.Hint(GameAction.hold_breath),
        ControlAction.Support => key_bindings.Hint(GameAction.air_strike) + "  " + key_bindings.Hint(GameAction.medic_kit) + "  " + key_bindings.Hint(GameAction.rockets),
        ControlAction.Pause => key_bindings.Hint(GameAction.pause),
        _ => "",
    };

    /// <summary>A mouse button still on its default is named in words; anything else by its hint.</summary>
    private static string Bound(GameAction a, KeyCode mouse, string words) =>
        key_bindings.KeyOf(a) == mouse && Input.State.lastDevice != InputDevice.Gamepad ? words : key_bindings.Hint(a);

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
        var keys = new Text[lines.Count];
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
            // written when the card shows, from the bindings of the moment
            keys[i] = MenuStyle.Label(card, $"keys {i}", "", UiAnchor.Top, new Vector2(x + 120f, y), new Vector2(190f, row), 18, TextAnchor.MiddleRight, MenuStyle.Accent, bold: true);
        }
        card.gameObject.AddComponent<ControlHintCard>().keys = keys;
        return (RectTransform)card.transform;
    }
}

/// <summary>Writes the key names of a controls card each time it shows and whenever the bindings change.</summary>
public sealed class ControlHintCard : Behaviour
{
    public Text[] keys = System.Array.Empty<Text>();

    protected override void OnEnable()
    {
        key_bindings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => key_bindings.Changed -= Refresh;

    public void Refresh()
    {
        for (int i = 0; i < keys.Length && i < ControlHints.Order.Length; i++)
            if (keys[i] is not null) keys[i].text = Language_Changer_Manager.Tr(ControlHints.KeyName(ControlHints.Order[i]));
    }

    /// <summary>Runs <see cref="shown"/> each time its object becomes active (a panel putting itself back in order).</summary>
    public sealed class OnShow : Behaviour
    {
        public System.Action? shown;

        protected override void OnEnable() => shown?.Invoke();
    }
}
