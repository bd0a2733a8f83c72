/*
 * Checks what rewarded videos pay, how placements load, play and end, and which analytics events
 * reach the file. Tests run in an AdsWorld, or in a plain GameWorld where the ad catalogue must be
 * absent, and move time on by frames, 60 to the second. A reward test either goes the whole way,
 * from LoadPlacements through the button press to the end of the reel, or calls VideoAdCompleted
 * directly to check the payout alone. Placements have to be loaded before a show and again after
 * it. Results are read from PlayerPrefs, the scene objects and the written events.
 */
using System;
using System.IO;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class RewardedVideoTests
{
    /// <summary>
    /// The set callback runs inside Build, so flags and references are in place before Build
    /// returns. The ammo test depends on that: its panel is already hidden when this method comes
    /// back.
    /// </summary>
    private static reward_video_interface Button(AdsWorld a, Action<reward_video_interface> set, string name = "reward button")
        => a.G.Build(() =>
        {
            var b = new GameObject(name).AddComponent<reward_video_interface>();
            set(b);
            return b;
        });

    /// <summary>Plays the shown reel through to its end.</summary>
    private static void WatchToTheEnd(AdsWorld a)
    {
        Assert.NotNull(a.Player);
        // Reel length in seconds times 60, plus ten frames for the ending to be handled: a reel of
        // 8 s runs 490 frames.
        a.G.Frames((int)(a.Player!.reel.Length * 60) + 10);
        Assert.Null(a.Player);
    }

    [Fact]
    public void Double_coins_pays_the_mission_reward_again_once_the_video_is_watched()
    {
        using var a = new AdsWorld();
        PlayerPrefs.SetInt(StoredKeys.total_coins, 100);
        // The object tagged ingamegui stands for a running mission, and its total_coins is the
        // amount to be paid again. Without such an object the same button adds nothing, as a later
        // test shows.
        var gui = a.G.Build(() => new GameObject("gui") { tag = "ingamegui" }.AddComponent<InGameGUI>());
        gui.total_coins = 60;
        var b = Button(a, x => x.is_double_coins = true);
        a.LoadPlacements();

        b.double_coins_pressed();
        Assert.False(b.gameObject.activeSelf);
        // The manager keeps the button as the pending reward until the video ends; it must be null
        // again after the payout.
        Assert.Same(b.gameObject, a.Manager.DoubleCoinsButtonObj);
        Assert.Equal(100, PlayerPrefs.GetInt(StoredKeys.total_coins));   // nothing before the end
        Assert.False(a.Player!.canSkip);
        WatchToTheEnd(a);

        // 100 saved plus 60 from the mission makes 160, and the mission's own figure doubles from
        // 60 to 120.
        Assert.Equal(160, PlayerPrefs.GetInt(StoredKeys.total_coins));
        Assert.Equal(120, gui.total_coins);
        Assert.Null(a.Manager.DoubleCoinsButtonObj);
        // Single also fails if the one video reported more than one event.
        Assert.Equal("Ridgeline_For_Reward", a.Events().Single().GetProperty("event").GetString());
    }

    [Fact]
    public void A_video_that_is_not_ready_leaves_no_reward_pending()
    {
        using var a = new AdsWorld();
        var b = Button(a, x => x.IsUnlockLevels = true);
        b.double_coins_pressed();   // placements are still loading
        // A button left pending here could be paid by the next video that finishes.
        Assert.Null(a.Manager.DoubleCoinsButtonObj);
        Assert.False(a.Network.isShowing);
        Assert.Empty(a.Events());
    }

    [Fact]
    public void A_video_that_fails_midway_pays_nothing_and_no_later_video_pays_it()
    {
        using var a = new AdsWorld();
        read_date.dev_release = true;
        PlayerPrefs.SetInt(StoredKeys.levels_unlocked, 5);
        var b = Button(a, x => x.IsUnlockLevels = true);
        a.LoadPlacements();
        b.double_coins_pressed();
        a.Player!.Abort();
        a.G.Frames(1);
        Assert.Null(a.Manager.DoubleCoinsButtonObj);

        // An unrelated video now plays to its end. Had the aborted reward stayed pending, two
        // levels would be added and the 5 would read 7.
        a.Manager.ShowInterstitial(INTERSTITIALTYPE.LevelEndInterstitial, false);
        WatchToTheEnd(a);
        Assert.Equal(5, PlayerPrefs.GetInt(StoredKeys.levels_unlocked));
    }

    [Fact]
    public void Double_coins_outside_a_mission_hides_and_adds_nothing()
    {
        using var a = new AdsWorld();
        PlayerPrefs.SetInt(StoredKeys.total_coins, 30);
        var b = Button(a, x => x.is_double_coins = true);
        // Called without a video and with no mission object in the scene, so there is no amount to
        // double.
        b.VideoAdCompleted();
        Assert.False(b.gameObject.activeSelf);
        Assert.Equal(30, PlayerPrefs.GetInt(StoredKeys.total_coins));
    }

    [Fact]
    public void A_random_coin_gift_is_drawn_from_its_range()
    {
        using var a = new AdsWorld();
        // One flag for each possible gift, 0 to 9.
        var seen = new bool[10];
        var text = Ui.Text(Ui.Canvas("c"), "coins", "", UiAnchor.Center, Vector2.zero, new Vector2(100, 30));
        var panel = new GameObject("reward panel");
        panel.SetActive(false);
        var b = Button(a, x => { x.is_any_panel_to_enable = true; x.random_coins_or_not = true; x.coins_text = text; x.panel_to_enable_for_reward = panel; });
        int total = 0;
        // If the ten values are equally likely, the chance that a given one never turns up in 300
        // draws is 0.9 to the power 300, about 2 in 100 trillion.
        for (int i = 0; i < 300; i++)
        {
            int before = PlayerPrefs.GetInt(StoredKeys.total_coins);
            b.VideoAdCompleted();
            int got = PlayerPrefs.GetInt(StoredKeys.total_coins) - before;
            Assert.InRange(got, 0, 9);
            // A gift of 0 is valid too and must be shown as "0".
            Assert.Equal(got.ToString(), text.text);
            seen[got] = true;
            total += got;
        }
        Assert.All(seen, Assert.True);
        Assert.True(panel.activeSelf);
        b.panel_close_button();
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void Unlocking_levels_adds_two()
    {
        using var a = new AdsWorld();
        PlayerPrefs.SetInt(StoredKeys.levels_unlocked, 5);
        var selection = new GameObject("level selection");
        var b = Button(a, x => { x.IsUnlockLevels = true; x.LevelSelection = selection; });
        b.VideoAdCompleted();
        Assert.Equal(7, PlayerPrefs.GetInt(StoredKeys.levels_unlocked));
        Assert.False(selection.activeSelf);
    }

    [Fact]
    public void Unlocking_a_weapon_owns_and_equips_it_and_redraws_the_shop()
    {
        using var a = new AdsWorld();
        var shop = a.G.Build(() => new GameObject("Weapon_Selection").AddComponent<EnableCounter>());
        var b = a.G.Build(() =>
        {
            var x = new GameObject("unlock").AddComponent<reward_video_interface>();
            // The button sits below the shop object, which is how this test links the two; no
            // reference to the shop is set on it.
            x.transform.SetParent(shop.transform, false);
            x.IsUnlockCarsOrWeapons = true;
            x.num = 3;
            return x;
        });
        // Building the shop has already enabled it, so the redraw is measured from this reading
        // and not from zero.
        int before = shop.enables;
        b.VideoAdCompleted();
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.WeaponUnlocked(3)));
        Assert.Equal(3, PlayerPrefs.GetInt(StoredKeys.weapon_sel_1));
        // The redraw shows as exactly one more OnEnable: the shop is switched off and on again,
        // and has to end up active.
        Assert.Equal(before + 1, shop.enables);
        Assert.True(shop.gameObject.activeSelf);
    }

    [Fact]
    public void Offline_offers_hide_themselves_and_the_ammo_offer_hides_its_panel()
    {
        using var a = new AdsWorld(online: false);
        var coins = Button(a, x => x.is_any_panel_to_enable = true, "gift");
        var offer = new GameObject("ammo offer");
        var ammo = Button(a, x => { x.IsGetAmmoButton = true; x.PanelToOffAfterAd_GetAmmo = offer; }, "ammo");
        // The offers react within a frame. The gift button hides its own object, while the ammo
        // button stays and hides the panel it points to.
        a.G.Frames(1);
        Assert.False(coins.gameObject.activeSelf);
        Assert.True(ammo.gameObject.activeSelf);
        Assert.False(offer.activeSelf);
    }

    [Fact]
    public void The_ammo_offer_hides_when_no_level_end_video_is_ready_and_grants_nothing()
    {
        using var a = new AdsWorld();
        var offer = new GameObject("ammo offer");
        var ammo = Button(a, x => { x.IsGetAmmoButton = true; x.PanelToOffAfterAd_GetAmmo = offer; });
        // The world is online but LoadPlacements was not called, so no video is ready and the
        // panel is hidden as soon as the button is built.
        Assert.False(offer.activeSelf);
        // Shown again by hand, as if the offer were open when the video completes; the coins must
        // still stay at 5.
        offer.SetActive(true);
        PlayerPrefs.SetInt(StoredKeys.total_coins, 5);
        ammo.VideoAdCompleted();
        Assert.Equal(5, PlayerPrefs.GetInt(StoredKeys.total_coins));
    }
}

