using System.Collections;
using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// What the soldiers' burst attackers (<see cref="enemy_attacking_1"/>, <see cref="enemy_attacking_tower"/>)
/// share: bursts of shooting-state visits at the player, a crouch between bursts, and the shots
/// themselves. A burst draws <see cref="max_shooting_allowed"/> from 5 to 7 and lasts that many + 1
/// visits of "shooting_state", followed by one "crouch_state". In each begun shooting state the soldier
/// has a window of <see cref="max_shooting_allowed"/> + 2 frames; during it a delayed true_bool arms a
/// shot whenever the animator's "attack" bool is on, and an armed shot is fired in the next frame.
/// Ordinary shots go to the main camera plus whole-number offsets in x and y from
/// −<see cref="max_shooting_allowed"/> to <see cref="max_shooting_allowed"/> − 1; every fifth shot of the
/// soldier goes to the player's own position. Nothing runs while the golden-bullet kill camera runs or
/// after the mission has ended.
/// <para>
/// Animator (layer 0): bools "running", "hide", "attack", "shoot", "being_hit"; float "rand_running";
/// states named "shooting_state", "crouch_state" and "hit_state" (the names in <see cref="states"/>).
/// The controller must leave "shooting_state" for each visit to count (a state that loops for ever stops
/// the burst), must leave "crouch_state" for the next burst, and the shots fire only while "attack" is on.
/// The animator's playback speed is set to 0.7 at the first shot and stays so. The muzzle flash shows
/// from each shot for the variant's flash time.
/// </para>
/// </summary>
public abstract class enemy_attacking_burst : Behaviour
{
    /// <summary>Running speed to the attack position, units per second.</summary>
    public float speed = 5f;
    public Animator? anim_controller;
    /// <summary>The enemy bullet (carries <see cref="enemy_bullet_mover"/>).</summary>
    public Template? bullet;
    /// <summary>Where bullets are created.</summary>
    public Transform? bullet_fire_pos;
    /// <summary>The muzzle-flash object, shown briefly at each shot.</summary>
    public GameObject? muzzle;
    /// <summary>The main camera: centre of the random aim.</summary>
    public Transform? cam_transform;
    /// <summary>The player: faced when shooting, and the exact aim of every fifth shot.</summary>
    public Transform? player_transform;
    public int my_spawn_id_is = -1;
    /// <summary>The attack position.</summary>
    public Transform? target_transform;
    /// <summary>Running to the attack position (cleared from outside by the golden-bullet freeze).</summary>
    public bool is_running;
    /// <summary>The animator states waited for: shooting, crouching, reacting to a hit.</summary>
    public string[] states = { "shooting_state", "crouch_state", "hit_state" };
    public string current_state_name = "";
    public bool waiting_end_state;
    public bool wait_for_anim_start;
    /// <summary>Drawn at each burst: bounds the aim offset and the burst length.</summary>
    public int max_shooting_allowed = 5;
    /// <summary>Shooting-state visits in this burst.</summary>
    public int shoot_counter;
    /// <summary>Frames counted while the awaited state has begun.</summary>
    public int temp;
    /// <summary>The current aim point.</summary>
    public Vector3 temp_pos;
    /// <summary>No aim chosen yet.</summary>
    public bool pos_bool = true;
    /// <summary>A shot is armed.</summary>
    public bool wait;
    /// <summary>Shots fired by this soldier.</summary>
    public int bullet_count;
    /// <summary>Frame counter of the arrival check.</summary>
    public int counter;

    private WaitForSeconds? _flash;
    private Coroutine? _flashing;
    private bool _warnedShot, _warnedStates, _warnedAim;

    /// <summary>How long the muzzle flash shows, seconds of game time.</summary>
    protected abstract float muzzle_flash_time { get; }

    /// <summary>Finds the player and the main camera; false (logged) when there is no player.</summary>
    protected void find_player_and_camera()
    {
        var player = GameObject.FindWithTag("Player");
        player_transform = player ? player!.transform : null;
        if (player_transform is null) Debug.LogError($"{GetType().Name} on '{name}': no object tagged \"Player\"; the soldier cannot aim");
        var cam = Camera.main;
        cam_transform = cam ? cam!.transform : null;
        if (anim_controller is null) Debug.LogError($"{GetType().Name} on '{name}': no animator (anim_controller); the soldier cannot shoot");
        if (states.Length < 3 && !_warnedStates)
        {
            _warnedStates = true;
            Debug.LogError($"{GetType().Name} on '{name}': states needs the names of the shooting, crouch and hit states; the bursts cannot run");
        }
    }

