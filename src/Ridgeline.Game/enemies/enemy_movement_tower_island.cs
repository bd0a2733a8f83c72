using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// A soldier posted on an island: like <see cref="enemy_movement_tower"/> it stands where it was placed
/// and at the alarm hands itself over to its <see cref="enemy_attacking_tower"/>, but it stays under its
/// parent object and hears the alarm only as the named message start_action sent to it (the soldier's
/// <see cref="enemy_damage"/> does not forward the alarm to it). It takes no hit reactions.
/// <para>
/// It carries the same fields as the route walker <see cref="enemy_movement2"/>; nothing ever gives it a
/// route point, so only <see cref="my_spawn_id_is"/>, <see cref="is_hitted"/> and
/// <see cref="anim_controller"/> take part.
/// </para>
/// Animator (layer 0): bool "being_hit", set false at the alarm.
/// </summary>
public partial class enemy_movement_tower_island : posted_soldier_movement
{
}
