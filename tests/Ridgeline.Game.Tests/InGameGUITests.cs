/*
 * Checks the HUD's rules for ending a mission, paying coins, unlocking levels, health, medic kits,
 * air strikes and pausing, by calling InGameGUI directly and reading back its fields, its panels
 * and PlayerPrefs. Tests write stored values first, build the HUD through Hud, run one frame, and
 * only then set kill counts or stocks and call the method under test. The level, kill counts and
 * frame-rate totals are static, so a test that depends on them sets them itself. Delays are
 * counted in frames, 60 to the second.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class InGameGUITests
{
    /// <summary>
    /// The level is static and is set before the HUD exists, so nothing read while building can see
    /// a level left by another test. The end-of-mission panels and texts are attached here; a test
    /// that needs another object adds it before running the first frame.
    /// </summary>
    private static InGameGUI Hud(GameWorld g, int level)
    {
        GameManager.level_no = level;
        return g.Build(() =>
        {
            var go = new GameObject("gui") { tag = "ingamegui" };
            var gui = go.AddComponent<InGameGUI>();
            gui.ingame_penel = new GameObject("hud");
            gui.level_success_panel = new GameObject("success");
            gui.level_fail_panel = new GameObject("fail");
            // Both end panels start hidden, so an active one afterwards tells which branch of
            // game_is_ended ran.
            gui.level_success_panel.SetActive(false);
            gui.level_fail_panel.SetActive(false);
            gui.game_end_total_coins = Ui.Text(Ui.Canvas("c"), "coins", "", UiAnchor.Center, Vector2.zero, new Vector2(100, 30));
            gui.double_coins_text = Ui.Text(Ui.Canvas("c2"), "double", "", UiAnchor.Center, Vector2.zero, new Vector2(100, 30));
            return gui;
        });
    }

    /// <summary>
    /// Overwrites the static counts the reward is worked out from. Callers run the first frame
    /// before this, so start-up code cannot replace the numbers.
    /// </summary>
    private static void Counters(int soldiers, int boats, int humvees, int helis, int heads)
    {
        GameManager.soldier_killed = soldiers;
        GameManager.tank_destroyed = boats;
        GameManager.humvee_destroyed = humvees;
        GameManager.heli_destroyed = helis;
        Gun.head_shot_count = heads;
    }

    /// <summary>
    /// The same kills are worth 280 in each row and the four head shots 20. Doubling applies to the
    /// 280 alone: 2 × 280 + 20 = 580 on the newest mission, 280 + 20 = 300 on a replay. Starting at
    /// 10 unlocked adds no strikes, so the bonus belongs to the step from 9 to 10.
    /// </summary>
    [Theory]
    // level, levels_unlocked before, coins shown, levels_unlocked after, air strikes added
    [InlineData(5, 5, 580, 6, 0)]     // newest mission: 280 doubled to 560, plus 4 head shots
    [InlineData(3, 7, 300, 7, 0)]     // a replay: no doubling, nothing unlocked
    [InlineData(9, 9, 580, 10, 3)]    // lifting 9 to 10 adds three air strikes
    [InlineData(10, 10, 580, 11, 0)]
    public void Winning_pays_and_unlocks_as_the_reward_rules_say(int level, int unlockedBefore, int coins, int unlockedAfter, int strikes)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("levels_unlocked", unlockedBefore);
        PlayerPrefs.SetInt("total_coins", 1000);
        PlayerPrefs.SetInt("air_strike_count", 2);
        var gui = Hud(g, level);
        g.Frames(1);
        Counters(soldiers: 12, boats: 1, humvees: 2, helis: 1, heads: 4);
        gui.game_is_ended(true);
        Assert.Equal(coins, gui.total_coins);
        Assert.Equal(coins.ToString(), gui.game_end_total_coins!.text);
        // The stored purse grows by the reward, while gui.total_coins holds the reward of this
        // mission alone.
        Assert.Equal(1000 + coins, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(unlockedAfter, PlayerPrefs.GetInt("levels_unlocked"));
        Assert.Equal(2 + strikes, PlayerPrefs.GetInt("air_strike_count"));
        Assert.True(gui.level_success_panel!.activeSelf);
        Assert.False(gui.ingame_penel!.activeSelf);
    }

    /// <summary>
    /// The coinsAfter column is the balance after the win's 580 and before the 100 for sharing.
    /// With -200 stored, the purse counts as 0, becomes 580, and ends at 680.
    /// </summary>
    [Theory]
    // stored coins and levels_unlocked (odd values a hand-edited or damaged file may hold), then a win of level 1
    [InlineData(int.MaxValue, 1, int.MaxValue, 2, "")]          // a full purse stays full instead of turning negative
    [InlineData(int.MaxValue - 10, 1, int.MaxValue, 2, "")]
    [InlineData(500, -5, 500 + 580, 2, "levels_unlocked -5 is outside")]   // progress never drops below level 1
    [InlineData(-200, 1, 580, 2, "total_coins -200 is outside")]           // a negative balance reads as empty
    public void Stored_progress_out_of_range_is_corrected_when_a_win_is_paid(int coinsBefore, int unlockedBefore, int coinsAfter, int unlockedAfter, string logged)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("levels_unlocked", unlockedBefore);
        PlayerPrefs.SetInt("total_coins", coinsBefore);
        var gui = Hud(g, 1);
        g.Frames(1);
        Counters(soldiers: 12, boats: 1, humvees: 2, helis: 1, heads: 4);
        gui.game_is_ended(true);
        // Sharing pays on top of the win, so the upper limit is tested on a second payment too: a
        // purse already at int.MaxValue must stay there.
        gui.share_add_coins();
        Assert.Equal(SaturatingSum(coinsAfter, 100), PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(unlockedAfter, PlayerPrefs.GetInt("levels_unlocked"));
        // Exactly one entry is expected, so a warning repeated for the same bad value would fail
        // as well.
        if (logged.Length > 0) Assert.Equal(1, g.W.Log.Count("prefs.json: " + logged));
    }

    /// <summary>
    /// Adds in long, because an int sum would wrap to a negative number before it could be capped.
    /// For int.MaxValue and 100 the long sum is 2147483747, which is cut to 2147483647. There is no
    /// lower limit, as the callers pass no negative amounts.
    /// </summary>
    private static int SaturatingSum(int a, int b) => (int)System.Math.Min(int.MaxValue, (long)a + b);

    [Fact]
    public void A_rewarded_video_after_a_580_coin_win_pays_again_and_shows_1160()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("levels_unlocked", 5);
        var gui = Hud(g, 5);
        g.Frames(1);
        Counters(12, 1, 2, 1, 4);
        gui.game_is_ended(true);
        // No purse was stored, so the balance runs 0, 580, 1160: the video pays the mission's
        // whole reward once more.
        gui.reward_video_add_coins();
        Assert.Equal(1160, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal("1160", gui.double_coins_text!.text);
        Assert.Equal("1160", gui.game_end_total_coins!.text);
    }

    [Fact]
    public void A_loss_freezes_the_clock_stores_only_the_frame_rate_and_mode_stays_playing()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("levels_unlocked", 5);
        PlayerPrefs.SetInt("total_coins", 40);
        var gui = Hud(g, 5);
        g.Frames(1);
        // These kills would pay 580 on a win of the newest mission, so the unchanged 40 coins and
        // level 5 below show that a loss ignores them.
        Counters(12, 1, 2, 1, 4);
        // The stored figure is the average, the sum of rates over the number of samples: 120 / 2 =
        // 60.
        HUDFPS.frame_rates = 120; HUDFPS.frame_counter = 2;
        gui.game_is_ended(false);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(60f, PlayerPrefs.GetFloat("level_end_total_fps"));
        Assert.Equal((40, 5), (PlayerPrefs.GetInt("total_coins"), PlayerPrefs.GetInt("levels_unlocked")));
        Assert.True(gui.level_fail_panel!.activeSelf);
        // Twice the frames a win needs to reach mode 2, so a switch that ran on unscaled time
        // would show up here.
        g.Frames(120);
        Assert.Equal(0, gui.Mode);                       // the switch to 2 waits on the stopped clock
    }

    [Fact]
    public void No_frame_rate_measured_stores_no_frame_rate()
    {
        using var g = new GameWorld();
        var gui = Hud(g, 1);
        g.Frames(1);
        // With no samples the average would be 0 / 0, so the key must stay absent rather than hold
        // a meaningless number.
        HUDFPS.frame_rates = 0; HUDFPS.frame_counter = 0;
        gui.game_is_ended(false);
        Assert.False(PlayerPrefs.HasKey("level_end_total_fps"));
    }

    [Fact]
    public void A_second_end_changes_nothing_but_the_end_flag_and_a_win_turns_mode_2_after_a_second()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("levels_unlocked", 2);
        var gui = Hud(g, 2);
        g.Frames(1);
        Counters(1, 0, 0, 0, 0);
        gui.game_is_ended(true);
        int coins = PlayerPrefs.GetInt("total_coins");
        // Cleared by hand so that the second call can be seen setting it again. That call reports
        // a loss, yet it must neither open the fail panel nor change the purse won before.
        game_data.is_game_end = false;
        gui.game_is_ended(false);
        Assert.True(game_data.is_game_end);
        Assert.Equal(coins, PlayerPrefs.GetInt("total_coins"));
        Assert.False(gui.level_fail_panel!.activeSelf);
        // The one-second delay falls between the two checks, at 55 and 65 frames. Reaching mode 2
        // also shows that the ignored loss did not stop the clock.
        g.Frames(55);
        Assert.Equal(0, gui.Mode);
        g.Frames(10);
        Assert.Equal(2, gui.Mode);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 4, true)]
    [InlineData(0, 8, true)]
    [InlineData(0, 5, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 4, false)]
    public void Rate_panel_schedule(int ratePressed, int level, bool shown)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("rate_us_pressed", ratePressed);
        var gui = Hud(g, level);
        gui.rate_us_panel = new GameObject("rate");
        // Starts in the opposite state, so the call has to switch the panel on or off itself; a
        // method that did nothing would fail every row.
        gui.rate_us_panel.SetActive(!shown);
        g.Frames(1);
        gui.check_is_heyzap_avail();
        Assert.Equal(shown, gui.rate_us_panel.activeSelf);
    }

    /// <summary>
    /// Damage is subtracted from a full health of 100 and the result stops at zero: 130 damage
    /// would give -30, but 0 is stored and shown.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100, "100")]
    [InlineData(12, 100, 88, "88")]
    [InlineData(130, 100, 0, "0")]
    public void Health_display(int damage, int full, int shown, string text)
    {
        using var g = new GameWorld();
        var gui = Hud(g, 1);
        gui.health_img = Ui.Image(Ui.Canvas("h"), "bar", UiAnchor.Center, Vector2.zero, new Vector2(100, 10), null, Color.red);
        gui.health_value_count = Ui.Text(Ui.Canvas("t"), "hv", "", UiAnchor.Center, Vector2.zero, new Vector2(100, 30));
        g.Frames(1);
        gui.health_changes(damage);
        Assert.Equal(shown, gui.player_health);
        Assert.Equal(text, gui.health_value_count.text);
        // The bar is a fraction of full health, compared to four decimals: 12 damage gives 88 /
        // 100 = 0.88, and -0.3 is clamped to 0.
        Assert.Equal(Mathf.Clamp01((full - damage) / (float)full), gui.health_img.fillAmount, 4);
    }

    [Fact]
    public void Medic_kit_at_80_health_uses_nothing_and_shows_the_hint_for_two_seconds()
    {
        using var g = new GameWorld();
        var gui = Hud(g, 1);
        gui.healthpanel = new GameObject("hint");
        gui.healthpanel.SetActive(false);
        g.Frames(1);
        gui.total_medic_packs = 3;
        // Brings health from 100 to 80, a level at which the kit is refused: the hint opens and
        // the stock of 3 is left alone.
        gui.health_changes(20);
        gui.medi_kit_pressed();
        Assert.True(gui.healthpanel.activeSelf);
        Assert.Equal(3, gui.total_medic_packs);
        g.Frames(115);
        Assert.True(gui.healthpanel.activeSelf);
        g.Frames(10);
        Assert.False(gui.healthpanel.activeSelf);
    }

    [Fact]
    public void Air_strike_with_none_left_opens_the_store_on_group_3_and_hides_the_button_for_a_second()
    {
        using var g = new GameWorld();
        var gui = Hud(g, 1);
        gui.store_panel = new GameObject("store");
        var probe = gui.store_panel.AddComponent<StoreProbe>();
        gui.store_panel.SetActive(false);
        gui.airstrikebtn = new GameObject("strike");
        g.Frames(1);
        // An empty stock turns the button press into a visit to the store, which is told which
        // group to open and which panel to return to.
        gui.total_air_strikes = 0;
        gui.air_strike_pressed();
        Assert.True(gui.store_panel.activeSelf);
        Assert.Equal(3, probe.item);
        Assert.Same(gui.ingame_penel, probe.prev);
        Assert.False(gui.airstrikebtn.activeSelf);
        g.Frames(62);
        Assert.True(gui.airstrikebtn.activeSelf);
    }

    /// <summary>
    /// Receives what the HUD sends to the store panel. The type is private to these tests, so the
    /// HUD can reach it only by method name; renaming either method would leave the fields at their
    /// starting values.
    /// </summary>
    private sealed class StoreProbe : Behaviour
    {
        public int item = -1;
        public GameObject? prev;
        public void set_prev_panel(GameObject p) => prev = p;
        public void button_item_clicked(int i) => item = i;
    }

    [Fact]
    public void Pause_and_resume()
    {
        using var g = new GameWorld();
        var gui = Hud(g, 1);
        gui.pause_panel = new GameObject("pause");
        gui.pause_panel.SetActive(false);
        g.Frames(1);
        gui.paused_btn_pressed();
        // Clock, mode and both panels are compared as one tuple, since pausing must change all
        // four together and resuming must restore them all.
        Assert.Equal((0f, 1, true, false), (Time.timeScale, gui.Mode, gui.pause_panel.activeSelf, gui.ingame_penel!.activeSelf));
        gui.resume_pressed();
        Assert.Equal((1f, 0, false, true), (Time.timeScale, gui.Mode, gui.pause_panel.activeSelf, gui.ingame_penel.activeSelf));
    }
}
