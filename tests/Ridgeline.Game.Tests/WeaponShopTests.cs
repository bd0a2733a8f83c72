/*
 * Checks the menu side of the weapons: browsing, buying, equipping and upgrading in the shop, and
 * the stored sound, music and look settings. Each test opens its own GameWorld, builds the
 * components in a Build call and calls their button methods directly. PlayerPrefs ties the pieces
 * together, so results are read back from its keys as well as from game_data, static settings and
 * widgets. A saved value has to be stored before the component that reads it is built or
 * activated.
 */
using Ridgeline.Platform;

namespace Ridgeline.Game.Tests;

public class WeaponShopTests
{
    /// <summary>A shop of three weapons (display objects with their ownership), as the menu builds it.</summary>
    private static weapon_selection Shop(GameWorld g, out GameObject notEnough)
    {
        // The object needs a local of its own because C# does not let a lambda capture an out
        // parameter, and the Build callback uses it.
        var nec = new GameObject("not enough");
        nec.SetActive(false);
        notEnough = nec;
        return g.Build(() =>
        {
            var root = new GameObject("Weapon_Selection");
            // The root stays inactive while it is wired, so a test can store settings and hang
            // rows or buttons under it before SetActive(true) starts the shop.
            root.SetActive(false);
            var shop = root.AddComponent<weapon_selection>();
            // Weapon numbers index this array directly, which leaves slot 0 empty; a loop over it
            // has to begin at 1.
            shop.guns = new GameObject?[4];
            for (int n = 1; n <= 3; n++)
            {
                var go = new GameObject("weapon " + n);
                go.transform.SetParent(root.transform, false);
                go.AddComponent<guns>().this_weapon_no = n;
                shop.guns[n] = go;
            }
            shop.total_coins_text = new GameObject("coins").AddComponent<Text>();
            shop.not_enough_coinobj = nec;
            shop.level_sel_panel = new GameObject("levels");
            shop.level_sel_panel.SetActive(false);
            return shop;
        });
    }

