using Ridgeline.Platform;

namespace Ridgeline.Game;

/// <summary>
/// The firing-position pool and the attack-route table, on the object tagged "dest_pos" (a second one
/// on "dest_pos_active" holds the routes of soldiers the scene activates later). Element i of
/// <see cref="array_class_of_trans"/> is the attack route of start position i; attackers use its first
/// position. Firing positions are handed out exactly like wander positions (see
/// <see cref="position_distributor"/>, which also says what happens when all are taken: here the line
/// is "dest_positions: every firing position is taken"), answering
/// through the soldier's set_next_firing_pos_for_firing.
/// </summary>
public class dest_positions : Behaviour
{
    public class_of_trans?[] array_class_of_trans = System.Array.Empty<class_of_trans?>();
    /// <summary>The firing positions.</summary>
    public Transform?[] dest_pos = System.Array.Empty<Transform?>();
    private bool[] pos_free_lock_fired = System.Array.Empty<bool>();
    /// <summary>The index chosen by the latest allocation.</summary>
    public int counter_fired;

    protected override void Awake()
    {
        pos_free_lock_fired = new bool[dest_pos.Length];
    }

    /// <summary>Hands <paramref name="movement_script"/> a free firing position; <paramref name="recieve"/> is the index it holds, -1 for none.</summary>
    public void get_random_position_for_firing(enemy_movement1 movement_script, int recieve)
    {
        if (movement_script is null || !movement_script)
        {
            Debug.LogError("dest_positions: a firing position was asked for by no soldier");
            return;
        }
        if (pos_free_lock_fired.Length != dest_pos.Length) pos_free_lock_fired = new bool[dest_pos.Length];
        int chosen = position_distributor.Allocate(dest_pos, pos_free_lock_fired, recieve, "dest_positions", "firing");
        if (chosen < 0) return;
        counter_fired = chosen;
        movement_script.set_next_firing_pos_for_firing(dest_pos[chosen]!, chosen);
    }
}
