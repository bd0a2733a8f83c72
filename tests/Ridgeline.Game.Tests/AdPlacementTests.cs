/*
 * Checks what an ad or banner request ends in, and when the release gate opens. AdsWorld builds
 * one ads object with its manager and video layer, counts the requests for house ads through the
 * manager's static events, and reads back the analytics file. The placement tests load the videos
 * or not, set the gate, ask the manager for an ad and compare the counters. The gate tests set the
 * device clock and the stored country and then add the checking component. Much of this state is
 * static and outlives a test, so it is set before use and a good part of it is put back
 * afterwards.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

/// <summary>The persistent ads object with its manager, video layer and counters, and no promotion site.</summary>
public sealed class AdsWorld : IDisposable
{
    public readonly GameWorld G = new();
    public readonly GameObject Ads;
    public readonly AdManager Manager;
    public readonly ReelnetAds Reelnet;
    /// <summary>
    /// Raised only by the handlers attached in the constructor, so each counts events since this
    /// fixture was made.
    /// </summary>
    public int HouseInterstitials, HouseBannersShown, HouseBannersHidden;

    /// <summary>
    /// The static switches are set before the components are built, so they start from known
    /// values. Passing false for initialise leaves the InitializeAds call to the test.
    /// </summary>
    public AdsWorld(bool online = true, bool initialise = true)
    {
        Get_Data_From_Server.promo_url_override = "";
        Get_Data_From_Server.inst_counter = 0;
        Application.internetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        // Drops handlers left from earlier use; the fixture's own are attached further down, after
        // this reset.
        AdManager.ResetEvents();
        // The gate starts closed, so a test that needs it open must open it after making the
        // fixture.
        read_date.dev_release = false;
        preloadingscene.ignore_country = false;
        DeviceClock.source = () => new DateTime(2026, 12, 25);
        Ads = G.Build(() =>
        {
            var go = new GameObject("ads");
            go.AddComponent<Get_Data_From_Server>();
            go.AddComponent<AdManager>();
            go.AddComponent<ReelnetAds>();
            go.AddComponent<Ads_Count_Analytics>();
            return go;
        });
        Manager = Ads.GetComponent<AdManager>()!;
        Reelnet = Ads.GetComponent<ReelnetAds>()!;
        // Gives the network one reel, so that a loaded placement has something to play.
        Advertisement.Network.Reels.Add(new VideoReel("test reel", new[] { new ReelShot(null, new Rect(0, 0, 1, 1), new Rect(0, 0, 1, 1), "one", 8f, Color.white) }));
        AdManager.On_Show_Custom_Interstitial += () => HouseInterstitials++;
        AdManager.On_Show_Custom_Banner += () => HouseBannersShown++;
        AdManager.On_Hide_Custom_Banner += () => HouseBannersHidden++;
        if (initialise) Manager.InitializeAds();
    }

    public World W => G.W;
    public VideoAdNetwork Network => Advertisement.Network;

    /// <summary>Enough frames for every placement to load.</summary>
    public void LoadPlacements() => G.Frames(120);

    public video_ad_player? Player => Network._player;

    /// <summary>
    /// Reads the analytics file back, one JSON object per line in the order written.
    /// </summary>
    public List<JsonElement> Events()
    {
        string path = Path.Combine(W.DataDir, Analytics.FileName);
        // A missing file means that nothing has been logged, and counts as an empty list.
        if (!File.Exists(path)) return new();
        // Clone makes the element independent of the JsonDocument it was parsed from, so it can be
        // kept after this method returns.
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Puts the clock and the events back before closing the world, so this fixture's handlers do
    /// not go on counting in later tests.
    /// </summary>
    public void Dispose()
    {
        Get_Data_From_Server.promo_url_override = null;
        DeviceClock.source = () => DateTime.Now;
        AdManager.ResetEvents();
        G.Dispose();
    }
}

public class AdPlacementTests
{
    [Fact]
    public void Pause_without_a_ready_video_raises_the_house_interstitial()
    {
        // The placements are deliberately not loaded, so no video can be ready and the request
        // falls through to the house ad.
        using var a = new AdsWorld();
        a.Manager.ShowInterstitial(INTERSTITIALTYPE.PauseInterstitial, false);
        Assert.Equal(1, a.HouseInterstitials);
        Assert.False(a.Network.isShowing);
    }

    [Theory]
    [InlineData(INTERSTITIALTYPE.PauseInterstitial, "level_start_interstitial")]
    [InlineData(INTERSTITIALTYPE.LevelEndInterstitial, "game_end_interstitial")]
    [InlineData(INTERSTITIALTYPE.SettingsInterstitial, "menu_interstitial")]
    [InlineData(INTERSTITIALTYPE.ExitInterstitial, "menu_interstitial")]
    public void A_ready_video_goes_first_and_is_counted(INTERSTITIALTYPE type, string placement)
    {
        using var a = new AdsWorld();
        // Has to come after the constructor, which closes the gate.
        read_date.dev_release = true;
        a.LoadPlacements();
        a.Manager.ShowInterstitial(type, true);
        Assert.Equal(0, a.HouseInterstitials);
        Assert.True(a.Network.isShowing);
        Assert.False(a.Reelnet.IsPlacementReady(placement));   // it is playing, and reloads afterwards

        var e = Assert.Single(a.Events());
        Assert.Equal("Ridgeline_For_Reelnet", e.GetProperty("event").GetString());
        // The event carries the number of the ad just shown, 1, while the stored counter has
        // already moved on to 2 for the next.
        Assert.Equal(1, e.GetProperty("parameters").GetProperty("_Ad_count").GetInt32());
        Assert.Equal(2, PlayerPrefs.GetInt(StoredKeys.Reelnet_ad_count));
    }

    [Fact]
    public void Level_start_shows_only_house_interstitials_and_only_after_the_release_date()
    {
        using var a = new AdsWorld();
        // Videos are loaded and ready here, so the test shows that this type passes them over and
        // does not merely lack one.
        a.LoadPlacements();
        a.Manager.ShowInterstitial(INTERSTITIALTYPE.LevelStartInterstitial, true);
        Assert.Equal(0, a.HouseInterstitials);
        read_date.dev_release = true;
        a.Manager.ShowInterstitial(INTERSTITIALTYPE.LevelStartInterstitial, true);
        Assert.Equal(1, a.HouseInterstitials);
        Assert.False(a.Network.isShowing);
        a.Manager.ShowInterstitial(INTERSTITIALTYPE.SimpleInterstitial, false);
        // The count goes from 1 to 2: the simple type also ends in a house ad, even with a video
        // ready.
        Assert.Equal(2, a.HouseInterstitials);
    }

    [Fact]
    public void Without_a_connection_nothing_is_asked_for()
    {
        using var a = new AdsWorld(online: false);
        read_date.dev_release = true;
        a.LoadPlacements();
        foreach (INTERSTITIALTYPE t in Enum.GetValues<INTERSTITIALTYPE>()) a.Manager.ShowInterstitial(t, false);
        a.Manager.ShowBanner(BANNERTYPE.SimpleBanner);
        // The counters only ever go up, so a sum of zero means that each one is zero.
        Assert.Equal(0, a.HouseInterstitials + a.HouseBannersShown + a.HouseBannersHidden);
        Assert.False(a.Manager.IsRewardedVideiLoaded_Victory());
        Assert.False(a.Manager.IsRewardedVideiLoaded_NotEnoughCoins());
    }

    [Theory]
    [InlineData(BANNERTYPE.LevelSelectionBanner, true, 0)]
    [InlineData(BANNERTYPE.PauseBanner, true, 0)]
    [InlineData(BANNERTYPE.LevelEndBanner, true, 0)]
    [InlineData(BANNERTYPE.SimpleBanner, true, 1)]
    [InlineData(BANNERTYPE.NoBanner, true, 1)]
    [InlineData(BANNERTYPE.PauseBanner, false, 1)]
    public void Typed_banners_stay_with_the_banner_network_while_it_is_there(BANNERTYPE type, bool networkAvailable, int houseBanners)
    {
        using var a = new AdsWorld();
        a.Manager.IsAdmobAvailable = networkAvailable;
        // Set by hand so that the call has something to clear. In every row the old house banner
        // is hidden once, whether or not a new one follows.
        AdManager.IsBannerOnScreen = true;
        a.Manager.ShowBanner(type);
        Assert.False(AdManager.IsBannerOnScreen);
        Assert.Equal(1, a.HouseBannersHidden);
        Assert.Equal(houseBanners, a.HouseBannersShown);
    }
}

public class ReleaseGateTests
{
    /// <summary>
    /// The rows cover the day before, the day itself, an earlier month with a higher day number and
    /// a later year with a lower day and month, so comparing the parts of the date separately would
    /// fail.
    /// </summary>
    [Theory]
    // day, month, year, country, ignore country, gate, latch
    [InlineData(27, 5, 2016, "", false, false, 0)]
    [InlineData(28, 5, 2016, "", false, true, 1)]
    [InlineData(1, 1, 2017, "Norway", false, true, 1)]
    [InlineData(30, 4, 2016, "", false, false, 0)]
    [InlineData(28, 5, 2016, "Pakistan", false, false, 0)]
    [InlineData(28, 5, 2016, "Pakistan", true, true, 1)]
    public void The_gate_opens_on_the_release_date_outside_the_excluded_country(int d, int m, int y, string country, bool ignore, bool open, int latch)
    {
        using var g = new GameWorld();
        DeviceClock.source = () => new DateTime(y, m, d, 12, 0, 0);
        try
        {
            // The flag is static and may still be true from another test, which would hide a gate
            // that fails to open.
            read_date.dev_release = false;
            preloadingscene.ignore_country = ignore;
            PlayerPrefs.SetString(StoredKeys.which_country, country);
            // Adding the component is what runs the check; there is no call to make and no frame
            // to step.
            g.Build(() => new GameObject("date").AddComponent<read_date>());
            Assert.Equal(open, read_date.dev_release);
            // Opening also stores a 1, while a closed gate leaves the value at 0.
            Assert.Equal(latch, PlayerPrefs.GetInt(StoredKeys.dev_rel));
            // the second check shares the latch
            g.Build(() => new GameObject("date 2").AddComponent<read_date_starter>());
            Assert.Equal(open, read_date_starter.dev_release);
        }
        finally
        {
            // In the finally, so that a failed row does not leave a false clock or country switch
            // for the tests after it.
            DeviceClock.source = () => DateTime.Now;
            preloadingscene.ignore_country = false;
        }
    }

    [Fact]
    public void Once_latched_a_clock_set_back_keeps_the_gate_open()
    {
        using var g = new GameWorld();
        try
        {
            DeviceClock.source = () => new DateTime(2016, 6, 1);
            g.Build(() => new GameObject("date").AddComponent<read_date>());
            // Clears the flag but not the stored latch, so with the clock now set before the
            // release only the latch can open the gate again.
            read_date.dev_release = false;
            DeviceClock.source = () => new DateTime(2015, 1, 1);
            g.Build(() => new GameObject("date again").AddComponent<read_date>());
            Assert.True(read_date.dev_release);
        }
        finally { DeviceClock.source = () => DateTime.Now; }
    }

    /// <summary>
    /// With the gate closed, either of the two flags keeps the element visible. The excluded
    /// country hides it even with the gate open and the date waived, unless the country is ignored.
    /// </summary>
    [Theory]
    // gate open, country, ignore, without date, language button, stays visible
    [InlineData(false, "", false, false, false, false)]
    [InlineData(false, "", false, true, false, true)]
    [InlineData(false, "", false, false, true, true)]
    [InlineData(true, "", false, false, false, true)]
    [InlineData(true, "Pakistan", false, true, false, false)]
    [InlineData(true, "Pakistan", true, false, false, true)]
    public void Elements_hide_behind_the_gate_and_in_the_excluded_country(bool gate, string country, bool ignore, bool withoutDate, bool language, bool visible)
    {
        using var g = new GameWorld();
        read_date.dev_release = gate;
        preloadingscene.ignore_country = ignore;
        PlayerPrefs.SetString(StoredKeys.which_country, country);
        // The flags are set inside the build, so they are in place before the first frame, after
        // which the element's visibility is read.
        var e = g.Build(() =>
        {
            var c = new GameObject("button").AddComponent<can_enable>();
            c.can_show_without_date = withoutDate;
            c.is_language_changer_button = language;
            return c;
        });
        g.Frames(1);
        Assert.Equal(visible, e.gameObject.activeSelf);
        preloadingscene.ignore_country = false;
        read_date.dev_release = false;
    }
}