/// <summary>Counts how often its object was switched on.</summary>
public sealed class EnableCounter : Behaviour
{
    public int enables;
    protected internal override void OnEnable() => enables++;
}

public class VideoNetworkTests
{
    [Fact]
    public void Placements_load_after_initialisation_and_reload_after_each_show()
    {
        // Initialisation is held back so that the consent value can be set first; it must still be
        // readable from the network after InitializeAds.
        using var a = new AdsWorld(initialise: false);
        Assert.False(a.Reelnet.IsPlacementReady("menu_interstitial"));
        var consent = new MetaData("gdpr");
        consent.Set("consent", "false");
        Advertisement.SetMetaData(consent);
        a.Manager.InitializeAds();
        Assert.Equal("false", a.Network.GetMetaData("gdpr")!.Get("consent"));
        // Initialising only begins the loading: nothing is ready until LoadPlacements has let it
        // finish.
        Assert.False(a.Reelnet.IsPlacementReady("menu_interstitial"));
        a.LoadPlacements();
        Assert.True(a.Reelnet.IsPlacementReady("menu_interstitial"));
        Assert.True(a.Manager.IsRewardedVideiLoaded_Victory());
        Assert.True(a.Manager.IsRewardedVideiLoaded_NotEnoughCoins());

        a.Reelnet.ShowPlacement("menu_interstitial");
        Assert.False(a.Reelnet.IsPlacementReady("rewarded_level_end"));   // one video at a time
        // 540 frames are nine seconds, enough for the reel to end without a skip.
        a.G.Frames(9 * 60);
        Assert.False(a.Network.isShowing);
        // Being shown uses up what was loaded, so readiness returns only after another load.
        a.LoadPlacements();
        Assert.True(a.Reelnet.IsPlacementReady("menu_interstitial"));
    }

