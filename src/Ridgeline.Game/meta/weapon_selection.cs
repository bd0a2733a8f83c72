/*
 * Keeps one index, current_weapon, in step with the display object that is active in guns. Each
 * time the screen becomes active it shows the coins, selects the equipped weapon and copies that
 * weapon's levels within game_data. Browsing moves only the index and the display, while a
 * purchase also stores the unlock, the new balance and the equipped number. The coin balance is
 * read from the saved values whenever it is needed, not cached here.
 */
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The weapon shop's screen: one weapon on display at a time, browsing, buying a locked weapon for
/// coins, and going on to the mission with the equipped weapon's levels copied into
/// <see cref="game_data"/>.
/// </summary>
public class weapon_selection : Behaviour
{
    private int total_weapons = 3;
    private int current_weapon;

    /// <summary>Read only by the development harness.</summary>
    public static bool is_weapon_selection;

    /// <summary>Display object of weapon n at index n; index 0 holds no weapon.</summary>
    public GameObject?[] guns = System.Array.Empty<GameObject?>();
    public Text? total_coins_text;
    public GameObject? loading_panel;
    public GameObject? not_enough_coinobj;
    public GameObject? level_sel_panel;
    public GameObject? store_panel;
    public GameObject? weapon_button;

    /// <summary>Number of the weapon on display.</summary>
    public int weapon_on_display => current_weapon;

    protected override void OnEnable()
    {
        show_total_coins();
        // Must come before set_game_data_values, which writes current_weapon back as the equipped
        // number; the other way round, an index left from browsing would replace it.
        ShowEquipped();
        set_game_data_values();
        // An array of four entries gives 3, the last index, where browsing wraps.
        total_weapons = guns.Length - 1;
    }

    private void ShowEquipped()
    {
        int a = game_data.Instance.ist_weapon_no;
        // Zero becomes weapon 1 silently, while a negative or too large number is logged first.
        if (a == 0)
        {
            a = 1;
        }
        if (a < 1 || a >= guns.Length)
        {
            Debug.Log("guns number is wrongly selected");
            a = 1;
        }
        for (int j = 1; j < guns.Length; j++)
            if (guns[j] != null) guns[j]!.SetActive(j == a);
        current_weapon = a;
    }

    public void set_game_data_values()
    {
        var data = game_data.Instance;
        data.ist_weapon_no = current_weapon;
        // a stat never bought is at level 1 (a missing key must not read as level 0)
        data.ist_clip_size = data.ist_clipsize;
        data.ist_damage = data.ist_damage_level;
        data.zoom = data.ist_stability_level;
    }

    public void show_total_coins()
    {
        if (total_coins_text != null)
            total_coins_text.text = SavedValues.GetInt(StoredKeys.total_coins).ToString(CultureInfo.InvariantCulture);
    }

    public void next_weapon_btn_click()
    {
        SetShown(current_weapon, false);
        current_weapon++;
        // With three weapons, 3 steps to 4 and wraps to 1, skipping index 0.
        if (current_weapon > total_weapons) current_weapon = 1;
        SetShown(current_weapon, true);
        play_fx.send("Next");
    }

    public void next_weapon_btn_click(int NUMBER)
    {
        // Checked before anything is hidden, so a wrong number leaves the display as it was.
        if (NUMBER < 1 || NUMBER >= guns.Length)
        {
            Debug.LogWarning($"weapon_selection: there is no weapon {NUMBER}");
            return;
        }
        for (int j = 0; j < guns.Length; j++) SetShown(j, false);
        SetShown(NUMBER, true);
        current_weapon = NUMBER;
        play_fx.send("Next");
    }

    public void prev_weapon_btn_click()
    {
        SetShown(current_weapon, false);
        int old = current_weapon;
        current_weapon--;
        // The old value decides the wrap: from 1 the index drops to 0, which is not negative but
        // must still become the last weapon.
        if (old == 1 || current_weapon < 0) current_weapon = total_weapons;
        SetShown(current_weapon, true);
        play_fx.send("Next");
    }

    private void SetShown(int n, bool on)
    {
        // Numbers outside the array and empty slots are skipped, so callers can pass an index
        // unchecked.
        if (n >= 0 && n < guns.Length && guns[n] != null) guns[n]!.SetActive(on);
    }

    public void buy_weapon(Text coins_req)
    {
        int balance = SavedValues.GetInt(StoredKeys.total_coins);
        // NumberStyles.None accepts digits only: "500" parses, while "-500", "1,000" or
        // surrounding spaces are refused, so a price is never negative and buying cannot add
        // coins.
        if (coins_req == null || !int.TryParse(coins_req.text, NumberStyles.None, CultureInfo.InvariantCulture, out int price))
        {
            Debug.LogWarning($"weapon_selection: the price '{coins_req?.text}' is not a number; nothing is bought");
            play_fx.send("Click");
            return;
        }
        if (balance >= price)
        {
            PlayerPrefs.SetInt(StoredKeys.WeaponUnlocked(current_weapon), 1);
            // Set before ShowEquipped, which reads this number to choose the display; otherwise
            // the previously equipped weapon would come back.
            game_data.Instance.ist_weapon_no = current_weapon;
            for (int j = 1; j < guns.Length; j++) SetShown(j, false);
            ShowEquipped();
            PlayerPrefs.SetInt(StoredKeys.total_coins, balance - price);
            show_total_coins();
        }
        else if (not_enough_coinobj != null) not_enough_coinobj.SetActive(true);
        play_fx.send("Click");
    }

    public void next_pressed()
    {
        // Browsing leaves game_data alone, so the number on display is copied here before loading
        // starts.
        set_game_data_values();
        gameObject.SetActive(false);
        if (loading_panel != null) loading_panel.SetActive(true);
        Object.FindObjectOfType<main_menu_1>()?.Show_Banner(BANNERTYPE.LevelLoadBanner);
        if (loading_panel != null) loading_panel.SendMessage("start_loading", "assult_scene");
        play_fx.send("Play");
    }

    public void back_pressed()
    {
        if (level_sel_panel != null) level_sel_panel.SetActive(true);
        Object.FindObjectOfType<main_menu_1>()?.Show_Banner(BANNERTYPE.LevelSelectionBanner);
        play_fx.send("Click");
        gameObject.SetActive(false);
    }

    public void rate_us_pressed()
    {
        Application.OpenURL(links.rate_us_link);
        play_fx.send("Click");
    }

    public void open_store()
    {
        if (store_panel != null) store_panel.SetActive(true);
    }
}
