/*
 * Builds the whole menu scene in code and holds the Esc key's way back through it. Build makes the
 * main_menu_1 component first, because the panels' buttons are bound to its methods, then the
 * panels, and last hands the finished panels to its fields. Panels share one canvas, where later
 * siblings draw over earlier ones, so the order of creation and the sibling calls at the end
 * decide what covers what. Only the loading screen has a canvas of its own. StartLevel leads out
 * to the mission, and menu_back_key closes whichever panel is in front.
 */
using System.Collections.Generic;
using System.Globalization;
using Ridgeline.Game;
using Ridgeline.Platform;

namespace Ridgeline.Content.Menus;

/// <summary>
/// The main-menu scene: every menu screen as a panel of one canvas — the language chooser, the main
/// menu, settings, level selection with its three missions, the weapon shop, the item store, the
/// rate, share and not-enough-coins prompts and the loading screen — switched by
/// <see cref="main_menu_1"/>.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "main_menu";
    /// <summary>
    /// StartLevel passes this to the loading screen as the scene to load, so it has to match that
    /// scene's name letter for letter.
    /// </summary>
    public const string MissionScene = "assult_scene";
    public const string CanvasName = "Main Menu";
    public const string MenuObjectName = "main_menu_1";

    // panel names (tests and input scripts find them by these)
    public const string LanguagesName = "languages_panel", MainName = "main_menu_panel", LevelsName = "level_selection_panel",
        HeaderName = "header_panel", RateName = "rate_us_panel", WantToRateName = "want_to_rate", ShareName = "ShareUsPanel",
        AdvName = "adv_panel";

    /// <summary>
    /// Hands over Build itself without running it, so nothing is made at this point.
    /// </summary>
    public static void Register() => SceneRegistry.Register(SceneName, Build);

    /// <summary>
    /// Until the assignments near the end, the fields of menu are unset, so code that runs while
    /// the panels are being built must not read them; click handlers may, since they run later.
    /// </summary>
    public static void Build()
    {
        // The time scale is global, so a scene left while paused or slowed would otherwise pass
        // its speed on to the menu's animations.
        Time.timeScale = 1f;
        var camera = MenuBackdrop.Build();
        Audio.MusicPlayer.Menu();
        ClickSounds.AddTo(camera);
        LinksFile.AddTo(new GameObject("links"));

        var canvas = Ui.Canvas(CanvasName);
        var menuGo = new GameObject(MenuObjectName);
        var menu = menuGo.AddComponent<main_menu_1>();
        menuGo.AddComponent<menu_back_key>().menu = menu;

        var main = BuildMain(canvas, menu);
        var levels = LevelSelection.Build(canvas, menu);
        var header = BuildHeader(canvas);
        var store = ItemStorePanel.Build(canvas);
        // This screen hides the menu's canvas while it shows, so it cannot be a child of that
        // canvas: it would vanish along with it.
        var loading = LoadingScreen.BuildOnOwnCanvas(hideWhileLoading: canvas.gameObject);
        // The shop is given the store, the loading screen and the level panel, so these three have
        // to be built before it.
        var shop = WeaponShop.Build(canvas, menu, store, loading, levels);
        var settings = SettingsPanel.Build(canvas, menu.back_of_setting_pressed);
        var languages = BuildLanguages(canvas, menu);
        var (rate, wantToRate) = BuildRatePrompts(canvas, menu);
        var share = BuildShare(canvas, menu);

        // the item store sits above the shop and the menu; its not-enough-coins panel above it
        store.Panel.transform.SetAsLastSibling();
        store.NotEnoughCoins.transform.SetAsLastSibling();
        // The not-enough-coins panel gets its own references to the main panel and the promotion
        // area, apart from those given to menu below.
        store.NotEnoughCoins.main_menu_panel = main.panel;
        store.NotEnoughCoins.adv_panel = main.adv;

        // The hand-over to the menu. menu_back_key reads these fields as well and takes an unset
        // one for a closed panel, so a panel forgotten here cannot be closed with Esc.
        menu.main_menu_panel = main.panel;
        menu.adv_panel = main.adv;
        menu.anim = main.anim;
        menu.level_selection_panel = levels;
        menu.header_panel = header;
        menu.Weapon_Selection = shop;
        menu.store_panel = store.Panel;
        menu.nec_panel = store.NotEnoughCoins.gameObject;
        menu.setting_menu_panel = settings;
        menu.languages_panel = languages.panel;
        menu.selectedlang = languages.marks;
        menu.rate_us_panel = rate;
        menu.want_to_rate = wantToRate;
        menu.ShareUsPanel = share;
        menu.loading_panel = loading.gameObject;
        // the header shows over the level selection and the shop
        header.transform.SetSiblingIndex(shop.transform.GetSiblingIndex() + 1);
    }

    // ---- the main menu ----

    private sealed record MainParts(GameObject panel, GameObject adv, GameObject?[] anim);

    /// <summary>
    /// Builds the start panel and returns it with the two parts main_menu_1 needs besides: the
    /// promotion area and the objects for its anim array, here just the subtitle.
    /// </summary>
    private static MainParts BuildMain(Canvas canvas, main_menu_1 menu)
    {
        var panel = Ui.Rect(canvas, MainName, UiAnchor.Stretch, Vector2.zero, Vector2.zero);
        MenuStyle.Shade(panel, "Top Shade", UiAnchor.StretchTop, Vector2.zero, new Vector2(0f, 230f), new Color(0f, 0f, 0f, 0.55f), fromTop: true);
        MenuStyle.Shade(panel, "Bottom Shade", UiAnchor.StretchBottom, Vector2.zero, new Vector2(0f, 200f), new Color(0f, 0f, 0f, 0.5f), fromTop: false);

        var title = MenuStyle.Label(panel, "Title", "Ridgeline Sniper", UiAnchor.Top, new Vector2(0f, -26f), new Vector2(1000f, 92f),
            72, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0f);
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.7f);
        outline.effectDistance = new Vector2(2f, 2f);
        var slide = title.gameObject.AddComponent<curveMove>();
        slide.curve = MenuStyle.EaseOut();
        slide.quickSlideDistance = new Vector3(0f, 140f, 0f);
        slide.speed = 2.5f;
        var subtitle = MenuStyle.Label(panel, "Subtitle", "HOLD THE RIDGE. CLEAR THE VALLEY.", UiAnchor.Top, new Vector2(0f, -118f), new Vector2(900f, 34f),
            22, TextAnchor.MiddleCenter, MenuStyle.Accent, bold: true, shadow: 0.7f);

        ItemStorePanel.CoinBalance(panel, UiAnchor.TopRight, new Vector2(-28f, -28f));
        MenuStyle.Label(panel, "Version", "v" + GameContent.Version, UiAnchor.BottomLeft, new Vector2(24f, 12f), new Vector2(200f, 26f),
            16, TextAnchor.MiddleLeft, MenuStyle.TextDim);

        // the big play button and the row under it
        var play = MenuStyle.Button(panel, "Play", "PLAY", UiAnchor.Center, new Vector2(0f, 40f), new Vector2(400f, 104f),
            MenuStyle.ButtonGreen, menu.play_btn_presssed, 50);
        var pulse = play.gameObject.AddComponent<popup_scaling>();
        pulse.curve = MenuStyle.EaseOut();
        pulse.initial_scale_factor = 0.7f;
        pulse.final_scale_factor = 1f;
        pulse.speed = 3f;
        var row = Ui.Rect(panel, "Row", UiAnchor.Center, new Vector2(0f, -82f), new Vector2(780f, 76f));
        MenuStyle.Button(row, "Weapons", "WEAPONS", UiAnchor.Left, new Vector2(0f, 0f), new Vector2(250f, 76f), MenuStyle.ButtonBlue, menu.weapon_button_pressed, 28);
        // A lambda, because store_open must be told which group of goods to open at; this button
        // chooses the air strikes.
        MenuStyle.Button(row, "Store", "STORE", UiAnchor.Center, Vector2.zero, new Vector2(250f, 76f), MenuStyle.ButtonAmber, () => { play_fx.send("Click"); menu.store_open(ItemStorePanel.AirStrikeGroup); }, 28);
        MenuStyle.Button(row, "Settings", "SETTINGS", UiAnchor.Right, new Vector2(0f, 0f), new Vector2(250f, 76f), MenuStyle.ButtonGrey, menu.setting_btn_pressed, 28);

        // small buttons along the bottom
        var bar = Ui.Rect(panel, "Bottom Bar", UiAnchor.Bottom, new Vector2(0f, 44f), new Vector2(1180f, 60f));
        // The left edge of the next small button. Each call to Small moves it on by the button's
        // width plus a gap of 8, so the order of the calls is the order on screen. The six widths
        // and five gaps come to 1164, which leaves 16 of the bar's 1180; a further or wider button
        // needs a wider bar.
        float x = 0f;
        Button Small(string name, string label, Color color, System.Action? onClick, float w = 190f)
        {
            var b = MenuStyle.Button(bar, name, label, UiAnchor.Left, new Vector2(x, 0f), new Vector2(w, 58f), color, onClick, 22);
            x += w + 8f;
            return b;
        }
        // No click action is passed here; the button carries a rate_us_check component instead.
        var rateButton = Small("Rate Us", "RATE US", MenuStyle.ButtonGrey, null);
        rateButton.gameObject.AddComponent<rate_us_check>();
        Small("More Games", "MORE GAMES", MenuStyle.ButtonGrey, menu.more_game_pressed, 210f);
        Small("Share", "SHARE", MenuStyle.ButtonGrey, () => { play_fx.send("Click"); menu.ShareUsPressed(); }, 160f);
        Small("Language", "LANGUAGE", MenuStyle.ButtonGrey, menu.language_change, 190f);
        Small("Privacy", "PRIVACY", MenuStyle.ButtonGrey, () => { play_fx.send("Click"); menu.privacy(); }, 210f);
        Small("Exit", "EXIT", MenuStyle.ButtonRed, () => { play_fx.send("Click"); menu.exit_rate(); }, 164f);

        // the cross-promotion area (house ads), the house interstitial and banner
        var adv = Promo.MenuPromotion.Add(panel);

        return new MainParts(panel.gameObject, adv.gameObject, new GameObject?[] { subtitle.gameObject });
    }

    /// <summary>
    /// The strip with the coin balance for the level selection and the shop. It starts hidden, and
    /// Build moves it just above the shop among the siblings once that exists.
    /// </summary>
    private static GameObject BuildHeader(Canvas canvas)
    {
        var header = Ui.Rect(canvas, HeaderName, UiAnchor.StretchTop, Vector2.zero, new Vector2(0f, 100f));
        ItemStorePanel.CoinBalance(header, UiAnchor.TopRight, new Vector2(-28f, -22f));
        header.gameObject.SetActive(false);
        return header.gameObject;
    }

    // ---- language chooser ----

    private sealed record LanguageParts(GameObject panel, GameObject?[] marks);

    /// <summary>
    /// Makes one button for each entry of LanguageTables.Languages and returns the panel with the
    /// "selected" marks, indexed by language number and not by place on screen.
    /// </summary>
    private static LanguageParts BuildLanguages(Canvas canvas, main_menu_1 menu)
    {
        var root = Ui.Panel(canvas, LanguagesName, UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var window = MenuStyle.Panel(root, "Window", UiAnchor.Center, Vector2.zero, new Vector2(820f, 560f), MenuStyle.PanelColor);
        MenuStyle.Pop(window.gameObject);
        MenuStyle.Label(window, "Title", "CHOOSE YOUR LANGUAGE", UiAnchor.Top, new Vector2(0f, -26f), new Vector2(760f, 56f),
            38, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0.7f);
        // The marks array is sized by the highest number, not by how many languages there are, so
        // gaps in the numbers do no harm. Numbers 1 to 8 give nine entries, with entry 0 left
        // null.
        int count = 0;
        foreach (var (n, _) in LanguageTables.Languages) count = System.Math.Max(count, n);
        var marks = new GameObject?[count + 1];
        int i = 0;
        foreach (var (number, name) in LanguageTables.Languages)
        {
            int lang = number;
            // Two columns, filled left then right, with rows 92 apart. For i = 5 this is the right
            // column of the third row, (190, -54); the button then goes 40 lower, which leaves
            // room for the title.
            var at = new Vector2(i % 2 == 0 ? -190f : 190f, 130f - (i / 2) * 92f);
            // Only the right-to-left language's name is passed through Shape; the others are shown
            // as they stand in the table.
            string shown = lang == Language_Changer_Manager.RightToLeftLanguage ? RightToLeftText.Shape(name) : name;
            var b = MenuStyle.Button(window, "Language " + number.ToString(CultureInfo.InvariantCulture), shown, UiAnchor.Center, at - new Vector2(0f, 40f),
                new Vector2(340f, 76f), MenuStyle.ButtonBlue, () => menu.language_selection_panel(lang), 30);
            var mark = Ui.Image(b, "Selected", UiAnchor.Stretch, Vector2.zero, new Vector2(8f, 8f), MenuStyle.ButtonShape, new Color(MenuStyle.Gold.r, MenuStyle.Gold.g, MenuStyle.Gold.b, 0.9f));
            mark.type = Image.Type.Sliced;
            // The mark covers the whole button and would otherwise catch its clicks.
            mark.raycastTarget = false;
            // As the button's first child it is drawn before the label, so the name stays readable
            // on top of the gold.
            mark.transform.SetAsFirstSibling();
            // All marks start hidden; the menu receives them as selectedlang.
            mark.gameObject.SetActive(false);
            marks[lang] = mark.gameObject;
            i++;
        }
        root.gameObject.SetActive(false);
        return new LanguageParts(root.gameObject, marks);
    }

    // ---- rate and share ----

    private static (GameObject rate, GameObject want) BuildRatePrompts(Canvas canvas, main_menu_1 menu)
    {
        // The prompt's component sits on the root, the same object that the Back button hides, so
        // Back needs neither the component nor the menu.
        var root = Ui.Panel(canvas, RateName, UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var prompt = root.gameObject.AddComponent<rate_us_panel>();
        var window = MenuStyle.Panel(root, "Window", UiAnchor.Center, Vector2.zero, new Vector2(760f, 380f), MenuStyle.PanelColor);
        MenuStyle.Pop(window.gameObject);
        MenuStyle.Label(window, "Title", "LEAVING SO SOON?", UiAnchor.Top, new Vector2(0f, -28f), new Vector2(700f, 56f),
            40, TextAnchor.MiddleCenter, MenuStyle.Accent, bold: true, shadow: 0.7f);
        MenuStyle.Label(window, "Message", "If you enjoy Ridgeline Sniper, please take a moment to rate it.", UiAnchor.Top, new Vector2(0f, -100f),
            new Vector2(660f, 90f), 24, TextAnchor.MiddleCenter, MenuStyle.TextLight);
        MenuStyle.Button(window, "Rate", "RATE US", UiAnchor.Bottom, new Vector2(-236f, 32f), new Vector2(210f, 70f), MenuStyle.ButtonGreen,
            () => { play_fx.send("Click"); prompt.rate_us_pressed(); }, 26);
        MenuStyle.Button(window, "Back", "BACK", UiAnchor.Bottom, new Vector2(0f, 32f), new Vector2(210f, 70f), MenuStyle.ButtonBlue,
            () => { play_fx.send("Click"); root.gameObject.SetActive(false); }, 26);
        MenuStyle.Button(window, "Quit", "QUIT", UiAnchor.Bottom, new Vector2(236f, 32f), new Vector2(210f, 70f), MenuStyle.ButtonRed,
            () => { play_fx.send("Click"); prompt.close_main_menu_pressed(); }, 26);
        root.gameObject.SetActive(false);

        // The second prompt is a panel of its own and has no component: both its buttons report to
        // the menu, with 1 for yes and 0 for no.
        var want = Ui.Panel(canvas, WantToRateName, UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var wantWindow = MenuStyle.Panel(want, "Window", UiAnchor.Center, Vector2.zero, new Vector2(700f, 300f), MenuStyle.PanelColor);
        MenuStyle.Pop(wantWindow.gameObject);
        MenuStyle.Label(wantWindow, "Title", "WOULD YOU LIKE TO RATE THE GAME?", UiAnchor.Top, new Vector2(0f, -50f), new Vector2(640f, 80f),
            32, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0.7f);
        MenuStyle.Button(wantWindow, "Yes", "YES", UiAnchor.Bottom, new Vector2(-130f, 34f), new Vector2(220f, 70f), MenuStyle.ButtonGreen,
            () => { play_fx.send("Click"); menu.yes_or_no(1); }, 28);
        MenuStyle.Button(wantWindow, "No", "NO", UiAnchor.Bottom, new Vector2(130f, 34f), new Vector2(220f, 70f), MenuStyle.ButtonGrey,
            () => { play_fx.send("Click"); menu.yes_or_no(0); }, 28);
        want.gameObject.SetActive(false);
        return (root.gameObject, want.gameObject);
    }

    /// <summary>
    /// Builds the share prompt. Its Close button and the Esc key both go through
    /// CloseSharePanelMainMenu, so whatever closing has to do belongs in that method.
    /// </summary>
    private static GameObject BuildShare(Canvas canvas, main_menu_1 menu)
    {
        var root = Ui.Panel(canvas, ShareName, UiAnchor.Stretch, Vector2.zero, Vector2.zero, MenuStyle.Backdrop);
        var window = MenuStyle.Panel(root, "Window", UiAnchor.Center, Vector2.zero, new Vector2(700f, 330f), MenuStyle.PanelColor);
        MenuStyle.Pop(window.gameObject);
        MenuStyle.Label(window, "Title", "SHARE WITH FRIENDS", UiAnchor.Top, new Vector2(0f, -30f), new Vector2(640f, 56f),
            38, TextAnchor.MiddleCenter, MenuStyle.TextLight, bold: true, shadow: 0.7f);
        // The title ends 86 below the window's top edge, so the notice at 110 comes just under it.
        var share = BuildShareSheet(window, new Vector2(0f, -110f));
        MenuStyle.Button(window, "Share", "SHARE", UiAnchor.Bottom, new Vector2(-130f, 34f), new Vector2(220f, 70f), MenuStyle.ButtonGreen,
            () => { play_fx.send("Click"); share.share_game(); }, 28);
        MenuStyle.Button(window, "Close", "CLOSE", UiAnchor.Bottom, new Vector2(130f, 34f), new Vector2(220f, 70f), MenuStyle.ButtonGrey,
            () => { play_fx.send("Click"); menu.CloseSharePanelMainMenu(); }, 28);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The share component with its "copied" notice under <paramref name="parent"/>.</summary>
    public static Share BuildShareSheet(Component parent, Vector2 noticeAt)
    {
        // The component lives on this holder and the notice is a child of it, so hiding the notice
        // does not switch off the component that controls it.
        var holder = Ui.Rect(parent, "Share Sheet", UiAnchor.Top, noticeAt, new Vector2(640f, 60f));
        var share = holder.gameObject.AddComponent<Share>();
        share.title = Application.productName;
        var notice = MenuStyle.Label(holder, "Notice", "Copied to the clipboard: paste it to a friend.", UiAnchor.Stretch, Vector2.zero, Vector2.zero,
            22, TextAnchor.MiddleCenter, MenuStyle.Gold, bold: true);
        // Hidden until something has been copied; the component gets the object below so that it
        // can show it.
        notice.gameObject.SetActive(false);
        share.notice = notice.gameObject;
        return share;
    }

    /// <summary>Takes the player into the mission scene at the chosen level through the loading screen.</summary>
    public static void StartLevel(int level, loading_text loading)
    {
        // The level number is static and so outlasts the change of scene; it has to be set before
        // loading begins.
        GameManager.level_no = level;
        play_fx.send("Play");
        // The loading screen is built inactive, so it is switched on before start_loading is
        // called on it.
        loading.gameObject.SetActive(true);
        loading.start_loading(MissionScene);
    }
}

/// <summary>Esc goes back one panel on every menu screen; on the main menu it asks whether to leave.</summary>
public class menu_back_key : Behaviour
{
    /// <summary>
    /// Build sets this straight after adding the component; while it is null the key does nothing.
    /// </summary>
    public main_menu_1? menu;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || menu == null) return;
        back();
    }

    /// <summary>Closes the top-most open panel (the one Esc would close).</summary>
    public void back()
    {
        // The checks go from the front panel to the back one and each ends the method, so one
        // press closes one panel. A new panel needs its check placed according to what it covers.
        // The field menu must be set before this is called.
        var m = menu!;
        // Once the loading screen shows, Esc is ignored, so the panels behind it cannot be changed
        // during a load.
        if (m.loading_panel != null && m.loading_panel.activeInHierarchy) return;
        // Tested before the store because it lies above it: with both open, the first press closes
        // this one and the second the store.
        if (Open(m.nec_panel)) { m.nec_panel!.GetComponent<nec_selection>()?.ok_pressed(); play_fx.send("Click"); return; }
        if (Open(m.store_panel)) { m.store_panel!.GetComponent<store_selection>()?.back_pressed(); return; }
        if (Open(m.ShareUsPanel)) { m.CloseSharePanelMainMenu(); play_fx.send("Click"); return; }
        // Esc only hides the question; yes_or_no is not called, so neither a yes nor a no is
        // reported.
        if (Open(m.want_to_rate)) { m.want_to_rate!.SetActive(false); play_fx.send("Click"); return; }
        if (Open(m.rate_us_panel)) { m.rate_us_panel!.SetActive(false); play_fx.send("Click"); return; }
        // Closing the chooser means choosing: the stored number goes through the same method as a
        // button's click, with 1 (English) when nothing has been stored.
        if (Open(m.languages_panel))
        {
            // the first start has no menu behind the chooser: Esc keeps the language already stored
            m.language_selection_panel(PlayerPrefs.GetInt(StoredKeys.language_selected, 1));
            return;
        }
        if (Open(m.setting_menu_panel)) { m.back_of_setting_pressed(); return; }
        if (Open(m.Weapon_Selection)) { m.Weapon_Selection!.GetComponent<weapon_selection>()?.back_pressed(); return; }
        if (Open(m.level_selection_panel))
        {
            // Takes the same two steps as the panel's own Back button, which also hides the header
            // itself before going back; a change to one belongs in the other.
            if (m.header_panel != null) m.header_panel.SetActive(false);
            m.back_of_level_selection_pressed();
            return;
        }
        // Comes last because the other panels can lie over the main menu; only with all of them
        // closed does Esc lead to the exit.
        if (Open(m.main_menu_panel)) m.exit();
    }

    /// <summary>
    /// Tests the hierarchy and not just the panel's own switch, so a panel under a hidden parent
    /// counts as closed, as does one that was never set.
    /// </summary>
    private static bool Open(GameObject? panel) => panel != null && panel.activeInHierarchy;
}
