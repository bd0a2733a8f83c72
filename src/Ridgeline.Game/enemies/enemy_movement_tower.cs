using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A soldier posted on a tower: it stands where it was placed, as a top-level object of its own, and at
/// the alarm hands itself over to its <see cref="enemy_attacking_tower"/>. The alarm comes from the
/// soldier's <see cref="enemy_damage"/> or as the named message start_action. It takes no hit reactions.
/// <para>
/// It carries the same fields as the route walker <see cref="enemy_movement2"/>, so one template layout
/// serves both; nothing ever gives a posted soldier a route point, so only <see cref="my_spawn_id_is"/>,
/// <see cref="is_hitted"/> and <see cref="anim_controller"/> take part.
/// </para>
/// Animator (layer 0): bool "being_hit", set false at the alarm.
/// </summary>
public partial class enemy_movement_tower : posted_soldier_movement
{
    protected override void Awake()
    {
        // the tower's soldier leaves whatever carried it into the scene, also when the spawner's alarm
        // hands it over before its first frame
        transform.SetParent(null, true);
    }
}