    /// <summary>A new burst from where the soldier stands.</summary>
    public void start_attack()
    {
        is_running = false;
        max_shooting_allowed = Random.Range(5, 8);
        set_bool("hide", true);
        set_bool("attack", true);
        set_bool("shoot", true);
        wait_for_state(state(0));
        if (player_transform is not null) SoldierMotion.Face(transform, player_transform.position);
    }

    protected override void Update()
    {
        if (golden_effect_controller.is_golden_bullet || game_data.is_game_end) return;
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
        if (temp > max_shooting_allowed)
        {
            choose_aim();
            wait_for_anim_start = false;
            temp = 0;
        }
        else temp++;
        if (pos_bool)
        {
            choose_aim();
            pos_bool = false;
        }
        if (wait) fire();
        Invoke(nameof(true_bool), 0.005f);
    }

    /// <summary>Delayed-call target: arms a shot while the animator's "attack" bool is on.</summary>
    public void true_bool()
    {
        if (anim_controller is not null && anim_controller.GetBool("attack")) wait = true;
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
                wait = false;
                set_bool("attack", false);
                wait_for_state(state(1));
            }
            else wait_for_state(state(0));
        }
        else if (current_state_name == state(1))
        {
            start_attack();
        }
        else if (current_state_name == state(2))
        {
            is_running = true;
            set_bool("being_hit", false);
        }
    }

    /// <summary>Timed routine: the muzzle flash.</summary>
    public IEnumerator flash_the_muzzel()
    {
        if (!muzzle) yield break;
        muzzle!.SetActive(true);
        yield return _flash ??= new WaitForSeconds(muzzle_flash_time);
        if (muzzle) muzzle.SetActive(false);
    }

    private void fire()
    {
        wait = false;
        if (player_transform is not null) SoldierMotion.Face(transform, player_transform.position);
        if (bullet is null || bullet_fire_pos is null || !bullet_fire_pos)
        {
            if (!_warnedShot)
            {
                _warnedShot = true;
                Debug.LogError($"{GetType().Name} on '{name}': no bullet template or bullet_fire_pos; the soldier cannot shoot");
            }
            return;
        }
        if (anim_controller is not null) anim_controller.speed = 0.7f;
        var shot = Instantiate(bullet, bullet_fire_pos.position, Quaternion.identity);
        // a new shot restarts the flash, so the last shot's routine does not put it out early
        if (_flashing is not null) StopCoroutine(_flashing);
        _flashing = StartCoroutine(flash_the_muzzel());
        var mover = shot.GetComponent<enemy_bullet_mover>();
        if (mover is null)
        {
            if (!_warnedShot)
            {
                _warnedShot = true;
                Debug.LogError($"{GetType().Name} on '{name}': the bullet template has no enemy_bullet_mover; its shots go nowhere");
            }
        }
        else mover.target = temp_pos;
        var sound = GameObject.FindWithTag("interactive_sound");
        if (sound) sound!.SendMessage("play_fire_sound");
        bullet_count++;
        if (bullet_count % 5 == 0 && mover is not null && player_transform is not null) mover.target = player_transform.position;
    }

    /// <summary>The camera plus whole-number offsets from −max to max − 1 in x and y.</summary>
    private void choose_aim()
    {
        int m = max_shooting_allowed;
        temp_pos = aim_centre() + new Vector3(Random.Range(-m, m), Random.Range(-m, m), 0f);
    }

    private Vector3 aim_centre()
    {
        if (cam_transform is not null && cam_transform) return cam_transform.position;
        if (!_warnedAim)
        {
            _warnedAim = true;
            Debug.LogError($"{GetType().Name} on '{name}': no main camera; the soldier aims around the player instead");
        }
        return player_transform is not null ? player_transform.position : transform.position;
    }

    protected void wait_for_state(string stateName)
    {
        current_state_name = stateName;
        waiting_end_state = true;
        wait_for_anim_start = true;
    }

    protected string state(int i) => i < states.Length ? states[i] : "";

    protected bool current_is(string stateName) => SoldierMotion.IsIn(anim_controller, stateName);
    protected void set_bool(string parameter, bool value) => SoldierMotion.SetBool(anim_controller, parameter, value);
    protected void set_float(string parameter, float value) => SoldierMotion.SetFloat(anim_controller, parameter, value);
}
