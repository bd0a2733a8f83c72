using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A route walker. It walks the route of its spawn index (the "dest_wand" route table) point after point
/// in straight lines, idles at each point with one of three idle animations, and starts over after the
/// last point. At the alarm or at its first hit it plays a reaction and hands the soldier over to its
/// <see cref="enemy_attacking_1"/>, disabling itself for good. It holds still while the golden-bullet kill
/// camera runs, and walks on afterwards when the freeze set <see cref="golden_bullet_start"/>.
/// <para>
/// Animator (layer 0): floats "mover_speed" (0.2 walking, 0.1 idling; below 0.11 counts as standing —
/// the controller's default should be below 0.11), "rand_idle" (0, 1 or 2), "rand_reaction" (0 or 1);
/// bools "being_hit", "being_react", "running". States named "idle_state", "hit_state",
/// "first_reaction_state" and "hit_state_2" (the names in <see cref="states"/>): each is waited for to
/// begin and then to end, so the controller must enter it on the parameters above and leave it on its
/// own (idle on "mover_speed" 0.2, the others at their exit time).
/// </para>
/// </summary>
public partial class enemy_movement2 : Behaviour
{
    /// <summary>Walking speed, units per second.</summary>
    public float speed = 15f;
    public Animator? anim_controller;
    /// <summary>The route table on "dest_wand".</summary>
    public array_class_of_trans? wandering_class_trans;
    /// <summary>Spawn index: selects the route.</summary>
    public int my_spawn_id_is = -1;
    /// <summary>Route cursor.</summary>
    public int switcher = -1;
    /// <summary>The current route point.</summary>
    public Transform? target_transform;
    /// <summary>Walking.</summary>
    public bool is_normal_moving;
    /// <summary>The animator states waited for: idle, hit while walking, the one-time reaction, hit while idling.</summary>
    public string[] states = { "idle_state", "hit_state", "first_reaction_state", "hit_state_2" };
    public string current_state_name = "";
    public bool waiting_end_state;
    public bool wait_for_anim_start;
    /// <summary>A hit has been received.</summary>
    public bool is_hitted;
    /// <summary>The one-time reaction has been started.</summary>
    public bool is_chukanna;
    /// <summary>Walk on at the next frame (set when the golden-bullet freeze stopped the walk).</summary>
    public bool golden_bullet_start;
    /// <summary>Frame counter of the arrival check.</summary>
    public int counter;

    private bool _warnedRoute;

    protected override void Start()
    {
        var table = GameObject.FindWithTag("dest_wand");
        wandering_class_trans = table ? table!.GetComponent<array_class_of_trans>() : null;
        if (wandering_class_trans is null) Debug.LogError($"enemy_movement2 on '{name}': no array_class_of_trans on the object tagged \"dest_wand\"; the soldier stays where it is");
        if (anim_controller is null) Debug.LogError($"enemy_movement2 on '{name}': no animator (anim_controller); the soldier cannot react");
        // soldiers created together do not set off in step
        Invoke(nameof(request_for_next_pos), Random.Range(0.01f, 0.3f));
    }

    /// <summary>The index of the start position this soldier was created at.</summary>
    public void my_spawn_id(int id) => my_spawn_id_is = id;

    /// <summary>The next point of this soldier's route, starting over after the last.</summary>
    public void request_for_next_pos()
    {
        var route = my_route();
        if (route is null) return;
        switcher++;
        if (switcher >= route.Length) switcher = 0;
        next_pos_is(route[switcher], switcher);
    }

    /// <summary>Walk to this point (the index is not used).</summary>
    public void next_pos_is(Transform? pos, int index)
    {
        target_transform = pos;
        set_float("mover_speed", 0.2f);
        is_normal_moving = true;
    }

    public void start_movement() => is_normal_moving = true;

    public void move_to_next_pos()
    {
        is_normal_moving = true;
        set_float("mover_speed", 0.2f);
    }

    public void stop_movement()
    {
        is_normal_moving = false;
        golden_bullet_start = true;
    }