    [Fact]
    public void Interstitials_can_be_skipped_after_a_few_seconds_and_rewarded_videos_never()
    {
        using var a = new AdsWorld();
        var results = new ResultLog();
        Advertisement.AddListener(results);
        a.LoadPlacements();
        a.Reelnet.ShowPlacement("game_end_interstitial");
        var player = a.Player!;
        // One second in, Skip must have no effect; the five further seconds below bring the reel
        // to six, where skipping is allowed.
        a.G.Frames(60);
        player.Skip();
        Assert.True(a.Network.isShowing);                // too early
        a.G.Frames(5 * 60);
        Assert.True(player.canSkip);
        player.Skip();
        a.G.Frames(1);
        Assert.Equal(ShowResult.Skipped, results.Last);

        a.LoadPlacements();
        a.Reelnet.ShowPlacement("rewarded_not_enough_coins");
        // Skip is tried after three seconds and ignored. Six more seconds let the reel end by
        // itself, so the result is Finished and not Skipped.
        a.G.Frames(3 * 60);
        Assert.False(a.Player!.canSkip);
        a.Player.Skip();
        Assert.True(a.Network.isShowing);
        a.G.Frames(6 * 60);
        Assert.Equal(ShowResult.Finished, results.Last);
    }

    [Fact]
    public void The_reel_plays_on_while_the_game_clock_is_stopped()
    {
        using var a = new AdsWorld();
        a.LoadPlacements();
        // Stops scaled game time. Sixty frames must still move the reel on by about one second, so
        // it cannot be driven by the scaled clock.
        Time.timeScale = 0f;
        a.Reelnet.ShowPlacement("level_start_interstitial");
        a.G.Frames(60);
        Assert.InRange(a.Player!.elapsed, 0.9f, 1.1f);
        // The scale is static, so it is put back before the world closes.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Showing_a_placement_that_is_not_ready_fails_at_once()
    {
        using var a = new AdsWorld();
        var results = new ResultLog();
        Advertisement.AddListener(results);
        // No frame runs between this call and the checks, so the Failed result has to arrive
        // during the call itself.
        a.Reelnet.ShowPlacement("menu_interstitial");
        Assert.Equal(ShowResult.Failed, results.Last);
        Assert.False(a.Network.isShowing);
    }

    private sealed class ResultLog : IVideoAdListener
    {
        /// <summary>
        /// Null until a video finishes, so a callback that never came cannot pass for the enum's
        /// first value. Each finish overwrites the last.
        /// </summary>
        public ShowResult? Last;
        public void OnVideoAdReady(string placementId) { }
        public void OnVideoAdError(string message) { }
        public void OnVideoAdStart(string placementId) { }
        public void OnVideoAdFinish(string placementId, ShowResult result) => Last = result;
    }
}

public class AnalyticsEventTests
{
    [Fact]
    public void Each_level_is_reported_at_its_first_start_in_order()
    {
        using var a = new AdsWorld();
        // The level is set before the component is built, because the component reports whatever
        // level is current when it starts. Every call makes a new object, as a new level scene
        // would.
        void Start(int level)
        {
            GameManager.level_no = level;
            a.G.Build(() => new GameObject("level start").AddComponent<level_Start_analytics>());
            a.G.Frames(1);
        }
        Start(1);
        // The stored number is the next level to report: after level 1 it is 2, so a repeated 1
        // and an early 3 both leave it alone.
        Assert.Equal(2, PlayerPrefs.GetInt(StoredKeys.level_start_count));
        Start(1);
        Start(3);
        Assert.Equal(2, PlayerPrefs.GetInt(StoredKeys.level_start_count));
        Start(0);   // no level chosen yet counts as level 1
        Start(2);
        var events = a.Events();
        Assert.Equal(new[] { "Ridgeline_Level_Start", "Ridgeline_Level_Start" }, events.Select(e => e.GetProperty("event").GetString()));
        // The starts were 1, 1, 3, 0 and 2. The 0 counts as level 1, which is already reported, so
        // only 1 and 2 remain.
        Assert.Equal(new[] { 1, 2 }, events.Select(e => e.GetProperty("parameters").GetProperty("level_number").GetInt32()));
    }