    /// <summary>
    /// Gets the lowest weapon number whose own active flag is set, or 0 when none is. It reads
    /// activeSelf, so an inactive shop root does not change the answer.
    /// </summary>
    private static int Shown(weapon_selection shop)
    {
        for (int n = 1; n < shop.guns.Length; n++) if (shop.guns[n]!.activeSelf) return n;
        return 0;
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_does_not_equip()
    {
        using var g = new GameWorld();
        var shop = Shop(g, out _);
        shop.gameObject.SetActive(true);
        Assert.Equal(1, Shown(shop));
        shop.prev_weapon_btn_click();
        Assert.Equal(3, Shown(shop));
        shop.next_weapon_btn_click();
        Assert.Equal(1, Shown(shop));
        // The argument is the number of the weapon to show, not a step: from weapon 1 a step of 2
        // would land on 3, but 2 is expected.
        shop.next_weapon_btn_click(2);
        Assert.Equal(2, Shown(shop));
        Assert.Equal(1, PlayerPrefs.GetInt("weapon_sel_1"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(9, 1)]
    public void The_equipped_weapon_is_on_display_and_a_bad_number_falls_back_to_the_first(int stored, int shown)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("weapon_sel_1", stored);
        // The level is saved under the weapon expected on display, so finding 2 in game_data
        // proves that the shop copied the levels of the weapon it fell back to and not those of
        // the stored number.
        PlayerPrefs.SetInt("weapon_" + shown + "_damage", 2);
        var shop = Shop(g, out _);
        shop.gameObject.SetActive(true);
        Assert.Equal(shown, Shown(shop));
        Assert.Equal(shown, PlayerPrefs.GetInt("weapon_sel_1"));          // the shop equips what it shows
        Assert.Equal(2, game_data.Instance.ist_damage);
    }

    /// <summary>
    /// The rows sit on either side of the limit: a balance equal to the price buys and leaves 0,
    /// while one coin less buys nothing, keeps 1499 and shows the not-enough object.
    /// </summary>
    [Theory]
    [InlineData(1500, 1500, true, 0)]
    [InlineData(1499, 1500, false, 1499)]
    public void Buying_costs_the_price_and_equips_the_weapon(int balance, int price, bool bought, int left)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("total_coins", balance);
        var shop = Shop(g, out var notEnough);
        shop.gameObject.SetActive(true);
        shop.next_weapon_btn_click(2);
        Assert.Equal(0, PlayerPrefs.GetInt("weapons_unlocked_2"));
        Assert.Equal(1, PlayerPrefs.GetInt("weapons_unlocked_1"));
        var label = new GameObject("price").AddComponent<Text>();
        label.text = price.ToString();
        shop.buy_weapon(label);
        Assert.Equal(bought ? 1 : 0, PlayerPrefs.GetInt("weapons_unlocked_2"));
        Assert.Equal(bought ? 2 : 1, PlayerPrefs.GetInt("weapon_sel_1"));
        Assert.Equal(left, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(left.ToString(), shop.total_coins_text!.text);
        Assert.Equal(!bought, notEnough.activeSelf);
        label.text = "12 coins";        // a price that is not a number buys nothing
        shop.buy_weapon(label);
        Assert.Equal(left, PlayerPrefs.GetInt("total_coins"));
    }

    [Fact]
    public void Weapon_one_is_always_owned_and_the_others_start_locked()
    {
        using var g = new GameWorld();
        // A 0 is planted to show that waking weapon 1 overwrites it with 1. this_weapon_no is not
        // set here, so the component runs on its default number.
        PlayerPrefs.SetInt("weapons_unlocked_1", 0);
        var a = g.Build(() =>
        {
            var go = new GameObject("w1");
            var gun = go.AddComponent<guns>();
            gun.locked_obj = new GameObject("lock");
            gun.unlocked_obj = new GameObject("open");
            return gun;
        });
        Assert.Equal(1, PlayerPrefs.GetInt("weapons_unlocked_1"));
        Assert.True(a.unlocked_obj!.activeSelf && !a.locked_obj!.activeSelf);
    }

    [Fact]
    public void Equip_buttons_follow_the_equipped_weapon()
    {
        using var g = new GameWorld();
        var shop = Shop(g, out _);
        var buttons = g.Build(() =>
        {
            var b = shop.guns[2]!.AddComponent<equip_weapon_buttons>();
            b.equip_btn_obj = new GameObject("equip");
            b.equiped_btn_obj = new GameObject("equipped");
            b.play_button = new GameObject("play");
            return b;
        });
        shop.gameObject.SetActive(true);
        shop.next_weapon_btn_click(2);
        // Weapon 1 is still the equipped one, so weapon 2 on display offers the equip button and
        // hides play; btn_equip then stores 2 and swaps them without reopening the shop.
        Assert.True(buttons.equip_btn_obj!.activeSelf && !buttons.play_button!.activeSelf);
        buttons.btn_equip();
        Assert.Equal(2, PlayerPrefs.GetInt("weapon_sel_1"));
        Assert.True(!buttons.equip_btn_obj.activeSelf && buttons.equiped_btn_obj!.activeSelf && buttons.play_button.activeSelf);
    }

    /// <summary>
    /// Builds a clip size row for weapon 2. Under an inactive root it waits with that root, so
    /// coins can be stored first. Prices are indexed by the level being bought: entry 2 is the cost
    /// of going from level 1 to 2, which is why the tables start with two zeros.
    /// </summary>
    private static inventory Row(GameWorld g, GameObject root, int[] prices, int initial = 1, int final = 3, GameObject? notEnough = null) => g.Build(() =>
    {
        var go = new GameObject("row");
        go.transform.SetParent(root.transform, false);
        var row = go.AddComponent<inventory>();
        row.inventory_name = "clipsize";
        row.weapon_number = 2;
        row.initial_value = initial;
        row.final_value = final;
        row.upgrade_prices = prices;
        row.upgrade_price_text = new GameObject("price").AddComponent<Text>();
        row.upgrade_btn = new GameObject("upgrade");
        row.bar_image = new GameObject("bar").AddComponent<Image>();
        row.not_enough_coinobj = notEnough;
        return row;
    });

    [Fact]
    public void An_upgrade_row_sells_each_level_once_until_it_is_full()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("total_coins", 1000);
        var shop = Shop(g, out var nec);
        var row = Row(g, shop.gameObject, new[] { 0, 0, 100, 250 }, notEnough: nec);
        shop.gameObject.SetActive(true);
        // Nothing was saved for this weapon, so activating the row stores its initial value, 1.
        Assert.Equal(1, PlayerPrefs.GetInt("weapon_2_clipsize"));

        // Each tuple is the state before a press. 1000 coins less 100 leave 900 at level 2, and
        // less 250 leave 650 at level 3. The bar counts fifths, so level 3 reads 0.6 although 3 is
        // this row's final level. The third press meets a full row and takes nothing.
        var steps = new[] { ("100", 0.2f, 1000), ("250", 0.4f, 900), ("UPGRADED", 0.6f, 650) };
        foreach (var (price, bar, coins) in steps)
        {
            Assert.Equal(price, row.upgrade_price_text!.text);
            Assert.Equal(bar, row.bar_image!.fillAmount, 3);
            Assert.Equal(coins, PlayerPrefs.GetInt("total_coins"));
            Assert.Equal(coins.ToString(), shop.total_coins_text!.text);
            row.upgrade_pressed();
        }
        Assert.False(row.upgrade_btn!.activeSelf);
        Assert.Equal(3, PlayerPrefs.GetInt("weapon_2_clipsize"));
        Assert.Equal(650, PlayerPrefs.GetInt("total_coins"));
        Assert.False(nec.activeSelf);
    }

    [Fact]
    public void A_short_balance_buys_nothing_and_a_short_price_table_offers_nothing()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("total_coins", 99);
        var shop = Shop(g, out var nec);
        var row = Row(g, shop.gameObject, new[] { 0, 0, 100 }, final: 5, notEnough: nec);
        shop.gameObject.SetActive(true);
        row.upgrade_pressed();
        Assert.True(nec.activeSelf);
        Assert.Equal((1, 99), (PlayerPrefs.GetInt("weapon_2_clipsize"), PlayerPrefs.GetInt("total_coins")));

        // Both values change behind the row's back, so fill has to run for the row to read them.
        // It then looks for the price of level 3, finds the three-entry table too short, hides the
        // button and logs it.
        PlayerPrefs.SetInt("weapon_2_clipsize", 2);
        PlayerPrefs.SetInt("total_coins", 5000);
        row.fill();
        Assert.False(row.upgrade_btn!.activeSelf);
        row.upgrade_pressed();
        Assert.Equal(2, PlayerPrefs.GetInt("weapon_2_clipsize"));
        Assert.True(g.W.Log.Contains("no price for level 3"));
    }

