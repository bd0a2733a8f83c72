/*
 * Runs the menu as a set of panels that button handlers switch on and off, with no state machine:
 * a handler hides the panel it leaves and shows the next. Start must run first, because it finds
 * the ad object, fills in missing stored values, copies the volumes into GameManager1 and picks
 * the opening panel. A level is chosen in two steps: mission_btn_pressed sets the static
 * mission_no, then level_btn_pressed combines it with the button's number and hands the result to
 * GameManager.level_no. Ad requests pass through the small wrappers at the end, which do nothing
 * when no ad manager is found.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The main-menu screen: switches its panels (language chooser, menu, settings, level selection,
/// weapon shop, item store, rate and share prompts, not-enough-coins), starts the chosen level
/// through the weapon shop, leaves the game with a rate prompt, and asks the ad manager for banners
/// and interstitials at fixed points.
/// </summary>
public class main_menu_1 : Behaviour
{
    /// <summary>The mission the level selection shows (levels 30·m + 1 to 30·m + 30).</summary>
    public static int mission_no;

    public GameObject? languages_panel;
    public GameObject? main_menu_panel;
    public GameObject? setting_menu_panel;
    public GameObject? level_selection_panel;
    public GameObject? Weapon_Selection;
    public GameObject? rate_us_panel;
    public GameObject? adv_panel;
    public GameObject? header_panel;
    public GameObject? store_panel;
    public GameObject? store_penel_play;
    public GameObject? nec_panel;
    public GameObject? want_to_rate;
    public GameObject? ShareUsPanel;
    public GameObject? loading_panel;
    /// <summary>The mission selection (three missions of 30 levels), shown before the level selection.</summary>
    public GameObject? mission_selection_panel;

    public bool isMusicMute;
    public bool isSoundMute;
    /// <summary>
    /// Game-wide number of the level last pressed, counted across missions and not within one.
    /// </summary>
    public int level_no;
    public int levels_unlocked = 1;
    public GameObject? ads_obj;
    public GameObject?[] anim = System.Array.Empty<GameObject?>();
    /// <summary>
    /// Set once exit_rate has shown the rating panel for a stored -1, so that the next call quits
    /// instead of asking again. It is not stored, so it lasts only as long as this component.
    /// </summary>
    public bool once;
    /// <summary>
    /// Selection marks indexed by language id, the same number that is stored under
    /// selected_language.
    /// </summary>
    public GameObject?[] selectedlang = System.Array.Empty<GameObject?>();

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        game_data.is_game_end = false;
    }

    protected override void Start()
    {
        // Looked up by tag on each start of the menu. When nothing carries the tag the field is
        // null and the ad calls are skipped.
        ads_obj = GameObject.FindWithTag("ads_obj");

        // The default must be stored before Mark reads it back, since a missing key would read as
        // 0 and mark entry 0 instead of entry 1.
        if (!PlayerPrefs.HasKey(StoredKeys.selected_language)) PlayerPrefs.SetInt(StoredKeys.selected_language, 1);
        Mark(PlayerPrefs.GetInt(StoredKeys.selected_language));

        // The test is for the key and not for its value, so a volume the player stored as 0 is
        // kept and not raised to one half.
        if (!PlayerPrefs.HasKey(StoredKeys.sound_value))
        {
            PlayerPrefs.SetFloat(StoredKeys.sound_value, 0.5f);
            GameManager1.sound_volume = 0.5f;
        }
        if (!PlayerPrefs.HasKey(StoredKeys.music_value))
        {
            PlayerPrefs.SetFloat(StoredKeys.music_value, 0.5f);
            GameManager1.music_volume = 0.5f;
        }
        // Read again for the case where the keys already existed, because the blocks above set the
        // statics only for missing keys.
        GameManager1.music_volume = SavedValues.GetFloat(StoredKeys.music_value, 0.5f);
        GameManager1.sound_volume = SavedValues.GetFloat(StoredKeys.sound_value, 0.5f);

        // Level 1 has to be stored as open: with 0, open_in_mission returns 0 for mission 0 and
        // level_selection_locking would show all 30 buttons locked.
        if (!PlayerPrefs.HasKey(StoredKeys.levels_unlocked)) PlayerPrefs.SetInt(StoredKeys.levels_unlocked, 1);
        // Fills the key only if it is missing, so a -1 written by preloadingscene stays and
        // exit_rate can act on it.
        if (!PlayerPrefs.HasKey(StoredKeys.yes_no_rate_us)) PlayerPrefs.SetInt(StoredKeys.yes_no_rate_us, 1);
        levels_unlocked = PlayerPrefs.GetInt(StoredKeys.levels_unlocked);

        // With this flag set the menu opens straight on the level selection, passing over both the
        // language chooser and the main panel.
        if (GameManager1.make_weapon_selection)
        {
            Set(main_menu_panel, false);
            Set(level_selection_panel, true);
        }
        else
        {
            // The country rule comes before the first-run test and does not write
            // language_selected. If the rule later stops applying, the chooser can still open.
            if (PlayerPrefs.GetString(StoredKeys.which_country) == "Pakistan" && !preloadingscene.ignore_country)
                Set(languages_panel, false);
            else if (!PlayerPrefs.HasKey(StoredKeys.language_selected))
            {
                // Written before the player has chosen anything, so the chooser opens by itself
                // only once. Without a languages panel the code goes on to the main menu.
                PlayerPrefs.SetInt(StoredKeys.language_selected, 1);
                if (languages_panel != null)
                {
                    languages_panel.SetActive(true);
                    Set(main_menu_panel, false);
                    KeepAwake();
                    // The main menu stays hidden behind the chooser until language_selection_panel
                    // opens it. This exit skips the end of the method, hence its own KeepAwake
                    // call.
                    return;
                }
            }
            else Set(languages_panel, false);
            Set(main_menu_panel, true);
            Hide_Banner();
        }
        KeepAwake();
    }

    private static void KeepAwake()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Screen.orientation = ScreenOrientation.LandscapeLeft;
    }

    /// <summary>
    /// Panels are optional: an unassigned one is skipped, so the handlers can switch panels without
    /// testing each first.
    /// </summary>
    private static void Set(GameObject? panel, bool on)
    {
        if (panel != null) panel.SetActive(on);
    }

    /// <summary>
    /// Clears every mark before setting one, so at most one is lit. An id outside the array lights
    /// none.
    /// </summary>
    private void Mark(int lang)
    {
        for (int i = 0; i < selectedlang.Length; i++) Set(selectedlang[i], false);
        if (lang >= 0 && lang < selectedlang.Length) Set(selectedlang[lang], true);
    }

    private void AnimOff()
    {
        foreach (var a in anim) Set(a, false);
    }

    // ---- the menu's buttons ----

    public void play_btn_presssed()
    {
        Set(main_menu_panel, false);
        Set(adv_panel, false);
        Show_Banner(BANNERTYPE.LevelSelectionBanner);
        Set(level_selection_panel, true);
        Set(header_panel, true);
        play_fx.send("Click");
        AnimOff();
    }

    public void setting_btn_pressed()
    {
        Set(main_menu_panel, false);
        Set(setting_menu_panel, true);
        show_ad_with_date_checker(INTERSTITIALTYPE.SettingsInterstitial);
        play_fx.send("Click");
        AnimOff();
    }

    public void back_of_setting_pressed()
    {
        Set(setting_menu_panel, false);
        Set(main_menu_panel, true);
        play_fx.send("Click");
    }

    public void level_btn_pressed(int level_no_pressed)
    {
        // Buttons count from 1 within a mission, and missions count from 0: button 5 of mission 1
        // gives 5 + 1 * 30 = 35.
        level_no = level_no_pressed + mission_no * 30;
        GameManager.level_no = level_no;
        Set(level_selection_panel, false);
        Set(Weapon_Selection, true);
        Show_Banner(BANNERTYPE.SimpleBanner);
        play_fx.send("Click");
    }

    public void back_of_level_selection_pressed()
    {
        Hide_Banner();
        Set(level_selection_panel, false);
        Set(main_menu_panel, true);
        play_fx.send("Click");
    }

    /// <summary>Opens the level selection of mission <paramref name="mission"/> (0 to 2) when it is open.</summary>
    public void mission_btn_pressed(int mission)
    {
        int unlocked = PlayerPrefs.GetInt(StoredKeys.levels_unlocked, 1);
        // is_open uses integer division, so with 29 levels unlocked mission 1 is closed (29 / 30 =
        // 0) and with 30 it is open (30 / 30 = 1).
        if (mission < 0 || mission > 2 || !mission_sel_locking.is_open(mission, unlocked)) return;
        mission_no = mission;
        Set(mission_selection_panel, false);
        // re-showing the level selection refreshes its marks for the chosen mission
        Set(level_selection_panel, false);
        // mission_no must already be set here, because level_selection_locking reads it in
        // OnEnable, which runs as the panel becomes active.
        Set(level_selection_panel, true);
        play_fx.send("Click");
    }

    public void weapon_button_pressed()
    {
        Set(main_menu_panel, false);
        Set(Weapon_Selection, true);
        play_fx.send("Click");
    }

    public void exit()
    {
        Set(rate_us_panel, true);
        play_fx.send("Click");
    }

    /// <summary>
    /// The stored yes_no_rate_us decides what happens: 1 shows the rating panel on every call, 0
    /// quits at once, and -1 shows the panel on the first call and quits on the second.
    /// </summary>
    public void exit_rate()
    {
        Show_Banner(BANNERTYPE.SimpleBanner);
        show_ad_with_date_checker(INTERSTITIALTYPE.ExitInterstitial);
        int rate = PlayerPrefs.GetInt(StoredKeys.yes_no_rate_us);
        if (once || rate != -1)
        {
            if (rate == 1) Set(rate_us_panel, true);
            else quit();
        }
        else
        {
            Set(rate_us_panel, true);
            once = true;
        }
    }

    /// <summary>
    /// Stores the answer that exit_rate reads later: 1 keeps the rating panel coming, 0 makes later
    /// exits quit directly. Any other argument changes nothing.
    /// </summary>
    public void yes_or_no(int temp)
    {
        if (temp == 1)
        {
            Set(want_to_rate, false);
            PlayerPrefs.SetInt(StoredKeys.yes_no_rate_us, 1);
            Set(rate_us_panel, true);
        }
        else if (temp == 0)
        {
            Set(want_to_rate, false);
            PlayerPrefs.SetInt(StoredKeys.yes_no_rate_us, 0);
            quit();
        }
    }

    public void show_pop_up() => Set(rate_us_panel, true);
    public void RateUsPressed() => Set(rate_us_panel, true);

    public void rate_us_btn_pressed()
    {
        Application.OpenURL(links.rate_us_link);
        play_fx.send("Click");
    }

    public void more_game_pressed()
    {
        Application.OpenURL(links.more_games_link);
        play_fx.send("Click");
    }

    public void open_more_games() => Application.OpenURL(links.more_games_link1);
    public void open_more_games1() => Application.OpenURL(links.more_games_link1);
    public void privacy() => Application.OpenURL(links.privacy_link);

    public void store_open(int num)
    {
        // A request is dropped while either store panel is switched on, so an open store keeps the
        // item it is showing.
        if ((store_panel != null && store_panel.activeSelf) || (store_penel_play != null && store_penel_play.activeSelf)) return;
        if (store_panel == null) return;
        store_panel.SetActive(true);
        // Sent after the panel is switched on; num goes unchanged to the panel's
        // button_item_clicked handler.
        store_panel.SendMessage("button_item_clicked", num);
    }

    public void nec_open()
    {
        if (nec_panel != null && !nec_panel.activeSelf) nec_panel.SetActive(true);
    }

    public void language_change()
    {
        Set(languages_panel, true);
        play_fx.send("Click");
    }

    public void language_selection_panel(int lang_id)
    {
        Mark(lang_id);
        PlayerPrefs.SetInt(StoredKeys.selected_language, lang_id);
        // Start tests only whether this key exists, so any id stored here keeps the chooser from
        // opening by itself.
        PlayerPrefs.SetInt(StoredKeys.language_selected, lang_id);
        // the tables follow the new choice before any label translates again
        var manager = Language_Changer_Manager.Instance;
        if (manager != null) manager.language_has_been_changed();
        Set(languages_panel, false);
        // language_change leaves the main menu on beneath the chooser. Switching it off first
        // makes its components run OnEnable again; setting an active panel active would do
        // nothing.
        Set(main_menu_panel, false);
        Set(main_menu_panel, true);
        RefreshVisibleLabels();
        Hide_Banner();
        play_fx.send("Click");
    }

    /// <summary>Labels that stay on screen through a language change (settings, header) translate again.</summary>
    private static void RefreshVisibleLabels()
    {
        foreach (var label in Object.FindObjectsOfType<Langauge_Changer_UI_Text>()) label.refresh();
    }

    public void ShareUsPressed() => Set(ShareUsPanel, true);
    public void CloseSharePanelMainMenu() => Set(ShareUsPanel, false);

    public void share_game()
    {
        var share = Object.FindObjectOfType<IShareSheet>();
        if (share is not null) share.share_game();
        else Debug.LogWarning("main_menu_1: no share component in the scene");
    }

    public void quit() => Application.Quit();

    // ---- ads ----

    private IAdManager? Ads => ads_obj != null ? ads_obj.GetComponent<IAdManager>() : null;

    public void Show_Banner(BANNERTYPE type) => Ads?.ShowBanner(type);
    public void Hide_Banner() => Ads?.HideBanner();
    /// <summary>
    /// The two interstitial wrappers differ only in the flag they pass on: true here, false in the
    /// one below.
    /// </summary>
    public void show_ad_with_date_checker(INTERSTITIALTYPE type) => Ads?.ShowInterstitial(type, true);
    public void show_ad_without_date_checker(INTERSTITIALTYPE type) => Ads?.ShowInterstitial(type, false);
}
