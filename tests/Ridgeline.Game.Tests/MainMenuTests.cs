/*
 * Runs the menus from the first launch to the rate and share prompts and checks which panels show
 * and what gets stored. A test usually writes PlayerPrefs, builds its components through g.Build,
 * runs a frame where start code has to act, and then presses buttons by calling their methods.
 * PlayerPrefs carries state between launches: building the same scene twice in one GameWorld plays
 * the next start of the game. The mission number, the links, the URL opener and the clipboard are
 * static, so the tests that change them reset them in a finally block.
 */
using System.Collections.Generic;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class FirstLaunchTests
{
    /// <summary>
    /// Builds the launch scene with the consent dialog showing and the loading panel hidden. The
    /// build kind is set before the component exists because its start code chooses the first coins
    /// by it; the caller still has to run a frame for that code to act.
    /// </summary>
    private static preloadingscene Scene(GameWorld g, bool development, bool lowCoins = false, bool directRate = true)
    {
        Debug.isDebugBuild = development;
        return g.Build(() =>
        {
            var p = new GameObject("pre").AddComponent<preloadingscene>();
            p.can_show_direct_rate_us = directRate;
            p.doNotIncreaseCoins = lowCoins;
            p.dialog = new GameObject("dialog");
            p.loading_panel = new GameObject("loading");
            p.loading_panel.SetActive(false);
            return p;
        });
    }

    /// <summary>
    /// The columns are development, lowCoins, directRate, then the expected coins and rate answer.
    /// A release build starts with 10 coins; a development build gets 999999, or 20 when
    /// doNotIncreaseCoins is set. The rate answer depends only on directRate: 1 with it, -1
    /// without.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 10, 1)]
    [InlineData(false, false, false, 10, -1)]
    [InlineData(true, false, true, 999999, 1)]
    [InlineData(true, true, true, 20, 1)]
    public void A_fresh_install_gets_the_first_launch_values(bool development, bool lowCoins, bool directRate, int coins, int rate)
    {
        using var g = new GameWorld();
        Scene(g, development, lowCoins, directRate);
        g.Frames(1);
        Assert.Equal(coins, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal((2, 3, rate, 0, 0, 1), (PlayerPrefs.GetInt("air_strike_count"), PlayerPrefs.GetInt("medic_pack_count"),
            PlayerPrefs.GetInt("yes_no_rate_us"), PlayerPrefs.GetInt("tut"), PlayerPrefs.GetInt("rate_us_pressed"), PlayerPrefs.GetInt("level_start_count")));
        Assert.Equal((0.5f, 0.5f, 0.5f, 60f), (PlayerPrefs.GetFloat("sound_value"), PlayerPrefs.GetFloat("music_value"),
            PlayerPrefs.GetFloat("sen_value"), PlayerPrefs.GetFloat("level_end_total_fps")));
        Assert.Equal((0.5f, 0.5f), (GameManager1.sound_volume, GameManager1.music_volume));
        // HasKey is asked as well, since reading a key that was not written just gives a default.
        Assert.True(PlayerPrefs.HasKey("which_country") && PlayerPrefs.GetString("which_country") == "");
        Assert.Equal(development, preloadingscene.ignore_country);
    }

    [Fact]
    public void The_question_is_asked_once_and_a_decline_is_remembered_too()
    {
        using var g = new GameWorld();
        var p = Scene(g, development: false);
        g.Frames(1);
        Assert.True(p.dialog!.activeSelf);
        Assert.False(p.loading_panel!.activeSelf);
        p.yes_consent(0);
        // The default of -1 keeps a stored decline, 0, apart from no answer at all.
        Assert.Equal(0, PlayerPrefs.GetInt("PlayerConsent", -1));
        Assert.False(p.dialog.activeSelf);
        Assert.True(p.loading_panel.activeSelf);

        // the next launch: straight to the bar, and what the player owns now is kept
        PlayerPrefs.SetInt("total_coins", 77);
        // Finds the answer stored above. Since it is 0, the check for an earlier answer must look
        // at whether one exists and not at its value, or a decline would bring the question back.
        // The coins staying at 77 and not 10 shows that the first-launch values are written only
        // once.
        var again = Scene(g, development: false);
        g.Frames(1);
        Assert.False(again.dialog!.activeSelf);
        Assert.True(again.loading_panel!.activeSelf);
        Assert.Equal(77, PlayerPrefs.GetInt("total_coins"));
    }

    [Fact]
    public void The_bar_fills_over_its_time_and_then_lets_the_menu_in()
    {
        using var g = new GameWorld();
        bool built = false;
        SceneRegistry.Register("main_menu", () => built = true);
        var p = Scene(g, development: false);
        var bar = g.Build(() =>
        {
            var go = new GameObject("bar");
            // The object is inactive while its fields are filled in, so the bar does not start
            // before it has its time, image and text. yes_consent activates it later as the
            // loading panel.
            go.SetActive(false);
            var f = go.AddComponent<fake_loading>();
            f.timeToLoad = 0.5f;
            f.buttonToLoad = go.AddComponent<Image>();
            f.PercentageText = new GameObject("pct").AddComponent<Text>();
            f.preloadingscene_script = p;
            return f;
        });
        p.loading_panel = bar.gameObject;
        g.Frames(1);
        p.yes_consent(1);
        // 15 frames at 60 per second are 0.25 s, half of the 0.5 s, so the fill should be near
        // 0.5. The 30 frames that follow bring the total to 0.75 s, well past the end.
        g.Frames(15);
        Assert.False(built);
        Assert.InRange(bar.buttonToLoad!.fillAmount, 0.4f, 0.6f);
        Assert.EndsWith("%", bar.PercentageText!.text);
        g.Frames(30);
        Assert.True(built);
    }
}

public class LevelMarksTests
{
    /// <summary>
    /// The count is unlocked - 30 × mission, not below 0: 45 - 30 = 15 for mission 1, and 45 - 60
    /// gives 0 for mission 2. It is not capped at the 30 levels of a mission, as 61 for mission 0
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(29, 0, 29)]
    [InlineData(30, 0, 30)]      // mission 1 is open, and every level of mission 0 with it
    [InlineData(30, 1, 0)]
    [InlineData(31, 1, 1)]
    [InlineData(45, 1, 15)]
    [InlineData(45, 2, 0)]
    [InlineData(61, 0, 61)]
    public void Open_levels_of_a_mission_follow_levels_unlocked(int unlocked, int mission, int open)
    {
        Assert.Equal(open, level_selection_locking.open_in_mission(unlocked, mission));
    }

    /// <summary>
    /// Mission i is open from 30 × i unlocked levels: 29 opens mission 0 only, 30 adds mission 1,
    /// 60 adds mission 2. At exactly 30, mission 1 is open while its count of open levels is still
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(29, new[] { true, false, false })]
    [InlineData(30, new[] { true, true, false })]
    [InlineData(45, new[] { true, true, false })]
    [InlineData(60, new[] { true, true, true })]
    public void Missions_open_every_thirty_levels(int unlocked, bool[] open)
    {
        using var g = new GameWorld();
        // Stored before the build, because the marks are compared right after it with no frame in
        // between.
        PlayerPrefs.SetInt("levels_unlocked", unlocked);
        var marks = g.Build(() =>
        {
            var m = new GameObject("missions").AddComponent<mission_sel_locking>();
            for (int i = 0; i < 3; i++) { m.mission_unlocked[i] = new GameObject("open " + i); m.mission_locked[i] = new GameObject("locked " + i); }
            return m;
        });
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(open[i], marks.mission_unlocked[i]!.activeSelf);
            Assert.Equal(!open[i], marks.mission_locked[i]!.activeSelf);
        }
    }

    /// <summary>
    /// Builds 30 pairs of open and locked marks at indexes 1 to 30, so that the index is the
    /// level's number within its mission; slot 0 stays empty. It changes the static mission_no,
    /// which the caller has to set back to 0.
    /// </summary>
    private static level_selection_locking Buttons(GameWorld g, int unlocked, int mission)
    {
        PlayerPrefs.SetInt("levels_unlocked", unlocked);
        main_menu_1.mission_no = mission;
        return g.Build(() =>
        {
            var l = new GameObject("levels").AddComponent<level_selection_locking>();
            for (int i = 1; i <= 30; i++) { l.unlocked_levels[i] = new GameObject("open " + i); l.locked_levels[i] = new GameObject("locked " + i); }
            return l;
        });
    }

    /// <summary>
    /// With 45 levels unlocked, mission 0 counts 45 as open but has only 30 buttons, so the marks
    /// must stop at 30.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(30, 0, 30)]
    [InlineData(31, 1, 1)]
    [InlineData(45, 0, 30)]
    public void Level_buttons_show_the_open_ones(int unlocked, int mission, int open)
    {
        using var g = new GameWorld();
        try
        {
            var l = Buttons(g, unlocked, mission);
            for (int i = 1; i <= 30; i++)
            {
                Assert.Equal(i <= open, l.unlocked_levels[i]!.activeSelf);
                Assert.Equal(i > open, l.locked_levels[i]!.activeSelf);
            }
        }
        finally { main_menu_1.mission_no = 0; }
    }

    /// <summary>
    /// Page 1 holds levels 1 to 15 and page 2 levels 16 to 30. The boundaries at 15/16 and 30/31
    /// are tested on both sides.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    [InlineData(30, 2)]
    [InlineData(31, 0)]
    [InlineData(45, 0)]      // no page until the first press
    public void The_page_of_the_newest_level_opens_first_and_every_press_turns_it(int unlocked, int firstPage)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("levels_unlocked", unlocked);
        var pages = g.Build(() =>
        {
            var p = new GameObject("pages").AddComponent<levelsbuttonsselections>();
            // Slot 0 is empty so that the index is the page number.
            p.panels = new GameObject?[] { null, new GameObject("page 1"), new GameObject("page 2") };
            return p;
        });
        g.Frames(1);
        int Shown() => pages.panels[1]!.activeSelf ? 1 : pages.panels[2]!.activeSelf ? 2 : 0;
        Assert.Equal(firstPage, Shown());
        var seen = new List<int>();
        for (int i = 0; i < 3; i++) { pages.nextpanel(); seen.Add(Shown()); }
        // A press on page 1 leads to page 2; from page 2, or with no page showing, it leads to
        // page 1. For 45 unlocked levels the three presses thus show 1, 2, 1.
        int expectedFirst = firstPage == 1 ? 2 : 1;
        Assert.Equal(expectedFirst, seen[0]);
        Assert.NotEqual(seen[0], seen[1]);       // every press changes the page
        Assert.NotEqual(seen[1], seen[2]);
    }

    [Fact]
    public void The_level_board_slides_the_newest_level_to_the_reference_and_back_when_closed()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("levels_unlocked", 3);
        var board = new GameObject("board");
        var reference = new GameObject("reference");
        reference.transform.position = new Vector3(100f, 0f, 0f);
        var marks = new GameObject?[31];
        for (int i = 1; i <= 30; i++)
        {
            marks[i] = new GameObject("mark " + i);
            marks[i]!.transform.SetParent(board.transform, false);
            // Mark 3 stands at 100 + 50 × 3 = 250 and the reference at 100, so the board has to
            // move by 100 - 250 = -150.
            marks[i]!.transform.localPosition = new Vector3(100f + 50f * i, 0f, 0f);
        }
        var scroll = g.Build(() =>
        {
            var go = new GameObject("scroll");
            // Inactive while it is wired, so that the slide starts only when the object is
            // switched on below, with its marks, panel and reference in place.
            go.SetActive(false);
            go.AddComponent<level_selection_locking>().unlocked_levels = marks;
            var s = go.AddComponent<LevelSelectionScroll>();
            s.panel = board.transform;
            s.Com1 = reference.transform;
            s.frames = 10f;
            return s;
        });
        scroll.gameObject.SetActive(true);
        // The slide is set to 10 frames, so 15 run past its end; the board must then rest and not
        // overshoot.
        g.Frames(15);
        Assert.Equal(-150f, board.transform.position.x, 2);    // level 3 now sits at the reference
        // No frame runs between closing and the next check, so the board has to be put back by the
        // deactivation itself.
        scroll.gameObject.SetActive(false);
        Assert.Equal(0f, board.transform.position.x, 2);
    }
}

