/*
 * Runs the mission's HUD and its support buttons. Awake finds the tagged objects and sets starting
 * values; Start then reads the level and the stored rocket count and fills the texts. From there
 * the mission pushes in damage, kills and item counts. The counts kept by set_items_gui_values
 * decide whether a button spends an item through store_controller or opens the store. Widgets and
 * panels are optional, and a missing one is skipped.
 */
using System.Collections;
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The mission's screen controller on the object tagged "ingamegui": health, kills, rockets and the
/// support items; pause and the buttons that leave the mission; the end of the mission with its reward.
/// Its <see cref="Mode"/> tells the rest of the game whether play runs: -1 waiting for the start
/// button, 0 playing, 1 paused, 2 over.
/// </summary>
public partial class InGameGUI : Behaviour
{
    public int Mode;

    /// <summary>
    /// Health left in points, not a percentage; health_changes keeps it at 0 or above.
    /// </summary>
    public int player_health;
    /// <summary>
    /// The reward of this mission, not the player's stored balance.
    /// </summary>
    public int total_coins;
    public int level_no;
    public bool is_game_ended;
    public bool game_status;
    public int soldier_killed;
    public int heli_destroyed;
    public int total_air_strikes;
    public int total_medic_packs;
    public int total_shields;
    public int total_rocket_pack;
    /// <summary>Rockets a mission may carry over (designer value).</summary>
    public int rocket_remaining;

    public store_item_controller? store_controller;
    public player_damage_controller? damage_controller_script;
    public GameObject? player;
    public GameObject? ads_obj;

    // HUD widgets
    public Image? health_img;
    public Text? health_value_count;
    public Text? enemies_killed_count;
    public Text? air_strike_count;
    public Text? medi_kit_count;
    public Text? rocket_count;
    public GameObject? out_of_rockets;
    public GameObject? rocket_count_left;
    public GameObject? cross;
    public GameObject? airstrikebtn;
    public GameObject? healthpanel;
    /// <summary>
    /// Its sprite doubles as the record of which weapon is selected; switch_gun reads it back.
    /// </summary>
    public Image? but;
    public Sprite? rocket_sprite;
    public Sprite? gunner_sprite;

    // panels
    public GameObject? ingame_penel;
    public GameObject? pause_panel;
    public GameObject? more_game_panal;
    public GameObject? adv_obj;
    public GameObject? store_panel;
    public GameObject? level_success_panel;
    public GameObject? level_fail_panel;
    public GameObject? rate_us_panel;
    public GameObject? rate_us_check_panel;
    public GameObject? share_us_panel;
    public GameObject? share_added_coins;
    public GameObject? doubled_panel;
    public GameObject? not_enough_panel;
    public GameObject? loading_obj;

    // end-screen texts
    public Text? game_end_total_coins;
    public Text? game_end_enimies_killed_count;
    public Text? game_end_headshot_count;
    public Text? double_coins_text;

    private GameManager? game_manager;

    protected override void Awake()
    {
        ads_obj = GameObject.FindWithTag("ads_obj");
        Mode = 0;
        player_health = 100;
        if (health_img is not null) health_img.fillAmount = 1f;
        player = GameObject.FindWithTag("Player");
        damage_controller_script = player?.GetComponent<player_damage_controller>();
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        more_game_panal?.SetActive(false);
    }

