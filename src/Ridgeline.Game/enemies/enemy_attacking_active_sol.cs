using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The attack of a soldier that the scene activates later in the mission. When it becomes active it
/// leaves its parent object and runs in a straight line to the attack position of its designer-set
/// spawn index — the first entry of that index's route in the <see cref="dest_positions"/> on
/// "dest_pos_active" — then shoots bursts at the player: <see cref="max_shooting_allowed"/> is drawn
/// from 5 to 14, and the soldier fires exactly one shot each time "shooting_state" begins. A burst is
/// <see cref="max_shooting_allowed"/> + 1 shooting states and one "crouch_state". Ordinary shots go to
/// the main camera plus (a whole number from −2 to 1, a real number from −1.5 to 0.5, 0); every fifth
/// shot to the player's position. It has no muzzle flash and no hit reaction, is not stopped at death
/// or at the end of the mission, and holds still only while the golden-bullet kill camera runs. The
/// alarm (start_action) leaves it alone: it is on its way to fight already.
/// <para>
/// Animator (layer 0): bools "running", "hide", "attack", "shoot"; float "rand_running" (set to 0);
/// states "shooting_state" and "crouch_state" (the names in <see cref="states"/>); the controller must
/// leave "shooting_state" for each visit to count.
/// </para>
/// </summary>
public partial class enemy_attacking_active_sol : Behaviour
{
    /// <summary>Running speed to the attack position, units per second.</summary>
    public float speed = 5f;
    public Animator? anim_controller;
    /// <summary>The enemy bullet (carries <see cref="enemy_bullet_mover"/>).</summary>
    public Template? bullet;
    /// <summary>Where bullets are created.</summary>
    public Transform? bullet_fire_pos;
    /// <summary>The main camera: centre of the random aim.</summary>
    public Transform? cam_transform;
    /// <summary>The player: faced when shooting, and the exact aim of every fifth shot.</summary>
    public Transform? player_transform;
    /// <summary>The attack-route table on "dest_pos_active".</summary>
    public dest_positions? attacking_pos_class;
    /// <summary>Spawn index, set in the template: selects the attack position.</summary>
    public int my_spawn_id_is = -1;
    /// <summary>The attack position.</summary>
    public Transform? target_transform;
    public bool is_running;
    /// <summary>The animator states waited for: shooting, crouching, reacting to a hit.</summary>
    public string[] states = { "shooting_state", "crouch_state", "hit_state" };
    public string current_state_name = "";
    public bool waiting_end_state;
    public bool wait_for_anim_start;
    /// <summary>Drawn at each burst: the burst length.</summary>
    public int max_shooting_allowed = 5;
    /// <summary>Shooting-state visits in this burst.</summary>
    public int shoot_counter;
    /// <summary>Shots fired by this soldier.</summary>
    public int bullet_count;
    /// <summary>Frame counter of the arrival check.</summary>
    public int counter;

    private bool _warnedShot;

    protected override void Awake()
    {
        var table = GameObject.FindWithTag("dest_pos_active");
        attacking_pos_class = table ? table!.GetComponent<dest_positions>() : null;
    }

    protected override void Start()
    {
        transform.SetParent(null, true);
        if (anim_controller is null) Debug.LogError($"enemy_attacking_active_sol on '{name}': no animator (anim_controller); the soldier cannot shoot");
        if (my_spawn_id_is == -1)
        {
            Debug.LogError($"enemy_attacking_active_sol on '{name}': no spawn index set in the template; the soldier attacks from where it stands");
            find_player_and_camera();
            start_attack();
            return;
        }
        target_transform = attack_position();
        if (target_transform is not null)
        {
            is_running = true;
            set_bool("running", true);
            set_float("rand_running", 0f);
        }
        find_player_and_camera();
    }

    /// <summary>A new burst from where the soldier stands.</summary>
    public void start_attack()
    {
        is_running = false;
        max_shooting_allowed = Random.Range(5, 15);
        set_bool("hide", true);
        set_bool("attack", true);
        set_bool("shoot", true);
        wait_for_state(state(0));
        if (player_transform is not null) SoldierMotion.Face(transform, player_transform.position);
    }