public class MainMenuFlowTests
{
    private sealed class Panels
    {
        public main_menu_1 Menu = null!;
        public MenuMessageLog Camera = null!;
    }

    /// <summary>
    /// Builds the menu with its panels hidden, except the main one. In selectedlang the index is
    /// the language number, so slot 0 is empty. The main camera is made first, and its message log
    /// is returned with the menu.
    /// </summary>
    private static Panels Menu(GameWorld g)
    {
        var cam = MenuFixtures.MainCamera();
        var menu = g.Build(() =>
        {
            var m = new GameObject("menu").AddComponent<main_menu_1>();
            GameObject P(string name, bool on = false) { var go = new GameObject(name); go.SetActive(on); return go; }
            m.languages_panel = P("languages");
            m.main_menu_panel = P("main", true);
            m.setting_menu_panel = P("settings");
            m.level_selection_panel = P("levels");
            m.Weapon_Selection = P("shop");
            m.rate_us_panel = P("rate");
            m.want_to_rate = P("want");
            m.header_panel = P("header");
            m.selectedlang = new GameObject?[] { null, P("lang 1"), P("lang 2"), P("lang 3") };
            return m;
        });
        return new Panels { Menu = menu, Camera = cam };
    }

    [Fact]
    public void The_first_start_offers_the_languages_and_later_starts_open_the_menu()
    {
        using var g = new GameWorld();
        var first = Menu(g);
        g.Frames(1);
        Assert.True(first.Menu.languages_panel!.activeSelf);
        // The main panel was built showing, so the start code has to hide it when it offers the
        // languages.
        Assert.False(first.Menu.main_menu_panel!.activeSelf);
        Assert.Equal((1, 1, 1), (PlayerPrefs.GetInt("language_selected"), PlayerPrefs.GetInt("selected_language"), PlayerPrefs.GetInt("levels_unlocked")));

        first.Menu.language_selection_panel(3);
        Assert.Equal((3, 3), (PlayerPrefs.GetInt("language_selected"), PlayerPrefs.GetInt("selected_language")));
        Assert.False(first.Menu.languages_panel.activeSelf);
        Assert.True(first.Menu.main_menu_panel.activeSelf);
        Assert.True(first.Menu.selectedlang[3]!.activeSelf);
        Assert.False(first.Menu.selectedlang[1]!.activeSelf);

        // A second menu in the same world finds the stored language and skips the offer.
        var later = Menu(g);
        g.Frames(1);
        Assert.False(later.Menu.languages_panel!.activeSelf);
        Assert.True(later.Menu.main_menu_panel!.activeSelf);
    }

