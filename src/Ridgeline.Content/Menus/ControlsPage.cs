using System;
using System.Collections.Generic;
using System.Globalization;
using Ridgeline.Content.Hud;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The controls page: every action with the key bound to it (click, then press the new key; Esc
/// keeps the old one), a reset to the defaults, the mouse sensitivity, the vertical look turned over,
/// the field of view, the interface scale, and what the gamepad's buttons do. It fills a panel of its
/// own that opens over whatever screen called it and goes back to it.
/// </summary>
public static class ControlsPage
{
    public const string Title = "CONTROLS";
    public const string Waiting = "PRESS A KEY";
    public const string Reset = "RESET TO DEFAULTS";
    public const string Sensitivity = "MOUSE SENSITIVITY";
    public const string InvertY = "INVERT MOUSE Y";
    public const string FieldOfView = "FIELD OF VIEW";
    public const string UiScale = "INTERFACE SCALE";
    public const string On = "ON", Off = "OFF";
    public const string GamepadHelp =
        "Gamepad: right stick to look, RT to fire, LT for the scope, LB and RB to zoom, X to reload, Y to switch weapon, the D-pad for air strike, medic kit and rockets, Menu to pause. In menus, the D-pad moves, A chooses and B goes back.";

    /// <summary>The on-screen titles of the actions (keys of the language tables).</summary>
    public static string ActionTitle(GameAction a) => a switch
    {
        GameAction.fire => "FIRE",
        GameAction.scope => "SCOPE",
        GameAction.zoom_in => "ZOOM IN",
        GameAction.zoom_out => "ZOOM OUT",
        GameAction.reload => "RELOAD",
        GameAction.switch_weapon => "SWITCH WEAPON",
        GameAction.hold_breath => "HOLD BREATH",
        GameAction.air_strike => "AIR STRIKES",
        GameAction.medic_kit => "MEDIC KITS",
        GameAction.rockets => "ROCKETS",
        GameAction.pause => "PAUSE",
        _ => a.ToString(),
    };

    /// <summary>Builds the page (hidden) on <paramref name="parent"/>.</summary>
    public static controls_page Build(Component parent)
    {
        var back = Ui.Panel(parent, "controls_panel", UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var page = back.gameObject.AddComponent<controls_page>();
        var card = MenuStyle.Panel(back, "card", UiAnchor.Center, Vector2.zero, new Vector2(1120f, 660f), new Color(0.07f, 0.09f, 0.11f, 1f));
        MenuStyle.Label(card, "title", Title, UiAnchor.Top, new Vector2(0f, -18f), new Vector2(600f, 56f), 40, color: MenuStyle.Gold, bold: true);

        // the keys, one row an action, in two columns of six
        int i = 0;
        foreach (var action in key_bindings.All())
        {
            float x = i < 6 ? -520f : -180f;   // left edge of the column
            float y = 200f - (i % 6) * 50f;
            var label = MenuStyle.Label(card, "title " + action, ActionTitle(action), UiAnchor.Center, new Vector2(x + 95f, y), new Vector2(190f, 40f), 19,
                TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
            label.raycastTarget = false;
            var a = action;
            var button = MenuStyle.Button(card, "key " + action, "-", UiAnchor.Center, new Vector2(x + 260f, y), new Vector2(120f, 40f), MenuStyle.ButtonGrey,
                () => page.begin_rebind(a), 19);
            page.rows.Add(new controls_page.Row(action, button, button.GetComponentInChildren<Text>()!));
            i++;
        }
        MenuStyle.Button(card, "reset", Reset, UiAnchor.Center, new Vector2(-200f, -105f), new Vector2(300f, 48f), MenuStyle.ButtonAmber, page.reset_bindings, 20);

        // the look and the screen
        float sx = 360f;
        page.sensitivity = Setting(card, "sensitivity", Sensitivity, new Vector2(sx, 200f), desktop_settings.MinSensitivity, desktop_settings.MaxSensitivity, out page.sensitivity_value);
        page.field_of_view = Setting(card, "field of view", FieldOfView, new Vector2(sx, 60f), desktop_settings.MinFieldOfView, desktop_settings.MaxFieldOfView, out page.field_of_view_value);
        page.field_of_view.wholeNumbers = true;
        page.ui_scale = Setting(card, "ui scale", UiScale, new Vector2(sx, -10f), desktop_settings.MinUiScale, desktop_settings.MaxUiScale, out page.ui_scale_value);
        MenuStyle.Label(card, "invert y title", InvertY, UiAnchor.Center, new Vector2(sx - 50f, 130f), new Vector2(260f, 40f), 19, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true)
            .raycastTarget = false;
        page.invert_y = MenuStyle.Button(card, "invert y", Off, UiAnchor.Center, new Vector2(sx + 120f, 130f), new Vector2(120f, 40f), MenuStyle.ButtonGrey, page.toggle_invert_y, 19);

        var help = MenuStyle.Label(card, "gamepad help", GamepadHelp, UiAnchor.Center, new Vector2(0f, -190f), new Vector2(1040f, 84f), 18, TextAnchor.MiddleCenter, MenuStyle.TextDim);
        help.raycastTarget = false;
        MenuStyle.Button(card, "back", "BACK", UiAnchor.Bottom, new Vector2(0f, 26f), new Vector2(220f, 56f), MenuStyle.ButtonBlue, page.Close, 24);

        page.sensitivity.onValueChanged.AddListener(page.sensitivity_changed);
        page.field_of_view.onValueChanged.AddListener(page.field_of_view_changed);
        page.ui_scale.onValueChanged.AddListener(page.ui_scale_changed);
        back.gameObject.SetActive(false);
        return page;
    }

    private static Slider Setting(Image card, string name, string title, Vector2 at, float min, float max, out Text value)
    {
        MenuStyle.Label(card, name + " title", title, UiAnchor.Center, at + new Vector2(-50f, 20f), new Vector2(260f, 30f), 19, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true)
            .raycastTarget = false;
        value = MenuStyle.Label(card, name + " value", "", UiAnchor.Center, at + new Vector2(120f, 20f), new Vector2(120f, 30f), 19, TextAnchor.MiddleRight, MenuStyle.Gold, bold: true);
        value.raycastTarget = false;
        return Ui.Slider(card, name, UiAnchor.Center, at + new Vector2(0f, -10f), new Vector2(360f, 26f), min, max, min,
            fillColor: MenuStyle.Accent, handleColor: MenuStyle.TextLight);
    }

    /// <summary>What a setting's value reads as on the page.</summary>
    public static string ValueText(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>
/// The controls page at work: opening shows the stored values; a key button waits for the next key
/// (Esc cancels) and rebinds; the sliders and the invert toggle store as they change.
/// </summary>
public class controls_page : Behaviour
{
    public readonly record struct Row(GameAction Action, Button Button, Text Label);

    public readonly List<Row> rows = new();
    public Slider? sensitivity, field_of_view, ui_scale;
    public Text? sensitivity_value, field_of_view_value, ui_scale_value;
    public Button? invert_y;
    /// <summary>The action waiting for its new key; null when none is.</summary>
    public GameAction? waiting;

    private int _shownVersion = -1;
    private int _openedFrame = -1;
    private static readonly KeyCode[] Candidates = BuildCandidates();

    private bool _swallowClick;
    private int _buttonsUpSince = -1;
    private static controls_page? _open;
    private static World? _openIn;

    /// <summary>The page is open in the current world: Esc belongs to it, not to the screen under it.</summary>
    public static bool is_open => _open is not null && _open && _open.isActiveAndEnabled && ReferenceEquals(_openIn, World.CurrentOrNull);

    public void Open()
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
    }

    public void Close()
    {
        waiting = null;
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _open = this;
        _openIn = World.CurrentOrNull;
        _openedFrame = Time.frameCount;
        waiting = null;
        sensitivity?.SetValueWithoutNotify(desktop_settings.sensitivity);
        field_of_view?.SetValueWithoutNotify(desktop_settings.field_of_view);
        ui_scale?.SetValueWithoutNotify(desktop_settings.ui_scale);
        ShowValues();
        _shownVersion = -1;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(_open, this)) _open = null;
    }

    public void begin_rebind(GameAction action)
    {
        // the release of a mouse button just bound is also a click on the row: it starts nothing
        if (_swallowClick) { _swallowClick = false; return; }
        waiting = action;
        _shownVersion = -1;
    }

    public void reset_bindings()
    {
        waiting = null;
        key_bindings.ResetAll();
    }

    public void toggle_invert_y()
    {
        desktop_settings.invert_y = !desktop_settings.invert_y;
        ShowValues();
    }

    public void sensitivity_changed(float v) { desktop_settings.sensitivity = v; ShowValues(); }

    public void field_of_view_changed(float v)
    {
        desktop_settings.field_of_view = v;
        GameObject.FindWithTag("Player")?.GetComponent<GunHanddle>()?.set_normal_fov(desktop_settings.field_of_view);
        ShowValues();
    }

    public void ui_scale_changed(float v) { desktop_settings.ui_scale = v; ShowValues(); }

    protected override void Update()
    {
        if (_swallowClick)
        {
            // no click came with the release (the pointer left the row): forget it a little later
            bool up = !Input.GetMouseButton(0) && !Input.GetMouseButton(1) && !Input.GetMouseButton(2);
            if (!up) _buttonsUpSince = -1;
            else if (_buttonsUpSince < 0) _buttonsUpSince = Time.frameCount;
            else if (Time.frameCount - _buttonsUpSince > 2) _swallowClick = false;
        }
        if (waiting is { } action)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) { waiting = null; _shownVersion = -1; }
            else
            {
                var key = PressedKey();
                if (key != KeyCode.None)
                {
                    waiting = null;
                    _swallowClick = key is >= KeyCode.Mouse0 and <= KeyCode.Mouse6;
                    _buttonsUpSince = -1;
                    key_bindings.Rebind(action, key);
                    _shownVersion = -1;
                }
            }
        }
        else if (Time.frameCount > _openedFrame && (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(PadButton.Back)))
        {
            Close();
            return;
        }
        key_bindings.KeyOf(GameAction.fire);   // the bindings of this store are loaded before the version is read
        if (_shownVersion == key_bindings.Version) return;
        _shownVersion = key_bindings.Version;
        foreach (var row in rows)
            row.Label.text = waiting == row.Action ? Language_Changer_Manager.Tr(ControlsPage.Waiting) : KeyNames.Label(key_bindings.KeyOf(row.Action));
    }

    private static KeyCode PressedKey()
    {
        foreach (var k in Candidates)
            if (Input.GetKeyDown(k)) return k;
        return KeyCode.None;
    }

    private void ShowValues()
    {
        if (sensitivity_value is not null) sensitivity_value.text = ControlsPage.ValueText(desktop_settings.sensitivity, "0.00");
        if (field_of_view_value is not null) field_of_view_value.text = ControlsPage.ValueText(desktop_settings.field_of_view, "0") + "°";
        if (ui_scale_value is not null) ui_scale_value.text = ControlsPage.ValueText(desktop_settings.ui_scale * 100f, "0") + "%";
        var label = invert_y?.GetComponentInChildren<Text>();
        if (label is null) return;
        string key = desktop_settings.invert_y ? ControlsPage.On : ControlsPage.Off;
        var translator = label.GetComponent<Langauge_Changer_UI_Text>();
        if (translator is not null) translator.change_key(key);
        else label.text = Language_Changer_Manager.Tr(key);
    }

    private static KeyCode[] BuildCandidates()
    {
        var list = new List<KeyCode>();
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.Escape && key_bindings.Bindable(k)) list.Add(k);
        return list.ToArray();
    }
}
