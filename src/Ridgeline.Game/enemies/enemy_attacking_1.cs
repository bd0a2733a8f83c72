using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The attack of a route-walking soldier, enabled by <see cref="enemy_movement2"/> at hand-over (or by a
/// vehicle that unloads the soldiers it carries). It runs in a straight line to the attack position of
/// its spawn index — the first entry of that index's route in the <see cref="dest_positions"/> on
/// "dest_pos" — and from there shoots bursts at the player (<see cref="enemy_attacking_burst"/>) with a
/// muzzle flash of 0.01 s. A hit while running plays "hit_state" and the run goes on after it; a hit
/// while standing only flips "being_hit" for 0.2 s. A soldier without a spawn index (one unloaded from a
/// vehicle) attacks from where it stands. Disabled in the template until the hand-over, so that it sets
/// up only then.
/// <para>
/// Animator (layer 0): bools "running", "hide", "attack", "shoot", "being_hit"; float "rand_running"
/// (set to 0); states "shooting_state", "crouch_state", "hit_state". "hit_state" is entered on
/// "being_hit" while running and must end on its own.
/// </para>
/// </summary>
public partial class enemy_attacking_1 : enemy_attacking_burst
{
    /// <summary>The attack-route table on "dest_pos".</summary>
    public dest_positions? attacking_pos_class;

    protected override float muzzle_flash_time => 0.01f;

    protected override void Awake()
    {
        var table = GameObject.FindWithTag("dest_pos");
        attacking_pos_class = table ? table!.GetComponent<dest_positions>() : null;
    }

    protected override void Start()
    {
        if (my_spawn_id_is == -1)
        {
            // no start position: an unloaded soldier fights where it was put down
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

    /// <summary>The index of the start position this soldier was created at.</summary>
    public void my_spawn_id(int id) => my_spawn_id_is = id;

    /// <summary>A hit that did not kill.</summary>
    public void play_hit_2()
    {
        if (!is_running)
        {
            set_bool("being_hit", true);
            Invoke(nameof(make_hit_false), 0.2f);
            return;
        }
        is_running = false;
        set_bool("being_hit", true);
        wait_for_state(state(2));
    }

    /// <summary>Delayed-call target: the hit flinch is over.</summary>
    public void make_hit_false() => set_bool("being_hit", false);

    private Transform? attack_position()
    {
        var table = attacking_pos_class;
        if (table is null || !table)
        {
            Debug.LogError($"enemy_attacking_1 on '{name}': no dest_positions on the object tagged \"dest_pos\"; the soldier stands without firing");
            return null;
        }
        var routes = table.array_class_of_trans;
        var route = my_spawn_id_is >= 0 && my_spawn_id_is < routes.Length ? routes[my_spawn_id_is] : null;
        var first = route is not null && route && route.trasn.Length > 0 ? route.trasn[0] : null;
        if (first is null || !first)
        {
            Debug.LogError($"enemy_attacking_1 on '{name}': no attack position for spawn index {my_spawn_id_is} on \"dest_pos\"; the soldier stands without firing");
            return null;
        }
        return first;
    }
}
