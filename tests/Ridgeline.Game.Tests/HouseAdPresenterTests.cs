/*
 * Checks what the player sees of the house ads: the full-screen interstitial, the small banner,
 * the icon widget, the rotating promotion panels and the opening of store links. Each test fills a
 * component by hand inside a Build call, steps at least one frame so that it starts up, and then
 * triggers it through AdManager, by switching objects on or by calling it directly. Pictures carry
 * distinct names, so a shown texture can be traced back to its slot. Many choices are random, so
 * tests repeat them often enough to meet every case.
 */
using System.Collections.Generic;
using System.Linq;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class HouseAdPresenterTests
{
    private static Texture2D Picture(string name) => new(4, 4) { name = name };

    /// <summary>A house interstitial with five built-in pictures "built 1" … "built 5" and their links.</summary>
    private static Custom_Interstitial Interstitial(AdsWorld a, GameObject? start = null, GameObject? pause = null, GameObject? victory = null, GameObject? fail = null)
        => a.G.Build(() =>
        {
            var go = new GameObject("interstitial");
            var inst = go.AddComponent<Custom_Interstitial>();
            inst.inst_bg = Ui.Rect(Ui.Canvas("c"), "inst_bg", UiAnchor.Stretch, Vector2.zero, Vector2.zero).gameObject.AddComponent<RawImage>();
            // Slot 0 is a null placeholder in both lists, so pictures and links share the indexes
            // 1 to 5.
            inst.inst_images = new List<Texture2D?> { null };
            inst.links = new List<string?> { null };
            for (int i = 1; i <= 5; i++) { inst.inst_images.Add(Picture("built " + i)); inst.links.Add("https://store.example/built" + i); }
            // Panels left null stand for the main menu; passing them makes the interstitial treat
            // the scene as a mission.
            inst.LevelStartPanel = start;
            inst.PausePanel = pause;
            inst.VictoryPanel = victory;
            inst.FailPanel = fail;
            return inst;
        });

    [Fact]
    public void Two_downloaded_pictures_take_slots_one_and_two_with_their_links()
    {
        using var a = new AdsWorld();
        var server = a.Ads.GetComponent<Get_Data_From_Server>()!;
        // The downloads are put in place before the interstitial is built, because it takes them
        // over when it starts.
        server.Selected_Inst_images[1] = Picture("downloaded 1");
        server.Selected_Inst_images[2] = Picture("downloaded 2");
        server.Selected_inst_links[1] = "https://store.example/d1";
        server.Selected_inst_links[2] = "https://store.example/d2";
        var inst = Interstitial(a);
        a.G.Frames(1);

        Assert.Equal(new[] { "downloaded 1", "downloaded 2", "built 3", "built 4", "built 5" }, inst.inst_images.Skip(1).Select(t => t!.name));
        Assert.Equal("https://store.example/d2", inst.links[2]);
        Assert.Equal("https://store.example/built3", inst.links[3]);

        // every showing puts up one of the five, with its own link
        var seen = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            AdManager.show_custom_inst();
            Assert.True(inst.inst_bg!.gameObject.activeSelf);
            // The slot is found from the texture on screen and its link is compared with the
            // selected one, which catches a picture paired with another game's link.
            int slot = inst.inst_images.IndexOf(inst.inst_bg.texture);
            Assert.Equal(inst.links[slot], inst.SelectedLink);
            seen.Add(inst.inst_bg.texture!.name);
            inst.UI_Close_btn();
            Assert.False(inst.inst_bg.gameObject.activeSelf);
        }
        // With equal odds, sixty draws miss one of five pictures less than once in a hundred
        // thousand runs.
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void A_draw_of_an_empty_slot_shows_the_previous_picture_again()
    {
        using var a = new AdsWorld();
        var inst = Interstitial(a);
        a.G.Frames(1);
        // Emptied after start-up, which leaves slot 1 as the only one that can be shown.
        for (int i = 2; i <= 5; i++) { inst.inst_images[i] = null; inst.links[i] = null; }
        // until slot 1 has been drawn once there is nothing to show again
        for (int i = 0; i < 200 && inst.inst_bg!.texture is null; i++) { AdManager.show_custom_inst(); inst.UI_Close_btn(); }
        for (int i = 0; i < 40; i++)
        {
            AdManager.show_custom_inst();
            Assert.Equal("built 1", inst.inst_bg!.texture!.name);
            Assert.Equal("https://store.example/built1", inst.SelectedLink);
            // A draw of an empty slot still counts as a showing: the flag is set and closing has
            // to clear it.
            Assert.True(Custom_Interstitial.custom_ins_started);
            inst.UI_Close_btn();
            Assert.False(Custom_Interstitial.custom_ins_started);
        }
    }

    [Theory]
    // start, pause, victory, fail active → banner after closing
    [InlineData(true, false, false, false, BANNERTYPE.LevelLoadBanner)]
    [InlineData(false, true, false, false, BANNERTYPE.PauseBanner)]
    [InlineData(false, false, true, false, BANNERTYPE.LevelEndBanner)]
    [InlineData(false, false, false, true, BANNERTYPE.LevelEndBanner)]
    public void Closing_in_a_mission_asks_for_the_banner_of_the_panel_on_screen(bool start, bool pause, bool victory, bool fail, BANNERTYPE expected)
    {
        using var a = new AdsWorld();
        // All four panels exist in each case and only their active state differs, so the choice
        // rests on what is on screen and not on which panels are assigned.
        GameObject Panel(string n, bool on) { var p = new GameObject(n); p.SetActive(on); return p; }
        var inst = Interstitial(a, Panel("start", start), Panel("pause", pause), Panel("victory", victory), Panel("fail", fail));
        a.G.Frames(1);
        Assert.True(inst.IsInGame);
        Assert.Equal(expected, inst.BannerAfterClosing());
    }

    [Fact]
    public void Closing_in_the_main_menu_brings_the_house_banner()
    {
        using var a = new AdsWorld();
        var inst = Interstitial(a);
        a.G.Frames(1);
        Assert.False(inst.IsInGame);
        // The difference is compared, not the total, because banners may already have been shown
        // while the world was set up.
        int before = a.HouseBannersShown;
        AdManager.show_custom_inst();
        inst.UI_Close_btn();
        Assert.Equal(before + 1, a.HouseBannersShown);
    }

    [Fact]
    public void Offline_the_interstitial_never_opens()
    {
        using var a = new AdsWorld(online: false);
        var inst = Interstitial(a);
        a.G.Frames(1);
        AdManager.show_custom_inst();
        Assert.False(inst.inst_bg!.gameObject.activeSelf);
        Assert.False(Custom_Interstitial.custom_ins_started);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_promotion_card_stays_off_the_screen_while_offline(bool online, bool shown)
    {
        using var a = new AdsWorld(online: online);
        var card = a.G.Build(() =>
        {
            var go = new GameObject("adv_obj");
            go.AddComponent<hide_when_offline>();
            return go;
        });
        a.G.Frames(1);
        Assert.Equal(shown, card.activeSelf);

        // the pause and end screens open it again: offline it closes again
        a.G.Build(() => { card.SetActive(false); card.SetActive(true); return card; });
        a.G.Frames(1);
        Assert.Equal(shown, card.activeSelf);
    }

    /// <summary>
    /// Builds a banner with games in slots 1 to filledSlots and nulls in the rest of the 17, slot 0
    /// included. The visible bar is a separate object, so hiding it leaves the component itself
    /// active.
    /// </summary>
    private static custom_banner_timer Banner(AdsWorld a, int filledSlots)
        => a.G.Build(() =>
        {
            var go = new GameObject("banner");
            var t = go.AddComponent<custom_banner_timer>();
            t.banner_obj = new GameObject("bar");
            t.banner_obj.SetActive(false);
            t.icon = Ui.Image(Ui.Canvas("c"), "icon", UiAnchor.Center, Vector2.zero, new Vector2(10, 10), null, Color.white);
            for (int i = 0; i < 17; i++)
            {
                bool filled = i >= 1 && i <= filledSlots;
                t.game_images.Add(filled ? Sprite.Create(Picture("icon " + i)) : null);
                t.game_names.Add(filled ? "game " + i : null);
                t.games_links.Add(filled ? "https://store.example/g" + i : null);
            }
            return t;
        });

    [Fact]
    public void The_banner_follows_the_network_banner_every_sixty_frames()
    {
        using var a = new AdsWorld();
        var banner = Banner(a, 16);
        var handler = a.G.Build(() => new GameObject("handler").AddComponent<BannerHandlerScript>());
        handler.banner_script = banner;
        // The handler looks at the network banner once in 60 frames: after 59 nothing has changed,
        // and the next frame brings the bar up.
        a.G.Frames(59);
        Assert.False(banner.banner_obj!.activeSelf);
        a.G.Frames(1);
        Assert.True(banner.banner_obj.activeSelf);
        Assert.Equal("custom_banner_timer", banner.gameObject.tag);

        AdManager.IsBannerOnScreen = true;   // a network banner came up
        a.G.Frames(60);
        Assert.False(banner.banner_obj.activeSelf);
        AdManager.IsBannerOnScreen = false;
        a.G.Frames(60);
        Assert.True(banner.banner_obj.activeSelf);
    }

    [Fact]
    public void The_banner_changes_game_every_three_seconds_and_keeps_the_last_over_an_empty_slot()
    {
        using var a = new AdsWorld();
        var banner = Banner(a, 1);
        AdManager.show_custom_inst();   // nothing subscribed but the banner: no effect
        a.Manager.ShowBanner(BANNERTYPE.SimpleBanner);
        Assert.True(banner.banner_obj!.activeSelf);
        var shown = new HashSet<int>();
        // 181 frames are just over three seconds, so each pass includes a new draw.
        for (int i = 0; i < 40; i++) { a.G.Frames(181); shown.Add(banner.shown_slot); }
        // The slot number changes even when the drawn slot is empty; only the icon on screen stays
        // as it was.
        Assert.True(shown.Count > 5, "the slot is drawn anew every 3 s");
        Assert.Equal("icon 1", banner.icon!.sprite!.texture.name);   // only slot 1 has a game
        a.Manager.HideBanner();
        Assert.False(banner.banner_obj.activeSelf);
    }

    [Fact]
    public void An_icon_widget_that_draws_an_empty_slot_stops_changing()
    {
        using var a = new AdsWorld();
        var icon = a.G.Build(() =>
        {
            var w = new GameObject("icon ad").AddComponent<native_icon_ad>();
            w.server_games_off = true;
            w.icon = Ui.Image(Ui.Canvas("c"), "icon", UiAnchor.Center, Vector2.zero, new Vector2(10, 10), null, Color.white);
            // Slots 1 to 8 are filled and 9 to 16 are empty, so about half of the draws land on an
            // empty one.
            for (int i = 0; i < 17; i++) w.game_images.Add(i == 0 || i > 8 ? null : Sprite.Create(Picture("icon " + i)));
            return w;
        });
        // slots 9–16 are empty: soon a draw lands there and the routine ends for good
        a.G.Frames(60 * 60);
        // The routine has to end without being stopped from outside, and the last icon must still
        // be there ten seconds later.
        Assert.Equal(0, a.W.Scheduler.ActiveRoutineCount);
        var last = icon.icon!.sprite;
        a.G.Frames(600);
        Assert.Same(last, icon.icon.sprite);
    }

    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void Each_visit_shows_the_next_promotion_panel(int count, int[] expected)
    {
        using var g = new GameWorld();
        // The counter is static so that it survives leaving the screen, and therefore has to be
        // reset for the first visit to show panel 0.
        more_games.counter = 0;
        var panels = Enumerable.Range(0, count).Select(i => new GameObject("panel " + i)).ToList();
        var rotation = g.Build(() =>
        {
            var r = new GameObject("more games").AddComponent<more_games>();
            r.games_panels.AddRange(panels);
            return r;
        });
        var shown = new List<int>();
        for (int visit = 0; visit < expected.Length; visit++)
        {
            // Building the object already counts as the first visit; later ones come from
            // switching it on again. With three panels the fourth visit wraps round to panel 0,
            // and a single panel comes up each time.
            if (visit > 0) rotation.gameObject.SetActive(true);
            g.Frames(1);
            shown.Add(panels.FindIndex(p => p.activeSelf));
            Assert.Single(panels, p => p.activeSelf);
            rotation.gameObject.SetActive(false);
        }
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Store_links_are_built_only_from_clean_package_ids()
    {
        using var a = new AdsWorld();
        var opened = new List<string>();
        // Catches the addresses in a list instead of opening a browser.
        Application.urlOpener = u => opened.Add(u.AbsoluteUri);
        try
        {
            var opener = a.G.Build(() => new GameObject("opener").AddComponent<open_adv_games>());
            opener.open_link(" com.maker.game2\n");
            // This one starts and ends with proper characters, so trimming alone would let it
            // through; it is dropped because the whole is not a package id. The next has no
            // letters, so only the first call opens anything.
            opener.open_link("com.maker.game&x=javascript:1");
            opener.open_link("1234");
            Assert.Equal(new[] { Get_Data_From_Server.StorePrefix + "com.maker.game2" }, opened);
        }
        finally { Application.urlOpener = null; }
    }
}