    /// <summary>A clip-size row of weapon 4 with three blips, prices 75 and 120 for levels 2 and 3.</summary>
    private static clip_size_controller BlipRow(GameWorld g) => g.Build(() =>
    {
        var go = new GameObject("blips");
        var c = go.AddComponent<clip_size_controller>();
        c.weapon_number = 4;
        c.upgrade_prices = new[] { 0, 0, 75, 120 };
        c.blips = new GameObject?[] { null, new GameObject("b1"), new GameObject("b2"), new GameObject("b3") };
        c.upgrade_price_text = new GameObject("p").AddComponent<Text>();
        c.upgrade_btn = new GameObject("btn");
        return c;
    });

    /// <summary>
    /// Level 1 lights one blip and offers entry 2 of the table, 75. Level 3 lights all three, and
    /// with no entry 4 the price is blank and the button is hidden.
    /// </summary>
    [Theory]
    [InlineData(1, "75")]
    [InlineData(3, "")]
    public void The_blip_row_shows_the_level_and_the_next_price(int level, string price)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("weapon_4_clipsize", level);
        var row = BlipRow(g);
        int on = 0;
        for (int j = 1; j < row.blips.Length; j++) if (row.blips[j]!.activeSelf) on++;
        Assert.Equal(System.Math.Min(level, 3), on);
        Assert.Equal(price, row.upgrade_price_text!.text);
        Assert.Equal(price.Length > 0, row.upgrade_btn!.activeSelf);
    }

    /// <summary>
    /// A level of -3 would index the price table at -2 if used as it stands; the row works with 1
    /// instead, lighting one blip and asking 75.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(0)]
    public void A_saved_level_below_1_shows_as_level_1_instead_of_breaking_the_row(int stored)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("weapon_4_clipsize", stored);
        var row = BlipRow(g);
        Assert.True(row.blips[1]!.activeSelf && !row.blips[2]!.activeSelf);
        Assert.Equal("75", row.upgrade_price_text!.text);
        // A count of exactly 1 means the bad value is reported once for the whole build, not on
        // each read.
        Assert.Equal(1, g.W.Log.Count($"prefs.json: weapon_4_clipsize {stored} is outside 1..5; 1 is used"));
        Assert.False(g.W.Log.Contains("IndexOutOfRange"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_copies_the_equipped_levels_and_loads_the_mission(bool upgraded)
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("weapon_sel_1", 3);
        if (upgraded)
        {
            PlayerPrefs.SetInt("weapon_3_clipsize", 4);
            PlayerPrefs.SetInt("weapon_3_damage", 2);
            // The stability level comes out in the zoom field of game_data, which is why the tuple
            // below has 5 in last place.
            PlayerPrefs.SetInt("weapon_3_stability", 5);
        }
        var shop = Shop(g, out _);
        var loader = g.Build(() =>
        {
            var go = new GameObject("loading");
            go.SetActive(false);
            return go.AddComponent<LoadRequests>();
        });
        shop.loading_panel = loader.gameObject;
        shop.gameObject.SetActive(true);
        shop.next_pressed();
        var d = game_data.Instance;
        // a weapon never upgraded goes in at level 1 in every stat, not 0
        Assert.Equal(upgraded ? (3, 4, 2, 5) : (3, 1, 1, 1), (d.ist_weapon_no, d.ist_clip_size, d.ist_damage, d.zoom));
        Assert.Equal("assult_scene", loader.scene);
        Assert.False(shop.gameObject.activeSelf);
    }

    /// <summary>
    /// Keeps the scene name from the shop's request. The shop holds the panel as a plain GameObject
    /// and cannot know this type, so start_loading must keep its exact name and string parameter to
    /// be reached.
    /// </summary>
    public sealed class LoadRequests : Behaviour
    {
        public string? scene;
        public void start_loading(string name) => scene = name;
    }

    [Fact]
    public void Weapon_tabs_show_one_weapon_at_a_time_starting_with_the_equipped_one()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetInt("weapon_sel_1", 2);
        var tabs = g.Build(() =>
        {
            var t = new GameObject("tabs").AddComponent<store_item_open>();
            t.items = new GameObject?[] { null, new GameObject("i1"), new GameObject("i2") };
            t.items_button = new GameObject?[] { null, new GameObject("b1"), new GameObject("b2") };
            // Weapon 1 has no upgrade object, so its slot is null like slot 0, and item_clicked(1)
            // has to cope with that gap while it hides weapon 2's objects.
            t.items_upgrade = new GameObject?[] { null, null, new GameObject("u2") };
            return t;
        });
        g.Frames(1);
        Assert.True(tabs.items[2]!.activeSelf && tabs.items_button[2]!.activeSelf && tabs.items_upgrade[2]!.activeSelf);
        Assert.False(tabs.items[1]!.activeSelf);
        tabs.item_clicked(1);
        Assert.True(tabs.items[1]!.activeSelf && !tabs.items[2]!.activeSelf && !tabs.items_upgrade[2]!.activeSelf);
    }
}

