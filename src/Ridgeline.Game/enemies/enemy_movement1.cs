using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A soldier on a navigation agent. Before the alarm it wanders between wander positions allocated
/// from the <see cref="position_distributor"/> on "dest_wand", and at each plays a look-around —
/// looking here and there and idle looking by turns. The first alarm allocates a firing position from
/// the <see cref="dest_positions"/> on "dest_pos"; the soldier runs there and, as its
/// <see cref="target_properties"/> say, crouches behind a blocker and pops up to fire, or steps out from
/// a pillar to fire. After fifteen firing poses at a blocker (fifteen counted frames at a pillar) it
/// asks for another firing position. Its firing is animation only: it fires no bullets. Arrival checks
/// run on every fifth frame. At death it drops its agent and stops for good.
/// <para>
/// Animator (layer 0), all parameters bools: "scared_run" (running at the alarm), "after_fire_simple_run"
/// (running on to the next firing position), "look_here_there", "idle_look" (the two look-arounds),
/// "crouch" (at a blocker), "one_frame" (in a firing pose), "idle_pillar" (reached a pillar),
/// "after_pillar_run" (stepping out from it), "start_fire_for_pillar" (firing there). State tags:
/// "hit_tag" (reacting to a hit), "look_here_there_tag" and "idle_look_tag" (the look-arounds: they must
/// end on their own once their bool is off), "firing_stand_tag" (a firing pose, entered on "crouch" at a
/// blocker and on "start_fire_for_pillar" at a pillar; it must end on its own for the pose to count, and
/// be entered again while "crouch" is on), "idle_for_pillar" (standing at a pillar on "idle_pillar").
/// </para>
/// </summary>
public partial class enemy_movement1 : Behaviour
{
    /// <summary>Speed of the run from one firing position to the next.</summary>
    public const float RunOnSpeed = 4f;

    public Animator? anim;
    public NavMeshAgent? navmesh;
    /// <summary>Read for is_dead every frame.</summary>
    public enemy_damage? en_dam;
    /// <summary>The wander pool on "dest_wand".</summary>
    public position_distributor? pos_dest;
    /// <summary>The firing pool on "dest_pos".</summary>
    public dest_positions? dest_positions_script;
    /// <summary>The player, faced when firing.</summary>
    public Transform? player_look_pos;
    /// <summary>The current wander position and its coordinates.</summary>
    public Transform? target_transform;
    public Vector3 target_point_wand;
    /// <summary>The current firing position and its coordinates.</summary>
    public Transform? target_transform_for_firing;
    public Vector3 target_point_firing = Vector3.zero;
    /// <summary>Indices held in the two pools (−1: none).</summary>
    public int recieve_pos_wand = -1;
    public int recieve_pos_firing = -1;
    /// <summary>Set at the alarm: no more wander moves.</summary>
    public bool stop_next_pos;
    public bool firing_mode_activated;
    /// <summary>Cleared by the first alarm, which alone allocates the first firing position.</summary>
    public bool is_firing_mode_already_on = true;
    /// <summary>The first firing pose after an alarm turns the soldier to the player.</summary>
    public bool firsttime_look_towards_player_bool = true;
    /// <summary>At a wander position, in the look-around.</summary>
    public bool seeing_around;
    /// <summary>The next look-around: 0 looking here and there, 1 idle looking.</summary>
    public int altering_look_here_there;
    /// <summary>At a blocker, in a firing pose.</summary>
    public bool crouching;
    /// <summary>Firing poses completed at the current blocker.</summary>
    public int fifteen_times;
    /// <summary>Pillar reached.</summary>
    public bool pillar_bool;
    /// <summary>Pillar firing pose begun.</summary>
    public bool pillar_check;
    /// <summary>The run to a pillar's new destination has been made (once in a soldier's life).</summary>
    public bool one_time;
    /// <summary>The pillar's marker and its new destination.</summary>
    public target_properties? target_pro_script;
    public Transform? rec_pos_pillar;
    /// <summary>Frames counted at the pillar.</summary>
    public int fifteen_times_pillar;
    /// <summary>Frame counters of the fifth-frame checks: wander arrival, firing-position arrival, pillar arrival.</summary>
    public int counter;
    public int counter_firing_mode;
    public int counter_pillar;
    public bool is_soldier_dead;

    private bool _warnedWander, _warnedFiring, _warnedMarker, _warnedPillar;

    protected override void Awake()
    {
        anim = GetComponentInChildren<Animator>();
        navmesh = GetComponent<NavMeshAgent>();
        en_dam = GetComponent<enemy_damage>();
        var wand = GameObject.FindWithTag("dest_wand");
        pos_dest = wand ? wand!.GetComponent<position_distributor>() : null;
        var player = GameObject.FindWithTag("Player");
        player_look_pos = player ? player!.transform : null;
        if (anim is null) Debug.LogError($"enemy_movement1 on '{name}': no animator among its children; the soldier cannot look around or fire");
        if (navmesh is null) Debug.LogError($"enemy_movement1 on '{name}': no NavMeshAgent; the soldier cannot move");
        if (player_look_pos is null) Debug.LogError($"enemy_movement1 on '{name}': no object tagged \"Player\"; the soldier fires facing where it stands");
        get_destination_position_script();
    }

