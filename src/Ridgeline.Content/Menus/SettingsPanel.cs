/*
 * Builds the settings window in code and drives its live labels. Build takes the page list from
 * SettingsTabs, gives each page its own root and tab, and returns the whole panel hidden;
 * switching tabs only turns page roots on and off. BuildGamePage is the builder that SettingsTabs
 * holds for the "GAME" page: it pairs each slider with a component that handles its changes. Two
 * small behaviours then keep the texts right, settings_values_label by reading the sliders when
 * the page is enabled, language_name_label by watching the stored language number.
 */
using System.Collections.Generic;
using System.Globalization;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The settings panel: a window with a tab per page of <see cref="SettingsTabs"/>, the page area and
/// a back button. The game's own page has the effects, music and look-sensitivity sliders and the
/// language button.
/// </summary>
public static class SettingsPanel
{
    public const string PanelName = "Settings";
    public const string PageAreaName = "Page Area";

    /// <summary>Size of a page's root, in interface units.</summary>
    public static readonly Vector2 PageSize = new(880f, 400f);

    /// <summary>
    /// The returned root is inactive, so the caller has to activate it. The close and back buttons
    /// both run the given action and do nothing else here, so hiding the panel again is that
    /// action's job.
    /// </summary>
    public static GameObject Build(Component parent, System.Action back)
    {
        var root = Ui.Panel(parent, PanelName, UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var window = MenuStyle.Panel(root, "Window", UiAnchor.Center, new Vector2(0f, -10f), new Vector2(960f, 620f), MenuStyle.PanelColor);
        MenuStyle.Pop(window.gameObject);
        MenuStyle.Label(window, "Title", "SETTINGS", UiAnchor.TopLeft, new Vector2(40f, -24f), new Vector2(500f, 56f),
            40, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true, shadow: 0.7f);
        Ui.Panel(window, "Title Rule", UiAnchor.TopLeft, new Vector2(42f, -80f), new Vector2(120f, 4f), MenuStyle.Accent).raycastTarget = false;
        MenuStyle.Button(window, "Close", "\u2715", UiAnchor.TopRight, new Vector2(-22f, -24f), new Vector2(58f, 58f), MenuStyle.ButtonRed, back, 28);

        // This is a copy of the list, so a page added after this call gets no tab in a panel
        // already built.
        var pages = SettingsTabs.Pages;
        var tabs = Ui.Rect(window, "Tabs", UiAnchor.TopLeft, new Vector2(40f, -100f), new Vector2(880f, 56f));
        var area = Ui.Rect(window, PageAreaName, UiAnchor.TopLeft, new Vector2(40f, -170f), PageSize);
        var roots = new List<GameObject>();
        var marks = new List<GameObject>();
        // Tabs share the 880 units with gaps of 12 but stop growing at 220: two pages would give
        // 434 and are cut to 220, while four give (880 - 36) / 4 = 211. The Max keeps the divisor
        // above zero when the list is empty.
        float tabW = System.MathF.Min(220f, (880f - 12f * (pages.Count - 1)) / System.MathF.Max(1, pages.Count));
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            var pageRoot = Ui.Rect(area, page.Name + " Page", UiAnchor.Stretch, Vector2.zero, Vector2.zero);
            // A builder that throws costs only its own page: the error is logged, whatever it had
            // already made stays under the root, and the tab and the remaining pages are still
            // built.
            try { page.Build(pageRoot); }
            catch (System.Exception e) { Debug.LogError($"Settings page '{page.Name}' could not be built: {e.Message}"); }
            pageRoot.gameObject.SetActive(i == 0);
            roots.Add(pageRoot.gameObject);

            // The click handler needs its own copy: a for loop has one shared variable, so every
            // tab would otherwise see the final value of i and match no page.
            int index = i;
            var tab = MenuStyle.Button(tabs, page.Name + " Tab", page.Name, UiAnchor.TopLeft, new Vector2(i * (tabW + 12f), 0f), new Vector2(tabW, 52f),
                MenuStyle.ButtonGrey, () =>
                {
                    // Both lists are read at click time, when they hold all the pages, so an early
                    // tab also hides pages added to the lists after it.
                    for (int k = 0; k < roots.Count; k++) roots[k].SetActive(k == index);
                    for (int k = 0; k < marks.Count; k++) marks[k].SetActive(k == index);
                    play_fx.send("Click");
                }, 24);
            var mark = Ui.Panel(tab, "Selected", UiAnchor.StretchBottom, Vector2.zero, new Vector2(-24f, 5f), MenuStyle.Accent);
            mark.raycastTarget = false;
            mark.gameObject.SetActive(i == 0);
            marks.Add(mark.gameObject);
        }

        MenuStyle.Button(window, "Back", "BACK", UiAnchor.BottomLeft, new Vector2(40f, 28f), new Vector2(200f, 64f), MenuStyle.ButtonBlue, back, 28);
        // Only the root is switched off. The pages keep their own active flags, so the panel
        // reopens on the tab that was last chosen.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The game's page: effects and music volume, look sensitivity, language.</summary>
    public static void BuildGamePage(RectTransform root)
    {
        var sound = SliderRow(root, "Sound", "SOUND", 0, out var soundValue);
        var sv = sound.gameObject.AddComponent<sound_value>();
        sv.sen_slider = sound;
        // The component handles the change first, then the text is written from the slider's
        // current value, so the label shows the result even if the handler adjusted the slider.
        sound.onValueChanged.AddListener(_ => { sv.on_slider_change(); soundValue.text = Percent(sound.value); });
        PlusMinus(root, 0, sv.decrease_sound, sv.increase_sound);

        var music = SliderRow(root, "Music", "MUSIC", 1, out var musicValue);
        var mv = music.gameObject.AddComponent<music_value>();
        mv.sen_slider = music;
        music.onValueChanged.AddListener(_ => { mv.on_slider_change(); musicValue.text = Percent(music.value); });
        // The row number must be the one given to SliderRow above, or the buttons land beside
        // another slider.
        PlusMinus(root, 1, mv.decrease_sound, mv.increase_sound);

        var sens = SliderRow(root, "Sensitivity", "SENSITIVITY", 2, out var sensValue);
        var se = sens.gameObject.AddComponent<sensitivity_value>();
        se.sen_slider = sens;
        sens.onValueChanged.AddListener(_ => { se.on_slider_change(); sensValue.text = Multiplier(sens.value); });

        // the value labels follow the sliders whenever the page is shown
        var follow = root.gameObject.AddComponent<settings_values_label>();
        // The fields are filled only after the component has been added, which is why refresh has
        // to accept nulls.
        follow.sound = sound; follow.music = music; follow.sensitivity = sens;
        follow.sound_text = soundValue; follow.music_text = musicValue; follow.sensitivity_text = sensValue;

        // The language row is row 3: -12 - 3 * 92 = -288. With its height of 60 it ends at 348 of
        // the page's 400 units, so another row at this step would not fit.
        float y = -RowTop - 3 * RowStep;
        MenuStyle.Label(root, "Language Label", "LANGUAGE", UiAnchor.TopLeft, new Vector2(0f, y), new Vector2(260f, 60f), 28, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
        // The menu object is looked up at the click, not at build time; when none is found the
        // click does nothing. The button's own text stays empty because the child label below
        // shows the name.
        var lang = MenuStyle.Button(root, "Language", "", UiAnchor.TopLeft, new Vector2(280f, y), new Vector2(420f, 60f), MenuStyle.ButtonBlue,
            () => Object.FindObjectOfType<main_menu_1>()?.language_change(), 26);
        MenuStyle.Label(lang, "Name", "English", UiAnchor.Stretch, Vector2.zero, Vector2.zero, 26, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true)
            .gameObject.AddComponent<language_name_label>();
    }

    /// <summary>
    /// Row tops fall at -12, -104, -196 and -288. The sliders, their plus and minus buttons and the
    /// language row all use these two values, so they move together.
    /// </summary>
    private const float RowTop = 12f, RowStep = 92f;

    /// <summary>
    /// Lays out one row from the left: name at 0, slider from 350 to 710, value at 790. The gaps on
    /// both sides of the slider are for PlusMinus. The value text starts empty and is filled by the
    /// change listener or by settings_values_label.
    /// </summary>
    private static Slider SliderRow(RectTransform root, string name, string label, int row, out Text value)
    {
        float y = -RowTop - row * RowStep;
        MenuStyle.Label(root, name + " Label", label, UiAnchor.TopLeft, new Vector2(0f, y), new Vector2(260f, 60f), 28, TextAnchor.MiddleLeft, MenuStyle.TextLight, bold: true);
        var slider = Ui.Slider(root, name + " Slider", UiAnchor.TopLeft, new Vector2(350f, y - 12f), new Vector2(360f, 36f), 0f, 1f, 0.5f,
            new Color(0.16f, 0.18f, 0.21f, 1f), MenuStyle.Accent, MenuStyle.TextLight);
        value = MenuStyle.Label(root, name + " Value", "", UiAnchor.TopLeft, new Vector2(790f, y), new Vector2(100f, 60f), 26, TextAnchor.MiddleRight, MenuStyle.Gold, bold: true);
        return slider;
    }

    private static void PlusMinus(RectTransform root, int row, System.Action minus, System.Action plus)
    {
        // The extra 4 centres the 52-unit buttons in the 60-unit row, as the 12 in SliderRow does
        // for the 36-unit slider.
        float y = -RowTop - row * RowStep - 4f;
        MenuStyle.Button(root, "Minus", "\u2212", UiAnchor.TopLeft, new Vector2(280f, y), new Vector2(52f, 52f), MenuStyle.ButtonGrey, minus, 30);
        MenuStyle.Button(root, "Plus", "+", UiAnchor.TopLeft, new Vector2(728f, y), new Vector2(52f, 52f), MenuStyle.ButtonGrey, plus, 30);
    }

    /// <summary>
    /// Clamps before rounding, so the text stays within 0% and 100%: 0.347 gives "35%". An exact
    /// half goes to the even number, so 0.125 gives "12%".
    /// </summary>
    internal static string Percent(float v) => ((int)System.MathF.Round(Mathf.Clamp01(v) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The middle of the slider means normal speed: 0.5 gives 1.0, and the full 1 gives 2.0. The
    /// invariant culture keeps the decimal point whatever the system's language.
    /// </summary>
    internal static string Multiplier(float slider) => (slider * 2f).ToString("0.0", CultureInfo.InvariantCulture) + "\u00D7";
}

/// <summary>Keeps the settings page's value labels in step with its sliders whenever the page is shown.</summary>
public class settings_values_label : Behaviour
{
    public Slider? sound, music, sensitivity;
    public Text? sound_text, music_text, sensitivity_text;

    protected override void OnEnable() => refresh();

    /// <summary>
    /// Runs after OnEnable, so it catches the first showing if the fields were not yet set then.
    /// </summary>
    protected override void Start() => refresh();

    public void refresh()
    {
        // Each pair is checked by itself, so a missing slider or text leaves the other rows
        // working.
        if (sound != null && sound_text != null) sound_text.text = SettingsPanel.Percent(sound.value);
        if (music != null && music_text != null) music_text.text = SettingsPanel.Percent(music.value);
        if (sensitivity != null && sensitivity_text != null) sensitivity_text.text = SettingsPanel.Multiplier(sensitivity.value);
    }
}

/// <summary>Shows the chosen language's own name.</summary>
public class language_name_label : Behaviour
{
    /// <summary>
    /// The language number last drawn, or -1 before the first successful refresh.
    /// </summary>
    private int _shown = -1;

    protected override void OnEnable() => refresh();

    // the chooser opens over the settings: the name follows a choice made there
    protected override void Update()
    {
        // Compares the stored number each frame but rebuilds the text only when it differs from
        // the one drawn.
        if (PlayerPrefs.GetInt(StoredKeys.language_selected, LanguageTables.English) != _shown) refresh();
    }

    public void refresh()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        int n = PlayerPrefs.GetInt(StoredKeys.language_selected, LanguageTables.English);
        // Recorded only once a Text is found, so without one Update keeps trying. A number missing
        // from the table is recorded too: the name falls back to "English" and is not worked out
        // again every frame.
        _shown = n;
        string name = "English";
        foreach (var (number, lang) in LanguageTables.Languages) if (number == n) name = lang;
        text.text = n == Language_Changer_Manager.RightToLeftLanguage ? RightToLeftText.Shape(name) : name;
    }
}