    [Fact]
    public void Next_from_a_mission_opens_the_level_selection()
    {
        using var g = new GameWorld();
        // Set before the menu is built, since its start code reads it. Despite its name, the flag
        // opens the level selection in place of the main menu.
        GameManager1.make_weapon_selection = true;
        var m = Menu(g).Menu;
        g.Frames(1);
        Assert.True(m.level_selection_panel!.activeSelf);
        Assert.False(m.main_menu_panel!.activeSelf);
    }

    [Fact]
    public void A_level_button_chooses_the_level_of_the_mission_on_show_and_opens_the_shop()
    {
        using var g = new GameWorld();
        var m = Menu(g).Menu;
        g.Frames(1);
        // A fresh world starts on the languages, so one is picked before the play button is used.
        m.language_selection_panel(1);
        m.play_btn_presssed();
        Assert.True(m.level_selection_panel!.activeSelf && m.header_panel!.activeSelf);
        try
        {
            // 35 unlocked levels open missions 0 and 1; mission 2 needs 60.
            PlayerPrefs.SetInt("levels_unlocked", 35);
            m.mission_btn_pressed(2);                // not open yet: nothing changes
            Assert.Equal(0, main_menu_1.mission_no);
            m.mission_btn_pressed(1);
            // Button 4 of mission 1 is level 30 + 4 = 34, which is within the 35 unlocked. The
            // number goes both to the menu and to the static GameManager.level_no.
            m.level_btn_pressed(4);
            Assert.Equal((34, 34), (m.level_no, GameManager.level_no));
            Assert.False(m.level_selection_panel.activeSelf);
            Assert.True(m.Weapon_Selection!.activeSelf);
        }
        finally { main_menu_1.mission_no = 0; }
    }

