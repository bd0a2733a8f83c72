/*
 * Prepares a launch and hands over to the menu scene. Awake must come first, since it picks the
 * starting coins and the country setting that Start then uses. Start settles consent, writes
 * missing stored values and begins a background load that is held back until now_start releases
 * it. The load does not wait for the consent answer: yes_consent can arrive while it is running.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The first scene: asks once for the advertising consent, starts advertising, writes the
/// first-launch values and loads the main menu in the background while the timed bar fills. A
/// development build switches on a testing mode (many coins, the release gate open).
/// </summary>
public partial class preloadingscene : Behaviour
{
    public const string MenuScene = "main_menu";

    /// <summary>
    /// Picks the first yes_no_rate_us value, 1 or -1, which main_menu_1.exit_rate acts on.
    /// </summary>
    public bool can_show_direct_rate_us = true;
    /// <summary>The excluded-country rules are off.</summary>
    public static bool ignore_country;
    /// <summary>
    /// Awake overwrites any value set on the component: true in a development build, false
    /// otherwise. Start then copies it to the static.
    /// </summary>
    public bool can_ignour_country;
    public bool doNotIncreaseCoins;
    public bool doNotAlterDateChecker;
    public GameObject? ads_obj;
    public GameObject? loading_panel;
    public GameObject? dialog;
    /// <summary>
    /// Null until start_loading runs, and still null if the load could not be started; now_start
    /// handles both.
    /// </summary>
    private AsyncOperation? asyncOperation;
    public GameObject? date_checker;
    private int default_coins = 10;

    /// <summary>The coins a fresh install starts with in this build.</summary>
    public int first_launch_coins => default_coins;

    protected override void Awake()
    {
        if (Debug.isDebugBuild)
        {
            var gate = date_checker != null ? date_checker.GetComponent<read_date>() : null;
            if (gate is not null && !doNotAlterDateChecker)
            {
                // Changed before the check is called, so that the check runs with this year.
                gate.expected_year = 2010;
                gate.Check_For_Release();
            }
            can_ignour_country = true;
            default_coins = doNotIncreaseCoins ? 20 : 999999;
        }
        else
        {
            can_ignour_country = false;
            default_coins = 10;
        }
    }

    protected override void Start()
    {
        // Any stored answer counts, including 0, so a player who declined is not asked again at
        // the next launch.
        if (PlayerPrefs.HasKey(StoredKeys.PlayerConsent))
        {
            if (dialog != null) dialog.SetActive(false);
            consent_taken();
        }
        else if (dialog != null) dialog.SetActive(true);
        // Copied to a static because main_menu_1.Start reads it after this scene has gone.
        ignore_country = can_ignour_country;
        set_player_prefs();
        start_loading();
    }

    /// <summary>The consent dialog's buttons: 1 agrees, 0 declines.</summary>
    public void yes_consent(int temp)
    {
        var data = new MetaData("gdpr");
        data.Set("consent", temp != 0 ? "true" : "false");
        // The consent value is handed over before consent_taken initialises the ads, so that
        // initialisation starts with the player's answer in place.
        Advertisement.SetMetaData(data);
        PlayerPrefs.SetInt(StoredKeys.PlayerConsent, temp != 0 ? 1 : 0);
        PlayerPrefs.Save();
        if (dialog != null) dialog.SetActive(false);
        consent_taken();
        play_fx.send("Click");
    }

    /// <summary>
    /// Reached from Start when an answer is stored, or from yes_consent when one is given. The
    /// loading panel opens even if there is no ad manager.
    /// </summary>
    public void consent_taken()
    {
        if (ads_obj != null) ads_obj.GetComponent<AdManager>()?.InitializeAds();
        if (loading_panel != null) loading_panel.SetActive(true);
    }

    public void start_loading()
    {
        asyncOperation = SceneManager.LoadSceneAsync(MenuScene);
        // Holds the loaded scene back, so the menu cannot appear before now_start is called.
        if (asyncOperation is not null) asyncOperation.allowSceneActivation = false;
    }

    /// <summary>Lets the loaded menu scene take over (the bar is full).</summary>
    public void now_start()
    {
        if (asyncOperation is not null) asyncOperation.allowSceneActivation = true;
        else SceneManager.LoadScene(MenuScene);
    }

    /// <summary>
    /// Runs at every launch but writes only missing keys, so progress survives: a player with 250
    /// coins keeps them, and default_coins matters only when total_coins has never been stored.
    /// </summary>
    public void set_player_prefs()
    {
        SetIntOnce(StoredKeys.Admob_ad_count, 1);
        SetIntOnce(StoredKeys.Reelnet_ad_count, 1);
        SetIntOnce(StoredKeys.Home_ad_count, 1);
        SetIntOnce(StoredKeys.Reward_ad_count, 1);
        SetIntOnce(StoredKeys.level_start_count, 1);
        if (!PlayerPrefs.HasKey(StoredKeys.which_country)) PlayerPrefs.SetString(StoredKeys.which_country, "");
        SetIntOnce(StoredKeys.total_coins, default_coins);
        SetFloatOnce(StoredKeys.level_end_total_fps, 60f);
        SetFloatOnce(StoredKeys.sen_value, 0.5f);
        SetIntOnce(StoredKeys.air_strike_count, 2);
        SetIntOnce(StoredKeys.medic_pack_count, 3);
        SetIntOnce(StoredKeys.yes_no_rate_us, can_show_direct_rate_us ? 1 : -1);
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
        SetIntOnce(StoredKeys.tut, 0);
        SetIntOnce(StoredKeys.rate_us_pressed, 0);
        // Comes after the coin and item defaults are written, so the labels refresh with those
        // values present.
        store_selection.refresh_all_labels();
        VolumeSetting.ApplyStored();
    }

    private static void SetIntOnce(string key, int value)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value);
    }

    private static void SetFloatOnce(string key, float value)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetFloat(key, value);
    }
}