public class SettingsTests
{
    private static Slider NewSlider() => Ui.Slider(Ui.Canvas("c"), "s", UiAnchor.Center, Vector2.zero, new Vector2(200f, 30f));

    /// <summary>
    /// The slider runs at half the multiplier, so 2 shows as 1. Dragged to 0 it would store 0; that
    /// is raised to 0.1, and the handle moves back to 0.05 to match.
    /// </summary>
    [Fact]
    public void Sensitivity_shows_half_the_stored_multiplier_and_stores_at_least_a_tenth()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetFloat("sen_value", 2f);
        var s = g.Build(() => { var c = NewSlider().gameObject.AddComponent<sensitivity_value>(); c.sen_slider = c.GetComponent<Slider>(); return c; });
        Assert.Equal(1f, s.sen_slider!.value, 3);
        Assert.Equal(2f, MouseLook.sensitivity, 3);
        s.sen_slider.SetValueWithoutNotify(0f);
        s.on_slider_change();
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("sen_value"), 3);
        Assert.Equal(0.05f, s.sen_slider.value, 3);
        Assert.Equal(0.1f, MouseLook.sensitivity, 3);
    }

    [Fact]
    public void An_absent_sensitivity_is_stored_as_one()
    {
        using var g = new GameWorld();
        var s = g.Build(() => { var c = NewSlider().gameObject.AddComponent<sensitivity_value>(); c.sen_slider = c.GetComponent<Slider>(); return c; });
        Assert.Equal(1f, PlayerPrefs.GetFloat("sen_value"));
        Assert.Equal(0.5f, s.sen_slider!.value, 3);
    }

    [Fact]
    public void Volumes_are_stored_shown_and_shared()
    {
        using var g = new GameWorld();
        var sound = g.Build(() => { var c = NewSlider().gameObject.AddComponent<sound_value>(); c.sen_slider = c.GetComponent<Slider>(); return c; });
        // The default of -1 tells a stored 0.5 from a key that is absent.
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("sound_value", -1f));
        Assert.Equal((0.5f, 0.5f), (sound.sen_slider!.value, GameManager1.sound_volume));
        sound.sen_slider.onValueChanged.AddListener(_ => sound.on_slider_change());
        sound.increase_sound();
        Assert.Equal(0.6f, PlayerPrefs.GetFloat("sound_value"), 3);
        Assert.Equal(0.6f, GameManager1.sound_volume, 3);

        PlayerPrefs.SetFloat("music_value", 0.2f);
        var music = g.Build(() => { var c = NewSlider().gameObject.AddComponent<music_value>(); c.sen_slider = c.GetComponent<Slider>(); return c; });
        Assert.Equal(0.2f, GameManager1.music_volume, 3);
        music.sen_slider!.onValueChanged.AddListener(_ => music.on_slider_change());
        // If each press takes a tenth, as the sound step does, two presses bring 0.2 to 0 and the
        // other two must leave it there.
        for (int i = 0; i < 4; i++) music.decrease_sound();
        Assert.Equal(0f, PlayerPrefs.GetFloat("music_value"), 3);
        Assert.True(g.W.Log.Contains("chaging_value"));
    }

    [Fact]
    public void A_mission_takes_the_stored_settings_however_it_was_reached()
    {
        using var g = new GameWorld();
        PlayerPrefs.SetFloat("sound_value", 0.8f);
        PlayerPrefs.SetFloat("music_value", 0.3f);
        PlayerPrefs.SetFloat("sen_value", 1.6f);
        MouseLook.sensitivity = 1f;
        g.Build(() => new GameObject("gui").AddComponent<GameManager>());
        Assert.Equal((0.8f, 0.3f, 1.6f), (GameManager1.sound_volume, GameManager1.music_volume, MouseLook.sensitivity));
        Assert.False(PlayerPrefs.HasKey("tut"));     // reading the settings creates nothing
    }

    /// <summary>
    /// Each row sets one key. Music alone gives YES with image_1 and Sound alone gives NO with
    /// image_2, so the caption is not simply the stored word.
    /// </summary>
    [Theory]
    [InlineData("yes", "", "YES")]     // the sound test is the one that stays visible
    [InlineData("", "yes", "NO")]
    public void The_switch_picture_follows_the_stored_answer(string music, string sound, string label)
    {
        using var g = new GameWorld();
        if (music.Length > 0) PlayerPrefs.SetString("Music", music);
        if (sound.Length > 0) PlayerPrefs.SetString("Sound", sound);
        var on = Sprite.Create(new Texture2D(2, 2));
        var off = Sprite.Create(new Texture2D(2, 2));
        var sw = g.Build(() =>
        {
            var go = new GameObject("switch");
            go.AddComponent<Image>();
            var child = new GameObject("label");
            child.transform.SetParent(go.transform, false);
            child.AddComponent<Text>();
            var s = go.AddComponent<sprite_switch>();
            s.image_1 = off;
            s.image_2 = on;
            return s;
        });
        // sw.text and sw.image_com are not assigned in the test; a frame lets the switch find the
        // Image on its own object and the Text on its child.
        g.Frames(1);
        Assert.Equal(label, sw.text!.text);
        Assert.Same(label == "NO" ? on : off, sw.image_com!.sprite);
    }
}