    protected override void Update()
    {
        if (golden_effect_controller.is_golden_bullet) return;
        if (is_running && target_transform is not null && SoldierMotion.RunToPost(transform, target_transform.position, speed, ref counter))
        {
            is_running = false;
            start_attack();
        }
        if (!waiting_end_state) return;
        if (!wait_for_anim_start)
        {
            check_end_state();
            return;
        }
        if (!current_is(current_state_name)) return;
        wait_for_anim_start = false;
        if (current_state_name == state(0)) fire();
    }

    /// <summary>Acts on the awaited state once the animator has left it.</summary>
    public void check_end_state()
    {
        if (current_is(current_state_name)) return;
        waiting_end_state = false;
        if (current_state_name == state(0))
        {
            shoot_counter++;
            if (shoot_counter > max_shooting_allowed)
            {
                shoot_counter = 0;
                set_bool("shoot", false);
                set_bool("attack", false);
                wait_for_state(state(1));
            }
            else wait_for_state(state(0));
        }
        else if (current_state_name == state(1))
        {
            start_attack();
        }
    }

    private void fire()
    {
        if (player_transform is not null) SoldierMotion.Face(transform, player_transform.position);
        if (bullet is null || bullet_fire_pos is null || !bullet_fire_pos)
        {
            warn_shot($"enemy_attacking_active_sol on '{name}': no bullet template or bullet_fire_pos; the soldier cannot shoot");
            return;
        }
        var shot = Instantiate(bullet, bullet_fire_pos.position, Quaternion.identity);
        var mover = shot.GetComponent<enemy_bullet_mover>();
        if (mover is null) warn_shot($"enemy_attacking_active_sol on '{name}': the bullet template has no enemy_bullet_mover; its shots go nowhere");
        var centre = cam_transform is not null && cam_transform ? cam_transform.position
            : player_transform is not null ? player_transform.position : transform.position;
        if (mover is not null) mover.target = centre + new Vector3(Random.Range(-2, 2), Random.Range(-1.5f, 0.5f), 0f);
        var sound = GameObject.FindWithTag("interactive_sound");
        if (sound) sound!.SendMessage("play_fire_sound");
        bullet_count++;
        if (bullet_count % 5 == 0 && mover is not null && player_transform is not null) mover.target = player_transform.position;
    }

    private void find_player_and_camera()
    {
        var player = GameObject.FindWithTag("Player");
        player_transform = player ? player!.transform : null;
        if (player_transform is null) Debug.LogError($"enemy_attacking_active_sol on '{name}': no object tagged \"Player\"; the soldier cannot aim");
        var cam = Camera.main;
        cam_transform = cam ? cam!.transform : null;
        if (cam_transform is null) Debug.LogError($"enemy_attacking_active_sol on '{name}': no main camera; the soldier aims around the player instead");
    }

    private Transform? attack_position()
    {
        var table = attacking_pos_class;
        if (table is null || !table)
        {
            Debug.LogError($"enemy_attacking_active_sol on '{name}': no dest_positions on the object tagged \"dest_pos_active\"; the soldier stands without firing");
            return null;
        }
        var routes = table.array_class_of_trans;
        var route = my_spawn_id_is >= 0 && my_spawn_id_is < routes.Length ? routes[my_spawn_id_is] : null;
        var first = route is not null && route && route.trasn.Length > 0 ? route.trasn[0] : null;
        if (first is null || !first)
        {
            Debug.LogError($"enemy_attacking_active_sol on '{name}': no attack position for spawn index {my_spawn_id_is} on \"dest_pos_active\"; the soldier stands without firing");
            return null;
        }
        return first;
    }

    private void warn_shot(string line)
    {
        if (_warnedShot) return;
        _warnedShot = true;
        Debug.LogError(line);
    }

    private void wait_for_state(string stateName)
    {
        current_state_name = stateName;
        waiting_end_state = true;
        wait_for_anim_start = true;
    }

    private string state(int i) => i < states.Length ? states[i] : "";

    private bool current_is(string stateName) => SoldierMotion.IsIn(anim_controller, stateName);
    private void set_bool(string parameter, bool value) => SoldierMotion.SetBool(anim_controller, parameter, value);
    private void set_float(string parameter, float value) => SoldierMotion.SetFloat(anim_controller, parameter, value);
}