    /// <summary>
    /// Each row is the stored answer and what the presses of the exit button should do in turn: 0
    /// quits at once, -1 prompts once and quits the next time, 1 prompts again.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "quit" })]
    [InlineData(-1, new[] { "prompt", "quit" })]
    [InlineData(1, new[] { "prompt", "prompt" })]
    public void Leaving_follows_the_rate_answer(int rate, string[] presses)
    {
        using var g = new GameWorld();
        var m = Menu(g).Menu;
        g.Frames(1);
        PlayerPrefs.SetInt("yes_no_rate_us", rate);
        foreach (var expected in presses)
        {
            // The panel is hidden before each press, so a prompt left over from the last one
            // cannot pass for a new one.
            m.rate_us_panel!.SetActive(false);
            m.exit_rate();
            g.Frames(1);
            Assert.Equal(expected == "quit", g.W.QuitRequested);
            Assert.Equal(expected == "prompt", m.rate_us_panel.activeSelf);
        }
    }

    /// <summary>
    /// Answer 1 is stored and opens the rate panel, 0 is stored and quits. Another number, such as
    /// 7, stores nothing and does neither.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, true)]
    [InlineData(7, -5, false)]
    public void The_want_to_rate_answer_is_stored(int answer, int stored, bool quits)
    {
        using var g = new GameWorld();
        var m = Menu(g).Menu;
        g.Frames(1);
        // -5 is not an answer the menu stores, so finding it afterwards shows that nothing was
        // written.
        PlayerPrefs.SetInt("yes_no_rate_us", -5);
        m.want_to_rate!.SetActive(true);
        m.yes_or_no(answer);
        g.Frames(1);
        Assert.Equal(stored, PlayerPrefs.GetInt("yes_no_rate_us"));
        Assert.Equal(quits, g.W.QuitRequested);
        Assert.Equal(answer == 1, m.rate_us_panel!.activeSelf);
    }
}

