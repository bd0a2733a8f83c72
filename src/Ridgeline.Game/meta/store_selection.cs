using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The item store panel: medic kits, air strikes and rockets for coins, in packs priced on their
/// buttons (<see cref="purchase_meta"/>), shown by item group with tab buttons. The same panel serves
/// the main menu and the mission; in a mission (an object tagged "Player" exists) the game clock is
/// stopped while it is open and the mission's consumables and launcher hear about new stock.
/// </summary>
public class store_selection : Behaviour
{
    /// <summary>The not-enough-coins panel.</summary>
    public GameObject? nec_panel;
    public ParticleSystem?[] play_particles = System.Array.Empty<ParticleSystem?>();
    /// <summary>The store lives in a mission scene.</summary>
    public bool is_game_play;
    public int total_coins;
    public int total_medi_pack;
    public int total_air_strike_pack;
    public int total_rocket_pack;
    /// <summary>The panel to go back to.</summary>
    public GameObject? prev_panel;
    public GameObject? prev_panel_1;
    /// <summary>The item groups, and the marks of their tab buttons, indexed alike.</summary>
    public GameObject?[] store_item = new GameObject?[4];
    public GameObject?[] store_item_button = new GameObject?[4];
    public int panel_to_activate = 1;

    private bool started;

    protected override void Start()
    {
        started = true;
        is_game_play = GameObject.FindWithTag("Player") != null;
        refresh_counts();
        if (is_game_play) Time.timeScale = 0f;
    }

    protected override void OnEnable()
    {
        if (!started) return;
        if (is_game_play) Time.timeScale = 0f;
        refresh_counts();
    }

    protected override void OnDisable()
    {
        // in a mission the clock starts again only if play goes on: not behind the pause menu, and
        // not on the end screens
        if (is_game_play)
        {
            var gui = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
            if (gui is not null && gui && (gui.Mode != 0 || gui.is_game_ended)) return;
        }
        Time.timeScale = 1f;
    }

    // ---- purchases ----

    public void buy_medic_pack(GameObject button) => Purchase(button, StoredKeys.medic_pack_count, ref total_medi_pack, hideWhenShort: true, rockets: false);

    public void buy_air_strike_pack(GameObject button) => Purchase(button, StoredKeys.air_strike_count, ref total_air_strike_pack, hideWhenShort: true, rockets: false);

    public void buy_rocket_pack(GameObject button) => Purchase(button, StoredKeys.rocket_count, ref total_rocket_pack, hideWhenShort: false, rockets: true);

    private void Purchase(GameObject? button, string key, ref int count, bool hideWhenShort, bool rockets)
    {
        var meta = button != null ? button.GetComponent<purchase_meta>() : null;
        if (meta is null)
        {
            Debug.LogError($"store_selection: the pack button '{(button != null ? button.name : "none")}' has no purchase_meta; nothing is bought");
            return;
        }
        if (meta.price < 0 || meta.number_of_items <= 0)
        {
            Debug.LogError($"store_selection: pack '{button!.name}' has price {meta.price} and size {meta.number_of_items}; nothing is bought");
            return;
        }
        int balance = SavedValues.GetInt(StoredKeys.total_coins);
        if (balance < meta.price)
        {
            if (nec_panel == null)
            {
                Debug.LogError("store_selection: no not-enough-coins panel is set");
            }
            else
            {
                nec_panel.SetActive(true);
                nec_panel.SendMessage("set_prev_panel", gameObject);
                if (hideWhenShort) gameObject.SetActive(false);
            }
            play_fx.send("Click");
            return;
        }

        PlayerPrefs.SetInt(StoredKeys.total_coins, balance - meta.price);
        count += meta.number_of_items;
        PlayerPrefs.SetInt(key, count);
        refresh_counts();
        refresh_all_labels();
        if (rockets && is_game_play)
        {
            var gun = GameObject.FindWithTag("gun");
            if (gun is not null) gun.SendMessage("update_rocket");
        }
        play_fx.send("Buy");
    }

    // ---- navigation ----

    /// <summary>Shows item group <paramref name="no"/> and marks its tab.</summary>
    public void button_item_clicked(int no)
    {
        InterfaceEffect.SetAll(store_item, false);
        InterfaceEffect.SetAll(store_item_button, false);
        if (no < 0 || (no >= store_item.Length && no >= store_item_button.Length))
            Debug.LogError($"store_selection: there is no item group {no}");
        else
        {
            if (no < store_item.Length && store_item[no] != null) store_item[no]!.SetActive(true);
            if (no < store_item_button.Length && store_item_button[no] != null) store_item_button[no]!.SetActive(true);
        }
        play_fx.send("Click");
    }

    public void back_pressed()
    {
        if (is_game_play)
        {
            gameObject.SetActive(false);
            var gui = GameObject.FindWithTag("ingamegui");
            if (gui is not null) gui.SendMessage("Hide_Banner");
        }
        else
        {
            if (prev_panel != null) prev_panel.SetActive(true);
            gameObject.SetActive(false);
        }
        play_fx.send("Click");
    }

    public void back_simple() => gameObject.SetActive(false);

    public void header_off() => gameObject.SetActive(false);

    public void set_prev_panel(GameObject obj) => prev_panel = obj;

    public void set_prev_1_panel(GameObject obj) => prev_panel_1 = obj;

    public void prev_panel_store(GameObject obj)
    {
        prev_panel = obj;
        gameObject.SetActive(false);
    }

    public void prev_panel_1_store(GameObject obj)
    {
        prev_panel_1 = obj;
        gameObject.SetActive(false);
    }

    public void open_nec_panel()
    {
        if (nec_panel != null && !nec_panel.activeSelf) nec_panel.SetActive(true);
    }

    public void highlight_obj(GameObject obj_)
    {
        var animator = obj_ != null ? obj_.GetComponent<Animator>() : null;
        if (animator is not null) animator.SetTrigger("Pressed");
    }

    public void open_store_panel_no(int no)
    {
        _ = no;
        play_fx.send("Click");
    }

    public void show_values_function() => refresh_all_labels();

    // ---- counts ----

    /// <summary>Reads the stored counts; refreshes every value label; in a mission, the mission's consumables too.</summary>
    public void refresh_counts()
    {
        total_coins = PlayerPrefs.GetInt(StoredKeys.total_coins);
        total_medi_pack = PlayerPrefs.GetInt(StoredKeys.medic_pack_count);
        total_air_strike_pack = PlayerPrefs.GetInt(StoredKeys.air_strike_count);
        total_rocket_pack = PlayerPrefs.GetInt(StoredKeys.rocket_count);
        refresh_all_labels();
        if (!is_game_play) return;
        var controller = GameObject.FindWithTag("store_item_controller")?.GetComponent<store_item_controller>();
        controller?.calculate_variable_values();
    }

    /// <summary>Calls <see cref="show_values.show"/> on every active value label of the scene.</summary>
    public static void refresh_all_labels()
    {
        foreach (var label in FindObjectsOfType<show_values>()) label.show();
    }
}
