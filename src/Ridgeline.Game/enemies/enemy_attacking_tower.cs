using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The attack of a posted soldier (tower, island) or a landed paratrooper: it attacks at once where it
/// stands — no run, no attack position — in bursts at the player as every burst attacker does
/// (<see cref="enemy_attacking_burst"/>), with a muzzle flash of 0.05 s. It takes no hit reactions and is
/// not stopped at the soldier's death. Disabled in the template until <see cref="enemy_movement_tower"/>,
/// <see cref="enemy_movement_tower_island"/> or the paratrooper enables it, so that it sets up only then.
/// <para>
/// Animator (layer 0): bools "hide", "attack", "shoot"; states "shooting_state" and "crouch_state".
/// </para>
/// </summary>
public partial class enemy_attacking_tower : enemy_attacking_burst
{
    protected override float muzzle_flash_time => 0.05f;

    protected override void Start()
    {
        find_player_and_camera();
        start_attack();
    }

    /// <summary>The index of the start position this soldier was created at (kept; a posted soldier has no attack position).</summary>
    public void my_spawn_id(int id) => my_spawn_id_is = id;
}