public class RateAndShareTests
{
    [Theory]
    [InlineData(0, "MORE GAMES", "https://example.org/more")]
    [InlineData(-1, "RATE US", "https://example.org/rate")]
    [InlineData(1, "RATE US", "https://example.org/rate")]
    public void The_rate_button_becomes_more_games_once_rating_is_declined(int rate, string label, string opens)
    {
        using var g = new GameWorld();
        MenuFixtures.MainCamera();
        var opened = new List<string>();
        // Collects the addresses instead of opening them.
        Application.urlOpener = u => opened.Add(u.AbsoluteUri);
        try
        {
            links.rate_us_link = "https://example.org/rate";
            links.more_games_link = "https://example.org/more";
            PlayerPrefs.SetInt("yes_no_rate_us", rate);
            var button = g.Build(() =>
            {
                var canvas = Ui.Canvas("c");
                var b = Ui.Button(canvas, "rate", "RATE US", UiAnchor.Center, Vector2.zero, new Vector2(100f, 40f), Color.white);
                b.gameObject.AddComponent<rate_us_check>();
                return b;
            });
            g.Frames(1);
            button.gameObject.SetActive(false);
            button.gameObject.SetActive(true);      // re-activation must not stack a second listener
            Assert.Equal(label, button.GetComponentInChildren<Text>()!.text);
            button.onClick.Invoke();
            // The whole list is compared, so a second listener added on re-activation would show
            // as a second entry.
            Assert.Equal(new[] { opens }, opened);
        }
        finally { Application.urlOpener = null; links.rate_us_link = links.more_games_link = ""; }
    }

    [Fact]
    public void Rating_from_a_mission_is_remembered_and_the_share_text_goes_to_the_clipboard()
    {
        using var g = new GameWorld();
        Application.urlOpener = _ => { };
        string? clip = null;
        ShareSheet.clipboard = t => clip = t;
        try
        {
            links.rate_us_link = "https://example.org/rate";
            var prompt = g.Build(() => new GameObject("rate").AddComponent<rate_us_panel>());
            // The flag is already up after the build; pressing the rate button has to store the
            // answer, close the panel and take the flag down again.
            Assert.True(rate_us_panel.is_rate_us);
            prompt.rate_us_ingame_pressed();
            Assert.Equal(1, PlayerPrefs.GetInt("rate_us_pressed"));
            Assert.False(prompt.gameObject.activeSelf || rate_us_panel.is_rate_us);

            var share = g.Build(() =>
            {
                var s = new GameObject("share").AddComponent<Share>();
                s.notice = new GameObject("notice");
                s.notice.SetActive(false);
                return s;
            });
            share.share_game();
            // The shared text ends with the rate link, so the link has to be set before the call.
            Assert.Equal("Try this game as a challenge https://example.org/rate", clip);
            Assert.True(share.notice!.activeSelf);
            // 200 frames are about 3.3 s at 60 per second, by which time the notice must have
            // hidden itself.
            g.Frames(200);
            Assert.False(share.notice.activeSelf);
        }
        finally { Application.urlOpener = null; ShareSheet.clipboard = null; links.rate_us_link = ""; }
    }
}