    protected override void Update()
    {
        if (golden_effect_controller.is_golden_bullet) return;
        if (golden_bullet_start)
        {
            golden_bullet_start = false;
            is_normal_moving = true;
        }
        if (is_normal_moving && target_transform is not null && target_transform)
        {
            var goal = target_transform.position;
            SoldierMotion.StepToward(transform, goal, speed);
            if (++counter >= 5)
            {
                counter = 0;
                if (Vector3.Distance(transform.position, goal) < 0.2f)
                {
                    is_normal_moving = false;
                    play_idle_anim();
                }
            }
        }
        if (!waiting_end_state) return;
        if (wait_for_anim_start)
        {
            if (current_is(current_state_name)) wait_for_anim_start = false;
            return;
        }
        check_end_state();
    }

    /// <summary>One of the three idles at a route point.</summary>
    public void play_idle_anim()
    {
        set_float("rand_idle", Random.Range(0, 3));
        set_float("mover_speed", 0.1f);
        wait_for_state(state(0));
    }

    /// <summary>Acts on the awaited state once the animator has left it.</summary>
    public void check_end_state()
    {
        if (current_is(current_state_name)) return;
        waiting_end_state = false;
        if (current_state_name == state(0))
        {
            set_float("mover_speed", 0.2f);
            request_for_next_pos();
        }
        else if (current_state_name == state(1))
        {
            set_bool("being_hit", false);
            if (is_chukanna) return;
            start_reaction();
        }
        else if (current_state_name == state(2))
        {
            set_bool("being_react", false);
            hand_over();
        }
        else if (current_state_name == state(3))
        {
            set_float("mover_speed", 0.2f);
            set_bool("being_hit", false);
            hand_over();
        }
    }

    /// <summary>A hit that did not kill.</summary>
    public void hit_play_2()
    {
        is_hitted = true;
        if (is_normal_moving)
        {
            is_normal_moving = false;
            set_bool("being_hit", true);
            wait_for_state(state(1));
        }
        else if (get_float("mover_speed") < 0.11f)
        {
            set_bool("being_hit", true);
            wait_for_state(state(3));
        }
    }

    /// <summary>The alarm.</summary>
    public void start_action()
    {
        if (is_hitted) return;   // the hit reaction hands over on its own
        if (is_normal_moving)
        {
            is_normal_moving = false;
            if (is_chukanna) return;
            start_reaction();
        }
        else if (get_float("mover_speed") < 0.11f)
        {
            // idling, or not started yet (alarmed by the spawner right after it was created)
            set_float("mover_speed", 0.2f);
            set_bool("running", true);
            set_bool("being_hit", false);
            hand_over();
        }
    }

    /// <summary>The one-time reaction: "rand_reaction" is 1 one time in three.</summary>
    private void start_reaction()
    {
        is_chukanna = true;
        set_bool("being_react", true);
        set_float("rand_reaction", Random.Range(0, 3) == 1 ? 1f : 0f);
        wait_for_state(state(2));
    }

    private void hand_over()
    {
        enabled = false;
        var attack = GetComponent<enemy_attacking_1>();
        if (attack is null) return;
        attack.my_spawn_id_is = my_spawn_id_is;
        attack.enabled = true;
    }

    private Transform?[]? my_route()
    {
        var table = wandering_class_trans;
        if (table is null || !table) return null;
        var routes = table.class_of_trans_array;
        var route = my_spawn_id_is >= 0 && my_spawn_id_is < routes.Length ? routes[my_spawn_id_is] : null;
        if (route is null || !route || route.trasn.Length == 0)
        {
            if (!_warnedRoute)
            {
                _warnedRoute = true;
                Debug.LogError($"enemy_movement2 on '{name}': no route for spawn index {my_spawn_id_is} on \"dest_wand\"; the soldier stays where it is");
            }
            return null;
        }
        return route.trasn;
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

    private float get_float(string parameter) => anim_controller is not null ? anim_controller.GetFloat(parameter) : 0f;
}