    protected override void Start()
    {
        level_no = GameManager.level_no;
        store_controller = GameObject.FindWithTag("store_item_controller")?.GetComponent<store_item_controller>();
        game_manager = GetComponent<GameManager>();
        update_rocket_value(PlayerPrefs.GetInt(StoredKeys.rocket_count));
        update_soldier_killed();
        // Zero damage paints the full bar and replaces the 100 set in Awake with the damage
        // controller's own health.
        health_changes(0);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- what the rest of the mission tells the HUD ----

    /// <summary>The player has taken <paramref name="d"/> damage in all.</summary>
    public void health_changes(int d)
    {
        // The argument is the running total, so health is worked out afresh on each call, not
        // lowered step by step. With a full health of 200, a total of 50 leaves 150 and a bar at
        // 0.75; a total of 250 gives -50, shown as 0 with an empty bar. The test for full <= 0
        // avoids a division by zero.
        int full = damage_controller_script is not null ? damage_controller_script.health : 100;
        player_health = full - d;
        if (health_img is not null) health_img.fillAmount = Mathf.Clamp01(full <= 0 ? 0f : (full - d) / (float)full);
        if (player_health < 0) player_health = 0;
        if (health_value_count is not null) health_value_count.text = Num(player_health);
    }

    public void update_soldier_killed()
    {
        string n = Num(GameManager.soldier_killed);
        if (enemies_killed_count is not null) enemies_killed_count.text = n;
        if (game_end_enimies_killed_count is not null) game_end_enimies_killed_count.text = n;
    }

    /// <summary>
    /// A positive count hides the out-of-rockets notice, but 0 does not show it; rocket_used and
    /// rocket_finished do that.
    /// </summary>
    public void update_rocket_value(int rockets)
    {
        if (rockets > 0) out_of_rockets?.SetActive(false);
        if (rocket_count is not null) rocket_count.text = Num(rockets);
    }

    public void rocket_used()
    {
        // Decided by the pack count last given to set_items_gui_values, not by the number on the
        // rocket text.
        if (total_rocket_pack <= 0) out_of_rockets?.SetActive(true);
        else store_controller?.consume_rocket();
    }

    public void rocket_finished() => out_of_rockets?.SetActive(true);

    public void setactiverocket_val() => out_of_rockets?.SetActive(false);

    /// <summary>
    /// Shields and rockets are only remembered here; the rocket text is written by
    /// update_rocket_value.
    /// </summary>
    public void set_items_gui_values(int air_strikes, int medic_kits, int shields, int rockets)
    {
        total_air_strikes = air_strikes;
        total_medic_packs = medic_kits;
        total_shields = shields;
        total_rocket_pack = rockets;
        if (air_strike_count is not null) air_strike_count.text = Num(air_strikes);
        if (medi_kit_count is not null) medi_kit_count.text = Num(medic_kits);
    }

    public void refresh_values() => store_controller?.calculate_variable_values();

    // ---- support buttons ----

    public void air_strike_pressed()
    {
        // The button disappears for a second whichever branch follows, so a quick second tap
        // cannot spend another strike.
        airstrikebtn?.SetActive(false);
        StartCoroutine(delayinairstrike());
        if (total_air_strikes > 0)
        {
            store_controller?.bombard_enemies();
            Camera.main?.SendMessage("play_request_air_strike");
        }
        else OpenStore(3);
    }

    private IEnumerator delayinairstrike()
    {
        yield return new WaitForSeconds(1f);
        airstrikebtn?.SetActive(true);
    }

    public void medi_kit_pressed()
    {
        // Above 75 points no kit is spent and a panel shows for two seconds instead. At exactly 75
        // a kit is used, or the store opens when none is left.
        if (player_health > 75)
        {
            healthpanel?.SetActive(true);
            StartCoroutine(waitforhealthpanel());
        }
        else if (total_medic_packs > 0) store_controller?.use_medic_kit();
        else OpenStore(2);
    }

    private IEnumerator waitforhealthpanel()
    {
        yield return new WaitForSeconds(2f);
        healthpanel?.SetActive(false);
    }

    public void buy_rockets() => OpenStore(1);

    /// <summary>
    /// Opens the store over the running mission at one item: 1 for rockets, 2 for medic kits, 3 for
    /// air strikes. The HUD panel is passed along as the previous panel.
    /// </summary>
    private void OpenStore(int item)
    {
        if (store_panel is null) return;
        store_panel.SetActive(true);
        store_panel.SendMessage("set_prev_panel", ingame_penel);
        store_panel.SendMessage("button_item_clicked", item);
    }

    /// <summary>
    /// Opens the store with the fail panel as the previous one and no item chosen, where OpenStore
    /// passes the HUD panel and an item.
    /// </summary>
    public void buy_button_pressed()
    {
        Camera.main?.SendMessage("play_click_sound");
        adv_obj?.SetActive(false);
        if (store_panel is null) return;
        store_panel.SetActive(true);
        store_panel.SendMessage("set_prev_panel", level_fail_panel);
    }

    /// <summary>
    /// Toggles on the button's current sprite: the rocket sprite leads to the gunner one and hides
    /// the rocket widgets, anything else leads to the rocket one. The player gets SwitchGun either
    /// way, so sprite and weapon stay matched only if they start matched and weapon changes come
    /// through here.
    /// </summary>
    public void switch_gun()
    {
        if (but is not null && rocket_sprite is not null && but.sprite == rocket_sprite)
        {
            out_of_rockets?.SetActive(false);
            rocket_count_left?.SetActive(false);
            but.sprite = gunner_sprite;
        }
        else
        {
            rocket_count_left?.SetActive(true);
            if (but is not null) but.sprite = rocket_sprite;
        }
        player?.SendMessage("SwitchGun");
        cross?.SetActive(true);
    }

    public void coins_add_pressed() => not_enough_panel?.SetActive(true);

    public void nec_open()
    {
        if (not_enough_panel is not null && !not_enough_panel.activeSelf) not_enough_panel.SetActive(true);
    }

    /// <summary>
    /// Caps the stored missiles at rocket_remaining: with a limit of 5, 7 saved become 5 and 3 stay
    /// 3.
    /// </summary>
    public void check_for_rockets()
    {
        int saved = PlayerPrefs.GetInt(StoredKeys.saved_missiles, 0);
        Debug.Log(Num(saved));
        PlayerPrefs.SetInt(StoredKeys.saved_missiles, Mathf.Min(saved, rocket_remaining));
    }
}
