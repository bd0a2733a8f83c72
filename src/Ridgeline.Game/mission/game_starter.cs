/*
 * Prepares a mission while the start panel is up and releases play on its button. Awake settles
 * the mission number, writes it back to GameManager and spawns the environment and first enemies
 * as its array_start_pos lists them; OnEnable stops the clock; Start hides the start objects and
 * asks for the load banner. start_the_game then ends that waiting state and disables the
 * component. Ads go through the object tagged ads_obj, looked up once in Awake; without it the ad
 * methods do nothing.
 */
using System.Collections.Generic;
using System.Globalization;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>Where a level's environment is placed.</summary>
public struct Placement
{
    public Vector3 position;
    public Quaternion rotation;
    public Placement(Vector3 position, Quaternion rotation) { this.position = position; this.rotation = rotation; }
}

/// <summary>
/// Opens a mission: fixes the mission number, places the level's environment and its first enemies,
/// freezes the clock behind the start panel and releases play on the start button.
/// </summary>
public class game_starter : Behaviour
{
    public bool play_it_is;
    public List<Template> enemy_obj_templates = new();
    /// <summary>Environment per mission number; index 0 is never a real mission.</summary>
    public List<Template?> env_array = new();
    /// <summary>
    /// Parallel to env_array by mission number; it may be shorter, in which case the environment
    /// goes to the world origin unrotated.
    /// </summary>
    public List<Placement> env_array_pos = new();
    public Text? level_show_text;
    public GameObject? start_panel;
    public GameObject? tutorial_panel;
    public List<GameObject?> start_objs = new();
    public GameObject? player;

    private GameObject? ads_obj;
    private InGameGUI? gui_script;
    private int level_no;
    private bool is_game_started;
    /// <summary>
    /// Stays set when the component is disabled, so only the first OnEnable stops the clock and a
    /// later one does not freeze a running mission.
    /// </summary>
    private bool once_called;

    protected override void Awake()
    {
        ads_obj = GameObject.FindWithTag("ads_obj");
        // Leaves before anything is spawned or GameManager.level_no is touched; ads_obj is already
        // looked up, so the ad methods still work.
        if (play_it_is) return;

        level_no = GameManager.level_no;
        if (level_no == 0) level_no = 1;
        // Index 0 is unused, so a list of 4 entries covers missions 1 to 3, and number 4 falls
        // back to 1.
        if (level_no >= env_array.Count)
        {
            Debug.Log("level number is greater than what we have made");
            level_no = 1;
        }
        GameManager.level_no = level_no;

        // The bounds are tested again because mission 1 is itself missing when env_array has fewer
        // than two entries, and a negative number passes the tests above.
        var env_template = level_no >= 0 && level_no < env_array.Count ? env_array[level_no] : null;
        if (env_template is null) return;
        var at = level_no < env_array_pos.Count ? env_array_pos[level_no] : new Placement(Vector3.zero, Quaternion.identity);
        var env = Instantiate(env_template, at.position, at.rotation);
        var start = env.GetComponent<array_start_pos>();
        if (start is null)
        {
            Debug.LogError($"environment {env.name} has no array_start_pos");
            return;
        }

        if (player is not null)
        {
            var route = player.GetComponent<bird_movement_1>();
            var hover = player.GetComponent<heli_static_movement>();
            if (route is not null) route.enabled = !start.is_static;
            if (hover is not null) hover.enabled = start.is_static;
        }

        var spawns = start.array_enemy_pos;
        if (spawns.Count == 0)
        {
            if (start.level_elements.Count > 0) Debug.LogError($"environment {env.name} lists first enemies but has no spawn points; none are created");
            return;
        }
        // Enemies take consecutive spawn points from a random first one, wrapping round: with 3
        // points and p = 2 the order is 2, 0, 1, and a fourth enemy shares point 2. An invalid
        // template number uses up no point.
        int p = Random.Range(0, spawns.Count);
        foreach (int e in start.level_elements)
        {
            if (e < 0 || e >= enemy_obj_templates.Count)
            {
                Debug.Log("see your input regarding generation of the enemies");
                continue;
            }
            var enemy = Instantiate(enemy_obj_templates[e], spawns[p], Quaternion.identity);
            // Only template 0 is told the index of its point, so this must come before p advances.
            if (e == 0) enemy.SendMessage("my_spawn_id", p);
            p = (p + 1) % spawns.Count;
        }
    }

    protected override void OnEnable()
    {
        gui_script = GameObject.FindWithTag("ingamegui")?.GetComponent<InGameGUI>();
        if (gui_script is not null) gui_script.Mode = -1;
        if (!once_called)
        {
            once_called = true;
            Time.timeScale = 0f;
        }
    }

    protected override void Start()
    {
        if (gui_script is not null) gui_script.Mode = -1;
        GameManager.soldier_killed = 0;
        foreach (var o in start_objs) o?.SetActive(false);
        if (level_show_text is not null) level_show_text.text = GameManager.level_no.ToString(CultureInfo.InvariantCulture);
        Show_Banner(BANNERTYPE.LevelLoadBanner);
        if (GameManager.level_no != 1) show_ad_with_date_checker(INTERSTITIALTYPE.LevelStartInterstitial);
    }

    /// <summary>The start panel's button: releases play, once.</summary>
    public void start_the_game()
    {
        if (is_game_started) return;
        is_game_started = true;

        Time.timeScale = 1f;
        Hide_Banner();
        if (gui_script is not null) gui_script.Mode = 0;

        var tut = GameObject.FindWithTag("tut_manager");
        if (tut is not null) tut.SendMessage("custom_start");
        else Debug.Log("tut_manager not found");

        var voice = GameObject.FindWithTag("interactive_sound");
        // Range excludes its upper bound, so the draw is 0 or 1: the voice plays about half the
        // time, and every time on mission 1.
        if (voice is not null && (Random.Range(0, 2) == 0 || GameManager.level_no == 1))
            voice.SendMessage("play_kill_them_all");

        foreach (var o in start_objs) o?.SetActive(true);
        start_panel?.SetActive(false);
        if (PlayerPrefs.GetInt(StoredKeys.tut) != 3) tutorial_panel?.SetActive(true);

        enabled = false;
        Camera.main?.SendMessage("play_click_sound");
    }

    public void Show_Banner(BANNERTYPE type) => Ads()?.ShowBanner(type);
    public void Hide_Banner() => Ads()?.HideBanner();
    public void show_ad_with_date_checker(INTERSTITIALTYPE type) => Ads()?.ShowInterstitial(type, true);
    public void show_ad_without_date_checker(INTERSTITIALTYPE type) => Ads()?.ShowInterstitial(type, false);

    private IAdManager? Ads() => ads_obj is null ? null : ads_obj.GetComponent<IAdManager>();
}
