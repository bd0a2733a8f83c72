/*
 * Settles the end of a mission and pays its reward. game_is_ended records the result, runs
 * calculate_scores at once and queues the change of Mode for a second later. calculate_scores
 * turns the kill counters of GameManager and Gun into total_coins, then shows the success or the
 * fail panel. After a win the same total_coins stays in use: the video and share rewards add to
 * the stored balance and to this field, so that the screen agrees with what was paid. The rate and
 * share panels follow the stored answers and the level number.
 */
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

public partial class InGameGUI
{
    /// <summary>The mission is over (from GameManager's hand-off): reward, progress and the end screen.</summary>
    public void game_is_ended(bool won)
    {
        game_data.is_game_end = true;
        // The first result stands: a later call, even with the other outcome, stops here, so the
        // reward is not computed or stored twice.
        if (is_game_ended) return;
        is_game_ended = true;
        // Must be set before calculate_scores, which takes its win or loss branch from it.
        game_status = won;
        calculate_scores();
        Invoke(nameof(make_game_end_mode), 1f);
        adv_obj?.SetActive(true);
    }

    public void make_game_end_mode() => Mode = 2;

    /// <summary>Computes the coins of this mission and stores them with the unlocked levels.</summary>
    public void calculate_scores()
    {
        soldier_killed = GameManager.soldier_killed;
        heli_destroyed = GameManager.heli_destroyed;
        int h = Gun.head_shot_count;
        // For example, 6 soldiers, 1 tank, 2 humvees and 1 helicopter give 20 * 7 + 5 * 2 + 10 * 1
        // = 160 coins.
        total_coins = 20 * (soldier_killed + GameManager.tank_destroyed) + 5 * GameManager.humvee_destroyed + 10 * heli_destroyed;

        // the average frame rate of the missions so far; none measured yet means nothing to store
        if (HUDFPS.frame_counter > 0)
        {
            double average = HUDFPS.frame_rates / HUDFPS.frame_counter;
            if (!double.IsNaN(average) && !double.IsInfinity(average))
                PlayerPrefs.SetFloat(StoredKeys.level_end_total_fps, (float)average);
        }

        if (game_status)
        {
            // a store that never saw the menu reads the value the menu creates the key with
            int unlocked = SavedValues.GetInt(StoredKeys.levels_unlocked, 1);
            // True when the level won is the newest one unlocked, so replaying an older level
            // earns no doubling and unlocks nothing. The air strike bonus tests the count read
            // before it is raised: the win that takes 9 to 10 brings three strikes.
            if (level_no >= unlocked)
            {
                level_success_panel?.GetComponent<ILevelCompleteAnalytics>()?.push_level_complete_data(level_no);
                total_coins *= 2;
                if (unlocked == 9) SavedValues.AddInt(StoredKeys.air_strike_count, 3);
                SavedValues.AddInt(StoredKeys.levels_unlocked, 1, 1);
            }
            // Headshots are added after the doubling and so count once: 160 coins with 3 headshots
            // become 320 + 15 = 335 on a first win, and 160 + 15 = 175 on a replay. Only this
            // branch stores coins; a loss leaves the balance as it was.
            total_coins += 5 * h;
            SavedValues.AddInt(StoredKeys.total_coins, total_coins);
            if (level_no > 1) oprn_rate_check();
            ingame_penel?.SetActive(false);
            pause_panel?.SetActive(false);
            level_success_panel?.SetActive(true);
            SetText(game_end_total_coins, total_coins);
            SetText(game_end_headshot_count, h);
            update_soldier_killed();
        }
        else
        {
            ingame_penel?.SetActive(false);
            pause_panel?.SetActive(false);
            level_fail_panel?.SetActive(true);
            Time.timeScale = 0f;
        }
        Ads()?.ShowBanner(BANNERTYPE.LevelEndBanner);
        Ads()?.ShowInterstitial(INTERSTITIALTYPE.LevelEndInterstitial, false);
    }

    private static void SetText(Text? t, int n)
    {
        if (t is not null) t.text = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null when there is no ads object or it carries no ad manager; callers use ?. so the mission
    /// goes on without ads.
    /// </summary>
    private IAdManager? Ads() => ads_obj is null ? null : ads_obj.GetComponent<IAdManager>();

    /// <summary>The success screen's pop-in is far enough along.</summary>
    public void success_effect_completed() => check_is_heyzap_avail();

    /// <summary>A rewarded video on the success screen pays the reward a second time.</summary>
    public void reward_video_add_coins()
    {
        // The balance is raised before total_coins doubles, otherwise the doubled sum would be
        // paid. With 335 earned, another 335 is stored and the screen shows 670. A share bonus
        // already in total_coins is doubled with the rest.
        SavedValues.AddInt(StoredKeys.total_coins, total_coins);
        doubled_panel?.SetActive(true);
        total_coins *= 2;
        SetText(double_coins_text, total_coins);
        SetText(game_end_total_coins, total_coins);
    }

    public void share_game()
    {
        Object.FindObjectOfType<IShareSheet>()?.share_game();
        share_add_coins();
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(true);
    }

    public void share_add_coins()
    {
        // The bonus goes to the stored balance and to total_coins separately, because the win's
        // reward was stored earlier and must not be stored again.
        SavedValues.AddInt(StoredKeys.total_coins, 100);
        total_coins += 100;
        SetText(game_end_total_coins, total_coins);
    }

    /// <summary>
    /// Shares without the coins and the panel changes of share_game.
    /// </summary>
    public void simple_share()
    {
        Camera.main?.SendMessage("play_click_sound");
        Object.FindObjectOfType<IShareSheet>()?.share_game();
    }

    public void share_close_btn() => share_us_panel?.SetActive(false);
    public void ok_pressed_doubled() => doubled_panel?.SetActive(false);

    public void ok_pressed_share_added_coins()
    {
        share_us_panel?.SetActive(false);
        share_added_coins?.SetActive(false);
    }

    // ---- the rate prompt ----

    public void oprn_rate_check()
    {
        // A stored 0, the "no" written by yes_or_no, matches neither case, so a player who
        // declined is not asked again.
        switch (PlayerPrefs.GetInt(StoredKeys.yes_no_rate_us))
        {
            case -1: rate_us_check_panel?.SetActive(true); break;
            case 1: check_is_heyzap_avail(); break;
        }
    }

    public void yes_or_no(int answer)
    {
        if (answer == 1)
        {
            rate_us_check_panel?.SetActive(false);
            PlayerPrefs.SetInt(StoredKeys.yes_no_rate_us, 1);
            rate_us_panel?.SetActive(true);
        }
        else if (answer == 0)
        {
            rate_us_check_panel?.SetActive(false);
            PlayerPrefs.SetInt(StoredKeys.yes_no_rate_us, 0);
            Object.FindObjectOfType<IRateUsCheck>()?.Do_Rate_Us_Things();
        }
    }

    public void check_is_heyzap_avail()
    {
        // While the stored value is 0 the rate panel shows on level 1 and on multiples of four (4,
        // 8, 12); level 5 leaves a remainder of 1 and hides both panels. Level 1 needs its own
        // test because it is no multiple of four. Any other stored value hides both panels on
        // every level.
        int pressed = PlayerPrefs.GetInt(StoredKeys.rate_us_pressed, 0);
        if (pressed == 0 && level_no == 1)
        {
            rate_us_panel?.SetActive(true);
        }
        else if (pressed != 0 || level_no % 4 != 0)
        {
            rate_us_panel?.SetActive(false);
            share_us_panel?.SetActive(false);
        }
        else rate_us_panel?.SetActive(true);
    }
}