    protected override void Start()
    {
        request_wander_position();
    }

    /// <summary>Finds the firing pool on "dest_pos", once.</summary>
    public void get_destination_position_script()
    {
        if (dest_positions_script is not null && dest_positions_script) return;
        var pool = GameObject.FindWithTag("dest_pos");
        dest_positions_script = pool ? pool!.GetComponent<dest_positions>() : null;
    }

    /// <summary>Wander-pool call-back: walk to this position, unless the soldier is in firing mode.</summary>
    public void set_next_firing_pos(Transform pos, int index)
    {
        if (firing_mode_activated) return;
        target_transform = pos;
        recieve_pos_wand = index;
        if (stop_next_pos || pos is null || !pos) return;
        if (navmesh is not null)
        {
            navmesh.SetDestination(pos.position);
            navmesh.Resume();
        }
        target_point_wand = pos.position;
    }

    /// <summary>Firing-pool call-back: run to this position shortly.</summary>
    public void set_next_firing_pos_for_firing(Transform pos, int index)
    {
        target_transform_for_firing = pos;
        recieve_pos_firing = index;
        Invoke(nameof(move_firing_positions), 0.1f);
    }

    /// <summary>Runs to the firing position held.</summary>
    public void move_firing_positions()
    {
        if (firing_mode_activated) set_bool("scared_run", true);
        set_bool("crouch", false);
        var pos = target_transform_for_firing;
        if (pos is null || !pos) return;
        if (navmesh is not null) navmesh.SetDestination(pos.position);
        crouching = false;
        if (navmesh is not null) navmesh.Resume();
        target_point_firing = pos.position;
    }

    /// <summary>The alarm.</summary>
    public void start_firing()
    {
        set_bool("after_fire_simple_run", false);
        set_bool("look_here_there", false);
        set_bool("idle_look", false);
        set_bool("scared_run", true);
        firsttime_look_towards_player_bool = true;
        firing_mode_activated = true;
        stop_next_pos = true;
        if (!current_tag("hit_tag")) set_bool("scared_run", true);
        if (!is_firing_mode_already_on) return;
        is_firing_mode_already_on = false;
        firsttime_look_towards_player_bool = true;
        request_firing_position();
    }

    /// <summary>The golden-bullet kill camera starts: stand still.</summary>
    public void golden_shot_stop_navmesh_agent()
    {
        if (navmesh is null) return;
        navmesh.ResetPath();
        navmesh.Stop();
    }

