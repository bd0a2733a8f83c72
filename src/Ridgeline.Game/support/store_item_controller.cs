using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The mission's keeper of the support items on the object tagged "store_item_controller": air strikes,
/// medic kits, shields (shown only) and rockets. The HUD asks it to launch an air strike, use a medic kit
/// or spend a rocket; every change goes straight back to the preference store and to the HUD's counters.
/// </summary>
public class store_item_controller : Behaviour
{
    public const int DefaultAirStrikes = 1;
    public const int DefaultMedicPacks = 1;
    public const int DefaultShields = 0;
    public const int DefaultRockets = 1;

    /// <summary>The air-strike jet (carries <see cref="air_strike_movement"/>).</summary>
    public Template? jet;
    /// <summary>Set once the controller has its counts and its HUD.</summary>
    public bool can_bombar;

    private int air_strike_count;
    private int medic_pack_count;
    private int shield_count;
    private int rocket_count;
    private GameObject? player;
    private InGameGUI? gui_script;

    protected override void Awake()
    {
        CreateKey(StoredKeys.air_strike_count, DefaultAirStrikes);
        CreateKey(StoredKeys.medic_pack_count, DefaultMedicPacks);
        CreateKey(StoredKeys.shield_count, DefaultShields);
        CreateKey(StoredKeys.rocket_count, DefaultRockets);
    }

    protected override void Start()
    {
        calculate_variable_values();
        gui_script = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        if (gui_script is null)
            Debug.Log("store_item_controller: no InGameGUI on an object tagged \"ingamegui\"; the item counts are not shown");
        set_gui_values();
        can_bombar = true;
        player = GameObject.FindWithTag("Player");
    }

    private static void CreateKey(string key, int value)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value);
    }

    /// <summary>Takes the four counts from the preference store again (the item store sold something).</summary>
    public void calculate_variable_values()
    {
        air_strike_count = SavedValues.GetInt(StoredKeys.air_strike_count, DefaultAirStrikes);
        medic_pack_count = SavedValues.GetInt(StoredKeys.medic_pack_count, DefaultMedicPacks);
        shield_count = SavedValues.GetInt(StoredKeys.shield_count, DefaultShields);
        rocket_count = SavedValues.GetInt(StoredKeys.rocket_count, DefaultRockets);
        if (gui_script is not null && gui_script) set_gui_values();
    }

    /// <summary>Shows the four counts on the HUD.</summary>
    public void set_gui_values()
    {
        if (gui_script is null || !gui_script) return;
        gui_script.set_items_gui_values(air_strike_count, medic_pack_count, shield_count, rocket_count);
    }

    /// <summary>Sends the jet over the player's position, if an air strike is left.</summary>
    public void bombard_enemies()
    {
        if (air_strike_count <= 0) return;
        if (jet is null)
        {
            Debug.LogError("store_item_controller: no jet template; the air strike is kept");
            return;
        }
        Vector3 p;
        var target = GameObject.FindWithTag("Player");
        if (target is not null) p = target.transform.position;
        else
        {
            var cam = Camera.main;
            p = cam is not null && cam ? cam.transform.position : Vector3.zero;
        }
        var copy = Instantiate(jet, p + new Vector3(-10f, -2f, 0f), Quaternion.identity);
        copy.transform.LookAt(p);
        consume_air_strike();
    }

    public void consume_air_strike()
    {
        if (air_strike_count > 0)
        {
            air_strike_count -= 1;
            PlayerPrefs.SetInt(StoredKeys.air_strike_count, air_strike_count);
        }
        set_gui_values();
    }

    /// <summary>Heals the player with one kit, if the player is there and a kit is left.</summary>
    public void use_medic_kit()
    {
        if (!PlayerKnown("the medic kit is kept") || medic_pack_count <= 0) return;
        player!.SendMessage("use_medic_kit");
        medic_pack_count -= 1;
        PlayerPrefs.SetInt(StoredKeys.medic_pack_count, medic_pack_count);
        set_gui_values();
    }

    /// <summary>One rocket was fired.</summary>
    public void consume_rocket()
    {
        if (!PlayerKnown("the rocket is kept") || rocket_count <= 0) return;
        rocket_count -= 1;
        PlayerPrefs.SetInt(StoredKeys.rocket_count, rocket_count);
        set_gui_values();
    }

    private bool PlayerKnown(string consequence)
    {
        if (player is null || !player) player = GameObject.FindWithTag("Player");
        if (player is not null) return true;
        Debug.Log("store_item_controller: no object tagged \"Player\"; " + consequence);
        return false;
    }
}
