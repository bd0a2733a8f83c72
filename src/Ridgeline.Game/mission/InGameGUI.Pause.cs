/*
 * Handles the buttons that pause the mission or leave it. Pause and resume change the clock, Mode
 * and the panels together, so game code that reads either the clock or Mode sees the same state.
 * Restart, home and next set the clock running, clear the end flag and then hand over to
 * loading_obj by message, while start_play reloads the active scene directly.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game;

public partial class InGameGUI
{
    private void Click() => Camera.main?.SendMessage("play_click_sound");

    public void paused_btn_pressed()
    {
        Click();
        ingame_penel?.SetActive(false);
        pause_panel?.SetActive(true);
        more_game_panal?.SetActive(true);
        adv_obj?.SetActive(true);
        Time.timeScale = 0f;
        Mode = 1;
        Ads()?.ShowBanner(BANNERTYPE.PauseBanner);
        Ads()?.ShowInterstitial(INTERSTITIALTYPE.PauseInterstitial, false);
    }

    public void resume_pressed()
    {
        Click();
        Ads()?.HideBanner();
        Time.timeScale = 1f;
        Mode = 0;
        adv_obj?.SetActive(false);
        ingame_penel?.SetActive(true);
        more_game_panal?.SetActive(false);
        pause_panel?.SetActive(false);
    }

    public void restart_btn_pressed()
    {
        Click();
        // The time scale is global: a clock stopped by the pause or the lost mission would
        // otherwise still stand still in the scene that loads next.
        Time.timeScale = 1f;
        loading_obj?.SetActive(true);
        // Clears the flag that game_is_ended set.
        game_data.is_game_end = false;
        loading_obj?.SendMessage("start_loading_loaded");
    }

    public void home_btn_pressed()
    {
        Click();
        Time.timeScale = 1f;
        loading_obj?.SetActive(true);
        game_data.is_game_end = false;
        loading_obj?.SendMessage("start_loading", "main_menu");
    }

    public void next_button_pressed()
    {
        Click();
        Time.timeScale = 1f;
        // Both copies move on together: this one was read from GameManager in Start, and the
        // static one is what the next mission's Start will read.
        level_no++;
        GameManager.level_no++;
        game_data.is_game_end = false;
        GameManager1.make_weapon_selection = true;
        loading_obj?.SetActive(true);
        loading_obj?.SendMessage("start_loading", "main_menu");
    }

    public void start_play()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>Hides the banner (the item store asks when it closes in a mission).</summary>
    public void Hide_Banner() => Ads()?.HideBanner();

    public void open_more_games() => Application.OpenURL(links.more_games_link);

    public void rate_us_pressed()
    {
        Click();
        Application.OpenURL(links.rate_us_link);
    }
}
