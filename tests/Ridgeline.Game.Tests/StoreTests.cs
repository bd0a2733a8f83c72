/*
 * Exercises the item store, its value labels, the page turner and the not-enough-coins panel by
 * calling the methods their buttons would call. The tests create a GameWorld first, then write the
 * stored counts through PlayerPrefs, build the objects inside g.Build, mostly step one frame, and
 * finally check stored values, label texts, active flags and logged messages. Store tests share
 * Make, which returns a StoreRig holding the pieces to press and inspect. PlayerPrefs and
 * Time.timeScale are global state, so a test sets them before building whatever should see them at
 * start.
 */
using System.Text;
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class StoreTests
{
    /// <summary>
    /// Owned is not zero so that adding can be told from overwriting: a purchase must store 2 + 5 =
    /// 7, while a plain overwrite would leave 5.
    /// </summary>
    private const int Price = 100, Size = 5, Owned = 2;

    /// <summary>
    /// An item store with one pack per item (price 100, five items), two item groups with their tab
    /// marks, value labels for the coins and the three counts, the not-enough-coins panel, a main
    /// camera that logs the button sounds, and a panel to go back to. In a mission there is also a
    /// player, the mission's screen, its consumables keeper and a rocket launcher.
    /// </summary>
    private sealed class StoreRig
    {
        public store_selection Store = null!;
        public nec_selection Nec = null!;
        public MenuMessageLog Camera = null!;
        /// <summary>
        /// These three are filled in by Make for a mission and stay null otherwise, so tests touch
        /// them only where a mission was built.
        /// </summary>
        public MenuMessageLog? Screen;
        public InGameGUI? Gui;
        public Gun? Launcher;
        public GameObject Prev = null!;
        public GameObject Rockets = null!, Medic = null!, Air = null!;
        public Text CoinsText = null!, CountText = null!;
        public GameObject[] Groups = null!, Marks = null!;

        /// <summary>
        /// Presses the buy button for an item name, passing that item's own pack object. Names
        /// other than rocket and medic fall through to the air strike, as they do in Key and in
        /// Make's label choice; a misspelled name would therefore test the air strike without
        /// failing.
        /// </summary>
        public void Buy(string item)
        {
            switch (item)
            {
                case "rocket": Store.buy_rocket_pack(Rockets); break;
                case "medic": Store.buy_medic_pack(Medic); break;
                default: Store.buy_air_strike_pack(Air); break;
            }
        }
    }

    private static string Key(string item) => item switch
    {
        "rocket" => "rocket_count",
        "medic" => "medic_pack_count",
        _ => "air_strike_count",
    };

    /// <summary>
    /// Stores the balance and two of each item, then builds the store around them. countedItem only
    /// picks which count the rig's CountText displays; the other items are stocked and buyable but
    /// have no label.
    /// </summary>
    private static StoreRig Make(GameWorld g, bool inMission, int coins, string countedItem = "rocket")
    {
        // Stored values are written before the build so that components reading them while they
        // start find the test's numbers.
        PlayerPrefs.SetInt("total_coins", coins);
        foreach (var item in new[] { "rocket", "medic", "air" }) PlayerPrefs.SetInt(Key(item), Owned);
        var r = new StoreRig();
        g.Build(() =>
        {
            r.Camera = MenuFixtures.MainCamera();
            r.Prev = new GameObject("main_menu_panel");
            r.Prev.SetActive(false);
            // The mission is expressed by the presence of these objects alone; no flag is handed
            // to the store. Tags are set as the objects are created, before their components are
            // attached.
            if (inMission)
            {
                new GameObject("player") { tag = "Player" };
                r.Screen = MenuFixtures.Screen();
                r.Gui = r.Screen.gameObject.AddComponent<InGameGUI>();
                new GameObject("items") { tag = "store_item_controller" }.AddComponent<store_item_controller>();
                var launcher = new GameObject("launcher") { tag = "gun" };
                r.Launcher = launcher.AddComponent<Gun>();
                // A rocket launcher with limited ammunition, because the mission test expects its
                // AmmoPack to equal the stored rocket count.
                r.Launcher.is_rocket_launcher = true;
                r.Launcher.InfinityAmmo = false;
            }

            var nec = new GameObject("nec_panel");
            r.Nec = nec.AddComponent<nec_selection>();
            // Starts hidden, so finding it active later proves that a purchase attempt opened it.
            nec.SetActive(false);

            var root = new GameObject("store");
            r.Store = root.AddComponent<store_selection>();
            r.Store.nec_panel = nec;
            r.Rockets = Pack(root, "rockets");
            r.Medic = Pack(root, "medic");
            r.Air = Pack(root, "air");
            r.CoinsText = Label(root, value_type.coins);
            r.CountText = Label(root, countedItem switch { "rocket" => value_type.rocket, "medic" => value_type.medic, _ => value_type.airstrike });
            // Groups are numbered 1 to 3 and slot 0 stays null, which is why loops over these
            // arrays start at 1.
            r.Groups = new GameObject[4];
            r.Marks = new GameObject[4];
            for (int i = 1; i < 4; i++)
            {
                r.Groups[i] = Child(root, "group " + i);
                r.Marks[i] = Child(root, "mark " + i);
                // The store's arrays are indexed here rather than assigned, so they must already
                // have room for index 3 once the component is attached.
                r.Store.store_item[i] = r.Groups[i];
                r.Store.store_item_button[i] = r.Marks[i];
            }
            return root;
        });
        return r;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static GameObject Pack(GameObject parent, string name)
    {
        var go = Child(parent, name);
        var meta = go.AddComponent<purchase_meta>();
        meta.price = Price;
        meta.number_of_items = Size;
        return go;
    }

    private static Text Label(GameObject parent, value_type type)
    {
        var go = Child(parent, type + " label");
        var t = go.AddComponent<Text>();
        go.AddComponent<show_values>().type = type;
        return t;
    }

    // ---- purchases ----

    [Theory]
    [InlineData("rocket")]
    [InlineData("medic")]
    [InlineData("air")]
    public void Buying_with_exactly_the_price_succeeds_leaves_nothing_and_refreshes_the_labels(string item)
    {
        // Upper side of the price boundary: 100 coins against a price of 100 must buy and leave
        // exactly 0. The labels are compared with no frame stepped after the purchase, so the
        // purchase itself has to refresh them.
        using var g = new GameWorld();
        var r = Make(g, inMission: false, coins: Price, countedItem: item);
        g.Frames(1);
        r.Buy(item);
        Assert.Equal(0, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(Owned + Size, PlayerPrefs.GetInt(Key(item)));
        Assert.Equal("0", r.CoinsText.text);
        Assert.Equal((Owned + Size).ToString(), r.CountText.text);
        Assert.Equal(1, r.Camera.Count("Buy"));
        // A successful purchase sounds Buy in place of the ordinary Click, not in addition to it.
        Assert.Equal(0, r.Camera.Count("Click"));
        Assert.False(r.Nec.gameObject.activeSelf);

        r.Buy(item);   // now short
        // With 0 coins left the second press must change nothing: the count stays 7 rather than
        // becoming 12.
        Assert.Equal(Owned + Size, PlayerPrefs.GetInt(Key(item)));
    }

    [Theory]
    [InlineData("rocket", true)]
    [InlineData("medic", false)]
    [InlineData("air", false)]
    public void A_short_balance_opens_the_not_enough_panel_and_only_rockets_keep_the_store_visible(string item, bool storeStays)
    {
        using var g = new GameWorld();
        // Lower side of the boundary: 99 coins, one short of the price, must leave both balance
        // and count untouched.
        var r = Make(g, inMission: false, coins: Price - 1);
        g.Frames(1);
        r.Buy(item);
        Assert.Equal(Price - 1, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(Owned, PlayerPrefs.GetInt(Key(item)));
        Assert.True(r.Nec.gameObject.activeSelf);
        // The panel has to remember the store as the place it was opened from, even in the cases
        // where the store hides itself.
        Assert.Same(r.Store.gameObject, r.Nec.prev_panel);
        Assert.Equal(storeStays, r.Store.gameObject.activeSelf);
        Assert.Equal(1, r.Camera.Count("Click"));
        Assert.Equal(0, r.Camera.Count("Buy"));
    }

    [Fact]
    public void Rockets_bought_during_a_mission_reach_the_launcher_and_the_hud_at_once()
    {
        using var g = new GameWorld();
        var r = Make(g, inMission: true, coins: 1000);
        g.Frames(1);
        // The launcher takes its 2 packs from the stored count at start. After the purchase no
        // frame is stepped, so the new total of 7 must be pushed to launcher and HUD within the
        // call.
        Assert.Equal(Owned, r.Launcher!.AmmoPack);
        r.Store.buy_rocket_pack(r.Rockets);
        Assert.Equal(Owned + Size, r.Launcher.AmmoPack);
        Assert.Equal(Owned + Size, r.Gui!.total_rocket_pack);

        r.Store.buy_medic_pack(r.Medic);
        Assert.Equal(Owned + Size, r.Gui.total_medic_packs);
    }

    [Fact]
    public void A_pack_button_without_a_price_tag_is_logged_and_buys_nothing()
    {
        using var g = new GameWorld();
        var r = Make(g, inMission: false, coins: 1000);
        g.Frames(1);
        // The menu panel stands in as a pack because it carries no purchase_meta. With 1000 coins
        // available, a short balance cannot be the reason that nothing is bought.
        r.Store.buy_medic_pack(r.Prev);
        Assert.True(g.W.Log.Contains("has no purchase_meta"));
        Assert.Equal(1000, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(Owned, PlayerPrefs.GetInt("medic_pack_count"));
    }

    // ---- opening, closing, groups ----

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void In_a_mission_the_clock_stops_while_the_store_is_open_and_closing_restarts_it(bool inMission, float whileOpen)
    {
        using var g = new GameWorld();
        // Half speed differs from both the stopped clock (0) and the normal one (1), so a store
        // that leaves the clock alone is distinguishable from one that sets it.
        Time.timeScale = 0.5f;
        var r = Make(g, inMission, coins: 0);
        g.Frames(1);
        Assert.Equal(whileOpen, Time.timeScale);
        r.Store.gameObject.SetActive(false);
        // Closing sets the clock to 1 in both modes; it does not bring back the 0.5 that was in
        // force before opening.
        Assert.Equal(1f, Time.timeScale);
        // Slowed again so that reopening an existing store is checked as well as the first opening
        // during the build.
        Time.timeScale = 0.5f;
        r.Store.gameObject.SetActive(true);
        Assert.Equal(whileOpen, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_closes_the_store_hiding_the_mission_banner_or_returning_to_the_menu_panel(bool inMission)
    {
        using var g = new GameWorld();
        var r = Make(g, inMission, coins: 0);
        g.Frames(1);
        r.Store.set_prev_panel(r.Prev);
        r.Store.back_pressed();
        Assert.False(r.Store.gameObject.activeSelf);
        // The previous panel was built hidden: outside a mission Back must show it, while in a
        // mission it must stay hidden although it was set.
        Assert.Equal(!inMission, r.Prev.activeSelf);
        if (inMission) Assert.Equal(1, r.Screen!.Count("Hide_Banner"));
        Assert.Equal(1, r.Camera.Count("Click"));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, -1)]
    public void Choosing_an_item_group_shows_it_and_marks_its_tab(int chosen, int shown)
    {
        using var g = new GameWorld();
        var r = Make(g, inMission: false, coins: 0);
        g.Frames(1);
        // An unknown number such as 7 must hide all three groups and marks and log a message. Its
        // expected value of -1 matches no index in the loop, so every group is then required to be
        // inactive.
        r.Store.button_item_clicked(chosen);
        for (int i = 1; i < 4; i++)
        {
            Assert.Equal(i == shown, r.Groups[i].activeSelf);
            Assert.Equal(i == shown, r.Marks[i].activeSelf);
        }
        Assert.Equal(shown < 0, g.W.Log.Contains("there is no item group"));
        // The click sounds once even when the chosen group does not exist.
        Assert.Equal(1, r.Camera.Count("Click"));
    }

    // ---- labels ----

    [Theory]
    [InlineData(value_type.coins, "total_coins", 1234)]
    [InlineData(value_type.medic, "medic_pack_count", 3)]
    [InlineData(value_type.airstrike, "air_strike_count", 2)]
    [InlineData(value_type.rocket, "rocket_count", 17)]
    public void A_value_label_shows_its_stored_count_in_decimal(value_type type, string key, int value)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt(key, value);
        var text = g.Build(() =>
        {
            var go = new GameObject("label");
            var t = go.AddComponent<Text>();
            go.AddComponent<show_values>().type = type;
            return t;
        });
        // Checked straight after the build with no frame stepped, so the label has to fill itself
        // in while it starts.
        Assert.Equal(value.ToString(), text.text);
        PlayerPrefs.SetInt(key, value + 1);
        // Calling show() must read the key again, turning for example 17 into 18.
        text.GetComponent<show_values>()!.show();
        Assert.Equal((value + 1).ToString(), text.text);
    }

    [Fact]
    public void A_label_of_an_unknown_type_shows_nothing_and_says_so()
    {
        using var g = new GameWorld();
        var text = g.Build(() =>
        {
            var go = new GameObject("label");
            var t = go.AddComponent<Text>();
            // A placeholder text, so that a label which writes nothing can be told from one that
            // writes an empty string or a zero.
            t.text = "-";
            // C# allows casting any number to an enum, which lets a value without a matching type
            // reach the label.
            go.AddComponent<show_values>().type = (value_type)9;
            return t;
        });
        Assert.Equal("-", text.text);
        Assert.True(g.W.Log.Contains("select your type"));
    }

    private static string Repeat(char c, int n) => new(c, n);

    /// <summary>
    /// Three stored strings and the expected sum; null means the key is not written at all. In the
    /// first row 30 threes in three strings give 3 x 30 x 3 = 270, and counting the leading fives
    /// would add 15. In the last row 1 + 2 + 4 from the first string and 7 from the third make 14.
    /// </summary>
    public static TheoryData<string?, string?, string?, int> Stars => new()
    {
        { "5" + Repeat('3', 30), "5" + Repeat('3', 30), "5" + Repeat('3', 30), 270 },
        { null, null, null, 0 },
        { "9123", null, null, 6 },                          // shorter strings count what they have
        { "9", "", null, 0 },                               // position 0 never counts
        { "0" + Repeat('1', 30) + "999", null, null, 30 },  // past position 30 nothing counts
        { "x12a4", null, "07", 14 },                        // letters add nothing
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void The_star_label_adds_the_digits_1_to_30_of_the_three_missions(string? s1, string? s2, string? s3, int total)
    {
        using var g = new GameWorld();
        string?[] all = { s1, s2, s3 };
        // The pattern skips null entries, leaving their keys absent, but still stores an empty
        // string. Keys are numbered from 1, so index 0 goes to stars_value1.
        for (int i = 0; i < 3; i++) if (all[i] is { } s) PlayerPrefs.SetString("stars_value" + (i + 1), s);
        var label = g.Build(() =>
        {
            var go = new GameObject("stars");
            go.AddComponent<Text>();
            var v = go.AddComponent<show_values>();
            v.type = value_type.stars;
            return v;
        });
        Assert.Equal(total, label.total_str);
        Assert.Equal(total.ToString(), label.text!.text);
    }

    [Fact]
    public void A_price_tag_shows_its_price_before_the_first_frame()
    {
        using var g = new GameWorld();
        var meta = g.Build(() =>
        {
            var go = new GameObject("pack");
            var m = go.AddComponent<purchase_meta>();
            m.text_label = go.AddComponent<Text>();
            m.price = 1250;
            return m;
        });
        g.Frames(1);
        Assert.Equal("1250", meta.text_label!.text);
    }

    // ---- pager ----

    [Theory]
    [InlineData("", "1")]
    [InlineData("NNN", "2 3 1")]
    [InlineData("P", "3")]
    [InlineData("NPPP", "2 1 3 2")]
    public void The_pager_of_four_panels_turns_through_panels_1_to_3_both_ways(string presses, string shown)
    {
        // Page 1 is open at the start and slot 0 is never shown. From there NNN passes 2 and 3 and
        // wraps to 1, a single P wraps backwards to 3, and NPPP gives 2, 1, 3, 2.
        using var g = new GameWorld();
        var panels = new GameObject?[4];
        var pager = g.Build(() =>
        {
            for (int i = 0; i < 4; i++) panels[i] = new GameObject("panel " + i);
            var p = new GameObject("pager").AddComponent<StoreItemController>();
            p.panels = panels;
            return p;
        });
        g.Frames(1);
        var seen = new StringBuilder();
        // Joins the indexes of all active panels, so two pages open together would read as "12"
        // and fail the comparison, as would none.
        string Visible()
        {
            var s = "";
            for (int i = 0; i < 4; i++) if (panels[i]!.activeSelf) s += i.ToString();
            return s;
        }
        // Without presses the loop below records nothing, so the opening page is noted here; in
        // the other cases only the pages after each press are listed.
        if (presses.Length == 0) seen.Append(Visible());
        foreach (char c in presses)
        {
            if (c == 'N') pager.Next(); else pager.Previous();
            if (seen.Length > 0) seen.Append(' ');
            seen.Append(Visible());
        }
        Assert.Equal(shown, seen.ToString());
    }

    [Fact]
    public void The_pager_passes_over_an_unset_page()
    {
        using var g = new GameWorld();
        var a = new GameObject("a");
        var c = new GameObject("c");
        var pager = g.Build(() =>
        {
            var p = new GameObject("pager").AddComponent<StoreItemController>();
            // Slot 2 is empty between two real pages. The pager must neither fail on it nor jump
            // over it in one press.
            p.panels = new GameObject?[] { null, a, null, c };
            return p;
        });
        g.Frames(1);
        pager.Next();
        // The first press moves from page 1 to the empty slot 2, hiding a with nothing to show in
        // its place; the second press reaches c at 3.
        Assert.False(a.activeSelf || c.activeSelf);
        pager.Next();
        Assert.True(c.activeSelf);
        Assert.Equal(3, pager.counter);
    }

    // ---- not enough coins ----

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Ok_closes_the_panel_and_brings_back_the_menu_promotion_only_over_the_main_menu(bool mainMenuShown, bool hasAdvPanel, bool advShown)
    {
        using var g = new GameWorld();
        var store = new GameObject("store");
        // Kept hidden so the final check can show that OK does not reopen the store, even though
        // it is the remembered previous panel.
        store.SetActive(false);
        var (nec, adv) = g.Build(() =>
        {
            var menu = new GameObject("main_menu_panel");
            menu.SetActive(mainMenuShown);
            var a = new GameObject("adv_panel");
            a.SetActive(false);
            var n = new GameObject("nec").AddComponent<nec_selection>();
            n.main_menu_panel = menu;
            // The promotion object is built in every case but linked only when asked, so its state
            // can be checked even where the panel holds a null reference.
            n.adv_panel = hasAdvPanel ? a : null;
            return (n, a);
        });
        g.Frames(1);
        nec.set_prev_panel(store);
        nec.ok_pressed();
        Assert.False(nec.gameObject.activeSelf);
        // The promotion appears only when the main menu is active and the link is set; either one
        // missing leaves it hidden without an error.
        Assert.Equal(advShown, adv.activeSelf);
        Assert.Same(store, nec.prev_panel);
        Assert.False(store.activeSelf);
    }
}
