using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// What every posted soldier shares: it stands where it was placed and, at the alarm (the named message
/// start_action), hands itself over to its <see cref="enemy_attacking_tower"/>. It takes no hit
/// reactions. It carries the same fields as the route walker <see cref="enemy_movement2"/>; nothing ever
/// gives it a route point, so only <see cref="my_spawn_id_is"/>, <see cref="is_hitted"/> and
/// <see cref="anim_controller"/> take part.
/// Animator (layer 0): bool "being_hit", set false at the alarm.
/// </summary>
public abstract class posted_soldier_movement : Behaviour
{
    public float speed = 15f;
    public Animator? anim_controller;
    public array_class_of_trans? wandering_class_trans;
    public int my_spawn_id_is = -1;
    public int switcher = -1;
    public Transform? target_transform;
    public bool is_normal_moving;
    public string[] states = { "idle_state", "hit_state", "first_reaction_state", "hit_state_2" };
    public string current_state_name = "";
    public bool waiting_end_state;
    public bool wait_for_anim_start;
    public bool is_hitted;
    public bool is_chukanna;
    public bool golden_bullet_start;
    public int counter;

    /// <summary>The index of the start position this soldier was created at.</summary>
    public void my_spawn_id(int id) => my_spawn_id_is = id;

    /// <summary>The alarm: start attacking from here.</summary>
    public void start_action()
    {
        if (is_hitted) return;
        if (anim_controller is not null) anim_controller.SetBool("being_hit", false);
        enabled = false;
        var attack = GetComponent<enemy_attacking_tower>();
        if (attack is null) return;
        attack.my_spawn_id_is = my_spawn_id_is;
        attack.enabled = true;
    }
}