    protected override void Update()
    {
        if (is_soldier_dead) return;
        if (en_dam is not null && en_dam.is_dead)
        {
            is_soldier_dead = true;
            drop_agent();
            return;
        }

        // arrival at a wander position: look around there
        if (++counter >= 5)
        {
            counter = 0;
            if (target_transform is not null && !seeing_around && !firing_mode_activated
                && Vector3.Distance(transform.position, target_point_wand) < 1f)
            {
                halt();
                set_bool(look_bool(), true);
                if (current_tag(look_tag())) seeing_around = true;
            }
        }

        // the look-around is over: on to the next wander position, with the other look-around
        if (seeing_around && !current_tag(look_tag()))
        {
            seeing_around = false;
            set_bool(look_bool(), false);
            altering_look_here_there = altering_look_here_there == 0 ? 1 : 0;
            request_wander_position();
        }

        // arrival at a firing position
        if (++counter_firing_mode >= 5)
        {
            counter_firing_mode = 0;
            if (target_transform_for_firing is not null && !crouching && !pillar_bool
                && Vector3.Distance(transform.position, target_point_firing) < 1f)
                arrive_at_firing_position();
        }

        // step out from the pillar, once in a soldier's life
        if (pillar_bool && !one_time)
        {
            rec_pos_pillar = target_pro_script is not null ? target_pro_script.pillar_new_destination : null;
            if (navmesh is not null)
            {
                navmesh.ResetPath();
                if (rec_pos_pillar is not null && rec_pos_pillar) navmesh.SetDestination(rec_pos_pillar.position);
                else if (!_warnedPillar)
                {
                    _warnedPillar = true;
                    Debug.LogError($"enemy_movement1 on '{name}': the pillar '{target_transform_for_firing?.name}' has no pillar_new_destination; the soldier stays at the pillar");
                }
                navmesh.Resume();
            }
            set_bool("idle_pillar", false);
            set_bool("after_pillar_run", true);
            one_time = true;
        }

        // at the pillar's new destination: fire from there
        if (pillar_bool && ++counter_pillar >= 5)
        {
            counter_pillar = 0;
            if (rec_pos_pillar is not null && rec_pos_pillar && Vector3.Distance(transform.position, rec_pos_pillar.position) < 2f)
            {
                face_player();
                halt();
                set_bool("after_pillar_run", false);
                set_bool("start_fire_for_pillar", true);
                set_bool("one_frame", true);
                if (current_tag("firing_stand_tag")) pillar_check = true;
            }
        }

        if (pillar_bool && pillar_check && !current_tag("firing_stand_tag"))
        {
            Debug.Log("print for fire, for pillar");
            if (firsttime_look_towards_player_bool)
            {
                face_player();
                firsttime_look_towards_player_bool = false;
            }
            fifteen_times_pillar++;
            set_bool("crouch", false);
        }
        if (fifteen_times_pillar >= 15)
        {
            set_bool("one_frame", false);
            fifteen_times_pillar = 0;
            set_bool("start_fire_for_pillar", false);
            set_bool("after_fire_simple_run", true);
            if (navmesh is not null) navmesh.speed = RunOnSpeed;
            pillar_bool = false;
            request_firing_position();
        }

        // a firing pose behind the blocker is over
        if (crouching && !current_tag("firing_stand_tag"))
        {
            if (firsttime_look_towards_player_bool)
            {
                face_player();
                firsttime_look_towards_player_bool = false;
            }
            Debug.Log("print for fire, for blocker");
            crouching = false;
            fifteen_times++;
            set_bool("crouch", false);
        }
        if (fifteen_times >= 15)
        {
            set_bool("one_frame", false);
            fifteen_times = 0;
            set_bool("start_fire_for_pillar", false);
            set_bool("after_fire_simple_run", true);
            if (navmesh is not null) navmesh.speed = RunOnSpeed;
            crouching = false;
            request_firing_position();
        }
    }

    private void arrive_at_firing_position()
    {
        halt();
        set_bool("after_fire_simple_run", false);
        set_bool("scared_run", false);
        var marker = target_transform_for_firing!.GetComponent<target_properties>();
        if (marker is null && !_warnedMarker)
        {
            _warnedMarker = true;
            Debug.LogError($"enemy_movement1 on '{name}': the firing position '{target_transform_for_firing.name}' has no target_properties; the soldier just stands there");
        }
        if (marker is not null && marker.is_blocker)
        {
            set_bool("crouch", true);
            set_bool("one_frame", true);
            set_bool("after_fire_simple_run", false);
        }
        if (marker is not null && marker.is_pillar)
        {
            target_pro_script = marker;
            set_bool("crouch", false);
            set_bool("idle_pillar", true);
            halt();
            if (current_tag("idle_for_pillar")) pillar_bool = true;
        }
        if (current_tag("firing_stand_tag")) crouching = true;
    }

    private void request_wander_position()
    {
        if (pos_dest is null || !pos_dest)
        {
            if (!_warnedWander)
            {
                _warnedWander = true;
                Debug.LogError($"enemy_movement1 on '{name}': no position_distributor on the object tagged \"dest_wand\"; the soldier does not wander");
            }
            return;
        }
        pos_dest.get_random_position(this, recieve_pos_wand);
    }

    private void request_firing_position()
    {
        get_destination_position_script();
        if (dest_positions_script is null)
        {
            if (!_warnedFiring)
            {
                _warnedFiring = true;
                Debug.LogError($"enemy_movement1 on '{name}': no dest_positions on the object tagged \"dest_pos\"; the soldier has no firing position");
            }
            return;
        }
        dest_positions_script.get_random_position_for_firing(this, recieve_pos_firing);
    }

    /// <summary>Death: the agent stops, goes, and this behaviour with it.</summary>
    private void drop_agent()
    {
        if (navmesh is not null && navmesh)
        {
            if (navmesh.hasPath)
            {
                navmesh.Stop();
                navmesh.ResetPath();
            }
            navmesh.enabled = false;
            Destroy(navmesh);
        }
        enabled = false;
    }

    private void halt()
    {
        if (navmesh is null) return;
        navmesh.ResetPath();
        navmesh.Stop();
    }

    private void face_player()
    {
        if (player_look_pos is not null && player_look_pos) SoldierMotion.Face(transform, player_look_pos.position);
    }

    private string look_bool() => altering_look_here_there == 0 ? "look_here_there" : "idle_look";
    private string look_tag() => altering_look_here_there == 0 ? "look_here_there_tag" : "idle_look_tag";

    private bool current_tag(string tag) => anim is not null && anim.GetCurrentAnimatorStateInfo(0).IsTag(tag);

    private void set_bool(string parameter, bool value) => SoldierMotion.SetBool(anim, parameter, value);
}