    [Fact]
    public void Failures_are_reported_every_time_and_completions_with_the_account_name()
    {
        using var a = new AdsWorld();
        GameManager.level_no = 4;
        var fail = a.G.Build(() => new GameObject("fail panel").AddComponent<level_fail_analytics>());
        // Building the panel sent the first Level_Fail; switching it off and on sends the second,
        // so the event follows enabling and not creation.
        fail.gameObject.SetActive(false);
        fail.gameObject.SetActive(true);
        var complete = a.G.Build(() => new GameObject("success panel").AddComponent<level_complete_analytics>());
        ((ILevelCompleteAnalytics)complete).push_level_complete_data(4);
        var names = a.Events().Select(e => e.GetProperty("event").GetString()).ToArray();
        Assert.Equal(new[] { "Level_Fail", "Level_Fail", "Ridgeline_Level_Complete" }, names);
        Assert.All(a.Events(), e => Assert.Equal(4, e.GetProperty("parameters").GetProperty("level_number").GetInt32()));
        Assert.All(a.Events(), e => Assert.EndsWith("Z", e.GetProperty("utc").GetString()));
    }

    [Theory]
    [InlineData("admob", "Ridgeline_For_Admob", StoredKeys.Admob_ad_count)]
    [InlineData("home", "Ridgeline_For_Home", StoredKeys.Home_ad_count)]
    [InlineData("reward", "Ridgeline_For_Reward", StoredKeys.Reward_ad_count)]
    public void Ad_counts_report_the_count_before_this_ad(string kind, string name, string key)
    {
        using var a = new AdsWorld();
        var counter = a.Ads.GetComponent<Ads_Count_Analytics>()!;
        counter.Push_Ad_Data(kind);
        counter.Push_Ad_Data(kind);
        counter.Push_Ad_Data("banner");   // not a kind: nothing
        var events = a.Events();
        Assert.Equal(2, events.Count);
        Assert.All(events, e => Assert.Equal(name, e.GetProperty("event").GetString()));
        // The second event carries 2 while the key ends at 3: the count is sent first and raised
        // afterwards. The unknown kind changes neither.
        Assert.Equal(2, events[1].GetProperty("parameters").GetProperty("_Ad_count").GetInt32());
        Assert.Equal(3, PlayerPrefs.GetInt(key));
    }

