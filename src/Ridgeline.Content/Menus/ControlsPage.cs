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

    /// <summary>Builds the page as a window of its own (hidden) on <paramref name="parent"/>: it opens
    /// over the screen that calls <see cref="controls_page.Open"/> and goes back to it.</summary>
    public static controls_page Build(Component parent)
    {
        var back = Ui.Panel(parent, "controls_panel", UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var page = back.gameObject.AddComponent<controls_page>();
        page.popup = true;
        var card = MenuStyle.Panel(back, "card", UiAnchor.Center, Vector2.zero, new Vector2(1120f, 660f), new Color(0.07f, 0.09f, 0.11f, 1f));
        MenuStyle.Label(card, "title", Title, UiAnchor.Top, new Vector2(0f, -18f), new Vector2(600f, 56f), 40, color: MenuStyle.Gold, bold: true);
        var area = Ui.Rect(card, "content", UiAnchor.TopLeft, new Vector2(40f, -96f), new Vector2(1040f, 460f));
        Fill(area, page, new Vector2(1040f, 460f));
        MenuStyle.Button(card, "back", "BACK", UiAnchor.Bottom, new Vector2(0f, 26f), new Vector2(220f, 56f), MenuStyle.ButtonBlue, page.Close, 24);
        back.gameObject.SetActive(false);
        return page;
    }

    /// <summary>Builds the page into a settings tab's root (the settings panel shows and hides it).</summary>
    public static controls_page BuildTab(RectTransform root)
    {
        var page = root.gameObject.AddComponent<controls_page>();
        Fill(root, page, SettingsPanel.PageSize);
        return page;
    }

    /// <summary>The page's rows in an area of <paramref name="size"/> (interface units, from its top left).</summary>
    private static void Fill(RectTransform area, controls_page page, Vector2 size)
    {
        float colW = size.x * 0.33f;
        float step = Mathf.Min(50f, (size.y - 150f) / 6f);
        int font = size.x < 1000f ? 17 : 19;

        // the keys, one row an action, in two columns of six
        int i = 0;
        foreach (var action in key_bindings.All())
        {
            float x = i < 6 ? 0f : colW;
            float y = -(i % 6) * step - step * 0.5f;
            var label = MenuStyle.Label(area, "title " + action, ActionTitle(action), UiAnchor.TopLeft, new Vector2(x, y + 20f), new Vector2(colW - 126f, 40f), font,
                TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
            label.raycastTarget = false;
            ((RectTransform)label.transform).pivot = new Vector2(0f, 1f);
            var a = action;
            var button = MenuStyle.Button(area, "key " + action, "-", UiAnchor.TopLeft, new Vector2(x + colW - 126f, y + 18f), new Vector2(112f, step - 8f), MenuStyle.ButtonGrey,
                () => page.begin_rebind(a), font);
            ((RectTransform)button.transform).pivot = new Vector2(0f, 1f);
            page.rows.Add(new controls_page.Row(action, button, button.GetComponentInChildren<Text>(true)!));
            i++;
        }
        var reset = MenuStyle.Button(area, "reset", Reset, UiAnchor.TopLeft, new Vector2(0f, -6f * step - 10f), new Vector2(300f, 44f), MenuStyle.ButtonAmber, page.reset_bindings, font);
        ((RectTransform)reset.transform).pivot = new Vector2(0f, 1f);

        // the look and the screen, in the third column
        float sx = 2f * colW + 24f, sw = size.x - sx;
        float rowH = Mathf.Min(62f, (6f * step) / 4f);
        page.sensitivity = Setting(area, "sensitivity", Sensitivity, sx, 0f, sw, font, desktop_settings.MinSensitivity, desktop_settings.MaxSensitivity, out page.sensitivity_value);
        var invert = MenuStyle.Label(area, "invert y title", InvertY, UiAnchor.TopLeft, new Vector2(sx, -rowH), new Vector2(sw - 110f, 40f), font, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
        invert.raycastTarget = false;
        ((RectTransform)invert.transform).pivot = new Vector2(0f, 1f);
        page.invert_y = MenuStyle.Button(area, "invert y", Off, UiAnchor.TopLeft, new Vector2(sx + sw - 100f, -rowH), new Vector2(100f, 38f), MenuStyle.ButtonGrey, page.toggle_invert_y, font);
        ((RectTransform)page.invert_y.transform).pivot = new Vector2(0f, 1f);
        page.field_of_view = Setting(area, "field of view", FieldOfView, sx, -2f * rowH, sw, font, desktop_settings.MinFieldOfView, desktop_settings.MaxFieldOfView, out page.field_of_view_value);
        page.field_of_view.wholeNumbers = true;
        page.ui_scale = Setting(area, "ui scale", UiScale, sx, -3f * rowH, sw, font, desktop_settings.MinUiScale, desktop_settings.MaxUiScale, out page.ui_scale_value);

        float helpTop = -6f * step - 64f;
        var help = MenuStyle.Label(area, "gamepad help", GamepadHelp, UiAnchor.TopLeft, new Vector2(0f, helpTop), new Vector2(size.x, size.y + helpTop), font - 2, TextAnchor.UpperLeft, MenuStyle.TextDim);
        help.raycastTarget = false;
        ((RectTransform)help.transform).pivot = new Vector2(0f, 1f);

        page.sensitivity.onValueChanged.AddListener(page.sensitivity_changed);
        page.field_of_view.onValueChanged.AddListener(page.field_of_view_changed);
        page.ui_scale.onValueChanged.AddListener(page.ui_scale_changed);
    }

    private static Slider Setting(RectTransform area, string name, string title, float x, float y, float width, int font, float min, float max, out Text value)
    {
        var t = MenuStyle.Label(area, name + " title", title, UiAnchor.TopLeft, new Vector2(x, y), new Vector2(width - 90f, 30f), font, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
        t.raycastTarget = false;
        ((RectTransform)t.transform).pivot = new Vector2(0f, 1f);
        value = MenuStyle.Label(area, name + " value", "", UiAnchor.TopLeft, new Vector2(x + width - 90f, y), new Vector2(90f, 30f), font, TextAnchor.MiddleRight, MenuStyle.Gold, bold: true);
        value.raycastTarget = false;
        ((RectTransform)value.transform).pivot = new Vector2(0f, 1f);
        var slider = Ui.Slider(area, name, UiAnchor.TopLeft, new Vector2(x, y - 32f), new Vector2(width, 24f), min, max, min,
            fillColor: MenuStyle.Accent, handleColor: MenuStyle.TextLight);
        ((RectTransform)slider.transform).pivot = new Vector2(0f, 1f);
        return slider;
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
    /// <summary>A window of its own (Esc and BACK close it), not a tab of the settings panel.</summary>
    public bool popup;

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
        else if (popup && Time.frameCount > _openedFrame && (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(PadButton.Back)))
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
        var label = invert_y?.GetComponentInChildren<Text>(true);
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