    [Fact]
    public void Without_the_catalogue_only_failures_are_sent()
    {
        // A plain GameWorld has no ad catalogue. Of the three components built below, only the
        // fail panel may write its line.
        using var g = new GameWorld();
        GameManager.level_no = 1;
        g.Build(() => new GameObject("level start").AddComponent<level_Start_analytics>());
        g.Build(() => new GameObject("counter").AddComponent<Ads_Count_Analytics>()).Push_Ad_Data("reward");
        g.Build(() => new GameObject("fail").AddComponent<level_fail_analytics>());
        g.Frames(1);
        var lines = File.ReadAllLines(Path.Combine(g.W.DataDir, Analytics.FileName));
        Assert.Single(lines);
        // The default of 1 lets a missing key pass as well; what matters is that the count did not
        // move on to 2.
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.level_start_count, 1));
    }

    [Fact]
    public void The_event_file_stays_within_its_bound()
    {
        using var g = new GameWorld();
        // The bound is static, so it is saved here and restored in the finally block even when an
        // assertion fails; otherwise later tests would write under the small limit.
        long bound = Analytics.MaxBytes;
        Analytics.MaxBytes = 2000;
        try
        {
            // Name and level alone take over 25 bytes an event, so 200 events pass 2000 bytes more
            // than twice and force the file to roll over to ".1".
            for (int i = 0; i < 200; i++) Analytics.CustomEvent("Level_Fail", new System.Collections.Generic.Dictionary<string, object> { ["level_number"] = i });
            var file = new FileInfo(Path.Combine(g.W.DataDir, Analytics.FileName));
            var older = new FileInfo(file.FullName + ".1");
            Assert.True(file.Length <= 2000 && older.Exists && older.Length <= 2000);
            // The newest event must be in the current file, not in the older one, so rolling over
            // may not drop or misplace the line being written.
            var last = File.ReadAllLines(file.FullName).Last();
            Assert.Contains("\"level_number\":199", last);
        }
        finally { Analytics.MaxBytes = bound; }
    }
}
